namespace Concentric.Services;

/// <summary>
/// Shows a method of an option container as a button of the console, or an int property as a stepper,
/// under its category and, within it, by its sort priority.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class DebugOptionAttribute(string category, int sort) : Attribute
{
    public string Category { get; } = category;

    public int Sort { get; } = sort;

    /// <summary>The label; the member's name split into words when none is given.</summary>
    public string? Label { get; init; }

    /// <summary>How far a stepper moves per press.</summary>
    public int Step { get; init; } = 1;
}
