/*
 * Replaces overlap detection with a script: a test names two colliders as overlapping, and later
 * fixed steps send the trigger callbacks to both. Install registers the instance with the Engine,
 * which drives FixedStep; Overlap and Separate just edit the lists that step reads. Exits go out
 * before enters and stays.
 */
using Twisto.Platform;

namespace Twisto.Tests.Level;

/// <summary>
/// Scripted trigger overlaps for fixture scenes: each physics step delivers enter (once), stay and exit
/// to both sides, the way the physics system reports them. Tests say which colliders overlap.
/// </summary>
public sealed class Contacts : IEngineSystem
{
    private readonly List<(Collider a, Collider b, bool entered)> pairs = new();
    private readonly List<(Collider a, Collider b)> leaving = new();

    public int Steps { get; private set; }

    public static Contacts Install()
    {
        var c = new Contacts();
        Engine.AddSystem(c);
        return c;
    }

    public void Overlap(Collider a, Collider b) => pairs.Add((a, b, false));

    public void Overlap(GameObject a, GameObject b) => Overlap(Col(a), Col(b));

    public void Separate(Collider a, Collider b)
    {
        // The order of the two colliders counts: a pair added as (a, b) is not found as (b, a),
        // and the call then does nothing.
        int i = pairs.FindIndex(p => ReferenceEquals(p.a, a) && ReferenceEquals(p.b, b));
        if (i < 0) return;
        // A pair that has not yet entered gets no exit, so every exit follows an enter.
        if (pairs[i].entered) leaving.Add((a, b));
        pairs.RemoveAt(i);
    }

    public void Separate(GameObject a, GameObject b) => Separate(Col(a), Col(b));

    private static Collider Col(GameObject go) => go.GetComponent<Collider>() ?? throw new InvalidOperationException(go.name + " has no collider");

    void IEngineSystem.FixedStep(float dt)
    {
        Steps++;
        foreach (var (a, b) in leaving)
        {
            Deliver(a, b, static (x, o) => x.OnTriggerExit(o));
            Deliver(b, a, static (x, o) => x.OnTriggerExit(o));
        }
        leaving.Clear();
        // Loops by index because entries are rewritten here and a callback may add pairs, which
        // would break a foreach.
        for (int i = 0; i < pairs.Count; i++)
        {
            var (a, b, entered) = pairs[i];
            // The pair stays listed while one side is off, so a pending enter is delivered once
            // both are on.
            if (!Touching(a) || !Touching(b)) continue;
            if (!entered)
            {
                pairs[i] = (a, b, true);
                Deliver(a, b, static (x, o) => x.OnTriggerEnter(o));
                Deliver(b, a, static (x, o) => x.OnTriggerEnter(o));
            }
            Deliver(a, b, static (x, o) => x.OnTriggerStay(o));
            Deliver(b, a, static (x, o) => x.OnTriggerStay(o));
        }
    }

    private static bool Touching(Collider c) => c.IsAlive && c.enabled && c.gameObject.activeInHierarchy;

    /// <summary>To the collider's object and, when it differs, to its body's object.</summary>
    private static void Deliver(Collider self, Collider other, Action<Behaviour, Collider> step)
    {
        DeliverTo(self.gameObject, other, step);
        var body = self.attachedRigidbody;
        if (body != null && !ReferenceEquals(body.gameObject, self.gameObject)) DeliverTo(body.gameObject, other, step);
    }

    private static void DeliverTo(GameObject go, Collider other, Action<Behaviour, Collider> step)
    {
        // Works on a copy, so a callback may add or remove components.
        var list = new List<Behaviour>();
        go.GetComponents(list);
        foreach (var b in list)
            if (b.isActiveAndEnabled && b is not Collider) step(b, other);
    }
}
