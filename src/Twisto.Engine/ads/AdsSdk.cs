namespace Twisto.Platform.Ads;

/// <summary>An ad request; the simulated network ignores its contents.</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new();
}

/// <summary>Why a show or a load failed.</summary>
public class AdError
{
    public int Code { get; }
    public string Message { get; }
    public AdError(int code, string message) { Code = code; Message = message; }
    public string GetMessage() => Message;
    public int GetCode() => Code;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }

    internal static LoadAdError NoFill() => Device.internetReachability == NetworkReachability.NotReachable
        ? new LoadAdError(2, "Network error.")
        : new LoadAdError(3, "No fill.");
}

/// <summary>What an advert earned for the publisher.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded advert grants (the game decides its own reward).</summary>
public sealed record Reward(string Type, double Amount);

public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, Landscape }

/// <summary>A banner size in canvas units (density-independent).</summary>
public sealed class AdSize
{
    /// <summary>Zero width means the full width of the screen.</summary>
    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    private AdSize(int w, int h, string name) { Width = w; Height = h; Name = name; }

    public static readonly AdSize Banner = new(320, 50, "Banner");
    public static readonly AdSize MediumRectangle = new(300, 250, "MediumRectangle");
    public static readonly AdSize SmartBanner = new(0, 50, "SmartBanner");

    /// <summary>An anchored adaptive banner of the given width for the current orientation.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        bool landscape = Screen.width >= Screen.height;
        int h = Math.Clamp((int)MathF.Round(width * (landscape ? 0.15625f : 0.2f)), 50, 90);
        return new AdSize(width, h, "AnchoredAdaptive");
    }

    public override string ToString() => Width == 0 ? $"{Name} (full width x {Height})" : $"{Name} {Width}x{Height}";
}

public enum AdapterState { NotReady, Ready }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>The per-adapter result of initialisation, in the adapters' order.</summary>
public sealed class InitializationStatus
{
    private readonly List<KeyValuePair<string, AdapterStatus>> map;
    internal InitializationStatus(List<KeyValuePair<string, AdapterStatus>> map) => this.map = map;

    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> getAdapterStatusMap() => map;
}

/// <summary>The ads SDK's entry points: initialisation and the main-thread hand-off.</summary>
public static class AdsSdk
{
    private sealed class State
    {
        public bool initialized;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    public static bool IsInitialized => state.Value.initialized;

    /// <summary>Starts the SDK; the completion runs on the main thread once the adapters have answered.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        AdsRuntime.ThrowIfBroken(nameof(Initialize));
        var list = new List<KeyValuePair<string, AdapterStatus>>();
        foreach (var a in AdsRuntime.Config.Adapters)
            list.Add(new(a.Name, new AdapterStatus(a.Ready ? AdapterState.Ready : AdapterState.NotReady, a.Description, 0)));
        var status = new InitializationStatus(list);
        var st = state.Value;
        AdsRuntime.After(AdsRuntime.Config.InitSeconds, () =>
        {
            st.initialized = true;
            onComplete(status);
        }, onWorker: false);
    }

    /// <summary>Runs the action on the engine's main thread during the next frame.</summary>
    public static void ExecuteOnMainThread(Action action)
    {
        AdsRuntime.ThrowIfBroken(nameof(ExecuteOnMainThread));
        AdsRuntime.PostToMainThread(action);
    }
}
