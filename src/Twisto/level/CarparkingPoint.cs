using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Notes in the log when the player's vehicle bumps into it.</summary>
public sealed class CarparkingPoint : MonoBehaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.tag == "Player") Debug.Log("Runnnnnnnnnnnnn");
    }
}
