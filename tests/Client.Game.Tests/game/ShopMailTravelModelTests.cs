/*
 * Exercises the shop, sign-in, mail and travel models directly, without pushing replies through a
 * socket. ModelWorld supplies small tables for goods, recharge awards and travels, and the
 * constructor logs in with a last purchase one hour before Now. Tests then set model fields or
 * call update methods, and move the server's time with SetServerNow to see which limits start
 * over. Most rules hang on whether a stored time falls on the server's current day. The last test
 * lets that day turn by itself while the device's own day continues.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

[Collection(Collections.World)]
public class ShopMailTravelModelTests : IDisposable
{
    private static readonly DateTime Now = ModelWorld.Noon;

    // 1: daily 3; 2: no daily limit, total -5; 3: total 1; 4: on sale 12:00 to 13:00 only; 5: another type; 6: limited times off
    private const string Shop =
        "{\"ID\":1,\"shop_type\":1,\"GoodsType\":1,\"day_buy_count\":3}," +
        "{\"ID\":2,\"shop_type\":1,\"GoodsType\":1,\"day_buy_count\":0,\"total_buy_count\":-5}," +
        "{\"ID\":3,\"shop_type\":1,\"GoodsType\":1,\"total_buy_count\":1}," +
        "{\"ID\":4,\"shop_type\":1,\"GoodsType\":1,\"IsLimitTime\":1,\"StartTime\":\"2026-03-14 12:00:00\",\"EndTime\":\"2026-03-14 13:00:00\"}," +
        "{\"ID\":5,\"shop_type\":1,\"GoodsType\":2}," +
        "{\"ID\":6,\"shop_type\":1,\"GoodsType\":1,\"IsLimitTime\":0,\"StartTime\":\"2020-01-01 00:00:00\",\"EndTime\":\"2020-01-02 00:00:00\"}";

    /// <summary>
    /// AwardType 0 is measured against the day's recharge and 1 against the total: award 1 needs
    /// 600 in a day, award 2 needs 1000 overall.
    /// </summary>
    private const string Awards =
        "{\"ID\":1,\"AwardType\":0,\"MinRmbCount\":600},{\"ID\":2,\"AwardType\":1,\"MinRmbCount\":1000}";

    private readonly ModelWorld _w = new(null, ("ShopTable", Shop), ("RechargeAwardTable", Awards), ("TravelTable", "{\"ID\":1},{\"ID\":2}"));

    /// <summary>
    /// The last purchase lies on the same day as Now, so a first UpdateShop at Now does not count
    /// as a new day.
    /// </summary>
    public ShopMailTravelModelTests() => _w.Login(new S2c_GameData { LastBuyTime = Now.AddHours(-1) });

    public void Dispose() => _w.Dispose();

    private ShopModel Shop_ => _w.Model<ShopModel>();

    /// <summary>
    /// Maps each listed good to what is left of its two limits; -1 means that there is no limit.
    /// </summary>
    private Dictionary<int, (int Day, int Total)> Goods()
        => Shop_.GetGoods(1, EShopType.materail).ToDictionary(g => g.Template.ID, g => (g.DaySurplusCount(), g.TotalSurplusCount()));

    [Fact]
    public void Goods_lists_with_their_limits()
    {
        // Good 5 is missing because its GoodsType is 2; good 4 is listed because Now lies inside
        // its sale hours.
        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, Goods().Keys);
        Assert.Equal((3, -1), Goods()[1]);
        // Neither a daily count of 0 nor a total of -5 is a limit, so both read -1.
        Assert.Equal((-1, -1), Goods()[2]);

        // The last two arguments are the counts bought, today and overall, not amounts to add: 3
        // bought of 3 leaves 0.
        Shop_.UpdateShop(Now, 1, 3, 3);
        // One bought of a total of 1 leaves none, and a used-up total takes the good off the list.
        Shop_.UpdateShop(Now, 3, 1, 1);
        Assert.Equal((0, -1), Goods()[1]);   // a used-up daily limit stays listed
        Assert.DoesNotContain(3, Goods().Keys);

        // The purchase time is shared by the whole shop, so an older time given with good 2 also
        // changes what good 1 reads.
        Shop_.UpdateShop(Now.AddDays(-1), 2, 1, 1);
        Assert.Equal((3, -1), Goods()[1]);   // the day's counts read as 0 for an earlier day
    }

    [Fact]
    public void A_purchase_on_a_new_day_clears_every_daily_count()
    {
        Shop_.UpdateShop(Now.AddDays(-1), 1, 2, 2);
        Shop_.UpdateShop(Now.AddDays(-1), 5, 1, 1);
        // Good 5 was bought yesterday and is not named here, yet its daily count goes too. Total
        // counts survive the change of day.
        Shop_.UpdateShop(Now, 1, 1, 3);
        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, Shop_.GoodsDayCounts);
        Assert.Equal(3, Shop_.GoodsCounts[1]);
    }

    [Theory]
    [InlineData(11, 59, 59, false)]
    [InlineData(12, 0, 0, true)]
    [InlineData(13, 0, 0, true)]
    [InlineData(13, 0, 1, false)]
    public void Time_limited_goods_sell_from_start_to_end_inclusive(int h, int m, int s, bool listed)
    {
        _w.SetServerNow(Now.Date.Add(new TimeSpan(h, m, s)));
        Assert.Equal(listed, Goods().ContainsKey(4));
        // Good 6 has sale dates in 2020, but IsLimitTime 0 means they are not looked at.
        Assert.True(Goods().ContainsKey(6));
    }

    [Fact]
    public void Vip_and_recharge_awards_follow_the_server_day()
    {
        // Expiry equal to the server's time still counts as VIP.
        Shop_.VipExpireTime = Now;
        _w.SetServerNow(Now);
        Assert.True(Shop_.IsVip() && Shop_.CanGetVipAward());
        Shop_.GetVipAwardTime = Now.AddHours(-2);
        Assert.False(Shop_.CanGetVipAward());
        // Expiry has to move along, or the next day would lie past it and hide the award rule
        // under test.
        Shop_.VipExpireTime = Now.AddDays(2);
        _w.SetServerNow(Now.AddDays(1));
        Assert.True(Shop_.CanGetVipAward());

        // Exactly the 600 that award 1 asks for; reaching the minimum is enough.
        Shop_.DayRecharge = 600;
        Shop_.RechargeTime = Now.AddDays(1);
        Assert.True(Shop_.CanDayRechargeAward());
        Shop_.DayAwardIds.Add(1);
        Assert.False(Shop_.CanDayRechargeAward());
        Shop_.RechargeTime = Now; // yesterday: nothing recharged today, nothing taken
        Assert.False(Shop_.CanDayRechargeAward());

        Shop_.TotalRecharge = 999;
        Assert.False(Shop_.CanTotalRechargeAward());
        Shop_.TotalRecharge = 1000;
        Assert.True(Shop_.CanTotalRechargeAward());
        Shop_.TotalAwardIds.Add(2);
        Assert.False(Shop_.CanTotalRechargeAward());
    }

    [Fact]
    public void Sign_in_once_a_day()
    {
        var sign = _w.Model<SignModel>();
        // SignId is the next day to sign, not the last one signed: with 4, day 3 is done and day 4
        // is open. The model fetched before the login is filled by it.
        _w.Login(new S2c_GameData { SignId = 4, SignTime = Now.AddHours(-1) });
        Assert.True(sign.IsSigned(3));
        Assert.False(sign.IsSigned(4));
        Assert.False(sign.CanSign());
        _w.SetServerNow(Now.AddDays(1));
        Assert.True(sign.CanSign());
    }

    /// <summary>
    /// Attachments get the keys 1 to items, one piece each; a negative expireDays makes a mail that
    /// has already expired.
    /// </summary>
    private static S_Mail Mail(long uid, bool read = false, bool got = false, int items = 0, int expireDays = 1)
    {
        var m = new S_Mail { Uid = uid, IsRead = read, IsGet = got, ExpireTime = Now.AddDays(expireDays) };
        for (var i = 0; i < items; i++) m.Enclosure[i + 1] = 1;
        return m;
    }

    [Fact]
    public void Mailbox_rules()
    {
        var box = _w.Model<EmailModel>();
        var data = new S2c_GameData();
        // Read and collected mails keep both flags quiet, so any later true comes from a mail
        // added by the test.
        for (var i = 1; i <= 99; i++) data.Emails.Add(Mail(i, read: true, got: true));
        _w.Login(data);
        box.AddMail(Mail(100, read: true, got: true));
        Assert.Equal(100, box.MailCount());
        Assert.NotNull(box.GetMail(1));
        box.AddMail(Mail(100, read: false));
        Assert.False(box.HaveUnReadEmail()); // a repeated push is ignored
        // The box holds 100 mails; the 101st pushes out the oldest, number 1.
        box.AddMail(Mail(101, read: true, got: false));
        Assert.Equal(100, box.MailCount());
        Assert.Null(box.GetMail(1));
        Assert.False(box.HaveCanGetEmail()); // nothing attached

        // An expired mail is left out of GetMails but still counts for the collect flag, until its
        // items are taken.
        box.AddMail(Mail(102, read: true, items: 1, expireDays: -1));
        Assert.DoesNotContain(box.GetMails(null), m => m.Uid == 102);
        Assert.True(box.HaveCanGetEmail() && box.HaveUnreadOrCangetEmail());
        box.GetMailItems(102);
        // No mail has this number; the call passes without effect.
        box.GetMailItems(999);
        Assert.False(box.HaveUnreadOrCangetEmail());

        // Number 2 is already gone, so this removes only 3. With 4 deleted as well, 100 - 2 = 98.
        box.OneDeleteMail(new List<long> { 2, 3 });
        box.DeleteMail(4);
        Assert.Equal(98, box.MailCount()); // 2 left when 102 arrived
        Assert.Equal(new long[] { 5, 6 }, box.GetMails(m => m.Uid < 7).Select(m => m.Uid));
    }

    [Fact]
    public void Each_travel_once_a_day_and_none_while_travelling()
    {
        var travel = _w.Model<TravelModel>();
        // A travel under way blocks the others, even those not yet done today.
        travel.SetTravel(1, Now.AddHours(1), Now);
        Assert.NotNull(travel.Template);
        Assert.False(travel.CanViewTravel(2));
        // Id 0 ends the current travel, and Template becomes null with it.
        travel.SetCurrTravel(0);
        Assert.Null(travel.Template);
        travel.CompleteTravels.Add(1);
        Assert.False(travel.CanViewTravel(1));
        Assert.True(travel.CanViewTravel(2));
        _w.SetServerNow(Now.AddDays(1));
        Assert.True(travel.CanViewTravel(1));
        // The finished list belongs to one day and is empty once the day has turned.
        Assert.Empty(travel.CompleteTravels);
    }
    [Fact]
    public void Day_rules_turn_at_the_servers_midnight_while_the_devices_day_goes_on()
    {
        // The device reads 12:00 on 1 January; the server is half a minute before its midnight.
        var late = Now.Date.AddSeconds(-30);
        // Every time below is set relative to this moment, so all five rules start out on the
        // server's old day.
        _w.SetServerNow(late);
        var shop = Shop_;
        shop.VipExpireTime = late.AddDays(3);
        shop.GetVipAwardTime = late.AddHours(-1);
        shop.UpdateShop(late, 1, 3, 3);
        shop.DayRecharge = 600;
        shop.RechargeTime = late;
        var sign = _w.Model<SignModel>();
        sign.SignTime = late.AddHours(-1);
        var travel = _w.Model<TravelModel>();
        travel.LastTravelTime = late.AddHours(-2);
        travel.CompleteTravels.Add(1);

        var before = (shop.CanGetVipAward(), Goods()[1].Day, shop.CanDayRechargeAward(), sign.CanSign(), travel.CanViewTravel(1));
        // Moves the server from 23:59:30 to 00:00:30 and the device only from 12:00 to 12:01.
        // Nothing is fed or set in between, so a changed answer comes from the clock alone.
        _w.T.World.Wall.Advance(TimeSpan.FromMinutes(1));
        var after = (shop.CanGetVipAward(), Goods()[1].Day, shop.CanDayRechargeAward(), sign.CanSign(), travel.CanViewTravel(1));

        // Good 1 goes from 0 left back to 3. The recharge award is the one answer that turns
        // false, because the 600 were paid on the day that ended.
        Assert.Equal((false, 0, true, false, false), before);
        Assert.Equal((true, 3, false, true, true), after);
        Assert.Equal((1, 1), (_w.T.World.Wall.Now.Month, _w.T.World.Wall.Now.Day)); // the device is still on its first day
    }
}
