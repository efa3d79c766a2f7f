using Engine;

namespace Dravolt.Audio;

/// <summary>Holds the game's sound keys.</summary>
public sealed class AudioKeys : Component
{
    /// <summary>The game's short sounds; the value is the clip's index in the pack's other sounds.</summary>
    public enum SoundClip
    {
        Tap = 0,
        Wrong = 1,
        Correct = 2,
        LevelWin = 3,
        Hint = 4,
        FillCategory = 5,
        QuestionWin = 6,
        QuestionLoose = 7,
        Collect = 8,
    }
}
