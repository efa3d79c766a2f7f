/*
 * Exercises a text entry field through simulated typing, key presses, clicks and drags, and checks
 * its text, caret, selection, focus and events. A test builds a field on the inherited canvas,
 * queues input on the host, and a frame then delivers that input to the field. Type and Press
 * bundle the queueing with the frame; tests that use Host.Input directly must call Host.RunFrame
 * themselves before asserting. The handlers that NewField attaches write to two lists on the test
 * instance, and xUnit builds a new instance per test case, so the lists start empty.
 */
using System.Numerics;
using Engine.Input;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.UI.Text;

public sealed class InputFieldTests : LabelTest
{
    /// <summary>
    /// Receives the whole text after a change, not the character typed, so typing "Ana" adds "A",
    /// "An" and "Ana".
    /// </summary>
    private readonly List<string> _changes = [];
    /// <summary>
    /// Keeps submit and end-of-edit events in one list so that their relative order can be
    /// asserted.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Fields made in the same test write to the same two lists, so an entry does not tell which
    /// field raised it. A second field needs another y to keep the two from overlapping, as a field
    /// is 110 high.
    /// </summary>
    private InputField NewField(string name = "Name", float y = 800)
    {
        var field = InputField.Create(name, Canvas.Transform, new Vector2(600, 110), "Your name");
        Place(field.RectTransform, 200, y, 600, 110);
        field.OnValueChanged += _changes.Add;
        field.OnSubmit += text => _events.Add($"submit {text}");
        field.OnEndEdit += text => _events.Add($"end {text}");
        return field;
    }

    /// <summary>
    /// The field is still empty when it gains focus, so there is no text to select and typing
    /// starts at position 0.
    /// </summary>
    private InputField FocusedField()
    {
        var field = NewField();
        field.Select();
        Host.RunFrame();
        return field;
    }

    /// <summary>
    /// The whole string arrives within one frame, so a test that counts changes shows that
    /// characters are handled one by one and not once per frame.
    /// </summary>
    private void Type(string text)
    {
        Host.Type(text);
        Host.RunFrame();
    }

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Host.Press(key, modifiers);
        Host.RunFrame();
    }

    [Fact]
    public void Typed_characters_go_into_the_text_one_change_each_and_show_in_the_label()
    {
        var field = FocusedField();
        // Focus alone does not hide the placeholder; it gives way once there is text.
        Assert.Equal(["Your name"], Host.VisibleTexts());

        Type("Ana");

        Assert.Equal("Ana", field.Text);
        Assert.Equal(["A", "An", "Ana"], _changes);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal(["Ana"], Host.VisibleTexts());
    }

    [Fact]
    public void Nothing_is_typed_into_a_field_without_focus()
    {
        var field = NewField();
        Type("abc");

        Assert.Equal("", field.Text);
        Assert.Empty(_changes);
    }

    /// <summary>
    /// A limit of 0 means no limit. Integer takes a minus at the start but not later, so "-12a3-4"
    /// gives "-1234"; Decimal also drops a second point. Alphanumeric drops "é" although it is a
    /// letter. Name capitalises at the start and after a space, and drops a doubled space and a
    /// second apostrophe, while the "b" after the first apostrophe stays lower case.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a b!", "a b!")]
    [InlineData(ContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(ContentType.Integer, 0, "-12a3-4", "-1234")]
    [InlineData(ContentType.Decimal, 0, "-1.2.5x", "-1.25")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c!1é", "abc1")]
    [InlineData(ContentType.Name, 0, "john  o'brien'", "John O'brien")]
    [InlineData(ContentType.Name, 8, "anna maria", "Anna Mar")]
    [InlineData(ContentType.Integer, 3, "98765", "987")]
    public void Typing_respects_the_character_limit_and_the_content_type(ContentType type, int limit, string typed, string expected)
    {
        var field = FocusedField();
        field.ContentType = type;
        field.CharacterLimit = limit;

        Type(typed);

        Assert.Equal(expected, field.Text);
        // A refused character raises no change: "-12a3-4" is seven characters typed but five
        // changes.
        Assert.Equal(expected.Length, _changes.Count);
    }

    [Fact]
    public void A_custom_validator_changes_or_rejects_each_character()
    {
        var field = FocusedField();
        var calls = new List<(string, int, char)>();
        // The validator sees the text as built so far, the insertion index and the raw character.
        // What it returns is inserted, and '\0' refuses the character. Since '1' is refused, 'c'
        // arrives with the same "AB" and index 2.
        field.Validator = (text, index, c) =>
        {
            calls.Add((text, index, c));
            return char.IsAsciiDigit(c) ? '\0' : char.ToUpperInvariant(c);
        };

        Type("ab1c");

        Assert.Equal("ABC", field.Text);
        Assert.Equal([("", 0, 'a'), ("A", 1, 'b'), ("AB", 2, '1'), ("AB", 2, 'c')], calls);
    }

    [Fact]
    public void Backspace_delete_arrows_home_and_end_edit_at_the_caret()
    {
        var field = FocusedField();
        Type("abcd");

        // Two steps left take the caret from 4 to 2, so Backspace removes "b" and leaves the caret
        // at 1, and Delete then removes "c" without moving it.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Backspace);
        Assert.Equal(("acd", 1), (field.Text, field.CaretPosition));
        Press(Key.Delete);
        Assert.Equal(("ad", 1), (field.Text, field.CaretPosition));
        Press(Key.Home);
        Type("X");
        Press(Key.End);
        Type("Y");
        // Backspace at the start, and Delete and Right at the end, have nothing to act on. They
        // must raise no change either, which is why the expected list stops at "XadY".
        Press(Key.Home);
        Press(Key.Backspace);
        Press(Key.End);
        Press(Key.Delete);
        Press(Key.Right);

        Assert.Equal(("XadY", 4), (field.Text, field.CaretPosition));
        Assert.Equal(["a", "ab", "abc", "abcd", "acd", "ad", "Xad", "XadY"], _changes);
    }

    [Fact]
    public void Arrows_step_over_a_character_made_of_two_code_units()
    {
        var field = FocusedField();
        // The emoji is a surrogate pair, so the text is four code units long. The caret goes 4, 3,
        // 1 and back to 3, skipping 2, and Backspace there removes both halves.
        Type("a\U0001F600b");

        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(1, field.CaretPosition);
        Press(Key.Right);
        Assert.Equal(3, field.CaretPosition);
        Press(Key.Backspace);
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_escape_restores_the_text_it_had_when_focused()
    {
        var field = FocusedField();
        Type("Quiz");
        Press(Key.Enter);

        Assert.Equal(["submit Quiz", "end Quiz"], _events);
        Assert.False(field.IsFocused);
        // Enter has ended the editing, so these characters must not reach the field.
        Type("more");
        Assert.Equal("Quiz", field.Text);

        _events.Clear();
        field.Select();
        // Select highlights the existing text; End collapses that selection so that "zz" is
        // appended instead of replacing "Quiz".
        Press(Key.End);
        Type("zz");
        Press(Key.Escape);
        Assert.Equal("Quiz", field.Text);
        // Escape puts the old text back before the end event is raised, so the event carries
        // "Quiz" and not "Quizzz", and there is no submit.
        Assert.Equal(["end Quiz"], _events);
        Assert.Null(InputField.Focused);
    }

    [Fact]
    public void The_caret_stands_after_the_last_typed_character_and_blinks_on_unscaled_time()
    {
        var field = FocusedField();
        // With scaled time stopped, the blinking checked below can come from unscaled time alone.
        Host.Host.Time.TimeScale = 0;
        Type("Hello");
        var label = field.TextComponent!;

        // Cluster bounds are measured from the left edge of the label's box, while CaretRect is in
        // the label's local space, so the box's own X has to be added.
        var end = label.Layout.Clusters[^1].Bounds.XMax + label.RectTransform.Rect.X;
        Assert.Equal(end, field.CaretRect.X, 3);
        // Batched draws hold several meshes; the caret is the one thin piece.
        var caret = Assert.Single(Renderer.Meshes.SelectMany(m => m.Pieces), p => p.Width < 5);
        var labelLeft = UiQuery.CanvasRect(label.RectTransform).X;
        // Undoes the local offset and adds the label's left edge on the canvas, because drawn
        // pieces are in canvas coordinates.
        Assert.Equal(labelLeft + (end - label.RectTransform.Rect.X), caret.Center.X, 2);

        Assert.True(field.IsCaretVisible);
        // The blink is sampled inside its phases, not at their borders: the caret is hidden at 0.7
        // seconds and shown again at 1.3.
        Host.Advance(0.7);
        Assert.False(field.IsCaretVisible);
        Assert.DoesNotContain(Renderer.Meshes.SelectMany(m => m.Pieces), p => p.Width < 5);
        Host.Advance(0.6);
        Assert.True(field.IsCaretVisible);
        Press(Key.Left);
        Assert.True(field.IsCaretVisible);
        Assert.True(field.CaretRect.X < end);
    }

    [Fact]
    public void A_selection_made_with_shift_or_select_all_is_replaced_by_typing_and_drawn_behind_the_text()
    {
        var field = FocusedField();
        Type("hello world");
        // Five steps left from position 11 leave the caret at 6 and the anchor at 11, which covers
        // "world".
        for (var i = 0; i < 5; i++)
        {
            Press(Key.Left, KeyModifiers.Shift);
        }

        Assert.Equal("world", field.SelectedText);
        // The highlight is a graphic of its own, found under the same parent as the text label.
        var selection = field.TextComponent!.Transform.Parent!.Find("Selection")!.GetComponent<InputCaret>()!;
        Assert.True(Host.VisibleGraphics().Exists(v => v.Graphic == selection));
        Assert.False(field.IsCaretVisible);

        Type("there");
        Assert.Equal("hello there", field.Text);
        Assert.False(field.HasSelection);

        Press(Key.A, KeyModifiers.Ctrl);
        Assert.Equal("hello there", field.SelectedText);
        // With a selection, Right collapses it to its end at 11 instead of stepping one character
        // on.
        Press(Key.Right);
        Assert.Equal((11, false), (field.CaretPosition, field.HasSelection));
        Press(Key.A, KeyModifiers.Ctrl);
        Type("X");
        Assert.Equal("X", field.Text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_paste_respects_the_limit()
    {
        var field = FocusedField();
        field.CharacterLimit = 8;
        Type("abc");

        Press(Key.A, KeyModifiers.Ctrl);
        Press(Key.C, KeyModifiers.Ctrl);
        // Collapses the selection so that the pastes append. The first gives six characters; the
        // second has room for two of its three, which gives "abcabcab".
        Press(Key.End);
        Press(Key.V, KeyModifiers.Ctrl);
        Press(Key.V, KeyModifiers.Ctrl);
        Assert.Equal("abcabcab", field.Text);

        Press(Key.Home);
        Press(Key.Right, KeyModifiers.Shift);
        Press(Key.X, KeyModifiers.Ctrl);
        Assert.Equal(("bcabcab", "a"), (field.Text, Clipboard.Text));
        // A paste counts as one change however many characters it inserts, unlike typing, and so
        // does a cut.
        Assert.Equal(["a", "ab", "abc", "abcabc", "abcabcab", "bcabcab"], _changes);
    }

    [Fact]
    public void Focusing_selects_the_text_and_only_one_field_is_focused_at_a_time()
    {
        var first = NewField("First");
        first.Text = "old";
        var second = NewField("Second", y: 400);

        // Selecting the field highlights "old", so typing replaces it without deleting first.
        first.Select();
        Type("new");
        Assert.Equal("new", first.Text);

        // No frame runs after this call, so the hand-over of focus, including the end event of the
        // first field, has to happen inside it.
        second.Focus();
        Assert.Equal((false, true), (first.IsFocused, second.IsFocused));
        Assert.Same(second, InputField.Focused);
        Assert.Equal(["end new"], _events);
    }

    [Fact]
    public void A_press_on_the_field_focuses_it_and_a_press_elsewhere_ends_editing()
    {
        var field = NewField();
        field.Text = "abc";
        var inside = UiQuery.CanvasRect(field.RectTransform).Center;

        Host.Input.AddPointer(PointerEventKind.Down, inside);
        Host.Input.AddPointer(PointerEventKind.Up, inside);
        Host.RunFrame();
        Assert.True(field.IsFocused);
        // The press that gives focus selects the whole text instead of placing the caret under the
        // pointer.
        Assert.Equal("abc", field.SelectedText);

        var label = field.TextComponent!;
        // One unit past the left edge of the second character, so the nearest caret position is 1.
        // The field already has focus, so this press places the caret.
        var afterA = UiQuery.CanvasRect(label.RectTransform).X + label.Layout.Clusters[1].Bounds.X + 1;
        Host.Input.AddPointer(PointerEventKind.Down, new Vector2(afterA, inside.Y));
        Host.Input.AddPointer(PointerEventKind.Up, new Vector2(afterA, inside.Y));
        Host.RunFrame();
        Assert.Equal((1, false), (field.CaretPosition, field.HasSelection));

        // Lies outside the field, which starts at 200, 800. The press alone ends editing; no
        // release is queued.
        Host.Input.AddPointer(PointerEventKind.Down, new Vector2(50, 50));
        Host.RunFrame();
        Assert.False(field.IsFocused);
        Assert.Equal(["end abc"], _events);
    }

    [Fact]
    public void A_drag_from_a_press_selects_and_a_press_with_shift_extends_the_selection()
    {
        var field = FocusedField();
        Type("hello");
        var label = field.TextComponent!;
        var y = UiQuery.CanvasRect(field.RectTransform).Center.Y;
        // Gives a canvas point just inside the left edge of the character at the index, where a
        // press puts the caret before that character.
        Vector2 At(int index) => new(UiQuery.CanvasRect(label.RectTransform).X + label.Layout.Clusters[index].Bounds.X + 1, y);

        Host.Drag(At(1), At(4), steps: 3);
        Assert.Equal(("ell", 1, 4), (field.SelectedText, field.SelectionAnchorPosition, field.CaretPosition));

        // A plain click drops the selection and sets a new anchor at 2. The Shift click keeps that
        // anchor and moves the caret to 4, which selects "ll".
        Host.ClickAt(At(2));
        Assert.Equal((2, false), (field.CaretPosition, field.HasSelection));
        Host.Input.Shift = true;
        Host.ClickAt(At(4));
        Host.Input.Shift = false;
        Assert.Equal(("ll", true), (field.SelectedText, field.IsFocused));
        Assert.Empty(_events);
    }

    [Fact]
    public void The_focused_field_is_the_selected_object_and_a_press_on_a_button_ends_editing()
    {
        var field = NewField();
        var button = Ui.Create<Button>("Ok", Canvas.Transform);
        Place(button.RectTransform, 200, 300, 300, 100);
        button.GameObject.AddComponent<Image>();

        Host.Click(field);
        Assert.Same(field.GameObject, Host.EventSystem.CurrentSelectedGameObject);

        Host.Click(button);
        Assert.False(field.IsFocused);
        Assert.Same(button.GameObject, Host.EventSystem.CurrentSelectedGameObject);
        // The field is empty, so the event text is "end " with nothing after the space.
        Assert.Equal(["end "], _events);

        // Focus and event system selection follow each other both ways: selecting the object
        // focuses the field, and Enter clears the selection again.
        Host.EventSystem.SetSelectedGameObject(field.GameObject);
        Assert.Same(field, InputField.Focused);
        Press(Key.Enter);
        Assert.Null(Host.EventSystem.CurrentSelectedGameObject);
        Assert.Equal(["end ", "submit ", "end "], _events);
    }

    [Fact]
    public void A_field_that_does_not_handle_the_pointer_or_is_not_interactable_ignores_presses_on_it_and_elsewhere()
    {
        var field = NewField();
        field.HandlesPointer = false;
        var centre = UiQuery.CanvasRect(field.RectTransform).Center;

        Host.ClickAt(centre);
        Assert.False(field.IsFocused);
        // Focus given by code still works. The click elsewhere must then leave it in place, so the
        // test ends editing itself with Deselect.
        field.Focus(centre);
        Host.ClickAt(new Vector2(50, 50));
        Assert.True(field.IsFocused);
        field.Deselect();

        field.HandlesPointer = true;
        field.Interactable = false;
        Host.ClickAt(centre);
        Assert.False(field.IsFocused);
        Assert.Null(Host.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_inside_the_field()
    {
        var field = FocusedField();
        Type("The quick brown fox jumps over the lazy dog");
        var label = field.TextComponent!;
        var area = UiQuery.CanvasRect((RectTransform)label.Transform.Parent!);

        Assert.True(field.Scroll > 0);
        // Brings the caret from the label's local space to the canvas, where it can be compared
        // with the area that the text scrolls in.
        var caret = UiQuery.CanvasRect(label.RectTransform).X + (field.CaretRect.X - label.RectTransform.Rect.X);
        Assert.InRange(caret, area.XMin, area.XMax + 0.01f);

        Press(Key.Home);
        // Moving to the start must undo the scroll completely, not just far enough to show the
        // caret.
        Assert.Equal(0, field.Scroll);
    }
}
