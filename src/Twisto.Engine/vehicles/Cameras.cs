using System.Numerics;

namespace Twisto.Platform;

/// <summary>Keeps a camera out of walls and above the ground: nothing solid comes between it and what it looks at.</summary>
public static class CameraClearance
{
    private const float Margin = 0.35f;

    /// <summary>Pulls the wanted camera point in towards the look point when something solid stands between them.</summary>
    public static Vector3 Clear(Vector3 look, Vector3 wanted, Rigidbody? ignoreA, Rigidbody? ignoreB, bool underRoofs = true)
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
            if (wanted.Y < floor && (top <= look.Y || !underRoofs)) wanted.Y = floor;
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

/// <summary>The player's zoom of the driving views: the mouse wheel and the gamepad's shoulder buttons.</summary>
public static class CameraZoom
{
    public const float Nearest = 0.55f, Farthest = 2f;

    private sealed class State
    {
        public float factor = 1f;
        public long takenFrame = -1;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>How far the views stand back, as a share of their own distance (1: as placed).</summary>
    public static float Factor
    {
        get => state.Value.factor;
        set => state.Value.factor = value;
    }

    /// <summary>Reads this frame's zoom once, however many cameras ask.</summary>
    public static float Update(float dt)
    {
        var st = state.Value;
        if (st.takenFrame == Time.frameCount) return st.factor;
        st.takenFrame = Time.frameCount;
        float f = st.factor;
        float wheel = Input.mouseWheel;
        if (wheel != 0f) f *= MathF.Pow(0.88f, wheel);
        if (Input.GetGamepadButton(GamepadButton.RightShoulder)) f *= MathF.Pow(0.5f, dt);
        if (Input.GetGamepadButton(GamepadButton.LeftShoulder)) f *= MathF.Pow(2f, dt);
        st.factor = Math.Clamp(f, Nearest, Farthest);
        return st.factor;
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
    private Drivable? trailer;
    private Rigidbody? trailerBody;
    private int trailerCheck;
    private float trailerShare;
    private Vector3 shake;
    private float shakeLeft, shakeStrength;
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
        // The hitch is looked for now and then: a level hitches its trailer once it has started.
        if (!ReferenceEquals(d, following) || --trailerCheck <= 0)
        {
            following = d;
            trailer = d.Towed;
            trailerBody = trailer?.Body;
            trailerCheck = 30;
        }
        float dt = Time.deltaTime;
        float zoom = CameraZoom.Update(dt);
        // With a trailer it stands higher and further back, so cab and trailer are both in view.
        trailerShare = MathUtil.MoveTowards(trailerShare, trailer is not null ? 1f : 0f, dt * 1.5f);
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
        if (trailer is not null) look = Vector3.Lerp(look, vt.position * 0.7f + trailer.transform.position * 0.3f + new Vector3(0, 1.6f, 0), trailerShare);
        var rot = MathUtil.Euler(pitch, yaw, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        // Behind a trailer it looks down steeply enough to see the cab over a box trailer's roof.
        float distance = MathUtil.Lerp(followDistance, MathF.Max(followDistance, TrailerDistance), trailerShare) * zoom * Prefs.Current.Controls.ChaseDistance;
        float height = MathUtil.Lerp(followHeight, MathF.Max(followHeight + 3f, distance * TrailerSlope), trailerShare);
        if (trailerShare <= 0f) height *= MathF.Sqrt(zoom);
        var wanted = look + back * distance + new Vector3(0, height, 0);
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
        ApplyShake(t, dt);
    }

    /// <summary>Behind a truck with a trailer: at least this far back (metres), and this high for each metre back.</summary>
    public const float TrailerDistance = 18f, TrailerSlope = 0.7f;

    /// <summary>A short shake of the view (a hard knock), strength in metres; a stronger knock replaces a weaker one.</summary>
    public void Shake(float strength, float seconds = 0.35f)
    {
        if (strength * seconds < shakeStrength * shakeLeft) return;
        shakeStrength = strength;
        shakeLeft = seconds;
    }

    public bool Shaking => shakeLeft > 0f;

    private void ApplyShake(Transform t, float dt)
    {
        if (shakeLeft <= 0f) return;
        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        float a = shakeStrength * shakeLeft / 0.35f;
        float k = Time.frameCount * 1.7f;
        shake = new Vector3(MathF.Sin(k * 2.3f), MathF.Sin(k * 3.1f + 1f), MathF.Sin(k * 1.9f + 2f)) * a;
        t.position += shake;
        if (shakeLeft <= 0f) shakeStrength = 0f;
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
        var wanted = tt.position + Vector3.Transform(offset * CameraZoom.Update(dt), MathUtil.Euler(0, yaw, 0));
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
