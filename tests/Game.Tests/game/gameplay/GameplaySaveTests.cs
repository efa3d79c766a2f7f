/*
 * Runs a TriviaGameplay over the application data of a ContentHost and loads the level back to see
 * where it was saved. Each case plays one kind of level through a countdown save and a quit save,
 * and checks that the first of them left the other kind's store empty.
 */
using Client.Core;
using Client.Gameplay;
using Client.Managers;
using Engine;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>The gameplay keeps its level in progress through the application data: the classic or the event file by the level's kind.</summary>
public sealed class GameplaySaveTests : IDisposable
{
    private readonly ContentHost _content = new();
    private readonly GameManager _manager = new GameObject(GameManager.ObjectName).AddComponent<GameManager>();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_countdown_saves_the_level_of_its_kind_every_third_second_and_a_quit_saves_it_too(bool eventLevel)
    {
        var progress = new CurrentLevelProgress(
            [new QuestionInfo { Key = "q1", Question = "question", Right = "r", Wrong = ["a", "b", "c"] }], "history", false, null);
        if (eventLevel)
        {
            _manager.SetLevelProgressEventForTests(progress);
        }
        else
        {
            _manager.SetLevelProgressForTests(progress);
        }

        var field = new GameObject("Field").AddComponent<FakeField>();
        var gameplay = new TriviaGameplay(_manager, field, BoostersManager.Instance, _content.AppData) { IsLifeOpsEvent = eventLevel };
        gameplay.Prepare();
        gameplay.Start();
        _content.Host.Advance(3.5);

        // Held, so that the countdown stands while the file work is waited for.
        gameplay.SetPause(true);
        // The countdown starts at 30, so after 3.5 seconds three ticks have passed and the first
        // save holds 27.
        Assert.Equal(27, Load(eventLevel)?.Timer);
        Assert.Null(Load(!eventLevel));

        gameplay.SetPause(false);
        _content.Host.Advance(1);
        // Second 26 is not one of the every-third-second saves, so finding it stored proves that
        // the quit itself saved.
        gameplay.End(AGameplay.EndVariant.Quit);
        Assert.Equal(26, progress.Timer);
        Assert.Equal(26, Load(eventLevel)?.Timer);
        gameplay.Dispose();
    }

    /// <summary>
    /// Loading answers through a callback; Await turns that into a plain return value, null when
    /// nothing is stored.
    /// </summary>
    private CurrentLevelProgress? Load(bool eventLevel) => _content.Await<CurrentLevelProgress?>(done =>
    {
        if (eventLevel)
        {
            _content.AppData.LoadCurrentProgressEvent(done);
        }
        else
        {
            _content.AppData.LoadCurrentProgress(done);
        }
    });
}
