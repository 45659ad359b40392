using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// The rules about one card that the card screens read: which upgrade paths it has and whether it
/// reached their limits, which rarity and picture its face shows, and its title and descriptions.
/// </summary>
public static class InfocardHelpers
{
    public const string RUNE_TEXTURE_DEFAULT_PLACEHOLDER = "runes_back_large";
    public const string RUNE_TEXTURE_PLACEHOLDER_FORMAT = "runes_back_{0}_large";

    /// <summary>The text of a rune card's full description on the infocard.</summary>
    [TextKeySource]
    public const string RuneDescriptionKey = "rune_description";

    private static bool IsEnchant(ICardInstance card) => card.CardType?.Role is CardRole.FuseEnchant or CardRole.UseEnchant;

    public static bool HasFuse(ICardInstance card) =>
        card.Kind != CardInstanceKind.Resource && !IsEnchant(card) && !card.IsShard
        && card.Kind is CardInstanceKind.Magic or CardInstanceKind.Tower or CardInstanceKind.Creep or CardInstanceKind.Crew;

    public static bool HasEvolve(ICardInstance card) => CardInstanceHelper.HasEvolve(card);

    public static bool HasRunes(ICardInstance card) => HasEvolve(card);

    /// <summary>Whether the balances cover the card's evolve recipe, entries of one essence kind added up.</summary>
    public static bool EssencesAvailableForEvolve(ICardInstance card, IPlayerProfileResources resources) =>
        CardInstanceHelper.EssencesAvailableForEvolve(card, resources);

    public static bool HasRole(ICardInstance card) =>
        card.Kind is not (CardInstanceKind.Resource or CardInstanceKind.Other or CardInstanceKind.Creep or CardInstanceKind.Rune);

    public static bool HasCounters(ICardInstance card) => card.CardType?.Counters is { Length: > 0 };

    public static bool HasMaxRarity(ICardInstance card) => card.Upgrades.Rarity > 5;

    public static bool HasMaxFuseLevel(ICardInstance card) => card.FuseLevel >= ConstantData.GetMaxFuseLevel(card.Upgrades.Rarity);

    public static bool HasMaxUseCount(ICardInstance card) =>
        card.Upgrades.UseCount >= EntityCardType.GetMaxUseCountForRarity(card.Upgrades.Rarity, card.CardType);

    /// <summary>The infocard's class of the card: enchants first, then by card type (a boss before a creep).</summary>
    public static InfocardModel.CardKind GetCardKind(ICardInstance card)
    {
        if (card.Kind == CardInstanceKind.Resource || card.CardType is not { } type)
        {
            return InfocardModel.CardKind.None;
        }
        if (IsEnchant(card))
        {
            return InfocardModel.CardKind.Enchant;
        }
        return type switch
        {
            TowerCardType => InfocardModel.CardKind.Tower,
            BossCardType => InfocardModel.CardKind.Boss,
            CreepCardType => InfocardModel.CardKind.Creep,
            MagicCardType => InfocardModel.CardKind.Magic,
            TotemCardType => InfocardModel.CardKind.Totem,
            AnomalyCardType => InfocardModel.CardKind.Anomaly,
            RuneCardType => InfocardModel.CardKind.Rune,
            EventCardType => InfocardModel.CardKind.Event,
            CrewMemberCardType => InfocardModel.CardKind.Crew,
            _ => InfocardModel.CardKind.None,
        };
    }

    /// <summary>The rarity the card face shows: the current one for runes and essences, else the card's base rarity.</summary>
    public static int GetRarityForView(ICardInstance card)
    {
        if (card.Kind == CardInstanceKind.Resource)
        {
            return 0;
        }
        return card.Kind == CardInstanceKind.Rune || card.CardType?.Role == CardRole.UseEnchant ? card.Upgrades.Rarity : card.BaseRarity;
    }

    /// <summary>How many runes like this one (type and rarity) the player owns; −1 for a card that is no rune or without a collection.</summary>
    public static int GetRuneCardCount(ICardInstance cardInstance) =>
        cardInstance.Kind == CardInstanceKind.Rune && Core.PlayerProfile?.Collection is { } collection
            ? collection.GetSimilarRunesCount(cardInstance)
            : -1;

    /// <summary>The texture name of the card's large picture.</summary>
    public static string GetTextureName(ICardInstance card)
    {
        if (card.Kind == CardInstanceKind.Resource)
        {
            PlayerResourceType type = card.Resource.Type;
            return type.Type switch
            {
                ResourceTypes.Premium => "premium_large",
                ResourceTypes.Lumen => "silver10_large",
                ResourceTypes.Keys => "key_large",
                ResourceTypes.Essence => string.Format(CultureInfo.InvariantCulture, "{0}_essence_large", type.EssenceType.ToString().ToLowerInvariant()),
                ResourceTypes.Exp => "exp_large",
                ResourceTypes.EventCurrency => ("evc_" + type.CurrencyCode + "_large").ToLowerInvariant(),
                ResourceTypes.BoostHour => "boosthour_large",
                _ => string.Empty,
            };
        }
        if (card.Kind != CardInstanceKind.Rune)
        {
            return card.CardType?.LargeImage ?? string.Empty;
        }
        int rarity = GetRarityForView(card);
        return rarity > 6
            ? RUNE_TEXTURE_DEFAULT_PLACEHOLDER
            : string.Format(CultureInfo.InvariantCulture, RUNE_TEXTURE_PLACEHOLDER_FORMAT, rarity);
    }

    /// <summary>The card's title; a card without a title text has an empty one.</summary>
    public static string GetTitle(ICardInstance card)
    {
        if (card.Kind != CardInstanceKind.Resource)
        {
            return card.CardType is { } type ? TextManager.GetText(type.TitleKey, errorLabel: false) : string.Empty;
        }
        PlayerResourceType resource = card.Resource.Type;
        return resource.Type switch
        {
            ResourceTypes.EventCurrency => TextManager.GetText(GMEventsExt.GetCurrencyTitleKey(resource.CurrencyCode)),
            ResourceTypes.Essence => TextManager.LocalizeEssenceName(resource.EssenceType, resource.EssenceQuality),
            _ => TextManager.LocalizeResourceTitle(resource.Type),
        };
    }

    /// <summary>The full description: a resource's infocard text, the common rune text, or the card's own with its values.</summary>
    public static string GetDescription(ICardInstance card, EntityModifiers? modifiers, bool colored)
    {
        if (card.Kind == CardInstanceKind.Resource)
        {
            return TextManager.LocalizeResourceDescription(card, forInfocard: true);
        }
        if (card.Kind == CardInstanceKind.Rune)
        {
            return TextManager.GetText(RuneDescriptionKey, errorLabel: false);
        }
        return card.CardType is { } type ? Expand(type.DescriptionKey, type, card, modifiers, colored) : string.Empty;
    }

    public static string GetDescription(CardType cardType, EntityModifiers? modifiers, bool colored) =>
        Expand(cardType.DescriptionKey, cardType, null, modifiers, colored);

    /// <summary>The short description: a rune's full one, none for a resource, a crew member's at the ship's card efficiency.</summary>
    public static string GetShortDescription(ICardInstance card, EntityModifiers? modifiers)
    {
        switch (card.Kind)
        {
            case CardInstanceKind.Rune:
                return card.CardType is { } runeType ? TextManager.ParseAndFormat(runeType.DescriptionKey, Contexts.GetRuneContext(card, null)) : string.Empty;
            case CardInstanceKind.Resource:
                return string.Empty;
            case CardInstanceKind.Crew:
                int level = Core.PlayerProfile?.ShipManager.GetTalentLevel(ShipTalentType.CardEfficiency) ?? 0;
                return TextManager.LocalizeCrewShortDescription(card, level);
            default:
                return card.CardType is { } type ? Expand(type.ShortDescriptionKey, type, card, modifiers, false) : string.Empty;
        }
    }

    public static string GetShortDescription(CardType cardType, EntityModifiers? modifiers) =>
        Expand(cardType.ShortDescriptionKey, cardType, null, modifiers, false);

    /// <summary>The description of the card's foil variant; none for resources and runes.</summary>
    public static string GetFoilDescription(ICardInstance card, EntityModifiers? modifiers)
    {
        if (card.Kind is CardInstanceKind.Resource or CardInstanceKind.Rune || card.CardType is not { } type)
        {
            return string.Empty;
        }
        return Expand(type.DescriptionKey + "foil", type, card, modifiers, true);
    }

    /// <summary>The amount line of a resource card, or a rune card's description; empty for any other card.</summary>
    public static string GetResourceDescription(ICardInstance card)
    {
        if (card.Kind == CardInstanceKind.Resource)
        {
            PlayerResource resource = card.Resource;
            return resource.Type.Type switch
            {
                ResourceTypes.Essence => TextManager.LocalizeEssenceCount(resource.Type.EssenceType, resource.Amount, 0),
                ResourceTypes.EventCurrency => TextManager.LocalizeEventCurrencyCount(resource.Type.CurrencyCode, resource.Amount),
                ResourceTypes.BoostHour => TextManager.LocalizeBoostHourCount(resource.Amount),
                _ => TextManager.LocalizeResourcesCount(resource.Type.Type, resource.Amount),
            };
        }
        if (card.Kind == CardInstanceKind.Rune && card.CardType is { } type)
        {
            return TextManager.ParseAndFormat(type.DescriptionKey, Contexts.GetRuneContext(card, null));
        }
        return string.Empty;
    }

    /// <summary>
    /// Whether the rune may go into the card: its category fits the card's kind, it affects the card,
    /// the socket of its slot is empty and the card's rarity opens that socket.
    /// </summary>
    public static bool CanInsertRune(ICardInstance card, ICardInstance rune)
    {
        if (rune.Kind != CardInstanceKind.Rune || rune.CardType is not RuneCardType runeType)
        {
            Log.Warning(LogChannels.UI, "CanInsertRune. Kind of second card instance must be Rune.");
            return false;
        }
        if (card.Kind is not (CardInstanceKind.Magic or CardInstanceKind.Tower or CardInstanceKind.Crew)
            || !PlayerProfileCardCollection.RuneFitsCard(card, runeType))
        {
            return false;
        }
        int rarity = rune.Upgrades.Rarity;
        bool affects = card.Kind == CardInstanceKind.Crew
            ? IsRuneAvailableForCrew(runeType, rarity, card)
            : IsRuneAvailableForTowerOrMagic(runeType, rarity, card);
        ActiveRune?[]? sockets = card.Upgrades.ActiveRunes;
        return affects && (sockets is null || sockets[(int)runeType.Slot] is null);
    }

    /// <summary>What a tower or spell rune raises: the first of its modifiers that names one of the five effects.</summary>
    public static void GetRuneAffectsForTowerOrMagic(RuneCardType cardType, int rarity,
        out bool isChance, out bool isDuration, out bool isEffectiveness, out bool isLiveTime, out bool isOnlyDamage)
    {
        isChance = isDuration = isEffectiveness = isLiveTime = isOnlyDamage = false;
        EntitySettings? settings = cardType.EntitySettings;
        foreach (ModifierSettings modifier in settings?.GetModifiersForRarity(rarity) ?? [])
        {
            switch (modifier.ModType)
            {
                case ModifierTypes.ToHitChanceBonus: isChance = true; return;
                case ModifierTypes.DurationPercentBonus: isDuration = true; return;
                case ModifierTypes.Effectiveness: isEffectiveness = true; return;
                case ModifierTypes.LiveTimeBonusPercent: isLiveTime = true; return;
                case ModifierTypes.DamagePercentBonus when settings!.Flags == EntityFlags.None: isOnlyDamage = true; return;
            }
        }
    }

    /// <summary>What a crew rune raises: every stat its modifiers name.</summary>
    public static void GetRuneAffectsForCrew(RuneCardType cardType, int rarity, out bool isChance, out bool isDuration, out bool isEffectiveness,
        out bool isDamage, out bool isFireRate, out bool isRange, out bool isUpgrade)
    {
        isChance = isDuration = isEffectiveness = isDamage = isFireRate = isRange = isUpgrade = false;
        foreach (ModifierSettings modifier in cardType.EntitySettings?.GetModifiersForRarity(rarity) ?? [])
        {
            switch (modifier.ModType)
            {
                case ModifierTypes.ToHitChanceBonus: isChance = true; break;
                case ModifierTypes.Effectiveness: isEffectiveness = true; break;
                case ModifierTypes.DurationPercentBonus: isDuration = true; break;
                case ModifierTypes.DamagePercentBonus: isDamage = true; break;
                case ModifierTypes.FireRatePercentBonus: isFireRate = true; break;
                case ModifierTypes.RangePercentBonus: isRange = true; break;
                case ModifierTypes.MaxUpgradeLevel: isUpgrade = true; break;
            }
        }
    }

    /// <summary>Whether a tower or spell rune has something to raise on the card.</summary>
    public static bool IsRuneAvailableForTowerOrMagic(RuneCardType cardType, int rarity, ICardInstance forCard)
    {
        if (forCard.CardType is not EntityCardType target)
        {
            return false;
        }
        GetRuneAffectsForTowerOrMagic(cardType, rarity, out bool isChance, out bool isDuration, out bool isEffectiveness, out bool isLiveTime, out bool isOnlyDamage);
        if ((isChance && !target.RuneAffectsChance)
            || (isEffectiveness && !target.RuneAffectsEffectiveness)
            || (isLiveTime && !(InfocardStatHelpers.GetStatValue(forCard, null, CardStat.MagicDuration, -1).Value > 0f))
            || (isDuration && !target.RuneAffectsDuration)
            || (isOnlyDamage && !(InfocardStatHelpers.GetStatValue(forCard, null, CardStat.Damage, -1).Value > 0f)))
        {
            return false;
        }
        return target.EntitySettings is not { } settings || (settings.Flags & EntityFlags.FlyTower) == 0 || !isPathOccupiersRune(cardType);
    }

    /// <summary>Whether every stat a crew rune raises is one the crew card lets runes raise.</summary>
    public static bool IsRuneAvailableForCrew(RuneCardType cardType, int rarity, ICardInstance forCard)
    {
        if (forCard.CardType is not EntityCardType crew)
        {
            return false;
        }
        GetRuneAffectsForCrew(cardType, rarity, out bool isChance, out bool isDuration, out bool isEffectiveness,
            out bool isDamage, out bool isFireRate, out bool isRange, out bool isUpgrade);
        return (!isChance || crew.RuneAffectsChance) && (!isDuration || crew.RuneAffectsDuration)
            && (!isEffectiveness || crew.RuneAffectsEffectiveness) && (!isDamage || crew.RuneAffectsDamageBonus)
            && (!isFireRate || crew.RuneAffectsFireRateBonus) && (!isRange || crew.RuneAffectsRangeBonus)
            && (!isUpgrade || crew.RuneAffectsUpgradeBonus);
    }

    /// <summary>Whether the rune's entity occupies the path (ground, air or underground).</summary>
    public static bool isPathOccupiersRune(RuneCardType cardType) =>
        cardType.EntitySettings is { } settings && (settings.Flags & EntityFlags.PathOccupiers) != 0;

    private static string Expand(string key, CardType type, ICardInstance? card, EntityModifiers? modifiers, bool colored) =>
        TextManager.ParseAndFormat(key, Contexts.GetEntityContext(new ContextKeyResolverParams
        {
            Id = type.Id,
            CardInstance = card,
            Modifiers = modifiers,
            Upgrade = ContextKeyResolverParams.UpgradeType.None,
            Colored = colored,
        }));
}
