using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korv;

namespace Desktop.Tests;

/// <summary>
/// Every lesson of the tutorial's table in the real window, walked as a player would at each window shape a desktop player
/// uses and in each language the game ships (<see cref="Sizes"/>, <see cref="Larger"/>, <see cref="Others"/>, <see cref="Largest"/>): each prompt a
/// lesson shows (its message waiting for a tap, the control it points at, its tint's hole) is shot and then answered with the tap
/// it asks for, and every shot is clean under the layout check: the lesson lights what its words speak of (the portal it says the
/// creeps come in from) and its bubble, speaker and mark cover none of it (the lit area, the control it points at, what it names on
/// the screen: the ring's other cards, the tower it upgrades or repairs, the deck's slots, the victory's banner and the chests the
/// challenge offers, the island's points), and nothing else on the screen is out of place. Four walks (a new player's first battles
/// and the map after them; a story battle's limits, speed-up and challenge; the collection's lessons; the map's, mines' and
/// leagues' lessons and the deck's counters, each prepared by a development step), each at four sets of windows, every pair a
/// class of its own so that a run deals them to its parts side by side.
/// </summary>
public abstract class LessonWalk() : WindowTestFolder("korv-lesson-walk-")
{
    /// <summary>The smaller windows: from the 4:3 window of the smallest desktop screens to a laptop's 16:9 one.</summary>
    public static TheoryData<string> Sizes => ["800x600", "1024x768", "1280x720", "1366x768"];

    /// <summary>The larger and the other shapes: full HD, a netbook's short 1024x600, a 5:4 screen and a 16:9 one of 2560 wide.</summary>
    public static TheoryData<string> Larger => ["1920x1080", "1024x600", "1280x1024", "2560x1440"];

    /// <summary>A 21:9 screen, a 16:10 one, and the texts in Arabic (read right to left) in the smallest window and a laptop's.</summary>
    public static TheoryData<string> Others => ["2560x1080", "1440x900", "800x600 ar", "1366x768 ar"];

    /// <summary>A 4K screen, and the texts in Arabic on a 16:9 one of 2560 wide.</summary>
    public static TheoryData<string> Largest => ["3840x2160", "2560x1440 ar"];

    private readonly List<string> _expected = [];
    private int _shots;

    /// <summary>Frames a shot waits once a prompt shows: a moved camera, a fading glow and a message placed beside what it points at settle.</summary>
    private const int Settle = 40;

    // The steps that shoot each of the lesson's next prompts and answer it with the tap it asks for.
    protected string Prompts(string lesson, int count)
    {
        var steps = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            steps.AppendLine("+1 wait tutorial-prompt").AppendLine(Shoot(lesson)).AppendLine("+1 wait tutorial-next").AppendLine("+0 tap tutorial-next");
        }
        return steps.ToString();
    }

    /// <summary>
    /// What each lesson message's words speak of and what a player reads to follow it, by the message's text key, written apart
    /// from the lessons (<c>dev lesson-sees</c>): every step of the walk is checked against it.
    /// </summary>
    private static readonly string Sights = Path.Combine(AppContext.BaseDirectory, "LessonSights.txt");

    /// <summary>
    /// Whether the walk takes its pictures: only where they are kept for a look (KORV_KEEP, KORV_KEEP_SHOTS); else each step's
    /// layout check is printed with no picture taken (a script's <c>look</c>), which spares a run the pictures' writing.
    /// </summary>
    private static bool TakesPictures => KeepFolders || Environment.GetEnvironmentVariable("KORV_KEEP_SHOTS") is { Length: > 0 };

    // A shot of the lesson's step showing now (or its layout check alone, where no picture is kept), with the step's line
    // ("lesson-step LESSON N ...") and what it leaves in sight of what the table names for it printed beside it.
    protected string Shoot(string lesson)
    {
        _expected.Add(lesson);
        string name = (_shots++).ToString("000", CultureInfo.InvariantCulture) + "-" + lesson;
        return $"+{Settle} {Look(name)}\n+0 dev lesson-step\n+0 dev lesson-sees {Sights}";
    }

    // The step that checks the frame's layout under that name: a shot where pictures are kept, else a look.
    protected string Look(string name) => TakesPictures ? $"shot {Shot(name)}" : $"look {name}";

    // A shot of a lesson's message that waits for no tap (the player does what it says), once it shows.
    protected string ShootMessage(string lesson) => "+1 wait tutorial-bubble\n" + Shoot(lesson);

    protected const string Back = "+90 dev close-windows\n+1 wait map";

    // From a won battle's victory through its chest to the map (where a lesson may take the screen at once).
    protected static readonly string Victory = WindowRunner.VictoryThroughChest("victory-continue");

    protected const string Start = """
        1 wait comic
        +10 dev lesson-skip FirstCombatScenario
        +0 dev lesson-skip SecondBattleScenario
        +1 wait map
        """;

    // How long one wait of a walk holds at most: past any wait of a healthy walk on a loaded machine (a battle at x4 to its
    // end), and short of the runner's guard over the whole walk.
    private const int WaitBoundSeconds = 240;

    // Runs the script; every lesson's step was shot in the order walked, each shot clean under the layout check.
    // A size is "WxH", or "WxH LANG" for a run in another language than English (--language LANG).
    protected void Walk(string size, string name, string script, params string[] args)
    {
        string[] parts = size.Split(' '), sides = parts[0].Split('x');
        string[] language = parts.Length > 1 ? ["--language", parts[1]] : [];
        // A wait that is never met (a lesson that came back, a battle lost) ends the run with its own line, well before the
        // runner's guard would stop it with none.
        WindowRunner.Result result;
        try
        {
            result = RunScriptFile(name, int.Parse(sides[0], CultureInfo.InvariantCulture), int.Parse(sides[1], CultureInfo.InvariantCulture),
                $"1 wait-bound {WaitBoundSeconds}\n" + script + "\n+60 quit\n", ["--keep-tutorial", "--frames", WindowRunner.UntilQuit, .. language, .. args]);
        }
        catch
        {
            KeepShots(name + "-" + size.Replace(' ', '-'));
            throw;
        }
        string output = result.Output;
        // Beside the shots, for a look at a kept folder (KORV_KEEP, KORV_KEEP_SHOTS): each step's line names its shot.
        File.WriteAllText(Path.Combine(Dir, "output.txt"), output);
        KeepShots(name + "-" + size.Replace(' ', '-'));
        if (result.ExitCode != 0)
            Assert.Fail($"the walk ended with {result.ExitCode}; its last lines:\n{string.Join("\n", output.Split('\n').TakeLast(40))}\nthe end of the game's log:\n{LogEnd()}");
        WindowRunner.AssertNoErrorLine(output);
        List<string> walked = [.. Regex.Matches(output, @"^lesson-step (\w+) ", RegexOptions.Multiline).Select(m => m.Groups[1].Value)];
        if (!_expected.SequenceEqual(walked))
            Assert.Fail($"the lessons' steps shot: {string.Join(", ", walked)}\nexpected: {string.Join(", ", _expected)}\n{output}\nthe end of the game's log:\n{LogEnd()}");
        if (TakesPictures)
            for (int i = 0; i < _shots; i++) Assert.True(File.Exists(Shot((i).ToString("000", CultureInfo.InvariantCulture) + "-" + _expected[i])), $"no shot {i}");
        WindowRunner.AssertLayoutClean(output, _shots);
        // Every message the walk met is in the table, and each thing the table names for it was in sight, uncovered and lit.
        List<string> unseen = [.. Regex.Matches(output, @"^lesson-sees \S+( \S+)?: .*$", RegexOptions.Multiline).Select(m => m.Value.TrimEnd())];
        Assert.True(unseen.Count == 0, "what the lessons' steps leave out of sight:\n" + string.Join("\n", unseen));
        List<string> covered = NextTapsCovered(output);
        Assert.True(covered.Count == 0, "the lessons' messages over the controls their steps ask the player to tap:\n" + string.Join("\n", covered));
    }

    /// <summary>
    /// The steps of the walk's output whose message lies on a control that the step or the next step of its lesson waits for a tap on:
    /// a step's line (<c>lesson-step LESSON N "WORDS" waits ID,ID</c>) names what it waits for, and its <c>lesson-sees KEY message-over
    /// ID,ID</c> line what its message's speaker, bubble, tail or pointer lies on. A player reading a message reaches next for the control
    /// the next step asks for; the message of the step before keeps it in sight (the chest's Shuffle button under the words about its
    /// cards, a card of the row the next step has the player tap under the words before).
    /// </summary>
    public static List<string> NextTapsCovered(string output)
    {
        List<(string Lesson, string Words, string[] Waits, string Key, string[] Over)> steps = [];
        foreach (string line in output.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            if (Regex.Match(line, @"^lesson-step (\w+) \d+ ("".*"")(?: waits (\S+))?$") is { Success: true } step)
                steps.Add((step.Groups[1].Value, step.Groups[2].Value, step.Groups[3].Success ? step.Groups[3].Value.Split(',') : [], "", []));
            else if (Regex.Match(line, @"^lesson-sees (\S+) message-over (\S+)$") is { Success: true } over && steps.Count > 0)
                steps[^1] = steps[^1] with { Key = over.Groups[1].Value, Over = over.Groups[2].Value.Split(',') };
        }
        List<string> found = [];
        for (int i = 0; i < steps.Count; i++)
        {
            var (lesson, words, waits, key, lies) = steps[i];
            foreach (string id in lies.Intersect(waits)) found.Add($"{lesson} {words} ({key}): its message lies on {id}, which it asks the player to tap");
            if (i + 1 < steps.Count && steps[i + 1].Lesson == lesson)
                foreach (string id in lies.Intersect(steps[i + 1].Waits).Except(waits))
                    found.Add($"{lesson} {words} ({key}): its message lies on {id}, which the next step ({steps[i + 1].Words}) asks the player to tap");
        }
        return found;
    }

    // With KORV_KEEP_SHOTS set, the walk's shots and its output go to a folder of that name under it, for a look at every step.
    private void KeepShots(string walk)
    {
        if (Environment.GetEnvironmentVariable("KORV_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        string to = Directory.CreateDirectory(Path.Combine(keep, walk)).FullName;
        foreach (string file in Directory.EnumerateFiles(Dir).Where(f => f.EndsWith(".png", StringComparison.Ordinal) || Path.GetFileName(f) == "output.txt"))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    // The last lines of the game's log: how a run that stopped short of its script ended (a quit signal, a dialog, an error).
    private string LogEnd()
    {
        string logs = Path.Combine(Dir, "data", "Logs");
        return Directory.Exists(logs) ? string.Join("\n", Directory.GetFiles(logs).Order().SelectMany(File.ReadAllLines).TakeLast(80)) : "(no log)";
    }
}

/// <summary>A new player's first battles and the map after them, as one walk.</summary>
public abstract class FirstBattlesLessonWalk : LessonWalk
{
    protected void Play(string size)
    {
        string script = $"""
            1 wait comic
            +30 tap comic
            +30 tap comic
            +30 tap comic
            {Prompts(nameof(FirstCombatScenario), 13)}
            {Prompts(nameof(TowerUpgradeScenario), 5)}
            {Victory}
            +1 wait map
            {Prompts(nameof(SecondBattleScenario), 4)}
            {Prompts(nameof(EquipDeckScenario), 12)}
            {Prompts(nameof(TeaserTowerScenario), 3)}
            {Prompts(nameof(UseMagicScenario), 4)}
            {Victory}
            +1 wait levelup-close
            +10 tap levelup-close
            {Prompts(nameof(UnlockZoneScenario), 4)}
            """;
        Walk(size, "first-battles", script, "--battle-speed", "4");
    }
}

/// <summary>A new player's first battles and the map after them, walked at the smaller windows.</summary>
public sealed class FirstBattlesLessonWalkWindowTests : FirstBattlesLessonWalk
{
    [Theory]
    [MemberData(nameof(Sizes), MemberType = typeof(LessonWalk))]
    public void A_new_players_first_battles_and_the_map_after_them(string size) => Play(size);
}

/// <summary>A new player's first battles and the map after them, walked at the larger windows and the other shapes.</summary>
public sealed class FirstBattlesLargerLessonWalkWindowTests : FirstBattlesLessonWalk
{
    [Theory]
    [MemberData(nameof(Larger), MemberType = typeof(LessonWalk))]
    public void A_new_players_first_battles_and_the_map_after_them(string size) => Play(size);
}

/// <summary>A new player's first battles and the map after them, walked at 21:9 and 16:10 and in Arabic.</summary>
public sealed class FirstBattlesOtherLessonWalkWindowTests : FirstBattlesLessonWalk
{
    [Theory]
    [MemberData(nameof(Others), MemberType = typeof(LessonWalk))]
    public void A_new_players_first_battles_and_the_map_after_them(string size) => Play(size);
}

/// <summary>A new player's first battles and the map after them, walked at 3840x2160 and in Arabic at 2560x1440.</summary>
public sealed class FirstBattlesLargestLessonWalkWindowTests : FirstBattlesLessonWalk
{
    [Theory]
    [MemberData(nameof(Largest), MemberType = typeof(LessonWalk))]
    public void A_new_players_first_battles_and_the_map_after_them(string size) => Play(size);
}

/// <summary>A story battle's challenge, its speed-up and its limits, as one walk.</summary>
public abstract class LimitsLessonWalk : LessonWalk
{
    protected void Play(string size)
    {
        // The first lessons are behind the player, and the battle lessons a new player has met. The story battle is won while its
        // opening hint ("tap a free tile") still shows, with every hit point, as a challenge asks, and its victory is shot as it
        // opens: the hint has gone with its battle; the challenge's battle (its tap starts it at once) is played out by building as Lumen allows, its
        // spell cast till it has no uses left; its tower card's uses are spent at once (waiting for the building to spend them would
        // hang on how the battle went) and the card tapped.
        string script = $"""
            {Start}
            +0 dev lesson-skip {nameof(TowerUpgradeScenario)}
            +0 dev lesson-skip {nameof(EquipDeckScenario)}
            +30 tap map-point:Zone01_Start/s1
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle-free-tile:0
            +1 wait notice
            +10 dev win
            +1 wait victory
            +1 {Look("victory-after-hint")}
            +5 tap victory
            +1 wait victory-prompt
            +10 tap victory
            +1 wait victory-continue
            {Prompts(nameof(HardModeScenario), 4)}
            +1 wait battle-free-tile:0
            {Prompts(nameof(SpeedUpScenario), 1)}
            +60 wait magic-card-ready:0
            +1 tap magic-card:0
            +20 tap battle-free-tile:3
            +60 wait magic-card-ready:0
            +1 tap magic-card:0
            +20 tap battle-free-tile:3
            +60 wait magic-card:0
            +1 tap magic-card:0
            {Prompts(nameof(MagicLimitScenario), 3)}
            +60 dev lesson-profile {LessonProfiles.SpentTower}
            +1 wait battle-free-tile:0
            +1 tap battle-free-tile:0
            +1 wait build-card:{LessonProfiles.SpentTowerCard}
            +20 tap build-card:{LessonProfiles.SpentTowerCard}
            {Prompts(nameof(TowerLimitScenario), 4)}
            """;
        Walk(size, "limits", script, "--battle-autobuild");
    }
}

/// <summary>A story battle's challenge, its speed-up and its limits, walked at the smaller windows.</summary>
public sealed class LimitsLessonWalkWindowTests : LimitsLessonWalk
{
    [Theory]
    [MemberData(nameof(Sizes), MemberType = typeof(LessonWalk))]
    public void A_story_battles_challenge_and_the_challenges_speed_up_and_limits(string size) => Play(size);
}

/// <summary>A story battle's challenge, its speed-up and its limits, walked at the larger windows and the other shapes.</summary>
public sealed class LimitsLargerLessonWalkWindowTests : LimitsLessonWalk
{
    [Theory]
    [MemberData(nameof(Larger), MemberType = typeof(LessonWalk))]
    public void A_story_battles_challenge_and_the_challenges_speed_up_and_limits(string size) => Play(size);
}

/// <summary>A story battle's challenge, its speed-up and its limits, walked at 21:9 and 16:10 and in Arabic.</summary>
public sealed class LimitsOtherLessonWalkWindowTests : LimitsLessonWalk
{
    [Theory]
    [MemberData(nameof(Others), MemberType = typeof(LessonWalk))]
    public void A_story_battles_challenge_and_the_challenges_speed_up_and_limits(string size) => Play(size);
}

/// <summary>A story battle's challenge, its speed-up and its limits, walked at 3840x2160 and in Arabic at 2560x1440.</summary>
public sealed class LimitsLargestLessonWalkWindowTests : LimitsLessonWalk
{
    [Theory]
    [MemberData(nameof(Largest), MemberType = typeof(LessonWalk))]
    public void A_story_battles_challenge_and_the_challenges_speed_up_and_limits(string size) => Play(size);
}

/// <summary>The collection's lessons, as one walk.</summary>
public abstract class CollectionLessonWalk : LessonWalk
{
    protected void Play(string size)
    {
        string script = $"""
            {Start}
            +10 dev lesson-profile {LessonProfiles.Fuse}
            {Prompts(nameof(FuseScenario), 11)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Runes}
            {Prompts(nameof(RunesScenario), 12)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Shards}
            +10 tap hud-button:Cards
            {Prompts(nameof(ShardsScenario), 5)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Evolve}
            {Prompts(nameof(EvolveScenario), 13)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.FlyCounters}
            {Prompts(nameof(DeckFlyCountersScenario), 7)}
            """;
        Walk(size, "collection", script);
    }
}

/// <summary>The collection's lessons, walked at the smaller windows.</summary>
public sealed class CollectionLessonWalkWindowTests : CollectionLessonWalk
{
    [Theory]
    [MemberData(nameof(Sizes), MemberType = typeof(LessonWalk))]
    public void The_collections_lessons(string size) => Play(size);
}

/// <summary>The collection's lessons, walked at the larger windows and the other shapes.</summary>
public sealed class CollectionLargerLessonWalkWindowTests : CollectionLessonWalk
{
    [Theory]
    [MemberData(nameof(Larger), MemberType = typeof(LessonWalk))]
    public void The_collections_lessons(string size) => Play(size);
}

/// <summary>The collection's lessons, walked at 21:9 and 16:10 and in Arabic.</summary>
public sealed class CollectionOtherLessonWalkWindowTests : CollectionLessonWalk
{
    [Theory]
    [MemberData(nameof(Others), MemberType = typeof(LessonWalk))]
    public void The_collections_lessons(string size) => Play(size);
}

/// <summary>The collection's lessons, walked at 3840x2160 and in Arabic at 2560x1440.</summary>
public sealed class CollectionLargestLessonWalkWindowTests : CollectionLessonWalk
{
    [Theory]
    [MemberData(nameof(Largest), MemberType = typeof(LessonWalk))]
    public void The_collections_lessons(string size) => Play(size);
}

/// <summary>The map's, mines' and leagues' lessons and the deck's counters, as one walk.</summary>
public abstract class MapLessonWalk : LessonWalk
{
    protected void Play(string size)
    {
        string script = $"""
            {Start}
            +10 dev lesson-profile {LessonProfiles.Chests}
            {Prompts(nameof(MapChestScenario), 2)}
            {Prompts(nameof(OpenChestScenario), 2)}
            +1 wait chest-card
            {Shoot(nameof(OpenChestScenario))}
            +1 tap chest-card
            +1 wait chest-card
            {Shoot(nameof(OpenChestScenario))}
            +1 tap chest-card
            {Prompts(nameof(OpenChestScenario), 1)}
            +1 wait chest-collect
            +10 tap chest-collect
            {Back}
            +10 dev lesson-profile {LessonProfiles.Castle}
            {Prompts(nameof(CastleScenario), 2)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.LostMine}
            {Prompts(nameof(MineCapturedScenario), 10)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.LeagueMine}
            {Prompts(nameof(LeagueMineScenario), 7)}
            {Prompts(nameof(LeagueMineRatingsScenario), 2)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Epic}
            {Prompts(nameof(EpicBattleScenario), 5)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Leagues}
            {Prompts(nameof(LeagueWindowScenario), 6)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Ratings}
            {Prompts(nameof(LeagueMineRatingsScenario), 2)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Respawn}
            {Prompts(nameof(RespawnPveScenario), 5)}
            {Back}
            +10 dev lesson-profile {LessonProfiles.Counters}
            {Prompts(nameof(DeckCountersScenario), 3)}
            {ShootMessage(nameof(DeckCountersScenario))}
            +0 dev press-element {DeckCountersScenario.CardThatCounters} down
            +60 dev press-element {DeckCountersScenario.CardThatCounters} up
            {Prompts(nameof(DeckCountersScenario), 6)}
            """;
        Walk(size, "map", script);
    }
}

/// <summary>The map's, mines' and leagues' lessons and the deck's counters, walked at the smaller windows.</summary>
public sealed class MapLessonWalkWindowTests : MapLessonWalk
{
    [Theory]
    [MemberData(nameof(Sizes), MemberType = typeof(LessonWalk))]
    public void The_maps_mines_and_leagues_lessons_and_the_decks_counters(string size) => Play(size);
}

/// <summary>The map's, mines' and leagues' lessons and the deck's counters, walked at the larger windows and the other shapes.</summary>
public sealed class MapLargerLessonWalkWindowTests : MapLessonWalk
{
    [Theory]
    [MemberData(nameof(Larger), MemberType = typeof(LessonWalk))]
    public void The_maps_mines_and_leagues_lessons_and_the_decks_counters(string size) => Play(size);
}

/// <summary>The map's, mines' and leagues' lessons and the deck's counters, walked at 21:9 and 16:10 and in Arabic.</summary>
public sealed class MapOtherLessonWalkWindowTests : MapLessonWalk
{
    [Theory]
    [MemberData(nameof(Others), MemberType = typeof(LessonWalk))]
    public void The_maps_mines_and_leagues_lessons_and_the_decks_counters(string size) => Play(size);
}

/// <summary>The map's, mines' and leagues' lessons and the deck's counters, walked at 3840x2160 and in Arabic at 2560x1440.</summary>
public sealed class MapLargestLessonWalkWindowTests : MapLessonWalk
{
    [Theory]
    [MemberData(nameof(Largest), MemberType = typeof(LessonWalk))]
    public void The_maps_mines_and_leagues_lessons_and_the_decks_counters(string size) => Play(size);
}
