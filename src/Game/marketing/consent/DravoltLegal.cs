using Engine;

namespace Dravolt.Legal;

/// <summary>
/// The consent facade's answers about advertising consent. The consent platform reports them with
/// <see cref="SetConsentAnswers"/>; until it has, the player counts as in a consent region whose consent is still
/// needed, so nothing that waits for consent goes ahead. Main thread; reset with the host.
/// </summary>
public static partial class DravoltLegal
{
    private static bool _isConsentRegion = true;
    private static bool _isConsentNeed = true;

    static DravoltLegal() => HostState.Register(typeof(DravoltLegal), ResetConsentAnswers);

    /// <summary>Raised after the consent platform reported answers that differ from the ones before.</summary>
    public static event Action? OnConsentAnswersChanged;

    /// <summary>The player is in a consent region.</summary>
    public static bool IsConsentRegion => _isConsentRegion;

    /// <summary>The advertising consent still has to be asked (only ever in a consent region).</summary>
    public static bool IsConsentNeed => _isConsentNeed && _isConsentRegion;

    /// <summary>Whether consent no longer holds advertising, and the reporting that shares its ids, back.</summary>
    public static bool IsConsentResolved => !IsConsentNeed;

    /// <summary>How the consent platform tells the facade its answers.</summary>
    public static void SetConsentAnswers(bool isConsentRegion, bool isConsentNeed)
    {
        if (_isConsentRegion == isConsentRegion && _isConsentNeed == isConsentNeed)
        {
            return;
        }

        _isConsentRegion = isConsentRegion;
        _isConsentNeed = isConsentNeed;
        OnConsentAnswersChanged?.Invoke();
    }

    private static void ResetConsentAnswers()
    {
        _isConsentRegion = true;
        _isConsentNeed = true;
        OnConsentAnswersChanged = null;
    }
}
