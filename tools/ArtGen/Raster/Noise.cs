/*
 * Produces repeatable texture values from a seed; nothing changes after construction, so equal
 * coordinates give equal results. HashI turns a lattice cell and the seed into 32 bits. Value
 * blends the hashes of four corners, Fbm sums Value at rising frequencies, and Cells uses the same
 * hash to place one point per cell.
 */
namespace ArtGen.Raster;

/// <summary>Seeded lattice noise and cell noise for the finishes.</summary>
public sealed class Noise
{
    readonly uint seed;
    public Noise(ulong seed) => this.seed = (uint)(seed ^ (seed >> 32));

    uint HashI(int x, int y)
    {
        uint h = seed ^ (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }
    /// <summary>
    /// Keeps 24 bits, which a float holds exactly, so the result stays below 1.
    /// </summary>
    public float Hash01(int x, int y) => (HashI(x, y) & 0xFFFFFF) / (float)0x1000000;

    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Value noise in [0,1].</summary>
    public float Value(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix), fy = Smooth(y - iy);
        float a = Hash01(ix, iy), b = Hash01(ix + 1, iy), c = Hash01(ix, iy + 1), d = Hash01(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of value noise, normalised to about [0,1].</summary>
    public float Fbm(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y) * amp;
            norm += amp;
            // The offset moves each octave's lattice, so the octaves don't share a lattice point
            // at the origin.
            x = x * 2.03f + 17.1f; y = y * 2.03f + 9.7f;
            amp *= 0.5f;
        }
        // Dividing by the summed weights keeps the range independent of the octave count, which
        // must be at least 1.
        return sum / norm;
    }

    /// <summary>Cell noise: distance to the nearest and second-nearest feature point and the nearest cell's id.</summary>
    public (float d1, float d2, uint id, float cx, float cy) Cells(float x, float y, float jitter = 0.9f)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float d1 = 9, d2 = 9, bx = 0, by = 0; uint id = 0;
        // Neighbouring cells are searched too, because a point across the border can be nearer
        // than the one in the sample's own cell.
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int cx = ix + i, cy = iy + j;
                uint h = HashI(cx, cy);
                float px = cx + 0.5f + ((h & 0xFFFF) / 65535f - 0.5f) * jitter;
                float py = cy + 0.5f + ((h >> 16) / 65535f - 0.5f) * jitter;
                float dx = px - x, dy = py - y, d = MathF.Sqrt(dx * dx + dy * dy);
                // The old nearest distance moves to d2 before it is overwritten, which keeps d1 <=
                // d2.
                if (d < d1) { d2 = d1; d1 = d; id = h; bx = px; by = py; }
                else if (d < d2) d2 = d;
            }
        return (d1, d2, id, bx, by);
    }
}
