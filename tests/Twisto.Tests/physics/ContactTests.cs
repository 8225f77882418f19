/*
 * Plays a car driven into a wall, a car dropped from a height and a truck turning with its
 * trailer, and expects knocks from the first alone. The same hits are read in several places that
 * must agree: the vehicle's Knocks counter, the Contacted hook collected in a list, and the
 * scrapes, text, sound and shake of ContactFeedback.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;

namespace Twisto.Tests.Physics;

/// <summary>Knocks: felt when the vehicle hits something, not when it settles on the ground or pulls its trailer.</summary>
public class ContactTests
{
    public enum Case { IntoWall, DroppedOnGround, RigTurning }

    [Theory]
    [InlineData(Case.IntoWall, 1, 99)]
    [InlineData(Case.DroppedOnGround, 0, 0)]
    [InlineData(Case.RigTurning, 0, 0)]
    public void A_knock_is_a_hit_on_something_solid(Case what, int fewest, int most)
    {
        using var host = TestHost.Create();
        Drivable v = null!;
        ContactFeedback feedback = null!;
        ChaseCamera chase = null!;
        Text complete = null!;
        var seen = new List<VehicleContact>();
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(300, 300), 0x777777);
            if (what == Case.RigTurning)
            {
                v = VehiclePrefabs.Truck(2, "Truck", Vector3.Zero, 0, enabled: true);
                VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(v.transform), 0, 0x8D6E63, v.GetComponent<Rigidbody>());
            }
            else v = VehiclePrefabs.Car("Car", new Vector3(0, what == Case.DroppedOnGround ? 1.2f : 0f, 0), 0, 0xD32F2F, enabled: true);
            if (what == Case.IntoWall) Pieces.Box("Wall", null!, new Vector3(0, 1.5f, 14f), new Vector3(12f, 3f, 1f), Pieces.Concrete, solid: true);
            var cam = new GameObject("Rcc_CAm");
            cam.AddComponent<Camera>();
            chase = cam.AddComponent<ChaseCamera>();
            complete = new GameObject("Text").AddComponent<Text>();
            feedback = ContactFeedback.Build(chase, complete, null);
        });
        // Hooked up before the settling second, so a landing wrongly taken for a knock would be
        // recorded too.
        VehicleHooks.Contacted += c => seen.Add(c);
        host.RunSeconds(1f);
        if (what == Case.IntoWall) host.Keys.Hold(Key.W);
        if (what == Case.RigTurning) { host.Keys.Hold(Key.W); host.Keys.Hold(Key.D); }
        bool shook = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Run(1);
            // Gathered frame by frame over six seconds, because a shake may be over by the time
            // the loop ends.
            shook |= chase.Shaking;
        }
        // A car held against the wall may strike it more than once, hence the wide upper bound for
        // that case.
        Assert.InRange(v.Knocks, fewest, most);
        Assert.Equal(v.Knocks, seen.Count);
        Assert.InRange(feedback.Scrapes, fewest, most);
        if (what == Case.IntoWall)
        {
            Assert.True(seen[0].Speed > ContactFeedback.HardKnock, $"hit at {seen[0].Speed} m/s");
            Assert.Equal("Wall", seen[0].Other.name);
            // The wall's near face is at z = 13.5, and the contact point may lie up to a metre
            // either side of it.
            Assert.InRange(seen[0].Point.Z, 12.5f, 14.5f);
            Assert.True(shook, "a hard knock shakes the view");
            Assert.Contains(feedback.Pool, p => p.PlayCount > 0);
            Assert.Equal($"SCRAPES: {feedback.Scrapes}", complete.text);
        }
        else Assert.False(shook);
    }
}
