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

    /// <summary>A vehicle: body, box collider, controller (or bike controller) and four "Wheel" colliders.</summary>
    public static GameObject Vehicle(string name, Vector3 at, bool bike = false, bool driving = true)
    {
        var v = new GameObject(name);
        v.transform.position = at;
        v.AddComponent<Rigidbody>();
        v.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        if (bike) v.AddComponent<BikeController>().enabled = driving;
        else v.AddComponent<VehicleController>().enabled = driving;
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, v.transform) { tag = "Wheel" };
            w.AddComponent<BoxCollider>();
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

    /// <summary>A trigger volume with a tag.</summary>
    public static GameObject Volume(string tag, string? name = null)
    {
        var go = new GameObject(name ?? tag) { tag = tag };
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    /// <summary>A bay: a trigger volume with its wheel counter.</summary>
    public static (GameObject bay, T counter) Bay<T>() where T : BayWheelCounter, new()
    {
        var bay = Volume("Untagged", "Bay");
        return (bay, bay.AddComponent<T>());
    }

    /// <summary>A door object found by name, with an animator.</summary>
    public static Animator Door(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Animator>();
    }
}
