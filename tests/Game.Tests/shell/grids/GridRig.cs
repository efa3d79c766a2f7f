using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell.Grids;

/// <summary>
/// The scene objects every test grid stands on: a wrapper and an empty-list object under a stretched root, and a
/// scroll area with a masked viewport, its content and an inert template object (white, tappable) in the content.
/// Built inside a template factory; the caller adds its view to <see cref="Template"/> and the swapper and grid to
/// the scroll area.
/// </summary>
internal sealed record GridRig(
    GameObject Root,
    GameObject Wrapper,
    GameObject Empty,
    RectTransform Area,
    RectTransform Viewport,
    RectTransform Content,
    GameObject Template,
    ScrollRect Scroll,
    DimensionEvents Dimensions)
{
    public static GridRig Build<TDimensions>(Vector2 areaSize, Anchors templateAnchors, Vector2? templateSize = null)
        where TDimensions : DimensionEvents
    {
        var root = new GameObject("Root");
        root.AddComponent<RectTransform>().Stretch();
        var wrapper = Stretched("Wrapper", root.Transform);
        var empty = Stretched("Empty", root.Transform);

        var scrollObject = new GameObject("Scroll", wrapper);
        var area = scrollObject.AddComponent<RectTransform>();
        area.SizeDelta = areaSize;
        var viewport = Stretched("Viewport", scrollObject.Transform);
        viewport.GameObject.AddComponent<RectMask>();
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        var dimensions = viewport.GameObject.AddComponent<TDimensions>();

        var content = new GameObject("Content", viewport).AddComponent<RectTransform>();
        AnchorPresets.Apply(content, Anchors.StretchTop);
        content.SizeDelta = Vector2.Zero;

        var template = new GameObject("Template", content);
        var templateRect = template.AddComponent<RectTransform>();
        AnchorPresets.Apply(templateRect, templateAnchors);
        if (templateSize is { } size)
        {
            templateRect.SizeDelta = size;
        }

        template.AddComponent<Image>().Color = Color.White;
        template.AddComponent<Button>();

        var scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return new GridRig(root, wrapper.GameObject, empty.GameObject, area, viewport, content, template, scroll, dimensions);
    }

    private static RectTransform Stretched(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }
}
