using System.Collections.Frozen;
using System.Globalization;
using static Korv.ModifierTypes;

namespace Korv.UserInterface;

/// <summary>
/// The stat arithmetic of the card screens: turns a card (type, rarity, fuse level, runes) into the
/// numbers the infocard, the card cells and the small stat pop-up show, one rule per stat.
/// </summary>
public static partial class InfocardStatHelpers
{
    private delegate float? CustomStatRule(EntityModifiers mods, CardType cardType, CardStat stat);

    // The smallest value printed with one decimal digit: the single-precision number nearest to 0.09.
    private const float SmallValueBound = 0.09f;

    private static readonly string[] EngineerTowerIds =
        ["regen_stone_tower", "regen_stone_tower_foil", "engineer_tower", "engineer_tower_foil", "engineer_zone51_tower"];

    // Card types whose damage stat follows their own rule; a rule yielding nothing leaves the general one.
    private static readonly FrozenDictionary<string, CustomStatRule> _customStatCalculation = new Dictionary<string, CustomStatRule>(StringComparer.Ordinal)
    {
        ["burst_fire_tower"] = GetBurstTowerStat,
        ["burst_fire_tower_foil"] = GetBurstTowerStat,
        ["ghost_tower"] = GetBurstTowerStat,
        ["ghost_tower_foil"] = GetBurstTowerStat,
        ["glowworms_creep"] = GetGlowwormsStatDamage,
        ["glowworms_boss_creep"] = GetGlowwormsStatDamage,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The stat's own modifier type.</summary>
    public static ModifierTypes GetCurrentModType(CardStat stat) => stat switch
    {
        CardStat.Damage => ModifierTypes.Damage,
        CardStat.FireRate => FireRate,
        CardStat.Range => ModifierTypes.Range,
        CardStat.Price => UsePrice,
        CardStat.MaxHP => MaxHP,
        CardStat.MoveSpeed => MoveSpeed,
        CardStat.Level => FuseLevel,
        CardStat.Cooldown => UseCooldown,
        CardStat.MaxUpgrades => MaxUpgradeLevel,
        CardStat.Chance => ToHitChanceBonus,
        CardStat.EffectDuration => Duration,
        CardStat.MagicDuration => LiveTime,
        CardStat.EffectPower => Effectiveness,
        CardStat.FireRatePercentBonus => ModifierTypes.FireRatePercentBonus,
        CardStat.DamagePercentBonus => ModifierTypes.DamagePercentBonus,
        CardStat.RangePercentBonus => ModifierTypes.RangePercentBonus,
        _ => ModifierTypes.None,
    };

    /// <summary>The modifier type of the stat's percent bonus (runes and upgrades).</summary>
    public static ModifierTypes GetModTypePercentBonus(CardStat stat) => stat switch
    {
        CardStat.Damage => ModifierTypes.DamagePercentBonus,
        CardStat.FireRate => ModifierTypes.FireRatePercentBonus,
        CardStat.Range => ModifierTypes.RangePercentBonus,
        CardStat.Price => UsePrice,
        CardStat.MaxHP => MaxHPPercentBonus,
        CardStat.MoveSpeed => MoveSpeedPercentBonus,
        CardStat.Cooldown => UseCooldownDecreasePercent,
        CardStat.Chance => ToHitChanceBonus,
        CardStat.EffectDuration => DurationPercentBonus,
        CardStat.MagicDuration => LiveTimeBonusPercent,
        _ => ModifierTypes.None,
    };

    /// <summary>
    /// A stat of an owned card. Without a modifier set one is built from the card; a rarity of 0 or
    /// below builds it at the card's own rarity. A crew card's stats are its talent value.
    /// </summary>
    public static StatData GetStatValue(ICardInstance card, EntityModifiers? modifiers, CardStat stat, int rarity)
    {
        CardType? cardType = card.CardType;
        if (card.Kind == CardInstanceKind.Crew && stat is not (CardStat.MaxUses or CardStat.MaxLevel))
        {
            return new StatData { Value = ShipManager.GetModifierValueForRarity(card, rarity, cardType?.BaseFoilLevel ?? 0) };
        }
        if (cardType is null)
        {
            return new StatData();
        }
        if (modifiers is null && card.Kind != CardInstanceKind.Crew && SettingsStorage.GetEntitySettingsByCardType(cardType) is not null)
        {
            modifiers = EntityBuilder.BuildEntityModifiers(cardType.Id, card.FuseLevel, rarity > 0 ? rarity : card.Upgrades.Rarity,
                cardType.BaseFoilLevel, card.Upgrades.ActiveRunes);
        }
        return GetStatValue(modifiers, cardType, card.Upgrades, stat, rarity);
    }

    /// <summary>
    /// A stat from a ready modifier set (absent: the card type's stored base values). A negative
    /// rarity means the upgrades record's rarity, or the card type's base rarity without one.
    /// </summary>
    public static StatData GetStatValue(EntityModifiers? mods, CardType cardType, CardUpgrades? upgrades, CardStat stat, int rarity)
    {
        var data = new StatData { ModifierType = GetCurrentModType(stat) };
        if (rarity < 0)
        {
            rarity = upgrades?.Rarity ?? cardType.BaseRarity;
        }
        switch (stat)
        {
            case CardStat.Damage:
                data.Format = "{0:.#}";
                data.AddValue = GetMaxDPS(cardType, mods);
                if (mods is not null && _customStatCalculation.TryGetValue(cardType.Id, out CustomStatRule? rule) && rule(mods, cardType, stat) is { } custom)
                {
                    data.Value = custom;
                    break;
                }
                data.Value = cardType is CreepCardType
                    ? GetModValue(MaxPlayerDamage, mods, cardType)
                    : GetModValue(ModifierTypes.Damage, mods, cardType) * (cardType is TowerCardType ? GetModValue(FireRate, mods, cardType) : 1f);
                break;
            case CardStat.Range:
                data.Value = MathF.Round(GetModValue(ModifierTypes.Range, mods, cardType) / 75f * 10f, MidpointRounding.ToEven) / 10f;
                data.Format = "{0}";
                break;
            case CardStat.HPAura:
                data.Postfix = "%";
                break;
            case CardStat.ResistanceAura:
                break;
            case CardStat.MaxUses:
                data.Value = EntityCardType.GetMaxUseCountForRarity(rarity, cardType);
                break;
            case CardStat.MaxLevel:
                data.Value = ConstantData.GetMaxFuseLevel(rarity);
                break;
            case CardStat.Uses:
                data.Value = upgrades?.UseCount ?? 0;
                break;
            case CardStat.RuneCount:
                data.Value = rarity + 1;
                break;
            case CardStat.Chance:
                // A penetration chance read from a modifier set already carries the hit-chance bonus; it counts once.
                data.Value = mods is not null && GetModValue(PenetrationChance, mods, cardType) is var penetration && penetration > 0f
                    ? penetration
                    : GetToHitChance(cardType, mods) * (GetModValue(ToHitChanceBonus, mods, cardType) / 100f + 1f);
                data.Postfix = "%";
                break;
            case CardStat.EffectPower:
                data = GetEvolveEffectivenessValue(cardType, mods);
                data.Postfix = "%";
                break;
            default:
                data.Value = GetModValue(GetCurrentModType(stat), mods, cardType);
                break;
        }
        return data;
    }

    /// <summary>A stat from the modifier set, or without one the card type's stored base value (0 when it stores none).</summary>
    public static float GetModValue(ModifierTypes type, EntityModifiers? mods, CardType? cardType)
    {
        if (mods is not null)
        {
            return mods.GetValue(type);
        }
        return GetModValue(type, SettingsStorage.GetEntitySettingsByCardType(cardType)?.Modifiers);
    }

    /// <summary>A stat of a card, from the given modifier set or one built from the card (a type that builds no entity has none: 0).</summary>
    public static float GetModValue(ModifierTypes type, ICardInstance cardInstance, EntityModifiers? modifiers)
    {
        if (modifiers is null && cardInstance.CardType is { } cardType && SettingsStorage.GetEntitySettingsByCardType(cardType) is null)
        {
            return 0f;
        }
        modifiers ??= EntityBuilder.BuildEntityModifiers(cardInstance);
        return GetModValue(type, modifiers, cardInstance.CardType);
    }

    /// <summary>The value of the first entry of that type; 0 for no list or no such entry.</summary>
    public static float GetModValue(ModifierTypes type, IEnumerable<ModifierSettings?>? modifiers)
    {
        foreach (ModifierSettings? modifier in modifiers ?? [])
        {
            if (modifier is not null && modifier.ModType == type)
            {
                return modifier.Value;
            }
        }
        return 0f;
    }

    /// <summary>Damage per second of a damage-over-time entity; nothing for every other card type.</summary>
    public static float? GetMaxDPS(CardType cardType, EntityModifiers? mods) => GetMaxDPS(cardType, mods, null);

    // An area effect's fire rate and lifetime come from the rate source when one is given.
    private static float? GetMaxDPS(CardType cardType, EntityModifiers? mods, EntityModifiers? rateSource)
    {
        if (SettingsStorage.GetEntitySettingsByCardType(cardType) is not { } settings || (settings.Flags & EntityFlags.HasDOT) == 0)
        {
            return null;
        }
        AbilitySettings? ability = FirstAbility(settings);
        if (ability is null)
        {
            Log.Warning(LogChannels.UI, "Entity {0} has flag EntityFlags.HasDOT, but don't have an ability settings.", settings.Key);
            return null;
        }
        // Without a modifier set the getters read an empty one: constant getters still count.
        EntityModifiers stats = mods ?? new EntityModifiers(default, -1, -1, null);
        float tick;
        if (ability.Damage is not null)
        {
            tick = ability.Damage.GetValue(stats);
        }
        else if (settings.Components?.OfType<OnTargetHitDamagerSettings>().FirstOrDefault()?.Damage is { } damage)
        {
            tick = damage.GetValue(stats);
        }
        else
        {
            Log.Error(LogChannels.UI, "Entity {0} doesn't have damage in ability settings and doesn't have OnTargetHitDamagerSettings", settings.Key);
            tick = 0f;
        }
        if ((settings.Flags & EntityFlags.AOE) != 0)
        {
            EntityModifiers rates = rateSource ?? stats;
            return tick * (rates.GetValue(FireRate) * rates.GetValue(LiveTime) - 1f);
        }
        float duration = ability.Duration?.GetValue(stats) ?? 0f;
        return tick * duration * ability.TicksPerSecond;
    }

    /// <summary>
    /// The base hit chance: the penetration chance when there is one; else the first ability chance
    /// of the entity's components, replaced by any later one aimed at creeps.
    /// </summary>
    public static float GetToHitChance(CardType cardType, EntityModifiers? mods)
    {
        float x = GetModValue(PenetrationChance, mods, cardType);
        if (x > 0f)
        {
            return x;
        }
        foreach (EntityComponentSettings? component in SettingsStorage.GetEntitySettingsByCardType(cardType)?.Components ?? [])
        {
            if (component is IWithAbilitySettings { AbilitySettings.ToHitChance: { } chance })
            {
                bool aimedAtCreeps = component is IWithFilterSettings { FilterSettings: { } filter } && (filter.ContainsFlags & EntityFlags.Creep) != 0;
                if (x <= 0f || aimedAtCreeps)
                {
                    x = chance.BaseChance;
                }
            }
        }
        return x;
    }

    /// <summary>Effect power: the first dependent modifier of the entity's ability, scaled by its effectiveness.</summary>
    public static StatData GetEvolveEffectivenessValue(CardType cardType, EntityModifiers? mods)
    {
        if (IsEngineerTower(cardType.Id))
        {
            return GetEngineerTowersEvolveEffectivenessValue(cardType, mods);
        }
        float coef = mods?.EffectivenessCoef ?? 1f;
        AbilitySettings? ability = SettingsStorage.GetEntitySettingsByCardType(cardType) is { } settings ? FirstAbility(settings) : null;
        if (ability?.DependentModifiers is { Length: > 0 } dependent && dependent[0] is { } first)
        {
            return new StatData { Value = coef * GetModValue(first.ModType, dependent), Postfix = "%" };
        }
        return new StatData();
    }

    /// <summary>Effect power of a card at a rarity (below 1: the card's own).</summary>
    public static StatData GetEvolveEffectivenessValue(ICardInstance cardInstance, int rarity)
    {
        CardType cardType = cardInstance.CardType ?? throw new ArgumentException("The card has no card type", nameof(cardInstance));
        if (rarity < 1)
        {
            rarity = cardInstance.Upgrades.Rarity;
        }
        EntityModifiers mods = EntityBuilder.BuildEntityModifiers(cardType.Id, cardInstance.FuseLevel, rarity, cardType.BaseFoilLevel, cardInstance.Upgrades.ActiveRunes);
        return GetEvolveEffectivenessValue(cardType, mods);
    }

    /// <summary>Effect power of a healing tower: twice its stored heal, in percent, scaled by effectiveness.</summary>
    public static StatData GetEngineerTowersEvolveEffectivenessValue(CardType cardType, EntityModifiers? mods)
    {
        float coef = mods?.EffectivenessCoef ?? 1f;
        OnTargetHitHealerSettings? healer = SettingsStorage.GetEntitySettingsByCardType(cardType)?.Components?.OfType<OnTargetHitHealerSettings>().FirstOrDefault();
        if (healer is null)
        {
            return new StatData();
        }
        float heal = healer.Heal?.Value ?? 0f;
        return new StatData { Value = heal * coef * 100f * 2f, Postfix = "%" };
    }

    public static bool IsEngineerTower(string towerId) => Array.IndexOf(EngineerTowerIds, towerId) >= 0;

    /// <summary>Damage of a tower that fires in bursts: damage divided by the recharge time of its magazine.</summary>
    public static float? GetBurstTowerStat(EntityModifiers mods, CardType cardType, CardStat stat)
    {
        if (stat != CardStat.Damage)
        {
            return null;
        }
        ShooterSettings? shooter = SettingsStorage.GetEntitySettingsByCardType(cardType)?.Components?.OfType<ShooterSettings>().FirstOrDefault();
        if (shooter?.Ammunition?.Recharge is not { } recharge)
        {
            return null;
        }
        return mods.GetValue(ModifierTypes.Damage) / recharge.GetValue(mods);
    }

    /// <summary>Damage of a creep pack: its own player damage plus each member's, whole.</summary>
    public static float? GetGlowwormsStatDamage(EntityModifiers mods, CardType cardType, CardStat stat)
    {
        if (stat != CardStat.Damage)
        {
            return null;
        }
        GroupComponentSettings? group = SettingsStorage.GetEntitySettingsByCardType(cardType)?.Components?.OfType<GroupComponentSettings>().FirstOrDefault();
        ModifierSettings? member = group?.EntitySettings?.Modifiers?.FirstOrDefault(m => m?.ModType == MaxPlayerDamage);
        if (group is null || member is null)
        {
            return null;
        }
        return mods.GetValue(MaxPlayerDamage) + group.Count * (int)member.Value;
    }

    /// <summary>Whether the card type's design record stores the stat's own modifier type.</summary>
    public static bool HasBaseModTypeForStat(CardType? cardType, CardStat stat)
    {
        ModifierTypes type = GetCurrentModType(stat);
        if (type == ModifierTypes.None || SettingsStorage.GetEntitySettingsByCardType(cardType)?.Modifiers is not { } modifiers)
        {
            return false;
        }
        return modifiers.Any(m => m?.ModType == type);
    }

    /// <summary>A short number text: whole from 10, one decimal below, two below 0.09, thousands with a k.</summary>
    public static string GetRoundedValue(float value)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (value >= 10f && value < 1000f)
        {
            return string.Format(c, "{0:#}", value);
        }
        if (value >= SmallValueBound && value < 10f)
        {
            return string.Format(c, "{0:0.#}", value);
        }
        if (value < SmallValueBound)
        {
            return string.Format(c, "{0:0.0.#}", value);
        }
        float w = value / 1000f;
        w = w < 10000f ? MathF.Round(w * 10f, MidpointRounding.ToEven) / 10f : MathF.Round(w, MidpointRounding.ToEven);
        return string.Format(c, "{0:0.#}k", w);
    }

    /// <summary>The ability settings of the first component that carries them, in component order.</summary>
    internal static AbilitySettings? FirstAbility(EntitySettings settings)
    {
        foreach (EntityComponentSettings? component in settings.Components ?? [])
        {
            if (component is IWithAbilitySettings { AbilitySettings: { } ability })
            {
                return ability;
            }
        }
        return null;
    }
}
