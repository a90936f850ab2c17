using System.Numerics;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The beam along a removed line: it narrows from full width to nothing over the animation time, waits a
/// moment and hands itself back. With reduced motion it fades out instead. A special line also throws
/// sparks, unless motion is reduced. Stepped in Update rather than as a task, so that a reused beam costs
/// nothing per removal.
/// </summary>
public class RemovedRingsFlowVFX : Component
{
    public ParticleEmitter? _specialVFX;
    public SceneObject _transform = null!;
    public Image[] _images = Array.Empty<Image>();

    /// <summary>The soft edge of the beam; a special line's takes the spark colour, so that a white beam shows on white holders.</summary>
    public Image? _glow;

    /// <summary>How opaque each sprite of <see cref="_images"/> draws the colour: a bright core and a soft glow.</summary>
    public float[] _imageAlphas = Array.Empty<float>();

    public float _endDelay = 0.1f;
    public float _animationTime = 0.45f;
    public int _specialSparks = 40;
    public Action<SceneObject>? _onEnd;

    private bool _playing;
    private bool _fading;
    private float _startTime;
    private Color _color;
    private bool _special;

    public bool IsPlaying => _playing;

    /// <summary>Fade instead of narrowing, and no sparks; set before <see cref="Play"/>.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The colour of a special line's sparks, which must show on white holders too.</summary>
    public Color SparkColor { get; set; } = Color.White;

    public void SetColor(Color color)
    {
        _color = color;
        for (var i = 0; i < _images.Length; i++)
        {
            _images[i].Color = color.WithAlpha(color.A * AlphaOf(i));
        }
    }

    public void Play(Action<SceneObject> onEnd, bool special)
    {
        _onEnd = onEnd;
        _transform.LocalScale = Vector2.One;
        _startTime = Time.GameTime;
        _fading = ReducedMotion;
        _playing = true;
        _special = special;
        SetAlpha(1f);
        if (_specialVFX != null)
        {
            _specialVFX.Clear();
            if (special && !ReducedMotion)
            {
                _specialVFX.StartColor = SparkColor;
                _specialVFX.EndColor = SparkColor.WithAlpha(0f);
                _specialVFX.Emit(_specialSparks);
            }
        }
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
            var left = 1f - elapsed / _animationTime;
            if (_fading)
            {
                SetAlpha(left);
            }
            else
            {
                _transform.LocalScale = new Vector2(left, 1f);
            }

            return;
        }

        _transform.LocalScale = Vector2.Zero;
        if (elapsed < _animationTime + _endDelay || _specialVFX is { ParticleCount: > 0 })
        {
            return;
        }

        _playing = false;
        _onEnd?.Invoke(SceneObject);
    }

    private float AlphaOf(int image) => image < _imageAlphas.Length ? _imageAlphas[image] : 1f;

    private void SetAlpha(float share)
    {
        for (var i = 0; i < _images.Length; i++)
        {
            var color = _special && _images[i] == _glow ? SparkColor : _color;
            _images[i].Color = color.WithAlpha(color.A * AlphaOf(i) * share);
        }
    }
}
