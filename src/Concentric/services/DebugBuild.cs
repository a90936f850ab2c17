using Concentric.Core;

namespace Concentric.Services;

/// <summary>
/// Whether this build offers the developer's tools: a Debug build does, and so does a Release build started
/// with --debug; the Release build players get, and any build whose settings say production, does not.
/// </summary>
public static class DebugBuild
{
#if DEBUG
    public const bool IS_DEBUG_BUILD = true;
#else
    public const bool IS_DEBUG_BUILD = false;
#endif

    /// <summary>Set by the desktop program for --debug.</summary>
    public static bool Requested { get; set; }

    public static bool IsProduction(ApplicationSettings settings) => settings.production || !(IS_DEBUG_BUILD || Requested);
}
