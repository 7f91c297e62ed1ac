using System.Collections.Concurrent;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;
using Tests.Startup;

namespace Tests.Activity;

/// <summary>
/// The activity role (account "wander44", role 20044) on the map with the hub shown, the game server's clock
/// following the test's wall clock from <see cref="Start"/>, so both sides count the same days and hours.
/// </summary>
public sealed class ActivityRig : IDisposable
{
    /// <summary>A Monday evening, inside the sample boss's hours (20:00 to 21:00).</summary>
    public static readonly DateTime Start = new(2026, 3, 9, 20, 10, 0, DateTimeKind.Local);

    public HubRig H { get; } = new();
    public UiDriver Ui => H.Ui;
    public StartupWorld W => H.W;
    public LocalGame Game => W.Services.Game;
    public LoopGameServer Server => Game.Server;
    public LoopConnection Peer => H.Peer;
    public WallClock Wall => W.T.World.Wall;

    /// <summary>The same Monday at noon, inside the town bully's hours (12:00 to 14:00).</summary>
    public static readonly DateTime Noon = new(2026, 3, 9, 12, 30, 0, DateTimeKind.Local);

    public ActivityRig Enter(DateTime? at = null)
    {
        Wall.Set(at ?? Start);
        var wall = Wall;
        Game.Clock = () => wall.Now;
        H.Enter("wander44", "return123");
        return this;
    }

    /// <summary>The role as the server holds it.</summary>
    public S2c_GameData ServerRole => Game.World.Roles["20044"];

    public static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    public static T Model<T>() where T : ModelBase => Mgrs.ModelMgr.GetModel<T>()!;

    public void Until(Func<bool> done, string what) => W.Until(done, what);

    /// <summary>Waits until the server has answered every request the client sent and the client has taken the replies.</summary>
    public void Settle() => W.Until(() => !W.Dialogs.WaitShown && UIWait.Instance is not { IsWaiting: true }, "the replies taken");

    public SceneObject Element(UIBase screen, int id) => Ui.Find(screen, id);

    public string Text(UIBase screen, int id) => UiDriver.Text(Ui.Find(screen, id));

    public void Click(UIBase screen, int id) => Ui.Click(Ui.Find(screen, id));

    /// <summary>The next request of that id the client sent, read as its class.</summary>
    public T Sent<T>(int id) where T : StreamMsg => (T)Peer.NextRequest(id);

    public IReadOnlyList<(string Text, Color Color)> Toasts => W.Dialogs.Toasts;

    /// <summary>The requests of that id the client sent so far.</summary>
    public int SentCount(int id) => Peer.Frames.Count(f => f.MsgId == id);

    /// <summary>The local game's answers to requests of that id are held back until <see cref="Release"/>.</summary>
    public ConcurrentQueue<StreamMsg> Hold(int msgId)
    {
        var rule = Server.AnswerOf(msgId) ?? throw new InvalidOperationException("no answer to " + msgId);
        var held = new ConcurrentQueue<StreamMsg>();
        Server.Answer(msgId, r =>
        {
            if (rule(r) is { } reply) held.Enqueue(reply);
            return null;
        });
        return held;
    }

    /// <summary>
    /// Waits until the held request was answered, then lifts the waiting veil as a day change does, so the player
    /// may act again before the answer arrives.
    /// </summary>
    public void Unblock(ConcurrentQueue<StreamMsg> held, string what)
    {
        Until(() => !held.IsEmpty, what + " answered and held");
        Peer.Push((int)e_player_id.daychange);
        Until(() => !W.Dialogs.WaitShown && UIWait.Instance is not { IsWaiting: true }, "the veil lifted");
    }

    /// <summary>Sends the held answers now and waits until the client has taken them.</summary>
    public void Release(ConcurrentQueue<StreamMsg> held)
    {
        var replies = new List<StreamMsg>();
        while (held.TryDequeue(out var reply)) replies.Add(reply);
        StartupWorld.UntilQueued(replies.Count, () => replies.ForEach(r => Peer.Push(r, r._status)));
        Until(() => Mgrs.NetMgr.QueuedCount == 0, "the held answers taken");
    }

    public void Dispose() => H.Dispose();
}
