using System.Numerics;
using Engine.Input;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A single-line text input. While focused it reads the keyboard of the backend's <see cref="InputFrame"/> each
/// frame: typed characters (through <see cref="CharacterLimit"/> and the validation of <see cref="ContentType"/> or
/// <see cref="Validator"/>), Backspace, Delete, Left, Right, Home and End (with Shift to select), Ctrl+A/C/X/V,
/// Enter (submit) and Escape (back to the text it had when focused); the editing rules are those of its
/// <see cref="TextEditBuffer"/>. The text shows in <see cref="TextComponent"/>, <see cref="Placeholder"/> while it
/// is empty; a caret (blinking on unscaled time) and the selection are drawn by
/// two <see cref="InputCaret"/> graphics made next to the text label. Build one with <see cref="Create"/>.
/// </summary>
/// <remarks>
/// One field is focused at a time (per host); while it handles the pointer, the focused field is the
/// <see cref="EventSystem"/>'s selected object. The pointer comes through the event system's handlers: a press on
/// the field focuses it (and places the caret on a focused field, Shift extending the selection, a drag selecting);
/// a press elsewhere deselects it, which ends the editing. Input routing can instead call
/// <see cref="Focus(Vector2)"/> and turn <see cref="HandlesPointer"/> off.
/// </remarks>
public sealed class InputField : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler,
    IDragHandler, ISelectHandler, IDeselectHandler, IEventFilter
{
    private readonly List<Rect> _rects = [];
    private readonly TextEditBuffer _buffer = new();
    private string _originalText = "";
    private Label? _textComponent;
    private Label? _placeholder;
    [Cloned]
    private InputCaret? _caretGraphic;
    [Cloned]
    private InputCaret? _selectionGraphic;
    [Cloned]
    private Vector2 _textPosition;
    private bool _focused;
    private bool _dragging;
    private float _scroll;
    private double _blinkStart;
    private Color _caretColor = new(0.2f, 0.2f, 0.2f);
    private Color _selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    public InputField()
    {
        EventSystem.For(Host);
    }

    /// <summary>After every change of the text (each typed character, a paste, a deletion), with the new text.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>When Enter is pressed, with the text; editing ends right after.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>When the field loses focus (Enter, Escape, a press elsewhere, <see cref="Deselect"/>), with the text.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The field focused now on the current host, or null.</summary>
    public static InputField? Focused => GameHost.Current is { } host && host.Services.TryGet<FocusState>(out var state) ? state.Field : null;

    /// <summary>The text. Setting it applies the limit and the validation, and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => _buffer.Text;
        set => SetText(value, notify: true);
    }

    /// <summary>Characters allowed (UTF-16 units); 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _buffer.CharacterLimit;
        set => _buffer.CharacterLimit = value;
    }

    public ContentType ContentType
    {
        get => _buffer.ContentType;
        set => _buffer.ContentType = value;
    }

    /// <summary>
    /// Decides each typed character instead of <see cref="ContentType"/>: gets the text (without the selection that
    /// the character replaces), the index it goes to and the character; returns the character to insert or '\0'.
    /// </summary>
    public Func<string, int, char, char>? Validator
    {
        get => _buffer.Validator;
        set => _buffer.Validator = value;
    }

    /// <summary>The label that shows the text (rich text and wrapping are turned off on it).</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            if (ReferenceEquals(_textComponent, value))
            {
                return;
            }

            _textComponent = value;
            if (value is not null)
            {
                value.RichText = false;
                value.WordWrap = false;
                value.Overflow = TextOverflow.Overflow;
                _textPosition = value.RectTransform.AnchoredPosition;
                EnsureOverlays();
            }

            Refresh();
        }
    }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    /// <summary>Off: the field cannot be focused (and loses focus).</summary>
    public bool Interactable
    {
        get;
        set
        {
            field = value;
            if (!value)
            {
                Deselect();
            }
        }
    } = true;

    /// <summary>Focusing selects the whole text (on by default), so typing replaces it.</summary>
    public bool SelectAllOnFocus { get; set; } = true;

    /// <summary>
    /// The field takes the pointer from the event system (on by default): presses and drags on it, and the end of
    /// editing when something else is pressed or selected. Off, input routing calls <see cref="Focus(Vector2)"/> and
    /// <see cref="Deselect"/> itself.
    /// </summary>
    public bool HandlesPointer { get; set; } = true;

    public Color CaretColor
    {
        get => _caretColor;
        set
        {
            _caretColor = value;
            UpdateBlink();
        }
    }

    /// <summary>Width of the caret in the text label's units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public Color SelectionColor
    {
        get => _selectionColor;
        set
        {
            _selectionColor = value;
            if (_selectionGraphic is not null)
            {
                _selectionGraphic.Color = value;
            }
        }
    }

    public bool IsFocused => _focused;

    /// <summary>The caret's index in the text (the moving end of the selection).</summary>
    public int CaretPosition
    {
        get => _buffer.Caret;
        set
        {
            _buffer.SetCaret(value);
            CaretMoved();
        }
    }

    /// <summary>The fixed end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => _buffer.Anchor;
        set
        {
            _buffer.SetAnchor(value);
            CaretMoved();
        }
    }

    public int SelectionStart => _buffer.SelectionStart;

    public int SelectionEnd => _buffer.SelectionEnd;

    public bool HasSelection => _buffer.HasSelection;

    public string SelectedText => _buffer.SelectedText;

    /// <summary>Where the caret stands in the text label's local space (no width, the line's height).</summary>
    public Rect CaretRect => _textComponent?.GetCaretRect(_buffer.Caret) ?? default;

    /// <summary>Whether the caret is drawn this frame (focused, nothing selected, in the on phase of the blink).</summary>
    public bool IsCaretVisible => _caretGraphic is not null && _caretGraphic.Color.A > 0 && _focused && !HasSelection;

    /// <summary>How far the text is scrolled left to keep the caret in view.</summary>
    public float Scroll => _scroll;

    /// <summary>
    /// A field of <paramref name="size"/> under <paramref name="parent"/>: a white <see cref="Image"/> background, a
    /// masked "Text Area" inset by a padding, a grey italic "Placeholder" and a dark "Text" label, left and middle
    /// aligned.
    /// </summary>
    public static InputField Create(string name, Transform parent, Vector2? size = null, string placeholder = "", float fontSize = 48f)
    {
        var input = Ui.Create<InputField>(name, parent, size ?? new Vector2(600, 110));
        input.GameObject.AddComponent<Image>();
        var area = Ui.CreateRect("Text Area", input.Transform);
        area.Stretch();
        area.OffsetMin = new Vector2(20, 10);
        area.OffsetMax = new Vector2(-20, -10);
        area.GameObject.AddComponent<RectMask>();

        var hint = Ui.Create<Label>("Placeholder", area.Transform);
        Setup(hint, fontSize, new Color(0.5f, 0.5f, 0.5f));
        hint.Text = placeholder;
        hint.Italic = true;
        hint.Overflow = TextOverflow.Ellipsis;

        var text = Ui.Create<Label>("Text", area.Transform);
        Setup(text, fontSize, new Color(0.2f, 0.2f, 0.2f));
        input.Placeholder = hint;
        input.TextComponent = text;
        return input;

        static void Setup(Label label, float size, Color color)
        {
            label.RectTransform.Stretch();
            label.FontSize = size;
            label.Color = color;
            label.Alignment = TextAlignment.Left;
            label.WordWrap = false;
            label.RaycastTarget = false;
        }
    }

    /// <summary>Sets the text (limit and validation applied) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field (the hook for a click); the same as <see cref="Select"/>.</summary>
    public void Focus() => Select();

    /// <summary>Focuses the field for a press at a canvas point: a focused field (or one that does not select all on focus) puts the caret there.</summary>
    public void Focus(Vector2 canvasPoint)
    {
        var wasFocused = _focused;
        Select();
        if (_focused && (wasFocused || !SelectAllOnFocus) && _textComponent is not null)
        {
            CaretPosition = _textComponent.GetCharacterIndexAt(canvasPoint);
        }
    }

    /// <summary>Starts editing: the field takes the focus from any other field and becomes the selected object.</summary>
    public void Select()
    {
        if (_focused || !Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var state = FocusOf(Host);
        if (state.Field is { } other && !ReferenceEquals(other, this))
        {
            other.Deselect();
        }

        state.Field = this;
        _focused = true;
        _originalText = Text;
        _buffer.MoveToEnd(extend: false);
        if (SelectAllOnFocus)
        {
            _buffer.SelectAll();
        }

        CaretMoved();
        if (HandlesPointer)
        {
            EventSystem.For(Host).SetSelectedGameObject(GameObject);
        }
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void Deselect()
    {
        if (!_focused)
        {
            return;
        }

        _focused = false;
        _dragging = false;
        if (Host.Services.TryGet<FocusState>(out var state) && ReferenceEquals(state.Field, this))
        {
            state.Field = null;
        }

        if (Host.Services.TryGet<EventSystem>(out var events) && ReferenceEquals(events.CurrentSelectedGameObject, GameObject))
        {
            events.SetSelectedGameObject(null);
        }

        _buffer.Collapse();
        Refresh();
        GameHost.RaiseEach(OnEndEdit, Text, Name);
    }

    public void SelectAll()
    {
        _buffer.SelectAll();
        CaretMoved();
    }

    /// <summary>A press on the field: focuses it, or on a focused field puts the caret there (Shift extends the selection).</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_focused)
        {
            Focus(eventData.Position);
        }
        else if (_textComponent is not null)
        {
            _buffer.MoveCaret(_textComponent.GetCharacterIndexAt(eventData.Position), extend: Host.Backend?.Input.Shift == true);
            CaretMoved();
        }

        _dragging = _focused;
    }

    public void OnPointerUp(PointerEventData eventData) => _dragging = false;

    /// <summary>Selecting follows the pointer at once, without a threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    /// <summary>A drag from a press on the field moves the caret under the pointer, the anchor staying: it selects.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_dragging && _textComponent is not null)
        {
            _buffer.MoveCaret(_textComponent.GetCharacterIndexAt(eventData.Position), extend: true);
            CaretMoved();
        }
    }

    /// <summary>Becoming the selected object (through the event system) focuses the field.</summary>
    public void OnSelect() => Select();

    /// <summary>Another object selected, or a press elsewhere: editing ends.</summary>
    public void OnDeselect() => Deselect();

    /// <summary>
    /// Events come only while <see cref="HandlesPointer"/> is on, and drags only during a press that focused the
    /// field (so a field that cannot be focused leaves them to a scroll view around it).
    /// </summary>
    public bool HandlesEvent(Type handlerType) =>
        HandlesPointer && (_dragging || (handlerType != typeof(IDragHandler) && handlerType != typeof(IInitializePotentialDragHandler)));

    protected override void OnDisable() => Deselect();

    protected override void Update()
    {
        if (Host.Backend?.Input is { } input && _focused)
        {
            TypeChars(input.TypedChars);
            if (_focused)
            {
                HandleKeys(input);
            }
        }

        UpdateBlink();
    }

    private static FocusState FocusOf(GameHost host)
    {
        if (!host.Services.TryGet<FocusState>(out var state))
        {
            state = new FocusState();
            host.Services.Add(state);
        }

        return state;
    }

    private void TypeChars(IReadOnlyList<char> chars)
    {
        for (var i = 0; i < chars.Count && _focused; i++)
        {
            var c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Count && char.IsLowSurrogate(chars[i + 1]))
            {
                Edited(_buffer.Insert(string.Concat(c, chars[i + 1])));
                i++;
            }
            else if (!char.IsSurrogate(c))
            {
                Edited(_buffer.Insert(c.ToString()));
            }
        }
    }

    private void HandleKeys(InputFrame input)
    {
        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count && _focused; i++)
        {
            var shift = input.Shift;
            switch (keys[i])
            {
                case Key.Backspace:
                    Edited(_buffer.DeleteBackward());
                    break;
                case Key.Delete:
                    Edited(_buffer.DeleteForward());
                    break;
                case Key.Left:
                    _buffer.MoveLeft(shift);
                    CaretMoved();
                    break;
                case Key.Right:
                    _buffer.MoveRight(shift);
                    CaretMoved();
                    break;
                case Key.Home or Key.Up:
                    _buffer.MoveToStart(shift);
                    CaretMoved();
                    break;
                case Key.End or Key.Down:
                    _buffer.MoveToEnd(shift);
                    CaretMoved();
                    break;
                case Key.A when input.Ctrl:
                    SelectAll();
                    break;
                case Key.C when input.Ctrl && HasSelection:
                    Clipboard.Text = SelectedText;
                    break;
                case Key.X when input.Ctrl && HasSelection:
                    Clipboard.Text = SelectedText;
                    Edited(_buffer.DeleteSelection());
                    break;
                case Key.V when input.Ctrl:
                    Edited(_buffer.Insert(Clipboard.Text));
                    break;
                case Key.Enter:
                    GameHost.RaiseEach(OnSubmit, Text, Name);
                    Deselect();
                    break;
                case Key.Escape:
                    SetText(_originalText, notify: true);
                    Deselect();
                    break;
            }
        }
    }

    /// <summary>After an edit of the buffer: shows the text and raises <see cref="OnValueChanged"/> when it changed.</summary>
    private void Edited(bool changed)
    {
        if (!changed)
        {
            return;
        }

        Refresh();
        GameHost.RaiseEach(OnValueChanged, Text, Name);
    }

    private void SetText(string? value, bool notify)
    {
        if (!_buffer.SetText(value))
        {
            return;
        }

        Refresh();
        if (notify)
        {
            GameHost.RaiseEach(OnValueChanged, Text, Name);
        }
    }

    private void CaretMoved()
    {
        _blinkStart = Host.Time.UnscaledTime;
        UpdateScroll();
        MarkOverlays();
        UpdateBlink();
    }

    /// <summary>Shows the text (or the placeholder), keeps the caret in view and redraws the caret and selection.</summary>
    private void Refresh()
    {
        if (_textComponent is { IsDestroyed: false } label)
        {
            label.Text = _buffer.Text;
        }

        if (_placeholder is { IsDestroyed: false } hint)
        {
            hint.Enabled = _buffer.Text.Length == 0;
        }

        _blinkStart = Host.Time.UnscaledTime;
        UpdateScroll();
        MarkOverlays();
        UpdateBlink();
    }

    private void MarkOverlays()
    {
        _caretGraphic?.SetVerticesDirty();
        _selectionGraphic?.SetVerticesDirty();
    }

    /// <summary>Scrolls the text label sideways so the caret stays inside its rect (and no more than the text needs).</summary>
    private void UpdateScroll()
    {
        if (_textComponent is not { } label || label.IsDestroyed)
        {
            return;
        }

        var scroll = 0f;
        if (_focused)
        {
            var rect = label.RectTransform.Rect;
            var margin = label.Margin;
            float left = rect.XMin + margin.Left, right = rect.XMax - margin.Right;
            var caret = label.GetCaretRect(_buffer.Caret).X;
            var textLeft = label.GetCaretRect(0).X;
            var textRight = label.GetCaretRect(_buffer.Text.Length).X;
            scroll = _scroll;
            if (caret - scroll > right)
            {
                scroll = caret - right;
            }

            if (caret - scroll < left)
            {
                scroll = caret - left;
            }

            scroll = Math.Clamp(scroll, MathF.Min(0, textLeft - left), MathF.Max(0, textRight - right));
        }

        if (scroll != _scroll || label.RectTransform.AnchoredPosition != _textPosition - new Vector2(_scroll, 0))
        {
            _scroll = scroll;
            label.RectTransform.AnchoredPosition = _textPosition - new Vector2(scroll, 0);
            MarkOverlays();
        }
    }

    private void UpdateBlink()
    {
        if (_caretGraphic is null)
        {
            return;
        }

        var on = _focused && !HasSelection;
        if (on && CaretBlinkRate > 0)
        {
            var period = 1.0 / CaretBlinkRate;
            on = (Host.Time.UnscaledTime - _blinkStart) % period < period / 2;
        }

        _caretGraphic.Color = on ? _caretColor : _caretColor with { A = 0 };
    }

    /// <summary>Makes the selection graphic (behind the text) and the caret (in front) next to the text label.</summary>
    private void EnsureOverlays()
    {
        if (_textComponent is null)
        {
            return;
        }

        var parent = _textComponent.Transform.Parent ?? Transform;
        if (_selectionGraphic is null || _selectionGraphic.IsDestroyed)
        {
            _selectionGraphic = MakeOverlay("Selection", parent);
            _selectionGraphic.Transform.SetSiblingIndex(_textComponent.Transform.GetSiblingIndex());
        }

        if (_caretGraphic is null || _caretGraphic.IsDestroyed)
        {
            _caretGraphic = MakeOverlay("Caret", parent);
            _caretGraphic.Transform.SetSiblingIndex(_textComponent.Transform.GetSiblingIndex() + 1);
        }

        _selectionGraphic.Owner = this;
        _selectionGraphic.IsSelection = true;
        _selectionGraphic.Color = _selectionColor;
        _caretGraphic.Owner = this;
        _caretGraphic.IsSelection = false;
    }

    private static InputCaret MakeOverlay(string name, Transform parent)
    {
        var overlay = Ui.Create<InputCaret>(name, parent);
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        return overlay;
    }

    /// <summary>Builds the caret or selection quads in the overlay's local space.</summary>
    internal void PopulateOverlay(InputCaret overlay, MeshBuilder mesh)
    {
        if (!_focused || _textComponent is not { } label || label.IsDestroyed)
        {
            return;
        }

        var toOverlay = label.Transform.LocalToWorldMatrix * overlay.Transform.WorldToLocalMatrix;
        if (overlay.IsSelection)
        {
            if (!HasSelection)
            {
                return;
            }

            label.GetSelectionRects(SelectionStart, SelectionEnd, _rects);
            foreach (var rect in _rects)
            {
                AddQuad(mesh, rect, toOverlay);
            }
        }
        else if (!HasSelection)
        {
            var caret = label.GetCaretRect(_buffer.Caret);
            var width = MathF.Max(CaretWidth, 0.5f);
            AddQuad(mesh, new Rect(caret.X - (width / 2f), caret.Y, width, caret.Height), toOverlay);
        }
    }

    private static void AddQuad(MeshBuilder mesh, Rect rect, in Matrix4x4 matrix)
    {
        var a = Vector2.Transform(rect.Position, matrix);
        var b = Vector2.Transform(rect.Position + rect.Size, matrix);
        mesh.AddQuad(Vector2.Min(a, b), Vector2.Max(a, b), Vector2.Zero, Vector2.One, Color.White);
    }

    private sealed class FocusState
    {
        public InputField? Field { get; set; }
    }
}

/// <summary>The caret or the selection highlight of an <see cref="InputField"/> (made by the field; not hit by touches).</summary>
public sealed class InputCaret : Graphic
{
    [Cloned]
    internal InputField? Owner;

    internal bool IsSelection { get; set; }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (Owner is { IsDestroyed: false } owner)
        {
            owner.PopulateOverlay(this, mesh);
        }
    }
}
