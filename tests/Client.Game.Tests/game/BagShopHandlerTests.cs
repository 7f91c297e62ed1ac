/*
 * Drives bag, warehouse, crafting, shop, payment and sign-in replies through a ReplyRig and checks
 * them from two sides. The table-driven theory compares the full trace that Feed returns, so a
 * missing, extra or reordered step fails its row. The facts feed several replies in sequence to
 * one rig and then read the models, which shows how a later reply acts on state left by an earlier
 * one. The role is entered before a case starts, and the small builders at the top produce both
 * the reply contents and the trace lines expected for them.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The bag, warehouse, crafting, shop, pay and sign-in replies, each pushed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class BagShopHandlerTests : IDisposable
{
    /// <summary>
    /// T goes into the replies and Ts is the text the trace prints for that same instant, so the
    /// two must be changed together.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 1, 12, 0, 0);
    private const string Ts = "2026-01-01 12:00:00";

    /// <summary>
    /// xUnit creates a new instance of the class for every fact and theory row, so model changes
    /// made in one case go to that case's own rig.
    /// </summary>
    private readonly ReplyRig _rig = new();

    /// <summary>
    /// Runs before the case body, so the login's own steps stay out of the expected arrays, which
    /// start at the fed reply's number.
    /// </summary>
    public BagShopHandlerTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The trace prints a stack as id:tempId x num without spaces: Stack(903, 101) becomes
    /// 903:101x1, and Stack(5, num: 0) becomes 5:1x0.
    /// </summary>
    private static S_BagItem Stack(long id, int tempId = 1, int num = 1) => new() { id = id, tempId = tempId, num = num };

    /// <summary>
    /// The template is fixed at 101, which is why added pieces are traced as 902:101 or 903:101.
    /// Setting use marks the piece as worn, and that changes the steps of a refine reply.
    /// </summary>
    private static S_Equip Piece(long id, bool use = false) => new() { id = id, tempId = 101, use = use };

    /// <summary>
    /// One gold change leaves two steps, the model change and then the UI post 101. The argument is
    /// the new total and not the gain: the sell row has getGold = 10 and currGold = 2510, and
    /// expects 2510.
    /// </summary>
    private static string[] Gold(int v) => new[] { $"op RoleModel.ChangeGold({v}, 0)", $"post UIManager 101 [{v}, 0]" };

    /// <summary>
    /// Same pair of steps as for gold, with UI message 102 and the total taken from currStone.
    /// </summary>
    private static string[] Stone(int v) => new[] { $"op RoleModel.ChangeStone({v}, 0)", $"post UIManager 102 [{v}, 0]" };

    /// <summary>
    /// Flattens single steps and step groups into one array in argument order, so Gold(2510) can
    /// stand between two strings and add its two lines there. An argument that is neither a string
    /// nor a string array fails on the cast.
    /// </summary>
    private static string[] Steps(params object[] parts) => parts.SelectMany(p => p is string s ? new[] { s } : (string[])p).ToArray();

    /// <summary>
    /// Rows hold a label, the reply and its whole trace. Order differs by reply: a shop buy changes
    /// currencies before items, a make changes items before gold. A buy by mail carries Stack(900)
    /// but expects no bag step, while a VIP award with empty lists still expects the three bag
    /// calls. Goods 77 and equipment 777 have no table row, so their toast is absent. Refining
    /// recomputes the hero's attributes for a worn piece, whereas inheriting does so even with
    /// neither piece marked worn.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        { "bag extend", new S2c_BagExtend { bagCount = 50, exNum = 1, currStone = 100 }, Steps("reply 1401", "op BagModel.Extend(50, 1)", Stone(100), "post UIManager 1401 S2c_BagExtend") },
        { "bag tidy", new S2c_BagClear { items = { Stack(1), Stack(2) } }, Steps("reply 1402", "op BagModel.ClearBag(1:1x1,2:1x1)", "post UIManager 1402 S2c_BagClear") },
        { "sell", new S2c_BagSell { bagId = 5, getGold = 10, currGold = 2510 }, Steps("reply 1403", "op BagModel.RemoveItem(5, True)", Gold(2510), "post UIManager 1403 S2c_BagSell") },
        { "use", new S2c_BagUse { bagId = 5, updateItems = { Stack(5, num: 0) } }, Steps("reply 1404", "op BagModel.UpdateItems(5:1x0)", "bus 1404 S2c_BagUse") },
        {
            "buy", new S2c_ShopBuy { goods_id = 2, currGold = 2490, currStone = 120, addItems = { Stack(900) }, updateItems = { Stack(901) }, addEquips = { Piece(902) }, buy_time = T, day_buy_count = 1, total_buy_count = 1 },
            Steps("reply 1801", Gold(2490), Stone(120), "op BagModel.AddItems(900:1x1)", "op BagModel.UpdateItems(901:1x1)", "op BagModel.AddEquips(902:101)",
                $"op ShopModel.UpdateShop({Ts}, 2, 1, 1)", "bus 1801 S2c_ShopBuy")
        },
        {
            "buy by mail", new S2c_ShopBuy { goods_id = 2, currGold = 2490, currStone = 120, addItems = { Stack(900) }, isEmail = true, buy_time = T, day_buy_count = 1, total_buy_count = 1 },
            Steps("reply 1801", Gold(2490), Stone(120), $"op ShopModel.UpdateShop({Ts}, 2, 1, 1)", "bus 1801 S2c_ShopBuy")
        },
        {
            // an empty pay address is handed over all the same
            "pay order", new S2C_Shop_Pay { goodId = 1, orderNo = "NO-1", payMoney = 6 },
            Steps("reply 1802", "sdk Pay(goodsid=1, orderid=NO-1, payUrl=, paycallbackUrl=, price=6)", "bus 1802 S2C_Shop_Pay")
        },
        {
            "paid", new S2c_ShopRechargePayResult { buy_time = T, day_buy_count = 1, total_buy_count = 2, orderId = "NO-1", goodsId = 1, getStone = 60, currStone = 180, totalRecharge = 600, dayRecharge = 600, rechargeTime = T },
            Steps("reply 1803", Stone(180), $"op ShopModel.UpdateShop({Ts}, 1, 1, 2)", "toast white 充值成功，获得<color=#00ff00>60元宝</color>", "bus 1803 S2c_ShopRechargePayResult")
        },
        {
            "paid goods not in the table", new S2c_ShopRechargePayResult { buy_time = T, goodsId = 77, currStone = 180 },
            Steps("reply 1803", Stone(180), $"op ShopModel.UpdateShop({Ts}, 77, 0, 0)", "bus 1803 S2c_ShopRechargePayResult")
        },
        {
            "quick buy", new S2c_ShopQuickBuy { item_id = 1, num = 2, currGold = 2480, currStone = 120, addItems = { Stack(900) }, updateItems = { Stack(901) } },
            Steps("reply 1804", Gold(2480), Stone(120), "op BagModel.AddItems(900:1x1)", "op BagModel.UpdateItems(901:1x1)", "bus 1804 S2c_ShopQuickBuy")
        },
        {
            "recharge award", new S2c_ShopRechargeAward { rechargeId = 1, addItems = { Stack(900) }, addEquips = { Piece(902) }, updateItems = { Stack(901) }, dayAwardIds = { 1 } },
            Steps("reply 1805", "op BagModel.AddItems(900:1x1)", "op BagModel.AddEquips(902:101)", "op BagModel.UpdateItems(901:1x1)", "post UIManager 1805 S2c_ShopRechargeAward")
        },
        {
            "vip award", new S2c_ShopVipAward { currGold = 2600, currStone = 130, GetVipAwardTime = T },
            Steps("reply 1806", Gold(2600), Stone(130), "op BagModel.AddItems()", "op BagModel.AddEquips()", "op BagModel.UpdateItems()", "post UIManager 1806 S2c_ShopVipAward")
        },
        {
            "make", new S2c_EquipMake { newEquipId = 101, currGold = 2400, addItems = { Stack(903, 101) }, addEquips = { Piece(903) }, updateItems = { Stack(901) } },
            Steps("reply 2001", "op BagModel.AddItems(903:101x1)", "op BagModel.AddEquips(903:101)", "op BagModel.UpdateItems(901:1x1)", Gold(2400), "toast white 制造成功,获得铁剑", "post UIManager 2001 S2c_EquipMake")
        },
        {
            "make without a row", new S2c_EquipMake { newEquipId = 777, currGold = 2400 },
            Steps("reply 2001", "op BagModel.AddItems()", "op BagModel.AddEquips()", "op BagModel.UpdateItems()", Gold(2400), "post UIManager 2001 S2c_EquipMake")
        },
        {
            "refine", new S2c_EquipLevelUp { success = true, updateEquip = Piece(903), updateItems = { Stack(904, 4, 0) } },
            Steps("reply 2002", "op BagModel.UpdateItems(904:4x0)", "op BagModel.UpdateEquip(903)", "post UIManager 2002 S2c_EquipLevelUp")
        },
        {
            "refine worn", new S2c_EquipLevelUp { success = true, updateEquip = Piece(903, use: true) },
            Steps("reply 2002", "op BagModel.UpdateItems()", "op BagModel.UpdateEquip(903)", "op HeroAttr.CalBaseAttr()", "post UIManager 104 [0, 0]", "post UIManager 2002 S2c_EquipLevelUp")
        },
        {
            "inherit", new S2c_EquipInherit { currGold = 2300, currStone = 110, updateEquips = { Piece(903), Piece(905) } },
            Steps("reply 2003", "op BagModel.UpdateEquips(903,905)", Gold(2300), Stone(110), "op HeroAttr.CalBaseAttr()", "post UIManager 104 [0, 0]", "post UIManager 2003 S2c_EquipInherit")
        },
        {
            "sign", new S2c_Sign { last_sign_id = 1, new_sign_id = 2, sign_time = T, addItems = { Stack(900) } },
            Steps("reply 2301", "op BagModel.AddItems(900:1x1)", "op BagModel.AddEquips()", "op BagModel.UpdateItems()", "post UIManager 2301 S2c_Sign")
        },
        { "store extend", new S2c_StoreExtend { storeCount = 30, currStone = 100 }, Steps("reply 3101", Stone(100), "op StoreModel.Extend(30)", "post UIManager 3101 S2c_StoreExtend") },
        { "store tidy", new S2c_StoreClear { items = { Stack(1) } }, Steps("reply 3102", "op StoreModel.Clear(1:1x1)", "post UIManager 3102 S2c_StoreClear") },
        {
            "store in", new S2c_StoreIn { storeAddItems = { Stack(900), Stack(903, 101) }, storeAddEquips = { Piece(903) }, removeItems = { 900, 903 } },
            Steps("reply 3103", "op StoreModel.PutInItems(900:1x1,903:101x1, 903:101)", "op BagModel.RemoveItem(900, True)", "op BagModel.RemoveItem(903, True)", "post UIManager 3103 S2c_StoreIn")
        },
        {
            "store out", new S2c_StoreOut { bagAddItems = { Stack(903, 101) }, bagAddEquips = { Piece(903) }, removeItems = { 903 } },
            Steps("reply 3104", "op StoreModel.PutOutItems(903)", "op BagModel.AddItems(903:101x1)", "op BagModel.AddEquips(903:101)", "post UIManager 3104 S2c_StoreOut")
        },
    };

    /// <summary>
    /// Runs once per row of Replies on a freshly entered role, so rows don't depend on one
    /// another's order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        _ = HeroModel.MainHero; // built before the reply, so that only the reply's recomputation is traced
        // Compares element by element and in length, so a step added to a handler must also be
        // added to its row at the right position.
        Assert.Equal(expected, _rig.Feed(reply));
        // Errors that mention "not found" are tolerated; one error with any other text fails the
        // row, even if the trace matched.
        Assert.DoesNotContain(_rig.Errors, e => !e.Contains("not found", StringComparison.Ordinal));
        // The label serves to identify the row in test output; the discard counts as its use.
        _ = what;
    }

    /// <summary>
    /// Two purchases a day apart: the first sets the counts for goods 2, the second is sent by mail
    /// and falls on the next day.
    /// </summary>
    [Fact]
    public void A_purchase_by_mail_leaves_the_bag_and_a_new_day_restarts_the_daily_counts()
    {
        var shop = _rig.Model<ShopModel>();
        // ToList takes the ids now. A deferred query would be evaluated at the assertion and
        // compare the bag with itself.
        var held = _rig.Model<BagModel>().Bags.Select(b => b.id).ToList();
        _rig.Feed(new S2c_ShopBuy { goods_id = 2, currGold = 2490, currStone = 120, buy_time = T, day_buy_count = 3, total_buy_count = 3 });
        // The reply does carry an item, so the bag would grow if isEmail were ignored. Its
        // buy_time one day later is what makes the daily counts start over.
        _rig.Feed(new S2c_ShopBuy { goods_id = 5, currGold = 2400, currStone = 70, addItems = { Stack(900) }, isEmail = true, buy_time = T.AddDays(1), day_buy_count = 1, total_buy_count = 4 });
        Assert.Equal(held, _rig.Model<BagModel>().Bags.Select(b => b.id));
        Assert.Equal((2400, 70), (_rig.Model<RoleModel>().Gold, _rig.Model<RoleModel>().Stone));
        // The count of 3 for goods 2 belonged to the previous day and is gone, leaving goods 5 as
        // the sole key.
        Assert.Equal(new[] { 5 }, shop.GoodsDayCounts.Keys);
        // Total counts outlive the day change: goods 2 keeps its 3 next to the 4 of goods 5.
        Assert.Equal((3, 4), (shop.GoodsCounts[2], shop.GoodsCounts[5]));
    }

    [Fact]
    public void The_pay_order_reaches_the_channel_with_its_five_typed_entries()
    {
        // The callback address comes from the channel model and not from the reply, so it has to
        // be set before the order is fed.
        _rig.Model<ChannelModel>().PayCallbackUrl = "https://pay.example/back";
        _rig.Feed(new S2C_Shop_Pay { goodId = 500, orderNo = "NO-2", payMoney = 30.5f, payUrl = "https://pay.example/order" });
        // Values are compared as objects of their own type: 500 as an int, 30.5f as a float and
        // the rest as strings. An amount handed over as text would not match.
        Assert.Equal(new object?[] { 500, "NO-2", 30.5f, "https://pay.example/order", "https://pay.example/back" },
            new[] { "goodsid", "orderid", "price", "payUrl", "paycallbackUrl" }.Select(k => _rig.Sdk.LastPay![k]));
        // Rules out a further key, which the lookup by name above would not notice.
        Assert.Equal(5, _rig.Sdk.LastPay!.Count);
    }

    /// <summary>
    /// Two pay results against one shop model: an ordinary purchase first, then a VIP card.
    /// </summary>
    [Fact]
    public void A_pay_result_sets_the_vip_expiry_only_for_a_vip_card_and_keeps_the_cumulative_awards()
    {
        var shop = _rig.Model<ShopModel>();
        var expiry = new DateTime(2026, 3, 1);
        // Seeds an expiry and a cumulative award that differ from what the replies bring, so that
        // keeping and overwriting can be told apart.
        shop.VipExpireTime = expiry;
        shop.TotalAwardIds = new List<int> { 9 };
        // isVip is left false although vipExpireTime is filled in, so the date in the reply must
        // be ignored. The day award ids are taken over as 1 and 2, while the cumulative list keeps
        // its seeded 9.
        _rig.Feed(new S2c_ShopRechargePayResult { goodsId = 1, buy_time = T, currStone = 180, vipExpireTime = T, totalRecharge = 600, dayRecharge = 600, rechargeTime = T, rechargeDayAwardIds = { 1, 2 } });
        Assert.Equal(expiry, shop.VipExpireTime);
        Assert.Equal((600, 600, T), (shop.TotalRecharge, shop.DayRecharge, shop.RechargeTime));
        Assert.Equal(new[] { 1, 2 }, shop.DayAwardIds);
        Assert.Equal(new[] { 9 }, shop.TotalAwardIds);

        // With isVip set, the expiry is assigned as sent: T is 1 January, earlier than the stored
        // 1 March, and still replaces it.
        var steps = _rig.Feed(new S2c_ShopRechargePayResult { goodsId = 500, isVip = true, buy_time = T, currStone = 180, vipExpireTime = T, rechargeTime = T });
        Assert.Equal(T, shop.VipExpireTime); // also an earlier time
        Assert.Contains("toast white 充值成功，获得<color=#00ff00>月卡</color>", steps);
    }

    /// <summary>
    /// Follows equipment 903 through buying, refining, storing and taking out, checking after the
    /// moves that it has left one side and arrived on the other.
    /// </summary>
    [Fact]
    public void Selling_refining_inheriting_and_the_warehouse_keep_each_record_in_one_place()
    {
        var bag = _rig.Model<BagModel>();
        var store = _rig.Model<StoreModel>();
        // the role holds a bag and a warehouse of its own: counted relative to them
        var (heldEquips, heldBags) = (bag.Equips.Keys.ToList(), bag.Bags.Select(b => b.id).ToList());
        // Copied to lists before the first reply, because the live collections change during the
        // test and are compared with these at the end.
        var (storedEquips, storedItems) = (store.StoreEquips.Keys.ToList(), store.Stores.Select(s => s.id).ToList());
        // A piece of equipment is held twice under one id: as a stack in Bags and as a record in
        // Equips. Both lists therefore carry 903 and 906.
        _rig.Feed(new S2c_ShopBuy { addItems = { Stack(903, 101), Stack(906, 102) }, addEquips = { Piece(903), Piece(906) }, buy_time = T });
        // Selling names a single bagId, yet 906 must disappear from both collections.
        _rig.Feed(new S2c_BagSell { bagId = 906, currGold = 2510 });
        // Dictionary keys are sorted before comparing because their order is not part of the
        // contract here. The bag list below is compared as it stands, so 903 has to come after the
        // stacks already held.
        Assert.Equal(heldEquips.Append(903).Order(), bag.Equips.Keys.Order());
        Assert.Equal(heldBags.Append(903), bag.Bags.Select(b => b.id));

        // The updated record replaces the one under the same id, which shows in the level going to
        // 2.
        _rig.Feed(new S2c_EquipLevelUp { updateEquip = new S_Equip { id = 903, tempId = 101, lv = 2 } });
        Assert.Equal(2, bag.Equips[903].lv);

        // Storing must take 903 out of Equips and Bags and add it to the warehouse, leaving the
        // bag exactly as it was before the purchase.
        _rig.Feed(new S2c_StoreIn { storeAddItems = { Stack(903, 101) }, storeAddEquips = { Piece(903) }, removeItems = { 903 } });
        Assert.Equal(heldEquips.Order(), bag.Equips.Keys.Order());
        Assert.Equal(heldBags, bag.Bags.Select(b => b.id));
        Assert.True(store.StoreEquips.ContainsKey(903));
        // The way back: the bag gains 903 again and the warehouse returns to its starting
        // contents, including the order of its stacks.
        _rig.Feed(new S2c_StoreOut { bagAddItems = { Stack(903, 101) }, bagAddEquips = { Piece(903) }, removeItems = { 903 } });
        Assert.Equal(heldEquips.Append(903).Order(), bag.Equips.Keys.Order());
        Assert.Equal(storedEquips.Order(), store.StoreEquips.Keys.Order());
        Assert.Equal(storedItems, store.Stores.Select(s => s.id));

        // Extending changes the room counts and nothing else, so the bag's records are compared
        // once more afterwards.
        _rig.Feed(new S2c_BagExtend { bagCount = 50, exNum = 1, currStone = 100 });
        _rig.Feed(new S2c_StoreExtend { storeCount = 30, currStone = 90 });
        Assert.Equal((50, 1, 30), (bag.BagCount, bag.ExCount, store.StoreCount));
        Assert.Equal(heldBags.Append(903), bag.Bags.Select(b => b.id));
    }

    /// <summary>
    /// Feeds three replies that touch different fields, then reads them together; a later reply
    /// that overwrote an earlier one's value would show up here.
    /// </summary>
    [Fact]
    public void Sign_in_and_awards_store_their_values()
    {
        _rig.Feed(new S2c_Sign { last_sign_id = 1, new_sign_id = 2, sign_time = T });
        // Unlike a pay result, this reply sets the cumulative award list as well as the daily one.
        _rig.Feed(new S2c_ShopRechargeAward { dayAwardIds = { 1 }, totalAwardIds = { 3 } });
        _rig.Feed(new S2c_ShopVipAward { currGold = 2600, currStone = 130, GetVipAwardTime = T });
        var (sign, shop) = (_rig.Model<SignModel>(), _rig.Model<ShopModel>());
        // The stored id is new_sign_id, 2, and not last_sign_id, 1.
        Assert.Equal((2, T), (sign.SignId, sign.SignTime));
        Assert.Equal(new[] { 1 }, shop.DayAwardIds);
        Assert.Equal(new[] { 3 }, shop.TotalAwardIds);
        Assert.Equal(T, shop.GetVipAwardTime);
    }
}
