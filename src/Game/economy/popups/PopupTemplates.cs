using Client.UI;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Popups;

/// <summary>The look the economy popups share: a card in the middle with a title, a close button in its corner and a body.</summary>
internal static class PopupTemplates
{
    public const float CardWidth = 860f;

    /// <summary>
    /// Builds a kept popup of <typeparamref name="T"/> on <paramref name="root"/>: the root fades and slides, the card
    /// (its content group) holds the title and what <paramref name="body"/> adds. The window is returned for its fields.
    /// </summary>
    public static T Build<T>(UiNode root, LockitKey title, Action<T, UiChildren> body, bool closeButton = true)
        where T : BaseWindowAnimatedPosAlpha =>
        Card<T>(root, (window, parts) =>
        {
            // Clear of the close button in the corner.
            parts.Node("Heading", h => h.Padding(96, 0, 96, 0).VerticalLayout().FitHeight().Children(t =>
                Localized(t.Label("Title", title.Translate(), Theme.Text.Title).Align(TextAlignment.Center), title)));
            body(window, parts);
            if (closeButton)
            {
                window._closeButton = CloseButton(parts, "Close");
            }
        });

    /// <summary>
    /// Builds a kept popup of <typeparamref name="T"/> on <paramref name="root"/>: the root fades and slides, and the
    /// card in the middle (its content group) holds what <paramref name="body"/> adds. The window is returned.
    /// </summary>
    public static T Card<T>(UiNode root, Action<T, UiChildren> body)
        where T : BaseWindowAnimatedPosAlpha
    {
        root.Anchor(Anchors.Stretch);
        var window = root.GameObject.AddComponent<T>();
        window.IsDestroyAfterClose = false;
        window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        window._windowTransform = root.Rect;
        var space = Theme.Space;
        CanvasGroup content = null!;
        root.Children(c => c.Panel("Card", card => card
            .Width(CardWidth).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
            .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
            .CanvasGroup().Ref(out content)
            .Children(parts => body(window, parts))));
        window._contentCanvasGroup = content;
        return window;
    }

    /// <summary>A round button with a cross in the card's corner.</summary>
    public static Button CloseButton(UiChildren parts, string name)
    {
        var node = parts.Circle(name).Anchor(Anchors.TopRight).Size(76).Position(-30, -30).IgnoreLayout().Fill(Theme.Color.Muted)
            .Children(cross =>
            {
                var colour = Theme.Color.TextSecondary;
                cross.Line("Stroke 1", 6, new(0.33f, 0.33f), new(0.67f, 0.67f)).Anchor(Anchors.Stretch).Fill(colour).Raycast(false);
                cross.Line("Stroke 2", 6, new(0.33f, 0.67f), new(0.67f, 0.33f)).Anchor(Anchors.Stretch).Fill(colour).Raycast(false);
            });
        node.GameObject.GetComponent<Graphic>()!.RaycastTarget = true;
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = node.GameObject.GetComponent<Graphic>();
        return button;
    }

    /// <summary>A counter of <paramref name="template"/> at its own size in the middle of a row.</summary>
    public static T Counter<T>(UiChildren parts, Template template)
        where T : Component
    {
        T counter = null!;
        parts.Node("Counter", row => row.Height(CurrencyPanels.Height + 44).Children(r => counter = r.Template(template).Get<T>()));
        return counter;
    }

    /// <summary>A label that follows the language with <paramref name="key"/>.</summary>
    public static UiNode Localized(UiNode label, LockitKey key) =>
        label.FollowLanguage(key);

    /// <inheritdoc cref="Localized(UiNode, LockitKey)"/>
    public static void Localized(Label label, LockitKey key) =>
        label.GameObject.FollowLanguage(key);

    /// <summary>A line of body text.</summary>
    public static UiNode Description(UiChildren parts, LockitKey key) =>
        Localized(parts.Label("Description", key.Translate(), Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center), key);

    /// <summary>A big icon of <paramref name="art"/> in a home of its own, with an amount beside it.</summary>
    public static AmountParts Amount(UiChildren parts, string name, string art, string text = "")
    {
        CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
        Label amount = null!;
        RectTransform home = null!;
        RectTransform icon = null!;
        CanvasGroup group = null!;
        parts.Row(name, Theme.Space.Medium, row => row.Height(140)
            .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false)
            .Children(r =>
            {
                r.Node("Home", h => h.Size(128).Ref(out home).Children(i =>
                    i.Node("Icon").Size(128).Vector(art).Raycast(false).CanvasGroup().Ref(out group).Ref(out icon)));
                amount = r.Label("Amount", text, Theme.Text.Display).Align(TextAlignment.Left).Wrap(false).Width(260).Get<Label>();
            }));
        return new AmountParts(amount, home, icon, group);
    }

    /// <summary>The crystal counter at the top of the screen, transparent until a gift shows it; the rect rewards fly to is returned with it.</summary>
    public static (CanvasGroup Group, CrystalPanel Panel, RectTransform Target) CrystalTop(UiNode root, string placement)
    {
        CanvasGroup group = null!;
        CrystalPanel panel = null!;
        root.Children(c => c.Node("TopCrystals", n => n.Anchor(Anchors.Top).Size(CurrencyPanels.Width, CurrencyPanels.Height).Position(0, -120)
            .CanvasGroup(alpha: 0).Ref(out group)
            .Children(t => panel = t.Template(CurrencyPanels.CrystalPanel(placement)).Get<CrystalPanel>())));
        group.BlocksRaycasts = false;
        return (group, panel, (RectTransform)panel.MoveTo);
    }

    /// <summary>A full-width button; its label is returned beside it.</summary>
    public static (StyledButton Button, Label Title) Button(UiChildren parts, string name, ButtonStyle style, string text = "")
    {
        var button = parts.Button(name, text, style).Height(120).Get<StyledButton>();
        return (button, button.Label!);
    }
}

/// <summary>The parts of an amount row: its text, the icon's home and the icon with its group.</summary>
internal readonly record struct AmountParts(Label Text, RectTransform IconHome, RectTransform Icon, CanvasGroup IconGroup);
