namespace Zoltrane.Engine;

/// <summary>Placeholder until the settings layer lands.</summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, object> values = new();
    public static SettingsStore InMemory(Log log) => new();
    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void FlushIfDirty() { }
}
