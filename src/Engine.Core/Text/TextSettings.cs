using System.Numerics;

namespace Engine.Text;

public enum TextAlign
{
    Left,
    Center,
    Right,

    /// <summary>Lines that wrapped are stretched to the box width at their spaces; a paragraph's last line is left-aligned.</summary>
    Justified,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

public enum TextOverflow
{
    /// <summary>Everything is laid out; lines past the box lie outside it.</summary>
    Overflow,

    /// <summary>Lines that do not fit the height are dropped (the first line always stays); without wrapping, clusters past the width too.</summary>
    Truncate,

    /// <summary>Like truncate, and the last line kept ends in "…".</summary>
    Ellipsis,
}

/// <summary>How a text is laid out in its box. Sizes are canvas units.</summary>
public sealed record TextSettings
{
    public required FontStack Font { get; init; }

    /// <summary>Font size (em) in canvas units; with <see cref="BestFit"/> the size is searched instead.</summary>
    public float Size { get; init; } = 36f;

    /// <summary>Multiplies the distance from one baseline to the next.</summary>
    public float LineSpacing { get; init; } = 1f;

    public TextAlign Align { get; init; } = TextAlign.Left;

    public TextVerticalAlign VerticalAlign { get; init; } = TextVerticalAlign.Top;

    public bool Wrap { get; init; } = true;

    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;

    /// <summary>Picks the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> whose layout fits the box.</summary>
    public bool BestFit { get; init; }

    public float MinSize { get; init; } = 12f;

    public float MaxSize { get; init; } = 72f;

    /// <summary>The box; a side of 0 (or infinity) is unbounded and takes the text's preferred size.</summary>
    public Vector2 BoxSize { get; init; }

    /// <summary>Colour of text that sets none.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Whether string input is parsed for tags (&lt;b&gt;, &lt;color=…&gt;, …).</summary>
    public bool RichText { get; init; } = true;

    /// <summary>The bounds of the tags (open at once, sizes) past which a tag is shown as text.</summary>
    public RichTextLimits RichTextLimits { get; init; } = RichTextLimits.Default;

    /// <summary>Sets all of the text in bold (as if it were inside &lt;b&gt;).</summary>
    public bool Bold { get; init; }

    /// <summary>Sets all of the text slanted (as if it were inside &lt;i&gt;).</summary>
    public bool Italic { get; init; }

    /// <summary>BCP 47 language of the text ("ja", "hi"), given to the shaper for language-specific forms.</summary>
    public string? Language { get; init; }
}
