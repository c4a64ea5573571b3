/*
 * Paints one crowded scene into a frame, presents it until glyphs and textures have settled, then
 * presents it 120 more times and asserts that the calling thread allocated no managed memory. Busy
 * builds the scene out of Box nodes, and the painter runs once before the measurement, so the cost
 * measured is that of Present alone. The display name has to be in the native environment before
 * the window is created.
 */
using CaseRoll.Engine;
using CaseRoll.Engine.Raylib;

namespace CaseRoll.Window.Tests;

/// <summary>The window's drawing in this process: what a frame costs once everything in it is loaded.</summary>
[Collection("display")]
public sealed class DrawingTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-drawing-").FullName;
    private readonly Display display;

    public DrawingTests(Display display) => this.display = display;

    [Fact]
    public void A_frame_already_shown_is_drawn_again_without_allocating()
    {
        // The window library reads the display from the process's own environment, which .NET's setter leaves alone.
        Assert.Equal(0, setenv("DISPLAY", display.Name, 1));
        var assets = Platform.FindAssets();
        // Platform and window write to this one log, so the final check for ERROR lines covers
        // both.
        var log = new Log();
        var platform = new Platform(assets, data, log);
        using var window = new RaylibWindow(Path.Combine(assets, "Fonts"), log);
        platform.TextMeasure = window.TextMeasure;
        var scene = Busy(platform);
        scene.Begin();
        scene.Frame(1 / 60f, new InputFrame());
        var frame = new Painter().Paint(scene);

        // The first frames rasterise the glyphs and make the textures.
        for (var i = 0; i < 600 && (i < 10 || window.Fonts.Rasterising || window.Fonts.Waiting > 0 || window.TexturesPending > 0); i++)
            window.Present(frame);
        // The warm-up makes at least 10 presents and gives up after 600, so leaving the loop does
        // not by itself prove that the textures are done.
        Assert.Equal(0, window.TexturesPending);
        var glyphs = window.Fonts.GlyphCount;

        // The counter covers the current thread only; allocations on other threads do not show in
        // the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) window.Present(frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(glyphs, window.Fonts.GlyphCount);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR"));
    }

    /// <summary>Every kind of thing the window draws: labels in four scripts (bold, outlined, wrapped, shrunk,
    /// turned), a text field, pictures (outlined, part-filled), rounded, faded and outlined panels.</summary>
    private static Scene Busy(Platform platform)
    {
        var scene = new Scene(platform);
        var pictures = new PictureLibrary(platform.AssetRoot);
        var texts = new[] { "Dragon Claw", "Нож Бабочка", "龙之爪 ドラゴン 용의 발톱", "عرض الكل", "Félicitations ! 10 000 caisses" };
        for (var i = 0; i < 20; i++)
        {
            // Five cells to a row: cell 7 is column 2 of row 1, so it sits at x 20 + 2 * 250 = 520
            // and y 20 + 170 = 190.
            var cell = Box(scene.Root, $"Cell {i}", 20 + i % 5 * 250, 20 + i / 5 * 170, 230, 150);
            cell.Add(new Image { Color = Rgba.Hex("#1b2030"), Corner = 10, FadeTo = Rgba.Hex("#2b3350") });
            cell.Add(new Outline { Color = Rgba.Hex("#eb4b4b"), Width = 2 });
            var art = Box(cell, "Art", 10, 10, 96, 72);
            art.Add(new Image { Picture = pictures.Single(i % 2 == 0 ? "Sprites/aqua" : "Cases/case_10"), FillAmount = i % 3 == 0 ? 0.6f : 1 });
            if (i % 4 == 0) art.Add(new Outline { Color = Rgba.Hex("#f0a830"), Width = 3 });
            // Five texts share no factor with the cycles of 2, 3 and 4 below, so over 20 cells
            // each text appears both bold and plain, and with and without an outline.
            var text = texts[i % texts.Length];
            var name = Box(cell, "Name", 110, 10, 110, 70);
            if (i % 6 == 5) name.Rotation = 12;
            name.Add(new Label { Text = text, Size = 14 + i, Bold = i % 2 == 1, Wrap = true, Shrink = true });
            if (i % 3 == 1) name.Add(new Outline { Color = Rgba.Black, Width = 1.5f });
            Box(cell, "Field", 10, 96, 210, 40).Add(new TextField { Text = text + " " + i, Size = 18 });
        }
        return scene;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    private static Node Box(Node parent, string name, float x, float y, float w, float h) =>
        parent.Add(new Node(name) { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(x, y), Size = new(w, h) });

    public void Dispose() => Directory.Delete(data, recursive: true);
}
