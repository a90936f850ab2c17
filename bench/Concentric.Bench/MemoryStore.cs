/*
 * Keeps preferences in a dictionary, each value with its kind, so a typed getter gives the default
 * when the key is missing or holds another kind. A string can also be registered as a source, a
 * function that runs only when GetString asks for the key; its result then becomes an ordinary
 * value. Nothing is written anywhere, so the save methods have no work and report success.
 */
using Concentric.Engine;

namespace Concentric.Bench;

/// <summary>The store without a disk, so that the drops are measured alone.</summary>
internal sealed class MemoryStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string>> _sources = new(StringComparer.Ordinal);

    public string Location => "memory";

    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries => _values.ToList();

    public bool HasUnsavedChanges => false;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGetValue(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        // Remove finds the source and takes it out in one step, so each registration runs at most
        // once. Its text replaces any older value before the lookup below.
        if (_sources.Remove(key, out var source))
        {
            _values[key] = PreferenceValue.Of(source());
        }

        return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.StringValue! : defaultValue;
    }

    public void SetInt(string key, int value) => _values[key] = PreferenceValue.Of(value);

    public void SetFloat(string key, float value) => _values[key] = PreferenceValue.Of(value);

    public void SetString(string key, string value)
    {
        // A source left here would run at the next GetString and overwrite this value.
        _sources.Remove(key);
        _values[key] = PreferenceValue.Of(value);
    }

    public void SetStringSource(string key, Func<string> source) => _sources[key] = source;

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public bool Flush() => true;

    public void SaveIfChanged()
    {
    }
}
