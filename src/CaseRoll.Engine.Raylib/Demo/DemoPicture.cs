using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>A picture painted on the spot for the showcase, when the game's art is not at hand.</summary>
public static unsafe class DemoPicture
{
    /// <param name="variant">Picks the glow's colour, so several different pictures can be made.</param>
    public static Picture Make(int variant = 0)
    {
        var glow = RL.ColorFromHSV(40 + variant * 47 % 360, 0.65f, 1f);
        var image = RL.GenImageGradientRadial(256, 256, 0.1f, glow, new Color(40, 20, 80, 0));
        RL.ImageDrawRectangle(ref image, 60, 118, 136, 20, new Color(230, 230, 240, 255));
        RL.ImageDrawTriangle(ref image, new(196, 108), new(196, 148), new(236, 128), new Color(230, 230, 240, 255));
        RL.ImageDrawCircle(ref image, 60, 128, 22, new Color(120, 70, 30, 255));
        int size;
        var type = System.Text.Encoding.ASCII.GetBytes(".png\0");
        byte* data;
        fixed (byte* t = type) data = RL.ExportImageToMemory(image, (sbyte*)t, &size);
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        RL.MemFree(data);
        RL.UnloadImage(image);
        return Picture.FromBytes($"demo_knife_{variant}", bytes);
    }
}
