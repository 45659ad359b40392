using Korv;

namespace Game.Tests.Profile;

/// <summary>Experience moves the actual level at once; the level-up hands out every level passed.</summary>
public sealed class LevelUpTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public LevelUpTests()
    {
        _profile = ProfileKit.New();
        _profile.SetAsyncRequestService(new RecordingRequestService());
    }

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void A_jump_of_three_levels_gives_each_levels_premium_and_bonuses_and_one_notice()
    {
        Assert.Equal(1, _profile.Level);
        _profile.Resources!.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(4) - _profile.Resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Assert.Equal(ConstantData.GetExpByLevel(4), _profile.Resources.Exp);
        Assert.Equal(4, _profile.ActualLevel);
        Assert.True(_profile.WasLevelUp);
        Assert.Equal(1, _profile.Level);

        int premium = _profile.Resources.Premium;
        int premiumBonuses = Enumerable.Range(2, 3).SelectMany(ConstantData.GetLevelUpBonuses)
            .Where(b => b.Bonus == GameBonus.IncreaseResource && b.PlayerResource!.Type.Type == ResourceTypes.Premium).Sum(b => b.PlayerResource!.Amount);
        var unlocks = Enumerable.Range(2, 3).SelectMany(ConstantData.GetLevelUpBonuses)
            .Where(b => b.Bonus is GameBonus.UnlockShop or GameBonus.UnlockFuse or GameBonus.UnlockEvolve or GameBonus.UnlockQuests).Select(b => b.Bonus).ToList();
        _profile.GiveLevelUpBonuses(null);

        Assert.Equal(4, _profile.Level);
        Assert.False(_profile.WasLevelUp);
        Assert.Equal(premium + 3 * PlayerProfile.LevelUpPremium + premiumBonuses, _profile.Resources.Premium);
        Assert.All(unlocks, b => Assert.True(_profile.Data.UnlockedBonuses!.ContainsKey(b)));
        ClientNotificationMessage notice = Assert.Single(_profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ClientNotificationMessage>(),
            m => m.Notification == ClientNotification.LevelUp);
        Assert.Equal(4, notice.Value);

        // Nothing more to acknowledge.
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal(premium + 3 * PlayerProfile.LevelUpPremium + premiumBonuses, _profile.Resources.Premium);
    }

    [Fact]
    public void A_level_once_reached_is_kept_when_experience_is_taken_away_or_the_record_says_less()
    {
        PlayerProfileResources resources = _profile.Resources!;
        resources.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(4) - resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal((4, 4), (_profile.Level, _profile.ActualLevel));

        // Experience down to the start of level 2: nothing to acknowledge, the level stays.
        resources.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(2) - resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Assert.Equal((4, 4, false), (_profile.Level, _profile.ActualLevel, _profile.WasLevelUp));

        // A record whose actual level is below its level: the level-up gives nothing and keeps the level.
        _profile.Data.ActualLevel = 2;
        int premium = resources.Premium;
        int notices = _profile.Data.OutgoingMessageQueue.Messages.Count;
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal((4, 4, false), (_profile.Level, _profile.ActualLevel, _profile.WasLevelUp));
        Assert.Equal(premium, resources.Premium);
        Assert.Equal(notices, _profile.Data.OutgoingMessageQueue.Messages.Count);
    }
}
