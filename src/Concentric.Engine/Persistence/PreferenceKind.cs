namespace Concentric.Engine;

/// <summary>The three value types of the preference store.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
