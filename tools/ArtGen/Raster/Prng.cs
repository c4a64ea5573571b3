/*
 * Generates a repeatable random sequence from a number or a name. Draws all go through NextULong,
 * which advances the state one step, so adding, removing or reordering calls changes the values
 * that come later.
 */
namespace ArtGen.Raster;

/// <summary>SplitMix64: small, fast and the same on every machine. Seeded from names, never from the clock.</summary>
public sealed class Prng
{
    ulong state;
    public Prng(ulong seed) => state = seed;
    public Prng(string name) => state = Hash(name);

    public static ulong Hash(string s)
    {
        ulong h = 14695981039346656037UL;
        // FNV-1a style, but over UTF-16 units instead of bytes. Unlike string.GetHashCode, it
        // gives the same value in every process.
        foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
        return Mix(h);
    }
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
    public ulong NextULong() { state += 0x9E3779B97F4A7C15UL; return Mix(state); }
    /// <summary>Uniform in [0,1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);
    public float Range(float a, float b) => a + (b - a) * NextFloat();
    /// <summary>Uniform integer in [a,b).</summary>
    public int Range(int a, int b) => a + (int)(NextULong() % (ulong)(b - a));
    public bool Chance(float p) => NextFloat() < p;
    /// <summary>
    /// The list must not be empty, since Range would then take a remainder by zero and throw.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
    /// <summary>
    /// Uses up one draw, so two forks with the same salt get different seeds.
    /// </summary>
    public Prng Fork(string salt) => new(NextULong() ^ Hash(salt));
}
