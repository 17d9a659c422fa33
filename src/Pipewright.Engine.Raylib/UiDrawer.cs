using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Draws a canvas's elements in hierarchy order (later ones on top) at their screen rectangles.
/// A camera canvas is drawn flat over its camera's picture, at the same rectangles the pointer hits.
/// Looks: an image fills its rectangle (or shows its texture) in its colour, cut at
/// <see cref="UiImage.FillAmount"/> from the left, with rounded corners; a button shows
/// <see cref="UiButton.CurrentColor"/>, or, when its object has an image, tints that image by its
/// state (hover, pressed, not interactable); a slider is a track in its colour, a fill to its value in
/// <see cref="UiSlider.FillColor"/> and a round handle; text is laid out in lines that fit its
/// rectangle's width (<see cref="UiText.Lines"/>), the block centred vertically and each line aligned
/// across it. An element turned about z (<see cref="UiRect.ScreenTurn"/>) is drawn turned about its
/// centre where the pointer hits it: images and buttons as turned rectangles (square corners) or
/// textures, a single line of text turned with them; sliders are drawn unturned.
/// </summary>
public sealed class UiDrawer
{
    readonly AssetCache _assets;

    // Each canvas's elements in hierarchy order (inactive ones too), filled by the scene drawer's walk
    // whenever the hierarchy changes.
    readonly Dictionary<Canvas, List<UiElement>> _elements = new(ReferenceEqualityComparer.Instance);

    public UiDrawer(AssetCache assets)
    {
        _assets = assets;
        _measure = MeasureWidth;
    }

    /// <summary>Set for one frame to write what it draws (<c>--dump-draw-list</c>).</summary>
    internal DrawListRecorder? Recorder;

    static readonly List<UiElement> NoElements = new();
    readonly List<Canvas> _gone = new();

    /// <summary>Empties every canvas's list before the scene drawer walks the hierarchy again (the lists are reused).</summary>
    internal void BeginRefresh()
    {
        foreach (var list in _elements.Values) list.Clear();
    }

    /// <summary>The list the walk adds <paramref name="canvas"/>'s elements to, in hierarchy order.</summary>
    internal List<UiElement> ListFor(Canvas canvas)
    {
        if (!_elements.TryGetValue(canvas, out var list)) _elements[canvas] = list = new List<UiElement>();
        return list;
    }

    /// <summary>Drops the lists of canvases the walk did not meet.</summary>
    internal void EndRefresh(List<Canvas> canvases)
    {
        foreach (var canvas in _elements.Keys)
            if (!canvases.Contains(canvas)) _gone.Add(canvas);
        foreach (var canvas in _gone) _elements.Remove(canvas);
        _gone.Clear();
    }

    List<UiElement> ElementsOf(Canvas canvas) => _elements.TryGetValue(canvas, out var list) ? list : NoElements;

    /// <summary>The keyboard focus's ring: bright, and wide enough to read on every button colour.</summary>
    static readonly Raylib_cs.Color FocusRing = new(255, 216, 74, 255);

    public void DrawCanvas(Canvas canvas, int screenHeight)
    {
        DrawElements(canvas, screenHeight);
        var focus = canvas.World.Ui.Focus;
        if (focus.Visible && focus.Current is { } focused && focused.Canvas == canvas && focused.Rect is { } ring)
        {
            var r = ToRaylib(ring.ScreenRect, screenHeight);
            float width = MathF.Max(3f, 6f * canvas.Scale);
            var outer = new Rectangle(r.X - width, r.Y - width, r.Width + 2 * width, r.Height + 2 * width);
            RL.DrawRectangleRoundedLinesEx(outer, 0.25f, 8, width, FocusRing);
        }
    }

    void DrawElements(Canvas canvas, int screenHeight)
    {
        float scale = canvas.Scale;
        foreach (var e in ElementsOf(canvas))
        {
            if (!e.IsActiveAndEnabled || e.Canvas != canvas || e.Rect is not { } rect) continue;
            float turn = rect.ScreenTurn;
            if (MathF.Abs(turn) > 1e-3f && e is not UiSlider)
            {
                DrawTurned(e, rect, turn, screenHeight, scale);
                continue;
            }
            var r = ToRaylib(rect.ScreenRect, screenHeight);
            switch (e)
            {
                case UiImage image:
                    var tint = image.Object.GetComponent<UiButton>() is { } owner ? Looks.ButtonState(owner) : Color.White;
                    DrawImage(image, r, image.Color * tint, scale);
                    break;
                case UiButton button when button.Object.GetComponent<UiImage>() == null:
                    Rect(r, Looks.ToRaylib(button.CurrentColor));
                    break;
                case UiSlider slider:
                    DrawSlider(slider, r);
                    break;
                case UiText text:
                    DrawText(text, r, scale);
                    break;
            }
        }
    }

    // Raylib turns clockwise on its y-down screen; the interface's turns are counter-clockwise on a y-up one.
    void DrawTurned(UiElement e, UiRect rect, float turn, int screenHeight, float scale)
    {
        var size = new Vector2(rect.ScreenRect.Width, rect.ScreenRect.Height);
        var centre = rect.ScreenCenter;
        var at = new Vector2(centre.X, screenHeight - centre.Y);
        float rotation = -turn;
        switch (e)
        {
            case UiImage image:
                var tint = image.Object.GetComponent<UiButton>() is { } owner ? Looks.ButtonState(owner) : Color.White;
                var c = Looks.ToRaylib(image.Color * tint);
                float fill = Math.Clamp(image.FillAmount, 0f, 1f);
                if (fill <= 0f) return;
                var dest = new Rectangle(at.X, at.Y, size.X * fill, size.Y);
                if (image.Sprite != null && _assets.Texture(image.Sprite) is { } texture)
                {
                    var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
                    RL.DrawTexturePro(texture, source, dest, size / 2, rotation, c);
                    Recorder?.Image(image.Sprite, source, dest, c);
                }
                else TurnedRect(dest, size / 2, rotation, c);
                break;
            case UiButton button when button.Object.GetComponent<UiImage>() == null:
                TurnedRect(new Rectangle(at.X, at.Y, size.X, size.Y), size / 2, rotation, Looks.ToRaylib(button.CurrentColor));
                break;
            case UiText text when !string.IsNullOrEmpty(text.Text):
                var font = _assets.Font(text.Font);
                float fontSize = MathF.Max(1f, text.FontSize * scale);
                float spacing = fontSize / 20f;
                var measured = RL.MeasureTextEx(font, text.Text, fontSize, spacing);
                RL.DrawTextPro(font, text.Text, at, measured / 2, rotation, fontSize, spacing, Looks.ToRaylib(text.Color));
                Recorder?.Text(text.Font ?? AssetCache.DefaultFont, fontSize, spacing, at - measured / 2, Looks.ToRaylib(text.Color), text.Text);
                break;
        }
    }

    void TurnedRect(Rectangle r, Vector2 origin, float rotation, Raylib_cs.Color c)
    {
        RL.DrawRectanglePro(r, origin, rotation, c);
        Recorder?.Rect(new Rectangle(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height), c, 0f);
    }

    static Rectangle ToRaylib(ScreenRect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    void DrawImage(UiImage image, Rectangle r, Color color, float scale)
    {
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var dest = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        var c = Looks.ToRaylib(color);
        if (image.Sprite != null && _assets.Texture(image.Sprite) is { } texture)
        {
            var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
            RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, c);
            Recorder?.Image(image.Sprite, source, dest, c);
            return;
        }
        float radius = image.CornerRadius * scale;
        float shortSide = MathF.Min(dest.Width, dest.Height);
        if (radius > 0 && shortSide > 0)
        {
            float roundness = MathF.Min(1f, 2f * radius / shortSide);
            radius = MathF.Min(radius, shortSide / 2f);
            if (IsSmallCorner(radius)) SmallRoundedRect(dest, radius, c);
            else RL.DrawRectangleRounded(dest, roundness, 8, c);
            Recorder?.Rect(dest, c, roundness);
        }
        else Rect(dest, c);
    }

    /// <summary>
    /// Whether a rounded corner of <paramref name="radius"/> pixels is small enough to draw as two segments:
    /// their chords stay within a quarter of a pixel of the arc, so hardly a pixel's centre falls the
    /// other side of the outline from where raylib's eight segments put it (up to 3.3 pixels: hit-point
    /// bars, the board's cells). Bigger corners keep raylib's eight.
    /// </summary>
    internal static bool IsSmallCorner(float radius) => radius * (1f - MathF.Cos(MathF.PI / 8f)) <= 0.25f;

    /// <summary>
    /// A rectangle with small corners of <paramref name="radius"/> in raylib's batch: a column the full
    /// height, a strip either side and one quad of two segments at each corner, in the shapes texture like
    /// raylib's own shapes, so it joins their batch. Seven quads where raylib's rounded rectangle takes 21;
    /// a screen of hit-point bars has dozens, and a software rasteriser pays for every small triangle.
    /// </summary>
    static void SmallRoundedRect(Rectangle r, float radius, Raylib_cs.Color c)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float xl = x0 + radius, xr = x1 - radius, yt = y0 + radius, yb = y1 - radius;
        var shapes = RL.GetShapesTexture();
        var area = RL.GetShapesTextureRectangle();
        float u = (area.X + area.Width / 2) / Math.Max(1, shapes.Width), v = (area.Y + area.Height / 2) / Math.Max(1, shapes.Height);
        Rlgl.CheckRenderBatchLimit(4 * 7);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        // Raylib's corners and angles (upper left, upper right, lower right, lower left; degrees in a y-down screen).
        Corner(xl, yt, 180f, radius);
        Corner(xr, yt, 270f, radius);
        Corner(xr, yb, 0f, radius);
        Corner(xl, yb, 90f, radius);
        Quad(xl, y0, xr, y1);
        Quad(x0, yt, xl, yb);
        Quad(xr, yt, x1, yb);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad from its top-left to its bottom-right corner, wound as raylib winds its rectangles.</summary>
    static void Quad(float x0, float y0, float x1, float y1)
    {
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>A quarter circle from <paramref name="start"/> degrees in two segments: one quad fanned from its centre, wound as raylib's.</summary>
    static void Corner(float cx, float cy, float start, float radius)
    {
        const float ToRadians = MathF.PI / 180f;
        Rlgl.Vertex2f(cx, cy);
        Rlgl.Vertex2f(cx + MathF.Cos((start + 90f) * ToRadians) * radius, cy + MathF.Sin((start + 90f) * ToRadians) * radius);
        Rlgl.Vertex2f(cx + MathF.Cos((start + 45f) * ToRadians) * radius, cy + MathF.Sin((start + 45f) * ToRadians) * radius);
        Rlgl.Vertex2f(cx + MathF.Cos(start * ToRadians) * radius, cy + MathF.Sin(start * ToRadians) * radius);
    }

    void Rect(Rectangle r, Raylib_cs.Color c)
    {
        RL.DrawRectangleRec(r, c);
        Recorder?.Rect(r, c, 0f);
    }

    void DrawSlider(UiSlider slider, Rectangle r)
    {
        var dim = slider.Interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.5f);
        float trackHeight = r.Height * 0.4f;
        var track = new Rectangle(r.X, r.Y + (r.Height - trackHeight) / 2, r.Width, trackHeight);
        Rect(track, Looks.ToRaylib(slider.Color * dim));
        float k = Math.Clamp(slider.Normalized, 0f, 1f);
        Rect(new Rectangle(track.X, track.Y, track.Width * k, track.Height), Looks.ToRaylib(slider.FillColor * dim));
        var handle = new Vector2(r.X + r.Width * k, r.Y + r.Height / 2);
        RL.DrawCircleV(handle, r.Height / 2, Looks.ToRaylib(Color.White * dim));
        Recorder?.Circle(handle, r.Height / 2, Looks.ToRaylib(Color.White * dim));
    }

    void DrawText(UiText text, Rectangle r, float scale)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        _measureFont = _assets.Font(text.Font);
        _measureSize = MathF.Max(1f, text.FontSize * scale);
        _measureSpacing = _measureSize / 20f;
        var lines = text.Lines(r.Width, _measureSize, _measure);
        float lineHeight = _measureSize * LineSpacing;
        float y = r.Y + (r.Height - (lines.Count - 1) * lineHeight - _measureSize) / 2;
        var color = Looks.ToRaylib(text.Color);
        for (int i = 0; i < lines.Count; i++, y += lineHeight)
        {
            if (lines[i].Length == 0) continue;
            float width = MeasureWidth(lines[i]);
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            RL.DrawTextEx(_measureFont, lines[i], at, _measureSize, _measureSpacing, color);
            Recorder?.Text(text.Font ?? AssetCache.DefaultFont, _measureSize, _measureSpacing, at, color, lines[i]);
        }
    }

    /// <summary>Distance from one line's top to the next, in font sizes.</summary>
    const float LineSpacing = 1.2f;

    // The font, size and spacing of the label being laid out; one delegate for every label, so laying
    // out text allocates nothing beyond the lines of a label whose text changed.
    Font _measureFont;
    float _measureSize, _measureSpacing;
    readonly Func<string, float> _measure;

    float MeasureWidth(string s) => RL.MeasureTextEx(_measureFont, s, _measureSize, _measureSpacing).X;
}
