namespace Quor.Engine.Platform;

/// <summary>
/// Small key-value settings that survive runs. An absent int reads 0, an absent float 0, an absent text "",
/// unless a default is given. <see cref="Save"/> writes to storage; stores may also save on their own.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
