/*
 * Checks how a bundle name becomes an address: the folder for the platform, the shipped and stored
 * roots, the choice between the two copies, and the filter for names that come from outside. The
 * choice rests on the two lists handed to AssetManager.SetLists and on whether the stored file
 * exists, so those tests set both up before they ask for a path.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Assets;

[Collection(Collections.World)]
public class AssetPathTests : IDisposable
{
    private readonly AssetWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "IOS")]
    [InlineData(RuntimePlatform.WindowsEditor, "Windows")]
    [InlineData(RuntimePlatform.OSXDashboardPlayer, "OSX")]
    [InlineData(RuntimePlatform.OSXEditor, "None")]
    [InlineData(RuntimePlatform.WebGLPlayer, "WebPlayer")]
    [InlineData(RuntimePlatform.LinuxPlayer, "None")]
    public void Platform_folders(RuntimePlatform p, string folder) => Assert.Equal(folder, AssetPath.FolderOf(p));

    [Fact]
    public void Roots_are_urls_and_folders_under_the_platform()
    {
        Assert.Equal("file://" + Path.GetFullPath(_t.Shipped).Replace('\\', '/') + "/", AssetPath.DataPath);
        Assert.Equal(Path.GetFullPath(_t.DataFolder).Replace('\\', '/') + "/None/", AssetPath.persistentDataPathFolder);
        Assert.Equal("http://h/None/AssetInfo.txt", AssetPath.JoinUrl("http://h", "None/AssetInfo.txt"));
        Assert.Equal("http://h/None/AssetInfo.txt", AssetPath.JoinUrl("http://h/", "None/AssetInfo.txt"));
    }

    /// <summary>
    /// Null stands for a list that does not exist, which is a different case from a list with a low
    /// version.
    /// </summary>
    private static void Lists(string? shipped, string? stored)
        => AssetManager.SetLists(shipped == null ? null : V(shipped), stored == null ? null : V(stored));

    private static AssetInfoFile V(string v)
    {
        var f = new AssetInfoFile();
        f.SetVersion(v);
        return f;
    }

    /// <summary>
    /// With both lists present, the stored copy needs a newer version and a file on disk: 1.0.1
    /// over 1.0.0 wins with the file and loses without it, and 1.0.9 loses to 1.1.0 even with it.
    /// With only a stored list, the stored path is given whether or not the file is there.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, "1.0.0", false, false)]
    [InlineData("1.0.0", null, true, true)]
    [InlineData("1.0.0", "1.0.1", false, true)]
    [InlineData("1.0.0", "1.0.1", true, false)]
    [InlineData("1.1.0", "1.0.9", true, true)]
    public void Load_path_picks_the_stored_copy_only_when_it_is_current(string? shipped, string? stored, bool fromShipped, bool storedFileExists)
    {
        Lists(shipped, stored);
        if (storedFileExists)
        {
            Directory.CreateDirectory(Path.Combine(_t.Stored, "uis"));
            File.WriteAllBytes(Path.Combine(_t.Stored, "uis", "a"), new byte[1]);
        }
        var url = AssetPath.GetLoadPath("uis/a");
        Assert.Equal(fromShipped ? AssetPath.DataPath + "None/uis/a" : "file://" + AssetPath.persistentDataPathFolder + "uis/a", url);
    }

    /// <summary>
    /// A name is made of parts split by single forward slashes, none of them empty, "." or "..".
    /// Backslashes, colons and line breaks are refused. A leading dot alone is no reason to refuse,
    /// as .staging_not/x shows.
    /// </summary>
    [Theory]
    [InlineData("uis/login", true)]
    [InlineData("None", true)]
    [InlineData("", false)]
    [InlineData("../x", false)]
    [InlineData("uis/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("uis\\a", false)]
    [InlineData("c:x", false)]
    [InlineData("uis//a", false)]
    [InlineData("uis/a\n", false)]
    [InlineData(".", false)]
    [InlineData("./AssetInfo.txt", false)]
    [InlineData("./.staging/x", false)]
    [InlineData("uis/./a", false)]
    [InlineData("uis/a/", false)]
    [InlineData(".staging_not/x", true)]
    public void Outside_names_are_confined(string path, bool ok)
    {
        Assert.Equal(ok, SafePath.IsSafeRelative(path));
        // Resolve has to agree with IsSafeRelative for each name: it returns null exactly when the
        // name is refused.
        Assert.Equal(ok, SafePath.Resolve(_t.DataFolder, path) != null);
    }
}
