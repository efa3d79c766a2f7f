using Client.Core;
using Client.Popups;
using Client.Store;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Platform;
using Platform.Web;

namespace Client.Views;

/// <summary>
/// Asks the player to rate the game on the store page. Rate opens the page, remembers that the player rated and
/// closes; the close button reports "next_time". The close callback runs once the window has hidden. The game's
/// own rating flow is the store's review prompt (<see cref="Managers.GameManager.ShowRateUs"/>); nothing opens
/// this window today.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class RateUsWindow : BaseWindowAnimatedPosAlpha
{
    /// <summary>The store page's address before the application's package identifier.</summary>
    public const string StorePageUrlPrefix = "market://details?id=";

    public const int StarCount = 5;

    public Button? _rateButton;

    private Action? _onClose;

    /// <summary>The store page of this game.</summary>
    public static string StorePageUrl => StorePageUrlPrefix + IapController.PackageId;

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _rateButton?.OnClick.RemoveListener(OnRateClick);
        _rateButton?.OnClick.AddListener(OnRateClick);
    }

    /// <summary>Keeps <paramref name="onClose"/> for when the window has hidden and reports the show.</summary>
    public void Initialize(Action? onClose)
    {
        _onClose = onClose;
        AnalyticsManager.RateUsShow();
    }

    /// <summary>Rate: reported, remembered ("rus"), the store page opened, and the window closed without "next_time".</summary>
    public void OnRateClick()
    {
        AnalyticsManager.RateUsAction("rate");
        AppData.RateUsSubmitted = true;
        if (GameHost.Current is { } host && PlatformServices.TryGet<IUrlOpener>(host, out var opener) && !opener.Open(StorePageUrl))
        {
            Engine.Logging.Log.Warning($"[RateUsWindow] the store page was not opened: {StorePageUrl}");
        }

        WindowsManager?.Close(this);
    }

    /// <summary>The close button: reported as "next_time", then the window closes.</summary>
    public override Sequence Close()
    {
        AnalyticsManager.RateUsAction("next_time");
        return base.Close();
    }

    public override void OnHided()
    {
        base.OnHided();
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    /// <summary>
    /// The popup's template: a card with the question, five stars, the rate button and a later button that closes
    /// it; it slides down and fades. The manager keeps the one instance.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<RateUsWindow>(root =>
        {
            PopupTemplates.Card<RateUsWindow>(root, (window, parts) =>
            {
                var vectors = UiSystem.Current.VectorSprites;
                FieldArt.EnsureRegistered(vectors);
                PopupTemplates.Localized(parts.Label("Title", LockitKey.rate_us_title.Translate(), Theme.Text.Title).Align(TextAlignment.Center),
                    LockitKey.rate_us_title);
                parts.Node("Stars", row => row.Height(120).HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter).Children(stars =>
                {
                    for (var i = 1; i <= StarCount; i++)
                    {
                        stars.Node($"Star {i}").Size(112).Image(FieldArt.Sprite(vectors, FieldArt.Star), preserveAspect: true).Raycast(false);
                    }
                }));
                PopupTemplates.Localized(parts.Label("Description", LockitKey.rate_us_description.Translate(),
                    Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center), LockitKey.rate_us_description);
                var rate = parts.Button("Rate", LockitKey.rate_us_btn_1.Translate(), ButtonStyle.Primary).Get<StyledButton>();
                Localize(rate, LockitKey.rate_us_btn_1);
                window._rateButton = rate;
                var later = parts.Button("Later", LockitKey.rate_us_btn_2.Translate(), ButtonStyle.Secondary).Get<StyledButton>();
                Localize(later, LockitKey.rate_us_btn_2);
                window._closeButton = later;
            });
        }).Template;

    private static void Localize(StyledButton button, LockitKey key)
    {
        if (button.Label is { } label)
        {
            PopupTemplates.Localized(label, key);
        }
    }
}
