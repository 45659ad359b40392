/*
 * Remembers which sort each card grid uses and supplies the comparison that puts its cells in
 * order. The constructor fills the offered modes and the defaults, then Load replaces the defaults
 * with stored choices, and SetSortModeForCategory saves at once. Sorting works on transforms, so a
 * grid must register each cell with AddToCache before using a comparison. Most comparisons pass a
 * chain of steps to Compare, which places enchant cards last and new cards first, then lets Run
 * take the first step that tells the two apart.
 */
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The sort choices of the card grids, per collection mode and card kind, kept in the preference
/// store, and the comparisons the grids sort their cells with. Every sorter reads and writes the
/// same keys; the fuse grid shares the browsing grid's choice.
/// </summary>
public sealed class CollectionSort
{
    /// <summary>
    /// Choices are stored by member name, not number. A renamed member makes its stored choices
    /// read as Rarity.
    /// </summary>
    public enum SortMode
    {
        Rarity = 0,
        Fuse = 1,
        Dps = 2,
        Range = 3,
        UseCount = 4,
        Toughness = 5,
        Speed = 6,
        History = 7,
        Name = 8,
        RuneSlot = 9,
        BaseRarity = 10,
        CardRole = 11,
    }

    public const string KeyPrefix = "SortMode";
    public const string IncrementKey = "SortModeIncriment";
    /// <summary>
    /// Appended to the damage key for towers: "collection_sort_by_dps" becomes
    /// "collection_sort_by_dps_tower", the text of Keys.DpsTower, so the two must change together.
    /// </summary>
    public const string DpsTowerSuffix = "_tower";

    [TextKeySource]
    public static class Keys
    {
        public const string Rarity = "collection_sort_by_rarity";
        public const string Fuse = "collection_sort_by_fuse";
        public const string Dps = "collection_sort_by_dps";
        public const string DpsTower = "collection_sort_by_dps_tower";
        public const string Toughness = "collection_sort_by_toughness";
        public const string Range = "collection_sort_by_range";
        public const string Speed = "collection_sort_by_speed";
        public const string UseCount = "collection_sort_by_use_count";
        public const string History = "collection_sort_by_use_history";
        public const string Name = "collection_sort_by_use_name";
        public const string RuneSlot = "rune_sort_by_slot";
        public const string BaseRarity = "collection_sort_by_base_rarity";
        public const string CardRole = "collection_sort_by_card_type";
    }

    /// <summary>The mode names a stored choice may hold.</summary>
    public static readonly IReadOnlyList<string> AvailableSortModeTypes = Enum.GetNames<SortMode>();

    /// <summary>
    /// The kinds given a starting choice in every mode. Load skips a kind that has none, and
    /// GetSortModeForCategory answers Rarity for it.
    /// </summary>
    private static readonly CardInstanceKind[] SortedKinds = [CardInstanceKind.Tower, CardInstanceKind.Magic, CardInstanceKind.Creep, CardInstanceKind.Crew, CardInstanceKind.Rune];

    /// <summary>The rank of each card role: the roles in value order, <see cref="CardRole.None"/> last.</summary>
    public static readonly IReadOnlyDictionary<int, int> AvailableCardRoles = BuildCardRoles();

    public readonly Dictionary<CollectionWindow.Mode, Dictionary<CardInstanceKind, List<SortMode>>> ModePerCatygory = [];

    /// <summary>
    /// GetCategoryName indexes this directly, so a SortMode without an entry throws; a new mode
    /// needs one here and one in CategotyDelegates.
    /// </summary>
    public readonly Dictionary<SortMode, string> CategotyNames = new()
    {
        [SortMode.Rarity] = Keys.Rarity,
        [SortMode.Fuse] = Keys.Fuse,
        [SortMode.Dps] = Keys.Dps,
        [SortMode.Toughness] = Keys.Toughness,
        [SortMode.Range] = Keys.Range,
        [SortMode.Speed] = Keys.Speed,
        [SortMode.UseCount] = Keys.UseCount,
        [SortMode.History] = Keys.History,
        [SortMode.Name] = Keys.Name,
        [SortMode.RuneSlot] = Keys.RuneSlot,
        [SortMode.BaseRarity] = Keys.BaseRarity,
        [SortMode.CardRole] = Keys.CardRole,
    };

    /// <summary>
    /// Filled in the constructor, because a field initializer cannot refer to instance methods.
    /// </summary>
    public readonly Dictionary<SortMode, Comparison<Transform?>> CategotyDelegates = [];

    /// <summary>
    /// Lets a comparison get from a transform to its card view without searching for the component
    /// on every call.
    /// </summary>
    private readonly Dictionary<Transform, CollectionCardView> _cache = [];
    private readonly Dictionary<CollectionWindow.Mode, Dictionary<CardInstanceKind, SortMode>> _activeState = [];

    /// <summary>Reverses the direction of every step but the rune steps; the grids keep it false.</summary>
    public bool IsIncrement;

    public CollectionSort()
    {
        List<SortMode> towers = [SortMode.Rarity, SortMode.Fuse, SortMode.Dps, SortMode.History, SortMode.BaseRarity, SortMode.CardRole];
        List<SortMode> crew = [SortMode.Rarity, SortMode.Fuse, SortMode.BaseRarity, SortMode.CardRole];
        foreach (CollectionWindow.Mode mode in Enum.GetValues<CollectionWindow.Mode>())
        {
            bool craft = mode == CollectionWindow.Mode.Craft;
            // Each kind gets its own copy of the list, so changing one row leaves the other kinds
            // and modes alone. Craft offers nothing for creeps and runes.
            ModePerCatygory[mode] = new Dictionary<CardInstanceKind, List<SortMode>>
            {
                [CardInstanceKind.Tower] = [.. towers],
                [CardInstanceKind.Magic] = [.. towers],
                [CardInstanceKind.Creep] = craft ? [] : [SortMode.Rarity, SortMode.Fuse],
                [CardInstanceKind.Crew] = [.. crew],
                [CardInstanceKind.Rune] = craft ? [] : [SortMode.Rarity, SortMode.RuneSlot],
            };
            var state = new Dictionary<CardInstanceKind, SortMode>();
            // Runes start sorted by slot and the other kinds by rarity. The entries must exist
            // before Load, which only replaces kinds already present.
            foreach (CardInstanceKind kind in SortedKinds) state[kind] = kind == CardInstanceKind.Rune ? SortMode.RuneSlot : SortMode.Rarity;
            _activeState[mode] = state;
        }
        CategotyDelegates[SortMode.Rarity] = ComparisonByRaritys;
        CategotyDelegates[SortMode.Fuse] = ComparisonByFuse;
        CategotyDelegates[SortMode.Dps] = ComparisonByDps;
        CategotyDelegates[SortMode.Range] = ComparisonByRange;
        CategotyDelegates[SortMode.UseCount] = ComparisonByUseCount;
        CategotyDelegates[SortMode.Toughness] = ComparisonByToughness;
        CategotyDelegates[SortMode.Speed] = ComparisonBySpeed;
        CategotyDelegates[SortMode.History] = ComparisonByHistory;
        CategotyDelegates[SortMode.Name] = ComparisonByName;
        CategotyDelegates[SortMode.RuneSlot] = ComparisonRunesBySlot;
        CategotyDelegates[SortMode.BaseRarity] = ComparisonByBaseRarity;
        CategotyDelegates[SortMode.CardRole] = ComparisonByCardRole;
        Load();
    }

    private static Dictionary<int, int> BuildCardRoles()
    {
        var ranks = new Dictionary<int, int>();
        int next = 0;
        foreach (CardRole role in Enum.GetValues<CardRole>().OrderBy(r => (int)r))
        {
            // Ranks are consecutive whatever the enum's values are: with five roles besides None
            // those take 0 to 4 and None takes 5.
            if (role != CardRole.None) ranks[(int)role] = next++;
        }
        ranks[(int)CardRole.None] = next;
        return ranks;
    }

    // The fuse grid sorts as the browsing grid does.
    private static CollectionWindow.Mode Shared(CollectionWindow.Mode mode) => mode == CollectionWindow.Mode.Fuse ? CollectionWindow.Mode.CollectionWithInfo : mode;

    /// <summary>
    /// Built from the enum names, as in "SortModeCraftTower", so renaming a mode or a kind loses
    /// the choices stored for it.
    /// </summary>
    public static string PreferenceKey(CollectionWindow.Mode mode, CardInstanceKind kind) => KeyPrefix + mode + kind;

    /// <summary>Reads every stored choice back (an unknown name reads as <see cref="SortMode.Rarity"/>) and the direction.</summary>
    public void Load()
    {
        foreach (CollectionWindow.Mode mode in Enum.GetValues<CollectionWindow.Mode>())
        {
            Dictionary<CardInstanceKind, SortMode> state = _activeState[mode];
            foreach (CardInstanceKind kind in Enum.GetValues<CardInstanceKind>())
            {
                if (!state.ContainsKey(kind)) continue;
                string key = PreferenceKey(mode, kind);
                // A missing key leaves the current choice alone, so the constructor's defaults
                // survive on a fresh store.
                if (Preferences.HasKey(key)) state[kind] = GetModeFromName(Preferences.GetString(key));
            }
        }
        IsIncrement = Preferences.GetInt(IncrementKey, 0) == 1;
    }

    /// <summary>Writes every choice and the direction, then flushes the store.</summary>
    public void Save()
    {
        foreach ((CollectionWindow.Mode mode, Dictionary<CardInstanceKind, SortMode> state) in _activeState)
        {
            foreach ((CardInstanceKind kind, SortMode sort) in state) Preferences.SetString(PreferenceKey(mode, kind), sort.ToString());
        }
        Preferences.SetInt(IncrementKey, IsIncrement ? 1 : 0);
        Preferences.Save();
    }

    public static SortMode GetModeFromName(string? name) =>
        name is not null && AvailableSortModeTypes.Contains(name) && Enum.TryParse(name, out SortMode mode) ? mode : SortMode.Rarity;

    /// <summary>
    /// Reads through Shared, so asking for Fuse returns the choice held under CollectionWithInfo.
    /// </summary>
    public SortMode GetSortModeForCategory(CollectionWindow.Mode mode, CardInstanceKind categoty) =>
        _activeState[Shared(mode)].TryGetValue(categoty, out SortMode sort) ? sort : SortMode.Rarity;

    public Comparison<Transform?> GetSortModeDelegateForCategory(CollectionWindow.Mode mode, CardInstanceKind categoty) =>
        CategotyDelegates[GetSortModeForCategory(mode, categoty)];

    public string GetSortModeNameForCategory(CollectionWindow.Mode mode, CardInstanceKind categoty) =>
        GetCategoryName(GetSortModeForCategory(mode, categoty), categoty);

    /// <summary>The text key of a mode for a card kind: damage on towers has a key of its own.</summary>
    public string GetCategoryName(SortMode sort, CardInstanceKind kind) =>
        sort == SortMode.Dps && kind == CardInstanceKind.Tower ? CategotyNames[sort] + DpsTowerSuffix : CategotyNames[sort];

    public void SetSortModeForCategory(CollectionWindow.Mode mode, CardInstanceKind categoty, SortMode sortMode)
    {
        // A choice made in the fuse grid is written to the browsing grid's entry. The mode is not
        // checked against GetModes.
        _activeState[Shared(mode)][categoty] = sortMode;
        Save();
    }

    /// <summary>The modes offered for a mode and card kind, in order (none for a kind without a row).</summary>
    public IReadOnlyList<SortMode> GetModes(CollectionWindow.Mode mode, CardInstanceKind categoty) =>
        ModePerCatygory[mode].TryGetValue(categoty, out List<SortMode>? modes) ? modes : [];

    /// <summary>
    /// Keeps the order of GetModes, so an index into these names is also the index of the mode.
    /// </summary>
    public List<string> GetNamesForCategory(CollectionWindow.Mode mode, CardInstanceKind categoty) =>
        [.. GetModes(mode, categoty).Select(m => GetCategoryName(m, categoty))];

    public void AddToCache(Transform trans, CollectionCardView view)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(view);
        // Adding a transform again replaces its view.
        _cache[trans] = view;
    }

    public void RemoveFromCache(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        _cache.Remove(trans);
    }

    public void ClearCache() => _cache.Clear();

    // ----- comparisons -----

    private delegate int Step(CollectionCardView a, CollectionCardView b);

    /// <summary>
    /// The first step is the chosen sort and the rest only break ties. Ending on the unique id
    /// gives equal-looking cards a fixed order, so they do not swap places between sorts.
    /// </summary>
    public int ComparisonByRaritys(Transform? x, Transform? y) => Compare(x, y, RarityKey, Fuse, BaseRarity, Name, UniqueId);

    public int ComparisonByFuse(Transform? x, Transform? y) => Compare(x, y, Fuse, RarityKey, BaseRarity, Name, UniqueId);

    public int ComparisonByBaseRarity(Transform? x, Transform? y) => Compare(x, y, BaseRarity, RarityKey, Fuse, Name, UniqueId);

    /// <summary>
    /// Has no name or id step, so two ordinary cards alike in newness, role, base rarity and fuse
    /// compare as 0 and their order is left to the sort.
    /// </summary>
    public int ComparisonByCardRole(Transform? x, Transform? y) => Compare(x, y, Role, BaseRarity, Fuse);

    public int ComparisonByDps(Transform? x, Transform? y) => Compare(x, y, Damage, UseCount, RarityKey, Fuse, Name, UniqueId);

    public int ComparisonByRange(Transform? x, Transform? y) => Compare(x, y, Range, Damage, RarityKey, Fuse, Name, UniqueId);

    public int ComparisonByUseCount(Transform? x, Transform? y) => Compare(x, y, UseCount, Damage, RarityKey, Fuse, Name, UniqueId);

    public int ComparisonByToughness(Transform? x, Transform? y) => Compare(x, y, Toughness, Speed, RarityKey, Fuse, Name, UniqueId);

    public int ComparisonBySpeed(Transform? x, Transform? y) => Compare(x, y, Speed, Toughness, RarityKey, Fuse, Name, UniqueId);

    public int ComparisonByHistory(Transform? x, Transform? y) => Compare(x, y, LastUse, RarityKey, Fuse, Name, UniqueId);

    public int ComparisonByName(Transform? x, Transform? y) => Compare(x, y, Name, RarityKey, Fuse, UniqueId);

    /// <summary>The order of the shard list: assemblable first, then base rarity, fuse, name and id.</summary>
    public int ShardSorter(Transform? x, Transform? y) => Compare(x, y, CanAssemble, BaseRarity, Fuse, Name, UniqueId);

    /// <summary>Runes: new first, then slot, category (spell runes last) and rarity; no feeder rule, no reversing.</summary>
    public int ComparisonRunesBySlot(Transform? x, Transform? y)
    {
        // A cell that is null or not cached compares as equal to anything here.
        if (Cell(x) is not { } a || Cell(y) is not { } b) return 0;
        int result = NewFirst(a, b);
        if (result != 0) return result;
        // Slot and category run upward while rarity runs downward, hence the swapped operands in
        // the last comparison.
        result = RuneSlot(a).CompareTo(RuneSlot(b));
        if (result != 0) return result;
        result = RuneCategory(a).CompareTo(RuneCategory(b));
        if (result != 0) return result;
        return b.GetRarity.CompareTo(a.GetRarity);
    }

    /// <summary>
    /// Null for a null transform or an unregistered one. Callers test for it first, so the steps
    /// always receive real views.
    /// </summary>
    private CollectionCardView? Cell(Transform? t) => t is not null && _cache.TryGetValue(t, out CollectionCardView? view) ? view : null;

    private int Compare(Transform? x, Transform? y, params Step[] chain)
    {
        CollectionCardView? a = Cell(x);
        CollectionCardView? b = Cell(y);
        if (x is null || y is null || a is null) return -1;
        if (b is null) return 1;

        bool feederA = IsFeeder(a);
        bool feederB = IsFeeder(b);
        // Enchant cards go after all others whatever the chosen sort, and since this is settled
        // before Run, IsIncrement does not bring them to the front.
        if (feederA != feederB) return feederA ? 1 : -1;
        if (feederA)
        {
            // Between two enchant cards the chosen chain is replaced: fuse leads if it was the
            // chosen sort, else rarity does. Delegates to the same static method compare equal,
            // which is what the test on the first step relies on. New cards get no priority here.
            Step[] feeders = chain.Length > 0 && chain[0] == (Step)Fuse
                ? [Fuse, RarityKey, Name, UniqueId]
                : [RarityKey, Fuse, Name, UniqueId];
            return Run(a, b, feeders);
        }
        // Decided outside Run as well, so new cards stay in front when the direction is reversed.
        int result = NewFirst(a, b);
        return result != 0 ? result : Run(a, b, chain);
    }

    private int Run(CollectionCardView a, CollectionCardView b, Step[] chain)
    {
        foreach (Step step in chain)
        {
            int result = step(a, b);
            // The flip applies to whichever step decides, so tie-breakers such as name and id are
            // reversed too.
            if (result != 0) return IsIncrement ? -result : result;
        }
        return 0;
    }

    private static bool IsFeeder(CollectionCardView cell) => cell.GetCardRole is CardRole.FuseEnchant or CardRole.UseEnchant;

    private static int NewFirst(CollectionCardView a, CollectionCardView b) => a.IsNewCard == b.IsNewCard ? 0 : a.IsNewCard ? -1 : 1;

    // Higher first; two values count as equal within the smallest positive single value.
    private static int Descending(float a, float b) => MathF.Abs(a - b) <= float.Epsilon ? 0 : b.CompareTo(a);

    /// <summary>
    /// Rarity counts double and the foil level is added: rarity 3 without foil gives 6 and beats
    /// rarity 2 with foil level 1, which gives 5, but ties with rarity 2 at foil level 2. The
    /// operands are swapped to put the higher sum first.
    /// </summary>
    private static int RarityKey(CollectionCardView a, CollectionCardView b) => (2 * b.GetRarity + b.GetBaseFoilLevel).CompareTo(2 * a.GetRarity + a.GetBaseFoilLevel);

    private static int Fuse(CollectionCardView a, CollectionCardView b) => Descending(a.GetFuse, b.GetFuse);

    private static int BaseRarity(CollectionCardView a, CollectionCardView b) => b.GetBaseRarity.CompareTo(a.GetBaseRarity);

    /// <summary>
    /// Lower rank first, so cards without a role come last. The table covers every defined role; a
    /// value outside the enum would throw.
    /// </summary>
    private static int Role(CollectionCardView a, CollectionCardView b) => AvailableCardRoles[(int)a.GetCardRole].CompareTo(AvailableCardRoles[(int)b.GetCardRole]);

    private static int Damage(CollectionCardView a, CollectionCardView b) => Descending(a.GetDps, b.GetDps);

    private static int Range(CollectionCardView a, CollectionCardView b) => Descending(a.GetRange, b.GetRange);

    private static int Toughness(CollectionCardView a, CollectionCardView b) => Descending(a.GetToughness, b.GetToughness);

    private static int Speed(CollectionCardView a, CollectionCardView b) => Descending(a.GetSpeed, b.GetSpeed);

    private static int UseCount(CollectionCardView a, CollectionCardView b) => b.GetUseCount.CompareTo(a.GetUseCount);

    /// <summary>
    /// Most recently used first. A card never used, or a cell without a card, counts as the
    /// earliest date and falls to the end.
    /// </summary>
    private static int LastUse(CollectionCardView a, CollectionCardView b) =>
        (b.CardInstance?.LastUsed ?? DateTime.MinValue).CompareTo(a.CardInstance?.LastUsed ?? DateTime.MinValue);

    /// <summary>
    /// The title in the current language, so the order by name can change with the language. A cell
    /// without a card type gives an empty text, which sorts ahead of any title.
    /// </summary>
    private static string Title(CollectionCardView cell) =>
        cell.CardInstance?.CardType is { } type ? TextManager.GetText(type.TitleKey, errorLabel: false) : "";

    /// <summary>
    /// Ordinal comparison goes by character code: capitals come before small letters, and accented
    /// letters after plain ones.
    /// </summary>
    private static int Name(CollectionCardView a, CollectionCardView b) => string.CompareOrdinal(Title(a), Title(b));

    /// <summary>
    /// CompareOrdinal accepts null and ranks it lowest, so cells without a card need no check.
    /// </summary>
    private static int UniqueId(CollectionCardView a, CollectionCardView b) => string.CompareOrdinal(a.CardInstance?.UniqueId, b.CardInstance?.UniqueId);

    /// <summary>
    /// A requirement of 0 or less means the card cannot be assembled, however many shards there
    /// are. With 10 needed, 10 shards are enough and 9 are not.
    /// </summary>
    private static bool Assemblable(CollectionCardView cell) =>
        cell.CardInstance is { CardType: { } type } card && type.GetShardsForAssemble(card.Upgrades.Rarity) is var needed && needed > 0 && card.ShardsCount >= needed;

    private static int CanAssemble(CollectionCardView a, CollectionCardView b) => Assemblable(a) == Assemblable(b) ? 0 : Assemblable(a) ? -1 : 1;

    /// <summary>
    /// A card that is not a rune gets 0.
    /// </summary>
    private static int RuneSlot(CollectionCardView cell) => cell.CardInstance?.CardType is RuneCardType rune ? (int)rune.Slot : 0;

    private static int RuneCategory(CollectionCardView cell)
    {
        UseCategories categories = cell.CardInstance?.CardType?.Category ?? UseCategories.None;
        // Magic is tested first, so a card flagged for both magic and towers gets 2 and sorts with
        // the magic ones. Tower gives 1, and a card with neither flag gives 0 and comes first.
        return categories.HasFlag(UseCategories.ForMagic) ? 2 : categories.HasFlag(UseCategories.ForTower) ? 1 : 0;
    }
}
