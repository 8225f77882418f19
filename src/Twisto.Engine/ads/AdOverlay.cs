using System.Numerics;

namespace Twisto.Platform.Ads;

/// <summary>
/// How adverts and the consent form look: user-interface objects on a canvas above everything,
/// kept across scenes. Banners sit at their anchors; a full-screen advert covers the game with a
/// countdown and a close button, and while it (or the consent form) is up the game takes no input.
/// </summary>
public static class AdOverlay
{
    public const int SortingOrder = 30000;

    private static readonly Color AdBlue = new(0.13f, 0.36f, 0.78f, 1f);
    private static readonly List<BannerView> banners = new();
    private static readonly List<GameObject> bannerObjects = new();
    private static GameObject? root;
    private static GameObject? bannerLayer;
    private static FullScreenAd? current;
    private static double remaining;
    private static GameObject? fullPanel;
    private static Text? title;
    private static Text? countdown;
    private static Button? closeButton;
    private static Text? closeLabel;
    private static GameObject? consentPanel;
    private static Action<bool>? consentAnswer;
    private static bool modal;
    private static bool inputBefore = true;
    private static int lastShownSecond = -1;

    public static bool FullScreenUp => current is not null;
    public static FullScreenAd? Current => current;
    public static bool ConsentFormUp => consentAnswer is not null;
    public static IReadOnlyList<BannerView> Banners
    {
        get { lock (banners) return banners.ToArray(); }
    }

    /// <summary>Unscaled seconds left before the advert may be closed (or earns its reward).</summary>
    public static double Remaining => remaining;

    /// <summary>The close button of the advert on screen (tests and the window click it).</summary>
    public static Button? CloseButton => current is null ? null : closeButton;

    internal static void Reset()
    {
        lock (banners) banners.Clear();
        bannerObjects.Clear();
        root = null;
        bannerLayer = null;
        current = null;
        fullPanel = null;
        title = countdown = closeLabel = null;
        closeButton = null;
        consentPanel = null;
        consentAnswer = null;
        modal = false;
        inputBefore = true;
        lastShownSecond = -1;
    }

    private static GameObject Root()
    {
        if (root is not null && root.IsAlive) return root;
        bannerObjects.Clear();
        root = new GameObject("AdsOverlay");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        EngineObject.DontDestroyOnLoad(root);
        // Banners first, so full-screen adverts and the consent form cover them.
        bannerLayer = new GameObject("Banners", root.transform);
        bannerLayer.AddComponent<RectTransform>().Stretch();
        fullPanel = null;
        consentPanel = null;
        return root;
    }

    // ------------------------------------------------------------ banners

    internal static void AddBanner(BannerView b)
    {
        // The view is made on the main thread at the next frame, whoever created the banner.
        lock (banners) banners.Add(b);
    }

    private static GameObject MakeBannerObject(BannerView b)
    {
        Root();
        var go = new GameObject("Banner " + b.Size.Name, bannerLayer!.transform);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = AdBlue;
        img.shape = ImageShape.Rectangle;
        img.outline = Color.white;
        var btn = go.AddComponent<Button>();
        btn.onClick.AddListener(b.Click);
        Label(go.transform, $"Ad  {b.Size}  test advert", b.Size.Height >= 200 ? 26f : 18f);
        go.SetActive(false);
        return go;
    }

    private static void SyncBanners()
    {
        lock (banners)
        {
            while (bannerObjects.Count < banners.Count) bannerObjects.Add(MakeBannerObject(banners[bannerObjects.Count]));
            for (int i = banners.Count - 1; i >= 0; i--)
            {
                var b = banners[i];
                var go = bannerObjects[i];
                if (b.IsDestroyed)
                {
                    EngineObject.Destroy(go);
                    banners.RemoveAt(i);
                    bannerObjects.RemoveAt(i);
                    continue;
                }
                bool on = b.IsOnScreen;
                if (go.activeSelf != on) go.SetActive(on);
                if (!on) continue;
                var rt = go.GetComponent<RectTransform>()!;
                float w = b.Size.Width == 0 ? UiSystem.CanvasRect.width : b.Size.Width;
                var (ax, ay) = Anchor(b.Position);
                rt.Place(ax, ay, 0, 0, w, b.Size.Height);
            }
        }
    }

    /// <summary>Where a position puts a banner: anchor and pivot, as fractions of the screen.</summary>
    public static (float x, float y) Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => (0.5f, 0f),
        AdPosition.Bottom => (0.5f, 1f),
        AdPosition.TopLeft => (0f, 0f),
        AdPosition.TopRight => (1f, 0f),
        AdPosition.BottomLeft => (0f, 1f),
        AdPosition.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    // ------------------------------------------------------------ full-screen adverts

    internal static void ShowFullScreen(FullScreenAd ad)
    {
        current = ad;
        remaining = ad.Kind switch
        {
            FullScreenKind.Rewarded or FullScreenKind.RewardedInterstitial => AdsRuntime.Config.RewardedSeconds,
            FullScreenKind.AppOpen => AdsRuntime.Config.AppOpenSeconds,
            _ => AdsRuntime.Config.InterstitialSeconds,
        };
        lastShownSecond = -1;
        BuildFullPanel();
        fullPanel!.SetActive(true);
        title!.text = ad.Kind switch
        {
            FullScreenKind.Rewarded => "Rewarded advert",
            FullScreenKind.RewardedInterstitial => "Rewarded advert",
            FullScreenKind.AppOpen => "Welcome back: advert",
            _ => "Advertisement",
        };
        UpdateCountdown();
        EnterModal();
        // The game goes to the background while the advert is up, as it does on a phone.
        Engine.Current.NotifyPause(true);
    }

    /// <summary>The player closes the advert (a rewarded one closed early earns nothing).</summary>
    public static void CloseFullScreen()
    {
        var ad = current;
        if (ad is null) return;
        if (!ad.Rewards && remaining > 0) return;
        current = null;
        fullPanel?.SetActive(false);
        LeaveModal();
        Engine.Current.NotifyPause(false);
        ad.Closed();
    }

    /// <summary>Skips the countdown, as if the player had watched to the end.</summary>
    public static void WatchToEnd()
    {
        if (current is null) return;
        remaining = 0;
        current.Earned();
        UpdateCountdown();
    }

    private static void BuildFullPanel()
    {
        var r = Root();
        if (fullPanel is not null && fullPanel.IsAlive) return;
        fullPanel = new GameObject("FullScreenAdvert", r.transform);
        fullPanel.AddComponent<RectTransform>().Stretch();
        var bg = fullPanel.AddComponent<Image>();
        bg.color = new Color(0.05f, 0.07f, 0.12f, 1f);
        bg.gradientBottom = AdBlue;
        bg.shape = ImageShape.Rectangle;
        var card = new GameObject("Card", fullPanel.transform);
        card.AddComponent<RectTransform>().Place(0.5f, 0.5f, 0, 0, 720, 400);
        var cardImg = card.AddComponent<Image>();
        cardImg.color = new Color(1, 1, 1, 0.1f);
        cardImg.raycastTarget = false;
        title = Label(card.transform, "Advertisement", 54f);
        title.bold = true;
        title.rectTransform.Place(0.5f, 0f, 0, 40, 700, 80);
        var body = Label(card.transform, "A simulated advert. Nothing here leaves this machine.", 26f);
        body.rectTransform.Place(0.5f, 0.5f, 0, 0, 660, 80);
        countdown = Label(card.transform, "", 32f);
        countdown.rectTransform.Place(0.5f, 1f, 0, -40, 700, 60);
        var close = new GameObject("Close", fullPanel.transform);
        close.AddComponent<RectTransform>().Place(1f, 0f, -24, 24, 200, 64);
        var closeImg = close.AddComponent<Image>();
        closeImg.color = new Color(0, 0, 0, 0.6f);
        closeImg.outline = Color.white;
        closeButton = close.AddComponent<Button>();
        closeButton.onClick.AddListener(CloseFullScreen);
        closeLabel = Label(close.transform, "Close  X", 26f);
        closeLabel.bold = true;
        fullPanel.SetActive(false);
    }

    private static void UpdateCountdown()
    {
        if (current is null || countdown is null || closeButton is null || closeLabel is null) return;
        int secs = (int)Math.Ceiling(Math.Max(0, remaining) - 1e-9);
        if (secs == lastShownSecond) return;
        lastShownSecond = secs;
        if (current.Rewards)
        {
            countdown.text = secs > 0 ? $"Reward in {secs} s" : "Reward earned";
            closeLabel.text = secs > 0 ? "Skip  X" : "Close  X";
            closeButton.interactable = true;
        }
        else
        {
            countdown.text = secs > 0 ? $"You can close this advert in {secs} s" : "You can close this advert now";
            closeButton.interactable = secs == 0;
        }
    }

    // ------------------------------------------------------------ consent form

    internal static void AskConsent(Action<bool> answered)
    {
        consentAnswer = answered;
        var r = Root();
        if (consentPanel is null || !consentPanel.IsAlive)
        {
            consentPanel = new GameObject("ConsentForm", r.transform);
            consentPanel.AddComponent<RectTransform>().Stretch();
            var shade = consentPanel.AddComponent<Image>();
            shade.color = new Color(0, 0, 0, 0.7f);
            shade.shape = ImageShape.Rectangle;
            var card = new GameObject("Card", consentPanel.transform);
            card.AddComponent<RectTransform>().Place(0.5f, 0.5f, 0, 0, 760, 420);
            card.AddComponent<Image>().color = new Color(0.97f, 0.97f, 0.99f, 1f);
            var head = Label(card.transform, "TWISTO asks for your consent", 36f, new Color(0.1f, 0.1f, 0.15f, 1f));
            head.bold = true;
            head.rectTransform.Place(0.5f, 0f, 0, 30, 700, 60);
            var text = Label(card.transform, "We and our partners use data to show you adverts and to measure them. You can change your choice at any time in the settings.", 24f, new Color(0.2f, 0.2f, 0.25f, 1f));
            text.rectTransform.Place(0.5f, 0.5f, 0, -20, 680, 150);
            AnswerButton(card.transform, "Consent", 0.75f, true, new Color(0.13f, 0.45f, 0.9f, 1f));
            AnswerButton(card.transform, "Do not consent", 0.25f, false, new Color(0.45f, 0.47f, 0.52f, 1f));
        }
        consentPanel.SetActive(true);
        EnterModal();
    }

    private static void AnswerButton(Transform parent, string label, float ax, bool consent, Color color)
    {
        var go = new GameObject(consent ? "ConsentButton" : "DoNotConsentButton", parent);
        // Centred on its anchor, so the two answers sit side by side without touching.
        go.AddComponent<RectTransform>().Place(ax, 1f, 0, -30, 300, 70).pivot = new System.Numerics.Vector2(0.5f, 1f);
        go.AddComponent<Image>().color = color;
        go.AddComponent<Button>().onClick.AddListener(() => AnswerConsent(consent));
        Label(go.transform, label, 28f).bold = true;
    }

    /// <summary>The player answers the consent form.</summary>
    public static void AnswerConsent(bool consent)
    {
        var answer = consentAnswer;
        if (answer is null) return;
        consentAnswer = null;
        consentPanel?.SetActive(false);
        LeaveModal();
        answer(consent);
    }

    // ------------------------------------------------------------ shared

    private static void EnterModal()
    {
        if (modal) return;
        modal = true;
        UiSystem.PushModal(SortingOrder);
        inputBefore = Input.GameInputEnabled;
        Input.GameInputEnabled = false;
    }

    private static void LeaveModal()
    {
        if (!modal || current is not null || consentAnswer is not null) return;
        modal = false;
        UiSystem.PopModal();
        Input.GameInputEnabled = inputBefore;
    }

    private static Text Label(Transform parent, string s, float size, Color? color = null)
    {
        var go = new GameObject("Label", parent);
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.color = color ?? Color.white;
        return t;
    }

    internal static void Tick(float dt)
    {
        if (banners.Count > 0) SyncBanners();
        var ad = current;
        if (ad is not null)
        {
            if (remaining > 0)
            {
                remaining -= dt;
                if (remaining <= 0)
                {
                    remaining = 0;
                    ad.Earned();
                }
            }
            UpdateCountdown();
            if (remaining <= 0 && AdsRuntime.ViewerIsAutomatic) CloseFullScreen();
        }
    }

    internal static Vector2 ScreenPointOf(GameObject go) => UiSystem.ScreenCenterOf(go);
}
