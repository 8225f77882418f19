using Twisto.Platform;

namespace Twisto.State;

/// <summary>Fills its image steadily, whatever else happens, until it is full.</summary>
public sealed class FillAmount : MonoBehaviour
{
    public Image? cooldown;
    public float waitTime = 30f;

    protected override void Update()
    {
        if (cooldown != null) cooldown.fillAmount += 1f / waitTime * Time.deltaTime;
    }
}
