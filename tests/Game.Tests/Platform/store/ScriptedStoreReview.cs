using Platform.Store;

namespace Game.Tests.Platform.Store;

/// <summary>
/// A review prompt the test answers: each step is held until <see cref="AnswerRequest"/> or
/// <see cref="AnswerLaunch"/>, so a test can make it fail or leave it hanging.
/// </summary>
internal sealed class ScriptedStoreReview : IStoreReview
{
    private Action<StoreReviewError, StoreReviewInfo?>? _request;
    private Action<StoreReviewError>? _launch;

    public List<string> Calls { get; } = [];

    public bool IsRequestPending => _request is not null;

    public bool IsLaunchPending => _launch is not null;

    public void RequestReviewFlow(Action<StoreReviewError, StoreReviewInfo?> done)
    {
        Calls.Add("Request");
        _request = done;
    }

    public void LaunchReviewFlow(StoreReviewInfo info, Action<StoreReviewError> done)
    {
        Calls.Add($"Launch {info.Token}");
        _launch = done;
    }

    public void AnswerRequest(StoreReviewError error = StoreReviewError.None)
    {
        var done = _request ?? throw new InvalidOperationException("no review request is pending");
        _request = null;
        done(error, error == StoreReviewError.None ? new StoreReviewInfo("scripted") : null);
    }

    public void AnswerLaunch(StoreReviewError error = StoreReviewError.None)
    {
        var done = _launch ?? throw new InvalidOperationException("no review launch is pending");
        _launch = null;
        done(error);
    }
}
