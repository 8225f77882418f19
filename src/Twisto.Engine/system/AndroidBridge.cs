using System.Globalization;
using System.Text;

namespace Twisto.Platform;

/// <summary>An object living on the Android side of the bridge, known by its class.</summary>
public sealed class JavaObject
{
    internal readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public string ClassName { get; }

    public JavaObject(string className) => ClassName = className;

    /// <summary>What the object holds on the desktop form (an intent's action, type and extras).</summary>
    public object? this[string key] => values.TryGetValue(key, out var v) ? v : null;

    public override string ToString() => ClassName;
}

/// <summary>The game's way into the Android runtime: objects, static fields and method calls by name.</summary>
public interface IAndroidBridge
{
    JavaObject NewObject(string className, params object?[] args);
    object? GetStatic(string className, string field);
    object? Call(JavaObject target, string method, params object?[] args);
    object? CallStatic(string className, string method, params object?[] args);
}

/// <summary>The bridge the running engine's game uses, and the platform facts around it.</summary>
public static class AndroidBridge
{
    public const string IntentClass = "android.content.Intent";
    /// <summary>The class whose static "currentActivity" field is the game's host activity.</summary>
    public const string PlayerClass = "com.twisto.player.GamePlayer";

    private sealed class InUse
    {
        public IAndroidBridge current = new DesktopAndroidBridge();
        public bool isEditor;
    }

    private static readonly EngineLocal<InUse> state = new(static () => new InUse());

    public static IAndroidBridge Current
    {
        get => state.Value.current;
        set => state.Value.current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when running inside the development editor, where no Android calls are made.</summary>
    public static bool IsEditor { get => state.Value.isEditor; set => state.Value.isEditor = value; }
}

/// <summary>
/// The desktop form of the Android bridge. It knows just enough of the intent classes for the game's
/// share: it records every call, and starting a "text/plain" send puts the text on the clipboard and
/// says so on screen. The notice stands in for the share sheet: the game loses focus while it is up
/// and gets it back when it goes.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";
    public const string SharedNotice = "Share text copied to the clipboard";

    private readonly JavaObject activity = new("android.app.Activity");

    /// <summary>Every call made through the bridge, in order, in a readable form.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Whether starting an activity takes focus away until its notice goes (the share sheet's effect).</summary>
    public bool TakesFocus { get; set; } = true;

    public JavaObject NewObject(string className, params object?[] args)
    {
        Calls.Add($"new {className}({Join(args)})");
        if (className != AndroidBridge.IntentClass || args.Length != 0) throw Missing($"constructor {className}({Join(args)})");
        return new JavaObject(className);
    }

    public object? GetStatic(string className, string field)
    {
        Calls.Add($"get {className}.{field}");
        return (className, field) switch
        {
            (AndroidBridge.IntentClass, "ACTION_SEND") => ActionSend,
            (AndroidBridge.IntentClass, "EXTRA_SUBJECT") => ExtraSubject,
            (AndroidBridge.IntentClass, "EXTRA_TEXT") => ExtraText,
            (AndroidBridge.PlayerClass, "currentActivity") => activity,
            _ => throw Missing($"field {className}.{field}"),
        };
    }

    public object? Call(JavaObject target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        Calls.Add($"{target.ClassName}.{method}({Join(args)})");
        if (target.ClassName == AndroidBridge.IntentClass)
        {
            switch (method)
            {
                case "setAction" when args.Length == 1 && args[0] is string action:
                    target.values["action"] = action;
                    return target;
                case "setType" when args.Length == 1 && args[0] is string type:
                    target.values["type"] = type;
                    return target;
                case "putExtra" when args.Length == 2 && args[0] is string key:
                    target.values[key] = args[1];
                    return target;
            }
        }
        else if (ReferenceEquals(target, activity) && method == "startActivity" && args.Length == 1 && args[0] is JavaObject intent)
        {
            StartActivity(intent);
            return null;
        }
        throw Missing($"method {target.ClassName}.{method}({Join(args)})");
    }

    public object? CallStatic(string className, string method, params object?[] args)
    {
        Calls.Add($"static {className}.{method}({Join(args)})");
        if (className == AndroidBridge.IntentClass && method == "createChooser" && args.Length == 2 && args[0] is JavaObject inner)
        {
            var chooser = new JavaObject(AndroidBridge.IntentClass);
            chooser.values["action"] = ActionChooser;
            chooser.values[ExtraIntent] = inner;
            chooser.values[ExtraTitle] = args[1];
            return chooser;
        }
        throw Missing($"static method {className}.{method}({Join(args)})");
    }

    private void StartActivity(JavaObject intent)
    {
        var target = intent["action"] as string == ActionChooser ? intent[ExtraIntent] as JavaObject : intent;
        if (target is null || target["action"] as string != ActionSend || target["type"] as string != "text/plain")
            throw Missing("an activity for this intent");
        string text = target[ExtraText] as string ?? "";
        Clipboard.SetText(text);
        EngineLog.Log($"Share: {text}");
        if (TakesFocus) Engine.Current.NotifyFocus(false);
        ScreenNotice.Show(SharedNotice, 2.5f, TakesFocus ? static () => Engine.Current.NotifyFocus(true) : null);
    }

    private static InvalidOperationException Missing(string what) =>
        new($"Android bridge: no {what} on the desktop");

    private static string Join(object?[] args)
    {
        if (args.Length == 0) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(args[i] switch
            {
                null => "null",
                string s => "\"" + s + "\"",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                var o => o.ToString(),
            });
        }
        return sb.ToString();
    }
}
