/*
 * Shows and edits the player's preferences in a tabbed, paged overlay that is built once, hidden,
 * and then opened and closed. Create lays out the rows through the nested RowBuilder, and each
 * value row adds a closure to one shared list that copies the stored value back into its control.
 * An edit goes from control to preferences, the change event calls Refresh, and the closures
 * repaint without raising new events, so there is no loop. Pages of all tabs sit in one flat list
 * with a parallel list naming each page's tab. Rebinding is a small state machine that
 * BeginCapture starts and Update finishes.
 */
using System.Globalization;
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Scenes;

/// <summary>
/// The settings screen: tabs Sound, Controls, Display, Game and Language, each a page of rows (a
/// long tab has more pages). Every change goes to the preferences at once; the music volume and
/// the sound switch stay in step with the keys the menus already use.
/// </summary>
public sealed class SettingsScreen : MonoBehaviour
{
    /// <summary>
    /// The position in this array is the tab number that Create passes to RowBuilder.Tab, so a
    /// reorder here needs the same reorder there.
    /// </summary>
    public static readonly string[] TabNames = { "SOUND", "CONTROLS", "DISPLAY", "GAME", "LANGUAGE" };
    /// <summary>
    /// The window size row uses indexes into this array both for its labels and for the stored
    /// width and height.
    /// </summary>
    public static readonly (int w, int h)[] WindowSizes = { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440) };
    // The screens are laid out for the full 1280×720 canvas: the scale only makes the interface smaller.
    public static readonly float[] InterfaceScales = { 0.7f, 0.8f, 0.9f, 1f };
    /// <summary>
    /// Seven rows of step 54 starting at 150 end at 150 + 6 * 54 + 46 = 520. The buttons at the
    /// foot of the 620-high card begin at 546, so an eighth row would run into them.
    /// </summary>
    private const int RowsPerPage = 7;
    private const float RowTop = 150f, RowStep = 54f;

    public readonly List<Button> Tabs = new();
    /// <summary>
    /// Pages of all tabs in one list, each page being its row objects. Pages[i] belongs to tab
    /// PageTab[i].
    /// </summary>
    public readonly List<List<GameObject>> Pages = new();
    public Button? BackButton, PrevButton, NextButton;
    public Text? PageText, Message;
    public Action? Closed;

    /// <summary>
    /// One entry per value control, four per binding row. They live as long as the screen and run
    /// for hidden pages too.
    /// </summary>
    private readonly List<Action> refreshers = new();
    private int tab, page;
    private InputAction captureAction;
    /// <summary>
    /// Doubles as the state flag: -1 means no capture is running, 0 or 1 is the slot being rebound.
    /// </summary>
    private int captureSlot = -1;
    private bool capturePad;
    private Text? captureLabel;
    /// <summary>
    /// Frame on which a capture ended, or -1 when no release of the input is pending.
    /// </summary>
    private long releaseFrame = -1;
    /// <summary>True while a settings screen or the help is open, and on the frame one closed (its Escape is spent).</summary>
    public static bool Blocks => UiOverlays.TakeEscape;

    public bool IsOpen => gameObject.activeSelf;
    public int CurrentTab => tab;
    public int CurrentPage => page;

    /// <summary>
    /// Takes over the menus' music volume before the object becomes active, then always starts on
    /// the first tab. ShowTab comes last because it also refreshes the rows.
    /// </summary>
    public void Open()
    {
        SyncFromStore();
        gameObject.SetActive(true);
        ShowTab(0);
        // The focus moves to the first tab only when the focus marker is already in use, so mouse
        // players do not suddenly see one.
        if (UiFocus.Visible) UiFocus.Current = Tabs[0];
    }

    /// <summary>
    /// Cancels a running capture first, while its label can still be restored. Update does not run
    /// on an inactive object, so after such a cancel the Back button is enabled again by the first
    /// Update after the next Open.
    /// </summary>
    public void Close()
    {
        CancelCapture();
        gameObject.SetActive(false);
        UiFocus.Current = null;
        Closed?.Invoke();
    }

    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed; a fresh
    /// lambda would not match and the handler would stay attached.
    /// </summary>
    private Action<Preferences>? onChanged;

    /// <summary>
    /// The screen listens for preference changes only while it is active. Open refreshes on its
    /// own, so changes made while hidden are not missed.
    /// </summary>
    protected override void OnEnable()
    {
        UiOverlays.Opened(this);
        onChanged ??= _ => Refresh();
        Prefs.Changed += onChanged;
    }

    protected override void OnDisable()
    {
        UiOverlays.Closed(this);
        // Frees the input at once when the screen is hidden, since the delayed release in Update
        // cannot happen then.
        UiFocus.Captured = false;
        if (onChanged is not null) Prefs.Changed -= onChanged;
    }

    /// <summary>
    /// An out-of-range tab is clamped to the nearest one, and the page goes back to the first.
    /// </summary>
    public void ShowTab(int t)
    {
        tab = Math.Clamp(t, 0, Tabs.Count - 1);
        page = 0;
        ShowPage();
    }

    /// <summary>
    /// Stops at both ends: turning back from page 0 stays on page 0.
    /// </summary>
    public void TurnPage(int by)
    {
        page = Math.Clamp(page + by, 0, PageCount(tab) - 1);
        ShowPage();
    }

    /// <summary>
    /// Counts the unbroken run of pages that starts at the tab's first page. This relies on a tab's
    /// pages being adjacent and on the tab having at least one, which RowBuilder.Tab provides as
    /// long as each tab is opened once.
    /// </summary>
    public int PageCount(int t)
    {
        int first = FirstPage(t), n = 0;
        for (int i = first; i < Pages.Count && PageTab[i] == t; i++) n++;
        return n;
    }

    /// <summary>
    /// Parallel to Pages; RowBuilder.NewPage adds to both together so that the indexes stay
    /// matched.
    /// </summary>
    private readonly List<int> PageTab = new();

    private int FirstPage(int t) => PageTab.IndexOf(t);

    private void ShowPage()
    {
        // Turns tab and page into an index in the flat list. Sound fills one page, so the third
        // page of Controls is 1 + 2 = 3.
        int at = FirstPage(tab) + page;
        for (int i = 0; i < Pages.Count; i++)
            foreach (var row in Pages[i]) row.SetActive(i == at);
        for (int i = 0; i < Tabs.Count; i++)
        {
            var img = Tabs[i].GetComponent<Image>()!;
            img.color = i == tab ? MenuUi.Orange : MenuUi.Grey;
            img.gradientBottom = img.color * 0.7f;
        }
        int n = PageCount(tab);
        // A tab with one page shows no arrows and no page count. On longer tabs the arrow that
        // would lead past an end is disabled.
        PrevButton?.gameObject.SetActive(n > 1);
        NextButton?.gameObject.SetActive(n > 1);
        if (PrevButton != null) PrevButton.interactable = page > 0;
        if (NextButton != null) NextButton.interactable = page < n - 1;
        if (PageText != null) PageText.text = n > 1 ? string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {n}") : "";
        Refresh();
    }

    /// <summary>Shows every row's current value.</summary>
    public void Refresh()
    {
        // Safe from endless repeats because the closures set sliders and toggles through the
        // WithoutNotify calls, which do not fire the change listeners.
        foreach (var r in refreshers) r();
    }

    // The menus' own music volume and sound switch are the truth for those two; the preferences follow them.
    private static void SyncFromStore()
    {
        // Without a stored menu volume there is nothing to follow, and the preference stays as it
        // is.
        if (!PlayerPrefs.HasKey("MusicVolumeGamePlay")) return;
        // The menus store 0 to 1 and the preferences whole percent, so 0.456 becomes 46. Values
        // outside the range are clamped first.
        int music = (int)MathF.Round(Math.Clamp(PlayerPrefs.GetFloat("MusicVolumeGamePlay"), 0f, 1f) * 100f);
        if (music != Prefs.Current.Sound.Music) Prefs.Update(p => p with { Sound = p.Sound with { Music = music } });
    }

    protected override void Update()
    {
        // Gives the input back on a later frame than the one on which the capture ended, and
        // enables the Back button at the same time.
        if (releaseFrame >= 0 && Time.frameCount > releaseFrame)
        {
            releaseFrame = -1;
            UiFocus.Captured = false;
            if (BackButton != null) BackButton.interactable = true;
        }
        if (captureSlot < 0) return;
        // Checked before the split between pad and keyboard, so Escape on the keyboard also
        // cancels a gamepad capture. It also means Escape cannot be bound from this screen.
        if (Input.RawKeyDown(Key.Escape)) { CancelCapture(); return; }
        if (capturePad)
        {
            var b = Bindings.FirstPadPressed();
            // Count stands for no button pressed, so the capture keeps waiting.
            if (b == GamepadButton.Count) return;
            // BindPad returns the changed preferences and reports through taken which action lost
            // the button, if one did; EndCapture turns that into the message.
            Prefs.Set(Bindings.BindPad(Prefs.Current, captureAction, captureSlot, b, out var taken));
            EndCapture(taken);
        }
        else
        {
            var k = Bindings.FirstKeyPressed();
            if (k == Key.None) return;
            // Backspace clears the slot; the window's own keys are not for binding.
            if (k is Key.F11 or Key.LeftAlt or Key.RightAlt) return;
            // Backspace is turned into Key.None, which empties the slot, so Backspace itself
            // cannot be bound here.
            Prefs.Set(Bindings.BindKey(Prefs.Current, captureAction, captureSlot, k == Key.Backspace ? Key.None : k, out var taken));
            EndCapture(taken);
        }
    }

    /// <summary>
    /// Starts waiting for a key or button for one slot of an action. Nothing is stored until Update
    /// sees a press; until then only the label and the message change.
    /// </summary>
    public void BeginCapture(InputAction a, int slot, bool pad, Text label)
    {
        captureAction = a;
        captureSlot = slot;
        capturePad = pad;
        captureLabel = label;
        label.text = Strings.Get(pad ? "Press a button" : "Press a key");
        UiFocus.Captured = true;
        // Drops a release still pending from a capture that has just ended; otherwise Update would
        // free the input in the middle of this one.
        releaseFrame = -1;
        // Back is bound to Escape, so it is disabled to keep the Escape that cancels the capture
        // from closing the whole screen.
        if (BackButton != null) BackButton.interactable = false;
        if (Message != null) Message.text = Strings.Get(pad ? "Press a gamepad button, Esc to cancel" : "Press a key, Esc to cancel, Backspace to clear");
    }

    /// <summary>
    /// Called after the new binding is stored. The label reference must be cleared before Refresh,
    /// because the binding closures skip the label that is being captured and it would keep saying
    /// "Press a key".
    /// </summary>
    private void EndCapture(InputAction? taken)
    {
        captureSlot = -1;
        captureLabel = null;
        // Give the keys back a frame later, so the key just bound does not also press a control.
        releaseFrame = Time.frameCount;
        if (Message != null)
            Message.text = taken is InputAction t
                ? Strings.Format("Taken from {0}: now unbound there", Strings.Get(ActionName(t)))
                : "";
        Refresh();
    }

    /// <summary>
    /// Ends a capture without touching the bindings; Refresh puts the old name back on the label.
    /// Does nothing when no capture is running, so Close can call it every time.
    /// </summary>
    private void CancelCapture()
    {
        if (captureSlot < 0) return;
        captureSlot = -1;
        captureLabel = null;
        releaseFrame = Time.frameCount;
        if (Message != null) Message.text = "";
        Refresh();
    }

    public bool Capturing => captureSlot >= 0;

    /// <summary>
    /// Returns the English text, not a translation; EndCapture passes it through Strings.Get. An
    /// action without an entry shows its enum name.
    /// </summary>
    public static string ActionName(InputAction a) => a switch
    {
        InputAction.Throttle => "Throttle",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.ResetVehicle => "Reset vehicle",
        InputAction.CameraView => "Camera view",
        InputAction.Pause => "Pause",
        InputAction.MenuUp => "Menu up",
        InputAction.MenuDown => "Menu down",
        InputAction.MenuLeft => "Menu left",
        InputAction.MenuRight => "Menu right",
        InputAction.MenuAccept => "Menu select",
        InputAction.MenuBack => "Menu back",
        InputAction.Help => "Controls help",
        _ => a.ToString(),
    };

    public static string KeyName(Key k) => Strings.Get(KeyWord(k));

    /// <summary>
    /// Digits are worked out as the distance from Alpha0, so Alpha7 gives "7" instead of its enum
    /// name. This needs the ten values to be consecutive. Keys not listed show their enum name.
    /// </summary>
    private static string KeyWord(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        _ => k.ToString(),
    };

    public static string PadName(GamepadButton b) => Strings.Get(PadWord(b));

    /// <summary>
    /// Unlike the key names, a button with no entry shows "-", the same as an empty slot.
    /// </summary>
    private static string PadWord(GamepadButton b) => b switch
    {
        GamepadButton.South => "Pad A",
        GamepadButton.East => "Pad B",
        GamepadButton.West => "Pad X",
        GamepadButton.North => "Pad Y",
        GamepadButton.LeftShoulder => "Pad LB",
        GamepadButton.RightShoulder => "Pad RB",
        GamepadButton.Start => "Pad Start",
        GamepadButton.Back => "Pad Back",
        GamepadButton.DPadUp => "D-pad ↑",
        GamepadButton.DPadDown => "D-pad ↓",
        GamepadButton.DPadLeft => "D-pad ←",
        GamepadButton.DPadRight => "D-pad →",
        _ => "-",
    };

    // ---------------------------------------------------------------- building

    /// <summary>Builds the screen, hidden, on a canvas; <paramref name="onClosed"/> runs when it closes.</summary>
    public static SettingsScreen Create(Transform canvas, Action? onClosed = null)
    {
        // Created inactive so that OnEnable, and with it the subscription to preference changes,
        // waits for the first Open.
        var panel = Ui.Panel("SettingsScreen", canvas, new Color(0, 0, 0, 0.72f), active: false);
        var screen = panel.AddComponent<SettingsScreen>();
        screen.Closed = onClosed;
        // Uses the fully opaque colour in place of the usual card colour, whose 0.94 alpha would
        // let the panel underneath show through.
        var card = MenuUi.CardAt("Card", panel.transform, 0.5f, 0.5f, 0, 0, 1040, 620, Opaque);
        var c = card.transform;
        Ui.Text("Title", c, "SETTINGS", 44, color: MenuUi.Gold, bold: true).At(0.5f, 0, 0, 18, 600, 60);
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy for the click handler, since the loop variable would hold the final count by
            // the time a tab is pressed.
            int t = i;
            // Five tabs of 184 at steps of 194 start at 40 and end at 816 + 184 = 1000, which
            // leaves the same margin of 40 on the right of the 1040-wide card. A sixth would not
            // fit.
            var b = MenuUi.BigButton($"Tab{TabNames[i]}", c, TabNames[i], () => screen.ShowTab(t), MenuUi.Grey, 22).At(0, 0, 40 + i * 194, 86, 184, 50);
            screen.Tabs.Add(b);
        }
        screen.BackButton = KeyShortcut.Bind(MenuUi.BigButton("BackButton", c, "BACK", screen.Close, MenuUi.Orange, 28).At(0.5f, 1, 0, -18, 220, 56), Key.Escape);
        screen.PrevButton = MenuUi.BigButton("PrevPage", c, "◀", () => screen.TurnPage(-1), Color.Hex(0x546E7A), 26).At(0, 1, 40, -18, 90, 56);
        screen.NextButton = MenuUi.BigButton("NextPage", c, "▶", () => screen.TurnPage(1), Color.Hex(0x546E7A), 26).At(0, 1, 250, -18, 90, 56);
        screen.PageText = Ui.Text("PageText", c, "", 24, color: Color.white, bold: true).At(0, 1, 140, -18, 100, 56);
        screen.Message = Ui.Text("Message", c, "", 20, TextAnchor.MiddleRight, Gold2).At(1, 1, -40, -18, 340, 56);
        screen.Message.gameObject.AddComponent<ComposedText>();

        // The order of the calls below is the order on screen. Tab must be called before the rows
        // that belong to it.
        var rows = new RowBuilder(screen, c);
        rows.Tab(0);
        // A row takes a getter and a setter that returns a changed copy through "with", so the
        // stored preferences are replaced as a whole and never edited in place.
        rows.Volume("Master volume", p => p.Sound.Master, (p, v) => p with { Sound = p.Sound with { Master = v } });
        rows.Volume("Music volume", p => p.Sound.Music, (p, v) => p with { Sound = p.Sound with { Music = v } }, music: true);
        rows.Volume("Effects volume", p => p.Sound.Effects, (p, v) => p with { Sound = p.Sound with { Effects = v } });
        rows.Volume("Engine volume", p => p.Sound.Engine, (p, v) => p with { Sound = p.Sound with { Engine = v } });
        rows.SoundSwitch();

        // Eight rows follow before the bindings, one more than a page holds, so "On-screen pedals"
        // lands alone on the tab's second page.
        rows.Tab(1);
        rows.Number("Steering sensitivity", 0.5f, 10f, 0.5f, p => p.Controls.SteeringSensitivity, (p, v) => p with { Controls = p.Controls with { SteeringSensitivity = v } });
        rows.Number("Return to centre", 0.5f, 10f, 0.5f, p => p.Controls.ReturnToCentre, (p, v) => p with { Controls = p.Controls with { ReturnToCentre = v } });
        rows.Number("Throttle ramp (s)", 0f, 2f, 0.05f, p => p.Controls.ThrottleRamp, (p, v) => p with { Controls = p.Controls with { ThrottleRamp = v } });
        rows.Switch("Invert camera X", p => p.Controls.InvertCameraX, (p, v) => p with { Controls = p.Controls with { InvertCameraX = v } });
        rows.Switch("Invert camera Y", p => p.Controls.InvertCameraY, (p, v) => p with { Controls = p.Controls with { InvertCameraY = v } });
        rows.Number("Orbit speed", 0.25f, 3f, 0.25f, p => p.Controls.OrbitSpeed, (p, v) => p with { Controls = p.Controls with { OrbitSpeed = v } });
        rows.Number("Chase camera distance", 0.6f, 1.8f, 0.1f, p => p.Controls.ChaseDistance, (p, v) => p with { Controls = p.Controls with { ChaseDistance = v } });
        rows.Switch("On-screen pedals", p => p.Controls.ShowPedals, (p, v) => p with { Controls = p.Controls with { ShowPedals = v } });
        // Starts the bindings on a page of their own even though the current one has room left.
        rows.NewPage();
        rows.BindingHeader();
        // Walks the enum by number, so its values must run from 0 up to Count without gaps.
        for (var a = (InputAction)0; a < InputAction.Count; a++)
        {
            // Row would turn a full page by itself but without the column heads, so the page is
            // turned here. Each binding page thus holds a header and up to six actions.
            if (rows.Full) { rows.NewPage(); rows.BindingHeader(); }
            rows.BindingRow(a);
        }
        rows.Action("Reset all controls to their defaults", "RESET", () =>
        {
            // Replaces the preferences in one step, and the change event then repaints the binding
            // labels.
            Prefs.Set(Bindings.ResetAll(Prefs.Current));
            if (screen.Message != null) screen.Message.text = Strings.Get("Controls reset to the defaults");
        });

        rows.Tab(2);
        // The option's index is cast straight to WindowMode, so the labels must stand in the order
        // of the enum's values. The quality and speed rows work in the same way.
        rows.Choice("Window mode", new[] { "Windowed", "Fullscreen", "Borderless" }, p => (int)p.Display.Mode, (p, i) => p with { Display = p.Display with { Mode = (WindowMode)i } });
        var sizes = WindowSizes.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.w} × {s.h}")).ToArray();
        // A stored size that is not in the list is shown as its nearest entry, and the stored
        // value stays until the player changes the row.
        rows.Choice("Window size", sizes, p => NearestSize(p.Display.Width, p.Display.Height),
            (p, i) => p with { Display = p.Display with { Width = WindowSizes[i].w, Height = WindowSizes[i].h } });
        rows.Switch("Vertical sync", p => p.Display.VSync, (p, v) => p with { Display = p.Display with { VSync = v } });
        // The labels must match Preferences.FrameCaps in order and number. A stored cap missing
        // from that array gives -1, which is raised to 0 and shown as "30".
        rows.Choice("Frame cap", new[] { "30", "60", "120", "144", "Unlimited" }, p => Math.Max(0, Array.IndexOf(Preferences.FrameCaps, p.Display.FrameCap)),
            (p, i) => p with { Display = p.Display with { FrameCap = Preferences.FrameCaps[i] } });
        rows.Switch("Frames per second counter", p => p.Display.ShowFps, (p, v) => p with { Display = p.Display with { ShowFps = v } });
        rows.Choice("Quality", new[] { "Low", "Medium", "High" }, p => (int)p.Display.Quality, (p, i) => p with { Display = p.Display with { Quality = (QualityPreset)i } });
        // The labels are made from the same array that the setter reads, so 0.7 shows as 70% and
        // the two cannot drift apart.
        rows.Choice("Interface scale", InterfaceScales.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s * 100:0}%")).ToArray(),
            p => NearestScale(p.Display.InterfaceScale), (p, i) => p with { Display = p.Display with { InterfaceScale = InterfaceScales[i] } });

        rows.Tab(3);
        rows.Choice("Speed in", new[] { "km/h", "mph" }, p => (int)p.Game.Speed, (p, i) => p with { Game = p.Game with { Speed = (SpeedUnit)i } });
        rows.Switch("Pause when the window loses focus", p => p.Game.PauseOnFocusLoss, (p, v) => p with { Game = p.Game with { PauseOnFocusLoss = v } });
        rows.Privacy();

        rows.Tab(4);
        // The names must stand in the order of Preferences.Languages; an unknown stored language
        // falls back to the first.
        rows.Choice("Language", new[] { "English", "Deutsch" }, p => Math.Max(0, Array.IndexOf(Preferences.Languages, p.Language)),
            (p, i) => p with { Language = Preferences.Languages[i] });

        return screen;
    }

    private static readonly Color Gold2 = Color.Hex(0xFFD54F);
    /// <summary>
    /// Same red, green and blue as MenuUi.Card, with full alpha.
    /// </summary>
    internal static readonly Color Opaque = new(0.08f, 0.13f, 0.22f, 1f);

    /// <summary>The main menu's way in: a button on its settings panel, and the help panel.</summary>
    public static SettingsScreen AttachToMenu(Transform canvas, GameObject settingsPanel)
    {
        var screen = Create(canvas);
        // The button goes on the card when the panel has one, else on the panel itself. Its place
        // at x 440 fits beside the menu's sound button, which ends at 410.
        var card = settingsPanel.transform.Find("Card") ?? settingsPanel.transform;
        MenuUi.BigButton("AllSettingsButton", card, "ALL SETTINGS", screen.Open, MenuUi.Blue, 22).At(0, 0, 440, 300, 200, 54);
        // The help panel is only created here; this method adds no button that opens it.
        ControlsHelp.Create(canvas);
        return screen;
    }

    /// <summary>The level's way in: Settings and Controls on the pause panel.</summary>
    public static SettingsScreen AttachToLevel(Transform canvas, GameObject pausePanel)
    {
        var screen = Create(canvas);
        var help = ControlsHelp.Create(canvas);
        var card = pausePanel.transform.Find("Card") ?? pausePanel.transform;
        // Two buttons of 160 set 90 to either side of the centre, which leaves a gap of 20 between
        // them.
        Ui.Button("Settings", card, "SETTINGS", screen.Open, Color.Hex(0x546E7A), 24).At(0.5f, 0f, -90, 380, 160, 52);
        Ui.Button("Controls", card, "CONTROLS", help.Open, Color.Hex(0x546E7A), 24).At(0.5f, 0f, 90, 380, 160, 52);
        return screen;
    }

    /// <summary>
    /// Picks the entry with the smallest sum of width and height differences. For 1440 by 900 that
    /// is 1600 × 900 at 160, ahead of 1366 × 768 at 74 + 132 = 206. On a tie the earlier entry
    /// wins.
    /// </summary>
    public static int NearestSize(int w, int h)
    {
        int best = 0, bestD = int.MaxValue;
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            int d = Math.Abs(WindowSizes[i].w - w) + Math.Abs(WindowSizes[i].h - h);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Finds the closest scale for a stored value that need not be in the list: 0.84 selects 0.8.
    /// </summary>
    private static int NearestScale(float s)
    {
        int best = 0;
        for (int i = 1; i < InterfaceScales.Length; i++)
            if (MathF.Abs(InterfaceScales[i] - s) < MathF.Abs(InterfaceScales[best] - s)) best = i;
        return best;
    }

    /// <summary>Lays rows out page by page.</summary>
    private sealed class RowBuilder
    {
        private readonly SettingsScreen screen;
        private readonly Transform card;
        /// <summary>
        /// The tab is -1 until Tab is first called, and row is the next free position on the
        /// current page.
        /// </summary>
        private int tab = -1, row;

        public RowBuilder(SettingsScreen screen, Transform card)
        {
            this.screen = screen;
            this.card = card;
        }

        public bool Full => row >= RowsPerPage;

        /// <summary>
        /// Each tab opens with its own page, so PageCount finds at least one for it.
        /// </summary>
        public void Tab(int t)
        {
            tab = t;
            NewPage();
        }

        /// <summary>
        /// Both lists grow together here, which keeps PageTab[i] describing Pages[i]. Later rows go
        /// to the new page.
        /// </summary>
        public void NewPage()
        {
            screen.Pages.Add(new List<GameObject>());
            screen.PageTab.Add(tab);
            row = 0;
        }

        /// <summary>
        /// Makes the next row and turns to a new page by itself when the current one is full. Rows
        /// are created hidden and appear only through ShowPage. The fourth row of a page, row 3,
        /// sits at y 150 + 3 * 54 = 312.
        /// </summary>
        private GameObject Row(string name)
        {
            if (Full) NewPage();
            var g = Ui.Group(name, card, active: false).At(0, 0, 40, RowTop + row * RowStep, 960, 46);
            screen.Pages[^1].Add(g);
            row++;
            return g;
        }

        /// <summary>
        /// The default width of 470 ends just before the sliders at 490. Rows with a small control
        /// at the right end pass a larger width for longer texts.
        /// </summary>
        private Text Label(GameObject r, string text, float w = 470) =>
            Ui.Text("Label", r.transform, text, 24, TextAnchor.MiddleLeft, Color.white, bold: true).At(0, 0.5f, 0, 0, w, 46);

        public void Volume(string name, Func<Preferences, int> get, Func<Preferences, int, Preferences> set, bool music = false)
        {
            var r = Row(name);
            Label(r, name);
            var s = Ui.Slider("Slider", r.transform).At(0, 0.5f, 490, 0, 360, 34);
            s.minValue = 0;
            s.maxValue = 100;
            var v = Ui.Text("Value", r.transform, "", 24, TextAnchor.MiddleRight, Color.white, bold: true).At(1, 0.5f, 0, 0, 90, 46);
            s.onValueChanged.AddListener(x =>
            {
                int n = (int)MathF.Round(x);
                // Skips the update when the rounded value is unchanged, since a drag reports many
                // positions within the same percent.
                if (get(Prefs.Current) != n) Prefs.Update(p => set(p, n));
                // The menus' music slider reads this key; keep it in step.
                if (music) PlayerPrefs.SetFloat("MusicVolumeGamePlay", n / 100f);
            });
            screen.refreshers.Add(() =>
            {
                // The number beside the slider is written only here, so it shows what is stored
                // and not where the knob happens to be.
                int n = get(Prefs.Current);
                s.SetValueWithoutNotify(n);
                v.text = n.ToString(CultureInfo.InvariantCulture);
            });
        }

        public void Number(string name, float min, float max, float step, Func<Preferences, float> get, Func<Preferences, float, Preferences> set)
        {
            var r = Row(name);
            Label(r, name);
            var s = Ui.Slider("Slider", r.transform).At(0, 0.5f, 490, 0, 360, 34);
            s.minValue = min;
            s.maxValue = max;
            var v = Ui.Text("Value", r.transform, "", 24, TextAnchor.MiddleRight, Color.white, bold: true).At(1, 0.5f, 0, 0, 90, 46);
            s.onValueChanged.AddListener(x =>
            {
                // Snaps to whole steps: with a step of 0.25, 1.13 is 4.52 steps, rounds to 5 and
                // gives 1.25.
                float n = MathF.Round(x / step) * step;
                // Compares with a small tolerance because multiples of a step such as 0.1 are not
                // exact in floating point.
                if (MathF.Abs(get(Prefs.Current) - n) > 1e-4f) Prefs.Update(p => set(p, n));
            });
            screen.refreshers.Add(() =>
            {
                float n = get(Prefs.Current);
                s.SetValueWithoutNotify(n);
                // The decimals follow the step: 0.05 needs two, steps from 0.1 up to below 1 show
                // one or two (1.0, 0.25), and larger steps none.
                v.text = n.ToString(step < 0.1f ? "0.00" : step < 1f ? "0.0#" : "0", CultureInfo.InvariantCulture);
            });
        }

        public void Switch(string name, Func<Preferences, bool> get, Func<Preferences, bool, Preferences> set)
        {
            var r = Row(name);
            Label(r, name, 700);
            var t = Ui.Toggle("Toggle", r.transform).At(1, 0.5f, 0, 0, 96, 44);
            t.onValueChanged.AddListener(on => { if (get(Prefs.Current) != on) Prefs.Update(p => set(p, on)); });
            screen.refreshers.Add(() => t.SetIsOnWithoutNotify(get(Prefs.Current)));
        }

        // The menus' sound switch ("Sound": 1 muted, else on), shown here as the effects switch.
        public void SoundSwitch()
        {
            var r = Row("Sound");
            Label(r, "Sound effects", 700);
            var t = Ui.Toggle("Toggle", r.transform).At(1, 0.5f, 0, 0, 96, 44);
            t.onValueChanged.AddListener(on =>
            {
                // When a level manager is in the scene the change goes through it. Its method
                // names read the other way round: OffFun turns the sound on and OnFunc mutes it.
                // Without one the key is written directly, 0 for on and 1 for muted.
                var levels = GameObject.FindObjectOfType<LevelManger>();
                if (levels != null) { if (on) levels.OffFun(); else levels.OnFunc(); }
                else PlayerPrefs.SetInt("Sound", on ? 0 : 1);
            });
            screen.refreshers.Add(() => t.SetIsOnWithoutNotify(PlayerPrefs.GetInt("Sound") != 1));
        }

        /// <summary>
        /// A button that steps through fixed options. The stored value and the option list meet
        /// only through get and set, which translate to and from an index.
        /// </summary>
        public ChoiceControl Choice(string name, string[] options, Func<Preferences, int> get, Func<Preferences, int, Preferences> set)
        {
            var r = Row(name);
            Label(r, name);
            var b = MenuUi.BigButton("Choice", r.transform, "", null, Color.Hex(0x37474F), 24).At(1, 0.5f, 0, 0, 420, 46);
            var label = Ui.Text("Value", b.transform, "", 24, color: Color.white, bold: true);
            var ch = b.gameObject.AddComponent<ChoiceControl>();
            ch.OnAdjust = dir =>
            {
                // Adding the length before the second remainder wraps backward steps, because %
                // keeps the sign in C#. With three options, going back from 0 gives (-1 + 3) % 3 =
                // 2.
                int i = ((get(Prefs.Current) + dir) % options.Length + options.Length) % options.Length;
                Prefs.Update(p => set(p, i));
            };
            b.onClick.AddListener(() => ch.Adjust(1));
            // Clamped so that a stored index outside the list still shows an option instead of
            // throwing.
            screen.refreshers.Add(() => label.text = options[Math.Clamp(get(Prefs.Current), 0, options.Length - 1)]);
            return ch;
        }

        // The consent form's answer, changed here as the form promises.
        public void Privacy()
        {
            var r = Row("Privacy");
            Label(r, "Personalised adverts");
            var b = MenuUi.BigButton("Choice", r.transform, "", null, Color.Hex(0x37474F), 24).At(1, 0.5f, 0, 0, 420, 46);
            var label = Ui.Text("Value", b.transform, "", 24, color: Color.white, bold: true);
            var ch = b.gameObject.AddComponent<ChoiceControl>();
            // The direction is ignored because a step either way flips the answer. No answer yet
            // counts as not allowed, so the first press stores consent.
            ch.OnAdjust = _ =>
            {
                bool now = ConsentInformation.StoredAnswer == true;
                ConsentInformation.Store(!now);
                EngineLog.Log($"consent: the answer was changed in the settings to {(now ? "declined" : "consented")}");
                // The answer is kept outside the preferences, so no change event follows and the
                // row has to be refreshed by hand.
                screen.Refresh();
            };
            b.onClick.AddListener(() => ch.Adjust(1));
            screen.refreshers.Add(() => label.text = ConsentInformation.StoredAnswer switch
            {
                true => "Allowed",
                false => "Declined",
                null => "Not answered yet",
            });
        }

        /// <summary>
        /// The column positions are repeated in BindingRow. Four columns of 156 at steps of 166
        /// from 300 end at 954, inside the 960-wide row.
        /// </summary>
        public void BindingHeader()
        {
            var r = Row("Header");
            string[] heads = { "Key", "Key", "Gamepad", "Gamepad" };
            for (int i = 0; i < 4; i++)
                Ui.Text($"Head{i}", r.transform, heads[i], 20, color: new Color(1, 1, 1, 0.7f), bold: true).At(0, 0.5f, 300 + i * 166, 0, 156, 46);
        }

        public void BindingRow(InputAction a)
        {
            var r = Row(a.ToString());
            Label(r, ActionName(a), 290);
            for (int i = 0; i < 4; i++)
            {
                // Columns 0 and 1 are key slots 0 and 1, columns 2 and 3 gamepad slots 0 and 1;
                // column 3 gives slot 1 with pad true. These locals are new in each pass, so every
                // button's closures keep their own.
                int slot = i % 2;
                bool pad = i >= 2;
                var b = MenuUi.BigButton($"Bind{i}", r.transform, "", null, Color.Hex(0x37474F), 20).At(0, 0.5f, 300 + i * 166, 0, 156, 44);
                var label = Ui.Text("Value", b.transform, "", 22, color: Color.white, bold: true);
                label.gameObject.AddComponent<ComposedText>();
                b.onClick.AddListener(() => screen.BeginCapture(a, slot, pad, label));
                screen.refreshers.Add(() =>
                {
                    // Leaves the label alone while it shows the prompt for a press, as a refresh
                    // can arrive during a capture.
                    if (ReferenceEquals(screen.captureLabel, label)) return;
                    label.text = pad ? PadName(Bindings.PadOf(a, slot)) : KeyName(Bindings.KeyOf(a, slot));
                });
            }
        }

        /// <summary>
        /// A row with a one-off button. It shows no stored value, so it adds no refresh closure.
        /// </summary>
        public void Action(string name, string button, Action act)
        {
            var r = Row(name);
            Label(r, name, 600);
            MenuUi.BigButton("Action", r.transform, button, act, MenuUi.Red, 22).At(1, 0.5f, 0, 0, 220, 46);
        }
    }
}
