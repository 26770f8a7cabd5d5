/*
 * Assembles a WAV file in memory in the order RIFF header, optional extra chunk, format chunk,
 * data chunk, and fills in the total size last. The header values are written as given and not
 * checked against each other.
 */
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Writes small WAV files with any header values, including wrong ones.</summary>
internal static class WavBuilder
{
    public static byte[] Build(int format = 1, int channels = 1, int rate = 22050, int bits = 16, byte[]? samples = null,
        int? blockAlign = null, int? declaredDataSize = null, bool extraChunk = false)
    {
        // The default is a tenth of a second of zeros: 22050 / 10 * 1 * 16 / 8 = 4410 bytes.
        samples ??= new byte[rate / 10 * channels * bits / 8];
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once everything is written.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            // An odd-sized chunk before the format: readers must skip it with its pad byte.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(blockAlign ?? channels * bits / 8));
        w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        // A declared size that differs from samples.Length gives a header that disagrees with the
        // bytes after it.
        w.Write(declaredDataSize ?? samples.Length);
        w.Write(samples);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself, and sits
        // at offset 4.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}
