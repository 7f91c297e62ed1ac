using ContentBuild;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;

namespace Tests.Startup;

/// <summary>A fresh client on a test world, with the content built as shipped and the local world's services.</summary>
public sealed class StartupWorld : IDisposable
{
    // Built once for the whole run and removed when the test process ends.
    private static readonly Lazy<string> Built = new(() =>
    {
        var root = Build(null);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        return root;
    });

    public TestWorld T { get; }
    public HttpService Http { get; } = new();
    public LocalServices Services { get; }
    public string Shipped { get; }
    private DialogProbe? _dialogs;

    private readonly bool _ownsShipped;

    /// <param name="ownsShipped">Removes <paramref name="shipped"/> with the world (a root built for one test).</param>
    /// <param name="storesOnDisk">The settings and secrets in the real file stores.</param>
    public StartupWorld(string? shipped = null, bool ownsShipped = false, bool storesOnDisk = false)
    {
        T = new TestWorld(Http, storesOnDisk: storesOnDisk);
        _ownsShipped = shipped != null && ownsShipped;
        Shipped = shipped ?? Built.Value;
        T.World.Platform.ShippedRoot = Shipped;
        T.World.Platform.Runtime = RuntimePlatform.LinuxPlayer;
        Services = LocalServices.Start(Shipped, Path.Combine(Repo.Content(), LocalServices.WorldFolder));
        // a held answer waits until the test lets it go, however busy the machine
        Services.Http.WaitBound = Waits.Bound;
        Config(Services.ConfigText());
    }

    /// <summary>Builds content/ (changed by <paramref name="edit"/> when given) into a shipped root of its own.</summary>
    public static string Build(Action<string>? edit)
    {
        var content = Repo.Content();
        var root = Path.Combine(Path.GetTempPath(), "client-tests-shipped-" + Guid.NewGuid().ToString("N"));
        if (edit == null)
        {
            ContentBuilder.Build(content, root, "None");
            return root;
        }
        var copy = root + "-content";
        try
        {
            Repo.CopyFolder(content, copy);
            edit(copy);
            ContentBuilder.Build(copy, root, "None");
        }
        finally { Delete(copy); }
        return root;
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Config(string text) => T.Resources.PutText("config", text);

    /// <summary>Loads the first scene: the start-up takes over at once.</summary>
    public StartupWorld Boot()
    {
        FirstScene.Register(T.World);
        T.World.Scenes.Load(FirstScene.Name);
        return this;
    }

    public GameStart Start => MsgCenter.Instance.GetManager<GameStart>()!;
    public DialogProbe Dialogs => _dialogs ??= new DialogProbe(T);

    /// <summary>Steps frames until <paramref name="done"/> holds, the peers given time while at work; fails after 600 frames, as <see cref="TestWorld.PumpUntil"/> does.</summary>
    public void Until(Func<bool> done, string what) => T.PumpUntil(done, maxFrames: 600, what: what);

    public void UntilLogin() => Until(() => Start.ReachedLogin, "the login");

    // Looked up without creating it: the client creates its managers when it first needs them.
    private static TManager? Existing<TManager>() where TManager : ManagerBase => MsgCenter.Instance.GetManager(typeof(TManager).Name) as TManager;

    /// <summary>The map's items stand: their templates load after the map runs, and the first student's request waits behind the veil.</summary>
    public void UntilItemsInPlace()
        => Until(() => Existing<AssetManager>() is not { IsIdle: false } && UIWait.Instance is not { IsWaiting: true }, "the map's items in place");

    /// <summary>Waits until the game server has read all the client wrote on its game connection so far (see <see cref="TestWorld.UntilHeard"/>).</summary>
    public void UntilHeard(LoopConnection peer) => TestWorld.UntilHeard(GameClient, peer);

    /// <summary>Waits until the client has also handled all the game server wrote by then (see <see cref="TestWorld.UntilHandled"/>).</summary>
    public void UntilHandled(LoopConnection peer) => T.UntilHandled(GameClient, peer);

    private static NetClient GameClient
        => Existing<NetManager>()?.GetClient(GameNetManager.DefaulClientName) ?? throw new InvalidOperationException("no game connection");

    /// <summary>
    /// Runs the game server's pushes and waits, stepping no frame, until the client holds <paramref name="count"/> more
    /// messages: they are handed on one a frame, from the next frame on.
    /// </summary>
    public static void UntilQueued(int count, Action push)
    {
        var before = Mgrs.NetMgr.QueuedCount;
        push();
        Waits.Until(() => Mgrs.NetMgr.QueuedCount >= before + count, "the pushes queued");
    }

    /// <summary>
    /// Boots and steps frames up to the login, each frame only once every HTTP answer has reached the world: a network
    /// that always answers within a frame, so the count is the client's own. The frame of the login;
    /// <paramref name="eachFrame"/> looks on after every frame.
    /// </summary>
    public int FramesToLogin(Action? eachFrame = null)
    {
        Boot();
        while (!Start.ReachedLogin)
        {
            if (T.World.Clock.FrameCount >= 600) throw new TimeoutException("the login not reached in 600 frames");
            Waits.Until(() => Http.Pending == 0 && !T.World.Routines.AwaitsTask, "the HTTP answers and the workers' tasks");
            T.Frame();
            eachFrame?.Invoke();
        }
        return T.World.Clock.FrameCount;
    }

    public DialogProbe.Box UntilBox()
    {
        Until(() => Dialogs.LastBox != null, "a message box");
        return Dialogs.LastBox!;
    }

    public void Dispose()
    {
        Services.Dispose();
        T.Dispose();
        if (_ownsShipped) Delete(Shipped);
    }
}
