using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Tools.Extensions;

namespace Dravolt.Leaderboard;

/// <summary>One row of the board: place, name and points. The name is the player's own text and shows as text.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LeaderboardItemView : Component
{
    public Label? _position;
    public Label? _userName;
    public Label? _userPoints;
    public GameObject? _selector;
    public Graphic? _selectorIcon;
    public Color _defaultColor = Color.White;
    public ASwitcher? _textsSwitcher;
    public ASwitcher? _scoreIconSwitcher;

    public void Initialize(int position, string? userName, int userPoints)
    {
        SetText(_position, position.ToString(CultureInfo.InvariantCulture));
        SetText(_userName, userName ?? "");
        SetText(_userPoints, userPoints.ToCurrencyString());
    }

    /// <summary>Shows the row as the player's (<paramref name="active"/>) or as any other.</summary>
    public void Select(bool active)
    {
        _textsSwitcher?.SetState(active);
        _scoreIconSwitcher?.SetState(active);
        _selector?.SetActive(active);
        if (_selectorIcon.IsAlive())
        {
            _selectorIcon.Color = _defaultColor;
        }
    }

    public void Dispose()
    {
        Select(false);
        SetText(_userPoints, "");
        SetText(_userName, "");
        SetText(_position, "");
    }

    internal static void SetText(Label? label, string text)
    {
        if (label.IsAlive())
        {
            label.Text = text;
        }
    }
}

/// <summary>The league arrow: its angle shows the league, the last angle for a league past the table.</summary>
public class LeaderboardSkillLevelView : Component
{
    private static readonly float[] SkillArrowAngles = [83, 62, 42, 20, 0, -21, -42, -62, -83];

    public Transform? _skillArrow;

    /// <summary>The arrow's angle for each league from 0, in degrees.</summary>
    public static IReadOnlyList<float> Angles => SkillArrowAngles;

    public static float AngleOf(int leagueId) => SkillArrowAngles[Math.Clamp(leagueId, 0, SkillArrowAngles.Length - 1)];

    public void Initialize(int leagueId)
    {
        if (_skillArrow.IsAlive())
        {
            _skillArrow.LocalEulerAngles = new Vector3(0, 0, AngleOf(leagueId));
        }
    }
}

/// <summary>
/// The week's list: twenty rows in four groups (places 1–3, 4–6, 7–10 and 11–20), the league panel in the league's
/// colour with the week's dates, and a scroll to the player's row once the window has appeared.
/// </summary>
public class LeaderboardView : Component
{
    public const float DurationAnimation = 0.8f;

    /// <summary>How far the second, third and fourth group lie from the top of the content.</summary>
    public const float DistanceFor2Parent = 369, DistanceFor3Parent = 738, DistanceFor4Parent = 1191;

    public const int CountFor1Parent = 3, CountFor2Parent = 3, CountFor3Parent = 4;

    public Button? _infoButton;
    public Label? _leagueName;
    public Label? _leadearboardDateTxt;
    public Graphic? _leaguePanelBg;
    public LeaderboardSkillLevelView? _skillLevelView;
    public ScrollRect? _scrollRect;
    public List<LeaderboardItemView> _itemViews = [];
    public RectTransform? _viewport;
    public RectTransform? _content;
    public Image? _skillLevelsImage;
    public Sprite? _defaultIcon;

    private int _playerPosition;
    private Action? _onInfoClick;

    /// <summary>The player's place after the last <see cref="Initialize"/>, from 1.</summary>
    public int PlayerPosition => _playerPosition;

    /// <summary>Fills the rows, highest points first (the player above opponents of equal points), and the league panel.</summary>
    public void Initialize(LeaderboardInfo info, Action? onInfoClick)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_skillLevelsImage.IsAlive())
        {
            _skillLevelsImage.Sprite = _defaultIcon;
        }

        var rows = info.UserInfos.OfType<LeaderboardInfo.UserInfo>().ToList();
        rows.Sort(ComparisonByScoreAndPlayer);
        rows.Reverse();
        for (var i = 0; i < rows.Count && i < _itemViews.Count; i++)
        {
            _itemViews[i].Initialize(i + 1, rows[i].NickName, rows[i].Score);
            if (rows[i].IsPlayer == 1)
            {
                _itemViews[i].Select(true);
                _playerPosition = i + 1;
            }
        }

        var league = info.LeagueId;
        _skillLevelView?.Initialize(league);
        LeaderboardItemView.SetText(_leagueName, LeagueName(league));
        LeaderboardItemView.SetText(_leadearboardDateTxt, WeekText(info.StartDateTime));
        if (_leaguePanelBg.IsAlive())
        {
            _leaguePanelBg.Color = LeagueColor(league);
        }

        if (_infoButton.IsAlive())
        {
            _infoButton.OnClick.RemoveAllListeners();
            _infoButton.OnClick.AddListener(OnClickInfoButton);
        }

        _onInfoClick = onInfoClick;
    }

    /// <summary>A sequence that scrolls the content to the player's row; empty when the list does not scroll.</summary>
    public Sequence GetAutoScrollAnimation()
    {
        var sequence = Tween.Sequence();
        var target = GetPositionOfPlayer(_playerPosition);
        if (target >= 0 && _content.IsAlive())
        {
            sequence.Append(_content.TweenAnchoredPositionY(target, DurationAnimation));
        }

        return sequence;
    }

    /// <summary>
    /// Where the content scrolls to centre the row of <paramref name="place"/>: its position in its group plus the
    /// group's distance, less half the viewport, plus half the row, kept within the scroll room; −1 when the content
    /// is not taller than the viewport.
    /// </summary>
    public float GetPositionOfPlayer(int place)
    {
        if (place < 1 || place > _itemViews.Count || !_viewport.IsAlive() || !_content.IsAlive())
        {
            return -1;
        }

        var row = (RectTransform)_itemViews[place - 1].Transform;
        var viewportHeight = _viewport.Rect.Height;
        var room = _content.Rect.Height - viewportHeight;
        if (room <= 0)
        {
            return -1;
        }

        var y = MathF.Abs(row.AnchoredPosition.Y) + GroupDistance(place);
        return Math.Clamp(y - (viewportHeight / 2) + (row.Rect.Height / 2), 0, room);
    }

    public void OnClickInfoButton() => _onInfoClick?.Invoke();

    /// <inheritdoc cref="LeaderboardManager.ComparisonByScoreAndPlayer"/>
    public static int ComparisonByScoreAndPlayer(LeaderboardInfo.UserInfo? x, LeaderboardInfo.UserInfo? y) =>
        LeaderboardManager.ComparisonByScoreAndPlayer(x, y);

    /// <summary>Clears every row and scrolls back to the top.</summary>
    public void Dispose()
    {
        foreach (var view in _itemViews)
        {
            view.Dispose();
        }

        if (_scrollRect.IsAlive())
        {
            _scrollRect.NormalizedPosition = new Vector2(0, 1);
        }
    }

    /// <summary>The distance of the group that holds <paramref name="place"/> from the top of the content.</summary>
    public static float GroupDistance(int place) => place switch
    {
        <= CountFor1Parent => 0,
        <= CountFor1Parent + CountFor2Parent => DistanceFor2Parent,
        <= CountFor1Parent + CountFor2Parent + CountFor3Parent => DistanceFor3Parent,
        _ => DistanceFor4Parent,
    };

    /// <summary>"dd.MM - dd.MM" of the week's first day and the day seven days on.</summary>
    public static string WeekText(DateTime start) =>
        start.ToString("dd.MM", CultureInfo.InvariantCulture) + " - " + start.AddDays(7).ToString("dd.MM", CultureInfo.InvariantCulture);

    public static string LeagueName(int leagueId) =>
        string.Format(CultureInfo.InvariantCulture, GameConstants.LeagueNameKeyTemplate, leagueId).Translate();

    /// <summary>The league's colour; a league outside the table takes the nearest.</summary>
    public static Color LeagueColor(int leagueId)
    {
        var leagues = GameConstants.GameColors.Leagues;
        var c = leagues[Math.Clamp(leagueId, 0, leagues.Count - 1)];
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }
}

/// <summary>One league of the map: its name and point range.</summary>
public class LeaderboardMapItemView : Component
{
    public Label? _leagueName;
    public Label? _leaguePoints;
    public GameObject? _selector;
    public GameObject? _dotIdle;
    public GameObject? _dotSelected;
    public ASwitcher? _textsSwitcher;

    public void Initialize(string leagueName, string leaguePoints)
    {
        LeaderboardItemView.SetText(_leagueName, leagueName);
        LeaderboardItemView.SetText(_leaguePoints, leaguePoints);
    }

    public void Select(bool active)
    {
        _textsSwitcher?.SetState(active);
        _selector?.SetActive(active);
        _dotSelected?.SetActive(active);
        _dotIdle?.SetActive(!active);
    }

    public void Dispose()
    {
        Select(false);
        LeaderboardItemView.SetText(_leagueName, "");
        LeaderboardItemView.SetText(_leaguePoints, "");
    }
}

/// <summary>The map of the leagues, the top league first, with their point ranges and the player's league marked.</summary>
public class LeaderboardMapView : Component
{
    public const string LastValueTemplateKey = "leaderboard_map_more";
    public const string ValueTemplate = "{0} - {1}";
    public const string NotLastLeagueKey = "leaderboard_map_description_1";
    public const string LastLeagueKey = "leaderboard_map_description_2";

    public LeaderboardSkillLevelView? _skillLevelView;
    public LeaderboardMapItemView[] _mapItems = [];
    public Label? _description;

    public void Initialize(LeaderboardInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var league = info.LeagueId;
        _skillLevelView?.Initialize(league);
        var ranges = Ranges(LeaderboardManager.GetLeagueThresholds());
        for (var j = 0; j < ranges.Count && j < _mapItems.Length; j++)
        {
            _mapItems[j].Initialize(LeaderboardView.LeagueName(ranges.Count - 1 - j), ranges[j]);
        }

        var selected = ranges.Count - 1 - league;
        if (selected >= 0 && selected < Math.Min(ranges.Count, _mapItems.Length))
        {
            _mapItems[selected].Select(true);
        }

        LeaderboardItemView.SetText(_description, (league + 1 == ranges.Count ? LastLeagueKey : NotLastLeagueKey).Translate());
    }

    /// <summary>The point range of each league of the thresholds, the top league first: "from … and more" for the
    /// top, "0 - t[0]−1" for the first, "t[L−1] - t[L]−1" between.</summary>
    public static IReadOnlyList<string> Ranges(IReadOnlyList<int> thresholds)
    {
        ArgumentNullException.ThrowIfNull(thresholds);
        var n = thresholds.Count;
        var ranges = new List<string>(n);
        for (var j = 0; j < n; j++)
        {
            var league = n - 1 - j;
            ranges.Add(j == 0
                ? TextPlaceholders.Fill(LastValueTemplateKey.Translate(), thresholds[n - 2].ToCurrencyString())
                : Range(league == 0 ? 0 : thresholds[league - 1], thresholds[league] - 1));
        }

        return ranges;
    }

    public void Dispose()
    {
        foreach (var item in _mapItems)
        {
            item.Dispose();
        }
    }

    private static string Range(int from, int to) => TextPlaceholders.Fill(ValueTemplate, from.ToCurrencyString(), to.ToCurrencyString());
}
