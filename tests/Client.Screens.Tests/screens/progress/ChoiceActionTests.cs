/*
 * Drives the client's dialogue against the local game and checks both what the screens show and
 * which requests reach the peer. Pick is the common path: it stores the choice for the tutorial
 * rows, enters the map, talks to the master, turns to the right page, marks the frame count in
 * Before and makes the pick. SentSincePick then describes the frames that came after that mark.
 * OpenPage reaches a page again later in the same test, so it needs an earlier Pick and leaves
 * Before as it was. The last tests also compare the server's role with the client's.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>
/// Every choice action picked as a player picks it, at the escort master (NPC 3900, whose errand talk pages hold
/// choice 3900 + type for each type): whether the dialogue stays, what is sent, what opens, and the tutorial step.
/// </summary>
[Collection(Collections.World)]
public sealed class ChoiceActionTests : IDisposable
{
    public static readonly Vector2 MasterAt = new(24, 12.5f);
    private const int Master = 3900, MainTask = 7;
    private readonly HubRig _h = new();
    /// <summary>
    /// Read by the GuideRows lambda at the time it is called, not when the constructor runs, so
    /// Pick must set it before it enters the map.
    /// </summary>
    private int _choice;

    public ChoiceActionTests()
    {
        // A tutorial chain whose first step is the picked choice: it moves on only when the action's steps run.
        UIMask.GuideRows = () => new[]
        {
            new GuideTemplate { ID = 1, condition = 0, intParam = MainTask, ButtonType = 5, btnTypeIntParam = _choice, nextGuideId = 2 },
            new GuideTemplate { ID = 2, condition = 1, ButtonType = 99 },
        };
        // Answers 7 for whatever it is asked, the same number row 1 carries as intParam; Pick
        // confirms that step 1 is current before it makes the choice.
        UIMask.MainTaskId = _ => MainTask;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>A sent request as "id field=value ...", fields in declaration order.</summary>
    public static string Describe(StreamMsg m) => string.Join(" ", new[] { FrameId(m) }.Concat(m.GetType()
        .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Select(f => f.Name + "=" + Convert.ToString(f.GetValue(m), CultureInfo.InvariantCulture))));

    /// <summary>
    /// The number is read from the message type's static Id field, hence GetValue(null). A message
    /// type without that field would fail here with a null reference.
    /// </summary>
    private static string FrameId(StreamMsg m) => ((int)m.GetType().GetField("Id")!.GetValue(null)!).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Types 4, 12, 15, 16 and 17 are left out because they need a failed look-up, a message box or
    /// a progress bar, and have their own tests below. A message without fields is described by its
    /// number alone, as type 27 shows with "2602".
    /// </summary>
    public static TheoryData<int, bool, string?, string?> Rows => new()
    {
        // type, kept open, the request it sends (none: sends nothing), the screen it opens
        { 0, true, null, null },
        { 1, false, "1501 taskid=0", null },
        { 2, false, "1611 copyId=3903", null },
        { 3, false, "2507 npcid=3900 choiceId=3903", null },
        { 5, false, "1503 taskid=0 chocieId=3905", null },
        { 6, false, null, null },
        { 7, false, null, nameof(UITrade) },
        { 8, false, null, nameof(UIChooseItem) },
        { 9, false, null, null },
        { 10, false, "2515 mapid=2 posid=1", null },
        { 11, false, "2508 npcid=3900 choiceid=3911", null },
        { 13, false, null, null },
        { 14, false, null, null },
        { 18, false, "2512 npcid=3900 choiceid=3918", null },
        { 19, false, "1607 copyId=3900 npcTempId=3900", null },
        { 20, false, "1609 copyId=3902 npcTempId=3900", null },
        { 21, false, "1503 taskid=0 chocieId=3921", null },
        { 22, false, "1503 taskid=0 chocieId=3922", null },
        { 23, false, "1504 taskid=0 npcid=3900 choiceId=3923", null },
        { 24, false, null, nameof(UIWuLinDaHui) },
        { 25, false, "2201 rankType=3 count=0", null },
        { 26, false, null, nameof(UIRaidEnter) },
        { 27, false, "2602", null },
        { 28, false, "2204 npcid=3900", null },
        { 29, false, "3002 shcoolid=1 count=50", null },
        { 30, false, null, nameof(UIBossEnter) },
        { 31, false, "3003 selfSchoolId=0", null },
        { 32, false, null, nameof(UIWareHouse) },
        { 33, false, "2520 choiceId=3933", null },
        { 99, false, null, null },
    };

    /// <summary>Opens the master's dialogue, the errand talk and the page that holds the choice of the type, and picks it.</summary>
    private int Pick(int type, Action? onTheMap = null)
    {
        // Types 0 to 33 map to 3900 + type; any other value, such as 99, takes choice 3934, the
        // row used for an action outside that range.
        var choice = type is >= 0 and <= 33 ? Master + type : 3934;
        _choice = choice;
        _h.Enter();
        // Runs after the map is entered and before the talk opens, so a test can alter table rows
        // that the pick will look up.
        onTheMap?.Invoke();
        _h.OpenTalk(MasterAt, i => i is MapItemNpc { Ntemplate.ID: Master });
        _h.Pick("镖局差事");
        // Choices lie five to a page and the division gives the page's zero-based index: choice
        // 3917 gives 17 / 5 = 3, the fourth page, and 3934 gives 34 / 5 = 6, the last.
        _h.Pick("其" + "一二三四五六七"[(choice - Master) / 5]);
        Assert.Equal(1, UIMask.Instance!.Current!.ID);
        // Marked only now, so that frames sent while entering and turning pages are not taken for
        // the action's request.
        Before = _h.Peer.Frames.Count;
        _h.Pick(Mgrs.TableMgr.Get<ChoiceTemplate>(choice)!.Name);
        return choice;
    }

    /// <summary>
    /// Number of frames the peer held just before the pick. A test that picks again after a request
    /// was sent must set it anew, or SentSincePick returns the earlier request too.
    /// </summary>
    private int Before { get; set; }

    /// <summary>The requests the client sent since the pick, moves, heartbeats and talks aside, once the expected one arrived.</summary>
    private List<string> SentSincePick(string? expected)
    {
        List<string> Now() => _h.Peer.Frames.Skip(Before).Where(f => f.MsgId / 100 != 27 && f.MsgId is not (10 or 1001 or C2s_MapTalk.Id))
            .Select(f => Describe(f.ReadRequest())).ToList();
        // Only whether expected is null matters here: the wait ends at the first request of any
        // kind, and comparing its content is left to the caller. With null there is no request to
        // wait for.
        if (expected != null) _h.Until(() => Now().Count > 0, "a request");
        _h.Heard();
        return Now();
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_action_keeps_or_closes_the_dialogue_sends_its_request_opens_its_screen_and_moves_the_tutorial_on(int type, bool kept, string? sent, string? opened)
    {
        // Row 1 names this very choice as its button, so reaching step 2 further down shows that
        // the picked action ran its tutorial step.
        Pick(type);
        Assert.Equal(kept, HubRig.Shown<UITalk>());
        Assert.Equal(sent == null ? Array.Empty<string>() : new[] { sent }, SentSincePick(sent));
        // Every request is answered, the carry too: its reply, which nothing reads, ends the wait.
        _h.Until(() => !_h.W.Dialogs.WaitShown, "the wait ended");
        if (opened != null) Assert.True(Mgrs.UiMgr.Screens.Single(s => s.UIName == opened).Owner.ActiveSelf, opened + " open");
        Assert.Equal(2, UIMask.Instance!.Current!.ID);
        Assert.Empty(_h.W.T.Errors);
    }

    [Fact]
    public void The_next_talk_replaces_the_text_and_choices_and_the_opened_screens_get_their_models_and_values()
    {
        // Type 0 keeps the dialogue open and turns it to another page, whose entries are then
        // picked directly; its trade entry is choice 3907, the one that type 7 picks.
        Pick(0);
        Assert.Equal("第二样差事。", TalkRig.Text(UITalk.IdTalk));
        Assert.Equal(new[] { "交镖", "告辞", "交易", "送礼", "作罢" }, TalkRig.Talk.Entries());
        Assert.All(TalkRig.Talk.Menus.Where(m => m.Owner.ActiveSelf), m => Assert.Equal(3902, m.IntParam));

        _h.Pick("交易");
        var trade = _h.Ui.Screen<UITrade>();
        Assert.Equal(new[] { 14 }, Assert.IsType<List<int>>(trade.ViewModel));
        Assert.Equal((Master, 3907), (trade.NpcId, trade.ChoiceId));
        _h.Ui.Click(trade, UITrade.IdClose);
        Assert.True(HubRig.Shown<UIMain>());

        // Index 6 is the page of types 30 to 34, which holds both the boss and the warehouse
        // entries. Each opened screen is closed first because OpenPage presses a button of the
        // main screen.
        OpenPage(6);
        _h.Pick("挑战首领");
        Assert.Equal(Master, _h.Ui.Screen<UIBossEnter>().BossId);
        _h.Ui.Click(_h.Ui.Screen<UIBossEnter>(), UIBossEnter.IdClose);
        OpenPage(6);
        _h.Pick("仓库");
        Assert.Null(_h.Ui.Screen<UIWareHouse>().ViewModel);
        _h.Ui.Click(_h.Ui.Screen<UIWareHouse>(), UIWareHouse.IdClose);

        OpenPage(5);
        _h.Pick("进入副本");
        Assert.Equal(1, Assert.IsType<int>(_h.Ui.Screen<UIRaidEnter>().ViewModel));
    }

    /// <summary>
    /// Opens the talk with the map trigger instead of walking there, so the hero must already stand
    /// at the master. The page is a zero-based index, equal to type / 5.
    /// </summary>
    private void OpenPage(int page)
    {
        _h.Press<UIMain>(UIMain.IdMapTrigger);
        _h.Pick("镖局差事");
        _h.Pick("其" + "一二三四五六七"[page]);
    }

    [Fact]
    public void Leaving_the_school_asks_first_and_the_tutorial_moves_on_while_the_box_is_up()
    {
        Pick(12);
        Assert.True(HubRig.Shown<UITalk>());
        Assert.Equal(2, UIMask.Instance!.Current!.ID);
        Assert.Equal((UITalk.ChushiTitle, UITalk.ChushiText), (_h.W.Dialogs.LastBox!.Title, _h.W.Dialogs.LastBox.Content));
        Assert.Empty(SentSincePick(null));
        // Cancelling leaves the dialogue on the same page, so the choice can be picked again below
        // without OpenPage. Before needs no new mark either, since nothing has been sent yet.
        _h.W.Dialogs.Press("取消");
        Assert.True(HubRig.Shown<UITalk>());
        Assert.Empty(SentSincePick(null));

        _h.Pick("退出门派");
        _h.W.Dialogs.Press("确定");
        Assert.False(HubRig.Shown<UITalk>());
        Assert.Equal(new[] { "2509 npcid=3900 choiceid=3912" }, SentSincePick("2509"));
    }

    [Theory]
    [InlineData(16, UITalk.TrainText, UITalk.TrainClip, "2510 npcid=3900 choiceid=3916")]
    [InlineData(17, UITalk.WaterText, UITalk.WaterClip, "2511 npcid=3900 choiceid=3917")]
    public void Training_and_water_send_when_their_bar_completes_and_a_cancelled_bar_sends_nothing(int type, string text, string clip, string sent)
    {
        Pick(type);
        var bar = _h.Ui.Screen<UIProcessAction>();
        Assert.False(HubRig.Shown<UITalk>());
        Assert.True(bar.Running);
        Assert.Equal(clip, bar.Sound!.Clip!.Name);
        Assert.Equal(text, UiDriver.Text(_h.Ui.Find(bar, UIProcessAction.IdText)));
        // The two steps enclose the bar's length: at 2.9 seconds nothing has been sent, and at 3.1
        // seconds the request goes out.
        _h.Ui.Step(2.9f);
        Assert.Empty(SentSincePick(null));
        _h.Ui.Step(0.2f);
        Assert.Equal(new[] { sent }, SentSincePick(sent));
        _h.Until(() => !_h.W.Dialogs.WaitShown, "the reply");

        // The first run's request is already among the frames, so the mark moves past it before
        // the second run.
        Before = _h.Peer.Frames.Count;
        OpenPage(3);
        _h.Pick(Mgrs.TableMgr.Get<ChoiceTemplate>(Master + type)!.Name);
        _h.Ui.Click(bar, UIProcessAction.IdCancel);
        // Steps beyond the 3.1 seconds that were enough to send in the first run, so a bar that
        // kept running after the cancel would show up as a request.
        _h.Ui.Step(3.5f);
        Assert.Empty(SentSincePick(null));
    }

    [Theory]
    [InlineData(4, "needs a MapItemCollection")]
    [InlineData(15, "needs a MapItemBox")]
    [InlineData(2, "choice copytemplate not found choice=3902,intparam=9999")]
    [InlineData(19, "copytemplate not found copytype=1,npcid=3900")]
    [InlineData(20, "copytemplate not found copytype=2,npcid=3900")]
    public void A_failed_look_up_closes_logs_sends_nothing_and_runs_no_tutorial_step(int type, string error)
    {
        // Copy rows the look-ups cannot find.
        Pick(type, () =>
        {
            // The same changes are made for every case. The first breaks type 2, the loop breaks
            // types 19 and 20, while types 4 and 15 fail because the master is an NPC and neither
            // a collection nor a box.
            Mgrs.TableMgr.Get<ChoiceTemplate>(3902)!.IntParam = 9999;
            foreach (var copy in Mgrs.TableMgr.FindAll<CopyTemplate>(c => c.NpcId == Master)) copy.NpcId = -1;
        });
        Assert.False(HubRig.Shown<UITalk>());
        Assert.Empty(SentSincePick(null));
        Assert.Equal(1, UIMask.Instance!.Current!.ID);
        Assert.Contains(_h.W.T.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// The role as the local game holds it, read directly so that a test can set its purse and
    /// compare it with HubRig.Role, the client's view.
    /// </summary>
    private S2c_GameData ServerRole => _h.W.Services.Game.World.Roles["20001"];

    /// <summary>
    /// Looks at the newest toast only, and checks the count first because indexing from the end of
    /// an empty list throws.
    /// </summary>
    private void UntilToast(string text) => _h.Until(() => _h.Toasts.Count > 0 && _h.Toasts[^1].Text == text, text);

    public static TheoryData<int, string, ErrorType> Paid => new()
    {
        // type, the success toast, the refusal of a short purse
        { 16, "<color=#00ff00>老镖头</color>被您狠狠教导了一番", ErrorType.ENERGY_NOT_ENOUGH },
        { 17, Act_MapDashui.Text, ErrorType.ENERGY_NOT_ENOUGH },
        { 33, "您失去<color=#00ff00>15银两</color>", ErrorType.GOLD_NOT_ENOUGH },
    };

    [Theory]
    [MemberData(nameof(Paid))]
    public void Training_water_and_a_rest_cost_the_rows_amount_on_the_server_and_a_short_purse_is_refused(int type, string toast, ErrorType refusal)
    {
        var role = ServerRole;
        // Lowered before the map is entered so that the rest, type 33, has something to heal;
        // training and water must leave it at 40.
        role.Hp = 40;
        var (energy, gold) = (role.Energy, role.Gold);
        Pick(type);
        var cost = Mgrs.TableMgr.Get<ChoiceTemplate>(Master + type)!.IntParam;
        // Training and water send their request only when the bar completes, so 3.1 seconds are
        // stepped; the rest has no bar and sends at once.
        if (type != 33) _h.Ui.Step(3.1f);
        UntilToast(toast);
        if (type == 33)
        {
            Assert.Equal((energy, gold - 15, LocalGame.MaxHp(role)), (role.Energy, role.Gold, role.Hp));
            Assert.Equal(role.Gold, HubRig.Role.Gold);
            // Back to full as the server counts it.
            Assert.Equal(role.Hp, HeroModel.MainHero!.GetAttr(EAttrType.currHp).Val);
            Assert.True(role.Hp > 40);
        }
        else Assert.Equal((energy - cost, gold, 40f), (role.Energy, role.Gold, role.Hp));

        // Nothing left to pay with: the local game refuses and the role keeps what it had.
        (role.Energy, role.Gold) = (0, 0);
        // Taken again because a rest has refilled it by now; the refused second try must not
        // change it.
        var hp = role.Hp;
        OpenPage(type / 5);
        _h.Pick(Mgrs.TableMgr.Get<ChoiceTemplate>(Master + type)!.Name);
        if (type != 33) _h.Ui.Step(3.1f);
        UntilToast(ErrorInfo.GetErrorInfo((int)refusal));
        Assert.Equal((0, 0, hp), (role.Energy, role.Gold, role.Hp));
    }

    [Fact]
    public void The_statues_award_pays_by_its_rank_once_a_day()
    {
        _h.Enter();
        var role = ServerRole;
        var gold = role.Gold;
        _h.OpenTalk(new Vector2(5, 11.5f), i => i is MapItemStatue);
        _h.Pick("瞻仰雕像");
        _h.Pick("领取奖励");
        Assert.False(HubRig.Shown<UITalk>());
        // The statue of the first place: a thousand silver.
        _h.Until(() => HubRig.Role.Gold == gold + 1000, "the award");
        Assert.Equal(gold + 1000, role.Gold);
        Assert.True(RelativeDates.OnDay(Mgrs.ModelMgr.GetModel<RankModel>()!.LjAwards[1], role.LjAwards[1]));

        // The hero still stands at the statue, so the trigger reopens its talk. The second claim
        // is refused and both sides keep the single award of 1000.
        _h.Press<UIMain>(UIMain.IdMapTrigger);
        _h.Pick("瞻仰雕像");
        _h.Pick("领取奖励");
        UntilToast(ErrorInfo.GetErrorInfo((int)ErrorType.DAY_IS_GET));
        Assert.Equal((gold + 1000, gold + 1000), (role.Gold, HubRig.Role.Gold));
    }
}
