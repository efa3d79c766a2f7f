using Client.UI;
using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// The templates of the counters: a pill with the currency's icon standing out on the left, the count, the plus
/// sign and (for lives) the unlimited sign and a countdown tag under the pill. The whole pill is the shop button.
/// </summary>
public static class CurrencyPanels
{
    public const float Width = 300f;
    public const float Height = 96f;

    /// <summary>Where reward icons start by default: this far below the panel.</summary>
    public const float MoveFromDistance = 700f;

    private const float IconSide = 128f;
    private const float IconSpace = 104f;

    /// <summary>The lives counter; <paramref name="placement"/> is handed to the shop.</summary>
    public static Template LivesPanel(string placement = "lives_panel") =>
        Ui.Template(nameof(UI.LivesPanel), root =>
        {
            var panel = root.GameObject.AddComponent<LivesPanel>();
            panel._placement = placement;
            panel._defaultColor = Theme.Color.Surface;
            panel._infinityColor = Color.Lerp(Theme.Color.Danger, Theme.Color.TextPrimary, 0.45f);
            Row(root, panel, CurrencyArt.Heart, row =>
            {
                // Over the count, which is empty while the sign shows.
                row.Node("Infinity").IgnoreLayout().Size(84, 42).Position((IconSpace - 36) / 2, 0).Vector(CurrencyArt.Infinity).Raycast(false)
                    .Active(false).Ref(out GameObject infinity);
                panel._infinityObject = infinity;
            });
            panel._bg = root.Graphic;
            panel._horizontalLayoutGroup = root.Get<HorizontalLayoutGroup>();
            Label timerText = null!;
            GameObject wrapper = null!;
            root.Children(c => c.Node("RestoreTimer", tag => tag
                .IgnoreLayout().Anchor(Anchors.Bottom).Size(160, 44).Position(0, -28)
                .Pill().Fill(Theme.Color.TextPrimary).Raycast(false).Active(false)
                .HorizontalLayout(align: TextAnchor.MiddleCenter).Padding(Theme.Space.Small, 0).FitWidth()
                .Children(t => t.Label("Text", "", Theme.Text.Caption with { FontName = Theme.Text.Fonts.Bold, Bold = true, Color = Theme.Color.TextOnPrimary })
                    .Align(TextAlignment.Center).Wrap(false).MinWidth(128).Ref(out timerText))
                .Ref(out wrapper)));
            panel._restoreTimerText = timerText;
            panel._restoreTimerWrapper = wrapper;
        });

    /// <summary>The crystals counter; <paramref name="placement"/> is handed to the shop.</summary>
    public static Template CrystalPanel(string placement = "crystals_panel") =>
        Ui.Template(nameof(Client.UI.CrystalPanel), root =>
        {
            var panel = root.GameObject.AddComponent<CrystalPanel>();
            panel._placement = placement;
            Row(root, panel, CurrencyArt.Gem, _ => { });
            panel._horizontalLayoutGroup = root.Get<HorizontalLayoutGroup>();
        });

    /// <summary>The pill, its button and its row: icon, count, what <paramref name="extra"/> adds, plus sign, fly-in start.</summary>
    private static void Row(UiNode root, CurrencyItemPanel panel, string icon, Action<UiChildren> extra)
    {
        CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
        root.Size(Width, Height).Pill().Fill(Theme.Color.Surface).Shadow(Theme.Elevation.Low)
            .HorizontalLayout(Theme.Space.XSmall, TextAnchor.MiddleLeft, expandWidth: false, expandHeight: false)
            .Padding(IconSpace, 0, 36, 0);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = root.Graphic;
        button.Colors = new ColorBlock(Color.White, new Color(0.97f, 0.97f, 0.97f), new Color(0.88f, 0.88f, 0.88f), Color.White, Color.White,
            FadeDuration: 0.08f);
        panel._button = button;
        root.Children(c =>
        {
            c.Node("Icon").IgnoreLayout().Anchor(Anchors.Left).Size(IconSide).Position(-24, 4).Vector(icon).Raycast(false)
                .Ref(out RectTransform iconRect);
            panel._moveTo = iconRect;
            c.Label("Count", "", Theme.Text.Heading).Align(TextAlignment.Center).Wrap(false).FlexibleWidth().Height(Height)
                .Ref(out Label count);
            panel._text = count;
            extra(c);
            c.Node("Plus").Size(64).Vector(CurrencyArt.Plus).Raycast(false).Ref(out GameObject plus);
            panel._plusObject = plus;
            c.Node("MoveFrom").IgnoreLayout().Anchor(Anchors.Bottom).Size(8).Position(0, -MoveFromDistance).Ref(out RectTransform from);
            panel._moveFrom = from;
        });
    }
}
