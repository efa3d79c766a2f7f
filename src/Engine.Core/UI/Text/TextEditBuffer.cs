using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// The text, caret and selection of a one-line editor, and its editing rules, without any scene: the caret steps
/// over whole text elements (an emoji with its modifiers or joiners, a letter with its combining marks, CR LF),
/// Backspace and Delete remove one code point (a surrogate pair at once), typing replaces the selection, and every
/// character that goes in passes the validation (<see cref="Validator"/>, else <see cref="ContentType"/>; control
/// characters never) within <see cref="CharacterLimit"/> UTF-16 units. <see cref="InputField"/> drives one.
/// </summary>
/// <remarks>The editing calls return whether the text changed; moves of the caret never change it.</remarks>
public sealed class TextEditBuffer
{
    private string _text = "";
    private int _caret;
    private int _anchor;
    private int _characterLimit;

    public string Text => _text;

    /// <summary>Characters allowed (UTF-16 units); 0 for no limit. Text already there is kept.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set => _characterLimit = Math.Max(0, value);
    }

    public ContentType ContentType { get; set; }

    /// <summary>
    /// Decides each character that goes in instead of <see cref="ContentType"/>: gets the text (without the
    /// selection that the character replaces), the index it goes to and the character; returns the character to
    /// insert or '\0'.
    /// </summary>
    public Func<string, int, char, char>? Validator { get; set; }

    /// <summary>The caret's index (the moving end of the selection).</summary>
    public int Caret => _caret;

    /// <summary>The fixed end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The index after the text element that starts at <paramref name="index"/> (the end stays the end).</summary>
    public static int NextBoundary(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        return index >= text.Length ? text.Length : index + Math.Max(1, StringInfo.GetNextTextElementLength(text, index));
    }

    /// <summary>The start of the text element that ends at or runs over <paramref name="index"/> (0 stays 0).</summary>
    public static int PreviousBoundary(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        var at = 0;
        while (at < index)
        {
            var next = NextBoundary(text, at);
            if (next >= index)
            {
                break;
            }

            at = next;
        }

        return Math.Min(at, index);
    }

    /// <summary>Replaces the whole text, each character validated from the start and cut at the limit; the caret and anchor stay, within it.</summary>
    public bool SetText(string? value)
    {
        var filtered = Filter("", 0, value ?? "");
        if (filtered == _text)
        {
            return false;
        }

        _text = filtered;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        return true;
    }

    /// <summary>Puts the caret at an index (clamped to the text) and drops the selection.</summary>
    public void SetCaret(int index) => _caret = _anchor = Math.Clamp(index, 0, _text.Length);

    /// <summary>Puts the fixed end of the selection at an index (clamped to the text).</summary>
    public void SetAnchor(int index) => _anchor = Math.Clamp(index, 0, _text.Length);

    /// <summary>Moves the caret to an index (clamped); <paramref name="extend"/> keeps the anchor, so the selection grows or shrinks.</summary>
    public void MoveCaret(int index, bool extend)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
        {
            _anchor = _caret;
        }
    }

    /// <summary>One text element back; without <paramref name="extend"/> a selection collapses to its start instead.</summary>
    public void MoveLeft(bool extend) => MoveCaret(HasSelection && !extend ? SelectionStart : PreviousBoundary(_text, _caret), extend);

    /// <summary>One text element on; without <paramref name="extend"/> a selection collapses to its end instead.</summary>
    public void MoveRight(bool extend) => MoveCaret(HasSelection && !extend ? SelectionEnd : NextBoundary(_text, _caret), extend);

    public void MoveToStart(bool extend) => MoveCaret(0, extend);

    public void MoveToEnd(bool extend) => MoveCaret(_text.Length, extend);

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    /// <summary>Drops the selection, keeping the caret where it is.</summary>
    public void Collapse() => _anchor = _caret;

    /// <summary>Types <paramref name="input"/> over the selection: each character validated, up to the limit; the caret goes after it.</summary>
    public bool Insert(string? input)
    {
        var start = SelectionStart;
        var rest = _text.Remove(start, SelectionEnd - start);
        var accepted = Filter(rest, start, input ?? "");
        if (accepted.Length == 0)
        {
            return false;
        }

        Replace(start, SelectionEnd, accepted);
        return true;
    }

    /// <summary>Backspace: removes the selection, else the code point before the caret.</summary>
    public bool DeleteBackward()
    {
        if (HasSelection)
        {
            return DeleteSelection();
        }

        if (_caret == 0)
        {
            return false;
        }

        var start = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? _caret - 2 : _caret - 1;
        Replace(start, _caret, "");
        return true;
    }

    /// <summary>Delete: removes the selection, else the code point after the caret.</summary>
    public bool DeleteForward()
    {
        if (HasSelection)
        {
            return DeleteSelection();
        }

        if (_caret >= _text.Length)
        {
            return false;
        }

        var end = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? _caret + 2 : _caret + 1;
        Replace(_caret, end, "");
        return true;
    }

    /// <summary>Removes the selected text; false when nothing is selected.</summary>
    public bool DeleteSelection()
    {
        if (!HasSelection)
        {
            return false;
        }

        Replace(SelectionStart, SelectionEnd, "");
        return true;
    }

    /// <summary>The characters of <paramref name="input"/> that may go into <paramref name="text"/> at <paramref name="index"/>, as validated.</summary>
    private string Filter(string text, int index, string input)
    {
        var room = _characterLimit > 0 ? _characterLimit - text.Length : int.MaxValue;
        if (room <= 0 || input.Length == 0)
        {
            return "";
        }

        var result = new StringBuilder();
        for (var i = 0; i < input.Length; i++)
        {
            var pair = char.IsHighSurrogate(input[i]) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
            var length = pair ? 2 : 1;
            if (result.Length + length > room)
            {
                break;
            }

            var current = result.Length == 0 ? text : text.Insert(index, result.ToString());
            var at = index + result.Length;
            var first = ValidateChar(current, at, input[i]);
            var second = pair ? ValidateChar(current.Insert(at, first.ToString()), at + 1, input[i + 1]) : 'x';
            if (first != '\0' && second != '\0' && (pair || !char.IsSurrogate(first)))
            {
                result.Append(first);
                if (pair)
                {
                    result.Append(second);
                }
            }

            i += length - 1;
        }

        return result.ToString();
    }

    private char ValidateChar(string text, int index, char c)
    {
        if (char.IsControl(c))
        {
            return '\0';
        }

        return Validator is { } validator ? validator(text, index, c) : InputValidation.Validate(ContentType, text, index, c);
    }

    private void Replace(int start, int end, string insert)
    {
        _text = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(end));
        _caret = _anchor = start + insert.Length;
    }
}
