using System.Globalization;

namespace Korv;

// Display texts of game values. Each builds a key by a fixed pattern and looks it up; the text
// files must define every key these patterns produce (the patterns are declared to the key
// inventory next to the code that builds them).
public static partial class TextManager
{
    /// <summary>Keys of the duration texts.</summary>
    [TextKeySource]
    public static class TimeKeys
    {
        /// <summary>"[?]d [?]h": whole days and the hours beyond them.</summary>
        public const string DaysAndHours = "days_and_hours";
        /// <summary>"[?]h [?]m": whole hours and the minutes beyond them.</summary>
        public const string HoursAndMinutes = "hours_and_minutes";
        [TextKeySource(TextKeyUse.CountedWord)] public const string Days = "time_days";
        [TextKeySource(TextKeyUse.CountedWord)] public const string Hours = "time_hours";
        [TextKeySource(TextKeyUse.CountedWord)] public const string Minutes = "time_minutes";
        public const string LessThanMinute = "time_less_than_minute";
        /// <summary>"[?] [?]": a duration's larger unit and the smaller one after it ("1 day 2 hours"; Arabic joins them with "and").</summary>
        public const string AndSmaller = "time_and_smaller";
    }

    /// <summary>Keys of the boost texts.</summary>
    [TextKeySource]
    public static class BoostKeys
    {
        [TextKeySource(TextKeyUse.CountedWord)] public const string CountHours = "boosthour_count_hours";
        [TextKeySource(TextKeyUse.CountedWord)] public const string CountDays = "boosthour_count_days";
        public const string Description = "boosthour_description";
    }

    /// <summary>The counted-word placement every count goes through.</summary>
    [TextKeySource]
    private static class CountKeys
    {
        public const string ResourceCount = ResourceCountKey;
    }

    private const int SecondsPerDay = 86400;
    private const int SecondsPerHour = 3600;
    private const int SecondsPerMinute = 60;

    /// <summary>The lower name of an enumeration value: its name in lower case.</summary>
    public static string LowerName<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();

    // ---- durations ----

    /// <summary>
    /// Compact countdown: days and hours from one day on, hours and minutes from one hour on,
    /// else minutes and two-digit seconds ("1:05", "0:07"). A duration already past shows as 0:00.
    /// </summary>
    public static string LocalizeDateTime(TimeSpan duration) =>
        LocalizeDateTime(duration <= TimeSpan.Zero ? 0L : (long)Math.Floor(duration.TotalSeconds));

    /// <summary>The compact countdown for a number of whole seconds.</summary>
    public static string LocalizeDateTime(int seconds) => LocalizeDateTime((long)seconds);

    private static string LocalizeDateTime(long seconds)
    {
        if (seconds < 0)
            seconds = 0;
        long days = seconds / SecondsPerDay;
        long hours = seconds % SecondsPerDay / SecondsPerHour;
        long minutes = seconds % SecondsPerHour / SecondsPerMinute;
        long secs = seconds % SecondsPerMinute;
        if (days >= 1)
            return ParseAndFormat(TimeKeys.DaysAndHours, days, hours);
        if (hours >= 1)
            return ParseAndFormat(TimeKeys.HoursAndMinutes, hours, minutes);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, secs);
    }

    /// <summary>
    /// Long form with declined unit words (<see cref="LocalizeCount"/>, every language's agreement: "2 hours", in Arabic
    /// "ساعتين"): days (and hours), else hours (and minutes), each pair joined as the language joins them
    /// (<see cref="TimeKeys.AndSmaller"/>), else minutes, else "less than a minute". Seconds are never shown.
    /// </summary>
    public static string LocalizeTimeSpan(TimeSpan duration)
    {
        if (duration < TimeSpan.Zero)
            duration = TimeSpan.Zero;
        int days = duration.Days, hours = duration.Hours, minutes = duration.Minutes;
        if (days >= 1)
        {
            string text = LocalizeCount(TimeKeys.Days, days, true);
            return hours != 0 ? ParseAndFormat(TimeKeys.AndSmaller, text, LocalizeCount(TimeKeys.Hours, hours, true)) : text;
        }
        if (hours >= 1)
        {
            string text = LocalizeCount(TimeKeys.Hours, hours, true);
            return minutes != 0 ? ParseAndFormat(TimeKeys.AndSmaller, text, LocalizeCount(TimeKeys.Minutes, minutes, true)) : text;
        }
        if (minutes >= 1)
            return LocalizeCount(TimeKeys.Minutes, minutes, true);
        return GetText(TimeKeys.LessThanMinute);
    }

    // ---- counts ----

    /// <summary>
    /// A counted word for a count shown to the player: declined for at least 1, with the number
    /// only when the count is above 0 (0 or less shows the singular word alone).
    /// </summary>
    public static string LocalizeShownCount(string key, int count) => LocalizeCount(key, Math.Max(1, count), count > 0);

    /// <summary>Boost time: hours below a day, else whole days; the number shown when above 0.</summary>
    public static string LocalizeBoostHourCount(int hours)
    {
        string key = hours < 24 ? BoostKeys.CountHours : BoostKeys.CountDays;
        int number = hours < 24 ? hours : hours / 24;
        return LocalizeCount(key, number, number > 0);
    }

    // ---- platforms ----

    /// <summary>Keys naming the platforms a profile was played on, by platform number.</summary>
    [TextKeySource]
    public static class PlatformKeys
    {
        public const string Editor = "platform_editor";
        public const string Android = "platform_android";
        public const string Ios = "platform_ios";
        public const string Steam = "platform_steam";
    }

    /// <summary>The key (not its text) of a platform: 0 editor, 1 Android, 2 iOS, 3 Steam; empty for others.</summary>
    public static string LocalizePlatformTitle(int platform) => platform switch
    {
        0 => PlatformKeys.Editor,
        1 => PlatformKeys.Android,
        2 => PlatformKeys.Ios,
        3 => PlatformKeys.Steam,
        _ => string.Empty,
    };

    // ---- talents ----

    public static string LocalizeTalentTitle(ShipTalentType talent) => GetText(TalentKey(talent, "title"));

    public static string LocalizeTalentShortDescription(ShipTalentType talent) => GetText(TalentKey(talent, "short_description"));

    public static string LocalizeTalentLore(ShipTalentType talent) => GetText(TalentKey(talent, "lore"));

    public static string LocalizeTalentGroup(ShipTalentGroup group) => GetText("talent_group_" + LowerName(group) + "_title");

    private static string TalentKey(ShipTalentType talent, string part) => "talent_" + LowerName(talent) + "_" + part;

    /// <summary>Every ship talent has a title, a short description and a lore text; groups have titles.</summary>
    [TextKeySource]
    private static IEnumerable<string> TalentKeyPattern()
    {
        foreach (var talent in Enum.GetValues<ShipTalentType>())
        {
            if (talent == ShipTalentType.None)
                continue;
            yield return TalentKey(talent, "title");
            yield return TalentKey(talent, "short_description");
            yield return TalentKey(talent, "lore");
        }
        foreach (var group in Enum.GetValues<ShipTalentGroup>())
            yield return "talent_group_" + LowerName(group) + "_title";
    }

    // ---- stats ----

    /// <summary>The display name of a stat type.</summary>
    public static string LocalizeEntityModifierType(ModifierTypes type) => GetText(ModifierTypeKey(type));

    private static string ModifierTypeKey(ModifierTypes type) => LowerName(type) + "_modifier_type";

    /// <summary>Every stat type has a name, except None and the two unused slots.</summary>
    [TextKeySource]
    private static IEnumerable<string> ModifierTypeKeyPattern() =>
        Enum.GetValues<ModifierTypes>()
            .Where(t => t is not (ModifierTypes.None or ModifierTypes.Unused4 or ModifierTypes.Unused5))
            .Select(ModifierTypeKey);

    // ---- resources and essences ----

    /// <summary>The name of a currency, insets expanded.</summary>
    public static string LocalizeResourceTitle(ResourceTypes type) => ParseAndFormat(ResourceTitleKey(type));

    /// <summary>A number of a currency: "5 Keys"; 0 or less shows the word alone.</summary>
    public static string LocalizeResourcesCount(ResourceTypes type, int count) => LocalizeShownCount(ResourceTitleKey(type), count);

    private static string ResourceTitleKey(ResourceTypes type) => LowerName(type) + "_title";

    public static string LocalizeEssenceName(EssenceTypes type, int quality) => ParseAndFormat(EssenceNameKey(type, quality));

    /// <summary>The text key of an essence's name at a quality, for a label that follows the language.</summary>
    public static string EssenceNameKey(EssenceTypes type, int quality) => EssenceKey(type, quality, "name");

    public static string LocalizeEssenceShortDescription(EssenceTypes type, int quality) => ParseAndFormat(EssenceKey(type, quality, "short_description"));

    /// <summary>A number of an essence of one quality; 0 or less shows the name alone.</summary>
    public static string LocalizeEssenceCount(EssenceTypes type, int count, int quality) => LocalizeShownCount(EssenceKey(type, quality, "name"), count);

    private static string EssenceKey(EssenceTypes type, int quality, string part) =>
        "essence_" + LowerName(type) + "_" + quality.ToString(CultureInfo.InvariantCulture) + "_" + part;

    /// <summary>Highest essence quality; qualities run from 0.</summary>
    private const int MaxEssenceQuality = 2;

    /// <summary>Currency names are counted words.</summary>
    [TextKeySource(TextKeyUse.CountedWord)]
    private static IEnumerable<string> ResourceTitleKeyPattern() => Enum.GetValues<ResourceTypes>().Select(ResourceTitleKey);

    /// <summary>Essence names of every kind and quality are counted words.</summary>
    [TextKeySource(TextKeyUse.CountedWord)]
    private static IEnumerable<string> EssenceNameKeyPattern() =>
        from type in Enum.GetValues<EssenceTypes>()
        from quality in Enumerable.Range(0, MaxEssenceQuality + 1)
        select EssenceKey(type, quality, "name");

    [TextKeySource]
    private static IEnumerable<string> EssenceDescriptionKeyPattern() =>
        from type in Enum.GetValues<EssenceTypes>()
        from quality in Enumerable.Range(0, MaxEssenceQuality + 1)
        select EssenceKey(type, quality, "short_description");

    /// <summary>A number of an event's currency; its title key comes from the event's code.</summary>
    public static string LocalizeEventCurrencyCount(string code, int count) => LocalizeShownCount(GMEventsExt.GetCurrencyTitleKey(code), count);

    // ---- leagues ----

    /// <summary>
    /// The numeral a tier (a sub-league, a job's quality) is written with: a Roman numeral ("II") where the language writes
    /// them so, the digits every other number is written in for Arabic ("2"), among whose words a Roman numeral reads as
    /// stray Latin letters, its "I" as an alef. The sub-leagues' own texts ("subleague_N") are written the same way.
    /// </summary>
    public static string LocalizeTier(int tier)
    {
        if (Language == SignedNumbers.ArabicLanguage || tier < 1 || tier > 39)
            return tier.ToString(CultureInfo.InvariantCulture);
        string numeral = "";
        foreach (var (value, letters) in RomanDigits)
            for (; tier >= value; tier -= value) numeral += letters;
        return numeral;
    }

    private static readonly (int Value, string Letters)[] RomanDigits = [(10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I")];

    /// <summary>"Gold 2": the tier's name and the sub-league; Mythical has no sub-league.</summary>
    public static string LocalizeLeagueTitle(League league)
    {
        string name = LowerName(league);
        if (league == League.Mythical)
            return GetText(string.Format(CultureInfo.InvariantCulture, "{0}_league", name));
        string tier = name[..^1];
        string sub = name[^1..];
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}",
            GetText(string.Format(CultureInfo.InvariantCulture, "{0}_league", tier)),
            GetText(string.Format(CultureInfo.InvariantCulture, "subleague_{0}", sub)));
    }

    /// <summary>The tiers and sub-leagues of every league there is.</summary>
    [TextKeySource]
    private static IEnumerable<string> LeagueKeyPattern()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var league in Enum.GetValues<League>())
        {
            if (league == League.None)
                continue;
            string name = LowerName(league);
            if (league == League.Mythical)
            {
                keys.Add(name + "_league");
                continue;
            }
            keys.Add(name[..^1] + "_league");
            keys.Add("subleague_" + name[^1..]);
        }
        return keys;
    }

    // ---- chances ----

    /// <summary>A drop chance in percent: as a number ("12.5%") or as a word, by the balance switch.</summary>
    public static string GetChance(float rate) =>
        ConstantData.ShowDropRateValue
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.##}%", rate)
            : ParseAndFormat(ConstantData.GetDropRateKey(rate));
}
