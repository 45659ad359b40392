using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// A new player in the real window: the first story battle won, with the experience of level 2
/// (a story battle pays one point and the start raid the lesson leads to 102 of the 165 level 2
/// takes; a development step gives the rest), the map announces the level on the level-up screen, which gives its bonuses; once it
/// is closed the map's lesson points at
/// the second point and its pop-up as the player taps what it names, and once it is done the
/// choose-one-of-three window shows its three cards; the card taken is in the collection, on the
/// client and the server after a restart, and the window never shows again. On the way the first
/// battle's upgrade lesson shows its hole over the tower and its lifted upgrade button; and a player
/// still at level 1 meets the start raid's broken teaser tower in its own lesson.
/// </summary>
public sealed class TutorialWindowTests : IDisposable
{
    private const string First = "Zone01_Start/s1";
    private const string Second = "Zone01_Start/Raid";
    private const string Chosen = "l_poison_tower";
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-tutorial-window-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private ImageResult Load(string name) => WindowRunner.LoadShot(Shot(name));

    // The n-th (from 0) place the run printed for a mark, as screenshot pixels from the top-left.
    private static (int X, int Y) Marked(string output, string name, int nth = 0) => WindowRunner.MarkedNth(output, name, nth);

    private static void Near(Engine.Color expected, (byte R, byte G, byte B) actual, int tolerance = 40) =>
        Assert.True(WindowRunner.Distance(Rgb(expected), actual) <= tolerance, $"expected about {Rgb(expected)}, found {actual}");

    // The mark's pixel nearest its colour within a few pixels of its middle, where its head's corner meets its shaft
    // (the seam's smoothed edge is a shade darker than either).
    private static (byte R, byte G, byte B) MarkPixel(ImageResult shot, (int X, int Y) mark)
    {
        var best = WindowRunner.Pixel(shot, mark.X, mark.Y);
        for (int dy = -6; dy <= 6; dy += 2)
            for (int dx = -6; dx <= 6; dx += 2)
            {
                var p = WindowRunner.Pixel(shot, mark.X + dx, mark.Y + dy);
                if (WindowRunner.Distance(p, Rgb(TutorialUi.MarkColor)) < WindowRunner.Distance(best, Rgb(TutorialUi.MarkColor))) best = p;
            }
        return best;
    }

    // The tint darkens what lies under it to 30 % of its brightness.
    private static void Dimmed((byte R, byte G, byte B) actual) =>
        Assert.True(actual.R + actual.G + actual.B < 0.45 * (Rgb(WorldMapLayout.SeaColor).Item1 + Rgb(WorldMapLayout.SeaColor).Item2 + Rgb(WorldMapLayout.SeaColor).Item3),
            $"expected the map darkened by the tint, found {actual}");

    private static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    // Most of a band across the bubble below its text (one or two lines about its middle) is the bubble's colour.
    internal static void Bubble(ImageResult shot, (int X, int Y) bubble)
    {
        int inColour = 0, all = 0;
        for (int dx = -200; dx <= 200; dx += 20, all++)
            if (WindowRunner.Distance(WindowRunner.Pixel(shot, bubble.X + dx, bubble.Y + 40), WindowRunner.Rgb(TutorialUi.BubbleColor)) <= 40) inColour++;
        Assert.True(inColour * 2 > all, $"the message's bubble at {bubble} shows in {inColour} of {all} samples");
    }

    private static int Count(string output, string type, int nth)
    {
        MatchCollection all = Regex.Matches(output, $@"cards {Regex.Escape(type)} (\d+)");
        Assert.True(all.Count > nth, $"the run counted the cards {all.Count} times: {output}");
        return int.Parse(all[nth].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_new_player_is_led_to_the_second_battle_then_chooses_one_of_three_once_and_keeps_the_card()
    {
        // The first lesson, the challenge lesson of the first victory, and the deck, fuse and zone lessons the deck
        // window, a chest's second copy and level 2 would bring (their own tests walk them) are put behind this
        // player; the comic goes with the first.
        string script = $"""
            1 wait comic
            +10 dev lesson-skip {nameof(FirstCombatScenario)}
            +0 dev lesson-skip {nameof(HardModeScenario)}
            +0 dev lesson-skip {nameof(EquipDeckScenario)}
            +0 dev lesson-skip {nameof(FuseScenario)}
            +0 dev lesson-skip {nameof(UnlockZoneScenario)}
            +1 wait map
            +30 tap map-point:{First}
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle
            +1 wait victory|tutorial-message
            +5 tap-if tutorial-message
            +1 wait victory|tutorial-message
            +5 tap-if tutorial-message
            +1 wait tutorial-hole
            +10 shot {Shot("u-hole")}
            +0 mark tutorial-hole
            +0 mark tutorial-bubble
            +1 tap tutorial-hole
            +1 wait tutorial-lifted:{TowerUpgradeScenario.UpgradeButton}
            +30 shot {Shot("u-upgrade")}
            +0 mark tutorial-lifted:{TowerUpgradeScenario.UpgradeButton}
            +0 mark tutorial-bubble
            +5 tap tutorial-lifted:{TowerUpgradeScenario.UpgradeButton}
            +10 tap tutorial-lifted:{TowerUpgradeScenario.UpgradeButton}
            +1 wait victory
            +0 dev exp-to-level 2
            +5 tap victory
            +1 wait victory-prompt
            +10 tap victory
            +1 wait victory-loot
            +20 tap victory-continue
            +1 wait chest-card|dialog-yes
            +20 tap-if dialog-yes
            +1 wait chest-card
            +10 tap chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +1 wait chest-collect
            +1 tap chest-collect
            +1 wait levelup-close
            +10 shot {Shot("0-levelup")}
            +0 mark levelup
            +0 mark levelup-close
            +0 mark levelup-cell
            +0 mark levelup-next
            +0 dev cards {Chosen}
            +1 tap levelup-close
            +1 wait tutorial-message
            +40 shot {Shot("1-lesson")}
            +0 mark tutorial-message
            +0 mark tutorial-speaker
            +0 mark tutorial-tint
            +0 dev cards {Chosen}
            +1 tap tutorial-message
            +1 wait tutorial-mark
            +40 shot {Shot("2-point")}
            +0 mark tutorial-mark
            +0 mark map-point:{Second}
            +1 tap map-point:{Second}
            +1 wait tutorial-message
            +40 shot {Shot("3-rewards")}
            +0 mark tutorial-message
            +0 mark tutorial-glow
            +0 mark tutorial-glow-inside
            +1 tap tutorial-message
            +1 wait tutorial-mark
            +30 shot {Shot("4-attack")}
            +0 mark tutorial-mark
            +0 mark popup-attack
            +1 tap popup-attack
            +1 wait deck-back
            +20 dev cards {Chosen}
            +0 tap deck-back
            +1 wait choose-three-take
            +40 shot {Shot("5-choice")}
            +0 mark choose-three-card:0
            +0 mark choose-three-card:1
            +0 mark choose-three-card:2
            +0 mark choose-three-take
            +1 tap choose-three-card:1
            +10 shot {Shot("5-chosen")}
            +10 tap choose-three-take
            +1 wait map
            +300 shot {Shot("6-map")}
            +0 dev cards {Chosen}
            +1 quit
            """;
        string path = Path.Combine(_dir, "lesson.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--input-script", path, "--battle-autobuild", "--keep-tutorial", "--battle-speed", "4", "--frames", "12000",
            "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);

        // In the first battle the upgrade lesson: the battle seen clearly through the hole over the
        // tower's tile and dimmed around it, the message's bubble beside it; then the tower's ring
        // with its upgrade button lifted above the tint, the bubble telling what to tap.
        var hole = Load("u-hole");
        var centre = Marked(output, "tutorial-hole");
        Assert.True(Brightness(WindowRunner.Pixel(hole, centre.X, centre.Y)) > 2 * Brightness(WindowRunner.Pixel(hole, 8, 711)),
            $"the hole shows {WindowRunner.Pixel(hole, centre.X, centre.Y)}, the tint {WindowRunner.Pixel(hole, 8, 711)}");
        Bubble(hole, Marked(output, "tutorial-bubble", 0));
        var upgrade = Load("u-upgrade");
        var button = Marked(output, "tutorial-lifted:" + TowerUpgradeScenario.UpgradeButton);
        Assert.True(new[] { -45, 45 }.Any(dx => WindowRunner.Distance(WindowRunner.Pixel(upgrade, button.X + dx, button.Y), Rgb(HudBuildTemplates.UpgradeColor)) <= 60),
            $"the lifted upgrade button shows {WindowRunner.Pixel(upgrade, button.X - 45, button.Y)} and {WindowRunner.Pixel(upgrade, button.X + 45, button.Y)}");
        Assert.True(Brightness(WindowRunner.Pixel(upgrade, 8, 711)) < Brightness(Rgb(HudBuildTemplates.UpgradeColor)) / 2, "the battle is not under the tint");
        Bubble(upgrade, Marked(output, "tutorial-bubble", 1));

        // Back on the map the new level is announced first: the badge with the level, the level's
        // bonus cell and the next level's preview over the screen's own backdrop, and the continue button.
        var levelUp = Load("0-levelup");
        var badge = Marked(output, "levelup");
        Near(LevelUpScreen.BadgeColor, WindowRunner.Pixel(levelUp, badge.X + 45, badge.Y));
        var close = Marked(output, "levelup-close");
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(levelUp, close.X + 110, close.Y));
        Near(LevelUpScreen.BackColor, WindowRunner.Pixel(levelUp, 8, 711));
        var levelCell = Marked(output, "levelup-cell");
        var nextCell = Marked(output, "levelup-next");
        Assert.True(levelCell.X < nextCell.X, "the preview stands right of the level's bonus");
        foreach (var cell in new[] { levelCell, nextCell })
        {
            int drawn = 0;
            for (int dy = -50; dy <= 50; dy += 10)
                for (int dx = -50; dx <= 50; dx += 10)
                    if (WindowRunner.Distance(WindowRunner.Pixel(levelUp, cell.X + dx, cell.Y + dy), Rgb(LevelUpScreen.BackColor)) > 40) drawn++;
            Assert.True(drawn > 90, $"the cell at {cell} is not drawn ({drawn} of 121 samples differ from the backdrop)");
        }
        // The level and its bonuses were given while the screen showed; the lesson waited for it.
        Assert.Contains("level 2 lesson 0 choice 0", output);
        Assert.DoesNotContain("level 1 lesson", output);

        // Back on the map the lesson fills the screen and its first message waits for a tap.
        var lesson = Load("1-lesson");
        Near(TutorialUi.BubbleColor, WindowRunner.Pixel(lesson, Marked(output, "tutorial-message").X, Marked(output, "tutorial-message").Y - 60));
        Dimmed(WindowRunner.Pixel(lesson, 8, 711));
        // The message is spoken by a drawn face beside the bubble, on its left: over the picture's
        // inner square several clearly different colours, its face not under the tint.
        var speaker = Marked(output, "tutorial-speaker");
        Assert.True(speaker.X < Marked(output, "tutorial-message").X, "the speaker stands beside the bubble, on its left");
        var seen = new List<(byte R, byte G, byte B)>();
        for (int dy = -60; dy <= 60; dy += 10)
            for (int dx = -60; dx <= 60; dx += 10)
            {
                var p = WindowRunner.Pixel(lesson, speaker.X + dx, speaker.Y + dy);
                if (seen.All(s => WindowRunner.Distance(s, p) > 60)) seen.Add(p);
            }
        Assert.True(seen.Count >= 4, $"the speaker is drawn in {seen.Count} colours: {string.Join(", ", seen)}");
        var face = WindowRunner.Pixel(lesson, speaker.X, speaker.Y);
        Assert.True(face.R + face.G + face.B > 300, $"the speaker's face lies under the tint: {face}");
        int before = Count(output, Chosen, 0);
        Assert.Equal(before, Count(output, Chosen, 1));

        // The second point stands lit above the tint with the mark over it.
        var point = Load("2-point");
        var mark = Marked(output, "tutorial-mark");
        Near(TutorialUi.MarkColor, MarkPixel(point, mark));
        var raid = Marked(output, "map-point:" + Second);
        // Its marker's ring, beside the picture of its kind in its middle.
        Near(WorldMapLayout.PointColor, WindowRunner.Pixel(point, raid.X - 23, raid.Y), 60);
        Assert.True(mark.Y < raid.Y, "the mark stands above the point");
        Dimmed(WindowRunner.Pixel(point, 8, 711));

        // The pop-up's rewards with the next message; then its attack button lit, the mark on it.
        var rewards = Load("3-rewards");
        var message = Marked(output, "tutorial-message", 1);
        // The bubble's paper below its middle, beside its continue line where the text wraps into more lines.
        var papers = new[] { 0, -150, 150 }.Select(dx => WindowRunner.Pixel(rewards, message.X + dx, message.Y - 60)).ToList();
        Assert.True(papers.Any(p => WindowRunner.Distance(p, Rgb(TutorialUi.BubbleColor)) <= 40), $"no bubble paper below the message's middle: {string.Join(", ", papers)}");
        // The rewards glow as a frame: its rim lit, what it frames keeping its own colours.
        var rim = WindowRunner.Pixel(rewards, Marked(output, "tutorial-glow").X, Marked(output, "tutorial-glow").Y);
        Assert.True(WindowRunner.Distance(rim, Rgb(TutorialUi.GlowColor)) < 140, $"the glow's rim is {rim}");
        var inside = WindowRunner.Pixel(rewards, Marked(output, "tutorial-glow-inside").X, Marked(output, "tutorial-glow-inside").Y);
        Assert.True(WindowRunner.Distance(inside, Rgb(TutorialUi.GlowColor)) > 120, $"the framed rewards are washed in the glow's colour: {inside}");
        var attackShot = Load("4-attack");
        var attack = Marked(output, "popup-attack");
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(attackShot, attack.X + 60, attack.Y));
        var attackMark = Marked(output, "tutorial-mark", 1);
        Near(TutorialUi.MarkColor, MarkPixel(attackShot, attackMark));
        // Around the lit pop-up the map lies under the tint.
        Dimmed(WindowRunner.Pixel(attackShot, 8, 711));

        // The lesson ended on the attack (the battle's deck is left by its back button): the flag
        // is set, and once the player reaches level 2 the map offers the choice.
        Assert.Contains("level 2 lesson 1 choice 0", output);

        // The choice: three cards side by side, each drawn in colours of its own over the window.
        var choice = Load("5-choice");
        var take = Marked(output, "choose-three-take");
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(choice, take.X + 80, take.Y));
        var cards = Enumerable.Range(0, 3).Select(i => Marked(output, "choose-three-card:" + i)).ToArray();
        Assert.True(cards[0].X < cards[1].X && cards[1].X < cards[2].X, "the cards stand in a row");
        var backdrop = WindowRunner.Pixel(choice, (cards[0].X + cards[1].X) / 2, 60);
        foreach (var card in cards)
        {
            int lit = 0;
            for (int dy = -40; dy <= 40; dy += 8)
                for (int dx = -40; dx <= 40; dx += 8)
                    if (WindowRunner.Distance(WindowRunner.Pixel(choice, card.X + dx, card.Y + dy), backdrop) > 60) lit++;
            Assert.True(lit > 40, $"card at {card} is not drawn ({lit} of 121 samples differ from the backdrop {backdrop})");
        }
        // Before a choice every card is greyed; once one is tapped it alone shows its colours.
        var chosen = Load("5-chosen");
        for (int i = 0; i < 3; i++)
        {
            int untouched = Colourful(choice, cards[i]), after = Colourful(chosen, cards[i]);
            Assert.True(untouched < 8, $"card {i} shows {untouched} colourful samples of 121 before any choice: it is not greyed");
            if (i == 1) Assert.True(after > 25, $"the chosen card shows only {after} colourful samples of 121: it stays grey");
            else Assert.True(after < 8, $"card {i} shows {after} colourful samples of 121 though card 1 is chosen: it is not greyed");
        }

        // Taken: the card is in the collection and the map comes back.
        Assert.Equal(before, Count(output, Chosen, 2));
        Assert.Equal(before + 1, Count(output, Chosen, 3));
        Assert.Contains("level 2 lesson 1 choice 1", output);
        var map = Load("6-map");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(map, 8, 711), Rgb(WorldMapLayout.SeaColor)) < 30, "the map is not shown after the take");

        // A restart: the card is still there, and the window does not come back on the map.
        string again = Path.Combine(_dir, "again.txt");
        File.WriteAllText(again, $"""
            1 wait map
            +300 shot {Shot("7-restart")}
            +0 dev cards {Chosen}
            +1 quit
            """);
        var second = WindowRunner.Run(_dir, 1280, 720, "--input-script", again, "--frames", "3000", "--verbose");
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Output}");
        Assert.Equal(before + 1, Count(second.Output, Chosen, 0));
        Assert.Contains("level 2 lesson 1 choice 1", second.Output);
        var restarted = Load("7-restart");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(restarted, 8, 711), Rgb(WorldMapLayout.SeaColor)) < 30, "something covers the map after the restart");
        Assert.DoesNotContain("point choose-three", second.Output);

        // The server's stored profile holds the card and both flags.
        var player = Regex.Match(second.Output, @"^player (\d+)", RegexOptions.Multiline);
        Assert.True(player.Success, second.Output);
        using var store = new SqliteServerStore(Path.Combine(_dir, "data", "Server", "server.db"));
        var stored = store.GetProfile(uint.Parse(player.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.NotNull(stored);
        PlayerProfileData data = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data).Data!;
        Assert.Equal(before + 1, data.CardCollectionData.Collection.Count(c => c.TypeId == Chosen && !c.IsShard));
        Assert.Equal(1, data.RegistryData.NumberKeys.GetValueOrDefault(ProfileRegistryKeys.ChooseThreeDone));
        Assert.Equal(1, data.RegistryData.NumberKeys.GetValueOrDefault(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario));
    }

    // Samples of a card's picture whose channels differ clearly: a greyed picture has next to none.
    private static int Colourful(ImageResult shot, (int X, int Y) card)
    {
        int colourful = 0;
        for (int dy = -40; dy <= 40; dy += 8)
            for (int dx = -40; dx <= 40; dx += 8)
            {
                var (r, g, b) = WindowRunner.Pixel(shot, card.X + dx, card.Y + dy);
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 45) colourful++;
            }
        return colourful;
    }

    [Fact]
    public void At_level_1_the_start_raid_shows_its_broken_teaser_tower_through_the_hole_and_leads_to_its_repair()
    {
        // The lessons the first battle, its victory and the raid's deck window would bring first are put
        // behind this player (their own walks show them); the first battle is ended as won at once. In the
        // raid the player builds the first tower by two taps, which starts the battle and the lesson.
        string repair = TeaserTowerScenario.TutorialElementName;
        string script = $"""
            1 wait comic
            +10 dev lesson-skip {nameof(FirstCombatScenario)}
            +0 dev lesson-skip {nameof(HardModeScenario)}
            +0 dev lesson-skip {nameof(EquipDeckScenario)}
            +0 dev lesson-skip {nameof(FuseScenario)}
            +0 dev lesson-skip {nameof(TowerUpgradeScenario)}
            +0 dev lesson-skip {nameof(UseMagicScenario)}
            +0 dev lesson-skip {nameof(SpeedUpScenario)}
            +1 wait map
            +30 tap map-point:{First}
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle-tile:39
            +60 dev win
            +1 wait victory
            +5 tap victory
            +1 wait victory-prompt
            +10 tap victory
            +1 wait victory-loot
            +20 tap victory-continue
            +1 wait chest-card|dialog-yes|tutorial-message
            +20 tap-if dialog-yes
            +1 wait chest-card|tutorial-message
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +1 wait chest-collect|tutorial-message
            +1 tap-if chest-collect
            +1 wait tutorial-message
            +1 tap tutorial-message
            +1 wait tutorial-mark
            +1 tap map-point:{Second}
            +1 wait tutorial-message
            +1 tap tutorial-message
            +1 wait tutorial-mark
            +1 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle-tile:{EquipDeckScenario.BattleTiles(EquipDeckScenario.LessonLevel).Build}
            +30 tap battle-tile:{EquipDeckScenario.BattleTiles(EquipDeckScenario.LessonLevel).Build}
            +1 wait build-card:tooth_tower
            +30 tap build-card:tooth_tower
            +40 tap build-card:tooth_tower
            +1 wait tutorial-hole
            +10 shot {Shot("t-hole")}
            +0 mark tutorial-hole
            +0 mark tutorial-bubble
            +0 dev cards frost_tower
            +1 tap tutorial-hole
            +1 wait tutorial-lifted:{repair}
            +30 shot {Shot("t-repair")}
            +0 mark tutorial-lifted:{repair}
            +0 mark tutorial-bubble
            +5 tap tutorial-lifted:{repair}
            +10 tap tutorial-lifted:{repair}
            +60 shot {Shot("t-after")}
            +0 dev cards frost_tower
            +1 quit
            """;
        string path = Path.Combine(_dir, "teaser.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--input-script", path, "--keep-tutorial", "--battle-speed", "4", "--frames", "40000",
            "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);
        // Still at level 1, and the teaser is a tower the player does not own.
        Assert.Contains("level 1 lesson", output);
        Assert.Equal(0, Count(output, "frost_tower", 0));

        // The broken tower's tile seen clearly through the hole, the battle dimmed around it, the bubble beside it.
        var hole = Load("t-hole");
        var centre = Marked(output, "tutorial-hole");
        Assert.True(Brightness(WindowRunner.Pixel(hole, centre.X, centre.Y)) > 2 * Brightness(WindowRunner.Pixel(hole, 8, 711)),
            $"the hole shows {WindowRunner.Pixel(hole, centre.X, centre.Y)}, the tint {WindowRunner.Pixel(hole, 8, 711)}");
        Bubble(hole, Marked(output, "tutorial-bubble", 0));

        // The tower's ring with the repair button lifted above the tint and the bubble naming it.
        var ring = Load("t-repair");
        var button = Marked(output, "tutorial-lifted:" + repair);
        Assert.True(new[] { -45, 45 }.Any(dx => WindowRunner.Distance(WindowRunner.Pixel(ring, button.X + dx, button.Y), Rgb(HudBuildTemplates.RepairColor)) <= 60),
            $"the lifted repair button shows {WindowRunner.Pixel(ring, button.X - 45, button.Y)} and {WindowRunner.Pixel(ring, button.X + 45, button.Y)}");
        Assert.True(Brightness(WindowRunner.Pixel(ring, 8, 711)) < Brightness(Rgb(HudBuildTemplates.RepairColor)) / 2, "the battle is not under the tint");
        Bubble(ring, Marked(output, "tutorial-bubble", 1));

        // After the two taps the lesson let go: the battle shows without the tint.
        var after = Load("t-after");
        Assert.True(Brightness(WindowRunner.Pixel(after, 8, 711)) > 1.5 * Brightness(WindowRunner.Pixel(ring, 8, 711)), "the tint is left over the battle");
        Assert.Equal(0, Count(output, "frost_tower", 1));
    }
}
