/*
 * Turns the stored level and truck numbers into a configured scene. GameManager.Start calls Apply,
 * which passes both to the Setup of the level's definition; the other methods are steps working on
 * the GameManager's arrays. Truck sets CurrnetTruck, so it belongs before Trailer and Release,
 * which read it.
 */
using Twisto.Platform;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;

namespace Twisto.Level;

/// <summary>Configures the scene for the stored level and truck at level start, by the level's definition; the steps it uses.</summary>
public static class LevelSetup
{
    public static void Apply(GameManager gm)
    {
        int level = LevelNumber.Current;
        int truck = PlayerPrefs.GetInt("CurrnetTruck");
        LevelCatalog.At(level)?.Setup(gm, level, truck);
    }

    /// <summary>
    /// The catalog check comes first so that At is not asked for an unknown truck; IndexOf gives -1
    /// for an unlisted level.
    /// </summary>
    internal static bool CameraStartsOn(int truck, int level) =>
        TruckCatalog.Has(truck) && Array.IndexOf(TruckCatalog.At(truck).CameraTargetLevels, level) >= 0;

    /// <summary>Child <paramref name="truck"/> of the level's truck group, or null for a truck outside the catalog.</summary>
    internal static GameObject? Variant(GameManager gm, int level, int truck)
    {
        if (!TruckCatalog.Has(truck)) return null;
        var group = GameManager.At(gm.Trukcs, level);
        // A catalog truck may still lack a variant here: truck 4 in a group of four children gives
        // null.
        if (group == null || truck >= group.transform.childCount) return null;
        return group.transform.GetChild(truck).gameObject;
    }

    internal static void Truck(GameManager gm, int level, int truck)
    {
        var v = Variant(gm, level, truck);
        // Without a variant, CurrnetTruck keeps its previous value.
        if (v == null) return;
        v.SetActive(true);
        gm.CurrnetTruck = v;
    }

    internal static void Trailer(GameManager gm, int level)
    {
        var trailer = GameManager.At(gm.tarelar, level);
        if (trailer == null) return;
        trailer.SetActive(true);
        Hitch(trailer, gm.CurrnetTruck);
    }

    /// <summary>
    /// A null truck, or one without a Rigidbody, clears the joint's connected body.
    /// </summary>
    internal static void Hitch(GameObject trailer, GameObject? truck)
    {
        var joint = trailer.GetComponent<ConfigurableJoint>();
        if (joint != null) joint.connectedBody = truck != null ? truck.GetComponent<Rigidbody>() : null;
    }

    internal static void Release(GameManager gm)
    {
        LevelOps.Constraints(gm.CurrnetTruck, RigidbodyConstraints.None);
        LevelOps.Driving(gm.CurrnetTruck, true);
    }

    internal static void Door(GameManager gm, int index, string parameter) =>
        LevelOps.Door(GameManager.At(gm.LifterObj, index), parameter, true);
}
