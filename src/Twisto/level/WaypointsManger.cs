using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Drives the waypoint car along its route.</summary>
public sealed class WaypointsManger : MonoBehaviour
{
}
