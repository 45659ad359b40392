/*
 * Turns the written reward of each step in a level group's three passes into a loot item stored on
 * that step. LootBoxItemExt.ParseDefinition does the parsing and throws on a bad definition; the
 * catch here logs it, so one bad step doesn't stop the rest. Card ids are looked up in
 * SettingsStorage.CardTypes, which must be filled first.
 */
using OstrelLog;

namespace Korv;

/// <summary>The parse of the passes' design.</summary>
public static class BattlePassSettingsExt
{
    /// <summary>Parses every step's reward definition (again on every call); a step whose definition does not parse has no item.</summary>
    public static void Init(this BattlePassSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (BattlePassLevelGroup group in settings.groups)
        {
            foreach (BattlePassRewardSet? pass in new[] { group.assaultPass, group.huntPass, group.raidPass })
            {
                foreach (BattlePassReward reward in pass?.rewards ?? [])
                {
                    // Cleared first, so a failed parse on a repeated call can't leave the earlier
                    // item behind.
                    reward.FreeDropSettings = null;
                    try
                    {
                        LootBoxItem item = LootBoxItemExt.ParseDefinition(reward.freeItem);
                        // A minimum of 0 gives exactly one: "$gold 0-5" becomes 1 to 1, because
                        // the maximum is overwritten too.
                        if (item.amountMin <= 0)
                        {
                            item.amountMin = 1;
                            item.amountMax = 1;
                        }
                        reward.FreeDropSettings = item;
                    }
                    catch (NotSupportedException exception)
                    {
                        Log.Error(LogChannels.Client, "Battle pass {0}: the reward at score {1} does not parse: {2}", pass!.id, reward.score, exception.Message);
                    }
                }
            }
        }
    }
}
