using System.Globalization;

namespace Korv.UserInterface;

/// <summary>The stats the card screens show, each computed from a card's entity modifiers.</summary>
public enum CardStat
{
    None = 0,
    Damage = 1,
    FireRate = 2,
    Range = 3,
    Price = 4,
    MaxHP = 5,
    Accuracy = 6,
    MoveSpeed = 7,
    HPAura = 8,
    Resistance = 9,
    ResistanceAura = 10,
    MaxUses = 11,
    MaxLevel = 12,
    Uses = 13,
    Level = 14,
    RuneCount = 15,
    Cooldown = 16,
    MaxUpgrades = 17,
    Chance = 18,
    EffectDuration = 19,
    MagicDuration = 20,
    EffectPower = 21,
    FireRatePercentBonus = 22,
    DamagePercentBonus = 23,
    RangePercentBonus = 24,
}

/// <summary>
/// One computed stat with what its text needs: an optional second number (damage per second,
/// a second bonus), a prefix and postfix around each number, and the formats of its two text forms.
/// The caller owns the record and may change it.
/// </summary>
public sealed class StatData
{
    /// <summary>The longest plain number text that <see cref="ToString(bool)"/> prints unshortened.</summary>
    public const int MaxStatValueLength = 6;

    public float Value;
    public float? AddValue;
    public string Postfix = string.Empty;
    public string Prefix = string.Empty;

    /// <summary>The stat's own modifier type; it picks the number format of the plain text form.</summary>
    public ModifierTypes ModifierType = ModifierTypes.None;

    /// <summary>The number format of the custom text form.</summary>
    public string Format = "{0:0.#}";

    private bool IsPlain => Postfix.Length == 0 && Prefix.Length == 0;

    /// <summary>The text of the stat; a long plain number is shortened to thousands or millions.</summary>
    public string ToString(bool rounded)
    {
        string text = IsPlain ? ToStringFromMod(rounded) : ToStringCustom(rounded);
        if (text.Length > MaxStatValueLength && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
        {
            return UiUtils.FormatFloat(number);
        }
        return text;
    }

    public override string ToString() => IsPlain ? ToStringFromMod(false) : ToStringCustom(false);

    /// <summary>The value in its modifier type's format, the second number grey after a plus sign.</summary>
    public string ToStringFromMod(bool rounded)
    {
        string main = rounded && AddValue.HasValue ? InfocardStatHelpers.GetRoundedValue(Value) : FormatByModifier(Value);
        if (!AddValue.HasValue)
        {
            return main;
        }
        string add = rounded ? InfocardStatHelpers.GetRoundedValue(AddValue.Value) : FormatByModifier(AddValue.Value);
        return main + "[C8C8C8]+" + add + "[-]";
    }

    /// <summary>The value in <see cref="Format"/> with prefix and postfix; the second number after a plus sign, grey.</summary>
    public string ToStringCustom(bool rounded)
    {
        string extra = string.Empty;
        if (AddValue.HasValue)
        {
            extra = rounded
                ? "+" + string.Format(CultureInfo.InvariantCulture, "[C8C8C8]{1}{0}{2}[-]", InfocardStatHelpers.GetRoundedValue(AddValue.Value), Prefix, Postfix)
                : "+" + string.Format(CultureInfo.InvariantCulture, "[C8C8C8]{1}" + Format + "{2}[-]", AddValue.Value, Prefix, Postfix);
        }
        string main = rounded && AddValue.HasValue
            ? InfocardStatHelpers.GetRoundedValue(Value)
            : string.Format(CultureInfo.InvariantCulture, Format, Value);
        return string.Format(CultureInfo.InvariantCulture, "{1}{0}{2}", main, Prefix, Postfix) + extra;
    }

    /// <summary>The rounded text of the second number, or of 0 without one.</summary>
    public string AddValueToString() => InfocardStatHelpers.GetRoundedValue(AddValue ?? 0f);

    private string FormatByModifier(float value)
    {
        string format = ModifiersData.GetFormat(ModifierType);
        // The percent format of a stat row prints the bare number of percent points with a sign.
        return format == "{0:%}"
            ? ModifiersData.GetString(ModifierType, value)
            : string.Format(CultureInfo.InvariantCulture, format, value);
    }
}
