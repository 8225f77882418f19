using System.Numerics;

namespace Twisto.Platform;

/// <summary>The root of a user interface: everything under it is laid out on the 1280×720 reference canvas.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher orders draw on top and take clicks first.</summary>
    public int sortingOrder { get; set; }
}

/// <summary>Something drawn on a canvas: it has a colour and may block clicks.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>A coloured (optionally rounded or filled) rectangle.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>Fill amount, always clamped to 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false the whole image is drawn regardless of the fill amount.</summary>
    public bool filled { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public ImageShape shape { get; set; } = ImageShape.Rounded;
    public float cornerRadius { get; set; } = 12f;
    /// <summary>Optional outline, drawn when its alpha is above zero.</summary>
    public Color outline { get; set; } = Color.clear;
    /// <summary>Optional vertical gradient: the bottom colour (alpha 0 means plain).</summary>
    public Color gradientBottom { get; set; } = Color.clear;
    /// <summary>Optional named icon drawn inside the image, by the painter registered under that name (<see cref="IconPainters"/>).</summary>
    public string? icon { get; set; }
    public Color iconColor { get; set; } = Color.white;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 28f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
    /// <summary>Wraps long lines inside the rectangle.</summary>
    public bool wrap { get; set; } = true;
    public Color shadow { get; set; } = new(0, 0, 0, 0.45f);
    /// <summary>The window's laid-out lines, kept until the text or its size changes.</summary>
    internal object? drawCache;
}

/// <summary>An event of the user interface: a list of operations called in order.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>Something the player can press or drag.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public Image? targetGraphic => gameObject.GetComponent<Image>();

    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerUp(Vector2 canvasPoint, bool inside) { }
}

/// <summary>A button: a click calls its bound operations.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();
    /// <summary>Held while the pointer is down on it (on-screen driving pedals).</summary>
    public bool IsHeld => IsPressed && interactable;

    internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && interactable) onClick.Invoke();
    }

    /// <summary>Clicks it from code, as the player would.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}

/// <summary>A 0..1 slider. Its change handler runs only when the value really changes.</summary>
public sealed class Slider : Selectable
{
    private float val;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public UiEvent<float> onValueChanged { get; } = new();
    /// <summary>Colour of the filled part of the track.</summary>
    public Color fillColor { get; set; } = Color.Hex(0xFFB300);

    public float value
    {
        get => val;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? minValue : value, minValue, maxValue);
            if (v == val) return;
            val = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without running the change handler.</summary>
    public void SetValueWithoutNotify(float v) => val = Math.Clamp(v, minValue, maxValue);

    public float normalizedValue => maxValue > minValue ? (val - minValue) / (maxValue - minValue) : 0f;

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        if (!interactable) return;
        var r = gameObject.GetComponent<RectTransform>()?.WorldRect ?? default;
        if (r.width <= 0) return;
        float t = Math.Clamp((p.X - r.x) / r.width, 0f, 1f);
        value = minValue + t * (maxValue - minValue);
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool on;
    public UiEvent<bool> onValueChanged { get; } = new();
    /// <summary>Colour of the switch when on.</summary>
    public Color onColor { get; set; } = Color.Hex(0x43C463);

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) => on = v;

    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside && interactable) isOn = !isOn;
    }
}
