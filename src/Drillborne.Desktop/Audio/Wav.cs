/*
 * Turns float samples into one byte array, a fixed 44-byte header and then two bytes per sample,
 * sized up front so that every field is written at a known offset.
 */
using System.Buffers.Binary;

namespace Drillborne.Desktop.Audio;

/// <summary>Writes samples as a canonical 16-bit PCM mono RIFF/WAVE file in memory.</summary>
public static class Wav
{
    public const int HeaderBytes = 44;

    public static byte[] Pcm16Mono(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, 8 of the 44 header bytes: 100
        // samples give 200 data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp a sample of 1.5 would scale to about 49150, beyond what a short
            // holds.
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends symmetric: -1 becomes -32767, and -32768 is not
            // produced.
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
