/*
 * Moves its object in a straight line from waypoint to waypoint, but only while the
 * CheckParkingPoints on the same object has IsTouchWithTralerBox set. Reaching a waypoint advances
 * the index and schedules a call to the GameManager's Rcc_Active five seconds later.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Drives the waypoint car along its route once it has its go signal, then asks for its hand-over.</summary>
public sealed class WaypointsManger : MonoBehaviour
{
    public List<GameObject?> waypoints = new();
    public float speed;
    public int index;

    private CheckParkingPoints? checkpoint;
    // Made once: the car starts one every frame it stands at its last waypoint.
    private readonly Action activeRRC_AgainStep;

    public WaypointsManger() => activeRRC_AgainStep = ActiveRRC_Again;

    protected override void Update()
    {
        checkpoint ??= GetComponent<CheckParkingPoints>();
        if (checkpoint == null || !checkpoint.IsTouchWithTralerBox) return;

        var waypoint = index >= 0 && index < waypoints.Count ? waypoints[index] : null;
        if (waypoint != null)
        {
            var goal = waypoint.transform.position;
            var pos = transform.position;
            var to = goal - pos;
            float dist = to.Length();
            float step = speed * Time.deltaTime;
            // Steps are capped so the car lands on the goal instead of passing it: 2 units away
            // with a step of 0.5 it covers a quarter of the gap, and 0.3 away it snaps. The zero
            // test avoids dividing by a zero length.
            transform.position = dist <= step || dist == 0f ? goal : pos + to / dist * step;
            if (Vector3.Distance(transform.position, goal) < 0.5f)
            {
                After(5f, activeRRC_AgainStep);
                // The index stops at 4. In a shorter list it runs past the end, the waypoint
                // becomes null and movement ceases.
                if (index <= 3) index++;
            }
        }

        var hub = GameObject.Find("GameManager");
        var gm = hub != null ? hub.GetComponent<GameManager>() : null;
        var truck = gm != null ? gm.RccTruck_Controller : null;
        var park = truck != null ? truck.GetComponent<TarelarPark>() : null;
        if (park != null && park.IsTouchWithTraler) Debug.Log("Touch with traler");
    }

    private void ActiveRRC_Again()
    {
        var hub = GameObject.Find("GameManager");
        var gm = hub != null ? hub.GetComponent<GameManager>() : null;
        if (gm != null) gm.Rcc_Active();
    }
}
