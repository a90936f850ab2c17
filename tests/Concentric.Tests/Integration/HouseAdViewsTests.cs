/*
 * Builds the house ad overlays and the banner in a headless host and checks their layout, paint
 * and animation against fixed numbers on a 1080 by 1920 canvas. The layout and paint tests go
 * through Built, which constructs the tree and lets half a second pass so that the card's entrance
 * has settled, then read world rectangles with At and compare them through the edge and centre
 * helpers. Tests that look at draw commands step the host once more before reading them, and the
 * animation tests skip Built because they control the time themselves. A null kind means the
 * banner, whose pieces hang directly from the root, while the overlay's hang under Card.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Tests.Integration;

/// <summary>What a player sees of the house ads: where each piece sits, its shape and its colours.</summary>
public class HouseAdViewsTests
{
    /// <summary>
    /// The overlay's root must cover exactly this area. The expected card is centred in it: 110 +
    /// 860 + 110 = 1080 across and 340 + 1240 + 340 = 1920 down.
    /// </summary>
    private static readonly Rect _canvas = new(0f, 0f, 1080f, 1920f);

    /// <summary>
    /// Throws with the path when a piece is missing, so a renamed or dropped piece fails by name
    /// instead of as a null reference.
    /// </summary>
    private static Rect At(SceneObject root, string path) => DrawList.WorldRect(root.FindChild(path) ?? throw new InvalidOperationException(path + " is missing"), out _);

    /// <summary>
    /// The half second outlasts the card's spring, which the sampling test below expects to be over
    /// by 0.3 s. Measured sooner, the card would still be scaled and miss the exact 860 by 1240
    /// that the layout test asks for.
    /// </summary>
    private static SceneObject Built(HeadlessHost host, HouseAdKind? kind, bool dark)
    {
        // The pattern matches a non-null kind and unwraps it into overlay; null falls through to
        // the banner.
        var root = kind is { } overlay ? HouseAdViews.BuildOverlay(overlay, Theme.For(dark)) : HouseAdViews.BuildBanner(Theme.For(dark));
        host.AdvanceTime(0.5);
        return root;
    }

    /// <summary>
    /// Touching the outer edge counts as inside, and the 0.01 on each side absorbs float rounding
    /// from the layout. A failure prints both rectangles.
    /// </summary>
    private static void Within(Rect outer, Rect inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.X + inner.Width <= outer.X + outer.Width + 0.01f
            && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f, $"{what} {inner} lies outside {outer}");

    private static float CenterX(Rect rect) => rect.X + rect.Width / 2f;

    private static float CenterY(Rect rect) => rect.Y + rect.Height / 2f;

    private static float Bottom(Rect rect) => rect.Y + rect.Height;

    private static float Right(Rect rect) => rect.X + rect.Width;

    [Theory]
    [InlineData(HouseAdKind.Interstitial, false, "Logo Title Tagline Features PlayButton")]
    [InlineData(HouseAdKind.Interstitial, true, "Logo Title Tagline Features PlayButton")]
    [InlineData(HouseAdKind.Rewarded, false, "Logo Title Tagline Countdown Track PlayButton")]
    [InlineData(HouseAdKind.Rewarded, true, "Logo Title Tagline Countdown Track PlayButton")]
    public void The_full_screen_ad_is_a_centred_card_with_its_pieces_stacked_and_centred(HouseAdKind kind, bool dark, string stack)
    {
        using var host = new HeadlessHost();
        var overlay = Built(host, kind, dark);
        Assert.Equal(_canvas, DrawList.WorldRect(overlay, out _));
        var card = At(overlay, "Card");
        Assert.Equal(new Rect(110f, 340f, 860f, 1240f), card);

        // Inactive pieces are measured too, so one that is hidden now cannot turn out to lie
        // outside the card when it is shown. Distinct keeps an object that has both an image and a
        // text from being checked twice.
        foreach (var node in overlay.FindChild("Card")!.GetComponentsInChildren<Component>(includeInactive: true)
            .Where(c => c is Image or Text).Select(c => c.SceneObject).Distinct())
        {
            Within(card, DrawList.WorldRect(node, out _), node.Name);
        }

        // The badge and the close button sit in the card's top corners at the same margin.
        var badge = At(overlay, "Card/AdBadge");
        var close = At(overlay, "Card/Close");
        Assert.Equal((40f, 40f), (badge.X - card.X, badge.Y - card.Y));
        Assert.Equal((40f, 40f), (Right(card) - Right(close), close.Y - card.Y));
        Assert.Equal(close.Width, close.Height);

        // The names in stack run from top to bottom. That order matters, because the overlap check
        // further down compares neighbours in this list.
        var pieces = stack.Split(' ').Select(name => (name, rect: At(overlay, "Card/" + name))).ToList();
        Assert.All(pieces, piece => Assert.True(MathF.Abs(CenterX(piece.rect) - CenterX(card)) < 0.01f, $"{piece.name} is not centred: {piece.rect}"));
        // Comparing the first piece with the badge is enough: the loop below puts every later
        // piece under the one before it.
        Assert.True(pieces[0].rect.Y >= Bottom(badge), $"the logo {pieces[0].rect} overlaps the badge {badge}");
        // Zipping the list with itself shifted by one yields the neighbouring pairs, so five names
        // give four: Logo with Title, Title with Tagline, and so on. Pieces may touch, since the
        // comparison allows equality.
        foreach (var (upper, lower) in pieces.Zip(pieces.Skip(1)))
        {
            Assert.True(Bottom(upper.rect) <= lower.rect.Y, $"{upper.name} {upper.rect} overlaps {lower.name} {lower.rect}");
        }

        if (kind == HouseAdKind.Rewarded)
        {
            // The earned line takes the countdown's place; the bar starts empty at the track's left end.
            Assert.Equal(At(overlay, "Card/Countdown"), At(overlay, "Card/RewardEarned"));
            var track = At(overlay, "Card/Track");
            Assert.Equal(new Rect(track.X, track.Y, 0f, track.Height), At(overlay, "Card/Track/Progress"));
            Assert.Equal(HouseAdViews.TRACK_WIDTH, track.Width);
        }
    }

    // Each piece as "path:shape/fill token[/text token]", the full-screen ad's paths inside its card; shapes: rect, round (rounded corners), pill (corners of half
    // its height), circle, ring. The texts are in the pieces that hold them.
    public static TheoryData<HouseAdKind?, string> Paint => new()
    {
        {
            HouseAdKind.Interstitial,
            ":rect/Shroud Card:round/Surface AdBadge:round/Accent/OnAccent Close:circle/Track/Ink Title:-/-/Ink Tagline:-/-/MutedInk "
            + "Features:-/-/MutedInk PlayButton:pill/Accent/OnAccent Logo/Dot:circle/Ink"
        },
        {
            HouseAdKind.Rewarded,
            ":rect/Shroud Card:round/Surface AdBadge:round/Accent/OnAccent Close:circle/Track/Ink Title:-/-/Ink Tagline:-/-/MutedInk "
            + "Countdown:-/-/Ink RewardEarned:-/-/Ink Track:pill/Track Track/Progress:pill/Accent PlayButton:pill/Accent/OnAccent Logo/Dot:circle/Ink"
        },
        { null, ":rect/Surface Edge:rect/Track Title:-/-/Ink Tagline:-/-/MutedInk AdBadge:round/Accent/OnAccent Logo/Dot:circle/Ink" },
    };

    /// <summary>
    /// Reads the Paint rows. "Close:circle/Track/Ink" splits at the colon into the path Close and
    /// three parts: the image must be a circle in the theme's Track colour and the text must be in
    /// its Ink colour. A "-" as the shape skips the image check, and a row with two parts skips the
    /// text check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paint))]
    public void Each_piece_takes_its_shape_and_the_colours_of_the_theme_in_use(HouseAdKind? kind, string paint)
    {
        // Both themes run through the same row, so a colour fixed in the view instead of taken
        // from the theme fails in at least one of them unless the two themes share it.
        foreach (var dark in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var theme = Theme.For(dark);
            var root = Built(host, kind, dark);
            var logo = kind == null ? "Logo" : "Card/Logo";
            foreach (var piece in paint.Split(' '))
            {
                // An entry that starts with the colon, such as ":rect/Shroud", gives an empty
                // path, which stands for the root itself.
                var (path, parts) = (piece[..piece.IndexOf(':')], piece[(piece.IndexOf(':') + 1)..].Split('/'));
                // Banner paths and Card are looked up as written; the overlay's other paths get
                // the prefix, so "Logo/Dot" becomes "Card/Logo/Dot". The throw belongs to the
                // lookup alone, as the root case has nothing to miss.
                var node = path.Length == 0 ? root : root.FindChild(kind == null || path == "Card" ? path : "Card/" + path) ?? throw new InvalidOperationException(path + " is missing");
                var what = $"{path} ({(dark ? "dark" : "light")})";
                if (parts[0] != "-")
                {
                    var image = node.GetComponent<Image>()!;
                    Assert.True(theme[Enum.Parse<ThemeToken>(parts[1])] == image.Color, what);
                    // The laid-out height is needed because a pill is defined by its corner radius
                    // relative to it.
                    var height = DrawList.WorldRect(node, out _).Height;
                    // The pill arm has to come before the round one, since a pill's radius is
                    // positive too. At a height of 100, a radius of 50 reads as pill and 20 as
                    // round. A rounded rectangle with no radius falls to the last arm, whose text
                    // matches no entry in Paint, so the test fails and names it.
                    var shape = image.Shape switch
                    {
                        ImageShape.Rectangle => "rect",
                        ImageShape.Circle => "circle",
                        ImageShape.Ring => "ring",
                        ImageShape.RoundedRectangle when MathF.Abs(image.CornerRadius - height / 2f) < 0.01f => "pill",
                        ImageShape.RoundedRectangle when image.CornerRadius > 0f => "round",
                        _ => "square " + image.Shape,
                    };
                    Assert.True(parts[0] == shape, $"{what} is {shape}");
                }

                if (parts.Length > 2)
                {
                    var text = node.GetComponent<Text>()!;
                    Assert.True(theme[Enum.Parse<ThemeToken>(parts[2])] == text.Color, what + " text");
                    Assert.NotEqual("", text.Value);
                }
            }

            // The rings are checked apart from the table because their colours come from the
            // theme's Rings by index, not from a ThemeToken.
            for (var i = 0; i < 3; i++)
            {
                var ring = root.FindChild($"{logo}/Ring{i}")!.GetComponent<Image>()!;
                Assert.Equal((ImageShape.Ring, theme.Rings[i]), (ring.Shape, ring.Color));
            }
        }
    }

    [Theory]
    [InlineData(HouseAdKind.Interstitial)]
    [InlineData(null)]
    public void The_emblem_is_three_rings_around_a_dot_with_a_gap_between_each(HouseAdKind? kind)
    {
        using var host = new HeadlessHost();
        var root = Built(host, kind, dark: false);
        // Produces a frame for the renderer to record; the checks below read draw commands, not
        // the scene tree.
        host.Step();
        var logo = kind == null ? "Logo" : "Card/Logo";
        var center = DrawList.WorldRect(root.FindChild(logo)!, out _).Center;
        // Commands without a widget drop out through the null check. Those left stay in drawing
        // order, outermost ring first and dot last, so drawn[i + 1] is what ring i directly
        // encloses.
        var drawn = host.Renderer.Commands.Where(c => c.Widget?.SceneObject.Parent?.Name == "Logo").ToList();
        Assert.Equal(new[] { DrawKind.Ring, DrawKind.Ring, DrawKind.Ring, DrawKind.Circle }, drawn.Select(c => c.Kind));
        Assert.All(drawn, c => Assert.True(Vector2.Distance(center, c.Rect.Center) < 0.01f, $"{c.Widget!.SceneObject.Name} is off the emblem's centre"));
        for (var i = 0; i < 3; i++)
        {
            // Radius is a ring's outer edge, so taking off the thickness gives the hole. A ring of
            // radius 50 and thickness 6 leaves 44, and whatever sits inside must then have a
            // radius below 43. The last round compares Ring2 with the dot.
            var inner = drawn[i].Radius - drawn[i].Thickness;
            Assert.True(inner > drawn[i + 1].Radius + 1f, $"Ring{i} (inner radius {inner}) touches what it encloses (radius {drawn[i + 1].Radius})");
        }
    }

    [Fact]
    public void The_banner_lays_its_emblem_texts_and_badge_along_the_strip()
    {
        using var host = new HeadlessHost();
        var banner = Built(host, kind: null, dark: false);
        host.Step();
        var strip = DrawList.WorldRect(banner, out _);
        // The strip spans the full width and ends at the canvas bottom, so its top is 1920 less
        // the banner height. The 3 unit Edge lies along that top line.
        Assert.Equal(new Rect(0f, 1920f - HouseAdViews.BANNER_HEIGHT, 1080f, HouseAdViews.BANNER_HEIGHT), strip);
        Assert.Equal(new Rect(0f, strip.Y, 1080f, 3f), At(banner, "Edge"));

        var logo = At(banner, "Logo");
        var title = At(banner, "Title");
        var tagline = At(banner, "Tagline");
        var badge = At(banner, "AdBadge");
        foreach (var (name, rect) in new[] { ("Logo", logo), ("Title", title), ("Tagline", tagline), ("AdBadge", badge) })
        {
            Within(strip, rect, name);
        }

        // The emblem and the badge are centred across the strip, the badge at its right end; the texts between them.
        Assert.Equal(CenterY(strip), CenterY(logo), 0.01f);
        Assert.Equal(CenterY(strip), CenterY(badge), 0.01f);
        Assert.Equal(40f, Right(strip) - Right(badge), 0.01f);
        // Strict comparisons, unlike the one between title and tagline below: pieces side by side
        // need a real gap, while stacked texts may touch.
        Assert.True(logo.X > 0f && Right(logo) < title.X, $"the emblem {logo} runs into the title {title}");
        Assert.True(Bottom(title) <= tagline.Y, $"the title {title} overlaps the tagline {tagline}");
        Assert.True(Right(title) < badge.X && Right(tagline) < badge.X, "the texts run under the badge");

        // The texts start at their left edge.
        foreach (var (name, rect) in new[] { ("Title", title), ("Tagline", tagline) })
        {
            var text = banner.FindChild(name)!.GetComponent<Text>()!;
            // Looks at the first thing drawn for the text, not at its rectangle: a centred text
            // would keep the same rectangle and still begin further right.
            var first = host.Renderer.For(text).First();
            Assert.True(MathF.Abs(first.Rect.X - rect.X) < 0.5f, $"{name} starts at {first.Rect.X}, not at its left edge {rect.X}");
        }

        Assert.Equal("Concentric", banner.FindChild("Title")!.GetComponent<Text>()!.Value);
    }
    // Sampled every frame with the game's clock running and stopped: the ads run on real time.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_card_springs_in_and_its_emblem_pulses_ring_after_ring_for_as_long_as_it_is_shown(float timeScale)
    {
        using var host = new HeadlessHost();
        // At a scale of 0 the game clock stands still, so an animation driven by it would never
        // leave its first pose and the checks below would fail.
        Time.TimeScale = timeScale;
        // Built is not used here, because its half second would swallow the whole entrance that
        // the first samples have to catch.
        var overlay = HouseAdViews.BuildOverlay(HouseAdKind.Interstitial, Theme.Light);
        var card = overlay.FindChild("Card")!;
        var rings = Enumerable.Range(0, 3).Select(i => card.FindChild($"Logo/Ring{i}")!).ToArray();
        var samples = new List<(double Time, float Card, float[] Rings)>();
        // The frames must carry the real clock past 8 s, as the closing check takes the minimum
        // and maximum of the samples after that moment and would throw on an empty list.
        for (var frame = 0; frame < 300; frame++)
        {
            host.Step();
            // Dividing the world width by the card's resting 860 turns it into a scale, with 1
            // meaning settled.
            samples.Add((host.Runtime.Time.RealTimeExact, DrawList.WorldRect(card, out _).Width / 860f, rings.Select(r => r.LocalScale.X).ToArray()));
        }

        Assert.InRange(samples[0].Card, 0.92f, 0.97f);
        Assert.True(samples.Where(s => s.Time < 0.25).Max(s => s.Card) > 1.002f, "the card grows past its size before it settles");
        Assert.All(samples.Where(s => s.Time > 0.3), s => Assert.Equal(1f, s.Card, 0.0001f));

        // Outer ring first, each 0.15 s after the one outside it.
        var early = samples.First(s => s.Time > 0.1);
        Assert.True(early.Rings[0] < 1f && early.Rings[1] == 1f && early.Rings[2] == 1f, string.Join(" ", early.Rings));
        var later = samples.First(s => s.Time > 0.25);
        Assert.True(later.Rings[1] < 1f && later.Rings[2] == 1f, string.Join(" ", later.Rings));

        // A pulse eases out of rest: a fifth of the way into it the ring has moved far less than a fifth of the way.
        var fifth = samples.First(s => s.Time >= 0.18);
        // Turns the scale into the share of the way down to 0.9: a scale of 0.99 gives 0.1. Even
        // movement would have covered about a fifth by now, which lies above the 0.16 limit.
        Assert.InRange((1f - fifth.Rings[0]) / 0.1f, 0.001f, 0.16f);

        // Down to 0.9 and back, again and again until the ad goes.
        foreach (var i in new[] { 0, 2 })
        {
            // Samples this late show that the pulse repeats; a single one would have left the
            // rings resting at 1 and failed the minimum.
            var last = samples.Where(s => s.Time > 8).Select(s => s.Rings[i]).ToList();
            Assert.True(last.Min() < 0.905f && last.Max() > 0.995f, $"Ring{i} between {last.Min()} and {last.Max()} at the end");
        }
    }

    [Fact]
    public void The_banners_emblem_stays_still()
    {
        using var host = new HeadlessHost();
        var banner = HouseAdViews.BuildBanner(Theme.Light);
        // Long enough for the overlay's rings to have begun pulsing, so an animation attached to
        // the banner by mistake would show as a scale other than one.
        host.AdvanceTime(2);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Vector2.One, banner.FindChild($"Logo/Ring{i}")!.LocalScale));
    }
}
