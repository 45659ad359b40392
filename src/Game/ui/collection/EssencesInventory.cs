using System.Globalization;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>What opens the essences inventory; the map HUD and other cameras stay off behind it.</summary>
public sealed class EssencesInventoryContext : WindowContext
{
    public EssencesInventoryContext()
    {
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>
/// The essences the player's level has unlocked, each with the amount held; for the selected one
/// its name, short description and the owned mines that make it with their daily output.
/// </summary>
public sealed class EssencesInventory : Window<EssencesInventoryContext>, ITitledWindow
{
    /// <summary>Where the lower block goes when the cells fill their rows.</summary>
    public const float FullRowsBottomY = -920;

    public const int CellsPerRow = 3;
    public const int CellSpacing = 190;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "essence_title";
        public const string MinesCount = "essence_mines_count";
        public const string PerDay = "popup_speed_d";
        public const string Close = "infocard_close";
    }

    public SceneObject? _essencesGrid;
    public UILabel? _essencesAmount;
    public UILabel? _essenceName;
    public SceneObject? _jobsGrid;
    public UIAtlasedSprite? _mineSprite;
    public UIAtlasedSprite? _mineEssenceSprite;
    public UILabel? _mineDescriptionLabel;
    public UILabel? _minesCountLabel;
    public UILabel? _miningSpeedLabel;
    public Transform? _BottomPanel;
    public SceneObject? _mineRoot;
    private EssenceItemView? _selectedEssence;
    private readonly List<EssenceItemView> _essences = [];
    private Action? _onCloseAction;
    private float _bottomPanelY;

    public UILabel? TitleLabel { get; set; }

    public UIButton? CloseButton { get; private set; }

    public IReadOnlyList<EssenceItemView> Essences => _essences;

    public EssenceItemView? SelectedEssence => _selectedEssence;

    public bool MineBlockShown => _mineRoot is { } root && root.ActiveSelf;

    public string TitleText => _essencesAmount?.Text ?? "";

    public string EssenceNameText => _essenceName?.Text ?? "";

    public string DescriptionText => _mineDescriptionLabel?.Text ?? "";

    public string MinesCountText => _minesCountLabel?.Text ?? "";

    public string MiningSpeedText => _miningSpeedLabel?.Text ?? "";

    public string? MineSpriteName => _mineSprite?.SpriteName;

    public string? MineEssenceSpriteName => _mineEssenceSprite?.SpriteName;

    public float BottomPanelY => _BottomPanel?.LocalPosition.Y ?? 0;

    private void EnsureParts()
    {
        if (_essencesGrid is not null) return;
        _essencesAmount = UiTemplates.AddLabel(SceneObject, "Amount", "", 40, ShellTemplates.TextColor, 3, -380, 290);
        _essencesGrid = SceneObject.AddChild("Essences");
        _essencesGrid.Transform.LocalPosition = new System.Numerics.Vector3(-380, 170, 0);
        var bottom = SceneObject.AddChild("Bottom");
        _BottomPanel = bottom.Transform;
        _bottomPanelY = -120;
        bottom.Transform.LocalPosition = new System.Numerics.Vector3(0, _bottomPanelY, 0);
        _jobsGrid = bottom.AddChild("Jobs");
        _essenceName = UiTemplates.AddLabel(SceneObject, "EssenceName", "", 38, ShellTemplates.TextColor, 3, 330, 230);
        _mineRoot = SceneObject.AddChild("Mine");
        _mineRoot.Transform.LocalPosition = new System.Numerics.Vector3(330, 40, 0);
        _mineSprite = Sprite(_mineRoot, "MineSprite", 180, 0, 60);
        _mineEssenceSprite = Sprite(_mineRoot, "MineEssence", 70, 70, 20);
        _mineDescriptionLabel = UiTemplates.AddLabel(_mineRoot, "Description", "", 26, ShellTemplates.TextColor, 3, 0, -70);
        _mineDescriptionLabel.Overflow = LabelOverflow.ShrinkContent;
        _mineDescriptionLabel.SetDimensions(520, 90);
        _minesCountLabel = UiTemplates.AddLabel(_mineRoot, "MinesCount", "", 28, ShellTemplates.TextColor, 3, 0, -140);
        _miningSpeedLabel = UiTemplates.AddLabel(_mineRoot, "Speed", "", 28, ShellTemplates.TextColor, 3, 0, -180);
        CloseButton = ScreenWidgets.AddButton(SceneObject, "CloseButton", Keys.Close, ShellTemplates.ButtonColor, 200, 70, 8, 560, -320, OnClose);
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    private static UIAtlasedSprite Sprite(SceneObject parent, string name, int size, float x, float y)
    {
        var sprite = parent.AddChild(name).AddComponent<UIAtlasedSprite>();
        sprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
        sprite.SetDimensions(size, size);
        sprite.Depth = 3;
        sprite.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        return sprite;
    }

    public override void Show(EssencesInventoryContext context)
    {
        EnsureParts();
        Enable();
        Fill();
        if (_essencesAmount is not null) _essencesAmount.Text = TextManager.GetText(Keys.Title);
    }

    public override void Hide(bool overlap)
    {
        RemoveCells();
        if (!overlap) _jobsGrid?.Transform.RemoveAllChildren();
        Disable();
    }

    private void RemoveCells()
    {
        _essencesGrid?.Transform.RemoveAllChildren();
        _essences.Clear();
        _selectedEssence = null;
    }

    private void Fill()
    {
        RemoveCells();
        if (_essencesGrid is null) return;
        EssenceTypes[] unlocked = ConstantData.UnlockedEssences(Core.PlayerProfile?.Level ?? 1);
        for (int i = 0; i < unlocked.Length; i++)
        {
            EssenceItemView cell = EssenceItemView.Create(_essencesGrid, i.ToString(CultureInfo.InvariantCulture) + "_essence", true);
            cell.Transform.LocalPosition = new System.Numerics.Vector3(i % CellsPerRow * CellSpacing, -(i / CellsPerRow) * (CellSpacing + 30), 0);
            cell.Init(unlocked[i], 0, -1, -1);
            cell.SetOnClick(Select);
            _essences.Add(cell);
        }
        if (_essences.Count > 0) Select(_essences[0]);
        else _mineRoot?.SetActive(false);
        if (_BottomPanel is not null)
        {
            float y = unlocked.Length > 0 && unlocked.Length % CellsPerRow == 0 ? FullRowsBottomY : _bottomPanelY;
            _BottomPanel.LocalPosition = new System.Numerics.Vector3(_BottomPanel.LocalPosition.X, y, 0);
        }
        _essencesGrid.SetLayerRecursively(SceneObject.Layer);
    }

    /// <summary>Selects a cell: its glow, name, description and the mines that make it.</summary>
    public void Select(EssenceItemView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _selectedEssence?.EnableGlow(false);
        _selectedEssence = cell;
        cell.EnableGlow(true);
        EssenceTypes type = cell.Type;
        _mineRoot?.SetActive(type is not (EssenceTypes.HeroSilver or EssenceTypes.HeroGold));
        string lower = type.ToString().ToLowerInvariant();
        if (_essenceName is not null) _essenceName.Text = TextManager.LocalizeEssenceName(type, cell.Quality);
        _mineSprite?.SetSpriteName("mine_" + lower);
        if (_mineDescriptionLabel is not null) _mineDescriptionLabel.Text = TextManager.LocalizeEssenceShortDescription(type, cell.Quality);
        int count = 0, perDay = 0;
        Core.PlayerProfile?.GetWorkingEssenceMinesInfo(type, out count, out perDay);
        if (_minesCountLabel is not null) _minesCountLabel.Text = TextManager.ParseAndFormat(Keys.MinesCount, count.ToString(CultureInfo.InvariantCulture));
        if (_miningSpeedLabel is not null)
        {
            _miningSpeedLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", perDay, TextManager.ParseAndFormat(Keys.PerDay));
        }
        if (_mineEssenceSprite is not null)
        {
            _mineEssenceSprite.SetSpriteName(EssenceItemView.TextureName(type));
            _mineEssenceSprite.ForceRedrawAndSnap();
        }
    }

    public void SetOnCloseAction(Action? callback) => _onCloseAction = callback;

    /// <summary>Essences come from the jobs window; this list keeps no rows of its own.</summary>
    public void FillJobs(EssenceTypes essenceType)
    {
    }

    /// <summary>The close button: the close action once, then the window closes.</summary>
    public void OnClose()
    {
        Action? action = _onCloseAction;
        _onCloseAction = null;
        action?.Invoke();
        Ui.CloseWindow();
    }
}
