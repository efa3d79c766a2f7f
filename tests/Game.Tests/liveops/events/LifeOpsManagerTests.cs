/*
 * Pins down what the static LifeOpsManager API answers and raises when no event is configured.
 * Each test builds a LifeOpsHost, which creates the manager, records its "pre" and "completed"
 * events and, unless told otherwise, starts the backend so that the empty load runs. Game hooks
 * are registered through PreInitializeClient after that, since the manager's static state lasts
 * only as long as its host. The tests cover plain reads, the load and its language reload, failure
 * callbacks, hook replacement, the home window and the clean-up between hosts.
 */
using Dravolt.Localizations;
using DravoltLifeOpsModule;
using Engine.Testing;
using Game.Tests.Data.Localization;

namespace Game.Tests.LiveOps.Events;

/// <summary>The live-operations manager with no event loaded: what the game reads, the calls it makes, the module events.</summary>
public sealed class LifeOpsManagerTests
{
    /// <summary>
    /// Maps a member's name to a delegate that reads it, so the theory data can stay plain names
    /// and the read happens only when the test asks, after the host is up. IdEvents is read as its
    /// count, to be compared with a number.
    /// </summary>
    private static readonly Dictionary<string, Func<object?>> Reads = new(StringComparer.Ordinal)
    {
        [nameof(LifeOpsManager.IsLoaded)] = () => LifeOpsManager.IsLoaded,
        [nameof(LifeOpsManager.IdEvents)] = () => LifeOpsManager.IdEvents.Count,
        [nameof(LifeOpsManager.CurrentLevel)] = () => LifeOpsManager.CurrentLevel,
        [nameof(LifeOpsManager.IsPlayerInEvent)] = () => LifeOpsManager.IsPlayerInEvent,
        [nameof(LifeOpsManager.IsNeedShowStartPopup)] = () => LifeOpsManager.IsNeedShowStartPopup,
        [nameof(LifeOpsManager.IsActiveEvents)] = () => LifeOpsManager.IsActiveEvents,
        [nameof(LifeOpsManager.IsAllowedDisplay)] = () => LifeOpsManager.IsAllowedDisplay,
        [nameof(LifeOpsManager.IsAllowedDisplayClient)] = () => LifeOpsManager.IsAllowedDisplayClient,
        [nameof(LifeOpsManager.NeededLevel)] = () => LifeOpsManager.NeededLevel,
        [nameof(LifeOpsManager.IsContinueGame)] = () => LifeOpsManager.IsContinueGame,
        [nameof(LifeOpsManager.DecorationLevel)] = () => LifeOpsManager.DecorationLevel,
        [nameof(LifeOpsManager.DecorationIcon)] = () => LifeOpsManager.DecorationIcon,
        [nameof(LifeOpsManager.DecorationBackground)] = () => LifeOpsManager.DecorationBackground,
        [nameof(LifeOpsManager.IdActiveEvent)] = () => LifeOpsManager.IdActiveEvent,
        [nameof(LifeOpsManager.NameEvent)] = () => LifeOpsManager.NameEvent,
    };

    /// <summary>A member, whether the game's hooks are registered, and its answer after the empty load.</summary>
    public static TheoryData<string, bool, object?> AnswersAfterTheEmptyLoad => new()
    {
        { nameof(LifeOpsManager.IsLoaded), false, false },
        { nameof(LifeOpsManager.IdEvents), false, 0 },
        { nameof(LifeOpsManager.CurrentLevel), false, -1 },
        { nameof(LifeOpsManager.CurrentLevel), true, -1 },
        { nameof(LifeOpsManager.IsPlayerInEvent), false, false },
        { nameof(LifeOpsManager.IsNeedShowStartPopup), false, false },
        { nameof(LifeOpsManager.IsNeedShowStartPopup), true, false },
        { nameof(LifeOpsManager.IsActiveEvents), true, false },
        { nameof(LifeOpsManager.IsAllowedDisplay), true, false },
        { nameof(LifeOpsManager.IsAllowedDisplayClient), false, false },
        { nameof(LifeOpsManager.IsAllowedDisplayClient), true, false },
        { nameof(LifeOpsManager.NeededLevel), false, -1 },
        { nameof(LifeOpsManager.NeededLevel), true, 5 },
        { nameof(LifeOpsManager.IsContinueGame), false, false },
        { nameof(LifeOpsManager.DecorationLevel), false, "" },
        { nameof(LifeOpsManager.DecorationIcon), false, null },
        { nameof(LifeOpsManager.DecorationBackground), false, null },
        { nameof(LifeOpsManager.IdActiveEvent), false, "" },
        { nameof(LifeOpsManager.NameEvent), false, "" },
    };

    /// <summary>
    /// Hooks alone don't make an event: with them NeededLevel goes from -1 to the hook's 5, but
    /// CurrentLevel stays -1 and the display checks stay false.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswersAfterTheEmptyLoad))]
    public void With_no_event_every_member_answers_as_without_a_running_event(string member, bool hooks, object? expected)
    {
        using var lifeOps = new LifeOpsHost();
        if (hooks)
        {
            LifeOpsHost.RegisterOpenHooks();
        }

        // A finished level is reported before the read, so the call must neither throw nor change
        // an answer when there is no event.
        LifeOpsManager.CompletedLevelPfh();

        Assert.Equal(expected, Reads[member]());
    }

    [Fact]
    public void The_empty_load_waits_for_the_remote_values_and_with_no_configuration_stays_unloaded()
    {
        using var lifeOps = new LifeOpsHost(backendReady: false);
        // Ten frames without the backend raise nothing, which shows that the load waits for the
        // remote values and doesn't run on empty ones.
        lifeOps.Host.RunFrames(10);
        Assert.Empty(lifeOps.Raised);
        Assert.False(LifeOpsManager.IsLoaded);

        lifeOps.StartBackend();
        lifeOps.Host.RunFrames(5);
        // The load starts, hence "pre", but with no configuration it never reaches "completed" and
        // IsLoaded stays false.
        Assert.Equal(["pre"], lifeOps.Raised);
        Assert.False(LifeOpsManager.IsLoaded);

        // A second Initialize must not start the load again, so even after 30 more frames "pre"
        // has been raised just once.
        lifeOps.Manager.Initialize();
        lifeOps.Host.RunFrames(30);
        Assert.Equal(["pre"], lifeOps.Raised);
    }

    /// <summary>The supported languages the hook gives (none: no hook), and whether the reload ends loaded.</summary>
    public static TheoryData<string?, bool> LanguageReloads => new()
    {
        { "en, es, ru, fr", true },
        { "en, es", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(LanguageReloads))]
    public void A_language_change_reloads_the_module_and_ends_loaded_only_in_a_supported_language(string? languages, bool loaded)
    {
        // Declared before the LifeOpsHost so that it is disposed after it: the LifeOpsHost borrows
        // this host and on Dispose tears down only its own scope.
        using var l10n = new LocalizationHost();
        l10n.WriteTable("en", ("pfh_title", "Event"));
        l10n.WriteTable("ru", ("pfh_title", "Sobytie"));
        l10n.Initialize(SystemLanguageDravolt.English);
        using var lifeOps = new LifeOpsHost(l10n.Host);
        if (languages is not null)
        {
            LifeOpsHost.RegisterOpenHooks(languages);
        }

        LocalizationManager.SetLanguage(SystemLanguage.English, SystemLanguageDravolt.Russian);
        // The change of language takes several frames, so the test pumps until it has taken
        // effect, then gives the module three more frames to reload.
        l10n.Data.PumpUntil(() => LocalizationManager.CurrentLanguage == "ru", "the change");
        l10n.Host.RunFrames(3);

        // The first "pre" is the empty load in the constructor; "pre" and "completed" come from
        // the reload. All three cases raise the same events, so only IsLoaded tells whether
        // Russian was among the hook's languages.
        Assert.Equal(["pre", "pre", "completed"], lifeOps.Raised);
        Assert.Equal(loaded, LifeOpsManager.IsLoaded);
    }

    /// <summary>The two entry points that answer through a failure callback.</summary>
    public static TheoryData<string> FailingEntries => [nameof(LifeOpsManager.ShowActiveEvent), nameof(LifeOpsManager.ShowHome)];

    [Theory]
    [MemberData(nameof(FailingEntries))]
    public void With_nothing_to_show_an_entry_calls_its_failure_callback_once_and_takes_none(string entry)
    {
        using var lifeOps = new LifeOpsHost();
        LifeOpsHost.RegisterOpenHooks();
        Action<Action?> call = entry == nameof(LifeOpsManager.ShowHome) ? LifeOpsManager.ShowHome : LifeOpsManager.ShowActiveEvent;
        var failures = 0;

        // The first call must report its failure exactly once, and the second shows that a null
        // callback is accepted. Neither may leave a window open.
        call(() => failures++);
        call(null);
        lifeOps.Host.RunFrames(3);

        Assert.Equal(1, failures);
        Assert.Null(lifeOps.Windows.TopWindow);
    }

    [Fact]
    public void Hooks_registered_again_replace_the_earlier_ones()
    {
        using var lifeOps = new LifeOpsHost();
        LifeOpsHost.RegisterOpenHooks();
        // Each value differs from those of RegisterOpenHooks, so an answer still coming from the
        // earlier hooks would show up here.
        LifeOpsManager.PreInitializeClient(() => false, () => true, () => 12, () => "en");

        Assert.Equal((false, true, 12), (LifeOpsManager.IsAllowedDisplayClient, LifeOpsManager.IsContinueGame, LifeOpsManager.NeededLevel));

        // Null hooks bring back the answers given without hooks: false, false and -1.
        LifeOpsManager.PreInitializeClient(null, null, null, null);
        Assert.Equal((false, false, -1), (LifeOpsManager.IsAllowedDisplayClient, LifeOpsManager.IsContinueGame, LifeOpsManager.NeededLevel));
    }

    [Fact]
    public void The_event_home_window_comes_from_the_window_manager_unshown_and_is_none_without_the_component()
    {
        using (var lifeOps = new LifeOpsHost())
        {
            // Reading the property creates or finds the window without showing it, and a second
            // read gives the same instance.
            var window = LifeOpsManager.ReturnForWindowEvent;

            Assert.NotNull(window);
            Assert.Same(window, LifeOpsManager.ReturnForWindowEvent);
            Assert.DoesNotContain(window, lifeOps.Windows.Windows);
        }

        // Only the engine host exists here, with no manager in it, so the property must answer
        // null instead of throwing.
        using var bare = new HeadlessHost();
        Assert.Null(LifeOpsManager.ReturnForWindowEvent);
    }

    /// <summary>
    /// The manager's events and hooks are static, so without a reset on disposal one test's
    /// subscribers would hear the next test's events.
    /// </summary>
    [Fact]
    public void The_manager_state_and_its_subscribers_do_not_outlive_their_host()
    {
        var heardByFirst = 0;
        using (var first = new LifeOpsHost())
        {
            LifeOpsHost.RegisterOpenHooks();
            LifeOpsManager.OnCompletedInitializeModule += () => heardByFirst++;
            LifeOpsManager.OnClickButtonInWindows += () => heardByFirst++;
            Assert.Equal(5, LifeOpsManager.NeededLevel);
        }

        // The backend is held back so that the state is read before any load of the second host
        // could overwrite what the first one left.
        using var second = new LifeOpsHost(backendReady: false);
        Assert.Equal((false, false, -1), (LifeOpsManager.IsLoaded, LifeOpsManager.IsAllowedDisplayClient, LifeOpsManager.NeededLevel));

        second.StartBackend();
        LifeOpsManager.ClickButton();
        Assert.Equal(["pre"], second.Raised);
        Assert.Equal(0, heardByFirst);
    }
}
