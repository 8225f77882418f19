using System.Collections;
using Twisto.Menus;
using Twisto.Platform;

namespace Twisto.State;

/// <summary>Loads a scene in the background and shows the real progress on its panel.</summary>
public sealed class LoadingScreenBwScene : MonoBehaviour
{
    public GameObject? LoadinScreen;
    public GameObject? FillImage;
    public Text? ProgressText;
    public int amount;

    public void LoadLevel(int SceneIndex)
    {
        StartCoroutine(LoadLevelAysn(SceneIndex));
        TruckSelction.IsGoToLevelSel = true;
    }

    private IEnumerator LoadLevelAysn(int SceneIndex)
    {
        Time.timeScale = 1f;
        EngineLog.Log("Run Thissss");
        var operation = SceneManager.LoadSceneAsync(SceneIndex);
        LoadinScreen?.SetActive(true);
        // An index outside the build has already been reported by the engine; there is nothing to show.
        if (operation is null) yield break;
        var bar = FillImage != null ? FillImage.GetComponent<Image>() : null;
        while (!operation.isDone)
        {
            EngineLog.Log("Operation is Done");
            float p = Math.Clamp(operation.progress / 0.9f, 0f, 1f);
            amount = (int)(p * 100f);
            EngineLog.Log(amount);
            if (bar != null) bar.fillAmount = p;
            if (ProgressText != null) ProgressText.text = Percent.Of(amount);
            yield return null;
        }
    }
}
