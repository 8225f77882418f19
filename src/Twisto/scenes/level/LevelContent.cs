using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes.Level;

/// <summary>One stretch of a level's route: the vehicle to drive, where to, and whether in reverse.</summary>
public readonly record struct RouteLeg(string Vehicle, Vector3 Target, bool Reverse = false, float Wait = 0f);

/// <summary>What the level builders make that the level controller's arrays point at.</summary>
public sealed class LevelContent
{
    public const int LifterCount = 9;

    public readonly GameObject[] Levels = new GameObject[LevelCatalog.Count];
    public readonly GameObject[] Trukcs = new GameObject[LevelCatalog.Count];
    public readonly GameObject[] tarelar = new GameObject[LevelCatalog.Count];
    public readonly GameObject[] LifterObj = new GameObject[LifterCount];
    public readonly RouteLeg[][] Routes = new RouteLeg[LevelCatalog.Count][];
    public GameObject? CarsForCamera0;
    public GameObject? Vehicles0;
    public readonly GameObject?[] ColidersInTruck = new GameObject?[2];
    public GameObject? Cars;
    public GameObject? RccTruck_Controller;
    public GameObject? BoxColider;
    public GameObject? ParkColliders;
    public readonly List<GameObject> Waypoints = new();
    /// <summary>The chase camera's first target: the first vehicle of level 0.</summary>
    public VehicleController? FirstTarget;

    public Transform Root(LevelPlan s)
    {
        var root = new GameObject($"Level{s.Index + 1}");
        root.transform.localPosition = new Vector3(s.Site.X, 0, s.Site.Y);
        root.transform.localRotation = MathUtil.Euler(0, s.Yaw, 0);
        Levels[s.Index] = root;
        return root.transform;
    }

    /// <summary>
    /// The level's group of the truck variants, one per catalog truck, at one pose. Released levels leave them frozen
    /// for the setup to free; <paramref name="free"/> builds them already driving.
    /// </summary>
    public GameObject TruckGroup(int level, Transform root, Vector3 pos, float yaw, bool driving = false, bool frozenButEnabled = false)
    {
        var group = new GameObject($"Trukcs{level + 1}", root);
        for (int v = 0; v < TruckCatalog.Count; v++)
        {
            var truck = LevelPrefabs.Truck(v, group.transform, pos, yaw, driving || frozenButEnabled);
            if (driving) truck.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        }
        Trukcs[level] = group;
        return group;
    }

    /// <summary>The level's trailer, placed behind a truck standing at <paramref name="truckPos"/>.</summary>
    public GameObject Trailer(int level, Transform root, Vector3 truckPos, float yaw, float length, TrailerStyle style)
    {
        var back = Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
        var pos = truckPos + back * (3.7f + 0.6f + length / 2);
        var trailer = LevelPrefabs.Trailer($"Tarelar{level + 1}", root, pos, yaw, length, style);
        tarelar[level] = trailer;
        return trailer;
    }

    /// <summary>The level's semi-trailer on its hitch behind a truck standing at <paramref name="truckPos"/>.</summary>
    public GameObject HitchedTrailer(int level, Transform root, Vector3 truckPos, float yaw, bool box)
    {
        var offset = TruckModels.Hitch - VehiclePrefabs.TrailerKingpin;
        var pos = truckPos + Vector3.Transform(offset, MathUtil.Euler(0, yaw, 0));
        var trailer = VehiclePrefabs.Trailer($"Tarelar{level + 1}", pos, yaw, box ? 0xF5F5F5u : 0x546E7Au, null, root, box).gameObject;
        trailer.SetActive(false);
        tarelar[level] = trailer;
        return trailer;
    }

    /// <summary>Local point of a trailer's rear end (its ramp's top), in the level root's frame.</summary>
    public static Vector3 TrailerRear(GameObject trailer, float length) =>
        trailer.transform.localPosition + Vector3.Transform(new Vector3(0, 0, -length / 2), trailer.transform.localRotation);
}
