namespace Concentric.Engine;

/// <summary>The desktop's own notifications, shown outside the game's window.</summary>
public interface ISystemNotifier
{
    /// <summary>Hands the notification over and returns at once; it never blocks the frame.</summary>
    void Show(string title, string message);

    /// <summary>Called on the main thread every frame, to log there what became of earlier notifications.</summary>
    void Update();
}
