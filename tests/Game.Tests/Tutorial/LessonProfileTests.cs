using Korv;

namespace Game.Tests.Tutorial;

/// <summary>
/// The development step that prepares a profile for a screen lesson leaves the player where the lesson's words find him.
/// </summary>
public sealed class LessonProfileTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // The shards' lesson ends on "Keep playing to collect the rest!": the player holds some shards of a card, fewer than a whole
    // card takes, so the panel shows a count short of it and no card to assemble.
    [Fact]
    public void The_shards_lessons_profile_holds_fewer_shards_than_a_whole_card_takes()
    {
        _kit.Start();
        Assert.True(LessonProfiles.Prepare(LessonProfiles.Shards));

        ICardInstance shard = Assert.Single(_kit.Profile.Collection!.AllCards(), c => c.IsShard);
        int whole = shard.CardType!.GetShardsForAssemble(shard.Upgrades.Rarity);
        Assert.InRange(shard.ShardsCount, 1, whole - 1);
    }
}
