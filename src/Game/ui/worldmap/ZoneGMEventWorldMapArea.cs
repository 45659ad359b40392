using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The zone event's area of the world map, while an event runs: the event's island (its map's art)
/// with the event point, which shows the point level and the time to the event's end. A tap on the
/// point opens the event pop-up. Each switch to the area runs <see cref="InitWithZoneEvent"/> with
/// the event active then, so the island, the point and the pop-up's callbacks are the event's own.
/// </summary>
public sealed class ZoneGMEventWorldMapArea : WorldMapArea
{
    public static readonly Color EventColor = new(1f, 0.62f, 0.38f, 1f);

    /// <summary>The island the event's map is drawn on.</summary>
    public UISprite? _land;
    private ZoneGMEventPointView? _zoneEventPoint;
    private ZoneGMEventPointPopUp? _zoneEventPopUp;

    /// <summary>The event point, made on first use.</summary>
    public ZoneGMEventPointView ZoneEventPointView
    {
        get
        {
            if (_zoneEventPoint is null || !SceneObject.Exists(_zoneEventPoint.SceneObject)) _zoneEventPoint = ZoneGMEventPointView.Build(SceneObject);
            return _zoneEventPoint;
        }
    }

    public ZoneGMEventPointPopUp? ZoneEventPopUpView => _zoneEventPopUp ??= Ui.Get<MapUiController>()?.PopUps?.GetPopUp<ZoneGMEventPointPopUp>();

    /// <summary>The art the island shows now (the event map's island).</summary>
    public string LandSprite => _land?.SpriteName ?? "";

    /// <summary>The event's island, point and pop-up for the event active now.</summary>
    public void InitWithZoneEvent(ZoneGMEvent zoneEvent)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (Core.PlayerProfile is not { } profile) return;
        // The event's map is an island of the map's own art, named after the event's map.
        if (_land is not null && !string.IsNullOrEmpty(zoneEvent.ZoneMapName))
        {
            _land.SpriteName = WorldMapArtGenerator.IslandOf(zoneEvent.ZoneMapName);
            _land.MarkAsChanged();
        }
        IZoneGMEventManager zones = profile.GMEventManager.Zones;
        if (ZoneEventPopUpView is { } popUp)
        {
            popUp.BeforeShown = () =>
            {
                GMEventProgression? progression = profile.GMEventManager.GetProgression(zoneEvent);
                popUp.SetCurrencyIcon(GMEventsExt.GetCurrencyIconName(zoneEvent.CurrencyCode ?? ""));
                popUp.SetCurrencyAmount(progression?.GetCurrencyValue() ?? 0);
                popUp.SetSessionMapName(ZoneGMEventsExt.GetSessionMapTitleKey(zoneEvent.SessionMapName ?? ""));
                popUp.SetStaminaAmount(ZoneGMEventsExt.GetStamina(progression), ZoneGMEventsExt.GetStaminaMax(zoneEvent));
                popUp.SetRefillTime(ZoneGMEventsExt.GetStaminaRefillTimeout(zoneEvent, progression, profile.CurrentTime));
            };
            popUp.AttackFired = () => StartBattle(profile, zoneEvent, true);
            popUp.ScoutFired = () => StartBattle(profile, zoneEvent, false);
            popUp.StaminaAddFired = () =>
            {
                ZoneGMEventStaminaPipeline.BuyStamina(zones, null, null);
            };
        }
        ZoneGMEventPointView point = ZoneEventPointView;
        point.PointViewClicked = view => Ui.Get<MapUiController>()?.PopUps?.Show(view);
        point.SetPosition(zoneEvent.PointCoordinateX, zoneEvent.PointCoordinateY);
        point.SetPointArtName(zoneEvent.PointArtName ?? "");
        point.SetBattleDifficulty(ZoneGMEventsExt.GetPointDifficulty(profile.GMEventManager.GetProgression(zoneEvent)));
        point.SetEventEndTime(zoneEvent.EndTime);
    }

    private static void StartBattle(PlayerProfile profile, ZoneGMEvent zoneEvent, bool fast)
    {
        if (!ZoneGMEventsExt.GoToSession(profile, zoneEvent, fast)) Log.Warning(LogChannels.UI, "The zone event's battle did not start");
    }

    /// <summary>The point level of the event's progression (at least 1).</summary>
    public void UpdateWithZoneEvent(ZoneGMEvent zoneEvent)
    {
        ArgumentNullException.ThrowIfNull(zoneEvent);
        ZoneEventPointView.SetBattleDifficulty(ZoneGMEventsExt.GetPointDifficulty(Core.PlayerProfile?.GMEventManager.GetProgression(zoneEvent)));
    }

    /// <summary>The point level the profile reports.</summary>
    public void UpdateWithZoneEvent(int difficult) => ZoneEventPointView.SetBattleDifficulty(difficult);
}

/// <summary>The zone event's point: its marker, the point level and the time to the event's end, counted down each minute.</summary>
public sealed class ZoneGMEventPointView : BasePointView
{
    public UILabel? _difficultyLabel;
    public UILabel? _eventEndTimeLabel;
    private float _timeCounter;
    private DateTime _eventEndTime;

    public string DifficultyText => _difficultyLabel?.Text ?? "";

    public string EndTimeText => _eventEndTimeLabel?.Text ?? "";

    public static ZoneGMEventPointView Build(SceneObject parent)
    {
        var view = Build<ZoneGMEventPointView>(parent, "ZoneEventPoint", ZoneGMEventWorldMapArea.EventColor, "evp_point");
        view._difficultyLabel = view.AddCaption("Difficulty", -WorldMapLayout.PointCaptionDrop - 6, 26);
        view._eventEndTimeLabel = view.AddCaption("EndTime", WorldMapLayout.PointCaptionDrop + 18, 20);
        view._popUpPivot = view.Transform;
        return view;
    }

    /// <summary>The event's point coordinates are shares of its island (0 to 1 across, from the lower left).</summary>
    public void SetPosition(float pointCoordinateX, float pointCoordinateY)
    {
        float x = (Math.Clamp(pointCoordinateX, 0f, 1f) - 0.5f) * WorldMapLayout.ZoneWidth * 0.7f;
        float y = (Math.Clamp(pointCoordinateY, 0f, 1f) - 0.5f) * WorldMapLayout.ZoneHeight * 0.7f;
        Transform.LocalPosition = new Vector3(x, y, 0);
    }

    public void SetPointArtName(string spriteName)
    {
        if (Icon is not null) UiTemplates.SetArt(Icon, ZoneGMEventsExt.GetEventPointArtName(spriteName));
    }

    public void SetBattleDifficulty(int difficulty) => _difficultyLabel?.Text = difficulty.ToString(CultureInfo.InvariantCulture);

    public void SetEventEndTime(DateTime endTime)
    {
        _eventEndTime = endTime;
        _timeCounter = 0;
        ShowTimeLeft();
    }

    // A time past the end is not shown: the label keeps the last time left.
    private void ShowTimeLeft()
    {
        if (Core.PlayerProfile is not { } profile) return;
        TimeSpan left = _eventEndTime - profile.CurrentTime;
        if (left >= TimeSpan.Zero) _eventEndTimeLabel?.Text = TextManager.LocalizeTimeSpan(left);
    }

    protected override void LateUpdate()
    {
        if (_timeCounter >= 60f)
        {
            ShowTimeLeft();
            _timeCounter = 0;
        }
        _timeCounter += Time.DeltaTime;
    }
}

/// <summary>
/// The zone event point's pop-up: the event battle's title, the player's event currency, the stamina
/// with the time to its daily refill, attack (fast preview) and scout (the battle's preview), both grey
/// without stamina (held, they say why), and then the stamina purchase. Each button closes it first.
/// </summary>
public sealed class ZoneGMEventPointPopUp : StaminaPointPopUp<ZoneGMEventPointView>
{
    public const string Template = "WorldMap/ZoneGMEventPointPopUp";
    public const int Width = 520;

    [TextKeySource]
    public static class Keys
    {
        public const string Stamina = "zone_event_popup_stamina";
        public const string Refill = "zone_event_popup_refill";
        public const string BuyStamina = "zone_event_popup_buy_stamina";
        public const string NoStamina = ZoneGMEventStaminaPipeline.NotEnoughStaminaForStartMessage;
    }

    public UILabel? _titleLabel;
    public UISprite? _currencySprite;
    public UILabel? _currencyAmount;
    public UILabel? _staminaAmount;
    public SceneObject? _staminaAddBtn;
    public UILabel? _refillTime;
    public SceneObject? _attackBtn;
    public SceneObject? _scoutBtn;
    private SpecialPopUpParts.GreyableButton? _attack, _scout;
    public Action? AttackFired, ScoutFired, StaminaAddFired;

    public string TitleText => _titleLabel?.Text ?? "";

    public string StaminaText => _staminaAmount?.Text ?? "";

    public string CurrencyText => _currencyAmount?.Text ?? "";

    public bool StaminaAddShown => _staminaAddBtn is { ActiveSelf: true };

    public bool AttackActive => _attack?.Active == true;

    public bool ScoutActive => _scout?.Active == true;

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiMainLayerName, BuildTemplate);
    }

    public static void BuildTemplate(SceneObject o)
    {
        var popUp = o.AddComponent<ZoneGMEventPointPopUp>();
        SceneObject table = SpecialPopUpParts.Frame(o, popUp, Width);
        SceneObject battle = table.AddChild("1Battle");
        UiTemplates.AddSprite(battle, "Spacer", WorldMapPopUp.BodyColor, Width - 20, 90, 1);
        popUp._attackBtn = SpecialPopUpParts.Button(battle, "Attack", WorldMapPopUp.Keys.Attack, ShellTemplates.ButtonColor, 230, 120, "hud:attack").SceneObject;
        popUp._scoutBtn = SpecialPopUpParts.Button(battle, "Scout", WorldMapPopUp.Keys.Scout, CollectionWindow.BackColor, 230, -120, "hud:scout").SceneObject;
        SceneObject add = table.AddChild("2Add");
        UiTemplates.AddSprite(add, "Spacer", WorldMapPopUp.BodyColor, Width - 20, 90, 1);
        popUp._staminaAddBtn = SpecialPopUpParts.Button(add, "StaminaAdd", Keys.BuyStamina, ShopWindowLayout.VideoColor, 300, 0, "hud:buy").SceneObject;
        popUp._refillTime = SpecialPopUpParts.Line(table, "3Refill", 24, ShopWindowLayout.NoteColor, Width - 20);
        popUp._staminaAmount = SpecialPopUpParts.Line(table, "4Stamina", 30, ShellTemplates.TextColor, Width - 20);
        UILabel currency = SpecialPopUpParts.Line(table, "5Currency", 30, ShellTemplates.TextColor, Width - 20);
        currency.Pivot = UIPivot.Left;
        currency.Transform.LocalPosition = new Vector3(-10, 0, 0);
        currency.SetDimensions(200, 38);
        popUp._currencyAmount = currency;
        popUp._currencySprite = UiTemplates.AddArtSprite(currency.Transform.Parent!.SceneObject, "Icon", GMEventsExt.GetCurrencyIconName("zone51"), 40, 40, 3, -40, 0);
        popUp._titleLabel = SpecialPopUpParts.Line(table, "6Title", 38, ShellTemplates.TextColor, Width - 20);
    }

    protected override void OnCreated()
    {
        // Each copy of the template wraps and binds its own buttons.
        _attack = SpecialPopUpParts.GreyableButton.Of(_attackBtn, ShellTemplates.ButtonColor);
        _scout = SpecialPopUpParts.GreyableButton.Of(_scoutBtn, CollectionWindow.BackColor);
        _attack?.Bind(OnAttackBtnClicked, () => _attack.SceneObject.Transform, Keys.NoStamina);
        _scout?.Bind(OnScoutBtnClicked, () => (_attack?.SceneObject ?? SceneObject).Transform, Keys.NoStamina);
        ScreenWidgets.Bind(_staminaAddBtn?.GetComponent<UIButton>(), OnStaminaBtnClicked);
        base.OnCreated();
    }

    protected override UILabel? RefillLabel => _refillTime;

    protected override string RefillKey => Keys.Refill;

    public void SetCurrencyIcon(string currencyName)
    {
        if (_currencySprite is not null && currencyName.Length > 0) UiTemplates.SetArt(_currencySprite, currencyName);
    }

    public void SetCurrencyAmount(int amount) => _currencyAmount?.Text = amount.ToString(CultureInfo.InvariantCulture);

    public void SetSessionMapName(string sessionMapNameKey) => _titleLabel?.Text = TextManager.ParseAndFormat(sessionMapNameKey);

    public void SetStaminaAmount(int stamina, int staminaMax)
    {
        _staminaAddBtn?.SetActive(stamina == 0);
        _staminaAmount?.Text = TextManager.ParseAndFormat(Keys.Stamina, stamina.ToString(CultureInfo.InvariantCulture) + "/" + staminaMax.ToString(CultureInfo.InvariantCulture));
        _attack?.SetActive(stamina != 0);
        _scout?.SetActive(stamina != 0);
    }

    public void OnAttackBtnClicked() => Fire(AttackFired);

    public void OnScoutBtnClicked() => Fire(ScoutFired);

    public void OnStaminaBtnClicked() => Fire(StaminaAddFired);
}
