/*
 * Creates the level scene's user interface in code and keeps references to the pieces that other
 * code shows, updates or binds. Build is the way in: it makes one canvas, then runs a builder for
 * each section of the screen, and each builder stores its widgets in the instance's public fields.
 * Those fields hold null, and the arrays hold empty slots, until the matching builder has run, so
 * take an instance from Build and not from the constructor. Card, IconButton and Row give the
 * sections a shared look. Offsets count rightwards and downwards from the anchor, so items
 * anchored at the bottom or right edge use negative values.
 */
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>Everything the level's user interface holds that the level controller and scoring point at.</summary>
public sealed class LevelHud
{
    public GameObject Canvas = null!;
    /// <summary>
    /// Indexed by zero-based level, in step with ObjectiveStart; BuildObjective fills the same slot
    /// of both.
    /// </summary>
    public GameObject[] ObjectivePanel = new GameObject[LevelCatalog.Count];
    public Button[] ObjectiveStart = new Button[LevelCatalog.Count];
    public Text LeveLTextShow = null!;
    public Text TimerText = null!;
    public GameObject PausePannel = null!;
    public Text PausePanelText = null!;
    /// <summary>
    /// Slot 0 is the coin count in the top bar and slot 1 the balance row of the completion panel.
    /// The pause panel's count is separate, in PausePanelText, and has to be updated on its own.
    /// </summary>
    public Text[] ShowScoreOn = new Text[2];
    public GameObject LoadingScren = null!;
    public GameObject Level_Complete = null!;
    public GameObject LevelFailed = null!;
    /// <summary>
    /// Filled by BuildTopBar with the level badge, timer badge, pause button and parking hint, in
    /// that order. Despite the name, these come from the top bar and not from the completion panel.
    /// </summary>
    public GameObject[] LevelCompleteSprites = new GameObject[4];
    public GameObject Rcc_CanvusPanel = null!;
    public GameObject BikeControls = null!;
    public GameObject Fill_Image = null!;
    public Image cooldown = null!;
    public GameObject RefreshBtn = null!;
    /// <summary>
    /// Order matters: brake, steer left, steer right, then throttle. Code that shuts the first
    /// three slots leaves the gas pedal in place.
    /// </summary>
    public GameObject[] CarBackSrites = new GameObject[4];
    /// <summary>
    /// Next and retry of the completion panel, both hidden by BuildComplete. The home button is not
    /// in here, so it stays visible with the panel.
    /// </summary>
    public GameObject[] ButtonForComp = new GameObject[2];

    // The scoring object's texts and stars.
    public Text Reward = null!, Bonus = null!, GameScore = null!;
    public Text FailedReward = null!, FailedBonus = null!, FailedGamecore = null!;
    /// <summary>How many scrapes the level took: shown on both result panels, for information.</summary>
    public Text CompleteScrapes = null!, FailedScrapes = null!;
    /// <summary>
    /// Left to right, so slot 1 is the larger middle star. BuildComplete leaves the three of them
    /// inactive.
    /// </summary>
    public GameObject[] Stars = new GameObject[3];

    // Buttons, by the operation each is bound to (the scene binds them once the controller exists).
    public Button PauseButton = null!, ResumeButton = null!, PauseHomeButton = null!, PauseRetryButton = null!;
    public Button NextButton = null!, CompleteHomeButton = null!, CompleteRetryButton = null!, DoubleCoinsButton = null!;
    public Button FailedRetryButton = null!, FailedHomeButton = null!, FailedExitButton = null!;
    public Button AfterFailRetry = null!, AfterFailHome = null!;
    public Button ResetButton = null!;
    public Button Throttle = null!, Brake = null!, SteerLeft = null!, SteerRight = null!;
    public Button BikeThrottle = null!, BikeBrake = null!, BikeLeft = null!, BikeRight = null!;
    public DrivingDisplay Dashboard = null!;

    private static readonly Color Sky = Color.Hex(0x1E88E5);
    private static readonly Color Danger = Color.Hex(0xE53935);
    private static readonly Color Gold = Color.Hex(0xFFC107);
    /// <summary>
    /// Backdrop of the objective, pause and result panels: black at 55 percent, so the level still
    /// shows through behind the card.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Badge = new(0.05f, 0.08f, 0.14f, 0.78f);

    /// <summary>
    /// Returns the interface with its fields filled, yet with most panels and both sets of controls
    /// inactive; showing them is left to the caller. Sections become siblings under the canvas in
    /// call order, so a new one should be slotted in with overlap in mind: the loading screen goes
    /// last, after the panels it has to cover.
    /// </summary>
    public static LevelHud Build()
    {
        var h = new LevelHud();
        h.Canvas = Ui.Canvas("LevelCanvas", order: 10);
        var root = h.Canvas.transform;
        h.BuildTopBar(root);
        h.BuildDrivingControls(root);
        h.BuildBikeControls(root);
        h.BuildParkingFill(root);
        h.BuildDrivingDisplay(root);
        for (int i = 0; i < LevelCatalog.Count; i++) h.BuildObjective(root, i);
        h.BuildPause(root);
        h.BuildComplete(root);
        h.BuildFailed(root);
        h.BuildLoading(root);
        return h;
    }

    /// <summary>
    /// Makes a centred panel of the given size. Passing no colour falls back to Ui.PanelColor, but
    /// the dark lower gradient is applied whichever colour is chosen.
    /// </summary>
    private static GameObject Card(string name, Transform parent, float w, float h, Color? color = null)
    {
        var card = Ui.Image(name, parent, color ?? Ui.PanelColor);
        var img = card.GetComponent<Image>()!;
        img.cornerRadius = 22f;
        img.outline = new Color(1f, 1f, 1f, 0.18f);
        img.gradientBottom = new Color(0.03f, 0.05f, 0.09f, 0.95f);
        // Lets the card itself catch pointer hits, so a press between its buttons lands on the
        // card and not on what lies beneath.
        img.raycastTarget = true;
        card.At(0.5f, 0.5f, 0, 0, w, h);
        return card;
    }

    /// <summary>
    /// Makes a round button whose caption is empty because the icon takes its place. It is first
    /// put at the parent's top left corner; callers then call At again to give it its real anchor.
    /// </summary>
    private static Button IconButton(string name, Transform parent, string icon, Color color, float size)
    {
        var b = Ui.Button(name, parent, "", null, color);
        var img = b.GetComponent<Image>()!;
        img.shape = ImageShape.Circle;
        img.icon = icon;
        img.outline = new Color(1f, 1f, 1f, 0.35f);
        b.At(0, 0, 0, 0, size, size);
        return b;
    }

    /// <summary>
    /// Builds the strip that stays up during play. Left and right groups share a top offset of 20
    /// and a height of 64, so they line up; the timer sits lower, at 60, to clear the banner.
    /// </summary>
    private void BuildTopBar(Transform root)
    {
        // Left badge: the level number.
        var levelBadge = Ui.Image("LevelBadge", root, Badge).At(0f, 0f, 24, 20, 190, 64);
        Ui.Text("Caption", levelBadge.transform, "LEVEL", 20, TextAnchor.MiddleLeft, Gold, bold: true)
            .GetComponent<RectTransform>()!.Stretch(18, 0, 0, 0);
        LeveLTextShow = Ui.Text("LeveLTextShow", levelBadge.transform, "1", 36, TextAnchor.MiddleRight, bold: true);
        LeveLTextShow.GetComponent<RectTransform>()!.Stretch(0, 0, 20, 0);

        // Centre badge: the countdown, below the small banner the level shows at the top centre.
        var timerBadge = Ui.Image("TimerBadge", root, Badge).At(0.5f, 0f, 0, 60, 200, 64);
        timerBadge.GetComponent<Image>()!.icon = "clock";
        TimerText = Ui.Text("TimeText", timerBadge.transform, "00:00", 38, bold: true);

        // Right: coins and pause.
        var coinBadge = Ui.Image("CoinBadge", root, Badge).At(1f, 0f, -110, 20, 200, 64);
        var coin = Ui.Image("Coin", coinBadge.transform, Gold, ImageShape.Circle).At(0f, 0.5f, 14, 0, 40, 40);
        coin.GetComponent<Image>()!.icon = "coin";
        ShowScoreOn[0] = Ui.Text("Coins", coinBadge.transform, "0", 32, TextAnchor.MiddleRight, bold: true);
        ShowScoreOn[0].GetComponent<RectTransform>()!.Stretch(0, 0, 18, 0);

        PauseButton = IconButton("PauseButton", root, "pause", Sky, 64);
        // Replaces the provisional position from IconButton. The button covers 24 to 88 units from
        // the right edge, which leaves a gap of 22 before the coin badge, whose right side is at
        // 110.
        PauseButton.At(1f, 0f, -24, 20, 64, 64);

        // Sits 12 units under the level badge, which ends at 20 + 64 = 84.
        var hint = Ui.Image("ParkHint", root, Badge).At(0f, 0f, 24, 96, 300, 40);
        Ui.Text("Text", hint.transform, "Follow the arrow to the glowing bay", 18, color: new Color(1, 1, 1, 0.85f));

        // The coin badge is left out of this set, so code that toggles these four objects does not
        // touch the coin count.
        LevelCompleteSprites[0] = levelBadge;
        LevelCompleteSprites[1] = timerBadge;
        LevelCompleteSprites[2] = PauseButton.gameObject;
        LevelCompleteSprites[3] = hint;
    }

    /// <summary>
    /// Builds the controls for cars and trucks, steering at the bottom left and pedals at the
    /// bottom right. The group starts inactive, as does the bike's, so one has to be switched on
    /// before the player can steer by touch.
    /// </summary>
    private void BuildDrivingControls(Transform root)
    {
        Rcc_CanvusPanel = Ui.Group("Rcc_CanvusPanel", root, active: false);
        var p = Rcc_CanvusPanel.transform;
        // Solid colours: a pedal that answers looks like it (a greyed one is switched off).
        SteerLeft = IconButton("SteerLeft", p, "arrow-left", Sky.WithAlpha(0.8f), 130);
        SteerLeft.At(0f, 1f, 40, -40, 130, 130);
        SteerRight = IconButton("SteerRight", p, "arrow-right", Sky.WithAlpha(0.8f), 130);
        SteerRight.At(0f, 1f, 190, -40, 130, 130);
        // Offsets are measured from the right edge: the brake covers 210 to 340 and the gas pedal
        // 40 to 180, leaving 30 between them so that a thumb does not press both.
        Brake = Ui.Button("Brake", p, "BRAKE", null, Danger.WithAlpha(0.95f), 24);
        Brake.At(1f, 1f, -210, -40, 130, 110);
        Throttle = Ui.Button("Throttle", p, "GAS", null, Color.Hex(0x43A047), 28);
        Throttle.At(1f, 1f, -40, -40, 140, 170);
        var reset = IconButton("RefreshBtn", p, "refresh", Sky.WithAlpha(0.85f), 76);
        reset.At(1f, 0.5f, -40, -40, 76, 76);
        // The same object is exposed twice: as a Button for binding its action, and as a
        // GameObject for showing or hiding it.
        ResetButton = reset;
        RefreshBtn = reset.gameObject;
        // A reverse-parking vehicle waits on its transporter with the first three shut: gas alone
        // takes it straight down the ramp, and the ground opens brake and steering.
        CarBackSrites[0] = Brake.gameObject;
        CarBackSrites[1] = SteerLeft.gameObject;
        CarBackSrites[2] = SteerRight.gameObject;
        CarBackSrites[3] = Throttle.gameObject;
        // The component sits on the group and reads the same four buttons that CarBackSrites
        // switches on and off, so a button replaced here must be replaced in both places.
        var drive = p.gameObject.AddComponent<OnScreenPedals>();
        drive.Throttle = Throttle; drive.Brake = Brake; drive.Left = SteerLeft; drive.Right = SteerRight;
    }

    /// <summary>
    /// The same layout as the driving controls in slightly smaller sizes, with its own
    /// OnScreenPedals. It has no reset button and adds nothing to CarBackSrites.
    /// </summary>
    private void BuildBikeControls(Transform root)
    {
        BikeControls = Ui.Group("BikeControls", root, active: false);
        var p = BikeControls.transform;
        BikeLeft = IconButton("BikeLeft", p, "arrow-left", Sky.WithAlpha(0.8f), 120);
        BikeLeft.At(0f, 1f, 40, -40, 120, 120);
        BikeRight = IconButton("BikeRight", p, "arrow-right", Sky.WithAlpha(0.8f), 120);
        BikeRight.At(0f, 1f, 180, -40, 120, 120);
        BikeBrake = Ui.Button("BikeBrake", p, "BRAKE", null, Danger.WithAlpha(0.95f), 22);
        BikeBrake.At(1f, 1f, -200, -40, 120, 100);
        BikeThrottle = Ui.Button("BikeThrottle", p, "GAS", null, Color.Hex(0x43A047), 26);
        BikeThrottle.At(1f, 1f, -40, -40, 130, 150);
        var drive = p.gameObject.AddComponent<OnScreenPedals>();
        drive.Throttle = BikeThrottle; drive.Brake = BikeBrake; drive.Left = BikeLeft; drive.Right = BikeRight;
    }

    /// <summary>
    /// Builds the parking progress bar, hidden until needed. It starts at 136, 12 units below the
    /// timer badge, which ends at 60 + 64 = 124.
    /// </summary>
    private void BuildParkingFill(Transform root)
    {
        // Below the countdown's badge, never over it.
        Fill_Image = Ui.Image("Fill_Image", root, Badge).At(0.5f, 0f, 0, 136, 420, 34);
        Fill_Image.GetComponent<Image>()!.fillAmount = 0f;
        Fill_Image.SetActive(false);
        var bar = Ui.Image("cooldown", Fill_Image.transform, Gold);
        // An inset of 4 on each side leaves a rim of the badge visible. The bar is thus 420 - 8 =
        // 412 wide, and a fillAmount of 0.5 paints 206 of it.
        bar.GetComponent<RectTransform>()!.Stretch(4, 4, 4, 4);
        cooldown = bar.GetComponent<Image>()!;
        // Progress is shown through fillAmount, which needs filled mode; without it the bar would
        // be drawn at full width.
        cooldown.filled = true;
        cooldown.fillMethod = FillMethod.Horizontal;
        cooldown.fillAmount = 0f;
        // Created after the bar so that the black text lies over the gold and is not hidden as the
        // bar grows.
        Ui.Text("Label", Fill_Image.transform, "PARKING...", 20, bold: true, color: Color.black);
    }

    /// <summary>Speed, gear and steering at the bottom centre, between the pedals; the hitch row above it with a trailer.</summary>
    private void BuildDrivingDisplay(Transform root)
    {
        // The script goes on this outer holder and the visible parts on an inactive child. Hiding
        // the gauges therefore leaves the object with the script active, so it can still switch
        // them back on.
        var holder = Ui.Group("DrivingDisplay", root);
        Dashboard = holder.AddComponent<DrivingDisplay>();
        var gauges = Ui.Group("Gauges", holder.transform, active: false);
        Dashboard.Gauges = gauges;
        var panel = Ui.Image("Dash", gauges.transform, Badge).At(0.5f, 1f, 0, -24, 330, 96);
        var gear = Ui.Image("Gear", panel.transform, new Color(1, 1, 1, 0.2f)).At(0f, 0.5f, 12, 0, 64, 72);
        Dashboard.GearBox = gear.GetComponent<Image>();
        Dashboard.GearText = Ui.Text("GearText", gear.transform, "N", 44, bold: true);
        Dashboard.Speed = Ui.Text("Speed", panel.transform, "0", 44, TextAnchor.MiddleRight, bold: true);
        // Speed ends at 88 + 120 = 208 and the unit starts at 214, so a right-aligned number stays
        // next to its unit whatever its digit count.
        Dashboard.Speed.GetComponent<RectTransform>()!.Place(0f, 0f, 88, 6, 120, 50);
        Dashboard.UnitText = Ui.Text("Unit", panel.transform, "km/h", 18, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.7f));
        Dashboard.UnitText.GetComponent<RectTransform>()!.Place(0f, 0f, 214, 22, 80, 30);
        // Where the front wheels point: a marker on a short track, centred when straight.
        var track = Ui.Image("SteerTrack", panel.transform, new Color(1, 1, 1, 0.22f)).At(0f, 1f, 88, -14, 220, 8);
        Ui.Image("Centre", track.transform, new Color(1, 1, 1, 0.6f), ImageShape.Rectangle).At(0.5f, 0.5f, 0, 0, 2, 16);
        var marker = Ui.Image("SteerMarker", track.transform, Gold).At(0.5f, 0.5f, 0, 0, 14, 20);
        Dashboard.SteerMarker = marker.GetComponent<RectTransform>();
        // Furthest the marker's centre may move from the middle: half the track's 220, less half
        // the marker's 14, gives 110 - 7 = 103. Change it along with either width, or the marker
        // will overrun the track or stop short.
        Dashboard.TrackHalf = 103f;

        // Stands 8 units above the dash, whose top is 24 + 96 = 120 from the bottom edge.
        var hitch = Ui.Image("Hitch", gauges.transform, Badge).At(0.5f, 1f, 0, -128, 330, 40);
        Ui.Text("Caption", hitch.transform, "TRAILER", 16, TextAnchor.MiddleLeft, Gold, bold: true)
            .GetComponent<RectTransform>()!.Place(0f, 0.5f, 12, 0, 80, 30);
        var hitchTrack = Ui.Image("HitchTrack", hitch.transform, new Color(1, 1, 1, 0.22f)).At(0f, 0.5f, 96, 0, 150, 8);
        Ui.Image("Centre", hitchTrack.transform, new Color(1, 1, 1, 0.6f), ImageShape.Rectangle).At(0.5f, 0.5f, 0, 0, 2, 16);
        Dashboard.HitchMarker = Ui.Image("HitchMarker", hitchTrack.transform, Sky).At(0.5f, 0.5f, 0, 0, 14, 20).GetComponent<RectTransform>();
        Dashboard.HitchText = Ui.Text("HitchAngle", hitch.transform, "0°", 20, TextAnchor.MiddleRight, bold: true);
        Dashboard.HitchText.GetComponent<RectTransform>()!.Place(1f, 0.5f, -12, 0, 70, 30);
        Dashboard.HitchRow = hitch;
        // The row is a child of the gauges, so it is visible when both it and the gauges are
        // active.
        hitch.SetActive(false);
    }

    /// <summary>
    /// Builds the briefing for one level from its catalog plan and stores it by index. The index is
    /// zero-based while names and titles count from one: level 0 becomes ObjectivePanel1, titled
    /// LEVEL 1.
    /// </summary>
    private void BuildObjective(Transform root, int level)
    {
        var plan = LevelCatalog.All[level];
        var dim = Ui.Panel($"ObjectivePanel{level + 1}", root, Dim, active: false);
        var card = Card("Card", dim.transform, 640, 380);
        Ui.Text("Title", card.transform, $"LEVEL {level + 1}", 44, TextAnchor.UpperCenter, Gold, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0, 26, 0, 0);
        Ui.Text("Kind", card.transform, plan.Title, 24, TextAnchor.UpperCenter, new Color(1, 1, 1, 0.7f))
            .GetComponent<RectTransform>()!.Stretch(0, 84, 0, 0);
        var body = Ui.Text("Objective", card.transform, plan.Objective, 28, TextAnchor.MiddleCenter);
        // Insets of 110 keep the text clear of the headings above and of the start button, whose
        // top is 30 + 76 = 106 from the card's bottom. That leaves 548 by 160 units for the
        // objective, so a long one may need a bigger card.
        body.GetComponent<RectTransform>()!.Stretch(46, 110, 46, 110);
        var b = Ui.Button("StartButton", card.transform, "START", null, Ui.ButtonColor, 34);
        b.At(0.5f, 1f, 0, -30, 260, 76);
        ObjectivePanel[level] = dim;
        ObjectiveStart[level] = b;
    }

    /// <summary>
    /// Builds the pause panel with its own coin count and three buttons.
    /// </summary>
    private void BuildPause(Transform root)
    {
        PausePannel = Ui.Panel("PausePannel", root, Dim, active: false);
        // Closing the panel gives the level its sound back.
        PausePannel.AddComponent<Twisto.Menus.PausePanel>();
        var card = Card("Card", PausePannel.transform, 560, 460);
        Ui.Text("Title", card.transform, "PAUSED", 48, TextAnchor.UpperCenter, Gold, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0, 30, 0, 0);
        var coins = Ui.Image("Coins", card.transform, Badge).At(0.5f, 0f, 0, 110, 260, 56);
        Ui.Image("Coin", coins.transform, Gold, ImageShape.Circle).At(0f, 0.5f, 14, 0, 36, 36).GetComponent<Image>()!.icon = "coin";
        PausePanelText = Ui.Text("PausePanelText", coins.transform, "0", 30, TextAnchor.MiddleRight, bold: true);
        PausePanelText.GetComponent<RectTransform>()!.Stretch(0, 0, 18, 0);
        ResumeButton = Ui.Button("Resume", card.transform, "RESUME", null, Ui.ButtonColor, 32);
        ResumeButton.At(0.5f, 0f, 0, 200, 340, 72);
        PauseRetryButton = Ui.Button("Retry", card.transform, "RESTART", null, Sky, 28);
        // Centres 90 either side of the middle with widths of 160 leave a gap of 20, and the pair
        // spans 340, the same as the resume button above.
        PauseRetryButton.At(0.5f, 0f, -90, 300, 160, 64);
        PauseHomeButton = Ui.Button("Home", card.transform, "HOME", null, Danger, 28);
        PauseHomeButton.At(0.5f, 0f, 90, 300, 160, 64);
    }

    /// <summary>
    /// Builds the result panel for a finished level. Its stars and two of its buttons start hidden,
    /// so the panel can be shown first and the rest revealed step by step.
    /// </summary>
    private void BuildComplete(Transform root)
    {
        Level_Complete = Ui.Panel("Level_Complete", root, Dim, active: false);
        var card = Card("Card", Level_Complete.transform, 660, 640);
        Ui.Text("Title", card.transform, "LEVEL COMPLETE!", 46, TextAnchor.UpperCenter, Gold, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0, 24, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            // A gold star on the card itself, not a tile behind it.
            var star = Ui.Image($"Star{i + 1}", card.transform, Color.clear, ImageShape.Circle);
            var starImage = star.GetComponent<Image>()!;
            starImage.icon = "star";
            starImage.iconColor = Gold;
            // The middle star is larger and set higher: for i = 0, 1, 2 the centres are at x =
            // -130, 0, 130, the sizes 110, 140, 110 and the tops 92, 70, 92. The lowest point is
            // 70 + 140 = 210, just above the first row at 220.
            float size = i == 1 ? 140 : 110;
            star.At(0.5f, 0f, (i - 1) * 130, i == 1 ? 70 : 92, size, size);
            star.SetActive(false);
            Stars[i] = star;
        }
        Reward = Row(card.transform, "Reward", "REWARD", 220);
        Bonus = Row(card.transform, "Bonus", "TIME BONUS", 270);
        GameScore = Row(card.transform, "GameScore", "COINS", 320);
        ShowScoreOn[1] = Row(card.transform, "Balance", "BALANCE", 370);
        CompleteScrapes = Ui.Text("Scrapes", card.transform, "SCRAPES: 0", 20, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.7f));
        CompleteScrapes.At(0.5f, 0f, 0, 420, 460, 30);
        NextButton = Ui.Button("NextBtn", card.transform, "NEXT", null, Ui.ButtonColor, 34);
        NextButton.At(0.5f, 1f, 110, -30, 220, 76);
        CompleteRetryButton = Ui.Button("Retry", card.transform, "", null, Sky);
        CompleteRetryButton.GetComponent<Image>()!.icon = "refresh";
        CompleteRetryButton.At(0.5f, 1f, -60, -30, 76, 76);
        CompleteHomeButton = Ui.Button("Home", card.transform, "", null, Danger);
        CompleteHomeButton.GetComponent<Image>()!.icon = "home";
        CompleteHomeButton.At(0.5f, 1f, -160, -30, 76, 76);
        // The 500 is caption text; changing it here does not change what the button pays out. It
        // sits 12 units above the lower buttons, which reach 30 + 76 = 106.
        DoubleCoinsButton = Ui.Button("FreeCoins", card.transform, "+500 COINS (AD)", null, Color.Hex(0x8E24AA), 20);
        DoubleCoinsButton.At(0.5f, 1f, 0, -118, 260, 48);
        // The navigation buttons wait for the third star.
        NextButton.gameObject.SetActive(false);
        CompleteRetryButton.gameObject.SetActive(false);
        ButtonForComp[0] = NextButton.gameObject;
        ButtonForComp[1] = CompleteRetryButton.gameObject;
    }

    /// <summary>
    /// Builds two things: the failure panel, and a small bar for after that panel is closed. The
    /// bar hangs from the canvas and not from the panel, since hiding the panel would hide its
    /// children too.
    /// </summary>
    private void BuildFailed(Transform root)
    {
        LevelFailed = Ui.Panel("LevelFailed", root, Dim, active: false);
        var card = Card("Card", LevelFailed.transform, 620, 500);
        Ui.Text("Title", card.transform, "LEVEL FAILED", 46, TextAnchor.UpperCenter, Danger, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0, 26, 0, 0);
        FailedReward = Row(card.transform, "FailedReward", "REWARD", 120);
        FailedBonus = Row(card.transform, "FailedBonus", "BONUS", 170);
        FailedGamecore = Row(card.transform, "FailedGamecore", "COINS", 220);
        FailedScrapes = Ui.Text("Scrapes", card.transform, "SCRAPES: 0", 20, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.7f));
        FailedScrapes.At(0.5f, 0f, 0, 268, 460, 30);
        FailedRetryButton = Ui.Button("Retry", card.transform, "TRY AGAIN", null, Ui.ButtonColor, 32);
        FailedRetryButton.At(0.5f, 1f, 0, -120, 340, 72);
        FailedHomeButton = Ui.Button("Home", card.transform, "HOME", null, Sky, 26);
        FailedHomeButton.At(0.5f, 1f, -90, -30, 160, 64);
        FailedExitButton = Ui.Button("Close", card.transform, "CLOSE", null, Danger, 26);
        FailedExitButton.At(0.5f, 1f, 90, -30, 160, 64);

        // With the panel closed: the way on stays on screen.
        var holder = Ui.Group("AfterFail", root);
        var bar = Ui.Image("AfterFailBar", holder.transform, Badge).At(0.5f, 0.5f, 0, 0, 420, 96);
        // The bar catches presses that miss its two buttons, so they do not fall through to
        // whatever is behind it.
        bar.GetComponent<Image>()!.raycastTarget = true;
        AfterFailRetry = Ui.Button("Retry", bar.transform, "TRY AGAIN", null, Ui.ButtonColor, 26);
        AfterFailRetry.At(0f, 0.5f, 16, 0, 220, 64);
        AfterFailHome = Ui.Button("Home", bar.transform, "HOME", null, Sky, 26);
        AfterFailHome.At(1f, 0.5f, -16, 0, 150, 64);
        bar.SetActive(false);
        // As with the driving display, the script lives on the holder and the bar is its inactive
        // child, so the script's own object stays active while the bar is hidden.
        holder.AddComponent<AfterFailBar>().Bar = bar;
    }

    /// <summary>
    /// Builds the full-screen loading cover, which uses its own dark colour instead of Dim.
    /// </summary>
    private void BuildLoading(Transform root)
    {
        LoadingScren = Ui.Panel("LoadingScren", root, Color.Hex(0x0D1B2A), active: false);
        Ui.Text("Title", LoadingScren.transform, "TWISTO", 84, TextAnchor.MiddleCenter, Gold, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0, 0, 0, 120);
        // Both texts are centred in their areas. The title's bottom inset of 120 lifts it by 60
        // and this top inset lowers the caption by 60, so they end up 120 apart.
        Ui.Text("Loading", LoadingScren.transform, "LOADING...", 30, TextAnchor.MiddleCenter)
            .GetComponent<RectTransform>()!.Stretch(0, 120, 0, 0);
    }

    /// <summary>
    /// Makes a caption on the left and a value on the right, and returns just the value text for
    /// later updates. It starts at 0. The y offset runs from the top of the parent; at a height of
    /// 42, callers stepping by 50 get gaps of 8.
    /// </summary>
    private static Text Row(Transform parent, string name, string caption, float y)
    {
        var row = Ui.Image(name + "Row", parent, Badge).At(0.5f, 0f, 0, y, 460, 42);
        Ui.Text("Caption", row.transform, caption, 22, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.75f))
            .GetComponent<RectTransform>()!.Stretch(18, 0, 0, 0);
        var t = Ui.Text(name, row.transform, "0", 28, TextAnchor.MiddleRight, Gold, bold: true);
        t.GetComponent<RectTransform>()!.Stretch(0, 0, 18, 0);
        return t;
    }
}
