/*
 * Draws the ads SDK's banners, full-screen adverts and consent form, and blocks game input while
 * an advert or the form is up. State is kept per engine, and the canvas and panels are built on
 * first use, then hidden and shown again rather than rebuilt. AdsRuntime.Tick calls Tick once per
 * frame, which brings banner objects into line with the banner list and runs the advert countdown.
 * ShowFullScreen and AskConsent put something up; CloseFullScreen and AnswerConsent take it down
 * and then notify the advert or the caller. Both pairs share one modal state, released only when
 * neither is left.
 */
using System.Numerics;

namespace Twisto.Platform.Ads;

/// <summary>
/// How adverts and the consent form look: user-interface objects on a canvas above everything,
/// kept across scenes. Banners sit at their anchors; a full-screen advert covers the game with a
/// countdown and a close button, and while it (or the consent form) is up the game takes no input.
/// </summary>
public static class AdOverlay
{
    /// <summary>
    /// Used both for the overlay's canvas and for the modal level pushed in EnterModal, so the two
    /// stay equal.
    /// </summary>
    public const int SortingOrder = 30000;

    private static readonly Color AdBlue = new(0.13f, 0.36f, 0.78f, 1f);

    // One game's overlay: its banners, the advert or form up now and the objects that draw them.
    private sealed class State
    {
        /// <summary>
        /// Guarded by a lock on the list itself, because a banner can be added from another thread.
        /// </summary>
        public readonly List<BannerView> banners = new();
        /// <summary>
        /// Runs parallel to banners: index i here draws banners[i]. Entries are appended and
        /// removed in step by SyncBanners, and Root empties the list when it builds a new canvas.
        /// </summary>
        public readonly List<GameObject> bannerObjects = new();
        public GameObject? root;
        public GameObject? bannerLayer;
        /// <summary>
        /// Non-null exactly while a full-screen advert is up; LeaveModal relies on this.
        /// </summary>
        public FullScreenAd? current;
        public double remaining;
        public GameObject? fullPanel;
        public Text? title;
        public Text? countdown;
        public Button? closeButton;
        public Text? closeLabel;
        public GameObject? consentPanel;
        /// <summary>
        /// Doubles as the flag that the form is up: set by AskConsent, cleared by AnswerConsent.
        /// </summary>
        public Action<bool>? consentAnswer;
        /// <summary>
        /// True while this overlay has one modal level pushed, even if an advert and the form are
        /// up together.
        /// </summary>
        public bool modal;
        /// <summary>
        /// The game-input setting found by EnterModal, put back by LeaveModal.
        /// </summary>
        public bool inputBefore = true;
        /// <summary>
        /// The countdown value last written to the labels. Real values are zero or more, so -1
        /// forces the next UpdateCountdown to write.
        /// </summary>
        public int lastShownSecond = -1;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    public static bool FullScreenUp => S.current is not null;
    public static FullScreenAd? Current => S.current;
    public static bool ConsentFormUp => S.consentAnswer is not null;
    public static IReadOnlyList<BannerView> Banners
    {
        get
        {
            var banners = S.banners;
            // Copied under the lock, so a caller can walk the result while banners are added or
            // removed.
            lock (banners) return banners.ToArray();
        }
    }

    /// <summary>Unscaled seconds left before the advert may be closed (or earns its reward).</summary>
    public static double Remaining => S.remaining;

    /// <summary>The close button of the advert on screen (tests and the window click it).</summary>
    public static Button? CloseButton
    {
        get
        {
            var o = S;
            // The panel and its button outlive the advert, hidden, so the button is handed out
            // only while an advert is up.
            return o.current is null ? null : o.closeButton;
        }
    }

    /// <summary>
    /// Returns the live canvas or builds a new one. Call it before using bannerLayer or creating a
    /// panel, since a rebuild replaces the layer and drops the old panels.
    /// </summary>
    private static GameObject Root(State o)
    {
        if (o.root is not null && o.root.IsAlive) return o.root;
        // These objects belonged to the old canvas. The banner views stay in their own list, so
        // SyncBanners can make new objects for them.
        o.bannerObjects.Clear();
        var root = o.root = new GameObject("AdsOverlay");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        EngineObject.DontDestroyOnLoad(root);
        // Banners first, so full-screen adverts and the consent form cover them.
        o.bannerLayer = new GameObject("Banners", root.transform);
        o.bannerLayer.AddComponent<RectTransform>().Stretch();
        // Forgotten so that BuildFullPanel and AskConsent build new panels under the new root.
        o.fullPanel = null;
        o.consentPanel = null;
        return root;
    }

    // ------------------------------------------------------------ banners

    internal static void AddBanner(BannerView b)
    {
        // The view is made on the main thread at the next frame, whoever created the banner.
        var banners = S.banners;
        lock (banners) banners.Add(b);
    }

    private static GameObject MakeBannerObject(State o, BannerView b)
    {
        // Guarantees that bannerLayer exists before it is used as the parent.
        Root(o);
        var go = new GameObject("Banner " + b.Size.Name, o.bannerLayer!.transform);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = AdBlue;
        img.shape = ImageShape.Rectangle;
        img.outline = Color.white;
        var btn = go.AddComponent<Button>();
        btn.onClick.AddListener(b.Click);
        // A 250-high rectangle gets the 26 point label; banners 50 to 90 high get 18.
        Label(go.transform, $"Ad  {b.Size}  test advert", b.Size.Height >= 200 ? 26f : 18f);
        // Starts hidden; SyncBanners shows it in the same pass if the banner is on screen.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Creates missing objects, drops destroyed banners, then shows, hides and places the rest. It
    /// runs from Tick, which keeps object creation on the thread that runs the frames.
    /// </summary>
    private static void SyncBanners(State o)
    {
        var banners = o.banners;
        var bannerObjects = o.bannerObjects;
        lock (banners)
        {
            while (bannerObjects.Count < banners.Count) bannerObjects.Add(MakeBannerObject(o, banners[bannerObjects.Count]));
            // Walks backwards so that removing entry i from both lists shifts only entries already
            // handled.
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
                // Zero width means full width: a SmartBanner (0 x 50) on a canvas 1280 wide
                // becomes 1280 x 50. Read again each frame, so it follows a change in canvas
                // width.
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
        var o = S;
        o.current = ad;
        o.remaining = ad.Kind switch
        {
            FullScreenKind.Rewarded or FullScreenKind.RewardedInterstitial => AdsRuntime.Config.RewardedSeconds,
            FullScreenKind.AppOpen => AdsRuntime.Config.AppOpenSeconds,
            _ => AdsRuntime.Config.InterstitialSeconds,
        };
        // Without this reset, an advert starting at the second last shown would keep the previous
        // advert's text and button state.
        o.lastShownSecond = -1;
        // Must come before the panel, title and countdown are touched: it creates them on first
        // use or after the canvas was lost.
        BuildFullPanel(o);
        o.fullPanel!.SetActive(true);
        o.title!.text = ad.Kind switch
        {
            FullScreenKind.Rewarded => "Rewarded advert",
            FullScreenKind.RewardedInterstitial => "Rewarded advert",
            FullScreenKind.AppOpen => "Welcome back: advert",
            _ => "Advertisement",
        };
        UpdateCountdown(o);
        EnterModal(o);
        // The game goes to the background while the advert is up, as it does on a phone.
        Engine.Current.NotifyPause(true);
    }

    /// <summary>The player closes the advert (a rewarded one closed early earns nothing).</summary>
    public static void CloseFullScreen()
    {
        var o = S;
        var ad = o.current;
        if (ad is null) return;
        // A rewarded advert may be closed at any time; other kinds stay up until the countdown
        // reaches zero, even if this is called directly and not through the button.
        if (!ad.Rewards && o.remaining > 0) return;
        // Cleared before LeaveModal, which keeps the modal state while an advert is current. The
        // advert hears of the close last, when the panel is hidden, input is released and the game
        // has resumed.
        o.current = null;
        o.fullPanel?.SetActive(false);
        LeaveModal(o);
        Engine.Current.NotifyPause(false);
        ad.Closed();
    }

    /// <summary>Skips the countdown, as if the player had watched to the end.</summary>
    public static void WatchToEnd()
    {
        var o = S;
        if (o.current is null) return;
        // At zero, Tick skips its countdown branch, so it does not call Earned again for this
        // advert.
        o.remaining = 0;
        o.current.Earned();
        UpdateCountdown(o);
    }

    /// <summary>
    /// Builds the advert panel once and fills in title, countdown, closeButton and closeLabel;
    /// later adverts reuse it while it is alive.
    /// </summary>
    private static void BuildFullPanel(State o)
    {
        var r = Root(o);
        if (o.fullPanel is not null && o.fullPanel.IsAlive) return;
        var fullPanel = o.fullPanel = new GameObject("FullScreenAdvert", r.transform);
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
        var title = o.title = Label(card.transform, "Advertisement", 54f);
        title.bold = true;
        title.rectTransform.Place(0.5f, 0f, 0, 40, 700, 80);
        var body = Label(card.transform, "A simulated advert. Nothing here leaves this machine.", 26f);
        body.rectTransform.Place(0.5f, 0.5f, 0, 0, 660, 80);
        var countdown = o.countdown = Label(card.transform, "", 32f);
        countdown.rectTransform.Place(0.5f, 1f, 0, -40, 700, 60);
        var close = new GameObject("Close", fullPanel.transform);
        close.AddComponent<RectTransform>().Place(1f, 0f, -24, 24, 200, 64);
        var closeImg = close.AddComponent<Image>();
        closeImg.color = new Color(0, 0, 0, 0.6f);
        closeImg.outline = Color.white;
        var closeButton = o.closeButton = close.AddComponent<Button>();
        closeButton.onClick.AddListener(CloseFullScreen);
        var closeLabel = o.closeLabel = Label(close.transform, "Close  X", 26f);
        closeLabel.bold = true;
        // Left hidden; ShowFullScreen turns it on.
        fullPanel.SetActive(false);
    }

    /// <summary>
    /// Writes the labels and the button state, but only when the whole second changes, so calling
    /// it every frame is cheap.
    /// </summary>
    private static void UpdateCountdown(State o)
    {
        var current = o.current;
        var countdown = o.countdown;
        var closeButton = o.closeButton;
        var closeLabel = o.closeLabel;
        if (current is null || countdown is null || closeButton is null || closeLabel is null) return;
        // Rounds up, so 4.2 s left shows 5 and 0 appears only at the end. The 1e-9 absorbs
        // rounding residue: 3.0000000001 shows 3, not 4.
        int secs = (int)Math.Ceiling(Math.Max(0, o.remaining) - 1e-9);
        if (secs == o.lastShownSecond) return;
        o.lastShownSecond = secs;
        if (current.Rewards)
        {
            countdown.text = secs > 0 ? $"Reward in {secs} s" : "Reward earned";
            closeLabel.text = secs > 0 ? "Skip  X" : "Close  X";
            closeButton.interactable = true;
        }
        else
        {
            countdown.text = secs > 0 ? $"You can close this advert in {secs} s" : "You can close this advert now";
            // Tick clamps remaining to exactly 0, which makes secs 0 and unlocks the button.
            closeButton.interactable = secs == 0;
        }
    }

    // ------------------------------------------------------------ consent form

    internal static void AskConsent(Action<bool> answered)
    {
        var o = S;
        o.consentAnswer = answered;
        var r = Root(o);
        var consentPanel = o.consentPanel;
        // The form is kept after an answer and only shown again, so its buttons must not capture a
        // particular request; they go through AnswerConsent, which reads the current callback.
        if (consentPanel is null || !consentPanel.IsAlive)
        {
            consentPanel = o.consentPanel = new GameObject("ConsentForm", r.transform);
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
        EnterModal(o);
    }

    /// <summary>
    /// On the 760-wide card, anchors 0.25 and 0.75 centre the 300-wide buttons at 190 and 570,
    /// spanning 40 to 340 and 420 to 720.
    /// </summary>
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
        var o = S;
        var answer = o.consentAnswer;
        if (answer is null) return;
        // Cleared first, so a second click finds null and does nothing, and LeaveModal sees the
        // form as gone. The callback runs last and may therefore open another form or advert.
        o.consentAnswer = null;
        o.consentPanel?.SetActive(false);
        LeaveModal(o);
        answer(consent);
    }

    // ------------------------------------------------------------ shared

    private static void EnterModal(State o)
    {
        // If the form opens over an advert, a second pass would save the already disabled input as
        // inputBefore, and the game would never get its input back.
        if (o.modal) return;
        o.modal = true;
        UiSystem.PushModal(SortingOrder);
        o.inputBefore = Input.GameInputEnabled;
        Input.GameInputEnabled = false;
    }

    private static void LeaveModal(State o)
    {
        // Does nothing while either an advert or the form remains, so callers must clear their own
        // field first. Closing an advert under an open form leaves input off until the form is
        // answered.
        if (!o.modal || o.current is not null || o.consentAnswer is not null) return;
        o.modal = false;
        UiSystem.PopModal();
        Input.GameInputEnabled = o.inputBefore;
    }

    /// <summary>
    /// Fills its parent by default; callers wanting a smaller box place its rectTransform
    /// afterwards. A null colour gives white.
    /// </summary>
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

    /// <summary>
    /// Takes unscaled seconds, so the countdown runs on even if the game's time scale is zero.
    /// </summary>
    internal static void Tick(float dt)
    {
        var o = S;
        if (o.banners.Count > 0) SyncBanners(o);
        var ad = o.current;
        if (ad is not null)
        {
            if (o.remaining > 0)
            {
                o.remaining -= dt;
                // With 0.01 s left and a frame of 0.016 s, remaining falls to -0.006 and is set to
                // 0. The outer check then fails on later frames, so this branch calls Earned once
                // per countdown, whatever the advert's kind.
                if (o.remaining <= 0)
                {
                    o.remaining = 0;
                    ad.Earned();
                }
            }
            UpdateCountdown(o);
            // With no one to click, as on a headless host, the advert closes in the same frame its
            // countdown ends, after Earned has been called.
            if (o.remaining <= 0 && AdsRuntime.ViewerIsAutomatic) CloseFullScreen();
        }
    }

    internal static Vector2 ScreenPointOf(GameObject go) => UiSystem.ScreenCenterOf(go);
}
