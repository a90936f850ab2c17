using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Utils;

namespace Concentric.Game;

/// <summary>
/// The piece the player drags: one or two rings, or a single booster ring, by slot. It sits at the spawn
/// point, slides back there when a drop is refused, and lifts while it is held. Its motions are stepped
/// here rather than tweened, so that a chip costs nothing per drop; chips come from a pool.
/// </summary>
public class Chip : DIBehaviour
{
    public const float MOVE_SECONDS = 0.33f;
    public const float HOLD_SECONDS = 1.0f;
    public const float LIFT_SCALE = 1.1f;

    /// <summary>Above the board and the HUD while held, below the dialogs.</summary>
    public const int HELD_SORTING_ORDER = 10;

    [Inject] private GameSettings _gameSettings = null!;

    private readonly Action _holdSelected;
    private TemplatePool? _pool;
    private bool _discarded;
    private bool _moving;
    private Vector2 _moveFrom;
    private float _moveElapsed;
    private bool _scaling;
    private float _scaleFrom;
    private float _scaleTo;
    private float _scaleElapsed;

    public Chip()
    {
        _holdSelected = OnHoldSelected;
    }

    public SceneObject container = null!;

    /// <summary>The soft shadow under the lifted chip, one image per slot.</summary>
    public Image[] shadows = Array.Empty<Image>();

    /// <summary>Raised while the chip is held, so that it draws above what it passes over.</summary>
    public Canvas? canvas;

    public Ring?[] rings = Array.Empty<Ring?>();

    /// <summary>Called by the holder after the chip's rings were placed on it.</summary>
    public Action? OnDrop;

    /// <summary>Called by a holder that refused the chip.</summary>
    public Action? OnCancelDrop;

    /// <summary>The player's finger or mouse holds the chip.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Out of play: dropped, replaced or cleared away.</summary>
    public bool IsDiscarded => _discarded || IsDestroyed;

    /// <summary>A chip from the template under <paramref name="parent"/>, reused from its pool when one is parked.</summary>
    public static Chip Create(Template template, SceneObject parent)
    {
        var pool = TemplatePool.Of(template);
        var chip = pool.Take(parent).GetComponent<Chip>()!;
        chip._pool = pool;
        chip._discarded = false;
        chip.ResetPlacement();
        return chip;
    }

    public void Init()
    {
        var children = container.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].GetComponent<Ring>() is { } ring)
            {
                ring.Discard();
            }
            else
            {
                Runtime.DestroyImmediate(children[i]);
            }
        }

        if (rings.Length == _gameSettings.numberOfRings)
        {
            Array.Clear(rings);
        }
        else
        {
            rings = new Ring?[_gameSettings.numberOfRings];
        }
    }

    public void AddRing(int sizeIndex, int colorIndex)
    {
        if (colorIndex == RingsProgressData.EMPTY)
        {
            return;
        }

        var ring = Ring.Create(_gameSettings, sizeIndex, container);
        rings[sizeIndex] = ring;
        ring.Init(Ring.CHIP_HOLDER_ID, sizeIndex, colorIndex, animated: true);
    }

    /// <summary>Slides back to the spawn point.</summary>
    public void SetDefaultPosition()
    {
        _moveFrom = SceneObject.AnchoredPosition;
        _moveElapsed = 0f;
        _moving = true;
    }

    /// <summary>Grows from nothing to its size.</summary>
    public void SetDefaultScale()
    {
        SceneObject.LocalScale = Vector2.Zero;
        ScaleTo(1f);
    }

    /// <summary>The player touched the chip: it lifts at once, and after a second's hold the places where it fits light up.</summary>
    public void OnSelect()
    {
        IsSelected = true;
        _moving = false;
        _scaling = false;
        SceneObject.LocalScale = new Vector2(LIFT_SCALE, LIFT_SCALE);
        SetLifted(true);
        CancelInvoke(_holdSelected);
        Invoke(_holdSelected, HOLD_SECONDS);
    }

    public void OnHoldSelected() => Dispatch(NotificationType.ChipHoldSelectedStateChanged, NotificationParams.Get(true));

    /// <summary>The player let go: the pending highlight is cancelled, the lights go out and the chip heads home.</summary>
    public void OnDeselect()
    {
        IsSelected = false;
        CancelInvoke(_holdSelected);
        Dispatch(NotificationType.ChipHoldSelectedStateChanged, NotificationParams.Get(false));
        SetDefaultPosition();
    }

    public void OnSelectUp()
    {
        SetLifted(false);
        ScaleTo(1f);
    }

    /// <summary>Takes the chip out of play: back to its pool, or destroyed when it did not come from one.</summary>
    public void Discard()
    {
        if (_discarded)
        {
            return;
        }

        _discarded = true;
        CancelInvoke(_holdSelected);
        IsSelected = false;
        OnDrop = null;
        OnCancelDrop = null;
        if (_pool != null)
        {
            _pool.Park(SceneObject);
        }
        else
        {
            Runtime.Destroy(SceneObject);
        }
    }

    protected override void Update()
    {
        var delta = Time.DeltaTime;
        if (_moving)
        {
            _moveElapsed += delta;
            var t = Easing.Evaluate(Ease.OutQuad, _moveElapsed / MOVE_SECONDS);
            SceneObject.AnchoredPosition = Vector2.Lerp(_moveFrom, Vector2.Zero, t);
            _moving = _moveElapsed < MOVE_SECONDS;
        }

        if (_scaling)
        {
            _scaleElapsed += delta;
            var t = Easing.Evaluate(Ease.OutQuad, _scaleElapsed / MOVE_SECONDS);
            var scale = _scaleFrom + (_scaleTo - _scaleFrom) * t;
            SceneObject.LocalScale = new Vector2(scale, scale);
            _scaling = _scaleElapsed < MOVE_SECONDS;
        }
    }

    protected override void OnDisable()
    {
        // A chip taken out of play mid-motion must not resume it when it is reused.
        _moving = false;
        _scaling = false;
        IsSelected = false;
        SetLifted(false);
    }

    private void ScaleTo(float scale)
    {
        _scaleFrom = SceneObject.LocalScale.X;
        _scaleTo = scale;
        _scaleElapsed = 0f;
        _scaling = true;
    }

    private void SetLifted(bool lifted)
    {
        for (var slot = 0; slot < shadows.Length; slot++)
        {
            shadows[slot].SceneObject.SetActive(lifted && slot < rings.Length && rings[slot] != null);
        }

        if (canvas != null)
        {
            canvas.SortingOrder = lifted ? HELD_SORTING_ORDER : 0;
        }
    }

    private void ResetPlacement()
    {
        SceneObject.AnchoredPosition = Vector2.Zero;
        SceneObject.LocalScale = Vector2.One;
        _moving = false;
        _scaling = false;
    }
}
