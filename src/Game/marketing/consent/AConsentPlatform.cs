namespace Dravolt.Legal;

/// <summary>
/// A consent platform behind <see cref="DravoltLegal"/>: where the player stands on advertising consent, and the
/// consent forms. A platform whose answers change tells the facade with <see cref="RaiseAnswersChanged"/>.
/// </summary>
public abstract class AConsentPlatform
{
    public Action<bool>? OnConsentRegionChanged;
    public Action? OnConsentFormLoaded;
    public Action? OnConsentFormShown;
    public Action? OnConsentFormClosed;

    /// <summary>The player is in a consent region.</summary>
    public virtual bool IsConsentRegion() => false;

    /// <summary>The advertising consent still has to be asked.</summary>
    public virtual bool IsConsentNeed() => false;

    public virtual void PrepareConsent()
    {
    }

    public virtual void ShowConsent(Action<bool>? callback)
    {
    }

    public virtual void ShowConsentFromSettings(Action<bool>? callback)
    {
    }

    /// <summary>Tells the facade's listeners that <see cref="IsConsentRegion"/> or <see cref="IsConsentNeed"/> may have changed.</summary>
    protected void RaiseAnswersChanged() => DravoltLegal.RaiseConsentAnswersChanged(this);
}

/// <summary>A consent platform that never asks: not a consent region, no consent needed.</summary>
public sealed class MockupConsentPlatform : AConsentPlatform;

/// <summary>A consent platform with the answers it was made with; forms do nothing.</summary>
internal sealed class FixedConsentPlatform(bool isConsentRegion, bool isConsentNeed) : AConsentPlatform
{
    public override bool IsConsentRegion() => isConsentRegion;

    public override bool IsConsentNeed() => isConsentNeed;
}
