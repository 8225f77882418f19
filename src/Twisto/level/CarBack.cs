/*
 * Drives a reverse-parking level from trigger contacts. Touching "Ground" enables the buttons that
 * Start disabled and sets up the camera for the vehicle's CarId. Standing on a "CarPoint" uses up
 * that point and runs the CarId's parking branch, but only while GameManager.IsCarBAckParking is
 * set, which the bay's wheel counter does at four wheels. The branch freezes the vehicle, then
 * starts the completion or turns to _OtherCar, with later stages run as delayed steps through
 * After. Steps that need GameManager.inst fetch it afresh and do nothing without it.
 */
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// A reverse-parking vehicle: enables the driving buttons when it reaches the ground, and when it
/// stands in a parked bay's point it ends the level or hands driving to the next vehicle.
/// </summary>
public sealed class CarBack : MonoBehaviour
{
    /// <summary>
    /// Selects the branch in both switches by exact match; an unlisted id still gets the common
    /// steps around them but no stage of its own.
    /// </summary>
    public string CarId = "";
    public GameObject? _OtherCar;
    public GameObject? rotateArrows;
    public GameObject? RoateArrows1;

    // A point this vehicle destroyed stays until the end of the frame; later physics steps of the
    // same frame must not park on it again.
    private GameObject? removed;

    // The stage steps, made once so starting one in play allocates nothing.
    private readonly Action waitForEnableArrowsStep, changeCamAngleStep, waitForCloseFillImageStep, changeCamAngleBikeStep,
        changeCamAnglCarStep, completePannelStep, waitForCompStep, waitForFailedPanelStep;

    public CarBack()
    {
        waitForEnableArrowsStep = WaitForEnableArrows;
        changeCamAngleStep = ChangeCamAngle;
        waitForCloseFillImageStep = WaitForCloseFillImage;
        changeCamAngleBikeStep = ChangeCamAngleBike;
        changeCamAnglCarStep = ChangeCamAnglCar;
        completePannelStep = CompletePannel;
        waitForCompStep = waitForComp;
        waitForFailedPanelStep = WaitForFailedPanel;
    }

    protected override void Start()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Interactable(gm.RefreshBtn, false);
        for (int i = 0; i < 3; i++) LevelOps.Interactable(GameManager.At(gm.CarBackSrites, i), false);
    }

    protected override void Update()
    {
        var gm = GameManager.inst;
        if (gm == null || !gm.IsReset) return;
        LevelOps.MoveBack(transform, 5f, level: true);
        // IsReset is a one-time request shared through GameManager; left set, it would move the
        // vehicle back again on every frame.
        gm.IsReset = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        var go = other.gameObject;
        if (go.CompareTag("Sea")) BeginWaitForFailedPanel();
        if (!go.CompareTag("Ground")) return;

        for (int i = 0; i < 3; i++) LevelOps.Interactable(GameManager.At(gm.CarBackSrites, i), true);
        LevelOps.Interactable(gm.RefreshBtn, true);
        switch (CarId)
        {
            case "Level6":
                LevelOps.Camera(gm, 7.97f, 1.41f);
                LevelOps.Locks(gm, true);
                break;
            case "Level6(2)":
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case "Level9":
                Debug.Log("Run9999");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case "Level9(2)":
                Debug.Log("Run9999");
                LevelOps.Locks(gm, true);
                break;
            case "Level11":
                Debug.Log("Run9999");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                LevelOps.Locks(gm, true);
                break;
            case "Level18":
                LevelOps.Locks(gm, true);
                break;
        }
        LevelOps.Door(GameManager.At(gm.LifterObj, 0), "DoorAnim", false);
        // ChangeCamAngle turns the locks on one second after landing for every CarId; the cases
        // above that call Locks(gm, true) only have it sooner.
        After(1f, changeCamAngleStep);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        var point = other.gameObject;
        // Stay fires on repeated physics steps, so parking is still noticed when the wheels settle
        // into the bay after the point is first touched. ReferenceEquals compares identity only,
        // so it recognises a point already passed to Destroy.
        if (!point.CompareTag("CarPoint") || !gm.IsCarBAckParking || ReferenceEquals(point, removed)) return;
        // The point is used up even for a CarId that has no case below.
        removed = point;
        Destroy(point);

        switch (CarId)
        {
            case "Level1":
                FrezePos(gm);
                BeginCompletePannel();
                break;
            case "Level3":
                Debug.Log("Testtttttttttttt");
                FrezePos(gm);
                BeginCompletePannel();
                break;
            case "Level6":
                Debug.Log("Run 6");
                LevelOps.Show(rotateArrows, true);
                LevelOps.Show(RoateArrows1, false);
                FrezePos(gm);
                Place(gm.RotatingCam, LevelOps.V(293.0386f, 4.860872f, 499.9138f), LevelOps.V(13.096f, 0f, 0f));
                HandOver(gm);
                LevelOps.Camera(gm, 11f, 1.77f);
                LevelOps.Locks(gm, false);
                break;
            case "Level6(2)":
                Place(gm.RotatingCam, LevelOps.V(-293.1f, 1.1f, 366.5f), LevelOps.V(9.146f, -359.108f, 0f));
                LevelOps.Driving(gameObject, true);
                FrezePos(gm);
                BeginCompletePannel();
                break;
            case "Level9":
                LevelOps.Show(RoateArrows1, false);
                // The arrows appear half a second after WaitForCloseFillImage, which HandOver
                // schedules for three seconds.
                After(3.5f, waitForEnableArrowsStep);
                gm.IsTruck = true;
                FrezePos(gm);
                HandOver(gm);
                LevelOps.Locks(gm, false);
                break;
            case "Level9(2)":
                FrezePos(gm);
                BeginCompletePannel();
                break;
            case "Level11":
                Debug.Log("Run this");
                FrezePos(gm);
                LevelOps.Constraints(_OtherCar, RigidbodyConstraints.None);
                LevelOps.Target(gm, _OtherCar);
                break;
            case "Level18":
                Debug.Log("Run this");
                FrezePos(gm);
                // The next vehicle is a bike, so the hand-over goes through ChangeCamAngleBike,
                // with riding and bike controls, and not through HandOver.
                After(3f, changeCamAngleBikeStep);
                After(3.5f, waitForEnableArrowsStep);
                LevelOps.Show(RoateArrows1, false);
                break;
            // The way back from bike to car: this vehicle is ridden, so Riding is switched off in
            // place of Driving, and the car's canvas panel returns only in ChangeCamAnglCar three
            // seconds later.
            case "BikeLevel18":
                LevelOps.Constraints(gameObject, RigidbodyConstraints.FreezeAll);
                LevelOps.Riding(gameObject, false);
                LevelOps.Show(RoateArrows1, false);
                LevelOps.Show(gm.RotatingCam, true);
                LevelOps.Show(gm.Fill_Image, true);
                LevelOps.Show(gm.BikeControls, false);
                BeginChangeCamAnglCar();
                LevelOps.Show(gm.BikeCam, false);
                LevelOps.Show(rotateArrows, true);
                break;
        }
    }

    private static void Place(GameObject? cam, System.Numerics.Vector3 position, System.Numerics.Vector3 euler)
    {
        if (cam == null) return;
        // Position is in world space but the angles are relative to the camera's parent, so a
        // rotated parent would change the final view.
        cam.transform.position = position;
        cam.transform.localEulerAngles = euler;
    }

    /// <summary>
    /// Holds the vehicle where it parked while the rotating camera and the fill overlay cover the
    /// wait; the overlay stays up until a delayed step such as WaitForCloseFillImage or
    /// CompletePannel hides it.
    /// </summary>
    private void FrezePos(GameManager gm)
    {
        LevelOps.Constraints(gameObject, RigidbodyConstraints.FreezeAll);
        LevelOps.Show(gm.RotatingCam, true);
        LevelOps.Show(gm.Fill_Image, true);
    }

    /// <summary>
    /// At 0 s the other car may drive, is unfrozen and becomes the camera target; at 3 s
    /// WaitForCloseFillImage uncovers the view and enables that car's own CarBack.
    /// </summary>
    private void HandOver(GameManager gm)
    {
        LevelOps.Driving(_OtherCar, true);
        After(3f, waitForCloseFillImageStep);
        LevelOps.Constraints(_OtherCar, RigidbodyConstraints.None);
        LevelOps.Target(gm, _OtherCar);
    }

    private void EnableOther()
    {
        var next = _OtherCar != null ? _OtherCar.GetComponent<CarBack>() : null;
        if (next != null) next.enabled = true;
    }

    private void WaitForEnableArrows() => LevelOps.Show(rotateArrows, true);

    private void ChangeCamAngle()
    {
        var gm = GameManager.inst;
        if (gm != null) LevelOps.Locks(gm, true);
    }

    private void WaitForCloseFillImage()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Show(gm.Fill_Image, false);
        LevelOps.Show(gm.RotatingCam, false);
        // Clears the latch so that this vehicle's parking does not count for the next one's point;
        // a wheel counter still at four or more sets it again in its Update.
        gm.IsCarBAckParking = false;
        EnableOther();
        // This component stops as the next one starts, because whichever of them reads IsReset
        // first in Update also clears it for the other.
        enabled = false;
    }

    private void ChangeCamAngleBike()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Riding(_OtherCar, true);
        LevelOps.Show(gm.BikeControls, true);
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
        LevelOps.Show(gm.BikeCam, true);
        LevelOps.BikeCamTarget(gm, _OtherCar);
        LevelOps.Show(gm.Fill_Image, false);
        LevelOps.Fill(gm, 0f);
        LevelOps.Show(gm.RotatingCam, false);
        enabled = false;
        EnableOther();
    }

    // The other car drives at once; the camera follows it three seconds later.
    private void BeginChangeCamAnglCar()
    {
        // Driving is granted only if After accepted the step, so the car is not released without
        // the camera change to follow.
        if (After(3f, changeCamAnglCarStep)) LevelOps.Driving(_OtherCar, true);
    }

    private void ChangeCamAnglCar()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Constraints(_OtherCar, RigidbodyConstraints.None);
        LevelOps.Target(gm, _OtherCar);
        LevelOps.Show(gm.RotatingCam, false);
        LevelOps.Fill(gm, 0f);
        LevelOps.Show(gm.Fill_Image, false);
        LevelOps.Show(gm.Rcc_CanvusPanel, true);
    }

    // A level already won (or lost) is not completed again.
    private void BeginCompletePannel()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsGameComplete) return;
        // Parking at 0 s gives confetti at 3 s and the call to LevelOps.Completed at 6 s, by way
        // of CompletePannel and waitForComp.
        After(3f, completePannelStep);
    }

    private void CompletePannel()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Confetti(gm);
        LevelOps.Show(gm.Fill_Image, false);
        // From here both Begin methods that end a level refuse to start, so a sea contact during
        // the last three seconds begins no failure.
        gm.IsGameComplete = true;
        After(3f, waitForCompStep);
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
    }

    private void waitForComp()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Completed(gm, markComp: false);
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
