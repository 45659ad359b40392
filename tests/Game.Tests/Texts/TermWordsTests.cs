using System.Text.RegularExpressions;
using static Game.Tests.Texts.ArabicCoverageTests;

namespace Game.Tests.Texts;

/// <summary>
/// Each of the game's terms (its currencies, card kinds, windows of their own) is its own word in English and in
/// Arabic: a term's names (its titles, tabs and buttons) read one of its words, no two terms share a word, and a text
/// that names terms in English uses the Arabic word of no other term.
/// </summary>
public sealed partial class TermWordsTests
{
    /// <summary>
    /// A term: the keys of the texts that name it, its English and Arabic words (singular and plural, without the
    /// article), and Arabic words of it that are everyday words too, which a text may use in their everyday sense.
    /// </summary>
    public sealed record Term(string Name, string[] Keys, string[] English, string[] Arabic, string[]? Everyday = null)
    {
        public IEnumerable<string> AllArabic => Arabic.Concat(Everyday ?? []);

        public override string ToString() => Name;
    }

    private static readonly Term[] Glossary =
    [
        new("gems", ["premium_title", "premium_title_r3", "premium_title_case_1", "shop_section_premium", "booster_shop_tab_store"], ["gem", "gems"], ["جوهرة", "جواهر"]),
        new("essences", ["essence_title", "essence_title_r3", "essence_title_case_1", "collection_btn_essences", "window_title_essences", "hud_btn_essences", "inventory_essences"],
            ["essence", "essences"], ["خلاصة", "خلاصات"]),
        new("Lumen", ["lumen_title", "lumen_title_r3", "lumen_title_case_1"], ["lumen"], ["لومن"]),
        new("keys", ["keys_title", "keys_title_r3", "keys_title_case_1"], ["key", "keys"], ["مفتاح", "مفاتيح"]),
        new("crystals", ["crystals_title", "crystals_title_r3", "crystals_title_case_1"], ["crystal", "crystals"], ["بلورة", "بلورات"]),
        new("experience", ["exp_title", "exp_title_r3", "exp_title_case_1"], ["xp", "experience"], ["خبرة"]),
        new("event tokens", ["eventcurrency_title", "eventcurrency_title_r3", "eventcurrency_title_case_1"], ["event token", "event tokens"], ["رمز الفعالية", "رموز الفعالية"]),
        new("boost hours", ["boosthour_title", "boosthour_title_r3", "boosthour_title_case_1"], ["boost hour", "boost hours"], ["ساعة تعزيز", "ساعات التعزيز"]),
        new("amber", ["evc_amber_title"], ["amber"], ["كهرمان"]),
        new("cards", ["help_button_cards", "hud_btn_collection", "inventory_cards"], ["card", "cards"], ["بطاقة", "بطاقات"]),
        new("towers", ["collection_tab_towers", "collection_deck_towers"], ["tower", "towers"], ["برج", "أبراج"]),
        new("spells", ["collection_tab_magic", "collection_deck_magic"], ["spell", "spells"], ["تعويذة", "تعاويذ"]),
        new("runes", ["collection_tab_runes", "infocard_tab_runes", "runespanel_title", "inventory_runes", "tutorial_W6_title"], ["rune", "runes"], ["رون", "رونات"]),
        new("crew", ["collection_tab_crew", "ship_tab_crew", "talent_group_team_title"], ["crew"], ["طاقم"]),
        new("boosters", ["booster_shop_tab_boosters"], ["booster", "boosters"], ["معزز", "معززات"]),
        new("talents", ["ship_tab_talents", "talents_window_title"], ["talent", "talents"], ["موهبة", "مواهب"]),
        new("tasks", ["hud_btn_tasks", "tasks_window_title"], ["task", "tasks"], ["مهمة", "مهام"]),
        new("quests", ["tasks_tab_lore", "lore_tasks_panel_title", "tutorial_W9_title"], ["quest", "quests"], ["مغامرة", "مغامرات"]),
        new("jobs", ["tasks_tab_jobs", "jobs_title", "tutorial_W10_title"], ["job", "jobs"], ["أعمال"], Everyday: ["عمل"]),
        new("achievements", ["tasks_tab_achievements", "achievements_title"], ["achievement", "achievements"], ["إنجازات"], Everyday: ["إنجاز"]),
        new("mines", ["help_button_mines", "pvp_mines_window_title", "hud_btn_mines"], ["mine", "mines"], ["منجم", "مناجم"]),
        new("leagues", ["help_button_leagues", "league_window_title", "hud_btn_leagues"], ["league", "leagues"], ["دوري", "دوريات"]),
        // The actions on a card and a rune, each of a root of its own: upgrading (the card's way into fusing, a tower's in
        // battle, the ship's), fusing cards, evolving them, merging runes.
        new("upgrade", ["collection_info_upgrade", "ship_talent_craft_button"], ["upgrade", "upgrades", "upgrading", "upgraded"], ["ترقية", "ترقيات"]),
        new("fuse", ["infocard_fuse_button", "infocard_tab_fuse"], ["fuse", "fuses", "fusing", "fused"], ["دمج"]),
        new("evolve", ["collection_btn_evolve", "collection_evolve_title"], ["evolve", "evolves", "evolving", "evolved", "evolution", "evolutions"], ["طور", "تطوير"]),
        new("merge", ["collection_info_merge_rune", "runespanel_merge"], ["merge", "merged", "merging"], ["صهر", "اصهر"]),
        // The places things go into: a card's rune sockets, the slots of a deck, of the talents and tasks, a battle's tiles.
        new("sockets", [], ["socket", "sockets"], ["تجويف", "تجاويف"]),
        new("slots", ["rune_sort_by_slot"], ["slot", "slots"], ["خانة", "خانات"]),
        new("tiles", [], ["tile", "tiles"], ["مربع", "مربعات"]),
        // The player, whom the lessons address as the ship's captain; a leader (the enemy host's) is someone else.
        new("captain", [], ["captain"], ["قبطان"]),
        new("leader", [], ["leader"], ["قائد"]),
    ];

    public static TheoryData<Term> Terms => [.. Glossary];

    private static readonly Lazy<Dictionary<string, string>> English = new(() => ByKey(EnglishFolder));
    private static readonly Lazy<Dictionary<string, string>> Arabic = new(() => ByKey(ArabicFolder));

    private static Dictionary<string, string> ByKey(string folder) =>
        Entries(folder).GroupBy(static e => e.Key, StringComparer.Ordinal).ToDictionary(static g => g.Key, static g => g.First().Text, StringComparer.Ordinal);

    // Harakat, tanween, shadda, sukun and the superscript alef: a word reads the same with or without them.
    [GeneratedRegex("[\u064B-\u065F\u0670]")]
    private static partial Regex Marks();

    [GeneratedRegex("[\u0621-\u064A\u0671-\u06D3]+")]
    private static partial Regex ArabicWord();

    [GeneratedRegex("[a-z]+")]
    private static partial Regex EnglishWord();

    // A name as a term's word: in English lower case without "the", in Arabic without marks and the article.
    private static string EnglishName(string text)
    {
        string name = text.Trim().ToLowerInvariant();
        return name.StartsWith("the ", StringComparison.Ordinal) ? name[4..] : name;
    }

    private static string ArabicName(string text)
    {
        string name = Marks().Replace(text, "").Trim();
        return name.StartsWith("ال", StringComparison.Ordinal) ? name[2..] : name;
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void Every_name_of_a_term_reads_one_of_its_words(Term term)
    {
        foreach (string key in term.Keys)
        {
            Assert.True(English.Value.TryGetValue(key, out string? english), $"{term}: no English text {key}");
            Assert.True(term.English.Contains(EnglishName(english)), $"{term}: {key} reads \"{english}\" in English");
            Assert.True(term.AllArabic.Contains(ArabicName(Arabic.Value[key])), $"{term}: {key} reads \"{Arabic.Value[key]}\" in Arabic");
        }
    }

    [Fact]
    public void No_two_terms_share_a_word()
    {
        foreach (var words in new Func<Term, IEnumerable<string>>[] { static t => t.English, static t => t.AllArabic })
        {
            var shared = Glossary.SelectMany(t => words(t).Select(w => (Word: w, Term: t.Name))).GroupBy(static p => p.Word)
                .Where(static g => g.Count() > 1).Select(static g => $"{g.Key}: {string.Join(", ", g.Select(static p => p.Term))}");
            Assert.Empty(shared);
        }
    }

    // The Arabic words of a text, each also without the conjunction, preposition or article before it and the pronoun
    // after it ("والخلاصات" is "خلاصات", "أنفقها" is "أنفق").
    private static HashSet<string> ArabicWords(string text)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in ArabicWord().Matches(Marks().Replace(text, "")))
        {
            var forms = new List<string> { m.Value };
            foreach (string before in (string[])["وال", "بال", "فال", "كال", "لل", "ال", "و", "ب", "ف", "ل", "ك"])
                if (m.Value.StartsWith(before, StringComparison.Ordinal) && m.Value.Length - before.Length >= 2) forms.Add(m.Value[before.Length..]);
            foreach (string form in forms.ToArray())
                foreach (string after in (string[])["ها", "هم", "ه", "ي", "ك", "نا"])
                    if (form.EndsWith(after, StringComparison.Ordinal) && form.Length - after.Length >= 2) forms.Add(form[..^after.Length]);
            words.UnionWith(forms);
        }
        return words;
    }

    // A text that names terms in English (a key that costs gems, a box that pays essences) uses in Arabic the word of
    // no term its English does not name: gems and essences once both read "جواهر" there.
    [Fact]
    public void A_text_uses_in_arabic_the_words_of_the_terms_its_english_names_only()
    {
        var faults = new List<string>();
        foreach (var (key, english) in English.Value)
        {
            string lower = english.ToLowerInvariant();
            var tokens = EnglishWord().Matches(lower).Select(static m => m.Value).ToHashSet(StringComparer.Ordinal);
            var named = Glossary.Where(t => t.English.Any(w => w.Contains(' ') ? lower.Contains(w, StringComparison.Ordinal) : tokens.Contains(w))).ToHashSet();
            if (named.Count == 0 || !Arabic.Value.TryGetValue(key, out string? arabic)) continue;
            HashSet<string> words = ArabicWords(arabic);
            foreach (Term other in Glossary.Where(t => !named.Contains(t) && t.Arabic.Any(w => !w.Contains(' ') && words.Contains(w))))
                faults.Add($"{key}: \"{arabic}\" uses the word of {other} for \"{english}\"");
        }
        Assert.True(faults.Count == 0, faults.Count + " texts:\n" + string.Join("\n", faults));
    }

    // The lessons address the player as the captain in English: in Arabic each of them does so by the captain's one word.
    [Fact]
    public void Every_text_that_calls_the_player_captain_in_english_does_so_in_arabic()
    {
        Term captain = Glossary.Single(static t => t.Name == "captain");
        string[] faults = [.. English.Value
            .Where(e => EnglishWord().Matches(e.Value.ToLowerInvariant()).Any(m => captain.English.Contains(m.Value)))
            .Where(e => !Arabic.Value.TryGetValue(e.Key, out string? arabic) || !ArabicWords(arabic).Overlaps(captain.Arabic))
            .Select(e => $"{e.Key}: \"{Arabic.Value.GetValueOrDefault(e.Key)}\" for \"{e.Value}\"")];
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        Assert.Contains(English.Value.Values, static v => v.Contains("captain", StringComparison.OrdinalIgnoreCase));
    }

    // A foil card's title is its plain title with the foil mark, one mark a language (no second word for foil, such as
    // the gems' "premium").
    [Theory]
    [InlineData("English", " (foil)")]
    [InlineData("Arabic", " (لامعة)")]
    public void A_foil_cards_title_is_its_plain_title_with_the_one_foil_mark(string language, string mark)
    {
        Dictionary<string, string> texts = language == "English" ? English.Value : Arabic.Value;
        string[] faults = [.. texts.Where(static e => e.Key.EndsWith("_foil_title", StringComparison.Ordinal))
            .Where(e => e.Value != texts.GetValueOrDefault(e.Key[..^"_foil_title".Length] + "_title") + mark).Select(static e => $"{e.Key}={e.Value}")];
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        Assert.Contains(texts.Keys, static k => k.EndsWith("_foil_title", StringComparison.Ordinal));
    }
}
