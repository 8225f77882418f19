namespace Twisto.Platform;

/// <summary>A trailer's wheels: springs and tyres, no engine or steering; it brakes (and holds back) as hard as the vehicle pulling it.</summary>
public class TrailerAxles : Drivable
{
    private ConfigurableJoint? hitch;

    public TrailerAxles() => tuning = VehicleTuning.Trailer();

    /// <summary>The joint to the vehicle pulling it.</summary>
    public ConfigurableJoint? Hitch => hitch ??= GetComponent<ConfigurableJoint>();

    protected override bool TakesInput => false;

    protected override float TrailerBrake()
    {
        var tow = Hitch?.connectedBody?.GetComponent<Drivable>();
        if (tow is null) return 4f;
        return MathF.Min(tow.BrakeDecel, tuning.brakeDecel);
    }
}
