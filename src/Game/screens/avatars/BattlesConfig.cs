using Dravolt.Leaderboard;
using Engine;
using Engine.Tweens;

namespace Client.Views;

/// <summary>One avatar preset: its number, its faces (vector art names) and its body colour.</summary>
public sealed class AvatarPreset
{
    public int Id { get; init; }

    public IReadOnlyList<string> Faces { get; init; } = [];

    public Color BodyColor { get; init; } = Color.White;
}

/// <summary>A pair of a key and a value.</summary>
public sealed record KeyValueInfo<TKey, TValue>(TKey Key, TValue Value);

/// <summary>The avatar presets, the badge looks of each avatar state and the curves of the badge's grow and shrink.</summary>
public sealed class BattlesConfig
{
    /// <summary>Nothing reads it.</summary>
    public LeaderboardNames? _leaderboardNames;

    public List<AvatarPreset> _avatarPresets = [];

    public List<KeyValueInfo<APlayerView.StateBotView, string>> _botStateBorderSprites = [];

    public List<KeyValueInfo<APlayerView.StateBotView, string>> _botStateIconSprites = [];

    public List<KeyValueInfo<APlayerView.StateBotView, Color>> _botStateBgColors = [];

    /// <summary>The ease of the badge's grow; none: linear.</summary>
    public EaseCurve? _showStatePlayerViewAnimationCurve;

    /// <summary>The ease of the badge's shrink; none: linear.</summary>
    public EaseCurve? _hideStatePlayerViewAnimationCurve;

    /// <summary>Nothing reads it.</summary>
    public int MaxSymbolsCount = 18;

    public EaseCurve? ShowStatePlayerViewAnimationCurve => _showStatePlayerViewAnimationCurve;

    public EaseCurve? HideStatePlayerViewAnimationCurve => _hideStatePlayerViewAnimationCurve;

    /// <summary>The built-in presets: three body colours with four faces each, and the badge looks, the art registered.</summary>
    public static BattlesConfig CreateDefault()
    {
        AvatarArt.EnsureRegistered(Engine.UI.UiSystem.Current.VectorSprites);
        var faces = AvatarArt.Faces;
        var colours = AvatarArt.BodyColors;
        var config = new BattlesConfig();
        for (var i = 0; i < colours.Count; i++)
        {
            config._avatarPresets.Add(new AvatarPreset { Id = i, Faces = faces, BodyColor = colours[i] });
        }

        foreach (var state in new[] { APlayerView.StateBotView.select, APlayerView.StateBotView.good_answer, APlayerView.StateBotView.bad_answer, APlayerView.StateBotView.faster_answer })
        {
            config._botStateBorderSprites.Add(new(state, AvatarArt.BadgeRing));
            config._botStateIconSprites.Add(new(state, AvatarArt.IconOf(state)));
            config._botStateBgColors.Add(new(state, AvatarArt.BadgeColorOf(state)));
        }

        // The badge overshoots as it grows and takes a run-up as it shrinks.
        config._showStatePlayerViewAnimationCurve = new EaseCurve(new EaseKey(0f, 0f, 0f, 2.2f), new EaseKey(0.7f, 1.12f), new EaseKey(1f, 1f));
        config._hideStatePlayerViewAnimationCurve = new EaseCurve(new EaseKey(0f, 0f), new EaseKey(0.3f, -0.1f), new EaseKey(1f, 1f, 1.6f, 0f));

        return config;
    }

    public string? GetBorderStateBotView(APlayerView.StateBotView state) => _botStateBorderSprites.FirstOrDefault(p => p.Key == state)?.Value;

    public string? GetIconStateBotView(APlayerView.StateBotView state) => _botStateIconSprites.FirstOrDefault(p => p.Key == state)?.Value;

    public Color? GetBgColorStateBotView(APlayerView.StateBotView state) =>
        _botStateBgColors.FirstOrDefault(p => p.Key == state) is { } pair ? pair.Value : null;

    /// <summary>The first preset whose <see cref="AvatarPreset.Id"/> is <paramref name="id"/>, or null.</summary>
    public AvatarPreset? GetAvatarPresetById(int id) => _avatarPresets.FirstOrDefault(p => p.Id == id);
}
