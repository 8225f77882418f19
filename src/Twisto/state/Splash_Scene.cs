using System.Collections;
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.State;

/// <summary>
/// The splash: counts to 100 % while its bar fills, and leaves for the named scene after 8 seconds
/// (or for the main menu, with an app-open advert, when the count completes first).
/// </summary>
public sealed class Splash_Scene : MonoBehaviour
{
    public Image? cooldown;
    public bool coolingDown;
    public float waitTime = 30f;
    public int number;
    public Text? NumericTextLoading;
    public string sceneToLoad = "";

    private float timeToLoad;
    private bool isTimeToLoad;

    private static readonly WaitForSeconds Step = new(0.15f);

    protected override void Start()
    {
        timeToLoad = 0f;
        StartCoroutine(CountUp());
    }

    private IEnumerator CountUp()
    {
        for (int i = 0; i < 100; i++)
        {
            yield return Step;
            number++;
        }
        SceneManager.LoadScene(1);
        try
        {
            AppOpenAdManager.Instance.ShowAdIfAvailable();
        }
        catch (Exception)
        {
            // The menu is already on its way; an advert problem changes nothing.
        }
    }

    protected override void Update()
    {
        if (coolingDown && cooldown != null) cooldown.fillAmount += 1f / waitTime * Time.deltaTime;
        if (NumericTextLoading != null) NumericTextLoading.text = Percent.Of(number);
        if (!isTimeToLoad)
        {
            timeToLoad += Time.deltaTime;
            if (timeToLoad > 8f)
            {
                isTimeToLoad = true;
                LoadScene();
            }
        }
    }

    public void LoadScene() => SceneManager.LoadScene(sceneToLoad);
}
