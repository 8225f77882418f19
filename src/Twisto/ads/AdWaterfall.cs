using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>
/// One advert family's High → Medium → Low ladder: which tier is asked for, and the reloads armed
/// to run when the tier above falls through. The tier itself lives in the family's three public
/// flags, which this reads and writes.
/// </summary>
internal sealed class AdWaterfall
{
    public static readonly string[] Letter = { "H", "M", "L" };

    private readonly Func<int> read;
    private readonly Action<int> write;

    /// <summary>Run when the High tier falls through to Medium, and when Medium falls through to Low.</summary>
    public Action? Medium, Low;

    public AdWaterfall(Func<int> read, Action<int> write)
    {
        this.read = read;
        this.write = write;
    }

    /// <summary>The first set flag of High, Medium, Low as 0, 1, 2; -1 when none is set.</summary>
    public static int TierOf(bool high, bool medium, bool low) => high ? 0 : medium ? 1 : low ? 2 : -1;

    /// <summary>An advert event of a tier, from the High one's (the three follow each other).</summary>
    public static AdmobGAEvents Event(AdmobGAEvents high, int t) => (AdmobGAEvents)((int)high + t);

    public int Tier => read();

    public void Set(int t) => write(t);

    /// <summary>Arms a reload for when tier <paramref name="t"/> falls through.</summary>
    public void Arm(int t, Action reload)
    {
        if (t == 0) Medium += reload;
        else if (t == 1) Low += reload;
    }

    /// <summary>Disarms the reload armed for tier <paramref name="t"/>.</summary>
    public void Disarm(int t, Action reload)
    {
        if (t == 0) Medium -= reload;
        else if (t == 1) Low -= reload;
    }

    /// <summary>Moves one tier down and runs what was armed for it; the Low tier stays.</summary>
    public void FallThrough(int t)
    {
        if (t == 0)
        {
            Set(1);
            Medium?.Invoke();
        }
        else if (t == 1)
        {
            Set(2);
            Low?.Invoke();
        }
    }

    public void Disarm() => Medium = Low = null;
}

/// <summary>What differs between banner families in handling a banner's callbacks.</summary>
internal sealed class BannerFamily
{
    public required string Name;
    public required AdWaterfall Ladder;
    public required Action Reload;
    public required Action<AdLoadingStatus> SetStatus;
    public required Action<bool> SetLoaded;
    public required AdmobGAEvents Loaded, NoInventory, Displayed, Closed;
    public AdmobGAEvents? Clicked;
    public AdLoadingStatus FailStatus = AdLoadingStatus.NoInventory;
    public Func<int, string>? LoadedText, DisplayedText;
    public bool TieredClose;

    /// <summary>What a failed tier does next; by default it falls through.</summary>
    public Action<int>? AfterFail;

    /// <summary>Hooks a banner of tier <paramref name="t"/> to this family's handling, each on the main thread.</summary>
    public void Bind(BannerView view, int t)
    {
        view.OnBannerAdLoaded += () => AdsSdk.ExecuteOnMainThread(() => OnLoaded(t));
        view.OnBannerAdLoadFailed += error => AdsSdk.ExecuteOnMainThread(() => OnFailed(t, error));
        view.OnAdFullScreenContentOpened += () => AdsSdk.ExecuteOnMainThread(() => OnOpened(t));
        view.OnAdFullScreenContentClosed += () => AdsSdk.ExecuteOnMainThread(() => OnClosed(t));
        if (Clicked is not null) view.OnAdClicked += () => AdsSdk.ExecuteOnMainThread(() => OnClicked(t));
    }

    private string Tiered(string what, int t) => $"KX >> Admob:{Name}:{what}_{AdWaterfall.Letter[t]}_Ecpm";

    private void OnLoaded(int t)
    {
        if (Ladder.Tier != t) return;
        SetStatus(AdLoadingStatus.Loaded);
        Logging.Log(LoadedText?.Invoke(t) ?? Tiered("Loaded", t));
        AdmobGA_Helper.GA_Log(AdWaterfall.Event(Loaded, t));
        Ladder.Disarm(t, Reload);
        SetLoaded(true);
    }

    private void OnFailed(int t, LoadAdError error)
    {
        if (Ladder.Tier != t) return;
        SetStatus(FailStatus);
        Logging.Log(Tiered("NoInventory", t) + " :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(AdWaterfall.Event(NoInventory, t));
        SetLoaded(false);
        if (AfterFail is not null) AfterFail(t);
        else Ladder.FallThrough(t);
    }

    private void OnOpened(int t)
    {
        if (Ladder.Tier != t) return;
        Logging.Log(DisplayedText?.Invoke(t) ?? Tiered("Displayed", t));
        AdmobGA_Helper.GA_Log(AdWaterfall.Event(Displayed, t));
        Ladder.Disarm(t, Reload);
    }

    private void OnClosed(int t)
    {
        if (Ladder.Tier != t) return;
        Logging.Log(TieredClose ? Tiered("Closed", t) : $"KX >> Admob:{Name}:Closed");
        AdmobGA_Helper.GA_Log(AdWaterfall.Event(Closed, t));
        Ladder.Disarm(t, Reload);
    }

    private void OnClicked(int t)
    {
        if (Ladder.Tier != t) return;
        Logging.Log($"KX >> Admob:{Name}:Clicked");
        AdmobGA_Helper.GA_Log(Clicked!.Value);
        Ladder.Disarm(t, Reload);
    }
}
