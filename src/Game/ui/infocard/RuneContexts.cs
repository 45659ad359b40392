using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// A rune description: the rune's own modifier values ("mod:" with a stat name as declared; "gain:" the same value as the
/// gain it is, with its sign before its digits, <see cref="SignedNumbers.Gain(string)"/>, as every signed number of the game
/// is written) and,
/// for "effect:", the text of what the rune does to the card it is shown for, or the fallback text.
/// </summary>
public class RuneContext : Context
{
    protected readonly ICardInstance? _forCard;
    protected readonly ModifierSettings[] _modifiers;
    protected readonly RuneCardType _cardType;

    public RuneContext(RuneCardType cardType, int rarity, ICardInstance? forCard)
    {
        _cardType = cardType;
        _forCard = forCard;
        _modifiers = cardType.EntitySettings?.GetModifiersForRarity(rarity).ToArray() ?? [];
    }

    /// <summary>The rune category a card of that kind takes; none without a card.</summary>
    public static UseCategories GetCategory(ICardInstance? card) => card?.Kind switch
    {
        CardInstanceKind.Magic => UseCategories.ForMagic,
        CardInstanceKind.Tower => UseCategories.ForTower,
        CardInstanceKind.Creep => UseCategories.ForBoss,
        _ => UseCategories.None,
    };

    /// <summary>The key of a modifier's value written as a gain, its sign before its digits ("{gain:DamagePercentBonus}%": "+5%").</summary>
    public const string GainKey = "gain:";

    public float GetModValue(ModifierTypes type) => GetModValue(type, _modifiers);

    public static float GetModValue(ModifierTypes type, ModifierSettings?[]? modifiers) => InfocardStatHelpers.GetModValue(type, modifiers);

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (result || _modifiers.Length == 0)
        {
            return;
        }
        if (key.StartsWith("effect:", StringComparison.Ordinal))
        {
            value = CardEffectText() ?? key["effect:".Length..];
            result = true;
            return;
        }
        bool signed = key.StartsWith(GainKey, StringComparison.Ordinal);
        if (signed || key.StartsWith("mod:", StringComparison.Ordinal))
        {
            string name = key[(signed ? GainKey : "mod:").Length..];
            // Case counts here, and a number is no stat name.
            if (!Enum.GetNames<ModifierTypes>().Contains(name))
            {
                Log.Warning(LogChannels.UI, "Modifier Type {0} for localization was not found.", name);
                return;
            }
            float mod = GetModValue(Enum.Parse<ModifierTypes>(name));
            string digits = Contexts.Format("{0:0.#}", mod);
            // A gain takes its plus before its digits; a loss has its minus already, none stands as it prints.
            value = signed && mod > 0f && digits != "0" ? SignedNumbers.Gain(digits) : digits;
            result = true;
        }
    }

    // The card type's own text of what the rune improves, when the rune fits that card.
    private string? CardEffectText()
    {
        if (_forCard?.CardType is not EntityCardType cardType)
        {
            return null;
        }
        UseCategories category = GetCategory(_forCard);
        if ((_cardType.Category & category) != category || string.IsNullOrEmpty(cardType.RuneAbilityLocalizationKey))
        {
            return null;
        }
        ModifierTypes mark = _modifiers.Select(m => m.ModType)
            .FirstOrDefault(t => t is ModifierTypes.ToHitChanceBonus or ModifierTypes.Effectiveness or ModifierTypes.DurationPercentBonus);
        bool fits = mark switch
        {
            ModifierTypes.ToHitChanceBonus => cardType.RuneAffectsChance,
            ModifierTypes.Effectiveness => cardType.RuneAffectsEffectiveness,
            ModifierTypes.DurationPercentBonus => cardType.RuneAffectsDuration,
            _ => true,
        };
        return fits ? TextManager.GetText(cardType.RuneAbilityLocalizationKey) : null;
    }
}

/// <summary>
/// A universal rune: its modifier values by position ("value", "value2"...) and, for "stat:", the
/// name of the stat it raises on the card it is shown for.
/// </summary>
public class UniversalRuneContext : RuneContext
{
    protected readonly EntityModifiers? _entityModifiers;
    protected readonly EntitySettings? _settings;

    public UniversalRuneContext(RuneCardType cardType, int rarity, ICardInstance? forCard) : base(cardType, rarity, forCard)
    {
        _settings = cardType.EntitySettings;
        if (forCard is { CardType: EntityCardType { EntitySettings: not null } })
        {
            _entityModifiers = EntityBuilder.BuildEntityModifiers(forCard);
        }
    }

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (result || _modifiers.Length == 0)
        {
            return;
        }
        if (key.StartsWith("stat:", StringComparison.Ordinal))
        {
            value = _entityModifiers is { UnivarsalModifier: not ModifierTypes.None and var type }
                ? TextManager.LocalizeEntityModifierType(type)
                : key["stat:".Length..];
            result = true;
            return;
        }
        if (key.StartsWith(Contexts.VALUE_KEY, StringComparison.Ordinal))
        {
            int index = 0;
            if (key.Length > Contexts.VALUE_KEY.Length
                && int.TryParse(key.AsSpan(Contexts.VALUE_KEY.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                index = n - 1;
            }
            if (index < 0 || index >= _modifiers.Length)
            {
                index = 0;
            }
            value = Contexts.Format("{0:0.#}", _modifiers[index].Value);
            result = true;
            return;
        }
        base.Resolve(key, ref value, ref result);
    }
}

/// <summary>A resolver that answers one stat name with a given sum.</summary>
public class RuneStatSumContext(ModifierTypes type, float value) : Context
{
    private readonly ModifierTypes _type = type;
    private readonly float _value = value;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (result || !key.StartsWith("mod:", StringComparison.Ordinal)
            || !string.Equals(key["mod:".Length..], _type.ToString(), StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        value = Contexts.Format("{0:0.#}", _value);
        result = true;
    }
}

/// <summary>A ship talent description: its current bonus ("value") and the gain of its next level ("value_inc").</summary>
public class TalentContext(ShipTalentType selectedTalent) : Context
{
    private readonly ShipTalentType _selectedTalent = selectedTalent;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (result || _selectedTalent == ShipTalentType.None || key is not (Contexts.VALUE_KEY or Contexts.VALUE_INCREASE_KEY))
        {
            return;
        }
        ShipManager? ship = Core.PlayerProfile?.ShipManager;
        int level = ship?.GetTalentLevel(_selectedTalent) ?? 0;
        float bonus = ship?.GetTalentBonus(_selectedTalent) ?? ConstantData.GetShipTalentBonus(_selectedTalent, 0);
        if (key == Contexts.VALUE_KEY)
        {
            value = _selectedTalent switch
            {
                ShipTalentType.StartLumen or ShipTalentType.OrdersQuantity or ShipTalentType.MineReward or ShipTalentType.NodesQuantity =>
                    ((int)MathF.Floor(bonus)).ToString(CultureInfo.InvariantCulture),
                ShipTalentType.NodeSpawnCDReduction or ShipTalentType.LeagueMineCostCut => Contexts.Format("{0:0.#}", bonus * 100f),
                ShipTalentType.BaseHPRegen => level.ToString(CultureInfo.InvariantCulture),
                _ => Contexts.Format("{0:0.#}", bonus),
            };
            result = true;
            return;
        }
        float diff = ship?.GetTalentNextLevelDiff(_selectedTalent)
            ?? ConstantData.GetShipTalentBonus(_selectedTalent, 1) - ConstantData.GetShipTalentBonus(_selectedTalent, 0);
        string shown = _selectedTalent switch
        {
            ShipTalentType.BaseHPRegen => ConstantData.GetShipTalentBonus(ShipTalentType.BaseHPRegen, level).ToString(CultureInfo.InvariantCulture),
            ShipTalentType.NodeSpawnCDReduction or ShipTalentType.LeagueMineCostCut => Contexts.Format("{0:0.##}", diff * 100f),
            _ => Contexts.Format("{0:0.##}", diff),
        };
        int maxLevel = ship?.GetTalentMaxLevel(_selectedTalent) ?? int.MaxValue;
        value = level < maxLevel ? string.Format(CultureInfo.InvariantCulture, Contexts.GREEN_COLOR_TEMPLATE, shown) : "0";
        result = true;
    }
}
