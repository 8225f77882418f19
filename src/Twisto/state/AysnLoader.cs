using Twisto.Platform;

namespace Twisto.State;

/// <summary>The loading spinner: turns about its own z axis at 30 degrees a second.</summary>
public sealed class AysnLoader : MonoBehaviour
{
    protected override void Update() => transform.Rotate(0f, 0f, 30f * Time.deltaTime);
}
