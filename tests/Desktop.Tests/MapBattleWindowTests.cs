using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The road from the map through a battle and back in the real window, by a script that waits for
/// each screen and taps what it names: a tap on the start zone's first story point opens its pop-up
/// beside it, its Attack enters the battle's preview with the deck shown before the fight, and so
/// on to the loot and the map again. Each screen's screenshot is checked by its pixels.
/// </summary>
public sealed class MapBattleWindowTests() : WindowTestFolder("korv-map-battle-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    // While the map HUD's parts make their entry the widgets over the map may be drawn a little
    // dimmed: a colour counts when it is nearer the expected one than the map's sea.
    // A story point's marker, read beside the story mark in its middle: 23 pixels left of the centre lies
    // between the mark and the marker's edge at every zoom of the map.
    private static (byte R, byte G, byte B) MarkerRing(ImageResult shot, (int X, int Y) point) => WindowRunner.Pixel(shot, point.X - 23, point.Y);

    private static void Near(Engine.Color expected, (byte R, byte G, byte B) actual) => WindowRunner.AssertNearNotSea(expected, actual);

    // The share of the screenshot's pixels (every second one each way) the test accepts.
    private static double Share(ImageResult img, Func<(byte R, byte G, byte B), bool> accept)
    {
        int hits = 0, all = 0;
        for (int y = 0; y < img.Height; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2, all++)
            {
                if (accept(WindowRunner.Pixel(img, x, y))) hits++;
            }
        }
        return hits / (double)all;
    }

    [Fact]
    public void The_whole_loop_plays_from_the_map_through_a_won_battle_and_its_loot_back_to_the_map_with_the_next_point_open()
    {
        const string first = "Zone01_Start/s1", second = "Zone01_Start/s2";
        // Towers build on their own and the battle runs at its x4 speed-up; the rest is taps.
        string script = $"""
            1 wait map
            +30 shot {Shot("1-map")}
            +0 mark map-point:{first}
            +1 tap map-point:{first}
            +1 wait popup-attack
            +10 shot {Shot("2-popup")}
            +0 mark popup-attack
            +1 tap popup-attack
            +1 wait deck-attack
            +20 shot {Shot("3-deck")}
            +0 mark deck-attack
            +0 mark deck-back
            +1 tap deck-attack
            +1 wait battle
            +240 shot {Shot("4-battle")}
            +1 key Escape
            +10 shot {Shot("4b-leave")}
            +1 key Escape
            +10 shot {Shot("4c-back")}
            +1 wait victory
            +5 shot {Shot("5-victory")}
            +1 tap victory
            +1 wait victory-prompt
            +10 shot {Shot("5b-prompt")}
            +1 tap victory
            +1 wait victory-loot
            +20 shot {Shot("6-loot")}
            +0 mark victory-loot
            +1 tap victory-continue
            +1 wait chest-card|dialog-yes
            +20 tap-if dialog-yes
            +1 wait chest-card
            +10 shot {Shot("6b-chest")}
            +0 mark chest-card
            +1 tap chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +1 wait chest-face
            +10 shot {Shot("6c-chest-open")}
            +0 mark chest-face
            +1 wait chest-collect
            +1 tap chest-collect
            +1 wait map
            +40 shot {Shot("7-map")}
            +0 mark map-point:{second}
            +0 mark map-point:{first}
            +1 quit
            """;
        string path = Path.Combine(Dir, "loop.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--battle-autobuild", "--battle-speed", "4", "--frames", "9000",
            "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        // Every screen of the loop is laid out clean: no text outside its box or the screen, no texts or controls over each other.
        WindowRunner.AssertLayoutClean(output, 12);

        // The map with the first story point's marker.
        var map = Load("1-map");
        var point = Marked(output, "map-point:" + first);
        Near(WorldMapLayout.PointColor, MarkerRing(map, point));

        // Its pop-up's attack button, where the map was before the tap.
        var popUp = Load("2-popup");
        var attack = Marked(output, "popup-attack");
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(popUp, attack.X, attack.Y));
        // The panel around it, left of the button (alone in its row, in the row's middle), in the pop-up's own colour.
        Near(WorldMapPopUp.BodyColor, WindowRunner.Pixel(popUp, attack.X - 140, attack.Y));
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(map, attack.X, attack.Y), Rgb(ShellTemplates.ButtonColor)) > 100, "the attack button was there before the tap");

        // The deck before the battle covers the map, with its own attack button.
        var deck = Load("3-deck");
        var deckAttack = Marked(output, "deck-attack");
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(deck, deckAttack.X, deckAttack.Y));
        var deckBack = Marked(output, "deck-back");
        // Above its caption and icon, where the face shows its own colour: the way back's blue, a live button
        // beside the orange attack, not a grey that reads as switched off.
        Near(CollectionWindow.BackButtonColor, WindowRunner.Pixel(deck, deckBack.X, deckBack.Y - 28));
        // The deck's slots, tower row and magic row, in their colour on the window's frame.
        int row = 360 - (int)MathF.Round(CollectionWindow.TowerRowY * 0.9f);
        Assert.Contains(Enumerable.Range(0, 1280).Select(x => WindowRunner.Pixel(deck, x, row)), p => WindowRunner.Distance(p, Rgb(CollectionWindow.SlotColor)) <= 12);
        Near(ShellTemplates.WindowColor, WindowRunner.Pixel(deck, 640 - 600, 360));
        Assert.True(Share(deck, p => WindowRunner.Distance(p, Rgb(WorldMapLayout.SeaColor)) < 12) < 0.01, "the map shows through the deck");

        // The battle: the level's ground fills the screen; the towers were built by the run's helper.
        var battle = Load("4-battle");
        Assert.True(Share(battle, p => p.G > p.R + 10 && p.G > p.B + 10) > 0.3, "the battle's ground does not fill the screen");

        // The back key asks whether to leave over the battle; the key again answers no and the battle goes on to its win below.
        var leave = Load("4b-leave");
        // Read in the screen's middle, where the question's ground stands (with its line of text), clear of the battle's
        // HUD plates, whose deep blue passes for a shade of the dialog's ground.
        var question = new ScreenRegions.Area(260, 250, 1020, 460);
        Assert.True(ScreenRegions.Share(leave, question, p => WindowRunner.IsGround(p, ShellTemplates.DialogColor)) > 0.6, "no leave question over the battle");
        var back = Load("4c-back");
        Assert.True(ScreenRegions.Share(back, question, p => WindowRunner.IsGround(p, ShellTemplates.DialogColor)) < 0.05, "the leave question stayed");
        Assert.True(Share(back, p => p.G > p.R + 10 && p.G > p.B + 10) > 0.3, "the battle's ground is not back");

        // The end-of-battle window with the win's header, not the defeat's.
        var victory = Load("5-victory");
        Assert.True(Share(victory, p => WindowRunner.Distance(p, Rgb(VictoryWindow.VictoryColor)) < 12) > 0.05, "no victory header");
        Assert.True(Share(victory, p => WindowRunner.Distance(p, Rgb(VictoryWindow.DefeatColor)) < 12) < 0.001, "a defeat header");

        // The reward screen brings in the loot list where the first screen showed none: the box this
        // battle pays is drawn in its own colours at its cell, over the window's ground.
        var loot = Load("6-loot");
        var cell = Marked(output, "victory-loot");
        var drawn = WindowRunner.Pixel(loot, cell.X, cell.Y);
        Assert.True(WindowRunner.Distance(drawn, WindowRunner.Pixel(victory, cell.X, cell.Y)) > 60,
            $"loot cell {drawn} vs the first screen {WindowRunner.Pixel(victory, cell.X, cell.Y)}");
        Assert.True(WindowRunner.Distance(drawn, Rgb(ShellTemplates.WindowColor)) > 60, $"the paid box's cell {drawn} shows the window's ground");

        // The first screen cut short by the first tap: its prompt waits for the next one, over the
        // deck cards' background plate, before any loot shows.
        var prompt = Load("5b-prompt");
        Assert.True(Share(prompt, p => WindowRunner.Distance(p, Rgb(VictoryWindow.CardsBackColor)) < 12) > 0.03, "no deck-card background on the first screen");
        // The cards stand on their background: nothing of theirs just above its top edge, under the counters.
        // Looked for on the window's ground: the dimmed battle around the window has shadows of that dark colour too.
        var ground = ScreenRegions.Box(prompt, ScreenRegions.Area.Whole(prompt), p => WindowRunner.Distance(p, Rgb(ShellTemplates.WindowColor)) < 12);
        Assert.True(ground is { } g && g.MaxX - g.MinX > prompt.Width / 2, $"the window's ground {ground}");
        var window = new ScreenRegions.Area(ground!.Value.MinX, ground.Value.MinY, ground.Value.MaxX + 1, ground.Value.MaxY + 1);
        var cardsBack = ScreenRegions.Box(prompt, window, p => WindowRunner.Distance(p, Rgb(VictoryWindow.CardsBackColor)) < 12);
        Assert.True(cardsBack is { } box && box.MinY > 200, $"the deck cards' background {cardsBack}");
        // The background's own painted top edge (its rim and the shade under it, darker than its colour) is
        // passed over: the band looked at lies just above it.
        const int PaintedEdge = 8;
        var above = new ScreenRegions.Area(cardsBack!.Value.MinX, cardsBack.Value.MinY - PaintedEdge - 8, cardsBack.Value.MaxX + 1, cardsBack.Value.MinY - PaintedEdge);
        Assert.True(ScreenRegions.Share(prompt, above, p => WindowRunner.Distance(p, Rgb(ShellTemplates.WindowColor)) < 12) > 0.95, "a deck card stands above its background");
        Assert.True(Share(prompt, p => WindowRunner.Distance(p, Rgb(VictoryWindow.VictoryColor)) < 12) > 0.05, "no victory header under the prompt");

        // Continuing opens the loot on the chest's table: the cards lie face down, a tap turns each,
        // and the first one then shows its face where its back was.
        var chest = Load("6b-chest");
        Assert.True(ChestTablePixels.Share(chest, ScreenRegions.Area.Whole(chest)) > 0.3, "the chest's table does not fill the screen");
        // Over the table the box the cards come from, in its generated picture's colours, not a flat block.
        var chestBox = new ScreenRegions.Area(560, 50, 720, 230);
        Assert.True(ChestTablePixels.Share(chest, chestBox) < 0.8, "no chest over the table");
        var colours = new Dictionary<(byte, byte, byte), int>();
        for (int y = chestBox.Y0; y < chestBox.Y1; y += 2)
            for (int x = chestBox.X0; x < chestBox.X1; x += 2)
            {
                var c = WindowRunner.Pixel(chest, x, y);
                colours[c] = colours.GetValueOrDefault(c) + 1;
            }
        Assert.True(colours.Count(c => c.Key != Rgb(TakeCardWindow.TableColor) && c.Value > 20) >= 3, "the chest is a flat block");
        var down = Marked(output, "chest-card");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(chest, down.X, down.Y), Rgb(SmallCardView.BackColor)) < 12,
            $"the card at {down} shows {WindowRunner.Pixel(chest, down.X, down.Y)}, not its back");
        var open = Load("6c-chest-open");
        Assert.Equal(down, Marked(output, "chest-face"));
        // The turned card shows its picture: round its middle, pixels of neither its back nor the table.
        int faceShown = 0;
        for (int dy = -10; dy <= 10; dy++)
            for (int dx = -10; dx <= 10; dx++)
            {
                var face = WindowRunner.Pixel(open, down.X + dx, down.Y + dy);
                if (WindowRunner.Distance(face, Rgb(SmallCardView.BackColor)) > 40 && WindowRunner.Distance(face, Rgb(TakeCardWindow.TableColor)) > 40) faceShown++;
            }
        Assert.True(faceShown > 40, $"the turned card shows {faceShown} pixels of its face");
        // Every turned card shows its own picture: the Lumen and key cards too, no placeholder checks.
        Assert.True(Share(open, p => WindowRunner.Distance(p, Rgb(SpriteGenerator.PlaceholderColor)) < 40) == 0, "a turned card shows the placeholder");

        // Back on the map: the won point has left it, the next one shows open.
        var after = Load("7-map");
        var next = Marked(output, "map-point:" + second);
        Near(WorldMapLayout.PointColor, MarkerRing(after, next));
        Assert.Single(Regex.Matches(output, $@"point map-point:{Regex.Escape(first)} "));
        Assert.Contains($"story {first} Unlocked 1", output);
        Assert.Contains($"story {second} Visible 0", output);
    }

    [Fact]
    public void The_next_point_buttons_pop_up_leaves_the_players_badge_in_sight()
    {
        string script = $"""
            1 wait map
            +30 shot {Shot("1-before")}
            +0 tap hud-button:Next
            +1 wait popup-attack
            +1 move 5 300
            +30 shot {Shot("2-popup")}
            +0 mark popup-attack
            +1 quit
            """;
        string path = Path.Combine(Dir, "next.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        var popUp = Load("2-popup");
        var attack = Marked(result.Output, "popup-attack");
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(popUp, attack.X, attack.Y));
        // The top-left badge (name, level, boost and season lines) looks as it did before the pop-up opened.
        var badge = new ScreenRegions.Area(0, 0, 360, 160);
        var before = Load("1-before");
        foreach (var colour in new[] { WorldMapPopUp.BodyColor, WorldMapLayout.HudAccentColor })
        {
            double was = ScreenRegions.Share(before, badge, p => WindowRunner.Distance(p, Rgb(colour)) < 12);
            double now = ScreenRegions.Share(popUp, badge, p => WindowRunner.Distance(p, Rgb(colour)) < 12);
            Assert.True(Math.Abs(now - was) < 0.01, $"the badge's share of {Rgb(colour)} went from {was:P1} to {now:P1} under the pop-up");
        }
    }

    [Fact]
    public void The_deck_before_a_battle_shows_the_notices_of_enemies_not_met_and_a_tap_on_one_opens_its_infocard()
    {
        // The start zone's third point brings a new creep and a new boss; the developer profile opens every zone.
        const string point = "Zone01_Start/s3";
        string script = $"""
            1 wait map
            +30 tap map-point:{point}
            +1 wait popup-attack
            +10 shot {Shot("0-popup")}
            +0 mark popup-boost:0
            +1 tap popup-attack
            +1 wait new-item:1
            +1 shot {Shot("1-notices")}
            +0 mark new-item:0
            +0 mark new-item:1
            +0 mark preview-cell:0
            +0 mark preview-cell:3
            +0 mark preview-mark:0
            +0 mark preview-mark-disc:0
            +0 mark deck-slot:0
            +0 mark deck-attack
            +1 tap new-item:0
            +1 wait infocard
            +20 shot {Shot("2-infocard")}
            +0 mark infocard
            +1 quit
            """;
        string path = Path.Combine(Dir, "notices.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        // The pop-up, the preview with its notices and the infocard over them: the notices it covers hide
        // under it rather than pile up on each other at cells the covered deck window no longer places.
        WindowRunner.AssertLayoutClean(result.Output, 3, "0-popup", "1-notices", "2-infocard");

        // The point's reward rows mark their boost box with the boost's generated icon, not a bare square.
        var popUp = Load("0-popup");
        var boost = Marked(output, "popup-boost:0");
        // The boost's icon in its table row's colour, and not the plain square of the button's colour.
        int signShown = WindowRunner.CountNear(popUp, boost, 10, WindowRunner.IconColor(IncrementalLootRowView.BoostIconName), 60);
        Assert.True(signShown > 6, $"the boost sign shows {signShown} pixels of its icon's colour");
        int plain = WindowRunner.CountNear(popUp, boost, 10, ShellTemplates.ButtonColor, 30);
        Assert.True(plain < 21 * 21 / 2, $"the boost sign is the plain square ({plain} pixels)");

        // Two notices in their badge colour over the deck window, hanging under the enemy row, where the
        // script finds them the frame they are there.
        var deck = Load("1-notices");
        var first = Marked(output, "new-item:0");
        var second = Marked(output, "new-item:1");
        var cell = Marked(output, "preview-cell:0");
        foreach (var at in new[] { first, second })
        {
            // Left of the badge's text.
            var badge = WindowRunner.Pixel(deck, at.X - 36, at.Y);
            Assert.True(WindowRunner.Distance(badge, Rgb(NewItemNotifications.NoticeColor)) <= 12, $"the notice at {at} shows {badge}");
        }
        Assert.True(first.Y > cell.Y, "the notice is not under its cell");
        Assert.True(Math.Abs(first.X - cell.X) <= 2, "the notice is not at its cell");
        // The cell itself is drawn over the window: not the window's ground.
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(deck, cell.X, cell.Y), Rgb(ShellTemplates.WindowColor)) > 40, "the enemy cell is not drawn over the deck");
        // The enemy row ends left of the deck's first place: the window's ground shows between the two.
        var lastCell = Marked(output, "preview-cell:3");
        var place = Marked(output, "deck-slot:0");
        int gapX = place.X - (int)MathF.Round(CollectionDeck.SlotWidth * 0.9f / 2f) - 4;
        Assert.True(gapX > lastCell.X, $"the deck's first place at {place} starts left of the last enemy at {lastCell}");
        for (int y = lastCell.Y - 30; y <= lastCell.Y + 30; y += 5)
        {
            var between = WindowRunner.Pixel(deck, gapX, y);
            Assert.True(WindowRunner.Distance(between, Rgb(ShellTemplates.WindowColor)) <= 12, $"at ({gapX}, {y}) between the enemy row and the deck: {between}");
        }
        // The cell's counter mark is a disc in one of the marks' colours with a dark sign on it, not a bare square.
        var disc = WindowRunner.Pixel(deck, Marked(output, "preview-mark-disc:0").X, Marked(output, "preview-mark-disc:0").Y);
        Engine.Color[] markColours = [EntityPreview.StrongFailColor, EntityPreview.FailColor, EntityPreview.NoNormalColor, EntityPreview.NormalColor, EntityPreview.GoodColor];
        Assert.True(markColours.Min(c => WindowRunner.Distance(disc, Rgb(c))) < 60, $"the mark's disc shows {disc}");
        var markSign = WindowRunner.Pixel(deck, Marked(output, "preview-mark:0").X, Marked(output, "preview-mark:0").Y);
        Assert.True(markSign.Item1 + markSign.Item2 + markSign.Item3 < disc.Item1 + disc.Item2 + disc.Item3 - 150, $"no sign on the mark: {markSign} on the disc's {disc}");
        // The deck's own attack button is there as well.
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(deck, Marked(output, "deck-attack").X, Marked(output, "deck-attack").Y));

        // The tap opened the infocard, which covers the deck and its notices.
        var info = Load("2-infocard");
        Marked(output, "infocard");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(info, first.X - 36, first.Y), Rgb(NewItemNotifications.NoticeColor)) > 60, "a notice shows over the infocard");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(info, second.X - 36, second.Y), Rgb(NewItemNotifications.NoticeColor)) > 60, "a notice shows over the infocard");
    }
}
