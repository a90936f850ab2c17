namespace Concentric.Core;

/// <summary>Marks a settings object: tunable data authored with the content.</summary>
public interface ISettings
{
}
