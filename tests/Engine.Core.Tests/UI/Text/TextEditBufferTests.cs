/*
 * Pins down the editing rules of TextEditBuffer without any UI: where the caret may stop, how a
 * selection is replaced, which characters are accepted and how many fit. Many tests are theories
 * fed by the tables at the top: BufferWith turns a row into a buffer with a selection, an edit
 * runs, and the text, often with the caret and the returned flag, is compared. Indices count
 * UTF-16 units, so one emoji takes two or more. Limits, content types and validators are set after
 * BufferWith, so they do not filter the start text.
 */
using Engine.UI;

namespace Engine.Core.Tests.UI.Text;

public sealed class TextEditBufferTests
{
    /// <summary>
    /// A thumb and a skin tone modifier, each a surrogate pair: 4 units that form one text element.
    /// </summary>
    private const string ThumbsUpMedium = "\U0001F44D\U0001F3FD";
    /// <summary>
    /// Three emoji of 2 units with two joiners (U+200D) of 1 unit between them: 2 + 1 + 2 + 1 + 2 =
    /// 8 units, one text element.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
    /// <summary>
    /// Two regional indicators of 2 units each make one flag of 4 units. Two flags in a row have to
    /// split after 4 units and not run together.
    /// </summary>
    private const string Flag = "\U0001F1EB\U0001F1F7";

    /// <summary>A text and every index the caret stops at, from the start to the end.</summary>
    public static TheoryData<string, int[]> Boundaries => new()
    {
        { "abc", [0, 1, 2, 3] },
        { "a" + ThumbsUpMedium + "b", [0, 1, 5, 6] },
        { Family + "!", [0, 8, 9] },
        { "x" + Flag + Flag, [0, 1, 5, 9] },
        { "ae\u0301b", [0, 1, 3, 4] },
        { "o\u0308\u0323k", [0, 3, 4] },
        { "a\r\nb", [0, 1, 3, 4] },
        { "\U0001F600\U0001F600", [0, 2, 4] },
        { "", [0] },
    };

    /// <summary>Start text, selection (anchor, caret), what is typed; the text and caret after.</summary>
    public static TheoryData<string, int, int, string, string, int> Inserts => new()
    {
        { "", 0, 0, "abc", "abc", 3 },
        { "ad", 1, 1, "bc", "abcd", 3 },
        { "ad", 0, 0, ThumbsUpMedium, ThumbsUpMedium + "ad", 4 },
        { "hello world", 6, 11, "there", "hello there", 11 },
        { "hello world", 11, 6, "you", "hello you", 9 },
        { "abc", 0, 3, "x", "x", 1 },
        { "abc", 1, 2, "", "abc", 2 },
    };

    /// <summary>Limit (UTF-16 units), start text, selection, typed; the text after. The selection that is replaced frees its room.</summary>
    public static TheoryData<int, string, int, int, string, string> Limits => new()
    {
        { 5, "", 0, 0, "abcdefg", "abcde" },
        { 3, "ab", 2, 2, "\U0001F600", "ab" },
        { 4, "ab", 2, 2, "\U0001F600x", "ab\U0001F600" },
        { 4, "", 0, 0, "\U0001F600\U0001F600x", "\U0001F600\U0001F600" },
        { 3, "abc", 0, 3, "wxyz", "wxy" },
        { 3, "abc", 1, 2, "xy", "axc" },
        { 3, "abc", 3, 3, "d", "abc" },
        { 0, "abc", 3, 3, "defghij", "abcdefghij" },
    };

    /// <summary>A content type, the start text with the caret at its end, what is typed; the text after.</summary>
    public static TheoryData<ContentType, string, string, string> Validations => new()
    {
        { ContentType.Standard, "", "a b!", "a b!" },
        { ContentType.Standard, "", "a\tb\r\nc", "abc" },
        { ContentType.Integer, "", "-12a3-4", "-1234" },
        { ContentType.Integer, "12", "x", "12" },
        { ContentType.Decimal, "", "-1.2.5x", "-1.25" },
        { ContentType.Alphanumeric, "", "ab c!1é", "abc1" },
        { ContentType.Name, "", "john  o'brien'", "John O'brien" },
        { ContentType.Name, "Ana", " maria", "Ana Maria" },
        { ContentType.Name, "", "7 ", "" },
    };

    /// <summary>Start text and caret, the key; the text and caret after (one code point goes, a surrogate pair at once).</summary>
    public static TheoryData<string, int, bool, string, int> Deletes => new()
    {
        { "abc", 0, true, "abc", 0 },
        { "abc", 3, true, "ab", 2 },
        { "abc", 3, false, "abc", 3 },
        { "abc", 0, false, "bc", 0 },
        { "a\U0001F600", 3, true, "a", 1 },
        { "\U0001F600a", 0, false, "a", 0 },
        { "a" + ThumbsUpMedium, 5, true, "a\U0001F44D", 3 },
        { "ae\u0301", 3, true, "ae", 2 },
    };

    /// <summary>
    /// Builds a buffer whose selection runs from anchor to caret. An anchor behind the caret index,
    /// such as 11 and 6, gives a selection made backwards; equal values give none.
    /// </summary>
    private static TextEditBuffer BufferWith(string text, int anchor, int caret)
    {
        var buffer = new TextEditBuffer();
        // SetText returns false when the text does not change, as with an empty text on a new
        // buffer, so that case is let through.
        Assert.True(buffer.SetText(text) || text.Length == 0);
        // SetCaret puts anchor and caret on the same index, and the extending move then shifts the
        // caret alone. The other order would lose the selection.
        buffer.SetCaret(anchor);
        buffer.MoveCaret(caret, extend: true);
        return buffer;
    }

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void The_caret_steps_over_whole_text_elements_both_ways(string text, int[] stops)
    {
        var forward = new List<int> { 0 };
        // The loop has no step of its own: the index moves only by what NextBoundary returns, so a
        // boundary that failed to advance would hang the test.
        for (var at = 0; at < text.Length;)
        {
            at = TextEditBuffer.NextBoundary(text, at);
            forward.Add(at);
        }

        var backward = new List<int> { text.Length };
        for (var at = text.Length; at > 0;)
        {
            at = TextEditBuffer.PreviousBoundary(text, at);
            backward.Add(at);
        }

        Assert.Equal(stops, forward);
        Assert.Equal(stops.Reverse(), backward);
        // At either end there is nothing to step to, and the index stays where it is.
        Assert.Equal(text.Length, TextEditBuffer.NextBoundary(text, text.Length));
        Assert.Equal(0, TextEditBuffer.PreviousBoundary(text, 0));
    }

    [Fact]
    public void A_caret_inside_a_text_element_steps_back_to_its_start()
    {
        // Index 3 lies between the thumb (1 to 2) and its skin tone (3 to 4), so the step back
        // goes to 1, the start of the element.
        Assert.Equal(1, TextEditBuffer.PreviousBoundary("a" + ThumbsUpMedium, 3));
        Assert.Equal(0, TextEditBuffer.PreviousBoundary(Family, 5));
    }

    [Fact]
    public void Arrows_move_the_caret_and_with_extend_the_selection_and_without_it_collapse_a_selection()
    {
        // The text has 1 + 8 + 1 = 10 units, with caret stops at 0, 1, 9 and 10.
        var buffer = BufferWith("a" + Family + "b", 0, 0);

        buffer.MoveRight(extend: false);
        buffer.MoveRight(extend: true);
        Assert.Equal((1, 9, Family), (buffer.Anchor, buffer.Caret, buffer.SelectedText));

        // With a selection, an arrow without extend only collapses it: the caret lands on the
        // selection's start, 1, and does not go on to 0.
        buffer.MoveLeft(extend: false);
        Assert.Equal((1, 1, false), (buffer.Anchor, buffer.Caret, buffer.HasSelection));

        buffer.MoveToEnd(extend: true);
        buffer.MoveRight(extend: false);
        Assert.Equal((10, false), (buffer.Caret, buffer.HasSelection));

        // This selection runs backwards from 10 to 0. Right must go to its far end, 10, and not
        // one step on from the caret at 0.
        buffer.MoveToStart(extend: true);
        buffer.MoveRight(extend: false);
        Assert.Equal((10, false), (buffer.Caret, buffer.HasSelection));
    }

    [Theory]
    [MemberData(nameof(Inserts))]
    public void Typing_goes_in_at_the_caret_or_over_the_selection(string text, int anchor, int caret, string typed, string expected, int expectedCaret)
    {
        var buffer = BufferWith(text, anchor, caret);

        var changed = buffer.Insert(typed);

        // Insert reports whether the text changed. Typing an empty string over a selection returns
        // false and leaves the selection in place, which the last assertion checks.
        Assert.Equal(expected != text, changed);
        Assert.Equal((expected, expectedCaret), (buffer.Text, buffer.Caret));
        Assert.Equal(!changed && anchor != caret, buffer.HasSelection);
    }

    /// <summary>
    /// Room is the limit less the text that stays. With limit 3 and the b of "abc" selected, 3 - 2
    /// = 1 unit is free, so "xy" gives "axc". With "ab" and limit 3 one unit is free too, but an
    /// emoji needs two and is dropped whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void The_limit_counts_utf16_units_and_never_splits_a_surrogate_pair(int limit, string text, int anchor, int caret, string typed, string expected)
    {
        var buffer = BufferWith(text, anchor, caret);
        buffer.CharacterLimit = limit;

        buffer.Insert(typed);

        Assert.Equal(expected, buffer.Text);
        // A limit of 0 means no limit.
        Assert.True(limit == 0 || buffer.Text.Length <= limit);
    }

    [Fact]
    public void Setting_the_text_validates_it_from_the_start_cuts_it_at_the_limit_and_keeps_the_caret_inside()
    {
        var buffer = BufferWith("abcdef", 6, 6);
        buffer.ContentType = ContentType.Integer;
        buffer.CharacterLimit = 3;

        // The letters are dropped first, leaving 1234, and the limit then cuts that to 123. The
        // caret, at 6 before, is pulled back to the new end.
        Assert.True(buffer.SetText("1a2b3c4"));
        Assert.Equal(("123", 3, 3), (buffer.Text, buffer.Caret, buffer.Anchor));
        Assert.False(buffer.SetText("123"));
    }

    [Theory]
    [MemberData(nameof(Validations))]
    public void The_content_type_accepts_changes_or_rejects_each_character(ContentType type, string text, string typed, string expected)
    {
        var buffer = BufferWith(text, text.Length, text.Length);
        buffer.ContentType = type;

        // Characters go in one at a time, as from a keyboard, so each is judged against the text
        // left by those before it: in "-1.2.5x" the second point is refused because one is already
        // there. This would split surrogate pairs, so the rows must not contain any.
        foreach (var c in typed)
        {
            buffer.Insert(c.ToString());
        }

        Assert.Equal(expected, buffer.Text);
    }

    [Fact]
    public void A_validator_sees_the_text_without_the_selection_and_never_gets_control_characters()
    {
        var calls = new List<(string, int, char)>();
        var buffer = BufferWith("abcd", 1, 3);
        // The validator's result is what gets inserted, so it can change a character; returning
        // '\0' rejects it.
        buffer.Validator = (text, index, c) =>
        {
            calls.Add((text, index, c));
            return c == 'z' ? '\0' : char.ToUpperInvariant(c);
        };

        Assert.False(buffer.Insert("\n"));
        Assert.False(buffer.Insert("z"));
        // A rejected character must not cost the user the selection it would have replaced.
        Assert.True(buffer.HasSelection);
        Assert.True(buffer.Insert("xy"));

        Assert.Equal("aXYd", buffer.Text);
        // The newline is missing because it never reached the validator. The selected "bc" is
        // already left out of the text passed in, and the call for y sees the X as it was
        // inserted, in upper case, with the index moved on to 2.
        Assert.Equal([("ad", 1, 'z'), ("ad", 1, 'x'), ("aXd", 2, 'y')], calls);
    }

    [Theory]
    [MemberData(nameof(Deletes))]
    public void Backspace_and_delete_remove_one_code_point_and_nothing_at_their_end(string text, int caret, bool backward, string expected, int expectedCaret)
    {
        var buffer = BufferWith(text, caret, caret);

        // Deleting works on smaller steps than the arrows: backspace after "ae" with a combining
        // accent removes the accent alone, although the caret steps over letter and accent
        // together.
        var changed = backward ? buffer.DeleteBackward() : buffer.DeleteForward();

        Assert.Equal(expected != text, changed);
        Assert.Equal((expected, expectedCaret), (buffer.Text, buffer.Caret));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backspace_and_delete_remove_the_selection_whole(bool backward)
    {
        // The selection is made backwards, from 9 to 1, so the caret already sits at its start.
        // Both keys must remove the same 8 units.
        var buffer = BufferWith("a" + Family + "b", 9, 1);

        Assert.True(backward ? buffer.DeleteBackward() : buffer.DeleteForward());

        Assert.Equal(("ab", 1, false), (buffer.Text, buffer.Caret, buffer.HasSelection));
        // With nothing selected there is nothing to delete, and the result is false.
        Assert.False(buffer.DeleteSelection());
    }

    [Fact]
    public void Select_all_selects_the_whole_text_which_typing_replaces()
    {
        var buffer = BufferWith("hello", 2, 2);

        buffer.SelectAll();
        Assert.Equal(("hello", 0, 5), (buffer.SelectedText, buffer.SelectionStart, buffer.SelectionEnd));

        buffer.Insert("X");
        Assert.Equal(("X", 1, false), (buffer.Text, buffer.Caret, buffer.HasSelection));

        buffer.SelectAll();
        buffer.Collapse();
        Assert.Equal((1, 1), (buffer.Anchor, buffer.Caret));
    }

    [Fact]
    public void Caret_and_anchor_are_kept_inside_the_text()
    {
        var buffer = BufferWith("abc", 0, 0);

        // Positions outside the text are clamped to 0 and its length: 10 and 99 become 3, and -4
        // becomes 0.
        buffer.SetCaret(10);
        Assert.Equal((3, 3), (buffer.Anchor, buffer.Caret));
        buffer.SetAnchor(-4);
        buffer.MoveCaret(99, extend: true);
        Assert.Equal((0, 3, "abc"), (buffer.Anchor, buffer.Caret, buffer.SelectedText));
    }
}
