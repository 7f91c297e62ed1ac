using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Host;
using LocalWorld;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class HostTests : IDisposable
{
    private readonly HostRun _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A config.txt naming the configuration service at <paramref name="server"/>.</summary>
    private string ConfigFile(string server)
    {
        var path = Path.Combine(_host.Temp, "config.txt");
        File.WriteAllText(path, $"[config]\nserver={server}\nsid=0\nversion=1.0.0\nresUrl=http://127.0.0.1:1\nos=android\nappKey=x\n");
        return path;
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument extra", "extra")]
    [InlineData("unexpected argument stray", "--seconds", "5", "stray")]
    [InlineData("unexpected empty argument", "")]
    [InlineData("unknown option -x", "-x")]
    [InlineData("unknown option -", "-")]
    [InlineData("unknown option --bogus=1", "--bogus=1")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--seconds needs a value", "--seconds=")]
    [InlineData("--config needs a value", "--config")]
    [InlineData("--play takes no value", "--play=yes")]
    [InlineData("--log-level needs error, warning, info or debug, not loud", "--log-level", "loud")]
    [InlineData("--log-level needs error, warning, info or debug, not Info", "--log-level=Info")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not x=1", "--seconds=x=1")]
    [InlineData("--play plays against the local world, not with --config", "--play", "--config", "config.txt")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not 1e300", "--seconds", "1e300")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not Infinity", "--seconds", "Infinity")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not NaN", "--seconds", "NaN")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not -1", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not 0", "--seconds", "0")]
    [InlineData("--seconds needs a positive number of seconds up to 2147483, not 1,5", "--seconds", "1,5")]
    public void A_bad_option_is_a_usage_error_with_exit_code_2(string error, params string[] args)
    {
        var (code, output, err) = _host.Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal("client host: " + error + " (see --help)", Assert.Single(Lines(err)));
        Assert.False(Directory.Exists(_host.DataDir));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void A_config_file_that_is_not_a_file_is_one_line_and_exit_code_2(string what)
    {
        var config = Path.Combine(_host.Temp, "config.txt");
        if (what == "folder") Directory.CreateDirectory(config);
        var (code, output, err) = _host.Run("--config", config);
        Assert.Equal((2, ""), (code, output));
        Assert.Equal(what == "folder" ? $"client host: config file {config} is a folder, not a file" : "client host: config file not found: " + config,
            Assert.Single(Lines(err)));
        Assert.False(Directory.Exists(_host.DataDir));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--version")]
    public void Help_and_version_print_their_text_and_start_nothing(string option)
    {
        var (code, output, err) = _host.Run(option);
        Assert.Equal((0, ""), (code, err));
        if (option == "--version") Assert.Matches(@"^[0-9]+\.[0-9]+\.[0-9]+\S*$", output.Trim());
        else
        {
            Assert.Equal(HostOptions.Usage.Trim(), output.Trim());
            // The bound a usage error names, and every exit-2 case of --config.
            Assert.Contains("(a positive number, at most 2147483)", output, StringComparison.Ordinal);
            Assert.Contains("a --config FILE that is not there or is a folder", output, StringComparison.Ordinal);
            Assert.Contains("With --play it is CLIENT_DATA_DIR when set, else a fresh folder in TMPDIR", Regex.Replace(output, @"\s+", " "), StringComparison.Ordinal);
        }
        Assert.False(Directory.Exists(_host.DataDir));
    }

    [Theory]
    [InlineData("--seconds", "2.5")]
    [InlineData("--seconds=2.5")]
    public void A_run_that_its_seconds_stop_before_the_login_says_at_which_step_with_exit_code_1(params string[] args)
    {
        // A configuration service that takes the request and never answers: the start-up waits at its step, or on a
        // busy machine has not reached its first step yet.
        using var silent = LoopGameServer.Start(stall: true);
        var (code, output, err) = _host.RunToEnd([.. args, "--config", ConfigFile($"http://127.0.0.1:{silent.Port}/config")]);
        Assert.Matches("^client host: stopped by --seconds 2.5 before the login, (at step \"checking the configuration service\"|before the first step)$",
            Assert.Single(Lines(err)));
        Assert.DoesNotContain("client host: quit", Lines(output));
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("a file", "data folder {0} is a file, not a folder")]
    [InlineData("under a file", "data folder {0} cannot be made: ")]
    [InlineData("key folder", "credential key {0}/keys/credentials.key is a folder, not a file")]
    [InlineData("data folder", "credential file {0}/credentials.bin is a folder, not a file")]
    [InlineData("settings folder", "settings file {0}/settings.json is a folder, not a file")]
    public void A_data_folder_that_cannot_be_used_is_one_line_and_exit_code_2(string place, string line)
    {
        switch (place)
        {
            case "a file": File.WriteAllText(_host.DataDir, ""); break;
            case "under a file":
                File.WriteAllText(_host.DataDir, "");
                _host.DataDir = Path.Combine(_host.DataDir, "inner");
                break;
            case "key folder": Directory.CreateDirectory(Path.Combine(_host.DataDir, "keys", "credentials.key")); break;
            case "data folder": Directory.CreateDirectory(Path.Combine(_host.DataDir, "credentials.bin")); break;
            case "settings folder": Directory.CreateDirectory(Path.Combine(_host.DataDir, "settings.json")); break;
        }

        var (code, output, err) = _host.Run();

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var only = Assert.Single(Lines(err));
        Assert.StartsWith("client host: " + string.Format(CultureInfo.InvariantCulture, line, _host.DataDir), only, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_data_folder_is_one_line_and_exit_code_2()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_host.DataDir);
        File.SetUnixFileMode(_host.DataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // An owner who may write anyway (root) has no read-only folder to meet.
            if (CanWrite(_host.DataDir)) return;
            var (code, _, err) = _host.Run();
            Assert.Equal(2, code);
            Assert.StartsWith($"client host: data folder {_host.DataDir} cannot be written: ", Assert.Single(Lines(err)), StringComparison.Ordinal);
        }
        finally
        {
            File.SetUnixFileMode(_host.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    [Theory]
    [InlineData("home", null, "home/.local/share")]
    [InlineData("home", "xdg/data", "xdg/data")]
    [InlineData("home", "", "home/.local/share")]
    [InlineData("home", "relative/data", "home/.local/share")]
    [InlineData(null, null, null)]
    [InlineData("relative/home", null, null)]
    [InlineData("", "relative/data", null)]
    public void Without_a_named_data_folder_the_data_goes_to_the_users_own_made_owner_only_and_with_no_home_the_run_stops_with_exit_code_2(
        string? home, string? xdg, string? expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // A relative path is passed as it is; a home that is named is there, empty, as a new account's.
        string? Place(string? path) => path is null or "" || path.StartsWith("relative/", StringComparison.Ordinal) ? path : Path.Combine(_host.Temp, path);
        if (Place(home) is { } h && Path.IsPathRooted(h)) Directory.CreateDirectory(h);
        var tmp = Directory.CreateDirectory(Path.Combine(_host.Temp, "tmp")).FullName;
        var homeMode = home == "home" ? File.GetUnixFileMode(Place(home)!) : default;

        using var refused = new RefusedPort();
        using var host = HostProcess.WithEnvironment(
            new() { ["CLIENT_DATA_DIR"] = null, ["HOME"] = Place(home), ["XDG_DATA_HOME"] = Place(xdg), ["TMPDIR"] = tmp + "/" },
            "--config", ConfigFile($"http://127.0.0.1:{refused.Port}/config"));
        var (code, output, err) = host.WaitForExit(Waits.Bound);

        Assert.Empty(Directory.GetFileSystemEntries(tmp));
        if (expected == null)
        {
            Assert.Equal(2, code);
            Assert.Empty(output);
            Assert.Equal("client host: no data folder: neither XDG_DATA_HOME nor HOME names an absolute path; set CLIENT_DATA_DIR to name one", Assert.Single(err));
            return;
        }
        var root = Path.Combine(Place(expected)!, HostPaths.FolderName);
        Assert.Contains($"client host: data in {root}, 30 frames a second", output);
        Assert.Equal(1, code);
        // Each folder the Host made, from the first that was missing, is its owner's alone; the home is left as it was.
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        for (var dir = root; dir != _host.Temp && dir != Place(home); dir = Path.GetDirectoryName(dir)!)
            Assert.True(File.GetUnixFileMode(dir) == OwnerOnly, $"{dir} is {File.GetUnixFileMode(dir)}");
        Assert.Equal(homeMode, File.GetUnixFileMode(Place(home)!));
    }

    [Theory]
    [InlineData("755", "user's", "700")]
    [InlineData("777", "user's", "700")]
    [InlineData("750", "user's", "700")]
    [InlineData("700", "user's", "700")]
    [InlineData("755", "another user's", "755")]
    public void A_data_folder_that_others_may_enter_becomes_its_owners_alone_and_its_parents_stay_as_they_are(string mode, string owner, string after)
    {
        if (OperatingSystem.IsWindows()) return;
        // The folder as an earlier version left it in the user's data folder, the parents open to all.
        var home = Path.Combine(_host.Temp, "home");
        var data = Directory.CreateDirectory(Path.Combine(home, ".local", "share", HostPaths.FolderName)).FullName;
        UnixFileMode Mode(string octal) => (UnixFileMode)Convert.ToInt32(octal, 8);
        for (var dir = data; dir != _host.Temp; dir = Path.GetDirectoryName(dir)!) File.SetUnixFileMode(dir, Mode("755"));
        File.SetUnixFileMode(data, Mode(mode));
        // Only root can give the folder to another user: elsewhere there is no such folder to meet.
        if (owner == "another user's" && !Chown(data, 65534)) return;
        var config = Path.Combine(_host.Temp, "broken.cfg");
        File.WriteAllText(config, "");

        using var host = HostProcess.WithEnvironment(new() { ["CLIENT_DATA_DIR"] = null, ["HOME"] = home, ["XDG_DATA_HOME"] = null }, "--config", config);
        var (code, output, _) = host.WaitForExit(Waits.Bound);

        Assert.Contains($"client host: data in {data}, 30 frames a second", output);
        Assert.Equal(1, code);
        Assert.Equal(Mode(after), File.GetUnixFileMode(data));
        for (var dir = Path.GetDirectoryName(data)!; dir != _host.Temp; dir = Path.GetDirectoryName(dir)!)
            Assert.Equal(Mode("755"), File.GetUnixFileMode(dir));
    }

    private static bool Chown(string path, int user)
    {
        using var chown = Process.Start(new ProcessStartInfo("chown", [user.ToString(CultureInfo.InvariantCulture), path]) { RedirectStandardError = true })!;
        chown.StandardError.ReadToEnd();
        return chown.WaitForExit(Waits.Bound) && chown.ExitCode == 0;
    }

    [Fact]
    public void The_local_world_start_up_reaches_the_login_with_exit_code_0()
    {
        var (code, output, err) = _host.Run("--seconds", HostRun.Guard);
        Assert.Equal("", err);
        var lines = Lines(output);
        // Every step has its header, the one shorter than a frame included, and its frames in the report.
        string[] steps = ["reading the configuration", "checking the configuration service", "asking for the channel information", "updating assets", "preloading", "loading strings", "loading tables", "login"];
        Assert.Equal(steps.Select(s => "== " + s), lines.Where(l => l.StartsWith("== ", StringComparison.Ordinal)));
        // Each once: the client's own log line of a step is not printed beside its header.
        Assert.DoesNotContain(lines, l => l.Contains(GameStart.StepLine, StringComparison.Ordinal));
        Assert.Matches(@"^[0-9]+ frames to the login against the [0-9]+ its order allows at the least \([0-9]+\.[0-9][0-9] of it\)$",
            Assert.Single(lines, l => l.Contains("frames to the login", StringComparison.Ordinal)));
        Assert.All(steps[..^1], s => Assert.Single(lines, l => Regex.IsMatch(l, $"^(1 frame:  |(0|[2-9]|[1-9][0-9]+) frames: ){Regex.Escape(s)}$")));
        Assert.Contains($"client host: at the login; the Host takes no input and runs until Ctrl-C or --seconds {HostRun.Guard} ends the run", lines);
        Assert.Equal("client host: quit", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("[INFO ] ", StringComparison.Ordinal));
        Assert.Equal(0, code);
    }

    [Theory]
    [InlineData("error")]
    [InlineData("debug")]
    public void The_log_level_chooses_the_lines_and_warnings_go_to_the_error_output(string level)
    {
        // A damaged settings file is a warning, logged before the world exists.
        Directory.CreateDirectory(_host.DataDir);
        File.WriteAllText(Path.Combine(_host.DataDir, "settings.json"), "[]");

        var (code, output, err) = _host.Run("--log-level", level, "--seconds", HostRun.Guard);

        Assert.Equal(0, code);
        Assert.Contains("== login", output, StringComparison.Ordinal);
        Assert.Equal(level == "debug", output.Contains("[INFO ] ", StringComparison.Ordinal));
        Assert.Equal(level == "debug", output.Contains("[DEBUG] data folder ", StringComparison.Ordinal));
        Assert.Equal(level == "debug", Lines(output).Contains("[DEBUG] the run ended by itself"));
        if (level == "debug") Assert.StartsWith("[WARN ] settings file ", Assert.Single(Lines(err)), StringComparison.Ordinal);
        else Assert.Equal("", err);
        Assert.DoesNotContain("[WARN ]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Play_prints_each_step_of_the_main_road_and_exits_0_again_on_a_second_run()
    {
        string[] expected =
        [
            "reached the login", "logged in as newhero1", "server chosen: 本地服", "no role yet: role creation", "role created: ",
            "map entered: 江南小镇 at (10, 10)", "opening read", "the hub: 江南小镇 at ", "walking from (10, ", "the hub offers 木箱 at (10, 8)",
            "the dialogue of 木箱 offers ", "chest opened through the dialogue: 金疮药 ×2, 铁锭 ×1", "bag shown: 金疮药, 铁锭", "bag closed",
            "pay screen: 60元宝 for 6元 first of ", "recharge ordered: 60元宝 for 6元, order LOCAL-000001 of 6 handed to the channel",
            "recharge paid: order LOCAL-000001 answered 充值成功，获得60元宝, ingots 100 → 160", "pay screen closed: the hub shows ingots 160",
            "walking from ", "battle against 林间野猪 started", "battle won in ",
            "victory: 获得奖励： 银两：", "back on the map at (", "logged out at (", "logged in again as newhero1", "role chosen: ",
            "map entered: 江南小镇 at (", "the back key asks: 提示: 是否退出游戏?", "quit through the box's 确定: fog written",
        ];
        // The second run meets the first one's remembered login, fight choice and fog file.
        for (var run = 0; run < 2; run++)
        {
            var (code, output, err) = _host.RunStepped("--play");
            Assert.Equal("", err);
            var lines = Lines(output);
            var steps = lines.Where(l => l.StartsWith("play: ", StringComparison.Ordinal)).ToList();
            Assert.Equal(expected.Length + 1, steps.Count);
            for (var i = 0; i < expected.Length; i++) Assert.StartsWith("play: " + expected[i], steps[i], StringComparison.Ordinal);
            var won = steps[Array.IndexOf(expected, "battle won in ")];
            Assert.Matches(@"^play: battle won in [0-9]+ turns \(frame [0-9]+\)$", won);
            var name = steps[4]["play: role created: ".Length..steps[4].IndexOf(" (", StringComparison.Ordinal)];
            var chosen = steps[Array.IndexOf(expected, "role chosen: ")];
            Assert.Equal("play: role chosen: " + name, chosen[..chosen.IndexOf(" (frame", StringComparison.Ordinal)]);
            Assert.Equal("play: the main road played to its end", steps[^1]);
            // Every position on the map the same way, in the map's units.
            Assert.All(Regex.Matches(string.Join("\n", steps), @"\(([^()]*,[^()]*)\)"), m => Assert.Matches(@"^-?[0-9]+(\.[0-9]+)?, -?[0-9]+(\.[0-9]+)?$", m.Groups[1].Value));
            // The quit box is printed as every box is, and the player's 确定 on it ends the run.
            Assert.InRange(Array.IndexOf(lines, "[box] 提示: 是否退出游戏?"), Array.IndexOf(lines, chosen), Array.IndexOf(lines, steps[^2]));
            Assert.DoesNotContain("[INFO ]", output, StringComparison.Ordinal);
            Assert.Equal(0, code);
            if (run == 0) AssertFollowed(lines, int.Parse(won.Split(' ')[4], CultureInfo.InvariantCulture), name);
        }
        Assert.Single(Directory.GetFiles(_host.DataDir, "*_fog_1.fog", SearchOption.AllDirectories));
    }

    // The opening's text and the fight as the screens show them, between the steps they belong to.
    private static void AssertFollowed(string[] lines, int turns, string name)
    {
        int At(string start) => Array.FindIndex(lines, l => l.StartsWith(start, StringComparison.Ordinal));
        // A long line comes in pieces joined where it was cut; put together they are the opening's lines.
        var opening = string.Join("\n", lines.Where(l => l.StartsWith("opening: ", StringComparison.Ordinal)).Select(l => l["opening: ".Length..]))
            .Replace(HostPlayFeed.Joint + "\n" + HostPlayFeed.Joint, "", StringComparison.Ordinal);
        Assert.Equal(string.Join("\n", UIStart.OpeningText.Split("\r\n")), opening);
        Assert.InRange(At("opening: "), At("play: role created"), At("play: opening read"));
        Assert.True(lines.Count(l => l.StartsWith("opening: ", StringComparison.Ordinal)) > UIStart.OpeningText.Split("\r\n").Length, "no line was cut");

        var battle = lines.Where(l => l.StartsWith("battle: ", StringComparison.Ordinal) || l.StartsWith("turn ", StringComparison.Ordinal)).ToList();
        Assert.Equal("battle: 您与林间野猪的战斗即将开始。", battle[0]);
        Assert.All(battle, l => Assert.DoesNotContain('<', l));
        var turnLines = battle.Where(l => l.StartsWith("turn ", StringComparison.Ordinal)).ToList();
        Assert.Equal(turns, turnLines.Count);
        for (var i = 0; i < turns; i++)
        {
            var m = Regex.Match(turnLines[i], $"^turn {i + 1}: {name} ([0-9]+)/([0-9]+), 林间野猪 [0-9]+/[0-9]+$");
            Assert.True(m.Success, turnLines[i]);
            // A new role starts within its maximum, which the server and the client count alike.
            Assert.True(int.Parse(m.Groups[1].Value) <= int.Parse(m.Groups[2].Value), turnLines[i]);
        }
        Assert.Matches(" 林间野猪 0/[0-9]+$", turnLines[^1]);
        // The blow that ends the fight has its line: the boar's own charge takes its last hit points.
        Assert.Matches("^battle: 林间野猪 falls to its own 舍身冲撞, its last [0-9]+ hit points gone$", battle[^2]);
        Assert.InRange(At("play: battle against"), At("play: walking from (10"), At("turn 1:"));
        Assert.InRange(At("battle: "), At("play: walking from (10"), At("play: battle won"));
        Assert.InRange(At("turn " + turns + ":"), At("battle: "), At("play: battle won"));
    }

    [Fact]
    public void Play_without_a_named_data_folder_keeps_off_the_users_data_and_removes_the_folder_it_made()
    {
        var tmp = Directory.CreateDirectory(Path.Combine(_host.Temp, "tmp")).FullName;
        var home = Directory.CreateDirectory(Path.Combine(_host.Temp, "home")).FullName;
        _host.NoDataDir = true;
        _host.Env["TMPDIR"] = tmp + "/";
        _host.Env["HOME"] = home;
        _host.Env["XDG_DATA_HOME"] = Path.Combine(home, "share");
        // What runs killed hard left: a folder whose lock nobody holds and an old one that never took its lock go;
        // one a running Host holds and one made a moment ago, whose Host may be about to lock it, stay.
        string Left(string what, bool locked, bool old = false)
        {
            var dir = Directory.CreateDirectory(Path.Combine(tmp, HostPaths.PlayPrefix + what)).FullName;
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{}");
            if (locked) File.WriteAllText(Path.Combine(dir, HostPaths.LockFile), "");
            if (old) Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow - HostPaths.UnlockedGrace * 2);
            return dir;
        }
        Left("killed", locked: true);
        Left("never-locked", locked: false, old: true);
        var young = Left("young", locked: false);
        var held = Left("held", locked: true);

        // The folder is the run's alone while it lasts.
        UnixFileMode? mode = null;
        _host.OnLine = line =>
        {
            if (line.StartsWith("client host: data in ", StringComparison.Ordinal) && !OperatingSystem.IsWindows())
                mode = File.GetUnixFileMode(line["client host: data in ".Length..line.LastIndexOf(", ", StringComparison.Ordinal)]);
        };
        int code;
        string output, err;
        using (HostPaths.Hold(held)) (code, output, err) = _host.RunStepped("--play");

        Assert.Equal((0, ""), (code, err));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, mode);
        var dataLine = Assert.Single(Lines(output), l => l.StartsWith("client host: data in ", StringComparison.Ordinal));
        Assert.StartsWith("client host: data in " + Path.Combine(tmp, "martial-client-play-"), dataLine, StringComparison.Ordinal);
        Assert.Equal(new[] { held, young }, Directory.GetFileSystemEntries(tmp).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(home));
        Assert.DoesNotContain(MainRoadPlayer.Password, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("/sys", "cannot be used: ")]
    public void Play_under_a_temporary_folder_that_cannot_be_used_makes_nothing_and_exits_2(string place, string why)
    {
        if (OperatingSystem.IsWindows()) return;
        var tmp = place switch
        {
            "missing" => Path.Combine(_host.Temp, "gone", "tmp"),
            "a file" => Path.Combine(_host.Temp, "tmp"),
            _ => place,
        };
        if (place == "a file") File.WriteAllText(tmp, "");
        // A folder no one may make anything in, root included.
        if (place == "/sys" && !Directory.Exists(tmp)) return;
        var before = Directory.GetFileSystemEntries(_host.Temp);

        using var host = HostProcess.WithEnvironment(new() { ["CLIENT_DATA_DIR"] = null, ["TMPDIR"] = tmp + "/" }, "--play");
        var (code, output, err) = host.WaitForExit(Waits.Bound);

        Assert.Equal((2, 0), (code, output.Length));
        Assert.StartsWith($"client host: temporary folder {tmp} (TMPDIR) {why}", Assert.Single(err), StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFileSystemEntries(_host.Temp));
    }

    [Fact]
    public void A_play_that_its_seconds_stop_before_its_end_says_so_and_names_the_step_with_exit_code_1()
    {
        var (code, _, err) = _host.Run("--play", "--seconds", "1.5");
        Assert.Equal(1, code);
        Assert.Matches("^client host: play stopped by --seconds 1.5 while waiting for step \"[a-z -]+\"$", Assert.Single(Lines(err)));
    }

    [Fact]
    public void A_play_whose_fog_cannot_be_saved_says_that_save_failed_and_why_with_exit_code_1()
    {
        // After the battle a file takes the data folder's place: quitting cannot write the fog under it.
        var taken = false;
        var tries = 0;
        _host.OnLine = line =>
        {
            if (taken || !line.StartsWith("play: battle won", StringComparison.Ordinal)) return;
            taken = true;
            // A save under way may make the folder again: it is moved aside until the file holds its place.
            for (; !File.Exists(_host.DataDir) && tries < 100; tries++)
            {
                if (Directory.Exists(_host.DataDir)) Directory.Move(_host.DataDir, $"{_host.DataDir}.gone{tries}");
                try { new FileStream(_host.DataDir, FileMode.CreateNew).Dispose(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        };

        var (code, output, err) = _host.RunStepped("--play");

        Assert.True(taken, "the battle was not won");
        Assert.True(File.Exists(_host.DataDir), $"the data folder was made again each time it was moved aside ({tries} times)");
        Assert.Contains("play: the back key asks: ", output, StringComparison.Ordinal);
        var failed = Assert.Single(Lines(err), l => l.StartsWith("client host: play failed", StringComparison.Ordinal));
        Assert.Matches($"^client host: play failed at step \"fog written\": the fog's save failed: .*{Regex.Escape(_host.DataDir)}", failed);
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("", "reading the configuration", "{0} has no key server: it is empty")]
    [InlineData("hello\n", "reading the configuration", "{0} has no key server")]
    [InlineData("sid=0\n", "reading the configuration", "{0} has no key server: config key before any section at line 1")]
    [InlineData("[config]\nsid=0\n", "reading the configuration", "{0} has no key server")]
    [InlineData("[config]\nserver=ftp://kel:secret@127.0.0.1/config\n", "reading the configuration", "{0}: key server is not an http or https address")]
    public void A_start_up_that_fails_shows_its_box_and_names_the_step_it_failed_at_and_why_with_exit_code_1(string text, string step, string why)
    {
        var config = Path.Combine(_host.Temp, "broken.cfg");
        File.WriteAllText(config, text);
        why = why.Replace("{0}", config, StringComparison.Ordinal);
        // Nothing stops the run but its own end: the guard would say so.
        AssertFailedStartUp(_host.RunToEnd("--config", config, "--seconds", HostRun.Guard), step, why);
    }

    // The box stays where the player sees it; the last line names the start-up's own reason, which the box does not.
    private static void AssertFailedStartUp((int Code, string Out, string Err) run, string step, string why)
    {
        var (code, output, err) = run;
        Assert.Contains("   [box] 提示: 请求服务器失败，请退出重试", output, StringComparison.Ordinal);
        Assert.Contains("[ERROR] start-up failed: " + why, err, StringComparison.Ordinal);
        Assert.DoesNotContain("config.txt", err, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", output + err, StringComparison.Ordinal);
        Assert.Equal($"client host: the start-up failed at step \"{step}\": {why}", Lines(err)[^1]);
        // The failure is the run's last line: no plain quit follows it.
        Assert.DoesNotContain("client host: quit", Lines(output));
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("refused", "Connection refused (127.0.0.1:{0})")]
    [InlineData("not found", "HTTP/1.1 404 Not Found")]
    [InlineData("closed", null)]
    [InlineData("no answer", "Request timeout")]
    public void A_start_up_whose_configuration_request_fails_names_the_requests_own_reason_last(string how, string? reason)
    {
        using var http = new LoopHttpService { WaitBound = Waits.Bound };
        http.ConfigOverride = _ => how switch
        {
            "not found" => LoopHttpReply.Error(404),
            "closed" => new LoopHttpReply { CloseWithoutAnswer = true },
            // Held past the request's time-out; the service lets it go when it ends.
            _ => new LoopHttpReply { Hold = true },
        };
        using var refused = new RefusedPort();
        var port = how == "refused" ? refused.Port : http.Port;
        var run = _host.RunToEnd("--config", ConfigFile($"http://127.0.0.1:{port}/config"), "--seconds", HostRun.Guard);
        const string Step = "checking the configuration service";
        if (reason != null) AssertFailedStartUp(run, Step, "configuration service: " + reason.Replace("{0}", port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        else
        {
            // Whatever words the HTTP stack has for a connection closed unanswered, they are the last line's.
            var said = Assert.Single(Lines(run.Err), l => l.StartsWith("[ERROR] start-up failed: configuration service: ", StringComparison.Ordinal));
            AssertFailedStartUp(run, Step, said["[ERROR] start-up failed: ".Length..]);
        }
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_exits_2_and_Ctrl_C_ends_the_first_ones_play_with_130()
    {
        if (OperatingSystem.IsWindows()) return;
        using var first = new HostProcess(_host.DataDir, "--play");
        Assert.True(first.WaitForLine("client host: data in ", Waits.Bound), "the first Host did not start");

        var (code, output, err) = _host.Run("--seconds", HostRun.Guard);
        Assert.Equal((2, ""), (code, output));
        Assert.Equal($"client host: data folder {_host.DataDir} is in use by another copy of the Host", Assert.Single(Lines(err)));

        // Where this test runs with Ctrl-C ignored (under a background job), SIGTERM stands in for it.
        var ctrlC = !first.IgnoresSigInt();
        first.Signal(ctrlC ? HostProcess.SigInt : HostProcess.SigTerm);
        var (firstCode, firstOut, firstErr) = first.WaitForExit(Waits.Bound);
        Assert.Matches($"^client host: play {(ctrlC ? "interrupted" : "terminated")} while waiting for step \"[a-z -]+\"$", Assert.Single(firstErr));
        Assert.DoesNotContain("client host: quit", firstOut);
        Assert.Equal(ctrlC ? 130 : 143, firstCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SIGHUP_ends_the_run_as_SIGTERM_does_but_says_so_and_a_play_exits_129_and_removes_its_folder(bool play)
    {
        if (OperatingSystem.IsWindows()) return;
        // --play in a temporary folder of its own, under a TMPDIR of this test's.
        var tmp = Directory.CreateDirectory(Path.Combine(_host.Temp, "tmp")).FullName;
        using var host = play
            ? HostProcess.WithEnvironment(new() { ["CLIENT_DATA_DIR"] = null, ["TMPDIR"] = tmp + "/" }, "--play")
            : new HostProcess(_host.DataDir, "--seconds", HostRun.Guard);
        // Past the login's saves for --play; at the login screen for the start-up.
        Assert.True(host.WaitForLine(play ? "play: logged in as " : "client host: at the login", Waits.Bound), "the Host did not get there");
        host.Signal(HostProcess.SigHup);
        var (code, output, err) = host.WaitForExit(Waits.Bound);
        if (play)
        {
            Assert.Matches("^client host: play ended by SIGHUP while waiting for step \"[a-z -]+\"$", Assert.Single(err));
            Assert.DoesNotContain("client host: quit", output);
            Assert.Equal(129, code);
            Assert.Empty(Directory.GetFileSystemEntries(tmp));
        }
        else
        {
            Assert.Equal(("client host: quit", 0), (output[^1], code));
            Assert.Empty(err);
        }
    }

    [Fact]
    public void A_wait_for_the_Host_bounds_the_end_of_its_output_too_and_kills_what_it_left_holding_it()
    {
        if (OperatingSystem.IsWindows()) return;
        // The Host ends at once; a process its shell left behind keeps both outputs open.
        var pidFile = Path.Combine(_host.Temp, "left.pid");
        using var host = HostProcess.InShell(_host.DataDir, $"sleep 60 & echo $! > '{pidFile}'; {{host}}", "--version");
        var bound = TimeSpan.FromSeconds(5);
        Assert.Throws<TimeoutException>(() => host.WaitForExit(bound));
        Assert.InRange(host.Waited, bound, Waits.Bound);
        var left = int.Parse(File.ReadAllText(pidFile), CultureInfo.InvariantCulture);
        Waits.Until(() => Ended(left), "the end of the process left behind");
    }

    // Gone, or dead and not yet reaped.
    private static bool Ended(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    [Fact]
    public void A_configuration_service_that_takes_the_request_and_never_answers_is_said_to_be_waited_for_and_for_how_long()
    {
        if (OperatingSystem.IsWindows()) return;
        using var silent = LoopGameServer.Start(stall: true);
        var url = $"http://127.0.0.1:{silent.Port}/config";
        using var host = new HostProcess(_host.DataDir, "--config", ConfigFile(url));
        const string Step = "checking the configuration service";
        var said = host.WaitFor($"client host: no answer yet from {url} at step \"{Step}\"; waiting for it ", Waits.Bound);
        Assert.NotNull(said);
        // Said once 3 s of the request's 15 have passed, or later on a busy machine: what is left of them.
        var left = Regex.Match(said, " ([0-9]+) s more at most$");
        Assert.True(left.Success, said);
        Assert.InRange(int.Parse(left.Groups[1].Value, CultureInfo.InvariantCulture), 0, 12);

        host.Signal(HostProcess.SigTerm);
        var (code, output, err) = host.WaitForExit(Waits.Bound);
        // The signal, or on a slow machine the request's own time-out, ends the start-up at that step.
        Assert.Matches($"^client host: (terminated before the login, at step \"{Step}\"|the start-up failed at step \"{Step}\": .+)$", err[^1]);
        Assert.DoesNotContain("client host: quit", output);
        Assert.Equal(1, code);
    }

    // A run that --seconds ends exits 0 at the login and 1 short of it: which one, the output left open says.
    private const int BySeconds = -1;

    [Theory]
    [InlineData(0, "{host} >&-", "--help")]
    [InlineData(0, "{host} >&-", "--version")]
    [InlineData(2, "{host} 2>&-", "--bogus")]
    [InlineData(2, "{host} >&- 2>&-", "--bogus")]
    [InlineData(1, "{host} >&- 2>&-", "--config", "unused")]
    [InlineData(BySeconds, "{host} >&-", "--seconds", "3")]
    [InlineData(BySeconds, "{host} 2>&-", "--seconds", "3")]
    [InlineData(0, "{host} >/dev/full 2>/dev/full", "--help")]
    [InlineData(2, "{host} >/dev/full 2>/dev/full", "--bogus")]
    [InlineData(1, "{host} >/dev/full 2>/dev/full", "--config", "unused")]
    [InlineData(143, "{host} 2>/dev/full", "--play")]
    // With standard input closed too, the closed output's number goes to the writing end of a pipe the runtime
    // opens for itself (close-on-exec); the lines the Host would write there are longer than a pipe holds.
    [InlineData(1, "{host} <&- >&-", "--config", "long")]
    [InlineData(1, "{host} <&- 2>&-", "--config", "long")]
    [InlineData(0, "ulimit -f 65536; {host} >>{limit} 2>&1", "--help")]
    [InlineData(2, "ulimit -f 65536; {host} >>{limit} 2>&1", "--bogus")]
    [InlineData(1, "ulimit -f 65536; {host} >>{limit} 2>&1", "--config", "unused")]
    public void With_an_output_closed_full_or_past_the_file_size_limit_the_Host_exits_with_the_code_of_how_its_run_ended(
        int expected, string shell, params string[] args)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/dev/full")) return;
        // A config file naming a service that nothing answers at: the start-up fails, its lines unwritten.
        using var refused = new RefusedPort();
        if (args is [.. var before, "unused"]) args = [.. before, ConfigFile($"http://127.0.0.1:{refused.Port}/config")];
        // A refusal whose text the box line and the last line carry, each longer than a pipe holds.
        using var refusing = args is [.., "long"] ? new LoopHttpService { ConfigStatus = "1", ConfigMark = new string('x', 200_000) } : null;
        if (refusing != null) args = [.. args[..^1], ConfigFile(refusing.ConfigUrl)];
        // A file at the limit that `ulimit -f 65536` sets (in blocks of 1 KiB): not one more byte goes in.
        var limit = Path.Combine(_host.Temp, "at-the-limit");
        using (var f = File.Create(limit)) f.SetLength(65536 * 1024L);
        using var host = HostProcess.InShell(_host.DataDir, shell.Replace("{limit}", $"'{limit}'", StringComparison.Ordinal), args);
        // --play runs until a signal: it is sent once the Host has said where it keeps its data.
        if (expected == 143)
        {
            Assert.True(host.WaitForLine("client host: data in ", Waits.Bound), "the Host did not start");
            host.Signal(HostProcess.SigTerm);
        }
        var (code, output, err) = host.WaitForExit(Waits.Bound);
        if (expected == BySeconds)
        {
            var shortOfLogin = shell.Contains("2>&-", StringComparison.Ordinal)
                ? output.LastOrDefault() != "client host: quit"
                : err.LastOrDefault()?.StartsWith("client host: stopped by --seconds 3 before the login", StringComparison.Ordinal) == true;
            expected = shortOfLogin ? 1 : 0;
        }
        Assert.Equal(expected, code);
        Assert.Equal(65536 * 1024L, new FileInfo(limit).Length);
        // No line went to a file of the Host's own that took a closed output's place.
        if (Directory.Exists(_host.DataDir))
            Assert.All(Directory.GetFiles(_host.DataDir, "*", SearchOption.AllDirectories),
                f => Assert.DoesNotContain("client host", File.ReadAllText(f), StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_both_outputs_closed_a_start_up_that_fails_ends_with_exit_code_1_every_time()
    {
        if (OperatingSystem.IsWindows()) return;
        using var refused = new RefusedPort();
        var config = ConfigFile($"http://127.0.0.1:{refused.Port}/config");
        // In batches side by side, each wait started as its Host is.
        const int Runs = 50, Batch = 10;
        for (var first = 0; first < Runs; first += Batch)
        {
            var hosts = Enumerable.Range(first, Batch)
                .Select(i => HostProcess.InShell(Path.Combine(_host.Temp, "data" + i), "{host} >&- 2>&-", "--config", config)).ToList();
            try
            {
                foreach (var (code, output, err) in await Task.WhenAll(hosts.Select(h => Task.Run(() => h.WaitForExit(Waits.Bound)))))
                    Assert.Equal((1, 0, 0), (code, output.Length, err.Length));
            }
            finally
            {
                foreach (var h in hosts) h.Dispose();
            }
        }
    }

    [Fact]
    public void A_run_whose_saves_failed_says_so_last_and_exits_1()
    {
        // A damaged settings file that cannot be kept aside: every save of the settings is refused.
        Directory.CreateDirectory(_host.DataDir);
        var settings = Path.Combine(_host.DataDir, "settings.json");
        File.WriteAllText(settings, "[]");
        for (var n = 1; n <= 100; n++) File.WriteAllText(settings + (n == 1 ? ".damaged" : ".damaged-" + n), "");

        var (code, output, err) = _host.RunStepped("--play");

        Assert.Contains("play: the main road played to its end", Lines(output));
        Assert.Equal($"client host: quit with unsaved data: settings not saved: the damaged {settings} could not be kept aside", Lines(err)[^1]);
        Assert.DoesNotContain("client host: quit", Lines(output));
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("secrets")]
    public void A_save_that_failed_is_made_at_the_quit_once_its_file_can_be_written_and_the_run_exits_0(string store)
    {
        if (OperatingSystem.IsWindows()) return;
        // A store channel's start moves a receipt that an earlier version kept among the settings into the protected
        // storage: a save of each store before the login, which nothing repeats while the Host waits there.
        const string Receipt = "an earlier version's receipt", Key = "___google_pay_content";
        Directory.CreateDirectory(_host.DataDir);
        var settings = Path.Combine(_host.DataDir, "settings.json");
        var secrets = Path.Combine(_host.DataDir, "credentials.bin");
        var settingsFile = new FileSettingsStore(settings);
        settingsFile.SetString(Key, Receipt);
        settingsFile.Save();
        using var services = LocalServices.Start(Path.Combine(AppContext.BaseDirectory, "assets"));
        var config = Path.Combine(_host.Temp, "config.txt");
        File.WriteAllText(config, services.ConfigText(sid: (int)EChannel.google));
        // Once the stores have read their files, before the channel starts: a folder takes the place of the store's
        // file, and its save cannot put the file there.
        var place = store == "settings" ? settings : secrets;
        services.Http.ConfigOverride = _ =>
        {
            File.Delete(place);
            Directory.CreateDirectory(place);
            return LoopHttpReply.Json(JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = "0", ["url"] = services.Http.LoginUrl, ["mark"] = "" }));
        };

        using var host = new HostProcess(_host.DataDir, "--config", config);
        Assert.NotNull(host.WaitForError($"[ERROR] {store} not saved to {place}: ", Waits.Bound));
        Assert.True(host.WaitForLine("client host: at the login", Waits.Bound), "the Host did not reach the login");
        Directory.Delete(place);
        host.Signal(HostProcess.SigTerm);
        var (code, output, err) = host.WaitForExit(Waits.Bound);

        Assert.Equal(("client host: quit", 0), (output[^1], code));
        Assert.DoesNotContain(err, l => l.StartsWith("client host: ", StringComparison.Ordinal));
        // The save made at the quit holds the run's state: the receipt in the protected storage, and among the
        // settings only while its move did not reach the protected storage's file.
        Assert.Equal(Receipt, new EncryptedCredentialStore(secrets, Path.Combine(_host.DataDir, "keys", "credentials.key")).Get(Key));
        Assert.Equal(store == "secrets", File.ReadAllText(settings).Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Control_characters_in_a_servers_text_are_printed_escaped()
    {
        using var http = new LoopHttpService { ConfigStatus = "1", ConfigMark = "\u001b]0;owned\u0007\u001b[2J\rrefused" };
        var config = ConfigFile(http.ConfigUrl);
        var (code, output, err) = _host.Run("--config", config, "--seconds", HostRun.Guard);
        Assert.Contains(@"   [box] 提示: \u001B]0;owned\u0007\u001B[2J\rrefused", output, StringComparison.Ordinal);
        Assert.DoesNotContain(output, c => char.IsControl(c) && c != '\n' && c != '\r');
        // The refusal is how the step ended, said beside it.
        Assert.Equal(@"client host: the start-up failed at step ""checking the configuration service"" (refused by the configuration service): 提示: \u001B]0;owned\u0007\u001B[2J\rrefused",
            Lines(err)[^1]);
        Assert.Equal(1, code);
    }

    [Fact]
    public void The_console_log_sink_escapes_controls_and_indents_a_forged_line_and_sends_warnings_to_the_error_output()
    {
        var (before, beforeErr) = (Console.Out, Console.Error);
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            LogBook.ConsoleSink(new LogLine(LogLevel.Warning, "name \u001b[2J\u009b1m\n[ERROR] forged"));
            LogBook.ConsoleSink(new LogLine(LogLevel.Info, "plain"));
        }
        finally
        {
            Console.SetOut(before);
            Console.SetError(beforeErr);
        }
        Assert.Equal("[WARN ] name \\u001B[2J\\u009B1m\n    [ERROR] forged" + Environment.NewLine, e.ToString());
        Assert.Equal("[INFO ] plain" + Environment.NewLine, o.ToString());
    }
}
