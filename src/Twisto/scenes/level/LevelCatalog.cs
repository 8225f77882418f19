/*
 * Holds the ordered table of levels and answers which level stands at a given index. Each plan
 * pairs plain data (time, site, views, theme) with two delegates: Build places the level's
 * objects, and Setup later adjusts them through the GameManager for the stored truck number.
 * Count, All and At read one list, which is the shared shipped table until the running game
 * registers a level, and that game's own copy from then on. Register appends to the copy and
 * returns a handle that takes the plan out again. A plan's Index has to equal its position in the
 * list, because lookups go by position alone.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes.Level;

/// <summary>
/// Kind is only a label: the work is done by the plan's Build delegate, and nothing here ties the
/// two together. In the shipped table Reverse goes with ReverseLevels, Trailer with
/// TrailerLevels.Builder and Loading with LoadingLevels, so change both when a level changes its
/// nature.
/// </summary>
public enum LevelKind { Reverse, Trailer, Loading }

/// <summary>
/// One level, whole: what the player does, the time allowed, where its playfield lies and its theme,
/// the builder that places its vehicles, bays, hand-overs and autopilot route, its two camera views
/// and what the level start sets up for the chosen truck.
/// <see cref="Site"/> is the ground point (x, z) the level's views look at; <see cref="Yaw"/> is the
/// heading of the opening drive (degrees, +z towards +x).
/// </summary>
public sealed record LevelPlan(
    int Index, LevelKind Kind, string Title, string Objective, float TimeLimit, Vector2 Site, float Yaw, bool BySea = false, bool Night = false)
{
    /// <summary>Builds the level's root and everything on it (spawns, bays, hand-overs, route) into the content.</summary>
    public Action<LevelContent, LevelPlan> Build { get; init; } = (_, _) => { };

    /// <summary>The kind of place the level stands in: its ground, buildings and ambience.</summary>
    public LevelWorld.Theme Theme { get; init; }

    /// <summary>The slowly turning view behind the objective panel.</summary>
    public CameraPlacement? Tour { get; init; }

    /// <summary>The fixed view shown during parking sequences.</summary>
    public CameraPlacement? BayView { get; init; }

    /// <summary>What the level start does with this level's objects for the stored truck (level, truck).</summary>
    public Action<GameManager, int, int> Setup { get; init; } = (_, _, _) => { };
}

/// <summary>Every level, easy to hard; the level count, the menu's tiles, the command line and the level scene count from here.</summary>
public static class LevelCatalog
{
    /// <summary>
    /// Read through the current list on each call, so it grows after Register and shrinks when the
    /// handle is disposed. Valid indices run from 0 to Count - 1: with the 20 shipped levels that
    /// is 0 to 19, and a caller that stores the number can hold a stale one.
    /// </summary>
    public static int Count => all.Count;

    /// <summary>
    /// This is the live list and not a snapshot. A Register or a Dispose in the same game during a
    /// foreach over it changes the list and makes the enumeration throw.
    /// </summary>
    public static IReadOnlyList<LevelPlan> All => all;

    /// <summary>Level <paramref name="index"/>, or null outside the catalog.</summary>
    public static LevelPlan? At(int index) => index >= 0 && index < all.Count ? all[index] : null;

    // A game (engine) that adds levels has a list of its own; every other game, and code running
    // outside any game (the command line), sees the shipped levels.
    private sealed class Extended
    {
        /// <summary>
        /// The list is copied but the plans in it are shared: adding or removing here leaves the
        /// shipped list as it was, while the LevelPlan objects themselves are the same ones other
        /// games see.
        /// </summary>
        public readonly List<LevelPlan> all = new(shipped);
    }

    /// <summary>
    /// The factory has to run lazily. Static fields are initialised from top to bottom and shipped
    /// comes further down, so a factory run during that phase would pass null to the list
    /// constructor and throw.
    /// </summary>
    private static readonly EngineLocal<Extended> extended = new(static () => new Extended());

    /// <summary>
    /// Peek is used rather than Value so that merely reading the catalog does not create a private
    /// copy. With no copy there is nothing to peek at and the shipped list answers; after the first
    /// Register in a game, its own list answers instead.
    /// </summary>
    private static IReadOnlyList<LevelPlan> all => extended.Peek()?.all ?? (IReadOnlyList<LevelPlan>)shipped;

    /// <summary>
    /// Adds a level after the last, to this game (engine) only, until the returned handle is disposed
    /// (tests, mods); its index must be the next.
    /// </summary>
    public static IDisposable Register(LevelPlan plan)
    {
        // Value, unlike Peek, creates the game's copy on first use. The list is kept in a local so
        // that the check, the add and the removal handle all work on the same one, whichever game
        // is current when the handle is disposed.
        var mine = extended.Value.all;
        // Keeps Index equal to list position, which At relies on. With the 20 shipped levels the
        // first added plan must carry 20 and the next 21; a plan with 19 or 22 is refused before
        // the list changes. Registering the same plan twice in a row fails here too, as the count
        // has moved on.
        if (plan.Index != mine.Count) throw new ArgumentException($"level {plan.Index} must have index {mine.Count}");
        mine.Add(plan);
        // The caller owns the handle; if it is dropped, the level stays in this game's list.
        return new Removal(mine, plan);
    }

    /// <summary>
    /// Holds the list itself and does not look it up again, so disposing never creates a copy and
    /// never touches another game's list.
    /// </summary>
    private sealed class Removal(List<LevelPlan> list, LevelPlan plan) : IDisposable
    {
        /// <summary>
        /// Compares by reference because LevelPlan is a record, whose == compares values and could
        /// match a different plan with equal contents. A second Dispose finds nothing and does
        /// nothing. Dispose several handles in reverse order: with 20 and 21 added, removing 20
        /// first moves plan 21 to position 20, and At(20) would return it.
        /// </summary>
        public void Dispose() => list.RemoveAll(p => ReferenceEquals(p, plan));
    }

    /// <summary>
    /// The first argument of each entry must equal its place in this list; Register checks that for
    /// added levels, but nothing checks it here, so insert or reorder with care. Setup and the
    /// named Build methods run only when a level is started, whereas TrailerLevels.Builder(...) is
    /// called while this list is being initialised and so must not read the catalog. A Tour or
    /// BayView left out stays null.
    /// </summary>
    private static readonly List<LevelPlan> shipped = new()
    {
        new(0, LevelKind.Reverse, "Unload the car",
            "Drive the car down the trailer ramp, then reverse it into the marked bay.", 150, new(23, 306), 90)
        {
            Build = ReverseLevels.Build0,
            Theme = LevelWorld.Theme.Depot,
            Tour = new CameraPlacement(new(-5.05f, 3.41f, 308.63f), new(7.023f, -265.448f, 0f)),
            BayView = new CameraPlacement(new(-5.6f, 3.7f, 299.9f), new(7.268f, 78.609f, 0f)),
            Setup = (gm, level, truck) =>
            {
                Debug.Log("rUN THIS");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                // Level 0's truck stands parked: its variant shows but is not the level's driven truck.
                LevelSetup.Variant(gm, level, truck)?.SetActive(true);
                {
                    // The trailer is handled by hand here because this setup skips
                    // LevelSetup.Truck, so it cannot count on a driven truck to hitch to. The
                    // array is indexed by level, and an empty slot just leaves the level without a
                    // trailer.
                    var trailer = GameManager.At(gm.tarelar, level);
                    if (trailer != null)
                    {
                        trailer.SetActive(true);
                        // The truck number comes from storage, so it is checked against the truck
                        // catalog before it is used as an index. With an unknown number select is
                        // null, and the trailer is shown but not hitched.
                        var select = TruckCatalog.Has(truck) ? GameManager.At(gm.TruckSelect, truck) : null;
                        if (select != null) LevelSetup.Hitch(trailer, select);
                    }
                }
            },
        },
        new(1, LevelKind.Trailer, "First delivery",
            "Drive the truck and its trailer into the yard bay until the trailer stands inside the lines.", 150, new(156, 537), 180)
        {
            Build = TrailerLevels.Builder(new TrailerLayout(new(-10, 0, -20), 0, 12, new(8, 0, 30), 0, 4.4f, "Level2", TrailerStyle.Box, Via: new[] { new Vector3(-10, 0, 5), new Vector3(8, 0, 14) })),
            Theme = LevelWorld.Theme.Yard,
            Tour = new CameraPlacement(new(158f, 7.1f, 585f), new(8.458f, 182.133f, 0f)),
            BayView = new CameraPlacement(new(-56.1f, 9f, 480.4f), new(25.96f, 185.6f, 0f)),
            Setup = (gm, level, truck) =>
            {
                Debug.Log("Run This1");
                LevelOps.Camera(gm, 22.5f, 4.5f);
                // Comes before the next step because gm.CurrnetTruck is read there at the moment
                // the line runs, and the camera should get the truck chosen for this start.
                LevelSetup.Truck(gm, level, truck);
                // Conditional, unlike in level 10: the camera is pointed at the truck only when
                // CameraStartsOn agrees for this truck and level. Otherwise this setup leaves the
                // camera's target alone.
                if (LevelSetup.CameraStartsOn(truck, level)) LevelOps.Target(gm, gm.CurrnetTruck);
                LevelSetup.Trailer(gm, level);
                // The setups that call Release do so after both Truck and Trailer; keep that order
                // when adding a trailer level, so that the rig is set up before it is released.
                LevelSetup.Release(gm);
            },
        },
        new(2, LevelKind.Reverse, "Open the box",
            "The box trailer's rear door is opening. Drive the car out and reverse it into the bay.", 150, new(-71, 573), 180)
        {
            Build = ReverseLevels.Build2,
            Theme = LevelWorld.Theme.Yard,
            Tour = new CameraPlacement(new(-71.25f, 2.83f, 601.03f), new(5.693f, -541.28f, 0f)),
            BayView = new CameraPlacement(new(-75.3f, 2.6f, 599f), new(19.98f, 173.65f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                Debug.Log("Run thisss2");
                Debug.Log("Testttttttttt");
                // The player begins in a car here, so the camera is given the car and not the
                // truck. CarsForCamera is not indexed by level: level 5 also uses slot 0.
                LevelOps.Target(gm, GameManager.At(gm.CarsForCamera, 0));
                LevelOps.Camera(gm, 7.97f, 1.41f);
                // The number is a door slot and not the level index; that both are 2 here is a
                // coincidence. Level 5 uses slot 8, level 8 slot 4, level 11 slot 5 and level 14
                // slot 7. The string goes with the slot, and level 5 passes "Door" where the
                // others pass "DoorAnim", so copy the two together.
                LevelSetup.Door(gm, 2, "DoorAnim");
                // Each setup that works a door also calls Locks with false; level 17 does so
                // without a door, and levels 18 and 19 pass true.
                LevelOps.Locks(gm, false);
            },
        },
        new(3, LevelKind.Loading, "Up the lifter",
            "Drive onto the car carrier and stop on the marked spot while the upper deck tilts down, then drive up and park on the upper deck.", 180, new(296, 418), 90)
        {
            Build = LoadingLevels.Build3,
            Theme = LevelWorld.Theme.Depot,
            Tour = new CameraPlacement(new(257.6f, 9.4f, 425.4f), new(13.443f, 101.241f, 0f)),
            BayView = new CameraPlacement(new(291.9f, 9.978281f, 400.092f), new(14.041f, 0f, 0f)),
            Setup = (gm, level, truck) =>
            {
                // Truck, Trailer and Camera alone are the basic setup, shared by levels 3, 6, 9,
                // 12, 15 and 16 apart from their camera numbers and log lines. None of these names
                // a camera target, so the choice of the first vehicle to follow is not made here.
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Camera(gm, 7.97f, 1.41f);
            },
        },
        new(4, LevelKind.Trailer, "Harbour delivery",
            "Take the rig along the quay and park it in the bay by the water. Mind the edge: the sea ends the run.", 180, new(370, 225), 0, BySea: true)
        {
            Build = TrailerLevels.Builder(new TrailerLayout(new(-21, 0, -55), 0, 12, new(-21, 0, -5), 0, 4.4f, "Level5", TrailerStyle.Box)),
            Theme = LevelWorld.Theme.Harbour,
            Tour = new CameraPlacement(new(368.85f, 9.73f, 197.47f), new(19.459f, -356.906f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelSetup.Release(gm);
                // Targets the fixed slot 4 of Trucks whichever truck number is stored, where
                // levels 1 and 10 target gm.CurrnetTruck. The literal does not follow the level
                // parameter, so check it if this level is ever moved in the table.
                LevelOps.Target(gm, GameManager.At(gm.Trucks, 4));
                LevelOps.Camera(gm, 22.5f, 4.5f);
            },
        },
        new(5, LevelKind.Reverse, "Two cars off the transporter",
            "The ramp is coming down. Reverse the first car into its bay; the second car follows into the next one.", 240, new(293, 521), 0)
        {
            Build = ReverseLevels.Build5,
            Theme = LevelWorld.Theme.Depot,
            Tour = null,
            Setup = (gm, level, truck) =>
            {
                // The only setup that starts with its door; the other door levels call Truck
                // first.
                LevelSetup.Door(gm, 8, "Door");
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Target(gm, GameManager.At(gm.CarsForCamera, 0));
                LevelOps.Camera(gm, 15.19f, 1.41f);
                LevelOps.Locks(gm, false);
            },
        },
        new(6, LevelKind.Loading, "Load the transporter",
            "Drive the car up the ramp onto the transporter and stop on the glowing spot.", 150, new(-66, 491), 0)
        {
            Build = LoadingLevels.Build6,
            Theme = LevelWorld.Theme.Depot,
            Tour = new CameraPlacement(new(-67.59f, 5.1f, 451.51f), new(0f, -357.502f, 0f)),
            BayView = new CameraPlacement(new(-67.95575f, 14.08584f, 444.4261f), new(31.64f, 0f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                Debug.Log("Run thisss5");
                LevelOps.Camera(gm, 7.97f, 1.41f);
            },
        },
        new(7, LevelKind.Trailer, "Warehouse docks",
            "Take the rig across the yard to the warehouse docks and park it in the marked bay.", 180, new(286, -322), 0)
        {
            Build = TrailerLevels.Builder(new TrailerLayout(new(-16, 0, -25), 0, 12, new(0, 0, 30), 0, 4.2f, "Level8", TrailerStyle.Box, Via: new[] { new Vector3(-16, 0, 0), new Vector3(0, 0, 12) })),
            Theme = LevelWorld.Theme.Warehouse,
            Tour = new CameraPlacement(new(289f, 7.1f, -344.8f), new(16.881f, -367.427f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelSetup.Release(gm);
                Debug.Log("Run thisss5");
                LevelOps.Camera(gm, 27.71f, 5.6f);
            },
        },
        new(8, LevelKind.Reverse, "Small truck, then car",
            "Drive the small truck out and reverse it into its bay, then do the same with the car.", 240, new(321, -647), 90)
        {
            Build = ReverseLevels.Build8,
            Theme = LevelWorld.Theme.Warehouse,
            Tour = new CameraPlacement(new(280.8f, 2.87f, -649.7f), new(0f, -273.708f, 0f), "Run this"),
            BayView = new CameraPlacement(new(114.44f, 5.43f, 73.61f), new(15.139f, 0f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                Debug.Log("Run thisss5");
                LevelOps.Camera(gm, 7.97f, 1.41f);
                LevelSetup.Door(gm, 4, "DoorAnim");
                LevelOps.Locks(gm, false);
            },
        },
        new(9, LevelKind.Loading, "Swap cars",
            "Load the first car onto the trailer's spot; then the second car is yours: park it in the bay to finish.", 240, new(75, 235), 90)
        {
            Build = LoadingLevels.Build9,
            Theme = LevelWorld.Theme.Depot,
            Tour = new CameraPlacement(new(-56.06864f, 6.75768f, 242.1574f), new(2.937f, 92.996f, 0f), "Run this"),
            BayView = new CameraPlacement(new(-56.06864f, 6.75768f, 242.1574f), new(2.937f, 92.996f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                Debug.Log("Run thisss10");
                LevelOps.Camera(gm, 7.97f, 1.41f);
            },
        },
        new(10, LevelKind.Trailer, "The long rig",
            "The longest trailer yet. Line it up and park the whole rig in the tight bay.", 210, new(-533, 469), 0)
        {
            Build = TrailerLevels.Builder(new TrailerLayout(new(-12, 0, -40), 0, 18, new(10, 0, 30), 0, 3.8f, "Level11", Via: new[] { new Vector3(-12, 0, -5), new Vector3(10, 0, 8) })),
            Theme = LevelWorld.Theme.Yard,
            Tour = new CameraPlacement(new(-481.1f, 16.1f, 276.6f), new(4.505f, -375.23f, 0f), "Run this"),
            BayView = new CameraPlacement(new(306.2713f, 7.213786f, 397.52f), new(12.733f, 0f, 0f)),
            Setup = (gm, level, truck) =>
            {
                LevelOps.Camera(gm, 31.06f, 4.7f);
                LevelSetup.Truck(gm, level, truck);
                // Has to follow LevelSetup.Truck, since gm.CurrnetTruck is read right here. The
                // camera goes to the truck without asking CameraStartsOn, as level 1 does.
                LevelOps.Target(gm, gm.CurrnetTruck);
                LevelSetup.Trailer(gm, level);
                LevelSetup.Release(gm);
                Debug.Log("Run thisss10");
            },
        },
        new(11, LevelKind.Reverse, "Unhitched",
            "Reverse the car out of the open trailer into its bay. Then take the truck and park it in the truck bay.", 270, new(-1053, -48), 180)
        {
            Build = ReverseLevels.Build11,
            Theme = LevelWorld.Theme.Harbour,
            Tour = new CameraPlacement(new(-1051.41f, -0.63f, -12.23f), new(27.366f, -536.804f, 0f)),
            BayView = new CameraPlacement(new(92.2f, 6.5f, -372.2f), new(10.671f, -97.083f, 0f)),
            Setup = (gm, level, truck) =>
            {
                // Needed although the player begins in the car: ChainToCurrentTruck reads
                // gm.CurrnetTruck in its Start and makes that truck the car's next vehicle. If it
                // is still null then, the car keeps the next vehicle it was built with, so this
                // setup has to run before that Start.
                LevelSetup.Truck(gm, level, truck);
                // The trailer stands unhitched in this level.
                LevelOps.Show(GameManager.At(gm.tarelar, level), true);
                LevelSetup.Door(gm, 5, "DoorAnim");
                LevelOps.Locks(gm, false);
                LevelOps.Camera(gm, 27.71f, 5.6f);
            },
        },
        new(12, LevelKind.Loading, "Tail lift",
            "Stop behind the truck while its tail lift folds down, drive in and park at the front. Then load the second car behind it.", 270, new(200, -40), 270)
        {
            Build = LoadingLevels.Build12,
            Theme = LevelWorld.Theme.Warehouse,
            Tour = new CameraPlacement(new(252.8f, 7.5f, -38.6f), new(8.107f, -451.117f, 0f), "Run this"),
            BayView = new CameraPlacement(new(275.3521f, 17.21888f, 86.18146f), new(8.802f, 268.657f, 0f), "fffs this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Camera(gm, 7.97f, 1.41f);
            },
        },
        new(13, LevelKind.Trailer, "Night at the port",
            "Bring the rig through the port at night and park it in the lit bay by the quay.", 180, new(298, 421), 0, BySea: true, Night: true)
        {
            Build = TrailerLevels.Builder(new TrailerLayout(new(-14, 0, -30), 0, 12, new(12, 0, 28), 0, 4.0f, "Level14", TrailerStyle.Box, Via: new[] { new Vector3(-14, 0, 0), new Vector3(12, 0, 12) }, Floodlit: true)),
            Theme = LevelWorld.Theme.Harbour,
            Tour = new CameraPlacement(new(295.87f, 5.64f, 380.95f), new(0f, -356.362f, 0f), "Run this"),
            BayView = new CameraPlacement(new(290.1353f, 18.74363f, 368.156f), new(21.178f, 5.66f, 0f), "fffs this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Camera(gm, 27.71f, 5.6f);
                // Last here, after the camera call; what matters is that Truck and Trailer have
                // already run.
                LevelSetup.Release(gm);
            },
        },
        new(14, LevelKind.Loading, "Quad bikes",
            "Ride the first quad bike onto the lifter and park it; then bring the second quad bike aboard.", 240, new(283, 765), 0)
        {
            Build = LoadingLevels.Build14,
            Theme = LevelWorld.Theme.Depot,
            Tour = new CameraPlacement(new(274.96f, 7.6f, 710.7f), new(7.923f, -351.548f, 0f), "Run this"),
            BayView = new CameraPlacement(new(295.9233f, 20.47889f, 714.6216f), new(41.804f, -47.055f, 0f), "fffs this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                LevelOps.Locks(gm, false);
                LevelSetup.Door(gm, 7, "DoorAnim");
            },
        },
        new(15, LevelKind.Loading, "Air cargo",
            "Drive the car up the aircraft's ramp and park it, then ride the motorbike in, then bring the last car aboard.", 300, new(166, 556), 180)
        {
            Build = LoadingLevels.Build15,
            Theme = LevelWorld.Theme.Airfield,
            Tour = new CameraPlacement(new(167.22f, 3.98f, 596.39f), new(0f, -538.251f, 0f), "Run this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Camera(gm, 7.97f, 1.41f);
            },
        },
        new(16, LevelKind.Loading, "Quad and bike",
            "Load the quad bike onto the lifter, ride the motorbike into the aircraft, then park the last car.", 300, new(252, -36), 0)
        {
            Build = LoadingLevels.Build16,
            Theme = LevelWorld.Theme.Airfield,
            Tour = new CameraPlacement(new(255.2f, 10.85127f, -104.3f), new(8.973f, -2.851f, 0f), "Run this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                // The one Loading level with this camera pair; the others use 7.97 and 1.41. A
                // camera change meant for all loading levels has to be made here separately.
                LevelOps.Camera(gm, 27.71f, 5.6f);
            },
        },
        new(17, LevelKind.Reverse, "Car, bike, car",
            "Reverse the car into its bay, park the motorbike in the next bay, then park the last car on its spot.", 300, new(331, -105), 90)
        {
            Build = ReverseLevels.Build17,
            Theme = LevelWorld.Theme.Yard,
            Tour = new CameraPlacement(new(299.4968f, 7.853109f, -104.2201f), new(13.958f, -269.335f, 0f), "Run this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelOps.Locks(gm, false);
                LevelSetup.Trailer(gm, level);
                LevelOps.Camera(gm, 7.97f, 1.41f);
            },
        },
        new(18, LevelKind.Loading, "Follow the leader",
            "Drive through the gate to send the lead car onto the transporter, then drive into the marked loading zone.", 180, new(-289, 392), 0)
        {
            Build = LoadingLevels.Build18,
            Theme = LevelWorld.Theme.Depot,
            Tour = new CameraPlacement(new(-288.05f, 5.24f, 361.96f), new(9.834f, -362.142f, 0f), "Run this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                LevelOps.Locks(gm, true);
                LevelOps.Camera(gm, 7.97f, 1.41f);
                // The only setup that writes a GameManager field directly instead of going through
                // LevelOps or LevelSetup. It is set at each start of this level, so a value left
                // from before does not carry into the run.
                gm.ValueForInovk = 0;
            },
        },
        new(19, LevelKind.Trailer, "Airport final",
            "The final: a long rig into a tight bay on the airport apron. Take it slowly.", 240, new(149, -157), 0)
        {
            Build = TrailerLevels.Builder(new TrailerLayout(new(-10, 0, -45), 0, 18, new(12, 0, 30), 0, 3.6f, "Level20", Driving: true, Via: new[] { new Vector3(-10, 0, -8), new Vector3(12, 0, 6) })),
            Theme = LevelWorld.Theme.Airfield,
            Tour = new CameraPlacement(new(147.4f, 9.5f, -265.6f), new(5.021f, -359.389f, 0f), "Run this"),
            Setup = (gm, level, truck) =>
            {
                LevelSetup.Truck(gm, level, truck);
                LevelSetup.Trailer(gm, level);
                // This trailer level has no Release call, unlike the other five. It passes true to
                // Locks instead, and its layout is the only one with Driving: true, so treat these
                // three differences as a set when copying from or to another trailer level.
                LevelOps.Locks(gm, true);
                LevelOps.Camera(gm, 27.71f, 5.6f);
            },
        },
    };
}
