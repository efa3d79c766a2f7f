using Dravolt.Localizations;
using Engine.Testing;
using Engine.UI;
using Game.Desktop;
using Game.Desktop.Bench;
using Game.Desktop.Localisation;
using Platform.Skeleton;
using Xunit.Abstractions;

namespace Game.SmokeTests;

/// <summary>
/// Every scene of the scene table, composed as the program does and warmed up as the frame benchmark does: a frame
/// in which no text changed allocates nothing, and one in which texts changed allocates a bounded amount for each.
/// </summary>
public sealed class FrameAllocationTests(ITestOutputHelper output)
{
    /// <summary>Four seconds: once-a-second texts tick in it, and the localisation scene switches language.</summary>
    private const int MeasuredFrames = 240;

    /// <summary>
    /// What laying out and drawing one changed text may allocate: the gallery's countdown takes under 6 KB, a tile of
    /// the periphery's grid bound to a new record about 40 KB.
    /// </summary>
    private const long BytesPerChangedText = 64 * 1024;

    /// <summary>
    /// Scenes whose still frames do not reach 0 yet, with what one may allocate and why; every other scene's may
    /// allocate nothing.
    /// </summary>
    private static readonly Dictionary<string, (long Bytes, string Why)> NotYetStill = new(StringComparer.Ordinal)
    {
        [Game.Desktop.Periphery.PeripheryScene.Name] =
            (256, "the skeleton mascot's choreography takes up to 224 B in a few frames without an animation event"),
        [Game.Desktop.Question.QuestionScene.Name] =
            (256, "steps of the end of the question (the count-up starting, the sound, the banner set up) take up to 224 B in the frames they begin"),
        [Game.Desktop.Mascot.MascotScene.Name] =
            (128, "up to 96 B in about every second frame while the losing brain's standing leg moves (none without that move); the allocation lies in the frame's draw path"),
        [Game.Desktop.EndQuestion.EndQuestionScene.Name] =
            (128, "the mascot looping under the difficult-question notice takes up to 64 B in some frames of its pass, as the mascot scene's do"),
        [Game.Desktop.Menu.MenuScene.Name] =
            (8 * 1024, "the scene taps a tab every few seconds, and the change builds its two page fades (about 4.6 KB in that frame)"),
    };

    /// <summary>
    /// Frames a scene needs beyond the benchmark's warm-up to reach its steady state: the localisation scene loads
    /// each language's table (about 114 KB) the first time it shows it, so it runs through every language once; the
    /// popups scene opens each of its windows once (the draw buffers grow for the larger ones), and its last stays;
    /// the categories scene reveals its buttons, rerolls and reveals them again; the end-of-level scene goes through its
    /// states and rests on its last; the tutorial scene steps to its last page; the leaderboard scenes open their
    /// windows in turn, and the last stays.
    /// </summary>
    private static readonly Dictionary<string, int> SteadyAfter = new(StringComparer.Ordinal)
    {
        [LocalisationGallery.SceneName] = LocalisationGallery.FramesPerLanguage * (LocalisationGallery.Languages.Count + 1),
        [Game.Desktop.Popups.PopupsScene.Name] = Game.Desktop.Popups.PopupsScene.TourFrame(Game.Desktop.Popups.PopupsScene.Windows.Count),
        [Game.Desktop.Categories.CategoriesScene.Name] = Game.Desktop.Categories.CategoriesScene.RerollFrame + 300,
        [Game.Desktop.EndLevel.EndLevelScene.Name] = Game.Desktop.EndLevel.EndLevelScene.PlainShownFrame + 60,
        [Game.Desktop.GamePopups.GamePopupsScene.Name] = Game.Desktop.GamePopups.GamePopupsScene.TourFrame(Game.Desktop.GamePopups.GamePopupsScene.Popups.Count) + 200,
        [Game.Desktop.EndQuestion.EndQuestionScene.Name] = Game.Desktop.EndQuestion.EndQuestionScene.LastStateFrame + 300,
        [Game.Desktop.Tutorial.TutorialScene.Name] = Game.Desktop.Tutorial.TutorialScene.StepFrames[^1] + 60,
        [Game.Desktop.Leaderboard.LeaderboardScene.Name] = Game.Desktop.Leaderboard.LeaderboardScene.EndFrame + 60,
        [Game.Desktop.Leaderboard.LeaderboardScene.NameOf("win")] = Game.Desktop.Leaderboard.LeaderboardScene.EndFrame - Game.Desktop.Leaderboard.LeaderboardScene.WinFrame + 60,
        [Game.Desktop.Leaderboard.LeaderboardScene.NameOf("map")] = Game.Desktop.Leaderboard.LeaderboardScene.EndFrame - Game.Desktop.Leaderboard.LeaderboardScene.MapFrame + 60,
        [Game.Desktop.Leaderboard.LeaderboardScene.NameOf("main")] = Game.Desktop.Leaderboard.LeaderboardScene.EndFrame - Game.Desktop.Leaderboard.LeaderboardScene.MainFrame + 60,
        [Game.Desktop.Leaderboard.LeaderboardScene.NameOf("promotion")] = Game.Desktop.Leaderboard.LeaderboardScene.EndFrame - Game.Desktop.Leaderboard.LeaderboardScene.PromotionFrame + 60,
        [Game.Desktop.Leaderboard.LeaderboardScene.NameOf("result")] = Game.Desktop.Leaderboard.LeaderboardScene.EndFrame - Game.Desktop.Leaderboard.LeaderboardScene.ResultFrame + 60,
    };

    public static TheoryData<string> Scenes => [.. SceneTable.Names];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_frame_allocates_nothing_unless_a_text_changed_and_then_a_bounded_amount(string scene)
    {
        // What a process has done before can make one run allocate once where the scene itself does not (a shared
        // array pool that a collection trimmed after a minute unused, refilled by the first frame that rents from
        // it): a run that fails is said and the scene is run again from its start on a new host, so the same frames
        // are measured; what the scene allocates fails both runs.
        var failures = MeasureScene(scene);
        if (failures.Count > 0)
        {
            output.WriteLine($"{scene}: the first run failed, run again:\n" + string.Join("\n", failures));
            failures = MeasureScene(scene);
        }

        Assert.True(failures.Count == 0, $"{scene}:\n" + string.Join("\n", failures));
    }

    /// <summary>Composes, warms up and measures <paramref name="scene"/> on a new host; what failed, if anything.</summary>
    private List<string> MeasureScene(string scene)
    {
        using var host = new HeadlessHost();
        host.Renderer.CountOnly = true;

        // The game scope plans the local notifications 5 s after it is built and hands them to the bridge one a
        // frame: a demo scene opens once that is done, so that its own warm-up and measurement start as they did.
        if (!SceneTable.RunsTheStart(scene))
        {
            CompositionRoot.Compose(host.Host);
        }
        else
        {
            CompositionRoot.Start(host.Host, scene);
        }

        host.RunUntil(() => Client.Core.LocalNotificationManager.IsPlaningCompleted, 1200, "the notification plan");
        host.RunFrames(Client.Core.LocalNotificationManager.Plan.Count + 2);
        if (!SceneTable.RunsTheStart(scene))
        {
            host.Scenes.LoadScene(scene);
        }

        if (scene == Game.Desktop.Menu.MenuScene.Name)
        {
            // The menu opens once the texts have loaded and its tour taps a tab every few seconds from then: counted
            // from the same frame on every machine, so that the taps fall in the same measured frames.
            host.RunUntil(() => LocalizationManager.IsLoaded, what: "the texts loaded");
        }

        var warmup = (int)Math.Ceiling(FrameBench.WarmupSeconds / HeadlessHost.DefaultStep);
        host.RunFrames(Math.Max(FrameBench.WarmupFrames, warmup) + SteadyAfter.GetValueOrDefault(scene));
        if (scene == Game.Desktop.Streak.StreakScene.Name)
        {
            // Its windows open once the texts have loaded, which on a busy machine is after the warm-up.
            host.RunUntil(() => LocalizationManager.IsLoaded, what: "the texts loaded");
            host.RunFrames(Math.Max(FrameBench.WarmupFrames, warmup));
        }

        if (scene == LocalisationGallery.SceneName)
        {
            // A table parses in the frame it arrives; on a busy machine the last ones arrive after the warm-up.
            var codes = LocalisationGallery.Languages.Select(l => LocalizationManager.GetLanguageKey(l)).Distinct().ToList();
            host.RunUntil(() => codes.All(LocalizationManager.Lockit.ContainsKey), what: "every language's table loaded");
            host.RunFrames(LocalisationGallery.FramesPerLanguage * (LocalisationGallery.Languages.Count + 1));
        }

        // A full collection now rather than one, brought on by earlier tests' garbage, during the measurement: a
        // collection can trim the shared array pools, and a frame that rents from them then allocates once.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.RunFrames(10);

        // The localisation scene switches language every few frames: each step of a switch changes the screen.
        var events = 0;
        void Step() => events++;
        LocalizationManager.OnPreChangeLanguageEvent += Step;
        LocalizationManager.OnChangeLanguageEvent += Step;
        try
        {
            return Measure(host, scene, () => (events, events = 0).Item1);
        }
        finally
        {
            LocalizationManager.OnPreChangeLanguageEvent -= Step;
            LocalizationManager.OnChangeLanguageEvent -= Step;
        }
    }

    /// <summary>Runs the measured frames and gives what failed in them (none when they pass).</summary>
    private List<string> Measure(HeadlessHost host, string scene, Func<int> takeEvents)
    {
        var events = 0;
        var stillBudget = NotYetStill.TryGetValue(scene, out var pending) ? pending.Bytes : 0;

        // A skeleton that starts, ends or finishes an animation changes what it shows (a new skin, new tweens).
        foreach (var skeleton in host.FindComponents<SkeletonGraphic>())
        {
            if (skeleton.AnimationState is { } state)
            {
                state.Start += _ => events++;
                state.Interrupt += _ => events++;
                state.End += _ => events++;
                state.Complete += _ => events++;
            }
        }

        var texts = Texts(host);
        var lastChange = Change.None;
        var still = 0;
        var failures = new List<string>();
        var perText = 0L;
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            var rasters = RasterCounts(host);
            var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var collected = (GC.CollectionCount(0) - collections.Item1, GC.CollectionCount(1) - collections.Item2, GC.CollectionCount(2) - collections.Item3);

            var now = Texts(host);
            var change = Compare(texts, now);
            change = change with { Structure = change.Structure + events + takeEvents() };
            events = 0;
            texts = now;

            // A change may still cost in the frame after it (a layout settling, a text drawn the first time).
            var settled = change == Change.None && lastChange == Change.None;
            if (settled)
            {
                still++;
                if (allocated > stillBudget)
                {
                    failures.Add($"frame {frame}: {allocated} B with no text changed{Rasterised(host, rasters)}; collections in the frame {collected}");
                }
            }
            else if (change.Structure == 0 && change.Texts > 0)
            {
                perText = Math.Max(perText, allocated / change.Texts);
            }

            if (!settled && change.Structure == 0 && change.Texts > 0 && allocated > BytesPerChangedText * change.Texts)
            {
                failures.Add($"frame {frame}: {allocated} B for {change.Texts} changed text(s)");
            }

            lastChange = change;
        }

        output.WriteLine($"{scene}: {still} still frames of {MeasuredFrames}, at most {perText} B per changed text");
        if (still < MeasuredFrames / 4)
        {
            failures.Add($"only {still} of {MeasuredFrames} frames were still");
        }

        return failures;
    }

    private static Dictionary<Label, int> RasterCounts(HeadlessHost host) =>
        host.FindComponents<Label>(includeInactive: true).ToDictionary(l => l, l => l.RasterCount);

    /// <summary>The labels that rasterised since <paramref name="before"/>, to tell a failure's cause.</summary>
    private static string Rasterised(HeadlessHost host, Dictionary<Label, int> before)
    {
        var names = host.FindComponents<Label>(includeInactive: true)
            .Where(l => !before.TryGetValue(l, out var count) || count != l.RasterCount)
            .Select(l => $"\"{l.Text}\"")
            .ToList();
        return names.Count == 0 ? "; no label rasterised" : "; rasterised: " + string.Join(", ", names);
    }

    /// <summary>The graphics shown, with the texts and faces of labels and the pictures of images, and the language.</summary>
    private static Shown Texts(HeadlessHost host) => new(
        host.FindComponents<Graphic>(includeInactive: false).Where(g => g.IsActiveAndEnabled)
            .ToDictionary(g => g, g => g switch
            {
                Label l => new Look(l.Text, l.Font, l.FontName, l.FontSize),
                Image i => new Look(null, i.Sprite, null, 0),
                VectorImage v => new Look(null, v.Sprites, v.SpriteName, 0),
                _ => default,
            }),
        LocalizationManager.CurrentLanguage);

    private static Change Compare(Shown before, Shown after)
    {
        var texts = 0;
        var structure = 0;
        foreach (var (graphic, text) in after.Graphics)
        {
            if (!before.Graphics.TryGetValue(graphic, out var old))
            {
                structure++;
            }
            else if (old != text)
            {
                texts++;
            }
        }

        structure += before.Graphics.Keys.Count(g => !after.Graphics.ContainsKey(g));

        // A new language changes the whole screen.
        if (!string.Equals(before.Language, after.Language, StringComparison.Ordinal))
        {
            structure++;
        }

        return new Change(texts, structure);
    }

    private sealed record Shown(Dictionary<Graphic, Look> Graphics, string Language);

    /// <summary>What a graphic shows: a label's text, face (or a picture) and size; a new one is laid out and drawn anew.</summary>
    private readonly record struct Look(string? Text, object? Face, string? Name, float Size);

    /// <summary>How many labels changed their text (or face), and how many graphics came or went (or the language changed).</summary>
    private readonly record struct Change(int Texts, int Structure)
    {
        public static Change None => default;
    }
}
