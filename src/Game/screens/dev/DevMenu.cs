#if DEVELOPMENT_BUILD
using Dravolt.Ads;
using Dravolt.Leaderboard;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The developers' test panel of the main scene: named sections of buttons that other code adds, over everything
/// else, hidden until <see cref="ToggleKey"/> is pressed. It exists only in development builds.
/// </summary>
[DevelopmentOnly]
public class DevMenu : Component
{
    public const int AnswerPercentMin = 40;
    public const int AnswerPercentMax = 95;

    public const Key ToggleKey = Key.F1;
    public const string AdsSection = "Ads";
    public const string LeaderboardSection = "Leaderboard";
    public const int SortingOrder = 30000;

    private readonly Dictionary<string, RectTransform> _sections = new(StringComparer.Ordinal);
    private readonly List<string> _sectionOrder = [];
    private Canvas? _canvas;
    private RectTransform? _content;

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => _canvas is { GameObject.ActiveSelf: true };

    /// <summary>The section names in the order they were first used.</summary>
    public IReadOnlyList<string> Sections => _sectionOrder;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void Toggle() => SetShown(!IsShown);

    /// <summary>Adds a button at the end of <paramref name="section"/> (made on first use) that runs <paramref name="action"/>.</summary>
    public Button AddButton(string section, string label, Action action)
    {
        ArgumentException.ThrowIfNullOrEmpty(section);
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(action);
        var buttons = SectionButtons(section);
        var node = Ui.Build(buttons).Button(label, label, ButtonStyle.Secondary, () => Run(section, label, action));
        return node.Get<Button>();
    }

    /// <summary>The buttons of a section, in order; empty for a section nobody added to.</summary>
    public IReadOnlyList<Button> GetButtons(string section) =>
        _sections.TryGetValue(section, out var buttons)
            ? [.. buttons.Children.Select(c => c.GameObject.GetComponent<Button>()).OfType<Button>()]
            : [];

    protected override void Awake()
    {
        EnsureBuilt();
        AddAdsSection();
        AddLeaderboardSection();
    }

    protected override void Update()
    {
        if (GameHost.Current?.Backend?.Input is { } input && input.WasKeyPressed(ToggleKey))
        {
            Toggle();
        }
    }

    private static void Run(string section, string label, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[DevMenu] {section}/{label} failed: {e.Message}");
        }
    }

    private static void SetBanner(bool active)
    {
        if (!AdsManager.IsInited)
        {
            Log.Warning("[DevMenu] ads are not initialised");
            return;
        }

        AdsManager.SetBannerActive(active);
    }

    private void AddAdsSection()
    {
        AddButton(AdsSection, "Banner on", () => SetBanner(true));
        AddButton(AdsSection, "Banner off", () => SetBanner(false));
    }

    /// <summary>The board simulations; their reports go to the log.</summary>
    private void AddLeaderboardSection()
    {
        var values = GetComponent<TestLeaderboardValues>() ?? GameObject.AddComponent<TestLeaderboardValues>();
        AddButton(LeaderboardSection, TestLeaderboardValues.TestNewUserCommand, () => values.TestNewUser());
        AddButton(LeaderboardSection, TestLeaderboardValues.TestOldUserCommand, () => values.TestOldUser());
    }

    private void SetShown(bool shown)
    {
        EnsureBuilt();
        _canvas!.GameObject.SetActive(shown);
    }

    private RectTransform SectionButtons(string section)
    {
        EnsureBuilt();
        if (_sections.TryGetValue(section, out var buttons))
        {
            return buttons;
        }

        UiNode column = null!;
        Ui.Build(_content!).Column(section, Theme.Space.Small, c => column = c.FitHeight().Children(parts =>
        {
            parts.Label("Title", section, Theme.Text.Heading);
            parts.Column("Buttons", Theme.Space.Small).FitHeight();
        }));
        buttons = (RectTransform)column.Rect.Find("Buttons")!;
        _sections.Add(section, buttons);
        _sectionOrder.Add(section);
        return buttons;
    }

    private void EnsureBuilt()
    {
        if (_canvas.IsAlive())
        {
            return;
        }

        _canvas = Ui.CreateCanvas("DevMenuCanvas", SortingOrder, Transform);
        _canvas.OverrideSorting = true;
        _canvas.RectTransform.Stretch();
        _canvas.GameObject.SetActive(false);
        RectTransform content = null!;
        Ui.Build(_canvas).Panel("Panel", panel => panel
            .Anchor(Anchors.Stretch).Margin(40).Rounded(Theme.Radius.Medium).Shadow()
            .Padding(Theme.Space.Large).VerticalLayout(Theme.Space.Medium)
            .Children(c =>
            {
                c.Row("Header", Theme.Space.Medium, header => header.Height(96).Children(h =>
                {
                    h.Label("Title", "Developer menu", Theme.Text.Title).FlexibleWidth();
                    h.Button("Close", "Close", ButtonStyle.Ghost, Hide);
                }));
                c.ScrollList("Sections", node => content = node.VerticalLayout(Theme.Space.Large).Padding(0, 0, 24, 0).Rect)
                    .FlexibleHeight();
            }));
        _content = content;
    }
}
#endif
