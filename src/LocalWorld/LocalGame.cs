using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The sample game the main road plays against: a loopback game server that answers from content/world/. It knows
/// the accounts and their roles, gives the role list (1201), creates roles (1204, kept for the run) and sends a
/// role's login data (1205); every other request is recorded and logged as unanswered. Later domains add their
/// answers in partial files of their own. What it records is bounded for a run of any length: the most recent
/// <see cref="LoopGameServer.RecordLimit"/> records of each kind, the open connections only, and a connection idle
/// past <see cref="IdleTimeout"/> is closed.
/// </summary>
public sealed partial class LocalGame : IDisposable
{
    /// <summary>A client heartbeats every ten seconds: six beats missed and its connection is closed.</summary>
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The most characters of a client's text a log line quotes.</summary>
    public const int LoggedTextLimit = 64;

    private readonly object _gate = new();
    private readonly Queue<int> _unanswered = new();

    private LocalGame(string worldRoot)
    {
        World = WorldData.Load(worldRoot);
        Tables = ServerTables.Load(ServerTables.FolderFor(worldRoot));
        Server = LoopGameServer.Start();
        Server.ExpectedUserId = () => LoggedInUserId;
        Server.AcceptsUserId = IsLoggedIn;
        Server.Unanswered = OnUnanswered;
        Server.DropClosed = true;
        Server.IdleClosed = c => Log.Info("local game: connection " + c.Remote + " idle past " + IdleTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s, closed");
        Server.IdleTimeout = DefaultIdleTimeout;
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

    /// <summary>A connection the client sent nothing on for this long is closed.</summary>
    public TimeSpan IdleTimeout
    {
        get => Server.IdleTimeout ?? DefaultIdleTimeout;
        set => Server.IdleTimeout = value;
    }

    /// <summary>The user id of the last account that logged in; requests must carry it or that of another account logged in.</summary>
    public int LoggedInUserId
    {
        get { lock (_gate) return _lastLogin; }
        set
        {
            lock (_gate)
            {
                _lastLogin = value;
                if (value == 0 || !_loggedIn.Add(value)) return;
                _loginAge.Enqueue(value);
                if (_loginAge.Count > LoopGameServer.RecordLimit) _loggedIn.Remove(_loginAge.Dequeue());
            }
        }
    }

    private int _lastLogin;
    private readonly HashSet<int> _loggedIn = new();
    private readonly Queue<int> _loginAge = new();

    /// <summary>Whether an account of this user id logged in during the run.</summary>
    public bool IsLoggedIn(int userId)
    {
        lock (_gate) return userId != 0 && _loggedIn.Contains(userId);
    }

    /// <summary>The ids of the most recent requests no answer was given to, oldest first.</summary>
    public IReadOnlyList<int> Unanswered { get { lock (_gate) return _unanswered.ToArray(); } }

    /// <summary>The account's user id when the account and password match; 0 otherwise. Channel accounts have no password.</summary>
    public int CheckLogin(string account, string password)
    {
        lock (_gate)
        {
            var a = World.Accounts.Find(x => x.Account == account && x.ChannelUserId == null);
            return a != null && a.Password == password ? a.UserId : 0;
        }
    }

    /// <summary>Adds an account for the run, without roles; false when the name is taken.</summary>
    public bool Register(string account, string password)
    {
        lock (_gate)
        {
            if (World.Accounts.Any(a => a.Account == account)) return false;
            var userId = World.Accounts.Count == 0 ? 10001 : World.Accounts.Max(a => a.UserId) + 1;
            World.Accounts.Add(new WorldAccount { Account = account, Password = password, UserId = userId });
            return true;
        }
    }

    /// <summary>The account of a channel's user, made on the first login of that user: an account of the sample game without roles.</summary>
    public WorldAccount ChannelAccount(string channelUserId)
    {
        ArgumentNullException.ThrowIfNull(channelUserId);
        lock (_gate)
        {
            var a = World.Accounts.Find(x => x.ChannelUserId == channelUserId);
            if (a != null) return a;
            var userId = Math.Max(FirstChannelUserId, World.Accounts.Select(x => x.UserId).DefaultIfEmpty(0).Max() + 1);
            a = new WorldAccount { Account = "channel" + userId.ToString(CultureInfo.InvariantCulture), UserId = userId, ChannelUserId = channelUserId };
            World.Accounts.Add(a);
            return a;
        }
    }

    /// <summary>The first user id a channel account gets.</summary>
    public const int FirstChannelUserId = 60001;

    // Each domain answers from its own partial file LocalGame.<Domain>.cs; one line per domain here.
    private void AddAnswers()
    {
        AddRoleAnswers();
        AddMapAnswers();
        AddTalkAnswers();
        AddBattleAnswers();
        AddMoveAnswers();
        AddShopAnswers();
        AddStoreAnswers();
        AddWarehouseAnswers();
        AddMailAnswers();
        AddChatAnswers();
        AddBagAnswers();
        AddRankAnswers();
        AddTaskAnswers();
        AddHeroAnswers();
        AddActivityAnswers();
        AddForgeAnswers();
        AddLearningAnswers();
        AddSkillAnswers();
        AddBenefitAnswers();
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
        lock (_gate) Recent.Keep(_unanswered, request.MsgId);
        Log.Info("local game: request " + request.MsgId.ToString(CultureInfo.InvariantCulture) + " unanswered");
    }

    /// <summary>A client's text as a log line quotes it: cut to <see cref="LoggedTextLimit"/> characters, controls escaped.</summary>
    public static string Quote(string? text)
    {
        text ??= "";
        if (text.Length > LoggedTextLimit)
        {
            var cut = LoggedTextLimit;
            if (char.IsHighSurrogate(text[cut - 1])) cut--;
            text = text[..cut] + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
        }
        return "\"" + PrintableText.Escape(text) + "\"";
    }

    public void Dispose() => Server.Dispose();
}
