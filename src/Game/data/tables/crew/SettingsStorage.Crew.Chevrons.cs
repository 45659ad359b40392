/*
 * Registers crews whose main content is a chat tag, one AddChainedCrew call per crew, with no
 * recipe for any of them. Each call hands over a lambda that chains the crew's rows: base values
 * first, then, for most crews, counter values for the tag. The crews mostly come in threes, where
 * 1 in the id goes with the Top tag, 2 with Middle and 3 with Low. A tag is named in both its base
 * row and its counter rows, so changing one means changing the other as well.
 */
namespace Korv;

public static partial class SettingsStorage
{
    /// <summary>Adds the rank, event, staff and castle crews: chat tags, partly beside a battle or start talent.</summary>
    private static void AddCrewsChevrons()
    {
        // The battle talent has a base row only, while the counter rows belong to the tag; more
        // copies therefore add nothing to the damage through rows given here. The damage falls
        // with the rank over the three mines crews: 15, 10, 5.
        AddChainedCrew("mines_srt1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.OutstandingTessarinDamage, 15f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagPvPTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagPvPTop, Ladder(5, 4f)));
        // The id says srt2 and the tag says Middle: the two name the same rank and have to be kept
        // together by hand.
        AddChainedCrew("mines_srt2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.OutstandingTessarinDamage, 10f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagPvPMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagPvPMiddle, Ladder(5, 4f)));
        AddChainedCrew("mines_srt3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.OutstandingTessarinDamage, 5f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagPvPLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagPvPLow, Ladder(5, 4f)));
        // The leagues crews repeat the 15, 10, 5 scale of the mines crews, but on a fire rate
        // talent and with league tags.
        AddChainedCrew("leagues_srt1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.LeaguesGobletFirerate, 15f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagLeagueTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagLeagueTop, Ladder(5, 4f)));
        AddChainedCrew("leagues_srt2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.LeaguesGobletFirerate, 10f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagLeagueMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagLeagueMiddle, Ladder(5, 4f)));
        AddChainedCrew("leagues_srt3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.LeaguesGobletFirerate, 5f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagLeagueLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagLeagueLow, Ladder(5, 4f)));
        // This crew and the next have a base row alone. Without counter rows the tag stays at its
        // base value of 1 as far as these rows go.
        AddChainedCrew("helper_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagHelper, 1f, 0f));
        AddChainedCrew("company_agent_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagOstrel, 1f, 0f));
        // From here the event crews carry a tag and no battle talent. They are listed from Low to
        // Top, so the ids count down from 3 to 1, the reverse of the mines and leagues crews
        // above.
        AddChainedCrew("halloween3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagHalloweenLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagHalloweenLow, Ladder(5, 4f)));
        AddChainedCrew("halloween2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagHalloweenMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagHalloweenMiddle, Ladder(5, 4f)));
        AddChainedCrew("halloween1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagHalloweenTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagHalloweenTop, Ladder(5, 4f)));
        // Same rows as the Halloween crews with other tags; the three ranks differ only in the
        // tag, not in any number.
        AddChainedCrew("newyear3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagNewYearLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagNewYearLow, Ladder(5, 4f)));
        AddChainedCrew("newyear2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagNewYearMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagNewYearMiddle, Ladder(5, 4f)));
        AddChainedCrew("newyear1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagNewYearTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagNewYearTop, Ladder(5, 4f)));
        AddChainedCrew("chinanewyear3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagChinaNewYearLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagChinaNewYearLow, Ladder(5, 4f)));
        AddChainedCrew("chinanewyear2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagChinaNewYearMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagChinaNewYearMiddle, Ladder(5, 4f)));
        AddChainedCrew("chinanewyear1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagChinaNewYearTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagChinaNewYearTop, Ladder(5, 4f)));
        // Uses the same damage talent and the same 15, 10, 5 scale as the mines crews, so a change
        // to that talent's meaning reaches both groups. Only the tags are different.
        AddChainedCrew("swords_srt1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.OutstandingTessarinDamage, 15f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagSwordsTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSwordsTop, Ladder(5, 4f)));
        AddChainedCrew("swords_srt2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.OutstandingTessarinDamage, 10f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagSwordsMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSwordsMiddle, Ladder(5, 4f)));
        AddChainedCrew("swords_srt3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.OutstandingTessarinDamage, 5f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagSwordsLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSwordsLow, Ladder(5, 4f)));
        AddChainedCrew("spaceday3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagSpaceDayLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSpaceDayLow, Ladder(5, 4f)));
        AddChainedCrew("spaceday2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagSpaceDayMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSpaceDayMiddle, Ladder(5, 4f)));
        AddChainedCrew("spaceday1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagSpaceDayTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSpaceDayTop, Ladder(5, 4f)));
        // The last group with a tag alone; the castle crews that follow add a start talent with
        // counter rows of its own.
        AddChainedCrew("summer3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagSummerLow, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSummerLow, Ladder(5, 4f)));
        AddChainedCrew("summer2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagSummerMiddle, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSummerMiddle, Ladder(5, 4f)));
        AddChainedCrew("summer1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.ChatTagSummerTop, 1f, 0f)
            .AddCounterValues(CrewMemberTalentType.ChatTagSummerTop, Ladder(5, 4f)));
        // Both talents have counter rows here, and the order is deliberate in form: the rows for 2
        // come first, one per talent, then the rest. The [1..] drops the first entry of each
        // ladder, whose place the hand-written rows for 2 take. Remove the slice and that entry
        // would be given in addition to them.
        AddChainedCrew("castle3_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.CastleMoreStartLumen, 10f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagCastleLow, 1f, 0f)
            .AddCounterValue(CrewMemberTalentType.ChatTagCastleLow, 2, 1f)
            .AddCounterValue(CrewMemberTalentType.CastleMoreStartLumen, 2, 10f)
            .AddCounterValues(CrewMemberTalentType.ChatTagCastleLow, Ladder(9, 8f)[1..])
            .AddCounterValues(CrewMemberTalentType.CastleMoreStartLumen, Ladder(9, 80f)[1..]));
        // Here only the tag ladder is sliced, because only the tag has a row for 2 written by
        // hand; the Lumen ladder is passed whole. The Lumen numbers are ten times those of
        // castle3: base 100 against 10, ladder 800 against 80.
        AddChainedCrew("castle2_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.CastleMoreStartLumen, 100f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagCastleMiddle, 1f, 0f)
            .AddCounterValue(CrewMemberTalentType.ChatTagCastleMiddle, 2, 1f)
            .AddCounterValues(CrewMemberTalentType.CastleMoreStartLumen, Ladder(9, 800f))
            .AddCounterValues(CrewMemberTalentType.ChatTagCastleMiddle, Ladder(9, 8f)[1..]));
        // Another factor of ten, with base 1000 and ladder 8000. In all three castle crews the
        // ladder's number is eight times the base, so scale both together; the tag numbers are the
        // same in each.
        AddChainedCrew("castle1_crew", null, rows => rows
            .AddBaseValue(CrewMemberTalentType.CastleMoreStartLumen, 1000f, 0f)
            .AddBaseValue(CrewMemberTalentType.ChatTagCastleTop, 1f, 0f)
            .AddCounterValue(CrewMemberTalentType.ChatTagCastleTop, 2, 1f)
            .AddCounterValues(CrewMemberTalentType.CastleMoreStartLumen, Ladder(9, 8000f))
            .AddCounterValues(CrewMemberTalentType.ChatTagCastleTop, Ladder(9, 8f)[1..]));
    }
}
