/*
 * Builds flat vector models of knives from overlapping parts, each tagged with a paint role, plus
 * surface details tied to the part they lie on. Build is the public entry and picks one private
 * builder per shape. Coordinates put the butt near x 0 and the point more than 200 units to the
 * right, with y growing downward, so the spine has negative y. A typical builder adds the handle,
 * samples the cutting edge from heel to tip, walks it backwards to finish the blade outline,
 * covers the joint with a guard or bolster, and adds details last, because each detail call needs
 * the part that Add returned.
 */
using ArtGen.Raster;
using static ArtGen.Art.Curve;

namespace ArtGen.Art;

public enum KnifeShape { Clip, Claw, Folder, Cleaver, Dagger, Tanto, Survival, Machete, Recurve }

/// <summary>Knife silhouettes: handle on the left, blade to the right, spine up.</summary>
public static class Knives
{
    /// <summary>
    /// Recurve has no arm of its own: it is the fallback. A new KnifeShape value without an arm
    /// here would therefore build a Recurve silently instead of failing.
    /// </summary>
    public static ItemModel Build(KnifeShape k, Prng rng) => k switch
    {
        KnifeShape.Clip => Clip(rng),
        KnifeShape.Claw => Claw(rng),
        KnifeShape.Folder => Folder(rng),
        KnifeShape.Cleaver => Cleaver(rng),
        KnifeShape.Dagger => Dagger(rng),
        KnifeShape.Tanto => Tanto(rng),
        KnifeShape.Survival => Survival(rng),
        KnifeShape.Machete => Machete(rng),
        _ => Recurve(rng),
    };

    /// <summary>
    /// Concatenates the runs in order and removes no duplicates. Where a curve starts on the point
    /// that ended the previous run, the caller has to drop its first sample with Skip(1), or that
    /// point appears twice in the edge.
    /// </summary>
    static List<Vec2> Join(params IEnumerable<Vec2>[] parts) => parts.SelectMany(p => p).ToList();

    static ItemModel Clip(Prng rng)
    {
        var m = new ItemModel { Tilt = -10 };
        var handle = m.Add(new VPath().MoveTo(94, -10).LineTo(30, -11).CubicTo(14, -11, 4, -8, 2, 0).CubicTo(1, 8, 8, 13, 20, 14)
            .CubicTo(30, 14, 34, 18, 42, 18).CubicTo(50, 18, 52, 14, 58, 14).CubicTo(64, 14, 66, 18, 74, 18).CubicTo(82, 18, 86, 14, 94, 13).Close(), Role.FinishDark);
        // The edge runs heel to tip: straight to (180, 16), then a curve up to (242, -1). The
        // curve's first sample repeats (180, 16), hence Skip(1).
        var edge = Join([V(112, 15), V(180, 16)], Cubic(V(180, 16), V(205, 16), V(228, 10), V(242, -1)).Skip(1));
        var bladePath = new VPath().MoveTo(100, -11).LineTo(180, -12).CubicTo(198, -10, 215, -2, 242, -1);
        // The spine path has just reached the tip at (242, -1), which is also the last edge point,
        // so the walk back starts at Count - 2. It ends on edge[0], the heel at (112, 15), and the
        // next curve carries on from there. Moving the tip means changing both the spine's end and
        // the edge's end.
        for (int i = edge.Count - 2; i >= 0; i--) bladePath.LineTo(edge[i]);
        bladePath.CubicTo(106, 15, 104, 12, 100, 10).Close();
        var blade = m.Add(bladePath, Role.Finish);
        // The handle stops at x 94 and the blade starts at x 100; this guard spans 93 to 102 and
        // so covers the gap between them.
        m.Add(VPath.RoundRect(93, -18, 102, 21, 3), Role.Steel);
        var pommel = m.Add(VPath.RoundRect(0, -9, 9, 11, 3.5f), Role.Steel);
        // The bevel gets the same point list that shaped the outline, so the two stay aligned when
        // the edge is changed.
        m.Bevel(edge, 6, blade);
        m.Groove(VPath.Line(112, -4, 172, -5), 3, blade, 0.4f);
        // This is the groove's line moved down by 2 units, so the pair reads as one channel with a
        // lit lower lip. Move both together.
        m.Shine(VPath.Line(112, -2, 172, -3), 1, blade, 0.4f);
        m.Shine(VPath.Line(102, -10, 178, -11), 1.2f, blade, 0.6f);
        m.Rivet(40, 2, 2.6f, handle);
        m.Rivet(72, 2, 2.6f, handle);
        m.Shine(VPath.Line(4, -6, 4, 6), 1, pommel, 0.5f);
        return m;
    }

    static ItemModel Claw(Prng rng)
    {
        var m = new ItemModel { Tilt = -4 };
        var ring = m.Add(VPath.Ring(20, 12, 7.5f, 14.5f), Role.Steel);
        // The slanted left end ties the handle to the ring. Its corner (26, 8) is about 7.2 units
        // from the ring's centre, just within the inner radius of 7.5, and (33, 24) is about 17.7
        // away, beyond the outer 14.5, so the cut crosses the whole band.
        var handle = m.Add(new VPath().MoveTo(100, -12).CubicTo(78, -10, 55, -6, 36, 1).LineTo(26, 8).LineTo(33, 24)
            .CubicTo(44, 20, 50, 15, 58, 16).CubicTo(66, 17, 70, 12, 78, 12).CubicTo(86, 12, 92, 10, 100, 10).Close(), Role.FinishDark);
        // One curve makes the whole edge, so no Join is needed. The control point at y -2 pulls
        // the middle up while the tip drops to y 27, which gives the hooked, concave edge.
        var edge = Cubic(V(100, 10), V(160, -2), V(196, 6), V(214, 27));
        var bp = new VPath().MoveTo(96, -12).CubicTo(140, -25, 190, -14, 214, 27);
        for (int i = edge.Count - 2; i >= 0; i--) bp.LineTo(edge[i]);
        var blade = m.Add(bp.Close(), Role.Finish);
        m.Add(VPath.RoundRect(92, -14, 103, 12, 3), Role.Steel);
        m.Bevel(edge, 5, blade, 0.3f);
        // Line without a prefix is the Curve helper, which turns sampled points into a path;
        // VPath.Line takes raw coordinates. The highlight follows the spine curve slightly inside
        // it and stops short of the tip.
        m.Shine(Line(Cubic(V(104, -15), V(140, -23), V(185, -13), V(205, 12), 16)), 1.4f, blade, 0.55f);
        m.Groove(Line(Cubic(V(108, -4), V(140, -11), V(170, -5), V(188, 8), 16)), 2.2f, blade, 0.35f);
        m.Rivet(52, 8, 2.4f, handle);
        m.Rivet(80, 2, 2.4f, handle);
        m.Shine(VPath.Line(38, 0, 96, -10), 1, handle, 0.35f);
        return m;
    }

    static ItemModel Folder(Prng rng)
    {
        var m = new ItemModel { Tilt = -9 };
        // Makes one handle bar with three windows, each inset 3 units from the bar's top and
        // bottom. For y -14 to -3 the windows run from -11 to -6.
        VPath Bar(float y0, float y1)
        {
            var p = VPath.RoundRect(6, y0, 97, y1, 4);
            foreach (var (a, b) in new[] { (18f, 36f), (44f, 62f), (70f, 84f) })
                p.Add(VPath.RoundRect(a, y0 + 3, b, y1 - 3, 1.8f));
            // Under the even-odd rule a point inside both the bar and a window counts as outside,
            // so the windows become holes whichever way their contours wind.
            p.EvenOdd = true;
            return p;
        }
        var top = m.Add(Bar(-14, -3), Role.FinishDark);
        var bottom = m.Add(Bar(3, 14), Role.FinishDark);
        // Bridges the 6-unit gap between the two bars (y -3 to 3) at the end away from the blade.
        m.Add(VPath.RoundRect(0, -5, 9, 16, 2), Role.Steel);
        var edge = Join([V(108, 9), V(185, 10)], Cubic(V(185, 10), V(202, 10), V(224, 7), V(238, -1)).Skip(1));
        var bp = new VPath().MoveTo(100, -8).LineTo(195, -8).CubicTo(212, -8, 228, -5, 238, -1);
        for (int i = edge.Count - 2; i >= 0; i--) bp.LineTo(edge[i]);
        var blade = m.Add(bp.LineTo(103, 5).LineTo(100, 5).Close(), Role.Finish);
        var tang = m.Add(VPath.RoundRect(91, -10, 106, 8, 3), Role.Steel);
        m.Bevel(edge, 4.5f, blade);
        m.Shine(VPath.Line(104, -7, 192, -7), 1.1f, blade, 0.6f);
        m.Groove(VPath.Line(112, 0, 170, 0), 1.6f, blade, 0.3f);
        // The two pivots sit at x 96, where the tang (91 to 106) overlaps the bars (ending at 97),
        // with one pivot at the height of each bar.
        m.Rivet(96, -6.5f, 2.2f, tang);
        m.Rivet(96, 4.5f, 2.2f, tang);
        m.Shine(VPath.Line(9, -12, 94, -12), 1, top, 0.5f);
        m.Shine(VPath.Line(9, 5, 94, 5), 1, bottom, 0.4f);
        return m;
    }

    static ItemModel Cleaver(Prng rng)
    {
        var m = new ItemModel { Tilt = -5 };
        var handle = m.Add(new VPath().MoveTo(72, -23).LineTo(14, -22).CubicTo(4, -22, 0, -18, 0, -14).CubicTo(0, -9, 4, -5, 14, -5).LineTo(72, -4).Close(), Role.FinishDark);
        var edge = Join([V(96, 29), V(226, 31)], Cubic(V(226, 31), V(232, 31), V(237, 28), V(238, 23)).Skip(1));
        // The spine side goes round the top front corner and down the nose to (238, 23), the last
        // edge point, so the same backward walk from Count - 2 applies.
        var bp = new VPath().MoveTo(78, -30).LineTo(222, -31).CubicTo(229, -31, 233, -27, 233, -22).LineTo(238, 23);
        for (int i = edge.Count - 2; i >= 0; i--) bp.LineTo(edge[i]);
        bp.CubicTo(86, 28, 80, 16, 78, 2).Close();
        bp.Add(VPath.Circle(214, -17, 6.5f));
        // Needed for the circle just added to become a hanging hole; it lies wholly inside the
        // blade outline, so even-odd empties it.
        bp.EvenOdd = true;
        var blade = m.Add(bp, Role.Finish);
        var bolster = m.Add(VPath.RoundRect(68, -25, 84, -2, 2.5f), Role.Steel);
        m.Bevel(edge, 9, blade, 0.25f);
        m.Shine(VPath.Line(82, -29, 220, -30), 1.4f, blade, 0.6f);
        m.Groove(VPath.Line(86, -22, 86, 16), 1.2f, blade, 0.25f);
        // The rivets lie at y -13.5, midway between the handle's top at -22 and bottom at -5. This
        // handle sits level with the upper part of the blade, not around y 0.
        m.Rivet(24, -13.5f, 2.6f, handle);
        m.Rivet(42, -13.5f, 2.6f, handle);
        m.Rivet(60, -13.5f, 2.6f, handle);
        m.Shine(VPath.Line(72, -23, 72, -5), 1, bolster, 0.5f);
        return m;
    }

    static ItemModel Dagger(Prng rng)
    {
        var m = new ItemModel { Tilt = -8 };
        var grip = m.Add(VPath.RoundRect(24, -8, 96, 8, 3), Role.Grip);
        var pommel = m.Add(VPath.Circle(17, 0, 10), Role.Gold);
        m.Add(VPath.Circle(17, 0, 4), Role.Accent);
        var top = Cubic(V(103, -10), V(150, -12), V(200, -9), V(244, 0));
        var bottom = Cubic(V(103, 10), V(150, 12), V(200, 9), V(244, 0));
        // Runs along the top to the tip, then back along the bottom; Skip(1) drops the bottom's
        // copy of the shared tip (244, 0). Enumerable.Reverse yields a reversed sequence and
        // leaves the list itself in base-to-tip order, the order in which Bevel later receives it.
        var bp = FromPoints(top.Concat(Enumerable.Reverse(bottom).Skip(1)));
        var blade = m.Add(bp, Role.Finish);
        var guard = new VPath().Add(VPath.RoundRect(94, -24, 104, 24, 3)).Add(VPath.Circle(99, -25, 4.5f)).Add(VPath.Circle(99, 25, 4.5f));
        m.Add(guard, Role.Gold);
        // The light and dark halves meet on y 0, the blade's centre line, giving a two-sided
        // ridge. Both run to x 250 and y 20 either way, past the tip at 244 and the sides, so
        // their outer borders do not fall on the blade.
        m.Area(VPath.Polygon(100, -20, 250, -20, 250, 0, 100, 0), DetailKind.Light, blade, 0.14f);
        m.Area(VPath.Polygon(100, 0, 250, 0, 250, 20, 100, 20), DetailKind.Dark, blade, 0.12f);
        m.Groove(VPath.Line(106, 0, 236, 0), 1.4f, blade, 0.55f);
        m.Shine(VPath.Line(106, -1.2f, 230, -1.2f), 0.8f, blade, 0.5f);
        m.Bevel(bottom, 3.5f, blade, 0.22f);
        // Slanted wrap lines start at x 30 to 86 in steps of 7, nine in all. The last one ends at
        // x 91, short of the grip's end at 96.
        for (float x = 30; x < 92; x += 7) m.Groove(VPath.Line(x, -8, x + 5, 8), 1.6f, grip, 0.55f);
        m.Shine(VPath.Line(26, -5, 94, -5), 1, grip, 0.35f);
        m.Shine(VPath.Line(12, -5, 17, -8), 1.4f, pommel, 0.6f);
        return m;
    }

    static ItemModel Tanto(Prng rng)
    {
        var m = new ItemModel { Tilt = -9 };
        var handle = m.Add(VPath.RoundRect(18, -10, 94, 10, 4), Role.FinishDark);
        m.Add(VPath.RoundRect(10, -9.5f, 22, 9.5f, 3), Role.Steel);
        // Here the outline below is written out separately instead of being built from this list.
        // The corners (106, 12), (214, 11) and (244, -7) appear in both and must be changed
        // together; (229, 2) is just the midpoint of the slanted front.
        var edge = new List<Vec2> { V(106, 12), V(160, 12), V(214, 11), V(229, 2), V(244, -7) };
        var blade = m.Add(VPath.Polygon(100, -12, 228, -12, 244, -7, 214, 11, 106, 12, 102, 8, 100, 8), Role.Finish);
        m.Add(VPath.Ellipse(97, 0, 5.5f, 17), Role.Gold);
        m.Bevel(edge, 6, blade, 0.26f);
        m.Groove(VPath.Line(104, -2, 214, -2), 1.4f, blade, 0.45f);
        m.Shine(VPath.Line(104, -0.5f, 214, -0.5f), 0.8f, blade, 0.45f);
        // Starts at the corner where the edge turns up towards the point and crosses to the spine,
        // separating the tip facet from the body.
        m.Groove(VPath.Line(214, 11, 220, -12), 1.2f, blade, 0.4f);
        m.Shine(VPath.Line(104, -11, 226, -11), 1.1f, blade, 0.55f);
        // Each pass draws two opposite diagonals that form an X 8 units wide. Starts run from 24
        // to 84, so the last X ends at 92, inside the handle's end at 94.
        for (float x = 24; x < 88; x += 12)
        {
            m.Groove(VPath.Line(x, -10, x + 8, 10), 2.6f, handle, 0.75f);
            m.Groove(VPath.Line(x + 8, -10, x, 10), 2.6f, handle, 0.75f);
        }
        return m;
    }

    static ItemModel Survival(Prng rng)
    {
        var m = new ItemModel { Tilt = -9 };
        var hp = new VPath().MoveTo(93, -12).LineTo(16, -12).CubicTo(6, -12, 2, -8, 2, -2).LineTo(2, 4).CubicTo(2, 10, 6, 14, 16, 14).LineTo(93, 14).Close();
        hp.Add(VPath.Circle(9, 1, 3.2f)); hp.EvenOdd = true;
        var handle = m.Add(hp, Role.Grip);
        var cap = VPath.RoundRect(0, -13, 10, 15, 3.5f); cap.Add(VPath.Circle(5, 1, 3.2f)); cap.EvenOdd = true;
        m.Add(cap, Role.Metal);
        var bp = new VPath().MoveTo(100, -13);
        // Each pass draws a tooth's base and peak; the next pass's base point draws its falling
        // side. The last peak, at x 167, is brought down by the LineTo(175, -13) that follows the
        // loop.
        for (float x = 110; x < 170; x += 6) bp.LineTo(x, -13).LineTo(x + 3, -18.5f);
        bp.LineTo(175, -13).CubicTo(200, -13, 220, -7, 243, -2).CubicTo(230, 10, 210, 15, 185, 15).LineTo(142, 15);
        // Cuts five scallops leftwards from x 142 to 112. The control point at y 9.5 pulls each
        // curve only halfway, so a scallop is 2.75 units deep (y 12.25 at its middle).
        for (float x = 142; x > 112; x -= 6) bp.QuadTo(x - 3, 9.5f, x - 6, 15);
        var blade = m.Add(bp.LineTo(104, 15).LineTo(100, 12).Close(), Role.Finish);
        m.Add(VPath.Polygon(91, -23, 100, -23, 101, -12, 101, 12, 100, 25, 91, 25, 94, 12, 94, -12), Role.Metal);
        // The bevel begins at x 142 to leave the scallops out. Its curve is the outline's tip
        // curve with the control points in reverse order, so a change to one needs the same change
        // to the other.
        m.Bevel(Join([V(142, 15), V(185, 15)], Cubic(V(185, 15), V(210, 15), V(230, 10), V(243, -2)).Skip(1)), 6, blade, 0.26f);
        m.Groove(VPath.Line(108, -6, 176, -6), 3, blade, 0.4f);
        m.Shine(VPath.Line(108, -4, 176, -4), 1, blade, 0.4f);
        for (float x = 22; x < 90; x += 7) m.Groove(VPath.Line(x, -12, x, 14), 2, handle, 0.5f);
        m.Shine(VPath.Line(16, -9, 90, -9), 1.2f, handle, 0.3f);
        return m;
    }

    static ItemModel Machete(Prng rng)
    {
        var m = new ItemModel { Tilt = -8 };
        var handle = m.Add(new VPath().MoveTo(72, -9).LineTo(12, -10).CubicTo(4, -10, 0, -6, -1, 0).CubicTo(-2, 8, 2, 14, 10, 15).CubicTo(16, 12, 22, 10, 30, 10).LineTo(72, 10).Close(), Role.FinishDark);
        m.Add(new VPath().MoveTo(66, -11).LineTo(76, -11).LineTo(76, 12).CubicTo(74, 18, 70, 20, 66, 19).Close(), Role.Metal);
        // No Skip(1) here: the curve starts at (110, 12), not at the heel point (76, 9), so
        // nothing is repeated.
        var edge = Join([V(76, 9)], Cubic(V(110, 12), V(160, 18), V(220, 26), V(250, 10)));
        var bp = new VPath().MoveTo(76, -9).LineTo(150, -11).CubicTo(200, -12, 235, -14, 248, -14).CubicTo(256, -12, 258, -2, 250, 10);
        for (int i = edge.Count - 2; i >= 0; i--) bp.LineTo(edge[i]);
        var blade = m.Add(bp.Close(), Role.Finish);
        m.Bevel(edge, 7, blade, 0.26f);
        m.Shine(VPath.Line(80, -8, 245, -13), 1.2f, blade, 0.6f);
        m.Rivet(28, 0, 2.6f, handle);
        m.Rivet(52, 0, 2.6f, handle);
        for (float x = 12; x < 66; x += 5) m.Groove(VPath.Line(x, 6, x, 10), 1.2f, handle, 0.4f);
        return m;
    }

    static ItemModel Recurve(Prng rng)
    {
        var m = new ItemModel { Tilt = -6 };
        var handle = m.Add(new VPath().MoveTo(94, -10).CubicTo(70, -9, 40, -8, 20, -10).CubicTo(8, -12, 2, -6, 2, 2).CubicTo(2, 10, 8, 16, 20, 14).CubicTo(40, 11, 70, 11, 94, 10).Close(), Role.FinishDark);
        var e1 = Cubic(V(130, 8), V(150, 8), V(160, 20), V(176, 24));
        // Starts where e1 ends and leaves in the same direction: e1 arrives along (16, 4) and e2
        // departs along (24, 6), both a slope of 1/4. Keep those control points in line, or the
        // belly of the edge gets a kink.
        var e2 = Cubic(V(176, 24), V(200, 30), V(228, 26), V(240, 14));
        var edge = Join(e1, e2.Skip(1));
        var bp = new VPath().MoveTo(100, -10).CubicTo(140, -19, 185, -16, 240, 14);
        for (int i = edge.Count - 2; i >= 0; i--) bp.LineTo(edge[i]);
        // After the walk back reaches (130, 8), these points add a small spur that drops to y 14
        // between the edge and the bolster.
        var blade = m.Add(bp.LineTo(114, 9).LineTo(110, 14).LineTo(106, 9).LineTo(100, 10).Close(), Role.Finish);
        var bolster = m.Add(VPath.RoundRect(91, -12, 102, 12, 3), Role.Steel);
        m.Bevel(edge, 6, blade, 0.26f);
        m.Shine(Line(Cubic(V(104, -10), V(140, -17), V(180, -14), V(230, 10), 16)), 1.3f, blade, 0.55f);
        m.Groove(Line(Cubic(V(110, -3), V(140, -8), V(170, -5), V(200, 8), 16)), 2, blade, 0.3f);
        foreach (var x in new[] { 34f, 54f, 74f }) m.Groove(VPath.Line(x, -10, x, 12), 2.2f, handle, 0.6f);
        m.Shine(VPath.Line(92, -9, 92, 9), 1, bolster, 0.5f);
        return m;
    }
}
