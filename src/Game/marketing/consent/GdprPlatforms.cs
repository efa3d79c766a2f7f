using Engine.Storage;

namespace Dravolt.Legal;

/// <summary>The codes a consent error view is shown with.</summary>
public enum GdprError
{
    Unknown = 0,
    Ethernet = 1,
    Info = 2,
    Form = 3,
    Cmp = 4,
}

/// <summary>The game's own privacy window.</summary>
public interface IGdprPlatformView
{
    event Action? OnGdprWindowAccept;

    void Show();
}

/// <summary>A view that tells the player a consent step failed; <c>onClose</c> runs when it closes.</summary>
public interface IErrorView
{
    void Show(int code, Action? onClose);
}

/// <summary>
/// The privacy gate before advertising consent: whether the game's privacy window must be shown, and what an
/// accept in it stores. The acceptance is the settings-store int under the key, 1 for accepted.
/// </summary>
public abstract class AGdprPlatform
{
    protected string _overrideGdprKey = "local_gdpr_accepted";

    protected AGdprPlatform(string? overrideGdprKey)
    {
        if (!string.IsNullOrEmpty(overrideGdprKey))
        {
            _overrideGdprKey = overrideGdprKey;
        }
    }

    /// <summary>The settings-store key of the acceptance.</summary>
    public string GdprKey => _overrideGdprKey;

    public bool IsGDPRAccepted
    {
        get => Prefs.GetInt(_overrideGdprKey, 0) == 1;
        set => Prefs.SetInt(_overrideGdprKey, value ? 1 : 0);
    }

    /// <summary>Answers true when the privacy window must be shown.</summary>
    public virtual void RequestToCheckShouldShowGDPR(Action<bool> result)
    {
    }

    public virtual void OnGdprClickedAccept()
    {
    }

    public virtual void Initialize(Action<GdprError>? callback)
    {
    }

    public virtual void ShowConsent(Action<bool>? callback)
    {
    }

    public virtual void ShowConsentFromSettings(Action<bool>? callback)
    {
    }
}

/// <summary>No privacy window: the gate passes at once.</summary>
public sealed class NoGdprPlatform(string? overrideGdprKey) : AGdprPlatform(overrideGdprKey)
{
    public override void RequestToCheckShouldShowGDPR(Action<bool> result) => result?.Invoke(false);
}

/// <summary>The game's privacy window until it is accepted once.</summary>
public sealed class DefaultGdprPlatform(string? overrideGdprKey) : AGdprPlatform(overrideGdprKey)
{
    public override void RequestToCheckShouldShowGDPR(Action<bool> result) => result?.Invoke(!IsGDPRAccepted);

    public override void OnGdprClickedAccept() => IsGDPRAccepted = true;
}
