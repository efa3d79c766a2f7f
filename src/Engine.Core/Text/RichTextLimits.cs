namespace Engine.Text;

/// <summary>
/// How far rich text may go: a tag past a bound is shown as text, and so is the closing tag that matches it.
/// The bounds keep the cost of a label linear in its text, whatever the markup.
/// </summary>
public sealed record RichTextLimits
{
    private readonly int _maxDepth = 16;
    private readonly float _maxSizeScale = 4f;

    /// <summary>16 open tags, sizes up to 4× the label's own.</summary>
    public static RichTextLimits Default { get; } = new();

    /// <summary>The most tags open at once (sprites open nothing and do not count).</summary>
    public int MaxDepth
    {
        get => _maxDepth;
        init => _maxDepth = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The depth cannot be negative.");
    }

    /// <summary>The largest size a size tag may give text, as a multiple of the label's own size.</summary>
    public float MaxSizeScale
    {
        get => _maxSizeScale;
        init => _maxSizeScale = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The size bound must be positive.");
    }
}
