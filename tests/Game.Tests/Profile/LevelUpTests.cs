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
}
