using System.Diagnostics;
using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;
using Flow = Concentric.Game.RemovedRingsInfo.RemovedRingsFlow;

namespace Concentric.Bench;

/// <summary>
/// Frames of the running game while removal effects play: every third frame a removal's beams, bursts or
/// special bursts start, so that a dozen effects are always in flight, their particles stepped and drawn
/// (to a renderer that draws nothing, so that the walk over the scene and the particles counts, not a
/// GPU). Measured after the pools have grown; then again while the Hammer shakes the rings. Prints the
/// bytes allocated per frame and the frame's cost. The integration package's background work is switched
/// off, as in the drop benchmark.
/// </summary>
public static class EffectsBenchmark
{
    private const int GAME_WARM_UP_FRAMES = 12_000;
    private const int WARM_UP_FRAMES = 600;

    private static long _frame;
    private const int MEASURED_FRAMES = 6_000;

    public static void Run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
        host.Runtime.Platform.Preferences = new MemoryStore();
        var store = host.Runtime.Platform.Preferences;
        store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA,
            "{\"boardHoldersData\":[{\"rings\":[-1,0,-1,-1]},{\"rings\":[-1,0,-1,-1]},{\"rings\":[-1,0,-1,-1]},{\"rings\":[0,-1,1,-1]},"
            + "{\"rings\":[-1,-1,1,-1]},{\"rings\":[-1,-1,1,-1]},{\"rings\":[-1,-1,-1,2]},{\"rings\":[-1,-1,-1,2]},{\"rings\":[-1,-1,-1,2]}],"
            + "\"spawnChipData\":{\"rings\":[-1,1,-1,-1]}}");
        foreach (var booster in Enum.GetValues<GameController.Booster>())
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), 5);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), 1);
        }

        host.Boot(runtime => GameStartup.Boot(runtime));
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 600, "game scene");
        host.RunUntil(() => SceneObject.Find(GameScene.ROOT)?.GetComponent<GameController>()?.CurrentChip != null, 300, "a chip on offer");
        IntegrationSubsystem.Instance.SceneObject.SetActive(false);
        host.Runtime.GetSystem<SceneRenderer>()!.Renderer = new NullRenderer();

        var controller = SceneObject.Find(GameScene.ROOT)!.GetComponent<GameController>()!;
        var vfx = (VFXService)App.Get(typeof(VFXService))!;
        var infos = Removals(controller.board);

        // The game's own one-off work of its first minutes (saves, timers reaching their marks) is done
        // before anything is measured, so that the figures are those of steady play.
        for (var frame = 0; frame < GAME_WARM_UP_FRAMES; frame++)
        {
            Frame(host, vfx, infos);
        }

        var (idleBytes, idleMicroseconds, _) = Measure(host, vfx, null);
        var (bytes, microseconds, live) = Measure(host, vfx, infos);
        BenchOutput.Print("effects_frame_allocated", bytes, "bytes");
        BenchOutput.Print("effects_frame_time", microseconds, "us");
        BenchOutput.Print("effects_in_flight", live, "effects");
        BenchOutput.Print("effects_idle_frame_allocated", idleBytes, "bytes");
        BenchOutput.Print("effects_idle_frame_time", idleMicroseconds, "us");
        BenchOutput.Print("effects_pooled", vfx.FlowPool!.inactive.Count + vfx.RingPool!.inactive.Count + vfx.SpecialRingPool!.inactive.Count
            + vfx.FlowPool.active.Count + vfx.RingPool.active.Count + vfx.SpecialRingPool.active.Count, "objects");

        controller.board.SelectHolder(null, GameController.Booster.Hammer, blockChip: true);
        var (shakeBytes, shakeMicroseconds, _) = Measure(host, vfx, infos);
        BenchOutput.Print("effects_with_hammer_shake_frame_allocated", shakeBytes, "bytes");
        BenchOutput.Print("effects_with_hammer_shake_frame_time", shakeMicroseconds, "us");
    }

    /// <summary>Lines, emptied holders, a booster's white marks: what a busy game removes.</summary>
    private static RemovedRingsInfo[] Removals(Board board)
    {
        var rings = board.boardHolders.Select(holder => holder.rings.First(ring => ring != null)!).ToArray();
        var infos = new[] { new RemovedRingsInfo(), new RemovedRingsInfo(), new RemovedRingsInfo() };
        infos[0].AddRemovedFlow(Flow.Horizontal, rings[0], false);
        infos[0].AddRemovedFlow(Flow.Vertical, rings[1], false);
        infos[0].AddRemovedRing(rings[4]);
        infos[1].AddRemovedFlow(Flow.SlashDiagonal, rings[3], true);
        infos[1].AddRemovedFlow(Flow.BackSlashDiagonal, rings[2], false);
        infos[1].AddRemovedRing(rings[3]);
        infos[2].AddRemovedRing(rings[6]);
        infos[2].AddRemovedRing(rings[7]);
        infos[2].AddRemovedRing(rings[8]);
        return infos;
    }

    private static (double Bytes, double Microseconds, double Live) Measure(HeadlessHost host, VFXService vfx, RemovedRingsInfo[]? infos)
    {
        for (var frame = 0; frame < WARM_UP_FRAMES; frame++)
        {
            Frame(host, vfx, infos);
        }

        var live = 0L;
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < MEASURED_FRAMES; frame++)
        {
            watch.Start();
            Frame(host, vfx, infos);
            watch.Stop();
            live += vfx.FlowPool!.active.Count + vfx.RingPool!.active.Count + vfx.SpecialRingPool!.active.Count;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return ((double)allocated / MEASURED_FRAMES, watch.Elapsed.TotalMicroseconds / MEASURED_FRAMES, (double)live / MEASURED_FRAMES);
    }

    /// <summary>One frame of the pattern, which runs on across the windows, so that a window's start is no new peak.</summary>
    private static void Frame(HeadlessHost host, VFXService vfx, RemovedRingsInfo[]? infos)
    {
        var frame = _frame++;
        if (infos != null && frame % 3 == 0)
        {
            vfx.ShowRemovedRingsVFX(infos[frame / 3 % infos.Length], special: frame % 21 == 0);
        }

        host.Step();
    }

    /// <summary>Takes every draw and does nothing with it.</summary>
    private sealed class NullRenderer : IRenderer
    {
        public ITextMeasurer Measurer { get; } = new ApproximateTextMeasurer();

        public void BeginFrame(Vector2 canvasSize, Backdrop backdrop)
        {
        }

        public void FillRect(Rect rect, float rotation, Color color)
        {
        }

        public void FillRoundedRect(Rect rect, float radius, Color color, bool relief = false)
        {
        }

        public void FillCircle(Vector2 center, float radius, Color color)
        {
        }

        public void FillRing(Vector2 center, float radius, float thickness, Color color, bool relief = false)
        {
        }

        public void FillSymbol(Vector2 center, float radius, SymbolShape symbol, Color color)
        {
        }

        public void FillBackdrop(Rect rect, float alpha)
        {
        }

        public void DrawSprite(SpriteAsset sprite, Rect rect, float rotation, Color tint)
        {
        }

        public void DrawText(string text, int start, int length, Vector2 position, float size, Color color)
        {
        }

        public void SetClip(Rect rect)
        {
        }

        public void ClearClip()
        {
        }

        public void EndFrame()
        {
        }
    }
}
