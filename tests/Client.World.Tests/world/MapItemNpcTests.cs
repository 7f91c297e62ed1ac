/*
 * Checks when the town's characters and chests show, which talks and markers they offer and how
 * they take deaths, gifts and names. MapItemNpcTests sets up a new MapRoad for each test, fixes
 * the sample game's clock and enters the role before the test body runs. Tests then change models
 * directly, hand a message to the map with PostMsg, which has worked when it returns, or push one
 * through Peer, which arrives only as frames run and needs W.Until. Time-bound states are reached
 * through At. TalkSchoolRuleTests needs none of this, as it calls a static rule.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>Which everyday talks a role's school allows.</summary>
public sealed class TalkSchoolRuleTests
{
    /// <summary>
    /// The rows read as follows: -1 wants a role with some school, -2 takes the roles with and
    /// without one, -3 wants a school other than the character's own, 0 wants a role without a
    /// school, and a positive number wants exactly that school. Role school 0 counts as none, which
    /// is why -3 refuses it although it differs from 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(-1, 2, true)]
    [InlineData(-2, 0, true)]
    [InlineData(-2, 1, true)]
    [InlineData(-3, 0, false)]
    [InlineData(-3, 1, false)] // the character's own school
    [InlineData(-3, 2, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    public void The_school_rule_of_a_talk_for_a_character_of_school_1(int needSchoolId, int roleSchool, bool shown)
        => Assert.Equal(shown, MapItemNpcBase.SchoolAllows(needSchoolId, roleSchool, npcSchool: 1));
}

/// <summary>The town's characters: talks, task markers, death and revival, the boss window, statue and first student.</summary>
[Collection(Collections.World)]
public sealed class MapItemNpcTests : IDisposable
{
    private readonly MapRoad _r = new();

    public MapItemNpcTests()
    {
        // The clock is set before the login, so entering the town already runs on the fixed server
        // time.
        _r.Game.Clock = () => MapItemRoadTests.ServerNow;
        _r.Login().EnterRole();
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Evaluated on each use, so it follows the newest connection.
    /// </summary>
    private LoopConnection Peer => _r.Game.Server.Connections[^1];
    /// <summary>
    /// Single throws when the uid is missing or held twice, so a lookup also checks that uids stay
    /// unique.
    /// </summary>
    private MapItemNpcBase Npc(int uid) => _r.Map.GetNPCs().Single(n => n.UID == uid);
    private MapItemNpc Keeper => (MapItemNpc)Npc(600);
    private static TaskModel Tasks => Mgrs.ModelMgr.GetModel<TaskModel>()!;
    private static NpcModel Npcs => Mgrs.ModelMgr.GetModel<NpcModel>()!;
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    /// <summary>
    /// Gives the index of the active marker among 0 to 2, or null when none is active, and fails if
    /// two show together. By the marker test below, 0 stands for a task to hand in, 1 for an
    /// unfinished one and 2 for one to accept.
    /// </summary>
    private int? ShownMarker(MapItemNpcBase npc)
    {
        var shown = Enumerable.Range(0, 3).Where(i => npc.Marker(i)!.ActiveSelf).ToList();
        Assert.True(shown.Count <= 1);
        return shown.Count == 0 ? null : shown[0];
    }

    /// <summary>Sets the game's clock (the wall clock plus the server's offset) to <paramref name="at"/>, then runs one check.</summary>
    private void At(DateTime at)
    {
        var world = _r.T.World;
        // Counts the frames up to the next one whose number divides by CheckFrames, when items
        // look at the time. If CheckFrames were 30 and the count stood at 100, the loop would stop
        // at 19, since 100 + 19 + 1 is 120.
        var frames = 0;
        while ((world.Clock.FrameCount + frames + 1) % MapItemBase.CheckFrames != 0) frames++;
        // Adds the check frame itself, 20 in that example, so at least one frame runs even when
        // the next one is the check. The time these frames will add is taken off the advance
        // below.
        frames++;
        // each frame moves the wall clock on by a thirtieth of a second: the check frame lands on the time asked
        world.Wall.Advance(at - DayWatcher.Now - TimeSpan.FromSeconds(1f / 30) * frames);
        world.Frames(frames);
    }

    [Fact]
    public void The_town_holds_every_kind_of_character_with_names_titles_and_markers()
    {
        // The comparison includes the order, so the list has to come back in this sequence of
        // uids.
        Assert.Equal(new[] { 1, 2, 3, 600, 601, 602, 603, 3900 }, _r.Map.GetNPCs().Select(n => n.UID));
        Assert.IsType<MapItemStatue>(Npc(601));
        Assert.IsType<MapItemFirstStudent>(Npc(602));
        Assert.IsType<MapItemNpcBoss>(Npc(603));
        // The object's name carries the uid and then the row's id. The two are equal here, but the
        // boss below has uid 603 and boss id 201.
        Assert.Equal(("npc_600_600", "掌柜", "<客栈>"), (Keeper.Owner.Name, Keeper.NameText!.Text, Keeper.TitleText!.Text));
        Assert.Equal(MapLayers.NotWalkLayer, Keeper.Owner.Layer);
        Assert.Equal("boss_603_201", Npc(603).Owner.Name);
        Assert.Equal(("剑圣", "首席弟子"), (Npc(601).NameText!.Text, Npc(602).NameText!.Text));
        Assert.Equal(1, _r.Game.Server.Connections[^1].Frames.Count(f => f.MsgId == C2s_School_FirstStudent.Id));
        // the sparring row of the village head
        Assert.True(Npc(1).GetNpcPower() > 0);
        Assert.Equal(0, Keeper.GetNpcPower());
    }

    [Fact]
    public void The_talk_list_holds_the_task_talks_in_order_then_the_everyday_talks_the_friendliness_and_school_allow()
    {
        // Asks the character anew on each call, so changes to friendliness and school show without
        // a message or a new entry.
        string[] Names() => Keeper.GetAllTalks().Select(t => t.Name).ToArray();
        Assert.Equal(0, ShownMarker(Keeper));
        Assert.True(Keeper.HaveTask());
        Assert.False(Keeper.HaveRaid());
        // The first three are the task talks, in the order hand in, unfinished, accept; the
        // everyday talk follows them.
        Assert.Equal(new[] { "掌柜的账本", "柴火还不够", "帮忙跑堂", "江湖新人" }, Names());

        // Nine and ten stand on either side of the limit: the old friend's talk needs ten, and ten
        // is enough.
        Npcs.SetNpcFriend(600, 9);
        Assert.DoesNotContain("老朋友", Names());
        Npcs.SetNpcFriend(600, 10);
        Assert.Equal(10, Keeper.NpcFriend);
        Assert.Equal(new[] { "掌柜的账本", "柴火还不够", "帮忙跑堂", "老朋友", "江湖新人" }, Names());

        // Skip(3) drops the task talks, which the school does not touch. Joining school 1 takes
        // away the talk for roles without a school and brings the ones for members and for the
        // character's own school; school 2 swaps the latter for the outsiders' talk.
        Role.SchoolId = 1;
        Assert.Equal(new[] { "门派中人", "老朋友", "少林同门" }, Names().Skip(3));
        Role.SchoolId = 2;
        Assert.Equal(new[] { "门派中人", "老朋友", "外派来客" }, Names().Skip(3));
    }

    [Theory]
    [InlineData(true, true, true, 0)]
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, true, 2)]
    [InlineData(true, false, false, 0)]
    [InlineData(false, true, false, 1)]
    [InlineData(false, false, false, null)]
    public void At_most_one_marker_shows_with_hand_in_before_unfinished_before_accept(bool handIn, bool unfinished, bool accept, int? marker)
    {
        // Task 600 is ready to hand in, 601 is unfinished and 602 can be accepted. The first two
        // go by leaving the day's tasks, the third by counting as completed.
        if (!handIn) Tasks.DayTasks.Remove(600);
        if (!unfinished) Tasks.DayTasks.Remove(601);
        if (!accept) Tasks.CompleteActivityTasks.Add(602);
        // The models were changed directly and no message told the character, so it has to work
        // out its tasks again before the marker is read.
        Keeper.CalTask();
        Assert.Equal(marker, ShownMarker(Keeper));
        Assert.Equal(handIn || unfinished || accept, Keeper.HaveTask());
        // Builds the expected ids in order of priority. With the hand-in task gone this gives 601
        // and 602, and the marker is 1, that of the first one left.
        var talks = new[] { (handIn, 600), (unfinished, 601), (accept, 602) }.Where(t => t.Item1).Select(t => t.Item2);
        Assert.Equal(talks, Keeper.TaskTalks);
    }

    [Fact]
    public void A_character_killed_is_dead_for_its_revival_time_and_comes_back_with_its_marker_and_title()
    {
        var killed = DayWatcher.Now;
        // The kill message carries no time, so the death time has to be in the model before it is
        // posted; the revival is counted from there.
        Npcs.SetNpcDieTime(600, killed);
        _r.Map.PostMsg(new S2c_BattleKillNpcEnd { npctempid = 600, success = true });
        Assert.True(Keeper.IsDead);
        // A dead character stays visible; it loses its marker and title, and its talks shrink to a
        // single line.
        Assert.True(Keeper.IsShow);
        Assert.Null(ShownMarker(Keeper));
        Assert.False(Keeper.TitleText!.Owner.ActiveSelf);
        Assert.Equal(new[] { "掌柜倒下了" }, Keeper.GetAllTalks().Select(t => t.Name));

        // At 29 minutes it is still dead and at 30 it is back, so the end of the revival time
        // already counts as alive.
        At(killed.AddMinutes(29));
        Assert.True(Keeper.IsDead);
        At(killed.AddMinutes(30));
        Assert.False(Keeper.IsDead);
        Assert.Equal(0, ShownMarker(Keeper));
        Assert.True(Keeper.TitleText.Owner.ActiveSelf);

        // Killed again and revived for ingots by the server's reply.
        Npcs.SetNpcDieTime(600, DayWatcher.Now);
        _r.Map.PostMsg(new S2c_BattleKillNpcEnd { npctempid = 600, success = true });
        Assert.True(Keeper.IsDead);
        // NoDeathTime in the reply ends the death at once: the clock has not been moved past a
        // second revival time.
        Peer.Push(new S2c_MapRelifeNpc { npcid = 600, dieTime = MapModel.NoDeathTime });
        _r.W.Until(() => !Keeper.IsDead, "the revival");
        Assert.Contains(("<color=#00ff00>掌柜</color>已复活", Color.white), _r.W.Dialogs.Toasts);
        Assert.True(Keeper.TitleText.Owner.ActiveSelf);
        Assert.Equal(0, ShownMarker(Keeper));
    }

    [Fact]
    public void A_gift_opens_the_chooser_with_the_bags_gift_items_only_for_its_own_character()
    {
        var chooser = Mgrs.UiMgr.GetUI<UIChooseItem>()!;
        // The other character's gift is awaited in the model first. Without that wait, the closed
        // chooser would only show that the message had not arrived yet.
        Peer.Push(new S2c_MapGifts { npcid = 999, friend = 3, addfriend = 3 });
        _r.W.Until(() => Npcs.GetNpcFriend(999) == 3, "the other gift");
        Assert.False(chooser.Owner.ActiveSelf);

        Peer.Push(new S2c_MapGifts { npcid = 600, friend = 5, addfriend = 5 });
        _r.W.Until(() => chooser.Owner.ActiveSelf, "the chooser");
        Assert.Equal(600, chooser.ViewData[UIChooseItem.NpcIdKey]);
        Assert.Equal(UIChooseItem.EChooseType.GiveGift, chooser.ViewData[UIChooseItem.TypeKey]);
        Assert.All(chooser.Items, i => Assert.Equal((int)EItemType.friend, i.ItemTemplate!.Type));
        Assert.Contains(("您和<color=#00ff00>掌柜</color>的好感度增加<color=#00ff00>5</color>", Color.white), _r.W.Dialogs.Toasts);
    }

    [Fact]
    public void The_boss_stands_only_in_its_window_and_not_again_on_the_day_it_died()
    {
        var boss = (MapItemNpcBoss)Npc(603);
        var today = DayWatcher.Now.Date;
        // The boss counts as standing only when its flag, its shape, its sprite and its name are
        // all on, so it can be touched and seen together.
        bool Shown() => boss.IsShow && boss.GetComponent<BoxShape>()!.Enabled && boss.GetComponent<SpriteView>()!.Enabled && boss.NameText!.Enabled;
        // 12:00 for 120 minutes, both ends included
        At(today.AddHours(11).AddMinutes(59));
        Assert.False(Shown());
        At(today.AddHours(12));
        Assert.True(Shown());
        At(today.AddHours(14));
        Assert.True(Shown());
        At(today.AddHours(14).AddMinutes(1));
        Assert.False(Shown());

        // The clock goes back inside the window, so the death at 12:05 and not the hour is what
        // takes the boss away.
        At(today.AddHours(12).AddMinutes(10));
        Peer.Push(new S2c_BossDie { bossId = 201, dieTime = today.AddHours(12).AddMinutes(5) });
        _r.W.Until(() => !boss.IsShow, "the boss gone");
        // Noon of the next day is only 23 hours and 55 minutes after the death, so the date of the
        // death decides, not a full day's wait.
        At(today.AddDays(1).AddHours(12));
        Assert.True(Shown());
        // Here the death reaches the client as a table of times by boss id instead of a single
        // death message, and must hide the boss just the same.
        Peer.Push(new S2c_MapInitBoss { bosses = new() { [201] = today.AddDays(1).AddHours(12) } });
        _r.W.Until(() => !boss.IsShow, "the boss dead by the death times");
    }

    [Fact]
    public void Other_players_names_on_the_statue_and_the_first_student_are_shown_as_plain_text()
    {
        var statue = Npc(601);
        // The refresh message holds no name: the statue reads the rank model again when it hears
        // it, so the model is changed first.
        Mgrs.ModelMgr.GetModel<RankModel>()!.LjDiaoXiangRanks[1] = "<color=red>霸</color>";
        _r.Map.PostMsg(new S2c_Lj_RefreshDiaoxiang());
        Assert.Equal(PlayerText.Sanitize("<color=red>霸</color>"), statue.NameText!.Text);
        // An empty name in first place makes the statue fall back to its own name instead of
        // showing a blank.
        Mgrs.ModelMgr.GetModel<RankModel>()!.LjDiaoXiangRanks[1] = "";
        _r.Map.PostMsg(new S2c_Lj_RefreshDiaoxiang());
        Assert.Equal("论剑雕像", statue.NameText.Text);

        var student = Npc(602);
        Peer.Push(new S2c_School_FirstStudent { schoolid = 1, roleId = "30001", nickName = "<b>王五</b>" });
        _r.W.Until(() => student.ElementName != "首席弟子", "the first student's name");
        Assert.Equal(PlayerText.Sanitize("<b>王五</b>"), student.NameText!.Text);
        // Character 602 goes by school 1, as the name it took above shows. An empty nickname for
        // that school brings back the name of its row.
        Peer.Push(new S2c_School_FirstStudent { schoolid = 2, nickName = "别派" });
        Peer.Push(new S2c_School_FirstStudent { schoolid = 1, nickName = "" });
        _r.W.Until(() => student.ElementName == "首席弟子", "the row's name back");
    }

    [Fact]
    public void An_item_without_its_row_is_inert_and_a_repeated_uid_replaces_the_earlier_item()
    {
        var model = Mgrs.ModelMgr.GetModel<MapModel>()!;
        // A missing row still yields an object, not null: it is logged, marked inert and kept
        // hidden.
        var box = MapItemBox.CreateBox(_r.Map, model, 99, 9999, 10, 8, false);
        Assert.True(_r.T.Log.Contains(LogLevel.Error, "BoxTemplate id not found id=9999"));
        Assert.True(box.Inert);
        Assert.False(box.IsShow);
        Assert.False(box.Owner.ActiveSelf);

        var obj = SceneObject.Create("npc");
        // Without a row there is no kind to choose by, so the plain MapItemNpc is made. It answers
        // with no talks, tasks or raid.
        var npc = MapItemNpcBase.CreateNpc(obj, Npcs, 98, 9998, 10, 10);
        Assert.IsType<MapItemNpc>(npc);
        Assert.True(_r.T.Log.Contains(LogLevel.Error, "NpcTemplate id not found id=9998"));
        Assert.Equal((false, false, false), (npc.IsShow, npc.HaveTask(), npc.HaveRaid()));
        Assert.Empty(npc.GetAllTalks());
        // The message names this character's own id, which for keeper 600 opens the chooser; an
        // inert one has to ignore it.
        npc.PostMsg(new S2c_MapGifts { npcid = 9998 });
        Assert.False(Mgrs.UiMgr.GetUI<UIChooseItem>()!.Owner.ActiveSelf);

        // Uid 611 is already taken by the random chest from the login, so creating this set runs
        // into the duplicate.
        var set = new S_MapRand { randTime = DayWatcher.Now, randItems = new() { [611] = 1 } };
        var first = _r.Map.RandomBoxes.Single();
        _r.Map.CreateRandomBoxes(set);
        Assert.True(_r.T.Log.Contains(LogLevel.Warning, "random box uid 611 is there already: the earlier one is replaced"));
        // The earlier chest is looked at after a frame has passed; Single below also shows that it
        // left the list and that one chest holds the uid.
        _r.T.Frame();
        Assert.False(first.Alive);
        Assert.NotSame(first, _r.Map.RandomBoxes.Single());
    }

    [Fact]
    public void A_chest_shows_in_its_hours_only_and_one_whose_hours_never_come_never_shows()
    {
        var always = _r.Map.Boxes.Single(b => b.UID == 610);
        var never = _r.Map.Boxes.Single(b => b.UID == 612);
        var today = DayWatcher.Now.Date;
        // The hours run from 0:59 to 23:59 of one date, taken once before the loop. Going through
        // At makes a check frame run at each of them before the chests are read.
        foreach (var hour in new[] { 0, 5, 12, 20, 23 })
        {
            At(today.AddHours(hour).AddMinutes(59));
            Assert.True(always.Shown);
            Assert.False(never.Shown);
        }
    }
}
