namespace Concentric.Engine;

/// <summary>Facts about the machine for a bug report: sections of named values, in order.</summary>
public interface ISystemInformation
{
    IReadOnlyList<KeyValuePair<string, IReadOnlyList<KeyValuePair<string, string>>>> Report();
}
