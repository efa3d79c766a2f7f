using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.Tools;

namespace Game.Desktop;

/// <summary>The texts a demo scene shows before the game's own start has loaded them.</summary>
internal static class SceneTexts
{
    /// <summary>Loads the English texts, as the game's start does, unless texts are loaded or loading.</summary>
    public static void StartEnglish()
    {
        if (LocalizationManager.IsLoaded || LocalizationManager.Lockit.Count > 0)
        {
            return;
        }

        if (!DM.IsInitialized)
        {
            DM.Initialize();
        }

        RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, SystemLanguageDravolt.English));
    }

    /// <summary>Loads the texts of the player's stored language, or English when none is stored, unless texts are
    /// loaded or loading.</summary>
    public static void StartStoredLanguage()
    {
        if (!Engine.Storage.Prefs.HasKey(Client.Core.GameConstants.Localization.LanguageCurrentKey))
        {
            StartEnglish();
            return;
        }

        if (LocalizationManager.IsLoaded || LocalizationManager.Lockit.Count > 0)
        {
            return;
        }

        if (!DM.IsInitialized)
        {
            DM.Initialize();
        }

        RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, Client.Core.AppData.CurrentLanguage));
    }
}
