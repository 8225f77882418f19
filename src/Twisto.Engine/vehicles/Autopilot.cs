using System.Numerics;

namespace Twisto.Platform;

/// <summary>One stretch of an autopilot's path: drive forwards or backwards to a point.</summary>
public struct DriveLeg
{
    public Vector3 target;
    public bool reverse;
    /// <summary>Cruising speed, m/s.</summary>
    public float speed;
}

/// <summary>
/// A driver that follows a path of forward and reverse legs by producing the same inputs a player
/// would (it takes over <see cref="DrivingInput.Override"/> while engaged). Each leg is followed as a
/// line from the previous point, so the vehicle arrives lined up with the last stretch.
/// </summary>
public sealed class Autopilot : Behaviour
{
    // Room for a long route up front: a new path mid-level must not grow the list.
    private readonly List<DriveLeg> legs = new(32);
    private readonly Func<(float, float, float, bool)> produce;
    private Vector3 legStart;
    private bool pathStarted;

    public Drivable? vehicle { get; set; }
    /// <summary>How close to a leg's end counts as there, metres.</summary>
    public float arriveRadius { get; set; } = 0.6f;
    /// <summary>How far ahead along the line it aims, metres.</summary>
    public float lookAhead { get; set; } = 6f;
    /// <summary>How close to a corner between two legs driven the same way counts as rounding it, metres.</summary>
    public float cornerRadius { get; set; } = 3f;
    public int legIndex { get; private set; }
    public bool done { get; private set; }
    public IReadOnlyList<DriveLeg> Legs => legs;

    public Autopilot() => produce = Produce;

    public Autopilot Forward(Vector3 target, float speed = 4f)
    {
        legs.Add(new DriveLeg { target = target, reverse = false, speed = speed });
        done = false;
        return this;
    }

    public Autopilot Reverse(Vector3 target, float speed = 2.5f)
    {
        legs.Add(new DriveLeg { target = target, reverse = true, speed = speed });
        done = false;
        return this;
    }

    public void Clear()
    {
        legs.Clear();
        legIndex = 0;
        pathStarted = false;
        done = false;
    }

    /// <summary>Takes the wheel: every enabled controller now hears the autopilot instead of the player.</summary>
    public void Engage() => DrivingInput.Override = produce;

    public void Disengage()
    {
        if (ReferenceEquals(DrivingInput.Override, produce)) DrivingInput.Override = null;
    }

    protected internal override void OnEnable() => Engage();
    protected internal override void OnDisable() => Disengage();
    protected internal override void OnDestroy() => Disengage();

    private (float, float, float, bool) Produce()
    {
        var v = vehicle;
        if (v is null || v.destroyed || legs.Count == 0) return (0f, 0f, 0f, true);
        var t = v.transform;
        var pos = Flat(t.position);
        if (!pathStarted)
        {
            pathStarted = true;
            legStart = pos;
        }
        if (done || legIndex >= legs.Count) return Stop(v);
        // Frozen in place mid-route (parked for good and handed over): this drive is over. A controller
        // that is only switched off for a moment keeps its route.
        var body = v.Body;
        if (body is not null && body.constraints == RigidbodyConstraints.FreezeAll)
        {
            done = true;
            return Stop(v);
        }

        var leg = legs[legIndex];
        var goal = Flat(leg.target);
        var fwd = Flat(t.forward);
        if (fwd.LengthSquared() < 1e-6f) return Stop(v);
        fwd = Vector3.Normalize(fwd);
        var travel = leg.reverse ? -fwd : fwd;
        var toGoal = goal - pos;
        float dist = toGoal.Length();

        var line = goal - legStart;
        float lineLen = line.Length();
        var lineDir = lineLen > 1e-4f ? line / lineLen : travel;
        float along = Vector3.Dot(pos - legStart, lineDir);
        // A corner on to a leg driven the same way is rounded, not hit: the aim already runs on along
        // the next leg, so the corner counts as reached once close or once level with it.
        bool corner = legIndex + 1 < legs.Count && legs[legIndex + 1].reverse == leg.reverse;
        bool reached = corner
            ? dist < MathF.Max(arriveRadius, cornerRadius) || along >= lineLen
            : dist < arriveRadius || (along >= lineLen - 0.05f && Vector3.Dot(toGoal, travel) < 0f)
              || (dist < 1.5f && Vector3.Dot(toGoal, travel) < 0f);
        if (reached)
        {
            legStart = goal;
            legIndex++;
            if (legIndex >= legs.Count)
            {
                done = true;
                return Stop(v);
            }
            return Produce();
        }

        var aim = AimPoint(goal, lineDir, lineLen - along);
        var toAim = aim - pos;
        float angle = MathF.Atan2(Vector3.Cross(travel, toAim).Y, Vector3.Dot(travel, toAim)) * MathUtil.Rad2Deg;
        // Pure pursuit: the wheel angle that puts the axle on an arc through the aim point.
        // Positive: the aim lies to the right of the travel direction. Backing up, the wheels turn the other way.
        float ld = MathF.Max(1f, toAim.Length());
        float delta = MathF.Atan(2f * v.Wheelbase * MathF.Sin(angle * MathUtil.Deg2Rad) / ld) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(delta / MathF.Max(5f, v.tuning.maxSteer), -1f, 1f);
        if (leg.reverse) steer = -steer;

        bool lastOrTurning = legIndex == legs.Count - 1 || legs[legIndex + 1].reverse != leg.reverse;
        float wanted = lastOrTurning ? MathF.Min(leg.speed, 0.5f + dist * 0.6f) : leg.speed;
        if (MathF.Abs(angle) > 60f) wanted = MathF.Min(wanted, 1.5f);
        float moving = leg.reverse ? -v.speed : v.speed;
        // The throttle that settles at the wanted speed, and a little more while short of it. Slower
        // than a barely open throttle goes, it lets the engine hold it back between touches.
        var tune = v.tuning;
        float push = Math.Clamp(tune.PedalFor(wanted, leg.reverse) + (wanted - moving) * 0.5f + 0.05f, 0f, 1f);
        if (wanted < tune.creepSpeed + 0.3f && moving > wanted + 0.1f) push = 0f;
        float hold = moving > wanted + 0.6f ? Math.Clamp((moving - wanted) * 0.4f, 0f, 1f) : 0f;
        if (hold > 0f) push = 0f;
        // Forwards: throttle drives, brake slows. Backwards the other way round (brake at a standstill reverses).
        return leg.reverse ? (hold, push, steer, false) : (push, hold, steer, false);
    }

    /// <summary>
    /// The point a look-ahead distance further along the path: on along this leg, then on along the
    /// next legs driven the same way, or straight on past the end before a change of direction (so
    /// the vehicle arrives lined up with the leg).
    /// </summary>
    private Vector3 AimPoint(Vector3 goal, Vector3 lineDir, float remaining)
    {
        float left = lookAhead;
        if (remaining >= left) return goal - lineDir * (remaining - left);
        left -= MathF.Max(0f, remaining);
        var from = goal;
        var dir = lineDir;
        bool reverse = legs[legIndex].reverse;
        for (int i = legIndex + 1; i < legs.Count && legs[i].reverse == reverse; i++)
        {
            var next = Flat(legs[i].target);
            var seg = next - from;
            float len = seg.Length();
            if (len < 1e-4f) continue;
            dir = seg / len;
            if (len >= left) return from + dir * left;
            left -= len;
            from = next;
        }
        return from + dir * left;
    }

    private static (float, float, float, bool) Stop(Drivable v)
    {
        // Brake while rolling forwards, throttle while rolling back; handbrake once still.
        if (v.speed > 0.3f) return (0f, 1f, 0f, true);
        if (v.speed < -0.3f) return (1f, 0f, 0f, true);
        return (0f, 0f, 0f, true);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
