using System.Numerics;
using Dravolt.Tabs;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.UiKit;

/// <summary>The tabs of the demo bar, left to right.</summary>
public enum DemoTab : byte
{
    Home,
    Play,
    Ranks,
    Shop,
}

/// <summary>A page the demo's host fills in place of <paramref name="Tab"/>'s own: a heading over what <paramref name="Build"/> puts in the rest.</summary>
public sealed record HostedPage(DemoTab Tab, string Title, string Caption, Action<RectTransform> Build);

/// <summary>The demo's tab bar; it opens on <see cref="DemoTab.Home"/>.</summary>
public sealed class TabsDemoBar : TabSystem<DemoTab>;

/// <summary>
/// A tab of the demo bar: an icon over a caption. Selected, a primary pill sits behind the white icon and the caption
/// turns primary; pressed, a muted pill shows and the content shrinks a little.
/// </summary>
public sealed class DemoTabButton : AClickableTab<DemoTab>
{
    private const float LookTime = 0.15f;

    public DemoPage? _page;

    public Graphic? _highlight;

    public Graphic? _press;

    public Graphic? _icon;

    public Label? _label;

    public RectTransform? _content;

    public GameObject? _badge;

    public override IPageAnimator? PageAnimator => _page;

    public override void SetActiveBadge(bool active) => _badge?.SetActive(active);

    protected override void SetActiveView(bool active)
    {
        var scale = active ? 0.94f : 1f;
        if (_press is not null)
        {
            Fade(_press, active ? 1f : 0f, animate: true);
        }

        if (_content is not null)
        {
            TweenManager.Default.Kill(_content);
            Tween.To(() => _content.LocalScale, s => _content.LocalScale = s, new Vector3(scale, scale, 1f), 0.08f).SetTarget(_content);
        }
    }

    protected override void SetActiveTab(bool active)
    {
        // The bar's start selects without animation: the tab has no bar yet then.
        var animate = TabSystem is not null;
        var palette = Theme.Color;
        if (_highlight is not null)
        {
            Fade(_highlight, active ? 1f : 0f, animate);
        }

        if (_press is not null)
        {
            Fade(_press, 0f, animate);
        }

        if (_icon is not null)
        {
            Tint(_icon, active ? palette.TextOnPrimary : palette.TextSecondary, animate);
        }

        if (_label is not null)
        {
            Tint(_label, active ? palette.PrimaryDark : palette.TextSecondary, animate);
        }

        if (_content is not null)
        {
            TweenManager.Default.Kill(_content);
            _content.LocalScale = Vector3.One;
        }
    }

    private static void Fade(Graphic graphic, float alpha, bool animate)
    {
        TweenManager.Default.Kill(graphic);
        if (animate)
        {
            graphic.TweenFade(alpha, LookTime).SetEase(Ease.OutQuad);
        }
        else
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }

    private static void Tint(Graphic graphic, Color color, bool animate)
    {
        TweenManager.Default.Kill(graphic);
        if (animate)
        {
            graphic.TweenColor(color, LookTime);
        }
        else
        {
            graphic.Color = color;
        }
    }
}

/// <summary>
/// A demo page: it slides a third of the way in from its tab's side while it fades in, and leaves the same way
/// towards the other side. Tapping its tab again bounces its header.
/// </summary>
public sealed class DemoPage : AMonoPageAnimator
{
    public const float ShowTime = 0.28f;
    public const float HideTime = 0.16f;

    /// <summary>How far the page slides, in widths of its parent.</summary>
    public const float SlideShare = 0.3f;

    public CanvasGroup? _group;

    public RectTransform? _header;

    public bool IsPrepared { get; private set; }

    private RectTransform Rect => (RectTransform)Transform;

    public override void HideFast()
    {
        TweenManager.Default.Kill(Rect);
        SetShown(false);
    }

    public override void ShowFast()
    {
        TweenManager.Default.Kill(Rect);
        Rect.AnchoredPosition = Vector2.Zero;
        SetShown(true);
    }

    public override Tween Hide() => Hide(Side.Bottom);

    public override Tween Show() => Show(Side.Bottom);

    public override Tween Show(Side side)
    {
        var rect = Rect;
        var sequence = Tween.Sequence()
            .AppendCallback(() =>
            {
                GameObject.SetActive(true);
                rect.AnchoredPosition = Offset(side);
                SetAlpha(0f);
                SetBlocks(false);
            })
            .Append(rect.TweenAnchoredPosition(Vector2.Zero, ShowTime).SetEase(Ease.OutCubic));
        if (_group is not null)
        {
            sequence.Join(_group.TweenFade(1f, ShowTime * 0.8f).SetEase(Ease.OutQuad));
        }

        return sequence.AppendCallback(() => SetBlocks(true)).SetTarget(rect);
    }

    public override Tween Hide(Side side)
    {
        var rect = Rect;
        var sequence = Tween.Sequence()
            .AppendCallback(() => SetBlocks(false))
            .Append(rect.TweenAnchoredPosition(Offset(side), HideTime).SetEase(Ease.InQuad));
        if (_group is not null)
        {
            sequence.Join(_group.TweenFade(0f, HideTime).SetEase(Ease.InQuad));
        }

        return sequence.AppendCallback(() => SetShown(false)).SetTarget(rect);
    }

    /// <summary>Lays the page out once while it is hidden, so its first show does not.</summary>
    public override void Prepare()
    {
        if (!IsPrepared)
        {
            IsPrepared = true;
            LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);
        }
    }

    /// <summary>A short bounce of the header, the answer to a second tap on the tab.</summary>
    public void Bounce()
    {
        if (_header is not { } header)
        {
            return;
        }

        TweenManager.Default.Kill(header);
        header.LocalScale = Vector3.One;
        Tween.Sequence()
            .Append(Tween.To(() => header.LocalScale, s => header.LocalScale = s, new Vector3(1.06f, 1.06f, 1f), 0.1f).SetEase(Ease.OutQuad))
            .Append(Tween.To(() => header.LocalScale, s => header.LocalScale = s, Vector3.One, 0.22f).SetEase(Ease.OutBack))
            .SetTarget(header);
    }

    private Vector2 Offset(Side side)
    {
        var size = (Rect.Parent as RectTransform ?? Rect).Rect.Size;
        return side switch
        {
            Side.Left => new Vector2(-size.X * SlideShare, 0f),
            Side.Right => new Vector2(size.X * SlideShare, 0f),
            Side.Top => new Vector2(0f, size.Y * SlideShare * 0.25f),
            _ => new Vector2(0f, -size.Y * SlideShare * 0.25f),
        };
    }

    private void SetShown(bool shown)
    {
        SetAlpha(shown ? 1f : 0f);
        SetBlocks(shown);
        GameObject.SetActive(shown);
    }

    private void SetAlpha(float alpha)
    {
        if (_group is not null)
        {
            _group.Alpha = alpha;
        }
    }

    private void SetBlocks(bool blocks)
    {
        if (_group is not null)
        {
            _group.BlocksRaycasts = blocks;
        }
    }
}

/// <summary>The demo's white vector icons, tinted by their images.</summary>
internal static class TabsDemoArt
{
    public const string Home = "tabs-demo/home";
    public const string Play = "tabs-demo/play";
    public const string Ranks = "tabs-demo/ranks";
    public const string Shop = "tabs-demo/shop";
    public const string Gem = "tabs-demo/gem";

    public static string IconOf(DemoTab tab) => tab switch
    {
        DemoTab.Home => Home,
        DemoTab.Play => Play,
        DemoTab.Ranks => Ranks,
        _ => Shop,
    };

    public static void RegisterMissing(VectorSpriteCache cache)
    {
        if (cache.IsRegistered(Home))
        {
            return;
        }

        var size = new Vector2(128);
        var white = VectorPaint.Fill(Color.White);
        cache.Register(Home, size, c => c.Path(
            "M64 14 L114 56 C119 60 116 68 110 68 H104 V106 C104 112 100 116 94 116 H78 V88 C78 84 75 82 72 82 H56 " +
            "C53 82 50 84 50 88 V116 H34 C28 116 24 112 24 106 V68 H18 C12 68 9 60 14 56 Z", white));
        cache.Register(Play, size, c =>
        {
            c.RoundRect(16, 16, 44, 44, 12, white);
            c.RoundRect(68, 16, 44, 44, 12, white);
            c.RoundRect(16, 68, 44, 44, 12, white);
            c.Circle(90, 90, 23, white);
        });
        cache.Register(Ranks, size, c =>
        {
            c.RoundRect(10, 66, 34, 50, 8, white);
            c.RoundRect(47, 40, 34, 76, 8, white);
            c.RoundRect(84, 80, 34, 36, 8, white);
            c.Path("M64 8 L69 19 L81 20 L72 28 L75 40 L64 34 L53 40 L56 28 L47 20 L59 19 Z", white);
        });
        cache.Register(Shop, size, c =>
        {
            c.Path("M44 50 V38 C44 26 52 18 64 18 C76 18 84 26 84 38 V50", VectorPaint.Stroke(Color.White, 10, StrokeCap.Round));
            c.Path("M22 46 H106 L100 108 C99 113 95 116 90 116 H38 C33 116 29 113 28 108 Z", white);
        });
        cache.Register(Gem, size, c =>
        {
            var gem = VectorPaint.Fill(new LinearGradient(new Vector2(0, 18), new Vector2(0, 116), Color.Hex("#7FE3D6"), Color.Hex("#1C8C80")));
            c.Polygon([new(36, 20), new(92, 20), new(118, 50), new(64, 114), new(10, 50)], gem.WithShadow(new Vector2(0, 4), 4, Color.Hex("#0F4A4455")));
            c.Polygon([new(36, 20), new(92, 20), new(80, 50), new(48, 50)], VectorPaint.Fill(Color.Hex("#FFFFFF55")));
            c.Polygon([new(10, 50), new(118, 50), new(64, 114)], VectorPaint.Fill(Color.Hex("#00000018")));
        });
    }
}
