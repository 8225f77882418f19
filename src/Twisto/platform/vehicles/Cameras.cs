using System.Numerics;

namespace Twisto.Platform;

/// <summary>Keeps a follow camera out of walls and above the ground.</summary>
internal static class CameraClearance
{
    private const float Margin = 0.35f;

    /// <summary>Pulls the wanted camera point in towards the look point when something solid stands between them.</summary>
    public static Vector3 Clear(Vector3 look, Vector3 wanted, Rigidbody? ignoreA, Rigidbody? ignoreB)
    {
        var dir = wanted - look;
        float dist = dir.Length();
        if (dist > 1e-3f)
        {
            dir /= dist;
            if (CastIgnoring(look, dir, dist + Margin, ignoreA, ignoreB, out float hitAt))
                wanted = look + dir * MathF.Max(0.5f, hitAt - Margin);
        }
        // Never under the ground: look down from above the camera point. A surface higher than the
        // look point is a roof over the target (a box trailer, a bridge), not ground: the camera
        // stays under it rather than climbing on top, where the roof would hide the vehicle.
        var above = wanted + new Vector3(0, 3f, 0);
        if (CastIgnoring(above, -Vector3.UnitY, 3f + Margin, ignoreA, ignoreB, out float down))
        {
            float top = above.Y - down;
            float floor = top + Margin;
            if (wanted.Y < floor && top <= look.Y) wanted.Y = floor;
        }
        return wanted;
    }

    private static bool CastIgnoring(Vector3 from, Vector3 dir, float max, Rigidbody? a, Rigidbody? b, out float distance)
    {
        distance = 0f;
        var start = from;
        float travelled = 0f;
        // The second body to ignore (a trailer) is skipped by casting again from just past it.
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(start, dir, out var hit, max - travelled, a)) return false;
            var rb = hit.rigidbody;
            if (b is not null && ReferenceEquals(rb, b))
            {
                float step = hit.distance + 0.05f;
                travelled += step;
                start += dir * step;
                if (travelled >= max) return false;
                continue;
            }
            distance = travelled + hit.distance;
            return true;
        }
        return false;
    }
}

/// <summary>
/// The chase camera behind a vehicle. It follows its target while the target's object is active,
/// otherwise the vehicle or motorbike controller enabled most recently that is still enabled.
/// With an axis locked it swings behind the vehicle on that axis by itself (X: pitch, Y: yaw);
/// unlocked, the player turns it about that axis (mouse drag, right stick, Q/E and Z/X) and it stays.
/// </summary>
public class ChaseCamera : Behaviour
{
    private Drivable? following;
    private Rigidbody? trailerBody;
    private bool placed;
    private float yaw, pitch;
    private float userYaw, userPitch = 12f;
    private Vector3 lookAt;

    public float followDistance { get; set; } = 8f;
    public float followHeight { get; set; } = 2f;
    public bool lockX { get; set; } = true;
    public bool lockY { get; set; } = true;
    public VehicleController? target { get; set; }
    /// <summary>How quickly it catches up, per second.</summary>
    public float smoothing { get; set; } = 5f;
    /// <summary>Degrees per pixel of mouse drag.</summary>
    public float dragSpeed { get; set; } = 0.3f;

    /// <summary>What it follows now.</summary>
    public Drivable? Following => following;

    /// <summary>The vehicle to follow now: the target while its object is active, else the latest enabled driver.</summary>
    public Drivable? Resolve()
    {
        var t = target;
        if (t is not null && !t.destroyed && t.gameObject.activeInHierarchy) return t;
        return Drivable.MostRecentlyEnabled<Drivable>();
    }

    protected internal override void LateUpdate()
    {
        var d = Resolve();
        if (d is null) return;
        if (!ReferenceEquals(d, following))
        {
            following = d;
            trailerBody = FindTrailer(d.Body);
        }
        float dt = Time.deltaTime;
        var vt = d.transform;
        var f = vt.forward;
        float vehicleYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float vehiclePitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        TakePlayerInput(dt);

        float wantYaw = lockY ? vehicleYaw : userYaw;
        float wantPitch = lockX ? vehiclePitch * 0.5f : userPitch;
        if (!placed)
        {
            yaw = wantYaw;
            pitch = wantPitch;
            userYaw = wantYaw;
        }
        float k = 1f - MathF.Exp(-smoothing * dt);
        yaw += MathUtil.WrapAngle(wantYaw - yaw) * k;
        pitch += (wantPitch - pitch) * k;
        // Keep the player's angle where the lock left it, so unlocking does not jump.
        if (lockY) userYaw = yaw;
        if (lockX) userPitch = pitch;

        var look = vt.position + new Vector3(0, 1.2f, 0);
        var rot = MathUtil.Euler(pitch, yaw, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        var wanted = look + back * (followDistance * Prefs.Current.Controls.ChaseDistance) + new Vector3(0, followHeight, 0);
        wanted = CameraClearance.Clear(look, wanted, d.Body, trailerBody);

        var t = transform;
        if (!placed || Vector3.Distance(t.position, wanted) > 60f)
        {
            t.position = wanted;
            lookAt = look;
            placed = true;
        }
        else
        {
            t.position = Vector3.Lerp(t.position, wanted, 1f - MathF.Exp(-smoothing * 2f * dt));
            lookAt = Vector3.Lerp(lookAt, look, 1f - MathF.Exp(-smoothing * 3f * dt));
        }
        t.LookAt(lookAt);
    }

    private void TakePlayerInput(float dt)
    {
        float dy = 0f, dp = 0f;
        if (Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right))
        {
            var m = Input.mouseDelta;
            dy += m.X * dragSpeed;
            dp += m.Y * dragSpeed;
        }
        dy += Input.GetAxis(GamepadAxis.RightX) * 120f * dt;
        dp += Input.GetAxis(GamepadAxis.RightY) * 80f * dt;
        if (Input.GetKey(Key.Q)) dy -= 90f * dt;
        if (Input.GetKey(Key.E)) dy += 90f * dt;
        if (Input.GetKey(Key.Z)) dp -= 60f * dt;
        if (Input.GetKey(Key.X)) dp += 60f * dt;
        // The player's orbit speed and inversion.
        var pc = Prefs.Current.Controls;
        dy *= pc.OrbitSpeed * (pc.InvertCameraX ? -1f : 1f);
        dp *= pc.OrbitSpeed * (pc.InvertCameraY ? -1f : 1f);
        if (!lockY) userYaw = MathUtil.WrapAngle(userYaw + dy);
        if (!lockX) userPitch = Math.Clamp(userPitch + dp, -10f, 70f);
    }

    /// <summary>A trailer hitched to the followed vehicle, which the camera looks past.</summary>
    private static Rigidbody? FindTrailer(Rigidbody? tow)
    {
        if (tow is null) return null;
        foreach (var j in Engine.FindAll<ConfigurableJoint>())
            if (ReferenceEquals(j.connectedBody, tow)) return j.GetComponent<Rigidbody>();
        return null;
    }
}

/// <summary>The follow camera of the motorbike: behind and above its target, smooth, never in a wall.</summary>
public class BikeCamera : Behaviour
{
    private bool placed;
    private float yaw;
    private Vector3 lookAt;

    public Transform? target { get; set; }
    public Vector3 offset { get; set; } = new(0, 2.2f, -5.5f);
    public float smoothing { get; set; } = 5f;

    protected internal override void LateUpdate()
    {
        var tt = target;
        if (tt is null || tt.destroyed) return;
        float dt = Time.deltaTime;
        var f = tt.forward;
        float wantYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        if (!placed) yaw = wantYaw;
        yaw += MathUtil.WrapAngle(wantYaw - yaw) * (1f - MathF.Exp(-smoothing * dt));
        var look = tt.position + new Vector3(0, 1.1f, 0);
        var wanted = tt.position + Vector3.Transform(offset, MathUtil.Euler(0, yaw, 0));
        wanted = CameraClearance.Clear(look, wanted, tt.gameObject.GetComponentInParent<Rigidbody>(), null);
        var t = transform;
        if (!placed || Vector3.Distance(t.position, wanted) > 60f)
        {
            t.position = wanted;
            lookAt = look;
            placed = true;
        }
        else
        {
            t.position = Vector3.Lerp(t.position, wanted, 1f - MathF.Exp(-smoothing * 2f * dt));
            lookAt = Vector3.Lerp(lookAt, look, 1f - MathF.Exp(-smoothing * 3f * dt));
        }
        t.LookAt(lookAt);
    }
}
