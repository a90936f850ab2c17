using System.Numerics;

namespace Concentric.Desktop;

/// <summary>What a script can do to the running program.</summary>
internal interface IScriptHost
{
    /// <summary>Seconds of real time since the program started.</summary>
    double Now { get; }

    void PointerDown(Vector2 canvasPoint);

    void PointerMove(Vector2 canvasPoint);

    void PointerUp(Vector2 canvasPoint);

    void Key(Engine.KeyCode key, bool down);

    /// <summary>A pad button, through the same door as a real pad's.</summary>
    void Pad(Engine.KeyCode button, bool down);

    void PadConnected(bool connected);

    void Type(string text);

    void Resize(int width, int height);

    /// <summary>Saves the frame being drawn once it is complete.</summary>
    void Screenshot(string path);

    void Quit();

    /// <summary>Null once the state a 'waitfor' names holds (see <see cref="ScriptReadiness"/>), else what is missing.</summary>
    string? NotReady(string kind, string? view);

    /// <summary>Runs a demo command; false when it must be tried again next frame.</summary>
    bool Demo(string verb, string argument);

    /// <summary>Ends the script and the program with an error.</summary>
    void Fail(string message);
}
