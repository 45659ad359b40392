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

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
