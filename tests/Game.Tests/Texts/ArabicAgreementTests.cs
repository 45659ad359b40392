using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Texts;

/// <summary>
/// Words the game puts together in Arabic agree with each other, over the shipped texts: a battle's difficulty follows the
/// (feminine) noun of its kind, as a pop-up's header writes them.
/// </summary>
public sealed class ArabicAgreementTests : ArabicTextsLoaded
{
    [Theory]
    [InlineData(PVPOpponentInfo.Keys.Raid, DifficultyMode.Easy, "غارة سهلة")]
    [InlineData(PVPOpponentInfo.Keys.Raid, DifficultyMode.Hard, "غارة صعبة")]
    [InlineData(PVPOpponentInfo.Keys.Replayable, DifficultyMode.Easy, "معركة صيد سهلة")]
    [InlineData(PVPOpponentInfo.Keys.Replayable, DifficultyMode.Normal, "معركة صيد عادية")]
    [InlineData(PVPOpponentInfo.Keys.Endless, DifficultyMode.Hard, "معركة لا نهائية صعبة")]
    public void A_battles_difficulty_agrees_with_its_kind(string kind, DifficultyMode difficulty, string header) =>
        Assert.Equal(header, PVPOpponentInfo.PveHeader(kind, difficulty, epic: false));
}
