using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The player's choice of view: the chase camera, a top-down parking view over the driven vehicle,
/// or a free orbit around it dragged with the mouse. The extra views draw over the chase camera.
/// </summary>
public sealed class ViewCycler : MonoBehaviour
{
    public enum View { Chase, TopDown, Orbit }

    public View Current { get; private set; }
    public Transform? Chase;
    private GameObject? topDown;
    private GameObject? orbit;
    private float orbitYaw, orbitPitch = 25f;
    private readonly List<VehicleController> found = new();
    private Transform? followed;
    private int searchCountdown;

    public void Build(Transform parent)
    {
        topDown = new GameObject("TopDownCam", parent);
        topDown.AddComponent<Camera>().depth = 3;
        topDown.transform.localRotation = MathUtil.Euler(90, 0, 0);
        topDown.SetActive(false);
        orbit = new GameObject("OrbitCam", parent);
        orbit.AddComponent<Camera>().depth = 3;
        orbit.SetActive(false);
        Chase = parent.Find("Rcc_CAm");
    }

    public void Next()
    {
        Current = Current switch { View.Chase => View.TopDown, View.TopDown => View.Orbit, _ => View.Chase };
        topDown?.SetActive(Current == View.TopDown);
        orbit?.SetActive(Current == View.Orbit);
        searchCountdown = 0;
    }

    protected internal override void LateUpdate()
    {
        if (Current == View.Chase) return;
        if (--searchCountdown <= 0 || followed == null || !followed.gameObject.activeInHierarchy)
        {
            followed = FindDriven();
            searchCountdown = 30;
        }
        if (followed == null) return;
        var p = followed.position;
        if (Current == View.TopDown && topDown != null)
        {
            topDown.transform.position = p + new Vector3(0, 22f, 0);
            return;
        }
        if (orbit == null) return;
        if (Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right))
        {
            var d = Input.mouseDelta;
            orbitYaw += d.X * 0.3f;
            orbitPitch = Math.Clamp(orbitPitch + d.Y * 0.3f, -5f, 75f);
        }
        orbitYaw += 10f * Time.unscaledDeltaTime;
        var rot = MathUtil.Euler(orbitPitch, orbitYaw, 0);
        orbit.transform.rotation = rot;
        orbit.transform.position = p + new Vector3(0, 1f, 0) - Vector3.Transform(Vector3.UnitZ, rot) * 12f;
    }

    /// <summary>The vehicle being driven: the last enabled controller on an active object.</summary>
    private Transform? FindDriven()
    {
        found.Clear();
        foreach (var v in Engine.FindAll<VehicleController>()) found.Add(v);
        Transform? best = null;
        foreach (var v in found) if (v.isActiveAndEnabled) best = v.transform;
        if (best != null) return best;
        foreach (var b in Engine.FindAll<BikeController>()) if (b.isActiveAndEnabled) return b.transform;
        return null;
    }
}
