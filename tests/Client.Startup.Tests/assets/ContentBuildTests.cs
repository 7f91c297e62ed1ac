/*
 * Builds the repository's content with ContentBuilder and checks both the files it writes and what
 * a client reads back from them. The constructor makes a private temporary copy of the content, so
 * a test can edit or replace files freely, and Dispose deletes it again. Tests that act as a
 * client keep a fixed order: build into the shipped folder, finish LoadAsync(""), and only then
 * load strings or bundles.
 */
using ContentBuild;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Assets;

[Collection(Collections.World)]
public class ContentBuildTests : IDisposable
{
    private readonly AssetWorld _t = new();
    private readonly string _content;
    public void Dispose()
    {
        _t.Dispose();
        // A failed delete of the temporary copy is ignored, so cleanup cannot turn a passing test
        // into a failing one.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    public ContentBuildTests()
    {
        // The GUID gives each test its own folder, so runs side by side cannot disturb one
        // another.
        _content = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N") + "-content");
        Repo.CopyFolder(Repo.Content(), _content);
    }

    [Fact]
    public void The_shipped_content_starts_a_client_that_reads_its_string_file_and_preloads()
    {
        var tables = Path.Combine(_content, "tables");
        // The tables are replaced by one known file, so the datas bundle must hold exactly one
        // asset, whose text and name can be compared in full.
        if (Directory.Exists(tables)) Directory.Delete(tables, true);
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(_content, "tables", "ItemTable.json"), "[{\"ID\":1}]");
        var result = ContentBuilder.Build(_content, _t.Shipped, "None");
        Assert.Contains(result.Bundles, b => b.Path == "configs/string");

        var wait = Mgrs.AssetMgr.LoadAsync("");
        _t.PumpUntil(() => wait.IsDone, maxFrames: 20);
        var strings = Mgrs.StrMgr.LoadAsync();
        _t.PumpUntil(() => strings.IsDone, maxFrames: 60);
        Assert.Contains("傻逼", Mgrs.StrMgr.GetString("wordfilter").Split(','));
        // The strings stay available although their bundle has already left the cache.
        Assert.False(AssetLoader.Cache.ContainsKey("configs/string"));

        var datas = _t.Done(Mgrs.AssetMgr.LoadAsset(EAssetGroup.datas, "datas", null));
        Assert.Equal("[{\"ID\":1}]", Assert.IsType<TextAsset>(Assert.Single(datas.Bundle!.LoadAllAssets()).Value).Text);
        // The asset is named after its file without the extension: ItemTable.json becomes
        // "ItemTable".
        Assert.Equal("ItemTable", datas.Bundle.GetAllAssetNames()[0]);

        // GetAsset takes only names and returns no loader to wait on, so each bundle is fully
        // preloaded first.
        foreach (var (g, n) in new[] { (EAssetGroup.sprites, "head_icon"), (EAssetGroup.effects, "effects"), (EAssetGroup.sounds, "sounds") })
            _t.Done(AssetBundleStatic.PreloadAssetBundle(g, n)!);
        Assert.NotNull(AssetBundleStatic.GetAsset<Sprite>("head_icon", "head_1001"));
        Assert.NotNull(AssetBundleStatic.GetAsset<AudioClip>("sounds", "click"));
        Assert.Equal("getitem", AssetBundleStatic.GetAsset<ObjectTemplate>("effects", "levelup")!.Values["sound"]);
        Assert.Equal(new[] { "sounds/sounds" }, Mgrs.AssetMgr.Manifest!.GetAllDependencies("effects/effects"));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_string_file_that_fails_to_read_keeps_what_came_before_and_its_bundle_is_unloaded()
    {
        // The repeated [string] section makes the read fail partway. "wordfilter" stands before it
        // and must survive, the error must be logged, and the bundle must still be unloaded.
        File.WriteAllText(Path.Combine(_content, "string.txt"), "[string]\nwordfilter=a,b\n[string]\nlater=1");
        ContentBuilder.Build(_content, _t.Shipped, "None");
        var wait = Mgrs.AssetMgr.LoadAsync("");
        _t.PumpUntil(() => wait.IsDone, maxFrames: 20);

        var strings = Mgrs.StrMgr.LoadAsync();
        _t.PumpUntil(() => strings.IsDone, maxFrames: 60);

        Assert.Equal("a,b", Mgrs.StrMgr.GetString("wordfilter"));
        Assert.Contains(_t.Errors, e => e.StartsWith("load string failed", StringComparison.Ordinal));
        Assert.False(AssetLoader.Cache.ContainsKey("configs/string"));
    }

    [Fact]
    public void A_rebuild_without_changes_writes_nothing_and_a_dropped_bundle_is_removed()
    {
        var first = ContentBuilder.Build(_content, _t.Shipped, "None");
        // A first build writes every bundle and two files besides.
        Assert.Equal(first.Bundles.Count + 2, first.Written);
        var list = new AssetInfoFile();
        list.OpenPath(Path.Combine(first.Root, "AssetInfo.txt"));
        // A bundle path has the form group/name. Its two halves look up the entry in
        // AssetInfo.txt, whose size must equal the file's length on disk.
        foreach (var b in first.Bundles)
            Assert.Equal(new FileInfo(Path.Combine(first.Root, b.Path)).Length, list.GetAssetInfo(b.Path.Split('/')[0], b.Path.Split('/')[1])!.size);

        Assert.Equal(0, ContentBuilder.Build(_content, _t.Shipped, "None").Written);

        var desc = Path.Combine(_content, ContentBuilder.DescriptionFile);
        // The replacement needs the entry's exact text, spaces and trailing comma included. If the
        // description is reformatted, nothing is dropped and the Removed check fails.
        File.WriteAllText(desc, File.ReadAllText(desc).Replace("{ \"group\": \"sounds\", \"name\": \"dl\", \"assets\": [\"sounds/music/dl.tone.json\"] },", "", StringComparison.Ordinal));
        var third = ContentBuilder.Build(_content, _t.Shipped, "None");
        Assert.Equal(1, third.Removed);
        Assert.False(File.Exists(Path.Combine(third.Root, "sounds", "dl")));
    }

    /// <summary>
    /// Each case breaks one rule of the description. The fragment ties the exception to that rule,
    /// so a failure for some other reason does not pass.
    /// </summary>
    [Theory]
    [InlineData("{ \"bundles\": [ { \"group\": \"evil\", \"name\": \"x\", \"assets\": [] } ] }", "unknown group")]
    [InlineData("{ \"bundles\": [ { \"group\": \"uis\", \"name\": \"Main\", \"assets\": [] } ] }", "lower-case")]
    [InlineData("{ \"bundles\": [ { \"group\": \"uis\", \"name\": \"a\", \"assets\": [\"../x\"] } ] }", "bad asset path")]
    [InlineData("{ \"bundles\": [ { \"group\": \"uis\", \"name\": \"a\", \"assets\": [\"nothere.txt\"] } ] }", "missing")]
    [InlineData("{ \"bundles\": [ { \"group\": \"uis\", \"name\": \"a\", \"assets\": [], \"deps\": [\"uis/b\"] } ] }", "unknown bundle")]
    [InlineData("{ \"version\": \"1.x\", \"bundles\": [] }", "version")]
    public void A_bad_description_is_a_clear_error(string json, string fragment)
    {
        File.WriteAllText(Path.Combine(_content, ContentBuilder.DescriptionFile), json);
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(_content, _t.Shipped, "None"));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Built without a platform argument, the output folder must bear the name the client derives
    /// for the platform it runs on, or the client would look elsewhere.
    /// </summary>
    [Fact]
    public void The_builds_platform_folder_is_the_clients()
        => Assert.Equal(AssetPath.FolderOf(RuntimePlatforms.Detect()),
            Path.GetFileName(ContentBuilder.Build(_content, _t.Shipped).Root));
}
