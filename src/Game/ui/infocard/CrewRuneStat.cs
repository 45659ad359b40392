using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One row of the crew card's rune bonuses: the modifier's icon and the bonus as a coloured number.</summary>
public sealed class CrewRuneStat : Behaviour
{
    public UILabel? label;
    public UIAtlasedSprite? icon;

    /// <summary>The icon of a modifier the crew runes raise; null for any other.</summary>
    public static string? IconName(ModifierTypes modifier) => modifier switch
    {
        ModifierTypes.FireRatePercentBonus => "icon_speed",
        ModifierTypes.DamagePercentBonus => "icon_damage",
        ModifierTypes.RangePercentBonus => "icon_range",
        ModifierTypes.ToHitChanceBonus => "icon_chance",
        ModifierTypes.DurationPercentBonus => "effectduration",
        ModifierTypes.Effectiveness => "icon_spellduration",
        ModifierTypes.MaxUpgradeLevel => "icon_magicduration ",
        _ => null,
    };

    /// <summary>The row's text: white in Info mode, else green for a gain (with its sign) and red for a loss.</summary>
    public static string FormatValue(NewInfocard.ViewMode mode, ModifierTypes modifier, float value)
    {
        bool info = mode == NewInfocard.ViewMode.Info;
        string colour = info ? "[FFFFFF]" : value < 0f ? "[FF0000]" : "[00FF00]";
        string sign = info || value < 0f ? "" : SignedNumbers.Sign(value);
        return modifier == ModifierTypes.MaxUpgradeLevel
            ? string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", colour, sign, (int)MathF.Floor(value))
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}{2:0.##}%", colour, sign, value);
    }

    public void Show(NewInfocard.ViewMode mode, ModifierTypes modifier, float value)
    {
        string? name = IconName(modifier);
        if (name is null)
        {
            Disable();
            if (icon is not null) icon.SpriteName = "";
            return;
        }
        if (icon is not null && icon.SpriteName != name)
        {
            int height = mode == NewInfocard.ViewMode.Runes ? 50 : 100;
            int oldHeight = icon.Height;
            int width = oldHeight == 0 ? 0 : (int)((long)icon.Width * height / oldHeight);
            icon.SetDimensions(width, height);
            icon.SpriteName = name;
            icon.ForceRedraw();
        }
        if (label is not null) label.Text = FormatValue(mode, modifier, value);
    }

    public void Enable() => SceneObject.SetActive(true);

    public void Disable() => SceneObject.SetActive(false);
}
