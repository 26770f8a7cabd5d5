/*
 * Turns floating-point samples into the bytes of a sound file: Quantise rounds them to 16-bit
 * integers, and Encode writes the header and then those integers, low byte first, into one array
 * sized up front.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>Writes the plain 44-byte-header PCM WAV that every audio loader reads: 16-bit, mono.</summary>
public static class Wav
{
    /// <summary>
    /// Full scale maps symmetrically, 1.0 to 32767 and -1.0 to -32767. Louder samples are clamped
    /// before the cast, since a short can't hold them.
    /// </summary>
    public static short[] Quantise(double[] x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0, MidpointRounding.ToEven), -32768, 32767);
        return pcm;
    }

    public static byte[] Encode(short[] pcm, int sampleRate)
    {
        const int channels = 1;
        const int bits = 16;
        int dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the tag before it and its own four bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return bytes;
    }
}
