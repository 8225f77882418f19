/*
 * Runs a parking level's outcome through trigger callbacks and delayed steps, with
 * GameManager.inst as the shared state. Standing in a ParkTrelarPoint while isParkingWithTarelar
 * is set freezes the truck, then CompletePannel follows after five seconds and the completion
 * screen three seconds after that. Touching a Sea trigger leads to the failure step after three
 * seconds instead. Each step looks the manager up again and does nothing when it is gone.
 */
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>The trailer-parking truck: wins when it stands in the bay's point once the trailer bay has latched.</summary>
public sealed class TarelarPark : MonoBehaviour
{
    public string Id = "";
    public bool IsTouchWithTraler;

    /// <summary>
    /// The last parking point used up. Comparing against it stops a repeated stay callback for the
    /// same point from starting the win again.
    /// </summary>
    private GameObject? removed;

    // The delayed steps, made once so starting one in play allocates nothing.
    private readonly Action lockAfterStartStep, completePannelStep, waitForCompStep, waitForFailedPanelStep;

    public TarelarPark()
    {
        lockAfterStartStep = LockAfterStart;
        completePannelStep = CompletePannel;
        waitForCompStep = waitForComp;
        waitForFailedPanelStep = WaitForFailedPanel;
    }

    protected override void Start()
    {
        After(3f, lockAfterStartStep);
        var gm = GameManager.inst;
        if (gm != null) gm.IsTruck = true;
    }

    protected override void Update()
    {
        var gm = GameManager.inst;
        if (gm == null || !gm.IsReset) return;
        LevelOps.MoveBack(transform, 5f, level: true);
        // The reset request is a shared flag, so clearing it makes one request move the truck back
        // once instead of on every frame.
        gm.IsReset = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Sea")) BeginWaitForFailedPanel();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        var point = other.gameObject;
        if (!point.CompareTag("ParkTrelarPoint") || !gm.isParkingWithTarelar || ReferenceEquals(point, removed)) return;

        LevelOps.Constraints(gameObject, RigidbodyConstraints.FreezeAll);
        LevelOps.Show(gm.RotatingCam, true);
        LevelOps.Show(gm.Fill_Image, true);
        BeginCompletePannel();
        removed = point;
        Destroy(point);
        var cam = gm.RotatingCam;
        // The win sequence is already under way here, so a missing camera only skips the placement
        // below. Ids other than the two listed leave the camera where it stands.
        if (cam == null) return;
        if (Id == "Level5")
        {
            cam.transform.position = LevelOps.V(378.1815f, 15.60214f, 232.4047f);
            cam.transform.localEulerAngles = LevelOps.V(25.728f, 242.63f, 0f);
        }
        else if (Id == "Level8")
        {
            cam.transform.position = LevelOps.V(-47.79f, 6.61f, 217.8f);
            cam.transform.localEulerAngles = LevelOps.V(1.047f, 0f, 0f);
        }
    }

    private void LockAfterStart()
    {
        var gm = GameManager.inst;
        if (gm != null) LevelOps.Locks(gm, true);
    }

    // A level already won (or lost) is not completed again; the time runs at full speed from the parking on.
    private void BeginCompletePannel()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsGameComplete) return;
        if (After(5f, completePannelStep)) Time.timeScale = 1f;
    }

    private void CompletePannel()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Confetti(gm);
        LevelOps.Show(gm.Fill_Image, false);
        // Set when the five seconds are over, not at the moment of parking. From here on
        // BeginWaitForFailedPanel starts nothing and the level's Timer returns before failing the
        // level.
        gm.IsGameComplete = true;
        BeginWaitForComp();
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
    }

    private void BeginWaitForComp()
    {
        if (After(3f, waitForCompStep)) Debug.Log("Run Once");
    }

    private void waitForComp()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Completed(gm, markComp: true);
    }

    private void BeginWaitForFailedPanel()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsGameComplete) return;
        After(3f, waitForFailedPanelStep);
    }

    private void WaitForFailedPanel()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Failed(gm);
    }
}
