using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The description of a rune on an infocard face: up to three parameter rows (a title and a value
/// split at a colon), the free text, and the line naming the socket and card kind the rune fits.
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
    }

    /// <summary>Below this height the rows get extra spacing.</summary>
    public const int CompactHeight = 360;

    public UITable? _table;
    public UILabel? _param1Title, _param1Value, _param2Title, _param2Value, _param3Title, _param3Value;
    public UILabel? _textLabel;
    public UILabel? _targetTitle, _targetValue;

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
        (UILabel? Title, UILabel? Value)[] rows = [(_param1Title, _param1Value), (_param2Title, _param2Value), (_param3Title, _param3Value)];
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < parameters.Length;
            rows[i].Title?.SceneObject.SetActive(shown);
            if (!shown) continue;
            if (rows[i].Title is { } title) title.Text = parameters[i].Title + ":";
            if (rows[i].Value is { } value) value.Text = parameters[i].Value;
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
        if (UITools.CalculateRelativeWidgetBounds(_table.SceneObject.Transform.Parent ?? _table.SceneObject.Transform, _table.SceneObject.Transform).Size.Y < CompactHeight)
        {
            _table.Padding = new System.Numerics.Vector2(0, 10);
            _table.Reposition();
        }
    }
}
