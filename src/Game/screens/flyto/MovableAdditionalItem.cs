using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// One pooled flying item: it shows a copy of a source view, placed where the flight starts, and animates it
/// (fade, move, scale, turn, size). The copy is made for each flight and destroyed when the item is despawned.
/// </summary>
public class MovableAdditionalItem : Component
{
    private static readonly Vector2 Centre = new(0.5f);

    [Cloned]
    private RectTransform? _movableRect;
    [Cloned]
    private CanvasGroup? _canvasGroup;
    private GameObject? _movableItem;
    private Component? _copyObject;
    private Component? _movableItemType;
    private RectTransform? _movableItemRect;

    /// <summary>The rectangle that moves, scales and turns; the item's own rect transform unless set.</summary>
    [NotCloned]
    public RectTransform GetRectTransform
    {
        get => _movableRect ??= Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        set => _movableRect = value;
    }

    /// <summary>Fades the item; its own canvas group unless set.</summary>
    [NotCloned]
    public CanvasGroup CanvasGroup
    {
        get => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        set => _canvasGroup = value;
    }

    /// <summary>The copy of the source view while the item flies; null at rest.</summary>
    public Component? GetCopyObject => _copyObject;

    /// <summary>What is shown while flying: the copy's object (or the start rectangle's when the copy has no rect).</summary>
    public GameObject? MovableItem => _movableItem;

    /// <summary>The source view the current copy was made from.</summary>
    public Component? MovableItemType => _movableItemType;

    /// <summary>The copy's rectangle (the start rectangle until a copy with a rect exists).</summary>
    public RectTransform? MovableItemRect => _movableItemRect;

    /// <summary>Makes a copy of <paramref name="itemType"/> and places the item where <paramref name="rect"/> is, transparent.</summary>
    public void InitializeNewItem<T>(RectTransform rect, T itemType)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(itemType);
        _movableItemType = itemType;
        _movableItemRect = rect;
        _movableItem = rect.GameObject;
        var copy = CreateCopyOfItem(itemType, rect);
        _copyObject = copy;
        if (copy.Transform is RectTransform)
        {
            UpdateRect(rect);
            _movableItem = copy.GameObject;
        }

        CanvasGroup.Alpha = 0f;
    }

    /// <summary>
    /// Copies the source view's object under the item, keeping its world position; the copy's rect takes the start
    /// rectangle's local rotation, local scale and size and sits centred on the item.
    /// </summary>
    public T CreateCopyOfItem<T>(T item, RectTransform rect)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(rect);
        var copy = Instantiate(item, GetRectTransform, instantiateInWorldSpace: true);
        if (copy.Transform is RectTransform copyRect)
        {
            _movableItemRect = copyRect;
            var size = rect.Size;
            copyRect.LocalRotation = rect.LocalRotation;
            copyRect.LocalScale = rect.LocalScale;
            copyRect.AnchorMin = Centre;
            copyRect.AnchorMax = Centre;
            copyRect.SizeDelta = size;
            copyRect.AnchoredPosition = Vector2.Zero;
        }

        return copy;
    }

    /// <summary>
    /// Fits the moving rectangle to the copy (its world rotation, local scale and size, centred pivot) and puts it at
    /// the world position of <paramref name="rectTransform"/>.
    /// </summary>
    public void UpdateRect(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var movable = GetRectTransform;
        if (_movableItemRect is { } copyRect)
        {
            var rotation = copyRect.Rotation;
            var scale = copyRect.LocalScale;
            var size = copyRect.Size;
            movable.LocalRotation = rotation;
            movable.LocalScale = scale;
            movable.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
            movable.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
        }

        movable.Pivot = Centre;
        movable.Position = rectTransform.Position;
    }

    /// <summary>Forgets the copy and destroys its object.</summary>
    public void DespawnItem()
    {
        var copy = _copyObject;
        _copyObject = null;
        _movableItemType = null;
        _movableItemRect = null;
        _movableItem = null;
        if (copy.IsAlive())
        {
            Destroy(copy.GameObject);
        }
    }

    public Sequence CanvasFadeItem(float endValue, float duration) =>
        Tween.Sequence().Append(CanvasGroup.TweenFade(endValue, duration));

    public Sequence ScaleMovementItem(float endValue, float duration, Ease ease) =>
        Tween.Sequence().Append(GetRectTransform.TweenLocalScale(endValue, duration).SetEase(ease));

    /// <summary>Moves the item to a world position.</summary>
    public Sequence MoveItem(Vector3 endValue, float duration, Ease ease) =>
        Tween.Sequence().Append(GetRectTransform.TweenPosition(endValue, duration).SetEase(ease));

    public Sequence MoveItem(float x, float y, float z, float duration, Ease ease) => MoveItem(new Vector3(x, y, z), duration, ease);

    /// <summary>Turns the item to a world rotation in degrees, the short way.</summary>
    public Sequence RotateMovementItem(Vector3 endValue, float duration, Ease ease)
    {
        var rect = GetRectTransform;
        return Tween.Sequence().Append(
            Tween.Rotate(() => rect.EulerAngles, v => rect.EulerAngles = v, endValue, duration).SetEase(ease).SetTarget(rect));
    }

    public Sequence DeltaSizeMovement(Vector2 endDeltaSize, float duration, Ease ease) =>
        Tween.Sequence().Append(GetRectTransform.TweenSizeDelta(endDeltaSize, duration).SetEase(ease));

    /// <summary>
    /// The standard flight: the item shows at once and swells a little, then flies to <paramref name="endPos"/>
    /// while it settles and turns upright; <paramref name="endCallback"/> runs on arrival, then the item fades out.
    /// </summary>
    public Sequence StartItemFlyMovement(Vector3 endPos, float duration, Action? endCallback)
    {
        const float popDuration = 0.15f;
        var sequence = Tween.Sequence()
            .Append(CanvasFadeItem(1f, 0f))
            .Join(ScaleMovementItem(1.2f, popDuration, Ease.InQuad))
            .Append(ScaleMovementItem(1f, popDuration, Ease.InQuad))
            .Join(MoveItem(endPos with { Z = 0f }, duration, Ease.InQuad))
            .Join(RotateMovementItem(Vector3.Zero, duration, Ease.Linear))
            .Join(ScaleMovementItem(1f, duration, Ease.InQuad))
            .AppendCallback(() => endCallback?.Invoke())
            .Append(CanvasFadeItem(0f, popDuration));
        return sequence.SetTarget(this);
    }
}
