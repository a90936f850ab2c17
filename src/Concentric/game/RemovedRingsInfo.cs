using System.Numerics;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>What one evaluation removed: a flow per matched line, an entry per emptied holder, and the ring count.</summary>
public class RemovedRingsInfo
{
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

        RemovedFlowsInfo.Add(new RemovedFlowInfo(flow, ring.SceneObject.Position, special ? Color.White : ring.color, ring.holderId));
    }

    /// <summary>A matched line: its kind and its representative ring's place, colour and holder.</summary>
    public class RemovedFlowInfo(RemovedRingsFlow flow, Vector2 position, Color color, int holderId)
    {
        public RemovedRingsFlow Flow { get; } = flow;

        public Vector2 Position { get; } = position;

        public Color Color { get; set; } = color;

        public int HolderId { get; } = holderId;
    }

    /// <summary>A removed ring standing for its holder: its place, colour and holder.</summary>
    public readonly record struct RemovedRing(Vector2 Position, Color Color, int HolderId);
}
