using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twisto.Platform;

/// <summary>
/// Room in the world's own collections, made before play. Jitter2 makes or grows them at a level's
/// first contacts, in the middle of play; sized at the level's start, the frame loop allocates
/// nothing then. Only room is made (capacities, and idle sweep queries the world would make itself),
/// never a change to what the collections hold in play or to their order, so the simulation stays
/// exactly the same.
/// </summary>
internal sealed partial class PhysicsSystem
{
    private const int ListRoom = 64;
    // A moving body may touch many shapes at once (a truck pushed into a corner), a static one a few.
    private const int MovingContactRoom = 16;
    private const int StaticContactRoom = 4;
    // Bodies pushed against each other share an island; the truck and its trailer always do.
    private const int IslandRoom = 16;
    private const int CcdHitRoom = 8;

    private const int Spare = 32;
    private int bodyRoom, shapeRoom, sweptRoom, islandRoom;

    /// <summary>
    /// The world's scratch lists start empty and grow at the first contacts, in the middle of play;
    /// giving them room now keeps the frame loop from allocating then.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "List<T>.Capacity is used by the world itself, so it is kept.")]
    private static void PresizeWorldLists(World w)
    {
        foreach (var f in typeof(World).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (!f.FieldType.IsGenericType || f.FieldType.GetGenericTypeDefinition() != typeof(List<>)) continue;
            if (f.GetValue(w) is not { } list) continue;
            var capacity = f.FieldType.GetProperty(nameof(List<int>.Capacity))!;
            if ((int)capacity.GetValue(list)! < ListRoom) capacity.SetValue(list, ListRoom);
        }
    }

    /// <summary>
    /// Each new touching pair takes an arbiter from the world's pool, or makes one; a filled pool and
    /// room in the pair tables keep the first contacts of a level from allocating.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Dictionary.EnsureCapacity is used by the world itself, so it is kept.")]
    private static void FillArbiterPool(World w)
    {
        var pool = ArbiterPool(w);
        for (int i = pool.Count; i < ListRoom; i++) pool.Push(new Arbiter());
        CcdPairs(w).EnsureCapacity(ListRoom);
        var arbiters = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(w);
        if (arbiters?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(arbiters) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var d in shards) d.EnsureCapacity(ListRoom);
    }

    /// <summary>
    /// Room for what the world's bodies may come to touch. A body's contact set and list of touching
    /// bodies start empty and grow at its first touch; an island's set of bodies grows as islands
    /// merge; the world's per-body tables grow with the bodies awake; the broad phase's bags with
    /// the shapes moved in one step; a swept (continuous) body's query is made at its first sweep.
    /// </summary>
    private void GiveWorldRoom()
    {
        var all = world.RigidBodies.Elements;
        int movingShapes = 0, movingBodies = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var b = all[i];
            bool moving = b.MotionType != MotionType.Static;
            ContactsOf(b).EnsureCapacity(moving ? MovingContactRoom : StaticContactRoom);
            // A static body's island is its own, but goes back to the pool with the body, for a split to take.
            BodiesOf(b.Island).EnsureCapacity(IslandRoom);
            if (!moving) continue;
            movingShapes += b.Shapes.Count;
            movingBodies++;
            var touching = ConnectionsOf(b);
            if (touching.Capacity < IslandRoom) touching.Capacity = IslandRoom;
        }
        // Islands merged away wait here and take the bodies split off later; a split with none
        // waiting makes one. With one waiting for every moving body, however they part, none is made.
        var pool = IslandPool(world);
        if (Grow(ref islandRoom, movingBodies))
            while (pool.Count < islandRoom) pool.Push(new Island());
        foreach (var island in pool) BodiesOf(island).EnsureCapacity(IslandRoom);
        if (Grow(ref bodyRoom, all.Length))
        {
            HandleToIsland(world).EnsureCapacity(bodyRoom);
            // The islands falling asleep in one step, gathered the first time a level's resting bodies all sleep.
            SleepingIslands(world).EnsureCapacity(bodyRoom);
            // The swept bodies' set starts without room: its first body, switched to sweeping in play, makes it.
            CcdBodySet(world).EnsureCapacity(bodyRoom);
        }
        if (Grow(ref shapeRoom, world.DynamicTree.Proxies.Count))
        {
            // A shape leaving the tree frees two nodes.
            FreeNodes(world.DynamicTree).EnsureCapacity(2 * shapeRoom);
            int bag = Math.Max(shapeRoom, ListRoom);
            GrowBag(typeof(DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world.DynamicTree), bag);
            GrowBag(typeof(World).GetField("deferredArbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world), bag);
            GrowBag(typeof(World).GetField("brokenArbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world), bag);
        }
        if (Grow(ref sweptRoom, movingShapes)) AddCcdQueries(sweptRoom);
    }

    /// <summary>
    /// The world-wide tables grow only when what they hold comes near the room they were given, and
    /// then with room to spare, so a shape or body added in play (a part taken on) finds room made.
    /// </summary>
    private static bool Grow(ref int room, int count)
    {
        if (count + Spare / 2 <= room) return false;
        room = count + Spare;
        return true;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The bag's EnsureCapacity is used by the world itself, so it is kept.")]
    private static void GrowBag(object? bag, int room) =>
        bag?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic)?.Invoke(bag, [room]);

    /// <summary>One sweep query per shape that may be swept in a step, each with room for its hits.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "List<T>.Capacity is used by the world itself, so it is kept.")]
    private void AddCcdQueries(int count)
    {
        if (typeof(World).GetField("ccdQueries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world) is not IList queries) return;
        while (queries.Count < count)
        {
            var query = NewCcdQuery(world);
            var hits = query.GetType().GetField("Hits")?.GetValue(query);
            hits?.GetType().GetProperty(nameof(List<int>.Capacity))?.SetValue(hits, CcdHitRoom);
            queries.Add(query);
        }
    }

    private static bool processWarm;

    /// <summary>
    /// What Jitter2 makes once per process, at the first step and at the first contacts of the first
    /// level that has them: the solve order's and the sweep's sort orders, the pair keys' comparer and
    /// the contact manifold's table. Sorting the empty world, a manifold of two boxes and a sweep pass
    /// over the world's null body (static, no shapes, so nothing is swept and nothing is left behind)
    /// make them before play.
    /// </summary>
    private static void WarmProcess(World w)
    {
        if (processWarm) return;
        processWarm = true;
        SortForIslands(w);
        _ = EqualityComparer<ArbiterKey>.Default;
        var box = new WarmBox();
        JQuaternion turn = JQuaternion.Identity;
        JVector at = JVector.Zero, offset = new(0.1f, 0f, 0f), up = JVector.UnitY;
        CollisionManifold manifold = default;
        manifold.BuildManifold(box, box, turn, turn, at, offset, at, offset, up);
        AddCcdBody(w, w.NullBody);
        DiscoverCcdContacts(w, multiThread: false);
    }

    [ThreadStatic] private static bool threadWarm;

    /// <summary>
    /// What Jitter2 makes once per thread: the penetration solver (about 36 kB), made the first time
    /// two shapes overlap deeply, and the island search's queues and lists, made the first time a
    /// contact between two moving bodies ends. One overlap test of two boxes and room in the
    /// search's lists at scene start make them before play.
    /// </summary>
    private static void WarmThread()
    {
        if (threadWarm) return;
        threadWarm = true;
        var box = new WarmBox();
        JQuaternion turn = JQuaternion.Identity;
        JVector at = JVector.Zero, offset = new(0.1f, 0f, 0f);
        NarrowPhase.MprEpa(box, box, turn, turn, at, offset, out _, out _, out _, out _, 0f);
        LeftSearch(null).EnsureCapacity(ListRoom);
        RightSearch(null).EnsureCapacity(ListRoom);
        if (LeftVisited(null).Capacity < ListRoom) LeftVisited(null).Capacity = ListRoom;
        if (RightVisited(null).Capacity < ListRoom) RightVisited(null).Capacity = ListRoom;
        _ = TreeQueryStack(null);
    }

    /// <summary>A unit box that is no shape of any world, so warming takes no body or shape id.</summary>
    private readonly struct WarmBox : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    // ---------------------------------------------------------------- the world's inner collections

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> SleepingIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> CcdBodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SortForIslands")]
    private static extern void SortForIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddCcdBody")]
    private static extern void AddCcdBody(World world, RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "DiscoverCcdContacts")]
    private static extern void DiscoverCcdContacts(World world, bool multiThread);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_QueryStack")]
    private static extern Stack<int> TreeQueryStack(DynamicTree? tree);

    private const string CcdQuery = "Jitter2.World+CcdQuery, Jitter2";

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    [return: UnsafeAccessorType(CcdQuery)]
    private static extern object NewCcdQuery(World world);

    private const string IslandHelper = "Jitter2.Collision.IslandHelper, Jitter2";

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_LeftSearchQueue")]
    private static extern Queue<RigidBody> LeftSearch([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_RightSearchQueue")]
    private static extern Queue<RigidBody> RightSearch([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesLeft")]
    private static extern List<RigidBody> LeftVisited([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesRight")]
    private static extern List<RigidBody> RightVisited([UnsafeAccessorType(IslandHelper)] object? helper);
}
