namespace Concentric.Engine;

/// <summary>
/// The platform's preference store: int, float and string values by key. A key holds one type at a
/// time; reading it as another type yields the default. Changes are kept in memory at once and reach
/// the disk at the end of the frame, or at once through <see cref="Flush"/>.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Where the store lives, for messages.</summary>
    string Location { get; }

    /// <summary>Every key with its value, ordered by key.</summary>
    IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries { get; }

    bool HasUnsavedChanges { get; }

    bool HasKey(string key);

    bool TryGetValue(string key, out PreferenceValue value);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>
    /// Stores a string that is made only when it is needed: when the key is read, listed or saved. A value
    /// that changes often (the board after every ring) then costs its text once per save, not once per change.
    /// </summary>
    void SetStringSource(string key, Func<string> source);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes now when anything changed; true when every change is on disk.</summary>
    bool Flush();

    /// <summary>Writes when anything changed, unless a failed write is waiting for its retry time.</summary>
    void SaveIfChanged();
}
