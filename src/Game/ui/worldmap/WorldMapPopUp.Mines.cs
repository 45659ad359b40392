using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The pop-up's mine and league-mine parts: the mine's picture with its mining speed, the
/// opponent's name and level, the change-enemy button with its price, and the take button that
/// collects the mined resource or a finished league run's reward.
/// </summary>
public sealed partial class WorldMapPopUp
{
    [TextKeySource]
    public static class MineKeys
    {
        public const string HeaderPvp = "popup_header_pvp";
        public const string HeaderMine = "popup_header_mine_extraction";
        public const string ChangeEnemy = "popup_change_enemy";
        public const string ReduceMine = "popup_reduce_mine";
        public const string Take = "popup_btn_take";
        public const string SpeedDay = "popup_speed_d";
        public const string SpeedHour = "popup_speed_h";
        public const string PlayerLevel = "player_level";
        public const string LeagueComplete = "popup_league_complete";
        public const string Vendetta = "popup_btn_vendetta";
        public const string VendettaInfo = "popup_vendetta_info";
        public const string StartMining = "popup_btn_start_mining";
    }

    /// <summary>The league lesson's id of the take button.</summary>
    public const string TakeTutorialId = "WorldMapPopUpTake";

    public SceneObject? _mineButtonsGo;
    public SceneObject? _changeEnemyGo;
    public UILabel? _changeEnemyLabel;
    public UILabel? _changeEnemyPrice;
    public SceneObject? _changeEnemyPremiumIcon;
    public SceneObject? _changeEnemyLumenIcon;
    public SceneObject? _takeGo;
    public UILabel? _takeStatus;
    public SceneObject? _infoPanelGo;
    public UISprite? _mineSprite;
    public UILabel? _speedLabel;
    public UISprite? _mineSpeedEssence;
    public SceneObject? _mineSpeedLumen;
    public UILabel? _opponentInfoName;
    public UILabel? _opponentInfoLvl;
    public SceneObject? _vendettaRowGo;
    public SceneObject? _vendettaAttackGo;
    public UILabel? _vendettaInfoName;
    public UILabel? _vendettaInfoLvl;
    public SceneObject? _startMiningGo;

    public bool ChangeEnemyShown => _changeEnemyGo is { ActiveSelf: true } && _mineButtonsGo is { ActiveSelf: true };

    public bool TakeShown => _takeGo is { ActiveSelf: true } && _mineButtonsGo is { ActiveSelf: true };

    public UIButton? ChangeEnemyButton => _changeEnemyGo?.GetComponent<UIButton>();

    public UIButton? TakeButton => _takeGo?.GetComponent<UIButton>();

    public string ChangeEnemyPriceText => _changeEnemyPrice is { } p && p.SceneObject.ActiveSelf ? p.Text : "";

    public string SpeedText => _speedLabel?.Text ?? "";

    /// <summary>The line beside the take button of a league mine whose run is over ("Run complete"); empty while none shows.</summary>
    public string TakeStatusText => _takeStatus is { } s && s.SceneObject.ActiveSelf && _mineButtonsGo is { ActiveSelf: true } ? s.Text : "";

    public string OpponentText => _opponentInfoName is { } n && n.SceneObject.ActiveSelf ? n.Text : "";

    public bool VendettaShown => _vendettaAttackGo is { ActiveSelf: true } && _vendettaRowGo is { ActiveSelf: true };

    public string VendettaText => _vendettaInfoName is { } n && n.SceneObject.ActiveSelf ? n.Text : "";

    public string VendettaLevelText => _vendettaInfoLvl is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public UIButton? VendettaButton => _vendettaAttackGo?.GetComponent<UIButton>();

    public bool StartMiningShown => _startMiningGo is { ActiveSelf: true };

    public UIButton? StartMiningButton => _startMiningGo?.GetComponent<UIButton>();

    /// <summary>
    /// The change of enemy's place in its row: beside the take button (left of the row's middle) on a held mine, alone in the row's
    /// middle on a rival's; and its caption's height in the button: over its price, or in the button's middle without one.
    /// </summary>
    public const float ChangeEnemyBesideX = -115, CaptionOverPriceY = 16, PriceY = -20;

    private static void BuildMineParts(WorldMapPopUp popUp, SceneObject buttons, SceneObject table)
    {
        var mineButtons = table.AddChild("1bMineButtons");
        popUp._mineButtonsGo = mineButtons;
        UiTemplates.AddSprite(mineButtons, "Spacer", BodyColor, BodyWidth - 20, 100, 1);
        UIButton change = ScreenWidgets.AddButton(mineButtons, "ChangeEnemy", MineKeys.ChangeEnemy, CollectionWindow.BackColor, 220, 84, 3, -115, 0, null);
        popUp._changeEnemyGo = change.SceneObject;
        ScreenWidgets.AddIcon(change, "hud:reroll", 32, 24);
        popUp._changeEnemyLabel = ScreenWidgets.Caption(change);
        if (popUp._changeEnemyLabel is { } caption)
        {
            caption.FontSize = 22;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(150, 30);
            caption.Transform.LocalPosition = new System.Numerics.Vector3(22, CaptionOverPriceY, 0);
        }
        popUp._changeEnemyPrice = UiTemplates.AddLabel(change.SceneObject, "Price", "", 24, ShellTemplates.TextColor, 5, 14, PriceY);
        popUp._changeEnemyPremiumIcon = UiTemplates.AddArtSprite(change.SceneObject, "Premium", WorldMapLayout.MoneyIcon, 28, 28, 5, -40, PriceY).SceneObject;
        popUp._changeEnemyLumenIcon = UiTemplates.AddArtSprite(change.SceneObject, "Lumen", WorldMapLayout.LumenIcon, 28, 28, 5, -40, PriceY).SceneObject;
        UIButton take = ScreenWidgets.AddButton(mineButtons, "Take", MineKeys.Take, ShellTemplates.ButtonColor, 220, 84, 3, 115, 0, null);
        ScreenWidgets.AddIcon(take, "hud:mines", 44, 32);
        popUp._takeGo = take.SceneObject;
        popUp._takeGo.AddComponent<TutorialElement>()._id = TakeTutorialId;
        // A league mine's run that is over says so beside its take button, where a regular mine's change of opponent stands.
        popUp._takeStatus = UiTemplates.AddLabel(mineButtons, "TakeStatus", "", 26, ShellTemplates.TextColor, 3, -115, 0).ShrinkInto(200, 76);

        var info = table.AddChild("2bMineInfo");
        popUp._infoPanelGo = info;
        UiTemplates.AddSprite(info, "Spacer", BodyColor, BodyWidth - 20, 90, 1);
        popUp._mineSprite = UiTemplates.AddArtSprite(info, "Mine", MinePointViewBase.SilverMine, 80, 80, 3, -180, 0);
        popUp._mineSpeedEssence = UiTemplates.AddArtSprite(info, "SpeedEssence", "essences_fire", 36, 36, 3, -105, 0);
        popUp._mineSpeedLumen = UiTemplates.AddArtSprite(info, "SpeedLumen", WorldMapLayout.LumenIcon, 36, 36, 3, -105, 0).SceneObject;
        popUp._speedLabel = UiTemplates.AddLabel(info, "Speed", "", 28, ShellTemplates.TextColor, 3, -20, 0);
        popUp._speedLabel.Overflow = LabelOverflow.ShrinkContent;
        popUp._speedLabel.SetDimensions(120, 36);
        popUp._opponentInfoName = UiTemplates.AddLabel(info, "Opponent", "", 26, ShellTemplates.TextColor, 3, 140, 16);
        popUp._opponentInfoName.Overflow = LabelOverflow.ShrinkContent;
        popUp._opponentInfoName.SetDimensions(170, 32);
        popUp._opponentInfoLvl = UiTemplates.AddLabel(info, "OpponentLevel", "", 22, ShellTemplates.ButtonColor, 3, 140, -18);
        popUp._opponentInfoLvl.Overflow = LabelOverflow.ShrinkContent;
        popUp._opponentInfoLvl.SetDimensions(170, 28);

        // The rival who took the mine: a revenge battle while the loss is fresh.
        var vendetta = table.AddChild("1cVendetta");
        popUp._vendettaRowGo = vendetta;
        UiTemplates.AddSprite(vendetta, "Spacer", BodyColor, BodyWidth - 20, 100, 1);
        ScreenWidgets.AddLocalizedLabel(vendetta, "Caption", MineKeys.VendettaInfo, 22, ShellTemplates.TextColor, 3, -110, 30).SetDimensions(220, 28);
        popUp._vendettaInfoName = UiTemplates.AddLabel(vendetta, "Name", "", 26, ShellTemplates.TextColor, 3, -110, 0);
        popUp._vendettaInfoName.Overflow = LabelOverflow.ShrinkContent;
        popUp._vendettaInfoName.SetDimensions(220, 32);
        popUp._vendettaInfoLvl = UiTemplates.AddLabel(vendetta, "Level", "", 22, ShellTemplates.ButtonColor, 3, -110, -30);
        popUp._vendettaInfoLvl.Overflow = LabelOverflow.ShrinkContent;
        popUp._vendettaInfoLvl.SetDimensions(220, 28);
        UIButton revenge = ScreenWidgets.AddButton(vendetta, "VendettaAttack", MineKeys.Vendetta, ShellTemplates.ButtonColor, 220, 84, 3, 115, 0, null);
        ScreenWidgets.AddIcon(revenge, "hud:attack", 44, 36);
        popUp._vendettaAttackGo = revenge.SceneObject;

        UIButton start = ScreenWidgets.AddButton(buttons, "StartMining", MineKeys.StartMining, ShellTemplates.ButtonColor, 260, 90, 3, 0, 0, null);
        ScreenWidgets.AddIcon(start, "hud:mines", 44, 32);
        popUp._startMiningGo = start.SceneObject;
    }

    private void BindMineParts()
    {
        ScreenWidgets.Bind(ChangeEnemyButton, OnChangeEnemy);
        ScreenWidgets.Bind(TakeButton, OnTakeMined);
        ScreenWidgets.Bind(VendettaButton, OnVendettaButton);
        ScreenWidgets.Bind(StartMiningButton, OnStartMining);
        // Only a mine's filling shows its parts.
        HideMineParts();
    }

    private void HideMineParts()
    {
        _mineButtonsGo?.SetActive(false);
        _changeEnemyGo?.SetActive(false);
        _takeGo?.SetActive(false);
        _takeStatus?.SceneObject.SetActive(false);
        _infoPanelGo?.SetActive(false);
        _opponentInfoName?.SceneObject.SetActive(false);
        _opponentInfoLvl?.SceneObject.SetActive(false);
        _vendettaRowGo?.SetActive(false);
        _vendettaAttackGo?.SetActive(false);
        _vendettaInfoName?.SceneObject.SetActive(false);
        _vendettaInfoLvl?.SceneObject.SetActive(false);
        _startMiningGo?.SetActive(false);
    }

    private void ShowMinePicture(PlayerResourceType? resource)
    {
        if (_mineSprite is not null) UiTemplates.SetArt(_mineSprite, MinePointViewBase.MineSpriteFor(resource));
        bool essence = resource is { Type: ResourceTypes.Essence };
        _mineSpeedEssence?.SceneObject.SetActive(essence);
        _mineSpeedLumen?.SetActive(!essence);
        if (essence && _mineSpeedEssence is not null) UiTemplates.SetArt(_mineSpeedEssence, EssenceItemView.TextureName(resource!.EssenceType));
    }

    /// <summary>
    /// The text of a mining speed: the whole amount a day for an essence mine (a Lumen mine's an
    /// hour) plus the whole ship talent bonus, rounded halves to even, with its unit.
    /// </summary>
    public static string MiningSpeedText(MinePointState state, float talentBonus)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool essence = state.IsMiningEssence;
        double amount = essence ? state.GetResourcePerDay() : state.GetResourcePerHour();
        double value = Math.Truncate(amount) + Math.Truncate(talentBonus);
        return FormatMiningSpeed(value) + " " + TextManager.GetText(essence ? MineKeys.SpeedDay : MineKeys.SpeedHour);
    }

    /// <summary>A mining speed as plain integer text, rounded to the nearest whole number, halves to even.</summary>
    public static string FormatMiningSpeed(double value) =>
        ((long)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    // A regular mine: its picture and speed, the change of opponent with its price, the opponent, and the header by whose it is.
    private void MineFilling(MinePointState? state, int level)
    {
        if (state is not { Visibility: MapPointVisibility.Visible } || Core.PlayerProfile is not { } profile) return;
        _infoPanelGo?.SetActive(true);
        _mineButtonsGo?.SetActive(true);
        ShowMinePicture(state.GetResourceType());
        _speedLabel?.Text = MiningSpeedText(state, profile.ShipManager.GetTalentBonus(ShipTalentType.MineReward));
        _changeEnemyGo?.SetActive(true);
        bool own = state.CanChangeOpponentOnMine;
        PlayerResource? price = own ? ConstantData.GetPriceForChangeOpponent(profile.GetOpponentFindCounter()) : null;
        bool priced = price is { Amount: > 0 };
        _changeEnemyPrice?.SceneObject.SetActive(priced);
        _changeEnemyPremiumIcon?.SetActive(priced && price!.Type.Type == ResourceTypes.Premium);
        _changeEnemyLumenIcon?.SetActive(priced && price!.Type.Type != ResourceTypes.Premium);
        if (priced) _changeEnemyPrice?.Text = FormatPrice(price!.Amount);
        _changeEnemyLabel?.Text = TextManager.GetText(own ? MineKeys.ChangeEnemy : MineKeys.ReduceMine);
        // Its caption stands over its price, or without one in the button's middle beside its icon.
        _changeEnemyLabel?.Transform.LocalPosition = new System.Numerics.Vector3(22, priced ? CaptionOverPriceY : 0, 0);
        if (state.MinePointData?.OpponentMine is { } opponent)
        {
            string name = TextMarkup.Escape(opponent.OwnerName) ?? "";
            _opponentInfoName?.Text = name;
            _opponentInfoName?.SceneObject.SetActive(name.Length > 0);
            _opponentInfoLvl?.Text = TextManager.ParseAndFormat(MineKeys.PlayerLevel, opponent.Level.ToString(CultureInfo.InvariantCulture));
            _opponentInfoLvl?.SceneObject.SetActive(true);
            _attackGo?.SetActive(true);
            _scoutGo?.SetActive(ConstantData.ScoutIsEnabled(level));
        }
        VendettaFilling(profile, state);
        PlaceChangeEnemy(state.MineState != MineState.PvpTarget);
        if (state.MineState == MineState.PvpTarget)
        {
            _headerLabel?.Text = TextManager.ParseAndFormat(MineKeys.HeaderPvp);
        }
        else
        {
            UpdateTakeButton(profile, state.PointName ?? "");
            _headerLabel?.Text = TextManager.GetText(MineKeys.HeaderMine);
            // A held mine no boss guards yet is set to work from here.
            bool guarded = profile.Collection?.GetBossOnMine(state.PointName ?? "") is not null;
            _startMiningGo?.SetActive(!guarded && _attackGo is not { ActiveSelf: true });
        }
    }

    // A rival's mine offers no take: the change of enemy stands alone in its row's middle, as a lone attack does in its own.
    private void PlaceChangeEnemy(bool besideTake) =>
        _changeEnemyGo?.Transform.LocalPosition = new System.Numerics.Vector3(besideTake ? ChangeEnemyBesideX : 0, 0, 0);

    /// <summary>
    /// The revenge on the rival who took the mine: offered while the loss is younger than the
    /// vendetta's expiration time. A loss without a recorded time counts from its first showing, on the game clock.
    /// </summary>
    private void VendettaFilling(PlayerProfile profile, MinePointState state)
    {
        if (state.MinePointData is not { } data) return;
        if (data.LastLostTime == default) data.LastLostTime = profile.CurrentTime;
        int hours = ConstantData.PvpConfig.VendettaExpirationTime;
        if (data.LostMine is not { } lost || data.LastLostTime <= profile.CurrentTime.AddHours(-hours)) return;
        _vendettaRowGo?.SetActive(true);
        _vendettaAttackGo?.SetActive(true);
        string name = TextMarkup.Escape(lost.OwnerName) ?? "";
        _vendettaInfoName?.Text = name;
        _vendettaInfoName?.SceneObject.SetActive(name.Length > 0);
        _vendettaInfoLvl?.Text = TextManager.ParseAndFormat(MineKeys.PlayerLevel, lost.Level.ToString(CultureInfo.InvariantCulture));
        _vendettaInfoLvl?.SceneObject.SetActive(true);
    }

    /// <summary>Vendetta: the battle against the rival who took the mine.</summary>
    public void OnVendettaButton() => IWorldMapPopUpExt.DoVendettaAttack(this, _activePoint);

    private void UpdateTakeButton(PlayerProfile profile, string pointName)
    {
        _takeGo?.SetActive(true);
        if (TakeButton is { } take) UiUtils.Desaturate(take.SceneObject, profile.GetMinedLumenAmount(pointName) <= 0);
    }

    // A league mine: in a run its picture and time left over the attack, after it (or new) the take of its reward with the line
    // that says the run is over in one row; the header names the league.
    private void LeagueMineFilling(LeagueMinePointState? state, int level)
    {
        if (state is not { Visibility: MapPointVisibility.Visible } || state.MineState == LeagueMineState.WaitingInfo) return;
        string name = state.PointName ?? "";
        ShowMinePicture(state.CachedInfo?.MineResource);
        _mineSpeedEssence?.SceneObject.SetActive(false);
        _mineSpeedLumen?.SetActive(false);
        League league = PvpConfig.GetDefaultLeagueForPoint(name);
        switch (state.MineState)
        {
            case LeagueMineState.InRun:
                _infoPanelGo?.SetActive(true);
                _attackGo?.SetActive(true);
                _scoutGo?.SetActive(ConstantData.ScoutIsEnabled(level));
                if (state.Group is { } group)
                {
                    league = group.League;
                    _speedLabel?.Text = TextManager.LocalizeDateTime(group.RunEndTime - (Core.PlayerProfile?.CurrentTime ?? DeviceClock.UtcNow));
                }
                else _speedLabel?.Text = "";
                break;
            case LeagueMineState.NotInRun:
                if (state.Record is { } record) league = record.League;
                ShowTake();
                break;
            case LeagueMineState.New:
                ShowTake();
                break;
        }
        if (TakeButton is { } take) UiUtils.Desaturate(take.SceneObject, false);
        _headerLabel?.Text = TextManager.LocalizeLeagueTitle(league == League.None ? League.Stone3 : league);

        void ShowTake()
        {
            _mineButtonsGo?.SetActive(true);
            _takeGo?.SetActive(true);
            _takeStatus?.SceneObject.SetActive(true);
            _takeStatus?.Text = TextManager.ParseAndFormat(MineKeys.LeagueComplete);
        }
    }

    /// <summary>Change enemy: a league mine asks for a league group, a regular mine for another opponent (through its price).</summary>
    public void OnChangeEnemy()
    {
        WorldMapPoint? point = _activePoint;
        Hide();
        switch (point?.Controller)
        {
            case LeagueMinePointController league: league.RequestLeagueGroup(); break;
            case MinePointController mine: mine.RequestOpponentChange(); break;
        }
    }

    /// <summary>Take: the mined resource of a regular mine, or a finished league run's reward.</summary>
    public void OnTakeMined()
    {
        WorldMapPoint? point = _activePoint;
        Hide();
        switch (point?.Controller)
        {
            case MinePointController mine: mine.TakeMined(); break;
            case LeagueMinePointController league: league.TakeLeagueReward(); break;
        }
    }
}
