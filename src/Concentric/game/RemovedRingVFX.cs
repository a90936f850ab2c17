using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The burst on an emptied holder: two particle effects in the ring's colour, for the animation time,
/// then it hands itself back. With reduced motion a soft disc of the colour fades out instead.
/// </summary>
public class RemovedRingVFX : Component
{
    public ParticleEmitter _particleSystem = null!;
    public ParticleEmitter _secondaryParticleSystem = null!;

    /// <summary>The disc shown instead of the particles when motion is reduced.</summary>
    public Image? _fade;

    public float _animationTime = 0.75f;
    public int _particles = 28;
    public int _secondaryParticles = 12;
    public float _fadeAlpha = 0.85f;
    public Action<SceneObject>? _onEnd;

    private bool _playing;
    private float _startTime;

    public bool IsPlaying => _playing;

    /// <summary>A fade instead of the particles; set before <see cref="Play"/>.</summary>
    public bool ReducedMotion { get; set; }

    public void SetColor(Color color)
    {
        _particleSystem.StartColor = color;
        _particleSystem.EndColor = color.WithAlpha(0f);
        _secondaryParticleSystem.StartColor = color;
        _secondaryParticleSystem.EndColor = color.WithAlpha(0f);
        if (_fade != null)
        {
            _fade.Color = color.WithAlpha(0f);
        }
    }

    public void Play(Action<SceneObject> onEnd)
    {
        _onEnd = onEnd;
        _startTime = Time.GameTime;
        _playing = true;
        _particleSystem.Clear();
        _secondaryParticleSystem.Clear();
        if (ReducedMotion)
        {
            SetFade(1f);
            return;
        }

        SetFade(0f);
        _particleSystem.Emit(_particles);
        _secondaryParticleSystem.Emit(_secondaryParticles);
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        var elapsed = Time.GameTime - _startTime;
        if (elapsed < _animationTime)
        {
            if (ReducedMotion)
            {
                SetFade(1f - elapsed / _animationTime);
            }

            return;
        }

        SetFade(0f);
        _playing = false;
        _onEnd?.Invoke(SceneObject);
    }

    private void SetFade(float share)
    {
        if (_fade != null)
        {
            _fade.Color = _fade.Color.WithAlpha(_fadeAlpha * share);
        }
    }
}
