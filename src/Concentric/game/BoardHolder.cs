using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// One of the nine holders: a slot per ring size plus the booster slot, each holding at most one ring.
/// It mirrors its rings in its record of the saved board and asks the player data service to save.
/// It is the drop target of the chip.
/// </summary>
public class BoardHolder : DIBehaviour, IDropHandler
{
    public const float GLOW_ALPHA = 0.5f;
    public const float GLOW_SECONDS = 0.4f;

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;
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
    private TaskHandle? _glowFade;

    public BoardHolder()
    {
        _ringGone = OnRingGone;
        _click = Click;
    }

    public bool IsHighlighted => _isHighlighted;

    private RingsProgressData SavedRecord => _playerDataService.GameBoardData.boardHoldersData[Id];

    protected override void OnAppInitialized()
    {
        ApplyTheme();
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => ApplyTheme());
    }

    public void Init(int id)
    {
        Id = id;
        rings = new Ring?[_gameSettings.numberOfRings];
        if (holderButton != null)
        {
            holderButton.OnClick.RemoveListener(_click);
            holderButton.OnClick.AddListener(_click);
        }

        SetHolderVFX(false);
        CreateRingsFromRingsProgressData(SavedRecord);
    }

    /// <summary>What the holder's button does when tapped.</summary>
    public void Click() => OnHolderClick?.Invoke(Id);

    /// <summary>The slot holds a ring, alive or still fading out.</summary>
    public bool IsOccupied(int size) => rings[size] is { IsDestroyed: false };

    public bool HasRingWithSize(int size) => rings[size] is { IsDestroyed: false, alive: true };

    /// <summary>No alive small, medium or large ring; a booster ring does not count.</summary>
    public bool IsEmpty()
    {
        for (var size = 1; size < rings.Length; size++)
        {
            if (HasRingWithSize(size))
            {
                return false;
            }
        }

        return true;
    }

    public bool IsUniversal() => IsOccupied(0);

    public int RingsCount()
    {
        var count = 0;
        for (var size = 1; size < rings.Length; size++)
        {
            if (HasRingWithSize(size))
            {
                count++;
            }
        }

        return count;
    }

    public Ring? GetFirstRing()
    {
        for (var size = 1; size < rings.Length; size++)
        {
            if (HasRingWithSize(size))
            {
                return rings[size];
            }
        }

        return null;
    }

    public void CreateRing(int sizeIndex, int colorIndex)
    {
        var ring = Ring.Create(_gameSettings, sizeIndex, container);
        rings[sizeIndex] = ring;
        ring.Init(Id, sizeIndex, colorIndex, animated: false);
        ring.OnGone = _ringGone;
        SavedRecord.rings[sizeIndex] = colorIndex;
        _playerDataService.SaveGameBoardData();
    }

    public void CreateRingsFromRingsProgressData(RingsProgressData ringsProgressData)
    {
        var slots = Math.Min(rings.Length, ringsProgressData.rings.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (ringsProgressData.rings[slot] != RingsProgressData.EMPTY)
            {
                CreateRing(slot, ringsProgressData.rings[slot]);
            }
        }
    }

    /// <summary>Places all of the chip's rings or none: a slot still fading out counts as taken.</summary>
    public bool CreateRingsFromChip(Chip chip)
    {
        if (!_tutorialService.CanPlaceRing(Id))
        {
            return false;
        }

        var slots = Math.Min(rings.Length, chip.rings.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (chip.rings[slot] != null && IsOccupied(slot))
            {
                return false;
            }
        }

        for (var slot = 0; slot < slots; slot++)
        {
            if (chip.rings[slot] is { } ring && !IsOccupied(slot))
            {
                CreateRing(slot, ring.colorIndex);
            }
        }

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

        if (!CreateRingsFromChip(chip))
        {
            chip.OnCancelDrop?.Invoke();
            return;
        }

        OnAddNewRings?.Invoke(this);
        chip.OnDrop?.Invoke();
        chip.Discard();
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

        var slots = Math.Min(rings.Length, chip.rings.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (HasRingWithSize(slot) && chip.rings[slot] != null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts the removal of every ring; the saved record is left as it is.</summary>
    public void Clear()
    {
        foreach (var ring in rings)
        {
            if (ring is { IsDestroyed: false })
            {
                ring.Remove();
            }
        }
    }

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
        StopTask(_glowFade);
        _glowFade = StartTask(ImageFade.To(glow, state ? GLOW_ALPHA : 0f, GLOW_SECONDS));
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
