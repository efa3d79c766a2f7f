using Dravolt.DataManager.Provider;
using DravoltLifeOpsModule;

namespace Client.Core;

/// <summary>
/// Where the game manager finds the levels of the running live-operations event: the event's current level and the
/// stored and downloaded questions of a level. The application data over the live-operations facade serves the
/// game; tests feed their own.
/// </summary>
public interface IEventLevelSource
{
    /// <summary>The running event's next level to play; -1 without a running event.</summary>
    int CurrentLevel { get; }

    /// <summary>A stored question file exists for event level <paramref name="level"/>.</summary>
    bool IsExistLevelEvent(int level);

    /// <summary>The server's versions of the level's questions, or nothing.</summary>
    void LoadMetaInfoLevelEvent(int level, Action<List<QuestionMetaInfo>?> onLoaded);

    /// <summary>The stored questions of the level, or nothing.</summary>
    void LoadLocalQuestionsEvent(int level, Action<QuestionInfo[]?> onLoaded);

    /// <summary>The level's questions from the content servers (written to the saves folder), or nothing.</summary>
    void LoadQuestionsEvent(int level, ServerRequestControl requestControl, Action<QuestionInfo[]?> onLoaded);
}

/// <summary>The game's event levels: the live-operations facade's current level and the application data's files and requests.</summary>
public sealed class AppDataEventLevelSource : IEventLevelSource
{
    private readonly AppData _appData;

    public AppDataEventLevelSource(AppData appData)
    {
        ArgumentNullException.ThrowIfNull(appData);
        _appData = appData;
    }

    public int CurrentLevel => LifeOpsManager.CurrentLevel;

    public bool IsExistLevelEvent(int level) => _appData.IsExistLevelEvent(level);

    public void LoadMetaInfoLevelEvent(int level, Action<List<QuestionMetaInfo>?> onLoaded) =>
        _appData.LoadMetaInfoLevelEvent(level, null, null, onLoaded);

    public void LoadLocalQuestionsEvent(int level, Action<QuestionInfo[]?> onLoaded) => _appData.LoadLocalQuestionsEvent(level, onLoaded);

    public void LoadQuestionsEvent(int level, ServerRequestControl requestControl, Action<QuestionInfo[]?> onLoaded) =>
        _appData.LoadQuestionsEvent(level, null, requestControl, onLoaded);
}
