using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>A smoothed follow camera: trails its target at a fixed world offset and looks at it.</summary>
public sealed class CameraMovemnt : MonoBehaviour
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var desired = target.position + offset;
        float t = Math.Clamp(smoothSpeed, 0f, 1f);
        var current = transform.position;
        transform.position = current + (desired - current) * t;
        transform.LookAt(target);
    }
}
