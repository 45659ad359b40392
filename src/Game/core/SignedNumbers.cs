using System.Globalization;

namespace Korv;

/// <summary>
/// How the game writes a signed number, one way in each language. A gain or a loss takes its sign before its digits
/// ("+102", "-5"; none stands no sign, "0"), in every language: in Arabic the number reads left to right among the words
/// and its sign stands where the line's reader meets it first, on the digits' right (<see cref="ArabicShaper.ToVisualOrder"/>),
/// as the game's Arabic texts write theirs ("+[?] خبرة", "+50%"). A threshold ("3 or more") takes its sign after the digits in a left-to-right language ("3+"),
/// and before them in Arabic ("+3"), as Arabic writes one ("+18"): a sign after the digits there would read as a gain
/// written the other way round beside the game's gains.
/// </summary>
public static class SignedNumbers
{
    /// <summary>The language whose thresholds take their sign before the digits.</summary>
    public const string ArabicLanguage = "Arabic";

    /// <summary>The sign a gain (+), a loss (-) or none (nothing) is written with.</summary>
    public static string Sign(double value) => value > 0 ? "+" : value < 0 ? "-" : "";

    /// <summary>A gain as "+N", a loss as "-N", none as "0".</summary>
    public static string Gain(long value) => (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A gain or loss of a fraction as it prints ("+2.5", "-1"), none as "0".</summary>
    public static string Gain(float value) => (value > 0f ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A gain written from its digits already formatted (a rounded "3.8k", a "12%"): the plus sign before them.</summary>
    public static string Gain(string digits) => "+" + digits;

    /// <summary>
    /// A value shown beside its caption as a part of the caption's line (a result's "+100" before "Lumen won"), in the
    /// current language: <see cref="BesideCaption(string, string)"/>.
    /// </summary>
    public static string BesideCaption(string value) => BesideCaption(value, TextManager.Language);

    /// <summary>
    /// A value shown beside its caption as a part of the caption's line. In Arabic that line is read right to left, the
    /// value with it: the value is given a right-to-left mark before it, so its label orders it as a right-to-left line and
    /// its sign stands on the right of its digits, where the line's reader meets it first ("100+" drawn beside "اللومن
    /// المكتسب"), as among the words of a sentence (<see cref="ArabicShaper.ToVisualOrder"/>). Elsewhere it is the value
    /// as it is. A value on a line of its own (under its caption) is read alone and needs none.
    /// </summary>
    public static string BesideCaption(string value, string language) =>
        language == ArabicLanguage && !string.IsNullOrEmpty(value) ? "\u200F" + value : value ?? "";

    /// <summary>A threshold, "N or more": "N+" in a left-to-right language, "+N" in Arabic.</summary>
    public static string AtLeast(long value) => AtLeast(value, TextManager.Language);

    /// <summary>A threshold as written in the given language.</summary>
    public static string AtLeast(long value, string language)
    {
        string digits = value.ToString(CultureInfo.InvariantCulture);
        return language == ArabicLanguage ? "+" + digits : digits + "+";
    }
}
