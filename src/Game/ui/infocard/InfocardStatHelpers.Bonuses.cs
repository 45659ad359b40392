using System.Collections.Frozen;

namespace Korv.UserInterface;

public static partial class InfocardStatHelpers
{
    private delegate float? CustomFuseRule(ICardInstance card, CardStat stat, int newFuseLevel);

    // Towers that fire in bursts: their fuse gain of damage is per recharge of the magazine.
    private static readonly FrozenDictionary<string, CustomFuseRule> _customStatFuseCalculation = new Dictionary<string, CustomFuseRule>(StringComparer.Ordinal)
    {
        ["burst_fire_tower"] = GetBurstTowerFuseStat,
        ["burst_fire_tower_foil"] = GetBurstTowerFuseStat,
        ["ghost_tower"] = GetBurstTowerFuseStat,
        ["ghost_tower_foil"] = GetBurstTowerFuseStat,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// How much a modifier of the card changes from its current state to the new fuse level and
    /// runes (rarity and foil level kept); never negative, 0 when it does not change.
    /// </summary>
    public static float GetModDiff(ModifierTypes modifier, int newFuse, ActiveRune?[]? newRunes, ICardInstance card)
    {
        if (card.CardType is not { } type) return 0f;
        var diff = EntityBuilder.GetCardDiff(type.Id, card.FuseLevel, card.Upgrades.Rarity, type.BaseFoilLevel, card.Upgrades.ActiveRunes,
            newFuse, card.Upgrades.Rarity, type.BaseFoilLevel, newRunes);
        foreach ((ModifierTypes t, float current, float next) in diff)
        {
            if (t == modifier) return Math.Abs(next - current);
        }
        return 0f;
    }

    /// <summary>The change of a modifier at a new fuse level, the card's runes kept.</summary>
    public static float GetModDiffFuse(ModifierTypes modifier, int newFuse, ICardInstance card) =>
        GetModDiff(modifier, newFuse, card.Upgrades.ActiveRunes, card);

    /// <summary>Damage per second of the card at a rarity, fuse level and runes; an area effect's rates are the card's current ones.</summary>
    public static float? GetMaxDPS(ICardInstance card, int rarity, int fuseLevel, ActiveRune?[]? runes)
    {
        if (card.CardType is not { } type || SettingsStorage.GetEntitySettingsByCardType(type) is null) return null;
        EntityModifiers mods = EntityBuilder.BuildEntityModifiers(type.Id, fuseLevel, rarity, type.BaseFoilLevel, runes);
        return GetMaxDPS(type, mods, EntityBuilder.BuildEntityModifiers(card));
    }

    /// <summary>The change of damage per second at a new fuse level; nothing unless both states have a value.</summary>
    public static float? GetMaxDPSFuseDiff(ICardInstance card, int fuseLevel)
    {
        float? next = GetMaxDPS(card, card.Upgrades.Rarity, fuseLevel, card.Upgrades.ActiveRunes);
        float? now = GetMaxDPS(card, card.Upgrades.Rarity, card.FuseLevel, card.Upgrades.ActiveRunes);
        return next is { } n && now is { } c ? n - c : null;
    }

    /// <summary>The fuse gain of a burst tower's damage: the damage change over the magazine's recharge.</summary>
    public static float? GetBurstTowerFuseStat(ICardInstance card, CardStat stat, int newFuseLevel)
    {
        if (stat != CardStat.Damage || card.CardType is not { } type) return null;
        ShooterSettings? shooter = SettingsStorage.GetEntitySettingsByCardType(type)?.Components?.OfType<ShooterSettings>().FirstOrDefault();
        if (shooter?.Ammunition?.Recharge is not { } recharge) return null;
        float time = recharge.GetValue(EntityBuilder.BuildEntityModifiers(card));
        return time > 0f ? GetModDiffFuse(ModifierTypes.Damage, newFuseLevel, card) / time : null;
    }

    /// <summary>
    /// What fusing the materials into the card adds to a stat: the damage gain (per second of firing
    /// for a tower) and the damage-per-second change; every other stat shows no gain.
    /// </summary>
    public static StatData GetStatFuseBonus(CardStat stat, ICardInstance card, List<CardSelectData> materials)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(materials);
        var data = new StatData { ModifierType = GetCurrentModType(stat) };
        // A card whose type builds no entity has no stats to raise.
        if (card.CardType is not { } builds || SettingsStorage.GetEntitySettingsByCardType(builds) is null)
        {
            return data;
        }
        int level = Core.PlayerProfile?.Level ?? 1;
        int newFuse = ConstantData.GetFuseLevel(CardInstanceHelper.GetResultFuseExp(card, level, materials, true), card.BaseRarity, false);
        switch (stat)
        {
            case CardStat.HPAura:
                data.Postfix = "%";
                break;
            case CardStat.Damage:
                data.Format = "{0:.#}";
                data.AddValue = GetMaxDPSFuseDiff(card, newFuse);
                if (card.CardType is { } type && _customStatFuseCalculation.TryGetValue(type.Id, out CustomFuseRule? rule) && rule(card, stat, newFuse) is { } custom)
                {
                    data.Value = custom;
                }
                else if (card.Kind == CardInstanceKind.Creep)
                {
                    data.Value = GetModDiffFuse(ModifierTypes.MaxPlayerDamage, newFuse, card);
                }
                else
                {
                    float rate = card.Kind == CardInstanceKind.Tower ? GetModValue(ModifierTypes.FireRate, card, null) : 1f;
                    data.Value = GetModDiffFuse(ModifierTypes.Damage, newFuse, card) * rate;
                }
                break;
        }
        return data;
    }

    /// <summary>What evolving the card from a rarity (below 1: its own) to the next adds to a stat.</summary>
    public static StatData GetStatEvolveBonus(CardStat stat, ICardInstance cardInstance, int originRarity)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        if (originRarity < 1) originRarity = cardInstance.Upgrades.Rarity;
        StatData old, next;
        if (stat == CardStat.EffectPower)
        {
            old = GetEvolveEffectivenessValue(cardInstance, originRarity);
            next = GetEvolveEffectivenessValue(cardInstance, originRarity + 1);
        }
        else
        {
            old = GetStatValue(cardInstance, null, stat, originRarity);
            next = GetStatValue(cardInstance, null, stat, originRarity + 1);
        }
        return new StatData
        {
            Value = next.Value - old.Value,
            AddValue = next.AddValue is { } n && old.AddValue is { } o ? n - o : null,
            Format = next.Format,
            ModifierType = next.ModifierType,
            Postfix = next.Postfix,
            Prefix = next.Prefix,
        };
    }
}
