/*
 * Creates interface objects in code, each with a rectangle and, where it is drawn, a default look.
 * Canvas makes a root, and the other factories hang their object under the parent they are given.
 * Canvas, Group, Panel and Text stretch to fill the parent, while Image, Button, Slider and Toggle
 * leave their rectangle unplaced, so callers chain At to give them a position and size.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>
/// Builder helpers for user-interface objects, as a scene editor would lay them out.
/// Positions are reference units on the 1280×720 canvas, origin top left.
/// </summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.07f, 0.1f, 0.16f, 0.92f);
    public static readonly Color Accent = Color.Hex(0xFFB300);
    public static readonly Color ButtonColor = Color.Hex(0x2E7D32);
    public static readonly Color TextColor = Color.white;

    public static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A plain object with a rectangle (a group with no look of its own).</summary>
    public static GameObject Group(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        go.SetActive(active);
        return go;
    }

    /// <summary>A panel covering its parent (or placed with <see cref="At"/>), drawn in a colour.</summary>
    public static GameObject Panel(string name, Transform parent, Color? color = null, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var img = go.AddComponent<Image>();
        img.color = color ?? PanelColor;
        img.shape = ImageShape.Rectangle;
        go.SetActive(active);
        return go;
    }

    public static GameObject Image(string name, Transform parent, Color color, ImageShape shape = ImageShape.Rounded)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        // Images made here are decoration and take no pointer hits; one that should catch clicks
        // needs this set back to true. Panel and Button leave the flag alone.
        img.raycastTarget = false;
        return go;
    }

    public static Text Text(string name, Transform parent, string text, float size = 28f, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = new GameObject(name, parent);
        // Filling the parent is what centres a button's label without further placing; a
        // free-standing text follows with At.
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? TextColor;
        t.bold = bold;
        return t;
    }

    /// <summary>A button with a label; a click calls the operation.</summary>
    public static Button Button(string name, Transform parent, string label, Action? onClick, Color? color = null, float fontSize = 30f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = color ?? ButtonColor;
        img.shape = ImageShape.Rounded;
        var b = go.AddComponent<Button>();
        // A null operation leaves the button without a listener, so the caller can add one to the
        // returned component later.
        if (onClick is not null) b.onClick.AddListener(onClick);
        // An empty label makes no child at all, so code that looks for "Label" must allow for its
        // absence.
        if (label.Length > 0) Text("Label", go.transform, label, fontSize, bold: true);
        return b;
    }

    public static Slider Slider(string name, Transform parent, float value = 1f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var track = go.AddComponent<Image>();
        track.color = new Color(1, 1, 1, 0.25f);
        var s = go.AddComponent<Slider>();
        // The starting value is set without raising the change event, so building a scene does not
        // count as the player moving the slider.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Toggle Toggle(string name, Transform parent, bool on = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.25f);
        var t = go.AddComponent<Toggle>();
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>Places an object: anchor (0..1 of the parent) and pivot at (ax, ay), offset (x, y), size (w, h).</summary>
    public static T At<T>(this T c, float ax, float ay, float x, float y, float w, float h) where T : Component
    {
        // Reuses the rectangle a factory added, or adds one, so objects made without it can be
        // placed too.
        var rt = c.gameObject.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();
        // With y running downwards, At(0.5, 1, 0, -230, 720, 34) centres a 720-wide bar and puts
        // its bottom edge 230 above the parent's.
        rt.Place(ax, ay, x, y, w, h);
        return c;
    }

    public static GameObject At(this GameObject go, float ax, float ay, float x, float y, float w, float h)
    {
        // Goes through the transform because a GameObject is not a Component, then returns the
        // object itself to keep the chain going.
        go.transform.At(ax, ay, x, y, w, h);
        return go;
    }

    public static Vector2 Size(float w, float h) => new(w, h);
}
