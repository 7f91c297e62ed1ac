/*
 * Logs in to an account of the local game, enters role 20001 and checks what the one S2c_GameData
 * message leaves in the client's models. EnterSampleRole takes the whole road, from the start-up
 * through the server and role choice, and returns once that message has been traced. Both tests
 * then read models through M: the first covers bag, store, shop, signing, mail, titles and chat,
 * the second the hero worked out from the worn pieces. The expected values follow from the sample
 * data and the fixed server clock, so a change to either moves them.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Startup;

/// <summary>The sample role entered through the login road: its login data from the local game fills every model.</summary>
[Collection(Collections.World)]
public sealed class SampleRoleModelsTests : IDisposable
{
    /// <summary>
    /// Held still because the shop's daily limits and sale periods, checked below, depend on the
    /// server's day.
    /// </summary>
    private static readonly DateTime ServerNow = new(2026, 1, 1, 12, 0, 0);
    private readonly StartupWorld _w = new();
    /// <summary>
    /// Empty until EnterSampleRole has reached the login, hence the null check in Dispose for a
    /// test that fails earlier.
    /// </summary>
    private TraceLog _trace = null!;

    public void Dispose()
    {
        _trace?.Dispose();
        _w.Dispose();
    }

    private static T M<T>() where T : ModelBase => Mgrs.ModelMgr.GetModel<T>()!;

    private void EnterSampleRole()
    {
        // Set before the start-up, so that no answer of the local game is given by the real clock.
        _w.Services.Game.Clock = () => ServerNow;
        _w.Boot();
        _w.UntilLogin();
        _trace = new TraceLog();
        TraceSdk.Install();
        var login = Mgrs.UiMgr.GetUI<UILogin>()!;
        login.Login("oldhero1", "return123");
        _w.Until(() => login.ServerChoiceOpen, "the server choice");
        login.EnterGame();
        var select = Mgrs.UiMgr.GetUI<UISelect>()!;
        _w.Until(() => select.Owner.ActiveInHierarchy, "role choice");
        // Drops the steps of the login and the choices, so the wait below and the later look for
        // UIChat.Clear() see only what entering the role caused.
        _trace.Clear();
        select.Enter("20001");
        _w.Until(() => _trace.Steps.Contains("bus 1205 S2c_GameData"), "the login data");
    }

    [Fact]
    public void The_login_data_fills_the_item_shop_mail_chat_and_travel_models()
    {
        EnterSampleRole();

        var bag = M<BagModel>();
        Assert.Equal(new long[] { 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1010, 1011 }, bag.GetItems().Select(i => i.Id));
        // Places 4 and 3 hold the ids 1005 and 1004: each entry must become the entity class of
        // its kind, not a plain item.
        Assert.IsType<EquipEntity>(bag.GetItems()[4]);
        Assert.IsType<SkillBookEntity>(bag.GetItems()[3]);
        Assert.Equal(8, bag.GetItemNum(1));
        // GetEquips joins the piece lying in the bag, 1005, with the four worn ones, 2001 to 2004;
        // the filter on IsUse then leaves 4 of the 5.
        Assert.Equal(new long[] { 1005, 2001, 2002, 2003, 2004 }, bag.GetEquips().Select(e => e.Id));
        Assert.Equal(4, bag.GetEquips(e => ((EquipEntity)e).IsUse).Count);
        var store = M<StoreModel>();
        Assert.Equal((30, 28, 3002L), (store.StoreCount, store.Stores.Count, Assert.IsType<EquipEntity>(store.GetItems()[1]).Id));

        var shop = M<ShopModel>();
        Assert.Equal(Enumerable.Range(1, 11).Concat([101, 500, 3800, 3801]), shop.GetGoods(0, EShopType.recharge).Select(g => g.Template.ID));
        // 102 bought up yesterday reads a full day again; 103's total is used up; 105 is on sale until June.
        Assert.Equal(new[] { (102, 3), (104, -1), (105, -1), (4105, -1), (4106, -1), (4107, -1) }, shop.GetGoods(1, EShopType.materail).Select(g => (g.Template.ID, g.DaySurplusCount())));
        Assert.True(shop.IsVip());
        Assert.True(shop.CanGetVipAward());
        Assert.False(shop.CanDayRechargeAward());
        Assert.True(shop.CanTotalRechargeAward());
        Assert.Same(Mgrs.TableMgr.Get<VipTemplate>(1), shop.VipTemp);
        var sign = M<SignModel>();
        // Day 2 is signed and day 3 is not, and signing is still open.
        Assert.Equal((true, true, false), (sign.CanSign(), sign.IsSigned(2), sign.IsSigned(3)));

        var mail = M<EmailModel>();
        Assert.Equal(new long[] { 5002, 5003, 5004, 5005 }, mail.GetMails().Select(m => m.Uid));
        // MailCount gives 5 while GetMails lists four, so the two are not interchangeable.
        Assert.Equal((5, true, true), (mail.MailCount(), mail.HaveUnReadEmail(), mail.HaveCanGetEmail()));
        Assert.True(M<TravelModel>().CanViewTravel(1));

        var titles = M<TitleModel>();
        Assert.Equal(1, titles.TitleId);
        Assert.Equal(new[] { 1, 101 }, titles.GetTitles().Select(t => t.Template.ID));

        var chat = M<ChatModel>();
        // Sorted first, since a dictionary promises no order for its keys.
        Assert.Equal(new[] { 0, 1, 2, 3 }, chat.cache.Keys.Order());
        Assert.Contains("op UIChat.Clear()", _trace.Steps);
        Assert.Empty(_w.Services.Game.Server.Problems);
    }

    [Fact]
    public void The_hero_is_built_from_the_worn_pieces_of_the_real_bag()
    {
        EnterSampleRole();
        var model = M<HeroModel>();
        Assert.Equal((12, 5, 12), (model.HeroEquips.Count, model.LoadSkills.Count, model.StudyPoint));

        var hero = HeroModel.MainHero!;
        float V(EAttrType t) => hero.GetAttr(t).Val;
        // Level 2, lidao +2 from points, +2 and +3 from the sword's extras; tipo and dingli +2 from the bracer and helmet.
        Assert.Equal((4f, 2f, 9f, 2f, 4f, 18f, 5f), (V(EAttrType.tipo), V(EAttrType.gengu), V(EAttrType.lidao), V(EAttrType.neixi), V(EAttrType.dingli), V(EAttrType.neili), V(EAttrType.shenfa)));
        // The expected numbers are single-precision results, rounding included: 14 × 1.1 comes out
        // as 15.4000006, not as 15.4.
        Tests.Battle.Floats.Same(15.4000006f, V(EAttrType.weaponAttack)); // (10 + 4) × 1.1
        // (4 × 33 + 2 × 33 + 20 knowledge + 50 and 100 from the two suits) × (1 + 0.02 + 0.05); the bag coat's 0.03 does not count.
        Tests.Battle.Floats.Same(393.759979f, V(EAttrType.hp));
        Tests.Battle.Floats.Same(41.2000008f, V(EAttrType.wuDef));
        Tests.Battle.Floats.Same(40.5999985f, V(EAttrType.yinDef));
        Assert.Equal(101, hero.GetPower());
        Tests.Battle.Floats.Same(2.00624990f, hero.GetMoveSpeed());
        // Position 3 is empty, and the missing piece is read as 0 so that the five positions keep
        // their places in the comparison.
        Assert.Equal(new long[] { 2001, 2002, 2003, 0, 2004 }, Enumerable.Range(0, 5).Select(i => hero.GetEquipByPos(i)?.Id ?? 0));
        // Two pieces of suit 1 and two of suit 101 give both suit bonuses counted in the hp above.
        Assert.Equal((2, 2), (hero.GetSuitNum(1), hero.GetSuitNum(101)));
        Assert.Equal(new[] { 1, 120, 150 }, hero.GetSkills().Select(s => s.SkillId));
        Assert.True(hero.GetSkillByID(150)!.IsCumstom);
        Assert.Equal((1, 1, 1), (hero.GetInSkills().Count, hero.GetLightSkills().Count, hero.GetKnowledges().Count));
        // A row missing from the tables might leave the numbers right and show only in the log, so
        // warnings and errors about things not found fail the test too.
        Assert.DoesNotContain(_w.T.Log.Lines, l => l.Level >= Engine.LogLevel.Warning && l.Text.Contains("not found", StringComparison.Ordinal));
    }
}
