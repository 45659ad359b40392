using System.Globalization;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// Where the stat rows live: a rune's infocard face shows the rune description panel in place of the
/// description (its free text and the socket line it fits); a crew card's info panel shows one talent
/// row per talent with a bonus (castle talents never), white and unsigned; a tower's rune rows show
/// the share of the rune considered in their rune form, with no number left over from another mode.
/// </summary>
public sealed class CardRowHostsTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public CardRowHostsTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        ConstantData.Initialize();
        TextManager.Reset();
        Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
        UILocalize.Lookup = TextManager.GetText;
    }

    public void Dispose()
    {
        TextManager.Reset();
        _fx.Dispose();
        Preferences.ResetStore();
    }

    private static NewInfocard Infocard => Ui.Require<WindowController>().NewInfocard!;

    private static InfocardView OpenInfocard(ICardInstance card)
    {
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.Close, null, NewInfocard.OpenedFromPlace.Collection));
        return Infocard.CurrentView!;
    }

    [Theory]
    [InlineData("damage_tower_rune1", "Damage:", "Fits a tower card: raises damage.", "Tower cards, socket {0}")]
    [InlineData("accuracy_tower_rune3", null, "An old rune for a tower card. It no longer has any effect.", "Tower cards, socket {0}")]
    [InlineData("damage_magic_rune1", "Damage:", "Fits a spell card: raises damage.", "Spell cards, socket {0}")]
    public void A_rune_face_shows_the_rune_description_in_place_of_the_description(string id, string? parameter, string text, string target)
    {
        ICardInstance rune = _fx.Own(id);
        var type = (RuneCardType)rune.CardType!;

        InfocardView face = OpenInfocard(rune);

        RuneDescriptionController panel = face._runeDescriptionPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.False(face._description!.SceneObject.ActiveSelf);
        Assert.False(face._resourceInfo!.SceneObject.ActiveSelf);
        // A first line "title: value" is the first parameter row, the rest the text; the socket line
        // names the socket of the rune's slot, counted from 1.
        Assert.Equal(text, panel._textLabel!.Text);
        Assert.Equal(parameter is not null, panel._param1Title!.SceneObject.ActiveSelf);
        if (parameter is not null)
        {
            Assert.Equal(parameter, panel._param1Title.Text);
            float percent = type.EntitySettings!.GetModifiersForRarity(rune.Upgrades.Rarity).Where(m => m.ModType == ModifierTypes.DamagePercentBonus).Sum(m => m.Value);
            Assert.True(percent > 0f);
            Assert.Equal(" +" + percent.ToString("0.#", CultureInfo.InvariantCulture) + "%", panel._param1Value!.Text);
        }
        Assert.All(new[] { panel._param2Title, panel._param3Title }, t => Assert.False(t!.SceneObject.ActiveSelf));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, target, (int)type.Slot + 1), panel._targetValue!.Text);
        // The caption is the layout's own text, localized as the face starts.
        _fx.Root.Step(2);
        Assert.Equal("Fits:", panel._targetTitle!.Text);
    }

    // Each effect as "name|icon|unit|values by rarity from the first": the rune's table row, read by hand.
    [Theory]
    [InlineData("chance_duration_upgrade_crew_rune7", 5, "Duration bonus|effectduration|%|5,5", "Accuracy bonus|icon_chance|%|12,15", "Highest upgrade level|icon_magicduration |-|1,2")]
    [InlineData("damage_hp_tower_rune6", 3, "Health bonus|icon_maxhp|%|45,55,65,75", "Damage bonus|icon_damage|%|20,25,30,35", null)]
    [InlineData("airoccupier_tower_rune1", 1, "Damage bonus|icon_damage|%|2,5,8,11,14,17", null, null)]
    [InlineData("universal_chance_tower_rune2", 3, "Accuracy bonus|icon_chance|%|8,12,16,20", "Main stat bonus||%|15,20,25,30", null)]
    public void A_rune_whose_description_has_no_numbers_shows_one_line_per_effect_with_its_value(string id, int firstRarity, string first, string? second, string? third)
    {
        ICardInstance rune = _fx.Own(id);
        int step = rune.Upgrades.Rarity - firstRarity;
        Assert.InRange(step, 0, 5);

        RuneDescriptionController panel = OpenInfocard(rune)._runeDescriptionPanel!;

        string?[] effects = [first, second, third];
        (UILabel? Title, UILabel? Value)[] rows = [(panel._param1Title, panel._param1Value), (panel._param2Title, panel._param2Value), (panel._param3Title, panel._param3Value)];
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(effects[i] is not null, rows[i].Title!.SceneObject.ActiveSelf);
            Assert.Equal(effects[i] is not null, panel._paramPlates[i]!.SceneObject.ActiveSelf);
            if (effects[i] is not { } effect) continue;
            string[] parts = effect.Split('|');
            float value = float.Parse(parts[3].Split(',')[step], CultureInfo.InvariantCulture);
            string expected = "+" + value.ToString(CultureInfo.InvariantCulture) + (parts[2] == "%" ? "%" : "");
            Assert.Equal(parts[0] + ":", rows[i].Title!.Text);
            // A rune's gain reads green, as the runes' bonus rows show it.
            Assert.Equal("[00FF00]" + expected, rows[i].Value!.Text);
            UIAtlasedSprite icon = panel._paramIcons[i]!;
            Assert.Equal(parts[1].Length > 0, icon.SceneObject.ActiveSelf);
            if (parts[1].Length > 0) Assert.Equal(parts[1], icon.GetSpriteName());
        }
        // The free text stays under the effects.
        Assert.StartsWith("Fits a", panel._textLabel!.Text);
    }

    // A rune with three effects, and one with a single effect: the rows spread down towards the tab buttons, never onto them.
    [Theory]
    [InlineData("chance_duration_upgrade_crew_rune7", 1f)]
    [InlineData("airoccupier_tower_rune1", 3.5f)]
    public void A_rune_faces_rows_spread_over_the_room_above_the_tab_buttons(string id, float gapInTabHeights)
    {
        RuneDescriptionController panel = OpenInfocard(_fx.Own(id))._runeDescriptionPanel!;
        _fx.Root.Step(2);
        UIButton tab = Infocard.SprayingTab!;
        Assert.True(tab.SceneObject.ActiveInHierarchy);
        Bounds rows = UITools.CalculateAbsoluteWidgetBounds(panel._table!.SceneObject.Transform);
        Bounds button = UITools.CalculateAbsoluteWidgetBounds(tab.SceneObject.Transform);
        float gap = rows.Min.Y - button.Max.Y, tabHeight = button.Size.Y;
        // Clear of the tabs (their lock marks stand over their top edge), with at most the given band left empty.
        Assert.True(gap >= tabHeight * 0.2f, $"the rows {rows} run onto the tabs {button}");
        Assert.True(gap <= tabHeight * gapInTabHeights, $"an empty band of {gap / tabHeight:0.0} tab heights over the tabs");
    }

    [Fact]
    public void A_tower_face_after_a_rune_face_shows_its_description_again()
    {
        InfocardView face = OpenInfocard(_fx.Own("damage_tower_rune1"));
        Ui.CloseWindow();

        face = OpenInfocard(_fx.Own("tooth_tower"));

        Assert.False(face._runeDescriptionPanel!.SceneObject.ActiveSelf);
        Assert.True(face._description!.SceneObject.ActiveSelf);
        Assert.NotEqual("", face._description.Text);
    }

    private CollectionInfoView ShowTab(CollectionWindow.TabKind tab, NewInfocard.ViewMode mode = NewInfocard.ViewMode.Info)
    {
        Ui.ShowWindow(new CollectionWindowContext(Core.PlayerProfile!.Collection, CollectionWindow.Mode.CollectionWithInfo, tab, null, false));
        CollectionInfo info = Ui.Require<WindowController>().CollectionWindow!.GetInfo(tab);
        if (mode != NewInfocard.ViewMode.Info) info.OnClickButton(mode);
        return info.ActiveView!;
    }

    [Fact]
    public void A_crew_card_shows_a_white_unsigned_row_per_talent_with_a_bonus_and_never_a_castle_talent()
    {
        ICardInstance crew = _fx.Own("anubis_crew_foil", 2);
        List<CrewMemberTalentType> talents = [.. CollectionInfoView.CrewTalents(crew)];
        Assert.Contains(talents, CollectionInfoView.IsCastleTalent);
        List<(CrewMemberTalentType Talent, ModifierTypes Modifier, float Bonus)> expected = [.. talents
            .Where(t => !CollectionInfoView.IsCastleTalent(t))
            .Select(t => (t, CrewRunesHelper.GetModifierForCrewTalent(t), CrewRunesHelper.GetCrewBonus(crew, t)))
            .Where(r => r.Item2 != ModifierTypes.None && MathF.Abs(r.Item3) >= 0.001f)];
        Assert.NotEmpty(expected);

        CollectionInfoView view = ShowTab(CollectionWindow.TabKind.ShipCrew);

        Assert.Same(crew, view.CardInstance);
        Assert.Equal(expected.Count, view.CrewInfoRows.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            CrewRuneStat row = view.CrewInfoRows[i];
            (_, ModifierTypes modifier, float bonus) = expected[i];
            Assert.True(row.SceneObject.ActiveInHierarchy);
            Assert.Equal(CrewRuneStat.IconName(modifier), row.icon!.SpriteName);
            string number = modifier == ModifierTypes.MaxUpgradeLevel
                ? ((int)MathF.Floor(bonus)).ToString(CultureInfo.InvariantCulture)
                : bonus.ToString("0.##", CultureInfo.InvariantCulture) + "%";
            Assert.Equal("[FFFFFF]" + number, row.label!.Text);
            // Info mode draws the icon 100 high; its holder halves it to the row.
            Assert.Equal(100, row.icon.Height);
        }
        Assert.Empty(view.BaseStatRows);
    }

    [Fact]
    public void A_tower_rune_row_shows_the_selected_runes_gain_in_green_with_nothing_left_from_another_mode()
    {
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockRunes);
        _fx.SetLumen(1000);
        ICardInstance tower = _fx.Own("tooth_tower", 3);
        _fx.Own("damage_tower_rune1");
        CollectionInfoView view = ShowTab(CollectionWindow.TabKind.Tower, NewInfocard.ViewMode.Runes);
        Assert.Same(tower, view.CardInstance);
        RunesPanel panel = Infocard.RunesPanel!;

        panel.OnRuneSelected(panel.Cells.Single(c => c.RuneItem?.CardInstance?.CardType?.Id == "damage_tower_rune1"));

        InfocardStat damage = view.RuneStatRows[CardStat.Damage];
        StatData gain = InfocardStatHelpers.GetStatRuneBonus(CardStat.Damage, tower, panel.GetRunesActiveRunes(null));
        Assert.True(gain.Value > 0f);
        Assert.StartsWith("[00FF00]+", damage.Text, StringComparison.Ordinal);
        Assert.EndsWith("[-]", damage.Text, StringComparison.Ordinal);
        Assert.Equal(damage.LocalizeStat() + ":", damage.StatName);
        Assert.Equal("icon_damage", damage._icon!.SpriteName);
        Assert.Equal(50, damage._icon.Height);

        // A bonus text an earlier mode left in the row does not read as the rune's.
        damage._addValue!.Text = "[00FF00]+3[-]";
        damage.SetMode(NewInfocard.ViewMode.Runes);
        Assert.True(damage.AddShown);
        Assert.Equal("", damage.AddText);
    }

    [Fact]
    public void The_fuse_previews_use_badge_comes_in_then_pulses_and_goes_when_the_selection_adds_no_use()
    {
        ICardInstance tower = _fx.Own(CardSelectionFixture.AshTower);
        CollectionInfoView view = ShowTab(CollectionWindow.TabKind.Tower);
        Assert.Same(tower, view.CardInstance);
        var food = new List<CardSelectData> { new() { Card = _fx.Own(CardSelectionFixture.AshTower), SelectStep = 2, InStackSelectedCardsCount = 2 } };
        Infocard.FusePanel = new FusePanel(new FixedFuseSelection(food));

        // Entering the mode starts the badge afresh; the fuse panel's selection refreshes the preview.
        view.SetMode(NewInfocard.ViewMode.Fuse);
        view.UpdateFuseStats();

        Assert.True(view._addCountAnim!.ActiveSelf);
        Assert.Equal("+2", view._addCount!.Text);
        Assert.True(view._addCountTower!.ActiveSelf);
        Assert.False(view._addCountMagic!.ActiveSelf || view._addCountCrew!.ActiveSelf);
        Assert.Equal(InfocardClips.CountShow, view.CountBadgeClip);
        // A second refresh with a gain does not start the badge again.
        view.UpdateFuseStats();
        _fx.Root.Step(30);
        Assert.Equal(InfocardClips.CountAnimation, view.CountBadgeClip);

        food.Clear();
        view.UpdateFuseStats();
        Assert.Equal(InfocardClips.CountHide, view.CountBadgeClip);
    }

    // A copy of the card picked for its fuse: at level 20 the card climbs levels; at level 1 it can take no level (the
    // player's level holds it below level 2) and fills its level to 0.9 short of the next.
    [Theory]
    [InlineData(20)]
    [InlineData(1)]
    public void The_fuse_preview_shows_the_level_the_experience_and_the_damage_the_picked_cards_will_give(int playerLevel)
    {
        _fx.Profile.Data.Level = playerLevel;
        ICardInstance first = _fx.Own("tooth_tower"), second = _fx.Own("tooth_tower");
        CollectionInfoView view = ShowTab(CollectionWindow.TabKind.Tower);
        ICardInstance tower = view.CardInstance!, food = ReferenceEquals(tower, first) ? second : first;
        Infocard.FusePanel = new FusePanel(new FixedFuseSelection([new() { Card = food, SelectStep = 1, InStackSelectedCardsCount = 1 }]));
        view.SetMode(NewInfocard.ViewMode.Fuse);
        view.UpdateFuseStats();

        // By the fuse rules: a copy of the card's own type gives twice its base rarity's card cost, up to the cap.
        int b = tower.BaseRarity;
        float exp = MathF.Min(2f * ConstantData.CardCost[food.BaseRarity], ConstantData.GetTotalExpForFuse(Math.Min(playerLevel + 1, ConstantData.GetMaxFuseLevel(tower.Upgrades.Rarity)), b, false) - 0.9f);
        int level = ConstantData.GetFuseLevel(exp, b, false);
        float low = ConstantData.GetTotalExpForFuse(level, b, false), high = ConstantData.GetTotalExpForFuse(level + 1, b, false);
        Assert.Equal(playerLevel > 1, level > 1);
        Assert.Equal(level > 1 ? $"1 [00FF00]+ {level - 1}[-]" : "1 ", view.LevelText);
        Assert.Equal(FormattableString.Invariant($"{(long)MathF.Floor(exp - low)}/{(long)MathF.Round(high - low)}"), view.FuseFractionText);
        // The bar after the fuse is the share of the level reached, the figures' share (at the cap, 0.9 short of the next
        // level, it reads as full); the bar of now keeps nothing of another level.
        float share = (exp - low) / (high - low), next = view._nextFuseProgress!.Value;
        Assert.True(MathF.Abs(share - next) <= 1f / (high - low) + 0.002f, $"the bar after the fuse is {next}, its figures {view.FuseFractionText}");
        Assert.Equal(0f, view._fuseProgress!.Value);

        // The damage row: what the level reached adds, in green; none where no level is gained.
        InfocardStat damage = view.BaseStatRows.Single(r => r.Stat == CardStat.Damage);
        StatData gain = InfocardStatHelpers.GetStatFuseBonus(CardStat.Damage, tower, [new() { Card = food, SelectStep = 1, InStackSelectedCardsCount = 1 }]);
        Assert.Equal(level > 1, gain.Value > 0f);
        Assert.EndsWith("+[00FF00]" + gain.ToString() + "[-]", damage.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_crew_card_in_runes_mode_shows_what_the_selected_inventory_rune_adds_to_each_talent_it_raises()
    {
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockRunes);
        _fx.SetLumen(1000);
        ICardInstance crew = _fx.Own("anubis_crew_foil", 3);
        ICardInstance rune = _fx.Own("effectiveness_crew_rune1");
        CollectionInfoView view = ShowTab(CollectionWindow.TabKind.ShipCrew, NewInfocard.ViewMode.Runes);
        Assert.Same(crew, view.CardInstance);
        RunesPanel panel = Infocard.RunesPanel!;
        Assert.Empty(view.CrewRuneRows);

        panel.OnRuneSelected(panel.Cells.Single(c => c.RuneItem?.CardInstance?.CardType?.Id == "effectiveness_crew_rune1"));

        // The rows the rune's stats raise among the card's talents (castle talents never), each the
        // talent with the rune less the talent without runes, green and signed.
        HashSet<ModifierTypes> runeStats = [.. ((RuneCardType)rune.CardType!).EntitySettings!.Modifiers!.OfType<RarityModifierSettings>().Select(m => m.ModType)];
        List<CrewStatUpdate> updates = [.. CrewRunesHelper.GetModifiersForDisplayUpgrade([.. CollectionInfoView.CrewTalents(crew)], runeStats, rune.CardType!.Id, rune.Upgrades.Rarity)
            .Where(u => !CollectionInfoView.IsCastleTalent(u.Talent))];
        Assert.NotEmpty(updates);
        Assert.Equal(updates.Count, view.CrewRuneRows.Count);
        for (int i = 0; i < updates.Count; i++)
        {
            float without = CrewRunesHelper.GetCrewBonusWithoutRunes(crew, updates[i].Talent);
            float with = CrewRunesHelper.GetCalculatedResultTalentValue(updates[i].Modifier, without, updates[i].Multiplier);
            Assert.Equal(CrewRuneStat.FormatValue(NewInfocard.ViewMode.Runes, updates[i].Modifier, with - without), view.CrewRuneRows[i].label!.Text);
            Assert.StartsWith(with - without > 0f ? "[00FF00]+" : "[", view.CrewRuneRows[i].label!.Text, StringComparison.Ordinal);
            Assert.Equal(50, view.CrewRuneRows[i].icon!.Height);
        }
    }
}
