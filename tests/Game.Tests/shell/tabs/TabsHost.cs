using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.Testing;
using Engine.Tweens;
using Engine.UI;

namespace Game.Tests.Shell.Tabs;

/// <summary>The tabs of the test bar, in their order on it.</summary>
public enum MenuTab : byte
{
    Home,
    Shop,
    Challenge,
}

/// <summary>
/// A headless host with a bar of three recording tabs (Home, Shop, Challenge, left to right) in a 120-high panel at
/// the bottom of a canvas, each with a recording page. The constructor's callback changes the scene before the
/// bar's first frame; the constructor then runs that frame.
/// </summary>
internal sealed class TabsHost : IDisposable
{
    public const float PanelY = 40f;

    public TabsHost(Action<TabsHost>? beforeStart = null)
    {
        Host = new HeadlessHost();
        var canvas = Ui.CreateCanvas("Tabs Canvas");
        var pages = Ui.CreateRect("Pages", canvas.Transform);
        var panel = Ui.Build(canvas).Node("Panel", p => p.Anchor(Anchors.StretchBottom).Height(120).Position(0, PanelY)).Rect;
        Bar = panel.GameObject.AddComponent<TestBar>();
        Bar._tabsPanel = panel;
        Bar.OnChangeTab += () => Calls.Add("OnChangeTab");
        foreach (var tab in Enum.GetValues<MenuTab>())
        {
            var page = new GameObject(tab + " Page", pages).AddComponent<RecordingPage>();
            page.Calls = Calls;
            page.InitializeOnRepeatAction(() => Calls.Add(tab + " repeat"));
            var node = Ui.Build(panel).Node(tab.ToString(), n => n
                .Anchor(Anchors.BottomLeft).Size(300, 120).Position(60 + (340 * (int)tab), 0).Fill(Color.White));
            var view = node.GameObject.AddComponent<RecordingTab>();
            view.Tab = tab;
            view.Page = page;
            view._eventTrigger = EventTrigger.Get(node.GameObject);
            Bar._tabs.Add(view);
        }

        beforeStart?.Invoke(this);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public TestBar Bar { get; }

    /// <summary>What the pages, their repeat actions and the bar's event did, in order.</summary>
    public List<string> Calls { get; } = [];

    public RecordingTab this[MenuTab tab] => (RecordingTab)Bar._tabs.Single(t => t.Tab == tab);

    public RecordingPage Page(MenuTab tab) => (RecordingPage)this[tab].Page!;

    /// <summary>A tap on the tab through the event system.</summary>
    public void Tap(MenuTab tab) => Host.Click(this[tab]);

    /// <summary>The centre of the tab's area on the canvas.</summary>
    public Vector2 Centre(MenuTab tab) => UiQuery.CanvasRect(this[tab].GameObject).Center;

    /// <summary>Runs frames until the bar's change has ended and returns the seconds it took.</summary>
    public double RunChange()
    {
        var frames = 0;
        while (Bar.IsAnimationActive)
        {
            Assert.True(frames++ < 600, "the tab change did not end");
            Host.RunFrame();
        }

        return frames * Host.FixedStep;
    }

    /// <summary>Which pages are on screen.</summary>
    public MenuTab[] VisiblePages => [.. Enum.GetValues<MenuTab>().Where(t => Page(t).Visible)];

    /// <summary>Which tabs have the selected look.</summary>
    public MenuTab[] SelectedTabs => [.. Enum.GetValues<MenuTab>().Where(t => this[t].Selected)];

    public void Dispose() => Host.Dispose();
}

/// <summary>The test bar: a settable first tab and a record of taps on locked tabs.</summary>
public sealed class TestBar : TabSystem<MenuTab>
{
    public MenuTab? StartTab;

    public List<ATab<MenuTab>> DisabledTaps { get; } = [];

    public override MenuTab FirstTab => StartTab ?? base.FirstTab;

    public float DefaultPanelY => _defaultHeightOfBottomPanel;

    public override void OnClickTabDisabled(ATab<MenuTab> tab) => DisabledTaps.Add(tab);
}

/// <summary>A tab whose looks are two flags; its page is settable (none for a tab without one).</summary>
public sealed class RecordingTab : AClickableTab<MenuTab>
{
    public IPageAnimator? Page;

    /// <summary>The pressed look.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The selected look.</summary>
    public bool Selected { get; private set; }

    public bool Badge { get; private set; }

    public override IPageAnimator? PageAnimator => Page;

    public override void SetActiveBadge(bool active) => Badge = active;

    protected override void SetActiveView(bool active) => Pressed = active;

    protected override void SetActiveTab(bool active) => Selected = active;
}

/// <summary>
/// A page that slides <see cref="Offset"/> to the side over <see cref="Time"/>, linearly. It records each call by
/// the page's tab ("Home.Hide(Left)", "Home.ShowFast") and the moments its moves end or begin ("Home hidden",
/// "Shop enters", "Shop shown").
/// </summary>
public sealed class RecordingPage : AMonoPageAnimator
{
    public const float Time = 0.25f;
    public const float Offset = 1000f;

    public List<string> Calls = [];

    public bool Visible;

    /// <summary>Where the page is along its slide: 0 at rest, ±<see cref="Offset"/> off a side.</summary>
    public float X;

    public int PrepareCount;

    private string Id => Name.Replace(" Page", string.Empty, StringComparison.Ordinal);

    public override void HideFast()
    {
        Calls.Add(Id + ".HideFast");
        Visible = false;
    }

    public override void ShowFast()
    {
        Calls.Add(Id + ".ShowFast");
        (Visible, X) = (true, 0f);
    }

    public override Tween Hide()
    {
        Calls.Add(Id + ".Hide()");
        return Out(0f);
    }

    public override Tween Show()
    {
        Calls.Add(Id + ".Show()");
        return In(0f);
    }

    public override Tween Hide(Side side)
    {
        Calls.Add($"{Id}.Hide({side})");
        return Out(OffsetOf(side));
    }

    public override Tween Show(Side side)
    {
        Calls.Add($"{Id}.Show({side})");
        return In(OffsetOf(side));
    }

    public override void Prepare()
    {
        Calls.Add(Id + ".Prepare");
        PrepareCount++;
    }

    private static float OffsetOf(Side side) => side switch
    {
        Side.Left => -Offset,
        Side.Right => Offset,
        _ => 0f,
    };

    private Sequence In(float from) => Tween.Sequence()
        .AppendCallback(() =>
        {
            Calls.Add(Id + " enters");
            (Visible, X) = (true, from);
        })
        .Append(Tween.To(() => X, x => X = x, 0f, Time).SetEase(Ease.Linear))
        .AppendCallback(() => Calls.Add(Id + " shown"));

    private Sequence Out(float to) => Tween.Sequence()
        .Append(Tween.To(() => X, x => X = x, to, Time).SetEase(Ease.Linear))
        .AppendCallback(() =>
        {
            Visible = false;
            Calls.Add(Id + " hidden");
        });
}
