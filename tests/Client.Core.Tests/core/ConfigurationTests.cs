/*
 * Checks the reader of sectioned key=value text and the two managers that answer from such text.
 * Read passes a string as UTF-8 bytes to a new Configuration, while the manager tests put the text
 * into the world's resources under "config" and call Load. Each test gets its own TestWorld, whose
 * log shows the warnings and errors. Configuration lets a format error out as an exception,
 * whereas ConfigManager logs it, and both keep the keys read before it.
 */
using System.Text;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class ConfigurationTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Only for text that loads to the end: it asserts success, and a format error would throw
    /// before the object is returned. Tests of broken text therefore call LoadConfig themselves.
    /// </summary>
    private static Configuration Read(string text, bool bom = false)
    {
        var c = new Configuration();
        var bytes = Encoding.UTF8.GetBytes(text);
        // These three bytes are the UTF-8 byte order mark. They come right before the first
        // header, so a mark left in the text would spoil that line.
        if (bom) bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(bytes).ToArray();
        Assert.True(c.LoadConfig(bytes));
        return c;
    }

    [Fact]
    public void Lines_lose_spaces_and_comments_and_headers_lose_their_brackets()
    {
        // The text mixes CRLF, LF and a lone CR, and each must end a line: "last" is a key of its
        // own only if the CR after k=v counts.
        var c = Read("[ con fig ]\r\nserver = http://cfg.example/a -- the service\n[[other]]\nk=v\rlast=1", bom: true);
        Assert.Equal("http://cfg.example/a", c.GetVal("config", "server"));
        Assert.Equal("v", c.GetVal("other", "k"));
        Assert.Equal("1", c.GetVal("other", "last"));
    }

    [Fact]
    public void The_first_key_wins_and_a_value_may_hold_equals_signs()
    {
        // A line is split at its first equals sign, so resUrl keeps "a=1&b=2" in its value, and
        // "=novalue" is stored under the empty key instead of being dropped.
        var c = Read("[config]\nsid=1\nsid=2\nresUrl=http://res.example/get?a=1&b=2\nempty=\n=novalue\nversion=v1.2");
        Assert.Equal("1", c.GetVal("config", "sid"));
        Assert.Equal("http://res.example/get?a=1&b=2", c.GetVal("config", "resUrl"));
        Assert.Equal("", c.GetVal("config", "empty"));
        Assert.Equal("novalue", c.GetVal("config", ""));
        Assert.Equal("v1.2", c.GetVal("config", "version"));
    }

    [Fact]
    public void A_key_line_without_equals_warns_without_its_text_and_no_later_key_is_lost()
    {
        var c = Read("[config]\nappKeysecret123\nos=android");
        Assert.Equal("android", c.GetVal("config", "os"));
        // The bad line is the second of the text. The warning is searched for that number and must
        // not repeat the line, which may hold a secret.
        var warn = Assert.Single(_t.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain("secret123", warn.Text, StringComparison.Ordinal);
        Assert.Contains("2", warn.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_sections_and_keys_log_one_error_and_read_config_none()
    {
        var c = Read("[config]\na=1");
        Assert.Equal("config none", c.GetVal("nope", "a"));
        Assert.Equal("config none", c.GetVal("config", "b"));
        // One error per failed lookup: a missing section ends the lookup, so key "a" is not
        // reported as well.
        Assert.Equal(new[] { "not found config section,section = nope", "not found config key,key = b" }, _t.Errors);
        Assert.False(new Configuration().LoadConfig((byte[]?)null));
        Assert.False(new Configuration().LoadConfig(Array.Empty<byte>()));
        Assert.False(new Configuration().LoadConfig(Path.Combine(_t.DataFolder, "absent.txt")));
        Assert.Contains(_t.Log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains(" confg name:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_section_ends_the_reading_and_keeps_what_came_before()
    {
        var c = new Configuration();
        // The object is made outside the lambda so that it can still be asked after the exception:
        // a=1 was stored before the second [config] header, b=2 was not reached.
        Assert.Throws<InvalidDataException>(() => c.LoadConfig(Encoding.UTF8.GetBytes("[config]\na=1\n[config]\nb=2")));
        Assert.Equal("1", c.GetVal("config", "a"));
        Assert.Equal("config none", c.GetVal("config", "b"));
    }

    [Fact]
    public void A_key_before_any_section_ends_the_reading_and_its_error_names_the_line_number_only()
    {
        Assert.Throws<InvalidDataException>(() => new Configuration().LoadConfig(Encoding.UTF8.GetBytes("a=1\n[config]\nb=2")));

        _t.Resources.PutText("config", "-- keys\nappKey: c2VjcmV0a2V5==\n[config]\nsid=1");
        Mgrs.ConfigMgr.Load();
        var error = Assert.Single(_t.Errors);
        Assert.Contains("line 2", error, StringComparison.Ordinal);
        Assert.DoesNotContain("appKey", error, StringComparison.Ordinal);
        Assert.DoesNotContain("c2VjcmV0a2V5", string.Concat(_t.Log.Lines.Select(l => l.Text)), StringComparison.Ordinal);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text == "load config success!");
    }

    [Fact]
    public void ConfigManager_reads_the_built_in_file_and_answers_string_none_before()
    {
        // "string none" means that nothing has been loaded yet; once a file is loaded, an absent
        // key gives "config none" instead.
        Assert.Equal("string none", Mgrs.ConfigMgr.GetConfig("sid"));
        _t.Resources.PutText("config", "[config]\nsid=100\nappKey=placeholder");
        Mgrs.ConfigMgr.Load();
        Assert.Equal("100", Mgrs.ConfigMgr.GetConfig("sid"));
        Assert.Contains(_t.Log.Lines, l => l.Text == "load config success!");
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text.Contains("placeholder", StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigManager_logs_a_missing_or_broken_file_and_keeps_what_was_read()
    {
        Mgrs.ConfigMgr.Load();
        Assert.Contains(_t.Errors, e => e.StartsWith("load config failed", StringComparison.Ordinal));
        // An empty text fails as an absent file does, which brings the count of failures to two.
        _t.Resources.PutText("config", "");
        Mgrs.ConfigMgr.Load();
        Assert.Equal(2, _t.Errors.Count(e => e.StartsWith("load config failed", StringComparison.Ordinal)));
        Assert.DoesNotContain(_t.Log.Lines, l => l.Text == "load config success!");
        // The second [config] header stops the reading, so sid is kept from before it and os is
        // never stored.
        _t.Resources.PutText("config", "[config]\nsid=1\n[config]\nos=x");
        Mgrs.ConfigMgr.Load();
        Assert.Equal("1", Mgrs.ConfigMgr.GetConfig("sid"));
        Assert.Equal("config none", Mgrs.ConfigMgr.GetConfig("os"));
    }

    [Fact]
    public void StringManager_answers_string_none_before_loading_and_reads_given_bytes()
    {
        Assert.Equal("string none", Mgrs.StrMgr.GetString("wordfilter"));
        Mgrs.StrMgr.LoadBytes(Encoding.UTF8.GetBytes("[string]\nwordfilter=a,b"));
        Assert.Equal("a,b", Mgrs.StrMgr.GetString("wordfilter"));
        Assert.True(Mgrs.StrMgr.HasString("wordfilter"));
    }
}
