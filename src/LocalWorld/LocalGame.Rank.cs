using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The boards and rivalry lists, from rivals.json and the roles: the rankings of every type with the role's own
/// entry, the purchase of duels, the hate list, a school's disciples, the schools that may be declared on and the
/// declaration, and the running school wars (none in the sample world).
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The opponents a duel ladder offers.</summary>
    public const int LadderCount = 10;

    /// <summary>The most entries a board gives.</summary>
    public const int BoardLimit = 100;

    // Declarations of war made during the run, by school, with their day.
    private readonly Dictionary<int, (DateTime Day, int Count)> _wars = new();

    private void AddRankAnswers()
    {
        Server.Answer<C2s_Rank>(C2s_Rank.Id, Board);
        Server.Answer<C2s_Lj_Buy>(C2s_Lj_Buy.Id, BuyDuels);
        Server.Answer<C2s_HatePlayerList>(C2s_HatePlayerList.Id, HateList);
        Server.Answer<C2s_SchoolTiguanStudents>(C2s_SchoolTiguanStudents.Id, Disciples);
        Server.Answer<C2s_SchoolGetCanWarSchools>(C2s_SchoolGetCanWarSchools.Id, WarSchools);
        Server.Answer<C2s_SchoolWar>(C2s_SchoolWar.Id, DeclareWar);
        Server.Answer<C2s_SchoolWars>(C2s_SchoolWars.Id, _ => new S2c_SchoolWars());
    }

    /// <summary>A player of the boards as the role data (for roles with a file) and rivals.json give it.</summary>
    private WorldRival Rival(string roleId)
    {
        var rival = World.Rivals.players.Find(p => p.RoleId == roleId);
        if (!World.Roles.TryGetValue(roleId, out var role)) return rival ?? new WorldRival { RoleId = roleId };
        rival ??= new WorldRival { RoleId = roleId };
        return new WorldRival
        {
            RoleId = roleId, NickName = role.NickName, SchoolId = role.SchoolId, Lv = role.Lv, Power = rival.Power, HeadIcon = rival.HeadIcon,
            BornType = role.BornType, Sex = role.Sex, Layer = rival.Layer, LjRank = rival.LjRank, SchoolRank = rival.SchoolRank,
            Justice = role.Justice, Kills = rival.Kills, Killed = rival.Killed, Credit = role.SchoolCredit != 0 ? role.SchoolCredit : rival.Credit,
        };
    }

    private List<WorldRival> Rivals() => World.Rivals.players.Select(p => Rival(p.RoleId)).ToList();

    private static Dto_Rank Entry(WorldRival p, int rank, int layer = 0)
        => new() { roleId = p.RoleId, nickname = p.NickName, power = p.Power, headIcon = p.HeadIcon, rank = rank, layer = layer };

    private StreamMsg Board(C2s_Rank request)
    {
        var reply = new S2c_Rank { rankType = request.rankType };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            var players = Rivals();
            if (players.All(p => p.RoleId != role.RoleId)) players.Add(Rival(role.RoleId));
            var own = players.Find(p => p.RoleId == role.RoleId)!;
            var limit = Math.Clamp(request.count <= 0 ? BoardLimit : request.count, 1, BoardLimit);
            switch (request.rankType)
            {
                case 0 or 2:
                    Ranked(reply, players, own, p => p.Power, p => 0, limit, inOrder: true);
                    break;
                case 1:
                    Ranked(reply, players, own, p => p.Layer, p => p.Layer, limit, inOrder: true);
                    break;
                case 3:
                    // The ladder's ten nearest the top, the role itself given apart.
                    reply.ranks = players.Where(p => p.RoleId != role.RoleId && p.LjRank > 0).OrderBy(p => p.LjRank).Take(LadderCount)
                        .Select(p => Entry(p, p.LjRank)).ToList();
                    reply.playerRank = Entry(own, own.LjRank);
                    break;
                case 4:
                    reply.ranks = World.Rivals.schools.Take(limit).Select(s => new Dto_Rank { power = s.SchoolId, layer = s.Honor, rank = s.Rank, nickname = s.Leader }).ToList();
                    reply.playerRank = Entry(own, 0);
                    break;
                // The justice, kill and killed boards come in the players' order, not in rank order.
                case 5:
                    Ranked(reply, players, own, p => p.Justice, p => p.Justice, limit, inOrder: false);
                    break;
                case 6:
                    Ranked(reply, players, own, p => -p.Justice, p => p.Justice, limit, inOrder: false);
                    break;
                case 7:
                    Ranked(reply, players, own, p => p.Kills, p => p.Kills, limit, inOrder: false);
                    break;
                case 8:
                    Ranked(reply, players, own, p => p.Killed, p => p.Killed, limit, inOrder: false);
                    break;
                case 9:
                    Ranked(reply, players.Where(p => p.SchoolId == role.SchoolId && role.SchoolId != 0).ToList(), own, p => p.Credit, p => p.Credit, limit, inOrder: true);
                    break;
                default:
                    return Refused(reply, ErrorType.ERROR_COMM);
            }
        }
        return reply;
    }

    /// <summary>Ranks players by a value, highest first (ties in file order); the board lists the top ones, in rank order or in file order.</summary>
    private static void Ranked(S2c_Rank reply, List<WorldRival> players, WorldRival own, Func<WorldRival, int> by, Func<WorldRival, int> layer, int limit, bool inOrder)
    {
        var order = players.OrderByDescending(by).ToList();
        var top = order.Take(limit).ToList();
        var listed = inOrder ? top : players.Where(top.Contains).ToList();
        reply.ranks = listed.Select(p => Entry(p, order.IndexOf(p) + 1, layer(p))).ToList();
        var place = order.IndexOf(own);
        reply.playerRank = Entry(own, place < 0 ? 0 : place + 1, layer(own));
    }

    /// <summary>Duels bought once a day for ingots, once none remain: the day's count starts again.</summary>
    private StreamMsg BuyDuels(C2s_Lj_Buy request)
    {
        var reply = new S2c_Lj_Buy();
        lock (_gate)
        {
            var role = RoleOf(request);
            var game = Tables.Get<GameTemplate>(1);
            if (role == null || game == null) return Refused(reply, ErrorType.ERROR_COMM);
            var now = Clock();
            if (DuelsLeft(role, game, now) > 0 || RelativeDates.OnDay(role.LjBuyTime, now)) return Refused(reply, ErrorType.LJ_IS_ENOUGH);
            if (role.Stone < game.LjCostStone) return Refused(reply, ErrorType.STONE_NOT_ENOUGH);
            role.Stone -= game.LjCostStone;
            role.LjDayCount = 0;
            role.LjBuyTime = now;
            reply.ljCount = role.LjDayCount;
            reply.currStone = role.Stone;
            reply.ljBuyTime = now;
        }
        return reply;
    }

    /// <summary>Duels left today: the day's own and the card's while it runs, less those of today.</summary>
    private int DuelsLeft(S2c_GameData role, GameTemplate game, DateTime now)
    {
        var left = game.LjDayCount;
        if (RelativeDates.OnDay(role.LjBattleTime, now)) left -= role.LjDayCount;
        if (RelativeDates.Moved(role.VipExpireTime, now) >= now) left += Tables.Get<VipTemplate>(1)?.LjCountAdd ?? 0;
        return left;
    }

    /// <summary>The players on the role's hate list that the boards know, in the list's order.</summary>
    private StreamMsg HateList(C2s_HatePlayerList request)
    {
        var reply = new S2c_HatePlayerList();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            foreach (var id in role.HatePlayers)
            {
                if (!IsKnownPlayer(id)) continue;
                var p = Rival(id);
                reply.list.Add(new S_HatePlayer { roleId = p.RoleId, lv = p.Lv, nickName = p.NickName, schoolId = p.SchoolId });
            }
        }
        return reply;
    }

    private bool IsKnownPlayer(string roleId) => World.Roles.ContainsKey(roleId) || World.Rivals.players.Exists(p => p.RoleId == roleId);

    /// <summary>A school's disciples by their place in it, with its prestige; a school without disciples has none.</summary>
    private StreamMsg Disciples(C2s_SchoolTiguanStudents request)
    {
        var reply = new S2c_SchoolTiguanStudents { schoolid = request.shcoolid };
        lock (_gate)
        {
            if (RoleOf(request) == null) return Refused(reply, ErrorType.ERROR_COMM);
            var limit = Math.Clamp(request.count <= 0 ? BoardLimit : request.count, 1, BoardLimit);
            reply.ranks = Rivals().Where(p => p.SchoolId == request.shcoolid && request.shcoolid != 0 && p.SchoolRank > 0)
                .OrderBy(p => p.SchoolRank).Take(limit).Select(p => Entry(p, p.SchoolRank)).ToList();
            reply.honor = World.Rivals.schools.Find(s => s.SchoolId == request.shcoolid)?.Honor ?? 0;
        }
        return reply;
    }

    /// <summary>The schools of the board other than the role's own; none for a role without school.</summary>
    private StreamMsg WarSchools(C2s_SchoolGetCanWarSchools request)
    {
        var reply = new S2c_SchoolGetCanWarSchools();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            reply.selfSchoolId = role.SchoolId;
            reply.honor = World.Rivals.schools.Find(s => s.SchoolId == role.SchoolId)?.Honor ?? 0;
            reply.warCount = WarsToday(role.SchoolId);
            if (role.SchoolId != 0) reply.schoolIds = World.Rivals.schools.Where(s => s.SchoolId != role.SchoolId).Select(s => s.SchoolId).ToList();
        }
        return reply;
    }

    private int WarsToday(int schoolId) => _wars.TryGetValue(schoolId, out var w) && w.Day == Clock().Date ? w.Count : 0;

    /// <summary>A declaration on a school the role's school may attack, within the day's count.</summary>
    private StreamMsg DeclareWar(C2s_SchoolWar request)
    {
        var reply = new S2c_SchoolWar();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            if (role.SchoolId == 0) return Refused(reply, ErrorType.NOT_HAVE_SCHOOL);
            if (request.targetSchoolId == role.SchoolId || !World.Rivals.schools.Exists(s => s.SchoolId == request.targetSchoolId))
                return Refused(reply, ErrorType.ERROR_COMM);
            var count = WarsToday(role.SchoolId);
            if (count >= (Tables.Get<GameTemplate>(1)?.DaySchoolWarCount ?? 0)) return Refused(reply, ErrorType.SCHOOL_WAR_COUNT_MAX);
            _wars[role.SchoolId] = (Clock().Date, count + 1);
            Log.Info("local game: school " + role.SchoolId.ToString(CultureInfo.InvariantCulture) + " declares war on " + request.targetSchoolId.ToString(CultureInfo.InvariantCulture));
        }
        return reply;
    }
}
