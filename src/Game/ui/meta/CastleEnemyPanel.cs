using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The castle window's enemies tab: the castle levels from five below the player's to ten above,
/// the highest first, each with its number, its boss mark, its reward loot box and the creeps and
/// bosses that attack. Levels below the castle level are marked done; the castle level carries the
/// attack button, greyed without stamina (then it offers the stamina purchase).
/// </summary>
public sealed class CastleEnemyPanel : Behaviour
{
    public const int Rows = 8;
    public const float ColumnStep = 660, FirstRowY = 200, RowStep = 66;

    private readonly List<CastleEnemyItem> _items = [];
    private SceneObject? _view;
    private int _shownLevel;

    public IReadOnlyList<CastleEnemyItem> Items => _items;

    public bool Shown => _view is { ActiveSelf: true };

    private static CastleManager? Castle => Core.PlayerProfile?.Castle;

    public static CastleEnemyPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<CastleEnemyPanel>();
        panel._view = obj.AddChild("View");
        panel._view.SetActive(false);
        return panel;
    }

    public void Show()
    {
        _view?.SetActive(true);
        Fill();
        if (Castle is { } castle)
        {
            castle.OnStaminaRefill -= UpdateAttackButton;
            castle.OnStaminaRefill += UpdateAttackButton;
        }
        UpdateAttackButton();
    }

    public void Hide()
    {
        _view?.SetActive(false);
        Castle?.OnStaminaRefill -= UpdateAttackButton;
    }

    /// <summary>The levels around the castle level, highest first; kept as they are while the castle level is the one shown last.</summary>
    public void Fill()
    {
        if (Castle is not { } castle) return;
        int level = castle.GetCastleDifficulty();
        if (level == _shownLevel) return;
        List<CastleSessionSettingsItem> range = SettingsStorage.GetCastleSessionSettingsRange(level);
        range.Reverse();
        for (int i = 0; i < range.Count; i++)
        {
            CastleSessionSettingsItem entry = range[i];
            CastleEnemyItem item = Item(i);
            item.Show(entry.Level, entry.IsBoss, GetLoot(entry.Level, entry.RewardLevel), entry.Creeps, OnAttack);
            item.State = entry.Level < level ? CastleEnemyItem.LevelState.Done : entry.Level == level ? CastleEnemyItem.LevelState.Current : CastleEnemyItem.LevelState.Ahead;
        }
        for (int i = range.Count; i < _items.Count; i++) _items[i].SceneObject.SetActive(false);
        _shownLevel = level;
    }

    /// <summary>The current level's attack button, greyed while the castle has no stamina.</summary>
    public void UpdateAttackButton()
    {
        bool greyed = Castle is not { } castle || castle.GetCastleCurrentStamina() < 1;
        foreach (CastleEnemyItem item in _items) item.SetAttackGreyed(greyed);
    }

    /// <summary>The boosted drop row of a castle level's reward: the loot row of the level, the drop of its reward level.</summary>
    public static SessionLootDropRow? GetLoot(int level, int rewardLevel)
    {
        if (Core.Settings?.sessionLootSettings is not { } settings) return null;
        int row = SessionLootSettingsExt.GetLootRowIndex(settings, level, DifficultyMode.Easy);
        if (row < 0 || row >= settings.rewardLoot.Count) return null;
        int index = SessionLootSettingsExt.GetLootRewardIndex(settings, row, rewardLevel, true);
        List<SessionLootDropRow> rows = settings.rewardLoot[row].rows;
        return index >= 0 && index < rows.Count ? rows[index] : null;
    }

    private void OnAttack() => CastleWindowController.Defend(UpdateAttackButton);

    private CastleEnemyItem Item(int index)
    {
        while (_items.Count <= index)
        {
            int at = _items.Count;
            var item = CastleEnemyItem.Build(_view!.AddChild("Level" + at.ToString("00", CultureInfo.InvariantCulture)));
            item.Transform.LocalPosition = new Vector3((at / Rows - 0.5f) * ColumnStep, FirstRowY - at % Rows * RowStep, 0);
            _items.Add(item);
        }
        return _items[index];
    }
}

/// <summary>One castle level of the enemies tab.</summary>
public sealed class CastleEnemyItem : Behaviour
{
    public const int Width = 640, Height = 60, MaxPreviews = 6;

    public enum LevelState { Done, Current, Ahead }

    [TextKeySource]
    public static class Keys
    {
        public const string Level = "castle_enemy_level";
        public const string Boss = "castle_enemy_boss";
        public const string Done = "castle_enemy_done";
        public const string Attack = "castle_btn_attack";
    }

    private readonly List<UISprite> _previews = [];
    private UISprite? _back;
    private UILabel? _level;
    private SceneObject? _boss;
    private UILabel? _done;
    private UISprite? _reward;
    private UILabel? _rewardCount;
    private Action? _onAttack;
    private LevelState _state;

    public int Level { get; private set; }

    public UIButton? AttackButton { get; private set; }

    public UISprite? Back => _back;

    public IReadOnlyList<string> EnemyIcons => [.. _previews.Where(static p => p.SceneObject.ActiveSelf).Select(static p => p.SpriteName ?? "")];

    public string RewardLootBoxId { get; private set; } = "";

    public bool BossShown => _boss is { ActiveSelf: true };

    public bool DoneShown => _done is { SceneObject.ActiveSelf: true };

    public bool AttackShown => AttackButton is { SceneObject.ActiveSelf: true };

    public static CastleEnemyItem Build(SceneObject obj)
    {
        var item = obj.AddComponent<CastleEnemyItem>();
        item._back = UiTemplates.AddSprite(obj, "Back", ShopWindowLayout.CellColor, Width, Height, 3);
        item._level = UiTemplates.AddLabel(obj, "Level", "", 24, ShellTemplates.TextColor, 4, -Width / 2f + 14, 0);
        item._level.Pivot = UIPivot.Left;
        item._level.Overflow = LabelOverflow.ShrinkContent;
        item._level.SetDimensions(110, 40);
        var boss = ScreenWidgets.AddLocalizedLabel(obj, "Boss", Keys.Boss, 22, ShopWindowLayout.BadgeColor, 4, -Width / 2f + 155, 0);
        boss.Overflow = LabelOverflow.ShrinkContent;
        boss.SetDimensions(70, 30);
        item._boss = boss.SceneObject;
        for (int i = 0; i < MaxPreviews; i++)
            item._previews.Add(UiTemplates.AddSprite(obj, "Enemy" + i.ToString(CultureInfo.InvariantCulture), Color.White, 44, 44, 4, -100 + i * 46, 0));
        // The reward stands clear of the sixth enemy.
        item._reward = UiTemplates.AddSprite(obj, "Reward", Color.White, 48, 48, 4, 182, 0);
        item._rewardCount = UiTemplates.AddLabel(obj, "RewardCount", "", 20, ShellTemplates.TextColor, 5, 222, -12);
        item._done = ScreenWidgets.AddLocalizedLabel(obj, "Done", Keys.Done, 22, ShopWindowLayout.VideoColor, 4, Width / 2f - 44, 0);
        item._done.Overflow = LabelOverflow.ShrinkContent;
        item._done.SetDimensions(80, 36);
        item.AttackButton = ScreenWidgets.AddButton(obj, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 80, 46, 4, Width / 2f - 44, 0, item.OnAttackClick);
        if (ScreenWidgets.Caption(item.AttackButton) is { } caption)
        {
            caption.FontSize = 20;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(72, 34);
        }
        return item;
    }

    /// <summary>Whether the level is done, the one to play now or still ahead: the done mark, the attack button or neither.</summary>
    public LevelState State
    {
        get => _state;
        set
        {
            _state = value;
            _done!.SceneObject.SetActive(value == LevelState.Done);
            AttackButton!.SceneObject.SetActive(value == LevelState.Current);
            _back!.Color = value == LevelState.Current ? ShopWindowLayout.TabColor : ShopWindowLayout.CellColor;
        }
    }

    /// <summary>Fills the level: its number and boss mark, its reward, and the creeps first, then the bosses, each kind once.</summary>
    public void Show(int level, bool boss, SessionLootDropRow? loot, IReadOnlyList<CastleOverrideCreepSettings>? creeps, Action onAttack)
    {
        Level = level;
        _onAttack = onAttack;
        _level!.Text = TextManager.ParseAndFormat(Keys.Level, level);
        _boss!.SetActive(boss);
        RewardLootBoxId = loot?.boostLootBoxId ?? "";
        bool reward = !string.IsNullOrEmpty(RewardLootBoxId);
        _reward!.SceneObject.SetActive(reward);
        _rewardCount!.SceneObject.SetActive(reward);
        if (reward)
        {
            ShopWindowLayout.SetArt(_reward, RewardLootBoxId);
            _rewardCount.Text = "x" + loot!.boostLootBoxAmount.ToString(CultureInfo.InvariantCulture);
        }
        List<string> icons = EnemyIconsOf(creeps);
        for (int i = 0; i < _previews.Count; i++)
        {
            _previews[i].SceneObject.SetActive(i < icons.Count);
            if (i < icons.Count) ShopWindowLayout.SetArt(_previews[i], icons[i]);
        }
        SceneObject.SetActive(true);
    }

    /// <summary>The wave icons of a level's enemies: plain creeps first, then bosses (a creep that is a boss too among them), each kind once.</summary>
    public static List<string> EnemyIconsOf(IReadOnlyList<CastleOverrideCreepSettings>? creeps)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var plain = new List<string>();
        var bosses = new List<string>();
        foreach (CastleOverrideCreepSettings creep in creeps ?? [])
        {
            if (creep.Id is not { } id || !seen.Add(id) || SettingsStorage.GetEntitySettings(id) is not { Icon: { Length: > 0 } icon } settings) continue;
            if ((settings.Flags & EntityFlags.Boss) != 0) bosses.Add(icon);
            else if ((settings.Flags & EntityFlags.Creep) != 0) plain.Add(icon);
        }
        return [.. plain, .. bosses];
    }

    public void SetAttackGreyed(bool greyed)
    {
        if (AttackButton is { } button) CastleWindowController.SetGreyed(button, ShellTemplates.ButtonColor, greyed);
    }

    public void OnAttackClick() => _onAttack?.Invoke();
}
