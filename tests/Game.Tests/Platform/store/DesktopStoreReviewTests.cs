/*
 * Runs the desktop review prompt on a headless host, whose main-thread queue delivers the answers
 * as frames are run. The launch step needs the info handed over by a successful request, so it is
 * started from inside the request's callback. The theory builds the prompt directly for chosen
 * outcomes; the last test reaches it through the installed platform services.
 */
using Engine.Testing;
using Platform;
using Platform.Desktop;
using Platform.Store;

namespace Game.Tests.Platform.Store;

/// <summary>The desktop's review prompt: both steps complete by default; its settings make either fail or hang.</summary>
public sealed class DesktopStoreReviewTests
{
    /// <summary>The two steps' outcomes and what the caller hears after a few frames.</summary>
    public static TheoryData<DesktopReviewOutcome, DesktopReviewOutcome, string[]> Outcomes => new()
    {
        { DesktopReviewOutcome.Complete, DesktopReviewOutcome.Complete, ["request None desktop-review-1", "launch None"] },
        { DesktopReviewOutcome.Fail, DesktopReviewOutcome.Complete, ["request Internal none"] },
        { DesktopReviewOutcome.Complete, DesktopReviewOutcome.Fail, ["request None desktop-review-1", "launch Internal"] },
        { DesktopReviewOutcome.Hang, DesktopReviewOutcome.Complete, [] },
        { DesktopReviewOutcome.Complete, DesktopReviewOutcome.Hang, ["request None desktop-review-1"] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_step_answers_on_a_later_frame_as_the_settings_say(DesktopReviewOutcome request, DesktopReviewOutcome launch, string[] heard)
    {
        using var host = new HeadlessHost();
        var review = new DesktopStoreReview(host.Host.MainThreadQueue, new DesktopStoreReviewSettings { Request = request, Launch = launch });
        var events = new List<string>();

        review.RequestReviewFlow((error, info) =>
        {
            events.Add($"request {error} {info?.Token ?? "none"}");
            // A failed request passes no info, so launching stops here and the configured launch
            // outcome plays no part.
            if (info is not null)
            {
                review.LaunchReviewFlow(info, e => events.Add($"launch {e}"));
            }
        });
        // Nothing may be heard inside the call itself; a callback run synchronously would already
        // have added an entry.
        Assert.Empty(events);
        // Ten frames leave room for both answers, one after the other. A hanging step shows up
        // only as a missing entry, so the comparison below also proves silence.
        host.RunFrames(10);

        Assert.Equal(heard, events);
    }

    [Fact]
    public void The_installed_prompt_reads_its_settings_when_first_used()
    {
        using var host = new HeadlessHost();
        using var platform = DesktopPlatform.Install(host.Host);
        // Registered after the install yet before the first request: the failure expected below
        // appears only if the settings are read lazily.
        host.Host.Assets.Register(DesktopStoreReviewSettings.ResourcePath, new DesktopStoreReviewSettings { Request = DesktopReviewOutcome.Fail });
        var errors = new List<StoreReviewError>();

        PlatformServices.Get<IStoreReview>().RequestReviewFlow((error, _) => errors.Add(error));
        host.RunFrames(2);

        Assert.IsType<DesktopStoreReview>(PlatformServices.Get<IStoreReview>());
        Assert.Equal([StoreReviewError.Internal], errors);
    }
}
