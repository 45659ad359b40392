using System.Globalization;
using System.Text;

namespace Engine.Ui;

public enum MarkupKind
{
    /// <summary>[RRGGBB] or [RRGGBBAA]: the following text takes this colour.</summary>
    Color,
    /// <summary>[-]: back to the colour before the last colour code.</summary>
    PopColor,
    Bold, EndBold,
    Italic, EndItalic,
    Underline, EndUnderline,
    Strike, EndStrike,
    /// <summary>[c]: colour codes are tinted by the label's colour until [/c].</summary>
    TintCodes, EndTintCodes,
    /// <summary>[url=target]: the following text is a link to the target until [/url].</summary>
    Link, EndLink,
}

/// <summary>One inline code found in a text.</summary>
public readonly record struct MarkupCode(MarkupKind Kind, int Length, Color Color = default, string? Link = null);

/// <summary>
/// Inline codes in label texts: colours <c>[RRGGBB]</c> / <c>[RRGGBBAA]</c> closed by <c>[-]</c>,
/// <c>[b]</c>, <c>[i]</c>, <c>[u]</c>, <c>[s]</c>, <c>[c]</c> and links <c>[url=…]</c>, each closed by
/// its slash form. Anything else in square brackets is ordinary text.
/// </summary>
public static class TextMarkup
{
    /// <summary>Reads the code starting at <paramref name="index"/> (which must hold '[').</summary>
    public static bool TryParse(string text, int index, out MarkupCode code)
    {
        code = default;
        if (index >= text.Length || text[index] != '[') return false;
        int close = text.IndexOf(']', index + 1);
        if (close < 0) return false;
        var body = text.AsSpan(index + 1, close - index - 1);
        int len = close - index + 1;

        switch (body.Length)
        {
            case 1 when body[0] == '-': code = new(MarkupKind.PopColor, len); return true;
            case 1:
                switch (char.ToLowerInvariant(body[0]))
                {
                    case 'b': code = new(MarkupKind.Bold, len); return true;
                    case 'i': code = new(MarkupKind.Italic, len); return true;
                    case 'u': code = new(MarkupKind.Underline, len); return true;
                    case 's': code = new(MarkupKind.Strike, len); return true;
                    case 'c': code = new(MarkupKind.TintCodes, len); return true;
                }
                return false;
            case 2 when body[0] == '/':
                switch (char.ToLowerInvariant(body[1]))
                {
                    case 'b': code = new(MarkupKind.EndBold, len); return true;
                    case 'i': code = new(MarkupKind.EndItalic, len); return true;
                    case 'u': code = new(MarkupKind.EndUnderline, len); return true;
                    case 's': code = new(MarkupKind.EndStrike, len); return true;
                    case 'c': code = new(MarkupKind.EndTintCodes, len); return true;
                }
                return false;
            case 6 or 8 when IsHex(body):
                uint v = uint.Parse(body, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (body.Length == 6) v = (v << 8) | 0xFF;
                code = new(MarkupKind.Color, len, new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v));
                return true;
        }
        if (body.Length == 4 && body.Equals("/url", StringComparison.OrdinalIgnoreCase))
        {
            code = new(MarkupKind.EndLink, len);
            return true;
        }
        if (body.Length > 4 && body[..4].Equals("url=", StringComparison.OrdinalIgnoreCase))
        {
            code = new(MarkupKind.Link, len, Link: body[4..].ToString());
            return true;
        }
        return false;
    }

    /// <summary>The text with every code removed; other bracketed text is kept.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '[' && TryParse(text, i, out var code))
            {
                i += code.Length - 1;
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    /// <summary>Makes brackets in player-typed text harmless by breaking up anything that reads as a code.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            sb.Append(text[i]);
            // A zero-width space after '[' keeps the bracket visible but stops it opening a code.
            if (text[i] == '[' && TryParse(text, i, out _)) sb.Append('\u200B');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The codes still open at the end of a text, written again so that a text put after them starts as the given text
    /// ends: its colours (each after the tint switch that stood when it was set), the tint switch, bold, italic,
    /// underline, strike and the link. Empty when nothing is open.
    /// </summary>
    public static string OpenAtEnd(string? text) => MarkupState.After(text).Opening();

    /// <summary>The codes that close what is still open at the end of a text (a colour's pop for each colour, the other
    /// codes' slash forms): the text with them after it leaves the codes as it found them. Empty when nothing is open.</summary>
    public static string ClosingAtEnd(string? text) => MarkupState.After(text).Closing();

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}

/// <summary>
/// What the codes read so far have set, as a text is drawn left to right (<see cref="TextLayout"/>): the colours pushed
/// (each code as written, with the tint switch that stood as it was read: the switch decides how the colour is drawn),
/// the tint switch, bold, italic, underline, strike and the open link. Two states are equal when the text after them is
/// drawn alike.
/// </summary>
public sealed class MarkupState : IEquatable<MarkupState>
{
    private readonly List<(string Code, bool Tinted)> _colors = [];
    private bool _tint, _bold, _italic, _underline, _strike;
    private string? _link;

    /// <summary>The state after the codes of a text, read from its start.</summary>
    public static MarkupState After(string? text)
    {
        var state = new MarkupState();
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return state;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '[' || !TextMarkup.TryParse(text, i, out var code)) continue;
            state.Apply(code, text.Substring(i, code.Length));
            i += code.Length - 1;
        }
        return state;
    }

    /// <summary>Whether nothing is set.</summary>
    public bool IsEmpty => _colors.Count == 0 && !_tint && !_bold && !_italic && !_underline && !_strike && _link is null;

    /// <summary>Reads one code (<paramref name="written"/>: the code as it stands in the text).</summary>
    public void Apply(MarkupCode code, string written)
    {
        switch (code.Kind)
        {
            case MarkupKind.Color: _colors.Add((written, _tint)); break;
            case MarkupKind.PopColor: if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1); break;
            case MarkupKind.TintCodes: _tint = true; break;
            case MarkupKind.EndTintCodes: _tint = false; break;
            case MarkupKind.Bold: _bold = true; break;
            case MarkupKind.EndBold: _bold = false; break;
            case MarkupKind.Italic: _italic = true; break;
            case MarkupKind.EndItalic: _italic = false; break;
            case MarkupKind.Underline: _underline = true; break;
            case MarkupKind.EndUnderline: _underline = false; break;
            case MarkupKind.Strike: _strike = true; break;
            case MarkupKind.EndStrike: _strike = false; break;
            case MarkupKind.Link: _link = written; break;
            case MarkupKind.EndLink: _link = null; break;
        }
    }

    /// <summary>A copy, to go on reading from.</summary>
    public MarkupState Copy()
    {
        var copy = new MarkupState { _tint = _tint, _bold = _bold, _italic = _italic, _underline = _underline, _strike = _strike, _link = _link };
        copy._colors.AddRange(_colors);
        return copy;
    }

    /// <summary>The codes that set this state from none: each colour after the tint switch it was read under, then the
    /// switch as it stands, the styles and the link.</summary>
    public string Opening()
    {
        if (IsEmpty) return "";
        var sb = new StringBuilder();
        bool tint = false;
        foreach (var (code, tinted) in _colors)
        {
            if (tinted != tint) sb.Append(tinted ? "[c]" : "[/c]");
            tint = tinted;
            sb.Append(code);
        }
        if (_tint != tint) sb.Append(_tint ? "[c]" : "[/c]");
        if (_bold) sb.Append("[b]");
        if (_italic) sb.Append("[i]");
        if (_underline) sb.Append("[u]");
        if (_strike) sb.Append("[s]");
        if (_link is not null) sb.Append(_link);
        return sb.ToString();
    }

    /// <summary>The codes that take this state back to none.</summary>
    public string Closing()
    {
        if (IsEmpty) return "";
        var sb = new StringBuilder();
        if (_link is not null) sb.Append("[/url]");
        if (_strike) sb.Append("[/s]");
        if (_underline) sb.Append("[/u]");
        if (_italic) sb.Append("[/i]");
        if (_bold) sb.Append("[/b]");
        for (int i = 0; i < _colors.Count; i++) sb.Append("[-]");
        if (_tint) sb.Append("[/c]");
        return sb.ToString();
    }

    public bool Equals(MarkupState? other) => other is not null && _tint == other._tint && _bold == other._bold && _italic == other._italic
        && _underline == other._underline && _strike == other._strike && _link == other._link && _colors.SequenceEqual(other._colors);

    public override bool Equals(object? obj) => Equals(obj as MarkupState);

    public override int GetHashCode() => HashCode.Combine(_colors.Count, _tint, _bold, _italic, _link);
}
