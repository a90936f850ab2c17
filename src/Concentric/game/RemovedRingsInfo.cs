using System.Numerics;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// What one evaluation removed: a flow per matched line, an entry per emptied holder, and the ring count.
/// The board reuses one record for every drop, so a listener that keeps what it was told copies it.
/// </summary>
public class RemovedRingsInfo
{
    private readonly List<RemovedFlowInfo> _spareFlows = new();

    public enum RemovedRingsFlow
    {
        SlashDiagonal = 0,
        BackSlashDiagonal = 1,
        Horizontal = 2,
        Vertical = 3,
    }

    public List<RemovedFlowInfo> RemovedFlowsInfo { get; } = new();

    public List<RemovedRing> RemovedRings { get; } = new();

    public int RemovedRingsAmount { get; set; }

    /// <summary>Empties the record for the next evaluation, keeping its entries for reuse.</summary>
    public void Clear()
    {
        _spareFlows.AddRange(RemovedFlowsInfo);
        RemovedFlowsInfo.Clear();
        RemovedRings.Clear();
        RemovedRingsAmount = 0;
    }

    /// <summary>One entry per holder: the first removed ring of a holder stands for it.</summary>
    public void AddRemovedRing(Ring ring)
    {
        foreach (var entry in RemovedRings)
        {
            if (entry.HolderId == ring.holderId)
            {
                return;
            }
        }

        RemovedRings.Add(new RemovedRing(ring.SceneObject.Position, ring.color, ring.holderId));
    }

    /// <summary>One entry per line and representative holder; white when any of its matches held a booster ring.</summary>
    public void AddRemovedFlow(RemovedRingsFlow flow, Ring ring, bool special)
    {
        foreach (var entry in RemovedFlowsInfo)
        {
            if (entry.HolderId == ring.holderId && entry.Flow == flow)
            {
                if (special)
                {
                    entry.Color = Color.White;
                }

                return;
            }
        }

        RemovedFlowInfo added;
        if (_spareFlows.Count > 0)
        {
            added = _spareFlows[^1];
            _spareFlows.RemoveAt(_spareFlows.Count - 1);
        }
        else
        {
            added = new RemovedFlowInfo();
        }

        added.Set(flow, ring.SceneObject.Position, special ? Color.White : ring.color, ring.holderId);
        RemovedFlowsInfo.Add(added);
    }

    /// <summary>A matched line: its kind and its representative ring's place, colour and holder.</summary>
    public class RemovedFlowInfo
    {
        public RemovedRingsFlow Flow { get; private set; }

        public Vector2 Position { get; private set; }

        public Color Color { get; set; }

        public int HolderId { get; private set; }

        internal void Set(RemovedRingsFlow flow, Vector2 position, Color color, int holderId)
        {
            Flow = flow;
            Position = position;
            Color = color;
            HolderId = holderId;
        }
    }

    /// <summary>A removed ring standing for its holder: its place, colour and holder.</summary>
    public readonly record struct RemovedRing(Vector2 Position, Color Color, int HolderId);
}
