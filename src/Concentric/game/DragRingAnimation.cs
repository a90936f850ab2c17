using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The tutorial's hand: over and over, it goes to the chip, presses, carries a ghost of the chip's rings
/// onto the target holder, lets go, and the ghost fades.
/// </summary>
public class DragRingAnimation : DIBehaviour
{
    public const float PRESSED_SCALE = 0.7f;
    public const float PRESS_SECONDS = 0.3f;

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    /// <summary>The ghost rings, by slot.</summary>
    internal Ring[] _rings = Array.Empty<Ring>();

    /// <summary>The hand; its pivot is the fingertip.</summary>
    internal SceneObject _cursor = null!;

    internal float _dragTime = 0.8f;
    internal float _interval = 0.25f;
    internal float _alpha = 0.6f;

    private Sequence? _sequence;
    private SceneObject? _holder;
    private SceneObject? _spawner;

    public bool IsPlaying => _sequence is { IsActive: true };

    protected override void OnAppInitialized() => Subscribe(NotificationType.DarkThemeSwitch, (_, _) => ApplyColors());

    public void Init(RingsProgressData chip, SceneObject spawner, SceneObject holder)
    {
        for (var slot = 0; slot < _rings.Length; slot++)
        {
            var ring = _rings[slot];
            var entry = slot < chip.rings.Length ? chip.rings[slot] : RingsProgressData.EMPTY;
            ring.SceneObject.SetActive(entry != RingsProgressData.EMPTY);
            if (entry != RingsProgressData.EMPTY)
            {
                ring.size = slot;
                ring.colorIndex = entry;
            }
        }

        ApplyColors();
        _spawner = spawner;
        _holder = holder;
    }

    public void Play()
    {
        _sequence?.Kill();
        ResetAnimation();
        var holder = _holder!.Position;
        var spawner = _spawner!.Position;
        var sequence = Tweens.Sequence();
        sequence.Append(_cursor.TweenPosition(spawner, _dragTime).SetEase(Ease.InOutQuad));
        sequence.AppendInterval(_interval);
        sequence.Append(_cursor.TweenScale(PRESSED_SCALE, PRESS_SECONDS));
        sequence.AppendInterval(_interval);
        sequence.Append(_cursor.TweenPosition(holder, _dragTime).SetEase(Ease.InOutQuad));
        foreach (var ring in _rings)
        {
            sequence.Join(ring.SceneObject.TweenPosition(holder, _dragTime).SetEase(Ease.InOutQuad));
        }

        sequence.AppendInterval(_interval);
        sequence.Append(_cursor.TweenScale(1f, PRESS_SECONDS));
        AppendRingFade(sequence, 0f);
        sequence.AppendInterval(_dragTime);
        sequence.AppendCallback(ResetAnimation);
        AppendRingFade(sequence, _alpha);
        sequence.SetLoops(-1);
        sequence.SetTarget(this);
        _sequence = sequence;
    }

    /// <summary>The hand back on the holder at full size, the ghost rings on the spawn point.</summary>
    public void ResetAnimation()
    {
        if (_holder == null || _spawner == null)
        {
            return;
        }

        _cursor.Position = _holder.Position;
        _cursor.LocalScale = Vector2.One;
        foreach (var ring in _rings)
        {
            ring.SceneObject.Position = _spawner.Position;
        }
    }

    public void Destroy()
    {
        _sequence?.Kill();
        _sequence = null;
        Runtime.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        base.OnDestroy();
    }

    private void AppendRingFade(Sequence sequence, float alpha)
    {
        sequence.Append(_rings[0].image.TweenAlpha(alpha, _interval));
        for (var slot = 1; slot < _rings.Length; slot++)
        {
            sequence.Join(_rings[slot].image.TweenAlpha(alpha, _interval));
        }
    }

    private void ApplyColors()
    {
        foreach (var ring in _rings)
        {
            var color = ring.size == 0 ? Color.White : _gameSettings.GetRingColor(ring.colorIndex, _gameOptionsService.DarkMode);
            ring.color = color.WithAlpha(_alpha);
            ring.image.Color = ring.color;
        }
    }
}
