using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's Runes mode when it is opened from the collection: the window's face is put
/// away, the collection's info panel shows the card's sockets and rune stats, and the runes panel
/// lists the runes that fit, in the tab's place. The Info and Runes tabs switch between the modes;
/// the runes tab carries the count of new runes.
/// </summary>
public sealed partial class NewInfocard
{
    [TextKeySource]
    public static class TabKeys
    {
        public const string Info = "infocard_tab_info";
        public const string Runes = "infocard_tab_runes";
    }

    public const string RunesTabName = "_Runes";
    public const string InfoTabName = "_Info";

    private ICardInstance? _runesTarget;
    private UIButton? _btnRunes;
    private UIButton? _btnInfo;
    private SceneObject? _runesNotice;
    private UILabel? _runesNoticeCount;

    public UIButton? RunesTab => _btnRunes;

    public UIButton? InfoTab => _btnInfo;

    /// <summary>Whether the window shows the Runes mode over the collection.</summary>
    public bool RunesShown => _runesTarget is not null && _runesPanel is { SceneObject.ActiveSelf: true };

    /// <summary>The count of new runes on the runes tab, as shown ("" while hidden).</summary>
    public string NewRunesText => _runesNotice is { ActiveInHierarchy: true } && _runesNoticeCount is { } label ? label.Text : "";

    private bool RunesShownForPanelCard => RunesShown && ReferenceEquals(Collection?.GetCurrentCollectionInfo()?.CardInstance, _runesTarget);

    private void BuildModeTabs()
    {
        if (_btnRunes is not null || _buttonsFrame is null) return;
        _btnInfo = ScreenWidgets.AddButton(_buttonsFrame, InfoTabName, TabKeys.Info, ShellTemplates.ButtonColor, 200, 70, 8, -600, -330, null);
        ScreenWidgets.Bind(_btnInfo, () => ActivateCategory(_btnInfo.SceneObject));
        _btnRunes = ScreenWidgets.AddButton(_buttonsFrame, RunesTabName, TabKeys.Runes, ShellTemplates.ButtonColor, 200, 70, 8, -380, -330, null);
        ScreenWidgets.Bind(_btnRunes, () => ActivateCategory(_btnRunes.SceneObject));
        TutorialElement.Attach(_btnRunes.SceneObject, RunesScenario.InfocardRunesButton);
        _runesNotice = UiTemplates.AddSprite(_btnRunes.SceneObject, "Notice", new Engine.Color(0.85f, 0.2f, 0.2f, 1f), 34, 34, 9, 90, 30).SceneObject;
        _runesNoticeCount = UiTemplates.AddLabel(_runesNotice, "Count", "", 22, Engine.Color.White, 10);
        _buttonsFrame.SetLayerRecursively(SceneObject.Layer);
        _btnInfo.SceneObject.SetActive(false);
        _btnRunes.SceneObject.SetActive(false);
    }

    /// <summary>A mode tab: its mode comes from the tab object's name; a mode already shown, or not unlocked yet, does nothing.</summary>
    public void ActivateCategory(SceneObject tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        if (!Enum.TryParse(tab.Name[1..], out ViewMode mode) || Context is not { } context || context.ViewMode == mode) return;
        PlayerProfile? profile = Core.PlayerProfile;
        bool unlocked = mode switch
        {
            ViewMode.Fuse => profile?.IsUnlocked(GameBonus.UnlockFuse) == true,
            ViewMode.Runes => profile?.IsUnlocked(GameBonus.UnlockRunes) == true,
            ViewMode.Evolve => profile?.IsUnlocked(GameBonus.UnlockEvolve) == true,
            _ => true,
        };
        if (!unlocked) return;
        context.ViewMode = mode;
        SetMode(mode);
        UpdateButtons();
    }

    // The tabs: Runes for a card that takes runes, opened from the collection; Info back from the Runes mode.
    private void FillModeTabs(Buttons buttons)
    {
        BuildModeTabs();
        if (_btnRunes is null || _btnInfo is null) return;
        ICardInstance? card = Collection?.GetCurrentCollectionInfo()?.CardInstance ?? CardInstance;
        bool fromCollection = Context is { From: OpenedFromPlace.Collection };
        bool runesCard = card is not null && card.Kind != CardInstanceKind.Rune && InfocardHelpers.HasRunes(card)
            && !(card.Kind == CardInstanceKind.Crew && Core.PlayerProfile?.IsUnlocked(GameBonus.UnlockCrewRunes) != true);
        bool inRunes = Context?.ViewMode == ViewMode.Runes;
        _btnRunes.SceneObject.SetActive(fromCollection && (buttons & Buttons.Runes) != 0 && runesCard && Context?.ViewMode is ViewMode.Info or ViewMode.Runes);
        _btnRunes.DefaultColor = Core.PlayerProfile?.IsUnlocked(GameBonus.UnlockRunes) == true ? ShellTemplates.ButtonColor : MapUiController.LockedButtonColor;
        _btnInfo.SceneObject.SetActive(fromCollection && (inRunes || Context?.ViewMode is ViewMode.Evolve or ViewMode.Craft));
        FillMoreTabs(buttons, CardInstance ?? Context?.CardInstance);
        UpdateNewRunesCount();
    }

    /// <summary>The runes tab's notice: the count of new runes, while the card's runes are open.</summary>
    public void UpdateNewRunesCount()
    {
        if (_runesNotice is null || _runesNoticeCount is null) return;
        int count = Core.PlayerProfile?.Collection?.GetNewRunesCount() ?? 0;
        // As wide as its count, as the map's badges are: a count of three digits stays on the badge.
        MapUiController.SetBadge(_runesNotice, _runesNoticeCount, count >= 1 && Model is { } model && !model[InfocardBoolData.LockedRunes], count);
    }

    // Enters the Runes mode over the collection; false when the infocard was not opened from the
    // collection's info panel or the card takes no runes (the window then shows Info).
    private bool TryShowRunes()
    {
        if (Context is not { From: OpenedFromPlace.Collection } || Collection is not { } window || _runesPanel is null) return false;
        ICardInstance? card = window.GetCurrentCollectionInfo()?.CardInstance ?? Context.CardInstance;
        if (card is null || card.Kind == CardInstanceKind.Rune) return false;
        if (!TryChooseInCollection(window, card, ViewMode.Runes, out _, out CollectionInfo info, out CollectionTab tab)) return false;
        _runesTarget = card;
        _centerView?.SceneObject.SetActive(false);
        window.ExternalsRoot.SetActive(true);
        tab.SceneObject.SetActive(false);
        info.SceneObject.SetActive(true);
        info.SetUpgradeBtnVisibility(false);
        _runesPanel.Show(() =>
        {
            info.UpdateStats();
            info.FillActiveRunes();
            info.FillRunesStats();
        }, info.UpdateStats);
        info.SetMode(ViewMode.Runes, true);
        return true;
    }

    // Leaves the Runes mode: the panel goes and the tab goes back to browsing with the card selected.
    private void LeaveRunes(bool hideCollectionParts)
    {
        if (_runesTarget is not { } target)
        {
            return;
        }
        _runesTarget = null;
        _runesPanel?.Hide();
        if (Collection is not { } window) return;
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(target);
        CollectionTab tab = window.GetTab(kind);
        tab.Mode = CollectionWindow.Mode.CollectionWithInfo;
        tab.SyncWithCollection(null);
        CollectionInfo info = window.GetInfo(kind);
        info.SetMode(ViewMode.Info, false);
        if (!hideCollectionParts) return;
        tab.SceneObject.SetActive(false);
        info.SceneObject.SetActive(false);
    }
}
