using System.Numerics;

namespace Twisto.Platform;

/// <summary>A rectangle in canvas space.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>
/// Layout of a user-interface object against its parent's rectangle, in reference units of a
/// 1280×720 canvas. Origin top left, y down. Anchors are fractions of the parent's size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span (the whole size when both anchors meet).</summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);
    /// <summary>Extra uniform scale, for pulse and pop animations.</summary>
    public float scale { get; set; } = 1f;

    /// <summary>Places the rectangle at an anchor point of the parent: (0,0) top left, (1,1) bottom right.</summary>
    public RectTransform Place(float anchorX, float anchorY, float x, float y, float w, float h)
    {
        anchorMin = anchorMax = pivot = new Vector2(anchorX, anchorY);
        anchoredPosition = new Vector2(x, y);
        sizeDelta = new Vector2(w, h);
        return this;
    }

    /// <summary>Stretches over the parent with margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>The rectangle in canvas units, given the parent's rectangle.</summary>
    public Rect Layout(Rect parentRect)
    {
        float ax0 = parentRect.x + anchorMin.X * parentRect.width;
        float ay0 = parentRect.y + anchorMin.Y * parentRect.height;
        float ax1 = parentRect.x + anchorMax.X * parentRect.width;
        float ay1 = parentRect.y + anchorMax.Y * parentRect.height;
        float w = (ax1 - ax0) + sizeDelta.X;
        float h = (ay1 - ay0) + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        w *= scale;
        h *= scale;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>This object's rectangle in canvas units, walking up to the canvas.</summary>
    public Rect WorldRect
    {
        get
        {
            var p = transform.parent;
            Rect parentRect;
            if (p is null || gameObject.GetComponent<Canvas>() is not null) parentRect = UiSystem.CanvasRect;
            else
            {
                var prt = p.gameObject.GetComponent<RectTransform>();
                parentRect = prt is null ? UiSystem.CanvasRect : prt.WorldRect;
            }
            if (gameObject.GetComponent<Canvas>() is not null) return UiSystem.CanvasRect;
            return Layout(parentRect);
        }
    }
}
