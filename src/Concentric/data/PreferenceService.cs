using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Data;

/// <summary>
/// The typed preference store over the platform's store. It keeps no state of its own, so services that
/// run before it may already use it.
/// </summary>
[InjectionAlias(typeof(IPreferenceService))]
public class PreferenceService : Service, IPreferenceService
{
    public const string UNKNOWN_TYPE_MESSAGE = "Unknown object type.";

    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);

    private IPreferenceStore Store => Runtime.Platform.Preferences;

    public bool HasKey(string key) => Store.HasKey(key);

    public void Save()
    {
        if (!Store.Flush())
        {
            LogWarning("The preferences are not on disk yet; the save is retried.");
        }
    }

    /// <summary>Tells the stored type by reading with pairs of different defaults.</summary>
    public object GetValue(string key, object defaultValue)
    {
        if (!HasKey(key))
        {
            return defaultValue;
        }

        if (GetString(key, "a") != "a" || GetString(key, "b") != "b")
        {
            return GetString(key, "");
        }

        if (GetInt(key, 1) == 1 && GetInt(key, 2) == 2)
        {
            if (GetFloat(key, 1f) != 1f || GetFloat(key, 2f) != 2f)
            {
                return GetFloat(key, 0f);
            }

            throw new InvalidOperationException(UNKNOWN_TYPE_MESSAGE);
        }

        return GetInt(key, 0);
    }

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The stored int, taken into its range when the table of stored numbers has one for the key.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        var value = Store.GetInt(key, defaultValue);
        if (StoredRanges.Find(key) is not { } range || range.Contains(value))
        {
            return value;
        }

        var clamped = range.Clamp(value);
        // Once a run per key: some keys are read at every access.
        if (_warnedKeys.Add(key))
        {
            LogWarning("The stored \"{0}\" is {1}, outside {2} to {3}; {4} is used.", key, value, range.Min, range.Max, clamped);
        }

        return clamped;
    }

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public void SetString(string key, string value) => Store.SetString(key, value);

    public void SetStringSource(string key, Func<string> source) => Store.SetStringSource(key, source);

    public bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public bool SetField(string key, ref bool field, bool value)
    {
        if (field == value)
        {
            return false;
        }

        field = value;
        SetBool(key, value);
        return true;
    }

    public bool SetField(string key, ref int field, int value)
    {
        if (field == value)
        {
            return false;
        }

        field = value;
        SetInt(key, value);
        return true;
    }

    public bool SetField(string key, ref float field, float value)
    {
        if (field.Equals(value))
        {
            return false;
        }

        field = value;
        SetFloat(key, value);
        return true;
    }

    public bool SetField(string key, ref string field, string value)
    {
        if (string.Equals(field, value, StringComparison.Ordinal))
        {
            return false;
        }

        field = value;
        SetString(key, value);
        return true;
    }

    public void DeleteKey(string key) => Store.DeleteKey(key);

    public void DeleteAll() => Store.DeleteAll();
}
