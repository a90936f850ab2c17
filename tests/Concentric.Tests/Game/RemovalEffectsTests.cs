using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.UI;
using Concentric.Utils;
using Booster = Concentric.Game.GameController.Booster;
using Flow = Concentric.Game.RemovedRingsInfo.RemovedRingsFlow;


namespace Concentric.Tests.Game;

/// <summary>
/// What the player sees of a removal: the beams along the removed lines, the bursts on the emptied holders
/// and the special bursts, after real drags, booster taps and holder taps in the running game, read off the
/// effects the three pools have handed out.
/// </summary>
public class RemovalEffectsTests
{
    private static VFXService Effects => (VFXService)App.Get(typeof(VFXService))!;

    private static GameUI Hud => SceneObject.Find(HudTemplates.HUD)!.GetComponent<GameUI>()!;

    private static GameFixture Start(string board, bool reducedMotion = false) => GameFixture.Start(board, level: 4, seed: store =>
    {
        foreach (var booster in Enum.GetValues<Booster>())
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), 2);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), 1);
        }

        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { ReducedMotion = reducedMotion }.ToJson());
    });

    private static void Tap(GameFixture game, Booster booster) =>
        game.Host.Click(HudFixture.CenterOf(Hud.boosters.Single(b => b.boosterType == booster)._button!.SceneObject));

    /// <summary>A drag of the chip onto a holder, a universal ring first, a tap on a booster, or the Hammer and a tap on a holder.</summary>
    private static void Act(GameFixture game, string action)
    {
        var parts = action.Split(' ');
        switch (parts[0])
        {
            case "drop":
                game.Drag(game.HolderPoint(int.Parse(parts[1])));
                break;
            case "universal":
                Tap(game, Booster.UniversalColor);
                game.WaitForChip();
                game.Drag(game.HolderPoint(int.Parse(parts[1])));
                break;
            case "remove-color":
                Tap(game, Booster.RemoveColor);
                break;
            case "hammer":
                Tap(game, Booster.Hammer);
                game.Host.Click(game.HolderPoint(int.Parse(parts[1])) + new Vector2(100f, 90f));
                break;
        }
    }

    /// <summary>
    /// Each beam as the three holders of its line, the angle it turns by (counter-clockwise as the player
    /// sees it, from upright) and its colour index, or '!' for a white, special line that sparks; each burst
    /// as its holder, with the colour index of a coloured one.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Removals => new()
    {
        // board with the chip | action | beams | coloured bursts | special bursts
        { ".... ..2. .... | .1.. .... .1.. | .... ..2. .... .12.", "drop 4", "3-4-5@90#1 1-4-7@0#2", "", "" },
        { ".3.. .... .... | .... .... .... | .... .... .3.. ..1.", "universal 4", "0-4-8@45!", "", "" },
        { ".... .... .3.. | .... .... .... | .3.. .... .... ..1.", "universal 4", "2-4-6@135!", "", "" },
        { ".... .... .... | .... ..22 .... | .... .... .... .2..", "drop 4", "", "4#2", "" },
        { ".... .... .... | ...2 ..22 ...2 | .... .... .... .2..", "drop 4", "3-4-5@90#2", "4#2", "" },
        { ".... .... .... | .... *.22 .... | .... .... .... .2..", "drop 4", "", "", "4" },
        { ".1.. .21. ..1. | .... ..2. .... | .... .... .... ..3.", "remove-color", "", "", "0 1 2" },
        { "*... .1.2 .... | .... .... .... | .... .... .... ..3.", "hammer 1", "", "", "1" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_removal_shows_a_beam_along_each_removed_line_and_a_burst_on_each_emptied_holder(string board, string action, string beams, string bursts, string specials)
    {
        using var game = Start(board);
        Act(game, action);

        var expectedBeams = beams.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var shown = Effects.FlowPool!.active.Select(o => o.GetComponent<RemovedRingsFlowVFX>()!).ToList();
        Assert.Equal(expectedBeams.Length, shown.Count);
        foreach (var expected in expectedBeams)
        {
            var special = expected.EndsWith('!');
            var line = expected.Split('@')[0];
            var angle = float.Parse(expected.Split('@')[1].TrimEnd('!').Split('#')[0]);
            var holders = line.Split('-').Select(id => Holder(int.Parse(id))).ToArray();
            var beam = shown.SingleOrDefault(b => Covers(b.SceneObject, holders));
            Assert.True(beam != null, $"no beam runs along holders {line}");
            Assert.Equal(angle, -beam.SceneObject.LocalRotation, 3);
            Assert.Equal(special, beam._specialVFX!.ParticleCount > 0);
            var colour = special ? Color.White : RingColor(game, expected.Split('#')[1]);
            Assert.Equal(colour, beam._images[^1].Color with { A = 1f });
            // A plain beam's soft edge is its colour, fainter than the core; a special one's is the accent, so that it shows on white.
            var glow = special ? Theme.Light.Accent : colour;
            Assert.Equal(glow.WithAlpha(beam._imageAlphas[0]), beam._glow!.Color);
            Assert.True(beam._imageAlphas[0] < beam._imageAlphas[^1]);
        }

        AssertBursts(Effects.RingPool!, bursts);
        AssertBursts(Effects.SpecialRingPool!, specials);
        foreach (var (burst, entry) in Effects.RingPool!.active.Select(o => o.GetComponent<RemovedRingVFX>()!).Zip(bursts.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
        {
            Assert.True(burst._particleSystem.ParticleCount > 0 && burst._secondaryParticleSystem.ParticleCount > 0, "a burst throws particles");
            Assert.Equal(RingColor(game, entry.Split('#')[1]), burst._particleSystem.StartColor);
        }

        Assert.All(Effects.SpecialRingPool!.active, o => Assert.True(o.GetComponent<RemovedSpecialRingVFX>()!._particleSystem.ParticleCount > 0));
        // Under the screens layer and after the screens in it, so that they draw over the board and the level band.
        var layer = Dialogs.GetScreensRootTransform()!;
        var lastScreen = layer.Children.Select((child, index) => (child, index))
            .Where(c => c.child.GetComponent<BaseViewController>() != null).Select(c => c.index).DefaultIfEmpty(-1).Max();
        Assert.All(Effects.FlowPool.active.Concat(Effects.RingPool.active).Concat(Effects.SpecialRingPool.active), o =>
        {
            Assert.Same(layer, o.Parent);
            Assert.True(o.SiblingIndex > lastScreen, $"{o.Name} draws under a screen");
        });

        game.Step(frames: 60);
        Assert.Equal((0, 0, 0), (Effects.FlowPool.active.Count, Effects.RingPool.active.Count, Effects.SpecialRingPool.active.Count));
    }

    /// <summary>Where a holder sits on the canvas while the board is at rest (a removal's haptic shake moves it a little).</summary>
    private static Vector2 Holder(int id) =>
        GameSceneLayout.Board.Center + new Vector2((id % 3 - 1) * GameSceneLayout.HOLDER_SPACING, (id / 3 - 1) * GameSceneLayout.HOLDER_SPACING);

    private static IDialogsService Dialogs => (IDialogsService)App.GetInjectionBinding(typeof(IDialogsService))!;

    private static Color RingColor(GameFixture game, string colorIndex) => game.Settings.GetRingColor(int.Parse(colorIndex), false);

    private static void AssertBursts(ObjectPool pool, string holders)
    {
        var expected = holders.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(id => Holder(int.Parse(id.Split('#')[0]))).ToList();
        var shown = pool.active.Select(o => o.Position).ToList();
        Assert.Equal(expected.Count, shown.Count);
        foreach (var point in expected)
        {
            Assert.Contains(shown, at => Vector2.Distance(at, point) < 0.5f);
        }
    }

    /// <summary>
    /// The beam's long axis runs through every holder's middle, and the beam spans the line from the outer edge
    /// of its first holder to that of its last (a diagonal's corners), no shorter and no longer.
    /// </summary>
    private static bool Covers(SceneObject beam, Vector2[] holders)
    {
        var matrix = beam.LocalToWorld;
        var half = beam.LocalRect.Height / 2f;
        var top = Vector2.Transform(new Vector2(0f, -half), matrix);
        var bottom = Vector2.Transform(new Vector2(0f, half), matrix);
        var axis = Vector2.Normalize(bottom - top);
        foreach (var holder in holders)
        {
            var along = Vector2.Dot(holder - top, axis);
            var off = holder - (top + axis * along);
            if (off.Length() > 1f)
            {
                return false;
            }
        }

        var edge = GameSceneLayout.HOLDER_SIZE / 2f * (MathF.Abs(axis.X) + MathF.Abs(axis.Y));
        var span = Vector2.Distance(holders[0], holders[^1]) + 2f * edge;
        var centred = Vector2.Distance((top + bottom) / 2f, (holders[0] + holders[^1]) / 2f) < 1f;
        return centred && MathF.Abs(Vector2.Distance(top, bottom) - span) < 2f;
    }

    [Fact]
    public void A_thousand_removals_reuse_the_effects_the_pools_grew_to_in_the_first_ones()
    {
        using var game = Start(".1.. .1.. .1.. | *2.. .2.. .2.. | ..3. ..3. ..3. ..1.");
        var rings = game.Board.boardHolders.Select(holder => holder.rings.First(ring => ring != null)!).ToArray();
        var infos = new[] { new RemovedRingsInfo(), new RemovedRingsInfo(), new RemovedRingsInfo() };
        infos[0].AddRemovedFlow(Flow.Horizontal, rings[0], false);
        infos[0].AddRemovedFlow(Flow.Vertical, rings[0], false);
        infos[0].AddRemovedRing(rings[1]);
        infos[1].AddRemovedFlow(Flow.SlashDiagonal, rings[3], true);
        infos[1].AddRemovedRing(rings[3]);
        infos[1].AddRemovedRing(rings[4]);
        infos[2].AddRemovedRing(rings[6]);
        infos[2].AddRemovedRing(rings[7]);
        infos[2].AddRemovedRing(rings[8]);
        var pools = new[] { Effects.FlowPool!, Effects.RingPool!, Effects.SpecialRingPool! };
        int[] Sizes() => pools.Select(pool => pool.active.Count + pool.inactive.Count).ToArray();

        int[]? grown = null;
        for (var removal = 0; removal < 1000; removal++)
        {
            Effects.ShowRemovedRingsVFX(infos[removal % 3], special: removal % 7 == 0);
            game.Step(frames: 2);
            if (removal == 99)
            {
                grown = Sizes();
            }
        }

        Assert.Equal(grown, Sizes());
        Assert.All(grown!, size => Assert.InRange(size, 1, 40));
        game.Step(frames: 60);
        Assert.All(pools, pool => Assert.Empty(pool.active));
        Assert.Equal(grown, pools.Select(pool => pool.inactive.Count).ToArray());
    }

    [Fact]
    public void A_beam_narrows_evenly_to_nothing_then_waits_and_goes_back_to_its_pool()
    {
        using var game = Start(".... ..2. .... | .1.. .... .1.. | .... ..2. .... .12.");
        Act(game, "drop 4");
        var beam = Effects.FlowPool!.active[0].GetComponent<RemovedRingsFlowVFX>()!;
        var started = Time.GameTime;
        var widths = new List<(float Elapsed, float Width)>();
        while (Effects.FlowPool.active.Contains(beam.SceneObject))
        {
            widths.Add((Time.GameTime - started, beam._transform.LocalScale.X));
            game.Step();
            Assert.True(Time.GameTime - started < 2f, "the beam never ends");
        }

        var ended = Time.GameTime - started;
        var frame = (float)game.Host.Options.FrameSeconds;
        Assert.All(widths.Where(w => w.Elapsed < beam._animationTime), w => Assert.Equal(1f - w.Elapsed / beam._animationTime, w.Width, 3));
        Assert.All(widths.Where(w => w.Elapsed >= beam._animationTime), w => Assert.Equal(0f, w.Width));
        Assert.True(widths.Count(w => w.Elapsed < beam._animationTime) > 5, "the narrowing is seen over several frames");
        Assert.InRange(ended, beam._animationTime + beam._endDelay, beam._animationTime + beam._endDelay + 2 * frame);
        Assert.False(beam.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_reduced_motion_nothing_flies_or_narrows_and_every_effect_fades_out_instead()
    {
        using var game = Start(".1.. .... .... | ...2 ..22 ...2 | .... .... .... .2..", reducedMotion: true);
        Act(game, "drop 4");
        var beam = Effects.FlowPool!.active.Single().GetComponent<RemovedRingsFlowVFX>()!;
        var burst = Effects.RingPool!.active.Single().GetComponent<RemovedRingVFX>()!;
        var beamAlphas = new List<float>();
        var burstAlphas = new List<float>();
        var started = Time.GameTime;
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(Vector2.One, beam._transform.LocalScale);
            Assert.Equal((0, 0, 0), (beam._specialVFX!.ParticleCount, burst._particleSystem.ParticleCount, burst._secondaryParticleSystem.ParticleCount));
            beamAlphas.Add(beam._images[^1].Color.A);
            burstAlphas.Add(burst._fade!.Color.A);
            // The disc is the ring's colour and fades evenly over the burst's time.
            Assert.Equal(RingColor(game, "2"), burst._fade.Color with { A = 1f });
            Assert.Equal(burst._fadeAlpha * (1f - (Time.GameTime - started) / burst._animationTime), burst._fade.Color.A, 3);
            game.Step();
        }

        foreach (var alphas in new[] { beamAlphas, burstAlphas })
        {
            Assert.True(alphas[0] > 0.5f, "the fade starts clearly visible");
            Assert.True(alphas.Zip(alphas.Skip(1)).All(pair => pair.Second < pair.First), "and only fades");
        }

        Tap(game, Booster.Hammer);
        game.Host.Click(Holder(0) + new Vector2(100f, 90f));
        var special = Effects.SpecialRingPool!.active.Single().GetComponent<RemovedSpecialRingVFX>()!;
        Assert.Equal(0, special._particleSystem.ParticleCount);
        Assert.True(special._flash!.Color.A > 0.5f);
        Assert.Equal(Theme.Light.Accent, special._flash.Color with { A = 1f });
        game.Step(frames: 60);
        Assert.All(new[] { Effects.FlowPool, Effects.RingPool, Effects.SpecialRingPool }, pool => Assert.Empty(pool.active));
    }

    [Fact]
    public void After_a_switch_to_the_dark_theme_the_beam_and_the_burst_take_the_rings_dark_colour()
    {
        // The rings were drawn in the light theme; the beam stands for the column's top ring and the burst
        // for the emptied holder's small ring, both there before the switch.
        using var game = Start(".... .2.. .... | .... .2.. .... | .... .2.2 .... ..2.");
        ((IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!).DarkMode = true;
        Act(game, "drop 7");
        var dark = game.Settings.GetRingColor(2, true);
        Assert.NotEqual(RingColor(game, "2"), dark);
        var beam = Effects.FlowPool!.active.Single().GetComponent<RemovedRingsFlowVFX>()!;
        var burst = Effects.RingPool!.active.Single().GetComponent<RemovedRingVFX>()!;
        Assert.Equal(dark, beam._images[^1].Color with { A = 1f });
        Assert.Equal(dark, burst._particleSystem.StartColor);
    }

    [Fact]
    public void Effect_templates_the_settings_misname_leave_removals_without_effects_and_the_game_playing()
    {
        var content = Path.Combine(Path.GetTempPath(), "concentric-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            File.WriteAllText(Path.Combine(content, "settings", "VFXSettings.json"), "{ \"RemovedRingsFlowVFX\": \"NoSuchBeam\" }");
            using var host = Support.GameHost.StartRunning(h =>
            {
                var store = h.Runtime.Platform.Preferences;
                store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
                store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 4);
                store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, GameBoardText.Write(GameFixture.SavedBoard(".... .... .... | .1.. .... .1.. | .... .... .... .1..")));
            }, new HeadlessOptions { ContentRoot = content });
            var root = SceneObject.Find(GameScene.ROOT)!;
            var controller = root.GetComponent<GameController>()!;
            host.RunUntil(() => controller.CurrentChip is { } chip && chip.SceneObject.LocalScale.X >= 1f, 120, "a chip on offer");
            Assert.True(root.GetComponent<KeyboardPlay>()!.DropOn(4));
            Assert.Equal(".... .... .... | .... .... .... | .... .... ....", BoardFixture.Notation(controller.board));
            Assert.Null(Effects.FlowPool);
            Assert.Contains(host.LogCapture.Messages(), line => line.Contains("NoSuchBeam") && line.Contains("no effects"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void A_burst_ends_after_its_time_and_a_special_burst_fades_its_flash_and_ends_once_its_last_spark_is_out()
    {
        using var game = Start(".1.. .... .... | .... ..22 .... | .... .... .... .2..");
        Act(game, "drop 4");
        var burst = Effects.RingPool!.active.Single().GetComponent<RemovedRingVFX>()!;
        var started = Time.GameTime;
        game.Host.RunUntil(() => !burst.SceneObject.ActiveSelf, 120, "the burst back in its pool");
        var frame = (float)game.Host.Options.FrameSeconds;
        Assert.InRange(Time.GameTime - started, burst._animationTime - frame, burst._animationTime + frame);

        Act(game, "hammer 0");
        var special = Effects.SpecialRingPool!.active.Single().GetComponent<RemovedSpecialRingVFX>()!;
        started = Time.GameTime;
        var seen = new List<(float Elapsed, float Flash, int Sparks)>();
        while (special.SceneObject.ActiveSelf)
        {
            seen.Add((Time.GameTime - started, special._flash!.Color.A, special._particleSystem.ParticleCount));
            game.Step();
            Assert.True(Time.GameTime - started < 3f, "the special burst never ends");
        }

        var flashing = seen.Where(s => s.Elapsed < special._flashTime).ToList();
        Assert.True(flashing.Count > 5);
        Assert.All(flashing, s => Assert.Equal(special._flashAlpha * (1f - s.Elapsed / special._flashTime), s.Flash, 3));
        Assert.All(seen.Where(s => s.Elapsed >= special._flashTime), s => Assert.Equal(0f, s.Flash));
        Assert.All(seen, s => Assert.True(s.Sparks > 0 || s.Elapsed >= special._flashTime - frame, "sparks fly while the flash fades"));
        Assert.True(Time.GameTime - started >= special._flashTime, "it ended before its flash");
        Assert.Equal(0, special._particleSystem.ParticleCount);
    }
}
