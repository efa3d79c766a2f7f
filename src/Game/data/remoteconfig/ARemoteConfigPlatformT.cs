using System.Text.Json;
using Dravolt.Tools;
using Engine.Storage;

namespace Dravolt.RemoteConfig;

/// <summary>
/// One key table over the shared state: typed reads that take the default until remote values are in force,
/// and the local copies under "remote_" plus the key's member name, which only the local reads consult.
/// </summary>
public abstract class ARemoteConfigPlatform<TKey> : ARemoteConfigPlatform
    where TKey : struct, Enum
{
    public const string LocalKeyPrefix = "remote_";

    private Dictionary<TKey, RemoteConfigValue> _defaults = [];

    protected Dictionary<TKey, RemoteConfigValue> Defaults => _defaults;

    public virtual void Initialize(Dictionary<TKey, RemoteConfigValue> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults = DefaultValidation(defaults);
        ConnectNativeRemoteGetters();
    }

    /// <summary>Sets each entry's key to its enumeration member's name; the same dictionary, changed in place.</summary>
    public virtual Dictionary<TKey, RemoteConfigValue> DefaultValidation(Dictionary<TKey, RemoteConfigValue> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var (key, value) in defaults)
        {
            var name = key.ToString();
            if (!string.Equals(value.Key, name, StringComparison.Ordinal))
            {
                value.Key = name;
            }
        }

        return defaults;
    }

    public abstract void ConnectNativeRemoteGetters();

    public virtual int GetInt(TKey key, bool isDefault) => _defaults[key].GetInt(UseDefault(isDefault));

    public virtual string GetString(TKey key, bool isDefault) => _defaults[key].GetString(UseDefault(isDefault));

    public virtual float GetFloat(TKey key, bool isDefault) => _defaults[key].GetFloat(UseDefault(isDefault));

    public virtual bool GetBool(TKey key, bool isDefault) => GetInt(key, isDefault) == 1;

    /// <summary>The text read as JSON; the default text when that fails or gives null; null when both fail.</summary>
    public virtual T? GetClass<T>(TKey key, bool isDefault)
        where T : class
    {
        if (TryParse<T>(GetString(key, isDefault)) is { } remote)
        {
            return remote;
        }

        return _defaults[key].DefaultValue is string text ? TryParse<T>(text) : null;
    }

    public virtual int GetLocalInt(TKey key) =>
        HasLocalKey(key) ? Prefs.GetInt(LocalKey(key)) : GetInt(key, false);

    public virtual void SetLocalInt(TKey key, int value) => Prefs.SetInt(LocalKey(key), value);

    public virtual bool GetLocalBool(TKey key) =>
        HasLocalKey(key) ? PrefsExtensions.GetBool(LocalKey(key)) : GetBool(key, false);

    public virtual void SetLocalBool(TKey key, bool value) => PrefsExtensions.SetBool(LocalKey(key), value);

    public virtual string GetLocalString(TKey key) =>
        HasLocalKey(key) ? Prefs.GetString(LocalKey(key)) : GetString(key, false);

    public virtual void SetLocalString(TKey key, string value) => Prefs.SetString(LocalKey(key), value);

    public virtual bool HasLocalKey(TKey key) => Prefs.HasKey(LocalKey(key));

    public virtual void SaveIfNotSavedInt(TKey key)
    {
        if (!HasLocalKey(key))
        {
            SetLocalInt(key, GetInt(key, false));
        }
    }

    public virtual void SaveIfNotSavedString(TKey key)
    {
        if (!HasLocalKey(key))
        {
            SetLocalString(key, GetString(key, false));
        }
    }

    protected static string LocalKey(TKey key) => LocalKeyPrefix + key.ToString();

    // Defaults rule until values of an earlier run or of this run's fetch are in force.
    private static bool UseDefault(bool isDefault) => isDefault || !(FetchedAndActivated || SettedCacheValues);

    private static T? TryParse<T>(string? text)
        where T : class
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, RemoteValueValidators.JsonOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            // The text is no well-formed text.
            return null;
        }
    }
}
