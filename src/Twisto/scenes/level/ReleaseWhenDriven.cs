using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// A waiting vehicle stands frozen until driving is handed to it. Several hand-overs switch the next
/// vehicle's controller on without freeing its body, which would leave it stuck; the first time its
/// controller is on, this frees the body once. Later freezes (parked in its bay) stand.
/// </summary>
public sealed class ReleaseWhenDriven : MonoBehaviour
{
    private Drivable? drivable;
    private Rigidbody? body;
    private bool released;

    protected override void Awake()
    {
        drivable = gameObject.GetComponent<Drivable>();
        body = gameObject.GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (released || drivable == null || body == null || !drivable.enabled) return;
        released = true;
        body.constraints = RigidbodyConstraints.None;
    }
}
