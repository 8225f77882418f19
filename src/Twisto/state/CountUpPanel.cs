using System.Collections;
using Twisto.Platform;

namespace Twisto.State;

/// <summary>
/// A loading panel that counts from 0 to 100 % each time it is shown, its bar filling as it goes.
/// Hiding the panel ends the count; showing it again starts over.
/// </summary>
public abstract class CountUpPanel : MonoBehaviour
{
    public Image? cooldown;
    public bool coolingDown;
    public float waitTime = 30f;
    public int number;
    public Text? NumericTextLoading;

    private static readonly WaitForSeconds Step = new(0.02f);

    protected override void OnEnable()
    {
        EngineLog.Log("Testtttttt");
        number = 0;
        if (cooldown != null) cooldown.fillAmount = 0f;
        StartCoroutine(CountUp());
    }

    private IEnumerator CountUp()
    {
        for (int i = 0; i < 100; i++)
        {
            yield return Step;
            number++;
        }
        CountDone();
    }

    /// <summary>What the panel does after its 100th step.</summary>
    protected abstract void CountDone();

    protected override void Update()
    {
        if (coolingDown && cooldown != null) cooldown.fillAmount += 1f / waitTime * Time.deltaTime;
        if (NumericTextLoading != null) NumericTextLoading.text = Percent.Of(number);
    }
}
