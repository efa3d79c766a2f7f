using Client.Core;
using Dravolt;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;
using UI;

namespace Client.Popups;

/// <summary>
/// Announces and starts unlimited lives until the remote hour of the day ("unlim_time_add", counted from today's
/// midnight). Past that hour it only fills the lives. Its start button closes it; the close callback runs once it
/// has hidden.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class UnlimittedLivesWindow : BaseWindowAnimatedPosAlpha
{
    public LivesController? _livesController;

    public LivesPanel? _livesPanel;

    /// <summary>The lives, handed to the window's own counter too (a counter inside a window is not injected by itself).</summary>
    [Inject]
    public void Construct(LivesController livesController)
    {
        _livesController = livesController;
        _livesPanel?.Construct(livesController);
    }

    public Button? _startButton;

    /// <summary>Optional: the text with the period's length.</summary>
    public Label? _descriptionText;

    private Action? _closeCallback;

    /// <summary>The whole minutes from <paramref name="now"/> to <paramref name="hours"/> after its midnight, cut towards zero.</summary>
    public static int MinutesLeft(DateTime now, int hours) => (int)((hours * 60) - (now - now.Date).TotalMinutes);

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _startButton?.OnClick.AddListener(OnStart);
    }

    /// <summary>Starts the period for today and keeps <paramref name="closeCallback"/> for when the window has hidden.</summary>
    public void Initialize(Action? closeCallback)
    {
        var lives = _livesController ?? throw new InvalidOperationException($"[{nameof(UnlimittedLivesWindow)}] no lives controller was injected");
        var minutes = MinutesLeft(Time.Now, RemoteInfo.GetInt(RemoteKey.unlim_time_add));
        if (minutes > 0)
        {
            lives.ActivateUnlimited(minutes, disableInterstitial: false);
        }
        else
        {
            // Past the hour: a period of none or less would shorten one that runs, so only the lives fill.
            lives.FastRestoreAllCurrency();
        }
        if (_descriptionText is not null)
        {
            var shown = Math.Max(0, minutes);
            _descriptionText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                LockitKey.unlim_lives_window_description.Translate(), AppData.FormatHours(shown / 60, shown % 60));
        }

        _livesPanel?.OnActivate();
        _closeCallback = closeCallback;
        AnalyticsManager.UnlimWindowShow();
        if (minutes > 0)
        {
            AnalyticsManager.UnlimStarted(minutes);
        }
    }

    public override void OnHided()
    {
        base.OnHided();
        _livesPanel?.OnDeactivate();
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
    }

    private void OnStart() => Close();

    /// <summary>The window's template: the title, the text, the lives counter showing the unlimited sign and the start button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<UnlimittedLivesWindow>(root => PopupTemplates.Build<UnlimittedLivesWindow>(root, LockitKey.unlim_lives_window_title, (window, parts) =>
        {
            window._descriptionText = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                .Align(TextAlignment.Center).Get<Label>();
            parts.Node("Heart").Size(200).Vector(CurrencyArt.Heart).Raycast(false);
            window._livesPanel = PopupTemplates.Counter<LivesPanel>(parts, CurrencyPanels.LivesPanel(nameof(UnlimittedLivesWindow)));
            (window._startButton, var title) = PopupTemplates.Button(parts, "Start", ButtonStyle.Primary, LockitKey.unlim_lives_window_btn.Translate());
            PopupTemplates.Localized(title, LockitKey.unlim_lives_window_btn);
        }, closeButton: false)).Template;
}
