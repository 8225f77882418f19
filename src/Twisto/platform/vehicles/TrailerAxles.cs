namespace Twisto.Platform;

/// <summary>A trailer's wheels: springs and tyres, no engine or steering; it brakes (and holds back) as hard as the vehicle pulling it.</summary>
public class TrailerAxles : Drivable
{
    public TrailerAxles() => tuning = VehicleTuning.Trailer();

    protected override bool TakesInput => false;

    protected override float TrailerBrake()
    {
        var joint = GetComponent<ConfigurableJoint>();
        var tow = joint?.connectedBody?.GetComponent<Drivable>();
        if (tow is null) return 4f;
        return MathF.Min(tow.BrakeDecel, tuning.brakeDecel);
    }
}
