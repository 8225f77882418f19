namespace Twisto.Platform;

/// <summary>A walking character's capsule: it moves by its owner's commands, not by forces.</summary>
public sealed class CharacterController : Collider
{
    public float height { get; set; } = 2f;
    public float radius { get; set; } = 0.5f;
}
