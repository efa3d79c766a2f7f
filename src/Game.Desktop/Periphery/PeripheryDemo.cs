/*
 * Drives an already wired grid from the frame loop. PeripheryScene assigns the grid, swapper,
 * scroll rect, labels and thumb, which has to happen before Start, because Start hands the tiles
 * to the grid and is not repeated. Update then moves the content first and reports second, so the
 * figures describe the position just set. The direction, run start and resume time live in fields
 * between frames, and the last shown range and row are kept to skip unchanged texts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Desktop.Periphery;

/// <summary>
/// Runs the periphery scene: fills the grid with the tiles on its first frame, scrolls it by itself (easing in, and
/// out towards each end, where it turns back), waits while the player drags or flicks it, and shows which records are
/// in view.
/// </summary>
public sealed class PeripheryDemo : Component
{
    /// <summary>Canvas units per second at full speed.</summary>
    public const float Speed = 360f;

    private const float EaseInSeconds = 0.8f;
    private const float EaseOutDistance = 420f;
    /// <summary>
    /// Floor of the ease-out factor: 360 × 0.08 = 28.8 units per second. Without it the content
    /// would creep ever slower and hardly reach the end where it turns.
    /// </summary>
    private const float SlowestShare = 0.08f;
    private const float ResumeDelay = 2f;

    private int _direction = 1;
    /// <summary>
    /// NaN means no run is under way; the next frame that may move stamps the time and eases in
    /// from zero.
    /// </summary>
    private double _movingSince = double.NaN;
    private double _resumeAt;
    private (int First, int Last)? _shownRange;
    /// <summary>
    /// Starts at -1 so that a first row of 0 still counts as a change and gets written.
    /// </summary>
    private int _shownRow = -1;

    public CategoryGrid? Grid { get; set; }

    public DynamicScrollSwapper? Swapper { get; set; }

    public ScrollRect? Scroll { get; set; }

    public Label? Status { get; set; }

    public Label? Records { get; set; }

    public Label? Views { get; set; }

    public Label? Rows { get; set; }

    public Label? FirstRow { get; set; }

    public Label? LastTap { get; set; }

    public RectTransform? Thumb { get; set; }

    /// <summary>The records of the grid.</summary>
    public List<CategoryTile> Tiles { get; } = CategoryTile.Many(PeripheryScene.RecordCount);

    /// <summary>The first and last list numbers of the tiles in view, or none before the grid has bound any.</summary>
    public (int First, int Last)? VisibleRange()
    {
        if (Grid?.PoolImageViews is not { } views || Scroll?.Content is not { } content)
        {
            return null;
        }

        var top = content.AnchoredPosition.Y;
        var bottom = top + Scroll.ViewRect.Rect.Height;
        (int First, int Last)? range = null;
        foreach (var view in views)
        {
            if (!view.GameObject.ActiveSelf || view.Info is not { } info || view.Transform is not RectTransform rect)
            {
                continue;
            }

            // A tile's Y falls further down the list while the content's Y rises with scrolling,
            // hence the flipped sign. With top at 300, a 252-high tile at Y -16 spans 16 to 268
            // and is out of view.
            var viewTop = -rect.AnchoredPosition.Y;
            if (viewTop < bottom && viewTop + rect.Rect.Height > top)
            {
                range = range is { } r ? (Math.Min(r.First, info.Number), Math.Max(r.Last, info.Number)) : (info.Number, info.Number);
            }
        }

        return range;
    }

    protected override void Start()
    {
        if (Grid is null)
        {
            return;
        }

        // Marks numbers 9, 18 and so on up to 495, 55 keys in all, and hands them over before
        // Initialize starts the grid.
        Grid.SetNewItemsHashSet(Tiles.Where(t => t.Number % PeripheryScene.NewEvery == 0).Select(t => t.Key));
        Grid.Initialize(Tiles, tile => SetText(LastTap, $"{tile.Category} {tile.Label}"));
        SetText(Records, Tiles.Count.ToString(CultureInfo.InvariantCulture));
        SetText(Views, Grid.PoolImageViews?.Count.ToString(CultureInfo.InvariantCulture) ?? "—");
        SetText(Rows, Swapper?.Count.ToString(CultureInfo.InvariantCulture) ?? "—");
    }

    protected override void Update()
    {
        if (Grid is not { Inited: true } || Scroll?.Content is not { } content || Swapper is null)
        {
            return;
        }

        AutoScroll(content, Swapper.MaxGridPosition);
        ShowProgress(content.AnchoredPosition.Y, Swapper.MaxGridPosition);
    }

    private void AutoScroll(RectTransform content, float end)
    {
        var now = Time.UnscaledTime;
        // Dragging or leftover velocity pushes the resume time on in each such frame, so the two
        // seconds count from the last one.
        if (Scroll!.IsDragging || Scroll.Velocity != Vector2.Zero)
        {
            _resumeAt = now + ResumeDelay;
            _movingSince = double.NaN;
            return;
        }

        var position = content.AnchoredPosition.Y;
        if (now < _resumeAt || end <= 0f || position < -0.5f || position > end + 0.5f)
        {
            return;
        }

        if (double.IsNaN(_movingSince))
        {
            _movingSince = now;
        }

        var ahead = _direction > 0 ? end - position : position;
        // Half a unit from an end counts as arrival. The run restarts there, so ease-in is zero
        // and the content rests for this frame.
        if (ahead <= 0.5f)
        {
            _direction = -_direction;
            _movingSince = now;
            ahead = end;
        }

        // Smoothstep over the run's first 0.8 seconds: at 0.4 the share is 0.5, and 0.5 × 0.5 × (3
        // − 1) gives half speed.
        var easeIn = (float)Math.Clamp((now - _movingSince) / EaseInSeconds, 0, 1);
        easeIn = easeIn * easeIn * (3f - (2f * easeIn));
        var easeOut = Math.Clamp(ahead / EaseOutDistance, SlowestShare, 1f);
        var step = Speed * easeIn * easeOut * Time.UnscaledDeltaTime;
        // Capping the step at the distance left keeps a long frame from overshooting the end.
        var next = Math.Clamp(position + (_direction * Math.Min(step, ahead)), 0f, end);
        content.AnchoredPosition = content.AnchoredPosition with { Y = next };
    }

    private void ShowProgress(float position, float end)
    {
        if (Thumb?.Parent is RectTransform track)
        {
            var share = end > 0f ? Math.Clamp(position / end, 0f, 1f) : 0f;
            var width = MathF.Max(track.Rect.Height, track.Rect.Width * share);
            if (MathF.Abs(Thumb.SizeDelta.X - width) > 0.25f)
            {
                Thumb.SizeDelta = Thumb.SizeDelta with { X = width };
            }
        }

        var range = VisibleRange();
        // With no tile in view the last text stays; a range also proves that the pool exists,
        // which the text below relies on.
        if (range != _shownRange && range is { } shown)
        {
            _shownRange = range;
            SetText(Status, string.Create(CultureInfo.InvariantCulture,
                $"Showing #{shown.First:D3}–#{shown.Last:D3} of {Tiles.Count} · {Grid!.PoolImageViews!.Count} views"));
        }

        var row = Swapper!.CurrentIndex;
        if (row != _shownRow)
        {
            _shownRow = row;
            SetText(FirstRow, row.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
