using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Tests.Game;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The colour symbols on the board's and the chip's rings, the swatches and the new colour's card.</summary>
public class ColorSymbolTests
{
    // Every colour of level 4 on the board; holder 2 holds a booster ring beside a small one.
    private const string BOARD = "{\"boardHoldersData\":[{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[0,1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,-1]}],\"spawnChipData\":{\"rings\":[-1,5,-1,2]}}";

    private static HudFixture Game(bool symbols, bool dark = false) => new(store =>
    {
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 4);
        store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, BOARD);
        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { DarkMode = dark, ColorSymbols = symbols }.ToJson());
    });

    private static GameSettings Settings => App.GetSettings().GameSettings;

    private static List<Ring> Rings(HudFixture game) =>
        game.Controller.board.boardHolders.SelectMany(holder => holder.rings).Concat(game.Controller.CurrentChip!.rings).OfType<Ring>().ToList();

    private static ColorSymbol? SymbolOf(Ring ring) => ring.SceneObject.GetComponent<ColorSymbol>();

    [Theory]
    [InlineData(0, SymbolShape.Dot)]
    [InlineData(1, SymbolShape.Bar)]
    [InlineData(2, SymbolShape.Triangle)]
    [InlineData(3, SymbolShape.Square)]
    [InlineData(4, SymbolShape.Cross)]
    [InlineData(5, SymbolShape.Star)]
    [InlineData(6, SymbolShape.Diamond)]
    [InlineData(7, SymbolShape.Dot)]
    [InlineData(-1, SymbolShape.Diamond)]
    public void Each_colour_index_has_its_own_mark_and_a_longer_palette_starts_them_again(int index, SymbolShape symbol) =>
        Assert.Equal(symbol, ColorSymbols.For(index));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_mark_reads_on_its_ring_colour_for_typical_and_colour_deficient_vision(bool dark)
    {
        using var game = Game(symbols: true, dark);
        var palette = dark ? Settings.darkThemeColors : Settings.colors;
        foreach (var color in palette)
        {
            var ink = ColorSymbols.InkOn(color);
            Assert.True(ColorVision.WorstContrast(ink, color) >= 3f, $"{ink.ToHex()} on {color.ToHex()}: {ColorVision.WorstContrast(ink, color):F2}:1");
        }

        // The ink is the better of the two for the colour: white on a dark ring, near black on a light one.
        Assert.Equal(Color.White, ColorSymbols.InkOn(Color.ParseHex("#332288")));
        Assert.Equal(ColorSymbols.DarkInk, ColorSymbols.InkOn(Color.ParseHex("#DDCC77")));
    }

    [Fact]
    public void With_the_option_off_no_ring_or_swatch_shows_a_mark()
    {
        using var game = Game(symbols: false);
        game.Host.Step();
        Assert.All(Rings(game).Where(ring => !ring.IsBooster), ring => Assert.False(SymbolOf(ring)!.marker.ActiveSelf));
        Assert.DoesNotContain(game.Host.Renderer.Commands, command => command.Kind == DrawKind.Symbol);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_option_on_every_coloured_ring_of_the_board_and_the_chip_carries_its_colours_mark_and_the_booster_ring_none(bool dark)
    {
        using var game = Game(symbols: true, dark);
        game.Host.Step();
        var rings = Rings(game);
        CheckMarks(rings);

        // Once the chip has grown in, a mark at least 28 units across on a badge of the ring's colour, for each coloured ring.
        game.Host.Step(20);
        CheckMarks(rings);
        var marks = game.Host.Renderer.Commands.Where(command => command.Kind == DrawKind.Symbol).ToList();
        Assert.Equal(rings.Count(ring => !ring.IsBooster) + 6, marks.Count);
        Assert.All(marks, mark => Assert.True(mark.Rect.Width >= 28f, $"a mark {mark.Rect.Width} across"));

        game.Options.ColorSymbols = false;
        game.Host.Step();
        Assert.All(rings.Where(ring => !ring.IsBooster), ring => Assert.Equal(-1, SymbolOf(ring)!.MarkedIndex));
    }

    private static void CheckMarks(List<Ring> rings)
    {
        Assert.Contains(rings, ring => ring.IsBooster);
        Assert.All(rings.Where(ring => ring.IsBooster), ring => Assert.Empty(ring.SceneObject.GetComponentsInChildren<ColorSymbol>(includeInactive: true)));
        var coloured = rings.Where(ring => !ring.IsBooster).ToList();
        Assert.Equal(Enumerable.Range(0, 6), coloured.Select(ring => ring.colorIndex).Distinct().Order());
        foreach (var ring in coloured)
        {
            var symbol = SymbolOf(ring)!;
            Assert.Equal(ring.colorIndex, symbol.MarkedIndex);
            Assert.Equal(ColorSymbols.For(ring.colorIndex), symbol.mark.Symbol);
            // The chip's rings are still fading in: the mark and its badge fade with them.
            Assert.Equal(ColorSymbols.InkOn(ring.color).WithAlpha(ring.image.Color.A), symbol.mark.Color);
            Assert.Equal(ring.image.Color, symbol.badge!.Color);
        }
    }

    [Fact]
    public void A_fading_ring_fades_its_mark_with_it()
    {
        using var game = Game(symbols: true);
        game.Host.Step();
        var ring = game.Controller.board.boardHolders[0].rings[3]!;
        var symbol = SymbolOf(ring)!;
        ring.Remove();
        game.Host.Step();
        var alpha = ring.image.Color.A;
        Assert.InRange(alpha, 0.05f, 0.95f);
        Assert.Equal((alpha, alpha), (symbol.mark.Color.A, symbol.badge!.Color.A));
    }

    [Fact]
    public void A_ring_taken_again_from_its_pool_shows_no_old_mark_and_then_its_new_colours()
    {
        using var game = Game(symbols: true);
        game.Host.Step();
        var holder = game.Controller.board.boardHolders[0];
        var ring = holder.rings[1]!;
        Assert.Equal(0, SymbolOf(ring)!.MarkedIndex);
        ring.Discard();

        var again = Ring.Create(Settings, 1, holder.container);
        Assert.Same(ring, again);
        again.Init(holder.Id, 1, 4, animated: false);
        Assert.Equal(-1, SymbolOf(again)!.MarkedIndex);
        game.Host.Step();
        Assert.Equal((4, SymbolShape.Cross), (SymbolOf(again)!.MarkedIndex, SymbolOf(again)!.mark.Symbol));
    }

    [Fact]
    public void The_swatches_keep_the_marks_of_their_colours_after_a_theme_switch()
    {
        using var game = Game(symbols: true);
        game.Host.Step();
        var swatches = game.Hud.SceneObject.GetComponentInChildren<ColorsDisplay>()!.colorImages;
        var marks = swatches.Select(swatch => swatch.SceneObject.GetComponent<ColorSymbol>()!).ToList();
        Assert.Equal(Enumerable.Range(0, 6), marks.Select(mark => mark.MarkedIndex));

        game.Options.DarkMode = true;
        game.Host.Step();
        Assert.Equal(Settings.colors.Take(6), swatches.Select(swatch => swatch.Color));
        Assert.Equal(Enumerable.Range(0, 6), marks.Select(mark => mark.MarkedIndex));
    }

    [Fact]
    public void The_new_colours_card_marks_the_colour_it_shows()
    {
        using var game = Game(symbols: true);
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.NewColorDialog, ViewCreationOptions.None, Settings.GetRingColor(4, false)));
        var dialog = (NewColorDialog)game.Dialogs.GetLastDialog()!;
        game.Host.RunUntil(() => dialog.Visibility == ViewVisibility.Visible, 30, "the card open");
        var symbol = dialog.SceneObject.GetComponentInChildren<ColorSymbol>()!;
        Assert.Equal((4, SymbolShape.Cross), (symbol.MarkedIndex, symbol.mark.Symbol));
    }
}
