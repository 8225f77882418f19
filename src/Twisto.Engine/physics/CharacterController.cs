namespace Twisto.Platform;

/// <summary>
/// A walking character's mover: it moves by its owner's commands, not by forces. Its shape in the
/// physics world is the character's own box collider.
/// </summary>
public sealed class CharacterController : Behaviour
{
    public float height { get; set; } = 2f;
    public float radius { get; set; } = 0.5f;
}
