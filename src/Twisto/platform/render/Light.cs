namespace Twisto.Platform;

public enum LightType { Point, Spot, Directional }

/// <summary>A light in the world (a lamp, a glowing marker); the renderer adds its glow while enabled.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
}
