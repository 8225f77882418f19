using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The player's choice of view: the chase camera, a top-down parking view that frames the driven
/// vehicle and its target together, or a free orbit around the vehicle dragged with the mouse. The
/// extra views draw over the chase camera, follow smoothly, zoom with the wheel and never look from
/// inside something solid.
/// </summary>
public sealed class ViewCycler : MonoBehaviour
{
    public enum View { Chase, TopDown, Orbit }

    public View Current { get; private set; }
    public Transform? Chase;
    private GameObject? topDown;
    private GameObject? orbit;
    private Camera? topDownCamera;
    private float orbitYaw, orbitPitch = 25f;
    private bool placed;

    /// <summary>
    /// The share of the screen's height, from the top, between which nothing of the HUD sits: below the
    /// top badges and above the pedals. The parking view keeps the vehicle and its target in it.
    /// </summary>
    public const float ClearTop = 140f / 720f, ClearBottom = 540f / 720f;
    public const float ClearSide = 0.06f;

    public void Build(Transform parent)
    {
        topDown = new GameObject("TopDownCam", parent);
        topDownCamera = topDown.AddComponent<Camera>();
        topDownCamera.depth = 3;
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
        placed = false;
    }

    protected override void LateUpdate()
    {
        if (Current == View.Chase) return;
        var driven = Drivable.Driven;
        if (driven == null) return;
        float dt = Time.unscaledDeltaTime;
        float zoom = CameraZoom.Update(dt);
        var trailer = driven.Towed;
        var p = driven.transform.position;
        if (Current == View.TopDown && topDown != null)
        {
            var target = LevelTarget.Current(p);
            var wanted = Frame(p, trailer?.transform.position, target, topDownCamera?.fieldOfView ?? 60f, Aspect());
            wanted.Y = p.Y + (wanted.Y - p.Y) * zoom;
            // A roof or a bridge over the vehicle: look from under it rather than at its top.
            wanted = CameraClearance.Clear(p + new Vector3(0, 1.5f, 0), wanted, driven.Body, trailer?.Body);
            Move(topDown.transform, wanted, dt);
            return;
        }
        if (orbit == null) return;
        if (Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right))
        {
            var d = Input.mouseDelta;
            orbitYaw += d.X * 0.3f;
            orbitPitch = Math.Clamp(orbitPitch + d.Y * 0.3f, -5f, 75f);
        }
        orbitYaw += 10f * dt;
        var rot = MathUtil.Euler(orbitPitch, orbitYaw, 0);
        var look = p + new Vector3(0, 1f, 0);
        if (trailer != null) look = (p + trailer.transform.position) * 0.5f + new Vector3(0, 1.2f, 0);
        float distance = (trailer != null ? 20f : 12f) * zoom;
        var at = CameraClearance.Clear(look, look - Vector3.Transform(Vector3.UnitZ, rot) * distance, driven.Body, trailer?.Body, underRoofs: false);
        orbit.transform.position = at;
        orbit.transform.LookAt(look);
    }

    private void Move(Transform t, Vector3 wanted, float dt)
    {
        if (!placed || Vector3.Distance(t.position, wanted) > 80f)
        {
            t.position = wanted;
            placed = true;
            return;
        }
        t.position = Vector3.Lerp(t.position, wanted, 1f - MathF.Exp(-4f * dt));
    }

    private static float Aspect() => Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;

    /// <summary>
    /// Where a camera looking straight down (screen up is +z) stands so that the vehicle, its trailer and
    /// the target all fall inside the part of the screen the HUD leaves clear, with a margin.
    /// </summary>
    public static Vector3 Frame(Vector3 vehicle, Vector3? trailer, Vector3? target, float fieldOfView, float aspect)
    {
        float minX = vehicle.X, maxX = vehicle.X, minZ = vehicle.Z, maxZ = vehicle.Z;
        void Take(Vector3 q)
        {
            minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
            minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
        }
        if (trailer is { } tr) Take(tr);
        // A target far across the map is not framed; the arrow points to it instead.
        if (target is { } tg && Vector3.Distance(Flat(tg), Flat(vehicle)) < 90f) Take(tg);
        // A margin that grows with the spread, so a far bay does not sit on the band's very edge.
        float margin = 5f + 0.08f * MathF.Max(maxX - minX, maxZ - minZ);
        float halfW = (maxX - minX) / 2f + margin, halfH = (maxZ - minZ) / 2f + margin;
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float clearH = ClearBottom - ClearTop, clearW = 1f - 2f * ClearSide;
        float height = MathF.Max(halfH / (tanV * clearH), halfW / (tanV * aspect * clearW));
        height = Math.Clamp(height, 20f, 140f);
        // The clear band's middle sits above the screen's: the camera stands that much further south.
        float bandMiddle = (ClearTop + ClearBottom) / 2f;
        float viewHeight = 2f * height * tanV;
        var centre = new Vector3((minX + maxX) / 2f, vehicle.Y, (minZ + maxZ) / 2f);
        return centre + new Vector3(0, height, -(0.5f - bandMiddle) * viewHeight);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
