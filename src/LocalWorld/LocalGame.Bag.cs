using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The bag: extended for ingots (1401), tidied (1402: stacks of an item merged up to its stack size, in a fixed
/// order), a stack sold for its price (1403), an item used (1404: the stack lessened by one, or gone with its last;
/// a gift package pushes its contents, 1409, before the reply; a rename item (type 29) takes the new name for the
/// run and pushes the rename, 1419, before the reply) and a gift given to a character (2505).
/// </summary>
public sealed partial class LocalGame
{
    public const int RenameItemType = 29;

    private void AddBagAnswers()
    {
        Server.Answer<C2s_BagUse>(C2s_BagUse.Id, UseItem);
        Server.Answer<C2s_BagExtend>(C2s_BagExtend.Id, ExtendBag);
        Server.Answer<C2s_BagClear>(C2s_BagClear.Id, TidyBag);
        Server.Answer<C2s_BagSell>(C2s_BagSell.Id, SellItem);
        Server.Answer<C2s_MapGifts>(C2s_MapGifts.Id, GiveGift);
    }

    private StreamMsg UseItem(C2s_BagUse request)
    {
        var reply = new S2c_BagUse { bagId = request.bagId };
        StreamMsg? pushed = null;
        lock (_gate)
        {
            if (!HeldStack(request, request.bagId, out var role, out var stack, out var row))
            {
                Log.Info("local game: bag item " + request.bagId.ToString(CultureInfo.InvariantCulture) + " is not the role's");
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            }
            if (row.Type == RenameItemType)
            {
                if (request.ex.Length == 0 || World.Roles.Values.Any(r => r.NickName == request.ex))
                    return Refused(reply, ErrorType.NICKNAME_REPEAT);
                role.NickName = request.ex;
                pushed = new S2c_ChangeNickName { nickName = request.ex };
            }
            reply.updateItems.Add(Lessen(role, stack, 1));
            if (row.Type == (int)EItemType.gift)
            {
                var gift = new S2c_GetItems { GiftItemId = row.ID };
                foreach (var i in row.Items) Give(role, i.i1, i.i2, gift.addItems, gift.updateItems, gift.addEquips);
                pushed = gift;
            }
        }
        if (pushed != null && ConnectionOf(request._userId) is { } connection) connection.Push(pushed);
        return reply;
    }

    /// <summary>More cells for ingots, up to the game row's most.</summary>
    private StreamMsg ExtendBag(C2s_BagExtend request)
    {
        var reply = new S2c_BagExtend();
        lock (_gate)
        {
            var role = RoleOf(request);
            var game = GameRow;
            if (role == null || game == null) return Refused(reply, ErrorType.ERROR_COMM);
            if (BuyRoom(role, ref role.BagCount, game.BagMaxNum, game.BagExTakeStone, game.BagEveryExNum, ErrorType.MAX_BAG_EXTEND) is { } refusal)
                return Refused(reply, refusal);
            role.ExCount++;
            reply.bagCount = role.BagCount;
            reply.exNum = role.ExCount;
            reply.currStone = role.Stone;
        }
        return reply;
    }

    /// <summary>Room bought for ingots: a step of at least one cell, up to the most; the refusal when at the most or short of ingots.</summary>
    private static ErrorType? BuyRoom(S2c_GameData role, ref int room, int most, int price, int step, ErrorType full)
    {
        if (room >= most) return full;
        if (role.Stone < price) return ErrorType.STONE_NOT_ENOUGH;
        role.Stone -= price;
        room = Math.Min(most, room + Math.Max(1, step));
        return null;
    }

    private StreamMsg TidyBag(C2s_BagClear request)
    {
        var reply = new S2c_BagClear();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            role.Bags = Tidied(role.Bags, role.Equips.ContainsKey);
            reply.items = role.Bags.Select(b => Copy(b)).ToList();
        }
        return reply;
    }

    /// <summary>
    /// The entries in a fixed order (bag tab, item id, then the entry's id), each item's stacks merged into the first
    /// up to its stack size, pieces never; an entry whose item has no row stays as it is, at the end.
    /// </summary>
    private List<S_BagItem> Tidied(List<S_BagItem> entries, Func<long, bool> isPiece)
    {
        var known = entries.Where(b => Tables.Get<ItemTemplate>(b.tempId) != null)
            .OrderBy(b => Tables.Get<ItemTemplate>(b.tempId)!.BagType).ThenBy(b => b.tempId).ThenBy(b => b.id).ToList();
        var tidy = new List<S_BagItem>();
        foreach (var entry in known)
        {
            var size = Math.Max(1, Tables.Get<ItemTemplate>(entry.tempId)!.PipNum);
            var left = entry.num;
            foreach (var into in tidy.Where(t => t.tempId == entry.tempId && t.num < size && !isPiece(t.id)))
            {
                var moved = Math.Min(size - into.num, left);
                into.num += moved;
                left -= moved;
                if (left == 0) break;
            }
            if (left > 0)
            {
                entry.num = left;
                tidy.Add(entry);
            }
        }
        tidy.AddRange(entries.Where(b => !known.Contains(b)));
        return tidy;
    }

    /// <summary>A sellable stack sold whole for its price each; a piece leaves with its record.</summary>
    private StreamMsg SellItem(C2s_BagSell request)
    {
        var reply = new S2c_BagSell { bagId = request.bagId };
        lock (_gate)
        {
            if (!HeldStack(request, request.bagId, out var role, out var stack, out var row)) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            if (row.CanSell != 1) return Refused(reply, ErrorType.ERROR_COMM);
            reply.getGold = checked(row.sellPrice * stack.num);
            role.Gold += reply.getGold;
            role.Bags.Remove(stack);
            role.Equips.Remove(stack.id);
            reply.currGold = role.Gold;
        }
        return reply;
    }

    /// <summary>A gift of the role's stack to a character: the stack lessened, the friendship raised by the item's affinity each.</summary>
    private StreamMsg GiveGift(C2s_MapGifts request)
    {
        var reply = new S2c_MapGifts { npcid = request.npcid };
        lock (_gate)
        {
            if (!HeldStack(request, request.itemid, out var role, out var stack, out var row)
                || row.Type != (int)EItemType.friend || request.num <= 0 || request.num > stack.num)
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            if (Tables.Get<NpcTemplate>(request.npcid) == null) return Refused(reply, ErrorType.ERROR_COMM);
            reply.updateItems.Add(Lessen(role, stack, request.num));
            if (!role.Npcs.TryGetValue(request.npcid, out var npc)) role.Npcs[request.npcid] = npc = new S_Npc { npcId = request.npcid };
            reply.addfriend = checked(row.IntParam * request.num);
            npc.friend += reply.addfriend;
            reply.friend = npc.friend;
        }
        return reply;
    }

    /// <summary>A stack of the requesting role's bag, with its item row.</summary>
    private bool HeldStack(StreamMsg request, long bagId, [NotNullWhen(true)] out S2c_GameData? role,
        [NotNullWhen(true)] out S_BagItem? stack, [NotNullWhen(true)] out ItemTemplate? row)
    {
        role = RoleOf(request);
        stack = role?.Bags.Find(b => b.id == bagId);
        row = stack == null ? null : Tables.Get<ItemTemplate>(stack.tempId);
        return role != null && stack != null && row != null && stack.num > 0;
    }

    /// <summary>The stack lessened, gone with its last; the entry the reply reports.</summary>
    private static S_BagItem Lessen(S2c_GameData role, S_BagItem stack, int num)
    {
        stack.num -= num;
        if (stack.num <= 0) role.Bags.Remove(stack);
        return new S_BagItem { id = stack.id, tempId = stack.tempId, num = Math.Max(0, stack.num) };
    }

    /// <summary>The open connection the account's requests came on, for a push.</summary>
    private LoopConnection? ConnectionOf(int userId)
        => Server.Connections.LastOrDefault(c => !c.SawEnd && c.Frames.Any(f => f.UserId == userId));
}
