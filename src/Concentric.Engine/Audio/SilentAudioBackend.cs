/*
 * Gives every clip the same do-nothing voice, while AudioSystem goes on timing, looping and ending
 * playbacks as usual.
 */
namespace Concentric.Engine;

/// <summary>The backend when there is no sound device, and in tests: every voice is quiet.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip) => SilentVoice.Instance;

    private sealed class SilentVoice : IAudioVoice
    {
        /// <summary>
        /// One instance can serve all playbacks at once because it holds no state, so releasing it
        /// for one leaves the others unaffected.
        /// </summary>
        public static readonly SilentVoice Instance = new();

        public void Play()
        {
        }

        public void Stop()
        {
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void SetLoop(bool loop)
        {
        }

        public void Release()
        {
        }
    }
}
