using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A battle builds its entities with the ship and crew bonuses of the profile its own session plays
/// for, so two battles side by side in one process, each for another profile, never mix them.
/// </summary>
public sealed class BattleProfileTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>A session that only says which profile it plays for.</summary>
    private sealed class ProfileSession(PlayerProfile profile) : IBattleSession
    {
        public IBattlePlayer? Player => profile.ShipManager;
        public SessionMode Mode => throw new NotSupportedException();
        public int SessionCurrency => 0;
        public bool HasFlyTowersInDeck => false;
        public MapArt? MapArtInstance => null;
        public IBattleCamera? BattleCamera => null;
        public Loader? Loader => null;
        public event Action<int>? OnPlayerHPRegen { add { } remove { } }
        public void ReachedDestination(Entity creep) { }
        public void Pay(int price) { }
        public void KillReward(Entity? entity, int reward) { }
        public void DealDamage(Entity target, Entity? source, float result) { }
        public void EntityDead(Entity target, Entity? source) { }
        public void EntityNotification(Entity entity) { }
        public void ResetMagicCooldowns() { }
        public void CinematicEnded() { }
    }

    private static PlayerProfile ProfileWithCrew(params ICardInstance[] seated)
    {
        var crew = seated.ToList();
        return new PlayerProfile(new PlayerProfileShipTalentsData(), () => crew);
    }

    private static BattleContext BattleFor(PlayerProfile profile) => new(seed: 5) { Session = new ProfileSession(profile) };

    private static float CurseEffectiveness() =>
        EntityBuilder.BuildEntityModifiers("curse_tower", 1, 0, 0, null).GetValue(ModifierTypes.Effectiveness);

    [Fact]
    public void Each_battle_builds_with_the_crew_of_the_profile_it_plays_for()
    {
        // A witch of rarity 2 gives the curse tower 15 effectiveness; a ship without crew gives none.
        var witch = SettingsStorage.GetCardType("witch_crew")!;
        using BattleContext withWitch = BattleFor(ProfileWithCrew(new TestCard(witch, rarity: 2, fuseLevel: 1)));
        using BattleContext withoutCrew = BattleFor(ProfileWithCrew());

        Assert.Null(BattleContext.Current);
        Assert.Equal(0f, CurseEffectiveness());
        using (withWitch.Enter())
        {
            Assert.Equal(15f, CurseEffectiveness(), 3);
            using (withoutCrew.Enter())
            {
                Assert.Equal(0f, CurseEffectiveness());
            }
            Assert.Equal(15f, CurseEffectiveness(), 3);
        }
        using (withoutCrew.Enter())
        {
            Assert.Equal(0f, CurseEffectiveness());
        }
        Assert.Equal(0f, CurseEffectiveness());
    }
}
