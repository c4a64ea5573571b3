/*
 * Keeps a picture as floats and offers filling, stroking, clipping, blurring and conversion to
 * bytes. Fill, FillMask and FillAll work out a coverage per pixel, multiply it by the current clip
 * and leave the mixing to Composite. Colours come in with straight alpha and are stored multiplied
 * by it, so Get and ToRgba8 divide it out again. Clear and Draw write straight to the pixels and
 * pay no attention to the clip.
 */
namespace ArtGen.Raster;

public enum Blend { Normal, Add, Erase, Multiply }

/// <summary>RGBA picture in premultiplied floats, with a clip stack and the drawing operations the art needs.</summary>
public sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Four floats per pixel, row by row, so pixel (x, y) starts at (y * W + x) * 4. A new canvas
    /// is all zero, which is fully transparent.
    /// </summary>
    public readonly float[] Px;
    /// <summary>
    /// Null means no clip; otherwise one weight per pixel.
    /// </summary>
    float[]? clip;
    readonly Stack<float[]?> clips = new();

    public Canvas(int w, int h)
    {
        W = w; H = h;
        Px = new float[w * h * 4];
    }

    public void Clear(Rgba c)
    {
        for (int i = 0; i < W * H; i++)
        {
            Px[i * 4] = c.R * c.A; Px[i * 4 + 1] = c.G * c.A; Px[i * 4 + 2] = c.B * c.A; Px[i * 4 + 3] = c.A;
        }
    }

    public void Fill(VPath path, Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        Rasterizer.Scan(path, W, H, (y, x0, x1, cov) =>
        {
            for (int x = x0; x < x1; x++)
            {
                float c = cov[x];
                if (c <= 0) continue;
                if (clip != null) { c *= clip[y * W + x]; if (c <= 0) continue; }
                // The paint is sampled at the centre of the pixel, hence the half.
                Composite(x, y, paint(x + 0.5f, y + 0.5f), c * opacity, blend);
            }
        });
    }
    public void Fill(VPath path, Rgba c, float opacity = 1f, Blend blend = Blend.Normal) => Fill(path, Paints.Solid(c), opacity, blend);

    /// <summary>
    /// Turns the line into an outline and fills that, so strokes follow the same clip and blend
    /// rules as fills.
    /// </summary>
    public void Stroke(VPath path, float width, Paint paint, float opacity = 1f, bool roundCaps = true, Blend blend = Blend.Normal) =>
        Fill(Stroker.Stroke(path, width, roundCaps), paint, opacity, blend);
    public void Stroke(VPath path, float width, Rgba c, float opacity = 1f, bool roundCaps = true) =>
        Stroke(path, width, Paints.Solid(c), opacity, roundCaps);

    /// <summary>Paints every pixel, weighted by a coverage mask (e.g. a blurred silhouette).</summary>
    public void FillMask(float[] mask, Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float c = mask[y * W + x];
                if (clip != null) c *= clip[y * W + x];
                if (c <= 0) continue;
                Composite(x, y, paint(x + 0.5f, y + 0.5f), c * opacity, blend);
            }
    }

    /// <summary>Paints the whole canvas (inside the clip).</summary>
    public void FillAll(Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float c = clip == null ? 1 : clip[y * W + x];
                if (c <= 0) continue;
                Composite(x, y, paint(x + 0.5f, y + 0.5f), c * opacity, blend);
            }
    }

    /// <summary>
    /// Mixes one straight-alpha colour into a stored pixel, with its alpha scaled by the coverage
    /// first.
    /// </summary>
    void Composite(int x, int y, Rgba s, float cov, Blend blend)
    {
        int i = (y * W + x) * 4;
        float a = s.A * cov;
        if (a <= 0) return;
        switch (blend)
        {
            case Blend.Normal:
                {
                    // White at half coverage over opaque black gives 0.5 in each colour and 0.5 +
                    // 0.5 = 1 in alpha.
                    float k = 1 - a;
                    Px[i] = s.R * a + Px[i] * k; Px[i + 1] = s.G * a + Px[i + 1] * k; Px[i + 2] = s.B * a + Px[i + 2] * k;
                    Px[i + 3] = a + Px[i + 3] * k;
                    break;
                }
            case Blend.Add:
                Px[i] = MathF.Min(1, Px[i] + s.R * a); Px[i + 1] = MathF.Min(1, Px[i + 1] + s.G * a);
                Px[i + 2] = MathF.Min(1, Px[i + 2] + s.B * a); Px[i + 3] = MathF.Min(1, Px[i + 3] + a);
                break;
            case Blend.Erase:
                {
                    // Scaling all four values alike lowers the alpha without shifting the visible
                    // colour; the colour of the source is ignored.
                    float k = 1 - a;
                    Px[i] *= k; Px[i + 1] *= k; Px[i + 2] *= k; Px[i + 3] *= k;
                    break;
                }
            case Blend.Multiply:
                {
                    // Darkens what is there without adding coverage.
                    Px[i] *= 1 - a + a * s.R; Px[i + 1] *= 1 - a + a * s.G; Px[i + 2] *= 1 - a + a * s.B;
                    break;
                }
        }
    }

    /// <summary>
    /// Renders the path into a mask of its own, without applying the current clip. Pixels the scan
    /// does not reach stay 0.
    /// </summary>
    public float[] Coverage(VPath path)
    {
        var m = new float[W * H];
        Rasterizer.Scan(path, W, H, (y, x0, x1, cov) =>
        {
            for (int x = x0; x < x1; x++) m[y * W + x] = cov[x];
        });
        return m;
    }

    public void PushClip(VPath path) => PushClip(Coverage(path));
    /// <summary>
    /// Narrows the clip to the product of the old and new masks, so 0.5 inside 0.5 leaves 0.25. The
    /// first mask is kept by reference, so the caller must not change the array while it is in use.
    /// Combining into a new array leaves the old one intact for PopClip.
    /// </summary>
    public void PushClip(float[] mask)
    {
        clips.Push(clip);
        if (clip == null) clip = mask;
        else
        {
            var m = new float[W * H];
            for (int i = 0; i < m.Length; i++) m[i] = clip[i] * mask[i];
            clip = m;
        }
    }
    /// <summary>
    /// Needs a matching PushClip, since popping an empty stack throws.
    /// </summary>
    public void PopClip() => clip = clips.Pop();

    public float[] AlphaMask()
    {
        var m = new float[W * H];
        for (int i = 0; i < m.Length; i++) m[i] = Px[i * 4 + 3];
        return m;
    }

    /// <summary>Draws another canvas of the same size on top (source-over), optionally offset by whole pixels.</summary>
    public void Draw(Canvas src, float opacity = 1f, int dx = 0, int dy = 0)
    {
        for (int y = 0; y < H; y++)
        {
            // Reads the source shifted by the offset and skips whatever falls outside it, so a
            // smaller source covers only part of the canvas.
            int sy = y - dy;
            if (sy < 0 || sy >= src.H) continue;
            for (int x = 0; x < W; x++)
            {
                int sx = x - dx;
                if (sx < 0 || sx >= src.W) continue;
                int j = (sy * src.W + sx) * 4, i = (y * W + x) * 4;
                float a = src.Px[j + 3] * opacity;
                if (a <= 0) continue;
                float k = 1 - a;
                // The source is already multiplied by its alpha, so only the opacity is applied to
                // its colours.
                Px[i] = src.Px[j] * opacity + Px[i] * k; Px[i + 1] = src.Px[j + 1] * opacity + Px[i + 1] * k;
                Px[i + 2] = src.Px[j + 2] * opacity + Px[i + 2] * k; Px[i + 3] = a + Px[i + 3] * k;
            }
        }
    }

    /// <summary>Approximate Gaussian blur of a mask by three box passes each way.</summary>
    public static float[] Blur(float[] src, int w, int h, float radius)
    {
        // A radius of 10 gives r = 6, a window of 13 pixels. The lower limit of 1 means that even
        // a radius of 0 blurs a little.
        int r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var a = (float[])src.Clone();
        var b = new float[a.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            // Each pass goes from a to b and back, so the result ends up in a, and the caller's
            // array is never written.
            BoxH(a, b, w, h, r);
            BoxV(b, a, w, h, r);
        }
        return a;
    }
    /// <summary>
    /// Averages each row with a running sum, so the cost does not grow with r. Pixels beyond the
    /// edge count as 0, which makes the mask fade towards the borders. The two arrays must differ,
    /// because old source values are still needed after their position has been written.
    /// </summary>
    static void BoxH(float[] s, float[] d, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
        {
            float sum = 0;
            int row = y * w;
            for (int x = -r; x <= r; x++) sum += (x >= 0 && x < w) ? s[row + x] : 0;
            for (int x = 0; x < w; x++)
            {
                d[row + x] = sum * inv;
                // Slides the window by one: the leftmost value leaves and the next on the right
                // enters, if they lie inside the row.
                int xo = x - r, xi = x + r + 1;
                if (xo >= 0) sum -= s[row + xo];
                if (xi < w) sum += s[row + xi];
            }
        }
    }
    /// <summary>
    /// The same running average taken down each column.
    /// </summary>
    static void BoxV(float[] s, float[] d, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int x = 0; x < w; x++)
        {
            float sum = 0;
            for (int y = -r; y <= r; y++) sum += (y >= 0 && y < h) ? s[y * w + x] : 0;
            for (int y = 0; y < h; y++)
            {
                d[y * w + x] = sum * inv;
                int yo = y - r, yi = y + r + 1;
                if (yo >= 0) sum -= s[yo * w + x];
                if (yi < h) sum += s[yi * w + x];
            }
        }
    }

    /// <summary>Straight-alpha colour of a pixel.</summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * W + x) * 4;
        float a = Px[i + 3];
        // Empty pixels return early to avoid dividing by zero.
        return a <= 0 ? Rgba.Transparent : new Rgba(Px[i] / a, Px[i + 1] / a, Px[i + 2] / a, a);
    }

    /// <summary>8-bit straight RGBA, fully transparent pixels stored as zero.</summary>
    public byte[] ToRgba8()
    {
        var o = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = Math.Clamp(Px[i * 4 + 3], 0, 1);
            int ab = (int)MathF.Round(a * 255);
            // An alpha that rounds to 0 leaves the four bytes at zero, whatever faint colour was
            // there.
            if (ab == 0) continue;
            float inv = 1 / a;
            // A stored red of 0.25 with alpha 0.5 is a straight 0.5, written as 128.
            o[i * 4] = To8(Px[i * 4] * inv); o[i * 4 + 1] = To8(Px[i * 4 + 1] * inv); o[i * 4 + 2] = To8(Px[i * 4 + 2] * inv);
            o[i * 4 + 3] = (byte)ab;
        }
        return o;
    }
    /// <summary>
    /// The clamp stops a value above 1 from wrapping round in the byte.
    /// </summary>
    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
