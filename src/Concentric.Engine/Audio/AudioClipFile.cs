/*
 * Turns Ogg Vorbis and WAV files into AudioClips and caches them for the whole process. Load
 * checks the file's existence and size, then takes the clip from the cache or decodes it there;
 * Preload runs the same Load on workers, so both share one decoding. Decode picks the format from
 * the content, and each format's decoder checks rate, channels and duration before a clip is made.
 * Content that is refused surfaces as InvalidDataException, which Preload swallows and a direct
 * Load passes on.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using NVorbis;

namespace Concentric.Engine;

/// <summary>
/// Reads sound files into clips: Ogg Vorbis, and WAV with 8, 16, 24 or 32-bit integer or 32-bit float
/// samples. A decoded file is kept for the process, so that every engine that loads it shares one copy.
/// </summary>
public static class AudioClipFile
{
    public static readonly string[] Extensions = { ".ogg", ".wav" };

    /// <summary>Longer than any sound of the game; a file claiming more is refused rather than filling memory.</summary>
    public const int MAX_SECONDS = 600;

    public const long MAX_FILE_BYTES = 64L * 1024 * 1024;

    /// <summary>
    /// Length and write time are part of the key, so a file changed on disk is decoded anew. The
    /// Lazy makes concurrent loads of one file wait for a single decoding instead of each doing
    /// their own.
    /// </summary>
    private static readonly ConcurrentDictionary<(string Path, long Length, DateTime Written), Lazy<AudioClip>> _decoded = new();

    /// <summary>
    /// Starts decoding every sound file of a folder on workers: a later load of one of them takes the decoded
    /// clip, or waits for its decoding. A file that cannot be read is left for that load to report.
    /// </summary>
    public static void Preload(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (Extensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
            {
                // The returned clip can be ignored because Load leaves it in the cache.
                _ = Task.Run(() =>
                {
                    try
                    {
                        Load(file);
                    }
                    catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
                    {
                        // Reported when the game loads it.
                    }
                });
            }
        }
    }

    /// <summary>The clip in the file, named after the file without its extension; throws on a file it cannot read.</summary>
    public static AudioClip Load(string file)
    {
        var info = new FileInfo(file);
        if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory))
        {
            throw new FileNotFoundException($"No sound file '{file}'.", file);
        }

        // Tested before the whole file is read into memory.
        if (info.Length > MAX_FILE_BYTES)
        {
            throw new InvalidDataException($"'{file}' is {info.Length} bytes, more than a sound file may be.");
        }

        var key = (info.FullName, info.Length, info.LastWriteTimeUtc);
        var entry = _decoded.GetOrAdd(key, _ => new Lazy<AudioClip>(() => Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))));
        try
        {
            return entry.Value;
        }
        catch
        {
            // A Lazy remembers the exception its factory threw, so a failed entry is removed to
            // let a later load try again.
            _decoded.TryRemove(key, out _);
            throw;
        }
    }

    /// <summary>Decodes the bytes of an Ogg Vorbis or WAV file, told apart by their first bytes.</summary>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        // A file shorter than four bytes gives a shorter head, which matches neither mark and ends
        // in the exception below. The file's extension plays no part here.
        var head = bytes.AsSpan(0, Math.Min(4, bytes.Length));
        if (head.SequenceEqual("OggS"u8))
        {
            return DecodeVorbis(name, bytes);
        }

        if (head.SequenceEqual("RIFF"u8))
        {
            return DecodeWave(name, bytes);
        }

        throw new InvalidDataException($"'{name}' is neither an Ogg Vorbis nor a WAV file.");
    }

    private static AudioClip DecodeVorbis(string name, byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            CheckShape(name, reader.SampleRate, reader.Channels);
            // The declared length only sizes the list, clamped to the limit so that a false claim
            // cannot reserve more: at 44100 Hz stereo that is 600 * 44100 * 2 = 52,920,000 floats.
            var samples = new List<float>(capacity: (int)Math.Clamp(reader.TotalSamples * reader.Channels, 0, (long)MAX_SECONDS * reader.SampleRate * reader.Channels));
            var buffer = new float[4096 * reader.Channels];
            var limit = (long)MAX_SECONDS * reader.SampleRate * reader.Channels;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Counts what was really decoded, whatever length the file declares.
                if (samples.Count + (long)read > limit)
                {
                    throw new InvalidDataException($"'{name}' is longer than {MAX_SECONDS} s.");
                }

                samples.AddRange(buffer.AsSpan(0, read));
            }

            return new AudioClip(name, samples.ToArray(), reader.SampleRate, reader.Channels);
        }
        catch (Exception exception) when (exception is not InvalidDataException and (ArgumentException or IndexOutOfRangeException or InvalidOperationException or EndOfStreamException or NotSupportedException))
        {
            // Errors of the decoder become the one exception type that callers expect for bad
            // content; the length and shape errors thrown above already have it and pass through
            // unwrapped.
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis file: {exception.Message}", exception);
        }
    }

    private static AudioClip DecodeWave(string name, byte[] bytes)
    {
        var data = bytes.AsSpan();
        if (data.Length < 12 || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a WAV file.");
        }

        // A format of 0 doubles as "no format chunk seen yet".
        int format = 0, channels = 0, sampleRate = 0, bits = 0;
        var offset = 12;
        // Walks the chunks after the 12-byte RIFF header. Each has a 4-byte id and a 4-byte size
        // before its body, so every pass moves on by at least 8 bytes and the loop ends.
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + 8;
            // A chunk may claim more than the file holds; cutting it to the bytes present lets a
            // truncated file play as far as it goes.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                // Capped so that a huge rate does not turn negative in the cast; CheckShape
                // refuses it afterwards.
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4)), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (format == 0xFFFE && available >= 26)
                {
                    // The extensible header names the real format in its sub-format's first two bytes.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format == 0)
                {
                    throw new InvalidDataException($"'{name}' has its samples before its format.");
                }

                // Must come before WaveSamples, which divides by the channel count.
                CheckShape(name, sampleRate, channels);
                return new AudioClip(name, WaveSamples(name, data.Slice(body, available), format, bits, channels, sampleRate), sampleRate, channels);
            }

            // Chunks are padded to an even size: a body of 5 bytes is followed by one filler byte,
            // so the next chunk starts 6 further on.
            offset = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }

        throw new InvalidDataException($"'{name}' has no samples.");
    }

    private static float[] WaveSamples(string name, ReadOnlySpan<byte> data, int format, int bits, int channels, int sampleRate)
    {
        var width = bits / 8;
        // Besides refusing other encodings, this guarantees a width of 1 to 4 bytes for the
        // division below and leaves only 32-bit integers to the last arm of the switch.
        var known = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!known)
        {
            throw new InvalidDataException($"'{name}' has samples of format {format} with {bits} bits, which this game does not read.");
        }

        // Rounds down, so an incomplete last frame is dropped: 10 bytes of 16-bit stereo, at 4
        // bytes a frame, give 2 frames.
        var frames = data.Length / (width * channels);
        if (frames > (long)MAX_SECONDS * sampleRate)
        {
            throw new InvalidDataException($"'{name}' is longer than {MAX_SECONDS} s.");
        }

        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var at = data.Slice(i * width, width);
            // Integers are divided by half their range, so the lowest value becomes exactly -1.
            // 8-bit samples are unsigned around 128: 0 gives -1 and 255 gives about 0.992. 24-bit
            // samples are placed in the upper three bytes and shifted back down to carry the sign:
            // FF FF FF becomes -1 before the division, not 16777215.
            samples[i] = (format, bits) switch
            {
                (3, _) => Finite(BinaryPrimitives.ReadSingleLittleEndian(at)),
                (_, 8) => (at[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                (_, 24) => ((at[0] << 8 | at[1] << 16 | at[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
            };
        }

        return samples;
    }

    /// <summary>
    /// Float files can hold anything, so NaN and infinities become silence and the rest is clamped
    /// to the -1..1 that a clip promises.
    /// </summary>
    private static float Finite(float sample) => float.IsFinite(sample) ? Math.Clamp(sample, -1f, 1f) : 0f;

    private static void CheckShape(string name, int sampleRate, int channels)
    {
        if (sampleRate is < 8000 or > 192000 || channels is < 1 or > 2)
        {
            throw new InvalidDataException($"'{name}' has {channels} channels at {sampleRate} Hz; the game plays one or two channels at 8 to 192 kHz.");
        }
    }
}
