using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// The full-screen window of the more-games page, shown and hidden without animation. The page (or a load error)
/// closes it; its close callback runs after it has hidden.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class MoreGamesWebViewWindow : BaseWindow
{
    public MoreGamesWebView? _moreGameWebView;

    private Action? _closeCallback;

    public void Initialize(Action? closeCallback)
    {
        _closeCallback = closeCallback;
        if (_moreGameWebView is null)
        {
            return;
        }

        _moreGameWebView.GameObject.SetActive(true);
        _moreGameWebView.Init(() => Close());
    }

    public override void OnStartHide()
    {
        _moreGameWebView?.CloseWebView();
        base.OnStartHide();
    }

    public override void OnHided()
    {
        base.OnHided();
        _closeCallback?.Invoke();
    }

    // A window destroyed while shown still tells its opener; its canvas is gone with it.
    protected override void OnDestroy() => _closeCallback?.Invoke();

    /// <summary>The window's template: the page's backdrop, the spinner in the middle, a status line and a close button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<MoreGamesWebViewWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<MoreGamesWebViewWindow>();
            window.IsDestroyAfterClose = false;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Web View", view => view.Anchor(Anchors.Stretch).Children(parts =>
                {
                    GameObject spinner = null!;
                    parts.Node("Spinner", s => s.Size(160).Children(dots =>
                    {
                        const int count = 8;
                        for (var i = 0; i < count; i++)
                        {
                            var angle = i * 2 * MathF.PI / count;
                            dots.Circle($"Dot {i + 1}").Size(28).Position(MathF.Sin(angle) * 60, MathF.Cos(angle) * 60)
                                .Fill(Theme.Color.TextOnPrimary.WithAlpha(1f - (i * 0.1f))).Raycast(false);
                        }
                    }).Ref(out spinner));
                    var status = parts.Label("Status", "", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)).Align(TextAlignment.Center)
                        .Anchor(Anchors.Center).Size(900, 200).Position(0, -220).Get<Label>();
                    var web = view.GameObject.AddComponent<MoreGamesWebView>();
                    var loader = view.GameObject.AddComponent<LoaderAnimation>();
                    loader._spinner = spinner.Transform;
                    spinner.SetActive(false);
                    web._loaderAnimation = loader;
                    web._status = status;
                    window._moreGameWebView = web;
                }));
                window._closeButton = SettingsLook.CloseButton(c);
                window._closeButton.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(-80, -120);
            });
        }).Template;
}
