namespace Korv;

/// <summary>
/// The developer profile: a new profile that owns every tower, spell, crew and rune card of the
/// catalogue (plain and foil), with full decks, crew in the cabins, runes in the cards, every zone
/// open, every story point shown and every feature the levels open already open. <c>--dev-profile</c> asks for it at start-up: it then takes the
/// place of the stored profile, is saved, and the start-up commit hands it to the server.
/// </summary>
public static partial class DevProfile
{
    /// <summary>The reason the cards are given for, as the collection records it.</summary>
    public const CurrencyAction Reason = CurrencyAction.Cheat;

    /// <summary>The card kinds the developer profile owns.</summary>
    private static bool IsContent(CardType card) =>
        !card.NotUsed && card is TowerCardType or MagicCardType or CrewMemberCardType or RuneCardType;

    /// <summary>Builds the developer profile into <paramref name="profile"/> and saves it locally.</summary>
    public static void Build(PlayerProfile profile, string? playerName) => Build(profile, playerName, zonesForSale: false);

    /// <summary>
    /// The developer profile with the map as a player meets it: the start zone open, every other
    /// zone for sale through its explore pop-up, the story points shown as won battles unlock them;
    /// the player stands at the level the last zone asks for, with the Lumen to buy every zone.
    /// </summary>
    public static void BuildWithZonesForSale(PlayerProfile profile, string? playerName) => Build(profile, playerName, zonesForSale: true);

    private static void Build(PlayerProfile profile, string? playerName, bool zonesForSale)
    {
        ArgumentNullException.ThrowIfNull(profile);
        profile.InitWithEmptyData(playerName);
        PlayerProfileCardCollection collection = profile.Collection
            ?? throw new InvalidOperationException("A new profile has no card collection");

        var owned = new HashSet<string>(collection.AllCards().Where(c => !c.IsShard && c.CardType is not null).Select(c => c.CardType!.Id), StringComparer.Ordinal);
        ICardInstance[] cards = [.. SettingsStorage.CardTypes.Values
            .Where(c => IsContent(c) && !owned.Contains(c.Id))
            .Select(c => CardInstanceHelper.InstantiateCardWithBaseRarity(c.Id, Reason))];
        collection.AddCards(cards);
        MakeRoom(collection);

        FillDeck(collection, CardInstanceKind.Tower, collection.TowerDeckSize);
        FillDeck(collection, CardInstanceKind.Magic, collection.MagicDeckSize);
        SeatCrew(profile.ShipManager, collection);
        InsertRunes(profile, collection);
        if (zonesForSale) PutZonesForSale(profile);
        else OpenMap(profile);
        OpenFeatures(profile);
        FinishLessons(profile);
        profile.SaveLocal();
        Log.Info(LogChannels.Profile, "Developer profile built: {0} cards", collection.AllCards().Count(c => !c.IsShard));
    }

    /// <summary>Grants the inventory room the cards need, as bought units of five places, so that battles may start.</summary>
    private static void MakeRoom(PlayerProfileCardCollection collection, int spare = 0)
    {
        const int PlacesPerUnit = 5;
        while (collection.OtherCardCount + spare > collection.MaxOtherCardCount)
        {
            collection.Data.OtherCardInventoryIncreasedTimes += Math.Max(1, (collection.OtherCardCount + spare - collection.MaxOtherCardCount + PlacesPerUnit - 1) / PlacesPerUnit);
            collection.UpdateMaxOtherCardCount();
        }
        while (collection.RuneCardCount > collection.MaxRuneCardCount)
        {
            collection.Data.RunesInventoryIncreasedTimes += Math.Max(1, (collection.RuneCardCount - collection.MaxRuneCardCount + PlacesPerUnit - 1) / PlacesPerUnit);
            collection.UpdateMaxRuneCardCount();
        }
    }

    /// <summary>
    /// Opens every spell slot of the deck and fills the new ones with owned spells, as the hand of a player
    /// past the levels that open them (runs that picture a battle). The collection's
    /// <see cref="PlayerProfileCardCollection.UpdateMagicDeckSize"/> for the player's level closes them again.
    /// </summary>
    public static void OpenSpellHand(PlayerProfileCardCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        collection.Data.MagicDeckSize = PlayerProfileCardCollection.MaxMagicDeckSize;
        // A spell and its foil share a picture: the hand takes one of each spell, plain cards first.
        static string Plain(ICardInstance c) => c.CardType!.Id.EndsWith("_foil", StringComparison.Ordinal) ? c.CardType.Id[..^"_foil".Length] : c.CardType.Id;
        var inHand = new HashSet<string>(collection.GetCardsInDeck().Where(c => c.Kind == CardInstanceKind.Magic).Select(Plain), StringComparer.Ordinal);
        Queue<ICardInstance> spare = new(collection.AllCards()
            .Where(c => c.Kind == CardInstanceKind.Magic && !c.IsShard && !c.IsInDeck && c.CardType is { Role: not (CardRole.UseEnchant or CardRole.FuseEnchant) })
            .OrderBy(c => Plain(c) == c.CardType!.Id ? 0 : 1)
            .Where(c => inHand.Add(Plain(c))));
        for (int slot = 0; slot < collection.MagicDeckSize && spare.Count > 0; slot++)
        {
            if (collection.GetCardInDeckSlot(CardInstanceKind.Magic, slot) is null) collection.AssignCardToDeckSlot(spare.Dequeue(), slot);
        }
    }

    /// <summary>Fills the free slots of a deck with owned cards of types not yet in it, in catalogue order.</summary>
    private static void FillDeck(PlayerProfileCardCollection collection, CardInstanceKind kind, int size)
    {
        var inDeck = new HashSet<string>(collection.GetCardsInDeck().Where(c => c.Kind == kind).Select(c => c.CardType!.Id), StringComparer.Ordinal);
        Queue<ICardInstance> spare = new(collection.AllCards()
            .Where(c => c.Kind == kind && !c.IsShard && !c.IsInDeck && c.CardType!.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant))
            .GroupBy(c => c.CardType!.Id, StringComparer.Ordinal)
            .Where(g => !inDeck.Contains(g.Key))
            .Select(g => g.First()));
        for (int slot = 0; slot < size && spare.Count > 0; slot++)
        {
            if (collection.GetCardInDeckSlot(kind, slot) is null)
            {
                collection.AssignCardToDeckSlot(spare.Dequeue(), slot);
            }
        }
    }

    /// <summary>Seats crew in every open cabin: the first battle crews of the catalogue that do not displace one another.</summary>
    private static void SeatCrew(ShipManager ship, PlayerProfileCardCollection collection)
    {
        int cabins = ship.GetCabinCount();
        foreach (ICardInstance card in collection.AllCards().Where(c => c.Kind == CardInstanceKind.Crew && !c.IsShard).ToArray())
        {
            if (ship.GetActiveHeroesCount() >= cabins)
            {
                break;
            }
            if (card.IsInDeck || card.CardType!.Role is CardRole.UseEnchant or CardRole.FuseEnchant)
            {
                continue;
            }
            int before = ship.GetActiveHeroesCount();
            if (ship.TryProcessHero(card, out _, out ICardInstance? displaced) && displaced is not null && ship.GetActiveHeroesCount() <= before)
            {
                // It took the cabin of a crew it excludes: put that one back and try the next.
                ship.TryProcessHero(displaced, out _, out _);
            }
        }
    }

    /// <summary>Puts each owned rune into the first deck card or seated crew member whose socket for it is free and allows it.</summary>
    private static void InsertRunes(PlayerProfile profile, PlayerProfileCardCollection collection)
    {
        ICardInstance[] targets = [.. collection.GetCardsInDeck(), .. profile.ShipManager.GetCrew()];
        foreach (ICardInstance rune in collection.AllCards().Where(c => c.Kind == CardInstanceKind.Rune && !c.IsShard).ToArray())
        {
            if (rune.CardType is not RuneCardType runeType)
            {
                continue;
            }
            int slot = (int)runeType.Slot;
            ICardInstance? target = targets.FirstOrDefault(t => t.Upgrades.ActiveRunes?[slot] is null && collection.CanInsertRuneInCard(t, rune));
            if (target is not null)
            {
                collection.InsertRuneInCard(target, slot, rune);
            }
        }
    }

    /// <summary>Puts every locked zone up for sale and gives the level and the Lumen that buying all of them needs.</summary>
    private static void PutZonesForSale(PlayerProfile profile)
    {
        WorldMapInfo map = Core.WorldMapInfo ?? throw new InvalidOperationException("The developer profile's zones need the world map");
        MapZoneInfo[] zones = [.. profile.Data.ZonesState.Where(z => z.Value == MapZoneState.Locked).Select(z => map.GetZone(z.Key))];
        if (zones.Length == 0) return;
        int level = zones.Max(z => z.UnlockLevel);
        PlayerProfileResources resources = profile.Resources!;
        int exp = ConstantData.GetExpByLevel(level) - resources.Exp;
        if (exp > 0) resources.UpdateResource(ResourceTypes.Exp, exp, Reason, EssenceTypes.Air, 0);
        // The level is taken as reached: no level-up waits for the map.
        profile.Data.Level = profile.Data.ActualLevel = Math.Max(profile.Data.Level, level);
        // The zones' prices, and as much again for what the battles on the way cost.
        int price = zones.Sum(z => profile.GetZoneUnlockPrice(z.Name!));
        resources.UpdateResource(ResourceTypes.Lumen, 2 * price, Reason, EssenceTypes.Air, 0);
        foreach (MapZoneInfo zone in zones)
        {
            profile.SetZoneForSale(zone.Name!);
        }
    }

    /// <summary>Every feature the levels open (the collection, fuse, runes, evolve, ...) is open from the start.</summary>
    private static void OpenFeatures(PlayerProfile profile)
    {
        foreach (GameBonus bonus in Enum.GetValues<GameBonus>())
        {
            if (bonus.ToString().StartsWith("Unlock", StringComparison.Ordinal)) (profile.Data.UnlockedBonuses ??= [])[bonus] = 0;
        }
    }

    /// <summary>The tutorial's lessons count as done: none takes the screen over on the open map.</summary>
    private static void FinishLessons(PlayerProfile profile)
    {
        foreach (var (_, finishedKey, _) in ScenarioController.RegistrationOrder) profile.Registry!.SetNumberValue(finishedKey, 1);
    }

    /// <summary>Opens every zone for free and shows every story point, so that each story level can be played.</summary>
    private static void OpenMap(PlayerProfile profile)
    {
        foreach (string zone in profile.Data.ZonesState.Keys.ToArray())
        {
            profile.UnlockZone(zone, ignorePrice: true, noCommit: true, visibleMines: true);
        }
        foreach (StoryPointState story in profile.Data.StoriesState!.Points.OfType<StoryPointState>().ToArray())
        {
            if (story.Visibility == MapPointVisibility.Locked)
            {
                profile.ShowStoryPoint(story, PointVisibilityReason.GodMode);
            }
        }
    }
}
