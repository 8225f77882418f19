using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>The one place where level content is given its level components and their scene fields.</summary>
public static class ContentRoles
{
    public static BayWheelCounter Counter(GameObject volume, BayKind kind) => kind switch
    {
        BayKind.Reverse => volume.AddComponent<CarBackCompleteParking>(),
        BayKind.Trailer => volume.AddComponent<ParkingCompleteTareler>(),
        _ => volume.AddComponent<ParkingInComp>(),
    };

    public static CarBack CarBack(GameObject vehicle, string carId, GameObject? next, GameObject? arrow, GameObject? arrow1, bool enabled)
    {
        var c = vehicle.AddComponent<CarBack>();
        c.CarId = carId;
        c._OtherCar = next;
        c.rotateArrows = arrow;
        c.RoateArrows1 = arrow1;
        c.enabled = enabled;
        return c;
    }

    public static TarelarPark TarelarPark(GameObject truck, string id)
    {
        var t = truck.AddComponent<TarelarPark>();
        t.Id = id;
        return t;
    }

    public static CheckParkingPoints Checkpoint(GameObject vehicle, string vehicleName, int id, GameObject? next, GameObject? arrow,
        GameObject? arrow1, GameObject? colider0, bool enabled)
    {
        var c = vehicle.AddComponent<CheckParkingPoints>();
        c.VehicleName = vehicleName;
        c.Id = id;
        c._otherVehicle = next;
        c.ArrowsSpin = arrow;
        c.ArrowSpin1 = arrow1;
        c.Colider = colider0 is null ? Array.Empty<GameObject?>() : new GameObject?[] { colider0 };
        c.enabled = enabled;
        return c;
    }

    /// <summary>The quad-bike markers, on the quad bike itself.</summary>
    public static void QuadMarker(GameObject quad, bool second)
    {
        if (second) quad.AddComponent<QuadBike>();
        else quad.AddComponent<Quad>();
    }

    public static void DoorOpener(GameObject holder, GameObject lifter) => holder.AddComponent<animationOnTruck>().Lifter = lifter;

    public static void GoSignal(GameObject volume, GameObject waypointCar) =>
        volume.AddComponent<WaypointGo>().waypointCar = waypointCar.GetComponent<CheckParkingPoints>();
}

/// <summary>
/// Points a reverse-parking car's next vehicle at the truck variant the level start switched on,
/// which the scene cannot know beforehand (the unhitched-trailer level).
/// </summary>
public sealed class ChainToCurrentTruck : MonoBehaviour
{
    protected override void Start()
    {
        var c = gameObject.GetComponent<CarBack>();
        if (c != null && GameManager.inst != null && GameManager.inst.CurrnetTruck != null) c._OtherCar = GameManager.inst.CurrnetTruck;
    }
}
