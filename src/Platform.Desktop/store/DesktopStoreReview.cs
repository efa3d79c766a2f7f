using Engine.Threading;

namespace Platform.Store;

/// <summary>
/// The desktop's review prompt: there is no store to rate the game in, so each step answers on the next frame as
/// <see cref="DesktopStoreReviewSettings"/> says (by default without an error), or never.
/// </summary>
public sealed class DesktopStoreReview(MainThreadQueue queue, DesktopStoreReviewSettings settings) : IStoreReview
{
    private int _requests;

    public void RequestReviewFlow(Action<StoreReviewError, StoreReviewInfo?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var info = new StoreReviewInfo($"desktop-review-{++_requests}");
        Answer(settings.Request, error => done(error, error == StoreReviewError.None ? info : null));
    }

    public void LaunchReviewFlow(StoreReviewInfo info, Action<StoreReviewError> done)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(done);
        Answer(settings.Launch, done);
    }

    private void Answer(DesktopReviewOutcome outcome, Action<StoreReviewError> done)
    {
        switch (outcome)
        {
            case DesktopReviewOutcome.Hang:
                return;
            case DesktopReviewOutcome.Fail:
                queue.Enqueue(() => done(StoreReviewError.Internal));
                return;
            default:
                queue.Enqueue(() => done(StoreReviewError.None));
                return;
        }
    }
}
