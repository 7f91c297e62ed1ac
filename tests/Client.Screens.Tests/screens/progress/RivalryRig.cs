using System.Collections.Concurrent;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>The hub of a role entered through the login screens, with what the rivalry tests read and script on the wire.</summary>
public sealed class RivalryRig : IDisposable
{
    /// <summary>The account whose role has a school, a running card, duels used up today, bane items and a hate list of three.</summary>
    public const string Rival = "rival001";

    /// <summary>The same rival whose card lapsed three days ago (role 20046).</summary>
    public const string LapsedCard = "rival046";

    /// <summary>The same rival without a school (role 20047).</summary>
    public const string NoSchool = "rival047";

    public HubRig H { get; } = new();
    public UiDriver Ui => H.Ui;
    public LoopGameServer Server => H.W.Services.Game.Server;
    public LocalGame Game => H.W.Services.Game;

    public RivalryRig Enter(string account = Rival)
    {
        H.Enter(account);
        return this;
    }

    /// <summary>The requests of an id sent so far, read as their class.</summary>
    public List<T> Sent<T>(int msgId) where T : StreamMsg
        => H.Peer.Frames.Where(f => f.MsgId == msgId).Select(f => f.ReadRequest<T>()).ToList();

    public int Boards(int rankType) => Sent<C2s_Rank>(C2s_Rank.Id).Count(r => r.rankType == rankType);

    /// <summary>Answers of the local game to requests that match are held back until <see cref="Release"/>.</summary>
    public ConcurrentQueue<StreamMsg> Hold<TRequest>(int msgId, Func<TRequest, bool> match) where TRequest : StreamMsg
    {
        var rule = Server.AnswerOf(msgId) ?? throw new InvalidOperationException("no answer to " + msgId);
        var held = new ConcurrentQueue<StreamMsg>();
        Server.Answer(msgId, r =>
        {
            var reply = rule(r);
            if (reply == null || r is not TRequest t || !match(t)) return reply;
            held.Enqueue(reply);
            return null;
        });
        return held;
    }

    /// <summary>Sends the held answers now.</summary>
    public void Release(ConcurrentQueue<StreamMsg> held)
    {
        while (held.TryDequeue(out var reply)) H.Peer.Push(reply);
    }

    /// <summary>Changes the local game's answers to requests of an id.</summary>
    public void Alter(int msgId, Func<StreamMsg, StreamMsg?> change)
    {
        var rule = Server.AnswerOf(msgId) ?? throw new InvalidOperationException("no answer to " + msgId);
        Server.Answer(msgId, r => rule(r) is { } reply ? change(reply) : null);
    }

    /// <summary>The text of each named part of the shown rows.</summary>
    public static List<string> Column(SceneObject layout, string name)
        => UIList.ShownRows(layout).Select(r => UiDriver.Text(r.GetComponentFromList(name) ?? UiDriver.Find(r.Owner, name))).ToList();

    public static bool PartShown(UIParams row, string name) => (row.GetComponentFromList(name) ?? UiDriver.Find(row.Owner, name)).ActiveSelf;

    public void Dispose() => H.Dispose();
}
