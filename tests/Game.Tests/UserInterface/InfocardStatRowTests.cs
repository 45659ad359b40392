/*
 * Checks how one stat row of the infocard turns numbers into label text, colour, icon and
 * animation. The tests that need a window open it through the kit, take a row from its current
 * view with Row, put their data on the window or the row, and then call SetMode. That order
 * matters, since SetMode is the call that reads the stored gains, the food and the card and writes
 * the labels. Expected values come mostly from InfocardStatHelpers for the same card, so these
 * tests pin the row's choice and formatting of numbers more than the formulas behind them.
 * RuneText and IconSpriteName are static and are checked directly against fixed strings.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A stat row's look in each mode of the infocard: the value, the bonus beside it and its icon.</summary>
public sealed class InfocardStatRowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each case has its own kit and
    /// window, which Dispose tears down again.
    /// </summary>
    private readonly InfocardKit _kit = new(withRoot: true);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Looks the row up by stat in the current view and throws if that view has none. The row is
    /// then put directly under the view and switched on, so a test can work with it even if the
    /// card would not show that stat. A test about visibility has to call Disable first, because
    /// the row comes back active.
    /// </summary>
    private InfocardStat Row(NewInfocard window, CardStat stat)
    {
        InfocardStat row = window.CurrentView!._stats.First(s => s.Stat == stat);
        row.Transform.SetParent(window.CurrentView.Transform, false);
        row.SceneObject.SetActive(true);
        return row;
    }

    /// <summary>
    /// Builds a sprite under the row and puts it straight into the row's icon field, so the colour
    /// and size checks have an icon of known dimensions to look at.
    /// </summary>
    private static UIAtlasedSprite GiveIcon(InfocardStat row, int width, int height)
    {
        var icon = row.SceneObject.AddChild("Icon").AddComponent<UIAtlasedSprite>();
        icon.SetDimensions(width, height);
        row._icon = icon;
        return icon;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(2f)]
    public void Info_mode_takes_a_stored_fuse_gain_off_the_value_and_the_second_number_only_when_both_have_one(float? gainAdd)
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 2, 5);
        NewInfocard window = _kit.Open(card);
        InfocardStat row = Row(window, CardStat.Damage);
        // Read before any gain is stored. Only the second number is kept from it, because the
        // expected value further down has its own AddValue overwritten.
        StatData plain = InfocardStatHelpers.GetStatValue(card, window.EntityModifiers, CardStat.Damage, -1);
        float? ownAdd = plain.AddValue;

        // The stored gain is 5 on the value and, depending on the case, 2 or nothing on the second
        // number. SetMode has to come after it to see it.
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 5f, AddValue = gainAdd };
        row.SetMode(NewInfocard.ViewMode.Info);

        StatData expected = InfocardStatHelpers.GetStatValue(card, window.EntityModifiers, CardStat.Damage, -1);
        expected.Value -= 5f;
        // The second number survives only when both sides have one: with a gain of null the result
        // is null even if the card has its own, and with a gain of 2 it is the card's own number
        // less 2.
        expected.AddValue = ownAdd is { } own && gainAdd is { } other ? own - other : null;
        Assert.Equal(expected.ToString(true), row.Text);
        Assert.False(row.AddShown);
        Assert.Equal(TextManager.GetText("damage_modifier_type") + ":", row.StatName);
    }

    [Fact]
    public void Fuse_mode_without_a_gain_hides_the_bonus_and_keeps_the_icon_white()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardStat row = Row(window, CardStat.Damage);
        UIAtlasedSprite icon = GiveIcon(row, 100, 100);

        // No food has been given to the window here, so there is no gain to show and the icon
        // stays undimmed.
        row.SetMode(NewInfocard.ViewMode.Fuse);

        Assert.False(row.AddShown);
        Assert.Equal(Color.White, icon.Color);
    }

    [Fact]
    public void Fuse_mode_with_food_shows_the_gain_in_green_and_dims_the_icon_to_half()
    {
        // A player of level 30 may fuse the card well past its level.
        Core.PlayerProfile!.Data.Level = 30;
        ICardInstance card = InfocardKit.Card("tooth_tower", 2, 1);
        NewInfocard window = _kit.Open(card);
        // Four cards of the same type at level 3, each selected once, are fed to a level 1 card.
        // The fixed selection hands exactly this list to the panel, so the same list can be passed
        // to the helper for the expected bonus.
        var food = Enumerable.Range(0, 4).Select(_ => new CardSelectData { Card = InfocardKit.Card("tooth_tower", 2, 3), SelectStep = 1 }).ToList();
        window.FusePanel = new FusePanel(new FixedFuseSelection(food));
        InfocardStat row = Row(window, CardStat.Damage);
        UIAtlasedSprite icon = GiveIcon(row, 100, 100);

        row.SetMode(NewInfocard.ViewMode.Fuse);

        StatData bonus = InfocardStatHelpers.GetStatFuseBonus(CardStat.Damage, card, food);
        // Without this check a bonus of zero would leave the text comparison below proving nothing
        // about a real gain.
        Assert.True(bonus.Value > 0f, "the food should raise the damage");
        Assert.True(row.AddShown);
        Assert.Equal("[00FF00]+" + bonus.ToString(true) + "[-]", row.AddText);
        // Dimming is checked on the alpha channel alone, to three decimals. The main label still
        // has to show the plain value, with the gain kept in the bonus label.
        Assert.Equal(0.5f, icon.Color.A, 3);
        Assert.Equal(InfocardStatHelpers.GetStatValue(card, window.EntityModifiers, CardStat.Damage, -1).ToString(true), row.Text);
    }

    // The limits an evolve raises read as numbers, each with the evolve's gain beside it, by the rules of the card's rarity: the rune
    // sockets one more than the rarity, the uses the type's base uses and its bonus for each rarity over its base, the top fuse
    // level the rarity's own.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Evolve_mode_shows_the_level_rune_and_use_limits_at_the_cards_rarity_with_the_evolves_gain(int rarity)
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", rarity, 1);
        NewInfocard window = _kit.Open(card);
        var type = (EntityCardType)card.CardType!;
        // Works out the expected use limit apart from the row: at or below the type's base rarity
        // it is the base count, and two rarities above it is the base count plus twice the bonus.
        int Uses(int r) => r <= type.BaseRarity ? type.BaseMaxUseCount : type.BaseMaxUseCount + type.MaxUseCountBonus * (r - type.BaseRarity);
        // Capped at the top rarity, so there the value after the evolve equals the value now. At
        // rarity 3 the rune row expects 4 and a gain of +1, since next is 4 and gives 5.
        int next = Math.Min(rarity + 1, ConstantData.MaxRarity);
        foreach ((CardStat stat, int now, int then, string icon) in new[]
        {
            (CardStat.RuneCount, rarity + 1, next + 1, "icon_runesockets"),
            (CardStat.MaxUses, Uses(rarity), Uses(next), "icon_uses"),
            (CardStat.MaxLevel, ConstantData.GetMaxFuseLevel(rarity), ConstantData.GetMaxFuseLevel(next), "icon_maxlevel"),
        })
        {
            InfocardStat row = Row(window, stat);
            // A marker text tells a label that SetMode left alone from one it cleared or rewrote,
            // which the top rarity case depends on.
            row._addValue!.Text = "as before";
            // The card goes in again before the mode is set, so the row reads its limits from this
            // card and these modifiers.
            row.SetCardInstance(card, window.EntityModifiers);
            row.SetMode(NewInfocard.ViewMode.Evolve);

            Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Text);
            Assert.DoesNotContain("MAX", row.Text + row.AddText, StringComparison.Ordinal);
            Assert.Equal(icon, InfocardStat.IconSpriteName(stat));
            // Rarity 6 has nothing to evolve to: the bonus label keeps what it showed.
            if (rarity >= ConstantData.MaxRarity) Assert.Equal("as before", row.AddText);
            else if (then > now) Assert.Equal("+" + (then - now).ToString(System.Globalization.CultureInfo.InvariantCulture), row.AddText);
            else Assert.False(row.AddShown, stat + " shows a gain of nothing");
        }
    }

    [Fact]
    public void Evolve_mode_shows_the_value_at_the_cards_rarity_with_the_light_fade()
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 1, 1);
        NewInfocard window = _kit.Open(card);
        InfocardStat row = Row(window, CardStat.Damage);
        // The fade object is made by hand and starts out active, as the assertion after SetMode
        // expects it to be in Evolve mode.
        row._lightFade = row.SceneObject.AddChild("LightFade");
        row.SetCardInstance(card, null);

        row.SetMode(NewInfocard.ViewMode.Evolve);

        // The last argument is the card's rarity, 1, where the Info and Fuse tests pass -1. The
        // modifiers are null to match what the row was given through SetCardInstance.
        Assert.Equal(InfocardStatHelpers.GetStatValue(card, null, CardStat.Damage, 1).ToString(), row.Text);
        Assert.True(row._lightFade.ActiveSelf);
        Assert.Equal("+" + InfocardStatHelpers.GetStatEvolveBonus(CardStat.Damage, card, 1).ToString(), row.AddText);
    }

    /// <summary>
    /// Columns are value, bonus, type, the three origin flags (all, from card, from inventory) and
    /// the expected text. Each row sets exactly one flag, and that flag picks the colour: white for
    /// all, red for the card, green for the inventory. For damage the gain is the difference of two
    /// rounded numbers, not the rounded bonus, which is why 0.4 can read as 1 or as 0.
    /// </summary>
    public static TheoryData<float, float, ModifierTypes, bool, bool, bool, string> RuneCases => new()
    {
        // Damage 12.3 with 2.6 from an inventory rune: the row would show 15 for 12, a gain of 3, green with a plus.
        { 12.3f, 2.6f, ModifierTypes.Damage, false, false, true, "[00FF00]+3[-]" },
        // 0.4 on 12.3: 12.7 shows as 13, a gain of 1.
        { 12.3f, 0.4f, ModifierTypes.Damage, false, false, true, "[00FF00]+1[-]" },
        // 0.4 on 12.0: 12.4 still shows as 12, nothing gained.
        { 12f, 0.4f, ModifierTypes.Damage, false, false, true, "[00FF00]0[-]" },
        // A socketed rune's loss: red with a minus; a cooldown's loss reads as a plus.
        { 40f, 4f, ModifierTypes.FireRate, false, true, false, "[FF0000]-4[-]" },
        { 40f, 4f, ModifierTypes.UseCooldown, false, true, false, "[FF0000]+4[-]" },
        // An inventory rune on a cooldown shortens it: green with a minus.
        { 40f, 4f, ModifierTypes.UseCooldown, false, false, true, "[00FF00]-4[-]" },
        // The card's own runes: white, a gain signed as one; a shorter cooldown with a minus.
        { 40f, 4f, ModifierTypes.FireRate, true, false, false, "[FFFFFF]+4[-]" },
        { 40f, 4f, ModifierTypes.UseCooldown, true, false, false, "[FFFFFF]-4[-]" },
        // Own runes on damage: the value holds them, 20.6 shows as 21 and without them 19.0 as 19: a gain of 2.
        { 20.6f, 1.6f, ModifierTypes.Damage, true, false, false, "[FFFFFF]+2[-]" },
        // The rune of the runes lesson: 5 % of 72 is 3.6; 75.6 shows as 76, so before it goes in and once it is in, "+4".
        { 72f, 3.6f, ModifierTypes.Damage, false, false, true, "[00FF00]+4[-]" },
        { 75.6f, 3.6f, ModifierTypes.Damage, true, false, false, "[FFFFFF]+4[-]" },
        // The same rune selected in its socket, to come out: the 4 it adds, taken away.
        { 75.6f, 3.6f, ModifierTypes.Damage, false, true, false, "[FF0000]-4[-]" },
    };

    [Theory]
    [MemberData(nameof(RuneCases))]
    public void Runes_mode_colours_and_signs_the_share_of_the_runes_by_where_they_come_from(float value, float bonus, ModifierTypes type, bool all, bool fromCard, bool fromInventory, string expected)
    {
        Assert.Equal(expected, InfocardStat.RuneText(value, new StatData { Value = bonus }, type, all, fromCard, fromInventory, ""));
    }

    [Fact]
    public void A_negative_rune_share_shows_as_nothing_gained()
    {
        // The object is kept in a variable because RuneText changes it: the negative share is set
        // to zero in the caller's own StatData, and the last assertion relies on that.
        var bonus = new StatData { Value = -3f };
        // A share of zero carries no sign, so the expected text has neither plus nor minus before
        // the number.
        Assert.Equal("[FFFFFF]" + InfocardStatHelpers.GetRoundedValue(0f) + "[-]", InfocardStat.RuneText(40f, bonus, ModifierTypes.FireRate, true, false, false, ""));
        Assert.Equal(0f, bonus.Value);
    }

    [Fact]
    public void Runes_mode_adds_the_second_number_and_the_postfix()
    {
        // Each number gets its own plus sign and the postfix comes once, after the last: 5 and 1.5
        // with "%" give "+5+1.5%".
        Assert.Equal("[00FF00]+5+1.5%[-]", InfocardStat.RuneText(30f, new StatData { Value = 5f, AddValue = 1.5f }, ModifierTypes.Range, false, false, true, "%"));
    }

    [Fact]
    public void A_custom_icon_takes_the_stats_sprite_and_in_runes_mode_half_its_height_one_call_late()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardStat row = Row(window, CardStat.MaxUpgrades);
        UIAtlasedSprite icon = GiveIcon(row, 80, 100);
        // Set before the first SetMode, since this flag marks the icon as one the row gives a
        // sprite and a size to.
        row._customIcon = true;

        row.SetMode(NewInfocard.ViewMode.Runes);
        // The icon was sized by the mode stored before: Info, 100 high.
        Assert.Equal((80, 100), (icon.Width, icon.Height));
        Assert.Equal("icon_magicduration ", icon.GetSpriteName());
        // This second call finds Runes as the stored mode, so the height drops from 100 to 50 and
        // the width follows in proportion from 80 to 40.
        row.SetMode(NewInfocard.ViewMode.Runes);
        Assert.Equal((40, 50), (icon.Width, icon.Height));
        // Going back takes two calls for the same reason: the first still sizes by the stored
        // Runes mode and the second by Info.
        row.SetMode(NewInfocard.ViewMode.Info);
        row.SetMode(NewInfocard.ViewMode.Info);
        Assert.Equal((80, 100), (icon.Width, icon.Height));
    }

    [Theory]
    [InlineData(CardStat.Damage, "icon_damage")]
    [InlineData(CardStat.FireRate, "icon_speed")]
    [InlineData(CardStat.RuneCount, "icon_runesockets")]
    [InlineData(CardStat.MaxUses, "icon_uses")]
    [InlineData(CardStat.MaxLevel, "icon_maxlevel")]
    [InlineData(CardStat.EffectDuration, "effectduration")]
    [InlineData(CardStat.EffectPower, "icon_spellduration")]
    [InlineData(CardStat.None, "")]
    public void Each_stat_has_its_icon_sprite(CardStat stat, string sprite) => Assert.Equal(sprite, InfocardStat.IconSpriteName(stat));

    [Fact]
    public void A_stat_past_the_icon_table_is_a_configuration_error()
    {
        // A stat outside the table throws, whereas None is inside it and gives an empty name.
        Assert.Throws<ArgumentOutOfRangeException>(() => InfocardStat.IconSpriteName(CardStat.DamagePercentBonus));
    }

    [Fact]
    public void A_spell_duration_of_zero_stays_hidden_and_other_stats_show()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardStat duration = Row(window, CardStat.MagicDuration);
        duration.SetCardInstance(window.CardInstance!, window.EntityModifiers);
        // Row has switched the object on, so it is turned off first. Enable must then leave it
        // off, because NeedShow says no for this card's duration.
        duration.Disable();

        duration.Enable();

        Assert.False(duration.NeedShow());
        Assert.False(duration.SceneObject.ActiveSelf);
        InfocardStat damage = Row(window, CardStat.Damage);
        // Without this Disable the assertion would pass on the activation done by Row, and Enable
        // would go untested.
        damage.Disable();
        damage.Enable();
        Assert.True(damage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pending_increase_goes_into_the_bonus_label_once_and_is_spent()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardStat row = Row(window, CardStat.Damage);
        Assert.False(row.HasAnimationState());
        row._addValue!.SceneObject.SetActive(true);
        row._addValue.Text = "[00FF00]+7[-]";
        // Takes the bonus text now in the label as the pending state. The label is blanked right
        // after, so the text seen later can only have come from that state.
        row.SaveAnimationState();
        row._addValue.Text = "";
        Assert.True(row.HasAnimationState());

        row.AnimateIfNeeded();

        Assert.Equal("[00FF00]+7[-]", row.AddText);
        Assert.False(row.HasAnimationState());
        Assert.True(row.SceneObject.GetComponent<Animation>()!.IsPlayingClip("infocardstat_increase"));
        // A state can also be set directly from a text, and cleared again without AnimateIfNeeded
        // being called.
        row.SetAnimationState("x");
        row.ClearAnimationState();
        Assert.False(row.HasAnimationState());
    }

    [Fact]
    public void Showing_animated_plays_the_increase_after_the_show_clip_and_hiding_disables_the_row_at_the_end()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardStat row = Row(window, CardStat.Damage);
        // The row starts hidden with an increase already pending, so ShowAnimated has both to
        // bring it in and to play the increase afterwards.
        row.Disable();
        row.SetAnimationState("[00FF00]+3[-]");

        row.ShowAnimated();
        Assert.True(row.SceneObject.ActiveSelf);
        // The increase is still pending while the show clip runs. The step of 0.4 carries past the
        // end of the clip, and only then is the state spent and the text put in the label.
        Assert.True(row.HasAnimationState());
        _kit.Step(0.4f);
        Assert.False(row.HasAnimationState());
        Assert.Equal("[00FF00]+3[-]", row.AddText);

        row.HideAnimated();
        // Hiding keeps the object active while its clip plays; it is switched off only once the
        // clip has ended.
        Assert.True(row.SceneObject.ActiveSelf);
        _kit.Step(0.4f);
        Assert.False(row.SceneObject.ActiveSelf);
    }
}
