using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's Evolve mode: the face shows the stat rows evolving improves, and under it the
/// evolve panel's recipe cells, the fuse level evolving needs, the Lumen price and the evolve
/// button. The panel's own rules check, confirm, charge and evolve; the evolve scene then shows
/// the result and the face follows the evolved card.
/// </summary>
public sealed partial class NewInfocard
{
    public const string EvolveTabName = "_Evolve";

    /// <summary>The tutorial ids of the Evolve mode's tab and of its evolve button.</summary>
    public const string EvolveTabId = "InfocarEvolutionBtn", EvolveButtonId = "EvolutionBtn";

    /// <summary>The tutorial ids of the rows evolving raises: uses, rune sockets and the fuse level.</summary>
    public const string MaxCountStatId = "MaxCountStat", MaxRunesStatId = "MaxRunesStat", MaxFuseLevelStatId = "MaxFuseLevelStat";

    /// <summary>
    /// The recipe's row of essences: its first cell's middle, right of the face's rune sockets, the row's height, clear over
    /// the fuse notice and the price, and the scale its cells are drawn at (their counts sized to read at it).
    /// </summary>
    public const float EssencesX = -120, EssencesY = -215, EssencesScale = 0.7f;

    /// <summary>The face's fuse level bar.</summary>
    public SceneObject? CardLevelProgressGO => _centerView?._levelProgressBar?.SceneObject ?? _centerView?._levelRoot;

    private EvolvePanel? _evolvePanel;
    private SceneObject? _evolveWidgets;
    private SceneObject? _evolveEssences;
    private UILabel? _evolvePriceLabel;
    private UILabel? _evolveFuseLabel;
    private UIButton? _evolveButton;
    private UIButton? _btnEvolve;

    /// <summary>The panel of the Evolve mode; its stat gains are this window's.</summary>
    public EvolvePanel EvolvePanel => _evolvePanel ??= CreateEvolvePanel();

    public UIButton? EvolveButton => _evolveButton;

    /// <summary>Puts the evolve panel's essence balloon away (a page turn shows another card); nothing when the panel was never made.</summary>
    public void HideEvolveTooltip() => _evolvePanel?.HideTooltip();

    public UIButton? EvolveTab => _btnEvolve;

    /// <summary>Whether the window shows the Evolve mode.</summary>
    public bool EvolveShown => _evolveWidgets is { ActiveSelf: true } && _evolvePanel is { Shown: true };

    /// <summary>The Lumen price's line.</summary>
    public UILabel? EvolvePriceLabel => _evolvePriceLabel;

    /// <summary>The Lumen price as shown.</summary>
    public string EvolvePriceText => _evolvePriceLabel?.Text ?? "";

    /// <summary>The fuse level notice as shown ("" while the level is reached).</summary>
    public string EvolveFuseText => _evolveFuseLabel is { SceneObject.ActiveSelf: true } label ? label.Text : "";

    /// <summary>The recipe cells as shown.</summary>
    public IReadOnlyList<EssenceItemView> EvolveEssenceViews { get; private set; } = [];

    private EvolvePanel CreateEvolvePanel()
    {
        var panel = new EvolvePanel { Animations = Animations };
        panel.Refreshed += UpdateEvolveWidgets;
        return panel;
    }

    private void BuildEvolveWidgets()
    {
        if (_evolveWidgets is not null) return;
        _evolveWidgets = SceneObject.AddChild("EvolvePanel");
        _evolveWidgets.Layer = SceneObject.Layer;
        _evolveEssences = _evolveWidgets.AddChild("Essences");
        _evolveEssences.Transform.LocalPosition = new System.Numerics.Vector3(EssencesX, EssencesY, 0);
        _evolveEssences.Transform.LocalScale = new System.Numerics.Vector3(EssencesScale, EssencesScale, 1f);
        // The fuse level evolving needs, over the price, ending as it does before the evolve button.
        _evolveFuseLabel = UiTemplates.AddLabel(_evolveWidgets, "NeedFuse", "", 26, EssenceItemView.Red, 8, 184, -290);
        _evolveFuseLabel.Pivot = UIPivot.Right;
        // The price ends before the evolve button (its left rim at 200).
        _evolvePriceLabel = UiTemplates.AddLabel(_evolveWidgets, "Price", "", 30, Color.White, 8, 184, -330);
        _evolvePriceLabel.Pivot = UIPivot.Right;
        _evolveButton = ScreenWidgets.AddButton(_evolveWidgets, "EvolveButton", CollectionWindow.CraftKeys.Evolve, ShellTemplates.ButtonColor, 240, 70, 8, 320, -330, () => EvolvePanel.EvolveUp());
        TutorialElement.Attach(_evolveButton.SceneObject, EvolveButtonId);
        EvolvePanel._tooltip = InfocardTooltip.Build(_evolveWidgets);
        _evolveWidgets.SetLayerRecursively(SceneObject.Layer);
        _evolveWidgets.SetActive(false);
    }

    // Enters the Evolve mode for the face's card; false when the card has no evolve left (the window then shows Info).
    private bool TryShowEvolve()
    {
        if (_centerView is not { } view || (Collection?.GetCurrentCollectionInfo()?.CardInstance ?? CardInstance) is not { } card) return false;
        if (view.NeedSwitchModeToInfo(ViewMode.Evolve) || !InfocardHelpers.HasEvolve(card)) return false;
        BuildEvolveWidgets();
        HideCollectionPartsForInfo();
        view.SceneObject.SetActive(true);
        view.SetMode(ViewMode.Evolve);
        EvolvePanel.Show(card, OnEvolvedInMode);
        AttachEvolveRows(view);
        _evolveWidgets!.SetActive(true);
        UpdateEvolveWidgets();
        return true;
    }

    // The card evolved: the face takes it (and falls back to Info past the top rarity), then the evolve scene plays.
    private void OnEvolvedInMode(ICardInstance card)
    {
        _centerView?.UpdateAllInfo(card, null, false);
        if (Context is { } context)
        {
            if (!EvolvePanel.Shown || _centerView?.NeedSwitchModeToInfo(ViewMode.Evolve) == true) context.ViewMode = ViewMode.Info;
            else _centerView?.SetMode(ViewMode.Evolve);
        }
        OnEvolveUpdateAll(card);
    }

    // The rows of the face shown in this mode carry the ids a lesson points at.
    private static void AttachEvolveRows(InfocardView view)
    {
        foreach (InfocardStat row in view._stats)
        {
            if (row.Stat == CardStat.MaxUses) TutorialElement.Attach(row.SceneObject, MaxCountStatId);
            else if (row.Stat == CardStat.RuneCount) TutorialElement.Attach(row.SceneObject, MaxRunesStatId);
        }
        if ((view._levelLabel?.SceneObject ?? view._levelRoot) is { } level) TutorialElement.Attach(level, MaxFuseLevelStatId);
    }

    private void UpdateEvolveWidgets()
    {
        if (_evolvePanel is not { } panel || _evolveEssences is null || _evolvePriceLabel is null || _evolveFuseLabel is null) return;
        if (!panel.Shown)
        {
            LeaveEvolve();
            _centerView?.SetMode(ViewMode.Info);
            UpdateButtons();
            return;
        }
        EvolveEssenceViews = panel.FillEssenceViews(_evolveEssences);
        // The row runs right from its first cell, however many the recipe has.
        float half = (EvolveEssenceViews.Count - 1) / 2f * (EssenceItemView.Size + 20) * EssencesScale;
        _evolveEssences.Transform.LocalPosition = new System.Numerics.Vector3(EssencesX + half, EssencesY, 0);
        _evolveEssences.SetLayerRecursively(SceneObject.Layer);
        _evolvePriceLabel.Text = TextManager.ParseAndFormat(CollectionWindow.CraftKeys.Price, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, EvolvePanel.GetEvolvePrice(panel.Card)));
        _evolveFuseLabel.Text = panel.RequiredFuseText;
        _evolveFuseLabel.SceneObject.SetActive(panel.RequiredFuseText.Length > 0);
        if (_evolveButton is not null) _evolveButton.DefaultColor = panel.ButtonActive ? ShellTemplates.ButtonColor : MapUiController.LockedButtonColor;
    }

    private void LeaveEvolve()
    {
        if (_evolvePanel is { Shown: true } panel) panel.Hide();
        _evolveWidgets?.SetActive(false);
    }

    private void BuildEvolveTab()
    {
        if (_btnEvolve is not null || _buttonsFrame is null) return;
        _btnEvolve = ScreenWidgets.AddButton(_buttonsFrame, EvolveTabName, CollectionWindow.CraftKeys.Evolve, ShellTemplates.ButtonColor, 200, 70, 8, -600, -330, null);
        ScreenWidgets.Bind(_btnEvolve, () => ActivateCategory(_btnEvolve.SceneObject));
        TutorialElement.Attach(_btnEvolve.SceneObject, EvolveTabId);
        _buttonsFrame.SetLayerRecursively(SceneObject.Layer);
        _btnEvolve.SceneObject.SetActive(false);
    }

    // The Evolve tab: for a card that still evolves, opened from the collection, while Info or Fuse shows (in the Info tab's place, which these modes hide).
    private void FillEvolveTab(Buttons buttons)
    {
        BuildEvolveTab();
        if (_btnEvolve is null) return;
        // Between the evolve scene's steps the face may hold no card: the context still names it.
        ICardInstance? card = Collection?.GetCurrentCollectionInfo()?.CardInstance ?? CardInstance ?? Context?.CardInstance;
        bool evolves = card is not null && card.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic && InfocardHelpers.HasEvolve(card)
            && _centerView?.NeedSwitchModeToInfo(ViewMode.Evolve) != true;
        _btnEvolve.SceneObject.SetActive(Context is { From: OpenedFromPlace.Collection } && (buttons & Buttons.Evolve) != 0 && evolves && Context.ViewMode is ViewMode.Info or ViewMode.Fuse);
        _btnEvolve.DefaultColor = Core.PlayerProfile?.IsUnlocked(GameBonus.UnlockEvolve) == true ? ShellTemplates.ButtonColor : MapUiController.LockedButtonColor;
    }
}
