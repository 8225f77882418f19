using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>Turns its object slowly about the vertical axis, like a showroom turntable.</summary>
public sealed class Turntable : MonoBehaviour
{
    public float DegreesPerSecond = 20f;

    protected override void Update() => transform.Rotate(0f, DegreesPerSecond * Time.deltaTime, 0f);
}
