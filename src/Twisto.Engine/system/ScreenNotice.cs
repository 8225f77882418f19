using System.Collections;

namespace Twisto.Platform;

/// <summary>A short message across the bottom of the screen that goes away by itself.</summary>
public static class ScreenNotice
{
    public const string ObjectName = "ScreenNotice";

    /// <summary>Shows the text for a while (unscaled seconds); <paramref name="closed"/> runs when it goes, however it goes.</summary>
    public static GameObject Show(string text, float seconds = 2.5f, Action? closed = null)
    {
        var old = GameObject.Find(ObjectName);
        if (old != null) EngineObject.Destroy(old);

        var root = new GameObject(ObjectName);
        root.AddComponent<Canvas>().sortingOrder = 1000;
        root.AddComponent<RectTransform>();

        var box = new GameObject("Box", root.transform);
        box.AddComponent<RectTransform>().Place(0.5f, 1f, 0f, -20f, 720f, 56f);
        var img = box.AddComponent<Image>();
        img.color = new Color(0.05f, 0.07f, 0.12f, 0.9f);
        img.outline = new Color(1f, 0.7f, 0f, 1f);
        img.cornerRadius = 28f;
        img.raycastTarget = false;

        var label = new GameObject("Text", box.transform);
        label.AddComponent<RectTransform>().Stretch(16, 0, 16, 0);
        var t = label.AddComponent<Text>();
        t.text = text;
        t.fontSize = 24f;
        t.color = Color.white;

        var life = root.AddComponent<NoticeLife>();
        life.Seconds = seconds;
        life.Closed = closed;
        return root;
    }
}

/// <summary>Removes the notice after its time; tells whoever asked when it goes.</summary>
public sealed class NoticeLife : MonoBehaviour
{
    public float Seconds = 2.5f;
    public Action? Closed;

    protected internal override void Start() => StartCoroutine(Expire());

    private IEnumerator Expire()
    {
        yield return new WaitForSecondsRealtime(Seconds);
        EngineObject.Destroy(gameObject);
    }

    protected internal override void OnDestroy()
    {
        var c = Closed;
        Closed = null;
        c?.Invoke();
    }
}
