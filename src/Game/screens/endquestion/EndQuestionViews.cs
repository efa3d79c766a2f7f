using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine.UI;

namespace Client.Views;

/// <summary>The layout both end-of-question windows share: a card with the title, the twin's content and the two buttons.</summary>
internal static class EndQuestionViews
{
    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="root"/> and lays out its card, with <paramref name="content"/> below the title.</summary>
    public static T Build<T>(UiNode root, Action<UiChildren, T> content)
        where T : AEndQuestionWindow
    {
        root.Anchor(Anchors.Stretch);
        var window = root.GameObject.AddComponent<T>();
        window.IsDestroyAfterClose = false;
        window.IsNeedShadow = false;
        window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        window._windowTransform = root.Rect;
        window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        var space = Theme.Space;
        CanvasGroup group = null!;
        root.Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
            c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out group).Children(inner => inner.Panel("Card", card => card
                .Width(940).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                .Children(parts =>
                {
                    window._titleText = parts.Label("Title", "", Theme.Text.Title).Align(TextAlignment.Center).Get<Label>();
                    content(parts, window);
                    window._continueButton = Localized(parts.Button("Continue", "", ButtonStyle.Primary).Get<StyledButton>(),
                        LockitKey.end_game_continue_btn);
                    window._menuButton = Localized(parts.Button("Menu", "", ButtonStyle.Ghost).Get<StyledButton>(), LockitKey.menu_tab_home);
                }))));
        });
        window._contentCanvasGroup = group;
        return window;
    }

    /// <summary>The button's label follows the language with <paramref name="key"/>.</summary>
    private static StyledButton Localized(StyledButton button, LockitKey key)
    {
        if (button.Label is { } label)
        {
            label.GameObject.AddComponent<LocalizationText>().rule = RuleOf(key);
        }

        return button;
    }

    /// <summary>The rule of a text that follows the language with <paramref name="key"/>.</summary>
    public static Rule RuleOf(LockitKey key) => new()
    {
        key = key.ToString(),
        EmptyIfNotTranslate = true,
        SkipChangeVisibleIfnNotTranslated = true,
    };
}
