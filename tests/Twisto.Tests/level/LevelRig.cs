using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Timer = Twisto.Level.Timer;

namespace Twisto.Tests.Level;

/// <summary>
/// A small level scene: the hub with its panels, chase and bike cameras, confetti, scoring object and
/// countdown, plus builders for vehicles, bays and tagged volumes.
/// </summary>
public sealed class LevelRig
{
    public GameManager gm = null!;
    public ChaseCamera chase = null!;
    public Timer timer = null!;
    public GameObject panel = null!, complete = null!, failed = null!, scoring = null!, fill = null!, rotatingCam = null!;
    public GameObject bikeCam = null!, bikeControls = null!, confetti = null!, refresh = null!;
    public GameObject[] driveButtons = null!;
    public Image cooldown = null!;

    /// <summary>Builds the hub; call inside a fixture scene builder.</summary>
    public static LevelRig Build(float timeLimit = 300f, bool withScoring = true)
    {
        var r = new LevelRig();
        spots = 0;
        var hub = new GameObject("GameManager");
        r.gm = hub.AddComponent<GameManager>();
        GameObject Ui(string name, bool active)
        {
            var go = new GameObject(name);
            go.SetActive(active);
            return go;
        }
        r.panel = Ui("Rcc_CanvusPanel", true);
        r.complete = Ui("Level_Complete", false);
        r.failed = Ui("LevelFailed", false);
        r.scoring = Ui("ScoreManger", false);
        if (withScoring) r.scoring.AddComponent<ScoreManger>();
        r.fill = Ui("Fill_Image", false);
        r.fill.AddComponent<Image>();
        r.rotatingCam = Ui("RotatingCam", false);
        r.bikeCam = Ui("BikeCam", false);
        r.bikeCam.AddComponent<BikeCamera>();
        r.bikeControls = Ui("BikeControls", false);
        r.confetti = Ui("ContifiPart", true);
        r.confetti.AddComponent<ParticleSystem>();
        r.confetti.AddComponent<AudioSource>();
        r.refresh = Ui("RefreshBtn", true);
        r.refresh.AddComponent<Button>();
        r.driveButtons = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            r.driveButtons[i] = Ui("Drive" + i, true);
            r.driveButtons[i].AddComponent<Button>();
        }
        var cd = Ui("cooldown", true);
        r.cooldown = cd.AddComponent<Image>();
        r.cooldown.fillAmount = 0f;
        var cam = new GameObject("Rcc_CAm");
        r.chase = cam.AddComponent<ChaseCamera>();
        var lifter0 = new GameObject("Lifter0");
        lifter0.AddComponent<Animator>().SetBool("DoorAnim", true);

        var clock = new GameObject("Timer");
        r.timer = clock.AddComponent<Timer>();
        r.timer.timeRemaining = timeLimit;

        var g = r.gm;
        g.Rcc_CanvusPanel = r.panel;
        g.Level_Complete = r.complete;
        g.LevelFailed = r.failed;
        g.ScoreManger = r.scoring;
        g.Fill_Image = r.fill;
        g.RotatingCam = r.rotatingCam;
        g.BikeCam = r.bikeCam;
        g.BikeControls = r.bikeControls;
        g.ContifiPart = r.confetti;
        g.RefreshBtn = r.refresh;
        g.CarBackSrites = r.driveButtons;
        g.cooldown = r.cooldown;
        g.Rcc_CAm = cam;
        g.LifterObj = new GameObject?[] { lifter0 };
        // A level number with no setup row, so fixtures keep what they build.
        PlayerPrefs.SetInt("LevelNum", 25);
        return r;
    }

    /// <summary>
    /// A vehicle: a body that hovers where it is put (no gravity), a box collider, a controller (or bike
    /// controller) and four "Wheel" colliders at its corners.
    /// </summary>
    public static GameObject Vehicle(string name, Vector3 at, bool bike = false, bool driving = true)
    {
        var v = new GameObject(name);
        v.transform.position = at;
        v.AddComponent<Rigidbody>().useGravity = false;
        v.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 2f);
        if (bike) v.AddComponent<BikeController>().enabled = driving;
        else v.AddComponent<VehicleController>().enabled = driving;
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, v.transform) { tag = "Wheel" };
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, -0.5f, i < 2 ? 1.4f : -1.4f);
            w.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.6f, 0.6f);
        }
        return v;
    }

    public static IEnumerable<Collider> Wheels(GameObject vehicle)
    {
        for (int i = 0; i < vehicle.transform.childCount; i++)
        {
            var c = vehicle.transform.GetChild(i).gameObject;
            if (c.CompareTag("Wheel")) yield return c.GetComponent<Collider>()!;
        }
    }

    // Volumes stand far apart, so a vehicle put in one touches no other.
    private static int spots;

    private static Vector3 NextSpot() => new(200f * ++spots, 0f, 0f);

    /// <summary>A trigger volume with a tag, at its own place unless given one.</summary>
    public static GameObject Volume(string tag, string? name = null, Vector3? at = null, Vector3? size = null)
    {
        var go = new GameObject(name ?? tag) { tag = tag };
        go.transform.position = at ?? NextSpot();
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size ?? new Vector3(3f, 3f, 3f);
        return go;
    }

    /// <summary>A bay: a trigger volume that holds a whole vehicle, with its wheel counter.</summary>
    public static (GameObject bay, T counter) Bay<T>(Vector3? at = null) where T : BayWheelCounter, new()
    {
        var bay = Volume("Untagged", "Bay", at, new Vector3(3f, 3f, 5f));
        return (bay, bay.AddComponent<T>());
    }

    /// <summary>A final point inside a bay: it takes the vehicle's body but none of its wheels.</summary>
    public static GameObject PointIn(GameObject bay, string tag, string? name = null) =>
        Volume(tag, name, bay.transform.position, new Vector3(1f, 3f, 1f));

    /// <summary>Sets a vehicle's pose into a volume.</summary>
    public static void Put(GameObject vehicle, GameObject volume) => vehicle.transform.position = volume.transform.position;

    /// <summary>A door object found by name, with an animator.</summary>
    public static Animator Door(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Animator>();
    }
}
