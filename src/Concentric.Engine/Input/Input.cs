namespace Concentric.Engine;

/// <summary>The running engine's input router and key state.</summary>
public static class Input
{
    public static InputRouter Router =>
        EngineRuntime.Current?.GetSystem<InputRouter>() ?? throw new InvalidOperationException("No engine runtime is running.");

    public static bool GetKey(KeyCode key) => Router.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Router.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Router.GetKeyUp(key);
}
