using System.Numerics;

namespace Concentric.Engine.Hosting;

/// <summary>Pointer gestures over frames through the real router, so a test drag is a real drag.</summary>
public static class HeadlessPointer
{
    public static void Click(this HeadlessHost host, Vector2 position, int pointerId = 0)
    {
        host.Input.PointerDown(pointerId, position);
        host.Input.PointerUp(pointerId, position);
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps one frame apart, releases at <paramref name="to"/>.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 10, int pointerId = 0)
    {
        host.Input.PointerDown(pointerId, from);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            host.Input.PointerMove(pointerId, Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }

        host.Input.PointerUp(pointerId, to);
        host.Step();
    }

    public static void PressKey(this HeadlessHost host, KeyCode key)
    {
        host.Input.KeyDown(key);
        host.Input.KeyUp(key);
        host.Step();
    }
}
