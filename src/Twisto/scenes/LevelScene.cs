/*
 * Builds the whole level scene in code and connects it. Build creates the levels first, because
 * the world around them is laid out from their colliders and routes, then the user interface,
 * cameras, sound, scoring and timers. It then copies the references into GameManager, and Bind
 * attaches the buttons to its methods. Extras such as replay, ghost and autoplay come after that,
 * since they use the finished manager and interface. NightFall runs last, when the cameras exist.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes.Level;
using Timer = Twisto.Level.Timer;

namespace Twisto.Scenes;

/// <summary>
/// The level scene (build index 3): the world with all twenty levels, the level user interface,
/// the cameras, and the "GameManager" object with every field filled.
/// </summary>
public static class LevelScene
{
    public static void Build()
    {
        ReplaySession.BeginScene();
        var content = BuildLevels();
        LastRoutes = content.Routes;
        int played = PlayerPrefs.GetInt("LevelNum");
        // The level roots are inactive by now, but KeepOut still finds their colliders because it
        // asks for inactive ones too.
        LevelWorld.Build(KeepOut(content), content.Levels, LevelNumber.Wrap(played));
        var hud = LevelHud.Build();

        var cams = new GameObject("Cameras");
        var chase = new GameObject("Rcc_CAm", cams.transform);
        var chaseCam = chase.AddComponent<ChaseCamera>();
        chaseCam.target = content.FirstTarget;
        // Cameras with a higher depth draw over lower ones: chase 0, bike 1, opening 4,
        // celebration 5. Views are therefore switched by activating objects. The bike and
        // celebration cameras start inactive, so the opening view covers the chase view at first.
        chase.AddComponent<Camera>().depth = 0;
        var bikeCam = new GameObject("BikeCam", cams.transform);
        bikeCam.AddComponent<BikeCamera>();
        bikeCam.AddComponent<Camera>().depth = 1;
        bikeCam.SetActive(false);
        // The celebration view: placed per level to show the bay, shown during parking sequences.
        var rotating = new GameObject("RotatingCam", cams.transform);
        rotating.AddComponent<Camera>().depth = 5;
        rotating.AddComponent<CameraRotation>();
        rotating.transform.localPosition = new Vector3(293f, 6f, 500f);
        rotating.SetActive(false);
        // The opening view behind the objective panel turns slowly over the level's playfield.
        var opening = new GameObject("ObjectiveCam", cams.transform);
        opening.AddComponent<Camera>().depth = 4;
        opening.AddComponent<CameraRot>().speed = 8f;
        opening.transform.localPosition = new Vector3(293f, 8f, 490f);
        opening.transform.localEulerAngles = new Vector3(12f, 0f, 0f);
        var views = cams.AddComponent<ViewCycler>();
        views.Build(cams.transform);
        GuideArrow.Build();
        ContactFeedback.Build(chaseCam, hud.CompleteScrapes, hud.FailedScrapes);

        var confetti = new GameObject("ContifiPart", cams.transform);
        confetti.AddComponent<ParticleSystem>();
        var pop = confetti.AddComponent<AudioSource>();
        pop.clip = Clips.ConfettiPop;
        // Follows the chase camera by script instead of being its child, so switching that camera
        // object off does not switch the confetti off with it.
        confetti.AddComponent<FollowView>().view = chase.transform;

        var music = new GameObject("LevelMusic");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = Clips.LevelMusic;
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        musicSource.bus = AudioBus.Music;
        var ambience = new GameObject("Ambience");
        ambience.AddComponent<PlaceAmbience>();
        ambience.AddComponent<ResultSounds>();

        var scoring = BuildScoring(hud);
        foreach (var plan in LevelCatalog.All)
        {
            // Each timer hangs under its level's root, so it is inactive along with the level.
            // This is what lets the timers share one text on the screen.
            var clock = new GameObject("Timer", content.Levels[plan.Index].transform);
            var timer = clock.AddComponent<Timer>();
            timer.timeRemaining = plan.TimeLimit;
            timer.timeText = hud.TimerText;
        }

        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        gm.Levels = content.Levels;
        gm.ObjectivePanel = hud.ObjectivePanel;
        gm.LeveLTextShow = hud.LeveLTextShow;
        gm.PausePannel = hud.PausePannel;
        gm.PausePanelText = hud.PausePanelText;
        gm.ShowScoreOn = hud.ShowScoreOn;
        gm.AudioSoruceMusic = musicSource;
        gm.LoadingScren = hud.LoadingScren;
        gm.Level_Complete = hud.Level_Complete;
        gm.LevelFailed = hud.LevelFailed;
        gm.ScoreManger = scoring;
        gm.LevelCompleteSprites = hud.LevelCompleteSprites;
        gm.Rcc_CanvusPanel = hud.Rcc_CanvusPanel;
        gm.BikeControls = hud.BikeControls;
        gm.Cars = content.Cars;
        gm.RccTruck_Controller = content.RccTruck_Controller;
        gm.RotatingCam = rotating;
        gm.Rcc_CAm = chase;
        gm.BikeCam = bikeCam;
        gm.Fill_Image = hud.Fill_Image;
        gm.cooldown = hud.cooldown;
        gm.ContifiPart = confetti;
        gm.RefreshBtn = hud.RefreshBtn;
        gm.CarBackSrites = hud.CarBackSrites;
        gm.ButtonForComp = hud.ButtonForComp;
        gm.BoxColider = content.BoxColider;
        gm.ColidersInTruck = content.ColidersInTruck;
        gm.Vehicles = new[] { content.Vehicles0 };
        gm.LifterObj = content.LifterObj;
        gm.Trukcs = content.Trukcs;
        // Groups 4 and 0 are taken by fixed index, so content.Trukcs needs at least five entries
        // with these two filled.
        gm.Trucks = Children(content.Trukcs[4]);
        gm.TruckSelect = Children(content.Trukcs[0]);
        gm.tarelar = content.tarelar;
        gm.CarsForCamera = new[] { content.CarsForCamera0 };

        Bind(hud, gm);
        // A second listener on the start buttons, next to the ObjPanelBtn call from Bind: it
        // removes the opening view, which would otherwise keep covering the driving camera.
        foreach (var b in hud.ObjectiveStart) b.onClick.AddListener(() => opening.SetActive(false));
        var keys = go.AddComponent<LevelKeys>();
        keys.Manager = gm;
        keys.Views = views;
        var recovery = go.AddComponent<ResetRecovery>();
        keys.Recovery = recovery;
        // The reset button now does two things, as Bind has already attached gm.Reset_Rcc to it.
        hud.ResetButton.onClick.AddListener(recovery.Pressed);
        ReplayButtons.Add(hud);
        ParkingAids.Build(hud);
        AidsSwitches.Add(hud.PausePannel);
        GhostRun.Build(LevelNumber.Current);
        new GameObject("Replay").AddComponent<ReplayAgent>().Manager = gm;
        // A pending replay takes precedence: autoplay is not created beside it, so the two cannot
        // both drive the vehicle.
        if (LevelAutoplay.Requested && ReplaySession.Pending is null)
        {
            int level = LevelNumber.Current;
            // The level number indexes the routes, roots and start buttons below, so a number
            // outside the catalog leaves autoplay out instead of failing.
            if (level >= 0 && level < LevelCatalog.Count)
            {
                var auto = new GameObject("Autoplay").AddComponent<LevelAutoplay>();
                // A level without a route has null here; the autopilot gets an empty array
                // instead.
                auto.Route = content.Routes[level] ?? Array.Empty<RouteLeg>();
                auto.LevelRoot = content.Levels[level].transform;
                auto.StartButton = hud.ObjectiveStart[level];
                auto.NextButton = hud.NextButton;
            }
        }
        int playing = LevelNumber.Current;
        if (playing >= 0 && playing < LevelCatalog.Count && LevelCatalog.All[playing].Night) NightFall();
    }

    /// <summary>The night look of a night level: dark sky behind every view, moonlight and near fog.</summary>
    private static void NightFall()
    {
        RenderSettings.Night();
        var cameras = new List<Camera>();
        // Inactive cameras are included because the bike and celebration views are still switched
        // off here and need the dark sky when they appear later.
        foreach (var root in Engine.Current.ActiveScene.GetRootGameObjects()) root.GetComponentsInChildren(cameras, includeInactive: true);
        foreach (var cam in cameras) cam.backgroundColor = Color.Hex(0x0E1626);
    }

    private static readonly EngineSlot<RouteLeg[][]> lastRoutes = new(Array.Empty<RouteLeg[]>());

    /// <summary>The routes of the scene this game built last (the autopilot's data, kept for checks).</summary>
    public static RouteLeg[][] LastRoutes { get => lastRoutes.Peek(); private set => lastRoutes.Value = value; }

    /// <summary>Where the levels' vehicles, transporters, bays and routes are: the world's props keep out.</summary>
    private static List<(Vector3 min, Vector3 max)> KeepOut(LevelContent c)
    {
        var list = new List<(Vector3, Vector3)>();
        var margin = new Vector3(2.5f, 0.5f, 2.5f);
        var boxes = new List<BoxCollider>();
        for (int l = 0; l < c.Levels.Length; l++)
        {
            var root = c.Levels[l].transform;
            // The list is reused, so it is emptied for each level to keep boxes of earlier levels
            // from being added again.
            boxes.Clear();
            c.Levels[l].GetComponentsInChildren(boxes, includeInactive: true);
            foreach (var b in boxes)
            {
                // Abs keeps the half sizes positive when an object is mirrored by a negative
                // scale; otherwise min and max would swap.
                var half = Vector3.Abs(b.size * b.transform.lossyScale) / 2f;
                // The sum of both half sizes covers the box at any turn about the vertical axis,
                // since its reach along x or z cannot exceed that. A box with halves 1.5 and 4
                // gets 5.5 both ways: more than needed, but no angle has to be worked out.
                float reach = MathF.Max(half.X, half.Z) + MathF.Min(half.X, half.Z);
                var centre = b.transform.TransformPoint(b.center / b.transform.lossyScale);
                list.Add((centre - new Vector3(reach, half.Y, reach) - margin, centre + new Vector3(reach, half.Y, reach) + margin));
            }
            // Route targets are relative to the level root, hence the transform to world space.
            // Each one blocks a square of 10 by 10, from the target's height to 4 above it; a
            // level with null routes adds none.
            foreach (var leg in c.Routes[l] ?? Array.Empty<RouteLeg>())
            {
                var p = root.TransformPoint(leg.Target);
                list.Add((p - new Vector3(5, 0, 5), p + new Vector3(5, 4, 5)));
            }
        }
        return list;
    }

    /// <summary>Every level root of the catalog, each inactive until the controller switches its level on.</summary>
    public static LevelContent BuildLevels()
    {
        var c = new LevelContent();
        foreach (var s in LevelCatalog.All)
        {
            // The catalog entry fills the shared content object and must store its root at
            // Levels[s.Index], because the next line switches that root off.
            s.Build(c, s);
            c.Levels[s.Index].SetActive(false);
        }
        // Entries the specified steps never name still carry animators, so a door step on them is harmless.
        for (int i = 0; i < c.LifterObj.Length; i++)
        {
            if (c.LifterObj[i] is null)
            {
                var spare = new GameObject($"Lifter{i}");
                spare.AddComponent<Animator>();
                c.LifterObj[i] = spare;
            }
        }
        return c;
    }

    private static GameObject BuildScoring(LevelHud hud)
    {
        var scoring = new GameObject("ScoreManger");
        // Switched off before the component is added, so the score component does not start up
        // until its object is activated, by which time the fields below are filled.
        scoring.SetActive(false);
        var s = scoring.AddComponent<ScoreManger>();
        s.Reward = hud.Reward;
        s.Bonus = hud.Bonus;
        s.GameScore = hud.GameScore;
        s.Stars = hud.Stars;
        s.FailedReward = hud.FailedReward;
        s.FailedBonus = hud.FailedBonus;
        s.FailedGamecore = hud.FailedGamecore;
        return scoring;
    }

    private static void Bind(LevelHud h, GameManager gm)
    {
        // There is a start button for each level's objective panel, and they share one handler.
        for (int i = 0; i < h.ObjectiveStart.Length; i++) h.ObjectiveStart[i].onClick.AddListener(gm.ObjPanelBtn);
        h.PauseButton.onClick.AddListener(gm.pausePannel);
        h.ResumeButton.onClick.AddListener(gm.RetrunGamePlay);
        h.PauseHomeButton.onClick.AddListener(gm.Home);
        h.PauseRetryButton.onClick.AddListener(gm.Retry);
        h.NextButton.onClick.AddListener(gm.NextBtn);
        h.CompleteRetryButton.onClick.AddListener(gm.Retry);
        // Home on the complete screen goes through CompletedMethod, unlike the pause and failed
        // screens, which call gm.Home directly.
        h.CompleteHomeButton.onClick.AddListener(gm.CompletedMethod);
        h.DoubleCoinsButton.onClick.AddListener(gm.addRewardThroughAdds);
        h.FailedRetryButton.onClick.AddListener(gm.Retry);
        h.FailedHomeButton.onClick.AddListener(gm.Home);
        h.FailedExitButton.onClick.AddListener(gm.ExitLevelFail);
        h.AfterFailRetry.onClick.AddListener(gm.Retry);
        h.AfterFailHome.onClick.AddListener(gm.Home);
        h.ResetButton.onClick.AddListener(gm.Reset_Rcc);
        h.PauseButton.gameObject.AddComponent<PlayScreenMarker>();
        SettingsScreen.AttachToLevel(h.Canvas.transform, h.PausePannel);
        gm.gameObject.AddComponent<FocusPause>().PauseButton = h.PauseButton;
    }

    /// <summary>
    /// Collects the direct children in hierarchy order, not deeper ones. Callers index the result,
    /// so reordering the group's children changes which truck an index means; a group without
    /// children gives an empty array.
    /// </summary>
    private static GameObject?[] Children(GameObject group)
    {
        var a = new GameObject?[group.transform.childCount];
        for (int i = 0; i < a.Length; i++) a[i] = group.transform.GetChild(i).gameObject;
        return a;
    }
}
