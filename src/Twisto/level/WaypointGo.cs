using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// The waypoint car's go signal: a volume that, once the player's driven vehicle passes through it,
/// lets the waypoint car set off along its route.
/// </summary>
public sealed class WaypointGo : MonoBehaviour
{
    public CheckParkingPoints? waypointCar;

    protected override void OnTriggerEnter(Collider other)
    {
        if (waypointCar == null || waypointCar.IsTouchWithTralerBox) return;
        var body = other.attachedRigidbody;
        if (body == null || ReferenceEquals(body.gameObject, waypointCar.gameObject)) return;
        var car = body.GetComponent<VehicleController>();
        var bike = body.GetComponent<BikeController>();
        if ((car != null && car.enabled) || (bike != null && bike.enabled)) waypointCar.IsTouchWithTralerBox = true;
    }
}
