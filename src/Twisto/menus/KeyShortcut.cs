using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>
/// Presses the button on its object when a key goes down, for players at a keyboard. Only a visible,
/// pressable button answers, and one key press reaches one button: a panel that a press opens does
/// not take the same press.
/// </summary>
public sealed class KeyShortcut : MonoBehaviour
{
    public Key Key = Key.None;

    // Each key's last press that reached a button, per game (engine): the frame, and the scene of that
    // frame too, since a replay sets the frame count back when it builds its scene.
    private sealed class Used
    {
        public readonly long[] onFrame = new long[(int)Key.Count];
        public readonly object?[] inScene = new object?[(int)Key.Count];
    }

    private static readonly EngineLocal<Used> used = new(static () => new Used());

    protected override void Update()
    {
        if (Key == Key.None || !Input.GetKeyDown(Key)) return;
        // Alt+Enter is the window's full-screen switch, not a press of the button.
        if (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt)) return;
        // With the menu focus showing, Enter presses the focused control instead.
        if (Key == Key.Enter && UiFocus.Shown is not null) return;
        if (UiFocus.Captured) return;
        var scene = Engine.Current.ActiveScene;
        var u = used.Value;
        if (u.onFrame[(int)Key] == Time.frameCount && ReferenceEquals(u.inScene[(int)Key], scene)) return;
        var button = GetComponent<Button>();
        if (button == null || !button.interactable) return;
        // A button under another panel (a screen opened over its own) does not take its key.
        var rt = button.GetComponent<RectTransform>();
        if (rt != null && !ReferenceEquals(UiSystem.SelectableAt(rt.WorldRect.center), button)) return;
        u.onFrame[(int)Key] = Time.frameCount;
        u.inScene[(int)Key] = scene;
        button.Click();
    }

    /// <summary>Gives the button a key.</summary>
    public static Button Bind(Button button, Key key)
    {
        button.gameObject.AddComponent<KeyShortcut>().Key = key;
        return button;
    }
}
