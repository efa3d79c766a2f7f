/*
 * Builds the leaderboard's two views, the week's list and the league map, in code and offers them
 * as path and factory pairs. Each factory adds the view component first, then builds its child
 * nodes, whose callbacks store the created labels, graphics and rects in the component's fields.
 * Texts are left empty here; the views' Initialize methods fill them later. The builder callbacks
 * have to run during the call that receives them, because fields and locals they set are read
 * straight afterwards.
 */
using System.Numerics;
using Client.UI;
using Dravolt.Shell;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.UI;

namespace Dravolt.Leaderboard;

/// <summary>The templates of the leaderboard's views: the week's list and the league map, under "Leaderboard/".</summary>
public sealed class LeaderboardTemplates : ITemplateTable
{
    /// <summary>
    /// The path follows the class name through nameof, so renaming the view class also changes the
    /// path under which its template is registered.
    /// </summary>
    public const string ViewPath = "Leaderboard/" + nameof(LeaderboardView);
    public const string MapViewPath = "Leaderboard/" + nameof(LeaderboardMapView);

    /// <summary>
    /// Ten rows of 113 below the fourth group's start give 1191 + 1130 = 2321. The group distances
    /// are fixed numbers in LeaderboardView and do not follow RowHeight: three rows take 339 and
    /// the second group starts at 369, so taller rows would run into the next group unless those
    /// distances change too.
    /// </summary>
    private const float RowHeight = 105, RowGap = 8, ContentHeight = LeaderboardView.DistanceFor4Parent + (10 * (RowHeight + RowGap));

    /// <summary>
    /// The lambdas put off the building until an entry's factory is called; creating the table
    /// builds no nodes.
    /// </summary>
    private static readonly TemplateEntry[] Entries =
    [
        new(ViewPath, _ => CreateViewTemplate()),
        new(MapViewPath, _ => CreateMapTemplate()),
    ];

    IReadOnlyList<TemplateEntry> ITemplateTable.Entries => Entries;

    /// <summary>
    /// Read from Theme at each use, so a template takes the palette in force when it is built.
    /// </summary>
    private static ThemePalette Palette => Theme.Color;

    /// <summary>The list: the league panel on top, then the twenty rows in their four groups in a scroll view.</summary>
    public static Template CreateViewTemplate() =>
        Ui.Template(nameof(LeaderboardView), root =>
        {
            root.Anchor(Anchors.Stretch).VerticalLayout(Theme.Space.Medium);
            var view = root.GameObject.AddComponent<LeaderboardView>();
            root.Children(c =>
            {
                c.Node("League Panel", panel => panel
                    .Height(240).MinHeight(240).Rounded(Theme.Radius.Large).Fill(Palette.Accent).Shadow(Theme.Elevation.Low)
                    .With<Graphic>(c => view._leaguePanelBg = c)
                    .Children(p =>
                    {
                        p.Label("League", "", Theme.Text.Title.WithColor(Palette.TextOnPrimary)).Anchor(Anchors.StretchTop)
                            .Height(90).Margin(40, 40, 300, 0).Wrap(false).AutoSize(36, 64).With<Label>(c => view._leagueName = c);
                        p.Label("Dates", "", Theme.Text.Strong.WithColor(Palette.TextOnPrimary)).Anchor(Anchors.StretchTop)
                            .Height(60).Margin(40, 140, 300, 0).Wrap(false).With<Label>(c => view._leadearboardDateTxt = c);
                        Gauge(p.Node("Gauge", g => g.Anchor(Anchors.Right).Size(220, 200).Position(-150, 0)), out view._skillLevelView);
                        p.Button("Info", "i", ButtonStyle.Secondary).Anchor(Anchors.TopRight).Size(72).Position(-24, -24).Padding(0, 0)
                            .With<Button>(c => view._infoButton = c);
                    }));
                c.ScrollList("List", list => list
                    .Children(groups => groups.Node("Groups", g => g.Height(ContentHeight).MinHeight(ContentHeight).Children(n =>
                    {
                        float[] distances = [0, LeaderboardView.DistanceFor2Parent, LeaderboardView.DistanceFor3Parent, LeaderboardView.DistanceFor4Parent];
                        // The 10 is the size of the last group and must agree with the 10 in
                        // ContentHeight. Together the counts make 20 rows, the upper limit on how
                        // many players LeaderboardView.Initialize shows.
                        int[] counts = [LeaderboardView.CountFor1Parent, LeaderboardView.CountFor2Parent, LeaderboardView.CountFor3Parent, 10];
                        var place = 0;
                        for (var group = 0; group < 4; group++)
                        {
                            // The number of rows in the groups before this one: 0, 3, 6, then 10.
                            // The copy keeps the row callback apart from the later change to
                            // place.
                            var first = place;
                            // The group's offset must equal LeaderboardView.GroupDistance for its
                            // places, since the scroll target is the row's offset in its group
                            // plus that distance. Place 5 is row 1 of the second group: 113 + 369
                            // = 482 from the top.
                            n.Node($"Group {group + 1}", gr => gr.Anchor(Anchors.StretchTop).Pivot(0.5f, 1).Position(0, -distances[group])
                                .Height(counts[group] * (RowHeight + RowGap)).Children(rows =>
                                {
                                    for (var k = 0; k < counts[group]; k++)
                                    {
                                        // Rows must be added in order of place, because
                                        // LeaderboardView finds the row of a place at
                                        // _itemViews[place - 1]. In the third group first is 6, so
                                        // k = 0 gives place 7.
                                        view._itemViews.Add(Row(rows, first + k + 1, k));
                                    }
                                }));
                            place += counts[group];
                        }
                    }))), scrollbar: false)
                    .FlexibleHeight().With<ScrollRect>(c => view._scrollRect = c);
            });
            // Only possible after the children are built, as the list's callback sets _scrollRect.
            // Without the viewport and content, GetPositionOfPlayer returns -1 and the list does
            // not scroll to the player.
            view._viewport = view._scrollRect!.Viewport;
            view._content = view._scrollRect.Content;
        });

    /// <summary>The map: one item per league, the top league first, beside the league arrow, with a line under it.</summary>
    public static Template CreateMapTemplate() =>
        Ui.Template(nameof(LeaderboardMapView), root =>
        {
            root.Anchor(Anchors.Stretch).VerticalLayout(Theme.Space.Small);
            var map = root.GameObject.AddComponent<LeaderboardMapView>();
            var items = new List<LeaderboardMapItemView>();
            root.Children(c =>
            {
                Gauge(c.Node("Gauge", g => g.Height(150).MinHeight(150).FlexibleHeight(2)), out map._skillLevelView);
                // Counts down so that item 0 is the top league, the order
                // LeaderboardMapView.Initialize expects. With nine angles item 0 is league 8; the
                // number of thresholds must match, or an item's name and colour would belong to
                // different leagues.
                for (var league = LeaderboardSkillLevelView.Angles.Count - 1; league >= 0; league--)
                {
                    items.Add(MapItem(c, league));
                }

                c.Label("Description", "", Theme.Text.Caption).Align(TextAlignment.Center).Height(80).MinHeight(80).With<Label>(c => map._description = c);
            });
            // Copied once the loop has filled the list; any earlier and the array would be empty.
            map._mapItems = [.. items];
        });

    /// <summary>
    /// The place only names the node, while index, counted from 0 within the group, sets the
    /// offset: place 9 has index 2 and lies 226 below its group's top.
    /// </summary>
    private static LeaderboardItemView Row(UiChildren rows, int place, int index)
    {
        LeaderboardItemView item = null!;
        rows.Node($"Row {place}", row =>
        {
            row.Anchor(Anchors.StretchTop).Pivot(0.5f, 1).Position(0, -index * (RowHeight + RowGap)).Height(RowHeight)
                .Rounded(Theme.Radius.Medium).Fill(Palette.Surface);
            item = row.GameObject.AddComponent<LeaderboardItemView>();
            var texts = row.GameObject.AddComponent<ColorSwitcherMulti>();
            var star = row.GameObject.AddComponent<ColorSwitcher>();
            texts._activatedState = Color32Of(Palette.TextOnPrimary);
            texts._deactivatedState = Color32Of(Palette.TextPrimary);
            star._activatedState = Color32Of(Palette.Warning);
            // The same colour as the star's own fill below, so a row looks unselected even before
            // its first SetState.
            star._deactivatedState = Color32Of(Palette.Warning.WithAlpha(0.75f));
            row.Children(r =>
            {
                r.Node("Selector", s => s.Anchor(Anchors.Stretch).Rounded(Theme.Radius.Medium)
                    .HorizontalGradient(Palette.Primary, Palette.PrimaryDark).Raycast(false).With<RectTransform>(c => item._selector = c.GameObject).Active(false)
                    .Children(i => i.Circle("Icon").Anchor(Anchors.Left).Size(12).Position(12, 0).Fill(Palette.TextOnPrimary).With<Graphic>(c => item._selectorIcon = c)));
                r.Label("Place", "", Theme.Text.Strong).Anchor(Anchors.Left).Size(90, RowHeight).Position(70, 0)
                    .Align(TextAlignment.Center).Wrap(false).With<Label>(c => item._position = c);
                // Rich text is off so that markup typed into a player's name appears as plain
                // characters.
                r.Label("Name", "", Theme.Text.Body).Anchor(Anchors.Stretch).Margin(150, 0, 290, 0).Align(TextAlignment.Left).Wrap(false).Ellipsis()
                    .With<Label>(l => l.RichText = false).With<Label>(c => item._userName = c);
                r.Label("Points", "", Theme.Text.Strong).Anchor(Anchors.Right).Size(200, RowHeight).Position(-170, 0)
                    .Align(TextAlignment.Right).Wrap(false).With<Label>(c => item._userPoints = c);
                r.Polygon("Star", StarPoints()).Anchor(Anchors.Right).Size(52).Position(-36, 0).Fill(Palette.Warning.WithAlpha(0.75f))
                    .With<Graphic>(c => star._graphic = c);
            });
            // Has to follow the children, whose callbacks set these three labels; before that the
            // array would hold nulls.
            texts._graphics = [item._position, item._userName, item._userPoints];
            item._textsSwitcher = texts;
            item._scoreIconSwitcher = star;
            item._defaultColor = Palette.TextOnPrimary;
        });
        return item;
    }

    private static LeaderboardMapItemView MapItem(UiChildren c, int league)
    {
        LeaderboardMapItemView item = null!;
        c.Node($"League {league}", node =>
        {
            node.Height(56).MinHeight(56).FlexibleHeight().Rounded(Theme.Radius.Medium);
            item = node.GameObject.AddComponent<LeaderboardMapItemView>();
            var texts = node.GameObject.AddComponent<ColorSwitcherMulti>();
            texts._activatedState = Color32Of(Palette.TextOnPrimary);
            texts._deactivatedState = Color32Of(Palette.TextPrimary);
            var colour = LeaderboardView.LeagueColor(league);
            node.Children(n =>
            {
                n.Node("Selector", s => s.Anchor(Anchors.Stretch).Rounded(Theme.Radius.Medium).Fill(colour).Raycast(false)
                    .With<RectTransform>(c => item._selector = c.GameObject).Active(false));
                // The idle dot starts shown and the selected one hidden, matching Select(false),
                // because Initialize calls Select only on the player's league. The selected dot
                // has its own colour, as one in the league's colour would not show on the
                // selector.
                n.Circle("Dot").Anchor(Anchors.Left).Size(36).Position(48, 0).Fill(colour).With<RectTransform>(c => item._dotIdle = c.GameObject);
                n.Circle("Dot Selected").Anchor(Anchors.Left).Size(44).Position(48, 0).Fill(Palette.TextOnPrimary)
                    .With<RectTransform>(c => item._dotSelected = c.GameObject).Active(false);
                n.Label("Name", "", Theme.Text.Strong).Anchor(Anchors.Stretch).Margin(110, 0, 360, 0).Align(TextAlignment.Left).Wrap(false).Ellipsis()
                    .With<Label>(c => item._leagueName = c);
                n.Label("Points", "", Theme.Text.Body).Anchor(Anchors.Right).Size(340, 56).Position(-40, 0)
                    .Align(TextAlignment.Right).Wrap(false).AutoSize(24, 36).With<Label>(c => item._leaguePoints = c);
            });
            texts._graphics = [item._leagueName, item._leaguePoints];
            item._textsSwitcher = texts;
        });
        return item;
    }

    /// <summary>A dial of the league colours with the league arrow at its centre.</summary>
    private static void Gauge(UiNode node, out LeaderboardSkillLevelView? view)
    {
        var gauge = node.GameObject.AddComponent<LeaderboardSkillLevelView>();
        node.Children(g =>
        {
            var angles = LeaderboardSkillLevelView.Angles;
            for (var league = 0; league < angles.Count; league++)
            {
                // Angles are degrees from straight up, positive to the left, the same sense as the
                // arrow's turn about z. Each tick lies 80 from the point (0, 20): angle 0 gives
                // (0, 100) and 83 gives about (-79.4, 29.7).
                var radians = angles[league] * MathF.PI / 180f;
                g.Circle($"Tick {league}").Anchor(Anchors.Bottom).Size(30)
                    .Position(-MathF.Sin(radians) * 80, 20 + (MathF.Cos(radians) * 80))
                    .Fill(LeaderboardView.LeagueColor(league)).Raycast(false);
            }

            // The pivot at the bottom centre makes the arrow turn about (0, 20), the centre of the
            // ticks' circle. Its length of 70 keeps it inside their radius of 80.
            g.Node("Arrow", a => a.Anchor(Anchors.Bottom).Pivot(0.5f, 0).Size(12, 70).Position(0, 20).Pill()
                .Fill(Palette.TextPrimary).Raycast(false).With<RectTransform>(c => gauge._skillArrow = c));
            g.Circle("Hub").Anchor(Anchors.Bottom).Size(28).Position(0, 20).Fill(Palette.TextPrimary).Raycast(false);
        });
        view = gauge;
    }

    /// <summary>The five points and five notches of a star, as fractions of its rect (the first point on top).</summary>
    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Even indices are the outer points and odd ones the notches, 36 degrees apart and
            // counter-clockwise from the top. Index 0 gives (0.5, 1) and index 1 about (0.377,
            // 0.670).
            var radius = i % 2 == 0 ? 0.5f : 0.21f;
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            points[i] = new Vector2(0.5f + (radius * MathF.Cos(angle)), 0.5f + (radius * MathF.Sin(angle)));
        }

        return points;
    }

    /// <summary>
    /// Expects channels from 0 to 1, as the byte casts do not clamp. An alpha of 0.75 becomes
    /// 191.25 and rounds to 191.
    /// </summary>
    private static Color32 Color32Of(Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
}
