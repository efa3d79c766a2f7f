using Engine;
using Engine.Testing;
using Game.Desktop;
using Game.Desktop.Question;

namespace Game.SmokeTests.Question;

/// <summary>The question scene on a headless host: it ends without an error, whatever goes first.</summary>
public sealed class QuestionSceneTests
{
    /// <summary>Frames from the set-up at which the scene ends: at the countdown, in the end of the question, after a restart.</summary>
    public static TheoryData<int> EndFrames => [QuestionScene.StartFrame + 5, QuestionScene.AnswerFrame + 30, QuestionScene.AnswerFrame + 600];

    [Theory]
    [MemberData(nameof(EndFrames))]
    public void The_host_shuts_down_while_the_question_plays_without_an_error(int frames)
    {
        using var host = Open(frames);
    }

    [Theory]
    [MemberData(nameof(EndFrames))]
    public void The_window_destroyed_before_the_demo_leaves_no_error(int frames)
    {
        using var host = Open(frames);
        var demo = Assert.Single(host.FindComponents<QuestionDemo>());

        EngineObject.Destroy(demo.Window!.GameObject);
        host.RunFrame();
        EngineObject.Destroy(demo.GameObject);
        host.RunFrame();

        Assert.Empty(host.Log.Errors);
    }

    private static HeadlessHost Open(int frames)
    {
        var host = new HeadlessHost();
        try
        {
            CompositionRoot.Compose(host.Host);
            host.Scenes.LoadScene(QuestionScene.Name);
            host.RunUntil(() => host.FindComponents<QuestionDemo>().SingleOrDefault()?.Gameplay is not null, 1200, "the question set up");
            host.RunFrames(frames);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
