using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>An orbit view: pointer movement turns and tilts the camera around a target at a fixed distance.</summary>
public sealed class MoveAroundObject : MonoBehaviour
{
    /// <summary>Pointer-axis units per pixel of pointer movement (screen y grows downwards, the axis upwards).</summary>
    public const float PointerAxisPerPixel = 0.1f;

    public Transform? _target;
    public float _mouseSensitivity = 3f;
    public float _distanceFromTarget = 3f;
    public float _smoothTime = 0.2f;
    public Vector2 _rotationXMinMax = new(-40f, 40f);
    public float _rotationY;
    public float _rotationX;
    public Vector3 _currentRotation;
    public Vector3 _smoothVelocity;

    protected override void Update()
    {
        var delta = Input.mouseDelta;
        float mouseX = delta.X * PointerAxisPerPixel;
        float mouseY = -delta.Y * PointerAxisPerPixel;
        _rotationY += mouseX * _mouseSensitivity;
        _rotationX += mouseY * _mouseSensitivity;
        _rotationX = Math.Clamp(_rotationX, _rotationXMinMax.X, _rotationXMinMax.Y);

        var goal = new Vector3(_rotationX, _rotationY, 0f);
        _currentRotation = SmoothDamp(_currentRotation, goal, ref _smoothVelocity, _smoothTime, Time.deltaTime);
        transform.localEulerAngles = _currentRotation;
        if (_target != null) transform.position = _target.position - _distanceFromTarget * transform.forward;
    }

    /// <summary>Critically damped approach of a value to its goal, carrying the velocity between frames.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = goal + (change + temp) * exp;
        // Never overshoot the goal.
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
