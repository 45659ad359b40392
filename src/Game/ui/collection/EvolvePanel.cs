using System.Globalization;
using Engine;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// The evolve of a card to the next rarity: the essences its recipe needs against those held, the
/// fuse level evolving needs and the Lumen price. The evolve button checks fuse level and
/// essences, asks for confirmation, runs the Lumen check and has the collection evolve the card,
/// which is then committed; the panel follows the card through successive evolves.
/// </summary>
public sealed class EvolvePanel
{
    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string NotEnoughFuse = "warning_notenough_fuse";
        public const string NotEnoughEssences = "warning_notenough_essences";
        public const string ConfirmTitle = "confirm_title";
        public const string Confirm = "confirm_evolve_message";
        public const string NeedFuseLevel = InfocardTexts.NeedFuseLevel;
        public const string AvailableJob = "available_job";
        public const string NoJob = "job_not_available_all";
    }

    /// <summary>One essence of the recipe as its cell shows it.</summary>
    public readonly record struct EssenceCell(EssenceTypes Type, int Quality, int Need, int Count)
    {
        public bool Covered => Count >= Need;

        public string Text => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Need, Count);
    }

    private ICardInstance? _cardInstance;
    private EvolveRecipe[]? _recipe;
    private Action<ICardInstance>? _onEvolv;
    private EssencesInventoryContext? _essencesInventoryContext;
    private bool _skipConfirmation;
    private readonly List<EssenceCell> _cells = [];

    public bool Shown => ShownFlag.Value;

    /// <summary>Whether the panel is shown, telling the host as it shows or hides.</summary>
    public PanelShownFlag ShownFlag { get; } = new();

    public ICardInstance? Card => _cardInstance;

    /// <summary>The infocard's effect state, whose stat gains an evolve fills; set by the host.</summary>
    public InfocardAnimationState? Animations { get; set; }

    /// <summary>The recipe's cells, in recipe order.</summary>
    public IReadOnlyList<EssenceCell> Essences => _cells;

    public string PriceText { get; private set; } = "0";

    /// <summary>The evolve button is active and its effect shown.</summary>
    public bool ButtonActive { get; private set; }

    /// <summary>The mark shown while evolving is not possible.</summary>
    public bool RhombusShown { get; private set; } = true;

    /// <summary>The notice of the fuse level evolving needs, or the empty text while the level is reached.</summary>
    public string RequiredFuseText { get; private set; } = "";

    /// <summary>The stat the card's rarity bonus improves.</summary>
    public CardStat CustomStat { get; private set; }

    /// <summary>Finished jobs whose rewards wait, kept for the counter (which stays hidden).</summary>
    public int FinishedJobsCount { get; private set; }

    public string TooltipName { get; private set; } = "";

    public string TooltipText { get; private set; } = "";

    public bool TooltipShown { get; private set; }

    public EssencesInventoryContext? EssencesInventoryContext => _essencesInventoryContext;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static ModalController? Modal => Ui.Get<ModalController>();

    /// <summary>Opens the panel for a card; <paramref name="onEvolv"/> gets the card after each evolve.</summary>
    public void Show(ICardInstance cardInstance, Action<ICardInstance>? onEvolv)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        _onEvolv = onEvolv;
        ShownFlag.Set(true);
        _cardInstance = cardInstance;
        _recipe = SettingsStorage.GetEvolveRecipeForCard(cardInstance);
        FillEssences();
        UpdateButtonState();
        FinishedJobsCount = CountFinishedJobs();
        _essencesInventoryContext ??= new EssencesInventoryContext();
        int need = ConstantData.GetMinFuseLevelForEvolve(cardInstance.Upgrades.Rarity);
        RequiredFuseText = cardInstance.FuseLevel >= need ? "" : TextManager.ParseAndFormat(Keys.NeedFuseLevel, need.ToString(CultureInfo.InvariantCulture));
        CustomStat = GetEvolveStat(cardInstance);
        Profile?.ContextOfferManager.InEvolveTab(cardInstance);
    }

    public void Hide()
    {
        ShownFlag.Set(false);
        HideTooltip();
    }

    public void SetConfirmationSkipping(bool skip) => _skipConfirmation = skip;

    /// <summary>The Lumen an evolve costs: 0 without a card or from the top rarity.</summary>
    public static int GetEvolvePrice(ICardInstance? card) =>
        card is null || card.Upgrades.Rarity >= ConstantData.MaxRarity ? 0 : ConstantData.GetPriceForEvolve(card.Upgrades.Rarity);

    /// <summary>Whether the card evolves now: it has an evolve, the Lumen and essences are there and the collection allows it.</summary>
    public static bool CanEvolveCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (!InfocardHelpers.HasEvolve(card) || Profile is not { Resources: { } resources, Collection: { } collection }) return false;
        return resources.Lumen >= GetEvolvePrice(card) && InfocardHelpers.EssencesAvailableForEvolve(card, resources) && collection.CanEvolveCard(card);
    }

    /// <summary>The stat an evolve improves, by the first rarity modifier of the card's entity.</summary>
    public static CardStat GetEvolveStat(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        ModifierSettings? first = SettingsStorage.GetEntitySettingsByCardType(card.CardType)?.Modifiers?.FirstOrDefault(static m => m is RarityModifierSettings);
        return first?.ModType switch
        {
            ModifierTypes.MoveSpeedPercentBonus => CardStat.MoveSpeed,
            ModifierTypes.FireRatePercentBonus => CardStat.FireRate,
            ModifierTypes.DamagePercentBonus => CardStat.Damage,
            ModifierTypes.RangePercentBonus => CardStat.Range,
            ModifierTypes.ToHitChanceBonus => CardStat.Chance,
            ModifierTypes.DurationPercentBonus => CardStat.EffectDuration,
            ModifierTypes.Effectiveness => CardStat.EffectPower,
            ModifierTypes.MaxHPPercentBonus => CardStat.MaxHP,
            ModifierTypes.UseCooldownDecreasePercent => CardStat.Cooldown,
            ModifierTypes.LiveTimeBonusPercent => CardStat.MagicDuration,
            ModifierTypes.UsePrice => CardStat.Price,
            _ => CardStat.None,
        };
    }

    /// <summary>
    /// One cell per recipe entry, counted against what is held; entries of the same essence share
    /// one pool, so a second entry sees what the first left.
    /// </summary>
    private void FillEssences()
    {
        _cells.Clear();
        if (_recipe is null) return;
        var pool = new Dictionary<(EssenceTypes, int), int>();
        IPlayerProfileResources? resources = Profile?.Resources;
        foreach (EssenceTypes type in Enum.GetValues<EssenceTypes>())
        {
            for (int quality = 0; quality <= 2; quality++) pool[(type, quality)] = resources?.GetEssenceCount(type, quality) ?? 0;
        }
        foreach (EvolveRecipe entry in _recipe)
        {
            int held = pool.GetValueOrDefault((entry.Type, entry.Quality));
            _cells.Add(new EssenceCell(entry.Type, entry.Quality, entry.NeedCount, held));
            pool[(entry.Type, entry.Quality)] = Math.Max(0, held - entry.NeedCount);
        }
    }

    /// <summary>Shows the recipe's cells under a parent, one <see cref="EssenceItemView"/> each.</summary>
    public List<EssenceItemView> FillEssenceViews(SceneObject grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        grid.Transform.RemoveAllChildren();
        var views = new List<EssenceItemView>();
        for (int i = 0; i < _cells.Count; i++)
        {
            EssenceCell cell = _cells[i];
            EssenceItemView view = EssenceItemView.Create(grid, "Essence" + i.ToString(CultureInfo.InvariantCulture), false);
            view.Transform.LocalPosition = new System.Numerics.Vector3((i - (_cells.Count - 1) * 0.5f) * (EssenceItemView.Size + 20), 0, 0);
            view.Init(cell.Type, cell.Quality, cell.Need, cell.Count);
            // The row is drawn smaller than the cells' own size: the counts are sized to read at the row's scale.
            view.ReadAtScale(grid.Transform.LocalScale.X);
            view.SetOnClick(ShowEssenceTooltip);
            views.Add(view);
        }
        return views;
    }

    private void UpdateButtonState()
    {
        bool possible = _cardInstance is { } card && Profile is { Resources: { } resources, Collection: { } collection }
            && InfocardHelpers.EssencesAvailableForEvolve(card, resources) && collection.CanEvolveCard(card);
        ButtonActive = possible;
        RhombusShown = !possible;
        PriceText = GetEvolvePrice(_cardInstance).ToString(CultureInfo.InvariantCulture);
    }

    private static int CountFinishedJobs() =>
        Profile?.TaskManager.GetActiveJobs().Values.Count(static j => !j.Claimed && j.Settings is { } s && j.Progress >= s.MaxProgress) ?? 0;

    private static void Alert(string text) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(text), null);

    /// <summary>The evolve button: fuse level, essences, the confirmation (unless skipped), the Lumen check, the evolve.</summary>
    public void EvolveUp()
    {
        if (_cardInstance is not { } card || Profile?.Resources is not { } resources) return;
        if (card.FuseLevel < ConstantData.GetMinFuseLevelForEvolve(card.Upgrades.Rarity))
        {
            Alert(Keys.NotEnoughFuse);
            return;
        }
        if (!InfocardHelpers.EssencesAvailableForEvolve(card, resources))
        {
            Alert(Keys.NotEnoughEssences);
            return;
        }
        if (_skipConfirmation)
        {
            CheckLumen(card);
            return;
        }
        Modal?.Confirm(TextManager.ParseAndFormat(Keys.ConfirmTitle), TextManager.ParseAndFormat(Keys.Confirm), () => CheckLumen(card), null);
    }

    private void CheckLumen(ICardInstance card)
    {
        var statistics = new StatisticData { st2 = nameof(CurrencyAction.Evolve), cardInstance = card };
        ResourcesModalWindows.CheckLumenAndBuy(GetEvolvePrice(card), () => Evolve(card), null, statistics, false);
    }

    // The success step: the card may have changed while the Lumen was bought.
    private void Evolve(ICardInstance card)
    {
        if (Profile?.Collection is not { } collection || !collection.CanEvolveCard(card)) return;
        int rarity = card.Upgrades.Rarity;
        ICardInstance evolved;
        try
        {
            evolved = collection.Evolve(card);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannels.UI, "The evolve was refused: {0}", e.Message);
            return;
        }
        if (evolved.Upgrades.Rarity == rarity)
        {
            // The collection kept the card as it was: nothing was spent, nothing to commit.
            Alert(AlertDialog.NotEnoughLumenMessage);
            return;
        }
        Core.Client?.RequestProfileCommit(0);
        AfterEvolve(evolved);
    }

    private void AfterEvolve(ICardInstance card)
    {
        CardStat stat = GetEvolveStat(card);
        if (stat != CardStat.None)
        {
            StatData bonus = InfocardStatHelpers.GetStatEvolveBonus(stat, card, card.Upgrades.Rarity - 1);
            if ((bonus.Value > 0 || bonus.AddValue > 0) && Animations is { } animations) animations.FuseStatsValues[stat] = bonus;
        }
        _cardInstance = card;
        _onEvolv?.Invoke(card);
        if (card.Upgrades.Rarity > 5) Hide();
        _recipe = SettingsStorage.GetEvolveRecipeForCard(card);
        FillEssences();
        UpdateButtonState();
        Refreshed?.Invoke();
    }

    /// <summary>Raised once an evolve has refilled the cells and the button.</summary>
    public event Action? Refreshed;

    /// <summary>The balloon the essence cells explain themselves in, given by the screen that hosts the panel.</summary>
    public InfocardTooltip? _tooltip;

    /// <summary>Names the tapped essence and where it comes from in the balloon, above the cell.</summary>
    public void ShowEssenceTooltip(EssenceItemView essenceItemView)
    {
        ArgumentNullException.ThrowIfNull(essenceItemView);
        ShowEssenceTooltip(essenceItemView.Type, essenceItemView.Quality);
        _tooltip?.Show(essenceItemView.Transform, "[b]" + TooltipName + "[/b]\n" + TooltipText, false, 0f, true);
    }

    /// <summary>The tooltip of an essence cell: its name and the unclaimed job of lowest quality that earns it, described.</summary>
    public void ShowEssenceTooltip(EssenceTypes type, int quality)
    {
        TooltipName = TextManager.LocalizeEssenceName(type, quality);
        JobProgress? job = Profile?.TaskManager.GetActiveJobs().Values
            .Where(j => j.EssenceType == type && !j.Claimed && j.Settings is not null)
            .OrderBy(static j => j.Settings!.Quality)
            .FirstOrDefault();
        TooltipText = job is null
            ? TextManager.ParseAndFormat(Keys.NoJob)
            : TextManager.ParseAndFormat(Keys.AvailableJob) + "\n" + job.Settings!.GetLocalizedDescription() + "\n";
        TooltipShown = true;
    }

    public void HideTooltip()
    {
        TooltipShown = false;
        _tooltip?.Hide();
    }

    /// <summary>Opens the essences inventory over the collection, with one context for every opening.</summary>
    public void OpenEssencesInventory()
    {
        _essencesInventoryContext ??= new EssencesInventoryContext();
        Ui.ShowWindow(_essencesInventoryContext);
    }

    /// <summary>Jobs are reached from the map; the panel opens none itself.</summary>
    public void OpenJobs()
    {
    }
}
