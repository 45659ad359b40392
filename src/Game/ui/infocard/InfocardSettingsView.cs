/*
 * Runs the lock, share and sell controls for one infocard, writing lock and share changes through
 * to the player's card collection. In the drop-down, Show stores the card, fills each control from
 * it and registers the view as the miss-click controller's controlled object; Hide undoes both.
 * Presses inside the drop-down set that shared controller's IgnoreEvents and the release clears
 * it, so the two must stay paired. Selling and sharing by button are handed on to the NewInfocard
 * of the window controller. The second class keeps the card given to Initialize and flips its lock
 * and share state directly, redrawing its icon pairs.
 */
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The drop-down an infocard face opens with its settings button: a lock check box (keeps the card
/// out of fuses), a share check box (puts it into a shared-card slot), the sale price with its
/// currency and the sell and share buttons. It closes on the back key, on a tap outside it, or when
/// the face hides it.
/// </summary>
public sealed class InfocardSettingsView : Behaviour, IDismissOnMissClick
{
    public const string SellLockTooltip = "sell_lock_tooltip";

    /// <summary>The face's settings button, which toggles the view itself.</summary>
    public const string SettingsButtonName = "SettingsBtn";

    public SortDropDownItem? _lockedCB;
    public SortDropDownItem? _sharedCB;
    public UILabel? _sellPrice;
    public SceneObject? _sellButton;
    public SceneObject? _shareButton;
    public SceneObject? lumenIcon;
    public UIAtlasedSprite? essenceIcon;
    /// <summary>
    /// Set by Show and null again after Hide; the lock and share toggles do nothing while it is
    /// null.
    /// </summary>
    private ICardInstance? _cardInstance;
    private bool _started;

    public ICardInstance? CardInstance => _cardInstance;

    public SceneObject GObject => SceneObject;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static PlayerProfileCardCollection? Collection => Profile?.Collection;

    private static MissClickController? MissClicks => Ui.MissClickController;

    private static bool SellingUnlocked => Profile?.IsUnlocked(GameBonus.UnlockCardSelling) == true;

    /// <summary>
    /// Runs from both Start and Show, whichever comes first, so the boxes respond even when the
    /// view is shown before it has started. The flag turns later calls into no-ops.
    /// </summary>
    private void BindBoxes()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        _lockedCB?.SetOnClick(_ => SwitchLock());
        _sharedCB?.SetOnClick(_ => SwitchShare());
        _lockedCB?.SetOnPress(IgnoreWhilePressed);
        _sharedCB?.SetOnPress(IgnoreWhilePressed);
    }

    protected override void Start() => BindBoxes();

    /// <summary>
    /// Receives true on press and false on release of a box, so outside taps are ignored exactly as
    /// long as the box is held.
    /// </summary>
    private static void IgnoreWhilePressed(bool pressed)
    {
        if (MissClicks is { } controller)
        {
            controller.IgnoreEvents = pressed;
        }
    }

    /// <summary>A set of shards and the enchant roles cannot be shared.</summary>
    public bool IsShareInactive() =>
        _cardInstance is { } card && (card.IsShard || card.CardType?.Role is CardRole.FuseEnchant or CardRole.UseEnchant);

    public void Show(ICardInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        BindBoxes();
        _cardInstance = instance;
        if (_lockedCB is not null)
        {
            _lockedCB.Checked = instance.IsLockedForFuse;
        }
        if (_sharedCB is not null)
        {
            // Checked only with both a shared card and a logged-in platform. Comparing with true
            // makes a missing profile or platform count as not shared.
            _sharedCB.Checked = Collection?.IsCardShared(instance) == true && Core.FacebookPlatform?.IsLoggedIn == true;
            _sharedCB.SceneObject.SetActive(Collection?.CanShareCard(instance, -1) == true);
        }
        PlayerResource price = InfocardActions.GetSalePrice(instance);
        // At most one currency icon is lit: a Lumen price shows this one, an Essence price the
        // other, and a price of a further type leaves both dark.
        lumenIcon?.SetActive(price.Type.Type == ResourceTypes.Lumen);
        if (essenceIcon is not null)
        {
            bool essence = price.Type.Type == ResourceTypes.Essence;
            essenceIcon.SceneObject.SetActive(essence);
            if (essence)
            {
                // The essence sprite depends on which essence the price is in, so it is picked
                // anew on every Show.
                essenceIcon.SetSpriteName(UiUtils.GetEssenceIconName(price.Type.EssenceType));
                essenceIcon.ForceRedraw();
            }
        }
        if (_sellPrice is not null)
        {
            _sellPrice.Text = price.Amount.ToString(CultureInfo.InvariantCulture);
        }
        if (MissClicks is { } controller)
        {
            controller.ControlledObject = this;
        }
        SceneObject.SetActive(true);
        if (_sellButton is not null)
        {
            _sellButton.SetActive(!instance.IsShard);
            // While selling is not unlocked the button stays visible in its locked state, because
            // pressing it is what brings up the tooltip with the required level.
            UiUtils.SetLockButton(_sellButton, !SellingUnlocked);
        }
        if (_shareButton is not null)
        {
            // Reads the stored card, so it must come after the assignment at the top of Show.
            bool grey = IsShareInactive();
            foreach (Desaturator desaturator in _shareButton.GetComponentsInChildren<Desaturator>(true))
            {
                desaturator.Desaturate(grey);
            }
            UiUtils.Desaturate(_shareButton, grey);
        }
    }

    public void Hide()
    {
        _cardInstance = null;
        SceneObject.SetActive(false);
        // Gives up the controller only if this view still holds it; clearing it regardless would
        // drop another object that has registered since.
        if (MissClicks is { } controller && ReferenceEquals(controller.ControlledObject, this))
        {
            controller.ControlledObject = null;
        }
    }

    public void SwitchLock()
    {
        if (_cardInstance is not { } card || Collection is not { } collection)
        {
            return;
        }
        collection.SetCardLockForFuse(card, !card.IsLockedForFuse);
        if (_lockedCB is not null)
        {
            // Read back from the card after the collection call, so the box shows the state the
            // card really has.
            _lockedCB.Checked = card.IsLockedForFuse;
        }
    }

    public void SwitchShare()
    {
        if (_cardInstance is not { } card)
        {
            return;
        }
        // The callback works on the card captured above, not on the field, so a Hide before the
        // login answer does not change which card is shared. The collection is looked up inside
        // the callback, and the box is tested for having been destroyed by then.
        SharingHelper.CheckFbAuth(Core.FacebookPlatform, loggedIn =>
        {
            if (!loggedIn || Collection is not { } collection)
            {
                return;
            }
            if (_sharedCB is not null && !_sharedCB.IsDestroyed)
            {
                _sharedCB.Checked = !_sharedCB.Checked;
            }
            if (collection.IsCardShared(card))
            {
                collection.SetCardAsNotShared(card);
            }
            else
            {
                collection.SetCardAsShared(card);
            }
        });
    }

    public void OnSellPress()
    {
        if (!SellingUnlocked && _sellButton is not null && Ui.Get<ModalController>()?.Tooltip is { } tooltip)
        {
            // Without a profile the search for the unlocking level starts from level 1.
            int level = ConstantData.GetLevelForNextGameBonus(Profile?.Level ?? 1, GameBonus.UnlockCardSelling);
            tooltip.Show(_sellButton.Transform, TextManager.ParseAndFormat(SellLockTooltip, level), 0);
        }
        if (MissClicks is { } controller)
        {
            controller.IgnoreEvents = true;
        }
    }

    public void OnSellRelease()
    {
        if (MissClicks is { } controller)
        {
            controller.IgnoreEvents = false;
        }
        Ui.Get<ModalController>()?.Tooltip?.Hide();
    }

    public void OnSell()
    {
        // Tests the unlock itself instead of relying on how Show drew the button.
        if (SellingUnlocked)
        {
            Ui.Get<WindowController>()?.NewInfocard?.OnSell();
        }
    }

    public void OnShare()
    {
        if (!IsShareInactive())
        {
            Ui.Get<WindowController>()?.NewInfocard?.OnShare();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
    }

    /// <summary>A tap outside: hides the view, unless the tap was on the face's settings button, which toggles it.</summary>
    public void MissClick()
    {
        // Hiding here as well would let the settings button's own toggle find the view closed and
        // open it again.
        if (UICamera.SelectedObject is { } touched && touched.Name == SettingsButtonName)
        {
            return;
        }
        Hide();
    }

    public void ForceReset()
    {
    }
}

/// <summary>
/// The lock and share buttons of the collection's info card, each with a lit and an unlit icon, for
/// the card the info card shows.
/// </summary>
public sealed class InfocardSettingsButtonView : Behaviour
{
    public SceneObject? sharedBtn, shredIcon, notShredIcon;
    public SceneObject? lockBtn, lockIcon, unlockIcon;
    private ICardInstance? _cardInstance;

    public ICardInstance? CardInstance => _cardInstance;

    private static PlayerProfileCardCollection? Collection => Core.PlayerProfile?.Collection;

    public void Initialize(ICardInstance? cardInstance)
    {
        if (cardInstance is null)
        {
            sharedBtn?.SetActive(false);
            lockBtn?.SetActive(false);
            return;
        }
        // These cards get neither button, yet they are still stored and their icons set below. A
        // card without a type has no role and is judged by its kind instead.
        if (cardInstance.IsShard || cardInstance.CardType?.Role is CardRole.FuseEnchant or CardRole.UseEnchant)
        {
            sharedBtn?.SetActive(false);
            lockBtn?.SetActive(false);
        }
        else
        {
            switch (cardInstance.Kind)
            {
                case CardInstanceKind.Magic or CardInstanceKind.Tower:
                    // Magic and tower cards can be locked, and shared only while logged in; crew
                    // cards can only be locked.
                    sharedBtn?.SetActive(Core.FacebookPlatform?.IsLoggedIn == true);
                    lockBtn?.SetActive(true);
                    break;
                case CardInstanceKind.Crew:
                    sharedBtn?.SetActive(false);
                    lockBtn?.SetActive(true);
                    break;
                default:
                    sharedBtn?.SetActive(false);
                    lockBtn?.SetActive(false);
                    return;
            }
        }
        _cardInstance = cardInstance;
        SwitchLockIcon(cardInstance.IsLockedForFuse);
        SwitchShareIcon(Collection?.IsCardShared(cardInstance) == true);
    }

    public void SwitchLockIcon(bool isPressed)
    {
        lockIcon?.SetActive(isPressed);
        unlockIcon?.SetActive(!isPressed);
    }

    public void SwitchShareIcon(bool isShared)
    {
        shredIcon?.SetActive(isShared);
        notShredIcon?.SetActive(!isShared);
    }

    public void SwitchLock()
    {
        if (_cardInstance is not { } card || Collection is not { } collection)
        {
            return;
        }
        // Worked out before the collection changes the card, so the collection and the icon get
        // the same value.
        bool locked = !card.IsLockedForFuse;
        collection.SetCardLockForFuse(card, locked);
        SwitchLockIcon(locked);
    }

    public void SwitchShare()
    {
        if (_cardInstance is not { } card || Collection is not { } collection)
        {
            return;
        }
        // The old state decides both steps: a shared card gets the unshared icon and is then taken
        // out of sharing, and the reverse. Login is not tested here, since Initialize shows the
        // share button only when logged in.
        bool shared = collection.IsCardShared(card);
        SwitchShareIcon(!shared);
        if (shared)
        {
            collection.SetCardAsNotShared(card);
        }
        else
        {
            collection.SetCardAsShared(card);
        }
        if (Ui.Get<WindowController>()?.CollectionWindow is { } window)
        {
            // Refreshes the tab for this card's kind, so an existing collection window follows the
            // change.
            window.GetTab(CollectionWindow.GetKindFromCard(card)).UpdateShared();
        }
    }

    public void OnLockClick() => SwitchLock();

    public void OnShareClick() => SwitchShare();
}
