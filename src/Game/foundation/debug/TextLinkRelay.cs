using System.Numerics;
using Engine;
using Engine.UI;

namespace Dravolt.Tools;

/// <summary>
/// Relays a click on a link of the rich-text label on its object ("&lt;link=id&gt;...&lt;/link&gt;") to
/// <see cref="OnLink"/> with the link's identifier; a click beside every link raises nothing. The label must take
/// touches (a raycast target).
/// </summary>
public sealed class TextLinkRelay : Component, IPointerClickHandler
{
    /// <summary>The label's canvas is drawn as a screen overlay: the click is looked up without the scene's camera.</summary>
    public bool _useOverlayCanvas;

    /// <summary>Raised with the identifier of the link clicked.</summary>
    public event Action<string>? OnLink;

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (GetComponent<Label>() is not { } label)
        {
            return;
        }

        var camera = _useOverlayCanvas ? null : OnceOnScene.Instance?.SceneCamera;
        var link = FindIntersectingLink(label, eventData.Position, camera);
        if (link is not null)
        {
            OnLink?.Invoke(link);
        }
    }

    /// <summary>
    /// The link of the label under a pointer position, or null. Positions are the renderer's canvas units, which a
    /// root canvas seen through a camera and an overlay share, so the camera only moves the point by its origin.
    /// </summary>
    private static string? FindIntersectingLink(Label label, Vector2 position, Canvas? camera)
    {
        var point = camera.IsAlive() ? position - camera.PixelRect.Position : position;
        return label.GetLinkAt(point);
    }
}
