using System.Buffers;
using System.Text;

namespace Dravolt.RemoteConfig;

/// <summary>A key-table entry as the manager reads it.</summary>
public interface IRemoteConfigValue
{
    object? DefaultValue { get; }

    int GetInt(bool isDefault);

    float GetFloat(bool isDefault);

    string GetString(bool isDefault);
}

/// <summary>What validation rules read: the service's value, falling back to the default.</summary>
public interface IRemoteNativeWrapper
{
    double GetRemoteDouble();

    long GetRemoteLong();

    string GetRemoteString();
}

/// <summary>The owner of a key table.</summary>
public interface IRemoteDefaultValues<TKey>
    where TKey : struct, Enum
{
    Dictionary<TKey, RemoteConfigValue> Defaults { get; }
}

/// <summary>
/// One key of a remote-configuration table: the built-in default (an int, a float or a string, whose type is the
/// key's type), the key's name in the service, an optional validation rule and the getters through which the
/// platform reaches the service's value. A read gives the remote value when it is usable, else the default.
/// </summary>
public class RemoteConfigValue : IRemoteConfigValue, IRemoteNativeWrapper
{
    /// <summary>What the text getter answers for a key the service lacks.</summary>
    public const string UndefinedString = "UNDEFINE_STRING_REMOTE_VALUE";

    private readonly bool _isCouldBeEmpty;
    private readonly bool _isString;
    private readonly bool _isInt;
    private readonly bool _isFloat;
    private readonly Func<RemoteConfigValue, bool>? _customValidation;
    private Func<int?>? _intGetter;
    private Func<float?>? _floatGetter;
    private Func<string>? _stringGetter;

    public RemoteConfigValue(
        object? defaultValue,
        string key,
        Func<RemoteConfigValue, bool>? customValidation = null,
        bool couldBeEmptyString = false)
    {
        DefaultValue = defaultValue;
        Key = key;
        _customValidation = customValidation;
        _isString = defaultValue?.GetType() == typeof(string);
        _isInt = defaultValue?.GetType() == typeof(int);
        _isFloat = defaultValue?.GetType() == typeof(float);
        _isCouldBeEmpty = _isString && (couldBeEmptyString || ((string)defaultValue!).Length == 0);
    }

    public virtual object? DefaultValue { get; }

    public string Key { get; set; }

    public bool IsSetNative { get; private set; }

    public void InitializeNative(Func<int?> intGetter, Func<float?> floatGetter, Func<string> stringGetter)
    {
        _intGetter = intGetter;
        _floatGetter = floatGetter;
        _stringGetter = stringGetter;
        IsSetNative = true;
    }

    public virtual int GetInt(bool isDefault) =>
        !isDefault && IsRemoteValid() ? unchecked((int)GetRemoteLong()) : (int)DefaultValue!;

    public virtual float GetFloat(bool isDefault) =>
        !isDefault && IsRemoteValid() ? (float)GetRemoteDouble() : (float)DefaultValue!;

    public virtual string GetString(bool isDefault) =>
        !isDefault && IsRemoteValid() ? GetRemoteString() : (string)DefaultValue!;

    public virtual double GetRemoteDouble() => Required(_floatGetter)() ?? (float)DefaultValue!;

    public virtual long GetRemoteLong() => Required(_intGetter)() ?? (int)DefaultValue!;

    public virtual string GetRemoteString()
    {
        var text = Required(_stringGetter)();
        return string.Equals(text, UndefinedString, StringComparison.Ordinal) ? (string)DefaultValue! : text;
    }

    /// <summary>Whether the service's value is usable: of the key's type (a float finite, a text well-formed, with
    /// no lone surrogate), not empty where that is not allowed, and accepted by the rule. Any error on the way makes
    /// it unusable.</summary>
    public bool IsRemoteValid()
    {
        try
        {
            if (_isString)
            {
                var text = Required(_stringGetter)();
                if ((string.IsNullOrEmpty(text) && !_isCouldBeEmpty) || !IsWellFormed(text))
                {
                    return false;
                }
            }

            if (_isInt)
            {
                _ = Required(_intGetter)();
            }

            if (_isFloat && Required(_floatGetter)() is { } number && !float.IsFinite(number))
            {
                return false;
            }

            return _customValidation is null || _customValidation(this);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Whether the service's value is usable and equal to the default (floats within 0.001).</summary>
    public bool IsDefault()
    {
        if (!IsRemoteValid())
        {
            return false;
        }

        return DefaultValue switch
        {
            string text => string.Equals(GetRemoteString(), text, StringComparison.Ordinal),
            int number => GetRemoteLong() == number,
            float number => Math.Abs(number - GetRemoteDouble()) < 0.001,
            _ => false,
        };
    }

    private static bool IsWellFormed(string? text)
    {
        if (text is null)
        {
            return true;
        }

        var rest = text.AsSpan();
        if (rest.IndexOfAnyInRange('\ud800', '\udfff') < 0)
        {
            return true;
        }

        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done)
            {
                return false;
            }

            rest = rest[used..];
        }

        return true;
    }

    private T Required<T>(T? getter)
        where T : Delegate =>
        getter ?? throw new InvalidOperationException($"The remote getters of \"{Key}\" are not connected");
}
