namespace Platform.Device;

/// <summary>What erasing the player's data did.</summary>
public enum PersonalDataEraseResult
{
    /// <summary>Every key of the settings store and every file the game made in its data folder are gone.</summary>
    Erased,

    /// <summary>The keys are gone; the data folder was left as it was (not the game's, or some files stayed).</summary>
    KeysOnly,
}

/// <summary>
/// Erases the player's data before the game quits: every key of the game's settings store, then, with the store and
/// the log files closed, what the game made in its data folder. The game runs on with an empty store in memory
/// until it quits.
/// </summary>
public interface IPersonalDataEraser
{
    /// <summary>Erases; <paramref name="gameFolders"/> are the folders the game made in its data folder, by plain name.</summary>
    PersonalDataEraseResult Erase(IReadOnlyList<string> gameFolders);
}
