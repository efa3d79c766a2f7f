using System.Numerics;
using Client.Core;
using Engine;
using Engine.DI;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>The stars counter of the leaderboard windows: the shown stars, redrawn at every currency change; no shop behind it.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class StarsPanel : CurrencyItemPanel
{
    private ICurrencyShop? _shopContainer;

    public override CurrencyType CurrencyType => CurrencyType.Star;

    [Inject]
    public void Construct(ICurrencyShop shopContainer) => _shopContainer = shopContainer;

    public override void UpdateView(CurrencyType type)
    {
        if (_shopContainer is not null)
        {
            SetCountText(_shopContainer.GetCurrencyCount(CurrencyType.Star, isVisible: true));
        }
    }

    /// <summary>Stars are earned, never bought: a tap does nothing.</summary>
    public override void OnClick()
    {
    }

    protected override void Start()
    {
        _shopContainer?.AddObserver(this);
        base.Start();
        UpdateView(CurrencyType.Star);
    }

    protected override void OnDestroy() => _shopContainer?.RemoveObserver(this);

    /// <summary>The counter's template: a pill with a gold star standing out on the left and the count.</summary>
    public static Template CreateTemplate() =>
        Ui.Template(nameof(StarsPanel), root =>
        {
            var panel = root.GameObject.AddComponent<StarsPanel>();
            panel._isNeedPlusObject = false;
            root.Size(CurrencyPanels.Width, CurrencyPanels.Height).Pill().Fill(Theme.Color.Surface).Shadow(Theme.Elevation.Low)
                .HorizontalLayout(Theme.Space.XSmall, TextAnchor.MiddleCenter).Padding(104, 0, 36, 0);
            root.Children(c =>
            {
                c.Polygon("Icon", Star()).IgnoreLayout().Anchor(Anchors.Left).Size(120).Position(-20, 4).Fill(Color.Hex("#F4B92A")).Raycast(false);
                c.Label("Count", "", Theme.Text.Heading).Align(TextAlignment.Center).Wrap(false).FlexibleWidth().Height(CurrencyPanels.Height)
                    .Ref(out Label count);
                panel._text = count;
            });
        });

    /// <summary>The five points and five notches of a star in the unit square.</summary>
    private static Vector2[] Star()
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? 0.5f : 0.21f;
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            points[i] = new Vector2(0.5f + (radius * MathF.Cos(angle)), 0.5f + (radius * MathF.Sin(angle)));
        }

        return points;
    }
}
