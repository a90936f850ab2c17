/*
 * Checks AudioClipFile.Decode on sounds built in memory, then the resource store on files written
 * to a temporary folder. Wave supplies the WAV bytes for both, so the header fields it fills set
 * the limits of what is tested. Decoding is judged by sample scale and by clear refusals that name
 * the clip; loading is judged by the clip's name and shape, and by the warning a damaged file
 * leaves in the host's log.
 */
using System.Buffers.Binary;
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class AudioClipFileTests
{
    /// <summary>
    /// Signed widths are divided by half their range: 0x4000 gives 16384 / 32768 = 0.5, and 24-bit
    /// 0xC00000 gives -4194304 / 8388608 = -0.5. Eight-bit samples are unsigned around 128, so 0xC0
    /// gives 64 / 128 = 0.5. Format 3 holds IEEE floats, and its second sample, positive infinity,
    /// must read as 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x80, 0xC0, 0x00 }, new[] { 0f, 0.5f, -1f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0x80 }, new[] { 0.5f, -1f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0xC0 }, new[] { -0.5f })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0xBF, 0x00, 0x00, 0x80, 0x7F }, new[] { -0.5f, 0f })]
    public void Wave_samples_of_each_width_read_as_full_scale_floats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = AudioClipFile.Decode("tone", Wave(format, bits, channels: 1, data));

        Assert.Equal(expected, clip.Samples);
        Assert.Equal(("tone", 22050, 1), (clip.Name, clip.SampleRate, clip.Channels));
    }

    /// <summary>
    /// Cutting at 36 bytes ends the WAV just before its data chunk. Twelve bytes are one whole
    /// frame of six 16-bit channels, so that case isolates the channel count from a wrong length.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not a sound", "hello world"u8.ToArray() },
        { "empty", [] },
        { "cut Ogg", "OggS\0\u0002\0\0"u8.ToArray() },
        { "no samples", Wave(1, 16, 1, [])[..36] },
        { "compressed WAV", Wave(2, 4, 1, [1, 2, 3, 4]) },
        { "six channels", Wave(1, 16, 6, new byte[12]) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_no_sound_of_ours_is_refused_plainly(string kind, byte[] bytes)
    {
        var exception = Assert.Throws<InvalidDataException>(() => AudioClipFile.Decode(kind, bytes));
        Assert.Contains(kind, exception.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_store_loads_a_sound_by_path_without_its_extension_and_warns_of_a_damaged_one(bool preloaded)
    {
        var content = Directory.CreateTempSubdirectory("concentric-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "sounds"));
            File.WriteAllBytes(Path.Combine(content, "sounds", "good.wav"), Wave(1, 16, 2, new byte[8]));
            File.WriteAllBytes(Path.Combine(content, "sounds", "bad.ogg"), "OggS broken"u8.ToArray());
            File.WriteAllText(Path.Combine(content, "sounds", "notes.txt"), "not a sound");
            if (preloaded)
            {
                // Decoding ahead on workers, however far it got, changes nothing the store then loads or reports.
                AudioClipFile.Preload(Path.Combine(content, "sounds"));
                AudioClipFile.Preload(Path.Combine(content, "no such folder"));
            }

            // Disposed when the try block ends, so the host is gone before the finally block
            // deletes its content folder.
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = content });

            var clip = host.Runtime.Resources.Load<AudioClip>("sounds/good");
            Assert.Equal(("good", 2, 2), (clip!.Name, clip.Channels, clip.FrameCount));
            Assert.Null(host.Runtime.Resources.Load<AudioClip>("sounds/bad"));
            Assert.Null(host.Runtime.Resources.Load<AudioClip>("sounds/none"));
            Assert.Contains(host.LogCapture.Messages(LogLevel.Warning), message => message.Contains("sounds/bad"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Byte rate and block align, at offsets 28 and 32, stay zero, so the tests pass only while the
    /// decoder does not depend on them.
    /// </summary>
    private static byte[] Wave(int format, int bits, int channels, byte[] data)
    {
        var bytes = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), (short)bits);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data.Length);
        data.CopyTo(bytes.AsSpan(44));
        return bytes;
    }
}
