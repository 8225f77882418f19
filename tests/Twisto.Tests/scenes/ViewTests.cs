/*
 * Checks where the cameras stand by computing where chosen world points land on the screen and
 * whether solid bodies lie in between. The parking test plays real levels through StartLevel,
 * while the chase and orbit tests build small scenes of their own with ground, a vehicle and
 * cameras. OnScreen does the projection for the first two, and physics rays look for obstacles in
 * the last two. The simulation has to run on before anything is measured, so that the cameras can
 * take up their places.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;

namespace Twisto.Tests.Scenes;

/// <summary>What the player's views show: the rig in the chase view, the bay in the parking view, never the inside of a box.</summary>
public class ViewTests
{
    /// <summary>Where a point falls on the screen of a camera, as shares of its width and height from the top left; null when behind it.</summary>
    private static Vector2? OnScreen(Transform cam, float fov, float aspect, Vector3 point)
    {
        // The offset is split along the camera's own axes, and x and y are divided by half the
        // visible width and height at depth z, so -1 to 1 spans the screen. With a 60 degree fov
        // and a point 10 ahead and 5.77 above, tan is 0.577, y is 1 and the share is 0.5 - 0.5 =
        // 0, the top edge.
        var v = point - cam.position;
        float z = Vector3.Dot(v, cam.forward);
        // Keeps the divisions below away from zero and from negative depths, which would mirror a
        // point behind the camera onto the screen.
        if (z <= 0.1f) return null;
        float tan = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        float x = Vector3.Dot(v, cam.right) / (z * tan * aspect);
        float y = Vector3.Dot(v, cam.up) / (z * tan);
        return new Vector2(0.5f + x / 2f, 0.5f - y / 2f);
    }

    /// <summary>
    /// The level and truck are passed on through the preferences, so these must be set before
    /// Start. ObjPanelBtn is called half a second later, as it needs the GameManager of the running
    /// scene. The caller owns the returned host and has to dispose of it.
    /// </summary>
    private static TestHost StartLevel(int level, int truck)
    {
        var host = TestHost.Create(SceneCatalog.Build);
        GameStartup.WireGame();
        PlayerPrefs.SetInt("LevelUnloedd", level);
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        host.Start(SceneCatalog.Level);
        host.RunSeconds(0.5f);
        GameManager.inst!.ObjPanelBtn();
        host.RunSeconds(1f);
        return host;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)] // the truck with its trailer, its bay further off
    [InlineData(1, 3)]
    [InlineData(4, 2)]
    [InlineData(7, 4)]
    public void The_parking_view_shows_the_vehicle_and_its_bay_clear_of_the_buttons(int level, int truck)
    {
        using var host = StartLevel(level, truck);
        var views = GameObject.FindObjectOfType<ViewCycler>()!;
        views.Next();
        Assert.Equal(ViewCycler.View.TopDown, views.Current);
        host.RunSeconds(3f);
        var cam = GameObject.Find("TopDownCam")!;
        var camera = cam.GetComponent<Camera>()!;
        var driven = Drivable.Driven!;
        var target = LevelTarget.Current(driven.transform.position);
        Assert.True(target.HasValue, "the level shows its target");
        float aspect = (float)Screen.width / Screen.height;
        foreach (var (what, p) in new[] { ("vehicle", driven.transform.position), ("target", target!.Value) })
        {
            var s = OnScreen(cam.transform, camera.fieldOfView, aspect, p);
            Assert.True(s.HasValue, $"the {what} is behind the camera");
            // Y counts from the top, so ClearTop is the smaller bound; the same side margin
            // applies left and right.
            Assert.InRange(s!.Value.Y, ViewCycler.ClearTop, ViewCycler.ClearBottom);
            Assert.InRange(s.Value.X, ViewCycler.ClearSide, 1f - ViewCycler.ClearSide);
        }
    }

    [Fact]
    public void Behind_a_trailer_the_chase_camera_stands_higher_and_further_back_and_sees_cab_and_trailer()
    {
        // Builds a fresh scene per call and returns the camera's height above the truck. Only
        // numbers and screen points leave it, since the host is disposed of on return; tail stays
        // null without a trailer.
        float Height(bool trailer, out Vector2? cab, out Vector2? tail, out float back)
        {
            using var host = TestHost.Create();
            ChaseCamera chase = null!;
            VehicleController truck = null!;
            ConfigurableJoint? hitch = null;
            host.Scene(() =>
            {
                TrackProps.Ground("Ground", Vector3.Zero, new Vector2(200, 200), 0x777777);
                truck = VehiclePrefabs.Truck(0, "Truck", Vector3.Zero, 0, enabled: true);
                if (trailer) hitch = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>(), box: true);
                var cam = new GameObject("Rcc_CAm");
                cam.AddComponent<Camera>();
                chase = cam.AddComponent<ChaseCamera>();
                chase.followDistance = 8f;
                chase.followHeight = 2f;
            });
            host.RunSeconds(3f);
            var t = chase.transform;
            cab = OnScreen(t, 60f, 16f / 9f, truck.transform.TransformPoint(new Vector3(0, 3f, 2.6f)));
            tail = hitch == null ? null : OnScreen(t, 60f, 16f / 9f, hitch.transform.TransformPoint(new Vector3(0, 1.5f, -5.5f)));
            // Positive when the camera is behind: a truck at the origin facing +z with the camera
            // at z = -8 gives 8.
            back = -Vector3.Dot(t.position - truck.transform.position, truck.transform.forward);
            // The cab's roof is not hidden behind the box trailer: nothing solid between it and the camera.
            if (trailer)
            {
                var roof = truck.transform.TransformPoint(new Vector3(0, 3.05f, 2.6f));
                var dir = Vector3.Normalize(roof - t.position);
                // The ray ends 0.3 m short of the roof point, and a hit on the truck itself does
                // not count, so only another body, such as the trailer, can block the view.
                bool blocked = Twisto.Platform.Physics.Raycast(t.position, dir, out var hit, Vector3.Distance(roof, t.position) - 0.3f, truck.Body)
                               && hit.rigidbody != truck.Body;
                Assert.False(blocked, $"the cab is hidden by {hit.collider?.gameObject.name}");
            }
            return t.position.Y - truck.transform.position.Y;
        }

        float alone = Height(false, out var cabAlone, out _, out float backAlone);
        float rig = Height(true, out var cab, out var tail, out float backRig);
        Assert.True(rig > alone + 3f, $"with a trailer {rig} m high, alone {alone} m");
        Assert.True(backRig > backAlone + 5f, $"with a trailer {backRig} m back, alone {backAlone} m");
        foreach (var s in new[] { cabAlone, cab, tail })
        {
            Assert.True(s.HasValue);
            Assert.InRange(s!.Value.X, 0.05f, 0.95f);
            Assert.InRange(s.Value.Y, 0.05f, 0.95f);
        }
    }

    [Fact]
    public void The_orbit_view_round_a_vehicle_beside_a_container_never_looks_from_inside_it()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        ViewCycler views = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(200, 200), 0x777777);
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            // A stack of containers, taller than the view looks down from.
            Pieces.Box("Containers", null!, new Vector3(5f, 4f, 0f), new Vector3(2.5f, 8f, 12f), Pieces.Steel, solid: true);
            var cams = new GameObject("Cameras");
            var chase = new GameObject("Rcc_CAm", cams.transform);
            chase.AddComponent<Camera>();
            chase.AddComponent<ChaseCamera>();
            views = cams.AddComponent<ViewCycler>();
            views.Build(cams.transform);
        });
        host.Run(5);
        views.Next();
        views.Next();
        Assert.Equal(ViewCycler.View.Orbit, views.Current);
        var orbit = GameObject.Find("OrbitCam")!.transform;
        // Drag the view once round the car, level, at the height the orbit starts at.
        host.Keys.MoveMouse(new Vector2(100, 300));
        // This frame takes in the start position before the button goes down, so that the drag
        // begins without a jump.
        host.Run(1);
        host.Keys.HoldMouse(MouseButton.Right, true);
        int inside = 0;
        for (int i = 0; i < 240; i++)
        {
            host.Keys.MoveMouse(new Vector2(100 + i * 5, 300));
            host.Run(1);
            var look = car.transform.position + new Vector3(0, 1f, 0);
            var d = orbit.position - look;
            // Cast from the car outwards over the full distance, so a camera inside the containers
            // or beyond them shows as a hit on the face towards the car.
            if (Twisto.Platform.Physics.Raycast(look, Vector3.Normalize(d), out _, d.Length(), car.Body)) inside++;
        }
        host.Keys.HoldMouse(MouseButton.Right, false);
        Assert.Equal(0, inside);
    }
}
