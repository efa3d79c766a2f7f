using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The first-run introduction and the how-to-play page; its skip and start buttons run their callbacks once.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class TutorialWindow : BaseWindowAnimatedMultiple
{
    public Button? _skipBtn;

    private string _placement = "";
    private Action? _onSkip;
    private Action? _onContinue;

    /// <summary>Where the tutorial was opened from ("main" or "settings").</summary>
    public string Placement => _placement;

    /// <summary>Keeps the placement and the two callbacks.</summary>
    public void Initialize(string placement, Action? onSkip, Action? onContinue)
    {
        _placement = placement;
        _onSkip = onSkip;
        _onContinue = onContinue;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _skipBtn?.OnClick.RemoveListener(OnClickSkip);
        _skipBtn?.OnClick.AddListener(OnClickSkip);
    }

    /// <summary>Closes the tutorial and runs the skip callback.</summary>
    public void OnClickSkip()
    {
        var onSkip = _onSkip;
        _onSkip = null;
        _onContinue = null;
        WindowsManager?.Close(this);
        onSkip?.Invoke();
    }

    /// <summary>The tutorial's template: a full-screen page with the skip button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<TutorialWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<TutorialWindow>();
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            CanvasGroup content = null!;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                    window._skipBtn = parts.Button("Skip", "Skip", ButtonStyle.Secondary).Get<StyledButton>()));
            });
            window._contentCanvasGroup = content;
        }).Template;
}
