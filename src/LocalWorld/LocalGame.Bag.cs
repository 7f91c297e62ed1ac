using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Using a bag item: the stack lessened by one, or gone with its last. A rename item (type 29) takes the new name
/// for the run and pushes the rename (1419) before the reply.
/// </summary>
public sealed partial class LocalGame
{
    public const int RenameItemType = 29;

    private void AddBagAnswers() => Server.Answer<C2s_BagUse>(C2s_BagUse.Id, UseItem);

    private StreamMsg UseItem(C2s_BagUse request)
    {
        var reply = new S2c_BagUse { bagId = request.bagId };
        S2c_ChangeNickName? renamed = null;
        lock (_gate)
        {
            var role = RoleOf(request);
            var stack = role?.Bags.Find(b => b.id == request.bagId);
            var row = stack == null ? null : Tables.Get<ItemTemplate>(stack.tempId);
            if (role == null || stack == null || row == null || stack.num <= 0)
            {
                Log.Info("local game: bag item " + request.bagId.ToString(CultureInfo.InvariantCulture) + " is not the role's");
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            }
            if (row.Type == RenameItemType)
            {
                if (request.ex.Length == 0 || World.Roles.Values.Any(r => r.NickName == request.ex))
                    return Refused(reply, ErrorType.NICKNAME_REPEAT);
                role.NickName = request.ex;
                renamed = new S2c_ChangeNickName { nickName = request.ex };
            }
            stack.num--;
            if (stack.num == 0) role.Bags.Remove(stack);
            reply.updateItems.Add(new S_BagItem { id = stack.id, tempId = stack.tempId, num = stack.num });
        }
        if (renamed != null && ConnectionOf(request._userId) is { } connection) connection.Push(renamed);
        return reply;
    }

    /// <summary>The open connection the account's requests came on, for a push.</summary>
    private LoopConnection? ConnectionOf(int userId)
        => Server.Connections.LastOrDefault(c => !c.SawEnd && c.Frames.Any(f => f.UserId == userId));
}
