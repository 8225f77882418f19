namespace Twisto.Platform;

public enum LightType { Point, Spot, Directional }

/// <summary>
/// A light in the world. In the dark (night scenes) the renderer lights the ground with it: a
/// point light (a lamp post) a round pool under it, a spot light (a headlight) the cone's
/// footprint ahead along its forward direction, out to its range.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    /// <summary>Full width of a spot light's cone, degrees.</summary>
    public float spotAngle { get; set; } = 50f;

    protected internal override void OnEnable() => RenderRegistry.Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
