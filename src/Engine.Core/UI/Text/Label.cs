using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// The UI's text: shaped, laid out in its rect (less <see cref="Margin"/>) and rasterised at the window's pixel
/// density, drawn as one textured quad. Layout, raster and upload happen only when the text, a setting, the rect's
/// size or the on-screen scale change; a label that does not change costs nothing per frame.
/// </summary>
/// <remarks>
/// <para>
/// Colours: text of one colour is rasterised as a white mask tinted by <see cref="Color"/> (so colour changes and
/// fades cost no raster). Rich text with colour tags (or inline sprites) is rasterised with its colours baked in:
/// untagged text takes <see cref="Color"/>, tagged text keeps its tag's colour, and only the alpha tints the quad
/// (then a change of the colour's RGB rasterises again; a fade still does not).
/// </para>
/// <para>
/// As a layout element the preferred width is the widest line unwrapped and the preferred height is that of the
/// text wrapped at the rect's current width (both plus the margin; with <see cref="AutoSize"/> at
/// <see cref="FontSizeMax"/>), so a <see cref="ContentSizeFitter"/> sizes a label to its text.
/// </para>
/// </remarks>
public partial class Label : Graphic, ILayoutElement
{
    private string _text = "";
    private FontStack? _font;
    private string? _fontName;
    private float _fontSize = 36f;
    private bool _bold;
    private bool _italic;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wordWrap = true;
    private float _lineSpacing = 1f;
    private TextOverflow _overflow;
    private bool _autoSize;
    private float _fontSizeMin = 12f;
    private float _fontSizeMax = 72f;
    private bool _richText = true;
    private RichTextLimits _richTextLimits = RichTextLimits.Default;
    private RectOffset _margin;
    private string? _language;
    private SpriteAsset? _spriteAsset;

    // Every setting change moves the stamp; layouts remember the stamp they were made at.
    private int _stamp;
    private Color _textColor = Color.White;
    private bool _baked;

    private FontStack? _resolvedFont;
    private int _resolvedFontsVersion = -1;

    private TextLayout? _layout;
    private int _layoutStamp = -1;
    private Vector2 _layoutBox;
    private FontStack? _layoutFont;
    private int _layoutFontVersion;
    private Color _layoutColor;

    private PreferredCache _preferredWidth;
    private PreferredCache _preferredHeight;
    private float _lastWidth = float.NaN;

    /// <summary>The text; with <see cref="RichText"/> on, tags are parsed (see <see cref="Engine.Text.RichText"/>).</summary>
    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The stack to draw with; null takes <see cref="FontName"/>'s registered stack (or the default).</summary>
    public FontStack? Font
    {
        get => _font;
        set
        {
            if (!ReferenceEquals(_font, value))
            {
                _font = value;
                Changed(layout: true);
            }
        }
    }

    /// <summary>The name of a stack in <see cref="Fonts"/>; used when <see cref="Font"/> is null. Null is the default stack.</summary>
    public string? FontName
    {
        get => _fontName;
        set
        {
            if (_fontName != value)
            {
                _fontName = value;
                _resolvedFont = null;
                Changed(layout: true);
            }
        }
    }

    /// <summary>The stack the label draws with now.</summary>
    public FontStack ResolvedFont => ResolveFont();

    /// <summary>Font size (em) in the label's units; with <see cref="AutoSize"/>, the size is searched instead.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, ValidSize(value));
    }

    /// <summary>All of the text in bold.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>All of the text slanted.</summary>
    public bool Italic
    {
        get => _italic;
        set => Set(ref _italic, value);
    }

    /// <summary>Where the lines sit in the box (top left by default).</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value, layout: false);
    }

    public TextAlign HorizontalAlignment
    {
        get => _alignment.Horizontal;
        set => Alignment = _alignment with { Horizontal = value };
    }

    public TextVerticalAlign VerticalAlignment
    {
        get => _alignment.Vertical;
        set => Alignment = _alignment with { Vertical = value };
    }

    /// <summary>Wraps lines at the box width (on by default); off keeps each paragraph on one line.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>Multiplies the distance from one baseline to the next.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) ? value : 1f);
    }

    /// <summary>What happens to text that does not fit the box: drawn past it, cut, or cut with "…".</summary>
    public TextOverflow Overflow
    {
        get => _overflow;
        set => Set(ref _overflow, value, layout: false);
    }

    /// <summary>Picks the largest whole size from <see cref="FontSizeMin"/> to <see cref="FontSizeMax"/> that fits the box.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float FontSizeMin
    {
        get => _fontSizeMin;
        set => Set(ref _fontSizeMin, ValidSize(value));
    }

    public float FontSizeMax
    {
        get => _fontSizeMax;
        set => Set(ref _fontSizeMax, ValidSize(value));
    }

    /// <summary>Whether tags in <see cref="Text"/> are parsed (on by default).</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>
    /// How deep tags nest and how large a size tag may make text (16 tags, 4× <see cref="FontSize"/> by default);
    /// a tag past them is shown as text. Null restores the defaults.
    /// </summary>
    [AllowNull]
    public RichTextLimits RichTextLimits
    {
        get => _richTextLimits;
        set => Set(ref _richTextLimits, value ?? Engine.Text.RichTextLimits.Default);
    }

    /// <summary>Insets of the text box from the rect.</summary>
    public RectOffset Margin
    {
        get => _margin;
        set => Set(ref _margin, value);
    }

    /// <summary>BCP 47 language of the text ("ja", "hi"), for language-specific glyph forms; null for none.</summary>
    public string? Language
    {
        get => _language;
        set => Set(ref _language, value);
    }

    /// <summary>The sprites "&lt;sprite=N&gt;" shows; null takes <see cref="UI.SpriteAsset.Default"/>.</summary>
    public SpriteAsset? SpriteAsset
    {
        get => _spriteAsset;
        set
        {
            if (!ReferenceEquals(_spriteAsset, value))
            {
                _spriteAsset = value;
                Changed(layout: false);
            }
        }
    }

    /// <summary>
    /// The text colour. Text of one colour is drawn as a white mask tinted with it; with baked colours (see the
    /// remarks) the untagged text is baked in this colour and the quad is tinted with its alpha only.
    /// </summary>
    public override Color Color
    {
        get => _textColor;
        set
        {
            var rgbChanged = value.R != _textColor.R || value.G != _textColor.G || value.B != _textColor.B;
            _textColor = value;
            if (_baked && rgbChanged)
            {
                SetVerticesDirty();
            }
        }
    }

    protected internal override Color DrawTint => _baked ? Color.White.WithAlpha(_textColor.A) : _textColor;

    /// <summary>The text without tags (sprites as U+FFFC), as laid out.</summary>
    public string PlainText => EnsureLayout().Text;

    /// <summary>The current layout, brought up to date first (in box coordinates: the rect less the margin, y up).</summary>
    public TextLayout Layout => EnsureLayout();

    /// <summary>Lines, truncation and sizes of the current layout (brought up to date first).</summary>
    public LabelTextInfo TextInfo => new(EnsureLayout());

    /// <summary>True when the text was cut to fit.</summary>
    public bool IsTruncated => EnsureLayout().IsTruncated;

    public virtual float MinWidth => 0;

    public virtual float PreferredWidth => Preferred(ref _preferredWidth, 0f).X + _margin.Horizontal;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    public virtual float PreferredHeight => Preferred(ref _preferredHeight, _wordWrap ? BoxSize.X : 0f).Y + _margin.Vertical;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    /// <summary>The lower left corner of the text box in local rect space.</summary>
    private Vector2 BoxOrigin => RectTransform.Rect.Position + new Vector2(_margin.Left, _margin.Bottom);

    private Vector2 BoxSize
    {
        get
        {
            var size = RectTransform.Rect.Size;
            return new Vector2(MathF.Max(0, size.X - _margin.Horizontal), MathF.Max(0, size.Y - _margin.Vertical));
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Lays out and rasterises now (when something changed), so the mesh and texture are current.</summary>
    public void ForceMeshUpdate()
    {
        EnsureLayout();
        SetVerticesDirty();
        GetMesh();
    }

    /// <summary>The id of the link under a canvas point (canvas units, y up, as pointer events give them), or null.</summary>
    public string? GetLinkAt(Vector2 canvasPoint) =>
        TryCanvasToLocal(canvasPoint, out var local) ? EnsureLayout().LinkAt(local - BoxOrigin) : null;

    /// <summary>The caret index (0..length of the plain text) nearest a canvas point.</summary>
    public int GetCharacterIndexAt(Vector2 canvasPoint) =>
        TryCanvasToLocal(canvasPoint, out var local) ? GetCharacterIndexAtLocal(local) : 0;

    /// <summary>The caret index nearest a point in local rect space.</summary>
    public int GetCharacterIndexAtLocal(Vector2 localPoint) => TextCarets.IndexAt(EnsureLayout(), localPoint - BoxOrigin);

    /// <summary>
    /// Where a caret before plain-text character <paramref name="index"/> stands, in local rect space: a rect of no
    /// width from the line's bottom to its top.
    /// </summary>
    public Rect GetCaretRect(int index)
    {
        var box = TextCarets.CaretAt(EnsureLayout(), index);
        var origin = BoxOrigin;
        return box with { X = box.X + origin.X, Y = box.Y + origin.Y };
    }

    /// <summary>The rects (local rect space, one per line) covering plain-text characters <paramref name="start"/>..<paramref name="end"/>.</summary>
    public void GetSelectionRects(int start, int end, List<Rect> rects)
    {
        ArgumentNullException.ThrowIfNull(rects);
        rects.Clear();
        TextCarets.Selection(EnsureLayout(), start, end, BoxOrigin, rects);
    }

    /// <summary>The local rect point drawn at a canvas point; false when the label is seen edge-on.</summary>
    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        var root = Canvas?.RootCanvas;
        var matrix = root is null ? RectTransform.LocalToWorldMatrix : UiSystem.ToCanvas(RectTransform, root);
        return CanvasSpace.TryToLocal(matrix, canvasPoint, out local);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        var width = RectTransform.Rect.Width;
        if (width != _lastWidth)
        {
            _lastWidth = width;

            // Wrapped text is as tall as its width makes it.
            if (_wordWrap)
            {
                SetLayoutDirty();
            }
        }
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        // The copy of the base colour is the tint, which is white for baked colours: take the text colour.
        if (original is Label label)
        {
            _baked = false;
            Color = label.Color;
        }
    }

    private static float ValidSize(float value) => float.IsFinite(value) ? MathF.Max(value, 0.1f) : 36f;

    private static Color Opaque(Color color) => color with { A = 1f };

    private static bool HasOwnColours(TextLayout layout)
    {
        if (layout.Sprites.Count > 0)
        {
            return true;
        }

        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            if (runs[i].Color != Color.White)
            {
                return true;
            }
        }

        return false;
    }

    private void Set<T>(ref T field, T value, bool layout = true)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed(layout);
    }

    private void Changed(bool layout)
    {
        _stamp++;
        SetVerticesDirty();
        if (layout)
        {
            SetLayoutDirty();
        }
    }

    private FontStack ResolveFont()
    {
        if (_font is not null)
        {
            return _font;
        }

        var version = Fonts.Version;
        if (_resolvedFont is null || _resolvedFontsVersion != version)
        {
            _resolvedFont = Fonts.Get(_fontName);
            _resolvedFontsVersion = version;
        }

        return _resolvedFont;
    }

    private TextSettings MakeSettings(FontStack font, Vector2 box, Color color, bool preferred) => new()
    {
        Font = font,
        Size = preferred && _autoSize ? _fontSizeMax : _fontSize,
        LineSpacing = _lineSpacing,
        Align = _alignment.Horizontal,
        VerticalAlign = _alignment.Vertical,
        Wrap = _wordWrap,
        Overflow = preferred ? TextOverflow.Overflow : _overflow,
        BestFit = !preferred && _autoSize,
        MinSize = MathF.Min(_fontSizeMin, _fontSizeMax),
        MaxSize = _fontSizeMax,
        BoxSize = box,
        Color = color,
        RichText = _richText,
        RichTextLimits = _richTextLimits,
        Language = _language,
        Bold = _bold,
        Italic = _italic,
    };

    /// <summary>The layout for the current text, settings, box and font; rebuilt only when one of them changed.</summary>
    private TextLayout EnsureLayout()
    {
        var font = ResolveFont();
        var box = BoxSize;
        if (_layout is not null && _layoutStamp == _stamp && _layoutBox == box && ReferenceEquals(_layoutFont, font) &&
            _layoutFontVersion == font.Version && (!_baked || _layoutColor == Opaque(_textColor)))
        {
            return _layout;
        }

        var settings = MakeSettings(font, box, Color.White, preferred: false);
        var layout = TextLayout.Build(_text, settings);
        var baked = HasOwnColours(layout);
        SetBaked(baked);
        if (baked)
        {
            // Untagged text takes the label's colour in the raster; the quad is then tinted by the alpha only.
            var color = Opaque(_textColor);
            if (color != Color.White)
            {
                layout = TextLayout.Build(_text, settings with { Color = color });
            }

            _layoutColor = color;
        }

        _layout = layout;
        _layoutStamp = _stamp;
        _layoutBox = box;
        _layoutFont = font;
        _layoutFontVersion = font.Version;
        return layout;
    }

    private void SetBaked(bool baked) => _baked = baked;

    private Vector2 Preferred(ref PreferredCache cache, float width)
    {
        var font = ResolveFont();
        if (cache.Stamp == _stamp && ReferenceEquals(cache.Font, font) && cache.FontVersion == font.Version && cache.Width == width)
        {
            return cache.Size;
        }

        var layout = TextLayout.Build(_text, MakeSettings(font, new Vector2(width, 0), Color.White, preferred: true));
        cache = new PreferredCache(_stamp, font, font.Version, width, layout.PreferredSize);
        return cache.Size;
    }

    private readonly record struct PreferredCache(int Stamp, FontStack? Font, int FontVersion, float Width, Vector2 Size);
}
