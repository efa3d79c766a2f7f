namespace Client.Core;

/// <summary>What the player plays now, as analytics reports it.</summary>
public enum GameMode
{
    None = 0,
    Classic = 1,
    Event = 2,
}
