using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;

namespace TestKit;

/// <summary>
/// A client with its UI, models, sample tables, a tracing channel and the game connection "DefaultClient" to the
/// loopback server, dispatched by a real <see cref="NetMsgHandle"/>. <see cref="Feed(StreamMsg, int)"/> pushes a
/// packet through the socket and gives back the ordered trace of what it did.
/// </summary>
public sealed class ReplyRig : NetRig
{
    public ReplyRig(DateTime? wallStart = null)
    {
        if (wallStart != null) World.Wall.Set(wallStart.Value);
        Ui = new UiDriver(this);
        Dialogs = new DialogProbe(Ui);
        Mgrs.ModelMgr.Init();
        SampleTables.Load(this);
        GameStart.BuildTableIndexes();
        Sdk = new TraceSdk();
        Mgrs.SdkMgr.SetSdk(Sdk);
        Server.ExpectedUserId = () => GameModel.UserId;
        (Client, Peer) = Connect(GameNetManager.DefaulClientName, new NetMsgHandle());
        Trace = new TraceLog();
    }

    public UiDriver Ui { get; }
    public DialogProbe Dialogs { get; }
    public TraceSdk Sdk { get; }
    public NetClient Client { get; }
    public LoopConnection Peer { get; }
    public TraceLog Trace { get; }

    public T Model<T>() where T : ModelBase => Mgrs.ModelMgr.GetModel<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not registered");

    /// <summary>Enters a role of the sample game (content/world) by feeding its login data; returns the trace of it.</summary>
    public IReadOnlyList<string> EnterRole(string roleId = SampleRoleId)
    {
        var world = WorldData.Load(Path.Combine(Repo.Content(), LocalServices.WorldFolder));
        var data = world.Roles[roleId];
        data.ServerTime = World.Wall.Now;
        GameModel.UserId = int.Parse(data.PlayerId, System.Globalization.CultureInfo.InvariantCulture);
        var steps = Feed(data);
        // The rig ships no bundles: the role's map starts loading and gives up; what a test feeds comes after.
        PumpUntil(() => World.Log.Contains(LogLevel.Info, "map load given up") || MapManager.MainHero != null, maxFrames: 120, what: "the role's map settled");
        World.Log.Clear();
        return steps;
    }

    /// <summary>
    /// Gives the players manager its avatar template, which the rig cannot load (it ships no bundles), so other
    /// players are placed at once.
    /// </summary>
    public PlayersManager ShowPlayers()
    {
        var players = MsgCenter.Instance.GetManager<PlayersManager>()!;
        players.UseTemplate(new ObjectTemplate
        {
            Name = MapTemplates.OtherPlayer,
            Children = new[] { new ObjectTemplate { Name = "txt_name" }, new ObjectTemplate { Name = "txt_title" }, new ObjectTemplate { Name = "isBattle" } },
        });
        return players;
    }

    /// <summary>
    /// The errors a test did not cause: the rig ships no bundles, so a sound asked for and the role's map that
    /// gives up loading log theirs.
    /// </summary>
    public IEnumerable<string> UnexpectedErrors
        => Errors.Where(e => !e.Contains("load sound ", StringComparison.Ordinal) && !e.StartsWith("scene bundle ", StringComparison.Ordinal));

    /// <summary>The role of the sample account that has one.</summary>
    public const string SampleRoleId = "20001";

    /// <summary>Pushes a reply or push (with a header status) and returns the trace from its dispatch on.</summary>
    public IReadOnlyList<string> Feed(StreamMsg msg, int status = 0)
    {
        var from = Trace.Steps.Count;
        Peer.Push(msg, status);
        return Delivered(msg.MsgId, from);
    }

    /// <summary>Pushes a frame of an id with a raw body.</summary>
    public IReadOnlyList<string> Feed(int msgId, int status = 0, byte[]? body = null)
    {
        var from = Trace.Steps.Count;
        Peer.Push(msgId, status, body);
        return Delivered(msgId, from);
    }

    /// <summary>Sends a request (the server answers by its scripted rule) and returns the trace from the dispatch of <paramref name="replyId"/> on.</summary>
    public IReadOnlyList<string> Ask(Action send, int replyId)
    {
        var from = Trace.Steps.Count;
        send();
        return Delivered(replyId, from);
    }

    private IReadOnlyList<string> Delivered(int msgId, int from)
    {
        var mark = "reply " + msgId;
        int At() => Trace.Steps.Skip(from).ToList().FindIndex(s => s == mark || s.StartsWith(mark + " ", StringComparison.Ordinal));
        PumpQueue(() => At() >= 0, what: "dispatch of " + msgId);
        return Trace.Since(from + At());
    }

    public override void Dispose()
    {
        Trace.Dispose();
        base.Dispose();
    }
}
