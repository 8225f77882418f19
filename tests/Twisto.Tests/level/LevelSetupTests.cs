/*
 * Checks how the level start turns two stored numbers, the level and the truck, into a set-up
 * scene. A test writes both to PlayerPrefs, has Build make a hub with twenty truck groups and
 * twenty trailers inside the host's scene callback, runs one frame and compares the result with
 * Rows. Build gives each checked object a start state that differs from what set-up should leave,
 * so an untouched value can be told from a changed one. Two more tests use a truck or a level
 * number outside the tables.
 */
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

public class LevelSetupTests
{
    private sealed class World
    {
        public GameManager gm = null!;
        public ChaseCamera chase = null!;
        public GameObject[] groups = new GameObject[20];
        public GameObject[] trailers = new GameObject[20];
        public GameObject[] select = new GameObject[5];
        /// <summary>
        /// Becomes the hub's Trucks. Its last entry, index 4, is the camera target expected in
        /// level 4.
        /// </summary>
        public GameObject[] trucks4 = new GameObject[5];
        /// <summary>
        /// The first is the target expected in levels 2 and 5. The second is the target before
        /// set-up, so finding it afterwards means the target was left alone.
        /// </summary>
        public GameObject carForCamera = null!, sceneTarget = null!;
        public Animator[] lifters = new Animator[9];
    }

    /// <summary>
    /// Must run inside a host scene callback, after the PlayerPrefs are written, because the set-up
    /// under test reads them in the first frame.
    /// </summary>
    private static World Build()
    {
        var w = new World();
        var hub = new GameObject("GameManager");
        w.gm = hub.AddComponent<GameManager>();
        var cam = new GameObject("Rcc_CAm");
        w.chase = cam.AddComponent<ChaseCamera>();
        // No row uses 1 as a distance or height, so a value of 1 after the run means that no
        // camera preset was applied.
        w.chase.followDistance = 1f;
        w.chase.followHeight = 1f;
        // Distinct lock values, so "both on", "both off" and "unchanged" tell apart.
        w.chase.lockX = true;
        w.chase.lockY = false;
        w.sceneTarget = LevelRig.Vehicle("SceneCar", default);
        w.chase.target = w.sceneTarget.GetComponent<VehicleController>();

        for (int l = 0; l < 20; l++)
        {
            w.groups[l] = new GameObject("Trucks" + l);
            for (int t = 0; t < 5; t++)
            {
                // Starts with its controller off, its body frozen and itself inactive, so
                // activation and release each show as a separate change.
                var v = LevelRig.Vehicle($"Truck{l}.{t}", default, driving: false);
                v.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
                // Parenting in loop order makes the child index equal the truck number, which the
                // tests rely on with GetChild(truck).
                v.transform.SetParent(w.groups[l].transform);
                v.SetActive(false);
            }
            w.trailers[l] = new GameObject("Trailer" + l);
            w.trailers[l].AddComponent<Rigidbody>();
            // The joint starts with no connected body, so an unhitched trailer reads as null.
            w.trailers[l].AddComponent<ConfigurableJoint>();
            w.trailers[l].SetActive(false);
        }
        for (int t = 0; t < 5; t++)
        {
            w.select[t] = new GameObject("Select" + t);
            w.select[t].AddComponent<Rigidbody>();
            w.trucks4[t] = LevelRig.Vehicle("Level4Truck" + t, default);
        }
        w.carForCamera = LevelRig.Vehicle("CameraCar", default);
        var lifterObjs = new GameObject[9];
        for (int i = 0; i < 9; i++)
        {
            lifterObjs[i] = new GameObject("Lifter" + i);
            w.lifters[i] = lifterObjs[i].AddComponent<Animator>();
        }
        var g = w.gm;
        g.Rcc_CAm = cam;
        g.Trukcs = w.groups;
        g.tarelar = w.trailers;
        g.TruckSelect = w.select;
        g.Trucks = w.trucks4;
        g.CarsForCamera = new GameObject?[] { w.carForCamera };
        g.LifterObj = lifterObjs;
        // Starts at 1 because level 18 is expected to bring it to 0 and the other levels to leave
        // it.
        g.ValueForInovk = 1;
        return w;
    }

    // Per level: camera (distance, height); locks "on", "off" or "" unchanged; target "truck", "cam", "trucks4",
    // "truck012" (the truck for trucks 0 to 2 only) or "" unchanged; door (index, parameter); released.
    private static readonly (float d, float h, string locks, string target, int door, string param, bool release)[] Rows =
    {
        (7.97f, 1.41f, "", "", -1, "", false),
        (22.5f, 4.5f, "", "truck012", -1, "", true),
        (7.97f, 1.41f, "off", "cam", 2, "DoorAnim", false),
        (7.97f, 1.41f, "", "", -1, "", false),
        (22.5f, 4.5f, "", "trucks4", -1, "", true),
        (15.19f, 1.41f, "off", "cam", 8, "Door", false),
        (7.97f, 1.41f, "", "", -1, "", false),
        (27.71f, 5.6f, "", "", -1, "", true),
        (7.97f, 1.41f, "off", "", 4, "DoorAnim", false),
        (7.97f, 1.41f, "", "", -1, "", false),
        (31.06f, 4.7f, "", "truck", -1, "", true),
        (27.71f, 5.6f, "off", "", 5, "DoorAnim", false),
        (7.97f, 1.41f, "", "", -1, "", false),
        (27.71f, 5.6f, "", "", -1, "", true),
        (7.97f, 1.41f, "off", "", 7, "DoorAnim", false),
        (7.97f, 1.41f, "", "", -1, "", false),
        (27.71f, 5.6f, "", "", -1, "", false),
        (7.97f, 1.41f, "off", "", -1, "", false),
        (7.97f, 1.41f, "on", "", -1, "", false),
        (27.71f, 5.6f, "on", "", -1, "", false),
    };

    /// <summary>
    /// Gives 20 x 5 = 100 cases, from (0, 0) to (19, 4).
    /// </summary>
    public static IEnumerable<object[]> EveryLevelAndTruck()
    {
        for (int l = 0; l < 20; l++)
            for (int t = 0; t < 5; t++) yield return new object[] { l, t };
    }

    /// <summary>
    /// Runs one level and truck pair and checks the whole scene, including the groups, trailers and
    /// lifters of the other levels, so set-up that touches a neighbour fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevelAndTruck))]
    public void The_level_start_sets_up_the_stored_level_with_the_stored_truck(int level, int truck)
    {
        using var host = TestHost.Create();
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        World w = null!;
        host.Scene(() => w = Build());
        host.Run(1);
        var row = Rows[level];

        // Only the chosen variant of this level's truck is active, and it is the level's truck (not in level 0).
        for (int l = 0; l < 20; l++)
            for (int t = 0; t < 5; t++)
                Assert.Equal(l == level && t == truck, w.groups[l].transform.GetChild(t).gameObject.activeSelf);
        var variant = w.groups[level].transform.GetChild(truck).gameObject;
        // In level 0 the variant is activated but CurrnetTruck stays null; the trailer there is
        // hitched to a TruckSelect body instead.
        Assert.Same(level == 0 ? null : variant, w.gm.CurrnetTruck);

        // The trailer: active; hitched to the level-0 stand-in truck, to the variant, or (level 11) not at all.
        for (int l = 0; l < 20; l++) Assert.Equal(l == level, w.trailers[l].activeSelf);
        var hitchedTo = w.trailers[level].GetComponent<ConfigurableJoint>()!.connectedBody;
        var expected = level switch
        {
            0 => w.select[truck].GetComponent<Rigidbody>(),
            11 => null,
            _ => variant.GetComponent<Rigidbody>(),
        };
        Assert.Same(expected, hitchedTo);

        Assert.Equal(row.d, w.chase.followDistance);
        Assert.Equal(row.h, w.chase.followHeight);
        // The default arm is Build's start state, X on and Y off. A row with no lock entry
        // therefore passes only if both locks keep those values.
        var (lx, ly) = row.locks switch { "on" => (true, true), "off" => (false, false), _ => (true, false) };
        Assert.Equal((lx, ly), (w.chase.lockX, w.chase.lockY));

        // For example, level 1 with truck 2 expects the variant, but with truck 3 the camera must
        // still follow the scene car.
        var targetObject = row.target switch
        {
            "truck" => variant,
            "truck012" => truck <= 2 ? variant : w.sceneTarget,
            "cam" => w.carForCamera,
            "trucks4" => w.trucks4[4],
            _ => w.sceneTarget,
        };
        Assert.Same(targetObject.GetComponent<VehicleController>(), w.chase.target);

        // A door index of -1 matches no lifter, so all nine must stay shut. In level 5 lifter 8
        // must have Door set and DoorAnim still false.
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(i == row.door && row.param == "DoorAnim", w.lifters[i].GetBool("DoorAnim"));
            Assert.Equal(i == row.door && row.param == "Door", w.lifters[i].GetBool("Door"));
        }

        // Release means both the controller on and the constraints gone. Without it the truck must
        // be just as Build left it, off and frozen.
        Assert.Equal(row.release, variant.GetComponent<VehicleController>()!.enabled);
        Assert.Equal(row.release ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll,
            variant.GetComponent<Rigidbody>()!.constraints);
        Assert.Equal(level == 18 ? 0 : 1, w.gm.ValueForInovk);
    }

    /// <summary>
    /// Valid trucks are 0 to 4, so 5 and -1 lie just outside. The level 0 case covers the branch
    /// that hitches to TruckSelect.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(3, -1)]
    [InlineData(0, 7)]
    public void A_truck_outside_the_garage_range_activates_nothing(int level, int truck)
    {
        using var host = TestHost.Create();
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        World w = null!;
        host.Scene(() => w = Build());
        host.Run(1);
        for (int t = 0; t < 5; t++) Assert.False(w.groups[level].transform.GetChild(t).gameObject.activeSelf);
        Assert.Null(w.gm.CurrnetTruck);
        // The trailer does not depend on the truck number: it is still activated, but its joint
        // has nothing to hold.
        Assert.True(w.trailers[level].activeSelf);
        Assert.Null(w.trailers[level].GetComponent<ConfigurableJoint>()!.connectedBody);
    }

    /// <summary>
    /// Rows ends at level 19, so 21 has no entry. The camera keeps Build's distance of 1 and no
    /// trailer wakes.
    /// </summary>
    [Fact]
    public void A_level_outside_the_table_sets_nothing_up()
    {
        using var host = TestHost.Create();
        PlayerPrefs.SetInt("LevelNum", 21);
        World w = null!;
        host.Scene(() => w = Build());
        host.Run(1);
        Assert.Equal(1f, w.chase.followDistance);
        foreach (var t in w.trailers) Assert.False(t.activeSelf);
    }
}
