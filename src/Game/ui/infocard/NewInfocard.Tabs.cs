using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's Fuse tab and a rune's Spraying and Craft tabs, each with its lock mark, and the
/// tooltips of locked tabs. The Fuse tab opens the Fuse mode over the collection; a rune's two tabs
/// stay locked and only explain what opens them.
/// </summary>
public sealed partial class NewInfocard
{
    [TextKeySource]
    public static class MoreTabKeys
    {
        public const string Fuse = "infocard_tab_fuse";
        public const string Spraying = "infocard_tab_spraying";
        public const string Craft = "infocard_tab_craft";
    }

    public const string FuseTabName = "_Fuse";
    public const string SprayingTabName = "_Spraying";

    /// <summary>The colour of a tab's lock mark.</summary>
    public static readonly Color TabLockColor = new(200 / 255f, 170 / 255f, 90 / 255f, 1f);

    private UIButton? _btnFuse;
    private UIButton? _btnSpraying;
    private UIButton? _btnCraft;
    private SceneObject? _btnFuseLock;
    private SceneObject? _btnSprayingLock;
    private SceneObject? _btnCraftLock;
    private SceneObject? _btnEvolveLock;
    private SceneObject? _btnRunesLock;

    public UIButton? FuseTab => _btnFuse;

    /// <summary>A rune's locked tabs.</summary>
    public UIButton? SprayingTab => _btnSpraying;

    public UIButton? RuneCraftTab => _btnCraft;

    /// <summary>Whether a tab's lock mark shows.</summary>
    public bool FuseLockShown => _btnFuseLock is { ActiveInHierarchy: true };

    public bool SprayingLockShown => _btnSprayingLock is { ActiveInHierarchy: true };

    public bool RuneCraftLockShown => _btnCraftLock is { ActiveInHierarchy: true };

    public bool EvolveLockShown => _btnEvolveLock is { ActiveInHierarchy: true };

    public bool RunesLockShown => _btnRunesLock is { ActiveInHierarchy: true };

    private void BuildMoreTabs()
    {
        if (_btnFuse is not null || _buttonsFrame is null) return;
        BuildModeTabs();
        BuildEvolveTab();
        _btnFuse = ScreenWidgets.AddButton(_buttonsFrame, FuseTabName, MoreTabKeys.Fuse, ShellTemplates.ButtonColor, 200, 70, 8, -160, -330, null);
        ScreenWidgets.Bind(_btnFuse, () => ActivateCategory(_btnFuse.SceneObject));
        // A rune's tabs answer no tap: a press explains the lock. They stand over the button row, right
        // of the rune's board, where the take, buy and sell buttons never go.
        _btnSpraying = ScreenWidgets.AddButton(_buttonsFrame, SprayingTabName, MoreTabKeys.Spraying, MapUiController.LockedButtonColor, 210, 64, 8, 150, -245, null);
        _btnCraft = ScreenWidgets.AddButton(_buttonsFrame, CraftTabName, MoreTabKeys.Craft, MapUiController.LockedButtonColor, 210, 64, 8, 380, -245, null);
        _btnFuseLock = AddLockMark(_btnFuse);
        _btnSprayingLock = AddLockMark(_btnSpraying);
        _btnCraftLock = AddLockMark(_btnCraft);
        if (_btnEvolve is not null) _btnEvolveLock = AddLockMark(_btnEvolve);
        if (_btnRunes is not null) _btnRunesLock = AddLockMark(_btnRunes);
        foreach (UIButton? tab in new[] { _btnFuse, _btnSpraying, _btnCraft, _btnEvolve, _btnRunes })
        {
            if (tab is null) continue;
            UIButton pressed = tab;
            ScreenWidgets.BindPress(pressed.SceneObject, () => ShowLockTooltip(pressed.SceneObject));
            ScreenWidgets.BindRelease(pressed.SceneObject, HideLockTooltip);
            ScreenWidgets.BindTap(pressed.SceneObject, () => ScreenWidgets.ShowLockNotice(LockText(pressed.SceneObject)));
        }
        _buttonsFrame.SetLayerRecursively(SceneObject.Layer);
        _btnFuse.SceneObject.SetActive(false);
        _btnSpraying.SceneObject.SetActive(false);
        _btnCraft.SceneObject.SetActive(false);
    }

    // A small padlock at the tab's top left corner.
    private static SceneObject AddLockMark(UIButton tab)
    {
        SceneObject mark = tab.SceneObject.AddChild("Lock");
        mark.Transform.LocalPosition = new System.Numerics.Vector3(-98, 26, 0);
        UiTemplates.AddSprite(mark, "Shackle", TabLockColor, 16, 18, 10, 0, 8);
        UiTemplates.AddSprite(mark, "ShackleHole", MapUiController.LockedButtonColor, 8, 11, 11, 0, 6);
        UiTemplates.AddSprite(mark, "LockBody", TabLockColor, 26, 18, 12, 0, -5);
        mark.SetActive(false);
        return mark;
    }

    // The Fuse tab for a card that fuses, opened from the collection, while Info shows; a rune's locked tabs on its face.
    private void FillMoreTabs(Buttons buttons, ICardInstance? card)
    {
        BuildMoreTabs();
        if (_btnFuse is null || _btnSpraying is null || _btnCraft is null) return;
        PlayerProfile? profile = Core.PlayerProfile;
        InfocardModel? model = Model;
        bool rune = card?.Kind == CardInstanceKind.Rune && Context?.Booster is null;
        bool fromCollection = Context is { From: OpenedFromPlace.Collection };
        bool infoShown = Context?.ViewMode is null or ViewMode.Info;
        bool fuseLocked = model is not null && model[InfocardBoolData.LockedFuse];
        _btnFuse.SceneObject.SetActive(fromCollection && (buttons & Buttons.Fuse) != 0 && card is not null && !rune && !card.IsShard
            && InfocardHelpers.HasFuse(card) && infoShown);
        _btnFuseLock?.SetActive(fuseLocked);
        _btnFuse.DefaultColor = profile?.IsUnlocked(GameBonus.UnlockFuse) == true || fuseLocked ? ShellTemplates.ButtonColor : MapUiController.LockedButtonColor;
        _btnSpraying.SceneObject.SetActive(rune && infoShown);
        _btnCraft.SceneObject.SetActive(rune && infoShown);
        _btnSprayingLock?.SetActive(true);
        _btnCraftLock?.SetActive(true);
        _btnEvolveLock?.SetActive(model is not null && model[InfocardBoolData.LockedEvolve]);
        bool runesLocked = model is not null && model[InfocardBoolData.LockedRunes];
        _btnRunesLock?.SetActive(card?.Kind == CardInstanceKind.Crew ? runesLocked || profile?.IsUnlocked(GameBonus.UnlockCrewRunes) != true : runesLocked);
    }

    /// <summary>A press on a tab: while the bonus that opens it is missing, the level it comes at.</summary>
    public void ShowLockTooltip(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        string text = LockText(button);
        if (text.Length > 0) Ui.Get<ModalController>()?.Tooltip?.Show(button.Transform, text, 0);
    }

    /// <summary>Why a tab stays shut: the level the bonus that opens it comes at; empty for an open tab.</summary>
    public static string LockText(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return Core.PlayerProfile is { } profile && InfocardTooltips.LockedTabTooltip(button.Name, profile.Level, profile.IsUnlocked) is { } tooltip
            ? TextManager.ParseAndFormat(tooltip.Key, tooltip.Level) : "";
    }

    public static void HideLockTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();
}
