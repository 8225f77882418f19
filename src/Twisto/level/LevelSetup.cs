using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Level;

/// <summary>Configures the scene for the stored level and truck at level start.</summary>
public static class LevelSetup
{
    public static void Apply(GameManager gm)
    {
        int level = LevelNumber.Current;
        int truck = PlayerPrefs.GetInt("CurrnetTruck");
        switch (level)
        {
            case 0:
                Debug.Log("rUN THIS");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                // Level 0's truck stands parked: its variant shows but is not the level's driven truck.
                Variant(gm, 0, truck)?.SetActive(true);
                {
                    var trailer = GameManager.At(gm.tarelar, 0);
                    if (trailer != null)
                    {
                        trailer.SetActive(true);
                        var select = TruckCatalog.Has(truck) ? GameManager.At(gm.TruckSelect, truck) : null;
                        if (select != null) Hitch(trailer, select);
                    }
                }
                break;
            case 1:
                Debug.Log("Run This1");
                LevelOps.Camera(gm, 22.5f, 4.5f);
                Truck(gm, 1, truck);
                if (CameraStartsOn(truck, 1)) LevelOps.Target(gm, gm.CurrnetTruck);
                Trailer(gm, 1);
                Release(gm);
                break;
            case 2:
                Truck(gm, 2, truck);
                Trailer(gm, 2);
                Debug.Log("Run thisss2");
                Debug.Log("Testttttttttt");
                LevelOps.Target(gm, GameManager.At(gm.CarsForCamera, 0));
                LevelOps.Camera(gm, 7.97f, 1.41f);
                Door(gm, 2, "DoorAnim");
                LevelOps.Locks(gm, false);
                break;
            case 3:
                Truck(gm, 3, truck);
                Trailer(gm, 3);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case 4:
                Truck(gm, 4, truck);
                Trailer(gm, 4);
                Release(gm);
                LevelOps.Target(gm, GameManager.At(gm.Trucks, 4));
                LevelOps.Camera(gm, 22.5f, 4.5f);
                break;
            case 5:
                Door(gm, 8, "Door");
                Truck(gm, 5, truck);
                Trailer(gm, 5);
                LevelOps.Target(gm, GameManager.At(gm.CarsForCamera, 0));
                LevelOps.Camera(gm, 15.19f, 1.41f);
                LevelOps.Locks(gm, false);
                break;
            case 6:
                Truck(gm, 6, truck);
                Trailer(gm, 6);
                Debug.Log("Run thisss5");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case 7:
                Truck(gm, 7, truck);
                Trailer(gm, 7);
                Release(gm);
                Debug.Log("Run thisss5");
                LevelOps.Camera(gm, 27.71f, 5.6f);
                break;
            case 8:
                Truck(gm, 8, truck);
                Trailer(gm, 8);
                Debug.Log("Run thisss5");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                Door(gm, 4, "DoorAnim");
                LevelOps.Locks(gm, false);
                break;
            case 9:
                Truck(gm, 9, truck);
                Trailer(gm, 9);
                Debug.Log("Run thisss10");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case 10:
                LevelOps.Camera(gm, 31.06f, 4.7f);
                Truck(gm, 10, truck);
                LevelOps.Target(gm, gm.CurrnetTruck);
                Trailer(gm, 10);
                Release(gm);
                Debug.Log("Run thisss10");
                break;
            case 11:
                Truck(gm, 11, truck);
                // The trailer stands unhitched in this level.
                LevelOps.Show(GameManager.At(gm.tarelar, 11), true);
                Door(gm, 5, "DoorAnim");
                LevelOps.Locks(gm, false);
                LevelOps.Camera(gm, 27.71f, 5.6f);
                break;
            case 12:
                Truck(gm, 12, truck);
                Trailer(gm, 12);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case 13:
                Truck(gm, 13, truck);
                Trailer(gm, 13);
                LevelOps.Camera(gm, 27.71f, 5.6f);
                Release(gm);
                break;
            case 14:
                Truck(gm, 14, truck);
                Trailer(gm, 14);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                LevelOps.Locks(gm, false);
                Door(gm, 7, "DoorAnim");
                break;
            case 15:
                Truck(gm, 15, truck);
                Trailer(gm, 15);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case 16:
                Truck(gm, 16, truck);
                Trailer(gm, 16);
                LevelOps.Camera(gm, 27.71f, 5.6f);
                break;
            case 17:
                Truck(gm, 17, truck);
                LevelOps.Locks(gm, false);
                Trailer(gm, 17);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                break;
            case 18:
                Truck(gm, 18, truck);
                Trailer(gm, 18);
                LevelOps.Locks(gm, true);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                gm.ValueForInovk = 0;
                break;
            case 19:
                Truck(gm, 19, truck);
                Trailer(gm, 19);
                LevelOps.Locks(gm, true);
                LevelOps.Camera(gm, 27.71f, 5.6f);
                break;
        }
    }

    private static bool CameraStartsOn(int truck, int level) =>
        TruckCatalog.Has(truck) && Array.IndexOf(TruckCatalog.At(truck).CameraTargetLevels, level) >= 0;

    /// <summary>Child <paramref name="truck"/> of the level's truck group, or null for a truck outside the catalog.</summary>
    private static GameObject? Variant(GameManager gm, int level, int truck)
    {
        if (!TruckCatalog.Has(truck)) return null;
        var group = GameManager.At(gm.Trukcs, level);
        if (group == null || truck >= group.transform.childCount) return null;
        return group.transform.GetChild(truck).gameObject;
    }

    private static void Truck(GameManager gm, int level, int truck)
    {
        var v = Variant(gm, level, truck);
        if (v == null) return;
        v.SetActive(true);
        gm.CurrnetTruck = v;
    }

    private static void Trailer(GameManager gm, int level)
    {
        var trailer = GameManager.At(gm.tarelar, level);
        if (trailer == null) return;
        trailer.SetActive(true);
        Hitch(trailer, gm.CurrnetTruck);
    }

    private static void Hitch(GameObject trailer, GameObject? truck)
    {
        var joint = trailer.GetComponent<ConfigurableJoint>();
        if (joint != null) joint.connectedBody = truck != null ? truck.GetComponent<Rigidbody>() : null;
    }

    private static void Release(GameManager gm)
    {
        LevelOps.Constraints(gm.CurrnetTruck, RigidbodyConstraints.None);
        LevelOps.Driving(gm.CurrnetTruck, true);
    }

    private static void Door(GameManager gm, int index, string parameter) =>
        LevelOps.Door(GameManager.At(gm.LifterObj, index), parameter, true);
}
