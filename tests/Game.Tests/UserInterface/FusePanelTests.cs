/*
 * Drives a FusePanel by hand, from choosing food to the finished or refused fuse. Open owns a
 * target and shows the panel for it, Feed puts a further card into the grid and selects it, and
 * FuseUp then asks in the fixture's dialog, or goes straight on when confirmation is skipped. A
 * fuse that succeeds passes the target to _fused, so an empty list there means that nothing was
 * fused. The collection, the Lumen and the dialog belong to _fx, while the stat gains in
 * _animations are shared with the panel.
 */
using Engine;
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>The fuse panel: its price, the level and use checks, the warnings and a fuse that is done only when the collection changed the card.</summary>
public sealed class FusePanelTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();
    private readonly RecordingGrid _grid = new();
    private readonly FusePanel _panel = new();
    private readonly InfocardAnimationState _animations = new();
    private readonly List<ICardInstance> _fused = [];
    private int _deckChanges;

    public FusePanelTests()
    {
        // A high player level keeps a few food cards well below the fuse cap.
        _fx.Profile.Data.Level = 40;
        _panel.Animations = _animations;
    }

    public void Dispose() => _fx.Dispose();

    private RegularCardInstance Open(string typeId, int rarity = 0)
    {
        RegularCardInstance target = _fx.Own(typeId, rarity);
        // The target goes into the grid before any food, which makes its cell CreatedCards[0]; a
        // test relies on that to select the target itself.
        _grid.Add(target);
        _panel.Show(target, _fused.Add, () => _deckChanges++, _grid);
        return target;
    }

    /// <summary>
    /// Selecting is only a request: the panel leaves out a card that may not be food. The cell is
    /// returned so that a test can select it again or look at its mode.
    /// </summary>
    private RecordingCell Feed(ICardInstance card)
    {
        RecordingCell cell = _grid.Add(card);
        _panel.OnCardSelect(cell);
        return cell;
    }

    private string Text(string key) => TextManager.ParseAndFormat(key);

    /// <summary>
    /// The questions carry text keys, not finished text, so they are compared with FusePanel.Keys
    /// directly, whereas a key has to go through Text before it is compared with the dialog's
    /// message.
    /// </summary>
    private IEnumerable<string> Questions() => _panel.CollectQuestions().Questions.Select(q => q.Text);

    // Lumen per food step: 15 for a target of rarity 0, 35 for rarity 4.
    [Theory]
    [InlineData(0, 3, 45)]
    [InlineData(4, 2, 70)]
    [InlineData(0, 0, 0)]
    public void The_price_is_the_food_steps_times_the_targets_rarity_price(int rarity, int food, int price)
    {
        Open(AshTower, rarity);
        // The food is of one kind in each case, and the target's rarity sets the price per step:
        // three towers for rarity 0 cost 3 × 15 = 45, two for rarity 4 cost 2 × 35 = 70. Without
        // food the price is 0 and the button stays off.
        for (int i = 0; i < food; i++) Feed(_fx.Own(ElmTower));

        Assert.Equal(price, _panel.GetPrice());
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), _panel.PriceText);
        Assert.Equal(price >= 1, _panel.ButtonActive);
        Assert.Equal(food, _deckChanges);
    }

    [Fact]
    public void The_target_itself_and_locked_cards_cannot_be_food()
    {
        RegularCardInstance target = Open(AshTower);
        RegularCardInstance locked = _fx.Own(AshTower);
        locked.IsLockedForFuse = true;

        _panel.OnCardSelect(_grid.CreatedCards[0]);
        Feed(locked);

        Assert.Empty(_panel.GetCardsForFuse());
        Assert.Same(target, _panel.Target);
    }

    [Fact]
    public void Feeding_three_of_five_plain_towers_warns_of_a_low_collection_and_shards_never_do()
    {
        Open(AshTower);
        RegularCardInstance[] towers = [_fx.Own(ElmTower), _fx.Own(ElmTower), _fx.Own(ElmTower), _fx.Own(ElmTower)];
        RecordingCell shards = Feed(_fx.OwnShards(OakShardTower, 10, 3));
        Assert.DoesNotContain(FusePanel.Keys.VeryLow, Questions());

        // Ten shards make one whole card, so this second select has no further card to take; with
        // the 25 shards of the fuse test below it takes a second one.
        _panel.OnCardSelect(shards);
        foreach (RegularCardInstance tower in towers.Take(3)) Feed(tower);
        Assert.Contains(FusePanel.Keys.VeryLow, Questions());
    }

    [Fact]
    public void A_selection_without_warnings_asks_only_the_confirmation_and_skipping_asks_nothing()
    {
        Open(AshTower);
        // Towers that stay out of the food, so that the low-collection warning does not join the
        // questions.
        for (int i = 0; i < 4; i++) _fx.Own(ElmTower);
        RegularCardInstance enchant = _fx.Own(FuseEnchant);
        // The same experience on a tower brings the Fused warning in the next test; on an enchant
        // it must not, and the assert makes sure that the level is really raised.
        enchant.Upgrades.FuseExp = 1e6f;
        Assert.True(enchant.FuseLevel >= 2);
        Feed(enchant);
        Feed(_fx.Own(AshTower));

        List<(string Title, string Text)> questions = [.. _panel.CollectQuestions().Questions];
        Assert.Equal([(FusePanel.Keys.ConfirmTitle, FusePanel.Keys.Confirm)], questions);

        _panel.SetConfirmationSkipping(true);
        Assert.Empty(_panel.CollectQuestions().Questions);
    }

    [Fact]
    public void Fused_socketed_and_rare_foreign_food_warn_in_order()
    {
        Open(AshTower);
        for (int i = 0; i < 4; i++) _fx.Own(ElmTower);
        RegularCardInstance fused = _fx.Own(ElmTower);
        fused.Upgrades.FuseExp = 1e6f;
        RegularCardInstance socketed = _fx.Own(ElmTower);
        socketed.Upgrades.ActiveRunes![1] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2" };
        Feed(fused);
        Feed(socketed);
        Feed(_fx.Own(ElmTower, 2));
        // A rare copy of the target is no foreign card.
        Feed(_fx.Own(AshTower, 3));

        // The whole list is compared, so it also shows that the plain confirmation is left out
        // once there is a warning.
        Assert.Equal([FusePanel.Keys.Fused, FusePanel.Keys.WithRunes, FusePanel.Keys.OtherRare], Questions());
    }

    [Fact]
    public void A_confirmed_fuse_pays_consumes_the_food_raises_the_card_and_hands_it_on_once()
    {
        _fx.SetLumen(1000);
        RegularCardInstance target = Open(AshTower);
        for (int i = 0; i < 4; i++) _fx.Own(ElmTower);
        float oldExp = target.Upgrades.FuseExp;
        RegularCardInstance copy = _fx.Own(AshTower);
        RegularCardInstance shards = _fx.OwnShards(OakShardTower, 25, 3);
        Feed(copy);
        // The first select takes one whole card of ten shards and the one after it takes a second,
        // which leaves 5 of the 25 behind.
        RecordingCell shardCell = Feed(shards);
        _panel.OnCardSelect(shardCell);
        _animations.FuseStatsValues[CardStat.Damage] = new StatData { Value = 5 };

        _panel.FuseUp();
        // The shards are of a rare card of another type.
        Assert.Equal(Text(FusePanel.Keys.OtherRare), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();

        // Three steps at 15 Lumen: the copy and two whole cards of shards.
        Assert.Equal(1000 - 45, _fx.Profile.Resources!.Lumen);
        Assert.Equal([target], _fused);
        Assert.DoesNotContain(copy, _fx.Collection.AllCards());
        Assert.Equal(5, shards.ShardsCount);
        Assert.True(target.Upgrades.FuseExp > oldExp);
        // The count starts at 1 and only the copy of the target adds to it; the shards of another
        // type do not.
        Assert.Equal(2, target.Upgrades.UseCount);
        Assert.Equal(2, _panel.LastDeckSize);
        Assert.Equal(1, _panel.OldFuse);
        Assert.Empty(_panel.GetCardsForFuse());
        Assert.Equal("0", _panel.PriceText);

        // The fuse animation still needs the gains: hiding after a fuse keeps them.
        _panel.Hide();
        Assert.True(_animations.FuseStatsValues.ContainsKey(CardStat.Damage));
    }

    // In Arabic the question about rare cards of another kind is drawn as the shaper puts it, right to left and joined,
    // in the dialog's copy of the fuse's content as in the dialog itself.
    [Fact]
    public void In_arabic_the_warning_about_rare_cards_of_another_kind_is_drawn_shaped()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        _fx.SetLumen(1000);
        Open(AshTower);
        for (int i = 0; i < 4; i++) _fx.Own(ElmTower);
        Feed(_fx.Own(ElmTower, 2));

        _panel.FuseUp();
        // No frame loop runs here, so the panels are updated by hand before ProcessedText is read
        // from the labels.
        Engine.Ui.UIDrawing.UpdatePanels();

        Assert.Equal(ArabicShaper.Shape(Text(FusePanel.Keys.OtherRare)), _fx.Modal.DialogView.Message);
        FuseConfirmContent content = Assert.Single(_fx.Modal.DialogView._contentRoot!.GetComponentsInChildren<FuseConfirmContent>(true));
        Engine.Ui.UILabel message = content.Transform.Find("Message")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        Assert.True(ArabicShaper.IsShaped(message.ProcessedText), message.ProcessedText);
        Assert.All(_fx.Modal.DialogView.SceneObject.GetComponentsInChildren<Engine.Ui.UILabel>(),
            label => Assert.False(ArabicShaper.IsUnshapedArabic(label.ProcessedText), label.Transform.GetPath() + ": " + label.ProcessedText));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(FuseConfirmContent.MaxFood + 2)]
    public void The_fuse_question_shows_the_food_as_thumbnails_an_arrow_and_the_card_they_go_into(int food)
    {
        _fx.SetLumen(1000);
        RegularCardInstance target = Open(AshTower);
        for (int i = 0; i < 4; i++) _fx.Own(ElmTower);
        var fed = new List<ICardInstance>();
        for (int i = 0; i < food; i++)
        {
            RegularCardInstance card = _fx.Own(ElmTower);
            fed.Add(card);
            Feed(card);
        }

        _panel.FuseUp();

        // The dialog keeps the question as its text and shows the fuse's body under its title.
        Assert.Equal(Text(FusePanel.Keys.Confirm), _fx.Modal.DialogView.Message);
        FuseConfirmContent content = Assert.Single(_fx.Modal.DialogView._contentRoot!.GetComponentsInChildren<FuseConfirmContent>(true));
        Assert.True(content.SceneObject.ActiveInHierarchy);
        Assert.Equal(Text(FusePanel.Keys.Confirm), content.MessageText);
        // Beyond MaxFood the thumbnails stop and a text counts the rest: with MaxFood + 2 cards it
        // reads +2, with one card it is empty. The cards shown are the first ones fed, in that
        // order.
        int shown = Math.Min(food, FuseConfirmContent.MaxFood);
        Assert.Equal(fed.Take(shown), content.FoodShown.Select(static c => c.CardInstance));
        Assert.Equal(food > shown ? "+" + (food - shown) : "", content.MoreText);
        Assert.Same(target, content.TargetView!.CardInstance);
        // Left to right, apart: the food, the arrow, the target, and the row inside the dialog.
        var parts = content.FoodShown.Select(static c => (c.Transform.LocalPosition.X, Half: SmallCardView.Width * FuseConfirmContent.FoodScale / 2f)).ToList();
        Transform arrow = content.Transform.Find("Row/Arrow")!;
        parts.Add((arrow.LocalPosition.X, FuseConfirmContent.ArrowSize / 2f));
        parts.Add((content.TargetView.Transform.LocalPosition.X, SmallCardView.Width * FuseConfirmContent.TargetScale / 2f));
        // Each entry holds a centre and half a width. A part's left edge, X - Half, must not lie
        // before the right edge, X + Half, of the part on its left: at 100 with a half width of 20
        // it begins at 80, so its neighbour has to end by 80.
        for (int i = 1; i < parts.Count; i++) Assert.True(parts[i].X - parts[i].Half >= parts[i - 1].X + parts[i - 1].Half, $"part {i} overlaps the one before it");
        // X is measured from the middle of the dialog, so its sides lie at half the width either
        // way; the row keeps 60 clear of both.
        Assert.True(parts[0].X - parts[0].Half >= -ShellTemplates.DialogWidth / 2f + 60 && parts[^1].X + parts[^1].Half <= ShellTemplates.DialogWidth / 2f - 60);
        // Between the question and the buttons.
        float top = FuseConfirmContent.RowY + SmallCardView.Height * FuseConfirmContent.TargetScale / 2f;
        Assert.True(top <= FuseConfirmContent.MessageY - FuseConfirmContent.MessageHeight / 2f, "the target reaches into the question");

        _fx.Button(AlertButtonType.Positive).Click();
        Assert.Equal([target], _fused);
    }

    [Fact]
    public void A_fuse_the_collection_does_not_make_alerts_and_keeps_the_selection_without_an_animation()
    {
        _fx.SetLumen(1000);
        // A use enchant below the target's base rarity is no food the collection takes.
        RegularCardInstance target = Open(OakShardTower, 3);
        float exp = target.Upgrades.FuseExp;
        Feed(_fx.Own(UseEnchant, 0));
        // Skipping the confirmation makes FuseUp go straight to the fuse, so the dialog that opens
        // can only be the alert.
        _panel.SetConfirmationSkipping(true);

        _panel.FuseUp();

        // The alert names why: the Lumen is there, the food feeds nothing.
        Assert.Equal(Text(FusePanel.Keys.RefusedNothingUsable), _fx.Modal.DialogView.Message);
        Assert.Empty(_fused);
        Assert.Single(_panel.GetCardsForFuse());
        Assert.Equal(1000, _fx.Profile.Resources!.Lumen);
        Assert.Equal(exp, target.Upgrades.FuseExp);
    }

    [Fact]
    public void A_fuse_the_collection_refuses_alerts_its_reason_and_changes_nothing()
    {
        _fx.SetLumen(1000);
        RegularCardInstance target = Open(AshTower);
        RegularCardInstance guard = _fx.Own(ElmTower);
        // Chosen while it is still free. Setting the mine only afterwards leaves the card in the
        // selection, so the refusal has to come from the fuse itself.
        Feed(guard);
        // The card went to guard a mine after it was chosen.
        guard.AssignedToMine = "Zone01_Start/mine";
        _panel.SetConfirmationSkipping(true);

        _panel.FuseUp();

        Assert.Equal(Text(FusePanel.Keys.RefusedOnMine), _fx.Modal.DialogView.Message);
        Assert.Empty(_fused);
        Assert.Contains(guard, _fx.Collection.AllCards());
        Assert.Equal(1000, _fx.Profile.Resources!.Lumen);
    }

    [Fact]
    public void Declining_to_buy_the_missing_lumen_changes_nothing()
    {
        _fx.SetLumen(10);
        RegularCardInstance target = Open(AshTower);
        RegularCardInstance copy = _fx.Own(AshTower);
        // One copy costs 15 Lumen and 10 are held, so FuseUp opens the offer for the missing 5.
        Feed(copy);
        _panel.SetConfirmationSkipping(true);

        _panel.FuseUp();
        _fx.Button(AlertButtonType.Negative).Click();

        Assert.Empty(_fused);
        Assert.Contains(copy, _fx.Collection.AllCards());
        Assert.Equal(10, _fx.Profile.Resources!.Lumen);
        Assert.Single(_panel.GetCardsForFuse());
        Assert.Equal(1, target.Upgrades.UseCount);
    }

    // A target at the top fuse level of rarity 0 (15): with all its uses the fuse is refused, with free
    // uses only copies or use enchants may go on.
    [Theory]
    [InlineData(5, ElmTower, FusePanel.Keys.MaxUseCount)]
    [InlineData(2, ElmTower, FusePanel.Keys.NotEnoughSame)]
    public void At_the_top_fuse_level_the_confirmation_leads_to_the_use_checks(int useCount, string food, string alert)
    {
        // The top level is already reached, so the first dialog is the MaxFuse question, and its
        // yes leads on to the uses. With 5 the uses are spent and the food does not matter; with 2
        // there is room, but an Elm tower is no copy of the Ash target.
        RegularCardInstance target = Open(AshTower);
        target.Upgrades.FuseExp = 1e7f;
        target.Upgrades.UseCount = useCount;
        Assert.True(target.FuseLevel >= 15);
        Feed(_fx.Own(food));

        _panel.FuseUp();
        Assert.Equal(Text(FusePanel.Keys.MaxFuse), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();

        Assert.Equal(Text(alert), _fx.Modal.DialogView.Message);
        Assert.Empty(_fused);
    }

    [Fact]
    public void Hiding_without_a_fuse_clears_the_selection_and_the_stat_gains()
    {
        Open(AshTower);
        RecordingCell cell = Feed(_fx.Own(ElmTower));
        _animations.FuseStatsValues[CardStat.Damage] = new StatData { Value = 5 };

        // No fuse was made, so Hide drops the food, the gains and the cell's selected mode; after
        // a successful fuse it has to leave the gains alone.
        _panel.Hide();

        Assert.Empty(_panel.GetCardsForFuse());
        Assert.Empty(_animations.FuseStatsValues);
        Assert.Equal(CollectionCardView.ViewMode.Idle, cell.Mode);
        Assert.False(_panel.IsActive);
    }
}
