using System.Globalization;
using Client.Core;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Scripts.UI;

/// <summary>
/// The bar towards the next gift: on an event, the levels played in the current group of five; otherwise the levels
/// played since the previous category opened towards the level that opens the next one. Its title reads
/// "gift_progress_title" with the two numbers.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class GiftProgressView : Component
{
    public const string TitleKey = "gift_progress_title";

    /// <summary>Levels of an event between two gifts.</summary>
    public const int EventGiftLevels = 5;

    private const float FillDuration = 0.3f;
    private const float FillFadeDuration = 0.1f;

    public Label? _title;

    public Slider? _slider;

    /// <summary>The fill's opacity group: transparent while nothing is filled.</summary>
    public CanvasGroup? _fillPartGroup;

    private int _previousCategoryLevel;
    private bool _isEvent;

    /// <summary>The player level the bar counts from (the previous category's opening level or the next one's minimum).</summary>
    public int PreviousCategoryLevel => _previousCategoryLevel;

    public bool IsEvent => _isEvent;

    /// <summary>
    /// Fills the bar for <paramref name="playerLevel"/>: on an event, the place in the current group of five levels;
    /// otherwise hidden without a next category, else the progress from the previous category's opening level
    /// (raised to the next category's <see cref="CategoryInfo.MinLevel"/>) to the next one's
    /// <see cref="CategoryInfo.OpenedFrom"/>.
    /// </summary>
    public void Initialize(int playerLevel, CategoryInfo? nextCategory, IReadOnlyList<CategoryInfo> allCategories, bool isEvent)
    {
        ArgumentNullException.ThrowIfNull(allCategories);
        _isEvent = isEvent;
        if (isEvent)
        {
            GameObject.SetActive(true);
            SetView(playerLevel % EventGiftLevels, 0, EventGiftLevels);
            return;
        }

        if (nextCategory is null)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        var target = nextCategory.OpenedFrom;
        var previous = PreviousOpeningLevel(nextCategory, allCategories);
        if (nextCategory.MinLevel is { } minLevel && previous < minLevel)
        {
            previous = minLevel;
        }

        _previousCategoryLevel = previous;
        SetView(playerLevel - previous, 0, target - previous);
    }

    /// <summary>Shows <paramref name="current"/> of the range in the title and on the bar; the fill shows only above 0.</summary>
    public void SetView(int current, int min, int max)
    {
        SetText(current, max);
        if (_slider.IsAlive())
        {
            _slider.MinValue = min;
            _slider.MaxValue = max;
            _slider.Value = current;
        }

        if (_fillPartGroup.IsAlive())
        {
            _fillPartGroup.Alpha = current <= 0 ? 0f : 1f;
        }
    }

    /// <summary>The title: the translation of <see cref="TitleKey"/> with <paramref name="current"/> and <paramref name="max"/>.</summary>
    public void SetText(int current, int max)
    {
        if (_title.IsAlive())
        {
            _title.Text = FormatTitle(TitleKey.Translate(), current, max);
        }
    }

    /// <summary>
    /// Fills the bar to <paramref name="value"/> (an event's level, counted 1 to 5 in its group; else a player level,
    /// counted from <see cref="PreviousCategoryLevel"/>) in 0.3 seconds, the fill fading in when it starts from
    /// nothing, then updates the title. Empty while the view is hidden.
    /// </summary>
    public Sequence PlayFillAnimation(int value)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (!GameObject.ActiveSelf || !_slider.IsAlive())
        {
            return sequence;
        }

        int level;
        if (_isEvent)
        {
            level = value % EventGiftLevels;
            if (level == 0)
            {
                level = EventGiftLevels;
            }
        }
        else
        {
            level = value - _previousCategoryLevel;
        }

        var slider = _slider;
        sequence.Append(Tween.To(() => slider.Value, v => slider.Value = v, level, FillDuration).SetTarget(slider));
        if (level == 1 && _fillPartGroup.IsAlive())
        {
            sequence.Join(_fillPartGroup.TweenFade(1f, FillFadeDuration));
        }

        return sequence.AppendCallback(() => SetText(level, (int)slider.MaxValue));
    }

    /// <summary>
    /// The title text: the translation with its places "{0}" and "{1}" filled (<see cref="TextPlaceholders"/>; other
    /// braces show as they stand). A translation without either place gets the numbers after it, so the bar always
    /// reads its numbers.
    /// </summary>
    internal static string FormatTitle(string format, int current, int max)
    {
        var shownCurrent = current.ToString(CultureInfo.InvariantCulture);
        var shownMax = max.ToString(CultureInfo.InvariantCulture);
        var title = TextPlaceholders.Fill(format, [shownCurrent, shownMax], out var filled, out _);
        return filled > 0 ? title : format + " " + shownCurrent + "/" + shownMax;
    }

    // The opening level of the category just before the next one in the list; 0 for the first or one not in it.
    private static int PreviousOpeningLevel(CategoryInfo next, IReadOnlyList<CategoryInfo> all)
    {
        var index = -1;
        for (var i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], next) || (all[i] is { } c && string.Equals(c.Key, next.Key, StringComparison.Ordinal)))
            {
                index = i;
                break;
            }
        }

        return index > 0 ? all[index - 1].OpenedFrom : 0;
    }
}
