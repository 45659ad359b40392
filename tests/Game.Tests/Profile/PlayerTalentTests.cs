/*
 * Covers PlayerProfileTalents through the life of a talent: paying crystals for a craft, finishing
 * or boosting it, inserting it into a slot, summing its bonus and destroying it for crystals. Each
 * test gets its own profile from the fields, and the helpers fund it or plant finished talents.
 * Time is handed straight to InternalUpdate, so the profile's own clock stays at ProfileKit.Start
 * throughout.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

public class PlayerTalentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the cards must stay declared above the profile
    /// that is built after them.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public void Dispose() => _cards.Dispose();

    private PlayerProfileTalents Talents => _profile.Talents!;

    private void Crystals(int amount, int tier) =>
        _profile.Resources!.UpdateResource(PlayerResource.CreateCrystals(amount, tier), CurrencyAction.Cheat, false);

    /// <summary>
    /// Writes straight into the saved list, past the crystal price, the random draw and the slot
    /// check, so a test can set up combinations that crafting would not give reliably.
    /// </summary>
    private PlayerTalent Insert(TalentType type, int tier, PlayerTalentBonus bonus, int value)
    {
        var talent = new PlayerTalent { Type = type, Level = tier, Bonus = bonus, Value = value };
        Talents.Data.TalentList.Add(talent);
        return talent;
    }

    /// <summary>
    /// With 7 held, 5 are paid and 2 remain. With 4 held the craft is refused, nothing is taken and
    /// no crafting state appears.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(4, false, 4)]
    [InlineData(7, true, 2)]
    public void A_craft_costs_five_crystals_of_its_tier(int held, bool started, int left)
    {
        Crystals(held, 1);
        Assert.Equal(started, Talents.StartCraft(TalentType.Gun, 1));
        Assert.Equal(left, _profile.Resources!.GetCrystalCount(1));
        Assert.Equal(started, Talents.GetTalentCraftedState() is not null);
    }

    [Fact]
    public void A_craft_completes_at_its_end_or_at_the_next_tick_once_boosted_and_is_then_inserted()
    {
        Crystals(10, 2);
        Assert.True(Talents.StartCraft(TalentType.Drive, 2));
        // Five crystals of the tier are still left after the first craft, so this refusal comes
        // from the craft already running and not from the price.
        Assert.False(Talents.StartCraft(TalentType.Drive, 2));
        Talents.InternalUpdate(ProfileKit.Start.AddMinutes(1));
        Assert.False(Talents.GetTalentCraftedState()!.CraftComplete);
        Assert.False(Talents.InsertTalent());
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 500, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Assert.True(Talents.BoostCraft());
        Assert.False(Talents.BoostCraft());
        // The time is the same as in the earlier update that left the craft unfinished, so it is
        // the boost that completes it, and only at this tick.
        Talents.InternalUpdate(ProfileKit.Start.AddMinutes(1));
        PlayerTalent crafted = Talents.GetTalentCraftedState()!.CraftingTalent!;
        Assert.True(Talents.InsertTalent());
        Assert.Equal([crafted], Talents.GetActiveTalents(TalentType.Drive));
        Assert.Null(Talents.GetTalentCraftedState());
        Assert.InRange((int)crafted.Bonus, 0, 3);
    }

    [Fact]
    public void A_drawn_value_never_reaches_the_top_of_its_range()
    {
        var values = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            PlayerTalent t = Talents.CreateTalent(TalentType.Gun, 0);
            // The first number of the range can be drawn and the second cannot.
            int[] range = ConstantData.GetTalentBonusRange(t.Bonus, 0);
            Assert.InRange(t.Value, range[0], range[1] - 1);
            if (t.Bonus == PlayerTalentBonus.MagicCooldown)
            {
                // Values are gathered for one bonus only, because ranges depend on the bonus. The
                // 200 rounds are there so that 3, 4 and 5 all turn up.
                values.Add(t.Value);
            }
        }
        Assert.Equal([3, 4, 5], values.Order());
    }

    [Theory]
    // talents of the kind already in, unlocked slots -> refusal
    [InlineData(3, 5, "Cannot insert talent, no free slots.")]
    [InlineData(1, 1, "Cannot insert talent, unlock more slots.")]
    [InlineData(0, 1, null)]
    public void A_finished_talent_needs_a_free_unlocked_slot(int inserted, int slots, string? refusal)
    {
        for (int i = 0; i < inserted; i++)
        {
            Insert(TalentType.Hangar, 0, PlayerTalentBonus.MagicCooldown, 3);
        }
        // Three talents fill a kind even with five slots unlocked, whereas one talent against one
        // unlocked slot fails for want of another unlock.
        Talents.SetUnlockedSlotCount(slots);
        Talents.Data.CraftingState = new CraftingTalentState { CraftComplete = true, CraftingTalent = new PlayerTalent { Type = TalentType.Hangar } };
        using var log = new LogCapture();
        Assert.Equal(refusal is null, Talents.InsertTalent());
        if (refusal is not null)
        {
            Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith(refusal));
            // A refused insert keeps the finished talent in the crafting state, so it is not lost
            // and can be tried again.
            Assert.NotNull(Talents.GetTalentCraftedState());
        }
    }

    [Theory]
    // new tier, new bonus -> may join a tier-3 SessionEntryHp talent
    [InlineData(3, PlayerTalentBonus.SessionEntryHp, false)]
    [InlineData(3, PlayerTalentBonus.MagicCooldown, true)]
    [InlineData(2, PlayerTalentBonus.SessionEntryHp, true)]
    public void Two_top_tier_talents_of_one_kind_never_share_a_bonus(int tier, PlayerTalentBonus bonus, bool allowed)
    {
        Insert(TalentType.Gun, 3, PlayerTalentBonus.SessionEntryHp, 15);
        Assert.Equal(allowed, Talents.CanInsertTalent(new PlayerTalent { Type = TalentType.Gun, Level = tier, Bonus = bonus }));
    }

    [Theory]
    // hit-point bonus sum, level-up hit points -> starting hit points
    [InlineData(0, 0, 20)]
    [InlineData(10, 0, 22)]
    [InlineData(7, 0, 21)]
    [InlineData(7, 3, 24)]
    public void The_battle_starts_with_the_base_hit_points_raised_by_the_talents(int bonus, int levelUp, int hp)
    {
        if (bonus > 0)
        {
            Insert(TalentType.Gun, 0, PlayerTalentBonus.SessionEntryHp, bonus);
        }
        Talents.IncreaseSessionEntryHp(levelUp);
        // The percentage raises the base of 20 and the fraction is dropped before level-up points
        // are added: 7 percent gives 21.4, so 21, and 3 more make 24.
        Assert.Equal(hp, Talents.SessionEntryHp);
        Assert.Equal((int)((1 + bonus / 100.0) * ConstantData.BaseCastleEntryHp) + levelUp, Talents.SessionCastleEntryHp);
    }

    [Fact]
    public void A_boosted_talent_counts_half_again_until_its_boost_runs_out()
    {
        PlayerTalent talent = Insert(TalentType.Gun, 1, PlayerTalentBonus.LumenReturnMoveSpeed, 7);
        Assert.False(Talents.BoostTalent(talent));
        Crystals(1, PlayerProfileTalents.DUST_LEVEL);
        Assert.True(Talents.BoostTalent(talent));
        Assert.Equal(0, _profile.Resources!.GetCrystalCount(PlayerProfileTalents.DUST_LEVEL));
        // Half again on 7 is 10.5, which counts as 10.
        Assert.Equal(10f, Talents.GetTotalBonus(PlayerTalentBonus.LumenReturnMoveSpeed));
        // The end is inclusive: at exactly the boost time after its start the bonus is back to 7.
        Talents.InternalUpdate(ProfileKit.Start + ConstantData.TalentBoostTime);
        Assert.Equal(7f, Talents.GetTotalBonus(PlayerTalentBonus.LumenReturnMoveSpeed));
    }

    [Fact]
    public void Destroying_a_talent_pays_crystals_of_the_next_tier()
    {
        PlayerTalent talent = Insert(TalentType.Drive, 3, PlayerTalentBonus.MagicCooldown, 15);
        Assert.True(Talents.DestroyTalent(talent, true));
        Assert.Empty(Talents.Data.TalentList);
        Assert.Equal(1, _profile.Resources!.GetCrystalCount(4));
        // The talent has left the list, so a second call is refused and cannot pay twice; null is
        // refused as well.
        Assert.False(Talents.DestroyTalent(talent, true));
        Assert.False(Talents.DestroyTalent(null, true));
    }

    [Fact]
    public void The_statistic_names_each_inserted_talent_by_kind_and_place()
    {
        Insert(TalentType.Gun, 0, PlayerTalentBonus.MagicCooldown, 3);
        Insert(TalentType.Drive, 2, PlayerTalentBonus.SessionEntryHp, 11);
        Insert(TalentType.Gun, 1, PlayerTalentBonus.FuseExpChance, 8);
        Dictionary<string, Dictionary<string, string>> statistic = Talents.GetTalentsStatistic();
        // Numbers count within a kind and keys are grouped by kind, so the Drive talent comes last
        // although it was added between the two Gun ones.
        Assert.Equal(["Gun0", "Gun1", "Drive0"], statistic.Keys);
        Assert.Equal(new Dictionary<string, string> { ["bonus"] = "SessionEntryHp", ["level"] = "2", ["value"] = "11" }, statistic["Drive0"]);
    }
}
