/*
 * Turns one draw item into textured quads or raw triangles in window pixels. Draw scales the item
 * by the letterbox, applies its rotation and works out the part its fill leaves visible, then
 * takes one of two paths. Pictures are drawn from the texture cache; the rest becomes an optional
 * Ring with a Plain body over it. Both of those trace their shape with RoundedOutline, and Plain
 * also cuts it to the fill through ClipTo. The point lists are fields reused between calls, so
 * their contents last only until the next shape and one painter can't serve two draws at once.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>Draws quads: pictures (tinted, cropped by their fill, outlined) and plain rectangles (rounded, faded, outlined).</summary>
internal sealed class QuadPainter
{
    private readonly TextureCache textures;
    private readonly List<Vector2> shape = new();
    private readonly List<Vector2> clipped = new();
    private readonly List<Vector2> outer = new();

    public QuadPainter(TextureCache textures) => this.textures = textures;

    public void Draw(DrawItem it, Letterbox view)
    {
        var k = view.Scale;
        var w = it.Size.X * k;
        var h = it.Size.Y * k;
        if (w <= 0 || h <= 0) return;
        var x = view.X(it.Origin.X);
        var y = view.Y(it.Origin.Y);
        // About takes x and y by reference, so the rectangles below must be built after this call.
        // The using keeps the turn in force until Draw returns, through either path.
        using var turn = Turn.About(ref x, ref y, it.Rotation);
        var full = new Rectangle(x, y, w, h);
        var part = FillPart(full, it.Fill, it.FillFrom);
        var outline = it.OutlineWidth > 0 ? it.OutlineWidth * k : 0;
        if (it.Picture != null)
        {
            // The first request for a picture only queues its decoding, so TryGet returns false
            // and nothing is drawn. The return below keeps such an item from falling through to a
            // plain rectangle.
            if (part.Width > 0 && part.Height > 0 && textures.TryGet(it.Picture, out var texture))
                Picture(texture, it, part, outline);
            return;
        }
        // The ring follows the full rectangle, not the filled part, so a half-empty bar keeps its
        // whole border. Multiplying the alphas makes the outline fade along with the item.
        if (outline > 0 && it.OutlineColor.A > 0) Ring(full, it.Corner * k, outline, it.OutlineColor.WithAlpha(it.OutlineColor.A * it.Color.A).ToColor());
        if (part.Width > 0 && part.Height > 0) Plain(full, part, it.Corner * k, it.Color, it.FadeTo ?? it.Color);
    }

    /// <summary>The part of the rectangle a fill amount leaves drawn: from the left, or up from the bottom.</summary>
    private static Rectangle FillPart(Rectangle r, float fill, FillFrom from)
    {
        fill = Math.Clamp(fill, 0, 1);
        // With a height of 60 and a fill of 0.45 from the bottom, the top edge moves down 33 and
        // 27 remain.
        return from == FillFrom.Bottom
            ? new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill)
            : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
    }

    private static void Picture(Texture2D texture, DrawItem it, Rectangle part, float outline)
    {
        var fill = Math.Clamp(it.Fill, 0, 1);
        // Crops the texture by the same fraction as the target, so a partial fill reveals the
        // picture instead of squashing it: 0.25 from the bottom of a 256 pixel texture takes rows
        // 192 to 256.
        var src = it.FillFrom == FillFrom.Bottom
            ? new Rectangle(0, texture.Height * (1 - fill), texture.Width, texture.Height * fill)
            : new Rectangle(0, 0, texture.Width * fill, texture.Height);
        if (outline > 0 && it.OutlineColor.A > 0)
        {
            // The outline is the picture's own shape in the outline colour, pushed out to each side.
            var shade = it.OutlineColor.WithAlpha(it.OutlineColor.A * it.Color.A).ToColor();
            foreach (var (dx, dy) in Offsets)
                RL.DrawTexturePro(texture, src, part with { X = part.X + dx * outline, Y = part.Y + dy * outline }, Vector2.Zero, 0, shade);
        }
        RL.DrawTexturePro(texture, src, part, Vector2.Zero, 0, it.Color.ToColor());
    }

    private static readonly (float, float)[] Offsets = { (1, 1), (-1, 1), (1, -1), (-1, -1) };

    /// <summary>A filled rectangle with rounded corners, cropped to its fill, fading from top to bottom colour.</summary>
    private void Plain(Rectangle full, Rectangle part, float corner, Rgba top, Rgba bottom)
    {
        RoundedOutline(full, corner, shape);
        // The whole shape is rounded first and cut afterwards, so a partly filled bar has a
        // straight edge at the fill and keeps its rounded corners elsewhere.
        ClipTo(shape, part, clipped);
        if (clipped.Count < 3) return;
        var fade = top != bottom;
        Rlgl.Begin(DrawMode.Triangles);
        // Colours are taken from the height within the full rectangle, so cropping doesn't
        // compress the fade. The triangles fan out from point 0, which covers the shape exactly
        // because it is convex.
        var c0 = Vertex(clipped[0], full, top, bottom, fade);
        for (var i = 1; i + 1 < clipped.Count; i++)
        {
            Put(clipped[0], c0);
            Put(clipped[i], Vertex(clipped[i], full, top, bottom, fade));
            Put(clipped[i + 1], Vertex(clipped[i + 1], full, top, bottom, fade));
        }
        Rlgl.End();
    }

    /// <summary>A border of a width around the outside of a (rounded) rectangle.</summary>
    private void Ring(Rectangle full, float corner, float width, Color color)
    {
        var r = MathF.Min(MathF.Max(0, corner), MathF.Min(full.Width, full.Height) / 2);
        // Both outlines get the inner radius's segment count so that point i of one faces point i
        // of the other. With r = 8 and width = 4, separate counts would be 4 and 6, giving 20
        // points against 28.
        RoundedOutline(full, r, shape, Segments(r));
        var grown = new Rectangle(full.X - width, full.Y - width, full.Width + 2 * width, full.Height + 2 * width);
        // Adding the width to the radius keeps the arc centres of both outlines in the same place,
        // so the border is equally wide around the bends. Square corners stay square.
        RoundedOutline(grown, r > 0 ? r + width : 0, outer, Segments(r));
        if (outer.Count != shape.Count) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < shape.Count; i++)
        {
            var j = (i + 1) % shape.Count;
            // Two triangles fill the strip between neighbouring points i and j; the modulo above
            // closes the loop at the last one.
            Put(shape[i], color); Put(outer[i], color); Put(outer[j], color);
            Put(shape[i], color); Put(outer[j], color); Put(shape[j], color);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The division relies on Draw having rejected items without height.
    /// </summary>
    private static Color Vertex(Vector2 p, Rectangle full, Rgba top, Rgba bottom, bool fade) =>
        (fade ? Colors.Lerp(top, bottom, Math.Clamp((p.Y - full.Y) / full.Height, 0, 1)) : top).ToColor();

    private static void Put(Vector2 p, Color c)
    {
        // The colour applies to vertices sent after it, so it must come first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Radius 8 gives 4 steps per corner; small arcs get at least 3 and large ones stop at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 3, 16);

    /// <summary>The corners of a rectangle, with each corner an arc when rounded; clockwise on screen.</summary>
    private static void RoundedOutline(Rectangle r, float radius, List<Vector2> points, int segments = -1)
    {
        points.Clear();
        radius = MathF.Min(MathF.Max(0, radius), MathF.Min(r.Width, r.Height) / 2);
        if (radius < 0.5f)
        {
            points.Add(new(r.X, r.Y)); points.Add(new(r.X + r.Width, r.Y));
            points.Add(new(r.X + r.Width, r.Y + r.Height)); points.Add(new(r.X, r.Y + r.Height));
            return;
        }
        var n = segments > 0 ? segments : Segments(radius);
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius),
        };
        for (var corner = 0; corner < 4; corner++)
        {
            // Angles grow clockwise because y points down. Corner 0 runs from π (left) to 1.5π
            // (up), and each later corner starts a quarter turn on. Both ends are included, so a
            // corner adds n + 1 points.
            var start = MathF.PI * (1 + corner * 0.5f);
            for (var s = 0; s <= n; s++)
            {
                var a = start + MathF.PI / 2 * s / n;
                points.Add(centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>Cuts a convex outline to an upright rectangle (one pass per side).</summary>
    private void ClipTo(List<Vector2> poly, Rectangle r, List<Vector2> result)
    {
        // Works on a copy, leaving the source outline intact; each pass cuts what the previous one
        // left.
        result.Clear();
        result.AddRange(poly);
        Cut(result, r, Side.Left);
        Cut(result, r, Side.Right);
        Cut(result, r, Side.Top);
        Cut(result, r, Side.Bottom);
    }

    private enum Side : byte { Left, Right, Top, Bottom }

    /// <summary>How far a point lies inside one side of the rectangle (negative: outside).</summary>
    private static float Inside(Vector2 p, Rectangle r, Side side) => side switch
    {
        Side.Left => p.X - r.X,
        Side.Right => r.X + r.Width - p.X,
        Side.Top => p.Y - r.Y,
        _ => r.Y + r.Height - p.Y,
    };

    private readonly List<Vector2> scratch = new();

    /// <summary>
    /// Walks the edges a to b, keeping points inside or on the side and adding one where an edge
    /// crosses it. A polygon wholly outside ends up empty.
    /// </summary>
    private void Cut(List<Vector2> poly, Rectangle r, Side side)
    {
        if (poly.Count == 0) return;
        scratch.Clear();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Inside(a, r, side);
            var db = Inside(b, r, side);
            if (da >= 0) scratch.Add(a);
            // The distances have different signs here, so the divisor is never zero. With da = 3
            // and db = -1 the crossing lies 3/4 of the way from a to b.
            if ((da >= 0) != (db >= 0)) scratch.Add(a + (b - a) * (da / (da - db)));
        }
        poly.Clear();
        poly.AddRange(scratch);
    }
}
