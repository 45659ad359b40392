using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// The row of deck slots the collection window shows above a tab's grid in deck mode: one slot
/// per deck place of the tab's card kind (filled, empty, or locked until a later player level),
/// mirroring the collection's deck (the castle deck in the castle). It keeps no deck state: the
/// window changes the deck in the collection and asks the row to show it, and the row plays the
/// short flights of a card into a slot and out of it.
/// </summary>
public sealed class CollectionDeck : Behaviour
{
    public const int MaxTowerSlots = 8;
    public const int MaxMagicSlots = 4;
    public const int SlotsPerLine = 4;

    /// <summary>How strongly a flying card is pulled to its place, and how long a leaving card fades.</summary>
    public const float SpringStrength = 15f;
    public const float FadeOutTime = 0.3f;

    public const int SlotWidth = 130;
    public const int SlotHeight = 176;
    public const int SlotSpacing = 165;

    /// <summary>The vertical distance between the lines of a row of several lines.</summary>
    public const float LineSpacing = 182;

    /// <summary>
    /// Where the first line of the row sits in the window, by the row's number of lines: two lines fill the room
    /// from the window's top (its title stays hidden in deck mode) down to the tab strip; one stands in their middle.
    /// </summary>
    public const float OneLineY = 197;
    public const float TwoLinesY = 288;
    public const float ThreeLinesY = 330;

    /// <summary>The slot cells are card cells drawn small enough to leave the slot's name plate room under them.</summary>
    public const float CellScale = 0.53f;

    /// <summary>
    /// The name plate under a slot's card: its height (two lines of the name inside the plate's body, over its shadow and inside
    /// its rim, an Arabic name's tails too), its name's size (two lines at most; the least a window's text is read at in the
    /// smallest window, <see cref="LayoutCheck.MinCapHeight"/>) and its margin in the slot.
    /// </summary>
    public const int NameSize = UiTemplates.ReadableFontSize, NamePlateHeight = 2 * NameSize + UiSkin.EdgeShadow + 2 * UiSkin.EdgeRim, NamePlateMargin = 4;

    /// <summary>The name of a place's plate under its card, which names the card.</summary>
    public const string NamePlateName = "NamePlate";

    /// <summary>Where a slot's card rests in the slot: at its top, the name plate under it.</summary>
    public static readonly Vector3 CellRest = new(0, SlotHeight / 2f - NamePlateMargin - CollectionCardView.CellHeight * CellScale / 2f, 0);

    public static readonly Color TowerSlotColor = new(80 / 255f, 92 / 255f, 130 / 255f, 1f);
    public static readonly Color MagicSlotColor = new(96 / 255f, 78 / 255f, 136 / 255f, 1f);
    /// <summary>A locked slot sits deep in the deck board, so the open slots and their cards lead the eye.</summary>
    public static readonly Color LockedSlotColor = new(40 / 255f, 36 / 255f, 78 / 255f, 1f);
    public static readonly Color LockMarkColor = new(200 / 255f, 170 / 255f, 90 / 255f, 1f);
    public static readonly Color CreepSlotColor = new(120 / 255f, 84 / 255f, 70 / 255f, 1f);

    /// <summary>The name plate's deep face under a slot's card.</summary>
    public static readonly Color NamePlateColor = new(22 / 255f, 20 / 255f, 52 / 255f, 1f);

    [TextKeySource]
    public static class Keys
    {
        public const string Header = "collection_deck_header";
        public const string Locked = "collection_deck_locked_slot";
    }

    private readonly List<CollectionEquipedSlot> _slots = [];
    private readonly List<UILabel> _captions = [];
    private CollectionEquipedSlot? _bossSlot;
    private UISprite? _bg;
    private UILabel? _header;
    private UILabel? _title;
    private UISprite? _countPanel;
    private UISprite? _kindSign;

    /// <summary>Half the width of the row's background round its slots, about the row's middle (the window's).</summary>
    public const float HalfWidth = (SlotsPerLine * SlotSpacing + 40) / 2f;

    /// <summary>The panel of the deck's title and count, right of the slots.</summary>
    public const int CountPanelWidth = 230, CountPanelHeight = SlotHeight;
    public static readonly Vector2 CountPanelCentre = new(SlotsPerLine * SlotSpacing / 2f + 130, 0);

    /// <summary>The top edge of the row's open and locked slots in world space, or null while none shows.</summary>
    public Vector3? SlotsTop
    {
        get
        {
            CollectionEquipedSlot? first = _slots.FirstOrDefault(s => s.SceneObject.ActiveSelf) ?? (_bossSlot is { SceneObject.ActiveSelf: true } boss ? boss : null);
            return first?.Transform.TransformPoint(new Vector3(0, SlotHeight / 2f, 0));
        }
    }

    /// <summary>The panel behind the deck's title and count.</summary>
    public UISprite? CountPanel => _countPanel;
    private bool _infoShown;
    private bool _inited;
    private CollectionWindow.TabKind _kind;
    // The cells in flight: a slot's resting cell coming in, its leaving cell going out.
    private readonly HashSet<CollectionCardView> _flying = [];

    /// <summary>The regular slots in deck order.</summary>
    public IReadOnlyList<CollectionEquipedSlot> Slots => _slots;

    public CollectionEquipedSlot? BossSlot => _bossSlot;

    /// <summary>The collection whose deck is shown.</summary>
    public ICardCollection? CardCollection { get; set; }

    public CollectionWindow.TabKind Kind => _kind;

    public CardInstanceKind CardKind => CollectionWindow.TabTypeToCardType(_kind);

    /// <summary>The header's text, "filled/size".</summary>
    public string HeaderText => _header?.Text ?? "";

    /// <summary>Whether a card flight is under way.</summary>
    public bool IsAnimating => _flying.Count > 0;

    /// <summary>A row under the parent with its slots and their cells.</summary>
    public static CollectionDeck Create(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        CollectionDeck deck = obj.AddComponent<CollectionDeck>();
        deck.Build();
        return deck;
    }

    // The row's own objects: background, title, header, the eight regular slots and the boss slot.
    private void Build()
    {
        _bg = UiTemplates.AddSprite(SceneObject, "Background", ShellTemplates.WindowColor, (int)(2 * HalfWidth), (int)LineSpacing + SlotHeight + 20, 1, 0, -LineSpacing / 2);
        // Right of the slots: the left column belongs to the battle's enemy row while the deck is edited before a battle.
        // The deck's count stands on a panel of its own with the kind's sign, the count in gold under the title.
        _countPanel = UiTemplates.AddSprite(SceneObject, "CountPanel", UiPalette.SectionBody, CountPanelWidth, CountPanelHeight, 2, CountPanelCentre.X, CountPanelCentre.Y);
        _kindSign = UiTemplates.AddArtSprite(SceneObject, "KindSign", IconTable.SpriteName(CollectionWindow.TabIconOf(CollectionWindow.TabKind.Tower)), 52, 52, 3, CountPanelCentre.X, CountPanelCentre.Y + 52);
        _title = UiTemplates.AddLabel(SceneObject, "Title", "", 32, ShellTemplates.TextColor, 3, CountPanelCentre.X, CountPanelCentre.Y + 2);
        _title.Overflow = LabelOverflow.ShrinkContent;
        _title.SetDimensions(CountPanelWidth - 20, 40);
        _header = UiTemplates.AddLabel(SceneObject, "Header", "", 40, UiPalette.Gold, 3, CountPanelCentre.X, CountPanelCentre.Y - 48);
        for (int i = 0; i < MaxTowerSlots; i++)
        {
            float x = (i % SlotsPerLine - (SlotsPerLine - 1) / 2f) * SlotSpacing;
            float y = -(i / SlotsPerLine) * LineSpacing;
            _slots.Add(CreateSlot("Slot" + (i + 1).ToString("00", CultureInfo.InvariantCulture), i + 1, x, y));
        }
        _bossSlot = CreateSlot("BossSlot", 1, 0, 0);
        _bossSlot.SlotState = CollectionEquipedSlot.State.Creep;
        _bossSlot.SceneObject.SetActive(false);
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    private CollectionEquipedSlot CreateSlot(string name, int slotId, float x, float y)
    {
        UISprite body = UiTemplates.AddSprite(SceneObject, name, ShellTemplates.WindowColor, SlotWidth, SlotHeight, 2, x, y);
        body.Alpha = 0.01f;
        CollectionEquipedSlot slot = body.SceneObject.AddComponent<CollectionEquipedSlot>();
        slot._slotId = slotId;
        slot._collider = UITools.AddWidgetCollider(body.SceneObject);
        slot._tower = UiTemplates.AddSprite(body.SceneObject, "Tower", TowerSlotColor, SlotWidth, SlotHeight, 2).SceneObject;
        slot._magic = UiTemplates.AddSprite(body.SceneObject, "Magic", MagicSlotColor, SlotWidth, SlotHeight, 2).SceneObject;
        slot._creep = UiTemplates.AddSprite(body.SceneObject, "Creep", CreepSlotColor, SlotWidth, SlotHeight, 2).SceneObject;
        slot._towerLocked = LockedLook(body.SceneObject, "TowerLocked");
        slot._magicLocked = LockedLook(body.SceneObject, "MagicLocked");
        // The caption names the card on a plate under it, in two lines where it needs them, or says the slot is empty.
        UISprite plate = UiTemplates.AddSprite(body.SceneObject, NamePlateName, NamePlateColor, SlotWidth - 2 * NamePlateMargin, NamePlateHeight, 39,
            0, -SlotHeight / 2f + NamePlateMargin + NamePlateHeight / 2f);
        UILabel caption = UiTemplates.AddLabel(plate.SceneObject, "Caption", "", NameSize, ShellTemplates.TextColor, 40, 0, UiSkin.EdgeShadow / 2f);
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.MinFontSize = NameSize;
        caption.MaxLineCount = 2;
        caption.SetDimensions(SlotWidth - 2 * NamePlateMargin - 8, NamePlateHeight - UiSkin.EdgeShadow - 2 * UiSkin.EdgeRim);
        _captions.Add(caption);
        slot.SlotIn = CreateCell(body.SceneObject, "SlotIn");
        slot.SlotOut = CreateCell(body.SceneObject, "SlotOut");
        slot.SlotState = CollectionEquipedSlot.State.Tower;
        return slot;
    }

    // A locked slot: a dark body with a lock mark (a shackle over a body) and the word under it.
    private static SceneObject LockedLook(SceneObject parent, string name)
    {
        UISprite look = UiTemplates.AddSprite(parent, name, LockedSlotColor, SlotWidth, SlotHeight, 2);
        UiTemplates.AddSprite(look.SceneObject, "Shackle", LockMarkColor, 26, 30, 3, 0, 22);
        UiTemplates.AddSprite(look.SceneObject, "ShackleHole", LockedSlotColor, 14, 20, 4, 0, 20);
        UiTemplates.AddSprite(look.SceneObject, "LockBody", LockMarkColor, 44, 34, 5, 0, -2);
        ScreenWidgets.AddLocalizedLabel(look.SceneObject, "Text", Keys.Locked, 20, ShellTemplates.TextColor, 6, 0, -40);
        return look.SceneObject;
    }

    private static CollectionCardView CreateCell(SceneObject parent, string name)
    {
        CollectionCardView cell = CollectionCardView.Create(parent, name);
        cell.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
        cell.Transform.LocalPosition = CellRest;
        // The slot shows the card at about half its size: its level and use count still read at a window's readable size.
        cell.ReadableCountersAt(CellScale);
        // Above the slot's look and the window's frame.
        foreach (UIWidget widget in cell.SceneObject.GetComponentsInChildren<UIWidget>(true)) widget.Depth += CollectionTab.CellDepth + 2;
        cell.SceneObject.SetActive(false);
        return cell;
    }

    /// <summary>Makes sure both cells of every slot exist; the row builds them when it is made.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        foreach (CollectionEquipedSlot slot in _slots)
        {
            slot.SlotIn ??= CreateCell(slot.SceneObject, "SlotIn");
            slot.SlotOut ??= CreateCell(slot.SceneObject, "SlotOut");
        }
    }

    /// <summary>Stores the tab kind the row shows the deck of, with its title.</summary>
    public void ApplyKind(CollectionWindow.TabKind kind)
    {
        _kind = kind;
        if (_kindSign is not null) ScreenWidgets.ShowIcon(_kindSign, CardKind == CardInstanceKind.Creep ? "badge:boss" : CollectionWindow.TabIconOf(kind), UiPalette.SectionBody);
        if (_title is not null)
        {
            _title.Text = CardKind switch
            {
                CardInstanceKind.Tower => TextManager.GetText(CollectionWindow.Keys.TowerDeck),
                CardInstanceKind.Magic => TextManager.GetText(CollectionWindow.Keys.MagicDeck),
                CardInstanceKind.Creep => TextManager.GetText(CollectionWindow.BossKeys.BossDeck),
                _ => "",
            };
        }
    }

    /// <summary>Passes the flag to both cells of every slot; the same value touches nothing.</summary>
    public bool InfoShown
    {
        get => _infoShown;
        set
        {
            if (_infoShown == value) return;
            _infoShown = value;
            foreach (CollectionEquipedSlot slot in _bossSlot is null ? _slots : [.. _slots, _bossSlot])
            {
                if (slot.SlotIn is { } slotIn) slotIn.InfoShown = value;
                if (slot.SlotOut is { } slotOut) slotOut.InfoShown = value;
            }
        }
    }

    private static bool IsCastle => Core.SessionManager?.IsCastleSession == true;

    /// <summary>The number of usable places and whether the places later levels open are shown.</summary>
    public (int Count, bool AddUnlockSlot) GetSlotsCount()
    {
        CardInstanceKind kind = CardKind;
        if (kind == CardInstanceKind.Creep) return (1, false);
        if (IsCastle)
        {
            return kind switch
            {
                CardInstanceKind.Tower => (CastleExt.CastleTowerDeckSize, false),
                CardInstanceKind.Magic => (CastleExt.CastleMagicDeckSize, false),
                _ => (0, false),
            };
        }
        return kind switch
        {
            CardInstanceKind.Tower => (CardCollection?.TowerDeckSize ?? 0, (CardCollection?.TowerDeckSize ?? 0) != MaxTowerSlots),
            CardInstanceKind.Magic => (CardCollection?.MagicDeckSize ?? 0, (CardCollection?.MagicDeckSize ?? 0) != MaxMagicSlots),
            _ => (0, false),
        };
    }

    /// <summary>2 lines for towers, 3 for crew, 1 for the others.</summary>
    public int GetRows() => CardKind switch
    {
        CardInstanceKind.Tower => 2,
        CardInstanceKind.Crew => 3,
        _ => 1,
    };

    /// <summary>Shows and dresses the slots (open, locked, hidden) and places the row by its lines.</summary>
    public void UpdateContent()
    {
        CardInstanceKind kind = CardKind;
        if (kind == CardInstanceKind.Creep)
        {
            foreach (CollectionEquipedSlot slot in _slots) slot.SceneObject.SetActive(false);
            _bossSlot?.SceneObject.SetActive(true);
        }
        else
        {
            _bossSlot?.SceneObject.SetActive(false);
            (int count, bool locked) = GetSlotsCount();
            int full = kind switch
            {
                CardInstanceKind.Tower => MaxTowerSlots,
                CardInstanceKind.Magic => MaxMagicSlots,
                _ => 0,
            };
            for (int i = 0; i < _slots.Count; i++)
            {
                CollectionEquipedSlot slot = _slots[i];
                if (i < count)
                {
                    slot.SceneObject.SetActive(true);
                    slot.SlotState = kind == CardInstanceKind.Magic ? CollectionEquipedSlot.State.Magic : CollectionEquipedSlot.State.Tower;
                }
                else if (locked && i < full)
                {
                    slot.SceneObject.SetActive(true);
                    slot.SlotState = kind == CardInstanceKind.Magic ? CollectionEquipedSlot.State.MagicLocked : CollectionEquipedSlot.State.TowerLocked;
                }
                else
                {
                    slot.SceneObject.SetActive(false);
                }
            }
        }
        // A row without places (runes, crew) shows nothing, not an empty frame.
        bool any = kind == CardInstanceKind.Creep || GetSlotsCount().Count > 0;
        _bg?.SceneObject.SetActive(any);
        _title?.SceneObject.SetActive(any);
        // The boss row counts nothing: its one slot says what it holds.
        _header?.SceneObject.SetActive(any && kind != CardInstanceKind.Creep);
        int rows = GetRows();
        float? y = rows switch
        {
            1 => OneLineY,
            2 => TwoLinesY,
            3 => ThreeLinesY,
            _ => null,
        };
        if (y is { } rowY) Transform.LocalPosition = new Vector3(0, rowY, 0);
        if (_bg is not null)
        {
            _bg.Height = (int)(LineSpacing * (rows - 1)) + SlotHeight + 20;
            _bg.Transform.LocalPosition = new Vector3(0, -LineSpacing * (rows - 1) / 2f, 0);
        }
    }

    /// <summary>
    /// Puts the deck's cards into the slots' cells: in a castle bonus battle the deck first sheds
    /// the cards the castle blocks there.
    /// </summary>
    public void SyncWithCollection()
    {
        FinishFlights();
        if (CardCollection is not { } collection) return;
        if (Core.SessionManager is { IsCastleBonusSession: true } && collection is PlayerProfileCardCollection own)
        {
            own.SyncDeckForCastleBonusPoint(CastleBlockedCards());
        }
        bool castle = IsCastle;
        CardInstanceKind kind = CardKind;
        for (int i = 0; i < _slots.Count; i++)
        {
            CollectionEquipedSlot slot = _slots[i];
            ICardInstance? card = kind is CardInstanceKind.Tower or CardInstanceKind.Magic
                ? castle ? collection.GetCardInCastleDeckSlot(kind, i) : collection.GetCardInDeckSlot(kind, i)
                : null;
            foreach (CollectionCardView? cell in (ReadOnlySpan<CollectionCardView?>)[slot.SlotIn, slot.SlotOut])
            {
                if (cell is null) continue;
                cell.SetCard(card);
                cell.ShowUsages(true);
                cell.MustCheckRuneMarks(true);
                cell.InfoShown = _infoShown;
            }
            slot.SlotIn?.SceneObject.SetActive(card is not null);
            slot.SlotOut?.SceneObject.SetActive(false);
            SetCaption(i, card, slot);
        }
    }

    /// <summary>The boss slot shows the chosen boss, or says it is empty; its resting cell's taps go to the handler.</summary>
    public void ShowBoss(ICardInstance? boss, Action<CollectionCardView>? clickCallback)
    {
        if (_bossSlot is not { } slot) return;
        if (slot.SlotIn is { } cell)
        {
            cell.SetCard(boss);
            cell.InfoShown = _infoShown;
            cell.OnCardClick = clickCallback;
            cell.SceneObject.SetActive(boss is not null);
        }
        slot.SlotOut?.SceneObject.SetActive(false);
        SetCaption(_slots.Count, boss, slot);
    }

    /// <summary>The card the boss slot shows, or null.</summary>
    public ICardInstance? BossInSlot => _bossSlot?.SlotIn is { } cell && cell.SceneObject.ActiveSelf ? cell.CardInstance : null;

    /// <summary>The card types the castle blocks for its bonus point (none without a castle).</summary>
    public static IReadOnlyCollection<string> CastleBlockedCards() =>
        Core.PlayerProfile?.Castle?.LastVictoriousBuild is { } build ? [.. build] : [];

    // The slot's caption names its card, or says the slot is empty; a locked slot's look says it is locked.
    private void SetCaption(int index, ICardInstance? card, CollectionEquipedSlot slot)
    {
        if (index >= _captions.Count) return;
        UILabel caption = _captions[index];
        // The name goes with its plate: a locked slot's look says it is locked.
        caption.Transform.Parent?.SceneObject.SetActive(!slot.IsLocked);
        caption.Text = card is null ? TextManager.GetText(CollectionWindow.Keys.EmptySlot) : CardTitle(card);
    }

    /// <summary>The title a player reads for a card: its text, or its type id while it has none.</summary>
    public static string CardTitle(ICardInstance card) =>
        TextManager.GetText(card.CardType?.TitleKey ?? "", errorLabel: false) is { Length: > 0 } title ? title : card.CardType?.Id ?? "";

    /// <summary>The captions of the open slots, in deck order.</summary>
    public IReadOnlyList<string> OpenSlotCaptions =>
        [.. _slots.Select((s, i) => (s, i)).Where(p => p.s.SceneObject.ActiveSelf && !p.s.IsLocked && p.s.SlotState != CollectionEquipedSlot.State.Creep).Select(p => _captions[p.i].Text)];

    /// <summary>The header: "filled/size".</summary>
    public void UpdateHeaderText(int active, int max)
    {
        if (_header is not null) _header.Text = TextManager.ParseAndFormat(Keys.Header, active, max);
    }

    /// <summary>The tooltip and click handlers of the cells resting in the slots.</summary>
    public void AddCallBacks(Action<CollectionCardView, bool>? toolTipCallback, Action<CollectionCardView>? clickCallback)
    {
        foreach (CollectionEquipedSlot slot in _slots)
        {
            if (slot.SlotIn is not { } cell) continue;
            cell.OnCardTooltip = toolTipCallback;
            cell.OnCardClick = clickCallback;
        }
    }

    /// <summary>The cell resting in the first slot, in deck order, whose card is of that type id.</summary>
    public CollectionCardView? GetCardViewById(string id) =>
        _slots.Select(s => s.SlotIn).FirstOrDefault(c => c is not null && string.Equals(c.CardInstance?.CardType?.Id, id, StringComparison.Ordinal));

    private CollectionEquipedSlot? SlotAt(int slotId) => slotId >= 0 && slotId < _slots.Count ? _slots[slotId] : null;

    /// <summary>
    /// Flies a card from a world position (the tapped grid cell) into a slot: input is locked
    /// until it lands.
    /// </summary>
    public void AddToSlot(ICardInstance cardInst, int slotId, Vector3 outPosition)
    {
        ArgumentNullException.ThrowIfNull(cardInst);
        if (SlotAt(slotId) is not { SlotIn: { } cell } slot) return;
        Ui.LockInput();
        cell.SetCard(cardInst);
        cell.ShowUsages(true);
        cell.MustCheckRuneMarks(true);
        cell.SceneObject.SetActive(true);
        SetCaption(slotId, cardInst, slot);
        cell.Transform.Position = outPosition;
        Vector3 target = slot.Transform.TransformPoint(CellRest);
        UISpringPosition spring = UISpringPosition.Begin(cell.SceneObject, target, SpringStrength);
        spring.WorldSpace = true;
        spring.IgnoreTimeScale = true;
        _flying.Add(cell);
        spring.OnFinished.Add(new UICallback(() => Landed(cell)));
    }

    /// <summary>
    /// Flies the card of a slot out to a world position (its grid cell, or a fixed point) while it
    /// fades; the slot shows empty at once. <paramref name="fade"/> is not read.
    /// </summary>
    public void RemoveFromSlot(int slotId, Vector3 outPosition, bool fade)
    {
        if (SlotAt(slotId) is not { SlotIn: { } slotIn, SlotOut: { } slotOut } slot) return;
        slotOut.SetCard(slotIn.CardInstance);
        slotIn.SceneObject.SetActive(false);
        SetCaption(slotId, null, slot);
        slotOut.SceneObject.SetActive(true);
        slotOut.Transform.LocalPosition = CellRest;
        slotOut.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
        if (slotOut.SceneObject.GetComponent<TweenAlpha>() is { } oldAlpha)
        {
            oldAlpha.Sample(0f, true);
            SceneObject.DestroyImmediate(oldAlpha);
        }
        if (slotOut.SceneObject.GetComponent<TweenScale>() is { } oldScale) SceneObject.DestroyImmediate(oldScale);
        if (slotOut.SceneObject.GetComponent<UIWidget>() is { } widget) widget.Alpha = 1f;
        UISpringPosition spring = UISpringPosition.Begin(slotOut.SceneObject, outPosition, SpringStrength);
        spring.WorldSpace = true;
        spring.IgnoreTimeScale = true;
        TweenAlpha alpha = TweenAlpha.Begin(slotOut.SceneObject, FadeOutTime, 0f);
        alpha.IgnoreTimeScale = true;
        _flying.Add(slotOut);
        spring.OnFinished.Add(new UICallback(() => FlownOut(slotOut)));
    }

    // Input comes back once the last card of a tap (the one going in, those it replaced going out) has arrived.
    private void Landed(CollectionCardView cell)
    {
        _flying.Remove(cell);
        cell.Transform.LocalPosition = CellRest;
        if (_flying.Count == 0) Ui.UnLockInput();
    }

    private void FlownOut(CollectionCardView cell)
    {
        _flying.Remove(cell);
        cell.SceneObject.SetActive(false);
        if (_flying.Count == 0) Ui.UnLockInput();
    }

    /// <summary>
    /// Ends every flight at once, cards where they were going and input unlocked: a row hidden or
    /// re-synced in mid-flight never leaves the screen locked.
    /// </summary>
    public void FinishFlights()
    {
        if (_flying.Count == 0) return;
        foreach (CollectionCardView cell in _flying.ToArray())
        {
            if (cell.SceneObject.GetComponent<UISpringPosition>() is { } spring) spring.Enabled = false;
            cell.Transform.LocalPosition = CellRest;
            if (_slots.Any(s => ReferenceEquals(s.SlotOut, cell))) cell.SceneObject.SetActive(false);
        }
        _flying.Clear();
        Ui.UnLockInput();
    }

    protected override void OnDisable() => FinishFlights();
}
