using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// Description contexts: what the text manager asks for the values of brace insets
/// ("{adps}", "{mod:Damage}") while it expands a description text, and the root lookups through
/// which a caller gets the resolver for an entity, a crew member, a rune or a ship talent.
/// </summary>
public static partial class Contexts
{
    public const string PARAMS_COLOR = "000000";
    public const string ADD_PARAMS_COLOR = "006400";
    public const string VALUE_KEY = "value";
    public const string VALUE_INCREASE_KEY = "value_inc";
    public const string VALUE_SUM_KEY = "value_sum";
    public const string VALUE_SUM_KEY_ROUND = "value_sum_round";
    public const string GREEN_DECIMAL_TEMPLATE = "([c][00FF00]+{0:0.#}[-][/c])";
    public const string BLUE_DECIMAL_TEMPLATE = "([c][0000FF]+{0:0.#}[-][/c])";
    public const string SIMPLEGREEN_DECIMAL_TEMPLATE = "[c][00FF00]{0:0.#}[-][/c]";
    public const string GREEN_COLOR_TEMPLATE = "[c][00FF00]{0}[-][/c]";
    public const string FLOATING_THOUSAND_TEMPLATE = "{0:0.###}";
    public const string FLOATING_HUNDRED_TEMPLATE = "{0:0.##}";
    public const string FLOATING_DECIMAL_TEMPLATE = "{0:0.#}";

    /// <summary>
    /// The resolver of an entity description: the crew context for a crew card, the entity's own
    /// contexts from the id table, and the common keys last.
    /// </summary>
    public static ContextKeyResolver GetEntityContext(ContextKeyResolverParams parameters)
    {
        ContextKeyResolver? chain = null;
        if (IsCrewContext(parameters.Id) && parameters.CardInstance is { } crew)
        {
            chain = GetCrewDescriptionResolver(crew, 0);
        }
        foreach (Context context in BuildEntityContexts(parameters))
        {
            chain += context.Resolve;
        }
        chain += new EntityContextBase(parameters).Resolve;
        return chain;
    }

    /// <summary>Whether the id names a crew member card ("use_enchant_crew" is an essence, not a crew member).</summary>
    public static bool IsCrewContext(string? contextId)
    {
        if (contextId is null || contextId == "use_enchant_crew")
        {
            return false;
        }
        return contextId.EndsWith("_crew", StringComparison.Ordinal) || contextId.EndsWith("_crew_foil", StringComparison.Ordinal);
    }

    public static ContextKeyResolver GetCrewDescriptionResolver(ICardInstance card, int heroEfficiencyLevel) =>
        new HeroDescriptionContext(card, heroEfficiencyLevel).Resolve;

    /// <summary>The resolver of a rune description, for the card it is shown for (may be none).</summary>
    public static ContextKeyResolver GetRuneContext(ICardInstance card, ICardInstance? forCard)
    {
        if (card.CardType is not RuneCardType runeType)
        {
            return ResolveNothing;
        }
        RuneContext context = (runeType.Category & UseCategories.UniversalContext) != 0
            ? new UniversalRuneContext(runeType, card.Upgrades.Rarity, forCard)
            : new RuneContext(runeType, card.Upgrades.Rarity, forCard);
        return context.Resolve;
    }

    public static ContextKeyResolver GetTalentResolver(ShipTalentType selectedTalent) => new TalentContext(selectedTalent).Resolve;

    private static void ResolveNothing(string key, ref string value, ref bool result)
    {
    }

    /// <summary>A number in a composite pattern, with the invariant culture.</summary>
    internal static string Format(string pattern, float value, string? suffix = null) =>
        string.Format(CultureInfo.InvariantCulture, pattern, value, suffix);

    /// <summary>From 1 on, the nearest whole number (halves to the even one); below 1 unchanged.</summary>
    internal static float RoundFromOne(float value) => value >= 1f ? MathF.Round(value, MidpointRounding.ToEven) : value;

    /// <summary>The first component of the kind (or derived from it) that meets the condition.</summary>
    internal static T? FirstComponent<T>(EntitySettings? settings, Func<T, bool>? condition = null) where T : class
    {
        foreach (EntityComponentSettings? component in settings?.Components ?? [])
        {
            if (component is T typed && (condition is null || condition(typed)))
            {
                return typed;
            }
        }
        return null;
    }
}

/// <summary>What an entity description is about, copied by every entity context.</summary>
public struct ContextKeyResolverParams
{
    public enum UpgradeType
    {
        None = 0,
        Fuse = 1,
        Evolve = 2,
    }

    public string Id;
    public ICardInstance? CardInstance;
    public EntityModifiers? Modifiers;
    public UpgradeType Upgrade;
    public bool Colored;
    public int OldFuseLevel;
    public int OldRarity;

    public readonly bool HasUpgrade => Upgrade != UpgradeType.None;
}

/// <summary>One link of a resolver chain: resolves the keys it knows, once the key is not resolved yet.</summary>
public abstract class Context
{
    public abstract void Resolve(string key, ref string value, ref bool result);

    public static implicit operator ContextKeyResolver(Context context) => context.Resolve;

    public static ContextKeyResolver operator +(Context left, Context right) =>
        (ContextKeyResolver)left.Resolve + right.Resolve;

    public static ContextKeyResolver operator +(ContextKeyResolver? left, Context right) =>
        left + (ContextKeyResolver)right.Resolve;
}

/// <summary>
/// The base of every entity context, and the keys every entity description understands: "mod:" and
/// "moda:" with a stat name, "adps", "value" and "value_inc". Under a fuse or evolve preview it holds
/// the stats before and after, and shows the increase of a key after its value.
/// </summary>
public class EntityContextBase : Context
{
    protected readonly EntitySettings? _settings;
    protected readonly ContextKeyResolverParams _parameters;
    protected readonly EntityModifiers? _entityModifiers;
    protected readonly EntityModifiers? _newEntityModifiers;
    protected string? _addValue;

    public EntityContextBase(ContextKeyResolverParams parameters)
    {
        _parameters = parameters;
        if (SettingsStorage.GetCardType(parameters.Id ?? string.Empty) is EntityCardType entityCardType)
        {
            _settings = entityCardType.EntitySettings;
        }
        ICardInstance? card = parameters.CardInstance;
        switch (parameters.Upgrade)
        {
            case ContextKeyResolverParams.UpgradeType.None:
                _entityModifiers = parameters.Modifiers ?? (card is not null && _settings is not null ? EntityBuilder.BuildEntityModifiers(card) : null);
                break;
            default:
                if (card?.CardType is not { } cardType)
                {
                    throw new ArgumentException(" If _parameters.Upgrade != ContextKeyResolverParams.UpgradeType.None then _parameters.CardInstance must be not null.");
                }
                _newEntityModifiers = EntityBuilder.BuildEntityModifiers(card);
                _entityModifiers = parameters.Upgrade == ContextKeyResolverParams.UpgradeType.Fuse
                    ? EntityBuilder.BuildEntityModifiers(parameters.Id!, parameters.OldFuseLevel, card.Upgrades.Rarity, cardType.BaseFoilLevel, card.Upgrades.ActiveRunes)
                    : EntityBuilder.BuildEntityModifiers(parameters.Id!, card.FuseLevel, parameters.OldRarity, cardType.BaseFoilLevel, card.Upgrades.ActiveRunes);
                break;
        }
    }

    /// <summary>The stats as the getters read them; an empty set when the description has none.</summary>
    protected EntityModifiers Stats => _entityModifiers ?? new EntityModifiers(default, -1, -1, null);

    protected bool HasUpgrade => _parameters.HasUpgrade && _newEntityModifiers is not null;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (result)
        {
            return;
        }
        _addValue = null;
        if (key.StartsWith("mod:", StringComparison.Ordinal))
        {
            string name = key["mod:".Length..];
            if (!TryParseModifierType(name, out ModifierTypes type))
            {
                return;
            }
            string format = type == ModifierTypes.Duration ? "{0:0.##}" : "{0:0.#}";
            bool whole = type is ModifierTypes.Damage or ModifierTypes.DPS;
            float v = GetModValue(type);
            SetIncrease(GetAddModDiffValue(type), format, whole);
            Set(Contexts.Format(format, whole ? Contexts.RoundFromOne(v) : v), ref value, ref result);
            return;
        }
        if (key.StartsWith("moda:", StringComparison.Ordinal))
        {
            string name = key["moda:".Length..];
            if (!TryParseModifierType(name, out ModifierTypes type) || _settings is null)
            {
                return;
            }
            if (InfocardStatHelpers.FirstAbility(_settings) is not { } ability)
            {
                Log.Warning(LogChannels.Localization, "Entity {0} don't have an ability settings for localization {1}.", _settings.Key, name);
                return;
            }
            SetIncrease(GetAddModDiffValue(type, ability.Modifiers), "{0:0.#}", false);
            Set(Contexts.Format("{0:0.#}", GetModValue(type, ability.Modifiers)), ref value, ref result);
            return;
        }
        switch (key)
        {
            case "adps":
            {
                if (_settings is null)
                {
                    return;
                }
                if (InfocardStatHelpers.FirstAbility(_settings) is not { } ability)
                {
                    Log.Warning(LogChannels.Localization, "Entity {0} don't have an ability settings for localization.", _settings.Key);
                    return;
                }
                float current = ability.Damage?.GetValue(Stats) ?? 0f;
                if (HasUpgrade)
                {
                    float next = ability.Damage?.GetValue(_newEntityModifiers!) ?? 0f;
                    SetIncrease(ability.TicksPerSecond * (next - current), "{0:0.#}", true);
                }
                Set(Contexts.Format("{0:0.#}", Contexts.RoundFromOne(current * ability.TicksPerSecond)), ref value, ref result);
                return;
            }
            case Contexts.VALUE_KEY:
                if (_settings?.Modifiers is not { Length: > 0 } modifiers || modifiers[0] is not { } first)
                {
                    return;
                }
                Set(Contexts.Format("{0:0.#}", first.Value), ref value, ref result);
                return;
            case Contexts.VALUE_INCREASE_KEY:
            {
                int level = Core.PlayerProfile?.ShipManager.GetTalentLevel(ShipTalentType.CardEfficiency) ?? 0;
                float bonus = ConstantData.GetShipTalentBonus(ShipTalentType.CardEfficiency, level) * 0.1f;
                Set(Contexts.Format("{0:0.##}", bonus), ref value, ref result);
                return;
            }
        }
    }

    /// <summary>The stat from the current stats; without stats, the first entry of the list with that type.</summary>
    public virtual float GetModValue(ModifierTypes type, ModifierSettings?[]? modifiers) =>
        _entityModifiers is not null ? _entityModifiers.GetValue(type) : GetModValueFromList(type, modifiers);

    /// <summary>Like <see cref="GetModValue(ModifierTypes, ModifierSettings[])"/>, but under an upgrade preview from the stats after it.</summary>
    public virtual float GetModAddValue(ModifierTypes type, ModifierSettings?[]? modifiers) =>
        HasUpgrade ? _newEntityModifiers!.GetValue(type) : GetModValue(type, modifiers);

    /// <summary>How much an upgrade preview raises the stat; 0 without stats or preview.</summary>
    public virtual float GetAddModDiffValue(ModifierTypes type, ModifierSettings?[]? modifiers) =>
        _entityModifiers is null || !HasUpgrade ? 0f : _newEntityModifiers!.GetValue(type) - _entityModifiers.GetValue(type);

    /// <summary>The colour marks and the pending increase of a resolved value.</summary>
    public virtual string FormatValue(string value)
    {
        string? add = _addValue;
        if (_parameters.Colored)
        {
            value = string.Format(CultureInfo.InvariantCulture, "[c][{1}]{0}[-][/c]", value, Contexts.PARAMS_COLOR);
            if (add is not null)
            {
                add = string.Format(CultureInfo.InvariantCulture, "[c][{1}]+{0}[-][/c]", add, Contexts.ADD_PARAMS_COLOR);
            }
        }
        return HasUpgrade && add is not null ? value + add : value;
    }

    public float GetModValue(ModifierTypes type) => GetModValue(type, _settings?.Modifiers);

    public float GetAddModDiffValue(ModifierTypes type) => GetAddModDiffValue(type, _settings?.Modifiers);

    public static float GetModValueFromList(ModifierTypes type, ModifierSettings?[]? modifiers) =>
        InfocardStatHelpers.GetModValue(type, modifiers);

    public static bool IsDefinedInsensetive(Type enumType, string name) =>
        Enum.GetNames(enumType).Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Sets a resolved value through <see cref="FormatValue"/>.</summary>
    protected void Set(string text, ref string value, ref bool result)
    {
        value = FormatValue(text);
        result = true;
    }

    /// <summary>Makes an increase pending when it is above 0.</summary>
    protected void SetIncrease(float increase, string format, bool whole = false, string? suffix = null)
    {
        if (whole)
        {
            increase = Contexts.RoundFromOne(increase);
        }
        if (increase > 0f)
        {
            _addValue = Contexts.Format(format, increase, suffix);
        }
    }

    /// <summary>A stat name, matched ignoring case; a name that is no stat logs a warning.</summary>
    protected static bool TryParseModifierType(string name, out ModifierTypes type)
    {
        type = ModifierTypes.None;
        string? member = Enum.GetNames<ModifierTypes>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (member is null)
        {
            Log.Warning(LogChannels.Localization, "Modifier Type {0} for localization was not found.", name);
            return false;
        }
        type = Enum.Parse<ModifierTypes>(member);
        return true;
    }
}
