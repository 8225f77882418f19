using Twisto.Menus;
using Twisto.Platform;
using Twisto.State;

namespace Twisto.Scenes;

/// <summary>Builder pieces shared by the splash, the main menu and the garage: backdrops, coin counters, loading panels.</summary>
public static class MenuUi
{
    public static readonly Color Night = Color.Hex(0x0B1A2E);
    public static readonly Color Dusk = Color.Hex(0x1E3C64);
    public static readonly Color Gold = Color.Hex(0xFFC107);
    public static readonly Color Orange = Color.Hex(0xFF7A00);
    public static readonly Color Red = Color.Hex(0xD84315);
    public static readonly Color Blue = Color.Hex(0x1E88E5);
    public static readonly Color Grey = Color.Hex(0x5A6270);
    public static readonly Color Card = new(0.08f, 0.13f, 0.22f, 0.94f);

    /// <summary>A full-screen gradient backdrop.</summary>
    public static GameObject Backdrop(string name, Transform parent, Color top, Color bottom, bool active = true)
    {
        var go = Ui.Panel(name, parent, top, active);
        var img = go.GetComponent<Image>()!;
        img.gradientBottom = bottom;
        return go;
    }

    /// <summary>A dark card with rounded corners and a thin gold edge.</summary>
    public static GameObject CardAt(string name, Transform parent, float ax, float ay, float x, float y, float w, float h, Color? color = null)
    {
        var go = Ui.Image(name, parent, color ?? Card).At(ax, ay, x, y, w, h);
        var img = go.GetComponent<Image>()!;
        img.outline = Gold.WithAlpha(0.6f);
        img.cornerRadius = 22f;
        img.raycastTarget = true;
        return go;
    }

    /// <summary>The coin pill: a coin, the balance text, and optionally a plus button.</summary>
    public static Text CoinCounter(Transform parent, float ax, float ay, float x, float y, Action? plus = null)
    {
        var pill = Ui.Image("Coins", parent, new Color(0, 0, 0, 0.55f)).At(ax, ay, x, y, plus is null ? 200 : 250, 56);
        var pi = pill.GetComponent<Image>()!;
        pi.cornerRadius = 28f;
        pi.outline = Gold.WithAlpha(0.8f);
        var coin = Ui.Image("Coin", pill.transform, Gold, ImageShape.Circle).At(0, 0.5f, 8, 0, 44, 44);
        var ci = coin.GetComponent<Image>()!;
        ci.icon = "coin";
        ci.iconColor = Color.Hex(0x8D6E00);
        var t = Ui.Text("CoinText", pill.transform, "0", 30, TextAnchor.MiddleLeft, Color.white, bold: true).At(0, 0.5f, 62, 0, 130, 50);
        if (plus is not null)
        {
            var b = Ui.Button("PlusButton", pill.transform, "+", plus, Color.Hex(0x43A047), 34).At(1, 0.5f, -6, 0, 46, 46);
            b.GetComponent<Image>()!.shape = ImageShape.Circle;
        }
        return t;
    }

    /// <summary>A big coloured button with a soft bottom shade.</summary>
    public static Button BigButton(string name, Transform parent, string label, Action? onClick, Color color, float fontSize = 34f, string? icon = null)
    {
        var b = Ui.Button(name, parent, label, onClick, color, fontSize);
        var img = b.GetComponent<Image>()!;
        img.gradientBottom = color * 0.7f;
        img.outline = new Color(1, 1, 1, 0.35f);
        img.cornerRadius = 18f;
        if (icon is not null)
        {
            // The icon sits in a small disc at the left end, clear of the label.
            var disc = Ui.Image("Icon", b.transform, new Color(1, 1, 1, 0.2f), ImageShape.Circle).At(0, 0.5f, 8, 0, 40, 40);
            var di = disc.GetComponent<Image>()!;
            di.icon = icon;
            di.iconColor = Color.white;
            var label0 = b.transform.childCount > 1 ? b.transform.GetChild(0).GetComponent<RectTransform>() : null;
            label0?.Stretch(44, 0, 0, 0);
        }
        return b;
    }

    /// <summary>A round icon button with a caption under it.</summary>
    public static Button RoundButton(string name, Transform parent, string icon, string caption, Action? onClick, Color color)
    {
        var b = Ui.Button(name, parent, "", onClick, color);
        var img = b.GetComponent<Image>()!;
        img.shape = ImageShape.Circle;
        img.icon = icon;
        img.outline = new Color(1, 1, 1, 0.5f);
        img.gradientBottom = color * 0.7f;
        Ui.Text("Caption", b.transform, caption, 20, TextAnchor.UpperCenter, Color.white, bold: true).At(0.5f, 1f, 0, 34, 160, 30);
        return b;
    }

    /// <summary>A bar: a dark track and the image that fills across it.</summary>
    public static Image Bar(Transform parent, float ax, float ay, float x, float y, float w, float h)
    {
        var track = Ui.Image("BarTrack", parent, new Color(0, 0, 0, 0.6f)).At(ax, ay, x, y, w, h);
        var ti = track.GetComponent<Image>()!;
        ti.cornerRadius = h / 2f;
        ti.outline = new Color(1, 1, 1, 0.3f);
        var fill = Ui.Image("BarFill", track.transform, Gold);
        fill.GetComponent<RectTransform>()!.Stretch(4, 4, 4, 4);
        var fi = fill.GetComponent<Image>()!;
        fi.filled = true;
        fi.fillMethod = FillMethod.Horizontal;
        fi.fillAmount = 0f;
        fi.cornerRadius = (h - 8) / 2f;
        fi.gradientBottom = Orange;
        return fi;
    }

    private static readonly string[] Tips =
    {
        "Tip: press C for the top-down parking view: the bay and your vehicle together.",
        "Tip: all four wheels must stand inside the bay.",
        "Tip: coins from finished levels buy new trucks in the garage.",
    };

    /// <summary>
    /// The loading panel shown while a timed routine decides the next panel or scene: counts up as it shows.
    /// With <paramref name="endsInMenu"/> the panel itself loads the main menu when its count ends (a home button's panel).
    /// </summary>
    public static GameObject LoadingPanel(Transform canvas, float seconds, int tip = 0, bool endsInMenu = false)
    {
        var panel = Backdrop("LoadingPanel", canvas, Night, Dusk, active: false);
        Title(panel.transform, "LOADING", 0.3f);
        Spinner(panel.transform);
        var bar = Bar(panel.transform, 0.5f, 0.5f, 0, 110, 640, 30);
        var pct = Ui.Text("Percent", panel.transform, "0%", 30, bold: true).At(0.5f, 0.5f, 0, 160, 200, 40);
        Ui.Text("Tip", panel.transform, Tips[tip % Tips.Length], 22, color: new Color(1, 1, 1, 0.75f)).At(0.5f, 1f, 0, -40, 1000, 40);
        // Build the panel inactive so its count starts only when it is shown.
        CountUpPanel fill = endsInMenu ? panel.AddComponent<loadingPanelStart>() : panel.AddComponent<FillImage>();
        fill.cooldown = bar;
        fill.coolingDown = true;
        fill.waitTime = seconds;
        fill.NumericTextLoading = pct;
        return panel;
    }

    /// <summary>A loading panel that shows the real progress of a scene load, for a button that calls <see cref="LoadingScreenBwScene.LoadLevel"/>.</summary>
    public static LoadingScreenBwScene AsyncLoadingPanel(Transform canvas)
    {
        var holder = new GameObject("SceneLoader", canvas);
        var panel = Backdrop("AsyncLoadingPanel", canvas, Night, Dusk, active: false);
        Title(panel.transform, "LOADING", 0.3f);
        Spinner(panel.transform);
        var bar = Bar(panel.transform, 0.5f, 0.5f, 0, 110, 640, 30);
        var pct = Ui.Text("Percent", panel.transform, "0%", 30, bold: true).At(0.5f, 0.5f, 0, 160, 200, 40);
        var loader = holder.AddComponent<LoadingScreenBwScene>();
        loader.LoadinScreen = panel;
        loader.FillImage = bar.gameObject;
        loader.ProgressText = pct;
        return loader;
    }

    public static Text Title(Transform parent, string text, float ay = 0.12f, float size = 56f) =>
        Ui.Text("Title", parent, text, size, color: Gold, bold: true).At(0.5f, ay, 0, 0, 1000, 80);

    private static void Spinner(Transform parent)
    {
        var spin = Ui.Image("Spinner", parent, Gold, ImageShape.Circle).At(0.5f, 0.5f, 0, 0, 90, 90);
        var si = spin.GetComponent<Image>()!;
        si.icon = "retry";
        si.iconColor = Night;
        spin.AddComponent<AysnLoader>();
    }

    /// <summary>Plays the click on every button under the root.</summary>
    public static void ClickSounds(GameObject root, AudioPlay click)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) b.onClick.AddListener(click.PlaySound);
    }

    /// <summary>A source on its own object, for music or effects.</summary>
    public static AudioSource Source(string name, AudioClip clip, bool music)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = music;
        s.playOnAwake = music;
        s.bus = music ? AudioBus.Music : AudioBus.Effects;
        return s;
    }
}
