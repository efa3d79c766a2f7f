using Engine.Assets;

namespace Platform.Store;

/// <summary>How a step of the desktop's review prompt ends.</summary>
public enum DesktopReviewOutcome
{
    /// <summary>It answers without an error on the next frame.</summary>
    Complete = 0,

    /// <summary>It answers with <see cref="StoreReviewError.Internal"/> on the next frame.</summary>
    Fail = 1,

    /// <summary>It never answers.</summary>
    Hang = 2,
}

/// <summary>
/// How the desktop plays the store's review prompt, so the game's handling of failures and of a store that never
/// answers can be rehearsed. Read from the configuration asset "DesktopStoreReviewSettings" when it is shipped;
/// otherwise both steps complete.
/// </summary>
public sealed class DesktopStoreReviewSettings
{
    public const string ResourcePath = "DesktopStoreReviewSettings";

    public DesktopReviewOutcome Request { get; set; }

    public DesktopReviewOutcome Launch { get; set; }

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static DesktopStoreReviewSettings LoadOrDefault() =>
        Resources.Current?.Load<DesktopStoreReviewSettings>(ResourcePath) ?? new DesktopStoreReviewSettings();
}
