using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Utils;

namespace Concentric.Game;

/// <summary>
/// One ring's object, on a holder or on a chip. Alive from creation until <see cref="Remove"/>; then fading;
/// then gone when the board state says its slot is free (or at the end of its fade once no slot waits for it):
/// its visual goes back to the pool of its template (or is destroyed when it did not come from one) and its
/// owner hears <see cref="OnGone"/>.
/// </summary>
public class Ring : DIBehaviour
{
    public const float FADE_SECONDS = 0.33f;
    public const int CHIP_HOLDER_ID = -1;

    public static readonly IReadOnlyDictionary<int, string> sizeNames = new Dictionary<int, string>
    {
        [0] = "booster",
        [1] = "small",
        [2] = "medium",
        [3] = "large",
    };

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;
    private TemplatePool? _pool;
    private bool _discarded;

    // The fade is stepped here rather than run as a task, so that a ring costs nothing per removal.
    private bool _fading;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeElapsed;
    private bool _goneAfterFade;

    public int colorIndex;

    /// <summary>The colour last given to the ring: white for a booster ring, else its theme colour.</summary>
    public Color color;

    public int size;

    public int holderId = CHIP_HOLDER_ID;

    public Image image = null!;

    /// <summary>The booster ring's outline; it fades with <see cref="image"/>.</summary>
    public Image? outline;

    public bool alive;

    public string SizeName => sizeNames[size];

    public bool IsBooster => size == 0;

    /// <summary>Told once when the ring is gone, so that its owner can free the slot.</summary>
    public Action<Ring>? OnGone;

    /// <summary>A ring of the size's template under <paramref name="parent"/>, reused from its pool when one is parked.</summary>
    public static Ring Create(GameSettings settings, int sizeIndex, SceneObject parent)
    {
        var pool = TemplatePool.Of(settings.GetRingTemplate(sizeIndex));
        var ring = pool.Take(parent).GetComponent<Ring>()!;
        ring._pool = pool;
        ring._discarded = false;
        return ring;
    }

    public void Init(int parentHolderId, int sizeIndex, int ringColorIndex, bool animated)
    {
        _fading = false;
        _goneAfterFade = false;
        OnGone = null;
        size = sizeIndex;
        holderId = parentHolderId;
        alive = true;
        colorIndex = ringColorIndex;
        color = IsBooster ? Color.White : _gameSettings.GetRingColor(ringColorIndex, _gameOptionsService.DarkMode);
        if (animated)
        {
            color = color.WithAlpha(0f);
            image.Color = color;
            Fade(1f, goneAfter: false);
        }
        else
        {
            image.Color = color;
        }
    }

    /// <summary>Recolours the ring (theme switch, tutorial); a booster ring stays white.</summary>
    public void SetColor(Color newColor)
    {
        if (IsBooster)
        {
            return;
        }

        color = newColor;
        image.Color = newColor;
    }

    /// <summary>Starts the removal: the ring stops counting at once and fades; its slot's state says when it goes.</summary>
    public void Remove()
    {
        alive = false;
        Fade(0f, goneAfter: false);
    }

    /// <summary>No slot waits for this ring any more: a fading ring goes when its fade ends, any other at once.</summary>
    public void DiscardWhenFaded()
    {
        if (_fading && !alive)
        {
            _goneAfterFade = true;
            return;
        }

        Discard();
    }

    /// <summary>Ends the ring at once: its owner is told and the visual leaves the scene.</summary>
    public void Discard()
    {
        if (_discarded)
        {
            return;
        }

        _discarded = true;
        alive = false;
        _fading = false;
        var gone = OnGone;
        OnGone = null;
        gone?.Invoke(this);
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
        if (outline != null)
        {
            outline.Color = outline.Color.WithAlpha(image.Color.A);
        }

        if (!_fading)
        {
            return;
        }

        _fadeElapsed += Time.DeltaTime;
        if (_fadeElapsed < FADE_SECONDS)
        {
            image.Color = image.Color.WithAlpha(_fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / FADE_SECONDS));
            return;
        }

        image.Color = image.Color.WithAlpha(_fadeTo);
        _fading = false;
        if (_goneAfterFade)
        {
            Discard();
        }
    }

    private void Fade(float alpha, bool goneAfter)
    {
        _fadeFrom = image.Color.A;
        _fadeTo = alpha;
        _fadeElapsed = 0f;
        _goneAfterFade = goneAfter;
        _fading = true;
    }
}
