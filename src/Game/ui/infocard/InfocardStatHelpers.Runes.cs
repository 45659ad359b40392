using System.Collections.Frozen;

namespace Korv.UserInterface;

/// <summary>
/// What runes add to a card's stats. The rune computations take the runes view's category test as
/// an argument (null accepts every category): only runes of the category it shows count.
/// </summary>
public static partial class InfocardStatHelpers
{
    private delegate float? CustomRuneRule(ICardInstance card, CardStat stat, ActiveRune?[] activeRunes, IReadOnlyList<ICardInstance> runes, Func<UseCategories, bool>? accepts);

    private static readonly FrozenDictionary<string, CustomRuneRule> _customStatRuneCalculation = new Dictionary<string, CustomRuneRule>(StringComparer.Ordinal)
    {
        ["burst_fire_tower"] = GetBurstTowerStatRune,
        ["burst_fire_tower_foil"] = GetBurstTowerStatRune,
        ["ghost_tower"] = GetBurstTowerStatRune,
        ["ghost_tower_foil"] = GetBurstTowerStatRune,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, CustomRuneRule> _customStatWithoutRuneCalculation = new Dictionary<string, CustomRuneRule>(StringComparer.Ordinal)
    {
        ["burst_fire_tower"] = GetBurstTowerStatWithoutRune,
        ["burst_fire_tower_foil"] = GetBurstTowerStatWithoutRune,
        ["ghost_tower"] = GetBurstTowerStatWithoutRune,
        ["ghost_tower_foil"] = GetBurstTowerStatWithoutRune,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static bool Accepts(Func<UseCategories, bool>? accepts, string? runeTypeId) =>
        accepts is null || (runeTypeId is not null && SettingsStorage.GetCardType(runeTypeId) is { } type && accepts(type.Category));

    /// <summary>The runes as active runes (type id and rarity); absent ones are skipped.</summary>
    public static ActiveRune[] ToActiveRunes(IEnumerable<ICardInstance?>? runes) =>
        [.. (runes ?? []).OfType<ICardInstance>().Select(static r => new ActiveRune { CardTypeId = r.CardType?.Id, Rarity = r.Upgrades.Rarity })];

    /// <summary>
    /// The change of a modifier when the given runes are added to the card's socketed runes of the
    /// accepted category; without <paramref name="withSameRunes"/> a socketed rune equal to one of
    /// <paramref name="allRunes"/> leaves the new state.
    /// </summary>
    public static float GetModDiffRunes(ICardInstance targetCard, ModifierTypes modifier, ActiveRune?[] runes, IEnumerable<ICardInstance> allRunes, bool withSameRunes, Func<UseCategories, bool>? accepts = null)
    {
        List<ActiveRune?> next = [.. runes];
        List<ICardInstance> given = [.. allRunes];
        foreach (ActiveRune? socketed in targetCard.Upgrades.ActiveRunes ?? [])
        {
            if (socketed is null || !Accepts(accepts, socketed.CardTypeId)) continue;
            if (!withSameRunes && given.Any(r => r.CardType?.Id == socketed.CardTypeId && r.Upgrades.Rarity == socketed.Rarity)) continue;
            next.Add(socketed);
        }
        return GetModDiff(modifier, targetCard.FuseLevel, [.. next], targetCard);
    }

    /// <summary>Damage per second with the runes over the card without any rune; nothing unless both have a value.</summary>
    public static float? GetMaxDPSRunesDiff(ICardInstance card, ActiveRune?[] runes)
    {
        float? with = GetMaxDPS(card, card.Upgrades.Rarity, card.FuseLevel, runes);
        float? without = GetMaxDPS(card, card.Upgrades.Rarity, card.FuseLevel, null);
        return with is { } w && without is { } o ? w - o : null;
    }

    private static float? BurstRecharge(ICardInstance card)
    {
        if (card.CardType is not { } type) return null;
        ShooterSettings? shooter = SettingsStorage.GetEntitySettingsByCardType(type)?.Components?.OfType<ShooterSettings>().FirstOrDefault();
        if (shooter?.Ammunition?.Recharge is not { } recharge) return null;
        float time = recharge.GetValue(EntityBuilder.BuildEntityModifiers(card));
        return time > 0f ? time : null;
    }

    public static float? GetBurstTowerStatWithoutRune(ICardInstance card, CardStat stat, ActiveRune?[] activeRunes, IReadOnlyList<ICardInstance> runes, Func<UseCategories, bool>? accepts) =>
        stat == CardStat.Damage && BurstRecharge(card) is { } time ? GetModDiffRunes(card, ModifierTypes.Damage, [], runes, false, accepts) / time : null;

    public static float? GetBurstTowerStatRune(ICardInstance card, CardStat stat, ActiveRune?[] activeRunes, IReadOnlyList<ICardInstance> runes, Func<UseCategories, bool>? accepts) =>
        stat == CardStat.Damage && BurstRecharge(card) is { } time ? GetModDiffRunes(card, ModifierTypes.Damage, activeRunes, runes, false, accepts) / time : null;

    /// <summary>What the given runes add to a stat of the card, its socketed runes of the category kept.</summary>
    public static StatData GetStatRuneBonus(CardStat stat, ICardInstance card, IEnumerable<ICardInstance> runes, Func<UseCategories, bool>? accepts = null) =>
        RuneBonus(stat, card, [.. runes], accepts, withGiven: true);

    /// <summary>What taking the given runes out of the card changes in a stat.</summary>
    public static StatData GetStatWithoutRuneBonus(CardStat stat, ICardInstance card, IEnumerable<ICardInstance> runes, Func<UseCategories, bool>? accepts = null) =>
        RuneBonus(stat, card, [.. runes], accepts, withGiven: false);

    private static StatData RuneBonus(CardStat stat, ICardInstance card, List<ICardInstance> runes, Func<UseCategories, bool>? accepts, bool withGiven)
    {
        var data = new StatData { ModifierType = GetCurrentModType(stat) };
        if (card.CardType is not { } type) return data;
        ActiveRune[] given = ToActiveRunes(runes);
        ActiveRune?[] r = withGiven ? given : [];
        float D(ModifierTypes t) => GetModDiffRunes(card, t, r, runes, withGiven, accepts);
        EntityModifiers current = EntityBuilder.BuildEntityModifiers(card);
        switch (stat)
        {
            case CardStat.Damage:
                data.Format = "{0:.#}";
                data.AddValue = GetMaxDPSRunesDiff(card, given);
                FrozenDictionary<string, CustomRuneRule> table = withGiven ? _customStatRuneCalculation : _customStatWithoutRuneCalculation;
                if (table.TryGetValue(type.Id, out CustomRuneRule? rule) && rule(card, stat, given, runes, accepts) is { } custom)
                {
                    data.Value = custom;
                }
                else if (card.Kind == CardInstanceKind.Creep)
                {
                    data.Value = D(ModifierTypes.MaxPlayerDamage);
                }
                else
                {
                    float rate = card.Kind == CardInstanceKind.Tower ? current.GetValue(ModifierTypes.FireRate) : 1f;
                    data.Value = D(ModifierTypes.Damage) * rate;
                }
                break;
            case CardStat.Range:
                data.Value = (float)(Math.Round(D(ModifierTypes.Range) / 75.0 * 10.0, MidpointRounding.ToEven) / 10.0);
                break;
            case CardStat.MaxUpgrades:
                data.Value = D(ModifierTypes.MaxUpgradeLevel);
                break;
            case CardStat.Chance:
                data.Postfix = "%";
                if (current.GetValue(ModifierTypes.PenetrationChance) > 0f)
                {
                    data.Value = D(ModifierTypes.PenetrationChance);
                }
                else
                {
                    float c = GetToHitChance(type, current);
                    data.Value = withGiven ? c * D(ModifierTypes.ToHitChanceBonus) / 100f : c * (D(ModifierTypes.ToHitChanceBonus) / 100f);
                }
                break;
            case CardStat.EffectPower:
                data.Postfix = "%";
                data.Value = D(ModifierTypes.Effectiveness);
                break;
            case CardStat.Accuracy or CardStat.Resistance or CardStat.ResistanceAura:
                data.Value = withGiven ? 0f : D(ModifierTypes.None);
                break;
            case CardStat.HPAura:
                break;
            default:
                data.Value = D(GetCurrentModType(stat));
                break;
        }
        return data;
    }

    /// <summary>
    /// The sum of a modifier over the given runes of the accepted category, every matching entry
    /// counted: whole for hit chance, effectiveness and upgrade levels, else as a percentage of the card's base value.
    /// </summary>
    public static float GetModValueForRune(ICardInstance cardInstance, ModifierTypes modifier, CardStat stat, IEnumerable<ICardInstance> runes, Func<UseCategories, bool>? accepts = null)
    {
        float baseValue = modifier == ModifierTypes.DamagePercentBonus
            ? GetModValue(ModifierTypes.Damage, cardInstance, null)
            : GetStatValue(cardInstance, null, stat, -1).Value;
        float sum = 0f;
        foreach (ICardInstance rune in runes)
        {
            if (rune.CardType is not { } type || !Accepts(accepts, type.Id)) continue;
            if (SettingsStorage.GetEntitySettingsByCardType(type) is not { } settings) continue;
            sum += settings.GetModifiersForRarity(rune.Upgrades.Rarity).Where(m => m.ModType == modifier).Sum(static m => m.Value);
        }
        return modifier is ModifierTypes.ToHitChanceBonus or ModifierTypes.Effectiveness or ModifierTypes.MaxUpgradeLevel
            ? sum
            : baseValue * sum / 100f;
    }

    /// <summary>What an upgrade rune among the given ones adds to the stat through the card's upgrade levels.</summary>
    public static float GetUpgradeBonus(ICardInstance card, CardStat stat, IEnumerable<ICardInstance> runes)
    {
        if (stat == CardStat.MaxUpgrades) return 0f;
        if (!runes.Any(static r => r.CardType is { } t && (t.Category & UseCategories.Upgrade) != 0)) return 0f;
        UpgradeComponentSettings? upgrade = card.CardType is { } type
            ? SettingsStorage.GetEntitySettingsByCardType(type)?.Components?.OfType<UpgradeComponentSettings>().FirstOrDefault()
            : null;
        ModifierTypes percent = GetModTypePercentBonus(stat);
        return upgrade?.Modifiers?.FirstOrDefault(m => m is not null && m.ModType == percent)?.Value ?? 0f;
    }

    /// <summary>Whether the socketed runes raise the stat at all.</summary>
    public static bool HasRuneInCardValue(ICardInstance cardInstance, CardStat stat, IEnumerable<ICardInstance> runes, Func<UseCategories, bool>? accepts = null)
    {
        List<ICardInstance> list = [.. runes];
        return GetModValueForRune(cardInstance, GetCurrentModType(stat), stat, list, accepts) > 0f
            || GetUpgradeBonus(cardInstance, stat, list) > 0f
            || GetModValueForRune(cardInstance, GetModTypePercentBonus(stat), stat, list, accepts) > 0f;
    }

    /// <summary>Whether a stat row shows a preview of the runes: they change the stat and the first fits the card.</summary>
    public static bool HasRuneValue(ICardInstance cardInstance, CardStat stat, IEnumerable<ICardInstance>? runes, Func<UseCategories, bool>? accepts = null)
    {
        List<ICardInstance> list = [.. runes ?? []];
        if (list.Count == 0) return false;
        if (!(GetStatRuneBonus(stat, cardInstance, list, accepts).Value > 0f) && !(GetStatWithoutRuneBonus(stat, cardInstance, list, accepts).Value > 0f)) return false;
        return list[0].CardType is RuneCardType runeType && InfocardHelpers.IsRuneAvailableForTowerOrMagic(runeType, list[0].Upgrades.Rarity, cardInstance);
    }

    /// <summary>Whether the runes change the stat.</summary>
    public static bool HasRuneStatValue(CardStat stat, ICardInstance card, ICardInstance[] runes, Func<UseCategories, bool>? accepts = null) => stat switch
    {
        CardStat.Damage => GetStatRuneBonus(stat, card, runes, accepts).Value > 0f || GetMaxDPSRunesDiff(card, ToActiveRunes(runes)) > 0f,
        CardStat.MaxUpgrades => GetModValueForRune(card, ModifierTypes.MaxUpgradeLevel, stat, runes, accepts) > 0f,
        _ => GetStatRuneBonus(stat, card, runes, accepts).Value > 0f,
    };

    /// <summary>Display-only rune cards of the card's socketed runes, in socket order.</summary>
    public static ICardInstance[] GetRuneInstancesFromCard(ICardInstance cardInstance) =>
        [.. (cardInstance.Upgrades.ActiveRunes ?? [])
            .OfType<ActiveRune>()
            .Where(static r => r.CardTypeId is not null && SettingsStorage.GetCardType(r.CardTypeId) is not null)
            .Select(static r => CardInstanceHelper.InstantiateCardWithRarity(r.CardTypeId!, r.Rarity, CurrencyAction.Temporary))];
}
