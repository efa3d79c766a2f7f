using System.Text.Json;
using System.Text.RegularExpressions;

namespace Game.Tests.Data.Localization;

/// <summary>
/// The shipped tables against the code that fills them: each text has the places its screen fills, and none that
/// the code leaves without a value (it would show as "{n}").
/// </summary>
public sealed partial class FormattedTextSlotsTests
{
    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations");

    /// <summary>Key, the values the code passes, the places every language must show.</summary>
    private static readonly (string Key, int Passed, int Shown)[] FormattedKeys =
    [
        ("leaderboard_result_description_1", 0, 0),
        ("leaderboard_result_description_2", 1, 1),
        ("leaderboard_map_more", 1, 1),
        ("main_menu_player_level", 1, 1),
        ("main_menu_player_level_2", 3, 3),
        ("select_avatar_window_level_title", 1, 1),
        ("game_wnd_level_title", 3, 1),
        ("end_question_special_level_title", 1, 1),
        ("end_level_description", 1, 1),
        ("gift_progress_title", 2, 2),
        ("free_gems_description", 1, 1),
        ("not_enough_crystals_btn_2", 1, 1),
        ("bonus_gift_subtitle", 1, 1),
        ("lose_streak_wnd_desc", 1, 1),
        ("unlim_lives_window_description", 1, 1),
        ("language_wnd_description", 1, 1),
        ("settings_wnd_language_btn", 1, 0),
        ("tutor_answer", 1, 1),
        ("tutor_start_btn", 0, 0),
        ("tutor_start_1_btn", 0, 0),
        ("tutor_start_title", 0, 0),
        ("tutor_start_description", 0, 0),
        .. Enumerable.Range(1, 5).SelectMany(i => new[] { ($"tutor_step_{i}_title", 0, 0), ($"tutor_step_{i}_description", 0, 0) }),
        .. Enumerable.Range(1, 4).Select(i => ($"tutor_step_4_message_{i}", 0, 0)),
    ];

    public static TheoryData<string> ShippedCodes => new(
        Directory.GetFiles(ShippedFolder, "lockit_*.json").Select(f => Path.GetFileNameWithoutExtension(f)["lockit_".Length..]).Order());

    [Theory]
    [MemberData(nameof(ShippedCodes))]
    public void EachFormattedTextHasThePlacesItsScreenFills(string code)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ShippedFolder, $"lockit_{code}.json")))!;
        var wrong = new List<string>();
        foreach (var (key, passed, shown) in FormattedKeys)
        {
            if (!table.TryGetValue(key, out var text))
            {
                wrong.Add($"{key}: missing");
                continue;
            }

            var places = Place().Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
            if (places.Any(p => p >= passed) || Enumerable.Range(0, shown).Any(p => !places.Contains(p)))
            {
                wrong.Add($"{key}: \"{text}\" (the code passes {passed}, the screen shows {shown})");
            }
        }

        Assert.Empty(wrong);
    }

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Place();
}
