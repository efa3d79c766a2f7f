/*
 * Plays the result of a finished league week as a gauge animation. Initialize has to come before
 * the show: it stores the numbers and the close callback, fills the labels and resets the animated
 * parts. OnShowed then builds one sequence from FillTarget, and for a promotion adds the title
 * swap and PlayFirework. Close jumps the sequence to its end, stops the firework and hands the
 * stored callback to the base class. The stars panel is activated in Initialize and deactivated in
 * Close, so those two calls belong together.
 */
using System.Globalization;
using System.Numerics;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// Tells the player at the start of a week whether the finished week moved them up a league: the gauge fills with
/// the stars earned against the stars needed, and a promotion swaps the league titles under a firework.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LeaderboardResultWindow : BaseWindowAnimatedPosAlpha
{
    public const string PromotedKey = "leaderboard_result_description_1";
    /// <summary>
    /// Its translation is used as a format string, where {0} takes the missing stars with their
    /// icon.
    /// </summary>
    public const string NotPromotedKey = "leaderboard_result_description_2";
    /// <summary>
    /// Filled with the league id before the lookup, so league 3 reads the key leaderboard_league_3.
    /// </summary>
    public const string LeagueKey = "leaderboard_league_{0}";

    /// <summary>The arrow's turn at an empty gauge; a full gauge turns it by 180 degrees.</summary>
    public const float ArrowStart = 90f;

    public const string CloseButtonName = "Close";

    public StarsPanel? _starsPanel;
    public Label? _description;
    public Label? _levelTitle;
    public Label? _levelSecondTitle;
    public RectTransform? _arrowRect;
    public RectTransform? _fireworkRectTransform;
    public Image? _fillIcon;
    public Image? _lineIcon;

    private Sequence? _animation;
    private Sequence? _firework;
    private bool _isWin;
    private int _countStars;
    private int _countStarsNeed;
    private Action? _onClose;

    /// <summary>The stars counter counts the shop's stars.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        if (scope.TryResolve<ICurrencyShop>(out var shop) && shop is not null)
        {
            _starsPanel?.Construct(shop);
        }
    }

    /// <summary>The part of the gauge the finished week fills: all of it for a promotion, else the stars against the stars needed.</summary>
    public float FillTarget => _isWin ? 1f : _countStarsNeed <= 0 ? 0f : Math.Clamp(_countStars / (float)_countStarsNeed, 0f, 1f);

    /// <summary>Sets the texts for the week's result and puts the gauge, titles and firework at their start.</summary>
    public void Initialize(bool isWin, int countStars, int countNeed, int previousLeagueId, int nowLeagueId, Action? onClose)
    {
        _starsPanel?.OnActivate();
        _isWin = isWin;
        _countStars = countStars;
        _countStarsNeed = countNeed;
        _onClose = onClose;
        if (isWin)
        {
            SetText(_description, PromotedKey.Translate());
            SetText(_levelTitle, League(previousLeagueId));
            SetText(_levelSecondTitle, League(nowLeagueId));
        }
        else
        {
            // For 25 stars out of 40 this shows 15 beside an icon; the sprite tag draws from the
            // star SpriteAsset that the template gives the description.
            var missing = "<sprite=0><color=#2D3369>" + (countNeed - countStars).ToString(CultureInfo.InvariantCulture) + "</color>";
            SetText(_description, Format(NotPromotedKey.Translate(), missing));
            // The second title is not written here; it stays unseen because its alpha is set to 0
            // below and only a promotion fades it in.
            SetText(_levelTitle, League(nowLeagueId));
        }

        if (_fillIcon is not null)
        {
            _fillIcon.FillAmount = 0f;
        }

        SetAlpha(_lineIcon, 0f);
        if (_arrowRect is not null)
        {
            _arrowRect.LocalEulerAngles = new Vector3(0f, 0f, ArrowStart);
        }

        // A promotion shown earlier leaves the first title faded out and the second visible, so
        // both are put back.
        SetAlpha(_levelTitle, 1f);
        SetAlpha(_levelSecondTitle, 0f);
        if (_fireworkRectTransform is not null)
        {
            _fireworkRectTransform.LocalScale = Vector3.Zero;
        }
    }

    public override void OnShowed()
    {
        base.OnShowed();
        _animation?.Kill();
        // Read once, so that the fill and the arrow end at the same share: 30 of 40 stars without
        // a promotion give 0.75.
        var fill = FillTarget;
        var sequence = Tween.Sequence();
        if (_fillIcon is not null)
        {
            sequence.Join(_fillIcon.TweenFillAmount(fill, 1f).SetEase(Ease.InOutCubic));
        }

        if (_lineIcon is not null)
        {
            sequence.Join(_lineIcon.TweenFade(1f, 0.05f));
        }

        if (_arrowRect is not null)
        {
            // The arrow goes from 90 degrees to -90 at a full gauge; at 0.75 it ends at 90 - 135 =
            // -45. FastBeyond360 follows the numbers as given, which matters because a half turn
            // has no shorter way to pick.
            sequence.Join(_arrowRect.TweenLocalRotation(new Vector3(0f, 0f, ArrowStart - (180f * fill)), 1f, RotateMode.FastBeyond360).SetEase(Ease.InOutCubic));
        }

        if (_isWin)
        {
            var swap = Tween.Sequence();
            if (_levelTitle is not null)
            {
                swap.Join(_levelTitle.TweenFade(0f, 0.4f));
            }

            if (_levelSecondTitle is not null)
            {
                swap.Join(_levelSecondTitle.TweenFade(1f, 0.4f));
            }

            // Appended, so the cross-fade waits for the one-second fill and arrow turn to end.
            sequence.Append(swap);
            // A fixed time that matches the length of the fill and arrow tweens; change them
            // together, or the firework drifts from the title swap.
            sequence.InsertCallback(1f, PlayFirework);
        }

        _animation = sequence;
    }

    /// <summary>Completes the running animation, stops the firework and closes; the close callback runs once closed.</summary>
    public override Sequence Close()
    {
        if (_animation is { IsActive: true } animation)
        {
            // Completing rather than just killing puts the gauge, arrow and titles in their final
            // state when the player closes early.
            animation.Kill(complete: true);
        }

        _animation = null;
        // Comes after the completion above, so a firework started by then is stopped too. It is
        // killed without completing, and the next Initialize resets its scale.
        _firework?.Kill();
        _firework = null;
        _starsPanel?.OnDeactivate();
        // Copied to a local, so a later Initialize that replaces the field can't change what this
        // close runs.
        var onClose = _onClose;
        return base.Close(() => onClose?.Invoke());
    }

    private void PlayFirework()
    {
        if (_fireworkRectTransform is not { } firework)
        {
            return;
        }

        _firework?.Kill();
        // Pops to full size in 0.2 seconds, then creeps to double size over 30 seconds and
        // vanishes at the end, unless Close kills it first.
        _firework = Tween.Sequence()
            .Append(firework.TweenLocalScale(1f, 0.2f))
            .Append(firework.TweenLocalScale(2f, 30f))
            .AppendCallback(() => firework.LocalScale = Vector3.Zero);
    }

    private static string League(int leagueId) => string.Format(CultureInfo.InvariantCulture, LeagueKey, leagueId).Translate();

    /// <summary>The translation with <paramref name="value"/> put in; a translation that is not a valid format shows as it stands.</summary>
    private static string Format(string text, string value)
    {
        // A translation with a stray brace or a placeholder such as {1} makes string.Format throw,
        // as only one value is passed; the player then sees the raw text and the window still
        // opens.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// A card with its title and the stars counter, a half-round gauge with its arrow over the firework, the league
    /// titles, the text and the close button.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LeaderboardResultWindow>(root =>
        {
            var cache = UiSystem.Current.VectorSprites;
            // Has to precede the Sprite calls below, which look the art up in the same cache.
            LeaderboardArt.EnsureRegistered(cache);
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LeaderboardResultWindow>();
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            CanvasGroup content = null!;
            var gauge = LeaderboardArt.GaugeSize;
            root.Children(c => c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                parts.Panel("Card", card => card.Size(900, 1200).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High).Children(items =>
                {
                    SettingsLook.Localized(items.Label("Title", "Week results", Theme.Text.Title).Anchor(Anchors.StretchTop).Height(90).Margin(40, 50, 40, 0)
                        .Align(TextAlignment.Center).Wrap(false).AutoSize(40, 64), LockitKey.leaderboard_result_title);
                    window._starsPanel = items.Template(StarsPanel.CreateTemplate()).Anchor(Anchors.Top).Position(30, -160).Get<StarsPanel>();
                    window._fireworkRectTransform = items.Image("Firework", LeaderboardArt.Sprite(cache, LeaderboardArt.Firework))
                        .Size(LeaderboardArt.FireworkSize.X).Position(0, 0).Raycast(false).Get<RectTransform>();
                    // Raised by half the gauge's height, so its flat base lies at y = 0, where the
                    // line, the hub and the arrow's pivot sit.
                    items.Image("Track", LeaderboardArt.Sprite(cache, LeaderboardArt.GaugeTrack)).Size(gauge.X, gauge.Y).Position(0, gauge.Y / 2).Raycast(false);
                    window._fillIcon = items.Image("Fill", LeaderboardArt.Sprite(cache, LeaderboardArt.GaugeFill)).Size(gauge.X, gauge.Y).Position(0, gauge.Y / 2)
                        .Filled(FillMethod.Radial180, 0f).Raycast(false).Get<Image>();
                    window._lineIcon = items.Node("Line").Size(gauge.X + 40, 12).Position(0, 0).Image(null).Fill(Theme.Color.TextSecondary).Raycast(false)
                        .Get<Image>();
                    // The pivot at the bottom centre makes the arrow swing about the hub; at 0
                    // degrees it points straight up, which is a half-full gauge.
                    window._arrowRect = items.Node("Arrow").Size(24, gauge.Y - 40).Position(0, 0).Pivot(0.5f, 0f).Pill().Fill(Theme.Color.TextPrimary)
                        .Raycast(false).Get<RectTransform>();
                    items.Circle("Hub").Size(56).Position(0, 0).Fill(Theme.Color.TextPrimary).Raycast(false);
                    window._levelTitle = items.Label("League", "", Theme.Text.Title).Size(800, 90).Position(0, -100).Align(TextAlignment.Center)
                        .Wrap(false).AutoSize(40, 64).Get<Label>();
                    // Same spot as the first title, so the two cross-fade in place; Initialize
                    // starts this one transparent.
                    window._levelSecondTitle = items.Label("NewLeague", "", Theme.Text.Title).Size(800, 90).Position(0, -100).Align(TextAlignment.Center)
                        .Wrap(false).AutoSize(40, 64).Get<Label>();
                    window._description = items.Label("Description", "", Theme.Text.Body).Size(800, 150).Position(0, -235).Align(TextAlignment.Center)
                        .Get<Label>();
                    window._description.SpriteAsset = new SpriteAsset(LeaderboardArt.Star, LeaderboardArt.Sprite(cache, LeaderboardArt.Star));
                    var close = items.Button(CloseButtonName, "Continue", ButtonStyle.Primary).Anchor(Anchors.Bottom).Size(460, 140).Position(0, 60);
                    window._closeButton = close.Get<Button>();
                    if (close.Get<StyledButton>().Label is { } label)
                    {
                        // nameof turns the enum member into the text key, so renaming the member
                        // also changes the key looked up.
                        label.GameObject.AddComponent<LocalizationText>().rule = new Rule { key = nameof(LockitKey.leaderboard_result_btn), EmptyIfNotTranslate = true, SkipChangeVisibleIfnNotTranslated = true };
                    }
                })))));
            window._contentCanvasGroup = content;
        }).Template;
}
