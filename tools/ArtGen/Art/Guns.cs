/*
 * Builds side-view gun drawings as ItemModel data, in hand-placed units with x running toward the
 * muzzle and y running down. Build picks a builder for the requested shape; the builder makes a
 * fresh model, adds its filled parts, then its surface details, and returns it. The order of the
 * Add calls is the painting order, so a later part covers an earlier one, and many joints are
 * hidden by letting a later part overlap them by a few units. Details are painted after all the
 * parts and are limited by their clip part, not by whatever covers that part. ItemPainter scales
 * the finished model, so coordinates matter relative to one another, not as pixels.
 */
using ArtGen.Raster;
using static ArtGen.Art.Curve;

namespace ArtGen.Art;

public enum GunShape { Pistol, Revolver, Smg, Rifle, Sniper, Shotgun, Lmg, Bullpup }

/// <summary>Firearm silhouettes: stock or grip on the left, muzzle to the right.</summary>
public static class Guns
{
    /// <summary>
    /// Bullpup is the fallback arm, so a GunShape member added without its own arm compiles and
    /// quietly draws a bullpup.
    /// </summary>
    public static ItemModel Build(GunShape g, Prng rng) => g switch
    {
        GunShape.Pistol => Pistol(),
        GunShape.Revolver => Revolver(),
        GunShape.Smg => Smg(),
        GunShape.Rifle => Rifle(),
        GunShape.Sniper => Sniper(),
        GunShape.Shotgun => Shotgun(),
        GunShape.Lmg => Lmg(),
        _ => Bullpup(),
    };

    /// <summary>
    /// Makes a closed ring, as used for trigger guards, from two nested rounded rectangles in one
    /// path. The inner one is inset by t at the left, right and bottom but by 0.6t at the top, so
    /// the upper bar is thinner. Loop(100, -10, 144, 18, 9, 5) gets a hole from (105, -7) to (139,
    /// 13) with corner radius 4.
    /// </summary>
    static VPath Loop(float x0, float y0, float x1, float y1, float r, float t)
    {
        var p = VPath.RoundRect(x0, y0, x1, y1, r);
        // The radius is held at 1 or more because r can be smaller than t: the handle in Lmg has r
        // 4 and t 5, which would give -1.
        p.Add(VPath.RoundRect(x0 + t, y0 + t * 0.6f, x1 - t, y1 - t, MathF.Max(1, r - t)));
        // Under the even-odd rule the inner outline counts as a hole; without it the opening could
        // be filled in, depending on winding.
        p.EvenOdd = true;
        return p;
    }
    /// <summary>
    /// The given point is the top left corner. The blade hangs 14 units below it and leans back 1
    /// unit at the tip, so y should sit at or just under the edge of the part above.
    /// </summary>
    static void Trigger(ItemModel m, float x, float y) =>
        m.Add(VPath.Polygon(x, y, x + 5, y, x + 3, y + 12, x - 1, y + 14), Role.Metal);
    /// <summary>
    /// Cuts a row of vertical slots into p, which clips them. x1 is inclusive: 158 to 198 in steps
    /// of 8 gives six slots, the last exactly on 198, while 114 to 140 in steps of 6 stops at 138.
    /// The step must be positive or the loop does not end.
    /// </summary>
    static void Vents(ItemModel m, Part p, float x0, float x1, float step, float y0, float y1, float w = 2.2f)
    {
        for (float x = x0; x <= x1; x += step) m.Groove(VPath.Line(x, y0, x, y1), w, p, 0.55f);
    }

    static ItemModel Pistol()
    {
        // MaxW caps the drawn width and so sets the gun's size next to the others. The parts span
        // x 28 to 193 and y -40 to 56, so the scale is min(206/165, 150/96), about 1.25, and width
        // is the limit.
        var m = new ItemModel { MaxW = 206 };
        m.Add(Loop(100, -10, 144, 18, 9, 5), Role.FinishDark);
        var grip = m.Add(VPath.Polygon(48, -14, 94, -14, 90, -4, 80, 46, 76, 52, 46, 52, 42, 46, 52, -2), Role.Grip);
        m.Add(VPath.RoundRect(40, 49, 80, 56, 2), Role.Metal);
        Trigger(m, 117, -5);
        // Added after the grip, guard and trigger so that it covers their upper ends; the slide
        // then covers the frame's top edge in the same way.
        var frame = m.Add(VPath.Polygon(44, -17, 182, -17, 182, -6, 104, -6, 94, -3, 52, -3), Role.FinishDark);
        m.Add(VPath.Polygon(28, -30, 40, -33, 42, -20, 34, -21), Role.Metal);
        // The slide is added later and reaches x 187, so just the last 6 units of this 10-unit
        // piece stay visible.
        m.Add(VPath.RoundRect(183, -29, 193, -19, 1.5f), Role.Metal);
        var slide = m.Add(VPath.Polygon(38, -35, 180, -35, 187, -30, 187, -15, 38, -15, 34, -19, 34, -31), Role.Finish);
        m.Add(VPath.RoundRect(44, -40, 56, -34, 1), Role.Metal);
        m.Add(VPath.RoundRect(171, -39, 178, -34, 1), Role.Metal);
        Vents(m, slide, 48, 74, 5, -33, -17, 2);
        m.Area(VPath.RoundRect(104, -32, 132, -23, 1.5f), DetailKind.Dark, slide, 0.6f);
        m.Shine(VPath.Line(40, -33.5f, 180, -33.5f), 1.2f, slide, 0.6f);
        // Ten lines from y 0 to 45 that follow the slant of the grip: the first runs from x 59.2
        // to 84, the last from 50.2 to 75. They start below the frame's lower edge at y -3,
        // because a detail clipped to the grip would still paint over the frame there.
        for (float y = 0; y < 46; y += 5)
            m.Groove(VPath.Line(50 + (46 - y) * 0.2f, y, 84 - y * 0.2f, y), 1.3f, grip, 0.45f);
        // Seven dashes, each 3 units long with 3-unit gaps, at y -10, which is below the slide's
        // lower edge at -15 and so on visible frame.
        for (float x = 140; x < 178; x += 6) m.Groove(VPath.Line(x, -10, x + 3, -10), 1.5f, frame, 0.5f);
        return m;
    }

    static ItemModel Revolver()
    {
        var m = new ItemModel { MaxW = 222 };
        m.Add(Loop(82, -8, 114, 18, 10, 5), Role.Metal);
        Trigger(m, 96, -6);
        var grip = m.Add(new VPath().MoveTo(62, -10).LineTo(88, -6).CubicTo(82, 18, 72, 40, 62, 52).CubicTo(52, 60, 30, 58, 30, 46).CubicTo(34, 30, 44, 10, 52, -8).Close(), Role.FinishDark);
        // Its lower edge covers the top of the grip, guard and trigger, so it has to be added
        // after them.
        var frame = m.Add(VPath.Polygon(56, -38, 112, -38, 112, -8, 98, -2, 72, 0, 58, -8), Role.Finish);
        m.Add(VPath.Polygon(50, -38, 62, -46, 68, -43, 66, -32, 58, -30), Role.Metal);
        var shroud = m.Add(VPath.RoundRect(108, -23, 202, -13, 4), Role.Finish);
        var barrel = m.Add(VPath.RoundRect(108, -35, 228, -22, 2), Role.Finish);
        m.Add(VPath.RoundRect(108, -39, 228, -34, 1), Role.FinishDark);
        m.Add(VPath.Polygon(216, -38, 225, -38, 225, -45, 219, -45), Role.Metal);
        // Added after the frame and barrel so it lies over the frame. It ends at x 108, where the
        // barrel begins, and rises 2 units above the frame's top edge.
        var cyl = m.Add(VPath.RoundRect(70, -40, 108, -4, 5), Role.Metal);
        // Three dark flutes centred on y -32, -22 and -12; the middle one is on the cylinder's own
        // centre line. The corner radius is half the 5-unit height, which rounds the ends fully.
        foreach (var y in new[] { -32f, -22f, -12f }) m.Area(VPath.RoundRect(74, y - 2.5f, 104, y + 2.5f, 2.5f), DetailKind.Dark, cyl, 0.55f);
        m.Shine(VPath.Line(74, -37, 104, -37), 1.2f, cyl, 0.6f);
        m.Shine(VPath.Line(110, -32.5f, 226, -32.5f), 1.2f, barrel, 0.6f);
        m.Groove(VPath.Line(110, -18, 200, -18), 1, shroud, 0.4f);
        m.Rivet(62, -24, 2, frame);
        m.Rivet(56, 18, 2.5f, grip);
        // Seven lines whose left end sits 2 units lower than the right. Both ends move left going
        // down, from x 48.8 and 73.4 at the top to 40.9 and 61.9, to follow the curved grip.
        for (float y = 8; y < 48; y += 6) m.Groove(VPath.Line(40 + (48 - y) * 0.22f, y + 2, 76 - y * 0.32f, y), 1.2f, grip, 0.35f);
        return m;
    }

    static ItemModel Smg()
    {
        // The parts span x 0 to 226, so with this MaxW the scale is exactly 1 and one unit is one
        // pixel. Lengthening the gun would shrink the whole drawing.
        var m = new ItemModel { MaxW = 226 };
        // The second polygon is the opening of a skeleton stock; it becomes a hole through the
        // even-odd rule set below.
        var stock = new VPath().Add(VPath.Polygon(0, -16, 60, -16, 60, -4, 12, 12, 0, 12)).Add(VPath.Polygon(10, -11, 52, -11, 52, -8, 14, 5, 10, 5));
        stock.EvenOdd = true;
        m.Add(stock, Role.Metal);
        m.Add(Loop(96, 2, 124, 20, 6, 4), Role.Metal);
        Trigger(m, 106, 2);
        var grip = m.Add(VPath.Polygon(80, 3, 99, 3, 93, 44, 74, 44, 76, 20), Role.Grip);
        var mag = m.Add(VPath.Polygon(124, 3, 141, 3, 140, 68, 122, 68), Role.FinishDark);
        // Covers the front 5 units of the stock and the top 2 units of the grip and magazine,
        // which hides those joints.
        var rec = m.Add(VPath.Polygon(60, -20, 172, -20, 177, -15, 177, 5, 60, 5, 55, 0, 55, -15), Role.Finish);
        m.Add(VPath.RoundRect(70, -26, 166, -20, 1), Role.Metal);
        var shroud = m.Add(VPath.RoundRect(175, -16, 212, 0, 3), Role.Metal);
        m.Add(VPath.RoundRect(210, -12, 226, -5, 1.5f), Role.Metal);
        var fg = m.Add(VPath.RoundRect(182, -1, 193, 30, 3.5f), Role.Grip);
        // These have no clip part, so nothing trims them. They stay on the rail because its box is
        // x 70 to 166 and y -26 to -20; if the rail moves, these numbers must move too.
        for (float x = 74; x < 164; x += 7) m.Groove(VPath.Line(x, -25, x, -21), 1.6f, null, 0.6f);
        // Four holes at x 182, 189, 196 and 203, centred on the shroud's height, which runs from
        // -16 to 0.
        for (float x = 182; x < 208; x += 7) m.Area(VPath.Circle(x, -8, 2.3f), DetailKind.Dark, shroud, 0.8f);
        m.Area(VPath.RoundRect(130, -16, 158, -8, 1.5f), DetailKind.Dark, rec, 0.55f);
        m.Shine(VPath.Line(60, -18.5f, 172, -18.5f), 1.2f, rec, 0.55f);
        m.Groove(VPath.Line(62, -2, 176, -2), 1, rec, 0.35f);
        for (float y = 12; y < 66; y += 8) m.Groove(VPath.Line(124, y, 140, y), 1, mag, 0.35f);
        for (float y = 6; y < 28; y += 5) m.Groove(VPath.Line(183, y, 192, y), 1.2f, fg, 0.45f);
        m.Shine(VPath.Line(82, 6, 76, 40), 1, grip, 0.3f);
        return m;
    }

    static ItemModel Rifle()
    {
        // Keeps the default MaxW of 234. The parts are 264 units wide, from -5 to 259, so the
        // drawing is scaled to about 0.89.
        var m = new ItemModel();
        var stock = m.Add(VPath.Polygon(0, -14, 14, -16, 62, -12, 62, 6, 18, 18, 0, 20), Role.Finish);
        m.Add(VPath.RoundRect(-5, -15, 3, 21, 2), Role.Grip);
        m.Add(Loop(94, 4, 122, 20, 6, 4), Role.Metal);
        Trigger(m, 104, 3);
        var grip = m.Add(VPath.Polygon(78, 5, 97, 5, 90, 42, 73, 42, 77, 20), Role.Grip);
        // Two curves bend the front and rear edges forward as they go down. The top edge at y 5
        // sits 1 unit under the receiver's bottom at y 6, which covers it.
        var mag = m.Add(new VPath().MoveTo(114, 5).LineTo(135, 5).CubicTo(137, 26, 143, 44, 154, 60).LineTo(137, 67).CubicTo(126, 48, 118, 28, 114, 5).Close(), Role.FinishDark);
        var rec = m.Add(VPath.Polygon(60, -16, 152, -16, 152, 6, 60, 6), Role.Finish);
        m.Add(VPath.Polygon(64, -16, 148, -16, 146, -21, 72, -21), Role.FinishDark);
        m.Add(VPath.RoundRect(150, -20, 210, -15, 2), Role.Metal);
        var hg = m.Add(VPath.RoundRect(150, -15, 204, 4, 3), Role.Finish);
        m.Add(VPath.RoundRect(203, -10, 246, -4, 1.5f), Role.Metal);
        var brake = m.Add(VPath.RoundRect(244, -12, 259, -2, 1.5f), Role.Metal);
        m.Add(VPath.Polygon(213, -10, 222, -10, 220, -25, 216, -25), Role.Metal);
        m.Add(VPath.RoundRect(134, -26, 144, -20, 1), Role.Metal);
        Vents(m, hg, 158, 198, 8, -10, 0, 2.6f);
        Vents(m, brake, 248, 256, 4, -10, -4, 1.4f);
        m.Shine(VPath.Line(62, -14.5f, 150, -14.5f), 1.2f, rec, 0.5f);
        m.Groove(VPath.Line(66, -6, 112, -6), 1.2f, rec, 0.4f);
        m.Rivet(70, -2, 1.8f, rec);
        m.Rivet(140, -2, 1.8f, rec);
        m.Groove(VPath.Line(16, -8, 58, -6), 1.4f, stock, 0.4f);
        m.Shine(VPath.Line(4, -12, 60, -10), 1.2f, stock, 0.45f);
        // Five ribs at t 0.1, 0.3, 0.5, 0.7 and 0.9 down the magazine. Their ends move along
        // straight lines that approximate its curved edges, from (118, 14.8)-(135.7, 12.6) to
        // (134, 53.2)-(149.3, 49.4), and the clip trims any overshoot.
        for (int i = 0; i < 5; i++)
        {
            float t = i / 5f + 0.1f;
            m.Groove(VPath.Line(116 + t * 20, 10 + t * 48, 134 + t * 17, 8 + t * 46), 1, mag, 0.4f);
        }
        m.Shine(VPath.Line(80, 8, 75, 38), 1, grip, 0.3f);
        return m;
    }

    static ItemModel Sniper()
    {
        var m = new ItemModel();
        var stockPath = new VPath().MoveTo(0, -18).LineTo(8, -20).LineTo(40, -14).LineTo(74, -12).LineTo(74, 6).LineTo(56, 8)
            .CubicTo(50, 20, 42, 26, 30, 26).LineTo(0, 24).Close();
        // The ellipse is a thumb hole: it lies inside the stock outline, so the even-odd rule
        // leaves it open.
        stockPath.Add(VPath.Ellipse(44, 5, 8, 5)); stockPath.EvenOdd = true;
        var stock = m.Add(stockPath, Role.Finish);
        m.Add(VPath.RoundRect(-5, -19, 3, 25, 2), Role.Grip);
        m.Add(Loop(80, 4, 106, 20, 6, 4), Role.Metal);
        Trigger(m, 90, 3);
        m.Add(VPath.RoundRect(108, 5, 126, 22, 2), Role.Metal);
        var fore = m.Add(VPath.Polygon(136, -12, 214, -10, 214, 2, 136, 7), Role.Finish);
        // Overlaps the stock by 2 units and the fore-end by 4, so it must come after both to cover
        // their ends.
        var rec = m.Add(VPath.RoundRect(72, -14, 140, 7, 2.5f), Role.FinishDark);
        m.Add(VPath.RoundRect(212, -8, 290, -3, 1.5f), Role.Metal);
        var brake = m.Add(VPath.RoundRect(286, -10, 301, -1, 1.5f), Role.Metal);
        m.Add(VPath.RoundRect(104, -24, 113, -13, 1), Role.Metal);
        m.Add(VPath.RoundRect(154, -24, 163, -13, 1), Role.Metal);
        // The scope is built from the tube outward: the flared piece and the end rings are added
        // later so they cover the tube's ends, and the glass comes last to show on the front ring.
        var tube = m.Add(VPath.RoundRect(88, -33, 182, -24, 4), Role.Metal);
        m.Add(VPath.Polygon(160, -33, 180, -38, 180, -19, 160, -24), Role.Metal);
        m.Add(VPath.RoundRect(178, -41, 194, -16, 3), Role.Metal);
        m.Add(VPath.RoundRect(80, -37, 96, -20, 3), Role.Metal);
        m.Add(VPath.RoundRect(124, -40, 136, -33, 1.5f), Role.Metal);
        m.Add(VPath.Ellipse(193, -28.5f, 2.5f, 10), Role.Glass);
        // Parts are filled, and a two-point line encloses no area, so the shape is replaced by the
        // outline of a 3.5-unit stroke. Add returns the same Part object it stored, so this
        // assignment changes the one in the list; the line passed to Add is dropped.
        m.Add(VPath.Line(128, -4, 118, 10), Role.Steel).Shape = Stroker.Stroke(VPath.Line(128, -6, 118, 10), 3.5f);
        // The knob covers the end of the bolt arm, which is about 2.8 units from its centre and
        // inside the 4.5 radius. Both are Steel, which the painter turns to gold for the Red tier.
        m.Add(VPath.Circle(116, 12, 4.5f), Role.Steel);
        m.Shine(VPath.Line(92, -31.5f, 178, -31.5f), 1.2f, tube, 0.6f);
        m.Shine(VPath.Line(4, -17, 72, -11), 1.2f, stock, 0.45f);
        m.Shine(VPath.Line(138, -10, 212, -8.5f), 1.2f, fore, 0.45f);
        m.Groove(VPath.Line(150, -3, 206, -3), 1.2f, fore, 0.35f);
        m.Groove(VPath.Line(10, -8, 52, -6), 1.2f, stock, 0.3f);
        Vents(m, brake, 289, 298, 3, -8, -3, 1.2f);
        m.Groove(VPath.Line(76, -4, 138, -4), 1, rec, 0.35f);
        return m;
    }

    static ItemModel Shotgun()
    {
        var m = new ItemModel();
        var stock = m.Add(new VPath().MoveTo(0, -12).LineTo(12, -14).LineTo(72, -12).LineTo(72, 7).LineTo(54, 9)
            .CubicTo(40, 12, 26, 20, 14, 25).LineTo(0, 27).Close(), Role.Finish);
        m.Add(VPath.RoundRect(-5, -13, 3, 28, 2), Role.Grip);
        m.Add(Loop(80, 4, 110, 20, 6, 4), Role.Metal);
        Trigger(m, 92, 3);
        // Hides the front 4 units of the stock; the tube and barrel added next cover its own front
        // end in turn.
        var rec = m.Add(VPath.RoundRect(68, -17, 128, 7, 3), Role.FinishDark);
        m.Add(VPath.RoundRect(124, -4, 244, 4, 3.5f), Role.Metal);
        var barrel = m.Add(VPath.RoundRect(124, -14, 262, -5, 2), Role.Metal);
        m.Add(VPath.RoundRect(124, -17, 262, -14, 1), Role.Metal);
        m.Add(VPath.Circle(259, -18, 2.2f), Role.Steel);
        // Must follow the tube and barrel, since it wraps them: it covers the tube's full height
        // and the lower 3 units of the barrel.
        var pump = m.Add(VPath.RoundRect(146, -8, 206, 9, 4), Role.Finish);
        Vents(m, pump, 152, 200, 6, -5, 6, 2.4f);
        m.Area(VPath.RoundRect(88, -13, 116, -5, 1.5f), DetailKind.Dark, rec, 0.55f);
        m.Shine(VPath.Line(126, -12.5f, 260, -12.5f), 1.1f, barrel, 0.6f);
        m.Shine(VPath.Line(4, -11, 70, -10), 1.2f, stock, 0.45f);
        m.Groove(VPath.Line(20, -2, 66, -1), 1.2f, stock, 0.3f);
        m.Shine(VPath.Line(70, -15, 126, -15), 1.1f, rec, 0.5f);
        m.Rivet(78, -4, 1.8f, rec);
        m.Rivet(120, -4, 1.8f, rec);
        return m;
    }

    static ItemModel Lmg()
    {
        var m = new ItemModel();
        // The inner polygon cuts an opening in the stock by the same even-odd rule as Loop.
        var stockPath = new VPath().Add(VPath.Polygon(0, -16, 8, -18, 58, -12, 58, 8, 8, 22, 0, 22)).Add(VPath.Polygon(12, -10, 48, -7, 48, 2, 14, 12));
        stockPath.EvenOdd = true;
        var stock = m.Add(stockPath, Role.Finish);
        m.Add(VPath.RoundRect(-5, -17, 3, 23, 2), Role.Grip);
        // Draws two legs from one formula. The tops differ by just 4.4 units (0.2 of 22) and the
        // feet by the full 22, so the legs spread from nearly one point: tops at x 224 and 228.4,
        // feet at 209 and 231.
        foreach (var dx in new[] { 0f, 22f })
            m.Add(VPath.Polygon(224 + dx * 0.2f, -3, 229 + dx * 0.2f, -3, 214 + dx, 42, 209 + dx, 42), Role.Metal);
        // The pads are 12 units wide against legs 5 wide at the foot, and cover their ends. They
        // carry their own numbers, so moving the legs means moving these as well.
        m.Add(VPath.RoundRect(206, 40, 218, 44, 1.5f), Role.Metal);
        m.Add(VPath.RoundRect(228, 40, 240, 44, 1.5f), Role.Metal);
        m.Add(Loop(84, 6, 106, 22, 6, 4), Role.Metal);
        Trigger(m, 92, 6);
        var grip = m.Add(VPath.Polygon(68, 6, 87, 6, 82, 42, 64, 42), Role.Grip);
        var box = m.Add(VPath.RoundRect(106, 6, 146, 44, 3), Role.FinishDark);
        var rec = m.Add(VPath.Polygon(56, -18, 152, -18, 152, 8, 56, 8), Role.Finish);
        m.Add(VPath.Polygon(70, -18, 148, -18, 142, -26, 76, -26), Role.FinishDark);
        // Added after the top cover so that the bottom bar of the handle lies on it; the bar
        // overlaps the cover's upper edge at y -26.
        m.Add(Loop(96, -40, 136, -24, 4, 5), Role.Metal);
        var shroud = m.Add(VPath.RoundRect(150, -15, 222, 3, 3), Role.Metal);
        m.Add(VPath.RoundRect(220, -10, 262, -3, 1.5f), Role.Metal);
        m.Add(VPath.RoundRect(258, -12, 273, -1, 1.5f), Role.Metal);
        // Eight steps make two staggered rows, the lower one shifted by half the spacing. The last
        // lower hole is centred on x 218 and reaches 220.4, still inside the shroud's edge at 222.
        for (float x = 158; x < 218; x += 8)
        {
            m.Area(VPath.Circle(x, -9, 2.4f), DetailKind.Dark, shroud, 0.85f);
            m.Area(VPath.Circle(x + 4, -2, 2.4f), DetailKind.Dark, shroud, 0.85f);
        }
        Vents(m, box, 114, 140, 6, 10, 40, 1.4f);
        m.Shine(VPath.Line(108, 8, 144, 8), 1, box, 0.4f);
        m.Shine(VPath.Line(58, -16.5f, 150, -16.5f), 1.2f, rec, 0.5f);
        m.Groove(VPath.Line(60, -4, 150, -4), 1.2f, rec, 0.4f);
        m.Rivet(64, 2, 2, rec);
        m.Rivet(146, 2, 2, rec);
        m.Shine(VPath.Line(4, -14, 56, -10), 1.2f, stock, 0.45f);
        m.Shine(VPath.Line(70, 9, 66, 38), 1, grip, 0.3f);
        return m;
    }

    static ItemModel Bullpup()
    {
        var m = new ItemModel { MaxW = 230 };
        var mag = m.Add(VPath.Polygon(38, 8, 60, 8, 63, 50, 44, 52), Role.FinishDark);
        m.Add(Loop(114, 4, 154, 26, 8, 5), Role.FinishDark);
        Trigger(m, 122, 4);
        var grip = m.Add(VPath.Polygon(100, 6, 119, 6, 114, 44, 96, 44), Role.Grip);
        // One body serves as stock and receiver. It comes after the magazine, guard, trigger and
        // grip because its lower edge, from y 10 to 8, has to cover their tops.
        var body = m.Add(new VPath().MoveTo(0, -16).LineTo(24, -19).LineTo(166, -19).LineTo(188, -11).LineTo(188, 5).LineTo(160, 8)
            .LineTo(20, 10).CubicTo(8, 10, 0, 6, 0, 0).Close(), Role.Finish);
        m.Add(VPath.RoundRect(-5, -17, 3, 10, 2), Role.Grip);
        m.Add(VPath.RoundRect(56, -25, 156, -19, 1.5f), Role.Metal);
        var optic = m.Add(VPath.RoundRect(76, -39, 134, -27, 5), Role.Metal);
        m.Add(VPath.RoundRect(88, -28, 96, -24, 1), Role.Metal);
        m.Add(VPath.RoundRect(116, -28, 124, -24, 1), Role.Metal);
        // Centred on the optic's front edge at x 134, so half of the lens stands out in front of
        // the housing.
        m.Add(VPath.Ellipse(134, -33, 2.4f, 5), Role.Glass);
        m.Add(VPath.RoundRect(186, -8, 222, -2, 1.5f), Role.Metal);
        m.Add(VPath.RoundRect(218, -10, 232, 0, 1.5f), Role.Metal);
        Vents(m, body, 160, 180, 5, -12, 0, 2.2f);
        m.Area(VPath.RoundRect(66, -14, 96, -6, 2), DetailKind.Dark, body, 0.5f);
        m.Shine(VPath.Line(20, -17.5f, 164, -17.5f), 1.2f, body, 0.5f);
        m.Groove(VPath.Line(6, 2, 150, 3), 1.2f, body, 0.35f);
        m.Groove(VPath.Line(30, -12, 30, 8), 1.2f, body, 0.35f);
        m.Shine(VPath.Line(80, -37, 130, -37), 1.1f, optic, 0.5f);
        // Five ribs that lean with the magazine. The right ends overshoot its edge, 61.7 against
        // about 60.4 at y 14, and the clip cuts them flush.
        for (float y = 14; y < 48; y += 7) m.Groove(VPath.Line(40 + y * 0.06f, y, 61 + y * 0.05f, y), 1, mag, 0.35f);
        return m;
    }
}
