namespace Concentric.Engine;

/// <summary>The system's opener of web addresses; it is handed only addresses that passed <see cref="SafeAddress"/>.</summary>
public interface IAddressLauncher
{
    /// <summary>Starts the opener with the address as its one argument; false when it could not be started.</summary>
    bool Launch(string address);
}
