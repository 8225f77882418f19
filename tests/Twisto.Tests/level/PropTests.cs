/*
 * Runs the level's moving props and their wiring on a simulated game host and checks what a player
 * would see. Each test creates its own host, builds objects inside host.Scene, then advances
 * frames with Run or RunSeconds and reads component state. References caught in the scene callback
 * are kept in locals, so the checks must come after that callback has run. Sixty frames make one
 * second here, which is how frame counts turn into the time ranges tested. Contact tests teleport
 * an object into a trigger volume and step a few frames so that the contact is noticed.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

/// <summary>
/// A node with a prevNode takes its cue from that node, while a first node without one runs on its
/// own dark timer. The tests tell the two modes apart by how much neighbouring nodes overlap in
/// time.
/// </summary>
public class LedChainTests
{
    /// <summary>
    /// Nodes are linked in creation order, so nodes[i - 1] already exists when node i needs it. No
    /// frame is run here, which lets a caller still change a node, such as its maxOffTime, before
    /// the first update.
    /// </summary>
    private static (TestHost host, LEDNode[] nodes) Chain(bool slow, int count = 4)
    {
        var host = TestHost.Create();
        var nodes = new LEDNode[count];
        host.Scene(() =>
        {
            // One material is handed to all the renderers, yet the nodes must still light
            // separately; the slow test would count several lit at once if a colour change reached
            // the shared material.
            var shared = new Material("led", new Color(1f, 0.5f, 0.2f));
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("Led" + i);
                go.AddComponent<MeshRenderer>().material = shared;
                go.AddComponent<Light>().enabled = false;
                var n = go.AddComponent<LEDNode>();
                n.slowProgress = slow;
                n.isPointLightEn = true;
                n.isFirstNode = i == 0;
                n.prevNode = i > 0 ? nodes[i - 1] : null;
                nodes[i] = n;
            }
        });
        return (host, nodes);
    }

    /// <summary>
    /// A dark node's emission is black and the chain's material has a red of 1, so a threshold of
    /// 0.5 separates the two states without depending on an exact colour.
    /// </summary>
    private static bool Lit(LEDNode n) => n.GetComponent<MeshRenderer>()!.material!.emissionColor.r > 0.5f;

    [Fact]
    public void In_fast_mode_each_node_lights_right_after_its_predecessor_and_the_lights_overlap()
    {
        var (host, nodes) = Chain(slow: false);
        using var _ = host;
        // Zero stands for "not lit yet". That works because a frame is run before each reading, so
        // no node can be recorded at frame 0.
        var firstLit = new long[nodes.Length];
        int mostAtOnce = 0;
        for (int f = 0; f < 200; f++)
        {
            host.Run(1);
            int lit = 0;
            for (int i = 0; i < nodes.Length; i++)
            {
                if (!Lit(nodes[i])) continue;
                lit++;
                if (firstLit[i] == 0) firstLit[i] = Time.frameCount;
            }
            mostAtOnce = Math.Max(mostAtOnce, lit);
        }
        // The first node waits out its dark phase (20 units at 20 a second).
        Assert.InRange(firstLit[0] / 60f, 0.95f, 1.1f);
        // The gap may be 0 or 1 frame, since a follower can notice its predecessor in the same
        // frame or in the next one.
        for (int i = 1; i < nodes.Length; i++) Assert.InRange(firstLit[i] - firstLit[i - 1], 0, 1);
        // Four nodes must have been seen lit in one and the same frame, which is what sets this
        // mode apart from the single running light.
        Assert.Equal(nodes.Length, mostAtOnce);
        // Lit is the material's colour; its point light follows.
        Assert.True(nodes[0].GetComponent<Light>()!.enabled == Lit(nodes[0]));
    }

    [Fact]
    public void In_slow_mode_a_single_light_runs_along_the_chain_behind_the_first_pair()
    {
        var (host, nodes) = Chain(slow: true);
        // At 20 units a second, 60 units are 3 s of darkness. The 330 frames below are 5.5 s:
        // enough for the wave to start at about 3 s and pass three followers at half a second
        // each, but too short for a second wave.
        using var _ = host;
        // A longer dark phase, so one wave has run its course before the next.
        nodes[0].maxOffTime = 60f;
        var firstLit = new long[nodes.Length];
        var lastLit = new long[nodes.Length];
        for (int f = 0; f < 330; f++)
        {
            host.Run(1);
            int lit = 0;
            for (int i = 0; i < nodes.Length; i++)
            {
                if (!Lit(nodes[i])) continue;
                // The first node's timer raises the signal as it lights, so its follower lights with it.
                if (i > 0) lit++;
                if (firstLit[i] == 0) firstLit[i] = Time.frameCount;
                // The last frame moves on only while the node stays lit without a gap. If it is
                // lit on frames 180 to 209 and again on 400, the value stays 209, so a later wave
                // cannot stretch the first one.
                if (firstLit[i] > 0 && (lastLit[i] == 0 || lastLit[i] == Time.frameCount - 1)) lastLit[i] = Time.frameCount;
            }
            Assert.True(lit <= 1, $"frame {Time.frameCount}: {lit} lit");
        }
        Assert.InRange(firstLit[1] - firstLit[0], 0, 1);
        // The check starts at node 2 because nodes 0 and 1 light together. From there on a node
        // may light only after its predecessor has been seen lit for the last time, so the two
        // share no frame.
        for (int i = 2; i < nodes.Length; i++)
        {
            Assert.True(firstLit[i] > lastLit[i - 1]);
            // A node is lit for about half a second (1 unit at 2 a second).
            Assert.InRange((lastLit[i] - firstLit[i] + 1) / 60f, 0.45f, 0.6f);
        }
    }

    [Fact]
    public void A_node_with_a_predecessor_ignores_its_own_timer()
    {
        using var host = TestHost.Create();
        LEDNode follower = null!;
        host.Scene(() =>
        {
            // The predecessor is neither first nor linked, so it never lights.
            var dark = new GameObject("Dark").AddComponent<LEDNode>();
            var go = new GameObject("Follower");
            go.AddComponent<MeshRenderer>().material = new Material("m", Color.white);
            follower = go.AddComponent<LEDNode>();
            // Both roles are set on purpose: the node claims to be first and also has a
            // predecessor, and the link has to win.
            follower.isFirstNode = true;
            follower.prevNode = dark;
        });
        // Five seconds is well past the one second after which a first node lights on its own
        // timer, so a node that ran that timer would have shown it. An offTime still at 0 proves
        // that the timer never advanced.
        host.RunSeconds(5f);
        Assert.Equal(LightState.IDLE, follower.lightState);
        Assert.Equal(0f, follower.offTime);
        Assert.Equal(Color.black.WithAlpha(0f), follower.GetComponent<MeshRenderer>()!.material!.emissionColor);
    }
}

public class PropTests
{
    /// <summary>
    /// Checks the full cycle of two trigger switches that turn each other on and off, including
    /// that a body other than the player sets nothing off.
    /// </summary>
    [Fact]
    public void The_corridor_switches_alternate_and_carry_the_player()
    {
        using var host = TestHost.Create();
        GameObject corridor = null!, player = null!, s1 = null!, s2 = null!, stranger = null!;
        host.Scene(() =>
        {
            corridor = new GameObject("Corridor");
            player = new GameObject("player");
            player.AddComponent<Rigidbody>().useGravity = false;
            player.AddComponent<BoxCollider>();
            player.AddComponent<CharacterController>();
            player.transform.position = new Vector3(0, 0, -50);
            stranger = new GameObject("visitor");
            stranger.AddComponent<Rigidbody>().useGravity = false;
            stranger.AddComponent<BoxCollider>();
            stranger.transform.position = new Vector3(0, 0, -80);
            s1 = LevelRig.Volume("Untagged", "Switch1", new Vector3(0, 0, 0));
            s2 = LevelRig.Volume("Untagged", "Switch2", new Vector3(0, 0, 20));
            // Just one switch may be live at a time. The second starts switched off and is woken
            // by the first, so the player cannot trigger them in the wrong order.
            s2.SetActive(false);
            var a = s1.AddComponent<SwitchMoveCorridor1>();
            a.corridor = corridor;
            a.player = player;
            a.switch2 = s2;
            var b = s2.AddComponent<SwitchMoveCorridor2>();
            b.corridor = corridor;
            b.player = player;
            b.switch1 = s1;
        });
        host.Run(2);

        // The visitor has a body and a collider like the player's, so it does touch the volume;
        // the switch must tell them apart by its player reference. It is moved away again before
        // the player's turn.
        stranger.transform.position = s1.transform.position;
        host.Run(3);
        Assert.True(s1.activeSelf);
        Assert.Equal(Vector3.Zero, corridor.transform.position);
        stranger.transform.position = new Vector3(0, 0, -80);

        player.transform.position = s1.transform.position;
        host.Run(3);
        Assert.False(s1.activeSelf);
        Assert.True(s2.activeSelf);
        Assert.Equal(new Vector3(12.4f, 111.6f, -77.9f), corridor.transform.localPosition);
        Assert.Same(corridor.transform, player.transform.parent);
        // Kept its world place when it stepped on.
        Assert.Equal(0f, Vector3.Distance(player.transform.position, s1.transform.position), 3);

        // The second switch moves the corridor with the player on it, then lets the player go.
        var local = player.transform.localPosition;
        player.transform.position = s2.transform.position;
        // Read after the player stands on the second switch and before any frame runs, so it is
        // the player's place relative to the corridor in its first position.
        local = player.transform.localPosition;
        host.Run(3);
        Assert.False(s2.activeSelf);
        Assert.True(s1.activeSelf);
        Assert.Equal(new Vector3(78.086f, 204.56f, -50.707f), corridor.transform.localPosition);
        Assert.Null(player.transform.parent);
        Assert.True(player.GetComponent<CharacterController>()!.enabled);
        // The same local point is mapped through the corridor's new place to find where a carried
        // player must be. The corridor shifts by (65.686, 92.96, 27.193), so without a turn a
        // player at (0, 0, 20) ends at (65.686, 92.96, 47.193).
        var carried = corridor.transform.TransformPoint(local);
        Assert.Equal(0f, Vector3.Distance(carried, player.transform.position), 2);
        // The first switch has its flag cleared while the second, just used, keeps its own set. A
        // later change to the reset order would show up here.
        Assert.False(s1.GetComponent<SwitchMoveCorridor1>()!.isTriggered);
        Assert.True(s2.GetComponent<SwitchMoveCorridor2>()!.isTriggered);
    }

    /// <summary>
    /// Follows one marker from spinning to removal: contact plays the burst, shows the next marker
    /// and hides the image at once, while the objects themselves live on for half a second.
    /// </summary>
    [Fact]
    public void A_marker_bursts_reveals_the_next_and_goes_half_a_second_later()
    {
        using var host = TestHost.Create();
        GameObject marker = null!, burst = null!, next = null!, car = null!;
        host.Scene(() =>
        {
            marker = LevelRig.Volume("Untagged", "Marker", new Vector3(0, 0, 0));
            marker.AddComponent<Image>();
            burst = new GameObject("Burst");
            burst.AddComponent<ParticleSystem>();
            burst.AddComponent<AudioSource>();
            // The burst and the next marker start inactive, so finding them active later proves
            // that the contact switched them on.
            burst.SetActive(false);
            next = new GameObject("NextMarker");
            next.SetActive(false);
            var m = marker.AddComponent<RotateSprites>();
            m.Particles = burst;
            m.EnableNext = next;
            car = LevelRig.Vehicle("Car", new Vector3(0, 0, -40));
            car.tag = "Player";
        });
        host.RunSeconds(1f);
        // It spins about its own z axis at 50 degrees a second.
        Assert.InRange(MathUtil.WrapAngle(marker.transform.localEulerAngles.Z), 48f, 52f);

        LevelRig.Put(car, marker);
        host.Run(2);
        Assert.Equal(1, burst.GetComponent<ParticleSystem>()!.PlayCount);
        Assert.Equal(1, burst.GetComponent<AudioSource>()!.PlayCount);
        Assert.True(burst.activeSelf);
        Assert.True(next.activeSelf);
        // Only the image is turned off at this point. The marker object must stay alive, since its
        // trigger still has to answer a second contact below.
        Assert.False(marker.GetComponent<Image>()!.enabled);

        // Out and in again before it goes: a second burst, yet it goes with the first call.
        car.transform.position = new Vector3(0, 0, -40);
        host.Run(3);
        LevelRig.Put(car, marker);
        host.Run(3);
        Assert.Equal(2, burst.GetComponent<ParticleSystem>()!.PlayCount);
        // By now 8 frames have passed since the first placement, so 0.45 s more makes about 0.58
        // s, past the half second. Counted from the second contact it is 0.5 s at most, so a
        // removal restarted by that contact could still be pending.
        host.RunSeconds(0.45f);
        Assert.False(marker.IsAlive);
        Assert.False(burst.IsAlive);
        host.RunSeconds(1f);
        // The next marker has to outlive the one that revealed it, even well after the marker and
        // its burst are gone.
        Assert.True(next.activeSelf);
    }

    [Fact]
    public void The_waypoint_car_waits_for_its_go_signal_drives_to_its_fifth_waypoint_and_is_handed_over()
    {
        using var host = TestHost.Create();
        LevelRig rig = null!;
        GameObject cars = null!, body = null!, truck = null!, parkColliders = null!, go = null!, player = null!;
        WaypointsManger mover = null!;
        CheckParkingPoints cp = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            cars = new GameObject("Cars");
            var holder = new GameObject("Holder", cars.transform);
            // The body sits two levels below the moving root. The hand-over takes this inner
            // object and leaves the root where it stopped, which the last check confirms.
            body = new GameObject("Body", holder.transform);
            cp = cars.AddComponent<CheckParkingPoints>();
            mover = cars.AddComponent<WaypointsManger>();
            mover.speed = 10f;
            for (int i = 0; i < 6; i++)
            {
                var w = new GameObject("Waypoint" + i);
                w.transform.position = new Vector3(0, 0, 5f * (i + 1));
                mover.waypoints.Add(w);
            }
            truck = new GameObject("Transporter");
            // Seven children are needed because the body is later parented to the slot at index 6.
            for (int i = 0; i < 7; i++) new GameObject("Slot" + i, truck.transform);
            truck.AddComponent<TarelarPark>().IsTouchWithTraler = true;
            parkColliders = new GameObject("Park colliders");
            parkColliders.AddComponent<BoxCollider>();
            rig.gm.Cars = cars;
            rig.gm.RccTruck_Controller = truck;
            go = LevelRig.Volume("Untagged", "Go");
            go.AddComponent<WaypointGo>().waypointCar = cp;
            player = LevelRig.Vehicle("Player", new Vector3(0, 0, -60));
        });
        // A second without a signal shows that the car really waits; at speed 10 it would
        // otherwise have covered 10 units.
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, cars.transform.position);
        Assert.DoesNotContain("Touch with traler", host.Log);

        LevelRig.Put(player, go);
        host.Run(3);
        Assert.True(cp.IsTouchWithTralerBox);
        // Five waypoints 5 apart at 10 a second: there in 2.5 s; the sixth is never targeted.
        host.RunSeconds(3f);
        // Index 4 is the fifth waypoint, at z = 25. The sixth, at z = 30, exists so that stopping
        // early is a decision of the mover and not simply the end of the list.
        Assert.Equal(4, mover.index);
        Assert.Equal(new Vector3(0, 0, 25f), cars.transform.position);
        Assert.Contains("Touch with traler", host.Log);
        Assert.True(mover.enabled);

        // Five seconds after the first waypoint the level controller takes the car's body.
        host.RunSeconds(2.6f);
        Assert.False(mover.enabled);
        Assert.False(cp.enabled);
        Assert.Same(truck.transform.GetChild(6), body.transform.parent);
        Assert.Equal(1, rig.gm.ValueForInovk);
        Assert.False(parkColliders.GetComponent<BoxCollider>()!.enabled);
        // The camera is switched on by hand so that the delayed step which turns it off has
        // something visible to change.
        rig.rotatingCam.SetActive(true);
        host.RunSeconds(2.5f);
        Assert.False(rig.rotatingCam.activeSelf);
        Assert.Equal(new Vector3(0, 0, 25f), cars.transform.position);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void The_truck_door_opens_at_the_start_of_level_2_only(int level, bool open)
    {
        using var host = TestHost.Create();
        // The level number is stored before the scene is built, because the opener has to find it
        // in the single frame that is run. Levels 0 and 3 lie on either side of the one that opens
        // the door.
        PlayerPrefs.SetInt("LevelNum", level);
        Animator door = null!;
        host.Scene(() =>
        {
            door = new GameObject("Lifter").AddComponent<Animator>();
            new GameObject("Opener").AddComponent<animationOnTruck>().Lifter = door.gameObject;
        });
        host.Run(1);
        Assert.Equal(open, door.GetBool("DoorAnim"));
    }

    /// <summary>
    /// Each case is a function rather than a finished component, because the component has to be
    /// added inside the scene callback of the test's own host.
    /// </summary>
    public static IEnumerable<object[]> Markers() => new[]
    {
        new object[] { (Func<GameObject, Behaviour>)(g => g.AddComponent<Quad>()) },
        new object[] { (Func<GameObject, Behaviour>)(g => g.AddComponent<QuadBike>()) },
        new object[] { (Func<GameObject, Behaviour>)(g => g.AddComponent<TarelarPark>()) },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Quad_bikes_and_trucks_ask_for_the_single_source_engine_sound_after_the_level_start(Func<GameObject, Behaviour> add)
    {
        using var host = TestHost.Create();
        GameWiring.Install();
        LevelRig rig = null!;
        Behaviour later = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            later = add(new GameObject("Quad"));
            // Disabled before its first frame, so its start-up work is held back until the test
            // enables it. This shows that the request also counts when it comes after the level
            // controller has started.
            later.enabled = false;
        });
        host.Run(2);
        Assert.False(rig.gm.IsTruck);
        Assert.Equal(EngineSoundMode.ThreeSources, VehicleHooks.SoundMode());
        later.enabled = true;
        host.Run(1);
        Assert.True(rig.gm.IsTruck);
        Assert.Equal(EngineSoundMode.SingleSource, VehicleHooks.SoundMode());
    }

    [Fact]
    public void The_texture_scroll_accumulates_and_shows_only_while_the_renderer_is_on()
    {
        using var host = TestHost.Create();
        MeshRenderer r = null!;
        Material shared = null!;
        host.Scene(() =>
        {
            shared = new Material("belt", Color.white) { mainTexture = "stripes" };
            var go = new GameObject("Belt");
            r = go.AddComponent<MeshRenderer>();
            r.material = shared;
            go.AddComponent<Animationtexture>().Animationspeed = new Vector2(0.5f, -1f);
        });
        host.RunSeconds(1f);
        // One frame of scroll is about 0.019 long at this speed, so the tolerance of 0.02 forgives
        // a single frame of difference.
        Assert.True(Vector2.Distance(new Vector2(0.5f, -1f), r.material!.mainTextureOffset) < 0.02f);
        // The scroll must go to the renderer's own material; writing to the shared one would move
        // the texture on other objects that use it.
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);

        r.enabled = false;
        var shown = r.material.mainTextureOffset;
        // While the renderer is off the offset on show stays frozen, but time still counts: 1 s
        // plus 2 s at (0.5, -1) gives the (1.5, -3) expected afterwards.
        host.RunSeconds(2f);
        Assert.Equal(shown, r.material.mainTextureOffset);
        r.enabled = true;
        host.Run(1);
        // It jumps to where the scroll has got to, unwrapped.
        Assert.True(Vector2.Distance(new Vector2(1.5f, -3f), r.material.mainTextureOffset) < 0.05f);
    }
}

/// <summary>
/// Checks that after GameWiring.Install the vehicle hooks answer from the saved sound setting and
/// the running level's controller.
/// </summary>
public class GameWiringTests
{
    [Theory]
    [InlineData(1, false, EngineSoundMode.None)]
    [InlineData(1, true, EngineSoundMode.None)]
    [InlineData(0, true, EngineSoundMode.SingleSource)]
    [InlineData(0, false, EngineSoundMode.ThreeSources)]
    [InlineData(2, true, EngineSoundMode.SingleSource)]
    public void The_engine_sound_follows_the_sound_setting_and_the_vehicle_kind(int sound, bool truck, EngineSoundMode mode)
    {
        using var host = TestHost.Create();
        GameWiring.Install();
        // A setting of 1 means silence and wins over the vehicle kind. With 0 or 2 the sound is
        // on, and IsTruck chooses between one source and three.
        PlayerPrefs.SetInt("Sound", sound);
        LevelRig rig = null!;
        host.Scene(() => rig = LevelRig.Build());
        host.Run(1);
        // No frame is run between this change and the question, so the hook has to read the flag
        // when asked and not keep an earlier answer.
        rig.gm.IsTruck = truck;
        Assert.Equal(mode, VehicleHooks.SoundMode());
        Assert.Equal(sound != 1, VehicleHooks.SoundOn());
    }

    [Fact]
    public void Recovery_is_allowed_only_while_a_reset_is_requested()
    {
        using var host = TestHost.Create();
        GameWiring.Install();
        // Asked before any level exists, the hook has to answer false instead of failing on a
        // missing controller.
        Assert.False(VehicleHooks.RecoveryRequested());
        LevelRig rig = null!;
        host.Scene(() => rig = LevelRig.Build());
        host.Run(1);
        Assert.False(VehicleHooks.RecoveryRequested());
        rig.gm.Reset_Rcc();
        Assert.True(VehicleHooks.RecoveryRequested());
    }
}
