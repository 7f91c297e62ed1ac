using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The sample game the main road plays against: a loopback game server that answers from content/world/. It knows
/// the accounts and their roles, gives the role list (1201), creates roles (1204, kept for the run) and sends a
/// role's login data (1205); every other request is recorded and logged as unanswered. Later domains add their
/// answers in partial files of their own.
/// </summary>
public sealed partial class LocalGame : IDisposable
{
    private readonly object _gate = new();
    private readonly List<int> _unanswered = new();

    private LocalGame(string worldRoot)
    {
        World = WorldData.Load(worldRoot);
        Tables = ServerTables.Load(ServerTables.FolderFor(worldRoot));
        Server = LoopGameServer.Start();
        Server.ExpectedUserId = () => LoggedInUserId;
        Server.Unanswered = OnUnanswered;
        AddAnswers();
    }

    public static LocalGame Start(string worldRoot) => new(worldRoot);

    public LoopGameServer Server { get; }

    public WorldData World { get; }

    /// <summary>The server's own copy of the game tables.</summary>
    public ServerTables Tables { get; }

    public int Port => Server.Port;

    /// <summary>The server's clock, sent as <c>ServerTime</c> of the login data.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The user id of the last account that logged in; requests must carry it.</summary>
    public int LoggedInUserId { get; set; }

    /// <summary>The ids of the requests no answer was given to, in order.</summary>
    public IReadOnlyList<int> Unanswered { get { lock (_gate) return _unanswered.ToArray(); } }

    /// <summary>The account's user id when the account and password match; 0 otherwise.</summary>
    public int CheckLogin(string account, string password)
    {
        var a = World.Accounts.Find(x => x.Account == account);
        return a != null && a.Password == password ? a.UserId : 0;
    }

    // Each domain answers from its own partial file LocalGame.<Domain>.cs; one line per domain here.
    private void AddAnswers()
    {
        AddRoleAnswers();
        AddMapAnswers();
        AddBattleAnswers();
        AddMoveAnswers();
    }

    private WorldAccount? AccountOf(StreamMsg request) => World.Accounts.Find(a => a.UserId == request._userId && a.UserId != 0);

    // The refusal travels as the header's status; the body stays that of an empty reply.
    private static StreamMsg Refused(StreamMsg reply, ErrorType status)
    {
        reply._status = (int)status;
        return reply;
    }

    private void OnUnanswered(PeerFrame request)
    {
        lock (_gate) _unanswered.Add(request.MsgId);
        Log.Info("local game: request " + request.MsgId.ToString(CultureInfo.InvariantCulture) + " unanswered");
    }

    public void Dispose() => Server.Dispose();
}
