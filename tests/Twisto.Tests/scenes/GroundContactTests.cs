/*
 * Checks that wheels touching solid ground raise contact events on the vehicle, and that those
 * events open the controls of a reverse-parking level. The tests widen step by step: event counts
 * for one car, then each vehicle kind moved from a deck to the ground in a hand-built yard, then
 * the level scene driven by simulated mouse, and last by the autopilot. Whether a drive button is
 * interactable serves throughout as the sign that the ground was felt, because the buttons stay
 * shut while the vehicle stands on its transporter.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;
using Twisto.Tests.Level;
using Twisto.Tests.Menus;
using Twisto.Tests.Physics;

namespace Twisto.Tests.Scenes;

/// <summary>
/// Raycast wheels on solid ground: the wheel's contact with what it stands on reaches the vehicle as a
/// trigger contact, so a reverse-parking vehicle knows when it has come off its transporter.
/// </summary>
public class GroundContactTests
{
    /// <summary>
    /// Each string needs its own arm in Make, except the motorbike, which is the default arm: a
    /// misspelt or new kind would quietly test a motorbike instead.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "truck", "car", "small truck", "quad bike", "motorbike" };

    private static GameObject Make(string kind, Transform root, Vector3 at) => kind switch
    {
        "truck" => VehiclePrefabs.Truck(0, "Truck", at, 0, true, root).gameObject,
        "car" => LevelPrefabs.Car("Car", root, at, 0, 0, driving: true),
        "small truck" => LevelPrefabs.SmallTruck("SmallTruck", root, at, 0, driving: true),
        "quad bike" => LevelPrefabs.QuadBike("QuadBike", root, at, 0, driving: true),
        _ => LevelPrefabs.Motorbike("Motorbike", root, at, 0, driving: true),
    };

    private static int WheelsOf(GameObject vehicle) => vehicle.GetComponent<Drivable>()!.WheelCount;

    [Fact]
    public void A_wheel_on_a_solid_enters_once_stays_every_step_and_exits_when_it_lifts_off()
    {
        using var host = TestHost.Create();
        GameObject car = null!;
        EventLog carLog = null!, groundLog = null!;
        host.Scene(() =>
        {
            var root = new GameObject("Yard").transform;
            // One metre thick and centred at -0.5, so its top face lies at height 0, where the car
            // is placed.
            var ground = Pieces.Box("Ground", root, new Vector3(0, -0.5f, 0), new Vector3(60f, 1f, 60f), Pieces.Concrete, solid: true);
            ground.tag = "Ground";
            groundLog = ground.AddComponent<EventLog>();
            car = LevelPrefabs.Car("Car", root, Vector3.Zero, 0, 0, driving: true);
            carLog = car.AddComponent<EventLog>();
        });
        host.RunSeconds(2f);
        int wheels = WheelsOf(car);
        // Pins the number, because the checks below scale with it and could hold trivially for a
        // car without wheels.
        Assert.Equal(4, wheels);
        // One contact per wheel, heard by the vehicle and by the ground; resting lasts, it is not re-entered.
        Assert.Equal(wheels, carLog.Enters);
        Assert.All(carLog.Lines, l => Assert.EndsWith("enter Ground", l));
        Assert.Equal(wheels, groundLog.Enters);
        Assert.Equal(0, carLog.Exits);
        int steps = Twisto.Platform.Physics.System!.StepCount;
        // One stay per wheel and step is the ceiling, and five steps are allowed for settling: 4
        // wheels over 100 steps must give 380 to 400.
        Assert.InRange(carLog.Stays, wheels * (steps - 5), wheels * steps);

        // Moving the transform breaks the contact without any driving, and two frames must be
        // enough for the exits to arrive.
        car.transform.position = new Vector3(0, 4f, 0);
        host.Run(2);
        Assert.Equal(wheels, carLog.Exits);
        Assert.Equal(wheels, groundLog.Exits);
        host.RunSeconds(3f);
        // Landed again (a bounce may lift a wheel once more): every wheel stands, each contact has paired ends.
        Assert.True(carLog.Enters >= 2 * wheels, string.Join("\n", carLog.Lines) + $" at {car.transform.position}");
        // Enters minus exits is the number of wheels touching now, however often the car bounced:
        // 9 enters and 5 exits leave 4.
        Assert.Equal(wheels, carLog.Enters - carLog.Exits);
        // The ground hears every contact the vehicle hears.
        Assert.Equal(carLog.Enters, groundLog.Enters);
        Assert.Equal(carLog.Exits, groundLog.Exits);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_vehicle_kind_feels_the_ground_when_it_leaves_its_deck(string kind)
    {
        using var host = TestHost.Create();
        LevelRig rig = null!;
        GameObject vehicle = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            var root = new GameObject("Yard").transform;
            Pieces.Box("Ground", root, new Vector3(0, -0.5f, 0), new Vector3(80f, 1f, 80f), Pieces.Concrete, solid: true).tag = "Ground";
            // A transporter's deck: solid, but not the ground.
            Pieces.Box("Deck", root, new Vector3(0, 0.65f, 20f), new Vector3(4f, 1.3f, 14f), Pieces.Steel, solid: true);
            // The deck's top is at 0.65 + 1.3 / 2 = 1.3, so the vehicle starts standing on it and
            // clear of the ground.
            vehicle = Make(kind, root, new Vector3(0, 1.3f, 20f));
            vehicle.AddComponent<CarBack>().CarId = "Level9";
        });
        host.RunSeconds(2f);
        var refresh = rig.refresh.GetComponent<Button>()!;
        // The deck is solid but lacks the Ground tag, so standing on it must change nothing; an
        // open button here would mean that any solid counts.
        Assert.False(refresh.interactable, $"{kind} on its deck opened the buttons");
        Assert.DoesNotContain("Run9999", host.Log);

        // Off the deck, a little above the ground: it drops onto it.
        vehicle.transform.position = new Vector3(0, 0.3f, -5f);
        host.RunSeconds(1.5f);
        Assert.True(refresh.interactable, $"{kind} on the ground did not open the reset button");
        foreach (var b in rig.driveButtons) Assert.True(b.GetComponent<Button>()!.interactable);
        Assert.Contains("Run9999", host.Log);
        // The same landing must also set the camera distance and leave the door flag off, not just
        // open the buttons.
        Assert.Equal(7.97f, rig.chase.followDistance);
        Assert.False(rig.gm.LifterObj[0]!.GetComponent<Animator>()!.GetBool("DoorAnim"));
    }

    /// <summary>
    /// Taken from the catalog, so a newly shipped reverse level is tested without touching this
    /// list.
    /// </summary>
    public static TheoryData<int> ReverseLevels()
    {
        var d = new TheoryData<int>();
        foreach (var plan in LevelCatalog.All)
            if (plan.Kind == LevelKind.Reverse) d.Add(plan.Index);
        return d;
    }

    /// <summary>
    /// Single throws unless exactly one CarBack is enabled, so a vehicle waiting for its turn must
    /// keep its own disabled until the hand-over.
    /// </summary>
    private static CarBack Driven(GameManager gm, int level)
    {
        var backs = new List<CarBack>();
        gm.Levels[level]!.GetComponentsInChildren(backs);
        return backs.Single(b => b.enabled);
    }

    [Theory]
    [MemberData(nameof(ReverseLevels))]
    public void With_the_mouse_alone_the_first_vehicle_drives_off_its_transporter_and_the_ground_opens_every_pedal(int level)
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", 0);
        host.Start(SceneCatalog.Level);
        host.RunSeconds(0.5f);
        var gm = GameManager.inst!;
        var vehicle = Driven(gm, level);
        var drivable = vehicle.GetComponent<Drivable>()!;

        host.Click("StartButton");
        Button Pedal(string name) => MenuKit.ButtonOf(name);
        var gas = Pedal("Throttle");
        Assert.True(gas.interactable, "the gas pedal is what takes the vehicle off its transporter");
        foreach (var shut in new[] { "Brake", "SteerLeft", "SteerRight", "RefreshBtn" })
            Assert.False(Pedal(shut).interactable, $"level {level}: {shut} is open on the transporter");

        // The pointer has to be over the pedal before the button goes down, or the press lands
        // elsewhere. The press lasts until Let, so each Hold needs a Let before the next one.
        void Hold(string name)
        {
            host.Keys.MoveMouse(UiSystem.ScreenCenterOf(MenuKit.Find(name)));
            host.Keys.HoldMouse(MouseButton.Left, true);
        }
        void Let()
        {
            // The extra frame lets the release be seen before another pedal is pressed.
            host.Keys.HoldMouse(MouseButton.Left, false);
            host.Run(1);
        }

        // The objective read and the transporter's ramp or door down.
        host.RunSeconds(3f);
        Hold("Throttle");
        // The brake was shown to be shut on the transporter, so its opening marks the moment the
        // ground was felt. The limit is 60 * 15 = 900 frames.
        Assert.True(host.RunUntil(() => Pedal("Brake").interactable, 60 * 15), $"level {level}: the vehicle never felt the ground ({vehicle.transform.position}, {drivable.speed})");
        Let();
        Assert.True(Pedal("SteerLeft").interactable && Pedal("SteerRight").interactable && Pedal("RefreshBtn").interactable);
        Assert.True(drivable.speed > 0.5f, $"level {level}: gas did not drive it forward ({drivable.speed:F2} m/s)");

        // Brake to a stop, then on to reversing, steering left as it goes.
        Hold("Brake");
        var trace = new System.Text.StringBuilder();
        int fr = 0;
        // A state line is kept on every thirtieth check, numbered 1, 31, 61 and so on, and shown
        // only on failure. The message is built after the run has ended, so it holds the whole
        // trace. Asking for less than -0.5 keeps a slight rocking at standstill from passing as
        // reversing.
        Assert.True(host.RunUntil(() => { if (fr++ % 30 == 0) trace.Append($"\n{fr} {vehicle.transform.position} v={drivable.speed:F2} thr={drivable.Throttle:F2} g={drivable.gear} brakeInt={Pedal("Brake").interactable}"); return drivable.speed < -0.5f; }, 60 * 10), trace + $"level {level}: the brake pedal never reversed it ({vehicle.transform.position}, {drivable.speed})");
        Let();
        Hold("SteerLeft");
        host.RunSeconds(0.5f);
        Assert.True(drivable.steerAngle < -5f, $"level {level}: the left button did not steer ({drivable.steerAngle:F1})");
        Let();
        if (level is 8 or 11) Assert.Contains("Run9999", host.Log);
    }

    [Fact]
    public void The_autopilot_brings_both_vehicles_of_the_small_truck_level_to_the_ground_and_wins()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        // Set before Start, so that the request is in place when the level comes up.
        LevelAutoplay.Requested = true;
        PlayerPrefs.SetInt("LevelNum", 8);
        PlayerPrefs.SetInt("CurrnetTruck", 2);
        host.Start(SceneCatalog.Level);
        host.Run(1);
        var brake = MenuKit.ButtonOf("Brake");
        // Each vehicle waits shut on the transporter and is opened by the ground: two openings.
        int openings = 0;
        // Remembering the last state counts only changes from shut to open, so a pedal that stays
        // open for many frames counts once.
        bool was = brake.interactable;
        Assert.True(host.RunUntil(() =>
        {
            if (brake.interactable && !was) openings++;
            was = brake.interactable;
            return LevelAutoplay.Completed != null || GameManager.inst!.IsGameComplete;
        }, 60 * 120));
        Assert.Equal(2, openings);
        Assert.Contains("Run9999", host.Log);
        // The game can be complete before the autopilot has reported, so it gets more time.
        // Completed is null until then, and only true passes the last check.
        Assert.True(host.RunUntil(() => LevelAutoplay.Completed != null, 60 * 30));
        Assert.True(LevelAutoplay.Completed);
    }
}
