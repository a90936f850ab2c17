using Concentric.Core;

namespace Concentric.Data;

/// <summary>The typed preference store: booleans as int 0 or 1, change-detecting setters, type probing.</summary>
public interface IPreferenceService : IService
{
    bool HasKey(string key);

    /// <summary>Writes the store to durable storage now.</summary>
    void Save();

    object GetValue(string key, object defaultValue);

    float GetFloat(string key, float defaultValue = 0f);

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    void SetFloat(string key, float value);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Stores a string made only when the store reads or saves it.</summary>
    void SetStringSource(string key, Func<string> source);

    bool GetBool(string key, bool defaultValue = false);

    void SetBool(string key, bool value);

    bool SetField(string key, ref bool field, bool value);

    bool SetField(string key, ref int field, int value);

    bool SetField(string key, ref float field, float value);

    bool SetField(string key, ref string field, string value);

    void DeleteKey(string key);

    void DeleteAll();
}
