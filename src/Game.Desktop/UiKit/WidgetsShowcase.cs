/*
 * Runs a page of widgets without input: Start sets up whatever widgets the properties hold and
 * launches two endless, independent routines. SwitchLoop flips the switchers, while LevelLoop
 * plays rounds and keeps its state in _playerLevel, _answered and _right, which ShowProgress and
 * RefreshGift turn into the status text and the gift bar. Properties left null are skipped.
 * CategoryButtons must be filled before Start, which goes through it once, and OnDestroy removes
 * the language subscription and disposes the category buttons and the scroll view.
 */
using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Scripts.UI;
using Client.UI;
using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine;
using Engine.Routines;
using Engine.UI;
using UI;

namespace Game.Desktop.UiKit;

/// <summary>
/// Drives the widgets showcase on the game's clock: the switchers flip every <see cref="SwitchPeriod"/> seconds;
/// each round answers the five questions of a level one by one (the fourth wrong), after which the gift bar fills by
/// a level; when it is full the gift box opens and the bar starts again from the previous category's level.
/// </summary>
public sealed class WidgetsShowcase : Component
{
    public const float SwitchPeriod = 1.2f;
    public const float QuestionPause = 0.6f;
    public const float RoundPause = 0.8f;

    /// <summary>The player level the showcase starts at: one level played towards the next category.</summary>
    public const int StartLevel = 13;

    /// <summary>
    /// The index is also the question index given to SetActiveAnimation, so the length must agree
    /// with the fixed "/5" that ShowProgress prints.
    /// </summary>
    private static readonly bool[] Answers = [true, true, true, false, true];

    private int _playerLevel = StartLevel;
    private int _answered;
    private int _right;

    public List<ASwitcher> Switchers { get; } = [];

    public LevelProgressPanel? Progress { get; set; }

    public Label? ProgressStatus { get; set; }

    public LoaderAnimation? Spinner { get; set; }

    public LoadingAnimator? Bouncer { get; set; }

    public GiftProgressView? Gift { get; set; }

    public Label? GiftHint { get; set; }

    public GiftOpeningAnimator? GiftBox { get; set; }

    public List<(ShowcaseCategoryButton Button, CategoryInfo Category)> CategoryButtons { get; } = [];

    public Label? Picked { get; set; }

    public ScrollViewExtension? Scroll { get; set; }

    /// <summary>The player level the gift bar shows now.</summary>
    public int PlayerLevel => _playerLevel;

    /// <summary>The next category in <see cref="WidgetsDemo.Categories"/> for the current level.</summary>
    private static CategoryInfo NextCategory(int level) => WidgetsDemo.Categories.First(c => c.OpenedFrom > level);

    protected override void Start()
    {
        // The gift bar's title is a translated text: a scene without the text tables gets the English one.
        if (!LocalizationManager.IsLoaded)
        {
            if (!DM.IsInitialized)
            {
                DM.Initialize();
            }

            // Loading runs as a routine, so IsLoaded can still be false at the end of Start;
            // RefreshWhenLoaded then fills the gift bar a second time once the texts are there.
            RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, SystemLanguageDravolt.English));
        }

        // The event belongs to the type, not to an instance, so it would go on calling this
        // component after its end if OnDestroy did not remove the handler.
        LocalizationManager.OnChangeLanguageEvent += RefreshGift;
        foreach (var (button, category) in CategoryButtons)
        {
            button.Initialize(category, OnCategory);
        }

        Scroll?.Initialize();
        Spinner?.Play();
        Bouncer?.Prepare();
        Bouncer?.Play();
        Progress?.Dispose();
        ShowProgress();
        RefreshGift();
        StartRoutine(SwitchLoop());
        StartRoutine(LevelLoop());
        if (!LocalizationManager.IsLoaded)
        {
            StartRoutine(RefreshWhenLoaded());
        }
    }

    protected override void OnDestroy()
    {
        LocalizationManager.OnChangeLanguageEvent -= RefreshGift;
        foreach (var (button, _) in CategoryButtons)
        {
            if (button.IsAlive())
            {
                button.Dispose();
            }
        }

        Scroll?.Dispose();
    }

    private IEnumerator RefreshWhenLoaded()
    {
        yield return new WaitUntil(() => LocalizationManager.IsLoaded);
        RefreshGift();
    }

    private IEnumerator SwitchLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(SwitchPeriod);
            foreach (var switcher in Switchers)
            {
                switcher.Switch();
            }
        }
    }

    private IEnumerator LevelLoop()
    {
        while (true)
        {
            // Without a progress panel no question is played, but the round still raises the level
            // and waits its pauses.
            for (var i = 0; i < Answers.Length && Progress is not null; i++)
            {
                yield return new WaitForSeconds(QuestionPause);
                var pulse = Progress.SetActiveAnimation(i, active: true, state: Answers[i]);
                // The counters change only after the pulse has ended, so the status text never
                // runs ahead of the animation.
                yield return new WaitWhile(() => pulse.IsActive);
                _answered = i + 1;
                _right += Answers[i] ? 1 : 0;
                ShowProgress();
            }

            yield return new WaitForSeconds(RoundPause);
            _playerLevel++;
            if (Gift is not null)
            {
                var fill = Gift.PlayFillAnimation(_playerLevel);
                yield return new WaitWhile(() => fill.IsActive);
            }

            // Asks for the category that was next before this round's increment. With categories
            // opening at 12 and 15, reaching 15 looks up level 14, finds 15 and passes; looking up
            // 15 itself would find only a later category, and the test could never hold.
            if (_playerLevel >= NextCategory(_playerLevel - 1).OpenedFrom && GiftBox is not null)
            {
                var opening = GiftBox.Play();
                yield return new WaitWhile(() => opening.IsActive);
                yield return new WaitForSeconds(1.5);
                GiftBox.Dispose();
                // Steps back to the category before the one just opened: with 12 and 15, level 15
                // becomes 12. Last throws if no category opens earlier. RefreshGift must follow,
                // since it reads the new level.
                _playerLevel = WidgetsDemo.Categories.Last(c => c.OpenedFrom < NextCategory(_playerLevel - 1).OpenedFrom).OpenedFrom;
                RefreshGift();
            }

            yield return new WaitForSeconds(RoundPause);
            // The same panel is animated again next round, so Dispose serves here as a reset, as
            // it does in Start.
            Progress?.Dispose();
            (_answered, _right) = (0, 0);
            ShowProgress();
        }
    }

    private void ShowProgress()
    {
        if (ProgressStatus.IsAlive())
        {
            // The level shown is the one being played, one above the last finished: at
            // _playerLevel 13 a full round ends as "Level 14 · 5/5 answered · 4 right".
            ProgressStatus.Text = string.Create(CultureInfo.InvariantCulture, $"Level {_playerLevel + 1} · {_answered}/5 answered · {_right} right");
        }
    }

    private void RefreshGift()
    {
        if (!Gift.IsAlive())
        {
            return;
        }

        // Throws when no category opens above the current level, so the list needs one beyond it.
        var next = NextCategory(_playerLevel);
        Gift.Initialize(_playerLevel, next, WidgetsDemo.Categories, isEvent: false);
        if (GiftHint.IsAlive())
        {
            GiftHint.Text = string.Create(CultureInfo.InvariantCulture, $"{next.Name} opens at level {next.OpenedFrom}");
        }
    }

    private void OnCategory(CategoryInfo category)
    {
        if (Picked.IsAlive())
        {
            Picked.Text = $"Picked: {category.Name}";
        }
    }
}
