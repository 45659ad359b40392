using System.Collections.Frozen;

namespace Korv;

public static partial class TextManager
{
    /// <summary>
    /// Texts needed before any text file can be read (the storage permission dialogs), by
    /// language and key. English and Arabic are written; a language without its own entries gets
    /// the key back from <see cref="GetStaticText"/>, so a translation is added here as one more
    /// language block under the same keys, never as a copy of the English texts.
    /// </summary>
    private static readonly FrozenDictionary<string, FrozenDictionary<string, string>> s_staticLocalization = new Dictionary<string, FrozenDictionary<string, string>>
    {
        ["English"] = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["android6_permission_caption1"] = "Permission info",
            ["android6_permission_text1"] = "To run properly the game needs the permission to access the installed files.",
            ["android6_permission_button1"] = "Ok",
            ["android6_permission_caption2"] = "Permission info",
            ["android6_permission_text2"] = "The game won't be able to run without the permission to access its files. Please grant the permission in order to play the game or this will quit the application.",
            ["android6_permission_button2"] = "Ok",
            ["android6_permission_caption3"] = "Permission warning",
            ["android6_permission_text3"] = "The game requires some permissions to run.",
            ["android6_permission_button3"] = "Settings",
            ["android6_permission_button4"] = "Quit",
        }.ToFrozenDictionary(StringComparer.Ordinal),
        ["Arabic"] = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["android6_permission_caption1"] = "معلومات الإذن",
            ["android6_permission_text1"] = "تحتاج اللعبة إلى إذن الوصول إلى الملفات المثبتة لتعمل كما ينبغي.",
            ["android6_permission_button1"] = "حسنًا",
            ["android6_permission_caption2"] = "معلومات الإذن",
            ["android6_permission_text2"] = "لن تتمكن اللعبة من العمل دون إذن الوصول إلى ملفاتها. امنح الإذن لتلعب، وإلا سيُغلق التطبيق.",
            ["android6_permission_button2"] = "حسنًا",
            ["android6_permission_caption3"] = "تحذير الإذن",
            ["android6_permission_text3"] = "تحتاج اللعبة إلى بعض الأذونات لتعمل.",
            ["android6_permission_button3"] = "الإعدادات",
            ["android6_permission_button4"] = "خروج",
        }.ToFrozenDictionary(StringComparer.Ordinal),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The keys of the built-in texts, for callers that list them.</summary>
    public static IEnumerable<string> StaticTextKeys => s_staticLocalization[DEFAULT_LANGUAGE].Keys;
}
