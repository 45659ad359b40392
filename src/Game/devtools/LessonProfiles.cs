using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Development steps that prepare the running profile for one of the screen lessons, as a player
/// would come to it: the cards it needs, the lessons and windows before it behind the player. The
/// window tests' input scripts call it (`dev lesson-profile NAME`).
/// </summary>
public static class LessonProfiles
{
    public const string Fuse = "fuse", Runes = "runes", Deck = "deck", State = "state";

    /// <summary>
    /// The development step: prepares the profile for the named lesson, or with "state" tells the
    /// screen lessons' finished flags; the line returned is what the step prints.
    /// </summary>
    public static string Run(string argument)
    {
        if (argument != State) return "lesson-profile " + argument + (Prepare(argument) ? " done" : " failed");
        PlayerProfileRegistry? registry = Core.PlayerProfile?.Registry;
        int Flag(ProfileRegistryKeys key) => registry?.GetNumberValue(key, 0) ?? -1;
        return $"lessons fuse {Flag(ProfileRegistryKeys.FuseScenarioStarted)} runes {Flag(ProfileRegistryKeys.RunesScenarioStarted)} deck {Flag(ProfileRegistryKeys.EquipDeckScenarioStarted)}"
            + $" rune-inserted {Flag(ProfileRegistryKeys.RuneWasInserted)} locked {(BaseScenario.Locked ? 1 : 0)}";
    }

    /// <summary>Prepares the profile for the lesson; false (with an error) for an unknown lesson or without a profile.</summary>
    public static bool Prepare(string lesson)
    {
        if (Core.PlayerProfile is not { Collection: { } collection, Registry: { } registry } profile)
        {
            Log.Error(LogChannels.Profile, "No profile to prepare for a lesson");
            return false;
        }
        // The windows a young player meets on the map before these lessons are behind him.
        registry.SetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 1);
        registry.SetNumberValue(ProfileRegistryKeys.ActivateStartOffersDone, 1);
        switch (lesson)
        {
            case Fuse:
                profile.Resources?.UpdateResource(ResourceTypes.Lumen, 5000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
                string tower = PlainTowers(t => !collection.AllCards().Any(c => c.CardType?.Id == t)).First();
                Own(collection, tower, 0.4f);
                Own(collection, tower, 0.2f);
                break;
            case Runes:
                registry.SetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 1);
                (profile.Data.Level, profile.Data.ActualLevel) = (RunesScenario.MinLevel, RunesScenario.MinLevel);
                profile.UnlockGameBonus(GameBonus.UnlockCollection);
                profile.UnlockGameBonus(GameBonus.UnlockRunes);
                (string fitting, string rune) = FittingRune();
                Own(collection, fitting, 1f);
                Own(collection, rune, 0f);
                registry.SetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, RunesScenario.BattlesWithRune);
                break;
            case Deck:
                foreach (ICardInstance card in collection.AllCards(CardInstanceKind.Tower, true).ToList()) collection.RemoveCard(card);
                string[] others = [.. PlainTowers(t => t != EquipDeckScenario.FrostTower).Take(StepCondition.EquipLessonInDeck)];
                foreach (string id in others) Own(collection, id, 0f);
                Own(collection, EquipDeckScenario.FrostTower, 0f);
                collection.TryForceTowerDeck(others);
                // The start raid shows on the map with its level, as its opening by the first story battle leaves it.
                MapPointState raid = profile.GetPointState(EquipDeckScenario.PointName);
                raid.MapLevel ??= profile.GenerateMapLevel(raid, raid.SessionMode, null);
                profile.SetPointVisibility(raid, MapPointVisibility.Visible, PointVisibilityReason.Complete);
                profile.SendUpdatePointState(raid);
                break;
            default:
                Log.Error(LogChannels.Profile, "No lesson profile " + lesson);
                return false;
        }
        profile.SaveLocal();
        return true;
    }

    private static IEnumerable<string> PlainTowers(Func<string, bool> keep) =>
        SettingsStorage.GetCardTypes(t => t is TowerCardType && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant) && keep(t.Id)).Select(t => t.Id);

    private static void Own(PlayerProfileCardCollection collection, string typeId, float fuseExp)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(typeId, 0, CurrencyAction.Cheat);
        card.Upgrades.FuseExp = fuseExp;
        collection.AddCard(card);
    }

    // A rune of the tables and a plain tower it fits.
    private static (string Tower, string Rune) FittingRune()
    {
        foreach (CardType rune in SettingsStorage.GetCardTypes(t => t is RuneCardType))
        {
            ICardInstance runeCard = CardInstanceHelper.InstantiateCardWithRarity(rune.Id, 0, CurrencyAction.Cheat);
            foreach (string tower in PlainTowers(_ => true))
                if (InfocardHelpers.CanInsertRune(CardInstanceHelper.InstantiateCardWithRarity(tower, 0, CurrencyAction.Cheat), runeCard)) return (tower, rune.Id);
        }
        throw new InvalidOperationException("No rune of the tables fits a tower");
    }
}
