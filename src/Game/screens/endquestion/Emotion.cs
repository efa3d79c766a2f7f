namespace Client.Views;

/// <summary>The player's opinion of a question; the names are the texts analytics gets.</summary>
public enum Emotion
{
    neutral = 0,
    interesting = 1,
    boring = 2,
}
