/*
 * Takes a user from sign-in into the world in three requests, each finding its account through
 * AccountOf and working under _gate. An account holds only role ids, while the role data sits in
 * World.Roles under the same id, so creation writes both and the role list and login look up one
 * through the other. Login also records the role as the account's last, which the next role list
 * reports back.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>Sign-in and role entry: the role list, role creation and the login data.</summary>
public sealed partial class LocalGame
{
    /// <summary>
    /// Advances under _gate and only once a name is accepted, so a refused creation uses up no id:
    /// the first two roles get "30001" and "30002".
    /// </summary>
    private int _nextRoleId = 30001;

    private void AddRoleAnswers()
    {
        Server.Answer<C2s_EnterGame>(C2s_EnterGame.Id, EnterGame);
        Server.Answer<C2s_CreateRole>(C2s_CreateRole.Id, CreateRole);
        Server.Answer<C2s_GameData>(C2s_GameData.Id, GameData);
    }

    private StreamMsg EnterGame(C2s_EnterGame request)
    {
        var reply = new S2c_EnterGame();
        lock (_gate)
        {
            var account = AccountOf(request);
            if (account == null) return Refused(reply, ErrorType.PLAYER_ENTER_GAME_FAILD);
            foreach (var id in account.Roles)
            {
                // An id without role data is skipped, so one missing role does not fail the whole
                // sign-in.
                if (!World.Roles.TryGetValue(id, out var role)) continue;
                reply.roles.Add(new dto_role { roleId = id, nickName = role.NickName, headIcon = HeadIcon(role), powerState = role.Lv });
            }
            reply.lastRoleId = account.LastRoleId;
        }
        return reply;
    }

    // The portrait of the role row of the role's origin and sex, as the client's role model finds it.
    private string HeadIcon(S2c_GameData role)
        => Tables.All<RoleTemplate>().Find(r => r.BornType == role.BornType && r.Sex == role.Sex)?.HeadIcon ?? "";

    /// <summary>
    /// The name must be unused among the roles of all accounts, compared exactly; an empty name
    /// gets the same refusal as a taken one.
    /// </summary>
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
            // A new role starts at full health, as its level and points count it.
            role.Hp = TableMaxHp(role);
            // Both entries are needed: GameData refuses a role missing from either the world or
            // the account's list.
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
                Log.Warn("local game: no role " + Quote(request.roleId) + " for user " + request._userId.ToString(CultureInfo.InvariantCulture));
                return Refused(new S2c_GameData(), ErrorType.PLAYER_ENTER_GAME_FAILD);
            }
            account.LastRoleId = request.roleId;
            // Set before packing, so the copy carries it and its dates are rebased to the same
            // moment.
            role.ServerTime = Clock();
            // A copy goes out, so that the stored role is never written while it is sent.
            var copy = new S2c_GameData();
            copy.Unpack(MsgPacket.SplitPacket(null, role.Pack()));
            // Only the copy is rebased; DuelsLeft and Credit read the stored role's dates through
            // RelativeDates instead.
            RelativeDates.Rebase(copy, role.ServerTime);
            return copy;
        }
    }
}
