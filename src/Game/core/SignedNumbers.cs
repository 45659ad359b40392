using System.Globalization;

namespace Korv;

/// <summary>
/// How the game writes a signed number, one way in each language. A gain or a loss takes its sign before its digits
/// ("+102", "-5"; none stands no sign, "0"), in every language: in Arabic the number with its sign reads left to right as
/// one piece among the words (<see cref="ArabicShaper.ToVisualOrder"/>), as the game's Arabic texts write theirs
/// ("+[?] خبرة", "+50%"). A threshold ("3 or more") takes its sign after the digits in a left-to-right language ("3+"),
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

    /// <summary>A threshold, "N or more": "N+" in a left-to-right language, "+N" in Arabic.</summary>
    public static string AtLeast(long value) => AtLeast(value, TextManager.Language);

    /// <summary>A threshold as written in the given language.</summary>
    public static string AtLeast(long value, string language)
    {
        string digits = value.ToString(CultureInfo.InvariantCulture);
        return language == ArabicLanguage ? "+" + digits : digits + "+";
    }
}
