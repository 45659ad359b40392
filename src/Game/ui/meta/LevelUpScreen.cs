using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The full-screen announcement of a new player level: the level, the premium gift every level
/// brings, the first bonus of the new level and a preview of the next level's first bonus. It is
/// outside the window stack; the root object shows it when the profile reports a level-up and gives
/// the level's bonuses once its body is visible. A tap anywhere (or its continue button) closes it,
/// but not in its first second and not while an infocard opened from it is on top.
/// </summary>
public sealed class LevelUpScreen : BaseWindow
{
    public enum State : byte
    {
        Hide = 1,
        Show = 2,
        Closing = 3,
    }

    /// <summary>From this level on no next level is previewed.</summary>
    public const int LastPreviewLevel = 90;

    /// <summary>Real seconds after the body appears before a tap closes it.</summary>
    public const float CloseDelay = 1f;

    /// <summary>Closing the announcement of this level opens the beginners' event.</summary>
    public const int BeginnersEventLevel = 10;

    public static readonly Color BackColor = new(74 / 255f, 34 / 255f, 28 / 255f, 1f);
    public static readonly Color BadgeColor = new(240 / 255f, 190 / 255f, 60 / 255f, 1f);
    public static readonly Color LevelTextColor = new(40 / 255f, 24 / 255f, 8 / 255f, 1f);

    [TextKeySource]
    public static class Keys
    {
        public const string Level = "levelup_screen_level";
        public const string ComingReward = "levelup_screen_coming_reward";
        public const string Close = "levelup_screen_close";
        public const string PremiumDescription = "premium_description";
    }

    public const string PremiumIcon = "money_icon";

    /// <summary>The level's medal: a gold face in a ring of darker gold points; its side on the screen.</summary>
    public const string MedalName = "levelup_medal";
    public const int MedalSize = 196;

    /// <summary>The plate under the gifts: as wide as the screen's content, from the gifts' tops to their names.</summary>
    public const int PlateWidth = 1380, PlateHeight = 420;
    public const float PlateY = -50;

    // The medal's face is the badge colour edge to edge out to 0.33 of its side (the number stands on it), a thin
    // lighter ring inside its rim, the points of a darker gold around it.
    private static string MedalPicture()
    {
        if (UISprites.Find(MedalName) is { } made && !UISprites.IsPlaceholder(made)) return MedalName;
        const int Side = 128;
        const float Mid = Side / 2f;
        var c = new ArtCanvas(Side, Side, MedalName);
        c.Star(Mid, Mid - 2, 62, 50, 16, new Color(0.2f, 0.1f, 0.02f, 0.45f));
        c.Star(Mid, Mid, 62, 50, 16, UiPalette.GoldDark);
        c.Star(Mid, Mid, 58, 48, 16, new Color(0.85f, 0.6f, 0.2f, 1f));
        c.Disc(Mid, Mid, 46, UiPalette.GoldDark);
        c.Disc(Mid, Mid, 43.5f, UiPalette.Gold);
        c.Disc(Mid, Mid, 42, BadgeColor);
        c.RoundFrame(Mid - 39.5f, Mid - 39.5f, Mid + 39.5f, Mid + 39.5f, 39.5f, 1.5f, new Color(1f, 0.93f, 0.65f, 0.9f));
        UISprites.Register(new UISpriteData(MedalName, c.Finish()) { OwnColours = true });
        return MedalName;
    }

    public SceneObject? _body;
    public UILabel? _levelLabel;
    public UILabel? _titleLabel;
    public UILabel? _bonusDescriptionLabel;
    public UILabel? _nextBonusLabel;
    public UILabel? _nextBonusDescriptionLabel;
    public SceneObject? _nextBonusGroup;
    public UIGrid? _thisLevelGrid;
    public UIGrid? _nextLevelGrid;
    public LevelUpLootView? _premiumLootView;
    public UIButton? _closeButton;

    /// <summary>The texture widgets the screen waits for, each shown with the name at its index in <see cref="_bundleTextureNames"/>.</summary>
    public readonly List<BundledUITexture> _textures = [];
    public readonly List<string> _bundleTextureNames = [];

    private readonly Dictionary<string, bool> _texturesState = new(StringComparer.Ordinal);
    private float _timeShown;
    private ICardInstance? _randomCard;
    private int _promoteToLevel;
    private State _currentState = State.Hide;
    private bool _built;

    /// <summary>Whether the body is visible.</summary>
    public override bool Enabled => _body is { ActiveInHierarchy: true };

    public int PromoteToLevel => _promoteToLevel;

    public ICardInstance? RandomCard => _randomCard;

    public State CurrentState => _currentState;

    public UIButton? CloseButton => _closeButton;

    public UILabel? LevelLabel => _levelLabel;

    public UILabel? TitleLabel => _titleLabel;

    public UILabel? BonusDescriptionLabel => _bonusDescriptionLabel;

    public UILabel? NextBonusLabel => _nextBonusLabel;

    /// <summary>What the next level's previewed bonus gives, under its cell.</summary>
    public UILabel? NextBonusDescriptionLabel => _nextBonusDescriptionLabel;

    public bool NextBonusShown => _nextBonusGroup is { ActiveSelf: true };

    public LevelUpLootView? PremiumLootView => _premiumLootView;

    /// <summary>The cells of this level's bonus and of the next level's preview.</summary>
    public IReadOnlyList<LevelUpLootView> ThisLevelCells => Cells(_thisLevelGrid);

    public IReadOnlyList<LevelUpLootView> NextLevelCells => Cells(_nextLevelGrid);

    public bool InState(State state) => _currentState == state;

    public bool IsActive() => Enabled;

    public void SetState(State state) => _currentState = state;

    /// <summary>Announces <paramref name="level"/>; the body appears once the screen's textures are there.</summary>
    public void Show(int level, ICardInstance? randomCard)
    {
        EnsureBuilt();
        _randomCard = randomCard;
        _promoteToLevel = level;
        _currentState = State.Show;
        SetLoot(level);
        if (_levelLabel is not null) _levelLabel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_titleLabel is not null) _titleLabel.Text = TextManager.GetText(Keys.Level);
        Ui.LockUiByLayer(SceneObject, Ui.UiWindowsLayerName);
        LoadTextures();
    }

    /// <summary>Whether a tap closes the screen now: it is visible, not closing, past its first second, and no infocard opened from it is on top.</summary>
    public bool CanClose =>
        _currentState == State.Show && Enabled
        && Ui.Get<WindowController>()?.ActiveContext is not InfocardWindowContext
        && Time.RealTimeSinceStartup - _timeShown >= CloseDelay;

    /// <summary>A tap on the blocker or the continue button.</summary>
    public void OnBlockerClick()
    {
        if (!CanClose) return;
        _currentState = State.Closing;
        Hide();
    }

    public void Hide()
    {
        EnsureBuilt();
        Ui.Get<ModalController>()?.Tooltip?.Hide();
        _premiumLootView?.SceneObject.SetActive(false);
        ClearGrid(_thisLevelGrid);
        ClearGrid(_nextLevelGrid);
        _body?.SetActive(false);
        UnloadTextures();
        Disable();
        _currentState = State.Hide;
        if (_promoteToLevel == BeginnersEventLevel) Core.PlayerProfile?.ChangeListener?.ShowBeginnersEvent();
        _promoteToLevel = 0;
        _randomCard = null;
    }

    // ----- the bonuses -----

    private void SetLoot(int level)
    {
        // Every level-up brings the same premium gift, whatever the level's table says.
        var premium = new ConstantData.LevelUpBonus
        {
            Level = level,
            Bonus = GameBonus.IncreaseResource,
            PlayerResource = PlayerResource.CreatePremuim(PlayerProfile.LevelUpPremium),
            Info = new ConstantData.LevelUpBonusInfo(Keys.PremiumDescription,
                PlayerProfile.LevelUpPremium.ToString(System.Globalization.CultureInfo.InvariantCulture), PremiumIcon, AtlasDataManager.CommonAtlasName),
        };
        if (_premiumLootView is { } gift)
        {
            gift.SceneObject.SetActive(true);
            gift.SetLoot(premium, level, _randomCard);
        }

        ClearGrid(_thisLevelGrid);
        ClearGrid(_nextLevelGrid);
        if (FirstShown(level) is { } bonus && _thisLevelGrid is { } grid)
        {
            LevelUpLootView cell = AddCell(grid, bonus, level);
            if (_bonusDescriptionLabel is not null) _bonusDescriptionLabel.Text = TextManager.GetText(cell.Description);
        }

        if (level >= LastPreviewLevel)
        {
            _nextBonusGroup?.SetActive(false);
            return;
        }
        _nextBonusGroup?.SetActive(true);
        if (FirstShown(level + 1) is { } next && _nextLevelGrid is { } nextGrid)
        {
            LevelUpLootView cell = AddCell(nextGrid, next, level + 1);
            if (_nextBonusLabel is not null) _nextBonusLabel.Text = TextManager.GetText(Keys.ComingReward);
            if (_nextBonusDescriptionLabel is not null) _nextBonusDescriptionLabel.Text = cell.Description.Length > 0 ? TextManager.GetText(cell.Description) : "";
        }
    }

    private static ConstantData.LevelUpBonus? FirstShown(int level) =>
        ConstantData.GetLevelUpBonuses(level).FirstOrDefault(b => !b.HideInLevelUpScreen);

    private LevelUpLootView AddCell(UIGrid grid, ConstantData.LevelUpBonus bonus, int level)
    {
        var obj = grid.SceneObject.AddChild("Bonus" + level);
        obj.Transform.LocalScale = Vector3.One;
        LevelUpLootView cell = LevelUpLootView.Build(obj);
        obj.SetLayerRecursively(SceneObject.Layer);
        cell.SetLoot(bonus, level, _randomCard);
        grid.Reposition();
        return cell;
    }

    private static void ClearGrid(UIGrid? grid)
    {
        if (grid is null) return;
        for (int i = grid.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(grid.Transform.GetChild(i).SceneObject);
        grid.Reposition();
    }

    private static List<LevelUpLootView> Cells(UIGrid? grid) =>
        grid is null ? [] : [.. Enumerable.Range(0, grid.Transform.ChildCount).Select(i => grid.Transform.GetChild(i).SceneObject.GetComponent<LevelUpLootView>()).OfType<LevelUpLootView>()];

    // ----- the textures -----

    private static TextureCache? Cache => Core.TextureCache;

    private IEnumerable<string> TextureNames => _bundleTextureNames.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal);

    private void LoadTextures()
    {
        foreach (string name in TextureNames) _texturesState[name] = false;
        if (Cache is { } cache)
        {
            foreach (string name in TextureNames)
            {
                cache.Subscribe(name, OnTextureLoaded(name), null, false);
                cache.LoadPersistent(name);
            }
        }
        else
        {
            // Without a texture cache nothing can arrive: the screen shows its generated art alone.
            foreach (string name in TextureNames) _texturesState[name] = true;
        }
        for (int i = 0; i < _textures.Count && i < _bundleTextureNames.Count; i++) _textures[i].SetTexture(_bundleTextureNames[i]);
        ShowIfLoaded();
    }

    private readonly Dictionary<string, Action<Texture2D?>> _handlers = new(StringComparer.Ordinal);

    private Action<Texture2D?> OnTextureLoaded(string name)
    {
        if (!_handlers.TryGetValue(name, out Action<Texture2D?>? handler))
        {
            handler = texture =>
            {
                // A picture that cannot be had leaves its widget on its generated sprite; the screen does not wait for it for ever.
                if (texture is null) Log.Warning(LogChannels.UI, "Level-up screen texture {0} did not load", name);
                _texturesState[name] = true;
                ShowIfLoaded();
            };
            _handlers[name] = handler;
        }
        return handler;
    }

    private void ShowIfLoaded()
    {
        if (_currentState != State.Show || Enabled || _texturesState.Values.Any(loaded => !loaded)) return;
        Enable();
        _timeShown = Time.RealTimeSinceStartup;
        _body?.SetActive(true);
        _thisLevelGrid?.Reposition();
        _nextLevelGrid?.Reposition();
    }

    private void UnloadTextures()
    {
        foreach (string name in TextureNames)
        {
            if (_handlers.TryGetValue(name, out Action<Texture2D?>? handler)) Cache?.UnSubscribe(name, handler, null);
            Cache?.MarkAsPersistent(name, false);
            _texturesState[name] = false;
        }
    }

    // ----- building -----

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        int layer = SceneObject.Transform.Parent?.SceneObject.Layer ?? SceneObject.Layer;
        SceneObject.Layer = layer;
        // Below the stack's windows, so a card's infocard opened from a cell draws over the screen.
        if (SceneObject.GetComponent<UIPanel>() is null) UiTemplates.AddPanel(SceneObject, 9);
        _body = SceneObject.AddChild("Body");
        var blocker = UiTemplates.AddSprite(_body, "Blocker", BackColor, ShellTemplates.FullScreen, ShellTemplates.FullScreen, 0);
        UITools.AddWidgetCollider(blocker.SceneObject);
        ScreenWidgets.BindTap(blocker.SceneObject, OnBlockerClick);

        // The gifts lie on a plate across the screen, under the burst of light.
        ShellTemplates.AddSectionPlate(_body, "Plate", PlateWidth, PlateHeight, 1, 0, PlateY);
        ShellTemplates.AddRays(_body, "Rays", 1000, 1, 0, 120);
        UiSkin.Use(UiTemplates.AddSprite(_body, "Ribbon", ShellTemplates.WindowColor, 820, 124, 2, 0, 312), UiSkin.Ribbon);
        _titleLabel = UiTemplates.AddLabel(_body, "Title", "", 60, ShellTemplates.TextColor, 3, 0, 318);
        _titleLabel.Effect = LabelEffect.Shadow;
        _titleLabel.EffectColor = UiPalette.TitleShadow;
        _titleLabel.EffectDistance = new Vector2(2, -3);
        UiTemplates.AddArtSprite(_body, "Badge", MedalPicture(), MedalSize, MedalSize, 2, 0, 172);
        _levelLabel = UiTemplates.AddLabel(_body, "Level", "", 96, LevelTextColor, 3, 0, 172);

        _premiumLootView = LevelUpLootView.Build(_body.AddChild("Premium"));
        _premiumLootView.Transform.LocalPosition = new Vector3(-380, -30, 0);

        _thisLevelGrid = AddGrid(_body, "ThisLevel", 0);
        _bonusDescriptionLabel = UiTemplates.AddLabel(_body, "Description", "", 40, ShellTemplates.TextColor, 3, 0, -195);

        _nextBonusGroup = _body.AddChild("NextBonus");
        // The preview's panel: its heading, the next level's bonus and, under it, what that bonus gives.
        UiTemplates.AddSprite(_nextBonusGroup, "Back", ShellTemplates.WindowColor, 320, 420, 1, 400, -55);
        _nextBonusLabel = UiTemplates.AddLabel(_nextBonusGroup, "Label", "", 32, ShellTemplates.TextColor, 3, 400, 125);
        _nextBonusDescriptionLabel = UiTemplates.AddLabel(_nextBonusGroup, "Description", "", 24, ShellTemplates.TextColor, 3, 400, -210);
        _nextBonusDescriptionLabel.Overflow = LabelOverflow.ShrinkContent;
        _nextBonusDescriptionLabel.SetDimensions(296, 64);
        _nextLevelGrid = AddGrid(_nextBonusGroup, "NextLevel", 400);

        _closeButton = ScreenWidgets.AddButton(_body, "Close", Keys.Close, ShellTemplates.ButtonColor, ShellTemplates.ButtonWidth, ShellTemplates.ButtonHeight, 4, 0, -305, OnBlockerClick);
        _body.SetActive(false);
        SceneObject.SetLayerRecursively(layer);
    }

    private static UIGrid AddGrid(SceneObject parent, string name, float x)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(x, -30, 0);
        var grid = obj.AddComponent<UIGrid>();
        grid.Pivot = UIPivot.Center;
        grid.CellWidth = 220;
        grid.CellHeight = 270;
        return grid;
    }
}
