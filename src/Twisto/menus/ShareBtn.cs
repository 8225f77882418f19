using System.Collections;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>
/// The share button: hands a ready-made message to the system's share sheet and ignores further
/// presses until the game has focus again.
/// </summary>
public sealed class ShareBtn : MonoBehaviour
{
    public const string Subject = "Play TWISTO on your phone";
    public const string ShareMessage = "Get TWISTO game from this link: ";
    public const string ChooserTitle = "Share your high score";

    public Button? shareButton;
    public bool isFocus;
    public bool isProcessing;

    protected override void Start() => shareButton?.onClick.AddListener(ShareText);

    protected override void OnApplicationFocus(bool focus) => isFocus = focus;

    private void ShareText()
    {
        if (!isProcessing) StartCoroutine(ShareTextInAnroid());
    }

    public IEnumerator ShareTextInAnroid()
    {
        isProcessing = true;
        if (!AndroidBridge.IsEditor && !SendIntent())
        {
            isProcessing = false;
            yield break;
        }
        do
        {
            yield return null;
        }
        while (!isFocus);
        isProcessing = false;
    }

    // The send intent with the system chooser, through the Android bridge. A platform that cannot
    // share leaves the button usable again instead of stuck mid-share.
    private static bool SendIntent()
    {
        try
        {
            var bridge = AndroidBridge.Current;
            const string intentClass = AndroidBridge.IntentClass;
            var intent = bridge.NewObject(intentClass);
            bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND"));
            bridge.Call(intent, "setType", "text/plain");
            bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_SUBJECT"), Subject);
            bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), ShareMessage + StoreSettings.ShareLink);
            var chooser = bridge.CallStatic(intentClass, "createChooser", intent, ChooserTitle);
            var activity = bridge.GetStatic(AndroidBridge.PlayerClass, "currentActivity") as JavaObject
                ?? throw new InvalidOperationException("no host activity");
            bridge.Call(activity, "startActivity", chooser);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"Share failed: {e.Message}");
            return false;
        }
    }
}
