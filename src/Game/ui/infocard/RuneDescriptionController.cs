using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The description of a rune on an infocard face: up to three parameter rows (a title and a value
/// split at a colon), the free text, and the line naming the socket and card kind the rune fits.
/// A description without parameter rows gets one row per effect of the rune's table entry at its
/// rarity: the stat's icon, its name and its signed value in the rune bonus's own form.
/// </summary>
public sealed class RuneDescriptionController : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string TargetMagic = "rune_target_magic_description";
        public const string TargetTower = "rune_target_tower_description";
        public const string TargetCrew = "rune_target_crew_description";
        public const string TargetTitle = "rune_target_title";
        /// <summary>The name of a universal effect, which raises the card's own main stat.</summary>
        public const string MainStat = "rune_effect_main_stat";
    }

    public const int ParameterRows = 3;

    /// <summary>
    /// The face's room for the rows, from their top down to just over the tab buttons under them: rows that take less
    /// are spread over it, each kept at most <see cref="MaxRowPadding"/> from its neighbours on either side.
    /// </summary>
    public const int RoomHeight = 470, MaxRowPadding = 24;

    public UITable? _table;
    public UILabel? _param1Title, _param1Value, _param2Title, _param2Value, _param3Title, _param3Value;
    public UILabel? _textLabel;
    public UILabel? _targetTitle, _targetValue;
    /// <summary>Each parameter row's plate and stat icon, by row.</summary>
    public readonly UISprite?[] _paramPlates = new UISprite?[ParameterRows];
    public readonly UIAtlasedSprite?[] _paramIcons = new UIAtlasedSprite?[ParameterRows];

    /// <summary>A rune effect line: the stat it raises, its icon (empty where the stat has none), its name and value.</summary>
    public readonly record struct EffectLine(ModifierTypes Type, string Icon, string Name, string Value);

    /// <summary>
    /// The effects of a rune at a rarity, in its table's order: every stat bonus it gives, the attack
    /// draw of a taunt rune left to the text; at most <see cref="ParameterRows"/>.
    /// </summary>
    public static EffectLine[] Effects(RuneCardType rune, int rarity)
    {
        ArgumentNullException.ThrowIfNull(rune);
        IEnumerable<ModifierSettings> modifiers = rune.EntitySettings?.GetModifiersForRarity(rarity) ?? [];
        return [.. modifiers
            .Where(static m => m.ModType != ModifierTypes.AttackPriority && m.Value != 0f)
            .GroupBy(static m => m.ModType)
            .Select(static g => Line(g.Key, g.Sum(static m => m.Value)))
            .Take(ParameterRows)];
    }

    private static EffectLine Line(ModifierTypes type, float value) => new(
        type,
        EffectIcon(type) ?? "",
        type == ModifierTypes.None ? TextManager.ParseAndFormat(Keys.MainStat) : TextManager.LocalizeEntityModifierType(type),
        CrewRuneStat.FormatValue(NewInfocard.ViewMode.Runes, type, value));

    /// <summary>The stat icon of an effect: the rune bonus rows' own, with the stats only tower and spell runes raise.</summary>
    public static string? EffectIcon(ModifierTypes type) => CrewRuneStat.IconName(type) ?? type switch
    {
        ModifierTypes.MaxHPPercentBonus => InfocardStat.IconSpriteName(CardStat.MaxHP),
        ModifierTypes.UseCooldownDecreasePercent => InfocardStat.IconSpriteName(CardStat.Cooldown),
        ModifierTypes.LiveTimeBonusPercent => InfocardStat.IconSpriteName(CardStat.MagicDuration),
        _ => null,
    };

    /// <summary>The parameter rows and the free text of a rune's description.</summary>
    public static ((string Title, string Value)[] Parameters, string Text) Parse(string description)
    {
        ArgumentNullException.ThrowIfNull(description);
        string[] lines = description.Split('\n');
        var parameters = new List<(string, string)>();
        int textStart = 0;
        while (parameters.Count < 3 && lines.Length >= Math.Min(parameters.Count + 2, 3) && lines[parameters.Count].Split(':') is { Length: >= 2 } parts)
        {
            parameters.Add((parts[0], parts[1]));
            textStart = parameters.Count;
        }
        if (parameters.Count == 0) return ([], description);
        string text = textStart < lines.Length
            ? lines[textStart] + string.Concat(lines.Skip(textStart + 1).Select(static l => "\n" + l))
            : "";
        return ([.. parameters], text);
    }

    /// <summary>The key of the fit line: magic before tower, crew for the rest.</summary>
    public static string TargetKey(UseCategories category) =>
        (category & UseCategories.ForMagic) != 0 ? Keys.TargetMagic
        : (category & UseCategories.ForTower) != 0 ? Keys.TargetTower
        : Keys.TargetCrew;

    public void UpdateView(ICardInstance runeCard, string description)
    {
        ArgumentNullException.ThrowIfNull(runeCard);
        ((string Title, string Value)[] parameters, string text) = Parse(description ?? "");
        EffectLine[] effects = runeCard.CardType is RuneCardType type ? Effects(type, runeCard.Upgrades.Rarity) : [];
        // The description's own rows where it has them (their icons when they match the effects one to
        // one), else the effects.
        (string Title, string Value, string Icon)[] lines = parameters.Length > 0
            ? [.. parameters.Select((p, i) => (p.Title + ":", p.Value, parameters.Length == effects.Length ? effects[i].Icon : ""))]
            : [.. effects.Select(static e => (e.Name + ":", e.Value, e.Icon))];
        (UILabel? Title, UILabel? Value)[] rows = [(_param1Title, _param1Value), (_param2Title, _param2Value), (_param3Title, _param3Value)];
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < lines.Length;
            rows[i].Title?.SceneObject.SetActive(shown);
            _paramPlates[i]?.SceneObject.SetActive(shown);
            if (!shown) continue;
            if (rows[i].Title is { } title) title.Text = lines[i].Title;
            if (rows[i].Value is { } value) value.Text = lines[i].Value;
            if (_paramIcons[i] is { } icon)
            {
                icon.SceneObject.SetActive(lines[i].Icon.Length > 0);
                if (lines[i].Icon.Length > 0 && icon.GetSpriteName() != lines[i].Icon)
                {
                    icon.SetSpriteName(lines[i].Icon);
                    icon.ForceRedraw();
                }
            }
        }
        if (_textLabel is not null) _textLabel.Text = text;
        if (runeCard.CardType is RuneCardType rune && _targetValue is not null)
        {
            int socket = (int)rune.Slot + 1;
            _targetValue.Text = TextManager.ParseAndFormat(TargetKey(rune.Category), socket.ToString(CultureInfo.InvariantCulture));
        }
        if (_table is null) return;
        _table.Padding = System.Numerics.Vector2.Zero;
        _table.Reposition();
        float height = UITools.CalculateRelativeWidgetBounds(_table.SceneObject.Transform.Parent ?? _table.SceneObject.Transform, _table.SceneObject.Transform).Size.Y;
        int shownRows = 0;
        for (int i = 0; i < _table.SceneObject.Transform.ChildCount; i++)
            if (_table.SceneObject.Transform.GetChild(i).SceneObject.ActiveSelf) shownRows++;
        float padding = shownRows > 0 ? Math.Clamp((RoomHeight - height) / (2f * shownRows), 0f, MaxRowPadding) : 0f;
        if (padding > 0f)
        {
            _table.Padding = new System.Numerics.Vector2(0, padding);
            _table.Reposition();
        }
    }
}
