using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The level component a scene object is to carry, with its scene fields. The level components
/// (reverse parking, trailer parking, loading checkpoints, wheel counters, markers) are attached
/// through <see cref="ContentRoles"/>; until they are in the build, this record holds what each
/// object expects, so the content check can already follow every chain.
/// </summary>
public sealed class ContentRole : MonoBehaviour
{
    public string Component = "";
    /// <summary>CarId, VehicleName, TarelarPark Id or the bay kind.</summary>
    public string Key = "";
    public int Id;
    public GameObject? Next;
    /// <summary>The chain's next vehicle is the level's truck variant, known only at level start.</summary>
    public bool NextIsCurrentTruck;
    public GameObject? Arrow;
    public GameObject? Arrow1;
    public GameObject? Colider0;
    public bool StartsEnabled;
}

/// <summary>The one place where level content is given its level components.</summary>
public static class ContentRoles
{
    private static ContentRole Add(GameObject go, string component, string key, bool enabled)
    {
        var r = go.AddComponent<ContentRole>();
        r.Component = component;
        r.Key = key;
        r.StartsEnabled = enabled;
        return r;
    }

    public static void Counter(GameObject volume, BayKind kind) => Add(volume, kind switch
    {
        BayKind.Reverse => "CarBackCompleteParking",
        BayKind.Trailer => "ParkingCompleteTareler",
        _ => "ParkingInComp",
    }, kind.ToString(), true);

    public static ContentRole CarBack(GameObject vehicle, string carId, GameObject? next, GameObject? arrow, GameObject? arrow1, bool enabled)
    {
        var r = Add(vehicle, "CarBack", carId, enabled);
        r.Next = next;
        r.Arrow = arrow;
        r.Arrow1 = arrow1;
        return r;
    }

    public static ContentRole TarelarPark(GameObject truck, string id, bool enabled = true) => Add(truck, "TarelarPark", id, enabled);

    public static ContentRole Checkpoint(GameObject vehicle, string vehicleName, int id, GameObject? next, GameObject? arrow,
        GameObject? arrow1, GameObject? colider0, bool enabled)
    {
        var r = Add(vehicle, "CheckParkingPoints", vehicleName, enabled);
        r.Id = id;
        r.Next = next;
        r.Arrow = arrow;
        r.Arrow1 = arrow1;
        r.Colider0 = colider0;
        return r;
    }

    /// <summary>The quad-bike markers and the door opener of the box trailer.</summary>
    public static ContentRole Marker(GameObject go, string component, GameObject? target = null)
    {
        var r = Add(go, component, "", true);
        r.Next = target;
        return r;
    }
}
