using Client.Core;
using Client.Streak;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;
using Engine.UI;

namespace Game.Desktop.Streak;

/// <summary>
/// The "streak" scene: the streak-day window of a completed week (the reward turns up on the first tap and flies to
/// the crystals counter on the second), then the missed-day window, in turn. The streak is played on settings in
/// memory, so nothing of the player's own streak changes.
/// </summary>
public static class StreakScene
{
    public const string Name = "streak";

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        var previousStore = Prefs.Store;
        Prefs.Store = new MemorySettingsStore();

        var canvas = Ui.CreateCanvas("Streak Canvas");
        Ui.Build(canvas).Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);

        // Fly items draw over the windows.
        var flyCanvas = Ui.CreateCanvas("Streak Fly Canvas");
        flyCanvas.SortingOrder = short.MaxValue;
        var registry = flyCanvas.GameObject.AddComponent<AdditionalViewController>();
        var pool = Ui.CreateRect("Fly Pool", flyCanvas.Transform).GameObject.AddComponent<MovableAdditionalItemController>();
        var item = Ui.CreateRect("Fly Item", pool.Container);
        item.GameObject.AddComponent<CanvasGroup>();
        pool.ItemTemplate = item.GameObject.AddComponent<MovableAdditionalItem>();
        item.GameObject.SetActive(false);
        registry.MovableAdditionalItemController = pool;

        var tour = canvas.GameObject.AddComponent<StreakTour>();
        tour.Root = root;
        tour.PreviousStore = previousStore;
    }

    /// <summary>
    /// Opens the streak-day window on a week completed today: writes a six-day streak that ended yesterday to the
    /// current settings store and takes today's step, which grants the week reward.
    /// </summary>
    public static IncreaseDayStreakWindow OpenWeekReward(Scope root, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(root);
        StepAfter(root, counter: 6, missed: 0);
        var window = root.Resolve<WindowsManager>().OpenWindow<IncreaseDayStreakWindow>();
        window.Initialize(onClose);
        return window;
    }

    /// <summary>
    /// Opens the missed-day window: writes a four-day streak that ended the day before yesterday to the current
    /// settings store and takes today's step.
    /// </summary>
    public static LoseDayStreakWindow OpenMissedDay(Scope root, Action? onRestore, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(root);
        StepAfter(root, counter: 4, missed: 1);
        var window = root.Resolve<WindowsManager>().OpenWindow<LoseDayStreakWindow>();
        window.Initialize(onRestore, onClose);
        return window;
    }

    private static void StepAfter(Scope root, int counter, int missed)
    {
        var appData = root.Resolve<AppData>();
        var today = Time.Now.Date;
        appData.DayStreakCounter = counter;
        appData.StartDayStreakDate = today.AddDays(-counter - missed);
        appData.LastDateUpdateStreak = today.AddDays(-1 - missed);
        root.Resolve<DayStreakManager>().UpdateDayStreak(false);
    }

}

/// <summary>Opens the streak scene's windows in turn once the texts have loaded, and gives the settings back when the scene goes.</summary>
public sealed class StreakTour : Component
{
    private bool _started;

    public Scope Root { get; set; } = null!;

    public ISettingsStore? PreviousStore { get; set; }

    protected override void Update()
    {
        if (_started || !LocalizationManager.IsLoaded)
        {
            return;
        }

        _started = true;
        WeekReward();
    }

    protected override void OnDestroy()
    {
        if (PreviousStore is not null)
        {
            Prefs.Store = PreviousStore;
        }
    }

    private void WeekReward() => StreakScene.OpenWeekReward(Root, MissedDay);

    private void MissedDay() => StreakScene.OpenMissedDay(Root, WeekReward, WeekReward);
}
