using System.Numerics;

namespace Twisto.Platform;

/// <summary>A two-wheeled motorbike driven by the player's inputs while enabled. It leans into turns and never falls over.</summary>
public class BikeController : Drivable
{
    public BikeController() => tuning = VehicleTuning.Motorbike();

    /// <summary>The engine-sound object, shown only while sound is on.</summary>
    public GameObject? soundObject { get; set; }

    /// <summary>Largest lean, degrees.</summary>
    public float maxLean { get; set; } = 30f;

    /// <summary>Current lean, degrees (positive to the right).</summary>
    public float lean { get; private set; }

    protected internal override void Update()
    {
        base.Update();
        var s = soundObject;
        if (s is not null)
        {
            bool on = VehicleHooks.SoundOn();
            if (s.activeSelf != on) s.SetActive(on);
        }
    }

    protected override void AfterWheels(Rigidbody rb, float dt, float steerInput)
    {
        var t = transform;
        var f = t.forward;
        // Roll about the forward axis, measured against an upright frame with the same heading.
        var flatRight = Vector3.Cross(Vector3.UnitY, f);
        if (flatRight.LengthSquared() < 1e-6f) return;
        flatRight = Vector3.Normalize(flatRight);
        var uprightUp = Vector3.Normalize(Vector3.Cross(f, flatRight));
        var up = t.up;
        float roll = MathF.Atan2(Vector3.Dot(up, flatRight), Vector3.Dot(up, uprightUp)) * MathUtil.Rad2Deg;
        float speedShare = Math.Clamp(MathF.Abs(speed) / 8f, 0f, 1f);
        float target = Math.Clamp(steerAngle / MathF.Max(1f, tuning.maxSteer) * 2.2f, -1f, 1f) * maxLean * speedShare;
        lean = roll;
        // Leaning right turns the up vector towards +right, a negative turn about forward.
        float wanted = -(target - roll) * MathUtil.Deg2Rad * 8f;
        var w = rb.angularVelocity;
        float along = Vector3.Dot(w, f);
        rb.angularVelocity = w + f * (wanted - along);
        if (MathF.Abs(roll) > maxLean + 5f) lean = MathF.Sign(roll) * (maxLean + 5f);
    }
}
