using System.Numerics;

namespace Twisto.Scenes.Level;

public enum LevelKind { Reverse, Trailer, Loading }

/// <summary>
/// One level's data: what the player does, the time allowed, and where its playfield lies.
/// <see cref="Site"/> is the ground point (x, z) the level's views look at; <see cref="Yaw"/> is the
/// heading of the opening drive (degrees, +z towards +x).
/// </summary>
public sealed record LevelPlan(
    int Index, LevelKind Kind, string Title, string Objective, float TimeLimit, Vector2 Site, float Yaw, bool BySea = false, bool Night = false);

/// <summary>The twenty levels, easy to hard.</summary>
public static class LevelCatalog
{
    public const int Count = 20;

    public static IReadOnlyList<LevelPlan> All { get; } = new LevelPlan[]
    {
        new(0, LevelKind.Reverse, "Unload the car",
            "Drive the car down the trailer ramp, then reverse it into the marked bay.", 150, new(23, 306), 90),
        new(1, LevelKind.Trailer, "First delivery",
            "Drive the truck and its trailer into the yard bay until the trailer stands inside the lines.", 150, new(156, 537), 180),
        new(2, LevelKind.Reverse, "Open the box",
            "The box trailer's rear door is opening. Drive the car out and reverse it into the bay.", 150, new(-71, 573), 180),
        new(3, LevelKind.Loading, "Up the lifter",
            "Drive onto the car carrier and stop on the marked spot while the upper deck tilts down, then drive up and park on the upper deck.", 180, new(296, 418), 90),
        new(4, LevelKind.Trailer, "Harbour delivery",
            "Take the rig along the quay and park it in the bay by the water. Mind the edge: the sea ends the run.", 180, new(370, 225), 0, BySea: true),
        new(5, LevelKind.Reverse, "Two cars off the transporter",
            "The ramp is coming down. Reverse the first car into its bay; the second car follows into the next one.", 240, new(293, 521), 0),
        new(6, LevelKind.Loading, "Load the transporter",
            "Drive the car up the ramp onto the transporter and stop on the glowing spot.", 150, new(-66, 491), 0),
        new(7, LevelKind.Trailer, "Warehouse docks",
            "Take the rig across the yard to the warehouse docks and park it in the marked bay.", 180, new(286, -322), 0),
        new(8, LevelKind.Reverse, "Small truck, then car",
            "Drive the small truck out and reverse it into its bay, then do the same with the car.", 240, new(321, -647), 90),
        new(9, LevelKind.Loading, "Swap cars",
            "Load the first car onto the trailer's spot; then the second car is yours: park it in the bay to finish.", 240, new(75, 235), 90),
        new(10, LevelKind.Trailer, "The long rig",
            "The longest trailer yet. Line it up and park the whole rig in the tight bay.", 210, new(-533, 469), 0),
        new(11, LevelKind.Reverse, "Unhitched",
            "Reverse the car out of the open trailer into its bay. Then take the truck and park it in the truck bay.", 270, new(-1053, -48), 180),
        new(12, LevelKind.Loading, "Tail lift",
            "Stop behind the truck while its tail lift folds down, drive in and park at the front. Then load the second car behind it.", 270, new(200, -40), 270),
        new(13, LevelKind.Trailer, "Night at the port",
            "Bring the rig through the port at night and park it in the lit bay by the quay.", 180, new(298, 421), 0, BySea: true, Night: true),
        new(14, LevelKind.Loading, "Quad bikes",
            "Ride the first quad bike onto the lifter and park it; then bring the second quad bike aboard.", 240, new(283, 765), 0),
        new(15, LevelKind.Loading, "Air cargo",
            "Drive the car up the aircraft's ramp and park it, then ride the motorbike in, then bring the last car aboard.", 300, new(166, 556), 180),
        new(16, LevelKind.Loading, "Quad and bike",
            "Load the quad bike onto the lifter, ride the motorbike into the aircraft, then park the last car.", 300, new(252, -36), 0),
        new(17, LevelKind.Reverse, "Car, bike, car",
            "Reverse the car into its bay, park the motorbike in the next bay, then park the last car on its spot.", 300, new(331, -105), 90),
        new(18, LevelKind.Loading, "Follow the leader",
            "Drive through the gate to send the lead car onto the transporter, then drive into the marked loading zone.", 180, new(-289, 392), 0),
        new(19, LevelKind.Trailer, "Airport final",
            "The final: a long rig into a tight bay on the airport apron. Take it slowly.", 240, new(149, -157), 0),
    };
}
