/*
 * Pins the numbers behind the crew talents and the set of them that counts as castle-only, so that
 * a talent inserted in the middle or a wrongly widened range is noticed.
 */
using Korv;

namespace Game.Tests.Profile;

public class CrewTalentTypeTests
{
    [Fact]
    public void Talents_are_numbered_without_gaps_because_saves_and_rows_store_the_numbers()
    {
        int[] values = [.. Enum.GetValues<CrewMemberTalentType>().Select(t => (int)t).Order()];
        // The range runs from -1 to 282, which is 284 values. Two names sharing a number would
        // fail as well, since GetValues returns both.
        Assert.Equal(Enumerable.Range(-1, 284), values);
        Assert.Equal((16, 83, 249, 282), ((int)CrewMemberTalentType.IncreaseTowerDamage, (int)CrewMemberTalentType.ManawyrmS4Chance,
            (int)CrewMemberTalentType.MarineS4Duration, (int)CrewMemberTalentType.CastleMoreStartLumen));
    }

    [Fact]
    public void The_castle_only_talents_are_the_castle_crews_and_nothing_that_merely_starts_with_castle()
    {
        (int From, int To)[] ranges =
        [
            (71, 72), (96, 99), (160, 163), (168, 175), (180, 185), (190, 197), (202, 207), (212, 221), (226, 229), (234, 237), (239, 239), (244, 249),
        ];
        // Both ends of a range belong to it, hence the + 1; (239, 239) yields a single talent.
        int[] expected = [.. ranges.SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1))];
        Assert.Equal(expected, Enum.GetValues<CrewMemberTalentType>().Where(SettingsStorage.IsCastleCrewTalent).Select(t => (int)t).Order());
        Assert.All(Enum.GetValues<CrewMemberTalentType>().Where(t => t.ToString().EndsWith("Castle", StringComparison.Ordinal)),
            t => Assert.True(SettingsStorage.IsCastleCrewTalent(t), t.ToString()));
        // These two have Castle in their names but lie outside the ranges, so membership cannot be
        // decided by name.
        Assert.False(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.CastleCurseFlyCreaps));
        Assert.False(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.ChatTagCastleTop));
    }
}
