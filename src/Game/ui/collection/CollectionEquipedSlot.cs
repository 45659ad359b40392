using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One slot of the deck row: its look by state (open for towers or magic, locked, creep), the
/// tooltip a press shows (what the slot is for, or the level a locked slot opens at) and the two
/// cells that show the card in the slot and play its fly-out.
/// </summary>
public sealed class CollectionEquipedSlot : Behaviour, IPressHandler
{
    public enum State
    {
        Tower = 0,
        Magic = 1,
        TowerLocked = 2,
        MagicLocked = 3,
        Creep = 4,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string EmptySlot = "collection_empty_slot_tooltip";
        public const string LockedSlot = "collection_locked_slot_tooltip";
    }

    public SceneObject? _creep, _tower, _magic, _towerLocked, _magicLocked;

    /// <summary>The slot's number in its row, counted from 1.</summary>
    public int _slotId;

    public BoxCollider2D? _collider;
    public CollectionCardView? SlotIn;
    public CollectionCardView? SlotOut;
    private State _slotState;

    public BoxCollider2D? Collider => _collider;

    public State SlotState
    {
        get => _slotState;
        set
        {
            _slotState = value;
            foreach (SceneObject? look in (ReadOnlySpan<SceneObject?>)[_creep, _tower, _magic, _towerLocked, _magicLocked]) look?.SetActive(false);
            Look(value)?.SetActive(true);
        }
    }

    public bool IsLocked => _slotState is State.TowerLocked or State.MagicLocked;

    private SceneObject? Look(State state) => state switch
    {
        State.Tower => _tower,
        State.Magic => _magic,
        State.TowerLocked => _towerLocked,
        State.MagicLocked => _magicLocked,
        State.Creep => _creep,
        _ => null,
    };

    /// <summary>The player level at which this slot opens (0 when no level opens it).</summary>
    public int GetUnlockLevel()
    {
        ICardCollection? collection = Core.PlayerProfile?.Collection;
        int level = Core.PlayerProfile?.Level ?? 0;
        bool magic = _slotState == State.MagicLocked;
        int deckSize = collection is null ? 0 : magic ? collection.MagicDeckSize : collection.TowerDeckSize;
        return GetUnlockLevel(_slotId, deckSize, level, magic ? GameBonus.IncreaseMagicDeck : GameBonus.IncreaseTowerDeck);
    }

    /// <summary>
    /// The level at which slot <paramref name="slotId"/> (from 1) opens: 0 inside the deck; else
    /// the level-up table's next deck-slot bonus, taken once per slot past the deck size (the
    /// player's own level for the slot numbered as the deck size); 0 once the table runs out.
    /// </summary>
    public static int GetUnlockLevel(int slotId, int deckSize, int playerLevel, GameBonus bonus)
    {
        if (slotId < deckSize) return 0;
        int level = playerLevel;
        for (int i = 0; i < slotId - deckSize; i++)
        {
            level = ConstantData.GetLevelForNextGameBonus(level, bonus);
            if (level == 0) break;
        }
        return level;
    }

    /// <summary>The text a press shows.</summary>
    public string TooltipText => IsLocked ? TextManager.ParseAndFormat(Keys.LockedSlot, GetUnlockLevel()) : TextManager.ParseAndFormat(Keys.EmptySlot);

    public void OnPress(bool pressed)
    {
        if (Ui.Get<ModalController>()?.Tooltip is not { } tooltip) return;
        if (pressed) tooltip.Show(Transform, TooltipText, 0);
        else tooltip.Hide();
    }
}
