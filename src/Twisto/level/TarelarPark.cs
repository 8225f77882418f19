using System.Collections;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>The trailer-parking truck: wins when it stands in the bay's point once the trailer bay has latched.</summary>
public sealed class TarelarPark : MonoBehaviour
{
    public string Id = "";
    public bool IsTouchWithTraler;

    private GameObject? removed;

    private static readonly WaitForSeconds Wait3 = new(3f);
    private static readonly WaitForSeconds Wait5 = new(5f);

    protected override void Start()
    {
        StartCoroutine(LockAfterStart());
        var gm = GameManager.inst;
        if (gm != null) gm.IsTruck = true;
    }

    protected override void Update()
    {
        var gm = GameManager.inst;
        if (gm == null || !gm.IsReset) return;
        LevelOps.MoveBack(transform, 5f, level: true);
        gm.IsReset = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Sea")) StartCoroutine(WaitForFailedPanel());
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
        StartCoroutine(CompletePannel());
        removed = point;
        Destroy(point);
        var cam = gm.RotatingCam;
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

    private IEnumerator LockAfterStart()
    {
        yield return Wait3;
        var gm = GameManager.inst;
        if (gm != null) LevelOps.Locks(gm, true);
    }

    private IEnumerator CompletePannel()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsGameComplete) yield break;
        Time.timeScale = 1f;
        yield return Wait5;
        LevelOps.Confetti(gm);
        LevelOps.Show(gm.Fill_Image, false);
        gm.IsGameComplete = true;
        StartCoroutine(waitForComp());
        LevelOps.Show(gm.Rcc_CanvusPanel, false);
    }

    private IEnumerator waitForComp()
    {
        Debug.Log("Run Once");
        yield return Wait3;
        var gm = GameManager.inst;
        if (gm == null) yield break;
        LevelOps.Completed(gm, markComp: true);
    }

    private IEnumerator WaitForFailedPanel()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsGameComplete) yield break;
        yield return Wait3;
        LevelOps.Failed(gm);
    }
}
