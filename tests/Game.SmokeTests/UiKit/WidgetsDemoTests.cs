/*
 * Builds the widgets showcase and checks it against simulated time. The constructor first makes
 * sure that the text tables are loaded and set to English, as the tests compare whole English
 * sentences, and only then builds the showcase and runs its first frame. From there each test
 * advances the clock by the showcase's own periods or clicks a button, and reads the texts and
 * widget states that result.
 */
using Client.UI;
using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine.Testing;
using Engine.UI;
using Game.Desktop.UiKit;

namespace Game.SmokeTests.UiKit;

/// <summary>The widgets showcase in a headless host: it builds, its widgets run on the clock and its texts follow them.</summary>
public sealed class WidgetsDemoTests : IDisposable
{
    private const string Root = "Showcase Canvas/" + WidgetsDemo.RootName + "/Scroll/Viewport/Content/";

    private readonly HeadlessHost _host = new();

    public WidgetsDemoTests()
    {
        // The text tables load on worker threads first, so the showcase's clock starts with its own first frame.
        if (!LocalizationManager.IsLoaded)
        {
            // The manager's state is static and can outlast a test instance, so each step is done
            // only if it is still missing.
            if (!DM.IsInitialized)
            {
                DM.Initialize();
            }

            RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, SystemLanguageDravolt.English));
            Pump(() => LocalizationManager.IsLoaded);
        }

        // Tables that are already loaded may be in another language.
        if (LocalizationManager.CurrentLanguage != "en")
        {
            LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.English);
            Pump(() => LocalizationManager.CurrentLanguage == "en");
        }

        var canvas = Ui.CreateCanvas("Showcase Canvas");
        Showcase = WidgetsDemo.Build(canvas.Transform);
        _host.RunFrame();
    }

    private WidgetsShowcase Showcase { get; }

    public void Dispose() => _host.Dispose();

    private void Pump(Func<bool> condition)
    {
        // Measured in real time, because the loading threads do not follow the host's clock.
        // Frames keep running so the loading routine can go on, and the short sleep leaves time to
        // the threads.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "the text tables did not load");
            _host.RunFrame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_showcase_fits_the_reference_screen_and_shows_every_widget()
    {
        // Without its last slash the path names the content object itself.
        var content = UiQuery.CanvasRect(_host.Get(Root.TrimEnd('/')));

        Assert.True(content.Height <= 1920, $"the showcase is {content.Height} high");
        Assert.Equal(4, Showcase.Switchers.Count);
        Assert.Equal(5, Showcase.Progress!.Count);
        Assert.True(Showcase.Spinner!.IsPlaying);
        Assert.True(Showcase.Bouncer!.IsPlaying);
        Assert.Contains("Gift progress 1/8", _host.VisibleTexts());
        Assert.Contains("Science opens at level 20", _host.VisibleTexts());
        Assert.Contains("Level 14 · 0/5 answered · 0 right", _host.VisibleTexts());
    }

    [Fact]
    public void A_round_answers_five_questions_then_fills_the_gift_bar_by_one_level()
    {
        // Each question takes its pause plus 0.45 seconds, so this stops 0.1 seconds after the
        // third answer.
        _host.Advance(3 * (WidgetsShowcase.QuestionPause + 0.45) + 0.1);
        Assert.Contains("Level 14 · 3/5 answered · 3 right", _host.VisibleTexts());
        Assert.Equal([true, true, true, false, false], Showcase.Progress!._toggles.Select(t => t!.IsOn));

        // Two more questions and the pause after the round; the 0.4 seconds let the gift bar fill
        // while the finished round's text still shows.
        _host.Advance(2 * (WidgetsShowcase.QuestionPause + 0.45) + WidgetsShowcase.RoundPause + 0.4);

        // Five answered but four right: one of the last two answers is wrong, as the first three
        // were all right.
        Assert.Contains("Level 14 · 5/5 answered · 4 right", _host.VisibleTexts());
        Assert.Contains("Gift progress 2/8", _host.VisibleTexts());
        // The gift bar moves from 1/8 to 2/8 while the player's level stays the same.
        Assert.Equal(14, Showcase.PlayerLevel);
    }

    [Fact]
    public void The_switchers_flip_together_on_their_period()
    {
        // Stops 0.05 seconds past the first flip; the next full period ends the same distance past
        // the second.
        _host.Advance(WidgetsShowcase.SwitchPeriod + 0.05);
        Assert.All(Showcase.Switchers, s => Assert.True(s.IsActive));

        _host.Advance(WidgetsShowcase.SwitchPeriod);

        Assert.All(Showcase.Switchers, s => Assert.False(s.IsActive));
        var star = Assert.IsType<SpriteSwitcher>(Showcase.Switchers[3]);
        // Switching back must leave the other sprite's texture alive for the next flip.
        Assert.False(star._activatedSprite!.Texture.IsDestroyed);
    }

    [Fact]
    public void A_tap_on_a_category_button_names_the_category()
    {
        _host.Click(Root + "Categories/Buttons/Science");

        Assert.Contains("Picked: Science", _host.VisibleTexts());
    }
}
