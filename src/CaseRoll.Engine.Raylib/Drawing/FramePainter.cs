using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>Draws a frame's items back to front into the current target, each clipped to its clip box and the canvas.</summary>
internal sealed class FramePainter
{
    private readonly Scissor scissor = new();
    private readonly QuadPainter quads;
    private readonly TextPainter texts;

    private readonly FontSet fonts;

    public FramePainter(TextureCache textures, FontSet fonts, TextLayout layout)
    {
        this.fonts = fonts;
        quads = new QuadPainter(textures);
        texts = new TextPainter(fonts, layout, scissor);
    }

    public int Drawn { get; private set; }

    /// <returns>How many glyphs were left out for want of an atlas.</returns>
    public int Paint(DrawList frame, Letterbox view)
    {
        fonts.CountLeftOut();
        texts.BeginFrame();
        // Everything is 2D: triangles of either winding are drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var canvas = view.Pixels(new Box(0, 0, view.CanvasWidth, view.CanvasHeight));
        Drawn = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            var it = frame[i];
            var clip = it.Clip is { } c ? Scissor.Intersect(canvas, view.Pixels(c)) : canvas;
            if (clip is { W: <= 0 } or { H: <= 0 }) continue;
            scissor.Set(clip);
            if (it.Kind == DrawKind.Quad) quads.Draw(it, view);
            else texts.Draw(it, view, clip);
            Drawn++;
        }
        scissor.Clear();
        return fonts.LeftOut;
    }
}
