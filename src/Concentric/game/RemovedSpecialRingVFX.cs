using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The special burst, where a booster ring, a white-marked removal or the Hammer was involved: white
/// sparks and a flash, handed back once the sparks have all gone out. With reduced motion only the flash
/// fades.
/// </summary>
public class RemovedSpecialRingVFX : Component
{
    public ParticleEmitter _particleSystem = null!;
    public Image? _flash;
    public float _flashTime = 0.5f;
    public float _flashAlpha = 0.9f;
    public int _particles = 48;
    public Action<SceneObject>? _onEnd;

    private bool _playing;
    private float _startTime;

    public bool IsPlaying => _playing;

    /// <summary>Only the flash, no sparks; set before <see cref="Play"/>.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The colour of the sparks and the flash, which must show on white holders too.</summary>
    public Color SparkColor { get; set; } = Color.White;

    public void Play(Action<SceneObject> onEnd)
    {
        _onEnd = onEnd;
        _startTime = Time.GameTime;
        _playing = true;
        _particleSystem.Clear();
        _particleSystem.StartColor = SparkColor;
        _particleSystem.EndColor = SparkColor.WithAlpha(0f);
        if (_flash != null)
        {
            _flash.Color = SparkColor;
        }

        SetFlash(1f);
        if (!ReducedMotion)
        {
            _particleSystem.Emit(_particles);
        }
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        var elapsed = Time.GameTime - _startTime;
        SetFlash(elapsed < _flashTime ? 1f - elapsed / _flashTime : 0f);
        if (elapsed < _flashTime || _particleSystem.IsAlive)
        {
            return;
        }

        _playing = false;
        _onEnd?.Invoke(SceneObject);
    }

    private void SetFlash(float share)
    {
        if (_flash != null)
        {
            _flash.Color = _flash.Color.WithAlpha(_flashAlpha * share);
        }
    }
}
