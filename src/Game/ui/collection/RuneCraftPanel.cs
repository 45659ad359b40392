using System.Globalization;
using Engine;
using Settings;

namespace Korv.UserInterface;

/// <summary>
/// Where a rune craft stands: the whole rarity steps paid for beyond the target's base rarity and
/// the points gathered toward the next step out of its width. Seven steps means every step up to
/// the top rarity is paid.
/// </summary>
public readonly record struct RuneCraftProgress(int Steps, int Into, int Width)
{
    public static readonly RuneCraftProgress None = new(0, 0, 1);

    public bool Complete => Steps >= RuneCraftPanel.MaxCraftStepValue;

    /// <summary>The fraction toward the next step, 0 to 1 (1 once complete).</summary>
    public float Fraction => Complete ? 1f : Width > 0 ? (float)Into / Width : 0f;

    /// <summary>The progress as one number: steps plus the fraction.</summary>
    public float Value => Complete ? RuneCraftPanel.MaxCraftStepValue : Steps + Fraction;

    /// <summary>The chance of the better rune, in whole percent.</summary>
    public int Chance => Complete ? 100 : Width > 0 ? (int)((long)Into * 100 / Width) : 0;
}

/// <summary>
/// The craft of a better copy of one rune: while the panel is open the collection's runes tab is
/// the material picker; the craft points of the picked runes move the progress through the rarity
/// steps, which give the rune sure to come out, the next-rarity rune with its chance, and the
/// price. The craft checks the material, pays, draws with the profile's craft seed, spends the
/// material, adds the loot, draws a new seed, is committed and shows what came out.
/// </summary>
public sealed class RuneCraftPanel
{
    public const int MaxRuneRarityValue = 6;
    public const int MaxCraftStepValue = 7;

    private readonly Func<ICraftSelectProcessor> _makeProcessor;
    private readonly Func<RuneCraftSettings?> _settings;
    private ICraftSelectProcessor? _selectProcessor;
    private ISelectableCardGrid? _currentTab;
    private ICardInstance? _cardInstance;
    private int _craftSteps;
    private int _craftChance;

    public RuneCraftPanel(Func<ICraftSelectProcessor>? makeProcessor = null, Func<RuneCraftSettings?>? settings = null)
    {
        _makeProcessor = makeProcessor ?? (static () => new SelectProcessor());
        _settings = settings ?? (static () => Core.Settings?.runeCraftSettings);
    }

    /// <summary>The panel is open for a target rune.</summary>
    public bool IsActive => _cardInstance is not null;

    /// <summary>The target rune.</summary>
    public ICardInstance? Card => _cardInstance;

    public ICraftSelectProcessor? SelectProcessor => _selectProcessor;

    /// <summary>The rune sure to come out (at the base rarity while no step is paid).</summary>
    public ICardInstance? MainRune { get; private set; }

    /// <summary>The next-rarity rune that comes out with the chance; none before the first step.</summary>
    public ICardInstance? ResultRune { get; private set; }

    public int CraftSteps => _craftSteps;

    public int CraftChance => _craftChance;

    /// <summary>The progress bar's fill, 0 to 1.</summary>
    public float ProgressBar { get; private set; }

    /// <summary>The progress label: points into the shown step out of its need.</summary>
    public string ProgressText { get; private set; } = "";

    public string PriceText { get; private set; } = "";

    public string CurrencyIcon { get; private set; } = "";

    /// <summary>Whether the craft button is live (a price above 0).</summary>
    public bool ButtonActive { get; private set; }

    /// <summary>The toggle shown: the select state of the material picker.</summary>
    public CardsSelectState? ShownToggle => _selectProcessor?.SelectState;

    /// <summary>Raised for the timed effect of a rune picked as material.</summary>
    public event Action<SceneObject>? CardSelectEffect;

    /// <summary>Raised when the craft is left (the host ends its running effects).</summary>
    public event Action? Closed;

    /// <summary>Raised after a craft with its loot groups, once the panel has closed.</summary>
    public event Action<ICardInstance[][]>? Crafted;

    /// <summary>Raised when the shown progress, runes or price change.</summary>
    public event Action? Changed;

    /// <summary>Whether the craft is open (<see cref="IsActive"/>), telling the host as it opens or is left.</summary>
    public PanelShownFlag ShownFlag { get; } = new();

    private RuneCraftSettings? Settings => _settings();

    private int BaseRarity => _cardInstance?.CardType?.BaseRarity ?? 0;

    private string TypeId => _cardInstance?.CardType?.Id ?? "";

    /// <summary>Opens the craft for a target rune, with the runes tab as the material picker.</summary>
    public void Show(ICardInstance? cardInstance, ISelectableCardGrid? tab = null)
    {
        if (cardInstance is not { Kind: CardInstanceKind.Rune, CardType: not null })
        {
            Log.Error(LogChannels.Client, "The rune craft needs a rune to craft.");
            return;
        }
        if (_selectProcessor is null)
        {
            _selectProcessor = _makeProcessor();
            _selectProcessor.OnCardSelected += PlaySelectAnimation;
        }
        _cardInstance = cardInstance;
        ShownFlag.Set(true);
        _selectProcessor.SetCardForInteraction(cardInstance);
        _currentTab = tab;
        if (tab is not null) _selectProcessor.UpdateCraftCardsMode(tab);
        _craftSteps = -1;
        if (!FillCraftPanelHeader()) return;
        UpdateAll(RuneCraftProgress.None);
    }

    /// <summary>Leaves the craft: the tab's selection goes and the target is forgotten.</summary>
    public void Close()
    {
        Closed?.Invoke();
        if (_currentTab is not null) _selectProcessor?.ClearSelectedCards(_currentTab);
        _currentTab = null;
        _cardInstance = null;
        MainRune = null;
        ResultRune = null;
        ButtonActive = false;
        ShownFlag.Set(false);
    }

    /// <summary>A tap on a cell of the runes tab while the craft is open.</summary>
    public void OnCardSelect(ISelectableCardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (_cardInstance is null || _selectProcessor is null || cell.CardInstance is not { } card) return;
        if (ReferenceEquals(card, _cardInstance) || card.IsUsedInMining || card.IsLockedForFuse) return;
        // With every step paid only the picked cells still answer (to be taken back).
        if (_craftSteps >= MaxCraftStepValue && cell.Mode == CollectionCardView.ViewMode.Idle) return;
        bool selected = _selectProcessor.TrySelectCardForCraft(cell, _currentTab);
        _currentTab?.SetCardMode(cell, selected ? CollectionCardView.ViewMode.SelectedForCraft : CollectionCardView.ViewMode.Idle);
        UpdateAll(GetCraftProgress());
    }

    public void SetSingleSelect()
    {
        if (_selectProcessor?.TryChangeSelectState(CardsSelectState.SingleSelect) == true) Changed?.Invoke();
    }

    public void SetMultiSelect()
    {
        if (_selectProcessor?.TryChangeSelectState(CardsSelectState.MaximumSelect) == true) Changed?.Invoke();
    }

    public List<CardSelectData> GetSelectedCards() => _selectProcessor?.GetCardsSelectData() ?? [];

    /// <summary>The craft points the picked material is worth.</summary>
    public int GetMaterialPoints()
    {
        if (Settings is not { } settings) return 0;
        long sum = 0;
        foreach (CardSelectData data in GetSelectedCards())
        {
            if (data.Card is not { } rune) continue;
            sum += (long)settings.GetRuneCraftPoints(rune.Upgrades.Rarity) * data.SelectStep;
        }
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>The progress of the picked material toward the target's rarity steps.</summary>
    public RuneCraftProgress GetCraftProgress() =>
        _cardInstance is null || Settings is not { } settings ? RuneCraftProgress.None : ComputeProgress(settings, TypeId, BaseRarity, GetMaterialPoints());

    /// <summary>
    /// The progress a point sum makes for a rune of a base rarity. The first step's need holds the
    /// needs of every rarity below the base as well as the base's own; each later step starts at
    /// the threshold just passed, so its fraction runs from 0 to 1 over its own need. A sum on a
    /// threshold below the top is the next whole step; reaching the top threshold completes it.
    /// </summary>
    public static RuneCraftProgress ComputeProgress(RuneCraftSettings settings, string runeTypeId, int baseRarity, int sum)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (sum <= 0 || baseRarity < 0 || baseRarity > MaxRuneRarityValue) return RuneCraftProgress.None;
        long total = 0;
        for (int r = 0; r < baseRarity; r++) total += settings.GetRequiredCraftPointsAmount(runeTypeId, r);
        long low = 0;
        for (int k = 0; baseRarity + k <= MaxRuneRarityValue; k++)
        {
            total += settings.GetRequiredCraftPointsAmount(runeTypeId, baseRarity + k);
            bool top = baseRarity + k == MaxRuneRarityValue;
            if (top && sum >= total) return new RuneCraftProgress(MaxCraftStepValue, 0, 1);
            if (top ? sum < total : sum <= total)
            {
                int width = (int)Math.Max(total - low, 1);
                // On a threshold the step is whole: the next step with nothing into it.
                return sum - low >= width ? new RuneCraftProgress(k + 1, 0, 1) : new RuneCraftProgress(k, (int)(sum - low), width);
            }
            low = total;
        }
        return RuneCraftProgress.None;
    }

    /// <summary>The craft's price at a progress: none before the first step; between the start prices of the result rarity and the one below.</summary>
    public PlayerResource? GetCraftPrice(RuneCraftProgress progress)
    {
        if (progress.Steps < 1 || ResultRune is not { } result || Settings is not { } settings) return null;
        int rarity = result.Upgrades.Rarity;
        if (rarity > MaxRuneRarityValue) return null;
        long low = settings.GetStartCraftPriceAmount(TypeId, rarity - 1);
        long high = settings.GetStartCraftPriceAmount(TypeId, rarity);
        long amount = progress.Complete ? high : (long)progress.Into * (high - low) / Math.Max(progress.Width, 1) + low;
        var type = new PlayerResourceType(settings.ResourceType, settings.EssenceType, 0, 0);
        return new PlayerResource(type, (int)Math.Clamp(amount, 0, int.MaxValue));
    }

    /// <summary>The craft button: the currency check of the price, then the craft with the material picked.</summary>
    public void ConfirmCraft()
    {
        if (_craftSteps <= 0) return;
        CraftPanel.CheckPriceAndCraft(GetCraftPrice(GetCraftProgress()), GetSelectedCards(), (price, material) => CraftProcess(price, material));
    }

    /// <summary>
    /// The craft itself. The material is checked before the price is taken, so a craft whose
    /// material went stale (sold, socketed or merged meanwhile) spends nothing. Gives the loot
    /// groups, or null when nothing was crafted.
    /// </summary>
    public ICardInstance[][]? CraftProcess(PlayerResource price, List<CardSelectData> craftResources)
    {
        ArgumentNullException.ThrowIfNull(price);
        ArgumentNullException.ThrowIfNull(craftResources);
        if (Core.PlayerProfile is not { Collection: { } collection, Resources: { } resources } profile || MainRune is not { } main) return null;
        if (!collection.CanSpendCraftResources(craftResources, out string? refusal))
        {
            Log.Error(LogChannels.Client, "The craft material cannot be spent: {0}", refusal ?? "");
            return null;
        }
        bool paid = price.Type.Type == ResourceTypes.Essence
            ? resources.PurchaseItem(price.Type.EssenceType, price.Amount, CurrencyAction.Purchase)
            : resources.PurchaseItem(price.Type.Type, price.Amount, CurrencyAction.Purchase);
        if (!paid)
        {
            Log.Error(LogChannels.Client, "Incorrect resource spending for rune craft.");
            return null;
        }
        ICardInstance[][] loot = GetCraftLoot(profile.GetCurrentCraftSeed(), main, ResultRune, _craftChance);
        collection.SpendCraftResources(craftResources);
        collection.AddLoot(new PackedLoot([.. loot.SelectMany(static g => g)]));
        profile.SetNewCraftSeed();
        Core.Client?.RequestProfileCommit(0);
        Close();
        Crafted?.Invoke(loot);
        return loot;
    }

    /// <summary>
    /// The loot of a craft: the sure rune, and the better rune as a second group when the seed's
    /// draw of 0 to 99 falls below the chance. The same seed always gives the same draw.
    /// </summary>
    public static ICardInstance[][] GetCraftLoot(int seed, ICardInstance main, ICardInstance? result, int chance)
    {
        ArgumentNullException.ThrowIfNull(main);
        int draw = DrawOf(seed);
        ICardInstance sure = CardInstanceHelper.InstantiateCardWithRarity(main.CardType!.Id, main.Upgrades.Rarity, CurrencyAction.Craft);
        if (result?.CardType is not { } type || draw >= chance) return [[sure]];
        return [[sure], [CardInstanceHelper.InstantiateCardWithRarity(type.Id, result.Upgrades.Rarity, CurrencyAction.Craft)]];
    }

    /// <summary>The craft's draw, 0 to 99, from the seed alone (the runtime's seeded generator is stable across versions).</summary>
    public static int DrawOf(int seed) => new Random(seed).Next(0, 100);

    private bool FillCraftPanelHeader()
    {
        int baseRarity = BaseRarity;
        if (baseRarity > MaxRuneRarityValue)
        {
            Log.Error(LogChannels.Client, "Incorrect rune base rarity id - {0}", TypeId);
            return false;
        }
        MainRune = CardInstanceHelper.InstantiateCardWithRarity(TypeId, baseRarity, CurrencyAction.Temporary);
        ResultRune = null;
        return true;
    }

    private void UpdateAll(RuneCraftProgress progress)
    {
        UpdateProgress(progress);
        UpdateProgressLabel(progress);
        UpdateButtonState(progress);
        Changed?.Invoke();
    }

    private void UpdateProgress(RuneCraftProgress progress)
    {
        int k = progress.Steps;
        ProgressBar = progress.Complete ? 1f : progress.Fraction;
        _craftChance = progress.Chance;
        if (k == _craftSteps) return;
        _craftSteps = k;
        if (k < 1)
        {
            FillCraftPanelHeader();
            return;
        }
        int source = progress.Complete ? MaxRuneRarityValue - 1 : BaseRarity + k - 1;
        int result = progress.Complete ? MaxRuneRarityValue : BaseRarity + k;
        if (source > MaxRuneRarityValue)
        {
            Log.Error(LogChannels.Client, "Craft source rune rarity {0} incorrect", source);
            return;
        }
        MainRune = CardInstanceHelper.InstantiateCardWithRarity(TypeId, source, CurrencyAction.Temporary);
        ResultRune = result > MaxRuneRarityValue ? null : CardInstanceHelper.InstantiateCardWithRarity(TypeId, result, CurrencyAction.Temporary);
    }

    private void UpdateProgressLabel(RuneCraftProgress progress)
    {
        if (Settings is not { } settings || _cardInstance is null)
        {
            ProgressText = "";
            return;
        }
        int rarity = progress.Steps < 1 ? BaseRarity : Math.Min(BaseRarity + progress.Steps, MaxRuneRarityValue);
        int need = settings.GetRequiredCraftPointsAmount(TypeId, rarity);
        int into = progress.Complete ? need : (int)((long)progress.Into * need / Math.Max(progress.Width, 1));
        ProgressText = into.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateButtonState(RuneCraftProgress progress) => (PriceText, CurrencyIcon, ButtonActive) = CraftPanel.PriceFace(GetCraftPrice(progress));

    private void PlaySelectAnimation(SceneObject cell)
    {
        if (_cardInstance is null) return;
        // The host's effect plays the sound in its own time; without one it plays at once.
        if (CardSelectEffect is { } effect) effect(cell);
        else Ui.PlaySound(CraftPanel.SelectSound);
    }
}
