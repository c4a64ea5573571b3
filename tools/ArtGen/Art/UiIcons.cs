/*
 * Draws the interface pictures: tab icons in a chosen and an unchosen state, named glyphs, the
 * sub-tab marker and the logo. Tab icons are first composed as a single path by TabGlyph, with U
 * merging shapes and Cut making holes, so that Tab can use the same path for both glow and fill.
 * Glyph paints straight onto its canvas, mostly in white, and hands "card_back" and "logo" to
 * separate drawing code. Within a picture, glows and outlines go down before the fills that cover
 * them.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Tab icons and interface glyphs, 64×64 unless said.</summary>
public static class UiIcons
{
    /// <summary>
    /// These strings are the keys TabGlyph matches on. "settings" has no arm there and gets its
    /// gear from the fallback.
    /// </summary>
    public static readonly string[] Tabs = ["profile", "cases", "inventory", "roulette", "cards", "settings"];

    /// <summary>
    /// Turns a stroke into a filled outline path, so that lines can be merged by U and cut by Cut
    /// like any other shape.
    /// </summary>
    static VPath S(VPath p, float w = 5, bool caps = true) => Stroker.Stroke(p, w, caps);
    /// <summary>
    /// Winds every part the same way, so that overlaps add up and stay filled instead of cancelling
    /// out.
    /// </summary>
    static VPath U(params VPath[] ps) { var p = new VPath(); foreach (var x in ps) p.Add(x.Oriented(true)); return p; }
    /// <summary>
    /// Holes wind against the body, so the winding there is 1 - 1 = 0 and the area is empty. Where
    /// two parts of a U overlap, the count would be 2 - 1 = 1 and stay filled, so keep holes away
    /// from such overlaps.
    /// </summary>
    static VPath Cut(VPath a, params VPath[] holes) { var p = new VPath().Add(a.Oriented(true)); foreach (var h in holes) p.Add(h.Oriented(false)); return p; }

    /// <summary>
    /// Glyphs are laid out for a 64×64 canvas, and any unknown name gives the gear. In "roulette",
    /// four diameters 45 degrees apart make eight spokes. In "cards", the star hole takes the same
    /// transform as the front card so that it turns with it; change both together.
    /// </summary>
    public static VPath TabGlyph(string tab) => tab switch
    {
        "profile" => U(VPath.Circle(32, 21, 11), new VPath().MoveTo(10, 54).CubicTo(10, 40, 20, 35, 32, 35).CubicTo(44, 35, 54, 40, 54, 54).Close()),
        "cases" => Cut(U(VPath.RoundRect(8, 22, 56, 54, 5), S(VPath.Line(24, 21, 24, 13, 40, 13, 40, 21), 5)),
            VPath.Rect(8, 32, 56, 35), VPath.RoundRect(28, 29, 36, 39, 1.5f)),
        "inventory" => Cut(U(VPath.RoundRect(12, 18, 52, 56, 9), S(new VPath().ArcTo(32, 18, 9, 9, MathF.PI, MathF.Tau), 4.5f)),
            VPath.RoundRect(20, 34, 44, 46, 3), VPath.Rect(12, 28, 52, 30)),
        "roulette" => new VPath().Add(VPath.Circle(32, 32, 25).Oriented(true)).Add(VPath.Circle(32, 32, 19).Oriented(false))
            .Add(U(Enumerable.Range(0, 4).Select(i => S(VPath.Line(32 + 18 * MathF.Cos(i * MathF.PI / 4), 32 + 18 * MathF.Sin(i * MathF.PI / 4), 32 - 18 * MathF.Cos(i * MathF.PI / 4), 32 - 18 * MathF.Sin(i * MathF.PI / 4)), 3.5f)).Append(VPath.Circle(32, 32, 6)).ToArray())),
        "cards" => U(VPath.RoundRect(10, 14, 34, 48, 4).Transformed(Affine.Translate(-22, -31).Then(Affine.Rotate(-0.3f)).Then(Affine.Translate(22, 33))),
            Cut(VPath.RoundRect(28, 12, 52, 48, 4).Transformed(Affine.Translate(-40, -30).Then(Affine.Rotate(0.22f)).Then(Affine.Translate(40, 32))),
                VPath.Star(40, 32, 7, 3, 5).Transformed(Affine.Translate(-40, -30).Then(Affine.Rotate(0.22f)).Then(Affine.Translate(40, 32))))),
        _ => Emblems.Get("gear").Transformed(Affine.Scale(25).Then(Affine.Translate(32, 32))),
    };

    public static Canvas Tab(string tab, bool on)
    {
        var c = new Canvas(64, 64);
        var g = TabGlyph(tab);
        var col = on ? Palette.Accent : Palette.Muted;
        if (on)
        {
            // The glow is made from the glyph's own coverage, blurred, and laid down first so the
            // sharp glyph stays on top. The sizes passed to Blur have to match the canvas.
            var glow = Canvas.Blur(c.Coverage(g), 64, 64, 5);
            c.FillMask(glow, Paints.Solid(Palette.Accent), 0.45f);
        }
        c.Fill(g, Paints.Linear(0, 6, 0, 58, col.Shade(on ? 1.25f : 1.1f), col.Shade(0.85f)));
        return c;
    }

    /// <summary>
    /// An unknown name matches no case and returns a blank 64×64 canvas instead of throwing, so a
    /// misspelt name shows up as an empty picture.
    /// </summary>
    public static Canvas Glyph(string name)
    {
        // Sizes only the shared canvas. "card_back" and "logo" return a canvas made elsewhere, so
        // a change of logo size belongs in Logo as well.
        int size = name switch { "pointer" => 48, "logo" => 256, _ => 64 };
        var c = new Canvas(size, size);
        var white = Rgba.White;
        switch (name)
        {
            case "coin":
                {
                    // One unit larger and one lower than the face: the two meet at the top (y 6),
                    // while 2 units of dark show at the bottom (60 against 58), like a coin's
                    // thickness.
                    c.Fill(VPath.Circle(32, 33, 27), Palette.Outline);
                    c.Fill(VPath.Circle(32, 32, 26), Paints.Linear(10, 6, 54, 58, Palette.GoldLight, Palette.GoldDark));
                    // Runs dark to light, the reverse of the rim's gradient, which makes the
                    // middle look sunken.
                    c.Fill(VPath.Circle(32, 32, 20), Paints.Linear(14, 12, 50, 52, Palette.GoldDark, Palette.Gold));
                    c.Stroke(VPath.Circle(32, 32, 20), 1.5f, Palette.GoldLight, 0.7f);
                    var d = VPath.Star(32, 32, 13, 5.5f, 4);
                    c.Fill(d.Transformed(Affine.Translate(1, 1.5f)), Palette.GoldDark.Shade(0.6f), 0.8f);
                    c.Fill(d, Paints.Linear(20, 20, 44, 44, Palette.GoldLight, Palette.Gold));
                    c.Fill(VPath.Ellipse(24, 18, 10, 4), Rgba.White, 0.35f);
                    break;
                }
            case "star_on":
                {
                    var s = VPath.Star(32, 34, 28, 12, 5);
                    // Stroked before the fill, so the fill hides the inner half and a 2-unit
                    // border remains outside.
                    c.Stroke(s, 4, Palette.GoldDark.Shade(0.6f));
                    c.Fill(s, Paints.Linear(0, 6, 0, 60, Palette.GoldLight, Palette.Gold));
                    c.Fill(VPath.Star(32, 34, 14, 6, 5), Palette.GoldLight, 0.45f);
                    break;
                }
            case "star_off":
                c.Stroke(VPath.Star(32, 34, 26, 11, 5), 4, Rgba.Hex("4a505c"));
                break;
            case "sound_on":
            case "sound_off":
                {
                    // Both sound glyphs share this speaker; only the waves or the cross beside it
                    // differ.
                    c.Fill(U(VPath.RoundRect(6, 24, 20, 40, 2), VPath.Polygon(16, 24, 32, 10, 32, 54, 16, 40)), white);
                    if (name == "sound_on")
                    {
                        c.Stroke(new VPath().ArcTo(32, 32, 10, 10, -0.8f, 0.8f), 4.5f, white);
                        c.Stroke(new VPath().ArcTo(32, 32, 20, 20, -0.85f, 0.85f), 4.5f, white);
                    }
                    else
                    {
                        c.Stroke(VPath.Line(40, 22, 58, 42), 5, white);
                        c.Stroke(VPath.Line(58, 22, 40, 42), 5, white);
                    }
                    break;
                }
            case "arrow_left": c.Stroke(VPath.Line(40, 12, 20, 32, 40, 52), 8, white); break;
            case "arrow_right": c.Stroke(VPath.Line(24, 12, 44, 32, 24, 52), 8, white); break;
            case "search":
                c.Stroke(VPath.Circle(27, 27, 16), 6, white);
                c.Stroke(VPath.Line(39, 39, 54, 54), 8, white);
                break;
            case "trophy":
                c.Fill(U(new VPath().MoveTo(16, 8).LineTo(48, 8).LineTo(48, 22).CubicTo(48, 34, 40, 40, 32, 40).CubicTo(24, 40, 16, 34, 16, 22).Close(),
                    VPath.Rect(29, 38, 35, 48), VPath.RoundRect(20, 48, 44, 56, 2)), white);
                // Half a turn from 90 to 270 degrees bulges left for this handle; the next runs
                // from -90 to 90 and bulges right.
                c.Stroke(new VPath().ArcTo(16, 20, 9, 8, MathF.PI * 0.5f, MathF.PI * 1.5f), 4, white);
                c.Stroke(new VPath().ArcTo(48, 20, 9, 8, -MathF.PI * 0.5f, MathF.PI * 0.5f), 4, white);
                break;
            case "leaderboard":
                c.Fill(U(VPath.RoundRect(6, 30, 22, 56, 2), VPath.RoundRect(24, 18, 40, 56, 2), VPath.RoundRect(42, 36, 58, 56, 2)), white);
                c.Fill(VPath.Star(32, 9, 7, 3, 5), white);
                break;
            case "video":
                c.Fill(Cut(VPath.RoundRect(6, 14, 58, 50, 8), VPath.Polygon(26, 22, 42, 32, 26, 42)), white);
                break;
            case "gift":
                c.Fill(Cut(U(VPath.RoundRect(8, 22, 56, 32, 2), VPath.RoundRect(12, 32, 52, 56, 2)), VPath.Rect(8, 31, 56, 33)), white);
                // Erases a column from x 28 to 36 right through the box; the ribbon is then
                // painted from 29 to 35, leaving a clear 1-unit gap on each side. The order of the
                // two fills matters.
                c.Fill(VPath.Rect(28, 22, 36, 56), Rgba.Black, 1, Blend.Erase);
                c.Fill(VPath.Rect(29, 22, 35, 56), white);
                c.Stroke(new VPath().MoveTo(32, 21).CubicTo(24, 6, 12, 12, 20, 20).Close(), 4, white);
                c.Stroke(new VPath().MoveTo(32, 21).CubicTo(40, 6, 52, 12, 44, 20).Close(), 4, white);
                break;
            case "check": c.Stroke(VPath.Line(10, 33, 26, 48, 54, 16), 8, white); break;
            case "close":
                c.Stroke(VPath.Line(14, 14, 50, 50), 8, white);
                c.Stroke(VPath.Line(50, 14, 14, 50), 8, white);
                break;
            case "copy":
                c.Stroke(VPath.RoundRect(22, 22, 54, 56, 5), 5, white);
                // The rear sheet is an open line that stops where the front sheet would hide it.
                // The front is only stroked, so a full rear outline would show through it.
                c.Stroke(Curve.Line([new Vec2(16, 44), new Vec2(12, 44), new Vec2(12, 10), new Vec2(42, 10), new Vec2(42, 15)]), 5, white);
                break;
            case "spinner":
                // Covers a full turn less 0.55 + 0.25 = 0.8 radians, leaving a gap of about 46
                // degrees near the top.
                c.Stroke(new VPath().ArcTo(32, 32, 22, 22, -MathF.PI / 2 + 0.55f, MathF.PI * 1.5f - 0.25f), 7, white);
                break;
            case "pointer":
                {
                    var p = new VPath().MoveTo(24, 46).LineTo(6, 16).CubicTo(2, 8, 8, 2, 14, 2).LineTo(34, 2).CubicTo(40, 2, 46, 8, 42, 16).Close();
                    c.Fill(p, white);
                    c.Fill(VPath.Circle(24, 14, 5), Rgba.Black, 1, Blend.Erase);
                    break;
                }
            case "card_back": return Cards.Back();
            case "logo": return Logo();
        }
        return c;
    }

    /// <summary>The bar under the chosen (or not chosen) sub-tab of the cases and inventory panels.</summary>
    public static Canvas Marker(bool on)
    {
        var c = new Canvas(160, 8);
        var bar = VPath.RoundRect(1, 1, 159, 7, 3);
        // The gradient is brightest at the middle and falls off equally towards both ends; the
        // unchosen bar is flat and gets a much fainter highlight below.
        if (on) c.Fill(bar, Paints.Linear(new Vec2(0, 0), new Vec2(160, 0), new Stop(0, Palette.Accent.Shade(0.85f)), new Stop(0.5f, Rgba.Hex("ffb05a")), new Stop(1, Palette.Accent.Shade(0.85f))));
        else c.Fill(bar, Palette.Panel2);
        c.Fill(VPath.RoundRect(4, 2, 156, 3.5f, 1), Rgba.White, on ? 0.35f : 0.06f);
        return c;
    }

    static Canvas Logo()
    {
        var c = new Canvas(256, 256);
        var shield = new VPath().MoveTo(128, 10).LineTo(226, 44).LineTo(220, 140).CubicTo(212, 196, 172, 228, 128, 248).CubicTo(84, 228, 44, 196, 36, 140).LineTo(30, 44).Close();
        var glow = Canvas.Blur(c.Coverage(shield), 256, 256, 8);
        c.FillMask(glow, Paints.Solid(Palette.Accent), 0.5f);
        c.Fill(shield, Palette.Outline); c.Stroke(shield, 10, Palette.Outline);
        c.Fill(shield, Paints.Linear(0, 10, 0, 248, Rgba.Hex("ffb14d"), Rgba.Hex("c4570a")));
        // Shrinks the shield about (128, 128) but puts it back at y 130, so the orange rim is
        // thicker at the top than a centred copy would leave it.
        var inner = shield.Transformed(Affine.Translate(-128, -128).Then(Affine.Scale(0.84f)).Then(Affine.Translate(128, 130)));
        c.Fill(inner, Paints.Linear(0, 30, 0, 230, Palette.Panel2, Palette.Background));
        // crossed blades behind a crate
        foreach (var dir in new[] { -1f, 1f })
        {
            // Blade, guard and grip are all drawn upright around the same origin and given the
            // same rotation and shift, so they turn as one knife. A change to one transform must
            // be made to all three. The angle is 0.62 radians, about 36 degrees, to either side.
            var blade = new VPath().MoveTo(0, -88).LineTo(11, -64).LineTo(11, 30).LineTo(-11, 30).LineTo(-11, -64).Close()
                .Transformed(Affine.Rotate(dir * 0.62f).Then(Affine.Translate(128, 128)));
            c.Fill(blade, Palette.Outline); c.Stroke(blade, 6, Palette.Outline);
            c.Fill(blade, Paints.Linear(90, 40, 170, 160, Rgba.Hex("f4f6f8"), Rgba.Hex("8e959e")));
            var guard = VPath.RoundRect(-26, 30, 26, 40, 4).Transformed(Affine.Rotate(dir * 0.62f).Then(Affine.Translate(128, 128)));
            c.Fill(guard, Palette.Outline); c.Stroke(guard, 5, Palette.Outline); c.Fill(guard, Palette.Gold);
            var grip = VPath.RoundRect(-8, 40, 8, 80, 4).Transformed(Affine.Rotate(dir * 0.62f).Then(Affine.Translate(128, 128)));
            c.Fill(grip, Palette.Outline); c.Stroke(grip, 5, Palette.Outline); c.Fill(grip, Rgba.Hex("3a2a20"));
        }
        // Painted after both knives so that it covers the point where they cross, at (128, 128).
        var crate = VPath.RoundRect(82, 120, 174, 196, 8);
        c.Fill(crate, Palette.Outline); c.Stroke(crate, 6, Palette.Outline);
        c.Fill(crate, Paints.Linear(0, 120, 0, 196, Rgba.Hex("ffa03a"), Rgba.Hex("b44a06")));
        c.Fill(VPath.Rect(82, 142, 174, 150), Palette.Outline, 0.8f);
        c.Fill(VPath.RoundRect(118, 136, 138, 158, 3), Rgba.Hex("2a2e38"));
        c.Fill(VPath.RoundRect(122, 146, 134, 154, 2), Palette.Gold);
        c.Fill(VPath.Star(128, 178, 10, 4.5f, 5), Rgba.Hex("ffe1b0"));
        return c;
    }
}
