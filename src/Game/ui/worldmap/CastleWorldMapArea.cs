using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The castle's own area of the world map: an island with the castle point and the castle's active
/// bonus points. A tap on the castle point opens the castle pop-up (stamina, essence income, defend,
/// replay, stamina purchase, essence collection); a tap on a bonus point its pop-up. Each switch to
/// the area runs <see cref="Init"/> and <see cref="InitBonusPoints"/>, so every callback points at
/// the profile's castle of the moment.
/// </summary>
public sealed class CastleWorldMapArea : WorldMapArea
{
    public const float PointCoordinateX = 50, PointCoordinateY = 80;
    public const string CastlePointArtName = "point_castle", CastlePointArtNameHighlighted = "point_castle_selected";
    public static readonly Color CastleColor = new(0.86f, 0.72f, 0.5f, 1f);
    public static readonly Color BonusColor = new(0.55f, 0.78f, 0.95f, 1f);

    public Transform? pointRoot;
    private readonly Dictionary<string, CastleBonusPointView> _bonusPoints = new(StringComparer.Ordinal);
    private CastleManager? _bonusPointsSubscribed;
    private CastlePointView? _castlePoint;
    private CastlePointPopUp? _castlePopUp;
    private CastleBonusPointPopUp? _bonusPopUp;

    private static CastleManager? Castle => Core.PlayerProfile?.Castle;

    /// <summary>The castle point, made on first use.</summary>
    public CastlePointView CastlePoint
    {
        get
        {
            if (_castlePoint is null || !SceneObject.Exists(_castlePoint.SceneObject))
                _castlePoint = CastlePointView.Build((pointRoot ?? Transform).SceneObject);
            return _castlePoint;
        }
    }

    public CastlePointPopUp? CastlePopUp => _castlePopUp ??= Ui.Get<MapUiController>()?.PopUps?.GetPopUp<CastlePointPopUp>();

    public CastleBonusPointPopUp? BonusPopUp => _bonusPopUp ??= Ui.Get<MapUiController>()?.PopUps?.GetPopUp<CastleBonusPointPopUp>();

    /// <summary>The bonus point views made so far, by point id (never destroyed, only shown or hidden).</summary>
    public IReadOnlyDictionary<string, CastleBonusPointView> BonusPointViews => _bonusPoints;

    /// <summary>
    /// Wires the castle pop-up and the castle point to the profile's castle. The castle's resource
    /// listeners are dropped first and the pop-up's collect button listens again once, so however
    /// often the pop-up opens a resource drop updates it once.
    /// </summary>
    public void Init()
    {
        if (Castle is not { } castle) return;
        castle.RemoveAllResourceDropListeners();
        if (CastlePopUp is { } popUp)
        {
            popUp.BeforeShown = () =>
            {
                popUp.SetSessionMapName();
                popUp.SetResourceFarmAmount(castle.GetCastleResourceAmountPerHour());
                popUp.SetRefillTime(castle.GetStaminaRefillTimeout());
                popUp.SetStaminaAmount(castle.GetCastleCurrentStamina(), castle.GetCastleStaminaMax());
            };
            castle.OnResourceDrop += popUp.UpdateCollectBtn;
            popUp.AttackFired = () =>
            {
                if (!castle.GoToCastleSession()) Log.Warning(LogChannels.UI, "The castle battle did not start");
            };
            popUp.StaminaAddFired = () => CastleWindowController.BuyStamina(null);
            popUp.CollectFired = () => Collect(castle);
            popUp.ReplayFired = () =>
            {
                if (!castle.GoToCastleReplaySession()) Log.Warning(LogChannels.UI, "The castle replay did not start");
            };
        }
        CastlePointView point = CastlePoint;
        point.PointViewClicked = view => Ui.Get<MapUiController>()?.PopUps?.Show(view);
        point.SetPosition();
        point.SetPointArtName();
        point.SetBattleDifficulty(castle.GetCastleDifficulty());
        point.MaxMaxResourceReached(castle.IsResourceCapReached());
        castle.OnMaxResourceReached += point.MaxMaxResourceReached;
    }

    // The waiting essence goes to the player's castle essence, committed; the HUD's counter follows.
    private void Collect(CastleManager castle)
    {
        if (castle.CollectResources() < 1) return;
        Core.Client?.RequestProfileCommit(0);
        Ui.Get<MapUiController>()?.UpdateCastleEventCurrency();
        CastlePoint.MaxMaxResourceReached(castle.IsResourceCapReached());
    }

    /// <summary>Places a view for every active bonus point with settings; the views of points no longer active hide.</summary>
    public void InitBonusPoints()
    {
        if (Castle is not { } castle) return;
        SubscribeOnBonusPointsUpdate(castle);
        foreach (BonusPointInstanceData point in castle.BonusPoints)
        {
            if (point.Id is not { } id || SettingsStorage.GetCastleBonusPointSettingsOrNull(id) is not { } settings) continue;
            CastleBonusPointView view = GetBonusPointView(id);
            view.SetPointId(id);
            view.SetPosition(settings.CoordinateX, settings.CoordinateY);
            view.SetPointArtName(settings.IconId ?? "");
            view.SetBattleDifficulty(point.Level);
            view.PointViewClicked = OnBonusPointClicked;
        }
        bool any = castle.BonusPoints.Count > 0;
        foreach (var (id, view) in _bonusPoints) view.SceneObject.SetActive(any && castle.IsActivePoint(id));
    }

    private void OnBonusPointClicked(BasePointView tapped)
    {
        if (tapped is not CastleBonusPointView view || Castle is not { } castle || BonusPopUp is not { } popUp) return;
        string id = view.PointId;
        if (castle.GetBonusPointInstanceOrNull(id) is not { } instance) return;
        popUp.BeforeShown = () => popUp.Fill(id, instance.EndTime, instance.Level);
        popUp.AttackFired = () =>
        {
            if (!castle.GoToCastleBonusSession(id)) Log.Warning(LogChannels.UI, "The castle bonus battle did not start");
        };
        Ui.Get<MapUiController>()?.PopUps?.Show(view);
    }

    /// <summary>The view registered for the id, or a new one under the point root.</summary>
    public CastleBonusPointView GetBonusPointView(string pointId)
    {
        if (_bonusPoints.TryGetValue(pointId, out CastleBonusPointView? view)) return view;
        view = CastleBonusPointView.Build((pointRoot ?? Transform).SceneObject, pointId);
        _bonusPoints[pointId] = view;
        return view;
    }

    /// <summary>Where the castle point stands, for the collected essence's flight.</summary>
    public Vector3 GetCastlePointPosition() => CastlePoint.Transform.Position;

    public void UpdateCastlePointDifficulty(int difficulty) => CastlePoint.SetBattleDifficulty(difficulty);

    // The bonus points follow the castle's changes; once per castle, the one of the profile of the moment.
    private void SubscribeOnBonusPointsUpdate(CastleManager castle)
    {
        if (ReferenceEquals(_bonusPointsSubscribed, castle)) return;
        _bonusPointsSubscribed?.OnBonusPointsChanged -= InitBonusPoints;
        castle.OnBonusPointsChanged += InitBonusPoints;
        _bonusPointsSubscribed = castle;
    }

    protected override void OnDestroy()
    {
        _bonusPointsSubscribed?.OnBonusPointsChanged -= InitBonusPoints;
        _bonusPointsSubscribed = null;
    }
}

/// <summary>The castle's point: its marker, the castle level under it and the mark of a full essence store.</summary>
public sealed class CastlePointView : BasePointView
{
    public SceneObject? maxResourceLabel;
    public UILabel? difficultyLabel;

    public string DifficultyText => difficultyLabel?.Text ?? "";

    public bool MaxResourceShown => maxResourceLabel is { ActiveSelf: true };

    public static CastlePointView Build(SceneObject parent)
    {
        var view = Build<CastlePointView>(parent, "CastlePoint", CastleWorldMapArea.CastleColor, CastleWorldMapArea.CastlePointArtName);
        view.difficultyLabel = view.AddCaption("Difficulty", -WorldMapLayout.PointCaptionDrop - 6, 26);
        view.maxResourceLabel = UiTemplates.AddArtSprite(view._scalePoint!.SceneObject, "MaxResource", CastleExt.CastleEssenceIconId, 34, 34, 7,
            WorldMapLayout.PointBadgeOffset + 4, WorldMapLayout.PointBadgeOffset + 4).SceneObject;
        view.maxResourceLabel.SetActive(false);
        view._popUpPivot = view.Transform;
        return view;
    }

    public void SetPosition() => Transform.LocalPosition = new Vector3(CastleWorldMapArea.PointCoordinateX, CastleWorldMapArea.PointCoordinateY, 0);

    public void SetPointArtName()
    {
        if (Icon is not null) UiTemplates.SetArt(Icon, CastleWorldMapArea.CastlePointArtName);
    }

    public void SetBattleDifficulty(int castleDifficulty) => difficultyLabel?.Text = castleDifficulty.ToString(CultureInfo.InvariantCulture);

    public void MaxMaxResourceReached(bool enable) => maxResourceLabel?.SetActive(enable);
}

/// <summary>A castle bonus point: its marker (its settings' picture) and its level.</summary>
public sealed class CastleBonusPointView : BasePointView
{
    public UILabel? difficultyLabel;

    public string PointId { get; private set; } = "";

    public string DifficultyText => difficultyLabel?.Text ?? "";

    public static CastleBonusPointView Build(SceneObject parent, string pointId)
    {
        var view = Build<CastleBonusPointView>(parent, "Bonus_" + pointId, CastleWorldMapArea.BonusColor, "point_castle_bonus");
        view.difficultyLabel = view.AddCaption("Difficulty", -WorldMapLayout.PointCaptionDrop - 6, 24);
        view.PointId = pointId;
        return view;
    }

    public void SetPointId(string id) => PointId = id;

    public void SetPosition(float x, float y) => Transform.LocalPosition = new Vector3(x, y, 0);

    public void SetPointArtName(string iconId)
    {
        if (iconId.Length > 0 && Icon is not null) UiTemplates.SetArt(Icon, iconId);
    }

    public void SetBattleDifficulty(int level) => difficultyLabel?.Text = level.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The castle point's pop-up: its title, the essence the castle makes an hour, the stamina with the
/// time to the next refill, and the buttons: defend (grey without stamina; held, it says why),
/// replay (from castle level 2), collect (while essence waits) and, without stamina, its purchase.
/// Each button closes the pop-up first.
/// </summary>
public sealed class CastlePointPopUp : StaminaPointPopUp<CastlePointView>
{
    public const string Template = "WorldMap/CastlePointPopUp";
    public const int Width = 520;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "castle_popup_title";
        public const string SpeedPerHour = "popup_speed_h";
        public const string Income = "castle_popup_income";
        public const string Stamina = "castle_popup_stamina";
        public const string Refill = "castle_popup_refill";
        public const string StaminaWarning = "castle_stamina_warning";
    }

    public UILabel? titleLabel;
    public UILabel? currencyAmount;
    public UILabel? staminaAmount;
    public SceneObject? staminaAddBtn;
    public UILabel? refillTimer;
    public SceneObject? attackBtn;
    public SceneObject? collectBtn;
    public SceneObject? replayBtn;
    private SpecialPopUpParts.GreyableButton? _attack, _collect, _replay;
    public Action? AttackFired, StaminaAddFired, CollectFired, ReplayFired;

    /// <summary>How many times the collect button was brought up to date by a resource drop (one per drop).</summary>
    public int CollectUpdates { get; private set; }

    public string TitleText => titleLabel?.Text ?? "";

    public string StaminaText => staminaAmount?.Text ?? "";

    public string IncomeText => currencyAmount?.Text ?? "";

    public bool StaminaAddShown => staminaAddBtn is { ActiveSelf: true };

    public bool DefendActive => _attack?.Active == true;

    public bool CollectActive => _collect?.Active == true;

    public bool ReplayActive => _replay?.Active == true;

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiMainLayerName, BuildTemplate);
    }

    public static void BuildTemplate(SceneObject o)
    {
        var popUp = o.AddComponent<CastlePointPopUp>();
        SceneObject table = SpecialPopUpParts.Frame(o, popUp, Width);
        SceneObject battle = table.AddChild("1Battle");
        UiTemplates.AddSprite(battle, "Spacer", WorldMapPopUp.BodyColor, Width - 20, 90, 1);
        popUp.attackBtn = SpecialPopUpParts.Button(battle, "Defend", CastleInfoPanel.Keys.Defend, ShellTemplates.ButtonColor, 230, 120, "hud:attack").SceneObject;
        popUp.replayBtn = SpecialPopUpParts.Button(battle, "Replay", CastleInfoPanel.Keys.Replay, CollectionWindow.BackColor, 230, -120, "hud:reroll").SceneObject;
        SceneObject essence = table.AddChild("2Essence");
        UiTemplates.AddSprite(essence, "Spacer", WorldMapPopUp.BodyColor, Width - 20, 90, 1);
        popUp.collectBtn = SpecialPopUpParts.Button(essence, "Collect", CastleInfoPanel.Keys.Collect, ShopWindowLayout.VideoColor, 230, 120, "hud:sell").SceneObject;
        UIButton add = SpecialPopUpParts.Button(essence, "StaminaAdd", CastleInfoPanel.Keys.BuyStamina, ShopWindowLayout.VideoColor, 230, -120, "hud:buy");
        popUp.staminaAddBtn = add.SceneObject;
        popUp.refillTimer = SpecialPopUpParts.Line(table, "3Refill", 24, ShopWindowLayout.NoteColor, Width - 20);
        popUp.staminaAmount = SpecialPopUpParts.Line(table, "4Stamina", 30, ShellTemplates.TextColor, Width - 20);
        popUp.currencyAmount = SpecialPopUpParts.Line(table, "5Income", 26, ShellTemplates.TextColor, Width - 20);
        popUp.titleLabel = SpecialPopUpParts.Line(table, "6Title", 38, ShellTemplates.TextColor, Width - 20);
    }

    protected override void OnCreated()
    {
        // Each copy of the template wraps and binds its own buttons.
        _attack = SpecialPopUpParts.GreyableButton.Of(attackBtn, ShellTemplates.ButtonColor);
        _collect = SpecialPopUpParts.GreyableButton.Of(collectBtn, ShopWindowLayout.VideoColor);
        _replay = SpecialPopUpParts.GreyableButton.Of(replayBtn, CollectionWindow.BackColor);
        _attack?.Bind(OnDefenceBtnClicked, () => _attack.SceneObject.Transform, Keys.StaminaWarning);
        _collect?.Bind(OnCollectBtnClicked, null, Keys.StaminaWarning);
        _replay?.Bind(OnReplayBtnClicked, null, Keys.StaminaWarning);
        ScreenWidgets.Bind(staminaAddBtn?.GetComponent<UIButton>(), OnStaminaBtnClicked);
        base.OnCreated();
    }

    protected override UILabel? RefillLabel => refillTimer;

    protected override string RefillKey => Keys.Refill;

    public void SetSessionMapName() => titleLabel?.Text = TextManager.ParseAndFormat(Keys.Title);

    public void SetResourceFarmAmount(int amountPerHour) =>
        currencyAmount?.Text = TextManager.ParseAndFormat(Keys.Income, amountPerHour.ToString(CultureInfo.InvariantCulture) + " " + TextManager.ParseAndFormat(Keys.SpeedPerHour));

    public void SetStaminaAmount(int stamina, int staminaMax)
    {
        staminaAddBtn?.SetActive(stamina == 0);
        staminaAmount?.Text = TextManager.ParseAndFormat(Keys.Stamina, stamina.ToString(CultureInfo.InvariantCulture) + "/" + staminaMax.ToString(CultureInfo.InvariantCulture));
        _attack?.SetActive(stamina != 0);
        UpdateCollectBtn();
        _replay?.SetActive(Core.PlayerProfile?.Castle?.GetCastleDifficulty() > 1);
    }

    /// <summary>The collect button: active while essence waits.</summary>
    public void UpdateCollectBtn()
    {
        CollectUpdates++;
        _collect?.SetActive(Core.PlayerProfile?.Castle?.HasUncollectedResources() == true);
    }

    public void OnDefenceBtnClicked() => Fire(AttackFired);

    public void OnReplayBtnClicked() => Fire(ReplayFired);

    public void OnStaminaBtnClicked() => Fire(StaminaAddFired);

    public void OnCollectBtnClicked() => Fire(CollectFired);
}

/// <summary>A castle bonus point's pop-up: its title, its level, the time it stays and the attack that starts its battle.</summary>
public sealed class CastleBonusPointPopUp : PointViewPopUp<CastleBonusPointView>
{
    public const string Template = "WorldMap/CastleBonusPointPopUp";
    public const int Width = 460;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "castle_bonus_popup_title";
        public const string Level = "castle_bonus_popup_level";
        public const string EndsIn = "castle_bonus_popup_ends";
    }

    public UILabel? titleLabel;
    public UILabel? levelLabel;
    public UILabel? endLabel;
    public UIButton? attackBtn;
    public Action? AttackFired;

    public string TitleText => titleLabel?.Text ?? "";

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiMainLayerName, BuildTemplate);
    }

    public static void BuildTemplate(SceneObject o)
    {
        var popUp = o.AddComponent<CastleBonusPointPopUp>();
        SceneObject table = SpecialPopUpParts.Frame(o, popUp, Width);
        SceneObject buttons = table.AddChild("1Buttons");
        UiTemplates.AddSprite(buttons, "Spacer", WorldMapPopUp.BodyColor, Width - 20, 90, 1);
        popUp.attackBtn = SpecialPopUpParts.Button(buttons, "Attack", WorldMapPopUp.Keys.Attack, ShellTemplates.ButtonColor, 240, 0, "hud:attack");
        popUp.endLabel = SpecialPopUpParts.Line(table, "2Ends", 24, ShopWindowLayout.NoteColor, Width - 20);
        popUp.levelLabel = SpecialPopUpParts.Line(table, "3Level", 28, ShellTemplates.TextColor, Width - 20);
        popUp.titleLabel = SpecialPopUpParts.Line(table, "4Title", 36, ShellTemplates.TextColor, Width - 20);
    }

    protected override void OnCreated()
    {
        ScreenWidgets.Bind(attackBtn, () => Fire(AttackFired));
        base.OnCreated();
    }

    public void Fill(string pointId, DateTime endTime, int level)
    {
        titleLabel?.Text = TextManager.ParseAndFormat(Keys.Title);
        levelLabel?.Text = TextManager.ParseAndFormat(Keys.Level, level);
        TimeSpan left = Core.PlayerProfile is { } profile ? endTime - profile.CurrentTime : TimeSpan.Zero;
        endLabel?.Text = TextManager.ParseAndFormat(Keys.EndsIn, TextManager.LocalizeTimeSpan(left < TimeSpan.Zero ? TimeSpan.Zero : left));
    }
}
