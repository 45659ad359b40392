/*
 * Exercises the evolve panel on its own, without a window, against a tower card type and recipes
 * registered just for these tests. A test sets Lumen and essences, takes a card from Card, calls
 * Show and then EvolveUp. EvolveUp checks fuse level and essences, asks for confirmation unless
 * that is skipped, checks the Lumen, and only then pays and raises the rarity. The callback given
 * to Show collects evolved cards in a list, which shows whether an evolve happened and how often.
 */
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The evolve panel: the recipe's cells against one pool of held essences, the price, the fuse and
/// essence checks, the confirmation and an evolve that pays and raises the card once.
/// </summary>
public sealed class EvolvePanelTests : IDisposable
{
    private const string Tower = "evo_tower";

    private readonly CardSelectionFixture _fx = new();
    /// <summary>
    /// Handles to entries added to the static SettingsStorage; they must be kept, as disposing them
    /// is what ends the registration.
    /// </summary>
    private readonly IDisposable _types;
    private readonly List<IDisposable> _recipes = [];
    private readonly EvolvePanel _panel = new();
    private readonly List<ICardInstance> _evolved = [];

    public EvolvePanelTests()
    {
        // The recipes below refer to this card type by the same key.
        _types = SettingsStorage.AddCardTypesForTests(new TowerCardType(Tower, Tower, 83001) { BaseUseCount = 1, BaseMaxUseCount = 5 });
        // Rarity 0 needs 3 and 2 more Fire of quality 0; rarity 5 needs 1 Water.
        _recipes.Add(SettingsStorage.AddEvolveRecipeForTests(Tower, 0, new EvolveRecipe(EssenceTypes.Fire, 0, 3), new EvolveRecipe(EssenceTypes.Fire, 0, 2)));
        _recipes.Add(SettingsStorage.AddEvolveRecipeForTests(Tower, 5, new EvolveRecipe(EssenceTypes.Water, 0, 1)));
    }

    public void Dispose()
    {
        // Undone in the reverse order: recipes first, then the card type they belong to, then the
        // fixture.
        _recipes.ForEach(r => r.Dispose());
        _types.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Sets an absolute count although UpdateResource takes a change: with 6 held and 5 wanted it
    /// passes -1. Quality is fixed at 0, the one the recipes use.
    /// </summary>
    private void SetEssence(EssenceTypes type, int count) =>
        _fx.Profile.Resources!.UpdateResource(ResourceTypes.Essence, count - _fx.Profile.Resources.GetEssenceCount(type, 0), CurrencyAction.Cheat, type, 0);

    // A card at a rarity whose fuse level reaches (or misses by one) what evolving needs.
    private RegularCardInstance Card(int rarity, bool fused = true)
    {
        RegularCardInstance card = _fx.Own(Tower, rarity);
        int need = ConstantData.MinEvolveFuseLevelForRarity[rarity];
        // Fuse level is set through its experience total. For rarity 0 the needed level is 13, so
        // an unfused card gets the total for level 12, which misses by exactly one.
        card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(fused ? need : need - 1, card.BaseRarity, false);
        return card;
    }

    [Fact]
    public void Two_entries_of_one_essence_share_one_pool()
    {
        // The first entry sees all 4 Fire and sets 3 aside, so the second sees 1 against its need
        // of 2. Counted separately, both would look covered although 5 are needed in total.
        SetEssence(EssenceTypes.Fire, 4);
        _panel.Show(Card(0), null);

        Assert.Equal(
            [(3, 4, true, "3 / 4"), (2, 1, false, "2 / 1")],
            _panel.Essences.Select(e => (e.Need, e.Count, e.Covered, e.Text)));
        Assert.False(_panel.ButtonActive);
        Assert.True(_panel.RhombusShown);
        // The price is shown even while the button is off.
        Assert.Equal("250", _panel.PriceText);
    }

    [Theory]
    // Lumen of an evolve from each rarity; nothing from the top rarity.
    [InlineData(0, 250)]
    [InlineData(3, 5300)]
    [InlineData(5, 55000)]
    [InlineData(6, 0)]
    public void The_price_follows_the_rarity(int rarity, int price) =>
        Assert.Equal(price, EvolvePanel.GetEvolvePrice(CardSelectionFixture.New(Tower, rarity)));

    [Fact]
    public void A_card_at_the_top_rarity_cannot_evolve()
    {
        // Lumen, essences and fuse level are all sufficient, so the rarity is the only thing left
        // that can refuse.
        _fx.SetLumen(1_000_000);
        SetEssence(EssenceTypes.Fire, 100);
        RegularCardInstance top = Card(6);

        Assert.False(EvolvePanel.CanEvolveCard(top));
    }

    [Fact]
    public void A_confirmed_evolve_pays_lumen_and_essences_raises_the_card_once_and_refills_the_cells()
    {
        _fx.SetLumen(1000);
        // One more than the 3 + 2 the recipe takes, so the remainder of 1 shows that both entries
        // were paid, and paid once.
        SetEssence(EssenceTypes.Fire, 6);
        RegularCardInstance card = Card(0);
        _panel.Show(card, _evolved.Add);
        Assert.True(_panel.ButtonActive);
        Assert.True(EvolvePanel.CanEvolveCard(card));

        // This only opens the question; the payment and the new rarity come with the click on the
        // positive button.
        _panel.EvolveUp();
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.Confirm), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();

        Assert.Equal(1, card.Upgrades.Rarity);
        Assert.Equal(1000 - 250, _fx.Profile.Resources!.Lumen);
        Assert.Equal(1, _fx.Profile.Resources.GetEssenceCount(EssenceTypes.Fire, 0));
        // Exactly one entry, and the same card: the callback ran once.
        Assert.Equal([card], _evolved);
        // Rarity 1 has no recipe of its own: the standard two entries of 5 Fire, against 1 held.
        Assert.Equal([(5, 1), (5, 0)], _panel.Essences.Select(e => (e.Need, e.Count)));
        // This is the price of the next evolve, from rarity 1. It equals the 750 Lumen left over
        // only by the choice of numbers.
        Assert.Equal("750", _panel.PriceText);
    }

    [Fact]
    public void Skipping_the_confirmation_goes_straight_to_the_lumen_check()
    {
        _fx.SetLumen(1000);
        SetEssence(EssenceTypes.Fire, 5);
        RegularCardInstance card = Card(0);
        // Set before the panel is shown, and it leaves only the dialog out: the fuse, essence and
        // Lumen checks still apply.
        _panel.SetConfirmationSkipping(true);
        _panel.Show(card, _evolved.Add);

        _panel.EvolveUp();

        Assert.False(_fx.Modal.HasActiveDialogs);
        Assert.Equal(1, card.Upgrades.Rarity);
    }

    /// <summary>
    /// Each row breaks one condition and meets the other: 5 Fire with the fuse one level short,
    /// then enough fuse with 4 Fire of the 5 needed. Lumen is ample in both, so it cannot be the
    /// reason.
    /// </summary>
    [Theory]
    // Fuse too low: the fuse alert; essences missing: the essence alert; nothing changes.
    [InlineData(false, 5, EvolvePanel.Keys.NotEnoughFuse)]
    [InlineData(true, 4, EvolvePanel.Keys.NotEnoughEssences)]
    public void A_missing_fuse_level_or_essence_alerts_and_changes_nothing(bool fused, int fire, string alert)
    {
        _fx.SetLumen(1000);
        SetEssence(EssenceTypes.Fire, fire);
        RegularCardInstance card = Card(0, fused);
        _panel.Show(card, _evolved.Add);

        _panel.EvolveUp();

        Assert.Equal(TextManager.ParseAndFormat(alert), _fx.Modal.DialogView.Message);
        Assert.Equal(0, card.Upgrades.Rarity);
        Assert.Equal(1000, _fx.Profile.Resources!.Lumen);
        Assert.Equal(fire, _fx.Profile.Resources.GetEssenceCount(EssenceTypes.Fire, 0));
        Assert.Empty(_evolved);
    }

    [Fact]
    public void Without_the_lumen_the_card_stays_and_keeps_its_essences()
    {
        // Less than the 250 that rarity 0 costs, while fuse and essences suffice. Skipping the
        // confirmation takes the call straight to the Lumen check.
        _fx.SetLumen(100);
        SetEssence(EssenceTypes.Fire, 5);
        RegularCardInstance card = Card(0);
        _panel.SetConfirmationSkipping(true);
        _panel.Show(card, _evolved.Add);

        _panel.EvolveUp();

        Assert.Equal(0, card.Upgrades.Rarity);
        // The essences must not be taken before the Lumen is known to be enough, or a failed
        // evolve would still cost something.
        Assert.Equal(5, _fx.Profile.Resources!.GetEssenceCount(EssenceTypes.Fire, 0));
        Assert.Empty(_evolved);
    }

    [Fact]
    public void An_evolve_to_the_top_rarity_hides_the_panel()
    {
        // Covers the 55000 an evolve from rarity 5 costs and leaves 5000. The single Water is all
        // that recipe asks for.
        _fx.SetLumen(60000);
        SetEssence(EssenceTypes.Water, 1);
        RegularCardInstance card = Card(5);
        _panel.SetConfirmationSkipping(true);
        _panel.Show(card, _evolved.Add);

        _panel.EvolveUp();

        Assert.Equal(6, card.Upgrades.Rarity);
        Assert.Equal(60000 - 55000, _fx.Profile.Resources!.Lumen);
        // Rarity 6 has no further evolve, so the refresh after the payment hides the panel instead
        // of filling its cells again.
        Assert.False(_panel.Shown);
    }

    [Fact]
    public void The_fuse_notice_shows_only_while_the_level_is_short()
    {
        _panel.Show(Card(0, fused: false), null);
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.NeedFuseLevel, "13"), _panel.RequiredFuseText);

        // The same panel is shown a second time, so the notice from the first card has to be
        // cleared, not merely left unset.
        _panel.Show(Card(0), null);
        Assert.Equal("", _panel.RequiredFuseText);
    }

    [Fact]
    public void An_essence_no_job_earns_says_so_in_its_tooltip()
    {
        // The tooltip is requested with the panel already showing a card; with no unclaimed job
        // for Fire in the profile it falls back to the "no job" text.
        _panel.Show(Card(0), null);
        _panel.ShowEssenceTooltip(EssenceTypes.Fire, 0);

        Assert.True(_panel.TooltipShown);
        Assert.Equal(TextManager.LocalizeEssenceName(EssenceTypes.Fire, 0), _panel.TooltipName);
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.NoJob), _panel.TooltipText);
    }

    // Of the jobs that earn the essence, the claimed one and the other essence's are passed over and the
    // lowest quality of the rest is named and described.
    [Fact]
    public void An_essence_a_job_earns_names_the_lowest_quality_unclaimed_job_in_its_tooltip()
    {
        // Takes a real job from the settings for the given quality; First throws if that quality
        // has none, so a gap in the settings fails the test here.
        TaskSettings Quality(int q) => SettingsStorage.JobDictionary.Values.First(j => j.Quality == q);
        Dictionary<string, JobProgress> jobs = _fx.Profile.TaskManager.GetActiveJobs();
        // Emptied so that the four entries below are the only jobs that can be chosen.
        jobs.Clear();
        // Quality 2 is added before quality 1, so taking the first match would name the wrong job.
        // With "b" claimed and "d" for Water, "a" and "c" remain, and "c" wins with quality 1.
        jobs["a"] = new JobProgress { Settings = Quality(2), EssenceType = EssenceTypes.Fire };
        jobs["b"] = new JobProgress { Settings = Quality(0), EssenceType = EssenceTypes.Fire, Claimed = true };
        jobs["c"] = new JobProgress { Settings = Quality(1), EssenceType = EssenceTypes.Fire };
        jobs["d"] = new JobProgress { Settings = Quality(0), EssenceType = EssenceTypes.Water };
        _panel.Show(Card(0), null);
        _panel.ShowEssenceTooltip(EssenceTypes.Fire, 0);

        string description = Quality(1).GetLocalizedDescription();
        // These two checks keep the final comparison meaningful: the description must have text
        // and no unfilled placeholder in braces.
        Assert.False(string.IsNullOrEmpty(description));
        Assert.DoesNotContain("{", description, StringComparison.Ordinal);
        Assert.Equal(TextManager.ParseAndFormat(EvolvePanel.Keys.AvailableJob) + "\n" + description + "\n", _panel.TooltipText);
    }

    [Theory]
    [InlineData(ModifierTypes.DamagePercentBonus, CardStat.Damage)]
    [InlineData(ModifierTypes.UseCooldownDecreasePercent, CardStat.Cooldown)]
    [InlineData(ModifierTypes.Effectiveness, CardStat.EffectPower)]
    [InlineData(ModifierTypes.LiveTimeBonusPercent, CardStat.MagicDuration)]
    public void The_evolve_stat_is_that_of_the_first_rarity_modifier(ModifierTypes modifier, CardStat stat)
    {
        // A key of its own for card type and entity settings, so the shared tower stays untouched;
        // both registrations end with the test through their using declarations.
        const string id = "evo_stat_tower";
        using IDisposable type = SettingsStorage.AddCardTypesForTests(new TowerCardType(id, id, 83002));
        using IDisposable entity = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = id,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.RangePercentBonus }, new RarityModifierSettings { ModType = modifier, Rarity = 1 }],
        });

        // The entity lists a plain range modifier first. It carries no rarity and must be passed
        // over, so the result follows the second entry, the one the row varies.
        Assert.Equal(stat, EvolvePanel.GetEvolveStat(CardSelectionFixture.New(id, 0)));
    }
}
