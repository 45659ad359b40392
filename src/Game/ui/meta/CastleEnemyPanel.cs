using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The castle window's enemies tab: the castle levels from five below the player's to ten above,
/// the highest first, in one scrolled column, each with its number, its boss mark, its reward loot
/// box and the creeps and bosses that attack, each a picture with its name. Levels below the castle
/// level are marked done; the castle level carries the attack button, greyed without stamina (then
/// it offers the stamina purchase), and the list opens scrolled to it.
/// </summary>
public sealed class CastleEnemyPanel : Behaviour
{
    public const float ListY = -48, ListHeight = 500;
    public const int RowSpacing = CastleEnemyItem.Height + 8;

    private readonly List<CastleEnemyItem> _items = [];
    private SceneObject? _view;
    private UIScrollView? _scroll;
    private UIGrid? _grid;
    private int _shownLevel;

    public IReadOnlyList<CastleEnemyItem> Items => _items;

    public bool Shown => _view is { ActiveSelf: true };

    public UIScrollView? Scroll => _scroll;

    private static CastleManager? Castle => Core.PlayerProfile?.Castle;

    public static CastleEnemyPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<CastleEnemyPanel>();
        panel._view = obj.AddChild("View");
        (panel._scroll, panel._grid) = ScreenWidgets.AddRowList(panel._view, ListY, CastleEnemyItem.Width, (int)ListHeight, RowSpacing, static (_, _) => 0);
        panel._grid.SortBy = UIGrid.Sorting.None;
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

    /// <summary>
    /// The levels around the castle level, highest first, scrolled so the castle level shows; kept
    /// as they are while the castle level is the one shown last.
    /// </summary>
    public void Fill()
    {
        if (Castle is not { } castle) return;
        int level = castle.GetCastleDifficulty();
        if (level == _shownLevel) return;
        List<CastleSessionSettingsItem> range = SettingsStorage.GetCastleSessionSettingsRange(level);
        range.Reverse();
        CastleEnemyItem? current = null;
        for (int i = 0; i < range.Count; i++)
        {
            CastleSessionSettingsItem entry = range[i];
            CastleEnemyItem item = Item(i);
            item.Show(entry.Level, entry.IsBoss, GetLoot(entry.Level, entry.RewardLevel), entry.Creeps, OnAttack);
            item.State = entry.Level < level ? CastleEnemyItem.LevelState.Done : entry.Level == level ? CastleEnemyItem.LevelState.Current : CastleEnemyItem.LevelState.Ahead;
            if (entry.Level == level) current = item;
        }
        for (int i = range.Count; i < _items.Count; i++) _items[i].SceneObject.SetActive(false);
        _grid?.Reposition();
        _shownLevel = level;
        TasksWindow.ResetList(_scroll);
        if (current is not null) ScrollTo(current, range.Count);
    }

    /// <summary>Moves the list so the row stands in the middle of its visible part, as far as the list reaches.</summary>
    private void ScrollTo(CastleEnemyItem row, int count)
    {
        if (_scroll?.Panel is not { } panel || _grid is null) return;
        float local = row.Transform.LocalPosition.Y + _grid.Transform.LocalPosition.Y;
        float lack = Math.Clamp(-local, 0f, Math.Max(0f, count * RowSpacing - ListHeight));
        if (lack <= 0) return;
        Vector3 at = panel.Transform.LocalPosition;
        panel.Transform.LocalPosition = new Vector3(at.X, at.Y + lack, at.Z);
        panel.ClipOffset -= new Vector2(0, lack);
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
            var item = CastleEnemyItem.Build(_grid!.SceneObject.AddChild("Level" + at.ToString("00", CultureInfo.InvariantCulture)));
            item.SceneObject.Layer = _grid.SceneObject.Layer;
            _items.Add(item);
        }
        return _items[index];
    }
}

/// <summary>One castle level of the enemies tab: its number and boss mark, the enemies as named pictures, its reward and its state.</summary>
public sealed class CastleEnemyItem : Behaviour
{
    public const int Width = 1160, Height = 96, MaxPreviews = 6;
    public const int TileWidth = 114, TileHeight = 88, TileStep = 118, PictureSize = 40;
    public const float FirstTileX = -352, RewardX = 345, StateX = 500;

    /// <summary>
    /// An enemy's name under its picture: at the least size a window's text is read at in the smallest window
    /// (<see cref="LayoutCheck.MinCapHeight"/>), on two lines where it needs them; its middle and the picture's on the tile.
    /// </summary>
    public const int NameSize = UiTemplates.ReadableFontSize, NameLines = 2;
    public const float NameY = -TileHeight / 2f + 4 + NameLines * NameSize / 2f + 2, PictureY = 20;

    /// <summary>The name under an enemy's picture on a tile: two lines at most at <see cref="NameSize"/>, cut at a word's end past them.</summary>
    internal static UILabel TileName(SceneObject tile, int width, float y, int depth)
    {
        UILabel name = UiTemplates.AddLabel(tile, "Name", "", NameSize, ShellTemplates.TextColor, depth, 0, y);
        name.Overflow = LabelOverflow.ShrinkContent;
        name.MinFontSize = NameSize;
        name.MaxLineCount = NameLines;
        name.SetDimensions(width, NameLines * NameSize + 4);
        return name;
    }

    public enum LevelState { Done, Current, Ahead }

    [TextKeySource]
    public static class Keys
    {
        public const string Level = "castle_enemy_level";
        public const string Boss = "castle_enemy_boss";
        public const string Done = "castle_enemy_done";
        public const string Attack = "castle_btn_attack";
    }

    /// <summary>The face of an enemy's tile; a boss's tile is darker red.</summary>
    public static readonly Color TileColor = new(0.17f, 0.19f, 0.30f, 1f), BossTileColor = new(0.42f, 0.14f, 0.16f, 1f);

    /// <summary>One enemy of the level: its picture, name and, for a boss, the skull mark.</summary>
    /// <summary>An enemy's tile: its back (the boss's colour for a boss), its picture, its name and the boss mark.</summary>
    internal sealed record Tile(SceneObject Root, UISprite Back, UISprite Picture, UILabel Name, SceneObject BossMark);

    private readonly List<Tile> _tiles = [];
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

    /// <summary>The sprites of the enemy pictures shown, in their order.</summary>
    public IReadOnlyList<string> EnemyIcons => [.. _tiles.Where(static t => t.Root.ActiveSelf).Select(static t => t.Picture.SpriteName ?? "")];

    /// <summary>The names under the enemy pictures shown, in their order.</summary>
    public IReadOnlyList<string> EnemyNames => [.. _tiles.Where(static t => t.Root.ActiveSelf).Select(static t => t.Name.Text)];

    /// <summary>For each enemy shown, whether its tile carries the boss mark.</summary>
    public IReadOnlyList<bool> EnemyBossMarks => [.. _tiles.Where(static t => t.Root.ActiveSelf).Select(static t => t.BossMark.ActiveSelf)];

    public string RewardLootBoxId { get; private set; } = "";

    public bool BossShown => _boss is { ActiveSelf: true };

    public bool DoneShown => _done is { SceneObject.ActiveSelf: true };

    public bool AttackShown => AttackButton is { SceneObject.ActiveSelf: true };

    public static CastleEnemyItem Build(SceneObject obj)
    {
        var item = obj.AddComponent<CastleEnemyItem>();
        item._back = UiTemplates.AddSprite(obj, "Back", ShopWindowLayout.CellColor, Width, Height, 3);
        item._level = UiTemplates.AddLabel(obj, "Level", "", 28, ShellTemplates.TextColor, 4, -Width / 2f + 20, 10);
        item._level.Pivot = UIPivot.Left;
        item._level.Overflow = LabelOverflow.ShrinkContent;
        item._level.SetDimensions(150, 40);
        var boss = ScreenWidgets.AddLocalizedLabel(obj, "Boss", Keys.Boss, 20, ShopWindowLayout.BadgeColor, 4, -Width / 2f + 20, -20);
        boss.Pivot = UIPivot.Left;
        boss.Overflow = LabelOverflow.ShrinkContent;
        boss.SetDimensions(150, 26);
        item._boss = boss.SceneObject;
        for (int i = 0; i < MaxPreviews; i++)
        {
            SceneObject root = obj.AddChild("Enemy" + i.ToString(CultureInfo.InvariantCulture));
            root.Transform.LocalPosition = new Vector3(FirstTileX + i * TileStep, 0, 0);
            UISprite back = UiTemplates.AddSprite(root, "Back", TileColor, TileWidth, TileHeight, 4);
            UISprite picture = UiTemplates.AddSprite(root, "Picture", Color.White, PictureSize, PictureSize, 5, 0, PictureY);
            UILabel name = TileName(root, TileWidth - 8, NameY, 5);
            SceneObject mark = UiTemplates.AddArtSprite(root, "BossMark", WorldMapLayout.BadgeSprite("boss"), 26, 26, 6, TileWidth / 2f - 12, TileHeight / 2f - 12).SceneObject;
            item._tiles.Add(new Tile(root, back, picture, name, mark));
        }
        item._reward = UiTemplates.AddSprite(obj, "Reward", Color.White, 60, 60, 4, RewardX, 0);
        item._rewardCount = UiTemplates.AddLabel(obj, "RewardCount", "", 22, ShellTemplates.TextColor, 5, RewardX + 44, -16);
        item._done = ScreenWidgets.AddLocalizedLabel(obj, "Done", Keys.Done, 26, ShopWindowLayout.VideoColor, 4, StateX, 0);
        item._done.Overflow = LabelOverflow.ShrinkContent;
        item._done.SetDimensions(150, 40);
        item.AttackButton = ScreenWidgets.AddButton(obj, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 150, 58, 4, StateX, 0, item.OnAttackClick);
        if (ScreenWidgets.Caption(item.AttackButton) is { } caption)
        {
            caption.FontSize = 26;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(136, 40);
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

    /// <summary>Fills the level: its number and boss mark, its reward, and the creeps first, then the bosses, each kind once with its name.</summary>
    public void Show(int level, bool boss, SessionLootDropRow? loot, IReadOnlyList<CastleOverrideCreepSettings>? creeps, Action onAttack)
    {
        Level = level;
        _onAttack = onAttack;
        _level!.Text = TextManager.ParseAndFormat(Keys.Level, level);
        _boss!.SetActive(boss);
        // The number stands in the row's middle, raised over the boss mark on a boss level.
        _level.Transform.LocalPosition = new Vector3(-Width / 2f + 20, boss ? 12 : 0, 0);
        RewardLootBoxId = loot?.boostLootBoxId ?? "";
        bool reward = !string.IsNullOrEmpty(RewardLootBoxId);
        _reward!.SceneObject.SetActive(reward);
        _rewardCount!.SceneObject.SetActive(reward);
        if (reward)
        {
            ShopWindowLayout.SetArt(_reward, RewardLootBoxId);
            _rewardCount.Text = "x" + loot!.boostLootBoxAmount.ToString(CultureInfo.InvariantCulture);
        }
        ShowEnemies(_tiles, creeps);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Fills <paramref name="tiles"/> with a level's enemies (<see cref="Fit"/> to them): each its back, picture, name and
    /// boss mark; the tiles past the enemies hidden.
    /// </summary>
    internal static void ShowEnemies(IReadOnlyList<Tile> tiles, IReadOnlyList<CastleOverrideCreepSettings>? creeps)
    {
        List<Enemy> enemies = Fit(EnemiesOf(creeps), tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            Tile tile = tiles[i];
            tile.Root.SetActive(i < enemies.Count);
            if (i >= enemies.Count) continue;
            Enemy enemy = enemies[i];
            tile.Back.Color = enemy.Boss ? BossTileColor : TileColor;
            if (IconTable.ForCard(enemy.Id) is not null) ScreenWidgets.ShowIcon(tile.Picture, "card:" + enemy.Id, tile.Back.Color);
            else
            {
                ShopWindowLayout.SetArt(tile.Picture, enemy.Icon);
                tile.Picture.Color = Color.White;
            }
            tile.Name.Text = TextManager.ParseAndFormat(enemy.Id + "_title");
            tile.BossMark.SetActive(enemy.Boss);
        }
    }

    /// <summary>An enemy of a level: its record id, its wave icon and whether it is a boss.</summary>
    public readonly record struct Enemy(string Id, string Icon, bool Boss);

    /// <summary>A level's enemies: plain creeps first, then bosses (a creep that is a boss too among them), each kind once.</summary>
    public static List<Enemy> EnemiesOf(IReadOnlyList<CastleOverrideCreepSettings>? creeps)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var plain = new List<Enemy>();
        var bosses = new List<Enemy>();
        foreach (CastleOverrideCreepSettings creep in creeps ?? [])
        {
            if (creep.Id is not { } id || !seen.Add(id) || SettingsStorage.GetEntitySettings(id) is not { Icon: { Length: > 0 } icon } settings) continue;
            if ((settings.Flags & EntityFlags.Boss) != 0) bosses.Add(new Enemy(id, icon, true));
            else if ((settings.Flags & EntityFlags.Creep) != 0) plain.Add(new Enemy(id, icon, false));
        }
        return [.. plain, .. bosses];
    }

    /// <summary>
    /// A level's enemies cut to <paramref name="places"/>: with more kinds than places the bosses keep theirs, the
    /// last ones, and the plain creeps fill the rest in their order.
    /// </summary>
    public static List<Enemy> Fit(List<Enemy> enemies, int places)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        if (enemies.Count <= places) return enemies;
        List<Enemy> bosses = [.. enemies.Where(static e => e.Boss).Take(places)];
        return [.. enemies.Where(static e => !e.Boss).Take(places - bosses.Count), .. bosses];
    }

    public void SetAttackGreyed(bool greyed)
    {
        if (AttackButton is { } button) CastleWindowController.SetGreyed(button, ShellTemplates.ButtonColor, greyed);
    }

    public void OnAttackClick() => _onAttack?.Invoke();
}
