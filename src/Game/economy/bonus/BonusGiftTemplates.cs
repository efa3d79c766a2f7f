/*
 * Builds the node trees of the bonus gift window and of the notice that no gifts are left. Each
 * CreateTemplate puts the window component on the root first, so the nested child callbacks can
 * store the nodes they build in its fields. Initialize, the click handlers and the animations then
 * work through those fields, many of which are nullable and skipped when empty, so a node left
 * unassigned tends to go quiet rather than fail. Fixed texts are bound to a language key here,
 * while texts that carry numbers start empty and are filled by the window.
 */
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Shop;

public partial class BonusGiftWindow
{
    /// <summary>
    /// The bonus gift's template: the gift's counter at the top of the screen, and a card with the offer (page 1) or
    /// the gain (page 2); it slides down from the top and leaves through the bottom while fading.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<BonusGiftWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<BonusGiftWindow>();
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            // The art goes into the current UI system's vector sprites before any node below asks
            // for a picture by name.
            CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            window._livesSprite = CurrencyArt.Heart;
            window._gemsSprite = CurrencyArt.Gem;
            var space = Theme.Space;
            root.Children(c =>
            {
                // The counters only show the gain here: they take no taps.
                c.Node("TopPanels", top => top.Anchor(Anchors.Top).Size(CurrencyPanels.Width, CurrencyPanels.Height).Position(0, -140)
                    .CanvasGroup(blocksRaycasts: false)
                    .Children(panels =>
                    {
                        // Both counters are built, whichever gift is due; Initialize then
                        // activates the one that matches the gift and hides the other.
                        window._livesPanel = panels.Template(CurrencyPanels.LivesPanel("bonus_gift")).Get<LivesPanel>();
                        window._crystalPanel = panels.Template(CurrencyPanels.CrystalPanel("bonus_gift")).Get<CrystalPanel>();
                    }));
                // The child callback above must already have run, since it sets the two panels
                // read here. MoveTo is the spot the collected icon is reparented to, and its
                // flight ends at that spot's local origin.
                window._liveTopPanelRect = (RectTransform)window._livesPanel!.MoveTo;
                window._cristalsTopPanelRect = (RectTransform)window._crystalPanel!.MoveTo;
                window._livesPanel._isEnabledPlusObject = false;
                window._crystalPanel._isEnabledPlusObject = false;

                // Body holds the card but not the counters, so moving Body as the window transform
                // leaves the counters where they are. The card has a CanvasGroup of its own
                // because the window switches off its raycasts during an ad and while collecting.
                var body = c.Node("Body", b => b.Anchor(Anchors.Stretch).Children(inner => inner.Panel("Card", card => card
                    .Width(860).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                    .Padding(space.XLarge).VerticalLayout(space.Large, TextAnchor.UpperCenter).FitHeight()
                    .CanvasGroup()
                    .Children(pages =>
                    {
                        window._page1 = pages.Column("Page1", space.Large, p => p.FitHeight().Children(parts => Page1(parts, window))).GameObject;
                        // Page 2 starts hidden; ShowPage2 swaps the pages once the reward has been
                        // granted.
                        window._page2 = pages.Column("Page2", space.Large, p => p.FitHeight().Active(false)
                            .Children(parts => Page2(parts, window))).GameObject;
                        // The button is a child of the card, not of a page, so it stays through
                        // the page swap. IgnoreLayout keeps it out of the card's vertical layout,
                        // which lets the corner anchor and offset hold.
                        window._closeBtn = pages.Button("Close", "X", ButtonStyle.Ghost).Anchor(Anchors.TopRight).Size(120, 96)
                            .Position(-24, -24).IgnoreLayout().Get<StyledButton>();
                    }))));
                window._windowTransform = body.Rect;
                // The card is looked up by its node name, so renaming "Card" above without
                // changing this line breaks the build of the window.
                window._contentCanvasGroup = body.Rect.Find("Card")!.GameObject.GetComponent<CanvasGroup>();
            });
        }).Template;

    private static void Page1(UiChildren parts, BonusGiftWindow window)
    {
        Localized(parts.Label("Title", "Bonus gift", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false), LockitKey.bonus_gift_title);
        // The heart is only a starting picture: Initialize sets the sprite name to lives or gems
        // for the gift that is due.
        window._icon = parts.Node("Gift").Size(240).Vector(CurrencyArt.Heart).Raycast(false).Get<VectorImage>();
        window._descriptionTitle = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
            .Align(TextAlignment.Center).Get<Label>();
        // The caption stays empty here because it includes the remote amount, which differs
        // between lives and crystals; Initialize writes it at each opening.
        var reward = parts.Button("Reward", "", ButtonStyle.Primary).Get<StyledButton>();
        (window._rewardBtn, window._rewardBtnTitle) = (reward, reward.Label);
        var no = parts.Button("No", "No, thanks", ButtonStyle.Ghost).Get<StyledButton>();
        window._noBtn = no;
        Localized(no.Label!, LockitKey.bonus_gift_no_btn);
    }

    private static void Page2(UiChildren parts, BonusGiftWindow window)
    {
        Localized(parts.Label("Title", "Your reward", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false), LockitKey.bonus_gift_reward_title);
        // Both icons share the row with the counter, and Initialize leaves just one of them
        // active. For a gift of 5 lives the row shows the heart followed by "+5".
        parts.Row("Gain", 16, row => row.Height(200).FitWidth().Children(gain =>
        {
            (window._liveIconWrapperRect, window._liveIconRect, window._liveIconGroup, window._liveIcon) = FlyingIcon(gain, "Lives", CurrencyArt.Heart);
            (window._cristalIconWrapperRect, window._cristalIconRect, window._cristalIconGroup, window._cristalIcon) = FlyingIcon(gain, "Crystals", CurrencyArt.Gem);
            window._page2GemsCounterText = gain.Label("Counter", "", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false).Get<Label>();
        }));
        // UpdateDescription writes this text when page 2 opens and then about once a second, until
        // less than a second remains or the window hides.
        window._page2Description = parts.Label("Description", "", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
            .Align(TextAlignment.Center).Get<Label>();
        var collect = parts.Button("Collect", "Collect", ButtonStyle.Primary).Get<StyledButton>();
        window._collectBtn = collect;
        Localized(collect.Label!, LockitKey.bonus_gift_collect_btn);
    }

    /// <summary>An icon in its home wrapper; the wrapper keeps its place in the row while the icon flies.</summary>
    private static (RectTransform Wrapper, RectTransform Icon, CanvasGroup Group, GameObject Object) FlyingIcon(UiChildren row, string name, string art)
    {
        // The child callback assigns the icon while the wrapper is being built, so it is set by
        // the time the return reads it.
        RectTransform icon = null!;
        var wrapper = row.Node(name, w => w.Size(160).Children(inner =>
            icon = inner.Node("Icon").Size(160).CanvasGroup().Vector(art).Raycast(false).Rect));
        // The last item is the wrapper's object, not the icon's, so switching it off removes the
        // whole slot, even when the icon has been moved to a counter.
        return (wrapper.Rect, icon, icon.GameObject.GetComponent<CanvasGroup>()!, wrapper.GameObject);
    }

    private static void Localized(UiNode label, LockitKey key) => Localized(label.Get<Label>(), key);

    private static void Localized(Label label, LockitKey key) =>
        label.GameObject.FollowLanguage(key);
}

public partial class NoRewardsTodayWindow
{
    /// <summary>The notice's template: a card with the title, the text and the OK button.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<NoRewardsTodayWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<NoRewardsTodayWindow>();
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            // The whole root is the moving part here, unlike the gift window, because there are no
            // counters that must stay in place.
            window._windowTransform = root.Rect;
            var space = Theme.Space;
            root.Children(c => c.Panel("Card", card => card
                .Width(860).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                .CanvasGroup()
                .Children(parts =>
                {
                    Text(parts.Label("Title", "No gifts", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false), LockitKey.bonus_gift_no_rewards_title);
                    Text(parts.Label("Description", "Come back later for a new gift.", Theme.Text.Body.WithColor(Theme.Color.TextSecondary))
                        .Align(TextAlignment.Center), LockitKey.bonus_gift_no_rewards_subtitle);
                    var ok = parts.Button("Ok", "OK", ButtonStyle.Primary).Get<StyledButton>();
                    window._okBtn = ok;
                    // The button exposes its caption as a Label rather than a node, so the
                    // component is added directly instead of through Text.
                    ok.Label!.GameObject.AddComponent<LocalizationText>().rule = Rule(LockitKey.bonus_gift_no_rewards_btn);
                })));
            window._contentCanvasGroup = root.Rect.Find("Card")!.GameObject.GetComponent<CanvasGroup>();
        }).Template;

    private static void Text(UiNode label, LockitKey key) => label.Add<LocalizationText>(t => t.rule = Rule(key));

    private static Rule Rule(LockitKey key) => LocalizedLabels.RuleOf(key);
}
