using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The creep tab's boss choice before a mine battle, and the tabs' info switch. On the creep tab in
/// deck mode a tap on a free boss puts it into the boss slot (a boss that guards a mine already
/// cannot be chosen), a second tap or a tap on the slot takes it out, and the choose button hands
/// the boss to the level preview and closes the window. While a tab's info switch is on, taps on
/// its cells and on the deck's cards change nothing.
/// </summary>
public sealed partial class CollectionWindow
{
    [TextKeySource]
    public static class BossKeys
    {
        public const string Choose = "collection_btn_choose_boss";
        public const string BossDeck = "collection_deck_boss";
    }

    public static readonly Color DisabledButtonColor = new(90 / 255f, 90 / 255f, 100 / 255f, 1f);

    private ICardInstance? _chosenBoss;
    private SceneObject? _bossSelectActiveButton;
    private SceneObject? _bossSelectDisabledButton;

    /// <summary>The choose button of the boss choice, in its active look.</summary>
    public UIButton? BossChooseButton { get; private set; }

    /// <summary>The boss in the boss slot, or null.</summary>
    public ICardInstance? ChosenBoss => _chosenBoss;

    /// <summary>Whether a boss is chosen on the creep tab.</summary>
    public bool IsBossSelected() => _chosenBoss is not null;

    /// <summary>Whether the choose button shows its active look.</summary>
    public bool BossChooseEnabled => _bossSelectActiveButton is { ActiveSelf: true };

    // The boss choice's buttons: choose (active and disabled looks) beside the back button.
    private void BuildBossChoiceButtons()
    {
        if (_bossSelectButtons is null) return;
        BossChooseButton = ScreenWidgets.AddButton(_bossSelectButtons, "Choose", BossKeys.Choose, ShellTemplates.ButtonColor, 320, 100, 5, DeckButtonsX, -330, ChooseBoss);
        _bossSelectActiveButton = BossChooseButton.SceneObject;
        UISprite disabled = UiTemplates.AddSprite(_bossSelectButtons, "ChooseDisabled", DisabledButtonColor, 320, 100, 5, DeckButtonsX, -330);
        ScreenWidgets.AddLocalizedLabel(disabled.SceneObject, "Caption", BossKeys.Choose, 36, ShellTemplates.TextColor, 6, 0, 0);
        _bossSelectDisabledButton = disabled.SceneObject;
        _bossSelectButtons.SetLayerRecursively(SceneObject.Layer);
        UpdateBossChooseButton();
    }

    private void UpdateBossChooseButton()
    {
        _bossSelectActiveButton?.SetActive(_chosenBoss is not null);
        _bossSelectDisabledButton?.SetActive(_chosenBoss is null);
    }

    /// <summary>
    /// The creep tab in deck mode: nothing chosen, the bosses that guard a mine busy, the others
    /// idle; taps on the cells choose.
    /// </summary>
    private void PrepareBossChoice(CollectionTab tab)
    {
        _chosenBoss = null;
        foreach (CollectionCardView cell in tab.CreatedCardViews)
        {
            cell.OnCardClick = ClickOnBossCell;
            tab.SetCardMode(cell, cell.CardInstance is { IsUsedInMining: true } ? CollectionCardView.ViewMode.Busy : CollectionCardView.ViewMode.Idle);
        }
        GetDeck(TabKind.Creep).ShowBoss(null, ClickOnBossSlot);
        UpdateBossChooseButton();
    }

    /// <summary>
    /// A tap on a boss cell: a busy boss (guarding a mine) is ignored; another boss becomes the
    /// choice and the one chosen before goes back to idle; the chosen boss again clears the choice.
    /// </summary>
    public void ClickOnBossCell(CollectionCardView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (ActiveTab is not { } tab || IsInfoOn(tab)) return;
        if (cell.Mode == CollectionCardView.ViewMode.Busy || cell.CardInstance is not { } boss) return;
        Ui.PlaySound(DeckClickSound);
        if (_chosenBoss is { } previous && tab.GetCardView(previous) is { } previousCell) tab.SetCardMode(previousCell, CollectionCardView.ViewMode.Idle);
        if (ReferenceEquals(_chosenBoss, boss))
        {
            _chosenBoss = null;
        }
        else
        {
            _chosenBoss = boss;
            tab.SetCardMode(cell, CollectionCardView.ViewMode.Selected);
        }
        GetDeck(TabKind.Creep).ShowBoss(_chosenBoss, ClickOnBossSlot);
        UpdateBossChooseButton();
    }

    // A tap on the boss in the boss slot takes it out.
    private void ClickOnBossSlot(CollectionCardView slotCell)
    {
        if (ActiveTab is not { } tab || IsInfoOn(tab) || _chosenBoss is not { } boss) return;
        if (tab.GetCardView(boss) is { } cell) ClickOnBossCell(cell);
    }

    /// <summary>
    /// The choose button: the chosen boss goes to the level preview, which sets it to guard the
    /// mine, and the window closes; without a choice nothing happens.
    /// </summary>
    public void ChooseBoss()
    {
        if (_chosenBoss is not { } boss) return;
        _chosenBoss = null;
        ActiveTab?.SetTabCardsAsNotNew();
        Ui.CloseWindow();
        Ui.Get<SessionUiController>()?.LevelPreview?.OnBossSelected(boss);
    }

    /// <summary>The switch of a tab: in deck mode the deck row's cards show their info marks with it.</summary>
    public void OnToggleInfoHandler(TabKind tabKind, bool showInfo)
    {
        if (Context is { Mode: Mode.Deck } && _decks.TryGetValue(tabKind, out CollectionDeck? deck)) deck.InfoShown = showInfo;
    }

    /// <summary>Hides the info switch of every tab (the tutorial leads the taps itself).</summary>
    public void HideInfoToggle()
    {
        foreach (CollectionTab tab in _tabs.Values) tab.HideInfo();
    }

    private static bool IsInfoOn(CollectionTab? tab) => tab?.InfoOn == true;
}
