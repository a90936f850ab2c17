namespace Concentric.Engine;

/// <summary>What stands at a path, its last link not followed.</summary>
public enum FileKind
{
    Missing = 0,
    Regular = 1,
    Folder = 2,
    Link = 3,

    /// <summary>A pipe, a socket or a device: opening one can block, and reading one can never end.</summary>
    Special = 4,
}
