using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// Enables its object's vehicle controller when the level starts, after the truck variants are
/// switched on, so the chase camera takes this vehicle as the most recently enabled one.
/// </summary>
public sealed class EnableOnStart : MonoBehaviour
{
    protected override void Start()
    {
        var vc = gameObject.GetComponent<VehicleController>();
        if (vc == null) return;
        vc.enabled = false;
        vc.enabled = true;
    }
}
