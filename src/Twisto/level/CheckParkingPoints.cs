using Twisto.Platform;

namespace Twisto.Level;

/// <summary>A vehicle's loading checkpoints.</summary>
public sealed class CheckParkingPoints : MonoBehaviour
{
}
