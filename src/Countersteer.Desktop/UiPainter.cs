/*
 * Turns the laid-out elements of a scene's UI into raylib shapes, textures and text in window
 * pixels. Draw lays the canvas out in its own units, multiplies positions and sizes by the canvas
 * scale and passes each visible element to the method for its kind. Text of every kind ends in
 * DrawText, which encodes it into a shared buffer, has BreakLines split it and draws the lines
 * from that buffer. The buffers are reused between calls, so one painter must not draw from two
 * threads. The font is loaded at the first draw, by EnsureFont.
 */
using System.Numerics;
using System.Text;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Raylib_cs;
using UiImage = Countersteer.Engine.UI.Image;

namespace Countersteer.Desktop;

/// <summary>
/// Draws the active scene's UI canvas over the 3-D view: the 1280×720 reference canvas scaled to fit the
/// window (the mapping <see cref="CanvasScaling"/> gives and the input uses), elements in hierarchy order.
/// Fill amounts cut images from the left edge, or clockwise from the top for radial images. Call between
/// BeginDrawing and EndDrawing, after the 3-D pass.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    /// <summary>
    /// The pixel size the glyphs are rasterised at. DrawText also divides by it to scale letter
    /// spacing, so 64-pixel text gets a spacing of 1 pixel.
    /// </summary>
    private const int FontBaseSize = 64;
    private const float ButtonRoundness = 0.35f;
    private const int Segments = 24;

    /// <summary>
    /// Tried from top to bottom, and the first file that exists and loads wins, so the order is the
    /// order of preference.
    /// </summary>
    private static readonly string[] s_fontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Regular.ttf",
    };

    private readonly byte[] _utf8 = new byte[1024];
    private readonly Vector2[] _fan = new Vector2[80];
    /// <summary>
    /// Byte offsets into _utf8 for the lines of the text being drawn: First is the first byte and
    /// End the byte after the last. They are valid only until the next DrawText.
    /// </summary>
    private readonly (int First, int End)[] _lines = new (int, int)[16];
    private Font _font;
    private bool _fontLoaded;
    /// <summary>
    /// True only for a font loaded from a file. Raylib's built-in font belongs to raylib and must
    /// not be unloaded here.
    /// </summary>
    private bool _ownsFont;

    /// <summary>Resolves an image's texture name (the host's texture cache); unset, or a texture id of 0, draws the image's shape in its colour.</summary>
    public Func<string, Texture2D>? TextureLookup { get; set; }

    /// <summary>The glyph atlas the text is drawn from.</summary>
    public Texture2D FontTexture => _font.Texture;

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        EnsureFont();
        var scale = CanvasScaling.ScaleFor(screenWidth, screenHeight);
        var ui = scene.UI;
        // The button under the mouse lights up, as a desktop player expects.
        var hovered = ui.HitTest(scene.Engine.Input.PointerPosition) as Button;
        // Layout works in canvas units, so the window is divided by the scale: 1920×1080 at scale
        // 1.5 is laid out as 1280×720. The loop below multiplies by the same scale to get back to
        // pixels.
        ui.Layout(new Vector2(screenWidth, screenHeight) / scale);
        foreach (ref readonly var item in ui.Visible)
        {
            if (item.Alpha <= 0f) continue;
            var centre = item.Centre * scale;
            var size = item.Size * scale;
            // The cases are tried in order, so a type derived from another listed here must stand
            // before its base. Other elements fall through to a plain square-cornered box.
            switch (item.Element)
            {
                case Chart c: DrawChart(c, centre, size, item.Alpha, item.Scale * scale); break;
                case Toggle t: DrawToggle(t, centre, size, item.Alpha, item.Scale * scale, t == ui.Focused); break;
                case Button b: DrawButton(b, centre, size, item.Alpha, item.Scale * scale, b == hovered, b == ui.Focused); break;
                case UiImage image: DrawImage(image, centre, size, item.Alpha); break;
                case Text text: DrawText(text.Chars, text.FontSize * item.Scale * scale, text.Align, centre, size, ToColor(text.Colour, item.Alpha)); break;
                case Panel panel: DrawBox(centre, size, panel.Roundness, ToColor(panel.Colour, item.Alpha)); break;
                default: DrawBox(centre, size, 0f, ToColor(item.Element.Colour, item.Alpha)); break;
            }
        }
    }

    private void DrawButton(Button b, Vector2 centre, Vector2 size, float alpha, float pixelsPerUnit, bool hovered, bool focused)
    {
        // A working copy that hovering and pressing change below. The caption's light or dark
        // choice is made from it before either does.
        var colour = b.Colour;
        // The caption's ink follows the button's own colour, so it does not flip while the mouse is over it.
        var light = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B > 0.6f;
        // Hovering moves each channel 18% of the way to white, so 0.5 becomes 0.59, and makes the
        // face slightly more solid. Disabled and held buttons don't react.
        if (hovered && b.Interactable && !b.IsPressed)
            colour = new Colour(colour.R + (1f - colour.R) * 0.18f, colour.G + (1f - colour.G) * 0.18f, colour.B + (1f - colour.B) * 0.18f, MathF.Min(1f, colour.A + 0.1f));
        // Held buttons darken and turn solid, so a key held on the keyboard shows on its button too.
        if (b.IsPressed) colour = new Colour(colour.R * 0.7f, colour.G * 0.7f, colour.B * 0.7f, MathF.Min(1f, colour.A + 0.35f));
        // Scaling alpha here, before anything is drawn, fades the lip, face, focus ring and
        // caption together.
        if (!b.Interactable) alpha *= 0.45f;
        // A held button's face and caption sink by 2 units while the lip stays 4 units down, so
        // the visible lip shrinks from 4 units to 2.
        var offset = b.IsPressed ? 2f * pixelsPerUnit : 0f;
        // A darker lip under the face reads as a key that can be pushed.
        DrawBox(centre + new Vector2(0, 4f * pixelsPerUnit), size, ButtonRoundness, ToColor(new Colour(colour.R * 0.5f, colour.G * 0.5f, colour.B * 0.5f, colour.A), alpha));
        DrawBox(centre + new Vector2(0, offset), size, ButtonRoundness, ToColor(colour, alpha));
        // The keyboard's focus: a ring round the button, clear of its face and lip.
        if (focused) DrawRing(centre + new Vector2(0, 2f * pixelsPerUnit), size + new Vector2(14f, 18f) * pixelsPerUnit, 3f * pixelsPerUnit, ToColor(Colour.White, alpha * 0.9f));
        if (string.IsNullOrEmpty(b.Label)) return;
        // Weighted brightness above 0.6 takes dark ink: a yellow of (1, 0.8, 0.2) scores about
        // 0.79 and gets it, while a blue of (0.2, 0.6, 1) scores about 0.53 and gets white.
        var ink = light ? new Colour(0.08f, 0.08f, 0.1f) : Colour.White;
        DrawText(b.Label, b.LabelSize * pixelsPerUnit, TextAlign.Centre, centre + new Vector2(0, offset), size, ToColor(ink, alpha));
    }

    /// <summary>A switch: a track in the toggle's colour, dimmed when off, with a knob at the on or off end.</summary>
    private void DrawToggle(Toggle t, Vector2 centre, Vector2 size, float alpha, float pixelsPerUnit, bool focused)
    {
        var c = t.Colour;
        var track = t.IsOn ? c : new Colour(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, c.A);
        if (!t.Interactable) alpha *= 0.45f;
        DrawBox(centre, size, 1f, ToColor(track, alpha));
        if (focused) DrawRing(centre, size + new Vector2(14f, 14f) * pixelsPerUnit, 3f * pixelsPerUnit, ToColor(Colour.White, alpha * 0.9f));
        var knob = MathF.Min(size.X, size.Y) * 0.42f;
        // The knob rests 3 units inside the track's end. For a 60×30 track at one pixel per unit
        // its radius is 12.6, so its centre lies 30 - 12.6 - 3 = 14.4 pixels right of the middle
        // when on and 14.4 left when off.
        var x = t.IsOn ? centre.X + size.X * 0.5f - knob - 3f * pixelsPerUnit : centre.X - size.X * 0.5f + knob + 3f * pixelsPerUnit;
        Raylib.DrawCircleV(new Vector2(x, centre.Y), knob, ToColor(Colour.White, alpha));
        // The caption ends 16 units left of the track. DrawText aligns inside a box, so the box is
        // 4000 pixels wide, too wide for an ordinary caption to wrap, and its centre is set back
        // by half of that.
        if (!string.IsNullOrEmpty(t.Label))
            DrawText(t.Label, t.LabelSize * pixelsPerUnit, TextAlign.Right, centre - new Vector2(size.X * 0.5f + 16f * pixelsPerUnit + 2000f, 0), new Vector2(4000f, size.Y), ToColor(Colour.White, alpha));
    }

    private void DrawImage(UiImage image, Vector2 centre, Vector2 size, float alpha)
    {
        // Clamping keeps the later cuts and sweeps within the image; an image with no fill draws
        // nothing at all.
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var colour = ToColor(image.Colour, alpha);
        // The engine's z turns counter-clockwise on screen; raylib's angles turn clockwise.
        var rotation = -image.Rotation.Z;

        if (image.TextureName is { } name && TextureLookup is { } lookup && lookup(name) is { Id: not 0 } texture)
        {
            // Source and destination shrink by the same factor, so the picture is cropped rather
            // than squeezed: at 0.25 a 200-pixel-wide texture shows its left 50 pixels on a
            // quarter of the width.
            var horizontal = image.Fill == FillMethod.Horizontal ? fill : 1f;
            var source = new Rectangle(0, 0, texture.Width * horizontal, texture.Height);
            var dest = new Rectangle(centre.X, centre.Y, size.X * horizontal, size.Y);
            // The origin stays at half the full size, not the cut size. That pins the left edge in
            // place and keeps the rotation about the whole image's centre.
            Raylib.DrawTexturePro(texture, source, dest, size * 0.5f, rotation, colour);
            return;
        }

        var radius = MathF.Min(size.X, size.Y) * 0.5f;
        // A full radial image counts as not radial, so it takes the plain drawing path instead of
        // a sweep of 360 degrees.
        var radial = image.Fill == FillMethod.Radial && fill < 1f;
        switch (image.Shape)
        {
            case ImageShape.Circle:
                // Raylib's angle 0 points right, so 90 degrees are taken off to start at the top.
                // With no rotation, a fill of 0.25 sweeps from -90 to 0: from the top to the
                // right-hand side.
                if (radial) Raylib.DrawCircleSector(centre, radius, rotation - 90f, rotation - 90f + 360f * fill, Segments * 2, colour);
                else Raylib.DrawCircleV(centre, radius, colour);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(centre, radius * 0.72f, radius, rotation - 90f, rotation - 90f + 360f * (radial ? fill : 1f), Segments * 2, colour);
                break;
            case ImageShape.SteeringWheel:
                DrawSteeringWheel(centre, radius, rotation, colour);
                break;
            case ImageShape.Rounded:
                DrawBox(centre, new Vector2(size.X * (radial ? 1f : fill), size.Y), ButtonRoundness, colour);
                break;
            default:
                if (radial) DrawRadialRectangle(centre, size, rotation, fill, colour);
                else Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, size.X * fill, size.Y), size * 0.5f, rotation, colour);
                break;
        }
    }

    /// <summary>
    /// A chart: the plot area with a grid, the shaded spans behind the two lines, each line on its own scale (the
    /// first's marked on the left, the second's on the right), a legend above and the x range below.
    /// </summary>
    private void DrawChart(Chart chart, Vector2 centre, Vector2 size, float alpha, float pixelsPerUnit)
    {
        DrawBox(centre, size, 0.06f, ToColor(chart.Colour, alpha));
        var label = chart.LabelSize * pixelsPerUnit;
        // Room around the plot for the scale numbers at the sides and the legend and x range above
        // and below. A chart 600 pixels wide at one pixel per unit leaves a plot of 600 - 104 =
        // 496.
        var margin = new Vector2(52f, 30f) * pixelsPerUnit;
        var left = centre.X - size.X * 0.5f + margin.X;
        var right = centre.X + size.X * 0.5f - margin.X;
        // The extra part of a label's height keeps the top scale numbers away from the legend.
        var top = centre.Y - size.Y * 0.5f + margin.Y + label * 0.4f;
        var bottom = centre.Y + size.Y * 0.5f - margin.Y;
        var width = right - left;
        var height = bottom - top;
        var grid = ToColor(chart.GridColour, alpha);
        for (var i = 0; i <= 4; i++)
        {
            var y = bottom - height * i / 4f;
            Raylib.DrawLineEx(new Vector2(left, y), new Vector2(right, y), MathF.Max(1f, pixelsPerUnit), grid);
        }

        // The floor of 1 keeps the divisions below defined for a chart that has no x range yet.
        var xMax = MathF.Max(chart.XMax, 1f);
        var shade = ToColor(chart.ShadeColour, alpha);
        var from = chart.SpanFrom;
        var to = chart.SpanTo;
        // Spans are pairs by index, so SpanTo must hold at least as many entries as SpanFrom. Both
        // ends are clamped to the plot, and a very short span still gets one pixel so that it can
        // be seen.
        for (var i = 0; i < from.Length; i++)
        {
            var x0 = left + width * Math.Clamp(from[i] / xMax, 0f, 1f);
            var x1 = left + width * Math.Clamp(to[i] / xMax, 0f, 1f);
            Raylib.DrawRectangleRec(new Rectangle(x0, top, MathF.Max(x1 - x0, 1f), height), shade);
        }

        var thickness = 2f * pixelsPerUnit;
        // The lines come after the grid and the shading so that they lie on top; where they cross,
        // the second covers the first.
        DrawSeries(chart.X, chart.First, chart.FirstMax, xMax, left, bottom, width, height, thickness, ToColor(chart.FirstColour, alpha));
        DrawSeries(chart.X, chart.Second, chart.SecondMax, xMax, left, bottom, width, height, thickness, ToColor(chart.SecondColour, alpha));

        // One buffer serves all the numbers of the chart, since each is drawn before the next is
        // written into it.
        Span<char> number = stackalloc char[16];
        // With a side margin of 52 units the box is 44 wide. It ends 6 units from the plot, so it
        // spans 6 to 50 units out and stays inside the chart.
        var axisBox = new Vector2(margin.X - 8f * pixelsPerUnit, label);
        DrawNumber(number, chart.FirstMax, label, TextAlign.Right, new Vector2(left - 6f * pixelsPerUnit - axisBox.X * 0.5f, top), axisBox, ToColor(chart.FirstColour, alpha));
        DrawNumber(number, 0f, label, TextAlign.Right, new Vector2(left - 6f * pixelsPerUnit - axisBox.X * 0.5f, bottom), axisBox, ToColor(chart.FirstColour, alpha));
        DrawNumber(number, chart.SecondMax, label, TextAlign.Left, new Vector2(right + 6f * pixelsPerUnit + axisBox.X * 0.5f, top), axisBox, ToColor(chart.SecondColour, alpha));
        DrawNumber(number, 0f, label, TextAlign.Left, new Vector2(right + 6f * pixelsPerUnit + axisBox.X * 0.5f, bottom), axisBox, ToColor(chart.SecondColour, alpha));

        // The legend, left to right along the top edge.
        var legendY = centre.Y - size.Y * 0.5f + margin.Y * 0.55f;
        var legendBox = new Vector2(width / 3f, label * 1.2f);
        var swatch = new Vector2(14f, 6f) * pixelsPerUnit;
        var x = left;
        // Each call returns where the next entry starts. An entry without a label returns x
        // unchanged, so the following ones close the gap.
        x = DrawLegendEntry(chart.FirstLabel, chart.FirstColour, x, legendY, legendBox, swatch, label, alpha, pixelsPerUnit);
        x = DrawLegendEntry(chart.SecondLabel, chart.SecondColour, x, legendY, legendBox, swatch, label, alpha, pixelsPerUnit);
        // The swatch replaces the shade's own alpha with 0.6, so its visibility in the legend
        // doesn't depend on how faint the spans are.
        DrawLegendEntry(chart.ShadeLabel, chart.ShadeColour with { A = 0.6f }, x, legendY, legendBox, swatch, label, alpha, pixelsPerUnit);

        // The distance covered, at the right end of the x axis.
        var xBox = new Vector2(width * 0.5f, label * 1.2f);
        var caption = ToColor(new Colour(0.62f, 0.70f, 0.80f), alpha);
        // The two captions under the axis each get one half of the plot's width: the zero is
        // aligned to the left edge, the maximum and its unit to the right.
        DrawNumber(number, 0f, label, TextAlign.Left, new Vector2(left + xBox.X * 0.5f, bottom + label * 0.9f), xBox, caption);
        chart.XMax.TryFormat(number, out var written, "0", System.Globalization.CultureInfo.InvariantCulture);
        number[written++] = ' ';
        chart.XLabel.AsSpan().CopyTo(number[written..]);
        written += Math.Min(chart.XLabel.Length, number.Length - written);
        DrawText(number[..written], label, TextAlign.Right, new Vector2(right - xBox.X * 0.5f, bottom + label * 0.9f), xBox, caption);
    }

    private float DrawLegendEntry(string text, Colour colour, float x, float y, Vector2 box, Vector2 swatch, float fontSize, float alpha, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(text)) return x;
        DrawBox(new Vector2(x + swatch.X * 0.5f, y), swatch, 0f, ToColor(colour, alpha));
        DrawText(text, fontSize, TextAlign.Left, new Vector2(x + swatch.X + 6f * pixelsPerUnit + box.X * 0.5f, y), box, ToColor(Colour.White, alpha * 0.85f));
        return x + box.X;
    }

    /// <summary>
    /// Needs at least as many ys as xs, because xs sets the count; fewer than two points draw
    /// nothing. Heights are clamped to the plot, x positions are not.
    /// </summary>
    private static void DrawSeries(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, float yMax, float xMax, float left, float bottom, float width, float height, float thickness, Color colour)
    {
        if (xs.Length < 2) return;
        // The floor avoids dividing by zero when the series has no maximum. With yMax 50 and a
        // plot 200 pixels high, a value of 20 lands 80 pixels above the bottom.
        var scale = 1f / MathF.Max(yMax, 1e-3f);
        var previous = new Vector2(left + width * xs[0] / xMax, bottom - height * Math.Clamp(ys[0] * scale, 0f, 1f));
        for (var i = 1; i < xs.Length; i++)
        {
            var point = new Vector2(left + width * xs[i] / xMax, bottom - height * Math.Clamp(ys[i] * scale, 0f, 1f));
            Raylib.DrawLineEx(previous, point, thickness, colour);
            previous = point;
        }
    }

    private void DrawNumber(Span<char> buffer, float value, float fontSize, TextAlign align, Vector2 centre, Vector2 box, Color colour)
    {
        // If the number doesn't fit the buffer, written is 0 and DrawText returns at once on the
        // empty text.
        value.TryFormat(buffer, out var written, "0", System.Globalization.CultureInfo.InvariantCulture);
        DrawText(buffer[..written], fontSize, align, centre, box, colour);
    }

    private static void DrawSteeringWheel(Vector2 centre, float radius, float rotation, Color colour)
    {
        Raylib.DrawRing(centre, radius * 0.78f, radius, 0f, 360f, Segments * 2, colour);
        var thickness = radius * 0.16f;
        // Spokes at the sides and bottom; a marker at the top shows how far the wheel is turned.
        for (var i = 0; i < 3; i++)
        {
            // Screen y points down, so with no rotation the angles 0, 90 and 180 give the right,
            // bottom and left spokes, leaving the top free for the marker.
            var angle = (rotation + 90f * i) * Maths.Deg2Rad;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The spokes reach 0.8 of the radius, just past the rim's inner edge at 0.78, so no
            // gap shows between them.
            Raylib.DrawLineEx(centre, centre + dir * radius * 0.8f, thickness, colour);
        }
        Raylib.DrawCircleV(centre, radius * 0.25f, colour);
        var top = (rotation - 90f) * Maths.Deg2Rad;
        // The marker has its own colour but borrows the wheel's alpha, so both fade together.
        var marker = new Color(230, 60, 40, (int)colour.A);
        // 0.89 is the middle of the rim, which runs from 0.78 to 1.
        Raylib.DrawCircleV(centre + new Vector2(MathF.Cos(top), MathF.Sin(top)) * radius * 0.89f, radius * 0.1f, marker);
    }

    /// <summary>A rectangle showing a clockwise sweep from its top, as a fan from the centre clipped to the edges.</summary>
    private void DrawRadialRectangle(Vector2 centre, Vector2 size, float rotation, float fill, Color colour)
    {
        var half = size * 0.5f;
        // About one step for every 5 degrees: a fill of 0.25 makes 18 steps over 90 degrees. The
        // fan holds the centre and steps + 1 edge points, hence the limit of two below the array's
        // length.
        var steps = Math.Clamp((int)(fill * 72f), 1, _fan.Length - 2);
        var turn = rotation * Maths.Deg2Rad;
        var (sin, cos) = MathF.SinCos(turn);
        _fan[0] = centre;
        for (var i = 0; i <= steps; i++)
        {
            var a = (-90f + 360f * fill * i / steps) * Maths.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // How far the ray travels before it leaves the box: the nearer of the vertical and the
            // horizontal side. For half sizes 40 and 20 at 45 degrees these are about 56.6 and
            // 28.3, so the ray stops at 28.3, on the horizontal side. A ray parallel to a side
            // pair can't hit it, so that distance counts as endless.
            var reach = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            var p = d * reach;
            // The rotation comes after the clipping, because the sides are straight along the axes
            // only in the rectangle's own frame.
            _fan[i + 1] = centre + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        for (var i = 1; i <= steps; i++)
            // Clockwise on a y-down screen is counter-clockwise for raylib's winding: list the later point first.
            Raylib.DrawTriangle(_fan[0], _fan[i + 1], _fan[i], colour);
    }

    private static void DrawBox(Vector2 centre, Vector2 size, float roundness, Color colour)
    {
        var rect = new Rectangle(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        // Raylib takes roundness as a share of the shorter side, so a value of 1, as the toggle's
        // track uses, gives half-circle ends.
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, 8, colour);
        else Raylib.DrawRectangleRec(rect, colour);
    }

    private static void DrawRing(Vector2 centre, Vector2 size, float thickness, Color colour)
    {
        var rect = new Rectangle(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        Raylib.DrawRectangleRoundedLinesEx(rect, ButtonRoundness, 8, thickness, colour);
    }

    /// <summary>The picture the window opens with while the game gets ready: its name on the loading screen's ground.</summary>
    public void DrawStartCard(int screenWidth, int screenHeight)
    {
        // This picture may come before the first Draw, so the font has to be made ready here too.
        EnsureFont();
        var scale = CanvasScaling.ScaleFor(screenWidth, screenHeight);
        var centre = new Vector2(screenWidth, screenHeight) * 0.5f;
        Raylib.ClearBackground(new Color(8, 10, 15, 255));
        DrawText("COUNTERSTEER", 64f * scale, TextAlign.Centre, centre, new Vector2(screenWidth, 90f * scale), Color.White);
        var bar = new Vector2(120f, 6f) * scale;
        Raylib.DrawRectangleV(centre + new Vector2(-bar.X * 0.5f, 56f * scale), bar, new Color(46, 158, 242, 242));
    }

    /// <summary>Draws text in a box, breaking lines at spaces (and at line feeds) where it would overflow the box's width.</summary>
    private void DrawText(ReadOnlySpan<char> value, float fontSize, TextAlign align, Vector2 centre, Vector2 box, Color colour)
    {
        if (value.IsEmpty || fontSize < 1f) return;
        // At most 255 characters are kept. UTF-8 needs no more than 3 bytes for one UTF-16 unit,
        // so they take up to 765 bytes and leave room for the terminating zero that raylib's C
        // strings need.
        var count = Encoding.UTF8.GetBytes(value[..Math.Min(value.Length, (_utf8.Length - 1) / 4)], _utf8);
        _utf8[count] = 0;
        var spacing = fontSize / FontBaseSize;
        fixed (byte* p = _utf8)
        {
            var lines = BreakLines(p, count, fontSize, spacing, box.X);
            var lineHeight = fontSize * 1.15f;
            // Centres the block of lines on the box, then adds half the gap between lines. Two
            // lines at size 20 are 23 pixels apart, so the first starts 23 - 1.5 = 21.5 pixels
            // above the centre.
            var y = centre.Y - lineHeight * lines * 0.5f + (lineHeight - fontSize) * 0.5f;
            for (var i = 0; i < lines; i++)
            {
                var (first, end) = _lines[i];
                // Puts a zero over the space or line feed that ended the line, so each line can be
                // drawn in place without copying. The next line starts after that byte and is not
                // touched.
                p[end] = 0;
                var line = (sbyte*)(p + first);
                var width = Raylib.MeasureTextEx(_font, line, fontSize, spacing).X;
                var x = align switch
                {
                    TextAlign.Left => centre.X - box.X * 0.5f,
                    TextAlign.Right => centre.X + box.X * 0.5f - width,
                    _ => centre.X - width * 0.5f,
                };
                // Whole pixel positions keep the glyph edges from blurring between pixels.
                Raylib.DrawTextEx(_font, line, new Vector2(MathF.Round(x), MathF.Round(y + lineHeight * i)), fontSize, spacing, colour);
            }
        }
    }

    /// <summary>Splits the encoded text into lines no wider than the box where spaces allow; fills <see cref="_lines"/>.</summary>
    private int BreakLines(byte* p, int count, float fontSize, float spacing, float maxWidth)
    {
        var lines = 0;
        var lineStart = 0;
        var lastSpace = -1;
        // One pass can add two lines, a wrapped one and the one that ends at i. Entering with at
        // most 14 therefore fills the 16 slots at worst; text beyond the limit is not drawn. The
        // pass at i == count handles the end of the text.
        for (var i = 0; i <= count && lines < _lines.Length - 1; i++)
        {
            // Looking at single bytes is enough: in UTF-8 the bytes of a longer character are all
            // 128 or above, so they can't be mistaken for a space, line feed or zero.
            var c = i < count ? p[i] : (byte)0;
            if (c != (byte)' ' && c != (byte)'\n' && c != 0) continue;
            // Ends the string at i for the measurement only; the byte is put back because later
            // passes measure across it.
            var saved = p[i];
            p[i] = 0;
            var width = Raylib.MeasureTextEx(_font, (sbyte*)(p + lineStart), fontSize, spacing).X;
            p[i] = saved;
            // The word ending at i made the line too wide, so the line ends at the space before
            // it. If "one two" fits and "one two three" doesn't, the lines are (0, 7) and (8, 13).
            // A single word wider than the box has no such space and runs over.
            if (width > maxWidth && lastSpace > lineStart)
            {
                _lines[lines++] = (lineStart, lastSpace);
                lineStart = lastSpace + 1;
            }
            if (c == (byte)'\n' || c == 0)
            {
                _lines[lines++] = (lineStart, i);
                lineStart = i + 1;
                lastSpace = -1;
                if (c == 0) break;
                continue;
            }
            lastSpace = i;
        }
        return lines;
    }

    private void EnsureFont()
    {
        if (_fontLoaded) return;
        // Set before the search, so the files are looked for once even when none of them works.
        _fontLoaded = true;
        var codepoints = new List<int>();
        // Printable ASCII and the upper half of Latin-1, 191 characters in all. The codes from 127
        // to 159 are control characters without a glyph.
        for (var c = 32; c < 256; c++)
            if (c < 127 || c >= 160) codepoints.Add(c);
        var glyphs = codepoints.ToArray();
        foreach (var path in s_fontCandidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, FontBaseSize, glyphs, glyphs.Length);
            if (!Raylib.IsFontValid(font)) continue;
            // Text is mostly drawn at other sizes than the atlas was made for, so the glyphs need
            // smoothing when scaled.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _font = font;
            _ownsFont = true;
            FontPath = path;
            return;
        }
        // Reached when no candidate loads; FontPath stays null and _ownsFont stays false.
        _font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Adding 0.5 makes the cast round to the nearest step: 0.5 becomes 128. Channels outside 0 to
    /// 1 are clamped before the cast, and the colour's own alpha is multiplied by the element's.
    /// </summary>
    private static Color ToColor(Colour c, float alpha) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0f, 255f));

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        // Clearing both flags makes a second Dispose harmless and lets a later draw load the font
        // again.
        _ownsFont = false;
        _fontLoaded = false;
    }
}
