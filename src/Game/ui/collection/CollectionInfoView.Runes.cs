using Korv.Utils;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The card info view in the infocard's Runes mode: the card's socket board (one socket per rune
/// slot, opened by the card's rarity) in place of its art, and the rune stat rows: what the runes
/// considered (the card's own, the selected socket's rune about to come out, or the selected
/// inventory rune about to go in) make of the card's stats.
/// </summary>
public sealed partial class CollectionInfoView
{
    /// <summary>
    /// A socket's size and how far the six outer ones stand from the middle one: the board, with its backing, keeps clear of the
    /// card's name and level at its right (from <see cref="TextLeft"/>) by more than a lesson's glow round the sockets reaches.
    /// </summary>
    public const int SocketSize = 70;
    public const float SocketRing = 84;

    /// <summary>The backing's margin round the sockets.</summary>
    public const int BackingPad = 12;
    public const float RuneRowSpacing = 40;
    public static readonly Color SocketColor = new(0.2f, 0.21f, 0.28f, 1f);
    public static readonly Color SocketLockColor = new(0.06f, 0.06f, 0.09f, 0.85f);
    public static readonly Color RunesBackingColor = new(0.12f, 0.13f, 0.18f, 1f);

    /// <summary>The size and colour of a socket's tier, and how far in from the socket's lower right corner its middle stands.</summary>
    public const int TierFontSize = 24;
    public const float TierInset = 14f;
    public static readonly Color TierColor = new(0.93f, 0.82f, 0.55f, 1f);

    private SocketItemView[] _towerRunesSockets = [];
    private SocketItemView[] _magicRunesSockets = [];
    private SocketItemView[] _crewRunesSockets = [];
    private SceneObject? _towerBoard, _magicBoard, _crewBoard;
    private readonly Dictionary<CardStat, InfocardStat> _createdStats = [];
    private readonly List<CrewRuneStat> _crewRuneRows = [];
    private readonly List<CrewRuneStat> _crewInfoRows = [];

    /// <summary>The rune sockets of the board in use (the tower board until a card chose another).</summary>
    public SocketItemView[] CurrentSockets { get; private set; } = [];

    /// <summary>The rune rows shown, by stat.</summary>
    public IReadOnlyDictionary<CardStat, InfocardStat> RuneStatRows => _createdStats;

    /// <summary>The crew card's rune rows shown.</summary>
    public IReadOnlyList<CrewRuneStat> CrewRuneRows => _crewRuneRows;

    /// <summary>The crew card's talent rows of Info mode.</summary>
    public IReadOnlyList<CrewRuneStat> CrewInfoRows => _crewInfoRows;

    // The three boards in the art's place: the middle socket and six around it, each named by its digit.
    private void BuildSocketBoards(SceneObject shirt)
    {
        UiTemplates.AddSprite(shirt, "Backing", RunesBackingColor, (int)(SocketRing * 2 + SocketSize + BackingPad), (int)(SocketRing * 2 + SocketSize + BackingPad), 3, ArtCentre.X, ArtCentre.Y);
        (_towerBoard, _towerRunesSockets) = Board(shirt, "TowerSockets");
        (_magicBoard, _magicRunesSockets) = Board(shirt, "MagicSockets");
        (_crewBoard, _crewRunesSockets) = Board(shirt, "CrewSockets");
        CurrentSockets = _towerRunesSockets;
    }

    private static (SceneObject, SocketItemView[]) Board(SceneObject parent, string name)
    {
        SceneObject board = parent.AddChild(name);
        board.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        var sockets = new SocketItemView[CardUpgrades.SocketCount];
        for (int i = 0; i < sockets.Length; i++)
        {
            SceneObject obj = board.AddChild("Socket" + i);
            obj.Transform.LocalPosition = SocketPosition(i);
            UiTemplates.AddSprite(obj, "Back", SocketColor, SocketSize, SocketSize, 4);
            var socket = obj.AddComponent<SocketItemView>();
            socket._slot = (RuneSlots)i;
            socket._runeRoot = obj;
            socket._block = UiTemplates.AddSprite(obj, "Block", SocketLockColor, SocketSize, SocketSize, 12).SceneObject;
            UiTemplates.AddArtSprite(socket._block, "LockIcon", IconTable.SpriteName("badge:locked"), 34, 34, 13);
            // Its tier in its lower corner, over a rune or a lock alike: a socket takes the runes of its own number.
            socket._tier = UiTemplates.AddLabel(obj, "Tier", TextManager.GetText(SocketItemView.Keys.Tier(socket._slot)), TierFontSize, TierColor, 14, SocketSize / 2f - TierInset, -SocketSize / 2f + TierInset);
            UITools.AddWidgetCollider(obj);
            sockets[i] = socket;
        }
        board.SetActive(false);
        return (board, sockets);
    }

    /// <summary>Where socket i sits on its board: the first in the middle, the others around it clockwise from the top.</summary>
    public static Vector3 SocketPosition(int i)
    {
        if (i == 0) return Vector3.Zero;
        float angle = MathF.PI / 2 - (i - 1) * MathF.PI / 3;
        return new Vector3(MathF.Cos(angle) * SocketRing, MathF.Sin(angle) * SocketRing, 0);
    }

    // The board follows the card's kind: magic, tower, and the crew board for every other kind.
    private void ChooseBoard()
    {
        CardInstanceKind kind = CardInstance?.Kind ?? CardInstanceKind.Tower;
        _towerBoard?.SetActive(kind == CardInstanceKind.Tower);
        _magicBoard?.SetActive(kind == CardInstanceKind.Magic);
        _crewBoard?.SetActive(kind is not (CardInstanceKind.Tower or CardInstanceKind.Magic));
        CurrentSockets = kind switch
        {
            CardInstanceKind.Magic => _magicRunesSockets,
            CardInstanceKind.Tower => _towerRunesSockets,
            _ => _crewRunesSockets,
        };
    }

    /// <summary>Opens the sockets the card's rarity reaches and empties those whose slot in the card is empty.</summary>
    public void UpdateSockets()
    {
        if (Model is not { } model) return;
        ChooseBoard();
        int rarity = model[InfocardCountData.Rarity];
        ActiveRune?[]? runes = model.ActiveRunes;
        for (int i = 0; i < CurrentSockets.Length; i++)
        {
            SocketItemView socket = CurrentSockets[i];
            socket.Available = rarity >= i;
            // Its tier in the language shown now (the label's box is its text's, which a message beside the sockets stands clear of).
            socket._tier?.Text = TextManager.GetText(SocketItemView.Keys.Tier(socket._slot));
            if (runes is null || i >= runes.Length || runes[i] is null) socket.Clear();
        }
    }

    /// <summary>Shows each rune the card holds in its socket.</summary>
    public void FillActiveRunes()
    {
        if (Model is not { ActiveRunes: { } runes } model) return;
        ChooseBoard();
        int rarity = model[InfocardCountData.Rarity];
        for (int i = 0; i < CurrentSockets.Length; i++)
        {
            SocketItemView socket = CurrentSockets[i];
            socket.Available = rarity >= i;
            if (i < runes.Length && runes[i] is { } rune) socket.SetRune(rune);
        }
    }

    public bool HasFreeSlotForRune(RuneSlots slot, bool canInsert) =>
        CurrentSockets.Any(s => s.Available && s.CandidateForRune(slot) && (!canInsert || !s.HasRune));

    public void ClearRuneStats()
    {
        _runeStatsGrid?.Transform.RemoveAllChildren();
        _createdStats.Clear();
        _crewRuneRows.Clear();
        ShowRuneStatsHint();
    }

    // The hint stands in the rune rows' place only while there are none.
    private void ShowRuneStatsHint() => _runeStatsHint?.SetActive(_createdStats.Count == 0 && _crewRuneRows.Count == 0);

    /// <summary>The rune rows of the card: magic and tower cards by stat, crew cards by talent; other kinds show none.</summary>
    public void FillRunesStats()
    {
        if (Model is not { } model || CardInstance is not { } card) return;
        switch (card.Kind)
        {
            case CardInstanceKind.Magic or CardInstanceKind.Tower:
                FillTowerOrMagicRuneStats(model, card);
                break;
            case CardInstanceKind.Crew:
                FillCrewRuneStats(card);
                break;
            default:
                ClearRuneStats();
                break;
        }
        ShowRuneStatsHint();
    }

    public void UpdateRunesStats() => FillRunesStats();

    private static RunesPanel? Panel => Ui.Get<WindowController>()?.NewInfocard?.RunesPanel;

    private void FillTowerOrMagicRuneStats(InfocardModel model, ICardInstance card)
    {
        // A card whose type builds no entity has no stats the runes could change.
        if (SettingsStorage.GetEntitySettingsByCardTypeId(card.CardType?.Id ?? "") is null)
        {
            ClearRuneStats();
            return;
        }
        CardStat[] stats = [.. InfocardView.AddStatsMapping.Where(r => r.Kind == model.Kind).Select(r => r.Stat),
            .. InfocardView.StatsInfoMapping.Where(r => r.Kind == model.Kind).Select(r => r.Stat)];
        ChooseBoard();
        ICardInstance[] inCard = [.. CurrentSockets.Where(s => s.HasRune).Select(s => s.CardInstance!)];
        bool all = true, fromCard = false, fromInventory = false;
        ICardInstance[] runes = Panel is { } panel ? panel.GetRunesActiveRunes(out all, out fromCard, out fromInventory, inCard) : inCard;
        if (fromCard && !IsActiveView())
        {
            ClearRuneStats();
            return;
        }
        if (fromInventory && runes.Length > 0)
        {
            UseCategories wanted = card.Kind == CardInstanceKind.Tower ? UseCategories.ForTower : UseCategories.ForMagic;
            if (runes[0].CardType is not RuneCardType type || (type.Category & wanted) == 0)
            {
                ClearRuneStats();
                return;
            }
        }
        if (all && runes.Length == 0)
        {
            ClearRuneStats();
            return;
        }
        if (_createdStats.Count == 0 || fromInventory || fromCard) ClearRuneStats();
        int row = 0;
        foreach (CardStat stat in stats.Distinct())
        {
            bool wanted = InfocardStatHelpers.HasRuneValue(card, stat, runes);
            bool present = _createdStats.TryGetValue(stat, out InfocardStat? shown) && !shown.IsDestroyed;
            if (!wanted)
            {
                if (present)
                {
                    _createdStats.Remove(stat);
                    SceneObject.DestroyImmediate(shown!.SceneObject);
                }
                continue;
            }
            if (!present)
            {
                shown = MakeRuneRow(stat);
                shown.SetMode(NewInfocard.ViewMode.Runes);
                _createdStats[stat] = shown;
            }
            // The row's value is what the runes considered make of the stat, coloured by where they come from.
            shown!.SetCardInstance(card, null);
            if (shown._statName is { } name) name.Text = shown.LocalizeStat() + ":";
            shown.Transform.LocalPosition = new Vector3(0, -row++ * RuneRowSpacing, 0);
        }
    }

    private InfocardStat MakeRuneRow(CardStat stat)
    {
        SceneObject rowObj = _runeStatsGrid!.AddChild("Rune" + stat);
        var statRow = rowObj.AddComponent<InfocardStat>();
        statRow._stat = stat;
        statRow._customIcon = true;
        statRow._icon = StatIcon(rowObj, RuneIconSize);
        statRow._statName = Label(rowObj, "Name", 26, DimColor, 40, 0);
        statRow._baseValue = Label(rowObj, "Value", 26, TextColor, 230, 0);
        statRow._addValue = Label(rowObj, "Add", 26, TextColor, 360, 0);
        statRow._addValue.SceneObject.SetActive(false);
        rowObj.SetLayerRecursively(SceneObject.Layer);
        return statRow;
    }

    /// <summary>The height a rune row's icon is drawn at; the row sizes it to 50 in Runes mode, so the rows are scaled to this.</summary>
    public const int RuneIconSize = 34;

    // A row's stat icon, laid out for Runes mode's 50 units and scaled to the size the row is drawn at.
    private static UIAtlasedSprite StatIcon(SceneObject row, int drawnSize)
    {
        SceneObject holder = row.AddChild("IconHolder");
        holder.Transform.LocalScale = new Vector3(drawnSize / 50f, drawnSize / 50f, 1f);
        holder.Transform.LocalPosition = new Vector3(drawnSize / 2f - 4, 0, 0);
        var icon = holder.AddChild("Icon").AddComponent<UIAtlasedSprite>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetDimensions(50, 50);
        icon.Depth = 5;
        return icon;
    }

    private void FillCrewRuneStats(ICardInstance card)
    {
        ChooseBoard();
        RunesPanel? panel = Panel;
        if (panel?.SelectedRune is not { } rune || !panel.RuneSelected)
        {
            ClearRuneStats();
            return;
        }
        if (card.CardType is not CrewMemberCardType)
        {
            Log.Warning(LogChannels.Resources, "CrewMember has wrong card type. ID: {0}", card.CardType?.Id);
            ClearRuneStats();
            return;
        }
        if (rune.CardType is not RuneCardType runeType)
        {
            Log.Warning(LogChannels.Resources, "Rune has wrong card type. ID: {0}", rune.CardType?.Id);
            ClearRuneStats();
            return;
        }
        HashSet<ModifierTypes> runeModifiers = [.. (runeType.EntitySettings?.Modifiers ?? []).OfType<RarityModifierSettings>().Select(m => m.ModType)];
        List<CrewStatUpdate> updates = CrewRunesHelper.GetModifiersForDisplayUpgrade([.. CrewTalents(card)], runeModifiers, runeType.Id, rune.Upgrades.Rarity);
        ClearRuneStats();
        if (updates.Count == 0) return;
        panel.GetRunesActiveRunes(out _, out bool fromCard, out _, null);
        int row = 0;
        foreach (CrewStatUpdate update in updates)
        {
            if (IsCastleTalent(update.Talent)) continue;
            float value = CrewRunesHelper.GetCrewBonusWithoutRunes(card, update.Talent);
            float result = CrewRunesHelper.GetCalculatedResultTalentValue(update.Modifier, value, update.Multiplier);
            CrewRuneStat stat = MakeCrewRow(_runeStatsGrid!, "Crew" + update.Talent + update.Modifier, row++);
            stat.Enable();
            // A rune coming out of the card takes its gain away.
            stat.Show(NewInfocard.ViewMode.Runes, update.Modifier, fromCard ? value - result : result - value);
            _crewRuneRows.Add(stat);
        }
        if (!panel.RuneSelected) ClearRuneStats();
    }

    /// <summary>The crew card's talents, each once, in the order its settings name them.</summary>
    public static IEnumerable<CrewMemberTalentType> CrewTalents(ICardInstance card) =>
        (SettingsStorage.GetEntitySettingsByCardTypeId(card.CardType?.Id ?? "")?.Modifiers ?? [])
            .OfType<CrewMemberModifierSettings>().Select(m => m.CrewMemberTalentType).Distinct();

    /// <summary>The castle's talents are the castle screen's; the card panel never shows them.</summary>
    public static bool IsCastleTalent(CrewMemberTalentType talent) => talent.ToString().Contains("Castle", StringComparison.Ordinal);

    /// <summary>The spacing of the crew rows, whose icons the rows draw at 50 units in Runes mode and 100 in Info mode.</summary>
    public const float CrewRowSpacing = 52;

    // A crew row: the modifier's icon and its bonus. Its icon is sized by the row (50 high in Runes mode,
    // 100 in Info mode), so the row is scaled to keep both at one drawn size.
    private CrewRuneStat MakeCrewRow(SceneObject grid, string name, int row)
    {
        SceneObject rowObj = grid.AddChild(name);
        rowObj.Transform.LocalPosition = new Vector3(0, -row * CrewRowSpacing, 0);
        var stat = rowObj.AddComponent<CrewRuneStat>();
        SceneObject iconHolder = rowObj.AddChild("IconHolder");
        iconHolder.Transform.LocalPosition = new Vector3(18, 0, 0);
        stat.icon = iconHolder.AddChild("Icon").AddComponent<UIAtlasedSprite>();
        stat.icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        stat.icon.SetDimensions(50, 50);
        stat.icon.Depth = 5;
        stat.label = Label(rowObj, "Value", 30, TextColor, 54, 0);
        rowObj.SetLayerRecursively(SceneObject.Layer);
        return stat;
    }

    /// <summary>The crew card's talent rows in Info mode: one per talent with a bonus, castle talents left out; rebuilt on every fill.</summary>
    public void UpdateCrewStats()
    {
        _baseStats.Clear();
        _crewInfoRows.Clear();
        _statsGrid?.Transform.RemoveAllChildren();
        if (CardInstance is not { } card || _statsGrid is null) return;
        if (card.CardType is not CrewMemberCardType)
        {
            Log.Warning(LogChannels.Resources, "CrewMember has wrong card type. ID: {0}", card.CardType?.Id);
            ClearRuneStats();
            return;
        }
        int row = 0;
        foreach (CrewMemberTalentType talent in CrewTalents(card))
        {
            ModifierTypes modifier = CrewRunesHelper.GetModifierForCrewTalent(talent);
            if (modifier == ModifierTypes.None) continue;
            float bonus = CrewRunesHelper.GetCrewBonus(card, talent);
            if (MathF.Abs(bonus) < 0.001f || IsCastleTalent(talent)) continue;
            CrewRuneStat stat = MakeCrewRow(_statsGrid, "Crew" + talent, row++);
            // Info mode draws the icon 100 high: the holder halves it to the rows' size.
            stat.icon!.Transform.Parent!.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            stat.icon.SetDimensions(100, 100);
            stat.Enable();
            stat.Show(NewInfocard.ViewMode.Info, modifier, bonus);
            _crewInfoRows.Add(stat);
        }
    }
}
