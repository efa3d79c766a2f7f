using System.Numerics;
using Client.Views;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Screens.FlyTo;

/// <summary>
/// A canvas with a pool of flying items (an idle template under the container) and two source views to copy, on a
/// headless host with 0.05-second frames.
/// </summary>
internal sealed class FlyToHost : IDisposable
{
    public const double Step = 0.05;

    public FlyToHost()
    {
        Host = new HeadlessHost { FixedStep = Step };
        Canvas = Ui.CreateCanvas("Canvas");
        Container = Ui.CreateRect("Pool", Canvas.Transform);
        Pool = Container.GameObject.AddComponent<MovableAdditionalItemController>();

        var template = Ui.CreateRect("FlyItem", Container);
        template.GameObject.AddComponent<CanvasGroup>();
        Template = template.GameObject.AddComponent<MovableAdditionalItem>();
        template.GameObject.SetActive(false);
        Pool.ItemTemplate = Template;

        Crystal = Ui.Create<Image>("Crystal", Canvas.Transform, new Vector2(120, 80));
        Crystal.RectTransform.AnchoredPosition = new Vector2(-200, 300);
        Crystal.RectTransform.LocalEulerAngles = new Vector3(0, 0, 30);
        Coin = Ui.Create<Image>("Coin", Canvas.Transform, new Vector2(60, 60));
        Coin.RectTransform.AnchoredPosition = new Vector2(250, -100);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Container { get; }

    public MovableAdditionalItemController Pool { get; }

    public MovableAdditionalItem Template { get; }

    public Image Crystal { get; }

    public Image Coin { get; }

    /// <summary>One flight pair per view, each starting where the view is.</summary>
    public static List<(RectTransform Rect, Image Item)> PairsOf(params Image[] views) =>
        [.. views.Select(v => (v.RectTransform, v))];

    public List<MovableAdditionalItem> Fly(params Image[] views) =>
        Pool.InitializeMovableItems(PairsOf(views), despawnLast: false) ?? throw new InvalidOperationException("Nothing was spawned.");

    public void Dispose() => Host.Dispose();
}
