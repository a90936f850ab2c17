using System.Runtime.InteropServices;
using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>Sound through raylib's device: one sound per clip, one alias of it per voice.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();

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

        return new Voice(Raylib.LoadSoundAlias(sound));
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static Sound Load(AudioClip clip)
    {
        var samples = clip.Samples;
        var buffer = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                buffer[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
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

    private sealed class Voice(Sound sound) : IAudioVoice
    {
        private bool _released;

        public void Play()
        {
            if (!_released)
            {
                Raylib.PlaySound(sound);
            }
        }

        public void Stop()
        {
            if (!_released)
            {
                Raylib.StopSound(sound);
            }
        }

        public void Pause()
        {
            if (!_released)
            {
                Raylib.PauseSound(sound);
            }
        }

        public void Resume()
        {
            if (!_released)
            {
                Raylib.ResumeSound(sound);
            }
        }

        public void SetVolume(float volume)
        {
            if (!_released)
            {
                Raylib.SetSoundVolume(sound, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (!_released)
            {
                Raylib.SetSoundPitch(sound, pitch);
            }
        }

        public void Release()
        {
            if (!_released)
            {
                _released = true;
                Raylib.UnloadSoundAlias(sound);
            }
        }
    }
}
