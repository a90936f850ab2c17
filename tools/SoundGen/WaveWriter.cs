/*
 * Converts interleaved float samples to little-endian 16-bit integers in memory, then writes a
 * 44-byte RIFF header followed by those samples, replacing any file already at the path.
 */
using System.Buffers.Binary;

namespace Concentric.Tools.SoundGen;

/// <summary>Writes 16-bit PCM WAV files, the encoder's input.</summary>
public static class WaveWriter
{
    public static void Write(string path, float[] interleaved, int channels, int rate)
    {
        var data = new byte[interleaved.Length * 2];
        for (var i = 0; i < interleaved.Length; i++)
        {
            // Clamping comes before the cast so that a sample beyond full scale saturates instead
            // of wrapping; 1.5 becomes 32767 and -1 becomes -32767.
            var value = (short)Math.Round(Math.Clamp(interleaved[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), value);
        }

        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own eight leading bytes, hence 44 - 8 = 36 plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), rate);
        // Bytes per second, then bytes per frame across the channels: stereo at 48000 Hz gives
        // 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), data.Length);
        using var file = File.Create(path);
        file.Write(header);
        file.Write(data);
    }
}
