using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Twisto.Platform.Window;

/// <summary>
/// Draws the canvases laid out by <see cref="UiSystem"/>: rounded panels with soft shadows, buttons
/// with a raised lip (lighter when hovered, pressed down, greyed when not interactable), sliders,
/// switches, fills, icons and text, scaled from the 1280×720 reference to the window.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly Fonts fonts = new();
    private readonly RaylibIconPen pen = new();
    private readonly List<int> scratch = new();
    // Shapes go through the colour-only shader and text through raylib's textured one; each
    // switch flushes the batch, so it happens only where the two alternate.
    private readonly Shader flat = Raylib.LoadShaderFromMemory(null, Shaders.Flat);
    private bool flatOn;

    // A text's lines as code points in one buffer, kept with the text and refilled in place when it
    // changes: a countdown or a speed read-out changes every second without allocating.
    private sealed class TextLayout
    {
        public string source = "";
        public float size, width;
        public bool bold, wrap;
        public int[] codes = new int[32];
        public int used;
        public readonly List<(int start, int length, float width)> lines = new(2);

        public ReadOnlySpan<int> Line(int i) => codes.AsSpan(lines[i].start, lines[i].length);
    }

    private Scene? preparedScene;

    /// <summary>
    /// Gives every text of a new scene, the hidden ones too, its layout's buffers: a text shown
    /// later in play (the arrow to an unseen target) is then laid out without allocating.
    /// </summary>
    private void PrepareTexts()
    {
        preparedScene = Engine.Current.ActiveScene;
        foreach (var t in Engine.Current.FindAll<Text>(includeInactive: true))
        {
            if (t.drawCache is not null) continue;
            var l = new TextLayout();
            if (l.codes.Length < t.text.Length * 2) l.codes = new int[t.text.Length * 2];
            t.drawCache = l;
        }
    }

    public void Draw()
    {
        if (!ReferenceEquals(preparedScene, Engine.Current.ActiveScene)) PrepareTexts();
        float k = UiSystem.Scale;
        var list = UiSystem.Ordered;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var rt = g.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var cr = rt.WorldRect;
            var r = new Rectangle(cr.x * k, cr.y * k, cr.width * k, cr.height * k);
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (g is Image img)
            {
                Flat(true);
                DrawImage(img, r, k);
            }
            else if (g is Text t)
            {
                Flat(false);
                DrawText(t, r, k);
            }
        }
        DrawFocus(k);
        Flat(false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A small line of text on a dark plate in the top left corner (the frame counter).</summary>
    public void DrawCornerText(ReadOnlySpan<int> cps)
    {
        const float px = 20f;
        float w = fonts.Measure(cps, px, true);
        Flat(true);
        Raylib.DrawRectangleRec(new Rectangle(6, 6, w + 16, px + 10), new RlColor(0, 0, 0, 160));
        Flat(false);
        fonts.Draw(cps, new Vector2(14, 11), px, true, new RlColor(170, 255, 120, 255));
        Rlgl.DrawRenderBatchActive();
    }

    // A bright ring around the control the keyboard or pad is on.
    private void DrawFocus(float k)
    {
        var f = UiFocus.Shown;
        var rt = f?.gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var cr = rt.WorldRect;
        float pad = 5f * k, w = MathF.Max(2f, 4f * k);
        var r = new Rectangle(cr.x * k - pad, cr.y * k - pad, cr.width * k + 2 * pad, cr.height * k + 2 * pad);
        Flat(true);
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(24f * k / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f), 8, w, new RlColor(255, 255, 255, 235));
        Raylib.DrawRectangleRoundedLinesEx(Inset(r, -w), Math.Clamp(28f * k / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f), 8, w * 0.6f, new RlColor(255, 193, 7, 200));
    }

    // ------------------------------------------------------------ images and controls

    private void DrawImage(Image img, Rectangle r, float k)
    {
        var sel = img.gameObject.GetComponent<Selectable>();
        if (sel is Slider slider) { DrawSlider(img, slider, r, k); return; }
        if (sel is Toggle toggle) { DrawToggle(img, toggle, r, k); return; }
        var c = img.color;
        if (c.a <= 0.003f && img.icon is null) return;
        float roundness = Roundness(img, r, k);
        if (sel is not null)
        {
            bool enabled = sel.interactable;
            if (!enabled) c = Grey(c);
            else if (sel.IsPressed) c = c * 0.86f;
            else if (sel.IsHovered) c = Color.Lerp(c, Color.white.WithAlpha(c.a), 0.12f);
            float lip = MathF.Max(2f, 6f * k);
            float press = enabled && sel.IsPressed ? lip * 0.6f : 0f;
            if (img.shape != ImageShape.Rectangle && c.a > 0.05f)
            {
                // The lip doubles as the drop shadow: one shape under the button, not two.
                Shape(img.shape, new Rectangle(r.X, r.Y + lip, r.Width, r.Height + k), roundness, SceneRenderer.ToRl(c * 0.55f));
            }
            r.Y += press;
            FillShape(img, r, roundness, c);
            if (img.shape != ImageShape.Circle && c.a > 0.05f && RenderSettings.quality == RenderQuality.High)
            {
                // A soft gloss on the upper half.
                var gloss = new Rectangle(r.X + r.Width * 0.04f, r.Y + r.Height * 0.06f, r.Width * 0.92f, r.Height * 0.42f);
                Round(gloss, roundness, new RlColor(255, 255, 255, (int)(34 * c.a)));
            }
        }
        else
        {
            if (img.shape == ImageShape.Rounded && c.a > 0.5f && r.Width > 120 * k && r.Height > 80 * k)
            {
                // Only the strip that shows below the panel: shading the whole shadow under an
                // opaque panel would be wasted work.
                float rad = roundness * MathF.Min(r.Width, r.Height) * 0.5f;
                float sh = 2 * rad + 6 * k;
                Round(new Rectangle(r.X, r.Y + r.Height + 6 * k - sh, r.Width, sh), Math.Clamp(2 * rad / sh, 0f, 1f), new RlColor(0, 0, 0, 70));
            }
            FillShape(img, r, roundness, c);
        }
        if (img.outline.a > 0.003f)
        {
            float w = MathF.Max(1.5f, 3f * k);
            var ol = SceneRenderer.ToRl(img.outline);
            if (img.shape == ImageShape.Circle) Raylib.DrawRing(Center(r), MathF.Min(r.Width, r.Height) * 0.5f - w, MathF.Min(r.Width, r.Height) * 0.5f, 0, 360, 36, ol);
            else Raylib.DrawRectangleRoundedLinesEx(Inset(r, w * 0.5f), roundness, 8, w, ol);
        }
        if (img.icon is not null)
        {
            var ic = img.iconColor;
            if (sel is not null && !sel.interactable) ic = Grey(ic);
            // A wide badge carries its icon at the left end, clear of a centred label.
            if (r.Width > r.Height * 1.6f) IconPainters.Draw(pen, img.icon, new Vector2(r.X + r.Height * 0.48f, r.Y + r.Height * 0.5f), r.Height * 0.5f, ic);
            else IconPainters.Draw(pen, img.icon, Center(r), MathF.Min(r.Width, r.Height) * 0.72f, ic);
        }
    }

    private static void FillShape(Image img, Rectangle r, float roundness, Color c)
    {
        if (!img.filled || img.fillAmount >= 1f)
        {
            Plain(img, r, roundness, c);
            return;
        }
        float f = img.fillAmount;
        if (f <= 0f) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width * f), (int)MathF.Ceiling(r.Height) + 1);
                Plain(img, r, roundness, c);
                Raylib.EndScissorMode();
                break;
            case FillMethod.Vertical:
                {
                    int h = (int)MathF.Ceiling(r.Height * f);
                    Raylib.BeginScissorMode((int)r.X, (int)(r.Y + r.Height) - h, (int)MathF.Ceiling(r.Width) + 1, h);
                    Plain(img, r, roundness, c);
                    Raylib.EndScissorMode();
                    break;
                }
            default:
                {
                    // Clockwise from the top, clipped to the image.
                    var ctr = Center(r);
                    float radius = img.shape == ImageShape.Circle ? MathF.Min(r.Width, r.Height) * 0.5f : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
                    if (img.shape != ImageShape.Circle) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    Raylib.DrawCircleSector(ctr, radius, -90f, -90f + 360f * f, 48, SceneRenderer.ToRl(c));
                    if (img.shape != ImageShape.Circle) Raylib.EndScissorMode();
                    break;
                }
        }
    }

    private static void Plain(Image img, Rectangle r, float roundness, Color c)
    {
        if (img.gradientBottom.a > 0.003f && img.shape != ImageShape.Circle)
        {
            float rad = img.shape == ImageShape.Rounded ? roundness * MathF.Min(r.Width, r.Height) * 0.5f : 0f;
            GradientRound(r, rad, SceneRenderer.ToRl(c), SceneRenderer.ToRl(img.gradientBottom));
            return;
        }
        Shape(img.shape, r, roundness, SceneRenderer.ToRl(c));
    }

    private static void Shape(ImageShape shape, Rectangle r, float roundness, RlColor c)
    {
        switch (shape)
        {
            case ImageShape.Circle: Disc(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, c); break;
            case ImageShape.Rounded when roundness > 0.001f: Round(r, roundness, c); break;
            default: Raylib.DrawRectangleRec(r, c); break;
        }
    }

    private static float Roundness(Image img, Rectangle r, float k) =>
        img.shape == ImageShape.Rounded ? Math.Clamp(2f * img.cornerRadius * k / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f) : 0f;

    private static void DrawSlider(Image track, Slider s, Rectangle r, float k)
    {
        bool on = s.interactable;
        float th = MathF.Max(6f, r.Height * 0.34f);
        var bar = new Rectangle(r.X, r.Y + (r.Height - th) * 0.5f, r.Width, th);
        var tc = track.color.a > 0.003f ? track.color : new Color(1, 1, 1, 0.25f);
        Round(bar, 1f, SceneRenderer.ToRl(on ? tc : Grey(tc)));
        float t = s.normalizedValue;
        var fill = on ? s.fillColor : Grey(s.fillColor);
        if (t > 0f) Round(new Rectangle(bar.X, bar.Y, MathF.Max(th, bar.Width * t), th), 1f, SceneRenderer.ToRl(fill));
        float knob = MathF.Max(8f, r.Height * 0.44f);
        var c = new Vector2(bar.X + bar.Width * t, r.Y + r.Height * 0.5f);
        Disc(c + new Vector2(0, 3 * k), knob, new RlColor(0, 0, 0, 70));
        Disc(c, knob, on ? (s.IsPressed ? new RlColor(235, 235, 235, 255) : RlColor.White) : new RlColor(190, 190, 190, 255));
        Disc(c, knob * 0.45f, SceneRenderer.ToRl(fill));
    }

    private static void DrawToggle(Image back, Toggle t, Rectangle r, float k)
    {
        bool enabled = t.interactable;
        var offColor = back.color.a > 0.003f ? back.color : new Color(1, 1, 1, 0.25f);
        var c = t.isOn ? t.onColor : offColor;
        if (!enabled) c = Grey(c);
        if (r.Width >= r.Height * 1.4f)
        {
            float h = MathF.Min(r.Height, r.Width / 1.8f);
            var pill = new Rectangle(r.X + (r.Width - h * 1.8f) * 0.5f, r.Y + (r.Height - h) * 0.5f, h * 1.8f, h);
            Round(pill, 1f, SceneRenderer.ToRl(c));
            float kr = h * 0.42f;
            var kc = new Vector2(t.isOn ? pill.X + pill.Width - h * 0.5f : pill.X + h * 0.5f, pill.Y + h * 0.5f);
            Disc(kc + new Vector2(0, 2 * k), kr, new RlColor(0, 0, 0, 60));
            Disc(kc, kr, enabled ? RlColor.White : new RlColor(200, 200, 200, 255));
        }
        else
        {
            float s = MathF.Min(r.Width, r.Height);
            var box = new Rectangle(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
            Round(box, 0.3f, SceneRenderer.ToRl(c));
            if (t.isOn) Tick(Center(box), s * 0.35f, RlColor.White);
        }
    }

    // ------------------------------------------------------------ text

    private void DrawText(Text t, Rectangle r, float k)
    {
        if (t.text.Length == 0 || t.color.a <= 0.003f) return;
        float px = t.fontSize * k;
        var layout = Layout(t, px, r.Width);
        var color = t.color;
        var owner = t.gameObject.GetComponentInParent<Selectable>();
        if (owner is not null && !owner.interactable) color = Grey(color);
        if (owner is not null && owner.interactable && owner.IsPressed) r.Y += MathF.Max(2f, 6f * k) * 0.6f;
        float lineH = px * 1.18f;
        float total = layout.lines.Count * lineH;
        int a = (int)t.alignment;
        float y = (a / 3) switch { 0 => r.Y, 1 => r.Y + (r.Height - total) * 0.5f, _ => r.Y + r.Height - total };
        y += (lineH - px) * 0.5f;
        var main = SceneRenderer.ToRl(color);
        var sh = t.shadow;
        var shadow = SceneRenderer.ToRl(sh.WithAlpha(sh.a * color.a));
        float off = MathF.Max(1f, px * 0.06f);
        // A drop shadow lifts light text off a busy background; under dark text it only smudges.
        bool drawShadow = sh.a > 0.003f && 0.3f * color.r + 0.59f * color.g + 0.11f * color.b > 0.45f;
        for (int i = 0; i < layout.lines.Count; i++)
        {
            float w = layout.lines[i].width;
            float x = (a % 3) switch { 0 => r.X, 1 => r.X + (r.Width - w) * 0.5f, _ => r.X + r.Width - w };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
            if (drawShadow) fonts.Draw(layout.Line(i), at + new Vector2(0, off), px, t.bold, shadow);
            fonts.Draw(layout.Line(i), at, px, t.bold, main);
        }
    }

    private TextLayout Layout(Text t, float px, float width)
    {
        // The text as shown: the table of the player's language may give another wording.
        string shown = TextTranslation.Shown(t);
        if (t.drawCache is TextLayout l && ReferenceEquals(l.source, shown) && l.size == px && l.width == width && l.bold == t.bold && l.wrap == t.wrap && l.lines.Count > 0)
            return l;
        l = t.drawCache as TextLayout ?? new TextLayout();
        l.source = shown; l.size = px; l.width = width; l.bold = t.bold; l.wrap = t.wrap;
        l.lines.Clear();
        l.used = 0;
        // Greedy word wrap on spaces; explicit new lines always break. The line being filled is
        // codes[start..used).
        var s = shown;
        int start = 0, lastSpace = -1;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = CharExtensions.ConvertToUtf32OrChar(s, ref i);
            if (cp == '\n') { EndLine(l, start, l.used, px, t.bold); start = l.used; lastSpace = -1; continue; }
            if (cp == '\r') continue;
            if (l.used == l.codes.Length) Array.Resize(ref l.codes, l.codes.Length * 2);
            l.codes[l.used++] = cp;
            if (cp == ' ') lastSpace = l.used - 1;
            if (t.wrap && l.used - start > 1 && fonts.Measure(l.codes.AsSpan(start, l.used - start), px, t.bold) > width && lastSpace > start)
            {
                // The line ends before the last space; the rest begins the next one.
                EndLine(l, start, lastSpace, px, t.bold);
                start = lastSpace + 1;
                lastSpace = l.codes.AsSpan(start, l.used - start).IndexOf(' ');
                if (lastSpace >= 0) lastSpace += start;
            }
        }
        EndLine(l, start, l.used, px, t.bold);
        t.drawCache = l;
        return l;
    }

    private void EndLine(TextLayout l, int start, int end, float px, bool bold) =>
        l.lines.Add((start, end - start, fonts.Measure(l.codes.AsSpan(start, end - start), px, bold)));

    // ------------------------------------------------------------ helpers

    private void Flat(bool on)
    {
        if (on == flatOn) return;
        flatOn = on;
        if (on) Raylib.BeginShaderMode(flat);
        else Raylib.EndShaderMode();
    }

    // Corners and discs get as many segments as their size needs: every triangle costs a
    // software rasteriser set-up time on one thread.
    private static void Round(Rectangle r, float roundness, RlColor c)
    {
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius < 0.75f) { Raylib.DrawRectangleRec(r, c); return; }
        Raylib.DrawRectangleRounded(r, roundness, Math.Clamp((int)(radius / 5f) + 2, 3, 10), c);
    }

    /// <summary>
    /// A rounded rectangle shaded from top to bottom, as horizontal slabs that never overlap: a
    /// translucent panel shows no seams and every pixel is blended once.
    /// </summary>
    private static void GradientRound(Rectangle r, float radius, RlColor top, RlColor bottom)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        int seg = radius < 0.75f ? 0 : Math.Clamp((int)(radius / 5f) + 2, 3, 10);
        float x0 = r.X, x1 = r.X + r.Width;
        Rlgl.Begin(DrawMode.Quads);
        if (seg == 0) Slab(r, x0, x1, 0f, 0f, r.Y, r.Y + r.Height, top, bottom);
        else
        {
            // Corner rows from the top edge down to the straight sides, then the same mirrored.
            for (int i = 0; i < seg; i++)
            {
                float a0 = MathF.PI * 0.5f * i / seg, a1 = MathF.PI * 0.5f * (i + 1) / seg;
                float in0 = radius * (1f - MathF.Sin(a0)), in1 = radius * (1f - MathF.Sin(a1));
                float ya = radius * (1f - MathF.Cos(a0)), yb = radius * (1f - MathF.Cos(a1));
                Slab(r, x0, x1, in0, in1, r.Y + ya, r.Y + yb, top, bottom);
                Slab(r, x0, x1, in1, in0, r.Y + r.Height - yb, r.Y + r.Height - ya, top, bottom);
            }
            Slab(r, x0, x1, 0f, 0f, r.Y + radius, r.Y + r.Height - radius, top, bottom);
        }
        Rlgl.End();
    }

    // One quad from y0 to y1, inset from the sides by in0 at the top and in1 at the bottom.
    private static void Slab(Rectangle r, float x0, float x1, float in0, float in1, float y0, float y1, RlColor top, RlColor bottom)
    {
        if (y1 <= y0) return;
        var c0 = Mix(top, bottom, (y0 - r.Y) / r.Height);
        var c1 = Mix(top, bottom, (y1 - r.Y) / r.Height);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex2f(x0 + in0, y0);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex2f(x0 + in1, y1);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex2f(x1 - in1, y1);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex2f(x1 - in0, y0);
    }

    private static RlColor Mix(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RlColor((byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    private static void Disc(Vector2 center, float radius, RlColor c) =>
        Raylib.DrawCircleSector(center, radius, 0f, 360f, Math.Clamp((int)(radius / 2f) + 8, 12, 40), c);

    private static Color Grey(Color c)
    {
        float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var g = new Color(lum * 0.75f + 0.12f, lum * 0.75f + 0.12f, lum * 0.75f + 0.12f, c.a * 0.8f);
        return g;
    }

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>A switched-on box's tick, <paramref name="r"/> pixels from its centre to its edge.</summary>
    private static void Tick(Vector2 c, float r, RlColor col)
    {
        Raylib.DrawLineEx(c + new Vector2(-0.55f * r, 0.02f * r), c + new Vector2(-0.15f * r, 0.45f * r), 0.26f * r, col);
        Raylib.DrawLineEx(c + new Vector2(-0.2f * r, 0.45f * r), c + new Vector2(0.6f * r, -0.45f * r), 0.26f * r, col);
    }
    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    public void Dispose()
    {
        fonts.Dispose();
        Raylib.UnloadShader(flat);
    }
}

internal static class CharExtensions
{
    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    public static int ConvertToUtf32OrChar(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
