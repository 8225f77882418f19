/*
 * Builds a driving test track, runs it, and can time its physics. DriveScene.Build places the
 * vehicles and props, then hands the drivable ones, both cameras, the lifter, the bay and the
 * status text to a DriveTrack. From then on DriveTrack reads the keys each frame, keeps one
 * vehicle enabled through Select and refreshes the readout. PhysicsBenchmark works from outside
 * the scene: it steps the host with a fixed driving input and prints timing figures.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes;

/// <summary>
/// The test track: every vehicle kind, a trailer rig, a ramp up onto a trailer bed, a lifter and a
/// parking bay, to feel the vehicles. Tab (or 1-6) switches vehicle, L raises and lowers the lifter,
/// R puts an overturned vehicle back on its wheels.
/// </summary>
public static class DriveScene
{
    public const string Name = "Drive";

    public static void Build()
    {
        RenderSettings.fogStart = 220f;
        RenderSettings.fogEnd = 600f;

        TrackProps.Ground("Ground", Vector3.Zero, new Vector2(320, 320), 0x6B8E4E);
        var deco = new GameObject("Markings");
        // The dashes below are as thick as this apron (0.01) and sit 0.01 higher, so they lie on
        // its surface. At equal heights the faces would coincide and flicker.
        Parts.Box(deco.transform, "Apron", new Vector3(0, 0.005f, 10), new Vector3(90, 0.01f, 70), Parts.Mat(0x4A4D52)).GetComponent<MeshRenderer>()!.isStatic = true;
        for (int i = 0; i < 8; i++)
            Parts.Box(deco.transform, "Dash", new Vector3(-30, 0.015f, -15 + i * 7), new Vector3(0.25f, 0.01f, 3), Parts.Mat(0xF5F5F5)).GetComponent<MeshRenderer>()!.isStatic = true;

        // The rig the player starts in: truck and trailer.
        var truck = VehiclePrefabs.Truck(0, "Truck", new Vector3(-20, 0, -10), 0, enabled: true);
        // The truck has to exist first: the trailer's position comes from its transform, and its
        // rigidbody is passed in as the one to tow it.
        var trailer = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>(), box: true);

        // A parked transporter: a flatbed behind a second truck, with a ramp up to its bed.
        var carrier = VehiclePrefabs.Truck(3, "CarrierTruck", new Vector3(12, 0, 22), 0);
        var flatbed = VehiclePrefabs.Trailer("Flatbed", VehiclePrefabs.TrailerPositionBehind(carrier.transform), 0, 0x546E7A, carrier.GetComponent<Rigidbody>());
        // The offsets add up along z: the ramp is placed 5.5 + 6 = 11.5 behind the flatbed's
        // position, so it follows if the carrier is moved, as long as the carrier keeps its
        // heading of 0.
        var rear = flatbed.transform.position + new Vector3(0, 0, -5.5f);
        TrackProps.Ramp("Ramp", rear + new Vector3(0, 0, -6f), 0, 2.4f, 6f, 1.6f, 0x9E9E9E);

        var car = VehiclePrefabs.Car("Car", new Vector3(12, 0, -8), 0, 0xD32F2F);
        var quad = VehiclePrefabs.QuadBike("QuadBike", new Vector3(4, 0, -8), 0, 0xFB8C00);
        var bike = VehiclePrefabs.Motorbike("Motorbike", new Vector3(0, 0, -8), 0, 0x212121);
        var van = VehiclePrefabs.SmallTruck("SmallTruck", new Vector3(-6, 0, -8), 0, 0x00897B);

        var lifter = TrackProps.Lifter("Lifter", new Vector3(30, 0, 5), 0, new Vector2(3.2f, 6.5f), 3.5f);
        var bay = TrackProps.ParkingBay("Bay", new Vector3(-2, 0, 20), 180, new Vector2(3.2f, 6f));

        var camGo = new GameObject("Rcc_CAm");
        camGo.transform.position = new Vector3(-20, 5, -25);
        camGo.AddComponent<Camera>().fieldOfView = 60f;
        var chase = camGo.AddComponent<ChaseCamera>();
        chase.followDistance = 9f;
        chase.followHeight = 2.5f;
        var bikeCam = camGo.AddComponent<BikeCamera>();
        bikeCam.target = bike.transform;
        // Both camera scripts share one object and would both steer it, so the bike one starts
        // disabled; Select then keeps exactly one of them enabled.
        bikeCam.enabled = false;

        var hud = Hud();
        var track = new GameObject("DriveTrack").AddComponent<DriveTrack>();
        // The order sets the number keys: 1 truck, 2 car, 3 quad, 4 bike, 5 van, 6 carrier. The
        // truck must stay first, since Start selects index 0 and it is the one built enabled.
        track.vehicles.AddRange(new Drivable[] { truck, car, quad, bike, van, carrier });
        track.chase = chase;
        track.bikeCamera = bikeCam;
        track.lifter = lifter;
        track.bay = bay;
        track.status = hud;
        _ = trailer;
    }

    private static Text Hud()
    {
        var canvas = Ui.Canvas("Hud");
        var status = Ui.Text("Status", canvas.transform, "", 24f, TextAnchor.UpperLeft).At(0, 0, 20, 16, 900, 120);
        Ui.Text("Help", canvas.transform, "Arrows/WASD drive  Space handbrake  Tab/1-6 vehicle  L lifter  R recover  drag/Q/E look", 20f, TextAnchor.UpperLeft)
            .At(0, 0, 20, 130, 1000, 30);
        Pedal(canvas.transform, "Left", "<", DriveButton.Left, 0f, 20f);
        Pedal(canvas.transform, "Right", ">", DriveButton.Right, 0f, 150f);
        Pedal(canvas.transform, "Brake", "B", DriveButton.Brake, 1f, -150f);
        Pedal(canvas.transform, "Throttle", "GO", DriveButton.Throttle, 1f, -20f);
        return status;
    }

    /// <summary>
    /// ax picks the screen edge, 0 for left and 1 for right, and x is the offset from it. With
    /// buttons 110 wide, offsets of 20 and 150 leave a gap of 20, mirrored by -20 and -150 on the
    /// right. No click handler is given, because the DrivingButton added here carries the input.
    /// </summary>
    private static void Pedal(Transform parent, string name, string label, DriveButton which, float ax, float x)
    {
        var b = Ui.Button(name, parent, label, null, new Color(1, 1, 1, 0.25f), 34f).At(ax, 1f, x, -20f, 110, 110);
        b.gameObject.AddComponent<DrivingButton>().button = which;
    }
}

/// <summary>Runs the test track: one vehicle driven at a time, the cameras following it, the lifter and the bay readout.</summary>
public sealed class DriveTrack : MonoBehaviour
{
    public readonly List<Drivable> vehicles = new();
    public ChaseCamera? chase;
    public BikeCamera? bikeCamera;
    public Animator? lifter;
    public WheelCountTrigger? bay;
    public Text? status;
    private int current;
    /// <summary>
    /// Starting values that no real reading can have, so the first ShowStatus call writes the text.
    /// </summary>
    private int shownCurrent = -1, shownBay = -1, shownSpeed = int.MinValue;

    /// <summary>
    /// Null while the list is empty, which ShowStatus shows as speed 0.
    /// </summary>
    public Drivable? Current => current < vehicles.Count ? vehicles[current] : null;

    protected override void Awake()
    {
        VehicleHooks.RecoveryRequested = static () => Input.GetKey(Key.R);
    }

    /// <summary>
    /// Selection waits for Start because Build fills the vehicle list and cameras only after it has
    /// added this component.
    /// </summary>
    protected override void Start() => Select(0);

    /// <summary>Hands the wheel to vehicle i: only it is enabled; the matching camera follows it.</summary>
    public void Select(int i)
    {
        if (vehicles.Count == 0) return;
        // The second modulo handles negative numbers, as C# keeps the sign of the remainder. With
        // six vehicles, 6 gives 0, and -1 gives (-1 + 6) % 6 = 5. Tab on the last vehicle relies
        // on this to return to the first.
        current = ((i % vehicles.Count) + vehicles.Count) % vehicles.Count;
        for (int k = 0; k < vehicles.Count; k++) vehicles[k].enabled = k == current;
        var v = vehicles[current];
        bool isBike = v is BikeController;
        if (chase is not null)
        {
            chase.enabled = !isBike;
            // The cast gives null for anything that is not a VehicleController, so the chase
            // camera then has no target.
            chase.target = v as VehicleController;
        }
        if (bikeCamera is not null)
        {
            bikeCamera.enabled = isBike;
            bikeCamera.target = v.transform;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Tab)) Select(current + 1);
        // Stops at nine because the digit keys 1 to 9 follow Alpha1 in sequence; a longer list is
        // still reachable with Tab.
        for (int i = 0; i < vehicles.Count && i < 9; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) Select(i);
        if (lifter is not null && Input.GetKeyDown(Key.L)) lifter.SetBool("Lift", !lifter.GetBool("Lift"));
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (status is null) return;
        var v = Current;
        // Metres per second to km/h, rounded: a speed of 10 shows as 36. Comparing the rounded
        // number below means tiny speed changes do not rewrite the text.
        int kmh = v is null ? 0 : (int)MathF.Round(v.speed * 3.6f);
        int wheels = bay?.Count ?? 0;
        // Texts change only when what they say changes.
        if (current == shownCurrent && wheels == shownBay && kmh == shownSpeed) return;
        shownCurrent = current;
        shownBay = wheels;
        shownSpeed = kmh;
        status.text = $"{v?.name}  {kmh} km/h\nwheels in the bay: {wheels}";
    }
}

/// <summary>
/// Measures the cost of a physics step on the test track, with every vehicle awake and the rig
/// driving a circle: <c>--scene drive --headless --stats --frames N</c>.
/// </summary>
public static class PhysicsBenchmark
{
    public static int Run(HostCore host, int frames, TextWriter output)
    {
        // int.MaxValue stands for no frame limit. It is replaced before the lists below are
        // created with this capacity.
        if (frames == int.MaxValue) frames = 3000;
        DrivingInput.Override = static () => (0.6f, 0f, 0.45f, false);
        // These 120 frames run with the override already set but outside the measurement, so
        // start-up cost and the first movements do not enter the figures.
        host.Run(120);
        var steps = new List<double>(frames);
        var frameTimes = new List<double>(frames);
        var watch = new System.Diagnostics.Stopwatch();
        int seen = Platform.Physics.StepCount;
        for (int i = 0; i < frames && !Engine.Current.QuitRequested; i++)
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            frameTimes.Add(watch.Elapsed.TotalMilliseconds);
            // A frame need not run a physics step, and reading the time then would count the
            // previous step again. If several steps ran in one frame, just the last one's time is
            // recorded.
            if (Platform.Physics.StepCount != seen)
            {
                seen = Platform.Physics.StepCount;
                steps.Add(Platform.Physics.LastStepMilliseconds);
            }
        }
        DrivingInput.Override = null;
        // Pct indexes straight into its list and the maximum is read from the end, so both need
        // ascending order.
        steps.Sort();
        frameTimes.Sort();
        output.WriteLine($"physics steps: {steps.Count}, bodies awake: {Platform.Physics.AwakeBodies}");
        output.WriteLine($"physics step ms: mean {Mean(steps):F3}  median {Pct(steps, 0.5):F3}  p99 {Pct(steps, 0.99):F3}  max {steps[^1]:F3}");
        output.WriteLine($"frame ms (headless, no drawing): mean {Mean(frameTimes):F3}  p99 {Pct(frameTimes, 0.99):F3}");
        return 0;
    }

    private static double Mean(List<double> v)
    {
        double s = 0;
        foreach (var x in v) s += x;
        return v.Count == 0 ? 0 : s / v.Count;
    }

    /// <summary>
    /// Takes the sample at position p * count, rounded down and capped at the last index. With 50
    /// samples, 0.99 gives 49.5, so index 49; with five, 0.5 gives index 2, the middle one.
    /// </summary>
    private static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
