using Client.UI;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The look the settings and account windows share: a card in the middle with a title and a round close button in
/// its corner, rows of the settings lists, on/off switches and wide buttons. Every text follows the language.
/// </summary>
internal static class SettingsLook
{
    public const float CardWidth = 920f;
    public const float RowHeight = 124f;

    /// <summary>
    /// A kept window of <typeparamref name="T"/> on <paramref name="root"/> that slides and fades: the card (its
    /// content group) holds the title and what <paramref name="body"/> adds; the close button is returned in
    /// <paramref name="close"/> and is also the window's close button when <paramref name="frameworkClose"/>.
    /// </summary>
    public static T Card<T>(UiNode root, LockitKey title, Action<T, UiChildren> body, out Button close, bool frameworkClose = true)
        where T : BaseWindowAnimatedPosAlpha
    {
        var window = Window<T>(root);
        var space = Theme.Space;
        CanvasGroup content = null!;
        Button closeButton = null!;
        root.Children(c => c.Panel("Card", card => card
            .Width(CardWidth).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
            .Padding(space.XLarge).VerticalLayout(space.Medium).FitHeight()
            .CanvasGroup().Ref(out content)
            .Children(parts =>
            {
                parts.Node("Heading", h => h.Padding(96, 0, 96, space.Small).VerticalLayout().FitHeight().Children(t =>
                    Localized(t.Label("Title", title.Translate(), Theme.Text.Title).Align(TextAlignment.Center), title)));
                body(window, parts);
                closeButton = CloseButton(parts);
            })));
        window._contentCanvasGroup = content;
        if (frameworkClose)
        {
            window._closeButton = closeButton;
        }

        close = closeButton;
        return window;
    }

    /// <summary>The window component on a stretched root that slides and fades, kept by the manager.</summary>
    public static T Window<T>(UiNode root)
        where T : BaseWindowAnimatedPosAlpha
    {
        root.Anchor(Anchors.Stretch);
        var window = root.GameObject.AddComponent<T>();
        window.IsDestroyAfterClose = false;
        window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        window._windowTransform = root.Rect;
        return window;
    }

    /// <summary>A round button with a cross in the card's corner.</summary>
    public static Button CloseButton(UiChildren parts)
    {
        var node = parts.Circle("Close").Anchor(Anchors.TopRight).Size(76).Position(-30, -30).IgnoreLayout().Fill(Theme.Color.Muted)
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

    /// <summary>A label that follows the language with <paramref name="key"/>.</summary>
    public static UiNode Localized(UiNode label, LockitKey key) =>
        label.FollowLanguage(key);

    /// <summary>A line of secondary body text.</summary>
    public static Label Description(UiChildren parts, LockitKey key) =>
        Localized(parts.Label("Description", key.Translate(), Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
            .Align(TextAlignment.Center), key).Get<Label>();

    /// <summary>A wide button whose title follows the language.</summary>
    public static Button WideButton(UiChildren parts, string name, LockitKey key, ButtonStyle style)
    {
        var button = parts.Button(name, key.Translate(), style).Get<StyledButton>();
        Localized(button.Label!.GameObject, key);
        return button;
    }

    /// <summary>Adds the language rule to an existing label object.</summary>
    public static void Localized(GameObject label, LockitKey key) =>
        label.FollowLanguage(key);

    /// <summary>
    /// A row of a settings list: its title at the left and what <paramref name="trailing"/> adds at the right, on a
    /// tappable rounded background; the row is a <typeparamref name="T"/> (a settings button) whose button is the row.
    /// </summary>
    public static T Row<T>(UiChildren parts, string name, LockitKey? key, string text, Action<UiChildren>? trailing = null)
        where T : SettingsButton
    {
        T row = null!;
        parts.Panel(name, n => n.Height(RowHeight).Rounded(Theme.Radius.Medium).Fill(Theme.Color.SurfaceAlt)
            .Padding(Theme.Space.Large, 0, Theme.Space.Large, 0)
            .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleLeft, expandWidth: false, expandHeight: false)
            .Children(r =>
            {
                var title = r.Label("Title", key?.Translate() ?? text, Theme.Text.Body).Wrap(false).Ellipsis().FlexibleWidth().Height(RowHeight)
                    .With<Label>(l => l.VerticalAlignment = Engine.Text.TextVerticalAlign.Middle);
                if (key is { } k)
                {
                    Localized(title, k);
                }

                trailing?.Invoke(r);
                row = n.GameObject.AddComponent<T>();
                row._bg = n.GameObject.GetComponent<Image>();
                var button = n.GameObject.AddComponent<Button>();
                button.TargetGraphic = n.GameObject.GetComponent<Graphic>();
                row._btn = button;
                if (row is SettingsLanguageButton language)
                {
                    language._title = title.Get<Label>();
                }
            }));
        return row;
    }

    /// <summary>An on/off switch at the end of a row: a pill that turns green with its knob to the right while on.</summary>
    public static SwitchLook Switch(UiChildren parts)
    {
        SwitchLook look = null!;
        parts.Node("Switch", s => s.Size(132, 72).Children(p =>
        {
            var pill = p.Panel("Track").Anchor(Anchors.Stretch).Pill().Fill(Theme.Color.Muted).Raycast(false).Get<Graphic>();
            var knob = p.Circle("Knob").Size(60).Anchor(Anchors.Left).Position(36, 0).Fill(Color.White).Raycast(false).Get<RectTransform>();
            look = s.GameObject.AddComponent<SwitchLook>();
            look._graphic = pill;
            look._knob = knob;
            look._activatedState = new Color32(46, 175, 98, 255);
            look._deactivatedState = new Color32(239, 220, 205, 255);
        }));
        return look;
    }
}

/// <summary>An on/off switch's look: the track's colour of the state and the knob at the right while on.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class SwitchLook : ColorSwitcher
{
    public RectTransform? _knob;

    public override void OnSwitched()
    {
        base.OnSwitched();
        if (_knob.IsAlive())
        {
            _knob.AnchoredPosition = new System.Numerics.Vector2(_isActive ? 96 : 36, 0);
        }
    }
}
