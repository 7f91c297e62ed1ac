/// <summary>
/// The fewest frames, counted from the first scene's load, in which the start-up can reach the login with what a run
/// loaded: each wait resumes at the earliest in the next frame, the loader queue serves one loader at a time and
/// takes the next one only in the frame after it saw the last one done, and the tables install one per frame.
/// </summary>
public static class StartupFloor
{
    private const string TableBundle = "datas/datas";

    /// <param name="listRequests">The update check's requests of the resource lists (the shipped and the remote one).</param>
    /// <param name="loaderRequests">The requests of each loader served before the table bundle's, the manifest's first.</param>
    /// <param name="tableBundleRequests">The requests of the table bundle's loader.</param>
    /// <param name="tables">The tables installed.</param>
    public static int Frames(int listRequests, IEnumerable<int> loaderRequests, int tableBundleRequests, int tables)
    {
        // The configuration reply, then the channel information's; the main loading starts in the frame of the second.
        var frames = 2;
        // The lists one after another; the manifest's loader is queued and taken in the frame the last one arrives.
        frames += listRequests;
        // A loader is done in the frame its last answer arrives (one with nothing to ask is done at once, and seen
        // done in the next frame); the queue takes the next one in the frame after.
        foreach (var r in loaderRequests) frames += Math.Max(r, 1) + 1;
        // The first table installs in the frame the table bundle is done; the load reports done in the frame after the
        // last one, and the login is handed over in that frame.
        return frames + tableBundleRequests + tables;
    }

    /// <summary>The floor of this run once it reached the login; none when the start-up waited for the player or a download.</summary>
    public static int? OfThisRun()
    {
        var start = MsgCenter.Instance.GetManager<GameStart>();
        if (start is not { ReachedLogin: true } || start.AskedThePlayer || Mgrs.AssetMgr.NeedUpdateAssets.Count > 0) return null;
        var served = Mgrs.AssetMgr.Served;
        var tables = -1;
        for (var i = 0; i < served.Count && tables < 0; i++)
            if (served[i].AssetBundleName == TableBundle) tables = i;
        if (tables < 0) return null;
        var lists = World.Require().UrlRequests.Count(u => u.EndsWith("/" + AssetPath.AssetInfoFileName, StringComparison.Ordinal));
        return Frames(lists, served.Take(tables).Select(l => l.Requests), served[tables].Requests, Mgrs.TableMgr.TableCount);
    }
}
