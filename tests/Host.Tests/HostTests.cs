using Engine;
using LocalWorld;
using Host;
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
    [InlineData("unknown option extra", "extra")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--config needs a value", "--config")]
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
        Assert.Equal("client host: " + error, Lines(err)[0]);
        Assert.Contains(HostOptions.Usage, err, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_host.DataDir));
    }

    [Fact]
    public void Help_prints_the_usage_and_starts_nothing()
    {
        var (code, output, err) = _host.Run("--help");
        Assert.Equal((0, ""), (code, err));
        Assert.Equal(HostOptions.Usage.Trim(), output.Trim());
        Assert.False(Directory.Exists(_host.DataDir));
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
        Assert.StartsWith("client host: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, line, _host.DataDir), only, StringComparison.Ordinal);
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

    [Fact]
    public void The_local_world_start_up_reaches_the_login_with_exit_code_0()
    {
        var (code, output, err) = _host.Run("--seconds", "30");
        Assert.Equal("", err);
        Assert.Contains("== login", output, StringComparison.Ordinal);
        Assert.Matches(@"\n +\d+ frames to the login against the \d+ its order allows at the least \(\d+\.\d\d of it\)", output);
        Assert.Equal(0, code);
    }

    [Fact]
    public void Play_prints_each_step_of_the_main_road_and_exits_0_again_on_a_second_run()
    {
        string[] expected =
        [
            "reached the login", "logged in as newhero1, server 本地服", "no role yet: role creation", "role created: 新侠客 (",
            "map entered: 江南小镇 at (10, 10)", "opening read", "the hub", "walking from (10, ", "the hub offers 木箱 at (10, 8)",
            "chest opened: 金疮药 ×2, 铁锭 ×1", "walking from ", "battle against 林间野猪 started", "battle won in ",
            "victory: 获得奖励： 银两：", "back on the map at (",
        ];
        // The second run meets the first one's remembered login, fight choice and fog file.
        for (var run = 0; run < 2; run++)
        {
            var (code, output, err) = _host.RunStepped("--play");
            Assert.Equal("", err);
            var steps = Lines(output).Where(l => l.StartsWith("play: ", StringComparison.Ordinal)).ToList();
            Assert.Equal(expected.Length + 1, steps.Count);
            for (var i = 0; i < expected.Length; i++) Assert.StartsWith("play: " + expected[i], steps[i], StringComparison.Ordinal);
            Assert.Matches(@"^play: battle won in [0-9]+ turns \(frame [0-9]+\)$", steps[12]);
            Assert.Equal("play: the main road played to its end", steps[^1]);
            Assert.DoesNotContain("[INFO ]", output, StringComparison.Ordinal);
            Assert.Equal(0, code);
        }
        Assert.Single(Directory.GetFiles(_host.DataDir, "*_fog_1.fog", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_play_stopped_before_its_end_names_the_step_with_exit_code_1()
    {
        var (code, _, err) = _host.Run("--play", "--seconds", "1");
        Assert.Equal(1, code);
        Assert.Matches("^client host: play failed at step \"[a-z -]+\": the run stopped first$", Assert.Single(Lines(err)));
    }

    [Fact]
    public void A_start_up_that_fails_shows_the_failure_box_with_exit_code_1()
    {
        var config = ConfigFile($"http://127.0.0.1:{LoopGameServer.UnusedPort()}/config");
        var (code, output, _) = _host.Run("--config", config, "--seconds", "30");
        Assert.Contains("   [box] 提示: 请求服务器失败，请退出重试", output, StringComparison.Ordinal);
        Assert.Equal(1, code);
    }

    [Fact]
    public void Control_characters_in_a_servers_text_are_printed_escaped()
    {
        using var http = new LoopHttpService { ConfigStatus = "1", ConfigMark = "\u001b]0;owned\u0007\u001b[2J\rrefused" };
        var config = ConfigFile(http.ConfigUrl);
        var (code, output, _) = _host.Run("--config", config, "--seconds", "30");
        Assert.Contains(@"   [box] 提示: \u001B]0;owned\u0007\u001B[2J\rrefused", output, StringComparison.Ordinal);
        Assert.DoesNotContain(output, c => char.IsControl(c) && c != '\n' && c != '\r');
        Assert.Equal(1, code);
    }

    [Fact]
    public void The_console_log_sink_escapes_controls_and_indents_a_forged_line()
    {
        var before = Console.Out;
        using var o = new StringWriter();
        Console.SetOut(o);
        try { LogBook.ConsoleSink(new LogLine(LogLevel.Warning, "name \u001b[2J\u009b1m\n[ERROR] forged")); }
        finally { Console.SetOut(before); }
        Assert.Equal("[WARN ] name \\u001B[2J\\u009B1m\n    [ERROR] forged" + Environment.NewLine, o.ToString());
    }
}
