/*
 * Builds vector outlines by name, centred on the origin, for callers to scale and move into place:
 * a scale of 38 and a shift to (64, 64) puts x = -1 at 26 and x = 1 at 102. Get is the way in; it
 * composes simple shapes through the helpers U and Cut, which rely on contour direction to decide
 * what is solid and what is a hole. The symbols with repeated or mirrored parts have their own
 * builders, which turn or flip one drawn piece. The name lists at the end hold keys for Get, so
 * lists and switch must stay in step.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Simple one-colour symbols in a unit box (about -1..1, y down), used on stickers, crates and memory cards.</summary>
public static class Emblems
{
    /// <summary>
    /// Merges parts into one solid. They are given the same direction so that their winding counts
    /// add up where they overlap; with opposite directions 1 and -1 would cancel and the overlap
    /// would become a gap.
    /// </summary>
    static VPath U(params VPath[] parts)
    {
        var p = new VPath();
        foreach (var x in parts) p.Add(x.Oriented(true));
        return p;
    }
    /// <summary>
    /// Holes run against the shape, so inside one the count is 1 - 1 = 0 and nothing is filled.
    /// That works where the shape covers a point once: where two merged parts overlap, 2 - 1 = 1
    /// stays solid.
    /// </summary>
    static VPath Cut(VPath shape, params VPath[] holes)
    {
        var p = new VPath().Add(shape.Oriented(true));
        foreach (var h in holes) p.Add(h.Oriented(false));
        return p;
    }
    /// <summary>
    /// Turns about (cx, cy) by moving that point to the origin, rotating and moving it back. Angles
    /// come in degrees; the default pivot is the middle of the symbol.
    /// </summary>
    static VPath Rot(VPath p, float deg, float cx = 0, float cy = 0) =>
        p.Transformed(Affine.Translate(-cx, -cy).Then(Affine.Rotate(deg * MathF.PI / 180)).Then(Affine.Translate(cx, cy)));
    /// <summary>
    /// Turns a line into a closed outline of width w, because merging and cutting need areas, not
    /// bare lines.
    /// </summary>
    static VPath Bar(float x0, float y0, float x1, float y1, float w) => Stroker.Stroke(VPath.Line(x0, y0, x1, y1), w);

    /// <summary>
    /// One closed contour: the first three curves trace the outer bulge, the last two come back
    /// along the hollow side to the starting point.
    /// </summary>
    static VPath Moon() => new VPath().MoveTo(0.2f, -0.95f).CubicTo(-0.55f, -0.85f, -0.95f, -0.3f, -0.9f, 0.15f).CubicTo(-0.85f, 0.7f, -0.3f, 1.0f, 0.25f, 0.95f)
        .CubicTo(0.55f, 0.9f, 0.75f, 0.75f, 0.85f, 0.6f).CubicTo(0.3f, 0.7f, -0.3f, 0.45f, -0.35f, 0).CubicTo(-0.4f, -0.45f, -0.1f, -0.8f, 0.2f, -0.95f).Close();

    /// <summary>
    /// Two mirrored halves that run from the bottom tip up to the notch and back. The spade reuses
    /// this shape upside down: at scale 0.9 and shifted by -0.12 the notch at y = -0.55 lands at
    /// 0.375, where the spade's stem, which starts at 0.3, hides it. Check both symbols after a
    /// change here.
    /// </summary>
    static VPath Heart() => new VPath().MoveTo(0, 0.9f).CubicTo(-0.2f, 0.62f, -1, 0.15f, -1, -0.35f).CubicTo(-1, -0.82f, -0.42f, -1.02f, 0, -0.55f)
        .CubicTo(0.42f, -1.02f, 1, -0.82f, 1, -0.35f).CubicTo(1, 0.15f, 0.2f, 0.62f, 0, 0.9f).Close();

    /// <summary>
    /// Returns a newly built path on each call, so a caller may change it. Names match by exact
    /// case and an unknown one throws. Nested rings, as in target and eye, alternate direction from
    /// the outside in: solid, hole, solid. A few symbols go slightly past the unit box, such as the
    /// crown, whose side balls reach x = 1.14, so leave a margin when scaling.
    /// </summary>
    public static VPath Get(string name) => name switch
    {
        "star" => VPath.Star(0, 0.05f, 1, 0.45f, 5),
        "heart" => Heart(),
        "bolt" => VPath.Polygon(0.32f, -1, -0.52f, 0.12f, -0.04f, 0.12f, -0.3f, 1, 0.55f, -0.2f, 0.06f, -0.2f, 0.4f, -1),
        "flame" => Cut(new VPath().MoveTo(0, 1).CubicTo(-0.55f, 1, -0.8f, 0.6f, -0.75f, 0.2f).CubicTo(-0.7f, -0.2f, -0.4f, -0.4f, -0.35f, -0.75f)
            .CubicTo(-0.15f, -0.5f, -0.05f, -0.35f, 0.02f, -0.22f).CubicTo(0.1f, -0.6f, 0.3f, -0.8f, 0.2f, -1.05f).CubicTo(0.6f, -0.7f, 0.85f, -0.2f, 0.78f, 0.3f)
            .CubicTo(0.72f, 0.75f, 0.45f, 1, 0, 1).Close(),
            new VPath().MoveTo(0, 0.82f).CubicTo(-0.3f, 0.82f, -0.42f, 0.55f, -0.36f, 0.35f).CubicTo(-0.3f, 0.15f, -0.12f, 0.05f, -0.05f, -0.15f)
            .CubicTo(0.1f, 0.05f, 0.38f, 0.2f, 0.36f, 0.48f).CubicTo(0.34f, 0.7f, 0.2f, 0.82f, 0, 0.82f).Close()),
        "crown" => U(VPath.Polygon(-1, 0.45f, -1, -0.55f, -0.5f, -0.05f, 0, -0.85f, 0.5f, -0.05f, 1, -0.55f, 1, 0.45f), VPath.RoundRect(-1, 0.55f, 1, 0.85f, 0.08f),
            VPath.Circle(-1, -0.62f, 0.14f), VPath.Circle(0, -0.92f, 0.14f), VPath.Circle(1, -0.62f, 0.14f)),
        "paw" => U(VPath.Ellipse(0, 0.38f, 0.52f, 0.44f), VPath.Ellipse(-0.68f, -0.14f, 0.2f, 0.26f), VPath.Ellipse(-0.26f, -0.58f, 0.22f, 0.28f),
            VPath.Ellipse(0.26f, -0.58f, 0.22f, 0.28f), VPath.Ellipse(0.68f, -0.14f, 0.2f, 0.26f)),
        "skull" => Cut(U(VPath.Circle(0, -0.22f, 0.78f), VPath.RoundRect(-0.44f, 0.25f, 0.44f, 0.9f, 0.12f)),
            VPath.Circle(-0.31f, -0.16f, 0.21f), VPath.Circle(0.31f, -0.16f, 0.21f), VPath.Polygon(0, 0.12f, 0.1f, 0.32f, -0.1f, 0.32f),
            VPath.Rect(-0.2f, 0.62f, -0.1f, 0.9f), VPath.Rect(0.1f, 0.62f, 0.2f, 0.9f)),
        "eye" => new VPath().Add(new VPath().MoveTo(-1, 0).CubicTo(-0.5f, -0.78f, 0.5f, -0.78f, 1, 0).CubicTo(0.5f, 0.78f, -0.5f, 0.78f, -1, 0).Close().Oriented(true))
            .Add(VPath.Circle(0, 0, 0.42f).Oriented(false)).Add(VPath.Circle(0, 0, 0.22f).Oriented(true)),
        "blades" => U(Blade(40), Blade(-40)),
        "target" => new VPath().Add(VPath.Circle(0, 0, 1).Oriented(true)).Add(VPath.Circle(0, 0, 0.78f).Oriented(false))
            .Add(VPath.Circle(0, 0, 0.56f).Oriented(true)).Add(VPath.Circle(0, 0, 0.36f).Oriented(false)).Add(VPath.Circle(0, 0, 0.16f).Oriented(true)),
        "wings" => U(Wing(false), Wing(true), VPath.Circle(0, 0, 0.16f)),
        "moon" => U(Moon(), VPath.Star(0.55f, 0.35f, 0.22f, 0.09f, 4), VPath.Star(0.75f, -0.6f, 0.14f, 0.06f, 4)),
        "wave" => new VPath().MoveTo(-1, 0.65f).CubicTo(-0.7f, -0.8f, 0.45f, -0.95f, 0.85f, -0.2f).CubicTo(0.45f, -0.42f, 0.02f, -0.25f, 0.1f, 0.2f)
            .CubicTo(0.35f, 0.08f, 0.65f, 0.22f, 1, 0.65f).Close(),
        "pine" => U(VPath.Polygon(0, -1, 0.45f, -0.38f, 0.25f, -0.38f, 0.65f, 0.22f, 0.42f, 0.22f, 0.82f, 0.72f, -0.82f, 0.72f, -0.42f, 0.22f, -0.65f, 0.22f, -0.25f, -0.38f, -0.45f, -0.38f),
            VPath.Rect(-0.13f, 0.7f, 0.13f, 1)),
        "gear" => Cut(Gear(), VPath.Circle(0, 0, 0.3f)),
        "leaf" => Cut(new VPath().MoveTo(-0.1f, -1).CubicTo(0.85f, -0.65f, 0.8f, 0.45f, 0.05f, 0.92f).CubicTo(-0.75f, 0.4f, -0.8f, -0.6f, -0.1f, -1).Close(),
            Bar(-0.05f, -0.7f, 0.02f, 0.75f, 0.09f)),
        "house" => Cut(VPath.Polygon(0, -1, 1, -0.08f, 0.74f, -0.08f, 0.74f, 0.9f, -0.74f, 0.9f, -0.74f, -0.08f, -1, -0.08f), VPath.Rect(-0.18f, 0.35f, 0.18f, 0.9f)),
        "fish" => Cut(U(VPath.Ellipse(-0.12f, 0, 0.72f, 0.45f), VPath.Polygon(0.45f, 0, 1, -0.5f, 0.92f, 0, 1, 0.5f)), VPath.Circle(-0.48f, -0.08f, 0.1f)),
        "pickaxe" => U(Stroker.Stroke(new VPath().ArcTo(0, 0.75f, 1.05f, 1.05f, -2.3f, -0.84f), 0.24f), Bar(0, -0.3f, 0, 1, 0.2f)),
        "drop" => new VPath().MoveTo(0, -1).CubicTo(0.3f, -0.5f, 0.75f, 0, 0.75f, 0.35f).CubicTo(0.75f, 0.78f, 0.4f, 1, 0, 1)
            .CubicTo(-0.4f, 1, -0.75f, 0.78f, -0.75f, 0.35f).CubicTo(-0.75f, 0, -0.3f, -0.5f, 0, -1).Close(),
        "feather" => Cut(new VPath().MoveTo(0.7f, -1).CubicTo(0.9f, -0.2f, 0.3f, 0.5f, -0.45f, 0.65f).CubicTo(-0.4f, 0, 0, -0.8f, 0.7f, -1).Close().Add(Bar(-0.45f, 0.62f, -0.8f, 1, 0.1f)),
            Bar(0.55f, -0.8f, -0.35f, 0.55f, 0.07f)),
        "lantern" => new VPath().Add(U(Stroker.Stroke(new VPath().ArcTo(0, -0.72f, 0.25f, 0.25f, -MathF.PI, 0), 0.1f), VPath.Polygon(-0.45f, -0.52f, 0.45f, -0.52f, 0.6f, -0.32f, -0.6f, -0.32f),
            VPath.RoundRect(-0.5f, -0.34f, 0.5f, 0.72f, 0.12f), VPath.RoundRect(-0.62f, 0.7f, 0.62f, 0.9f, 0.06f)))
            .Add(VPath.RoundRect(-0.34f, -0.2f, 0.34f, 0.58f, 0.08f).Oriented(false))
            .Add(new VPath().MoveTo(0, -0.08f).CubicTo(0.22f, 0.15f, 0.2f, 0.48f, 0, 0.5f).CubicTo(-0.2f, 0.48f, -0.22f, 0.15f, 0, -0.08f).Close().Oriented(true)),
        "key" => Cut(U(VPath.Circle(-0.5f, 0, 0.45f), VPath.Rect(-0.1f, -0.1f, 1, 0.1f), VPath.Rect(0.55f, 0.08f, 0.7f, 0.4f), VPath.Rect(0.82f, 0.08f, 0.98f, 0.32f)), VPath.Circle(-0.5f, 0, 0.2f)),
        "snowflake" => Snowflake(),
        "mountain" => Cut(U(VPath.Polygon(-1, 0.75f, -0.25f, -0.65f, 0.15f, 0.05f, 0.45f, -0.35f, 1, 0.75f)),
            Stroker.Stroke(VPath.Line(-0.55f, -0.1f, -0.4f, -0.02f, -0.25f, -0.15f, -0.08f, -0.05f), 0.08f)),
        "sun" => Sun(),
        "flower" => U(Enumerable.Range(0, 5).Select(i => Rot(VPath.Ellipse(0, -0.52f, 0.3f, 0.48f), i * 72)).Append(VPath.Circle(0, 0, 0.3f)).ToArray()),
        "clover" => U(Enumerable.Range(0, 4).Select(i => Rot(VPath.Circle(0, -0.42f, 0.34f), i * 90 + 45)).Append(Bar(0, 0, 0.35f, 1, 0.12f)).ToArray()),
        "anchor" => U(Stroker.Stroke(VPath.Circle(0, -0.72f, 0.2f), 0.12f), VPath.Rect(-0.08f, -0.52f, 0.08f, 0.9f), VPath.RoundRect(-0.45f, -0.4f, 0.45f, -0.26f, 0.05f),
            Stroker.Stroke(new VPath().ArcTo(0, 0.15f, 0.75f, 0.75f, 0.25f, MathF.PI - 0.25f), 0.14f),
            VPath.Polygon(0.85f, 0.15f, 0.55f, 0.2f, 0.82f, 0.45f), VPath.Polygon(-0.85f, 0.15f, -0.55f, 0.2f, -0.82f, 0.45f)),
        "diamond" => Cut(VPath.Polygon(-1, -0.3f, -0.55f, -0.8f, 0.55f, -0.8f, 1, -0.3f, 0, 1),
            Stroker.Stroke(VPath.Line(-0.92f, -0.28f, 0.92f, -0.28f), 0.07f, false), Stroker.Stroke(VPath.Line(-0.3f, -0.2f, 0, 0.78f, 0.3f, -0.2f), 0.07f, false)),
        "bell" => U(new VPath().MoveTo(0, -0.85f).CubicTo(0.5f, -0.85f, 0.62f, -0.4f, 0.62f, 0).CubicTo(0.62f, 0.35f, 0.8f, 0.5f, 0.9f, 0.62f).LineTo(-0.9f, 0.62f)
            .CubicTo(-0.8f, 0.5f, -0.62f, 0.35f, -0.62f, 0).CubicTo(-0.62f, -0.4f, -0.5f, -0.85f, 0, -0.85f).Close(), VPath.Circle(0, 0.8f, 0.17f), VPath.Circle(0, -0.9f, 0.12f)),
        "spade" => U(Rot(Heart(), 180).Transformed(Affine.Scale(0.9f).Then(Affine.Translate(0, -0.12f))), VPath.Polygon(0, 0.3f, 0.3f, 1, -0.3f, 1)),
        "club" => U(VPath.Circle(0, -0.5f, 0.36f), VPath.Circle(-0.45f, 0.12f, 0.36f), VPath.Circle(0.45f, 0.12f, 0.36f), VPath.Circle(0, 0.05f, 0.2f), VPath.Polygon(0, 0.1f, 0.28f, 1, -0.28f, 1)),
        "mushroom" => Cut(U(new VPath().MoveTo(-1, 0.05f).CubicTo(-1, -0.7f, -0.5f, -0.95f, 0, -0.95f).CubicTo(0.5f, -0.95f, 1, -0.7f, 1, 0.05f).Close(), VPath.RoundRect(-0.3f, 0, 0.3f, 0.92f, 0.14f)),
            VPath.Circle(-0.45f, -0.38f, 0.16f), VPath.Circle(0.15f, -0.62f, 0.14f), VPath.Circle(0.5f, -0.2f, 0.13f)),
        "note" => U(Rot(VPath.Ellipse(-0.35f, 0.62f, 0.34f, 0.25f), -20, -0.35f, 0.62f), VPath.Rect(-0.06f, -0.95f, 0.08f, 0.6f),
            new VPath().MoveTo(0.02f, -0.95f).CubicTo(0.4f, -0.7f, 0.75f, -0.45f, 0.5f, 0.05f).CubicTo(0.55f, -0.3f, 0.35f, -0.5f, 0.02f, -0.6f).Close()),
        _ => throw new ArgumentException("no emblem " + name),
    };

    /// <summary>
    /// An upright knife with its tip at y = -1. Blade, guard and grip meet edge to edge at 0.42 and
    /// 0.54, so they are joined first and turned as one piece; the blades symbol crosses two of
    /// them at 40 and -40 degrees.
    /// </summary>
    static VPath Blade(float deg)
    {
        var b = U(VPath.Polygon(0, -1, 0.11f, -0.78f, 0.11f, 0.42f, -0.11f, 0.42f, -0.11f, -0.78f), VPath.RoundRect(-0.3f, 0.42f, 0.3f, 0.54f, 0.04f), VPath.RoundRect(-0.07f, 0.54f, 0.07f, 0.95f, 0.04f));
        return Rot(b, deg);
    }

    /// <summary>
    /// The right wing is drawn and the left one is its mirror image. Mirroring also reverses the
    /// contour's direction, so the result has to go through U, as the wings symbol does, before it
    /// is combined with other parts. The inner edge starts at x = 0.12, under the 0.16 circle that
    /// joins both wings.
    /// </summary>
    static VPath Wing(bool left)
    {
        var w = new VPath().MoveTo(0.12f, -0.05f).CubicTo(0.3f, -0.65f, 0.8f, -0.8f, 1.02f, -0.72f).LineTo(0.9f, -0.48f).LineTo(1, -0.36f).LineTo(0.82f, -0.14f)
            .LineTo(0.9f, -0.02f).LineTo(0.62f, 0.22f).LineTo(0.66f, 0.34f).LineTo(0.3f, 0.42f).CubicTo(0.18f, 0.36f, 0.1f, 0.2f, 0.12f, -0.05f).Close();
        return left ? w.Transformed(Affine.Scale(-1, 1)) : w;
    }

    static VPath Gear()
    {
        var p = new VPath();
        int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            float a = (i / (float)(teeth * 4)) * MathF.Tau;
            // Four points make one tooth: two on the outer radius, two in the valley at 0.74. With
            // 32 points the step is 11.25 degrees, so the first tooth has its top from 0 to 11.25,
            // its valley from 22.5 to 33.75, and the next tooth starts at 45. The straight lines
            // between them form the sloping flanks.
            float r = (i % 4 == 0 || i % 4 == 1) ? 1f : 0.74f;
            var v = new Vec2(r * MathF.Cos(a), r * MathF.Sin(a));
            if (i == 0) p.MoveTo(v); else p.LineTo(v);
        }
        return p.Close();
    }

    static VPath Snowflake()
    {
        var p = new VPath();
        for (int i = 0; i < 6; i++)
        {
            // One arm pointing up: a stem from the centre and two twigs that branch off at y =
            // -0.55. The stems of the six turned copies overlap in the middle.
            var arm = new VPath().Add(Bar(0, 0, 0, -1, 0.14f)).Add(Bar(0, -0.55f, 0.3f, -0.8f, 0.11f)).Add(Bar(0, -0.55f, -0.3f, -0.8f, 0.11f));
            p.Add(Rot(arm, i * 60));
        }
        // The arms were added without U, so the direction is set here, once for the whole path.
        return p.Oriented(true);
    }

    static VPath Sun()
    {
        var p = new VPath().Add(VPath.Circle(0, 0, 0.5f).Oriented(true));
        // Ten rays 36 degrees apart. Each triangle has its base at 0.62 while the disc ends at
        // 0.5, which leaves a ring of 0.12 between them.
        for (int i = 0; i < 10; i++)
            p.Add(Rot(VPath.Polygon(-0.1f, -0.62f, 0.1f, -0.62f, 0, -1), i * 36).Oriented(true));
        return p;
    }

    /// <summary>
    /// Cards.Face picks by position, so reordering changes which symbol a card index shows. The
    /// length of 19 shares no factor with the 8 card colours; a length such as 20 would make symbol
    /// and colour pairs repeat after 40 cards.
    /// </summary>
    public static readonly string[] CardSymbols =
        ["star", "heart", "moon", "bolt", "drop", "leaf", "crown", "anchor", "bell", "key", "flower", "sun", "snowflake", "spade", "club", "diamond", "mushroom", "fish", "note"];

    /// <summary>
    /// One emblem per position, 25 in all. The drop fills positions 8 to 10, so a name does not
    /// lead back to a single position.
    /// </summary>
    public static readonly string[] CaseEmblems =
        ["wave", "flame", "pine", "gear", "leaf", "house", "fish", "pickaxe", "drop", "drop", "drop", "feather", "lantern", "key", "wings", "paw", "snowflake", "mountain", "sun", "flower", "clover", "anchor", "crown", "diamond", "star"];
}
