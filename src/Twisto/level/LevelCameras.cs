using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>A placement of a level camera: position and local Euler angles, with the line logged before it.</summary>
internal readonly record struct CameraPlacement(Vector3 Position, Vector3 Euler, string? Log = null)
{
    public void Apply(Transform t)
    {
        if (Log != null) Debug.Log(Log);
        t.position = Position;
        t.localEulerAngles = Euler;
    }

    public static CameraPlacement? For(CameraPlacement?[] table, int level) =>
        level >= 0 && level < table.Length ? table[level] : null;
}

/// <summary>Stands at the level's viewpoint and keeps turning about its vertical axis.</summary>
public sealed class CameraRot : MonoBehaviour
{
    public float speed;

    internal static readonly CameraPlacement?[] Placements =
    {
        new(new(-5.05f, 3.41f, 308.63f), new(7.023f, -265.448f, 0f)),
        new(new(158f, 7.1f, 585f), new(8.458f, 182.133f, 0f)),
        new(new(-71.25f, 2.83f, 601.03f), new(5.693f, -541.28f, 0f)),
        new(new(257.6f, 9.4f, 425.4f), new(13.443f, 101.241f, 0f)),
        new(new(368.85f, 9.73f, 197.47f), new(19.459f, -356.906f, 0f)),
        null,
        new(new(-67.59f, 5.1f, 451.51f), new(0f, -357.502f, 0f)),
        new(new(289f, 7.1f, -344.8f), new(16.881f, -367.427f, 0f)),
        new(new(280.8f, 2.87f, -649.7f), new(0f, -273.708f, 0f), "Run this"),
        new(new(-56.06864f, 6.75768f, 242.1574f), new(2.937f, 92.996f, 0f), "Run this"),
        new(new(-481.1f, 16.1f, 276.6f), new(4.505f, -375.23f, 0f), "Run this"),
        new(new(-1051.41f, -0.63f, -12.23f), new(27.366f, -536.804f, 0f)),
        new(new(252.8f, 7.5f, -38.6f), new(8.107f, -451.117f, 0f), "Run this"),
        new(new(295.87f, 5.64f, 380.95f), new(0f, -356.362f, 0f), "Run this"),
        new(new(274.96f, 7.6f, 710.7f), new(7.923f, -351.548f, 0f), "Run this"),
        new(new(167.22f, 3.98f, 596.39f), new(0f, -538.251f, 0f), "Run this"),
        new(new(255.2f, 10.85127f, -104.3f), new(8.973f, -2.851f, 0f), "Run this"),
        new(new(299.4968f, 7.853109f, -104.2201f), new(13.958f, -269.335f, 0f), "Run this"),
        new(new(-288.05f, 5.24f, 361.96f), new(9.834f, -362.142f, 0f), "Run this"),
        new(new(147.4f, 9.5f, -265.6f), new(5.021f, -359.389f, 0f), "Run this"),
    };

    protected internal override void Start()
    {
        int level = LevelNumber.Current;
        Debug.Log(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CameraPlacement.For(Placements, level)?.Apply(transform);
    }

    protected internal override void Update()
    {
        Debug.Log("Run");
        transform.Rotate(Vector3.UnitY, speed * Time.deltaTime);
    }
}

/// <summary>Stands at the level's fixed viewpoint.</summary>
public sealed class CameraRotation : MonoBehaviour
{
    internal static readonly CameraPlacement?[] Placements =
    {
        new(new(-5.6f, 3.7f, 299.9f), new(7.268f, 78.609f, 0f)),
        new(new(-56.1f, 9f, 480.4f), new(25.96f, 185.6f, 0f)),
        new(new(-75.3f, 2.6f, 599f), new(19.98f, 173.65f, 0f)),
        new(new(291.9f, 9.978281f, 400.092f), new(14.041f, 0f, 0f)),
        null,
        null,
        new(new(-67.95575f, 14.08584f, 444.4261f), new(31.64f, 0f, 0f)),
        null,
        new(new(114.44f, 5.43f, 73.61f), new(15.139f, 0f, 0f)),
        new(new(-56.06864f, 6.75768f, 242.1574f), new(2.937f, 92.996f, 0f)),
        new(new(306.2713f, 7.213786f, 397.52f), new(12.733f, 0f, 0f)),
        new(new(92.2f, 6.5f, -372.2f), new(10.671f, -97.083f, 0f)),
        new(new(275.3521f, 17.21888f, 86.18146f), new(8.802f, 268.657f, 0f), "fffs this"),
        new(new(290.1353f, 18.74363f, 368.156f), new(21.178f, 5.66f, 0f), "fffs this"),
        new(new(295.9233f, 20.47889f, 714.6216f), new(41.804f, -47.055f, 0f), "fffs this"),
    };

    protected internal override void Start()
    {
        CameraPlacement.For(Placements, LevelNumber.Current)?.Apply(transform);
    }
}

/// <summary>Turns its object about its vertical axis at a constant rate.</summary>
public sealed class cameraRot : MonoBehaviour
{
    public int speed;

    protected internal override void Update()
    {
        transform.Rotate(Vector3.UnitY, (float)speed * Time.deltaTime);
    }
}
