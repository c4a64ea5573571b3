using System.Text;

namespace SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files with the plain 44-byte header.</summary>
public static class Wav
{
    public static byte[] Encode(double[] samples, int rate = Synth.Rate)
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))   // BinaryWriter is little-endian everywhere
        {
            int dataBytes = samples.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);                // fmt chunk size
            w.Write((short)1);          // PCM
            w.Write((short)1);          // mono
            w.Write(rate);
            w.Write(rate * 2);          // bytes per second
            w.Write((short)2);          // block align
            w.Write((short)16);         // bits per sample
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (double s in samples)
                w.Write((short)Math.Round(Math.Clamp(s, -1.0, 1.0) * short.MaxValue));
        }
        return ms.ToArray();
    }
}
