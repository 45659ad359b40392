using System.Numerics;
using Engine;
using Game.Tests.Map;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A whole battle on the first story level, headless: the flow starts it on a story point, towers
/// are built through the session's build confirmation, and frames are stepped to game over.
/// </summary>
public sealed class BattleSessionTests : IDisposable
{
    public const string Point = "Zone01_Start/first";

    private readonly MapFixture _fixture = new();
    private readonly SceneObject _root;
    private readonly Core _core;

    public BattleSessionTests()
    {
        ConstantData.Initialize();
        _root = new SceneObject("core");
        _core = _root.AddComponent<Core>();
        TemplateGenerator.CreateLibrary();
    }

    public void Dispose()
    {
        if (SpawnManager.Instance is not null) SpawnManager.Dispose();
        if (EntityManager.Instance is not null) EntityManager.Dispose();
        if (PathHintManager.Instance is not null) PathHintManager.Dispose();
        _core.Session = null;
        SceneObject.DestroyImmediate(_root);
        Time.TimeScale = 1f;
        _fixture.Dispose();
    }

    private PlayerProfile NewProfile()
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.Story, LevelName = "sPVE_1", BossFuseLevel = 4 });
        PlayerProfile profile = ProfileKit.New(map: map);
        _core.SetPlayerProfile(profile);
        return profile;
    }

    /// <summary>What one battle left behind, compared between two runs of the same seed.</summary>
    private sealed record Outcome(SessionResult Result, int Frames, int PlayerHp, int Built, int Currency, float TowerDamage, string Kills, int FeeCharged);

    private Outcome PlayFirstBattle(int seed, List<SessionProgress> sent)
    {
        PlayerProfile profile = NewProfile();
        int lumenBefore = profile.Resources!.Lumen;
        var flow = new SessionFlow(profile) { ResultSender = (result, _) => { sent.Add(result); return true; } };

        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None, seed: seed)!;

        Assert.Null(session.StartFailed);
        Assert.Same(session, Core.SessionManager);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.Equal(seed, session.SessionProgress.RandomSeed);
        Assert.Equal(9, session.TotalWaves);
        ICardInstance[] towers = [.. profile.Collection!.TowerDeck];
        Assert.Contains(towers, c => c.CardType!.Id == "tooth_tower");

        // Build tiles nearest the road's finish first: creeps walk past every one of them.
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition))];
        int frames = 0;
        int padIndex = 0;
        while (!flow.OnMap && frames < 40000)
        {
            foreach (ICardInstance card in towers)
            {
                while (padIndex < pads.Length && session.CanBuildTower(card.CardType!.Id))
                {
                    Node pad = pads[padIndex++];
                    if (pad.CanBuild)
                    {
                        Assert.NotNull(session.ConfirmCardBuild(card, pad, true));
                    }
                }
            }
            session.Update(0.05f * Time.TimeScale);
            frames++;
        }

        Assert.True(flow.OnMap, $"the battle never ended: {session.SessionState} waves {session.SpawnManager?.SpawnedWavesCount}/{session.SpawnManager?.KilledWavesCount} hp {session.PlayerHP} built {session.BuiltTowers} lumen {session.SessionCurrency} timer {session.SpawnManager?.Timer} next {session.SpawnManager?.NextWaveTime}");
        Assert.Null(Core.SessionManager);
        SessionProgress result = Assert.Single(sent);
        Assert.Empty(flow.PendingResults);
        Assert.Equal(session.SessionProgress, result);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(9, result.WavesTotal);
        string kills = string.Join(",", result.KilledBySource.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + "=" + k.Value));
        return new Outcome(result.Result, frames, result.PlayerHp, result.BuiltTowers, result.LeftCurrency + result.SellCurrency,
            result.TowerDamage, kills, lumenBefore - profile.Resources.Lumen);
    }

    [Fact]
    public void The_first_story_battle_plays_to_game_over_and_replays_exactly_from_its_seed()
    {
        var sent = new List<SessionProgress>();
        Outcome first = PlayFirstBattle(20261227, sent);

        Assert.Equal(SessionResult.Win, first.Result);
        Assert.True(first.PlayerHp > 0);
        Assert.True(first.Built >= 2);
        Assert.True(first.TowerDamage > 0f);
        Assert.Contains("tooth_tower=", first.Kills);
        Assert.Equal(sent[0].EntryFee, first.FeeCharged);

        sent.Clear();
        Outcome again = PlayFirstBattle(20261227, sent);
        Assert.Equal(first, again);
        Console.WriteLine(first);
    }
}
