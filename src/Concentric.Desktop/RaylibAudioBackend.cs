/*
 * Converts float clips to 16-bit samples and plays them through raylib, either as sound aliases or
 * as hand-fed streams. CreateVoice loads a clip on first use and gives each voice its own alias;
 * Play then picks the alias or the stream by the loop flag at that moment. A stream only keeps
 * going while Update is called often enough to refill the halves the device has finished. Voices
 * remove themselves from the backend's list on release, and disposal releases them before the
 * sounds they alias.
 */
using System.Runtime.InteropServices;
using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// Sound through raylib's device: one sound per clip and one alias of it per voice for sounds that play
/// once; a looping voice streams its clip and wraps at the sample, so a loop joins without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per half of a loop's stream buffer: about 0.19 s at 44.1 kHz, more than a slow frame.</summary>
    public const int STREAM_CHUNK_FRAMES = 8192;

    /// <summary>
    /// Filled on a clip's first voice and kept until Dispose, so releasing the last voice of a clip
    /// does not unload its sound.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly List<Voice> _voices = new();

    public bool IsSilent => false;

    /// <summary>Opens the default device; none when there is no sound card.</summary>
    public static RaylibAudioBackend? Open()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _sounds[clip] = sound;
        }

        var voice = new Voice(this, clip, Raylib.LoadSoundAlias(sound));
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Feeds the looping streams; called once per window frame, paused or not.</summary>
    public void Update()
    {
        foreach (var voice in _voices)
        {
            voice.Feed();
        }
    }

    public void Dispose()
    {
        // Iterates over a copy because Release removes the voice from _voices, which would
        // otherwise break the enumeration. Aliases share the sample data of their sound, so they
        // must go before the sounds are unloaded.
        foreach (var voice in _voices.ToList())
        {
            voice.Release();
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Clamping comes first because a value beyond the range would overflow the cast: 2.0 becomes
    /// 32767, -1.0 becomes -32767, and 0.5 is truncated to 16383.
    /// </summary>
    private static short ToPcm(float sample) => (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    private static Sound Load(AudioClip clip)
    {
        var samples = clip.Samples;
        // Unmanaged memory gives raylib a fixed address. LoadSoundFromWave makes its own converted
        // copy, so the buffer can be freed as soon as the call returns or throws.
        var buffer = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                buffer[i] = ToPcm(samples[i]);
            }

            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = buffer,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private sealed class Voice(RaylibAudioBackend backend, AudioClip clip, Sound sound) : IAudioVoice
    {
        /// <summary>
        /// One stream half of interleaved samples, reused for each refill so that feeding a loop
        /// allocates nothing.
        /// </summary>
        private readonly short[] _chunk = new short[STREAM_CHUNK_FRAMES * clip.Channels];
        private AudioStream _stream;
        private bool _hasStream;
        /// <summary>
        /// True from a looping Play until StopAll. It differs from _hasStream, which stays true
        /// after a stop because the stream is kept for the next Play.
        /// </summary>
        private bool _streaming;
        private bool _loop;
        /// <summary>
        /// Next clip frame to copy into the stream, counted in frames and not in samples.
        /// </summary>
        private long _cursor;
        /// <summary>
        /// Halves since Play that were padded with silence, wholly or in part; Feed stops the
        /// stream once there are two.
        /// </summary>
        private int _silentChunks;
        private float _volume = 1f;
        private float _pitch = 1f;
        /// <summary>
        /// Guards the native calls: after Release the alias and stream handles are no longer valid.
        /// </summary>
        private bool _released;

        public void Play()
        {
            if (_released)
            {
                return;
            }

            StopAll();
            if (!_loop)
            {
                Raylib.PlaySound(sound);
                return;
            }

            if (!_hasStream)
            {
                // The buffer size is a global default read when a stream is created, so it is set
                // just for this load and then put back to 0, which lets raylib choose for later
                // streams. It must match the chunk size that Feed hands over.
                Raylib.SetAudioStreamBufferSizeDefault(STREAM_CHUNK_FRAMES);
                _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
                Raylib.SetAudioStreamBufferSizeDefault(0);
                _hasStream = true;
            }

            _cursor = 0;
            _silentChunks = 0;
            // Must be set before the Feed call below, whose loop does nothing while this is false.
            _streaming = true;
            // The stream is created lazily, so volume and pitch set before this point have only
            // reached the alias; the remembered values are applied here.
            Raylib.SetAudioStreamVolume(_stream, _volume);
            Raylib.SetAudioStreamPitch(_stream, _pitch);

            // Both halves are filled before the device starts, so the first frames are never empty.
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        public void Stop()
        {
            if (!_released)
            {
                StopAll();
            }
        }

        public void Pause()
        {
            if (!_released)
            {
                Raylib.PauseSound(sound);
                if (_hasStream)
                {
                    Raylib.PauseAudioStream(_stream);
                }
            }
        }

        public void Resume()
        {
            if (!_released)
            {
                Raylib.ResumeSound(sound);
                // Checks _streaming and not _hasStream, so a stream that was stopped is not
                // resumed along with the sound.
                if (_streaming)
                {
                    Raylib.ResumeAudioStream(_stream);
                }
            }
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            if (!_released)
            {
                Raylib.SetSoundVolume(sound, volume);
                if (_hasStream)
                {
                    Raylib.SetAudioStreamVolume(_stream, volume);
                }
            }
        }

        public void SetPitch(float pitch)
        {
            _pitch = pitch;
            if (!_released)
            {
                Raylib.SetSoundPitch(sound, pitch);
                if (_hasStream)
                {
                    Raylib.SetAudioStreamPitch(_stream, pitch);
                }
            }
        }

        /// <summary>A stream whose loop is switched off plays on to the clip's end and stops there.</summary>
        public void SetLoop(bool loop) => _loop = loop;

        public void Release()
        {
            if (_released)
            {
                return;
            }

            // Set first so that a second call returns early, and the later steps run once: stop,
            // unload the stream, unload the alias, leave the backend's list.
            _released = true;
            StopAll();
            if (_hasStream)
            {
                Raylib.UnloadAudioStream(_stream);
                _hasStream = false;
            }

            Raylib.UnloadSoundAlias(sound);
            backend._voices.Remove(this);
        }

        /// <summary>Refills each half of the stream the device has finished with.</summary>
        public void Feed()
        {
            while (_streaming && Raylib.IsAudioStreamProcessed(_stream))
            {
                // With looping off, a 10000-frame clip fills one half, then 1808 frames plus
                // silence (count 1), then a silent half (count 2). The next free half stops the
                // stream, by which time the clip's last samples have been played. The voice stays
                // in the list, so Update can call this while enumerating.
                if (_silentChunks >= 2)
                {
                    // The clip's last samples and a silent half after them have played.
                    StopAll();
                    return;
                }

                FillChunk();
                fixed (short* data = _chunk)
                {
                    Raylib.UpdateAudioStream(_stream, data, STREAM_CHUNK_FRAMES);
                }
            }
        }

        /// <summary>
        /// Copies frames from the cursor until the chunk is full, wrapping as often as needed. A
        /// looping clip of 10000 frames gives 8192 frames first, then 1808 from its end and 6384
        /// from its start in the same chunk, leaving the cursor at 6384.
        /// </summary>
        private void FillChunk()
        {
            var samples = clip.Samples;
            var channels = clip.Channels;
            var frames = (long)clip.FrameCount;
            var written = 0;
            while (written < STREAM_CHUNK_FRAMES)
            {
                if (_cursor >= frames)
                {
                    // The loop flag is read at each wrap, which is how SetLoop(false) takes effect
                    // at the clip's end. An empty clip must take the silent branch, since wrapping
                    // it would copy zero frames and never finish.
                    if (_loop && frames > 0)
                    {
                        _cursor = 0;
                    }
                    else
                    {
                        Array.Clear(_chunk, written * channels, (STREAM_CHUNK_FRAMES - written) * channels);
                        _silentChunks++;
                        return;
                    }
                }

                // Limited by both the room left in the chunk and the frames left in the clip, so
                // neither array is overrun.
                var count = (int)Math.Min(STREAM_CHUNK_FRAMES - written, frames - _cursor);
                var from = (int)(_cursor * channels);
                for (var i = 0; i < count * channels; i++)
                {
                    _chunk[(written * channels) + i] = ToPcm(samples[from + i]);
                }

                written += count;
                _cursor += count;
            }
        }

        private void StopAll()
        {
            // Stops both outputs because the loop flag may have changed since the last Play, so it
            // does not tell which one is sounding.
            Raylib.StopSound(sound);
            if (_streaming)
            {
                _streaming = false;
                Raylib.StopAudioStream(_stream);
            }
        }
    }
}
