using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quor.Engine.Hosting;

namespace Quor.Game.Tests.Hardening;

/// <summary>
/// The desktop program run as a child process, headless, on a data folder of its own: bad command lines, two
/// games on one folder, and kills at random moments during the first start.
/// </summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quor-process-" + Guid.NewGuid().ToString("N"));
    private readonly string content = HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;

    private string DataDir => Path.Combine(root, "data");

    private static string Program => Path.Combine(AppContext.BaseDirectory, "Quor.dll");

    /// <summary>A running program; its log lines (written to the error stream) are gathered as they come.</summary>
    private sealed class Child
    {
        private readonly StringBuilder output = new();
        private readonly StringBuilder errors = new();
        private int fetches;

        public Child(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (errors) errors.AppendLine(e.Data);
                if (e.Data.Contains("Downloading file", StringComparison.Ordinal) && e.Data.EndsWith(".zip", StringComparison.Ordinal)) Interlocked.Increment(ref fetches);
                if (e.Data.Contains("[QuorGame] Level won", StringComparison.Ordinal)) Won.Set();
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }
        /// <summary>Set when the program has logged that the level it plays is won.</summary>
        public ManualResetEventSlim Won { get; } = new();
        /// <summary>How many content archives the program has begun to fetch and install.</summary>
        public int Fetches => Volatile.Read(ref fetches);
        public string Output { get { lock (output) return output.ToString().Trim(); } }
        public string Errors { get { lock (errors) return errors.ToString(); } }
    }

    private static Child Start(params string[] args) => StartOn(null, Program, args);

    /// <summary>
    /// The program as its own build left it, with the window's native library beside it (the copy in the tests'
    /// folder cannot open a window); none when it is not built in the tests' configuration.
    /// </summary>
    private static string? WindowedProgram()
    {
        var build = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var folder = HeadlessHost.FindRepoFolder(Path.Combine("src", "Quor.Desktop", "bin", build.Parent!.Name, build.Name));
        return folder != null && File.Exists(Path.Combine(folder, "Quor.dll")) ? Path.Combine(folder, "Quor.dll") : null;
    }

    /// <summary>The program started on an X display (a windowed run), or without one.</summary>
    private static Child StartOn(string? display, string program, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        return new Child(Process.Start(info)!);
    }

    /// <summary>What a tool prints, run on the display; empty when it fails.</summary>
    private static string Tool(string display, string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : "";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, tool)));

    /// <summary>
    /// A player starts the game from a desktop while it already runs on the same folder: a small window says so, and
    /// the program ends with code 1 (and its line on the error stream) once the player closes it with its button.
    /// Runs on a virtual screen of its own, where Xvfb and xdotool are installed.
    /// </summary>
    [Fact]
    public void A_second_game_started_in_a_window_says_so_in_a_window_of_its_own_and_exits_once_it_is_closed()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb") || !OnPath("xdotool") || WindowedProgram() is not { } windowed) return;
        AnsweredNotifications();
        var pipe = new AnonymousPipeServerStreamPair();
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", pipe.WriteHandle, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]) { UseShellExecute = false, RedirectStandardError = true })!;
        var first = Start(Game(1_000_000));
        try
        {
            var display = ":" + pipe.ReadLine(TimeSpan.FromSeconds(10));
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(DataDir, "quor.lock")) && deadline.ElapsedMilliseconds < 10_000) Thread.Sleep(20);
            Thread.Sleep(200);

            var second = StartOn(display, windowed, "--data-dir", DataDir, "--content", content);
            var window = "";
            deadline.Restart();
            while (window.Length == 0 && !second.Process.HasExited && deadline.ElapsedMilliseconds < 20_000)
            {
                Thread.Sleep(100);
                window = Tool(display, "xdotool", "search", "--name", "^Quor$").Trim();
            }
            Assert.True(window.Length > 0, "no window was shown; the program said: " + second.Errors);
            Thread.Sleep(500);
            Assert.False(second.Process.HasExited, "the window closed by itself");

            var geometry = Tool(display, "xdotool", "getwindowgeometry", "--shell", window.Split('\n')[0])
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            var x = geometry["X"] + geometry["WIDTH"] / 2;
            var y = geometry["Y"] + geometry["HEIGHT"] - 50;
            Tool(display, "xdotool", "mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Tool(display, "xdotool", "mousedown", "1");
            Thread.Sleep(150);
            Tool(display, "xdotool", "mouseup", "1");

            Assert.True(second.Process.WaitForExit(10_000), "a click on the window's button did not close it");
            second.Process.WaitForExit();
            Assert.Equal(1, second.Process.ExitCode);
            Assert.Contains("Quor: another Quor game is using the data folder '" + DataDir + "'", second.Errors);
            Assert.False(first.Process.HasExited, "the first game was disturbed");
        }
        finally
        {
            first.Process.Kill(entireProcessTree: true);
            first.Process.WaitForExit();
            xvfb.Kill();
            xvfb.WaitForExit();
            pipe.Dispose();
        }
    }

    /// <summary>A pipe whose writing end a child process is handed by number (Xvfb writes its display number to it).</summary>
    private sealed class AnonymousPipeServerStreamPair : IDisposable
    {
        private readonly System.IO.Pipes.AnonymousPipeServerStream server = new(System.IO.Pipes.PipeDirection.In, HandleInheritability.Inheritable);

        public string WriteHandle => server.GetClientHandleAsString();

        /// <summary>The first line written to the pipe, once the child has it.</summary>
        public string ReadLine(TimeSpan timeout)
        {
            server.DisposeLocalCopyOfClientHandle();
            var line = Task.Run(() => new StreamReader(server).ReadLine());
            Assert.True(line.Wait(timeout), "Xvfb did not start");
            return line.Result?.Trim() ?? throw new InvalidOperationException("Xvfb wrote no display number");
        }

        public void Dispose() => server.Dispose();
    }

    private static Child Run(params string[] args)
    {
        var child = Start(args);
        Assert.True(child.Process.WaitForExit(30_000), "the program did not end");
        child.Process.WaitForExit();
        return child;
    }

    private string[] Game(int frames, bool dev = false)
    {
        string[] args = ["--headless", "--fixed-step", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", DataDir, "--content", content];
        return dev ? [.. args, "--dev"] : args;
    }

    /// <summary>A player who has answered the notification question, so a headless start runs on to the content install.</summary>
    private void AnsweredNotifications()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{\"ints\":{\"NotificationDialog\":1},\"floats\":{},\"strings\":{}}");
    }

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--level", "x"], "--level needs \"<chapter>:<number>[:<tier>]\", not 'x'" },
        { ["--level", ""], "--level needs \"<chapter>:<number>[:<tier>]\", not ''" },
        { ["--level", "Orvessa:0"], "--level needs a level number of at least 1, not '0'" },
        { ["--level", "Orvessa:1:9"], "--level needs a tier of 1, 2 or 3" },
        { ["--level", "Orvessa:1:Hard"], "--level needs a tier of 1, 2 or 3" },
        { ["--level", "Orvessa:99999999999"], "--level needs a level number from 1 to 2147483647" },
        { ["--frames", "99999999999"], "option --frames needs a whole number from 1 to 2147483647" },
        { ["--seed", "1e5"], "option --seed needs a whole number" },
        { ["--size", "100000x9000"], "option --size needs WIDTHxHEIGHT from 240x320 to 8192x8192" },
        { ["--size", "-540x960"], "option --size needs WIDTHxHEIGHT" },
        { ["--content", "/nonexistent/quor-content"], "option --content names no folder: '/nonexistent/quor-content'" },
        { ["--frames"], "option --frames needs a value" },
        { ["--bogus"], "unknown option '--bogus'" },
        { ["--sound-backend", "loud"], "--sound-backend takes \"events\" or \"plain\", not \"loud\"" },
        { ["--level", "Orvessa:1", "--autoplay", "-3"], "option --autoplay takes a whole number of moves from 0 to 2147483647, not '-3'" },
        { ["--level", "Orvessa:1", "--autoplay", "many"], "option --autoplay takes a whole number of moves" },
        { ["--level", "Orvessa:1", "--autoplay", "99999999999"], "option --autoplay takes a whole number of moves" },
        { ["--autoplay"], "option --autoplay needs a level to play (--level CHAPTER:N)" },
        { ["--scene", "1_Map"], "option --scene names no scene: '1_Map' (game scenes: Permissions, 0_Splash, 1_AgeGate, 1_Main, 2_MekkanBay," },
        { ["--scene", "3_game"], "option --scene names no scene: '3_game'" },
        { ["--scene", ""], "option --scene names no scene: ''" },
    };

    [Theory]
    [InlineData(new[] { "--autoplay", "--level", "Orvessa:1" }, 0)]
    [InlineData(new[] { "--level", "Orvessa:1", "--autoplay", "12", "--headless" }, 12)]
    public void Autoplay_takes_an_optional_count_of_held_moves(string[] args, int moves)
    {
        var options = Quor.Desktop.Options.Parse(args);
        Assert.Equal(moves, options.Autoplay);
        Assert.Equal(moves.ToString(System.Globalization.CultureInfo.InvariantCulture), options.Raw["autoplay"]);
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_option_is_refused_with_one_line_before_anything_starts(string[] args, string message)
    {
        var e = Assert.Throws<FormatException>(() => Quor.Desktop.Options.Parse(args));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_data_folder_that_names_a_file_is_refused_and_the_program_exits_with_2_and_one_line()
    {
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<FormatException>(() => Quor.Desktop.Options.Parse(["--data-dir", Path.Combine(file, "below")]));
        Assert.Contains("option --data-dir names a file, not a folder: '" + file + "'", e.Message);

        var child = Run("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(2, child.Process.ExitCode);
        var lines = child.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Quor: option --data-dir names a file, not a folder: '" + file + "' (--help lists the options)", Assert.Single(lines));
        Assert.Equal("", child.Output);
    }

    [Fact]
    public void A_scene_that_no_scene_has_is_refused_with_exit_2_and_one_line_before_anything_starts()
    {
        var child = Run("--headless", "--frames", "1", "--data-dir", DataDir, "--scene", "1_Map");

        Assert.Equal(2, child.Process.ExitCode);
        var line = Assert.Single(child.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Quor: option --scene names no scene: '1_Map' (game scenes: ", line);
        Assert.EndsWith("; or a demo scene) (--help lists the options)", line);
        Assert.False(Directory.Exists(DataDir), "the game started");
    }

    [Fact]
    public void The_board_scene_asked_for_without_a_level_says_no_level_was_chosen_and_goes_back_home()
    {
        AnsweredNotifications();

        var child = Run([.. Game(1500, dev: true), "--scene", "3_Game"]);

        Assert.Equal(0, child.Process.ExitCode);
        Assert.Contains("E [QuorLevelLoader] No level was chosen to play", child.Errors);
        Assert.DoesNotContain("Exception", child.Errors);
        var failed = child.Errors.IndexOf("No level was chosen to play", StringComparison.Ordinal);
        Assert.Contains("[Windows] shown HomeMain", child.Errors[failed..]);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        AnsweredNotifications();
        var first = Start(Game(1_000_000));
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(DataDir, "quor.lock")) && deadline.ElapsedMilliseconds < 10_000) Thread.Sleep(20);
            Thread.Sleep(200);

            var second = Run(Game(10));

            Assert.Equal(1, second.Process.ExitCode);
            Assert.Contains("another Quor game is using the data folder '" + DataDir + "'", second.Errors);
            Assert.False(first.Process.HasExited, "the first game was disturbed");
        }
        finally
        {
            first.Process.Kill(entireProcessTree: true);
            first.Process.WaitForExit();
        }
        Assert.Equal(0, Run(Game(10)).Process.ExitCode);
    }

    [Fact]
    public void A_folder_named_like_the_lock_file_is_said_as_such_and_not_taken_for_another_game()
    {
        AnsweredNotifications();
        Directory.CreateDirectory(Path.Combine(DataDir, "quor.lock"));

        var child = Run(Game(10));

        Assert.Equal(1, child.Process.ExitCode);
        Assert.Contains("Quor: '" + Path.Combine(DataDir, "quor.lock") + "' is a folder, not the lock file", child.Errors);
        Assert.DoesNotContain("another Quor game", child.Errors);
        Assert.True(Directory.Exists(Path.Combine(DataDir, "quor.lock")));
    }

    [Theory]
    [InlineData("link", "is a link, not the lock file")]
    [InlineData("pipe", "is a named pipe, not the lock file")]
    [InlineData("hard link", "is a hard link (one of 2 names of one file), not the lock file")]
    public void A_link_or_a_pipe_in_the_lock_files_place_stops_the_start_with_one_line_and_nothing_written_through_it(string kind, string said)
    {
        if (OperatingSystem.IsWindows()) return;
        AnsweredNotifications();
        var lockPath = Path.Combine(DataDir, "quor.lock");
        var outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        if (kind == "link") File.CreateSymbolicLink(lockPath, outside);
        else
        {
            using var made = Process.Start(kind == "pipe" ? "mkfifo" : "ln", kind == "pipe" ? [lockPath] : [outside, lockPath]);
            made.WaitForExit();
        }

        var child = Run(Game(10));

        Assert.Equal(1, child.Process.ExitCode);
        Assert.Equal($"Quor: '{lockPath}' {said}; remove it or start with another --data-dir", Assert.Single(child.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.False(File.Exists(Path.Combine(DataDir, "Json", "SaveGame.json")), "the game started");
    }

    /// <summary>
    /// A folder the game writes into that is a link to a folder outside the data folder, holding files named like the
    /// game's (damaged ones among them): the start sets the link aside and makes its own folder, and nothing outside
    /// is read, renamed or written.
    /// </summary>
    [Theory]
    [InlineData("cache")]
    [InlineData("Events")]
    [InlineData("Levels/Orvessa")]
    [InlineData("Json")]
    public void A_link_in_place_of_a_folder_the_game_writes_into_is_set_aside_and_nothing_outside_is_touched(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        AnsweredNotifications();
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(Path.Combine(outside, "deeper"));
        string[] names = ["Scrapstorm.json", "Orvessa_02.json", "Levels.json", "pictures-game.cache", "deeper/Other.json"];
        foreach (var name in names) File.WriteAllText(Path.Combine(outside, name), "{\"the player's\": ");
        var link = Path.Combine(DataDir, folder);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, outside);

        var child = Run(Game(900));

        Assert.Equal(0, child.Process.ExitCode);
        Assert.Contains("[Content] The data folder's " + folder + " is a link to '" + outside + "', not a folder of the game's; the link is set aside as " + Path.GetFileName(folder) + ".bad", child.Errors);
        Assert.Equal(names.Select(n => Path.Combine(outside, n)).Order(StringComparer.Ordinal), Directory.GetFiles(outside, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        foreach (var name in names) Assert.Equal("{\"the player's\": ", File.ReadAllText(Path.Combine(outside, name)));
        Assert.Equal(outside, new DirectoryInfo(link + ".bad").LinkTarget);
        Assert.True(Directory.Exists(link) && new DirectoryInfo(link).LinkTarget == null, "no folder of the game's own stands in the link's place");
        Assert.DoesNotContain("Exception", child.Errors);
    }

    [Fact]
    public void Kills_at_random_moments_of_the_first_start_leave_every_file_readable_and_the_next_start_completes()
    {
        AnsweredNotifications();
        var random = new Random(23);
        var kills = 0;
        // Every other kill starts again from a first start. A kill waits for the program to begin fetching its
        // n-th archive and then up to 80 ms more (an archive takes about that long to install, with the settings
        // written around it); every fourth kill falls at any moment of the start instead.
        while (kills < 6)
        {
            if (kills % 2 == 0)
            {
                Directory.Delete(DataDir, recursive: true);
                AnsweredNotifications();
            }
            var child = Start(Game(1_000_000, dev: true));
            var archive = random.Next(1, 4);
            var started = Stopwatch.StartNew();
            if (kills % 4 == 3) Thread.Sleep(random.Next(300, 1300));
            else
            {
                while (child.Fetches < archive && !child.Process.HasExited && started.ElapsedMilliseconds < 2500) Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 80));
            }
            if (!child.Process.HasExited) child.Process.Kill(entireProcessTree: true);
            child.Process.WaitForExit();
            kills++;
            AssertEveryFileReadable("after kill " + kills + " (" + child.Fetches + " archives fetched)");
        }

        var last = Run(Game(400));

        Assert.Equal(0, last.Process.ExitCode);
        Assert.DoesNotContain("unreadable", last.Errors);
        Assert.DoesNotContain("set aside", last.Errors);
        AssertEveryFileReadable("after the last start");
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(DataDir, "settings.json")));
        var ints = settings.RootElement.GetProperty("ints");
        foreach (var (chapter, layouts) in new[] { ("Orvessa", Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa")), ("Orvessa Level 0", Quor.Game.Tests.Levels.ShippedLayouts.Count("OrvessaLevel0")), ("Velmoran", Quor.Game.Tests.Levels.ShippedLayouts.Count("Velmoran")) })
        {
            Assert.Equal(1, ints.GetProperty(chapter + "_levelsJson").GetInt32());
            var folder = Path.Combine(DataDir, "Levels", chapter);
            Assert.True(File.Exists(Path.Combine(folder, QuorCasual.RewardsSystem.BundlesController.INSTALLED_MARKER)), chapter + " is not completely installed");
            Assert.Equal(layouts, Directory.GetFiles(folder, "*.json").Length);
        }
    }

    /// <summary>
    /// The program plays the first level by itself and is killed at a random moment after it logs "Level won":
    /// during the free fall, the end of the level, or its exit. Every kill leaves the win with its star and its
    /// rewards in the save game. Three kills here (for CI); QUOR_WIN_KILLS=50 (by hand) runs fifty. The kills fall within the
    /// time the program takes from that line to its own exit (measured by a first run, at most 2 s, and narrowed when
    /// a later run ends before its kill), so each one lands while the level's end is still running.
    /// </summary>
    [Fact]
    public void Kills_after_the_level_won_line_never_lose_the_win()
    {
        var wanted = int.TryParse(Environment.GetEnvironmentVariable("QUOR_WIN_KILLS"), out var n) && n > 0 ? n : 3;
        AnsweredNotifications();
        // Each run plays with a seed of its own; a run the autoplay loses is not counted.
        string[] Args(int seed) => ["--level", "Orvessa:1", "--autoplay", "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", DataDir, "--content", content];
        var save = Path.Combine(DataDir, "Json", "SaveGame.json");

        var first = Start(Args(1));
        Assert.True(WonOrEnded(first), "the level was not won: " + first.Errors);
        var toExit = Stopwatch.StartNew();
        Assert.True(first.Process.WaitForExit(30_000));
        var window = Math.Min(toExit.Elapsed.TotalMilliseconds, 2000);
        AssertWinKept(save, "after a run to its end");

        var random = new Random(41);
        var landed = 0;
        var seed = 1;
        for (var run = 1; landed < wanted && seed < 4 * wanted + 2; seed++)
        {
            File.Delete(save);
            var child = Start(Args(seed));
            if (!WonOrEnded(child))
            {
                child.Process.WaitForExit();
                continue;
            }
            var wait = random.NextDouble() * window;
            Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            if (!child.Process.HasExited)
            {
                child.Process.Kill(entireProcessTree: true);
                landed++;
            }
            // It ended sooner than the first run (which ran while the machine was busier): later kills aim within that.
            else window = Math.Max(wait, 50);
            child.Process.WaitForExit();
            AssertWinKept(save, "after run " + run + " (seed " + seed + ", " + (child.Process.ExitCode == 0 ? "ended by itself" : "killed") + ")");
            run++;
        }
        Assert.True(landed == wanted, "too few kills landed before the program ended: " + landed + " of " + wanted + " in " + (seed - 1) + " runs");
    }

    [Fact]
    public void A_flipped_bit_in_an_installed_layout_is_mended_and_the_level_plays_to_its_end()
    {
        AnsweredNotifications();
        string[] Play(int level) => ["--level", "Orvessa:" + level, "--autoplay", "--headless", "--seed", "2", "--data-dir", DataDir, "--content", content];
        var installing = Run(Play(1));
        Assert.Equal(0, installing.Process.ExitCode);
        var layout = Path.Combine(DataDir, "Levels", "Orvessa", "Orvessa_02.json");
        var bytes = File.ReadAllBytes(layout);
        var at = Array.IndexOf(bytes, (byte)'"', bytes.Length / 2);
        bytes[at] ^= 0x20;
        File.WriteAllBytes(layout, bytes);

        var played = Run(Play(2));

        Assert.Equal(0, played.Process.ExitCode);
        Assert.Matches(@"\[Autoplay\] Level Orvessa 2 (won|lost) after \d+ moves", played.Errors);
        Assert.Contains("[Content] The stored Levels/Orvessa/Orvessa_02.json does not read (", played.Errors);
        Assert.Equal(bytes, File.ReadAllBytes(layout + ".bad"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, "Levels", "Orvessa", "src", "Orvessa_02.json")), File.ReadAllBytes(layout));
    }

    /// <summary>Waits for the "Level won" line; false when the program ends without it (the level was lost).</summary>
    private static bool WonOrEnded(Child child)
    {
        var deadline = Stopwatch.StartNew();
        while (!child.Won.Wait(10))
        {
            if (child.Process.HasExited) return child.Won.IsSet;
            Assert.True(deadline.ElapsedMilliseconds < 60_000, "the program neither won nor ended: " + child.Errors);
        }
        return true;
    }

    /// <summary>The save game holds the first level won once, its reward waiting in the inbox, and nothing was set aside.</summary>
    private static void AssertWinKept(string save, string when)
    {
        Assert.True(File.Exists(save), "the save game is missing " + when);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(save));
        var root = doc.RootElement;
        var levels = root.GetProperty("progression").GetProperty("Orvessa")[0].GetProperty("levels");
        Assert.True(levels.GetArrayLength() == 1 && levels[0].GetProperty("stars").GetInt32() == 1, "the win is lost " + when);
        Assert.Equal(1, root.GetProperty("user").GetProperty("totalWins").GetInt32());
        Assert.Contains(root.GetProperty("inbox").EnumerateArray(), l => l.GetProperty("location").GetString() == "Orvessa" && l.GetProperty("rewards").GetArrayLength() > 0);
        // A side file of a write cut off by the kill may be left; the next start removes it unread.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(save)!, "SaveGame.json.*.bad"));
    }

    /// <summary>Every document is whole: the settings, the stored documents, and every installed chapter's layouts; no chapter folder is half there.</summary>
    private void AssertEveryFileReadable(string when)
    {
        var settings = Path.Combine(DataDir, "settings.json");
        Assert.True(File.Exists(settings), "the settings file is gone " + when);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(settings))) Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.False(File.Exists(settings + ".bad"), "the settings were unreadable " + when);
        foreach (var folder in new[] { "Json", "Events", "Missions" })
        {
            var path = Path.Combine(DataDir, folder);
            if (!Directory.Exists(path)) continue;
            foreach (var file in Directory.GetFiles(path, "*.json", SearchOption.AllDirectories)) Parse(file, when);
        }
        var levels = Path.Combine(DataDir, "Levels");
        if (!Directory.Exists(levels)) return;
        foreach (var chapter in Directory.GetDirectories(levels))
        {
            Assert.True(File.Exists(Path.Combine(chapter, QuorCasual.RewardsSystem.BundlesController.INSTALLED_MARKER)), Path.GetFileName(chapter) + " is half installed " + when);
            foreach (var file in Directory.GetFiles(chapter, "*.json", SearchOption.AllDirectories)) Parse(file, when);
        }
    }

    private static void Parse(string file, string when)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        }
        catch (JsonException e)
        {
            Assert.Fail(file + " does not read " + when + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
