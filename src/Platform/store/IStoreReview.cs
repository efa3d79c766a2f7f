namespace Platform.Store;

/// <summary>What a step of the store's review prompt reports.</summary>
public enum StoreReviewError
{
    None = 0,

    /// <summary>The store cannot show a review prompt here.</summary>
    Unavailable = 1,

    /// <summary>The store failed inside the step.</summary>
    Internal = 2,
}

/// <summary>What a review request returns; the launch takes it back.</summary>
public sealed record StoreReviewInfo(string Token);

/// <summary>
/// The store's in-app review prompt, in two steps: request a review flow, then launch it with the information the
/// request returned. Each step answers once, on the main thread, with <see cref="StoreReviewError.None"/> or why it
/// failed; the store decides whether the prompt really shows, so a launch that succeeds says nothing of a rating.
/// </summary>
public interface IStoreReview
{
    /// <summary>Asks for a review flow; <paramref name="done"/> gets the error and, without one, the information to launch with.</summary>
    void RequestReviewFlow(Action<StoreReviewError, StoreReviewInfo?> done);

    /// <summary>Launches the flow of <paramref name="info"/>; <paramref name="done"/> gets the error.</summary>
    void LaunchReviewFlow(StoreReviewInfo info, Action<StoreReviewError> done);
}
