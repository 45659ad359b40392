namespace Korv;

/// <summary>
/// One story battle played headless by the <see cref="ScriptedPlayer"/> (or replayed from its command
/// log) at the x4 speed-up, frame by frame, through the battle flow the map uses: the balance runs,
/// the replay test and the speed benchmark play with it.
/// </summary>
public static class HeadlessStoryBattle
{
    /// <summary>Game seconds of one frame at x1.</summary>
    public const float FrameTime = 0.05f;

    /// <summary>Frames after which a battle that has not ended is given up.</summary>
    public const int FrameLimit = 60_000;

    /// <summary>What one battle left behind; two runs of the same seed and commands leave the same.</summary>
    public sealed record Outcome(SessionResult Result, int PlayerHp, int StartHp, int Waves, int TotalWaves, int Frames, float TowerDamage,
        string Kills, int Commands, int Level)
    {
        /// <summary>The first wave not defended (1-based), for a loss.</summary>
        public int LostOnWave => Waves + 1;
    }

    /// <summary>
    /// Plays the battle of the story point on the profile: with no log the scripted player decides (its
    /// commands come back in <paramref name="log"/>); with a log its commands are given again at their
    /// frames and nothing else is. The profile must be the running game's.
    /// </summary>
    /// <exception cref="InvalidOperationException">The battle did not start, a replayed command was refused, or the battle never ended.</exception>
    public static Outcome Play(PlayerProfile profile, string pointName, int seed, IReadOnlyList<BattleCommand>? replay, out IReadOnlyList<BattleCommand> log)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(pointName, SessionManager.PreviewMode.None, seed: seed)
            ?? throw new InvalidOperationException("the battle on " + pointName + " did not start");
        if (session.StartFailed is { } failed) throw new InvalidOperationException("the battle on " + pointName + " did not start: " + failed);
        var player = new ScriptedPlayer(session, seed);
        int next = 0;
        int frames = 0;
        bool sped = false;
        while (!flow.OnMap && frames < FrameLimit)
        {
            if (!sped && session.SessionState == SessionManager.State.Active)
            {
                session.ForceSpeedUp(SessionManager.SpeedUpState.x4);
                sped = true;
            }
            if (replay is null)
            {
                player.Step();
            }
            else
            {
                for (; next < replay.Count && replay[next].Frame == frames; next++)
                {
                    if (!BattleCommands.Apply(session, replay[next])) throw new InvalidOperationException("the replayed battle refused " + replay[next]);
                }
            }
            session.Update(FrameTime * Engine.Time.TimeScale);
            frames++;
        }
        if (!flow.OnMap) throw new InvalidOperationException($"the battle on {pointName} never ended: {DirectBattleStart.DescribeResult(session)}");
        SessionProgress p = session.SessionProgress;
        string kills = string.Join(",", p.KilledBySource.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + "=" + k.Value));
        log = replay ?? player.Log;
        return new Outcome(p.Result, p.PlayerHp, p.StartPlayerHp, p.WavesDefended, p.WavesTotal, frames, p.TowerDamage, kills, log.Count, profile.Level);
    }
}
