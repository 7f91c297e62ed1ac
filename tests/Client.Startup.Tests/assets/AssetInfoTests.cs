/*
 * Checks the resource list: a version line followed by entries of group, name, hash and size. Most
 * tests parse text through the Open helper and look at the entries; the later ones write a list to
 * disk and read it back, or compare two versions with the >= and <= operators. Each test gets its
 * own TestWorld, which supplies the captured log and the data folder and is disposed afterwards.
 */
using System.Text;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Assets;

[Collection(Collections.World)]
public class AssetInfoTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Drops the bool that AssetInfoFile.Open returns, so a test of failing text has to call that
    /// method itself.
    /// </summary>
    private static AssetInfoFile Open(string text)
    {
        var f = new AssetInfoFile();
        f.Open(text);
        return f;
    }

    [Fact]
    public void Reads_version_and_entries_first_one_winning()
    {
        // The second uis/login has hash zzz and must not replace abc. The blank line gives no
        // entry, and the entry without a group gets the path "None" with no slash before it.
        var f = Open("\uFEFFversion,1.2.3\n\nuis,login,abc,120\nsounds,dl,x,5\nuis,login,zzz,1\n,None,,0\n");
        Assert.Equal("version,1.2.3", f.Version);
        Assert.Equal(new[] { "uis/login", "sounds/dl", "None" }, f.GetList().Select(i => i.GetPath()));
        Assert.Equal("abc", f.GetAssetInfo("uis", "login")!.hash);
        Assert.Equal(",None,,0\n", f.GetAssetInfo("", "None")!.ToString());
        Assert.Null(f.GetAssetInfo("", "uislogin"));
    }

    [Fact]
    public void Group_and_name_do_not_run_together_in_keys()
    {
        // Both entries join to "uisx" when group and name are simply strung together; such a key
        // would merge them and leave a count of 1.
        var f = Open("version,1.0.0\nuis,x,a,1\n,uisx,b,2\n");
        Assert.Equal(2, f.Count);
        Assert.Equal("b", f.GetAssetInfo("", "uisx")!.hash);
    }

    [Fact]
    public void Only_a_line_starting_with_version_is_the_version_line()
    {
        var f = Open("version,1.0.4\nsounds,bgm_version2,h,10\n");
        Assert.Equal("version,1.0.4", f.Version);
        Assert.Equal("bgm_version2", Assert.Single(f.GetList()).assetName);
        var none = Open("uis,a,h,1\n");
        // A list without a version line still reports 1.0.0, so HadVersionLine is what tells this
        // default from a listed 1.0.0.
        Assert.Equal("version,1.0.0", none.Version);
        Assert.False(none.HadVersionLine);
    }

    [Fact]
    public void Crlf_lines_keep_the_hash_and_the_version_still_compares()
    {
        var f = Open("version,1.0.1\r\nuis,a,h1,10\r\n");
        Assert.Equal("h1", f.GetAssetInfo("uis", "a")!.hash);
        Assert.Equal(10, f.GetAssetInfo("uis", "a")!.size);
        // The last part of 1.0.1 sits right before the carriage return, and it alone decides
        // against 1.0.0.
        Assert.True(f >= Open("version,1.0.0\n"));
    }

    [Fact]
    public void Bad_lines_are_logged_a_bad_size_stops_the_reading()
    {
        var f = new AssetInfoFile();
        // The line for a has three fields and is skipped, so b is still read. The size "lots" ends
        // the reading, so d is missing although its own line is well formed.
        Assert.False(f.Open("version,1.0.0\nuis,a,h\nuis,b,h,1\nuis,c,h,lots\nuis,d,h,1\n"));
        Assert.Equal(new[] { "b" }, f.GetList().Select(i => i.assetName));
        Assert.True(_t.Log.Contains(LogLevel.Error, "AssetInfo string error:uis,a,h"));
        Assert.True(new AssetInfoFile().Open("version,1.0.0\nuis,b,h,1\n"));
        Assert.False(new AssetInfoFile().Open(null));
    }

    [Fact]
    public void A_lone_byte_order_mark_is_kept()
    {
        // The mark is cut off only when text follows it.
        Assert.Equal("\uFEFF", AssetInfoFile.GetUTF8String("\uFEFF"));
        Assert.Equal("a", AssetInfoFile.GetUTF8String("\uFEFFa"));
    }

    [Fact]
    public void Save_writes_bom_version_and_entries_and_reads_back()
    {
        var f = Open("version,2.0.0\nuis,a,h,10\n,None,,0\n");
        // An entry with a known group and name is replaced where it stands: the saved text below
        // has uis/a still first, now with h2 and 11.
        f.AddAssetInfo(new AssetInfo("uis", "a", "h2", 11));
        f.SetVersion("2.0.1");
        var path = Path.Combine(_t.DataFolder, "x", "AssetInfo.txt");
        f.Save(path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("version,2.0.1\nuis,a,h2,11\n,None,,0\n", Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
        var back = new AssetInfoFile();
        back.OpenPath(path);
        Assert.Equal(f.GetList().Select(i => i.ToString()), back.GetList().Select(i => i.ToString()));
        // Opening a path that does not exist leaves the entries of the previous read in place.
        back.OpenPath(path + ".missing");
        Assert.Equal(2, back.Count);
    }

    /// <summary>
    /// Parts are compared as numbers from the left, so 1.10.0 is above 1.9.0 because 10 &gt; 9.
    /// Spaces are ignored. A missing part ranks below a present one (1.0 is below 1.0.0), and a
    /// part that is no number ranks below a number (1.x.0 is below 1.0.0).
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.1.5", true, false)]
    [InlineData("1.10.0", "1.9.0", true, false)]
    [InlineData("2.0.0", "1.9.9", true, false)]
    [InlineData("1.0.0", "1.0.0", true, true)]
    [InlineData("1.0.0", "1.0.1", false, true)]
    [InlineData(" 1 . 0 . 2 ", "1.0.1", true, false)]
    [InlineData("1.0", "1.0.0", false, true)]
    [InlineData("1.0.0", "1.0", true, false)]
    [InlineData("1.x.0", "1.0.0", false, true)]
    [InlineData("1.0.0", "1.0.beta", true, false)]
    public void Versions_compare_major_part_first(string a, string b, bool ge, bool le)
    {
        var fa = new AssetInfoFile();
        fa.SetVersion(a);
        var fb = new AssetInfoFile();
        fb.SetVersion(b);
        Assert.Equal(ge, fa >= fb);
        Assert.Equal(le, fa <= fb);
    }

    [Fact]
    public void A_version_part_that_is_no_number_is_logged()
    {
        var fa = new AssetInfoFile();
        fa.SetVersion("1.x.0");
        Assert.False(fa >= new AssetInfoFile());
        Assert.True(_t.Log.Contains(LogLevel.Error, "version part is not a number"));
    }
}
