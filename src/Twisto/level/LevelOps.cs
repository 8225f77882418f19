using System.Numerics;
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Small steps the level's components share: camera locks, doors, freezing, the confetti, the reset move, the ends of the result sequences.</summary>
internal static class LevelOps
{
    public static ChaseCamera? Chase(GameManager gm) => gm.Rcc_CAm != null ? gm.Rcc_CAm.GetComponent<ChaseCamera>() : null;

    public static void Locks(GameManager gm, bool on)
    {
        var chase = Chase(gm);
        if (chase == null) return;
        chase.lockX = on;
        chase.lockY = on;
    }

    public static void Camera(GameManager gm, float distance, float height)
    {
        var chase = Chase(gm);
        if (chase == null) return;
        chase.followDistance = distance;
        chase.followHeight = height;
    }

    /// <summary>Points the chase camera at the vehicle controller of an object (none when it has none).</summary>
    public static void Target(GameManager gm, GameObject? vehicle)
    {
        var chase = Chase(gm);
        if (chase == null) return;
        chase.target = vehicle != null ? vehicle.GetComponent<VehicleController>() : null;
    }

    public static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    /// <summary>Sets a bool parameter on the animator of the active scene object with this name.</summary>
    public static void Door(string objectName, bool open)
    {
        var go = GameObject.Find(objectName);
        var anim = go != null ? go.GetComponent<Animator>() : null;
        if (anim != null) anim.SetBool("DoorAnim", open);
    }

    public static void Door(GameObject? go, string parameter, bool open)
    {
        var anim = go != null ? go.GetComponent<Animator>() : null;
        if (anim != null) anim.SetBool(parameter, open);
    }

    public static void Constraints(GameObject? vehicle, RigidbodyConstraints c)
    {
        var rb = vehicle != null ? vehicle.GetComponent<Rigidbody>() : null;
        if (rb != null) rb.constraints = c;
    }

    public static void Driving(GameObject? vehicle, bool on)
    {
        var vc = vehicle != null ? vehicle.GetComponent<VehicleController>() : null;
        if (vc != null) vc.enabled = on;
    }

    public static void Riding(GameObject? bike, bool on)
    {
        var bc = bike != null ? bike.GetComponent<BikeController>() : null;
        if (bc != null) bc.enabled = on;
    }

    public static void BoxCollider(GameObject? go, bool on)
    {
        var box = go != null ? go.GetComponent<BoxCollider>() : null;
        if (box != null) box.enabled = on;
    }

    public static void Fill(GameManager gm, float amount)
    {
        var img = gm.Fill_Image != null ? gm.Fill_Image.GetComponent<Image>() : null;
        if (img != null) img.fillAmount = amount;
    }

    public static void BikeCamTarget(GameManager gm, GameObject? bike)
    {
        var cam = gm.BikeCam != null ? gm.BikeCam.GetComponent<BikeCamera>() : null;
        if (cam != null) cam.target = bike != null ? bike.transform : null;
    }

    public static void Confetti(GameManager gm)
    {
        if (gm.ContifiPart == null) return;
        var ps = gm.ContifiPart.GetComponent<ParticleSystem>();
        if (ps != null) ps.Play();
        var au = gm.ContifiPart.GetComponent<AudioSource>();
        if (au != null) au.Play();
    }

    public static void Interactable(GameObject? go, bool on)
    {
        var b = go != null ? go.GetComponent<Button>() : null;
        if (b != null) b.interactable = on;
    }

    /// <summary>
    /// The reset move: optionally level the vehicle to its yaw, then back it off along its forward
    /// direction. It sets the transform directly, so it works on a frozen body too.
    /// </summary>
    public static void MoveBack(Transform t, float distance, bool level)
    {
        if (level) t.rotation = MathUtil.Euler(0f, t.eulerAngles.Y, 0f);
        t.localPosition -= distance * t.forward;
    }

    /// <summary>The end of a completion sequence: the complete panel and the scoring come up, the outcome is latched, the sound goes.</summary>
    public static void Completed(GameManager gm, bool markComp)
    {
        Show(gm.Level_Complete, true);
        Show(gm.ScoreManger, true);
        AdCalls.EndOfLevelStep();
        if (markComp) gm.IsGameComp = true;
        gm.IsGameComplete = true;
        AudioListener.volume = 0f;
    }

    /// <summary>The end of a failure sequence: the countdown stops, the failure panel and the scoring come up, the outcome is latched.</summary>
    public static void Failed(GameManager gm, bool scoringFirst = false)
    {
        if (Timer.inst != null) Timer.inst.LevelFailed = true;
        if (scoringFirst) Show(gm.ScoreManger, true);
        Show(gm.LevelFailed, true);
        if (!scoringFirst) Show(gm.ScoreManger, true);
        gm.IsGameComplete = true;
        AdCalls.EndOfLevelStep();
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
