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
    private int _nextRoleId = 30001;

    private LocalGame(string worldRoot)
    {
        World = WorldData.Load(worldRoot);
        Server = LoopGameServer.Start();
        Server.ExpectedUserId = () => LoggedInUserId;
        Server.Unanswered = OnUnanswered;
        Server.Answer<C2s_EnterGame>(C2s_EnterGame.Id, EnterGame);
        Server.Answer<C2s_CreateRole>(C2s_CreateRole.Id, CreateRole);
        Server.Answer<C2s_GameData>(C2s_GameData.Id, GameData);
        AddAnswers();
    }

    public static LocalGame Start(string worldRoot) => new(worldRoot);

    public LoopGameServer Server { get; }

    public WorldData World { get; }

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

    // Partial files of later domains register their answers here.
    partial void AddAnswers();

    private StreamMsg EnterGame(C2s_EnterGame request)
    {
        var reply = new S2c_EnterGame();
        lock (_gate)
        {
            var account = AccountOf(request);
            if (account == null) return Refused(reply, ErrorType.PLAYER_ENTER_GAME_FAILD);
            foreach (var id in account.Roles)
            {
                if (!World.Roles.TryGetValue(id, out var role)) continue;
                reply.roles.Add(new dto_role { roleId = id, nickName = role.NickName, powerState = role.Lv });
            }
            reply.lastRoleId = account.LastRoleId;
        }
        return reply;
    }

    private StreamMsg CreateRole(C2s_CreateRole request)
    {
        var reply = new S2c_CreateRole();
        lock (_gate)
        {
            var account = AccountOf(request);
            if (account == null) return Refused(reply, ErrorType.PLAYER_ENTER_GAME_FAILD);
            if (request.nickName.Length == 0 || World.Roles.Values.Any(r => r.NickName == request.nickName))
                return Refused(reply, ErrorType.NICKNAME_REPEAT);
            var role = World.NewRole();
            reply.roleId = (_nextRoleId++).ToString(CultureInfo.InvariantCulture);
            role.RoleId = reply.roleId;
            role.PlayerId = account.UserId.ToString(CultureInfo.InvariantCulture);
            role.NickName = request.nickName;
            role.BornType = request.bornType;
            role.Sex = request.sex;
            role.CreateTime = Clock();
            World.Roles[reply.roleId] = role;
            account.Roles.Add(reply.roleId);
        }
        return reply;
    }

    private StreamMsg GameData(C2s_GameData request)
    {
        lock (_gate)
        {
            var account = AccountOf(request);
            if (account == null || !account.Roles.Contains(request.roleId) || !World.Roles.TryGetValue(request.roleId, out var role))
            {
                Log.Warn("local game: no role " + request.roleId + " for user " + request._userId.ToString(CultureInfo.InvariantCulture));
                return Refused(new S2c_GameData(), ErrorType.PLAYER_ENTER_GAME_FAILD);
            }
            account.LastRoleId = request.roleId;
            role.ServerTime = Clock();
            // A copy goes out, so that the stored role is never written while it is sent.
            var copy = new S2c_GameData();
            copy.Unpack(MsgPacket.SplitPacket(null, role.Pack()));
            return copy;
        }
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
