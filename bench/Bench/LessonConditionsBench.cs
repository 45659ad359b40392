using System.Diagnostics;
using System.Globalization;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The tutorial's step conditions as the lessons' run loops test them every frame: every built
/// lesson, in registration order, each step's conditions in order until one fails, in a battle
/// under way (the scripted player playing the first story point at x1) with the developer
/// profile. Reports the time and the bytes allocated per frame of tests, once warm; the battle's
/// own frame is not counted.
/// </summary>
internal static class LessonConditionsBench
{
    private const int Seed = 11;
    private const int BattleFrames = 1200;
    private const int WarmupFrames = 200;
    private const int Blocks = 10;
    private const int FramesPerBlock = 200;
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        (SceneObject root, Core core, WorldMapInfo map, Settings.SettingsManager settings) = StoryBattleBench.SetUpGame();
        PlayerProfile profile = StoryBattleBench.NewProfile(core, map, settings, p => DevProfile.Build(p, "bench"));

        var lessons = ScenarioController.RegistrationOrder
            .Where(r => ScenarioController.BuiltScenarios.ContainsKey(r.Scenario))
            .Select(r => ScenarioController.BuiltScenarios[r.Scenario]())
            .ToArray();
        int conditions = lessons.Sum(l => l.Steps.Sum(s => s.Conditions.Length));

        string point = args.Length > 0 ? args[0] : "Zone01_Start/s1";
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(point, SessionManager.PreviewMode.None, seed: Seed)
            ?? throw new InvalidOperationException("the battle on " + point + " did not start");
        var player = new ScriptedPlayer(session, Seed);
        // The scripted player builds; the battle runs until its first waves are out.
        for (int i = 0; i < BattleFrames && !flow.OnMap && !(session.SessionState == SessionManager.State.Active && session.SpawnManager?.SpawnedWavesCount >= 2); i++)
        {
            player.Step();
            session.Update(FrameTime);
        }
        if (flow.OnMap) throw new InvalidOperationException("the battle ended before the measurement");

        int held = 0;
        int TestAll()
        {
            int steps = 0;
            foreach (BaseScenario lesson in lessons)
            {
                // By index, as the run loop walks its steps: no enumerator.
                IReadOnlyList<BaseScenario.StepContainer> lessonSteps = lesson.Steps;
                for (int s = 0; s < lessonSteps.Count; s++)
                {
                    BaseScenario.StepContainer step = lessonSteps[s];
                    bool all = true;
                    foreach (StepCondition condition in step.Conditions)
                    {
                        if (!condition.Check(profile, lesson))
                        {
                            all = false;
                            break;
                        }
                    }
                    if (all) steps++;
                }
            }
            return steps;
        }

        for (int i = 0; i < WarmupFrames; i++) held += TestAll();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lesson conditions: {lessons.Length} lessons, {lessons.Sum(l => l.Steps.Count)} steps, {conditions} conditions; battle on {point}, state {session.SessionState}, towers {session.SpawnManager?.Towers.Count}, waves {session.SpawnManager?.SpawnedWavesCount}"));
        var perFrame = new List<double>();
        long bytes = 0;
        for (int b = 0; b < Blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int f = 0; f < FramesPerBlock; f++) held += TestAll();
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            perFrame.Add(watch.Elapsed.TotalMilliseconds / FramesPerBlock);
            // The battle moves on between blocks, so the tests see its changing state.
            for (int f = 0; f < 10 && !flow.OnMap; f++) session.Update(FrameTime);
        }
        perFrame.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: median {perFrame[perFrame.Count / 2]:0.0000} ms, best {perFrame[0]:0.0000} ms, worst {perFrame[^1]:0.0000} ms; allocated {bytes / (double)(Blocks * FramesPerBlock):0.0} bytes/frame (steps that held: {held})"));
        // The conditions that allocate, each tested alone.
        foreach (BaseScenario lesson in lessons)
        {
            foreach (BaseScenario.StepContainer step in lesson.Steps)
            {
                foreach (StepCondition condition in step.Conditions)
                {
                    condition.Check(profile, lesson);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 100; i++) condition.Check(profile, lesson);
                    long each = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
                    if (each > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {lesson.GetType().Name} {condition}: {each} bytes a test"));
                }
            }
        }
        if (SpawnManager.Instance is not null) SpawnManager.Dispose();
        if (EntityManager.Instance is not null) EntityManager.Dispose();
        SceneObject.DestroyImmediate(root);
        return 0;
    }
}
