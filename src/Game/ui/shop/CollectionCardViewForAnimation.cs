using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A deck card of the end-of-battle window with the fuse experience the battle gave it: the bar
/// fills in <see cref="PROGRESS_ANIMATION"/> seconds, the level counts up with a caption per level
/// gained (or the highest level), and the gained amount shows after a delay.
/// </summary>
public sealed class CollectionCardViewForAnimation : Behaviour
{
    public const float PROGRESS_ANIMATION = 2.0f;
    public const float LabelStagger = 0.1f;
    public const int Width = 150;
    public const int Height = 190;

    [TextKeySource]
    public static class Keys
    {
        public const string LevelUp = "card_level_up";
        public const string MaxLevel = "card_max_level";
        public const string Exp = "card_exp_gained";
        public const string BarFull = "card_exp_bar_full";
    }

    public BundledUITexture? _icon;
    public UILabel? _fuseLevel;
    public UISprite? _fuseIndicator;
    public UILabel? _levelText;
    public SceneObject?[] _starsEvol = [];
    public UISprite? _border;
    public UILabel? _expLabel;
    public UILabel? _nameLabel;
    public UILabel? _fuseText;
    public bool _needPlayProgressAnimation;
    public float _currentProgress, _fullProgress, _stepProgress;
    public int _fuseLevelCounter;
    public int _oldFuseLevel;

    public ICardInstance? CardInstance { get; private set; }

    public CardChange? Change { get; private set; }

    public string FuseLevelText => _fuseLevel?.Text ?? "";

    public float Fill => _fuseIndicator is { } bar ? bar.FillAmount : 0f;

    public string LevelCaption => _levelText is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    /// <summary>The card's name as shown on its plate.</summary>
    public string NameText => _nameLabel?.Text ?? "";

    /// <summary>The experience in the level as shown over the bar ("gained/needed"), empty at the highest level.</summary>
    public string FuseFractionText => _fuseText?.Text ?? "";

    /// <summary>The bar's filled part.</summary>
    public UISprite? FuseBar => _fuseIndicator;

    public string ExpText => _expLabel is { } e && e.SceneObject.ActiveSelf ? e.Text : "";

    public bool Shown => SceneObject.ActiveSelf;

    private int PlayerLevel => Core.PlayerProfile?.Level ?? 1;

    private int BaseRarity => CardInstance?.BaseRarity ?? 0;

    private int Rarity => CardInstance?.Upgrades.Rarity ?? 0;

    /// <summary>The experience bar: its track's centre, and the width and height of the part the fill runs over.</summary>
    public const float BarX = 16f, BarY = -Height / 2f + 22f;
    public const int BarWidth = 104, BarHeight = 22;

    /// <summary>Where the name plate stands, under the picture, and its height.</summary>
    public const float NameY = -Height / 2f + 50f;
    public const int NameHeight = 24;

    /// <summary>The level badge left of the bar.</summary>
    public const float LevelX = -Width / 2f + 20f;
    public const int LevelSize = 30;

    private static readonly Color BarTrack = new(0.09f, 0.08f, 0.16f, 1f), BarEdge = new(0.02f, 0.02f, 0.05f, 1f),
        NamePlate = new(0.06f, 0.06f, 0.12f, 0.86f);

    public static CollectionCardViewForAnimation Build(SceneObject obj)
    {
        var view = obj.AddComponent<CollectionCardViewForAnimation>();
        view._border = UiTemplates.AddSprite(obj, "Border", UiUtils.GetBorderEvolColor(0), Width, Height, 8);
        var icon = obj.AddChild("Icon");
        icon.Transform.LocalPosition = new System.Numerics.Vector3(0, 24, 0);
        view._icon = icon.AddComponent<BundledUITexture>();
        view._icon.Depth = 9;
        view._icon.SetDimensions(Width - 20, Height - 80);
        // The card's picture is loaded by this view itself: no other screen need have asked for it.
        view._icon._autoTouched = true;
        view._starsEvol = new SceneObject?[8];
        for (int i = 0; i < 8; i++)
            view._starsEvol[i] = UiTemplates.AddArtSprite(obj, "Star" + i, SmallCardView.StarSprite, 16, 16, 10, -56 + i * 16, Height / 2 - 12).SceneObject;
        // The card's name on a dark plate across the foot of its picture.
        UiTemplates.AddSprite(obj, "NamePlate", NamePlate, Width - 12, NameHeight, 10, 0, NameY);
        view._nameLabel = UiTemplates.AddLabel(obj, "Name", "", 17, ShellTemplates.TextColor, 12, 0, NameY);
        view._nameLabel.Overflow = LabelOverflow.ShrinkContent;
        view._nameLabel.SetDimensions(Width - 20, NameHeight - 2);
        // The level on a badge, the bar beside it filling from the left by the share of the level gained,
        // the experience in the level over the bar as "gained/needed".
        UiTemplates.AddSprite(obj, "LevelEdge", UiPalette.Gold, LevelSize + 4, LevelSize + 4, 10, LevelX, BarY);
        UiTemplates.AddSprite(obj, "LevelBadge", BarTrack, LevelSize, LevelSize, 11, LevelX, BarY);
        view._fuseLevel = UiTemplates.AddLabel(obj, "FuseLevel", "", 22, ShellTemplates.TextColor, 12, LevelX, BarY);
        view._fuseLevel.Overflow = LabelOverflow.ShrinkContent;
        view._fuseLevel.SetDimensions(LevelSize - 2, LevelSize - 4);
        UiTemplates.AddSprite(obj, "FuseEdge", BarEdge, BarWidth + 4, BarHeight + 4, 10, BarX, BarY);
        UiTemplates.AddSprite(obj, "FuseBack", BarTrack, BarWidth, BarHeight, 11, BarX, BarY);
        view._fuseIndicator = UiTemplates.AddSprite(obj, "FuseBar", ShellTemplates.ButtonColor, BarWidth, BarHeight, 12, BarX, BarY);
        view._fuseIndicator.Type = SpriteType.Filled;
        view._fuseIndicator.FillDirection = FillDirection.Horizontal;
        view._fuseText = UiTemplates.AddLabel(obj, "FuseText", "", UiTemplates.ReadableFontSize, ShellTemplates.TextColor, 13, BarX, BarY);
        view._fuseText.Overflow = LabelOverflow.ShrinkContent;
        view._fuseText.SetDimensions(BarWidth - 6, BarHeight - 2);
        view._fuseText.Effect = LabelEffect.Outline;
        view._fuseText.EffectColor = Color.Black;
        view._levelText = UiTemplates.AddLabel(obj, "LevelText", "", 22, ShellTemplates.TextColor, 12, 0, Height / 2 + 18);
        view._expLabel = UiTemplates.AddLabel(obj, "Exp", "", 22, ShellTemplates.TextColor, 12, 0, -Height / 2 - 20);
        view._levelText.SceneObject.SetActive(false);
        view._expLabel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Sizes the experience over the bar ("gained/needed") for a card shown at <paramref name="scale"/> of its own size: it prints
    /// at least at a window's readable size on the screen (<see cref="UiTemplates.ReadableFontSize"/> over the scale), standing
    /// over the bar's edge, outlined, where the bar is lower than it.
    /// </summary>
    public void ReadableAt(float scale)
    {
        if (_fuseText is null || scale <= 0f) return;
        int size = Math.Max(UiTemplates.ReadableFontSize, (int)MathF.Ceiling(UiTemplates.ReadableFontSize / scale));
        _fuseText.FontSize = size;
        _fuseText.SetDimensions(BarWidth - 6, Math.Max(BarHeight - 2, size + 1));
    }

    public void SetCard(ICardInstance? instance, CardChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        CardInstance = instance;
        Change = change;
        SetIcon(instance?.CardType?.SmallImage);
        _nameLabel?.Text = instance?.CardType is { } type ? TextManager.ParseAndFormat(type.TitleKey) : "";
        AssignCardRarityBorder(BaseRarity);
        SetEvol(Rarity);
        _oldFuseLevel = ConstantData.GetFuseLevel(change.OldFuseExp, BaseRarity, false);
        UpdateFuseLevel();
    }

    public void SetIcon(string? texture) => _icon?.SetTexture(texture);

    public void AssignCardRarityBorder(int baseRarity) => _border?.Color = UiUtils.GetBorderEvolColor(Math.Min(baseRarity, 5));

    public void SetEvol(int rarity)
    {
        for (int i = 0; i < _starsEvol.Length; i++) _starsEvol[i]?.SetActive(rarity >= i);
    }

    public void UpdateFuseLevel()
    {
        _fuseLevel?.Text = _oldFuseLevel.ToString(CultureInfo.InvariantCulture);
        ShowExp(Change!.OldFuseExp, ConstantData.GetFuseProgress(Change!.OldFuseExp, PlayerLevel, BaseRarity));
    }

    /// <summary>The most experience the card may hold now: its rarity's top level, or just short of the level above the player's.</summary>
    private float TopExp => ConstantData.GetTotalExpForCurrentMaxFuse(PlayerLevel, Math.Min(Rarity, ConstantData.MaxRarity), BaseRarity);

    // The bar filled to <fill> with its text, the experience in the level reached and what the next level takes; a card
    // that holds all it may hold now has its bar full and saying so, not a fraction a point short of the next level.
    private void ShowExp(float exp, float fill)
    {
        if (exp >= TopExp)
        {
            _fuseIndicator?.FillAmount = 1f;
            _fuseText?.Text = TextManager.GetText(Keys.BarFull);
            return;
        }
        _fuseIndicator?.FillAmount = fill;
        _fuseText?.Text = CollectionInfoView.FuseExpFraction(exp, BaseRarity, ConstantData.GetMaxFuseLevel(Math.Min(Rarity, ConstantData.MaxRarity)));
    }

    // The experience the bar shows at <progress> (levels above the old one, and the share of the level reached): the
    // figures follow the bar as it fills, never beyond what the battle gave.
    private float ExpAt(float progress)
    {
        int level = _oldFuseLevel + (int)MathF.Floor(progress);
        float low = ConstantData.GetTotalExpForFuse(level, BaseRarity, false), high = ConstantData.GetTotalExpForFuse(level + 1, BaseRarity, false);
        float exp = low + (high - low) * (progress - MathF.Floor(progress));
        return Change is { } change ? Math.Clamp(exp, change.OldFuseExp, change.NewFuseExp) : exp;
    }

    /// <summary>The cell's appearance; a skip shows it as it ends.</summary>
    public void PlayShowAnimation(bool skip) => SceneObject.SetActive(true);

    public void PlayProgressAnimation(int offset)
    {
        if (Change is not { } change) return;
        _fuseLevelCounter = 0;
        if (change.OldFuseExp < change.NewFuseExp)
        {
            int newLevel = ConstantData.GetFuseLevel(change.NewFuseExp, BaseRarity, false);
            _currentProgress = ConstantData.GetFuseProgress(change.OldFuseExp, PlayerLevel, BaseRarity);
            _fullProgress = ConstantData.GetFuseProgress(change.NewFuseExp, PlayerLevel, BaseRarity) + newLevel - _oldFuseLevel;
            _stepProgress = (_fullProgress - _currentProgress) / PROGRESS_ANIMATION;
            _needPlayProgressAnimation = true;
            if (SceneObject.ActiveInHierarchy) StartRoutine(ShowExpLater(offset * LabelStagger));
            return;
        }
        if (change.NewFuseExp >= ConstantData.GetTotalExpForCurrentMaxFuse(PlayerLevel, Rarity, BaseRarity)) ShowMaxLevel();
        _needPlayProgressAnimation = false;
    }

    protected override void Update()
    {
        if (!_needPlayProgressAnimation) return;
        _currentProgress += _stepProgress * Time.DeltaTime;
        bool done = _currentProgress >= _fullProgress;
        if (done)
        {
            _currentProgress = _fullProgress;
            _needPlayProgressAnimation = false;
        }
        if (_fuseLevelCounter < (int)_currentProgress)
        {
            _fuseLevelCounter = (int)_currentProgress;
            ShowLevelUp();
        }
        float fill = _currentProgress - _fuseLevelCounter;
        ShowExp(done && Change is { } change ? change.NewFuseExp : ExpAt(_currentProgress), fill);
    }

    public void ShowMaxLevel()
    {
        Caption(Keys.MaxLevel);
        _fuseLevel?.Text = ConstantData.GetFuseLevel(Change!.NewFuseExp, BaseRarity, false).ToString(CultureInfo.InvariantCulture);
        ShowExp(Change!.NewFuseExp, ConstantData.GetFuseProgress(Change!.NewFuseExp, PlayerLevel, BaseRarity));
    }

    public void ShowLevelUp()
    {
        int level = _oldFuseLevel + _fuseLevelCounter;
        int max = ConstantData.GetMaxFuseLevel(Rarity);
        Caption(level < max ? Keys.LevelUp : Keys.MaxLevel);
        _fuseLevel?.Text = Math.Min(level, max).ToString(CultureInfo.InvariantCulture);
    }

    private void Caption(string key)
    {
        if (_levelText is null) return;
        _levelText.Text = TextManager.GetText(key);
        _levelText.SceneObject.SetActive(true);
    }

    private IEnumerator ShowExpLater(float delay)
    {
        yield return new WaitForSeconds(PROGRESS_ANIMATION + delay);
        ForceShowExpAnim();
    }

    public void ForceShowExpAnim()
    {
        if (Change is not { } change || change.OldFuseExp >= change.NewFuseExp || _expLabel is null) return;
        _expLabel.Text = TextManager.ParseAndFormat(Keys.Exp, ((int)(change.NewFuseExp - change.OldFuseExp)).ToString(CultureInfo.InvariantCulture));
        _expLabel.SceneObject.SetActive(true);
    }
}
