namespace Client.Gameplay;

/// <summary>A gameplay whose countdown can be held while a window covers the question.</summary>
public interface IPausebleGameplay
{
    /// <summary>Stops the countdown (true) or lets it run again (false).</summary>
    void SetPause(bool active);
}
