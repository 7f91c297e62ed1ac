/*
 * Plays the town's chests, gathering point, search circles and portals, and the wild map's
 * monsters, from the hero's step to the server's reply. A test calls Enter, then WalkTo brings the
 * hero onto an item, which becomes Hub.TriggerItem or, for a circle, MapManager.CurrExplore. Pick
 * or Hero.Explore starts a bar, and its end sends a request that the sample server answers.
 * Server.Answer replaces the reply to one kind of request, and Peer.Push sends a message nobody
 * asked for. Replies arrive as frames run, so tests wait for a visible effect before they assert.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>The sample town's items, played through the hero's walk and the socket against the sample game.</summary>
[Collection(Collections.World)]
public sealed class MapItemRoadTests : IDisposable
{
    /// <summary>
    /// Noon leaves room to move the clock some hours on without changing the date. Random sets
    /// stamped with it count as today's.
    /// </summary>
    public static readonly DateTime ServerNow = new(2026, 1, 1, 12, 0, 0);
    private readonly MapRoad _r = new();

    public MapItemRoadTests() => _r.Game.Clock = () => ServerNow;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Called by each test rather than by the constructor, because one test needs another account
    /// and role. The clock is already fixed by then.
    /// </summary>
    private MapItemRoadTests Enter(string account = "oldhero1", string role = "20001")
    {
        _r.Login(account).EnterRole(role);
        return this;
    }

    private LoopConnection Peer => _r.Game.Server.Connections[^1];
    /// <summary>
    /// Gives the requests of one id on the newest connection, in the order they were sent. T has to
    /// be the message type that belongs to the id, or the cast throws.
    /// </summary>
    private List<T> Requests<T>(int id) where T : StreamMsg => Peer.Frames.Where(f => f.MsgId == id).Select(f => (T)f.ReadRequest()).ToList();
    private IReadOnlyList<(string Text, Color Color)> Toasts => _r.W.Dialogs.Toasts;
    private static MapModel MapModel => Mgrs.ModelMgr.GetModel<MapModel>()!;
    private MapItemBox Box(int uid) => _r.Map.Boxes.Single(b => b.UID == uid);
    /// <summary>
    /// Fixed and random chests are kept in separate lists and may share a uid, as 612 does below,
    /// so the two lookups are not interchangeable.
    /// </summary>
    private MapItemBox RandomBox(int uid) => _r.Map.RandomBoxes.Single(b => b.UID == uid);

    /// <summary>
    /// The frame after the hero has come to rest lets the item under it be noticed, so TriggerItem
    /// and CurrExplore can be read right after the call.
    /// </summary>
    private void WalkTo(float x, float y)
    {
        _r.TapWorld(new Vector2(x, y));
        _r.UntilStill();
        _r.T.Frame();
    }

    /// <summary>
    /// The index counts the explore requests from zero in the order sent; asking for one not yet
    /// sent throws.
    /// </summary>
    private (int, int, int) Explored(int i)
    {
        var r = Requests<C2s_MapExplore>(C2s_MapExplore.Id)[i];
        return (r.mapid, r.exploreid, r.exploreTempId);
    }

    /// <summary>
    /// Got("铁锭", 1) gives the text 获得&lt;color=#00ff00&gt;铁锭x1&lt;/color&gt;.
    /// </summary>
    private static string Got(string name, int n) => "获得<color=#00ff00>" + name + "x" + n + "</color>";

    /// <summary>
    /// Passing true includes inactive children, so the sound is found even on an item that has just
    /// been hidden.
    /// </summary>
    private bool PlayedOn(SceneObject o, string clip) => o.GetComponentsInChildren<AudioSource>(true).Any(s => s.Clip?.Name == clip);

    [Fact]
    public void The_fixed_chest_opens_from_its_button_after_three_seconds_hides_for_good_and_stays_opened_on_the_server()
    {
        Enter();
        var box = Box(610);
        Assert.True(box.Shown);
        WalkTo(10, 8);
        Assert.Same(box, _r.Hub.TriggerItem);
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var before = bag.GetItemNum(1);

        _r.Pick("打开宝箱");
        Assert.False(MapRoad.Shown<UITalk>());
        // Stops just short of the three seconds the bar takes: nothing may have been sent yet.
        _r.T.World.RunFor(2.9f);
        _r.Heard();
        Assert.Empty(Requests<C2s_MapOpenBox>(C2s_MapOpenBox.Id));
        _r.W.Until(() => !box.IsLife, "the chest opened");
        _r.T.Frame();
        Assert.Equal((1, 610), (Requests<C2s_MapOpenBox>(C2s_MapOpenBox.Id)[0].mapid, Requests<C2s_MapOpenBox>(C2s_MapOpenBox.Id)[0].boxid));
        Assert.False(box.Shown);
        Assert.Null(_r.Hub.TriggerItem);
        // Only toasts that start with the word for gaining are compared, so other messages on the
        // screen do not disturb the list.
        Assert.Equal(new[] { Got("金疮药", 2), Got("铁锭", 1) }, Toasts.Select(t => t.Text).Where(t => t.StartsWith("获得", StringComparison.Ordinal)));
        Assert.Equal(before + 2, bag.GetItemNum(1));
        _r.W.Until(() => PlayedOn(box.Owner, MapItemBox.OpenSound), "the open sound");

        // Hours later the chest stays shut, and the server keeps it opened for the next login data.
        _r.T.World.Wall.Advance(TimeSpan.FromHours(3));
        _r.T.Frames(61);
        // Chest 610 shows at all the hours tried in MapItemNpcTests, so it is its opening and not
        // the time that keeps it hidden at three in the afternoon.
        Assert.False(box.Shown);
        Assert.Contains(610, _r.Game.World.Roles["20001"].GotBoxes[1].list);
    }

    [Fact]
    public void A_random_chest_disappears_when_opened_and_the_other_random_chests_still_hear_the_reply()
    {
        Enter();
        Assert.Equal(new[] { 611 }, _r.Map.RandomBoxes.Select(b => b.UID));
        // A second random chest on the slot of the chest whose hours never come; a slot the layout lacks is skipped.
        Peer.Push(new S2c_MapRandElements
        {
            mapid = 1,
            randBoxes = new S_MapRand { randTime = ServerNow, randItems = new() { [611] = 1, [777] = 1, [612] = 1 } },
            randExplores = new S_MapRand { randTime = ServerNow, randItems = new() { [631] = 600 } },
        });
        // Three slots were sent and 777 has no place, so two chests are the complete result.
        _r.W.Until(() => _r.Map.RandomBoxes.Count == 2, "the new random chests");
        Assert.True(_r.T.Log.Contains(LogLevel.Warning, "random box slot 777 is not in the layout"));
        var first = RandomBox(611);
        var second = RandomBox(612);
        // The same reply serves both random chests: it returns the uid asked for, always with row
        // 1 and marked as random.
        _r.Game.Server.Answer<C2s_MapOpenBox>(C2s_MapOpenBox.Id, r => new S2c_MapOpenBox { mapid = 1, boxid = r.boxid, boxTempId = 1, isRandomItem = true });

        WalkTo(7, 8);
        Assert.Same(first, _r.Hub.TriggerItem);
        _r.Pick("打开宝箱");
        // An opened random chest is destroyed, hence Alive; the fixed chest above only lost IsLife
        // and stayed in the scene.
        _r.W.Until(() => !first.Alive, "the random chest gone");
        _r.T.Frame();
        Assert.Equal(new[] { 612 }, _r.Map.RandomBoxes.Select(b => b.UID));
        Assert.True(second.Shown);
        Assert.Null(_r.Hub.TriggerItem);

        WalkTo(second.Owner.Position.X, second.Owner.Position.Y);
        Assert.Same(second, _r.Hub.TriggerItem);
        _r.Pick("打开宝箱");
        _r.W.Until(() => !second.Alive, "the second random chest gone");
        Assert.Empty(_r.Map.RandomBoxes);
        Assert.True(Box(610).Shown);
        // A chest is picked by uid alone: the fixed chest of slot 612 hears that reply too and toasts its own row.
        Assert.Equal(new[] { Got("金疮药", 2), Got("铁锭", 1), Got("精力丹", 1), Got("金疮药", 2), Got("铁锭", 1) }, Toasts.Select(t => t.Text).Where(t => t.StartsWith("获得", StringComparison.Ordinal)));
        Assert.Empty(_r.T.Errors);
    }

    [Fact]
    public void Gathering_repeats_by_itself_to_the_daily_limit_and_the_point_comes_back_on_the_day_change()
    {
        Enter();
        var point = _r.Map.Collections.Single();
        // The server's running number of gatherings goes back in each reply as collectionCount,
        // and the client stops by it.
        var count = 0;
        _r.Game.Server.Answer<C2s_MapCollection>(C2s_MapCollection.Id, r =>
        {
            count++;
            // the second gathering fails but still counts
            return new S2c_MapCollection { mapid = r.mapid, collectionId = r.collectionId, collectionTempId = 600, collectionCount = count, collectionTime = ServerNow, success = count != 2 };
        });
        WalkTo(14, 7);
        Assert.Same(point, _r.Hub.TriggerItem);

        _r.Pick("采集");
        // One pick is enough for the whole run: the bar starts again after each reply, including
        // the failed second one, until the third uses up the day.
        _r.W.Until(() => !point.Shown, "the day's gatherings used up");
        Assert.Equal(3, Requests<C2s_MapCollection>(C2s_MapCollection.Id).Count);
        Assert.Equal(new[] { Got("草药", 1), MapItemCollection.FailText, Got("草药", 1), MapItemCollection.UsedUpText },
            Toasts.Select(t => t.Text).Where(t => t.StartsWith("获得", StringComparison.Ordinal) || t.StartsWith("采集", StringComparison.Ordinal) || t.StartsWith("该资源", StringComparison.Ordinal)));
        // Four more seconds would be time for another gathering, so the count staying at three
        // shows that the repetition has ended.
        _r.T.World.RunFor(4);
        _r.Heard();
        Assert.Equal(3, Requests<C2s_MapCollection>(C2s_MapCollection.Id).Count);
        Assert.True(PlayedOn(point.Owner, "sd_collectover"));

        // The wall clock moves before the message is pushed, so the date is already a new one when
        // the point looks at its count again.
        _r.T.World.Wall.Advance(TimeSpan.FromDays(1));
        Peer.Push(1207);
        _r.W.Until(() => point.Shown, "the point back after the day change");
    }

    [Fact]
    public void Exploring_names_the_circle_the_hero_stands_in_when_the_bar_completes()
    {
        Enter();
        // A request that names no circle gets a reply without success; any other succeeds, and
        // only 631 is reported as random.
        _r.Game.Server.Answer<C2s_MapExplore>(C2s_MapExplore.Id, r => r.exploreid == 0
            ? new S2c_MapExplore { mapid = r.mapid }
            : new S2c_MapExplore { mapid = r.mapid, exploreid = r.exploreid, exploreTempId = r.exploreTempId, success = true, isRandom = r.exploreid == 631 });
        var fixedCircle = _r.Map.Explores.Single();
        var random = _r.Map.RandomExplorers.Single();
        Assert.Equal((630, 631, true, true), (fixedCircle.UID, random.UID, fixedCircle.Effect!.ActiveSelf, random.Effect!.ActiveSelf));

        WalkTo(16, 4);
        Assert.Same(fixedCircle, MapManager.CurrExplore);
        Hero.Explore();
        // The fixed circle loses IsLife and its effect but stays in the scene, while the random
        // one further down is destroyed and leaves its list.
        _r.W.Until(() => !fixedCircle.IsLife, "the fixed circle searched");
        Assert.Equal((1, 630, 1), Explored(0));
        Assert.Null(MapManager.CurrExplore);
        Assert.False(fixedCircle.Effect.ActiveSelf);
        Assert.Contains(Got("幸运石", 1), Toasts.Select(t => t.Text));

        // Searched, the fixed circle still names itself; the random one goes when searched.
        WalkTo(19.5f, 4);
        Assert.Same(random, MapManager.CurrExplore);
        Hero.Explore();
        _r.W.Until(() => !random.Alive, "the random circle gone");
        Assert.Equal((1, 631, 600), Explored(1));
        Assert.Null(MapManager.CurrExplore);
        Assert.Empty(_r.Map.RandomExplorers);
        Assert.Contains(Got("精力丹", 2), Toasts.Select(t => t.Text));

        // Walking out of the circle while the bar runs: the request names no circle.
        WalkTo(16, 4);
        Assert.Same(fixedCircle, MapManager.CurrExplore);
        Hero.Explore();
        // The tap walks the hero out while the bar goes on. The circle is read when the bar
        // completes, not when it starts, so the request holds 0 for both ids.
        _r.TapWorld(new Vector2(12, 4));
        _r.W.Until(() => Requests<C2s_MapExplore>(C2s_MapExplore.Id).Count == 3, "the third request");
        Assert.Null(MapManager.CurrExplore);
        Assert.Equal((1, 0, 0), Explored(2));
    }

    [Fact]
    public void Todays_random_items_come_from_the_login_data_without_asking()
    {
        Enter();
        // Slots with id 0 and eid 0 make no fixed chest or circle: they hold the random ones.
        Assert.Equal(new[] { 610, 612 }, _r.Map.Boxes.Select(b => b.UID));
        Assert.Equal(new[] { 630 }, _r.Map.Explores.Select(e => e.UID));
        Assert.Equal(new[] { (611, 1) }, _r.Map.RandomBoxes.Select(b => (b.UID, b.Btemplate!.ID)));
        Assert.Equal(new[] { (631, 600) }, _r.Map.RandomExplorers.Select(e => (e.UID, e.Etemplate!.ID)));
        // Only requests for map 1 are ruled out: the login data already holds today's sets for it.
        Assert.DoesNotContain(Requests<C2s_MapRandElements>(C2s_MapRandElements.Id), r => r.mapid == 1);

        // A 2519 for another map changes nothing here.
        Peer.Push(new S2c_MapRandElements { mapid = 2, randBoxes = new S_MapRand { randTime = ServerNow }, randExplores = new S_MapRand { randTime = ServerNow } });
        // Waiting until map 2's sets are stored proves that the message was handled, so the
        // unchanged chest list below means something.
        _r.W.Until(() => MapModel.RandBoxes[2].randItems.Count == 0, "the other map's sets stored");
        Assert.Equal(new[] { 611 }, _r.Map.RandomBoxes.Select(b => b.UID));

        // Standing in a random circle that is replaced: no current circle is left behind.
        WalkTo(19.5f, 4);
        Assert.NotNull(MapManager.CurrExplore);
        Peer.Push(1207);
        // The new circle has the same uid 631, so the uid cannot show the replacement; the current
        // circle becoming null does.
        _r.W.Until(() => MapManager.CurrExplore == null, "the random circle replaced");
        Assert.Equal(new[] { 631 }, _r.Map.RandomExplorers.Select(e => e.UID));
    }

    [Fact]
    public void Yesterdays_random_items_are_asked_for_and_created_from_the_answer()
    {
        // This role's stored sets are from an earlier day, so entering the town has to ask the
        // server for new ones.
        Enter("oldhero2", "20002");
        _r.W.Until(() => _r.Map.RandomBoxes.Count == 1 && _r.Map.RandomExplorers.Count == 1, "the day's random items");
        Assert.Equal(1, Requests<C2s_MapRandElements>(C2s_MapRandElements.Id).Single().mapid);
        // The town's one free slot of each kind, with the rows that give the town's random items.
        Assert.Equal((611, 1), (_r.Map.RandomBoxes[0].UID, _r.Map.RandomBoxes[0].Btemplate!.ID));
        Assert.Equal((631, 600), (_r.Map.RandomExplorers[0].UID, _r.Map.RandomExplorers[0].Etemplate!.ID));
        // The answer's time is stored with the sets, and that time is what makes them count as
        // today's.
        Assert.True(GameUtils.IsSameDay(MapModel.RandBoxes[1].randTime, DayWatcher.Now));
    }

    [Fact]
    public void A_portal_to_this_map_moves_the_hero_to_its_point_and_one_to_another_map_asks_the_server()
    {
        Enter();
        var portals = _r.Map.GetTransports();
        Assert.Equal(new[] { 10, 640, 641 }, portals.Select(p => p.UID));
        // Portals come in layout order, so index 2 is 641, which leads to another map and shows
        // that map's name. Index 1 is 640, which stays within the town and has no name.
        var wild = portals[2];
        Assert.Equal(("城外山林", true), (wild.NameText!.Text, wild.NameText.Owner.ActiveSelf));
        Assert.Null(portals[1].NameText);

        WalkTo(4, 4);
        // The portal at (4, 4) puts the hero on (8, 4) without the server; the frames after it
        // would reveal a late request or a second jump.
        _r.W.Until(() => _r.HeroPos == new Vector2(8, 4), "the hero on the point");
        _r.T.Frames(30);
        _r.Heard();
        Assert.Equal(new Vector2(8, 4), _r.HeroPos);
        Assert.Empty(Requests<C2s_MapTranslate>(C2s_MapTranslate.Id));

        // The server's answer may load the other map before the check: the hero that walked in is the one looked at.
        var ctrl = _r.Hero.Ctrl!;
        ctrl.TranslatePos(new Vector2(13, 14.5f));
        _r.T.Frame();
        _r.TapWorld(new Vector2(13, 16));
        _r.W.Until(() => Requests<C2s_MapTranslate>(C2s_MapTranslate.Id).Count == 1, "the portal request");
        Assert.Equal((1, 641), (Requests<C2s_MapTranslate>(C2s_MapTranslate.Id)[0].mapid, Requests<C2s_MapTranslate>(C2s_MapTranslate.Id)[0].translateId));
        Assert.False(ctrl.IsMoving);
    }

    /// <summary>Puts the hero beside a portal and walks it in; waits until the map it leads to runs.</summary>
    private void WalkThrough(Vector2 beside, Vector2 portal, int toMap)
    {
        // The hero is set down next to the portal and walks only the last steps, so no other item
        // is touched on the way.
        _r.Hero.Ctrl!.TranslatePos(beside);
        _r.T.Frame();
        _r.TapWorld(portal);
        // The main screen also shows on the map being left, so the template's id is needed to tell
        // that the new map is the one running.
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>() && MapManager.Template?.ID == toMap);
    }

    private string City => UiDriver.Text(_r.Hub.Owner.FindDeep("txt_city")!);

    /// <summary>
    /// Each row holds the portal's uid, a place beside it and the portal's own place. Both portals
    /// lead to the same point of the wild map.
    /// </summary>
    [Theory]
    [InlineData(10, 28f, 10f, 30f, 10f)]
    [InlineData(641, 13f, 14.5f, 13f, 16f)]
    public void Either_town_portal_to_the_wild_map_lands_the_hero_on_its_point_there(int uid, float fromX, float fromY, float x, float y)
    {
        Enter();
        WalkThrough(new Vector2(fromX, fromY), new Vector2(x, y), 2);

        Assert.Equal((1, uid), (Requests<C2s_MapTranslate>(C2s_MapTranslate.Id).Single().mapid, Requests<C2s_MapTranslate>(C2s_MapTranslate.Id).Single().translateId));
        Assert.Equal(new Vector2(4, 5), _r.HeroPos); // the wild map's point 1
        // The city has to agree in three places: the client's model, the role on the server and
        // the label on the screen.
        Assert.Equal((2, 2, "城外山林"), (MapModel.CityId, _r.Game.World.Roles["20001"].CityId, City));
        Assert.False(_r.Hero.Ctrl!.IsMoving);
        Assert.Empty(_r.T.Errors);
    }

    [Fact]
    public void A_portal_into_a_raid_map_is_refused_and_the_way_back_to_town_is_answered()
    {
        Enter();
        WalkThrough(new Vector2(13, 14.5f), new Vector2(13, 16), 2);

        // the camp is a raid map: entered through its raid, not by the wild map's portal 8
        var toasts = Toasts.Count;
        _r.Hero.Ctrl!.TranslatePos(new Vector2(28, 28));
        _r.T.Frame();
        _r.TapWorld(new Vector2(30, 30));
        // The refusal is recognised by one toast more than before, since earlier ones stay in the
        // list.
        _r.W.Until(() => Toasts.Count > toasts, "the refusal");
        Assert.Equal(("异常状态", Color.red), Toasts[^1]);
        Assert.Equal((2, 8), (Requests<C2s_MapTranslate>(C2s_MapTranslate.Id)[^1].mapid, Requests<C2s_MapTranslate>(C2s_MapTranslate.Id)[^1].translateId));
        // A load begun in spite of the refusal would show within these frames as a changed
        // template or city.
        _r.T.Frames(30);
        Assert.Equal((2, 2, 2), (MapManager.Template!.ID, MapModel.CityId, _r.Game.World.Roles["20001"].CityId));

        // the server follows the role: the wild map's portal 6 leads back to the town's point 11
        WalkThrough(new Vector2(4, 5), new Vector2(2, 5), 1);
        Assert.Equal(new Vector2(28, 10), _r.HeroPos);
        Assert.Equal((1, 1, "江南小镇"), (MapModel.CityId, _r.Game.World.Roles["20001"].CityId, City));
        // The three requests are portal 641 to the wild map, the refused portal 8 and portal 6
        // back to town.
        Assert.Equal(3, Requests<C2s_MapTranslate>(C2s_MapTranslate.Id).Count);
    }

    [Fact]
    public void Another_players_avatar_walking_onto_an_item_touches_nothing()
    {
        Enter();
        var other = SceneObject.Create("other");
        other.AddComponent<MovingBody>();
        other.AddComponent<CircleShape>().Radius = 0.4f;
        other.Position = new Vector3(10, 8, 0);
        _r.T.Frames(2);
        Assert.Null(_r.Hub.TriggerItem);
        other.Position = new Vector3(16, 4, 0);
        _r.T.Frames(2);
        Assert.Null(MapManager.CurrExplore);
        other.Position = new Vector3(4, 4, 0);
        _r.T.Frames(2);
        Assert.Equal(new Vector2(10, 10), _r.HeroPos);
    }

    [Fact]
    public void Monsters_stand_in_layout_order_and_the_raid_replies_replace_them_keeping_the_order_of_adding()
    {
        Enter();
        _r.Map.SwitchMap(2, false, new Vector2(5, 5));
        _r.UntilMapRuns(() => MapRoad.Shown<UIMain>() && _r.Map.GetMonsters().Count == 2);
        // Names hold the uid and then the monster's id: monster_7_4 is uid 7 with row 4.
        Assert.Equal(new[] { "monster_2_3", "monster_7_4" }, _r.Map.GetMonsters().Select(m => m.Owner.Name));
        Assert.All(_r.Map.GetMonsters(), m => Assert.IsType<MapItemMonster>(m));

        Peer.Push(new S2c_RaidUpdateMonster { removeMonster = 2, addMonsterPointId = 2, addMonsterId = 5 });
        // Uid 2 stood at index 0 before the message, so finding it at index 1 shows that the old
        // monster went and the new one was added at the end.
        _r.W.Until(() => _r.Map.GetMonsters().Count == 2 && _r.Map.GetMonsters()[1].UID == 2, "the monster replaced");
        var added = Assert.IsType<MapItemMulRaidMonster>(_r.Map.GetMonsters()[1]);
        // Place 2 of the layout gives the position (15, 15); the message names only the point, not
        // where it lies.
        Assert.Equal(("mul_raid_monster_2_5", 15f, 15f), (added.Owner.Name, added.Owner.Position.X, added.Owner.Position.Y));
        Assert.Equal(new[] { 7, 2 }, _r.Map.GetMonsters().Select(m => m.UID));

        // Place 99 does not exist, so the monster is skipped with a warning, and the two already
        // standing stay as they are.
        Peer.Push(new S2c_RaidInitMonsters { monsters = new() { [99] = 3 } });
        _r.W.Until(() => _r.T.Log.Contains(LogLevel.Warning, "raid monster 99 has no place in the layout"), "the unplaced monster skipped");
        Assert.Equal(new[] { 7, 2 }, _r.Map.GetMonsters().Select(m => m.UID));
    }
}
