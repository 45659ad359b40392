using System.Runtime.InteropServices;
using Desktop;
using Xunit.Abstractions;

namespace Desktop.Tests;

[Collection(InProcess.Name)]
public partial class OptionsTests(ITestOutputHelper output)
{
    [Fact]
    public void HeadlessRunsOneFrameUnlessToldOtherwise()
    {
        Assert.Equal(1, DesktopOptions.Parse(["--headless"]).Frames);
        var o = DesktopOptions.Parse(["--headless", "--frames", "30", "--size", "640x480"]);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal((640, 480), (o.Width, o.Height));
        Assert.Equal("a.png", DesktopOptions.Parse(["--frames", "30", "--screenshot", "a.png"]).ScreenshotPath);
        Assert.Equal(0, DesktopOptions.Parse([]).Frames);
    }

    [Fact]
    public void The_gallery_takes_the_sections_named_or_every_one()
    {
        Assert.Null(DesktopOptions.Parse(["--gallery", "shots"]).GalleryOnly);
        Assert.Equal(["windows", "battles"], DesktopOptions.Parse(["--gallery", "shots", "--gallery-only", "windows, battles"]).GalleryOnly);
    }

    // Runs that end by themselves or follow a script step a fixed frame; a player's window follows the clock.
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--battle", "sPVE_1", "--battle-autobuild" }, false)]
    [InlineData(new[] { "--no-msaa", "--fps", "30" }, false)]
    [InlineData(new[] { "--frames", "5" }, true)]
    [InlineData(new[] { "--input-script", "steps.txt" }, true)]
    [InlineData(new[] { "--bench-frames", "100" }, true)]
    [InlineData(new[] { "--battle", "sPVE_1", "--frames", "1200" }, true)]
    [InlineData(new[] { "--gallery", "shots" }, true)]
    public void UnattendedRunsStepAFixedFrame(string[] args, bool fixedStep)
    {
        Assert.Equal(fixedStep, DesktopOptions.Parse(args).FixedStep);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to 2147483647, got '0'")]
    [InlineData(new[] { "--frames", "x" }, "--frames needs a whole number from 1 to 2147483647, got 'x'")]
    // A whole number, only too large: the range it is out of is named.
    [InlineData(new[] { "--frames", "99999999999999" }, "--frames needs a whole number from 1 to 2147483647, got '99999999999999'")]
    [InlineData(new[] { "--fps", "-3" }, "--fps needs a whole number from 1 to 2147483647, got '-3'")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WIDTHxHEIGHT, each from 64 to 8192, got '10x10'")]
    [InlineData(new[] { "--size", "99999x600" }, "--size needs WIDTHxHEIGHT, each from 64 to 8192, got '99999x600'")]
    [InlineData(new[] { "--size", "800x99999999999" }, "each from 64 to 8192, got '800x99999999999'")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bench-frames", "0" }, "--bench-frames needs a whole number from 1 to 2147483647, got '0'")]
    [InlineData(new[] { "--headless", "--bench-frames", "100" }, "leave out --headless")]
    [InlineData(new[] { "--battle" }, "--battle needs a value")]
    [InlineData(new[] { "--battle", "" }, "--battle needs a level or point name")]
    [InlineData(new[] { "--battle", "sPVE_1", "--scene", "demo" }, "leave out --scene")]
    [InlineData(new[] { "--battle-autobuild", "--scene", "demo" }, "leave out --scene")]
    [InlineData(new[] { "--battle-autoplay", "--scene", "demo" }, "leave out --scene")]
    [InlineData(new[] { "--battle-autoplay", "--battle-autobuild" }, "take one")]
    // A speed that is no number and one that is no speed-up are told the same speeds.
    [InlineData(new[] { "--battle-speed", "3" }, "--battle-speed needs 1, 2 or 4, got '3'")]
    [InlineData(new[] { "--battle-speed", "x" }, "--battle-speed needs 1, 2 or 4, got 'x'")]
    [InlineData(new[] { "--battle-seed", "7", "--scene", "demo" }, "--battle-seed plays the game's battles; leave out --scene")]
    [InlineData(new[] { "--battle", "sPVE_1", "--battle-seed", "0" }, "--battle-seed needs a whole number from 1 to 2147483647, got '0'")]
    [InlineData(new[] { "--dev-profile", "--scene", "demo" }, "--dev-profile starts the game")]
    [InlineData(new[] { "--dev-zones-for-sale" }, "--dev-zones-for-sale needs --dev-profile")]
    [InlineData(new[] { "--gallery", "shots", "--headless" }, "--gallery opens the game's screens in the window")]
    [InlineData(new[] { "--gallery", "shots", "--battle", "sPVE_1" }, "--gallery opens the game's screens in the window")]
    [InlineData(new[] { "--gallery-only", "windows" }, "--gallery-only needs --gallery")]
    [InlineData(new[] { "--gallery", "shots", "--gallery-only", "windows,shops" }, "--gallery-only needs sections out of map, windows, more-windows, dialogs, lessons, battles, separated by commas, got 'windows,shops'")]
    [InlineData(new[] { "--gallery", "shots", "--gallery-only", "," }, "got ','")]
    [InlineData(new[] { "--dev-profile-at", "" }, "--dev-profile-at needs a story level")]
    [InlineData(new[] { "--dev-profile-at", "sPVE_3", "--dev-profile" }, "leave out --dev-profile")]
    [InlineData(new[] { "--skip-battle-draws" }, "--skip-battle-draws needs --input-script")]
    [InlineData(new[] { "--skip-battle-draws", "--headless", "--frames", "5" }, "--skip-battle-draws needs --input-script or --frames in the window")]
    [InlineData(new[] { "--skip-battle-draws", "--bench-frames", "100" }, "no --bench-frames")]
    [InlineData(new[] { "--draw-shots-only", "--scene", "demo" }, "--draw-shots-only needs --input-script or --frames in the window")]
    [InlineData(new[] { "--draw-shots-only", "--headless", "--frames", "5" }, "--draw-shots-only needs --input-script or --frames in the window")]
    [InlineData(new[] { "--draw-shots-only", "--frames", "5", "--bench-frames", "100" }, "no --bench-frames")]
    [InlineData(new[] { "--bench-dump", "frames.tsv" }, "--bench-dump writes the frames --bench-frames measures")]
    [InlineData(new[] { "--battle-event", "night_magic" }, "--battle-event needs --battle")]
    [InlineData(new[] { "--infocard-effect", "fuse" }, "--infocard-effect needs --infocard")]
    [InlineData(new[] { "--language", "xx" }, "--language needs a language such as ar or Arabic, got 'xx'")]
    [InlineData(new[] { "--language", "ar", "--scene", "demo" }, "--language sets the game's texts; leave out --scene")]
    [InlineData(new[] { "--infocard", "tooth_tower", "--infocard-effect", "sparkle" }, "needs fuse, evolve or shard, got 'sparkle'")]
    [InlineData(new[] { "--maintenance-wait", "0" }, "--maintenance-wait needs a whole number from 1 to 2147483647, got '0'")]
    [InlineData(new[] { "--dev-server-delay", "soon" }, "--dev-server-delay needs a whole number from 1 to 2147483647, got 'soon'")]
    // Names only a later step would have found unknown: the scene, the self-test, the actions.
    [InlineData(new[] { "--scene", "dmeo" }, "--scene needs one of demo, ")]
    [InlineData(new[] { "--selftest", "everything" }, "--selftest needs one of serializer, icons, got 'everything'")]
    [InlineData(new[] { "--collection-actions", "sell,burn" }, "--collection-actions needs actions out of sell, craft, evolve and assemble, separated by commas, got 'sell,burn'")]
    [InlineData(new[] { "--collection-actions", " , " }, "got ' , '")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window; leave out --headless")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--input-script", "" }, "--input-script needs a script file")]
    [InlineData(new[] { "--maintenance-wait", "60", "--scene", "demo" }, "play the game's connection; leave out --scene")]
    [InlineData(new[] { "--dev-server-maintenance", "--scene-file", "a.json" }, "play the game's connection; leave out --scene")]
    public void BadArgumentsAreExplained(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    // The run's clock: a moment on the clock of the run's zone, or with Z or an offset for that moment anywhere; the
    // zone by its name. Expected moments in UTC, from the zones' own offsets that day.
    [Theory]
    [InlineData(new[] { "--clock", "2027-01-04T00:30", "--time-zone", "Pacific/Kiritimati" }, "2027-01-03T10:30:00", "Pacific/Kiritimati")]
    [InlineData(new[] { "--time-zone", "Pacific/Honolulu", "--clock", "2027-01-03T23:59:30" }, "2027-01-04T09:59:30", "Pacific/Honolulu")]
    [InlineData(new[] { "--clock", "2027-07-01T03:59", "--time-zone", "Europe/Berlin" }, "2027-07-01T01:59:00", "Europe/Berlin")]
    [InlineData(new[] { "--clock", "2028-02-29", "--time-zone", "UTC" }, "2028-02-29T00:00:00", "UTC")]
    [InlineData(new[] { "--clock", "2027-01-03T10:30Z", "--time-zone", "Pacific/Kiritimati" }, "2027-01-03T10:30:00", "Pacific/Kiritimati")]
    [InlineData(new[] { "--clock", "2027-01-03T10:30+14:00" }, "2027-01-02T20:30:00", null)]
    [InlineData(new[] { "--time-zone", "Asia/Kolkata" }, null, "Asia/Kolkata")]
    // Europe/Berlin's clocks go back at 03:00 on 2027-10-31: 02:30 comes twice, and is read as the later (CET, UTC+1).
    [InlineData(new[] { "--clock", "2027-10-31T02:30", "--time-zone", "Europe/Berlin" }, "2027-10-31T01:30:00", "Europe/Berlin")]
    public void The_clock_starts_at_the_moment_given_in_the_zone_given(string[] args, string? utc, string? zone)
    {
        DesktopOptions o = DesktopOptions.Parse(args);
        Assert.Equal(utc is null ? null : DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), o.ClockStart);
        if (o.ClockStart is { } start) Assert.Equal(DateTimeKind.Utc, start.Kind);
        Assert.Equal(zone, o.TimeZone?.Id);
    }

    [Theory]
    [InlineData(new[] { "--clock" }, "--clock needs a value")]
    [InlineData(new[] { "--clock", "tomorrow" }, "--clock needs a moment such as 2027-01-03T10:30 (on the run's clock) or 2027-01-03T10:30Z, in the years 2000 to 2199, got 'tomorrow'")]
    [InlineData(new[] { "--clock", "2027-02-30T10:00" }, "got '2027-02-30T10:00'")]
    [InlineData(new[] { "--clock", "2027-01-03 10:30" }, "got '2027-01-03 10:30'")]
    [InlineData(new[] { "--clock", "1999-12-31T23:59" }, "in the years 2000 to 2199, got '1999-12-31T23:59'")]
    [InlineData(new[] { "--clock", "2200-01-01T00:00Z" }, "got '2200-01-01T00:00Z'")]
    [InlineData(new[] { "--time-zone", "Mars/Olympus" }, "--time-zone needs a time zone such as UTC, Europe/Berlin or Pacific/Kiritimati, got 'Mars/Olympus'")]
    [InlineData(new[] { "--time-zone", "" }, "got ''")]
    // Helsinki's clocks go from 03:00 to 04:00 on 2027-03-28.
    [InlineData(new[] { "--clock", "2027-03-28T03:30", "--time-zone", "Europe/Helsinki" }, "--clock needs a time the clocks of Europe/Helsinki show: they skip 2027-03-28T03:30 as they go forward")]
    [InlineData(new[] { "--clock", "2027-01-03T10:30", "--scene", "demo" }, "--clock and --time-zone set the game's clock; leave out --scene and --scene-file")]
    [InlineData(new[] { "--time-zone", "UTC", "--scene-file", "a.json" }, "leave out --scene and --scene-file")]
    public void A_clock_or_zone_no_run_can_keep_is_refused(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    // A run without the options (a bench's) takes them from the environment; an option given wins, a bad value is refused
    // in the variable's name, and a development scene leaves them be.
    [Fact]
    public void The_clock_and_zone_come_from_the_environment_where_no_option_gives_them()
    {
        var environment = new Dictionary<string, string> { [DesktopOptions.ClockVariable] = "2027-01-03T12:00", [DesktopOptions.TimeZoneVariable] = "Pacific/Honolulu" };
        string? Get(string name) => environment.GetValueOrDefault(name);
        DesktopOptions o = DesktopOptions.Parse([], Get);
        Assert.Equal((new DateTime(2027, 1, 3, 22, 0, 0, DateTimeKind.Utc), "Pacific/Honolulu"), (o.ClockStart, o.TimeZone?.Id));
        o = DesktopOptions.Parse(["--clock", "2027-01-02T12:00", "--time-zone", "UTC"], Get);
        Assert.Equal((new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc), "UTC"), (o.ClockStart, o.TimeZone?.Id));
        Assert.False(DesktopOptions.Parse(["--scene", "demo"], Get).ClockSet);
        Assert.False(DesktopOptions.Parse([]).ClockSet);
        environment[DesktopOptions.ClockVariable] = "noon";
        Assert.Contains("KORV_CLOCK needs a moment", Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([], Get)).Message);
    }

    // A file the run writes only as it ends (its picture, its frame table) or a folder it writes in (the gallery's) that
    // cannot be one is refused as the run starts: a folder or a file standing where it, or a folder above it, should be.
    [Theory]
    [InlineData("--screenshot", "the folder", "--screenshot needs a file to write, got the folder")]
    [InlineData("--screenshot", "under a file", "is a file, not a folder")]
    [InlineData("--bench-dump", "the folder", "--bench-dump needs a file to write, got the folder")]
    [InlineData("--gallery", "the file", "--gallery needs a folder, got the file")]
    [InlineData("--gallery", "under a file", "is a file, not a folder")]
    public void A_file_or_folder_the_run_would_write_only_later_is_refused_where_it_cannot_be_one(string option, string where, string message)
    {
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        try
        {
            string file = Path.Combine(dir, "taken");
            File.WriteAllText(file, "");
            string path = where switch
            {
                "the folder" => dir,
                "the file" => file,
                _ => Path.Combine(file, "deeper", "out.png"),
            };
            string[] args = option == "--bench-dump" ? ["--bench-frames", "10", option, path] : [option, path];
            var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
            Assert.Contains(message, e.Message);
            // Where it can be one, made or not yet, it is taken.
            string fine = Path.Combine(dir, "new", "out.png");
            Assert.Equal(fine, option switch
            {
                "--screenshot" => DesktopOptions.Parse([option, fine]).ScreenshotPath,
                "--bench-dump" => DesktopOptions.Parse(["--bench-frames", "10", option, fine]).BenchDump,
                _ => DesktopOptions.Parse([option, fine]).Gallery,
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // How an option that writes refuses a path, whole: "OPTION needs a file it can write, got 'PATH': WHY" (a folder: "it
    // can write in"; a script's shot with its file and line first); null where the path is taken.
    private static string? WriteRefusal(string option, string path)
    {
        try
        {
            if (option == "shot") InputScript.Parse([$"1 shot {path}"], outputProblem: DesktopOptions.FileWriteProblem);
            else DesktopOptions.Parse(option == "--bench-dump" ? ["--bench-frames", "10", option, path] : [option, path]);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            return e.Message;
        }
    }

    private static string Refused(string option, string path, string why) => option switch
    {
        "shot" => $"script:1: shot needs a file it can write, got '{path}': {why}",
        "--gallery" or "--data-dir" => $"{option} needs a folder it can write in, got '{path}': {why}",
        _ => $"{option} needs a file it can write, got '{path}': {why}",
    };

    // A file the run writes through a link is tried where the link leads, as the run's own write follows it: a link to a
    // file not made yet (a "latest" picture pointing at a dated one) is taken where that file's folder takes a file, and
    // nothing is made for the trial; through a link into a folder that is not there, or links in a loop, no write gets.
    [Theory]
    [InlineData("--screenshot", "to a file not made yet")]
    [InlineData("--bench-dump", "to a file not made yet")]
    [InlineData("shot", "to a file not made yet")]
    [InlineData("--screenshot", "to a link to a file not made yet")]
    [InlineData("--screenshot", "to a file in a folder not there")]
    [InlineData("shot", "to a file in a folder not there")]
    [InlineData("--screenshot", "to itself")]
    [InlineData("--bench-dump", "to itself")]
    public void A_file_named_through_a_link_is_tried_where_the_link_leads(string option, string link)
    {
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        try
        {
            string shots = Directory.CreateDirectory(Path.Combine(dir, "shots")).FullName;
            string latest = Path.Combine(dir, "latest.png");
            string? why = null;
            switch (link)
            {
                case "to a file not made yet":
                    File.CreateSymbolicLink(latest, "shots/2024-06-01.png");
                    break;
                case "to a link to a file not made yet":
                    File.CreateSymbolicLink(latest, "shots/newest.png");
                    File.CreateSymbolicLink(Path.Combine(shots, "newest.png"), "2024-06-01.png");
                    break;
                case "to a file in a folder not there":
                    File.CreateSymbolicLink(latest, "gone/2024-06-01.png");
                    why = $"it links to '{Path.Combine(dir, "gone", "2024-06-01.png")}', whose folder is not there";
                    break;
                default:
                    File.CreateSymbolicLink(latest, "latest.png");
                    why = "its links go round in a loop";
                    break;
            }
            string[] before = [.. Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

            Assert.Equal(why is null ? null : Refused(option, latest, why), WriteRefusal(option, latest));
            Assert.Equal(before, Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A path under a file is told so, in the same words, by every option that writes: the picture, the frame table, a
    // script's shot, the gallery's folder and the data folder, one folder under the file or more.
    [Theory]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--screenshot", "more/x.png")]
    [InlineData("--bench-dump", "x.tsv")]
    [InlineData("shot", "x.png")]
    [InlineData("shot", "more/x.png")]
    [InlineData("--gallery", "shots")]
    [InlineData("--gallery", "more/shots")]
    [InlineData("--data-dir", "data")]
    [InlineData("--data-dir", "more/data")]
    public void A_path_under_a_file_is_told_so_by_every_option_that_writes(string option, string under)
    {
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        try
        {
            string notes = Path.Combine(dir, "notes.txt");
            File.WriteAllText(notes, "the player's notes");
            string path = Path.Combine(notes, under);

            Assert.Equal(Refused(option, path, $"'{notes}' is a file, not a folder"), WriteRefusal(option, path));
            Assert.Equal("the player's notes", File.ReadAllText(notes));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A pipe is no file to write: the run writes its picture, its frame table, a shot and the gallery's files whole, most
    // as it ends, and a pipe holds that write until something reads it (for ever when nothing does). A pipe named, one a
    // link leads to, or one in the gallery's folder under a name the gallery writes, is refused at once; a pipe under
    // another name is not the gallery's. A device is refused too, as the run does not write one (a disk, a terminal: here
    // /dev/random), but for the system's sinks, which answer every write at once and keep nothing (/dev/full fails it as
    // a full disk would): they are taken.
    [Theory]
    [InlineData("--screenshot", "the pipe")]
    [InlineData("--bench-dump", "the pipe")]
    [InlineData("shot", "the pipe")]
    [InlineData("--screenshot", "a link to the pipe")]
    [InlineData("--gallery", "a folder with the pipe for its findings")]
    [InlineData("--gallery", "a folder with the pipe for a screen")]
    [InlineData("--gallery", "a folder with the pipe under another name")]
    [InlineData("--screenshot", "/dev/null")]
    [InlineData("--bench-dump", "/dev/null")]
    [InlineData("--screenshot", "/dev/zero")]
    [InlineData("--bench-dump", "/dev/full")]
    [InlineData("--screenshot", "/dev/random")]
    [InlineData("--bench-dump", "/dev/random")]
    [InlineData("shot", "/dev/random")]
    public void A_pipe_or_a_device_is_refused_as_a_file_to_write_and_a_sink_is_taken(string option, string named)
    {
        if (!OperatingSystem.IsLinux()) return; // mkfifo, /dev/null
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        try
        {
            string Fifo(string path)
            {
                Assert.True(Libc.mkfifo(path, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");
                return path;
            }
            const string pipe = "is a pipe, whose write would hold the run until something read it";
            string gallery = Directory.CreateDirectory(Path.Combine(dir, "gallery")).FullName;
            (string path, string? why) = named switch
            {
                "the pipe" => (Fifo(Path.Combine(dir, "pipe")), "it " + pipe),
                "a link to the pipe" => (Link(Path.Combine(dir, "latest.png"), Path.GetFileName(Fifo(Path.Combine(dir, "pipe")))), "it " + pipe),
                "a folder with the pipe for its findings" => (gallery, $"'{Fifo(Path.Combine(gallery, "layout.txt"))}' {pipe}"),
                "a folder with the pipe for a screen" => (gallery, $"'{Fifo(Path.Combine(gallery, "001-map.png"))}' {pipe}"),
                "a folder with the pipe under another name" => (Path.GetDirectoryName(Fifo(Path.Combine(gallery, "notes.png")))!, null),
                "/dev/random" => (named, "it is a device, not a file"),
                _ => (named, null),
            };

            Assert.Equal(why is null ? null : Refused(option, path, why), WriteRefusal(option, path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Link(string link, string target)
    {
        File.CreateSymbolicLink(link, target);
        return link;
    }

    // A link to nothing leads no write through it: the system makes no folder where a link stands, nor anything under a
    // link to a folder that is not there. A folder named so, or a path under such a link, is told as the link it is in
    // every option's words: where it leads, and that its folder is not there, or that it is not there itself. Nothing is
    // made for the trial.
    [Theory]
    [InlineData("--data-dir", "", "a folder not there")]
    [InlineData("--data-dir", "", "a folder in a folder not there")]
    [InlineData("--gallery", "", "a folder not there")]
    [InlineData("--gallery", "", "a folder in a folder not there")]
    [InlineData("--data-dir", "more", "a folder not there")]
    [InlineData("--gallery", "more/shots", "a folder in a folder not there")]
    [InlineData("--screenshot", "x.png", "a folder not there")]
    [InlineData("--bench-dump", "x.tsv", "a folder in a folder not there")]
    [InlineData("shot", "more/x.png", "a folder not there")]
    public void A_link_to_nothing_is_told_where_it_leads_by_every_option_that_writes(string option, string under, string leads)
    {
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        try
        {
            string target = leads == "a folder not there" ? Path.Combine(dir, "gone") : Path.Combine(dir, "gone", "deeper");
            string link = Link(Path.Combine(dir, "linked"), Path.GetRelativePath(dir, target));
            string path = under.Length == 0 ? link : Path.Combine(link, under);
            string where = leads == "a folder not there" ? $"'{target}', which is not there" : $"'{target}', whose folder is not there";
            string[] before = [.. Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

            Assert.Equal(Refused(option, path, under.Length == 0 ? $"it links to {where}" : $"'{link}' links to {where}"), WriteRefusal(option, path));
            Assert.Equal(before, Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A path through a link and then up (LINK/..) leads where the system takes it: up from where the link leads (here
    // into far/), not back beside the link as its text reads. Each option tries it, and the run writes it, there: a file
    // in the way beside the link is none of its business, one in the way where the link leads refuses it.
    [Theory]
    [InlineData("--screenshot", "beside the link")]
    [InlineData("--screenshot", "where the link leads")]
    [InlineData("--bench-dump", "beside the link")]
    [InlineData("--bench-dump", "where the link leads")]
    [InlineData("shot", "beside the link")]
    [InlineData("shot", "where the link leads")]
    [InlineData("--gallery", "beside the link")]
    [InlineData("--gallery", "where the link leads")]
    [InlineData("--data-dir", "beside the link")]
    [InlineData("--data-dir", "where the link leads")]
    public void A_path_through_a_link_and_up_is_tried_where_the_system_takes_it(string option, string inTheWay)
    {
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "far", "deep"));
            Link(Path.Combine(dir, "into"), Path.Combine("far", "deep"));
            string notes = inTheWay == "beside the link" ? Path.Combine(dir, "notes") : Path.Combine(dir, "far", "notes");
            File.WriteAllText(notes, "the player's notes");
            string path = Path.Combine(dir, "into", "..", "notes", "out");

            string? refusal = WriteRefusal(option, path);
            if (inTheWay == "beside the link")
            {
                Assert.Null(refusal);
                // The run writes where it was tried.
                string written = Path.Combine(dir, "far", "notes", "out");
                if (option != "shot") Assert.Equal(written, Value(option, path));
                else Assert.Equal(written, WrittenShot(path));
            }
            else
            {
                Assert.Equal(Refused(option, path, $"'{notes}' is a file, not a folder"), refusal);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The path an option that writes takes for the run.
    private static string? Value(string option, string path) => option switch
    {
        "--screenshot" => DesktopOptions.Parse([option, path]).ScreenshotPath,
        "--bench-dump" => DesktopOptions.Parse(["--bench-frames", "10", option, path]).BenchDump,
        "--gallery" => DesktopOptions.Parse([option, path]).Gallery,
        _ => DesktopOptions.Parse([option, path]).DataDir,
    };

    // Where a script's shot of the path saves its picture: the file its step asks the screenshot of.
    private static string? WrittenShot(string path)
    {
        string? asked = null;
        Engine.Application.ScreenshotHandler = file => { asked = file; return true; };
        try
        {
            var script = InputScript.Parse([$"1 shot {path}"], outputProblem: DesktopOptions.FileWriteProblem);
            script.Poll(new Engine.InputFrame());
        }
        finally
        {
            Engine.Application.ScreenshotHandler = null;
        }
        return asked;
    }

    // A file that is there and takes no write is refused at once, empty or not, rather than the run failing to write it
    // at its end. For a user such a file is one of mode 444; root writes over any mode, and is stopped by the immutable
    // attribute alone, which the test sets where the file system has it (and says so where it has not).
    [Theory]
    [InlineData("--screenshot", 0)]
    [InlineData("--bench-dump", 0)]
    [InlineData("shot", 0)]
    [InlineData("--screenshot", 1)]
    [InlineData("shot", 1)]
    public void A_file_that_takes_no_write_is_refused_at_once_empty_or_not(string option, int length)
    {
        if (!OperatingSystem.IsLinux()) return; // file modes, chattr
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        string file = Path.Combine(dir, "kept.png");
        File.WriteAllBytes(file, new byte[length]);
        var written = new DateTime(2002, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, written);
        bool immutable = false;
        try
        {
            if (!Environment.IsPrivilegedProcess) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            else immutable = Chattr("+i", file);
            if (TakesWrite(file))
            {
                output.WriteLine($"skipped: root writes over any mode, and the file system of {dir} takes no immutable attribute");
                return;
            }

            Assert.Equal(Refused(option, file, "the file is there and takes no write"), WriteRefusal(option, file));
            Assert.Equal((length, written), (new FileInfo(file).Length, File.GetLastWriteTimeUtc(file)));
        }
        finally
        {
            if (immutable) Chattr("-i", file);
            Directory.Delete(dir, recursive: true);
        }
    }

    // The run writes a file that is there by a new file beside it, renamed over it: a file that takes a write in a folder
    // that takes no new file (for a user one of mode 555; for root one with the immutable attribute) cannot be written so,
    // and is refused at once, named through a link too, by the folder where the link leads.
    [Theory]
    [InlineData("--screenshot", false)]
    [InlineData("--bench-dump", false)]
    [InlineData("shot", false)]
    [InlineData("--screenshot", true)]
    [InlineData("shot", true)]
    public void A_file_whose_folder_takes_no_new_file_is_refused_at_once(string option, bool throughALink)
    {
        if (!OperatingSystem.IsLinux()) return; // folder modes, chattr
        string dir = Directory.CreateTempSubdirectory("korv-options-").FullName;
        string shots = Directory.CreateDirectory(Path.Combine(dir, "shots")).FullName;
        string file = Path.Combine(shots, "kept.png");
        File.WriteAllText(file, "an earlier picture");
        string path = throughALink ? Link(Path.Combine(dir, "latest.png"), Path.Combine("shots", "kept.png")) : file;
        bool immutable = false;
        try
        {
            if (!Environment.IsPrivilegedProcess) File.SetUnixFileMode(shots, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            else immutable = Chattr("+i", shots);
            if (TakesNewFile(shots))
            {
                output.WriteLine($"skipped: root makes files in a folder of any mode, and the file system of {dir} takes no immutable attribute");
                return;
            }
            Assert.True(TakesWrite(file));

            Assert.Equal(Refused(option, path, $"no file can be made in '{shots}'"), WriteRefusal(option, path));
            Assert.Equal(["kept.png"], Directory.EnumerateFileSystemEntries(shots).Select(Path.GetFileName));
        }
        finally
        {
            if (immutable) Chattr("-i", shots);
            File.SetUnixFileMode(shots, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, recursive: true);
        }
    }

    // Whether this process can make a new file in the folder (made and removed again).
    private static bool TakesNewFile(string folder)
    {
        string probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Whether chattr set or cleared the attributes on the file.
    private static bool Chattr(string attributes, string file)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [attributes, file]) { RedirectStandardError = true })!;
            chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // Whether this process can open the file for writing (it writes nothing).
    private static bool TakesWrite(string file)
    {
        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.Write)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // What the options name of the content (a level or point, a progression point, a map event, a card type) is looked up
    // in the shipped tables and map as the run starts; a name no run can use is refused with what the option takes.
    [Theory]
    [InlineData(new[] { "--battle", "sPVE_1" }, null)]
    [InlineData(new[] { "--battle", "Zone01_Start/s1" }, null)]
    [InlineData(new[] { "--battle", "nowhere" }, "--battle needs a story level (sPVE_1 to sPVE_40) or the name of a story, replayable, endless or raid point, got 'nowhere'")]
    [InlineData(new[] { "--battle", "sPVE_41" }, "got 'sPVE_41'")]
    [InlineData(new[] { "--dev-profile-at", "12" }, null)]
    [InlineData(new[] { "--dev-profile-at", "sPVE_40" }, null)]
    [InlineData(new[] { "--dev-profile-at", "nowhere" }, "--dev-profile-at needs a story level (sPVE_1 to sPVE_40, or its number) or a story point's name, got 'nowhere'")]
    [InlineData(new[] { "--dev-profile-at", "0" }, "got '0'")]
    [InlineData(new[] { "--battle", "sPVE_1", "--battle-event", "night_magic", "--battle-event", "wind_event" }, null)]
    [InlineData(new[] { "--battle", "sPVE_1", "--battle-event", "night_magic", "--battle-event", "rain" }, "--battle-event needs a map event (")]
    [InlineData(new[] { "--battle", "sPVE_1", "--battle-event", "tooth_tower" }, "got 'tooth_tower'")]
    [InlineData(new[] { "--infocard", "tooth_tower" }, null)]
    [InlineData(new[] { "--infocard", "no_such_card" }, "--infocard needs a card type id such as tooth_tower, got 'no_such_card'")]
    // The balance run's point is put on the map by the run itself.
    [InlineData(new[] { "--dev-balance-run", "Map01_UnitTest_00" }, null)]
    public void A_name_of_the_content_no_run_can_use_is_refused_before_the_run_starts(string[] args, string? message)
    {
        var options = DesktopOptions.Parse(args);
        if (message == null)
        {
            options.CheckContent();
            return;
        }
        var e = Assert.Throws<ArgumentException>(options.CheckContent);
        Assert.Contains(message, e.Message);
    }

    // The run's language by its name or its abbreviation, in any case; the gallery takes it too.
    [Fact]
    public void TheLanguageIsNamedOrAbbreviated()
    {
        Assert.Null(DesktopOptions.Parse([]).Language);
        Assert.Equal("Arabic", DesktopOptions.Parse(["--language", "ar"]).Language);
        Assert.Equal("Arabic", DesktopOptions.Parse(["--language", "Arabic"]).Language);
        Assert.Equal("English", DesktopOptions.Parse(["--language", "EN"]).Language);
        Assert.Equal("Arabic", DesktopOptions.Parse(["--gallery", "shots", "--language", "arabic"]).Language);
        Assert.Contains("--language LANG", DesktopOptions.Usage);
    }

    [Fact]
    public void TheBattleSwitchNamesTheBattleAndItsRun()
    {
        var o = DesktopOptions.Parse(["--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "42", "--bench-frames", "300"]);
        Assert.Equal(("sPVE_1", true, 42, 300), (o.Battle, o.BattleAutoBuild, o.BattleSeed, o.BenchFrames));
        Assert.Equal(["night_magic", "wind_event"], DesktopOptions.Parse(["--battle", "sPVE_1", "--battle-event", "night_magic", "--battle-event", "wind_event"]).BattleEvents);
        Assert.Equal("battle sPVE_1", o.SceneLabel);
        Assert.False(o.NoMsaa);
        Assert.True(DesktopOptions.Parse(["--no-msaa"]).NoMsaa);
        Assert.Contains("--battle LEVEL", DesktopOptions.Usage);
    }

    [Fact]
    public void TheDeveloperProfileIsAskedForBySwitchAlone()
    {
        Assert.False(DesktopOptions.Parse([]).DevProfile);
        Assert.True(DesktopOptions.Parse(["--dev-profile", "--battle", "sPVE_2"]).DevProfile);
        Assert.Contains("--dev-profile", DesktopOptions.Usage);
        Assert.Equal("sPVE_12", DesktopOptions.Parse(["--dev-profile-at", "sPVE_12", "--battle", "sPVE_12"]).DevProfileAt);
        Assert.Contains("--dev-profile-at", DesktopOptions.Usage);
    }

    [Fact]
    public void TheInProcessServersAnswersComeLateByTheMillisecondsAskedFor()
    {
        Assert.Equal(0, DesktopOptions.Parse([]).DevServerDelay);
        Assert.Equal(600, DesktopOptions.Parse(["--dev-server-delay", "600", "--gallery", "shots"]).DevServerDelay);
        foreach (string bad in new[] { "0", "-5", "soon" })
            Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--dev-server-delay", bad]));
        Assert.Contains("--dev-server-delay MS", DesktopOptions.Usage);
    }

    [Fact]
    public void A_run_nobody_watches_waits_half_an_hour_behind_a_maintenance_unless_it_asks_for_another_wait()
    {
        Assert.Equal(30 * 60, DesktopOptions.Parse(["--headless"]).MaintenanceWait);
        Assert.Equal(5, DesktopOptions.Parse(["--headless", "--maintenance-wait", "5"]).MaintenanceWait);
        Assert.False(DesktopOptions.Parse([]).DevServerMaintenance);
        Assert.True(DesktopOptions.Parse(["--dev-server-maintenance"]).DevServerMaintenance);
        Assert.Contains("--maintenance-wait S", DesktopOptions.Usage);
        Assert.Contains("--dev-server-maintenance", DesktopOptions.Usage);
    }

    [Fact]
    public void UnattendedWindowRunsMaySkipDrawingTheirBattles()
    {
        foreach (string[] args in new[] { new[] { "--input-script", "steps.txt" }, new[] { "--battle", "sPVE_1", "--frames", "1200" } })
        {
            Assert.True(DesktopOptions.Parse([.. args, "--skip-battle-draws"]).SkipBattleDraws);
            Assert.True(DesktopOptions.Parse([.. args, "--draw-shots-only"]).DrawShotsOnly);
            Assert.False(DesktopOptions.Parse(args) is { SkipBattleDraws: true } or { DrawShotsOnly: true });
        }
        Assert.Contains("--skip-battle-draws", DesktopOptions.Usage);
        Assert.Contains("--draw-shots-only", DesktopOptions.Usage);
    }

    [Fact]
    public void TheWindowBenchmarkMeasuresTheFramesAskedFor()
    {
        Assert.Equal(500, DesktopOptions.Parse(["--bench-frames", "500"]).BenchFrames);
        Assert.Equal("frames.tsv", DesktopOptions.Parse(["--bench-frames", "500", "--bench-dump", "frames.tsv"]).BenchDump);
        Assert.Contains("--bench-dump FILE", DesktopOptions.Usage);
    }

    [Fact]
    public void TheFrameDumpListsEveryMeasuredFrameAfterTheWarmUpWithItsSplitAndDraws()
    {
        // Two measured frames after the warm-up of 30 (the least there is); each frame's parts and draws are set apart by its index.
        var bench = new Desktop.Backend.FrameBench(2);
        for (int i = 0; i < 32; i++)
        {
            bench.FrameStarted();
            bench.FrameSplit(i, i, 0.5, 2 * i, 0.25);
            bench.FrameDrawn(i, new Desktop.Backend.DrawCounts { Frames = 1, UiDraws = i - 29, UiBatches = 10 * i, TextureSwitches = i - 28 },
                i == 31 ? ["atlas", "bundles_sync (wraps)"] : ["atlas"]);
            bench.FrameEnded(i);
        }
        string[] lines = bench.FramesTable().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("frame\ttotal\tworld\tdraw_lists\tdraw_calls\tpresent\tgc\tui_draws\tui_batches\ttexture_switches\tui_from", lines[0]);
        Assert.Equal(3, lines.Length);
        string[][] rows = [.. lines.Skip(1).Select(l => l.Split('\t'))];
        Assert.All(rows, r => Assert.Equal(11, r.Length));
        Assert.Equal([("0", "30.000", "0.500", "60.000", "0.250"), ("1", "31.000", "0.500", "62.000", "0.250")],
            rows.Select(r => (r[0], r[2], r[3], r[4], r[5])));
        Assert.Equal([("1", "300", "2", "atlas"), ("2", "310", "3", "atlas; bundles_sync (wraps)")], rows.Select(r => (r[7], r[8], r[9], r[10])));
    }

    // The table is written where the option named it, the folders it goes in made where they are not there yet (as a
    // screenshot's are), so a name the options took does not fail only as the measured run ends.
    [Fact]
    public void TheFrameDumpIsWrittenIntoFoldersItMakes()
    {
        string dir = Directory.CreateTempSubdirectory("korv-dump-").FullName;
        try
        {
            string path = Path.Combine(dir, "new", "deeper", "frames.tsv");
            Assert.True(new Desktop.Backend.FrameBench(2).TryWriteFrames(path, out string? why), why);
            Assert.StartsWith("frame\ttotal\t", File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The per-frame draw figures are the measured frames' own: frames drawn before the counting began (a game's start-up,
    // however many the machine's load makes) and the warm-up's are not among them.
    [Fact]
    public void TheDrawFiguresAreTheMeansOfTheMeasuredFramesAlone()
    {
        var bench = new Desktop.Backend.FrameBench(4);
        static Desktop.Backend.DrawCounts Frame(int ui, int batches, int meshes) =>
            new() { Frames = 1, UiDraws = ui, UiBatches = batches, UiVertices = 6 * batches, MeshDraws = meshes, MeshVertices = 100 * meshes, TextureSwitches = ui };
        // The warm-up: the map under start-up's waiter, three UI cameras of many batches and a spinner of its own.
        for (int i = 0; i < 30; i++) bench.FrameDrawn(i, Frame(5, 150, 0), ["atlas", "atlas", "bundles_sync (wraps)", "atlas", "bundles_sync (wraps)"]);
        // The measured frames: (1 + 1 + 1 + 2) / 4 = 1.25 UI draws and texture switches, (30 + 34 + 36 + 40) / 4 = 35
        // batches of 210 vertices, 20 meshes of 2000 vertices; 21.25 draw calls and 2210 vertices in all.
        bench.FrameDrawn(30, Frame(1, 30, 20), ["atlas"]);
        bench.FrameDrawn(31, Frame(1, 34, 20), ["atlas"]);
        bench.FrameDrawn(32, Frame(1, 36, 20), ["atlas, clipped"]);
        bench.FrameDrawn(33, Frame(2, 40, 20), ["atlas", "card_back (point filtered)"]);
        Assert.Equal("per frame: 21 draw calls (20 meshes, 1 UI draws of 35 batches), 2210 vertices, 1 texture switches", bench.DrawReport());
        Assert.Equal("UI drawn from: atlas ×1 in 3 frames, atlas, clipped ×1 in 1 frame, card_back (point filtered) ×1 in 1 frame",
            bench.UiSourcesReport());
        Assert.Equal("UI drawn from: no frames", new Desktop.Backend.FrameBench(4).UiSourcesReport());
    }

    [Theory]
    [InlineData(new[] { 5.0 }, "1 frames, median 5.00 ms, p99 5.00 ms, worst 5.00 ms")]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, "4 frames, median 2.00 ms, p99 4.00 ms, worst 4.00 ms")]
    [InlineData(new double[0], "0 frames")]
    public void FrameTimesAreSummarisedByNearestRank(double[] times, string summary) =>
        Assert.Equal(summary, Desktop.Backend.FrameBench.Summary(times));

    [Fact]
    public void TheFrameSplitGivesEachPartsMedianAndTheSharesOfTheSummedTime()
    {
        // Ours: 2+4+3 world and 3 × 1 draw lists = 12 ms; the renderer's: 5+6+7 draw calls and 3 × 1 present = 21 ms.
        string split = Desktop.Backend.FrameBench.Split([2.0, 4.0, 3.0], [1.0, 1.0, 1.0], [5.0, 7.0, 6.0], [1.0, 1.0, 1.0]);
        Assert.Equal("split per frame: world 3.00 ms, draw lists 1.00 ms, draw calls 6.00 ms, present 1.00 ms (medians); " +
                     "our code 36 %, the renderer 64 %", split);
        Assert.Equal("split per frame: no frames", Desktop.Backend.FrameBench.Split([], [], [], []));
    }

    [Fact]
    public void TheProcessCpuIsSharedOverTheMeasuredFrames()
    {
        // 1.5 s of CPU over 400 frames: 3.75 ms each.
        Assert.Equal("process CPU per frame: 3.75 ms (every thread, the renderer's included)",
            Desktop.Backend.FrameBench.Cpu(TimeSpan.FromMilliseconds(1500), 400));
        Assert.Equal("process CPU per frame: no frames", Desktop.Backend.FrameBench.Cpu(TimeSpan.FromSeconds(1), 0));
    }

    [Fact]
    public void OneSlowFrameInAHundredShowsOnlyAsTheWorst()
    {
        var times = Enumerable.Repeat(10.0, 99).Append(50.0).ToArray();
        Assert.Equal("100 frames, median 10.00 ms, p99 10.00 ms, worst 50.00 ms", Desktop.Backend.FrameBench.Summary(times));
    }
}
