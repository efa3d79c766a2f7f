/*
 * Drives the rate-us flow with a scripted store whose request and launch answer only when the test
 * says so. Each test starts the flow with a counting callback, moves the host's time on, and
 * answers a step or leaves it hanging. The counter shows when the player goes on, and the store's
 * call list shows which steps were reached.
 */
using Client.Managers;
using Game.Tests.Platform.Store;
using Platform;
using Platform.Store;

namespace Game.Tests.GameCore.Start;

/// <summary>The store's review prompt after a level: whatever the store answers, or when it never answers, the player goes on once.</summary>
public sealed class RateUsFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each theory row, so no pending answer or recorded call
    /// carries over between rows.
    /// </summary>
    private readonly GameManagerHost _game = new();

    public void Dispose() => _game.Dispose();

    private ScriptedStoreReview Review => (ScriptedStoreReview)PlatformServices.Get<IStoreReview>();

    /// <summary>How the request and the launch end (none: the step never answers), and the calls the store sees.</summary>
    public static TheoryData<StoreReviewError?, StoreReviewError?, string[]> Answers => new()
    {
        { StoreReviewError.None, StoreReviewError.None, ["Request", "Launch scripted"] },
        { StoreReviewError.Internal, null, ["Request"] },
        { StoreReviewError.Unavailable, null, ["Request"] },
        { StoreReviewError.None, StoreReviewError.Internal, ["Request", "Launch scripted"] },
        { null, null, ["Request"] },
        { StoreReviewError.None, null, ["Request", "Launch scripted"] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_flow_goes_on_once_after_success_an_error_or_a_step_that_never_answers(StoreReviewError? request, StoreReviewError? launch,
        string[] calls)
    {
        var goneOn = 0;
        _game.Manager.ShowRateUsAfterEndLevel(() => goneOn++);
        _game.Run(0.1);
        Assert.Equal(0, goneOn);

        if (request is { } requestAnswer)
        {
            Review.AnswerRequest(requestAnswer);
            _game.Run(0.1);
            // A launch can be answered only after a successful request; a failed request ends the
            // flow with "Request" as its single call.
            if (requestAnswer == StoreReviewError.None && launch is { } launchAnswer)
            {
                Assert.Equal(0, goneOn);
                Review.AnswerLaunch(launchAnswer);
            }
        }

        // One second past the limit is enough for whichever step is still unanswered: the request
        // in the row of two nulls, the launch in the last row.
        _game.Run(GameManager.RateUsStepTimeoutSeconds + 1);
        Assert.Equal(1, goneOn);
        Assert.Equal(calls, Review.Calls);

        // A store that answers after the player went on changes nothing.
        if (Review.IsRequestPending)
        {
            // This late success must not start a launch, so the call list still has to be just
            // "Request" at the end.
            Review.AnswerRequest();
        }

        _game.Run(GameManager.RateUsStepTimeoutSeconds + 1);
        if (Review.IsLaunchPending)
        {
            Review.AnswerLaunch();
        }

        _game.Run(1);
        Assert.Equal(1, goneOn);
        Assert.Equal(calls, Review.Calls);
    }

    [Fact]
    public void A_slow_store_within_the_time_out_is_waited_for()
    {
        var goneOn = 0;
        _game.Manager.ShowRateUsAfterEndLevel(() => goneOn++);
        _game.Run(GameManager.RateUsStepTimeoutSeconds - 1);
        Review.AnswerRequest();
        // Each wait is a second short of the limit, and the launch gets a full wait of its own
        // after the request's, so the time-out counts per step.
        _game.Run(GameManager.RateUsStepTimeoutSeconds - 1);
        Assert.Equal(0, goneOn);

        Review.AnswerLaunch();
        _game.Run(0.1);
        Assert.Equal(1, goneOn);
    }
}
