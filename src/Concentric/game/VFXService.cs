using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.UI;
using Concentric.Utils;
using Flow = Concentric.Game.RemovedRingsInfo.RemovedRingsFlow;

namespace Concentric.Game;

/// <summary>
/// Shows the ring-removal effects over the board: a beam along every removed line, a burst on every emptied
/// holder, and the special burst where a booster ring, a white-marked removal or the Hammer was involved.
/// The effects come from three pools and go back when they end, so that a removal costs nothing once every
/// pool has grown to what the busiest removal needs.
/// </summary>
[InjectionAlias(typeof(IVFXService))]
public class VFXService : Service, IVFXService
{
    [Inject] private VFXSettings _vfxSettings = null!;
    [Inject] private IDialogsService _dialogsService = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    /// <summary>A diagonal is this much longer than a row.</summary>
    public static readonly float DIAGONAL_LENGTH = MathF.Sqrt(2f);

    private readonly Dictionary<Flow, float> _flowToRotation = new()
    {
        [Flow.Horizontal] = 90f,
        [Flow.Vertical] = 0f,
        [Flow.SlashDiagonal] = 45f,
        [Flow.BackSlashDiagonal] = 135f,
    };

    private ObjectPool? _flowPool;
    private ObjectPool? _ringPool;
    private ObjectPool? _specialRingPool;
    private Action<SceneObject> _returnFlow = null!;
    private Action<SceneObject> _returnRing = null!;
    private Action<SceneObject> _returnSpecialRing = null!;

    /// <summary>
    /// The board the lines run across. A line's beam is centred on the line over this board, whichever of
    /// the line's rings stands for it; without a board it is centred on that ring.
    /// </summary>
    public SceneObject? boardView;

    public ObjectPool? FlowPool => _flowPool;

    public ObjectPool? RingPool => _ringPool;

    public ObjectPool? SpecialRingPool => _specialRingPool;

    /// <summary>The angle a beam of the line turns by, counter-clockwise as the player sees it, from an upright beam.</summary>
    public float RotationOf(Flow flow) => _flowToRotation[flow];

    /// <summary>Makes the three pools; a template name the settings get wrong leaves the game without effects, not without a start.</summary>
    public override void Run()
    {
        var flow = Runtime.Templates.Find(_vfxSettings.RemovedRingsFlowVFX);
        var ring = Runtime.Templates.Find(_vfxSettings.RemovedRingVFX);
        var special = Runtime.Templates.Find(_vfxSettings.RemovedSpecialRingVFX);
        if (flow == null || ring == null || special == null)
        {
            LogError("The effect templates '{0}', '{1}' and '{2}' are not all known; removals show no effects.",
                _vfxSettings.RemovedRingsFlowVFX, _vfxSettings.RemovedRingVFX, _vfxSettings.RemovedSpecialRingVFX);
        }
        else
        {
            _flowPool = new ObjectPool(flow);
            _ringPool = new ObjectPool(ring);
            _specialRingPool = new ObjectPool(special);
            _returnFlow = _flowPool.Return;
            _returnRing = _ringPool.Return;
            _returnSpecialRing = _specialRingPool.Return;
        }

        base.Run();
    }

    public void ShowRemovedRingsVFX(RemovedRingsInfo removedRingsInfo, bool special)
    {
        if (_flowPool == null || _ringPool == null || _specialRingPool == null)
        {
            return;
        }

        var reduced = _gameOptionsService.ReducedMotion;
        var spark = Theme.For(_gameOptionsService.DarkMode).Accent;
        var flows = removedRingsInfo.RemovedFlowsInfo;
        for (var i = 0; i < flows.Count; i++)
        {
            var entry = flows[i];
            var beam = Take(_flowPool, LineCenter(entry.Position, entry.Flow));
            beam.LocalRotation = -_flowToRotation[entry.Flow];
            beam.LocalScale = new Vector2(1f, entry.Flow is Flow.SlashDiagonal or Flow.BackSlashDiagonal ? DIAGONAL_LENGTH : 1f);
            var flow = beam.GetComponent<RemovedRingsFlowVFX>()!;
            flow.SetColor(entry.Color);
            flow.ReducedMotion = reduced;
            flow.SparkColor = spark;
            flow.Play(_returnFlow, special || entry.Color == Color.White);
        }

        var rings = removedRingsInfo.RemovedRings;
        for (var i = 0; i < rings.Count; i++)
        {
            var entry = rings[i];
            if (!special && entry.Color != Color.White)
            {
                var burst = Take(_ringPool, entry.Position).GetComponent<RemovedRingVFX>()!;
                burst.SetColor(entry.Color);
                burst.ReducedMotion = reduced;
                burst.Play(_returnRing);
            }
            else
            {
                var burst = Take(_specialRingPool, entry.Position).GetComponent<RemovedSpecialRingVFX>()!;
                burst.ReducedMotion = reduced;
                burst.SparkColor = spark;
                burst.Play(_returnSpecialRing);
            }
        }
    }

    private SceneObject Take(ObjectPool pool, Vector2 position)
    {
        var effect = pool.Get();
        var layer = _dialogsService.GetScreensRootTransform();
        if (layer != null && effect.Parent != layer)
        {
            effect.SetParent(layer);
        }
        else if (layer == null && effect.Parent == null)
        {
            // Without the views an effect is a root of its own, kept for reuse across scenes.
            effect.DontDestroyOnLoad();
        }

        effect.SetAsLastSibling();
        effect.Position = position;
        return effect;
    }

    /// <summary>The point of the line through <paramref name="position"/> nearest the board's centre: the line's middle.</summary>
    private Vector2 LineCenter(Vector2 position, Flow flow)
    {
        if (boardView == null || boardView.IsDestroyed)
        {
            return position;
        }

        var radians = _flowToRotation[flow] * (MathF.PI / 180f);
        var along = new Vector2(-MathF.Sin(radians), -MathF.Cos(radians));
        return position + along * Vector2.Dot(boardView.Position - position, along);
    }
}
