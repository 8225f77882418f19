/*
 * Assembles the main menu in one pass: first a 3D truck display, then the manager components, then
 * a canvas with panels for the main view, mode choice, level choice, settings, exit question and
 * loading. The panel builders wire their buttons to methods of the managers, so the managers must
 * exist before the panels, while the managers' own panel fields are filled in once the panels are
 * built. Three panels each put a coin text into their own slot of one shared array. Click sounds
 * are attached last, because that step reaches only buttons that already exist. From then on the
 * button events drive the menu.
 */
using System.Numerics;
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes;

/// <summary>
/// Builds the MainMenu scene: a truck on show behind the main panel, the mode and level selections,
/// settings, the exit question and the loading panel between them.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Read from the catalog on each use, so the level panel makes one tile per catalog entry.
    /// </summary>
    public static int LevelCount => Level.LevelCatalog.Count;

    /// <summary>
    /// Runs as the MainMenu entry of SceneCatalog, which resets the global light just before
    /// calling it, so nothing here sets up lighting.
    /// </summary>
    public static void Build()
    {
        Showroom();

        // These components come before the canvas because the panel builders below turn their
        // methods into button handlers.
        var ui = new GameObject("UiManager").AddComponent<UiManger>();
        var levels = new GameObject("LevelManager").AddComponent<LevelManger>();
        var sound = new GameObject("SoundManager").AddComponent<SoundManger>();
        var music = MenuUi.Source("MenuMusic", Clips.MenuMusic, music: true);
        // Clicks and effects get separate sources: the click object also carries the music slider
        // logic, while the sound manager is handed only the effects object.
        var click = MenuUi.Source("UiClick", Clips.Click, music: false);
        var clickPlay = click.gameObject.AddComponent<AudioPlay>();
        var musicSlider = click.gameObject.AddComponent<MusicSlider>();
        var effects = MenuUi.Source("Effects", Clips.Click, music: false);
        var effectsPlay = effects.gameObject.AddComponent<AudioPlay>();
        sound.Music = music;
        sound.AudioSources = effects.gameObject;

        var canvas = Ui.Canvas("MenuCanvas");
        var c = canvas.transform;

        var main = MainPanel(c, ui);
        // The mode panel hands its garage card back without a click handler, because the loader it
        // needs is not built until further down.
        var mode = ModePanel(c, ui, out var garageCard);
        var select = LevelPanel(c, ui, levels);
        var settings = SettingsPanel(c, ui, levels, sound, musicSlider, effectsPlay);
        var exit = ExitPanel(c, ui, levels);
        var loading = MenuUi.LoadingPanel(c, 2.5f, tip: 0);
        // The garage card loads the garage in the background behind a panel that shows the real progress.
        var loader = MenuUi.AsyncLoadingPanel(c);
        garageCard.onClick.AddListener(() => loader.LoadLevel(SceneCatalog.Garage));
        // Takes the settings panel built above, looks up its child named "Card" and adds a button
        // there, so that child name must not change. The screen it creates starts hidden.
        SettingsScreen.AttachToMenu(c, settings);

        // The handlers wired above are bound to the ui object, not to these fields, so filling the
        // fields after the panels are built is early enough: no button can be pressed before Build
        // returns.
        ui.MainMenu = main;
        ui.EnviromentSelection = mode;
        ui.LevelSelcetion = select;
        ui.SettingPannel = settings;
        ui.ExitPanel = exit;
        ui.LoadingScreen = loading;

        levels.MainMenu = main;
        // Both exit fields of the level manager point at the same panel object.
        levels.ExitPNl = exit;
        levels.BacktoPanel = exit;
        levels.Loading = loading;
        levels.CurrentLevel = 0;

        // Must stay the last step. It collects the buttons under the canvas at this moment, hidden
        // panels included, so a button added later would be silent. The settings screen is already
        // attached and is covered too.
        MenuUi.ClickSounds(canvas, clickPlay);
    }

    // A truck turning on a stand to the right of the main panel.
    private static void Showroom()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.Hex(0x2B4A72);
        camera.fieldOfView = 50f;
        // The camera stands back at z -11 and 3.2 up, tilted 9 degrees down towards the stand near
        // the origin.
        cam.transform.localPosition = new Vector3(0, 3.2f, -11f);
        cam.transform.localEulerAngles = new Vector3(9f, 0, 0);

        Showroom3D.Block("Ground", new Vector3(0, -0.1f, 20), new Vector3(120, 0.2f, 80), Color.Hex(0x37474F));
        Showroom3D.Block("BackWall", new Vector3(0, 6, 24), new Vector3(120, 12, 1), Color.Hex(0x263850));
        // Seven glowing strips, 6 units apart, run from x -12 to x 24. Their z of 23.4 puts them
        // on the camera's side of the back wall at 24; at the wall's own depth they would be
        // hidden inside it.
        for (int i = 0; i < 7; i++)
            Showroom3D.Block($"WallLight{i}", new Vector3(-12 + i * 6, 5, 23.4f), new Vector3(0.35f, 7f, 0.2f), Color.Hex(0xFFE082), glow: true);
        var stand = new GameObject("Stand");
        // Shifted to x 3.6 because the left side of the screen is covered by the main panel's
        // 560-wide shade.
        stand.transform.localPosition = new Vector3(3.6f, 0, 1);
        Showroom3D.Disc(stand.transform, "Rim", 4.2f, 0.06f, 0.02f, MenuUi.Gold, glow: true);
        Showroom3D.Disc(stand.transform, "Top", 4f, 0.3f, 0.15f, Color.Hex(0x455A64), glow: false);

        var holder = new GameObject("ShowTruck");
        // Shares the stand's x and z so the truck turns about the middle of the disc; move one and
        // the other has to follow. The truck has its own holder so that the stand does not turn
        // with it.
        holder.transform.localPosition = new Vector3(3.6f, 0.3f, 1);
        holder.transform.localEulerAngles = new Vector3(0, -35, 0);
        // At 12 degrees a second a full turn takes 30 seconds.
        holder.AddComponent<Turntable>().DegreesPerSecond = 12f;
        TruckModels.BuildVisual(0, holder.transform);
    }

    /// <summary>
    /// The panel the player sees first: unlike the other panels built here, it is not created
    /// inactive. A plain group is used in place of a backdrop so the truck stays visible to the
    /// right of the shade.
    /// </summary>
    private static GameObject MainPanel(Transform c, UiManger ui)
    {
        var main = Ui.Group("MainMenuPanel", c);
        // The height of 2000 overshoots the 720-high canvas on purpose of coverage, so the shade
        // reaches top and bottom even when the canvas is taller.
        var shade = Ui.Image("Shade", main.transform, MenuUi.Night.WithAlpha(0.85f), ImageShape.Rectangle).At(0, 0.5f, 0, 0, 560, 2000);
        shade.GetComponent<Image>()!.gradientBottom = MenuUi.Dusk.WithAlpha(0.6f);

        Ui.Text("Title", main.transform, "TWISTO", 100, TextAnchor.MiddleLeft, MenuUi.Gold, bold: true).At(0, 0, 60, 40, 416, 120);
        Ui.Text("Subtitle", main.transform, "Truck & Trailer Parking", 28, TextAnchor.MiddleLeft, Color.white, bold: true).At(0, 0, 64, 150, 480, 40);

        KeyShortcut.Bind(MenuUi.BigButton("PlayButton", main.transform, "PLAY", ui.EnviormentSelction, MenuUi.Orange, 48).At(0, 0.5f, 60, 0, 400, 110), Key.Enter);
        MenuUi.BigButton("FreeCoinsButton", main.transform, "FREE COINS  +500", ui.addRewardThroughAdds, MenuUi.Blue, 26, icon: "play").At(0, 0.5f, 60, 100, 400, 62);

        // One height for the whole row, measured up from the bottom edge. The buttons are 78 wide
        // and start 105 apart (70, 175, 280, 385), which leaves gaps of 27, and the space under
        // them holds their captions.
        float y = -130;
        MenuUi.RoundButton("SettingsButton", main.transform, "gear", "SETTINGS", ui.SettingPop, Color.Hex(0x546E7A)).At(0, 1, 70, y, 78, 78);
        MenuUi.RoundButton("RateButton", main.transform, "star", "RATE", ui.RateUs, Color.Hex(0xF9A825)).At(0, 1, 175, y, 78, 78);
        // Created with no click handler: the ShareBtn component added next is handed the button
        // itself.
        var share = MenuUi.RoundButton("ShareButton", main.transform, "next", "SHARE", null, Color.Hex(0x00897B)).At(0, 1, 280, y, 78, 78);
        share.gameObject.AddComponent<ShareBtn>().shareButton = share;
        KeyShortcut.Bind(MenuUi.RoundButton("ExitButton", main.transform, "close", "EXIT", ui.SwitchToExit, MenuUi.Red).At(0, 1, 385, y, 78, 78), Key.Escape);

        // Slot 0 of the coin texts; the mode panel fills slot 1 and the level panel slot 2.
        // Passing a handler here is what gives this counter its plus button and the wider pill,
        // 250 against 200.
        ui.GameScore[0] = MenuUi.CoinCounter(main.transform, 1, 0, -30, 30, ui.AddRewardThroughPlus);
        Ui.Text("Version", main.transform, "v" + GameVersion.Text, 18, TextAnchor.LowerRight, new Color(1, 1, 1, 0.6f)).At(1, 1, -14, -8, 300, 30);
        return main;
    }

    /// <summary>
    /// Two large cards side by side, 230 to either side of the centre. With a width of 400 each,
    /// they leave a gap of 60 between them.
    /// </summary>
    private static GameObject ModePanel(Transform c, UiManger ui, out Button garageCard)
    {
        var mode = MenuUi.Backdrop("ModeSelectionPanel", c, MenuUi.Night.WithAlpha(0.92f), MenuUi.Dusk.WithAlpha(0.92f), active: false);
        MenuUi.Title(mode.transform, "SELECT MODE");

        // The button's own label is empty because the name and the description are separate texts
        // placed on the card below.
        var career = KeyShortcut.Bind(MenuUi.BigButton("CareerButton", mode.transform, "", ui.Levelsection, MenuUi.Orange).At(0.5f, 0.5f, -230, 20, 400, 320), Key.Enter);
        CardIcon(career.transform, "play");
        Ui.Text("Name", career.transform, "CAREER", 44, TextAnchor.LowerCenter, Color.white, bold: true).At(0.5f, 1, 0, -70, 380, 60);
        // The number of levels in this text is typed in, not read from LevelCount, so it has to be
        // edited by hand when the catalog changes.
        Ui.Text("About", career.transform, "20 levels: transporters, bays and trailers", 20, TextAnchor.UpperCenter, Color.white).At(0.5f, 1, 0, -30, 380, 40);

        var garage = MenuUi.BigButton("GarageButton", mode.transform, "", null, MenuUi.Blue).At(0.5f, 0.5f, 230, 20, 400, 320);
        // Passed out so that Build can attach the scene load once the loader exists.
        garageCard = garage;
        CardIcon(garage.transform, "home");
        Ui.Text("Name", garage.transform, "GARAGE", 44, TextAnchor.LowerCenter, Color.white, bold: true).At(0.5f, 1, 0, -70, 380, 60);
        Ui.Text("About", garage.transform, "Pick and buy your truck", 20, TextAnchor.UpperCenter, Color.white).At(0.5f, 1, 0, -30, 380, 40);

        BackButton(mode.transform, ui.ExitModeSelction);
        ui.GameScore[1] = MenuUi.CoinCounter(mode.transform, 1, 0, -30, 30);
        return mode;
    }

    // The card's picture: a soft disc in its upper half, clear of the name and the line under it.
    private static void CardIcon(Transform card, string icon)
    {
        var disc = Ui.Image("Icon", card, new Color(1, 1, 1, 0.18f), ImageShape.Circle).At(0.5f, 0.36f, 0, 0, 140, 140);
        var img = disc.GetComponent<Image>()!;
        img.icon = icon;
        img.iconColor = Color.white;
    }

    /// <summary>
    /// Lays out one tile per level, five to a row, and hands the tiles to the level manager in
    /// level order. The tiles are built in their locked look with the unlocked look as children on
    /// top.
    /// </summary>
    private static GameObject LevelPanel(Transform c, UiManger ui, LevelManger levels)
    {
        var panel = MenuUi.Backdrop("LevelSelectionPanel", c, MenuUi.Night.WithAlpha(0.94f), MenuUi.Dusk.WithAlpha(0.94f), active: false);
        MenuUi.Title(panel.transform, "SELECT LEVEL");
        // Room for five columns of 190 and four rows of 125, which is 950 by 500 and holds 20
        // tiles.
        var grid = Ui.Group("Grid", panel.transform).At(0.5f, 0.5f, 0, 60, 5 * 190, 4 * 125);
        // Indexed by zero-based level, so entry i is the tile that shows the number i + 1.
        var buttons = new GameObject?[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            // A copy for the click handler. The loop variable is shared by all passes, so handlers
            // that used it directly would each ask for level LevelCount.
            int index = i;
            // Index 7 gives column 2 and row 1, so that tile starts at x 390, y 133 inside the
            // grid.
            int col = i % 5, row = i / 5;
            // Locked look: a grey tile with a lock; the face and number (children 0 and 1) cover it once unlocked.
            var b = Ui.Button($"Level{i + 1}", grid.transform, "", () => levels.ChangeLevel(index), MenuUi.Grey)
                .At(0, 0, col * 190 + 10, row * 125 + 8, 170, 108);
            var img = b.GetComponent<Image>()!;
            img.icon = "lock";
            img.iconColor = new Color(1, 1, 1, 0.8f);
            img.cornerRadius = 18f;
            // Float division gives a smooth blend: the first row is pure orange, the second a
            // third of the way to red, the fourth pure red.
            var faceColor = Color.Lerp(MenuUi.Orange, MenuUi.Red, row / 3f);
            // The face must be the first child and the number the second, as the unlocked look is
            // found by those positions. Add further children only after both.
            var face = Ui.Image("Face", b.transform, faceColor);
            face.GetComponent<RectTransform>()!.Stretch();
            var fi = face.GetComponent<Image>()!;
            fi.gradientBottom = faceColor * 0.7f;
            fi.outline = new Color(1, 1, 1, 0.45f);
            fi.cornerRadius = 18f;
            Ui.Text("Number", b.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 48, bold: true);
            // The first level needs nothing finished before it, so it gets no hint. For the others
            // the zero-based i is also the printed number of the level before: the tile numbered 5
            // has i = 4 and says FINISH LEVEL 4.
            if (i > 0)
            {
                // Under the lock: what unlocks it.
                var hint = Ui.Text("UnlockHint", b.transform, $"FINISH LEVEL {i}", 15, TextAnchor.LowerCenter, new Color(1, 1, 1, 0.85f), bold: true);
                hint.GetComponent<RectTransform>()!.Stretch(4, 0, 4, 6);
                var tip = b.gameObject.AddComponent<LockedLevelHint>();
                tip.Level = i;
                tip.Hint = hint.gameObject;
            }
            Level.BestLabel.Add(b.transform, i);
            buttons[i] = b.gameObject;
        }
        levels.ButtonLevels = buttons;

        BackButton(panel.transform, ui.GoToBackModeMenu);
        ui.GameScore[2] = MenuUi.CoinCounter(panel.transform, 1, 0, -30, 30);
        return panel;
    }

    /// <summary>
    /// Music, volume and sound controls on a card over a dimmed menu. The right end of the sound
    /// row, from x 440, is left free here because SettingsScreen.AttachToMenu puts its own button
    /// there.
    /// </summary>
    private static GameObject SettingsPanel(Transform c, UiManger ui, LevelManger levels, SoundManger sound, MusicSlider musicSlider, AudioPlay effects)
    {
        var panel = Ui.Panel("SettingsPanel", c, new Color(0, 0, 0, 0.6f), active: false);
        var card = MenuUi.CardAt("Card", panel.transform, 0.5f, 0.5f, 0, 0, 680, 480);
        Ui.Text("Title", card.transform, "SETTINGS", 44, color: MenuUi.Gold, bold: true).At(0.5f, 0, 0, 30, 600, 60);

        Ui.Text("MusicLabel", card.transform, "MUSIC", 28, TextAnchor.MiddleLeft, bold: true).At(0, 0, 50, 130, 180, 50);
        var music = Ui.Slider("MusicSlider", card.transform).At(0, 0, 240, 138, 380, 34);
        music.gameObject.AddComponent<SliderValue>().Index = 1;
        // ChangeVolume takes no argument, so the component is given the slider itself, before the
        // listener that calls it is added.
        musicSlider.SliderForMusic = music;
        music.onValueChanged.AddListener(_ => musicSlider.ChangeVolume());

        Ui.Text("VolumeLabel", card.transform, "VOLUME", 28, TextAnchor.MiddleLeft, bold: true).At(0, 0, 50, 215, 180, 50);
        var volume = Ui.Slider("VolumeSlider", card.transform).At(0, 0, 240, 223, 380, 34);
        sound.Slider_Volume = volume;
        volume.onValueChanged.AddListener(_ => sound.ChangeVolume());
        // A second listener beside the volume change plays the effects clip, so the player can
        // judge the new level by ear.
        volume.onValueChanged.AddListener(_ => effects.PlaySound());

        Ui.Text("SoundLabel", card.transform, "SOUND", 28, TextAnchor.MiddleLeft, bold: true).At(0, 0, 50, 300, 180, 50);
        // ON and OFF share one spot and only one is visible at a time. The label tells the present
        // state, not what a press will do: ON calls OnFunc, the same method the settings screen
        // calls to mute.
        var on = MenuUi.BigButton("SoundOn", card.transform, "ON", levels.OnFunc, Color.Hex(0x43A047), 28, icon: "sound").At(0, 0, 240, 300, 170, 54);
        var off = MenuUi.BigButton("SoundOff", card.transform, "OFF", levels.OffFun, MenuUi.Grey, 28, icon: "close").At(0, 0, 240, 300, 170, 54);
        off.gameObject.SetActive(false);
        // Order matters to the receiver: the ON button is entry 0 and the OFF button entry 1.
        levels.ToogleSound = new GameObject?[] { on.gameObject, off.gameObject };

        KeyShortcut.Bind(MenuUi.BigButton("CloseButton", card.transform, "DONE", ui.ExitSettingMenu, MenuUi.Orange, 30).At(0.5f, 1, 0, -30, 240, 64), Key.Escape);
        return panel;
    }

    /// <summary>
    /// Asks before quitting. Only YES calls Quit; Escape is bound to NO, so the key that opens this
    /// question from the main panel does not also confirm it.
    /// </summary>
    private static GameObject ExitPanel(Transform c, UiManger ui, LevelManger levels)
    {
        var panel = Ui.Panel("ExitPanel", c, new Color(0, 0, 0, 0.6f), active: false);
        var card = MenuUi.CardAt("Card", panel.transform, 0.5f, 0.5f, 0, 0, 600, 320);
        Ui.Text("Question", card.transform, "Leave the game?", 40, color: Color.white, bold: true).At(0.5f, 0, 0, 50, 540, 60);
        Ui.Text("Hint", card.transform, "Your trucks and coins are saved.", 24, color: new Color(1, 1, 1, 0.7f)).At(0.5f, 0, 0, 110, 540, 40);
        MenuUi.BigButton("YesButton", card.transform, "YES", levels.Quit, MenuUi.Red, 30).At(0.5f, 1, -130, -40, 220, 70);
        KeyShortcut.Bind(MenuUi.BigButton("NoButton", card.transform, "NO", ui.SWitchToMain, Color.Hex(0x43A047), 30).At(0.5f, 1, 130, -40, 220, 70), Key.Escape);
        return panel;
    }

    /// <summary>
    /// Shared by the mode and level panels; the caller supplies the way back, and Escape triggers
    /// the same button.
    /// </summary>
    private static void BackButton(Transform parent, Action back)
    {
        var b = KeyShortcut.Bind(MenuUi.RoundButton("BackButton", parent, "left", "", back, Color.Hex(0x546E7A)).At(0, 0, 30, 30, 70, 70), Key.Escape);
        b.GetComponent<Image>()!.icon = "left";
    }
}
