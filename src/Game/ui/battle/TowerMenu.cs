/*
 * Runs the ring's menu for one tower at a time. SetEntity takes the tower and copies the session's
 * offer (card, prices, castle lock) into fields; Update then compares those stored prices with the
 * current Lumen every frame, and the button handlers act through the session. An entity without a
 * card means no offer was found, and most handlers then return early. The toggles and the single
 * small pop-up are shared state, so a handler that opens one preview clears rival toggles and
 * hides the pop-up first. Selling, unlike the other actions, spans a dialog: OnSell suspends input
 * and battle, and ConfirmClosed undoes that on either answer.
 */
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The tower face of the radial menu: upgrade by one level, upgrade by every level the Lumen pays
/// for, sell after a confirmation, move, rotate, repair a broken level tower, and the tower's stats.
/// Upgrade, upgrade-all and repair take two taps: the first previews (the small pop-up shows the tower after the upgrade, or
/// the tower the repair mends and that a second tap repairs it), the second acts.
/// </summary>
public sealed class TowerMenu : Behaviour, IRadialMenuPresentation
{
    /// <summary>
    /// A key for TextManager, not the text shown, so its spelling has to stay in step with the text
    /// data.
    /// </summary>
    public const string NoUpgradesText = "no_upgrades_avalable";

    /// <summary>
    /// This class never assigns these scene parts and null-checks them wherever it uses them: an
    /// unset part simply drops its piece of the menu.
    /// </summary>
    public SceneObject? _pivot;
    public SceneObject? _sellButton;
    public SceneObject? _moveButton;
    public SceneObject? _moveIconUnavalble;
    public SceneObject? _moveIconAvalble;
    public UILabel? _sellLabel;
    public SceneObject? _upgradeButton;
    public UILabel? _upgradeLabel;
    public UILabel? _upgradeUnavalbleLabel;
    public SceneObject? _upgradeAvalable;
    public SceneObject? _upgradeUnavalable;
    public SceneObject? _upgradePriceLabel;
    public SceneObject? _upgradeAllButton;
    public UILabel? _upgradeAllLabel;
    public UILabel? _upgradeAllUnavalbleLabel;
    public SceneObject? _upgradeAllAvalable;
    public SceneObject? _upgradeAllUnavalable;
    public SceneObject? _upgradeAllPriceLabel;
    public UILabel? _upgradeAllCountLabel;
    public SceneObject? _rotateButton;
    public SceneObject? _repairButton;
    public SceneObject? _repairCheckMark;
    public UILabel? _repairLabel;
    public UILabel? _repairUnavalbleLabel;
    public SceneObject? _repairAvalable;
    public SceneObject? _repairUnavalable;
    public SceneObject? _infoButton;
    public SceneObject? _upgradeCheckMark;
    public SceneObject? _upgradeAllCheckMark;
    public UILabel? _tooltip;
    public RadialMenu? _owner;
    public Engine.Animation? _animation;

    /// <summary>
    /// The tower being served, or null when the menu is closed or its tower has gone. Update and
    /// the handlers test it before acting.
    /// </summary>
    private Entity? _entity;
    /// <summary>
    /// Null whenever the session gave no offer for the tower, even though the entity is set;
    /// Update, upgrade and sell need both.
    /// </summary>
    private TowerCardType? _card;
    /// <summary>
    /// Prices are a snapshot from SetEntity. Only their affordability is re-evaluated each frame,
    /// so a changed price shows after the next SetEntity.
    /// </summary>
    private int _upgradePrice;
    private int _levelTowerRepairPrice;
    private int _upgradeAllPrice;
    /// <summary>
    /// Set from the offer. It hides the sell button and makes both upgrade handlers return before
    /// they touch any toggle.
    /// </summary>
    private bool _castleLock;
    private bool _toggleInfo;
    private bool _toggleUpgrade;
    private bool _toggleUpgradeAll;
    /// <summary>
    /// Neither Activate nor Deactivate clears this one; SetEntity does, so a newly set tower starts
    /// with the repair unarmed.
    /// </summary>
    private bool _toggleRepair;

    /// <summary>Invoked by <see cref="OnInternalClick"/> when set.</summary>
    public Action? InternalClick { get; set; }

    public SceneObject? Pivot => _pivot;

    public Engine.Animation? Anim => _animation;

    public Entity? Entity => _entity;

    public TowerCardType? Card => _card;

    public int UpgradePrice => _upgradePrice;

    public int UpgradeAllPrice => _upgradeAllPrice;

    public int RepairPrice => _levelTowerRepairPrice;

    /// <summary>The two-tap states: the upgrade preview, the upgrade-all preview, the armed repair; and the stats toggle.</summary>
    public bool UpgradeToggle => _toggleUpgrade;

    public bool UpgradeAllToggle => _toggleUpgradeAll;

    public bool RepairToggle => _toggleRepair;

    public bool InfoToggle => _toggleInfo;

    public string UpgradeAllCountText => _upgradeAllCountLabel?.Text ?? "";

    /// <summary>
    /// Reads as empty while the tooltip is hidden, even though the label keeps its last text.
    /// </summary>
    public string TooltipText => _tooltip?.SceneObject.ActiveSelf == true ? _tooltip.Text : "";

    public SceneObject? GetItem(int index) => throw new NotImplementedException("The tower menu has no items");

    protected override void Awake()
    {
        Bind(_upgradeButton, OnUpgrade, OnUpgradePress);
        Bind(_upgradeAllButton, OnUpgradeAll, OnUpgradeAllPress);
        Bind(_sellButton, OnSell, null);
        Bind(_moveButton, OnMoveTower, null);
        Bind(_rotateButton, RotateTower, null);
        Bind(_repairButton, OnRepairClick, null);
        Bind(_infoButton, OnToggleInfo, null);
    }

    /// <summary>
    /// Attaches handlers to a button, skipping an unset one. The listener passes the object first
    /// and the pressed state second, while the press handlers here take them the other way round,
    /// hence the swap in the lambda. Handlers are added and never removed, so a second call for the
    /// same button would make one tap count twice and run straight through a two-tap preview.
    /// </summary>
    private static void Bind(SceneObject? button, Action click, Action<bool, SceneObject>? press)
    {
        if (button is null) return;
        UIEventListener listener = UIEventListener.Get(button);
        listener.OnClickEvent += _ => click();
        if (press is not null) listener.OnPressEvent += (obj, down) => press(down, obj);
    }

    /// <summary>
    /// Looked up on each use instead of cached, because the root's session can be replaced or
    /// cleared while this menu object lives on.
    /// </summary>
    private static SessionManager? Session => Core.SessionManager;

    public void Activate(Node node)
    {
        Ui.PlaySound("ui_click_7");
        if (_owner?.RadialMenuTint is { } tint)
        {
            // The tint is sized by its full width and height, so the ring's radius is doubled to
            // cover the diameter.
            tint.Width = (int)(RadialMenu.MenuRadius * 2f);
            tint.Height = (int)(RadialMenu.MenuRadius * 2f);
        }
        _toggleInfo = false;
        _toggleUpgrade = false;
        _toggleUpgradeAll = false;
        _tooltip?.SceneObject.SetActive(false);
    }

    // The closed menu forgets its tower, so that tower's later end cannot dismiss a menu opened elsewhere.
    public void Deactivate()
    {
        _toggleUpgrade = false;
        _toggleUpgradeAll = false;
        _tooltip?.SceneObject.SetActive(false);
        // An upgrade preview does not outlive the ring.
        HidePopUp();
        _entity = null;
        _card = null;
    }

    /// <summary>Fills the menu for the tower: prices, labels and which buttons show.</summary>
    public void SetEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        _entity = entity;
        _toggleRepair = false;
        _card = null;
        // Without an offer the card stays null and the labels and buttons keep their earlier look;
        // Update then returns at its first check.
        if (Session?.GetTowerOffer(entity) is not { } offer)
        {
            return;
        }
        _card = offer.Card;
        _levelTowerRepairPrice = offer.RepairPrice;
        _upgradePrice = offer.UpgradePrice;
        _upgradeAllPrice = offer.UpgradeAllPrice;
        string price = _upgradePrice.ToString(CultureInfo.InvariantCulture);
        SetText(_upgradeLabel, price);
        SetText(_upgradeUnavalbleLabel, price);
        string repair = _levelTowerRepairPrice.ToString(CultureInfo.InvariantCulture);
        SetText(_repairLabel, repair);
        SetText(_repairUnavalbleLabel, repair);
        string all = _upgradeAllPrice.ToString(CultureInfo.InvariantCulture);
        SetText(_upgradeAllLabel, all);
        SetText(_upgradeAllUnavalbleLabel, all);
        SetText(_upgradeAllCountLabel, string.Format(CultureInfo.InvariantCulture, "x{0}", offer.UpgradeAllLevels));
        _castleLock = offer.CastleLocked;
        CheckUpgradeActive();
        ShowRepairButton(offer.ShowRepair);
        bool playerCard = offer.PlayerCard;
        _sellButton?.SetActive(playerCard && !_castleLock);
        EntityFlags flags = entity.Modifiers.Flags;
        bool canMove = (flags & EntityFlags.MoveTower) != 0;
        bool recovering = entity.Modifiers.Recover;
        // Moving goes through the magic deck's move card: a deck tower that may move shows the
        // button (with the unavailable icon while it recovers) when the deck holds a tower that can move.
        _moveButton?.SetActive(playerCard && canMove && MoveCard is { CardInstance: not null });
        _moveIconAvalble?.SetActive(canMove && !recovering);
        _moveIconUnavalble?.SetActive(canMove && recovering);
        _rotateButton?.SetActive((flags & EntityFlags.RotateTower) != 0);
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// Asks the tower's upgrade part afresh each time; no entity or no upgrade part counts as no.
    /// The castle lock is not included, so callers test it separately.
    /// </summary>
    private bool CanUpgrade => _entity?.Upgrade is { } upgrade && upgrade.Can();

    private void CheckUpgradeActive()
    {
        bool possible = CanUpgrade && !_castleLock;
        _upgradeAvalable?.SetActive(possible);
        _upgradeAllAvalable?.SetActive(possible);
        _upgradePriceLabel?.SetActive(possible);
        _upgradeAllPriceLabel?.SetActive(possible);
        _upgradeUnavalable?.SetActive(!possible);
        _upgradeAllUnavalable?.SetActive(!possible);
    }

    /// <summary>
    /// Upgrade and repair are exclusive: showing one hides the other. Update reads the repair
    /// button's active state to keep upgrade-all hidden too.
    /// </summary>
    private void ShowRepairButton(bool showRepair)
    {
        _upgradeButton?.SetActive(!showRepair);
        _repairButton?.SetActive(showRepair);
    }

    private bool RepairShown => _repairButton is { ActiveSelf: true };

    protected override void Update()
    {
        if (_entity is not { } entity || _card is null || Session is not { } session) return;
        // Dead still counts as present, so a broken tower can be repaired from here. In any other
        // state the fields are cleared before the reset, so whatever the reset triggers no longer
        // finds the old tower.
        if (entity.State is not (EntityStates.Alive or EntityStates.Spawn or EntityStates.Dead))
        {
            _toggleUpgrade = false;
            _toggleUpgradeAll = false;
            _entity = null;
            _card = null;
            Ui.MissClickController?.ForceReset();
            return;
        }
        int lumen = session.SessionCurrency;
        bool upgradeAffordable = lumen >= _upgradePrice;
        _upgradeLabel?.SceneObject.SetActive(upgradeAffordable);
        _upgradeUnavalbleLabel?.SceneObject.SetActive(!upgradeAffordable);
        _upgradeCheckMark?.SetActive(upgradeAffordable);
        // Equal prices mean upgrade-all would buy the same single level, so its button is hidden.
        // With prices 100 and 300 it shows, unless repair is on offer.
        _upgradeAllButton?.SetActive(_upgradeAllPrice != _upgradePrice && !RepairShown);
        bool allAffordable = lumen >= _upgradeAllPrice;
        _upgradeAllLabel?.SceneObject.SetActive(allAffordable);
        _upgradeAllUnavalbleLabel?.SceneObject.SetActive(!allAffordable);
        _upgradeAllCheckMark?.SetActive(allAffordable);
        bool repairAffordable = lumen >= _levelTowerRepairPrice;
        _repairAvalable?.SetActive(repairAffordable);
        _repairUnavalable?.SetActive(!repairAffordable);
        _repairLabel?.SceneObject.SetActive(repairAffordable);
        _repairUnavalbleLabel?.SceneObject.SetActive(!repairAffordable);
        _repairCheckMark?.SetActive(repairAffordable);
    }

    public void OnUpgrade()
    {
        if (_castleLock) return;
        _toggleInfo = false;
        // Clearing the other toggle means that going from one upgrade button to the other starts
        // with a preview again, never with a purchase.
        _toggleUpgradeAll = false;
        HidePopUp();
        if (_entity is not { } entity || _card is not { } card || !CanUpgrade || Session is not { } session) return;
        // The flip tells the taps apart: false to true is the first tap and shows the preview,
        // true to false is the second and buys.
        _toggleUpgrade = !_toggleUpgrade;
        _upgradeCheckMark?.SetActive(session.SessionCurrency >= _upgradePrice);
        if (_toggleUpgrade)
        {
            ShowUpgradeInfo(entity, card, 1);
            return;
        }
        session.UpgradeTower(entity, card);
        CloseMenu();
    }

    public void OnUpgradeAll()
    {
        if (_castleLock) return;
        _toggleInfo = false;
        _toggleUpgrade = false;
        HidePopUp();
        if (_entity is not { } entity || _card is not { } card || !CanUpgrade || Session is not { } session) return;
        _toggleUpgradeAll = !_toggleUpgradeAll;
        _upgradeAllCheckMark?.SetActive(session.SessionCurrency >= _upgradeAllPrice);
        if (_toggleUpgradeAll)
        {
            // The level count comes from integer division: 300 for all and 100 for one gives 3.
            // Math.Max keeps a single price of 0 from dividing by zero. The purchase below repeats
            // the same expression, so preview and purchase must change together.
            ShowUpgradeInfo(entity, card, _upgradeAllPrice / Math.Max(1, _upgradePrice));
            return;
        }
        session.UpgradeTower(entity, card, _upgradeAllPrice / Math.Max(1, _upgradePrice));
        CloseMenu();
    }

    private void CloseMenu()
    {
        Ui.MissClickController?.ForceReset();
        // The reset may already have closed the ring, so the owner is deactivated only if it is
        // still active.
        if (_owner is { IsActive: true } owner) owner.Deactivate();
    }

    public void OnUpgradePress(bool down, SceneObject target) => ShowNoUpgrades(down);

    public void OnUpgradeAllPress(bool down, SceneObject target) => ShowNoUpgrades(down);

    public void OnUpgradeRelease() => ShowNoUpgrades(false);

    public void OnUpgradeAllRelease() => ShowNoUpgrades(false);

    // A press on an upgrade button of a tower that cannot rise further explains why; the release hides it.
    private void ShowNoUpgrades(bool down)
    {
        if (_tooltip is null) return;
        // Only a press is conditional. A release hides the tooltip whatever the tower's state, so
        // it cannot stick if the tower changes while the button is held.
        if (down && _entity is not null && !CanUpgrade)
        {
            _tooltip.Text = TextManager.GetText(NoUpgradesText);
            _tooltip.SceneObject.SetActive(true);
        }
        else if (!down)
        {
            _tooltip.SceneObject.SetActive(false);
        }
    }

    public void OnRepairClick()
    {
        if (_entity is not { } entity || Session is not { } session) return;
        bool affordable = session.SessionCurrency >= _levelTowerRepairPrice;
        // Returns before the toggle flips, so a tap that cannot be paid for neither arms nor
        // disarms the repair. A price below 1 means there is nothing to repair for pay.
        if (_levelTowerRepairPrice < 1 || !affordable) return;
        _toggleRepair = !_toggleRepair;
        _repairCheckMark?.SetActive(affordable);
        if (_toggleRepair)
        {
            // The first tap shows what the second pays for, as the upgrade's shows the tower after it.
            if (_card is { } card) Ui.Get<ModalController>()?.SmallPopUp?.ShowRepairInfo(card, entity);
            return;
        }
        HidePopUp();
        // The upgrade button comes back only when the session reports a successful repair; the
        // menu closes either way.
        if (session.RepairTower(entity))
        {
            ShowRepairButton(false);
        }
        CloseMenu();
    }

    public void OnToggleInfo()
    {
        _toggleUpgrade = false;
        _toggleUpgradeAll = false;
        _toggleRepair = false;
        _toggleInfo = !_toggleInfo;
        // Hidden first in both directions: turning the stats off ends here, and turning them on
        // replaces any upgrade or repair preview in the same pop-up.
        HidePopUp();
        if (_toggleInfo && _entity is { } entity && _card is { } type)
        {
            Ui.Get<ModalController>()?.SmallPopUp?.Show(type, entity);
        }
    }

    private static void HidePopUp() => Ui.Get<ModalController>()?.SmallPopUp?.Hide();

    // The stat pop-up compares the tower now with the tower after the levels bought.
    private static void ShowUpgradeInfo(Entity entity, TowerCardType type, int levels) =>
        Ui.Get<ModalController>()?.SmallPopUp?.ShowUpgradeInfo(type, entity, levels);

    public void RotateTower() => _entity?.RotateTowerEntity();

    /// <summary>
    /// Null if any link is absent: the HUD controller, its magic deck or the move card. SetEntity
    /// then hides the move button.
    /// </summary>
    private static MagicDeckCard? MoveCard => Ui.Get<SessionUiController>()?.MagicDeck?.MoveTowerCard;

    /// <summary>Hands the tower to the magic deck's move card, which lets the player pick its new tile.</summary>
    public void OnMoveTower()
    {
        _toggleInfo = false;
        _toggleUpgrade = false;
        _toggleUpgradeAll = false;
        _toggleRepair = false;
        HidePopUp();
        if (_entity is not { } entity || entity.Modifiers.Recover) return;
        if (Ui.Get<SessionUiController>()?.MagicDeck is not { MoveTowerCard: { } move } deck) return;
        // The card gets its tower before the reset, which may close this menu and clear its
        // fields; the locals keep the values. The click comes last, so this reset cannot dismiss
        // what the click starts.
        move.CurrentEntity = entity;
        Ui.MissClickController?.ForceReset();
        deck.CardClicked(move);
    }

    public void OnInternalClick() => InternalClick?.Invoke();

    public void OnSell()
    {
        _toggleInfo = false;
        _toggleUpgrade = false;
        _toggleUpgradeAll = false;
        _toggleRepair = false;
        HidePopUp();
        if (_entity is not { } entity || _card is not { } card || Session is not { } session) return;
        // All the guards come before the first side effect, so a missing session or dialog never
        // leaves the battle paused with no dialog to resume it.
        if (Ui.Get<ModalController>()?.SellTower is not { } confirm) return;
        // While the dialog is open, taps elsewhere must not dismiss the menu: Deactivate would
        // clear the entity and card that SellConfirm reads only once the player agrees.
        if (Ui.MissClickController is { } missClick) missClick.IgnoreEvents = true;
        if (session.CameraController is { } camera) camera.Enabled = false;
        session.SetSessionState(SessionManager.State.HardPause);
        int price = session.GetTowerSellPrice(entity, card).Price;
        confirm.Show(price, SellConfirm, SellRejected);
    }

    private void SellConfirm()
    {
        // Runs first so that the session has left the hard pause before the sale and the
        // miss-click controller is listening again before its reset.
        ConfirmClosed();
        if (Session is { } session) session.SellTower(_entity, _card, false);
        Ui.MissClickController?.ForceReset();
        Ui.PlaySound("ui_click_2");
    }

    private void SellRejected() => ConfirmClosed();

    /// <summary>
    /// Mirrors the three changes made in OnSell, and both answers must pass through it. The
    /// miss-click flag is restored even if the session has gone in the meantime.
    /// </summary>
    private void ConfirmClosed()
    {
        if (Session is { } session)
        {
            session.RestorePreState(SessionManager.State.HardPause);
            if (session.CameraController is { } camera) camera.Enabled = true;
        }
        if (Ui.MissClickController is { } missClick) missClick.IgnoreEvents = false;
    }
}
