using Engine.Rendering;

namespace Client.MiniGames;

/// <summary>Where a mini-game's round stands.</summary>
public enum GameState : byte
{
    ReadyToPlay = 0,
    IsPlaying = 1,
    StopPlay = 2,
}

/// <summary>The kinds of mini-game.</summary>
public enum MGType : byte
{
    Fortune = 0,
    Lottery = 1,
    Memo = 2,
    Slots = 3,
}

/// <summary>One reward a mini-game can hand out.</summary>
public interface IMGReward<out TCurrency>
{
    /// <summary>The reward's currency.</summary>
    TCurrency Type { get; }

    /// <summary>The text shown on the reward's sector, such as the amount.</summary>
    string CountToShow { get; }

    /// <summary>Whether this is a jackpot reward.</summary>
    bool IsGreatReward { get; }
}

/// <summary>What a game gives its mini-games: the pictures of its currencies and the wheel's rewards.</summary>
public interface IMGConfig<in TCurrency, TReward>
    where TReward : IMGReward<TCurrency>
{
    /// <summary>The picture of <paramref name="currency"/>; none when the game has no picture for it.</summary>
    Sprite? GetView(TCurrency currency);

    /// <summary>The rewards of the wheel, the premium list when <paramref name="isPremium"/>.</summary>
    IReadOnlyList<TReward> GetFortuneRewards(bool isPremium);
}

/// <summary>The buttons and views around a mini-game, told when a round starts and ends.</summary>
public interface IMgController<TCurrency, TReward>
    where TReward : IMGReward<TCurrency>
{
    event Action<AMiniGame<TCurrency, TReward>> OnStated;

    event Action<AMiniGame<TCurrency, TReward>> OnFinished;

    void UpdateView();

    void SetInteractableButtons(bool interactable);
}
