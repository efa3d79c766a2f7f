using Engine;

namespace Dravolt.Legal;

/// <summary>
/// The consent facade: where the player stands on advertising consent, answered by the consent platform. Until the
/// platform is made, the player counts as in a consent region whose consent is still needed, so nothing that waits
/// for consent goes ahead. Main thread; reset with the host.
/// </summary>
public static partial class DravoltLegal
{
    private static AConsentPlatform? _consentPlatform;

    static DravoltLegal() => HostState.Register(typeof(DravoltLegal), ResetConsentAnswers);

    /// <summary>Raised after the consent platform's answers may have changed.</summary>
    public static event Action? OnConsentAnswersChanged;

    /// <summary>The consent platform, made on first use.</summary>
    public static AConsentPlatform ConsentPlatform => _consentPlatform ??= CreateConsentPlatform();

    /// <summary>The player is in a consent region.</summary>
    public static bool IsConsentRegion => ConsentPlatform.IsConsentRegion();

    /// <summary>The advertising consent still has to be asked (only ever in a consent region).</summary>
    public static bool IsConsentNeed => ConsentPlatform.IsConsentNeed() && IsConsentRegion;

    /// <summary>Whether consent no longer holds advertising, and the reporting that shares its ids, back.</summary>
    public static bool IsConsentResolved => !IsConsentNeed;

    /// <summary>Puts a platform with fixed answers in place (development and tests); listeners hear of a change.</summary>
    public static void SetConsentAnswers(bool isConsentRegion, bool isConsentNeed)
    {
        var before = (IsConsentRegion, IsConsentNeed);
        _consentPlatform = new FixedConsentPlatform(isConsentRegion, isConsentNeed);
        if (before != (IsConsentRegion, IsConsentNeed))
        {
            OnConsentAnswersChanged?.Invoke();
        }
    }

    /// <summary>Puts <paramref name="platform"/> in place of the consent platform (development and tests).</summary>
    internal static void UseConsentPlatform(AConsentPlatform platform) =>
        _consentPlatform = platform ?? throw new ArgumentNullException(nameof(platform));

    internal static void RaiseConsentAnswersChanged(AConsentPlatform platform)
    {
        if (ReferenceEquals(platform, _consentPlatform))
        {
            OnConsentAnswersChanged?.Invoke();
        }
    }

    private static AConsentPlatform CreateConsentPlatform() => new FixedConsentPlatform(true, true);

    private static void ResetConsentAnswers()
    {
        _consentPlatform = null;
        OnConsentAnswersChanged = null;
    }
}
