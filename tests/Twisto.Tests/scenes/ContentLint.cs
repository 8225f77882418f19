using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;
using Timer = Twisto.Level.Timer;

namespace Twisto.Tests.Scenes;

/// <summary>The built level scene and the catalogs it came from, as the lint rules see them.</summary>
internal sealed class LintScene
{
    public required GameManager Gm;
    public required RouteLeg[][] Routes;
    public IReadOnlyList<LevelPlan> Levels => LevelCatalog.All;

    public GameObject? Root(int level) => level < Gm.Levels.Length ? Gm.Levels[level] : null;

    public static List<T> In<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>A direct child of the level root by name, as the autopilot looks vehicles up.</summary>
    public static GameObject? Child(GameObject root, string name)
    {
        for (int i = 0; i < root.transform.childCount; i++)
            if (root.transform.GetChild(i).gameObject.name == name) return root.transform.GetChild(i).gameObject;
        return null;
    }
}

/// <summary>One content rule: reports every fault it finds, never stops at the first.</summary>
internal interface ILintRule
{
    void Check(LintScene scene, Action<string> error);
}

/// <summary>Every catalog count and every array and range that is meant to follow it agree.</summary>
internal sealed class CountsAgree : ILintRule
{
    public void Check(LintScene s, Action<string> error)
    {
        int n = s.Levels.Count;
        for (int i = 0; i < n; i++)
            if (s.Levels[i].Index != i) error($"level at place {i} says it is level {s.Levels[i].Index}");
        if (MainMenuScene.LevelCount != n) error($"the menu offers {MainMenuScene.LevelCount} levels of {n}");
        if (LevelNumber.PastLast != n) error($"the wrap after the last level is at {LevelNumber.PastLast}, not {n}");
        if (s.Gm.Levels.Length != n) error($"the level controller holds {s.Gm.Levels.Length} levels of {n}");
        if (s.Gm.ObjectivePanel.Length != n) error($"there are {s.Gm.ObjectivePanel.Length} objective panels for {n} levels");
        for (int i = 0; i < n; i++)
        {
            if (s.Root(i) is null) { error($"level {i} has no root"); continue; }
            if (i >= s.Routes.Length || s.Routes[i] is not { Length: > 0 }) error($"level {i} has no autopilot route");
            var group = GameManager.At(s.Gm.Trukcs, i);
            if (group != null && group.transform.childCount != TruckCatalog.Count)
                error($"level {i} has {group.transform.childCount} truck variants for {TruckCatalog.Count} trucks");
            if (LintScene.In<Timer>(s.Root(i)!).Count != 1) error($"level {i} needs exactly one timer");
        }
    }
}

/// <summary>No two levels share an index, a title or a root name.</summary>
internal sealed class UniqueIds : ILintRule
{
    public void Check(LintScene s, Action<string> error)
    {
        foreach (var g in s.Levels.GroupBy(l => l.Index).Where(g => g.Count() > 1)) error($"{g.Count()} levels have index {g.Key}");
        foreach (var g in s.Levels.GroupBy(l => l.Title).Where(g => g.Count() > 1)) error($"levels {string.Join(", ", g.Select(l => l.Index))} share the title \"{g.Key}\"");
        foreach (var g in s.Gm.Levels.Where(r => r != null).GroupBy(r => r!.name).Where(g => g.Count() > 1)) error($"{g.Count()} level roots are named {g.Key}");
    }
}

/// <summary>Time limits keep a fair margin and stay inside what the scoring counts with.</summary>
internal sealed class TimeLimitsInRange : ILintRule
{
    public const float Least = 90f, Most = 300f;

    public void Check(LintScene s, Action<string> error)
    {
        foreach (var l in s.Levels)
            if (l.TimeLimit is < Least or > Most) error($"level {l.Index}: time limit {l.TimeLimit} s outside {Least}-{Most} s");
    }
}

/// <summary>Every vehicle a route drives and every truck a level starts on is there to be found by name.</summary>
internal sealed class RouteNamesExist : ILintRule
{
    public void Check(LintScene s, Action<string> error)
    {
        for (int i = 0; i < s.Levels.Count && i < s.Routes.Length; i++)
        {
            var root = s.Root(i);
            if (root is null || s.Routes[i] is null) continue;
            foreach (var name in s.Routes[i].Select(l => l.Vehicle).Distinct())
            {
                if (name == "Truck")
                {
                    if (GameManager.At(s.Gm.Trukcs, i) == null) error($"level {i}: the route drives the truck, but the level has no truck group");
                }
                else if (LintScene.Child(root, name)?.GetComponent<Drivable>() is null) error($"level {i}: the route drives {name}, which is not a vehicle of the level");
            }
        }
    }
}

/// <summary>Every hand-over leads to a vehicle of the same level, and every waiting vehicle is handed over to.</summary>
internal sealed class HandOversHaveTargets : ILintRule
{
    public void Check(LintScene s, Action<string> error)
    {
        for (int i = 0; i < s.Levels.Count; i++)
        {
            var root = s.Root(i);
            if (root is null) continue;
            var targets = new HashSet<GameObject>();
            foreach (var cb in LintScene.In<CarBack>(root))
                if (cb._OtherCar != null)
                {
                    targets.Add(cb._OtherCar);
                    if (!cb._OtherCar.transform.IsChildOf(root.transform)) error($"level {i}: {cb.CarId} hands over to {cb._OtherCar.name} outside the level");
                }
            foreach (var cp in LintScene.In<CheckParkingPoints>(root))
                if (cp._otherVehicle != null)
                {
                    targets.Add(cp._otherVehicle);
                    if (!cp._otherVehicle.transform.IsChildOf(root.transform)) error($"level {i}: {cp.VehicleName} hands over to {cp._otherVehicle.name} outside the level");
                }
            foreach (var cp in LintScene.In<CheckParkingPoints>(root))
                if (!cp.enabled && !targets.Contains(cp.gameObject)) error($"level {i}: {cp.gameObject.name} waits for a hand-over nothing makes");
        }
    }
}

/// <summary>
/// Every bay is reached: some leg of the level's route ends in it; and it is large enough for the
/// vehicle that leg drives there, with room to spare on both sides.
/// </summary>
internal sealed class BaysReachableAndLargeEnough : ILintRule
{
    public const float SideRoom = 0.3f;

    public void Check(LintScene s, Action<string> error)
    {
        for (int i = 0; i < s.Levels.Count && i < s.Routes.Length; i++)
        {
            var root = s.Root(i);
            if (root is null || s.Routes[i] is null) continue;
            foreach (var counter in LintScene.In<BayWheelCounter>(root))
            {
                var box = counter.GetComponent<BoxCollider>();
                if (box is null) { error($"level {i}: bay {counter.transform.parent!.name} has no volume"); continue; }
                var leg = s.Routes[i].LastOrDefault(l => Inside(box, root.transform.TransformPoint(l.Target)));
                if (leg.Vehicle is null) { error($"level {i}: no route leg ends in bay {counter.transform.parent!.name}"); continue; }
                var vehicles = leg.Vehicle == "Truck" ? TruckVariants(s, i) : new[] { LintScene.Child(root, leg.Vehicle) };
                foreach (var vehicle in vehicles)
                {
                    var body = vehicle?.GetComponent<BoxCollider>();
                    if (body is null) continue;
                    float width = box.size.X * box.transform.lossyScale.X;
                    if (width < body.size.X + 2 * SideRoom)
                        error($"level {i}: bay {counter.transform.parent!.name} is {width:0.0} m wide, too narrow for {vehicle!.name} ({body.size.X:0.0} m)");
                    if (leg.Vehicle != "Truck" && box.size.Z < body.size.Z)
                        error($"level {i}: bay {counter.transform.parent!.name} is {box.size.Z:0.0} m long, too short for {vehicle!.name} ({body.size.Z:0.0} m)");
                }
            }
        }
    }

    /// <summary>Every catalog truck's variant in the level: the bay must take the widest.</summary>
    private static GameObject?[] TruckVariants(LintScene s, int level)
    {
        var group = GameManager.At(s.Gm.Trukcs, level);
        if (group == null) return Array.Empty<GameObject?>();
        var all = new GameObject?[group.transform.childCount];
        for (int v = 0; v < all.Length; v++) all[v] = group.transform.GetChild(v).gameObject;
        return all;
    }

    /// <summary>The point lies inside the volume seen from above (with a metre's slack for where a leg stops).</summary>
    private static bool Inside(BoxCollider box, Vector3 world)
    {
        var local = box.transform.InverseTransformPoint(world) - box.center;
        return MathF.Abs(local.X) <= box.size.X / 2 + 1f && MathF.Abs(local.Z) <= box.size.Z / 2 + 1f;
    }
}

/// <summary>Runs every rule over the built level scene and gathers every fault of every level.</summary>
internal static class ContentLint
{
    public static readonly ILintRule[] Rules =
    {
        new CountsAgree(), new UniqueIds(), new TimeLimitsInRange(), new RouteNamesExist(), new HandOversHaveTargets(), new BaysReachableAndLargeEnough(),
    };

    /// <summary>Builds the level scene in the host and checks it.</summary>
    public static List<string> Run(TestHost host)
    {
        host.Scene(LevelScene.Build, "Level");
        var gm = GameObject.FindObjectOfType<GameManager>(includeInactive: true);
        var errors = new List<string>();
        if (gm is null)
        {
            errors.Add("the level scene has no level controller");
            return errors;
        }
        var scene = new LintScene { Gm = gm, Routes = LevelScene.LastRoutes };
        foreach (var rule in Rules) rule.Check(scene, e => errors.Add($"{rule.GetType().Name}: {e}"));
        return errors;
    }
}
