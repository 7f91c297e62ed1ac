using Engine;
using KelFramework;

namespace TestKit;

/// <summary>The sample tables of content/tables, as the content build packs them, loaded into a world.</summary>
public static class SampleTables
{
    public static string Folder() => Path.Combine(Repo.Content(), "tables");

    /// <summary>The bundle the content build makes: one text asset per file, named after it without extension.</summary>
    public static AssetBundle Bundle()
        => new("datas/datas", Directory.GetFiles(Folder(), "*.json").Order(StringComparer.Ordinal)
            .Select(f => new KeyValuePair<string, object>(Path.GetFileNameWithoutExtension(f), new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)))));

    public static TableManager Load(TestWorld t)
    {
        var tm = Mgrs.TableMgr;
        var wait = tm.LoadFromBundle(Bundle());
        // One table a frame, read in that frame when the worker is behind: frames alone finish the load.
        t.StepUntil(() => wait.IsDone, 100, "the sample tables");
        if (wait.Error != null) throw new InvalidOperationException("sample tables: " + wait.Error);
        return tm;
    }
}
