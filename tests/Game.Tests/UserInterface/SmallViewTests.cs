/*
 * Checks small interface components and helpers by building scene objects in a test world, setting
 * the component's references by hand and reading back what was shown, named or called. Components
 * that work over time are driven by stepping the world by a fixed number of seconds, so no real
 * clock is involved. xUnit makes a new instance of the test class for every test case, so a fresh
 * world is created in the field initialiser and reset in Dispose. One test departs from this
 * pattern and checks the shipped settings against the card types and the icon table.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

public sealed class SmallViewTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, because the tests make scene objects straight away. The
    /// tests of timed behaviour also advance it with Step.
    /// </summary>
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The code is lowered before it becomes the sprite name, which matters because the sprite
    /// generator takes only lower-case codes for flags. With N/A or null the icon's object is
    /// switched off.
    /// </summary>
    [Theory]
    [InlineData("DE", true, "de")]
    [InlineData("N/A", false, null)]
    [InlineData("", false, null)]
    [InlineData(null, false, null)]
    public void A_location_shows_its_flag_by_the_lower_case_code_and_hides_it_without_one(string? code, bool shown, string? sprite)
    {
        var icon = new SceneObject("flag").AddComponent<UIAtlasedSprite>();
        var view = new SceneObject("location").AddComponent<LocationView>();
        view._locationIcon = icon;
        view.Init(code);
        Assert.Equal(shown, icon.SceneObject.ActiveSelf);
        // Rows that expect a hidden icon carry a null sprite, so the name left on the hidden icon
        // is deliberately not pinned down.
        if (sprite != null) Assert.Equal(sprite, icon.SpriteName);
    }

    /// <summary>
    /// The family is decided by the form of the name: two letters and lower case. "DE" fails on
    /// case and "dev" on length, so a sprite name of another form cannot turn into a flag by
    /// accident.
    /// </summary>
    [Fact]
    public void A_flag_is_drawn_for_a_two_letter_code_and_no_other_name_becomes_a_flag()
    {
        Assert.Equal(SpriteGenerator.SpriteFamily.Flag, SpriteGenerator.FamilyOf("de"));
        Assert.NotEqual(SpriteGenerator.SpriteFamily.Flag, SpriteGenerator.FamilyOf("DE"));
        Assert.NotEqual(SpriteGenerator.SpriteFamily.Flag, SpriteGenerator.FamilyOf("dev"));
        UISpriteData flag = SpriteGenerator.Make("de")!;
        Assert.Equal((64, 44), (flag.Width, flag.Height));
    }

    /// <summary>
    /// An extra of 0 means there is no total, so 3 and 0 give "3" while 3 and 5 give "3/5". The
    /// text is expected in the hidden rows too: visibility and text are set independently, and
    /// being purchased hides the counter even when visible is true.
    /// </summary>
    [Theory]
    [InlineData(true, false, 3, 0, true, "3")]
    [InlineData(true, false, 3, 5, true, "3/5")]
    [InlineData(true, true, 3, 5, false, "3/5")]
    [InlineData(false, false, 3, 0, false, "3")]
    public void A_slot_counter_shows_the_count_or_count_and_total_while_visible_and_not_bought(bool visible, bool purchased, int count, int extra, bool shown, string text)
    {
        var obj = new SceneObject("counter");
        var counter = obj.AddComponent<ViewSlotCounter>();
        counter.labelObj = obj;
        counter.label = obj.AddComponent<UILabel>();
        counter.Set(visible, purchased, count, extra);
        Assert.Equal(shown, obj.ActiveSelf);
        Assert.Equal(text, counter.label.Text);
    }

    /// <summary>
    /// The cell width is that of the widest widget, so b with 80 still takes 100. Three cells use
    /// 300 of 500, and the remaining 200 is shared by four gaps, the outer two included. The first
    /// centre is -250 + 50 + 50 = -150, and each next one lies 150 further on.
    /// </summary>
    [Fact]
    public void The_top_panel_spreads_its_widgets_evenly_over_the_parent_in_name_order()
    {
        var parent = new SceneObject("top");
        parent.AddComponent<UISprite>().Width = 500;
        var row = parent.AddChild("row");
        var stretch = row.AddComponent<TopPanelStretch>();
        stretch._updateOnce = true;
        // Added out of order: the layout goes by the first letter of the names.
        var c = row.AddChild("c").AddComponent<UISprite>();
        var a = row.AddChild("a").AddComponent<UISprite>();
        var b = row.AddChild("b").AddComponent<UISprite>();
        a.Width = 100;
        b.Width = 80;
        c.Width = 100;
        // The odd start position shows that the layout replaces X but keeps Y: 7 becomes -150
        // while 11 stays.
        a.Transform.LocalPosition = new Vector3(7, 11, 0);

        _world.Step(0.1f);
        // Widest 100, three of them in 500: gaps of 50, centres at -150, 0 and 150.
        Assert.Equal(new Vector3(-150, 11, 0), a.Transform.LocalPosition);
        Assert.Equal(0f, b.Transform.LocalPosition.X);
        Assert.Equal(150f, c.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_multi_icon_button_shows_one_icon_and_goes_back_to_the_one_before()
    {
        var button = new SceneObject("button");
        // The object stays inactive while the component is added and its icons are assigned, so
        // the list is already filled when the button becomes active.
        button.SetActive(false);
        var view = button.AddComponent<SimpleMultiIconButton>();
        view._icons = [button.AddChild("i0"), button.AddChild("i1"), button.AddChild("i2")];
        button.SetActive(true);
        _world.Step(0.1f);
        Assert.Equal([true, false, false], view._icons.Select(i => i!.ActiveSelf));
        view.SetIconIndex(2);
        Assert.Equal([false, false, true], view._icons.Select(i => i!.ActiveSelf));
        // Previous means the icon shown before the last change, not the index one lower: after
        // going from 0 to 2 the result is 0, where counting down would give 1.
        view.SetPreviousIcon();
        Assert.Equal(0, view.CurrentIndex);
    }

    /// <summary>
    /// Width must be strictly greater than height for landscape, so a square 1000 by 1000 screen
    /// shows the vertical objects.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1000, false)]
    public void The_orientation_switch_shows_the_landscape_objects_only_on_a_wider_screen(int width, int height, bool wide)
    {
        Screen.SetSize(width, height);
        var view = new SceneObject("switch").AddComponent<HorizontalVerticalSwitch>();
        var h = new SceneObject("h");
        var v = new SceneObject("v");
        view._horizontal.Add(h);
        // Makes the two lists differ in length, so the switch cannot rely on pairing horizontal
        // and vertical objects by index.
        view._horizontal.Add(new SceneObject("h2"));
        view._vertical.Add(v);
        view.Switch();
        Assert.Equal(wide, h.ActiveSelf);
        Assert.Equal(!wide, v.ActiveSelf);
    }

    /// <summary>
    /// The price is multiplied by one minus the discount and any fraction goes up: 99 at 0.3 is
    /// 69.3 and becomes 70. Rounding up also keeps a price of 1 at half off from dropping to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 120, 120)]
    [InlineData(0.25f, 120, 90)]
    [InlineData(0.3f, 99, 70)]
    [InlineData(0.5f, 1, 1)]
    public void A_discounted_slot_price_is_rounded_up(float discount, int price, int expected)
    {
        Assert.Equal(expected, ConstantData.GetSlotPriceWithDiscount(new RandomShopSlot { Discount = discount, Price = price }));
    }

    /// <summary>
    /// With a discount the label holds both prices: the full 120 inside colour and strike-through
    /// tags, then 120 × 0.75 = 90 after the closing tags. Without one it holds the bare number and
    /// no markup.
    /// </summary>
    [Theory]
    [InlineData(0f, "120")]
    [InlineData(0.25f, "[cccccc][s]120[/s][-] 90")]
    public void The_buy_button_strikes_the_full_price_through_only_for_a_discount(float discount, string text)
    {
        var obj = new SceneObject("buy");
        var view = obj.AddComponent<BuyButtonView>();
        view.priceLabel = obj.AddChild("price").AddComponent<UILabel>();
        view.currencyIcon = obj.AddChild("icon").AddComponent<UIAtlasedSprite>();
        RandomShopSlot? bought = null;
        var slot = new RandomShopSlot { Discount = discount, Price = 120, Currency = ResourceTypes.Premium };
        view.Initialize(slot, s => bought = s);
        Assert.Equal(text, view.priceLabel.Text);
        Assert.Equal("money_icon", view.currencyIcon.SpriteName);
        // The click must hand back the very slot given to Initialize, which the buyer's handler
        // relies on to know what was bought.
        view.OnBuyClick();
        Assert.Same(slot, bought);
    }

    [Theory]
    [InlineData(ResourceTypes.Lumen, "silver_simetric")]
    [InlineData(ResourceTypes.Essence, "essences_castle_icon")]
    [InlineData(ResourceTypes.EventCurrency, "")]
    public void The_buy_button_names_the_icon_of_its_currency(ResourceTypes currency, string icon)
    {
        Assert.Equal(icon, BuyButtonView.CurrencyIcon(currency));
    }

    /// <summary>
    /// The mode is looked at first. Craft, Evolve and Runes each fix the tag themselves, while Info
    /// leaves the choice to the card kind.
    /// </summary>
    [Theory]
    [InlineData(CardInstanceKind.Magic, NewInfocard.ViewMode.Info, "MagicMenu")]
    [InlineData(CardInstanceKind.Creep, NewInfocard.ViewMode.Info, "BossMenu")]
    [InlineData(CardInstanceKind.Other, NewInfocard.ViewMode.Info, "EnchantMenu")]
    [InlineData(CardInstanceKind.Tower, NewInfocard.ViewMode.Craft, "FuseMenu")]
    [InlineData(CardInstanceKind.Tower, NewInfocard.ViewMode.Evolve, "EvolveMenu")]
    [InlineData(CardInstanceKind.Tower, NewInfocard.ViewMode.Runes, "RunesMenu")]
    public void Screen_tags_follow_the_mode_and_then_the_card_kind(CardInstanceKind kind, NewInfocard.ViewMode mode, string tag)
    {
        Assert.Equal(tag, ST2.FromModeAndKind(mode, kind));
    }

    [Fact]
    public void A_crew_card_kind_has_no_screen_tag_and_talents_and_task_tabs_fall_back()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ST3.FromCardKind(CardInstanceKind.Crew));
        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter name
        // to its message.
        Assert.StartsWith("not handled kind", e.Message, StringComparison.Ordinal);
        Assert.Equal("BalloonMenu", ST3.FromTalentType(TalentType.Drive));
        Assert.Equal("FeatsMenu", ST3.FromTaskCategory(TaskWindowState.Achievements));
        Assert.Equal("MissionsMenu", ST3.FromTaskCategory(TaskWindowState.Jobs));
    }

    /// <summary>
    /// Russian has banners of its own and German shares the English ones. The suffixes differ
    /// between banner kinds, "rus" and "eng" against "ru" and "en", so one suffix cannot serve all
    /// three names.
    /// </summary>
    [Theory]
    [InlineData("Russian", "season_banner_rus", "zone_event_rating_banner_ru", "castle_shop_banner_ru")]
    [InlineData("German", "season_banner_eng", "zone_event_rating_banner_en", "castle_shop_banner_en")]
    [InlineData("English", "season_banner_eng", "zone_event_rating_banner_en", "castle_shop_banner_en")]
    public void Default_banners_follow_the_language(string language, string season, string rating, string castleShop)
    {
        TextManager.SetLanguage(language);
        Assert.Equal(season, BannerHelper.GetSeasonInfoTextureName());
        Assert.Equal(rating, BannerHelper.GetZoneEventDefaultInfoBanner(false));
        Assert.Equal(castleShop, BannerHelper.GetCastleDefaultShopBanner());
    }

    [Fact]
    public void Crew_role_icons_are_found_by_role_and_a_role_listed_twice_is_refused()
    {
        var settings = new global::Settings.UiSettings();
        settings.crewRoleIconIds.Add(new global::Settings.CrewRoleIconHolder { Role = CardRole.Buffer, IconId = "role_buffer" });
        // Init builds the lookup from the list, so it has to follow the adding of rows. A role
        // without a row then gives null rather than an exception.
        settings.Init();
        Assert.Equal("role_buffer", settings.GetCrewRoleIconId(CardRole.Buffer)!.IconId);
        Assert.Null(settings.GetCrewRoleIconId(CardRole.Counter));
        settings.crewRoleIconIds.Add(new global::Settings.CrewRoleIconHolder { Role = CardRole.Buffer, IconId = "again" });
        // Throws accepts exactly ArgumentException and no derived type, so a different kind of
        // failure in Init would not pass for the refusal of a duplicate.
        Assert.Throws<ArgumentException>(settings.Init);
    }

    // Crew cards of these roles are not seated by their role (feeders, event and reward cards, the
    // castle's chevrons): they carry no role sign.
    private static readonly HashSet<CardRole> RolesWithoutSign =
    [
        CardRole.None, CardRole.Events, CardRole.CompanyAgent, CardRole.Helper, CardRole.LeaguesGoblet, CardRole.OutstandingTessarin,
        CardRole.CastleChevron, CardRole.FuseEnchant, CardRole.UseEnchant,
    ];

    /// <summary>
    /// Ties three sources together: the roles used by crew card types, the icon rows in
    /// Settings.json and the icon table. A new crew role needs a row with a known icon, or an entry
    /// in RolesWithoutSign.
    /// </summary>
    [Fact]
    public void Every_seated_crew_role_of_the_cards_has_a_shipped_sign_from_the_icon_table_and_acts_where_its_name_says()
    {
        Resources.ContentRoot = Repository.Content;
        var manager = global::Settings.SettingsManager.Parse(File.ReadAllText(Path.Combine(Repository.Content, "Data", "Settings.json")));
        manager.Init();
        CardRole[] roles = [.. SettingsStorage.GetCardTypes(static t => t is CrewMemberCardType).Select(static t => t.Role).Distinct().Where(r => !RolesWithoutSign.Contains(r))];
        // Guards against an empty list: had no crew cards been loaded, the loop below would check
        // nothing and the test would pass.
        Assert.Contains(CardRole.Witchdoctors, roles);
        // Faults are gathered instead of asserted one at a time, so a single run names all the
        // roles that need attention.
        var faults = new List<string>();
        foreach (CardRole role in roles)
        {
            if (manager.uiSettings.GetCrewRoleIconId(role) is not { } row) { faults.Add(role + ": no row"); continue; }
            // The sprite name must lead to a key and the key to an entry; failing either step is
            // reported. A null IconId is replaced first, so the lookup gets a string.
            if (IconTable.KeyOfSprite(row.IconId ?? "") is not { } key || IconTable.Get(key) is null) faults.Add(role + ": " + row.IconId + " is not an icon of the table");
            bool castle = role.ToString().EndsWith("Castle", StringComparison.Ordinal);
            // Exactly one of the two flags must be set. A role whose name ends in "Castle" needs
            // IsCastle true and IsShip false, any other role the reverse.
            if (row.IsCastle != castle || row.IsShip == castle) faults.Add(role + ": castle " + row.IsCastle + ", ship " + row.IsShip);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_child_marked_for_a_pop_up_does_not_dismiss_it()
    {
        var popUp = new SceneObject("popup");
        var dismissable = new Dismissable(popUp);
        var controller = new MissClickController { ControlledObject = dismissable };
        var elsewhere = new SceneObject("elsewhere");
        var marked = new SceneObject("marked");
        // The marked object is not a child of the pop-up in the scene. Only Target links them, so
        // it is this link that spares the pop-up.
        marked.AddComponent<SelectableChildClick>().Target = popUp;

        controller.OnSelected(marked, true);
        Assert.Equal(0, dismissable.Missed);
        controller.OnSelected(elsewhere, true);
        Assert.Equal(1, dismissable.Missed);
    }

    /// <summary>
    /// Counts dismissals instead of closing anything, so a test can tell no call from one call.
    /// </summary>
    private sealed class Dismissable(SceneObject obj) : IDismissOnMissClick
    {
        public int Missed;
        public SceneObject GObject => obj;
        public void MissClick() => Missed++;
        public void ForceReset() { }
    }
}

public sealed class CardTypeItemViewTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    /// <summary>
    /// Supplies the texts that the chance label looks up; it is disposed after each test, before
    /// the world is reset.
    /// </summary>
    private readonly Game.Tests.Texts.TextsFixture _texts = new();

    public CardTypeItemViewTests()
    {
        _texts.File("English", "Loot", "#droprate_high=High\n#droprate_low=Low\n");
    }

    public void Dispose()
    {
        // The switch is static and outlives the test instance, so a test that turned it on would
        // otherwise change the label expected by later ones.
        ConstantData.ShowDropRateValue = false;
        _texts.Dispose();
        World.Reset();
    }

    /// <summary>
    /// Without parts, the chance block, its label and the shard mask stay null, as in a cell that
    /// lacks them. With parts, the label sits on the chance object itself, so hiding the block
    /// hides the text.
    /// </summary>
    private static CardTypeItemView Cell(bool withParts)
    {
        var obj = new SceneObject("cell");
        var cell = obj.AddComponent<CardTypeItemView>();
        if (!withParts) return cell;
        cell.Chance = obj.AddChild("Chance");
        cell.ChanceLabel = cell.Chance.AddComponent<UILabel>();
        cell._shardMask = obj.AddChild("Mask").AddComponent<UIAtlasedSprite>();
        return cell;
    }

    /// <summary>
    /// Passing mainly means that neither call throws on the missing parts. The last check adds that
    /// the view does not create a chance block on its own.
    /// </summary>
    [Fact]
    public void A_cell_without_a_mask_or_chance_block_ignores_them()
    {
        CardTypeItemView cell = Cell(false);
        cell.EnableShard(true, 3);
        cell.ShowChance(new TestCard(new TowerCardType("cell_tower", "cell_tower", 90001)), 50f);
        Assert.Null(cell.Chance);
    }

    /// <summary>
    /// With the switch off, the rate picks a word from the texts: 12.5 is Low and 60 is High. With
    /// it on, the number is shown with decimals only where there are any, so 3 gives "3%". A null
    /// card hides the block whatever the rate.
    /// </summary>
    [Theory]
    [InlineData(false, 12.5f, "Low")]
    [InlineData(false, 60f, "High")]
    [InlineData(true, 12.5f, "12.5%")]
    [InlineData(true, 3f, "3%")]
    public void The_chance_shows_a_word_or_the_rate_by_the_balance_switch(bool numbers, float rate, string text)
    {
        ConstantData.ShowDropRateValue = numbers;
        CardTypeItemView cell = Cell(true);
        cell.ShowChance(new TestCard(new TowerCardType("cell_tower", "cell_tower", 90001)), rate);
        Assert.True(cell.Chance!.ActiveSelf);
        Assert.Equal(text, cell.ChanceLabel!.Text);

        cell.ShowChance(null, rate);
        Assert.False(cell.Chance.ActiveSelf);
    }

    [Fact]
    public void The_shard_mask_shows_for_a_shard_only_in_the_material_of_its_rarity()
    {
        CardTypeItemView cell = Cell(true);
        cell.EnableShard(true, 4);
        Assert.True(cell._shardMask!.SceneObject.ActiveSelf);
        // Same compares references, so asking twice for one rarity must return the same material
        // object, not an equal copy.
        Assert.Same(UiUtils.GetMaterialForAddRarity(4), cell._shardMask.Material);
        cell.EnableShard(false, 4);
        Assert.False(cell._shardMask.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A full tap is three messages: press down, press up, click. The press callback hears the
    /// first two, InternalClick runs once for the whole sequence, and callback answers the click.
    /// </summary>
    [Fact]
    public void A_press_reports_down_and_up_but_clicks_inside_only_on_the_way_down_and_a_tap_calls_back()
    {
        CardTypeItemView cell = Cell(false);
        var presses = new List<bool>();
        int inside = 0, taps = 0;
        cell.OnPressCallback = (c, down) => presses.Add(down);
        cell.InternalClick = () => inside++;
        cell.callback = c => taps++;

        UIMessenger.Send<IPressHandler, bool>(cell.SceneObject, true, static (h, p) => h.OnPress(p));
        UIMessenger.Send<IPressHandler, bool>(cell.SceneObject, false, static (h, p) => h.OnPress(p));
        UIMessenger.Send<IClickHandler>(cell.SceneObject, static h => h.OnClick());
        Assert.Equal([true, false], presses);
        Assert.Equal(1, inside);
        Assert.Equal(1, taps);
    }
}

public sealed class LongPressComponentTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The limit is 0.5 seconds and must be exceeded: two steps of 0.25 reach it without firing,
    /// the third makes 0.75 and fires, and the fourth does not repeat it. Steps of 0.25 add up
    /// exactly in binary floating point, so the boundary is really hit.
    /// </summary>
    [Fact]
    public void A_press_of_exactly_the_long_press_time_does_not_fire_and_one_frame_more_fires_once()
    {
        var press = new SceneObject("button").AddComponent<LongPressComponent>();
        int fired = 0;
        press.OnLongPressed += () => fired++;
        // Time that passes before Press must not count; with this step included, the two following
        // ones would already exceed the limit.
        _world.Step(0.25f);
        press.Press();
        _world.Step(0.25f);
        _world.Step(0.25f);
        Assert.Equal(0, fired);
        _world.Step(0.25f);
        Assert.Equal(1, fired);
        _world.Step(0.25f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Without_a_listener_the_count_goes_on_and_a_release_ends_it()
    {
        var press = new SceneObject("button").AddComponent<LongPressComponent>();
        _world.Step(0.25f);
        press.Press();
        // One second passes with nobody listening. The press is not used up by that, so a listener
        // added late is still called on the next step.
        for (int i = 0; i < 4; i++) _world.Step(0.25f);
        int fired = 0;
        press.OnLongPressed += () => fired++;
        _world.Step(0.25f);
        Assert.Equal(1, fired);

        press.Press();
        _world.Step(0.25f);
        // Released after 0.25 seconds, below the limit. The second that follows would be long
        // enough to fire if the count were still running.
        press.Release();
        for (int i = 0; i < 4; i++) _world.Step(0.25f);
        Assert.Equal(1, fired);
    }
}
