using Dravolt.Windows;
using Engine.Testing;
using Engine.UI;
using Game.Desktop;
using Game.Desktop.WindowsDemo;

namespace Game.SmokeTests.WindowsDemo;

/// <summary>The windows scene in a headless host: its buttons open each demo window over the shadow, which passes between them.</summary>
public sealed class WindowsDemoSceneTests : IDisposable
{
    private const string Buttons = "Windows Demo Canvas/Demo/Content/Open/Buttons/";

    private readonly HeadlessHost _host = new();

    public WindowsDemoSceneTests()
    {
        CompositionRoot.Start(_host.Host, WindowsDemoScene.Name);
        _host.RunFrames(WindowsDemoScene.AutoOpenFrame + 60);
        Manager = _host.FindComponent<WindowsManager>()!;
    }

    private WindowsManager Manager { get; }

    private float ShadowAlpha => Manager._shadow!.Color.A;

    private string Status => _host.Get("Windows Demo Canvas/Demo/Content/Status").GetComponent<Label>()!.Text;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_window_opens_by_itself_over_the_dimmed_page_and_its_close_button_closes_it()
    {
        var window = Assert.IsType<FadeDemoWindow>(Manager.TopWindow);
        Assert.True(window.IsShowing);
        Assert.Same(Manager, window.Manager);
        Assert.Equal(0.7f, ShadowAlpha);
        Assert.Equal("1 open · Fade · window 12 · shadow 11", Status);

        _host.Click(window._closeButton!);
        _host.RunFrames(60);

        Assert.False(Manager.IsOpenedAny());
        Assert.Equal(0f, ShadowAlpha);
        Assert.Equal("No window open", Status);

        // Closing ends the tour: no window opens by itself after it.
        _host.RunFrames(WindowsDemoScene.TourFrame(DemoWindows.All.Count) + 60);
        Assert.False(Manager.IsOpenedAny());
    }

    [Fact]
    public void By_itself_it_shows_each_window_in_turn_one_at_a_time_over_the_shadow_and_leaves_the_last_open()
    {
        var seen = new List<(Type Type, string Subtitle)>();

        // The fixture ran to just after the first window opened; run on a step past the last one's turn.
        var end = WindowsDemoScene.TourFrame(DemoWindows.All.Count) + WindowsDemoScene.TourStepFrames;
        for (var frame = WindowsDemoScene.AutoOpenFrame + 60; frame < end; frame++)
        {
            // One window at a time (each closes as the next opens), and the shadow stays through every hand-over.
            var window = Assert.Single(Manager.Windows);
            Assert.Equal(0.7f, ShadowAlpha, 4);
            if (seen.Count == 0 || seen[^1].Type != window.GetType())
            {
                seen.Add((window.GetType(), window.Transform.Find("Card/Header/Titles/Eyebrow")!.GameObject.GetComponent<Label>()!.Text));
            }

            _host.RunFrame();
        }

        Assert.Equal(DemoWindows.All.Select(i => (i.Type, i.Subtitle)), seen);
        Assert.True(Manager.TopWindow!.IsShowing);
    }

    public static TheoryData<int> Windows => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_button_of_the_page_opens_its_window(int index)
    {
        var info = DemoWindows.All[index];
        Manager.CloseAllFast();
        _host.RunFrame();

        _host.Click(Buttons + info.Button);
        _host.RunFrames(60);

        var window = Assert.Single(Manager.Windows);
        Assert.IsType(info.Type, window);
        Assert.True(window.IsShowing);
        Assert.Equal(info.Title, window.Transform.Find("Card/Header/Titles/Title")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(0.7f, ShadowAlpha);
    }

    [Fact]
    public void Next_window_walks_through_every_window_handing_the_shadow_on()
    {
        var seen = new List<Type>();
        for (var step = 0; step < DemoWindows.All.Count; step++)
        {
            var current = Manager.TopWindow!;
            seen.Add(current.GetType());
            _host.Click(current.Transform.Find("Card/Buttons/Next")!.GameObject);
            for (var frame = 0; frame < 60; frame++)
            {
                Assert.Equal(0.7f, ShadowAlpha, 4);
                _host.RunFrame();
            }

            Assert.Single(Manager.Windows);
            Assert.False(current.IsShowing);
        }

        // From the window that opened by itself, round the list and back to it: the tour ended at the first click.
        Assert.Equal(DemoWindows.All.Select(i => i.Type), seen);
        Assert.IsType(DemoWindows.All[0].Type, Manager.TopWindow);
    }
}
