using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.UI;

/// <summary>
/// Marks the colour of an image with that colour's own small shape while the colour-symbols option is on:
/// on a ring, a swatch or the new colour's card. It follows the image: its colour (found in the palettes of
/// both themes, so a swatch kept from the other theme is marked too), its fading, a colour that is not a
/// ring colour (the white booster ring) showing no mark.
/// </summary>
public class ColorSymbol : DIBehaviour
{
    [Inject] private IGameOptionsService _gameOptionsService = null!;
    [Inject] private GameSettings _gameSettings = null!;

    /// <summary>The image whose colour is marked.</summary>
    public Image source = null!;

    /// <summary>Shown or hidden with the mark: the mark and, where there is one, its badge.</summary>
    public SceneObject marker = null!;

    /// <summary>A disc under the mark in the source's colour, for a ring whose band is thinner than the mark.</summary>
    public Image? badge;

    public Image mark = null!;

    private Color _marked = Color.Clear;
    private int _index;

    /// <summary>The colour index the mark shows, or -1 while none is shown.</summary>
    public int MarkedIndex => marker.ActiveSelf ? _index : -1;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    // A ring parked in its pool comes back with another colour: it shows no mark until it has looked again,
    // rather than its last colour's for a frame.
    protected override void OnDisable()
    {
        marker.SetActive(false);
        _marked = Color.Clear;
    }

    public void Refresh()
    {
        var color = source.Color;
        var opaque = color.WithAlpha(1f);
        if (opaque != _marked)
        {
            _marked = opaque;
            _index = IndexOf(opaque);
            if (_index >= 0)
            {
                mark.Symbol = ColorSymbols.For(_index);
                mark.Color = ColorSymbols.InkOn(opaque);
            }
        }

        var shown = _index >= 0 && _gameOptionsService.ColorSymbols;
        if (marker.ActiveSelf != shown)
        {
            marker.SetActive(shown);
        }

        if (shown)
        {
            mark.Color = mark.Color.WithAlpha(color.A);
            if (badge != null)
            {
                badge.Color = color;
            }
        }
    }

    private int IndexOf(Color color)
    {
        var index = _gameSettings.colors.IndexOf(color);
        return index >= 0 ? index : _gameSettings.darkThemeColors.IndexOf(color);
    }
}
