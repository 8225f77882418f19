/*
 * Checks the camera scripts: two that take a fixed viewpoint from the stored level number, the
 * ones that turn at a set speed, a follow camera and an orbit view. The tables give the viewpoint
 * expected for each level, and Start builds a camera for a level and runs its first frame. The
 * later tests build their own scenes, drive them by frames or pointer moves, and compare positions
 * and directions. Tolerances are used where values build up over frames, exact equality where a
 * value is simply set.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

public class CameraTests
{
    // Level, position, local Euler angles and the line logged before the placement ("" none); level 5 has no row.
    public static IEnumerable<object[]> CameraRotRows() => new[]
    {
        Row(0, -5.05f, 3.41f, 308.63f, 7.023f, -265.448f, ""),
        Row(1, 158f, 7.1f, 585f, 8.458f, 182.133f, ""),
        Row(2, -71.25f, 2.83f, 601.03f, 5.693f, -541.28f, ""),
        Row(3, 257.6f, 9.4f, 425.4f, 13.443f, 101.241f, ""),
        Row(4, 368.85f, 9.73f, 197.47f, 19.459f, -356.906f, ""),
        Row(6, -67.59f, 5.1f, 451.51f, 0f, -357.502f, ""),
        Row(7, 289f, 7.1f, -344.8f, 16.881f, -367.427f, ""),
        Row(8, 280.8f, 2.87f, -649.7f, 0f, -273.708f, "Run this"),
        Row(9, -56.06864f, 6.75768f, 242.1574f, 2.937f, 92.996f, "Run this"),
        Row(10, -481.1f, 16.1f, 276.6f, 4.505f, -375.23f, "Run this"),
        Row(11, -1051.41f, -0.63f, -12.23f, 27.366f, -536.804f, ""),
        Row(12, 252.8f, 7.5f, -38.6f, 8.107f, -451.117f, "Run this"),
        Row(13, 295.87f, 5.64f, 380.95f, 0f, -356.362f, "Run this"),
        Row(14, 274.96f, 7.6f, 710.7f, 7.923f, -351.548f, "Run this"),
        Row(15, 167.22f, 3.98f, 596.39f, 0f, -538.251f, "Run this"),
        Row(16, 255.2f, 10.85127f, -104.3f, 8.973f, -2.851f, "Run this"),
        Row(17, 299.4968f, 7.853109f, -104.2201f, 13.958f, -269.335f, "Run this"),
        Row(18, -288.05f, 5.24f, 361.96f, 9.834f, -362.142f, "Run this"),
        Row(19, 147.4f, 9.5f, -265.6f, 5.021f, -359.389f, "Run this"),
    };

    /// <summary>
    /// The same columns for the other placed camera. Levels 4, 5, 7 and those from 15 up have no
    /// row here. Its log line comes with levels 12 to 14.
    /// </summary>
    public static IEnumerable<object[]> CameraRotationRows() => new[]
    {
        Row(0, -5.6f, 3.7f, 299.9f, 7.268f, 78.609f, ""),
        Row(1, -56.1f, 9f, 480.4f, 25.96f, 185.6f, ""),
        Row(2, -75.3f, 2.6f, 599f, 19.98f, 173.65f, ""),
        Row(3, 291.9f, 9.978281f, 400.092f, 14.041f, 0f, ""),
        Row(6, -67.95575f, 14.08584f, 444.4261f, 31.64f, 0f, ""),
        Row(8, 114.44f, 5.43f, 73.61f, 15.139f, 0f, ""),
        Row(9, -56.06864f, 6.75768f, 242.1574f, 2.937f, 92.996f, ""),
        Row(10, 306.2713f, 7.213786f, 397.52f, 12.733f, 0f, ""),
        Row(11, 92.2f, 6.5f, -372.2f, 10.671f, -97.083f, ""),
        Row(12, 275.3521f, 17.21888f, 86.18146f, 8.802f, 268.657f, "fffs this"),
        Row(13, 290.1353f, 18.74363f, 368.156f, 21.178f, 5.66f, "fffs this"),
        Row(14, 295.9233f, 20.47889f, 714.6216f, 41.804f, -47.055f, "fffs this"),
    };

    /// <summary>
    /// Packs the values in the order of the theory methods' parameters; the two must change
    /// together.
    /// </summary>
    private static object[] Row(int level, float x, float y, float z, float ex, float ey, string log) =>
        new object[] { level, x, y, z, ex, ey, log };

    /// <summary>
    /// No row uses this point, so a camera still standing here was not placed by its script.
    /// </summary>
    private static readonly Vector3 ScenePlace = new(1f, 2f, 3f);

    /// <summary>
    /// Builds one camera of the given type for a level and runs a single frame. The level is stored
    /// before the scene is built, so the script finds it when it starts, and setup sets fields
    /// before that first frame. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static (TestHost host, Transform cam) Start<T>(int level, Action<T>? setup = null) where T : MonoBehaviour, new()
    {
        var host = TestHost.Create();
        PlayerPrefs.SetInt("LevelNum", level);
        Transform cam = null!;
        host.Scene(() =>
        {
            var go = new GameObject("Cam");
            go.transform.position = ScenePlace;
            var c = go.AddComponent<T>();
            setup?.Invoke(c);
            cam = go.transform;
        });
        host.Run(1);
        return (host, cam);
    }

    [Theory]
    [MemberData(nameof(CameraRotRows))]
    public void CameraRot_stands_at_its_level_viewpoint(int level, float x, float y, float z, float ex, float ey, string log)
    {
        var (host, cam) = Start<CameraRot>(level);
        using var _ = host;
        // The position must match exactly. The rotation check takes the absolute value of the dot
        // product because a quaternion and its negative stand for the same rotation.
        Assert.Equal(new Vector3(x, y, z), cam.position);
        // It has already turned once (by nothing at speed 0), so the angles compare as a rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(ex, ey, 0f), cam.rotation)) > 0.99999f);
        // Looks for a whole log entry, so level 1 is not satisfied by an entry "11".
        int at = host.Log.IndexOf(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(at >= 0);
        Assert.Equal(log != "", host.Log.Contains("Run this"));
    }

    [Theory]
    [MemberData(nameof(CameraRotationRows))]
    public void CameraRotation_stands_at_its_level_viewpoint(int level, float x, float y, float z, float ex, float ey, string log)
    {
        var (host, cam) = Start<CameraRotation>(level);
        using var _ = host;
        // Further frames must not move or turn this camera.
        host.Run(30);
        Assert.Equal(new Vector3(x, y, z), cam.position);
        // The angles are compared as they were set, not wrapped into 0 to 360: −97.083 must not
        // come back as 262.917.
        Assert.Equal(new Vector3(ex, ey, 0f), cam.localEulerAngles);
        Assert.Equal(log != "", host.Log.Contains("fffs this"));
    }

    /// <summary>
    /// Level 5 is in neither table, 15 and 19 are in the other camera's alone, and 21 and −1 lie
    /// outside both.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(19)]
    [InlineData(21)]
    [InlineData(-1)]
    public void CameraRotation_keeps_the_scene_place_in_levels_without_a_row(int level)
    {
        var (host, cam) = Start<CameraRotation>(level);
        using var _ = host;
        Assert.Equal(ScenePlace, cam.position);
    }

    /// <summary>Next on the last level leaves 20 behind; the cameras may start before the level controller turns it into 0.</summary>
    [Fact]
    public void Past_the_last_level_both_placed_cameras_stand_at_level_0s_viewpoint()
    {
        var (host, rot) = Start<CameraRot>(20);
        using (host)
        {
            Assert.Equal(new Vector3(-5.05f, 3.41f, 308.63f), rot.position);
            // The level is logged after 20 has become 0, so "0" has to appear and "20" must not.
            Assert.Contains("0", host.Log);
            Assert.DoesNotContain("20", host.Log);
        }
        var (host2, rotation) = Start<CameraRotation>(20);
        using (host2) Assert.Equal(new Vector3(-5.6f, 3.7f, 299.9f), rotation.position);
    }

    /// <summary>
    /// Levels 5 and 21 have no viewpoint, yet the camera must still turn there. 20 counts as level
    /// 0, so it leaves the scene place as 0 does.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(0, false)]
    public void CameraRot_turns_at_its_speed_wherever_it_stands(int level, bool keepsScenePlace)
    {
        var (host, cam) = Start<CameraRot>(level, c => c.speed = 30f);
        using var _ = host;
        Assert.Equal(keepsScenePlace, cam.position == ScenePlace);
        // A direction, not an angle. Its height is dropped below so that the camera's tilt does
        // not enter the measured turn.
        var yaw0 = cam.forward;
        // At a speed of 30 one second should turn the camera by about 30 degrees; the range allows
        // one either way. The clamp below keeps rounding from pushing the dot product past 1,
        // where Acos gives NaN.
        host.RunSeconds(1f);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(yaw0.X, 0, yaw0.Z)),
            Vector3.Normalize(new Vector3(cam.forward.X, 0, cam.forward.Z))), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.InRange(turned, 29f, 31f);
        Assert.Contains("Run", host.Log);
    }

    [Fact]
    public void Turning_cameras_stand_still_while_paused()
    {
        using var host = TestHost.Create();
        Transform a = null!, b = null!;
        host.Scene(() =>
        {
            var x = new GameObject("A");
            x.AddComponent<CameraRot>().speed = 45f;
            a = x.transform;
            var y = new GameObject("B");
            // A different class from CameraRot above; the names differ in the first letter's case
            // alone.
            y.AddComponent<cameraRot>().speed = 45;
            b = y.transform;
        });
        host.Run(5);
        var ra = a.rotation;
        var rb = b.rotation;
        Time.timeScale = 0f;
        // Frames still run during these two seconds, but with a scaled step of zero, so the
        // rotations must stay exactly equal.
        host.RunSeconds(2f);
        Assert.Equal(ra, a.rotation);
        Assert.Equal(rb, b.rotation);
        Time.timeScale = 1f;
        host.RunSeconds(2f);
        // Two seconds at 45 turn the camera by about 90 degrees. The dot product of two rotations
        // is the cosine of half the angle between them, here about 0.71, well under 0.99.
        Assert.True(Quaternion.Dot(rb, b.rotation) < 0.99f);
        Assert.True(Quaternion.Dot(Quaternion.Normalize(ra), a.rotation) < 0.99f);
    }

    /// <summary>
    /// The share is the smooth speed held to the range 0 to 1: 3 covers the whole distance in one
    /// frame and −1 covers none.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_follow_camera_covers_its_share_of_the_distance_each_frame(float smooth, float share)
    {
        using var host = TestHost.Create();
        Transform target = null!, cam = null!;
        host.Scene(() =>
        {
            target = new GameObject("Target").transform;
            target.position = new Vector3(0f, 0f, 80f);
            var go = new GameObject("Follow");
            var f = go.AddComponent<CameraMovemnt>();
            f.target = target;
            f.smoothSpeed = smooth;
            f.offset = new Vector3(0f, 4f, -8f);
            cam = go.transform;
        });
        host.Run(1);
        // Target plus offset: (0, 4, 80 − 8). The camera starts at the origin, so a share of 0.125
        // puts it at (0, 0.5, 9) after one frame.
        var desired = new Vector3(0f, 4f, 72f);
        Assert.True(Vector3.Distance(desired * share, cam.position) < 1e-3f);
        if (share > 0f)
        {
            // It looks at the target.
            var toTarget = Vector3.Normalize(target.position - cam.position);
            // For unit vectors this allows an error of about 0.8 degrees.
            Assert.True(Vector3.Dot(toTarget, cam.forward) > 0.9999f);
        }
    }

    [Fact]
    public void The_orbit_view_tilts_within_its_limits_and_turns_without_limit()
    {
        using var host = TestHost.Create();
        Transform target = null!, cam = null!;
        MoveAroundObject orbit = null!;
        host.Scene(() =>
        {
            target = new GameObject("Target").transform;
            target.position = new Vector3(5f, 1f, 5f);
            var go = new GameObject("Orbit");
            orbit = go.AddComponent<MoveAroundObject>();
            orbit._target = target;
            cam = go.transform;
        });
        var p = new Vector2(640, 360);
        // Sets the pointer's starting point and lets two frames pass, so the jump to it is not
        // counted as part of the drag.
        host.Keys.MoveMouse(p);
        host.Run(2);
        // A long drag up, then far to the right.
        for (int i = 0; i < 60; i++)
        {
            p += new Vector2(0f, -40f);
            host.Keys.MoveMouse(p);
            host.Run(1);
        }
        // 60 moves of 40 pixels make 2400, more than enough to reach the upper limit, where the
        // tilt must stop.
        Assert.Equal(40f, orbit._rotationX);
        for (int i = 0; i < 60; i++)
        {
            p += new Vector2(40f, 0f);
            host.Keys.MoveMouse(p);
            host.Run(1);
        }
        // Sideways travel adds up in full, unlike the tilt, so the expected turn is simply
        // proportional to the 2400 pixels moved.
        Assert.Equal(60 * 40 * MoveAroundObject.PointerAxisPerPixel * 3f, orbit._rotationY, 2);
        // The shown rotation trails the wanted one; these seconds let it settle before the two are
        // compared.
        host.RunSeconds(3f);
        Assert.Equal(40f, orbit._currentRotation.X, 1);
        Assert.Equal(orbit._rotationY, orbit._currentRotation.Y, 1);
        Assert.Equal(3f, Vector3.Distance(cam.position, target.position), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(target.position - cam.position), cam.forward) > 0.9999f);

        for (int i = 0; i < 60; i++)
        {
            p += new Vector2(0f, 40f);
            host.Keys.MoveMouse(p);
            host.Run(1);
        }
        // The drag back is as long as the drag up. Had the tilt stored its overshoot past 40, this
        // would merely bring it back to where it began, so reaching −40 shows that the stored
        // value itself is limited.
        Assert.Equal(-40f, orbit._rotationX);
    }
}
