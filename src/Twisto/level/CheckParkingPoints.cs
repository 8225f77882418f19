/*
 * Moves a transporter level along from the trigger volumes a vehicle touches. OnTriggerStay reads
 * the volume's tag and runs the matching branch: getting on or off the transporter, the loading
 * spot, the final point or the "PARk1" ending. At the final point Id and VehicleName each have a
 * switch, and both are run. Delayed stages go through After; those that finish a hand-over uncover
 * the view and enable the checkpoint of _otherVehicle. GameManager carries the shared state:
 * IsOnTarler picks the reset move, IsparkingCompletely opens the final point, and IsGameComplete
 * blocks a second ending.
 */
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// A loadable vehicle's checkpoint: reacts to the transporter, loading-spot, final-point and sea volumes
/// it touches, and at its final point hands driving to the next vehicle or completes the level.
/// </summary>
public sealed class CheckParkingPoints : MonoBehaviour
{
    /// <summary>
    /// Used only at the final point: 0 and 3 pass the drive on after five seconds, 1 completes the
    /// level, and other values leave the outcome to VehicleName.
    /// </summary>
    public int Id;
    /// <summary>
    /// Matched exactly in Park and in ParkingPoint; a name listed in only one of them, such as
    /// "CarLevel7", gets just the common steps in the other.
    /// </summary>
    public string VehicleName = "";
    public GameObject? _otherVehicle;
    public GameObject?[] Colider = Array.Empty<GameObject?>();
    public GameObject? ArrowsSpin;
    public GameObject? ArrowSpin1;
    /// <summary>
    /// Makes Update fill the cooldown image; BeginWaitForCamTurn sets it and Start clears it.
    /// </summary>
    public bool coolingDown;
    public bool IsTouchWithTralerBox;

    // A volume this checkpoint destroyed stays until the end of the frame; further physics steps of
    // the same frame must not act on it again.
    private GameObject? removed;

    // The stage steps, made once so starting one in play allocates nothing.
    private readonly Action waitForParkingStep, waitForCamTurnStep, showCompleteStep, waitForEnableCamStep,
        trunoffCamStep, trunoffCamBikeStep, waitForfailedStep;

    public CheckParkingPoints()
    {
        waitForParkingStep = WaitForParking;
        waitForCamTurnStep = WaitForCamTurn;
        showCompleteStep = ShowComplete;
        waitForEnableCamStep = WaitForEnableCam;
        trunoffCamStep = TrunoffCam;
        trunoffCamBikeStep = TrunoffCamBike;
        waitForfailedStep = waitForfailed;
    }

    protected override void Start()
    {
        var gm = GameManager.inst;
        if (gm != null)
        {
            LevelOps.Locks(gm, true);
            LevelOps.Show(gm.Rcc_CanvusPanel, true);
            LevelOps.Fill(gm, 0f);
            if (VehicleName == "Bike")
            {
                LevelOps.Show(gm.BikeCam, true);
                LevelOps.Show(gm.BikeControls, true);
            }
        }
        coolingDown = false;
        IsTouchWithTralerBox = false;
    }

    protected override void Update()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        // Each frame adds deltaTime / waitTime: with a waitTime of 5 and frames of 0.02 s that is
        // 0.004, so the image goes from 0 to 1 in 250 frames, or 5 s. This needs a waitTime above
        // zero.
        if (coolingDown && gm.cooldown != null)
            gm.cooldown.fillAmount += 1f / gm.waitTime * Time.deltaTime;
        if (gm.IsReset)
        {
            // The volumes in OnTriggerStay keep IsOnTarler up to date, so a reset uses the move
            // that suits where the vehicle last was.
            if (gm.IsOnTarler)
            {
                Debug.Log("Is On Trelar");
                LevelOps.MoveBack(transform, 10f, level: false);
            }
            else
            {
                LevelOps.MoveBack(transform, 5f, level: true);
            }
            // Cleared after either move, so one request moves the vehicle once.
            gm.IsReset = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Sea")) BeginWaitForfailed();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        var point = other.gameObject;
        if (ReferenceEquals(point, removed)) return;
        var rb = GetComponent<Rigidbody>();
        // Read once into a local, so at most one of the branches below runs per call, even if a
        // branch changes the point.
        string tag = point.tag;

        // Higher drag slows the vehicle, and speculative continuous detection catches contacts
        // that discrete steps could miss, while it is on the transporter. The "SwtichIn" branch
        // undoes all four settings, so a change to one branch needs its opposite in the other.
        if (tag == "EnterVehicle")
        {
            if (rb != null)
            {
                rb.drag = 0.5f;
                rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            }
            var chase = LevelOps.Chase(gm);
            if (chase != null) chase.lockX = false;
            gm.IsOnTarler = true;
        }
        if (tag == "SwtichIn")
        {
            if (rb != null)
            {
                rb.drag = 0.01f;
                rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
            }
            var chase = LevelOps.Chase(gm);
            if (chase != null) chase.lockX = true;
            gm.IsOnTarler = false;
        }
        if (tag == "PARk1")
        {
            LevelOps.Driving(gameObject, false);
            FreezeAll();
            LevelOps.Show(gm.BoxColider, false);
            LevelOps.Show(gm.RotatingCam, true);
            LevelOps.Target(gm, gm.RccTruck_Controller);
            LevelOps.Camera(gm, 30f, 4f);
            // The volume is deactivated, not destroyed, so it is not noted in removed; being
            // inactive is what keeps it from being touched again.
            point.SetActive(false);
            LevelOps.Door("LIfterObj", false);
            LevelOps.Show(gm.Fill_Image, true);
            BeginWaitForCamTurn();
        }
        if (tag == "Park") Park(gm, point);
        if (tag == "ParkingPoint") ParkingPoint(gm, point);
    }

    private void Park(GameManager gm, GameObject point)
    {
        Remove(point);
        gm.IsOnTarler = true;
        if (VehicleName == "Bike") LevelOps.Door("Lift2", true);
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
        // The point has been passed to Destroy but exists until the frame ends, so its collider
        // can still be switched off for the steps that remain.
        LevelOps.BoxCollider(point, false);
        switch (VehicleName)
        {
            case "Car":
                FreezeAll();
                LevelOps.Door("LIfterObj", true);
                // WaitForParking releases the constraints and shows the panel again after seven
                // seconds; a case that freezes the vehicle here must also start this step, or it
                // stays held.
                After(7f, waitForParkingStep);
                Remove(point);
                break;
            case "QuadBike":
            case "QuadBikeWithBike":
                FreezeAll();
                LevelOps.Door("Lift2", true);
                After(7f, waitForParkingStep);
                break;
            case "CarWithAiro":
                LevelOps.Door("PlaneDoor", true);
                FreezeAll();
                After(7f, waitForParkingStep);
                break;
            case "Level13":
                FreezeAll();
                LevelOps.Door("TruckDoorLifter", true);
                After(7f, waitForParkingStep);
                break;
            case "Bike":
                Remove(point);
                LevelOps.Door("PlaneDoor", true);
                break;
        }
    }

    private void ParkingPoint(GameManager gm, GameObject point)
    {
        // Touching the point is not enough: ParkingInComp must have counted at least four wheels
        // in the bay. Until then the call ends here, and a later physics step tries again.
        if (!gm.IsparkingCompletely) return;

        // This switch does not end the method; the VehicleName switch follows for the same
        // contact. A vehicle with Id 0 and an unlisted name gets only the five-second hand-over.
        switch (Id)
        {
            case 0:
                Debug.Log("Run5");
                ActivateCam_Coliders(gm);
                BeginWaitForEnableCam(point);
                break;
            case 3:
                // The vehicle's own collider goes at once here; for Id 0 that waits until
                // WaitForEnableCam, five seconds later.
                LevelOps.BoxCollider(gameObject, false);
                Debug.Log("Run5");
                ActivateCam_Coliders(gm);
                BeginWaitForEnableCam(point);
                break;
            case 1:
                if (!gm.IsGameComplete)
                {
                    Remove(point);
                    Debug.Log("Run6");
                    ActivateCam_Coliders(gm);
                    // Must run before IsGameComplete is set below, since WaitForCompleteLevel
                    // starts nothing once that flag is true.
                    WaitForCompleteLevel();
                    gm.IsGameComplete = true;
                }
                break;
        }

        switch (VehicleName)
        {
            // At 0 s the next vehicle gets the drive while this one is frozen and loses it; at 2 s
            // TrunoffCam uncovers the view and the next vehicle's checkpoint takes over.
            case "QuadBike":
                LevelOps.Show(ArrowSpin1, false);
                LevelOps.Show(ArrowsSpin, true);
                // Without the count test, a vehicle with no children would fail on GetChild(0).
                if (transform.childCount > 0) LevelOps.BoxCollider(transform.GetChild(0).gameObject, false);
                FreezeAll();
                Debug.Log("Run this0");
                HandOver();
                LevelOps.Driving(gameObject, false);
                After(2f, trunoffCamStep);
                Cam(gm);
                Remove(point);
                ActivateColider();
                break;
            case "Bike":
                Debug.Log("Run this0");
                HandOver();
                LevelOps.Riding(gameObject, false);
                FreezeAll();
                LevelOps.Show(gm.BikeCam, false);
                LevelOps.Show(gm.BikeControls, false);
                // TrunoffCam clears the latch again two seconds later; in between, a wheel counter
                // still at four or more would set it anew.
                gm.IsparkingCompletely = false;
                After(2f, trunoffCamStep);
                // Cam would hide the canvas panel and call Driving on the bike; Cam1 shows the
                // panel and leaves the bike to the Riding call above.
                Cam1(gm);
                ActivateColider();
                Remove(point);
                break;
            case "CarLevel7":
                Debug.Log("Run this1");
                Cam(gm);
                LevelOps.Door("Lift2", false);
                WaitForCompleteLevel();
                Remove(point);
                break;
            case "Level10Car":
                LevelOps.Show(ArrowSpin1, false);
                LevelOps.Show(ArrowsSpin, true);
                Debug.Log("Run 2");
                Cam(gm);
                HandOver();
                After(2f, trunoffCamStep);
                Remove(point);
                LevelOps.BoxCollider(gameObject, false);
                ActivateColider();
                LevelOps.Constraints(_otherVehicle, RigidbodyConstraints.None);
                break;
            // The point stays in place, so later physics steps come back to this case; the test in
            // WaitForCompleteLevel lets only the first start the completion.
            case "QuadBike2":
                Debug.Log("Run 3");
                Cam(gm);
                LevelOps.Door("Lift2", false);
                WaitForCompleteLevel();
                break;
            case "BikeLevel":
                Remove(point);
                LevelOps.Show(ArrowsSpin, true);
                LevelOps.Riding(gameObject, false);
                FreezeAll();
                Cam2(gm);
                HandOver();
                // The closing step for bikes is needed here because it hides BikeCam and shows
                // Rcc_CAm, which TrunoffCam leaves alone.
                After(2f, trunoffCamBikeStep);
                ActivateColider();
                break;
            case "Level13":
                HandOver();
                LevelOps.Driving(gameObject, false);
                FreezeAll();
                ActivateColider();
                break;
            case "Level13(2)":
                LevelOps.Door("TruckDoorLifter", false);
                Cam(gm);
                WaitForCompleteLevel();
                break;
            case "QuadBikeWithBike":
            case "CarWithAiro":
                BikeHandOver(gm, point);
                break;
        }
    }

    /// <summary>
    /// Hands over from a driven vehicle to a bike, so the next one gets Riding, the bike camera and
    /// the bike controls in place of Driving.
    /// </summary>
    private void BikeHandOver(GameManager gm, GameObject point)
    {
        Remove(point);
        LevelOps.BoxCollider(gameObject, false);
        LevelOps.Show(ArrowsSpin, true);
        FreezeAll();
        Debug.Log("Run this0");
        LevelOps.Riding(_otherVehicle, true);
        LevelOps.Show(gm.BikeCam, true);
        LevelOps.BikeCamTarget(gm, _otherVehicle);
        LevelOps.Show(gm.BikeControls, true);
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
        LevelOps.Driving(gameObject, false);
        After(2f, trunoffCamStep);
        Cam(gm);
        ActivateColider();
    }

    /// <summary>
    /// Noting the point is what makes OnTriggerStay skip it for the rest of the frame, so a branch
    /// that destroys a point should do it through here. Only the latest point is remembered.
    /// </summary>
    private void Remove(GameObject point)
    {
        removed = point;
        Destroy(point);
    }

    private void FreezeAll() => LevelOps.Constraints(gameObject, RigidbodyConstraints.FreezeAll);

    private void HandOver() => LevelOps.Driving(_otherVehicle, true);

    private void ActivateColider() => LevelOps.Show(GameManager.At(Colider, 0), true);

    /// <summary>
    /// If the next vehicle is missing or has no CheckParkingPoints, nothing is enabled and the
    /// hand-over ends with the drive alone.
    /// </summary>
    private void EnableOtherCheckpoint()
    {
        var next = _otherVehicle != null ? _otherVehicle.GetComponent<CheckParkingPoints>() : null;
        if (next != null) next.enabled = true;
    }

    private void ActivateCam_Coliders(GameManager gm)
    {
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
        LevelOps.Driving(gameObject, false);
        FreezeAll();
        LevelOps.Show(GameManager.At(gm.ColidersInTruck, 1), true);
        LevelOps.Show(gm.RotatingCam, true);
        LevelOps.Show(gm.Fill_Image, true);
        LevelOps.Locks(gm, true);
    }

    /// <summary>
    /// Covers the view and stops this vehicle, but does not freeze it; callers that need it held
    /// call FreezeAll themselves.
    /// </summary>
    private void Cam(GameManager gm)
    {
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
        LevelOps.Show(gm.Fill_Image, true);
        LevelOps.Show(gm.RotatingCam, true);
        LevelOps.Driving(gameObject, false);
        LevelOps.Locks(gm, true);
    }

    private static void Cam1(GameManager gm)
    {
        LevelOps.Show(gm.Rcc_CanvusPanel, true);
        LevelOps.Show(gm.Fill_Image, true);
        LevelOps.Show(gm.RotatingCam, true);
        LevelOps.Locks(gm, true);
    }

    private static void Cam2(GameManager gm)
    {
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
        LevelOps.Show(gm.Fill_Image, true);
        LevelOps.Show(gm.RotatingCam, true);
        LevelOps.Show(gm.BikeControls, false);
    }

    private void WaitForParking()
    {
        // Released before the GameManager test, so the vehicle is freed even if the manager has
        // gone during the wait.
        LevelOps.Constraints(gameObject, RigidbodyConstraints.None);
        var gm = GameManager.inst;
        if (gm != null) LevelOps.Show(gm.Rcc_CanvusPanel, true);
    }

    // A level already won (or lost) is not completed again.
    private void BeginWaitForCamTurn()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsGameComplete) return;
        // From contact at 0 s the cooldown image fills, at 5 s WaitForCamTurn shows the confetti,
        // and at 8 s ShowComplete reports the completion. The filling starts only if After
        // accepted the step.
        if (After(5f, waitForCamTurnStep)) coolingDown = true;
    }

    private void WaitForCamTurn()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Confetti(gm);
        LevelOps.Show(gm.Fill_Image, false);
        gm.IsGameComplete = true;
        waitForComp2();
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
    }

    // What is left of it after the completion is a wait that does nothing more, so it runs at once.
    private void WaitForCompleteLevel()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        // The first call sets the flag below and later ones skip this block, so confetti and
        // ShowComplete start once even when Id and VehicleName both ask for completion.
        if (!gm.IsGameComplete)
        {
            LevelOps.Confetti(gm);
            LevelOps.Show(gm.Fill_Image, false);
            waitForComp();
            LevelOps.Show(gm.Rcc_CanvusPanel, false);
            gm.IsGameComplete = true;
        }
    }

    private void waitForComp() => After(3f, showCompleteStep);

    private void waitForComp2()
    {
        if (After(3f, showCompleteStep)) Debug.Log("Run Once");
    }

    private static void ShowComplete()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Completed(gm, markComp: true);
    }

    // The point goes at once; the next vehicle gets the drive five seconds later.
    private void BeginWaitForEnableCam(GameObject point)
    {
        // The point is removed only if the wait has started; otherwise it stays, and the next
        // physics step can try again.
        if (After(5f, waitForEnableCamStep)) Remove(point);
    }

    private void WaitForEnableCam()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Show(gm.RotatingCam, false);
        LevelOps.Show(gm.Fill_Image, false);
        // The drive goes to the first entry of gm.Vehicles, while the checkpoint enabled at the
        // end belongs to _otherVehicle, so this hand-over depends on both being set.
        LevelOps.Driving(GameManager.At(gm.Vehicles, 0), true);
        LevelOps.Show(ArrowsSpin, true);
        gm.IsparkingCompletely = false;
        LevelOps.BoxCollider(gameObject, false);
        // Disabled before the next checkpoint is enabled, so that only one of the two answers
        // IsReset in Update.
        enabled = false;
        LevelOps.Locks(gm, true);
        EnableOtherCheckpoint();
    }

    /// <summary>
    /// Closes a two-second hand-over. Clearing IsparkingCompletely stops this vehicle's parking
    /// from counting for the next one, and the fill returns to 0 for a later countdown.
    /// </summary>
    private void TrunoffCam()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Show(gm.RotatingCam, false);
        LevelOps.Show(gm.Fill_Image, false);
        LevelOps.Fill(gm, 0f);
        LevelOps.Show(gm.Rcc_CanvusPanel, true);
        gm.IsparkingCompletely = false;
        LevelOps.Locks(gm, true);
        enabled = false;
        EnableOtherCheckpoint();
    }

    private void TrunoffCamBike()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Show(gm.RotatingCam, false);
        LevelOps.Fill(gm, 0f);
        LevelOps.Show(gm.BikeCam, false);
        LevelOps.Show(gm.Rcc_CAm, true);
        LevelOps.Show(gm.Fill_Image, false);
        gm.IsparkingCompletely = false;
        EnableOtherCheckpoint();
    }

    private void BeginWaitForfailed()
    {
        var gm = GameManager.inst;
        // Once the level is decided a sea contact starts no failure; before that, LevelOps.Failed
        // is called three seconds after the contact.
        if (gm == null || gm.IsGameComplete) return;
        After(3f, waitForfailedStep);
    }

    private void waitForfailed()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Failed(gm, scoringFirst: true);
    }
}
