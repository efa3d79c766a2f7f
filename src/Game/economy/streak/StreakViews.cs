using Client.UI;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Streak;

/// <summary>A colour set in a window's template.</summary>
[Serializable]
public class ColorType
{
    public Color Color = Color.White;
}

/// <summary>What both streak windows share: the week's row of day toggles and their titles.</summary>
public static class StreakViews
{
    /// <summary>The localisation key of a day title, followed by the day of the week (Sunday 0 to Saturday 6).</summary>
    public const string DayTitleKeyPrefix = "increase_streak_wnd_week_";

    public const float DaySide = 112f;

    /// <summary>Titles the seven toggles by the weekdays from the streak's start date on.</summary>
    public static void SetDayTitles(IReadOnlyList<Label?> titles, DateTime startDate)
    {
        ArgumentNullException.ThrowIfNull(titles);
        for (var i = 0; i < titles.Count; i++)
        {
            if (titles[i] is { } title)
            {
                title.Text = (DayTitleKeyPrefix + (int)startDate.AddDays(i).DayOfWeek).Translate(false);
            }
        }
    }

    /// <summary>The row of seven days: each a disc whose toggle shows the day's mark, and its title underneath.</summary>
    public static UiNode DayRow(UiChildren c, ProgressToggle[] toggles, Label[] titles)
    {
        ArgumentNullException.ThrowIfNull(c);
        StreakArt.EnsureRegistered(UiSystem.Current.VectorSprites);
        var sprites = UiSystem.Current.VectorSprites;
        Sprite empty = StreakArt.Sprite(sprites, StreakArt.DayEmpty), on = StreakArt.Sprite(sprites, StreakArt.DayOn),
            missed = StreakArt.Sprite(sprites, StreakArt.DayMissed);
        return c.Row("Days", Theme.Space.Small, row => row
            .HorizontalLayout(Theme.Space.Small, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false).FitHeight()
            .Children(days =>
            {
                for (var i = 0; i < toggles.Length; i++)
                {
                    var index = i;
                    days.Column($"Day {i + 1}", Theme.Space.XSmall, day => day.Width(DaySide).FitHeight().Children(parts =>
                    {
                        Image icon = null!;
                        var disc = parts.Node("Disc", d => d.Size(DaySide).Image(empty).Raycast(false)
                            .Children(inner => inner.Image("Icon", on).Anchor(Anchors.Stretch).Raycast(false).Ref(out icon)));
                        var toggle = disc.GameObject.AddComponent<Toggle>();
                        toggle.Transition = TransitionMode.None;
                        toggle.Interactable = false;
                        toggle.Graphic = icon;
                        var switcher = disc.GameObject.AddComponent<SpriteSwitcher>();
                        (switcher._image, switcher._activatedSprite, switcher._deactivatedSprite, switcher._isNeedNativeSize) = (icon, on, missed, false);
                        var item = disc.GameObject.AddComponent<ProgressToggle>();
                        (item._toggle, item._switcher, item.Icon) = (toggle, switcher, icon);
                        item.Dispose();
                        toggles[index] = item;
                        titles[index] = parts.Label("Title", "", Theme.Text.Caption with { Bold = true }).Align(TextAlignment.Center).Wrap(false).Get<Label>();
                    }));
                }
            }));
    }

    /// <summary>A label that shows <paramref name="key"/> in the current language.</summary>
    public static UiNode Localized(this UiNode label, LockitKey key) => label.Add<LocalizationText>(t => t.rule = RuleOf(key));

    /// <summary>The button's label shows <paramref name="key"/> in the current language.</summary>
    public static StyledButton Localized(this StyledButton button, LockitKey key)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Label is { } label)
        {
            label.GameObject.AddComponent<LocalizationText>().rule = RuleOf(key);
        }

        return button;
    }

    private static Rule RuleOf(LockitKey key) => LocalizedLabels.RuleOf(key);
}
