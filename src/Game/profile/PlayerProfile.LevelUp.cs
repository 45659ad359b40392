
namespace Korv;

/// <summary>
/// The level-up: experience moves the actual level at once; the acknowledged level follows when
/// the root object runs the level-up, which hands out every passed level's bonuses.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>Premium given at every level reached.</summary>
    public const int LevelUpPremium = 5;

    public int ActualLevel => Data.ActualLevel;

    /// <summary>A level-up the player has not seen yet: the experience's level differs from the acknowledged one.</summary>
    public bool WasLevelUp => Data.ActualLevel != Data.Level;

    /// <summary>Puts a game bonus among the unlocked ones and tells the interface.</summary>
    public void UnlockGameBonus(GameBonus bonus)
    {
        (Data.UnlockedBonuses ??= [])[bonus] = 0;
        SaveLocalDeferred();
        ChangeListener?.UpdateUnlock(bonus);
    }

    /// <summary>
    /// After an experience change: the generated battles take the level-up changes the experience
    /// passed, and the actual level follows the experience, never below the level already reached
    /// (a level, once given, is kept even when experience is taken away).
    /// </summary>
    public void OnExpChanged(int oldValue, int newValue, CurrencyAction action)
    {
        Content.SetNewExp(newValue);
        Data.ActualLevel = Math.Max(Data.Level, ConstantData.GetLevelByExp(newValue));
        UpdateExpToUi();
    }

    /// <summary>The experience bar; while a level-up waits it stays nearly full.</summary>
    public void UpdateExpToUi()
    {
        if (ChangeListener is not { } listener || Resources is null) return;
        if (Level == ActualLevel) listener.UpdateExp(Resources.Exp, Resources.CalculateExpPart());
        else listener.UpdateExp(ConstantData.GetExpByLevel(Level) - 1, 0.99f);
    }

    /// <summary>The card of the new level's random-loot bonus, drawn before the level-up window shows it; null when the level has none.</summary>
    public ICardInstance? GenerateRandomCardForLevelUp()
    {
        ConstantData.LevelUpBonus? bonus = ConstantData.GetLevelUpBonuses(ActualLevel).FirstOrDefault(b => b.Bonus == GameBonus.RandomLoot);
        return bonus?.RandomLootName is { } loot ? LootSystem.GenerateLoot(loot, CurrencyAction.LevelUp, null, Random, false)?.CardInstance : null;
    }

    /// <summary>
    /// Acknowledges the actual level: the bonuses of every level passed (the random card for the
    /// last one), the notices, the zone offers and a commit.
    /// </summary>
    public void GiveLevelUpBonuses(ICardInstance? randomCardForActualLevel)
    {
        PlayerProfileData data = Data;
        data.WasLevelUp = false;
        int old = data.Level;
        int @new = data.ActualLevel;
        if (old == @new) return;
        if (@new < old)
        {
            // A level is never taken back: the actual level comes up to the one reached.
            Log.Warning(LogChannels.Profile, "Level up to {0} below the level {1} ignored", @new, old);
            data.ActualLevel = old;
            UpdateExpToUi();
            SaveLocalDeferred();
            return;
        }
        data.Level = @new;
        for (int level = old + 1; level <= @new; level++)
        {
            GiveLevelUpBonuses(level, level == @new ? randomCardForActualLevel : null);
        }
        PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.LevelUp, Value = @new, TimestampUtc = CurrentTime });
        Features.LevelUpSent(@new);
        if (ChangeListener is { } listener)
        {
            UpdateExpToUi();
            listener.UpdateLevel(@new);
        }
        Features.LevelUpShown(@new);
        StatisticProvider?.LevelUpEvent(@new);
        SetTutorialTrigger(TutorialHelperTriggers.LevelUp, @new);
        UnlockZones();
        Features.LevelUpZonesUnlocked(old, @new);
        SaveLocalDeferred();
        RequestCommit(0);
        Features.LevelUpCommitted(@new);
    }

    /// <summary>The bonuses of one level: the level's Premium, each bonus of the table in order, then the level's cards in one addition.</summary>
    public void GiveLevelUpBonuses(int level, ICardInstance? randomCardForActualLevel)
    {
        PlayerProfileResources resources = Resources ?? throw new InvalidOperationException("The profile has no resources");
        PlayerProfileCardCollection collection = Collection ?? throw new InvalidOperationException("The profile has no collection");
        resources.UpdateResource(PlayerResource.CreatePremuim(LevelUpPremium), CurrencyAction.LevelUp, true);
        var cards = new List<ICardInstance>();
        foreach (ConstantData.LevelUpBonus bonus in ConstantData.GetLevelUpBonuses(level))
        {
            Log.Info(LogChannels.Profile, "Level up {0} bonus = {1} amount = {2} resource = {3}", level, bonus.Bonus, bonus.Amount,
                bonus.Bonus == GameBonus.IncreaseResource ? bonus.PlayerResource?.ToString() : "n/a");
            switch (bonus.Bonus)
            {
                case GameBonus.IncreaseResource:
                    if (bonus.PlayerResource is { } resource) resources.UpdateResource(resource, CurrencyAction.LevelUp, true);
                    break;
                case GameBonus.IncreaseTowerDeck:
                    collection.UpdateTowerDeckSize(level);
                    SaveLocalDeferred();
                    break;
                case GameBonus.IncreaseMagicDeck:
                    collection.UpdateMagicDeckSize(level);
                    SaveLocalDeferred();
                    break;
                case GameBonus.IncreaseSessionEntryHp:
                    Talents?.IncreaseSessionEntryHp(bonus.Amount);
                    break;
                case GameBonus.IncreaseMaxRuneCardCount:
                    collection.UpdateMaxRuneCardCount();
                    break;
                case GameBonus.IncreaseMaxOtherCardCount:
                    collection.UpdateMaxOtherCardCount();
                    break;
                case GameBonus.IncreaseMaxQuestCount:
                    Features.LevelUpBonusGiven(bonus.Bonus, bonus.Amount);
                    break;
                case GameBonus.Card or GameBonus.CardShards:
                    if (bonus.CardId is not { } id)
                    {
                        break;
                    }
                    if (SettingsStorage.GetCardType(id) is null)
                    {
                        // The rest of the level's bonuses are still given.
                        Log.Error(LogChannels.Profile, "Level up {0} bonus card {1} is not in the card catalogue; it is skipped", level, id);
                        break;
                    }
                    cards.Add(CardInstanceHelper.InstantiateCardFromLevelUpBonus(bonus));
                    break;
                case GameBonus.RandomLoot:
                {
                    ICardInstance? card = randomCardForActualLevel
                        ?? (bonus.RandomLootName is { } loot ? LootSystem.GenerateLoot(loot, CurrencyAction.LevelUp, null, Random, false)?.CardInstance : null);
                    if (card is RegularCardInstance) cards.Add(card);
                    else if (card is not null)
                        Log.Error(LogChannels.Profile, "Generated card of type {0} from level up bonus {1} is pof invalid type", card.CardType?.Id, level);
                    break;
                }
                case GameBonus.RequiredChestLoot:
                    if (bonus.RandomLootName is { } chest) Data.RequiredChestLoot.Add(chest);
                    SaveLocalDeferred();
                    break;
                case GameBonus.IncreaseEpveLootRarity:
                    foreach (EpvePointState epve in WaitingPoints<EpvePointState>(Data.EpvesState))
                    {
                        UpgradeRarityEpvePointLoot(epve, level);
                    }
                    break;
                case GameBonus.IncreaseRpveLootSlotsCount or GameBonus.IncreaseRpveLootQuality:
                    foreach (RpvePointState rpve in WaitingPoints<RpvePointState>(Data.RpvesState))
                    {
                        UpdateRpvePointLoot(rpve, level, bonus.Bonus == GameBonus.IncreaseRpveLootQuality);
                    }
                    break;
                case GameBonus.UnlockCollection:
                    UnlockGameBonus(bonus.Bonus);
                    collection.SendUpdateNewCardsCount();
                    break;
                case GameBonus.SetMaxJobQuality:
                    Features.LevelUpBonusGiven(bonus.Bonus, bonus.Amount);
                    break;
                case GameBonus.UnlockEvolve or GameBonus.UnlockNewEssenceForJob or GameBonus.UnlockSilverHelmJob or GameBonus.UnlockGoldenHelmJob:
                    UnlockGameBonus(bonus.Bonus);
                    Features.LevelUpBonusGiven(bonus.Bonus, bonus.Amount);
                    break;
                case GameBonus.UnlockRunes or GameBonus.UnlockHardMode or GameBonus.UnlockFriendCards or GameBonus.UnlockFuse
                    or GameBonus.UnlockQuests or GameBonus.UnlockShop or GameBonus.UnlockMail or GameBonus.UnlockCardSelling
                    or GameBonus.UnlockShip or GameBonus.UnlockLeagues or GameBonus.UnlockCrewRunes:
                    UnlockGameBonus(bonus.Bonus);
                    break;
                case GameBonus.UnlockGMEvents or GameBonus.UnlockCastle or GameBonus.None:
                    Log.Warning(LogChannels.Profile, "{0} bonus is not yet implemented", bonus.Bonus.ToString());
                    break;
                default:
                    // The other kinds change nothing here.
                    break;
            }
        }
        if (cards.Count > 0) collection.AddCards(cards);
        Features.LevelUpBonusesGiven(level);
    }

    /// <summary>The points of a container shown as waiting for the player, over a snapshot.</summary>
    private static List<T> WaitingPoints<T>(PointsStateContainer<T>? container)
        where T : MapPointState =>
        container?.TransientPointsState.Values.Where(p => p.Visibility == MapPointVisibility.VisibleDeactive).ToList() ?? [];
}
