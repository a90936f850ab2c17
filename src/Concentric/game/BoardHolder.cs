using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// One of the nine holders: a slot per ring size plus the booster slot, each holding at most one ring.
/// Its rings are the board state's; the ring objects here show them. It is the drop target of the chip.
/// </summary>
public class BoardHolder : DIBehaviour, IDropHandler
{
    public const float GLOW_ALPHA = 0.5f;
    public const float GLOW_SECONDS = 0.4f;

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private ITutorialService _tutorialService = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    /// <summary>Parent of the ring visuals; the Hammer lifts it out to shake it.</summary>
    public SceneObject container = null!;

    /// <summary>The holder's own picture, in the theme's holder colour.</summary>
    public Image background = null!;

    /// <summary>Shown while the UniversalColor booster waits for a holder.</summary>
    public SceneObject boosterVFX = null!;

    /// <summary>Lit where the chip the player holds would fit.</summary>
    public Image glow = null!;

    /// <summary>The button over the holder; a tap calls <see cref="OnHolderClick"/>.</summary>
    public Button? holderButton;

    public int Id;

    public Ring?[] rings = Array.Empty<Ring?>();

    public int x;

    public int y;

    public Action<BoardHolder>? OnAddNewRings;

    public Action<int>? OnHolderClick;

    private readonly Action<Ring> _ringGone;
    private readonly Action _click;
    private bool _isHighlighted;
    private Tween? _glowFade;
    private BoardState? _state;
    private int[] _chipColors = Array.Empty<int>();

    public BoardHolder()
    {
        _ringGone = OnRingGone;
        _click = Click;
    }

    public bool IsHighlighted => _isHighlighted;

    private BoardState State => _state ?? throw new InvalidOperationException("The holder is on no board yet: the board's Init places it.");

    protected override void OnAppInitialized()
    {
        ApplyTheme();
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => ApplyTheme());
    }

    /// <summary>Takes its place on the board; the board's state then brings its rings.</summary>
    public void Init(int id, BoardState state)
    {
        Id = id;
        _state = state;
        foreach (var ring in rings)
        {
            ring?.DiscardWhenFaded();
        }

        rings = new Ring?[_gameSettings.numberOfRings];
        if (_chipColors.Length != rings.Length)
        {
            _chipColors = new int[rings.Length];
        }

        if (holderButton != null)
        {
            holderButton.OnClick.RemoveListener(_click);
            holderButton.OnClick.AddListener(_click);
        }

        SetHolderVFX(false);
    }

    /// <summary>What the holder's button does when tapped.</summary>
    public void Click() => OnHolderClick?.Invoke(Id);

    /// <summary>The slot holds a ring, alive or still fading out.</summary>
    public bool IsOccupied(int size) => State.IsOccupied(Id, size);

    public bool HasRingWithSize(int size) => State.HasRing(Id, size);

    /// <summary>No alive small, medium or large ring; a booster ring does not count.</summary>
    public bool IsEmpty() => State.IsEmpty(Id);

    public bool IsUniversal() => IsOccupied(0);

    public int RingsCount() => State.RingsCount(Id);

    public Ring? GetFirstRing()
    {
        var slot = State.FirstRingSlot(Id);
        return slot == BoardState.EMPTY ? null : rings[slot];
    }

    /// <summary>A ring onto the slot, saved at once.</summary>
    public void CreateRing(int sizeIndex, int colorIndex) => State.Put(Id, sizeIndex, colorIndex);

    public void CreateRingsFromRingsProgressData(RingsProgressData ringsProgressData) => State.Put(Id, ringsProgressData);

    /// <summary>Places all of the chip's rings or none: a slot still fading out counts as taken.</summary>
    public bool CreateRingsFromChip(Chip chip) => _tutorialService.CanPlaceRing(Id) && State.TryPlace(Id, ColorsOf(chip));

    /// <summary>The state put a ring here: its object, in place of one still fading there.</summary>
    internal void ShowRing(int size, int colorIndex)
    {
        rings[size]?.DiscardWhenFaded();
        var ring = Ring.Create(_gameSettings, size, container);
        rings[size] = ring;
        ring.Init(Id, size, colorIndex, animated: false);
        ring.OnGone = _ringGone;
    }

    /// <summary>
    /// The chip goes onto the holder, is evaluated and leaves play; one that does not fit is refused and told
    /// so. The path of every drop, by drag or by key; false when refused.
    /// </summary>
    public bool Drop(Chip chip)
    {
        if (!CreateRingsFromChip(chip))
        {
            chip.OnCancelDrop?.Invoke();
            return false;
        }

        OnAddNewRings?.Invoke(this);
        chip.OnDrop?.Invoke();
        chip.Discard();
        return true;
    }

    /// <summary>The touch layer lets go of a dragged chip over this holder.</summary>
    public void HandleDrop(SceneObject dropped)
    {
        var chip = dropped.GetComponent<Chip>();
        if (chip == null)
        {
            return;
        }

        Drop(chip);
    }

    /// <summary>The router's drop: the dragged chip was released over this holder.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.PointerDrag != null)
        {
            HandleDrop(eventData.PointerDrag);
        }
    }

    /// <summary>Whether to light the holder for the chip; unlike a drop, a fading ring does not block here.</summary>
    public bool Placeable(Chip chip)
    {
        if (_tutorialService.TutorialStage != TutorialStage.Done)
        {
            return _tutorialService.CanPlaceRing(Id);
        }

        return State.Placeable(Id, ColorsOf(chip));
    }

    /// <summary>Starts the removal of every ring; the saved record is left as it is.</summary>
    public void Clear() => _state?.ClearVisible(Id);

    public void SetHolderVFX(bool state)
    {
        if (state && IsUniversal())
        {
            return;
        }

        boosterVFX.SetActive(state);
    }

    /// <summary>Lifts the ring container under another parent, or puts it back.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent != null)
        {
            container.SetParent(parent, worldPositionStays: true);
            return;
        }

        container.SetParent(SceneObject);
        container.AnchoredPosition = Vector2.Zero;
    }

    public void SetHighlighted(bool state)
    {
        _isHighlighted = state;
        _glowFade?.Kill();
        _glowFade = ImageFade.To(glow, state ? GLOW_ALPHA : 0f, GLOW_SECONDS);
    }

    private ReadOnlySpan<int> ColorsOf(Chip chip)
    {
        var slots = Math.Min(_chipColors.Length, chip.rings.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            _chipColors[slot] = chip.rings[slot]?.colorIndex ?? BoardState.EMPTY;
        }

        return _chipColors.AsSpan(0, slots);
    }

    private void OnRingGone(Ring ring)
    {
        if (ring.size < rings.Length && rings[ring.size] == ring)
        {
            rings[ring.size] = null;
        }
    }

    private void ApplyTheme()
    {
        var dark = _gameOptionsService.DarkMode;
        background.Color = dark ? _gameSettings.darkThemeHolderColor : _gameSettings.holderColor;
        glow.Color = Theme.For(dark).Accent.WithAlpha(glow.Color.A);
    }
}
