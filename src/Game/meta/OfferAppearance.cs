namespace Korv;

/// <summary>The progress a progress offer is asked about: a level reached, a level won, a scenario completed.</summary>
public sealed class ProgressOfferArgs
{
    public int PlayerLevelReached = int.MaxValue;
    public string LevelWon = string.Empty;
    public ProfileRegistryKeys ScenarioCompleted;
}

/// <summary>The lost battle a counter offer is asked about: its entities, its challenge number and the offer's saved state.</summary>
public sealed class CounterOfferArgs(ContextOfferState state)
{
    public List<string> Entities = [];
    public int LossChallengeNumber;
    public ContextOfferState State = state;
}

/// <summary>Whether a configured personal offer may show for the player in a context, by the offer's kind.</summary>
public static class OfferAppearance
{
    /// <summary>
    /// Whether the offer may show for the player in a context: the level window and the hour window of
    /// the profile clock's local hour; each kind adds its own rules.
    /// </summary>
    public static bool CanAppear(this ContextOfferSetting offer, PlayerProfile profile, object? context)
    {
        ArgumentNullException.ThrowIfNull(offer);
        return offer switch
        {
            ProgressOfferSetting progress => ProgressCanAppear(progress, profile, context),
            RuneOfferSetting rune => RuneCanAppear(rune, profile, context),
            FirstBuyOfferSetting firstBuy => FirstBuyCanAppear(firstBuy, profile, context),
            CounterOfferSetting counter => CounterCanAppear(counter, profile, context),
            SellOfferSetting sell => ForContext(sell.NeedContext, context) && BaseCanAppear(sell, profile),
            KeyOfferSettings keys => ForContext(keys.NeedContext, context) && BaseCanAppear(keys, profile),
            EssenceOfferSetting essence => EssenceCanAppear(essence, profile, context),
            // Never shown: the operator's offer has no store here.
            MtsOfferSetting => false,
            _ => BaseCanAppear(offer, profile),
        };
    }

    /// <summary>The rules every kind shares: the level window and the hour window of the profile clock's local hour.</summary>
    private static bool BaseCanAppear(ContextOfferSetting offer, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return offer.CanAppearForLevel(profile.Level) && offer.InActivationTime(DeviceClock.ToLocal(profile.CurrentTime).Hour);
    }

    /// <summary>When tied to a context text, only in that context.</summary>
    private static bool ForContext(string? needContext, object? context) =>
        string.IsNullOrEmpty(needContext) || string.Equals(context as string, needContext, StringComparison.Ordinal);

    /// <summary>The base rules, then the progress the context reports: the appear level reached, else the level won, else the scenario completed.</summary>
    private static bool ProgressCanAppear(ProgressOfferSetting offer, PlayerProfile profile, object? context)
    {
        if (!BaseCanAppear(offer, profile) || context is not ProgressOfferArgs args)
            return false;
        if (offer.AppearLevel != 0 && offer.AppearLevel != int.MaxValue && args.PlayerLevelReached != int.MaxValue)
            return args.PlayerLevelReached == offer.AppearLevel;
        if (!string.IsNullOrEmpty(offer.LevelToWin) && !string.IsNullOrEmpty(args.LevelWon))
            return string.Equals(offer.LevelToWin, args.LevelWon, StringComparison.Ordinal);
        return offer.ScenarioToComplete != default && offer.ScenarioToComplete == args.ScenarioCompleted;
    }

    /// <summary>
    /// The base rules, for a context card that is neither a shard nor an enchant, of one of the offer's
    /// cards and rarities (each list only when given); with a lowest rune rarity, only while fewer than
    /// two rune types of at least that rarity are fitted to the card or owned for cards of its kind.
    /// </summary>
    private static bool RuneCanAppear(RuneOfferSetting offer, PlayerProfile profile, object? context)
    {
        if (!BaseCanAppear(offer, profile) || context is not ICardInstance card || card.IsShard || card.CardType?.IsFeeder() == true)
            return false;
        if (offer.Cards is not null && (card.CardType?.Id is not { } id || !offer.Cards.Contains(id)))
            return false;
        if (offer.CardRarities is not null && !offer.CardRarities.Contains(card.Upgrades.Rarity))
            return false;
        return offer.NoRuneMinRarity is not { } minRarity || StrongRuneTypes(profile, card, minRarity) < 2;
    }

    /// <summary>The rune types of at least the rarity fitted to the card or held in the collection for cards of its kind.</summary>
    private static int StrongRuneTypes(PlayerProfile profile, ICardInstance card, int minRarity)
    {
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (ActiveRune? fitted in card.Upgrades.ActiveRunes ?? [])
        {
            if (fitted is { CardTypeId: { } fittedId } && fitted.Rarity >= minRarity)
                types.Add(fittedId);
        }
        foreach (ICardInstance rune in profile.Collection?.GetAllRunes() ?? [])
        {
            if (!rune.IsShard && rune.Upgrades.Rarity >= minRarity && rune.CardType is RuneCardType runeType
                && PlayerProfileCardCollection.RuneServesKind(card.Kind, runeType))
                types.Add(runeType.Id);
        }
        return types.Count;
    }

    /// <summary>Only for a player who never paid, under the base rules, on one of its days when it names any.</summary>
    private static bool FirstBuyCanAppear(FirstBuyOfferSetting offer, PlayerProfile profile, object? context)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return profile.TotalRevenue < 1 && BaseCanAppear(offer, profile)
            && (offer.DaysOfWeek is not { Count: > 0 } days || days.Contains(DeviceClock.ToLocal(profile.CurrentTime).DayOfWeek));
    }

    /// <summary>
    /// The base rules, for a player owning none of the countering cards (shards aside); then the first
    /// trigger that counts the battle's loss up to its need decides.
    /// </summary>
    private static bool CounterCanAppear(CounterOfferSetting offer, PlayerProfile profile, object? context)
    {
        if (!BaseCanAppear(offer, profile))
            return false;
        if (offer.HasNotCards is { Count: > 0 } hasNot && profile.Collection is { } collection
            && collection.InternalAllCards().Any(c => !c.IsShard && c.TypeId is { } id && hasNot.Contains(id)))
            return false;
        if (context is not CounterOfferArgs args || offer.Triggers is null)
            return false;
        string[] entities = [.. args.Entities];
        foreach (CounterOfferTrigger trigger in offer.Triggers)
        {
            if (trigger.Check(profile.Level, entities, args.LossChallengeNumber, ref args.State.TriggerCounter))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The base rules, for a context tower or magic card (no shard, no enchant) of the offer's rarity that
    /// is fused far enough to evolve and has a recipe for it; then the player must lack some of the
    /// offer's essence for that recipe, and no other essence of the recipe may fall shorter.
    /// </summary>
    private static bool EssenceCanAppear(EssenceOfferSetting offer, PlayerProfile profile, object? context)
    {
        if (!BaseCanAppear(offer, profile) || context is not ICardInstance card || card.IsShard || card.CardType?.IsFeeder() == true)
            return false;
        if (card.Kind is not (CardInstanceKind.Tower or CardInstanceKind.Magic) || card.Upgrades.Rarity != offer.CardRarity
            || card.FuseLevel < ConstantData.GetMinFuseLevelForEvolve(card.Upgrades.Rarity)
            || !SettingsStorage.EvolveRecipes.TryGetValue(SettingsStorage.GetEvolveRecipeKey(card), out EvolveRecipe[]? recipe)
            || profile.Resources is not { } resources)
            return false;
        long own = 0;
        long other = 0;
        foreach (var need in recipe.GroupBy(static e => (e.Type, e.Quality)))
        {
            long shortfall = need.Sum(static e => (long)e.NeedCount) - resources.GetEssenceCount(need.Key.Type, need.Key.Quality);
            if (need.Key.Type == offer.EssenceType)
                own = Math.Max(own, shortfall);
            else
                other = Math.Max(other, shortfall);
        }
        return own > 0 && other <= own;
    }
}
