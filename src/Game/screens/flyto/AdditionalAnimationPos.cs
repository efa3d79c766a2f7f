/*
 * Ties a name to its target rectangles; AdditionalViewController adds such entries and removes the
 * first whose name matches.
 */
using Engine.UI;

namespace Client.Views;

/// <summary>A named set of target rectangles for fly-to animations.</summary>
public sealed class AdditionalAnimationPos
{
    public AdditionalAnimationPos(string addAnimPosName, List<RectTransform> addAnimRects)
    {
        AddAnimPosName = addAnimPosName ?? throw new ArgumentNullException(nameof(addAnimPosName));
        // The list is kept, not copied, so later changes by its owner show here.
        AddAnimRects = addAnimRects ?? throw new ArgumentNullException(nameof(addAnimRects));
    }

    public string AddAnimPosName { get; }

    public List<RectTransform> AddAnimRects { get; }
}
