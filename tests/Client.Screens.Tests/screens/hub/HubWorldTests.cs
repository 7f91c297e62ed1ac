/*
 * Tests the hub against the local game's own rules, using prepared roles in place of scripted
 * replies. A test that needs a special state edits the stored role in Game.World.Roles before
 * Enter, so that the login data carries it to the client. It then acts through clicks and compares
 * the client's models, the widgets, the server's record and the count of requests sent. A second
 * class checks the lines the hub takes from table rows, for realms and for raids. Tests that count
 * energy exactly stop the server's clock first.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Hub;

/// <summary>The hub against the local game's own answers and its variant roles: the login data, resting, exploring and the guide.</summary>
[Collection(Collections.World)]
public sealed class HubWorldTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;
    private static UIMain Hub => HubRig.Hub;
    private LocalGame Game => _h.W.Services.Game;

    private bool[] Points() => _h.Points();

    // Energy comes back a point every two minutes of the server's clock: stopped, it gives none back while the test
    // runs, however long that takes.
    private DateTime StopServerClock()
    {
        // The time is read once, outside the lambda, so the clock stands still. Callers store the
        // returned value as the role's CalEnergyTime, which leaves no elapsed time to give energy
        // for.
        var now = DateTime.Now;
        Game.Clock = () => now;
        return now;
    }

    private string? TaskBar()
    {
        var bar = Ui.Find(Hub, UIMain.IdTaskBar);
        // A hidden bar may still hold old text, so it is reported as null, apart from a visible
        // bar with an empty text.
        return bar.ActiveSelf ? bar.GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_task")!.Text : null;
    }

    // Points: 0 a travel ended, 1 sign-in or an award due, 2 a task held, 3 mail to read, 4 chat (never lit by login data).
    public static TheoryData<string, string, string?> LoginData => new()
    {
        { "oldhero1", "01110", "<color=#00ff00>【为民除害】</color>除掉城外山林的野狼。<color=#ff0000>(1/3)</color>" },
        { "calmhero1", "00000", null },
        { "busyhero1", "11110", "<color=#00ff00>【报到】</color>接下即可交付。" },
        { "pupilman1", "00100", "<color=#00ff00>【拜访村长】</color>去和小镇的村长说说话。<color=#ff0000>(0/1)</color>" },
    };

    /// <summary>
    /// The points are joined into a string whose position is the point's index: "01110" means that
    /// points 1, 2 and 3 are lit.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoginData))]
    public void The_login_data_lights_the_red_points_and_fills_the_task_bar(string account, string points, string? bar)
    {
        _h.Enter(account);
        Assert.Equal(points, string.Concat(Points().Select(p => p ? '1' : '0')));
        Assert.Equal(bar, TaskBar());
    }

    /// <summary>
    /// Crossing midnight on the client's clock is not enough; the server's message lights the
    /// point.
    /// </summary>
    [Fact]
    public void The_day_change_pushed_after_midnight_lights_the_sign_in_point()
    {
        _h.Enter("calmhero1");
        Assert.False(Points()[1]);
        var now = DayWatcher.Now;
        // Moves the clock to one minute past the next midnight: from 22:00 that is two hours and
        // one minute.
        _h.W.T.World.Wall.Advance(now.Date.AddDays(1).AddMinutes(1) - now);
        // The travel point follows the clock within 30 frames, so 31 give a clock-driven change
        // the time to appear.
        _h.W.T.Frames(31);
        Assert.False(Points()[1]);
        _h.Peer.Push((int)e_player_id.daychange);
        _h.Until(() => Points()[1], "the sign-in point");
    }

    /// <summary>
    /// Rests from 40 hit points to full and compares both sides. With the server's clock stopped,
    /// the energy spent is exactly three times the price of a rest.
    /// </summary>
    [Fact]
    public void Resting_heals_a_fixed_share_of_the_maximum_for_energy_until_full()
    {
        var stored = Game.World.Roles["20035"];
        (stored.Hp, stored.CalEnergyTime) = (40, StopServerClock());
        _h.Enter("calmhero1");
        var hero = HeroModel.MainHero!;
        var max = hero.GetAttr(EAttrType.hp).Val;
        // Client and server work out the maximum separately; the sum of the rests holds only if
        // they agree.
        Assert.Equal(LocalGame.MaxHp(stored), max);
        var energy = HubRig.Role.GetEnergy();
        Ui.Click(Hub, UIMain.IdSit);
        _h.Until(() => hero.IsMaxHp(), "full health");
        var heals = _h.Peer.Frames.Count(f => f.MsgId == C2s_HeroHeal.Id);
        // 40 of 132 a rest: 80, 120, then the last to 132.
        Assert.Equal((3, 132f, 132f), (heals, hero.GetAttr(EAttrType.currHp).Val, stored.Hp));
        Assert.Equal(energy - 3 * RoleModel.GameTemp!.HealingTakeEnergy, HubRig.Role.GetEnergy());
        Assert.Equal(1f, Ui.Find(Hub, UIMain.IdHpBar).GetComponent<UiImage>()!.FillAmount);
        // Waits past the time of a further rest, then counts again to show that no fourth request
        // was sent.
        Ui.Step(RoleModel.GameTemp.HealingTakeTime + 2f);
        _h.Heard();
        Assert.Equal(3, _h.Peer.Frames.Count(f => f.MsgId == C2s_HeroHeal.Id));
    }

    /// <summary>
    /// The number is the energy to store before the login; -1 leaves the stored role as it is. One
    /// point of energy is less than a rest costs.
    /// </summary>
    public static TheoryData<string, string, int, ErrorType> RefusedRests => new()
    {
        // The sample role's gear raises the client's maximum over what the server counts: its stored hit points are full there.
        { "oldhero1", "20001", -1, ErrorType.HP_IS_MAX },
        { "calmhero1", "20035", 1, ErrorType.ENERGY_NOT_ENOUGH },
    };

    /// <summary>
    /// The client lets the hero sit and the server refuses. The meditation has to end after that
    /// single request, with the hit points unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedRests))]
    public void A_refused_rest_ends_the_meditation_with_the_reason(string account, string roleId, int energy, ErrorType refusal)
    {
        var stored = Game.World.Roles[roleId];
        // The 40 hit points keep the role hurt on the server too, so the lack of energy is the
        // reason for the refusal.
        if (energy >= 0) (stored.Energy, stored.CalEnergyTime, stored.Hp) = (energy, StopServerClock(), 40);
        _h.Enter(account);
        var hero = HeroModel.MainHero!;
        // A hero at full health would be refused by the client itself, and no request would reach
        // the server.
        Assert.False(hero.IsMaxHp());
        var hp = hero.GetAttr(EAttrType.currHp).Val;
        Ui.Click(Hub, UIMain.IdSit);
        _h.Until(() => _h.Toasts.Count > 0 && _h.Toasts[^1].Text == ErrorInfo.GetErrorInfo((int)refusal), "the refusal");
        Ui.Step(RoleModel.GameTemp!.HealingTakeTime + 2f);
        _h.Heard();
        // A meditation that ignored the refusal would have asked again during the wait above.
        Assert.Equal(1, _h.Peer.Frames.Count(f => f.MsgId == C2s_HeroHeal.Id));
        Assert.Equal(hp, hero.GetAttr(EAttrType.currHp).Val);
    }

    /// <summary>
    /// The first exploration yields the row's items and no silver, the second no items but silver
    /// from the range for failures. Both cost the same energy.
    /// </summary>
    [Fact]
    public void Exploring_a_circle_finds_its_row_once_then_silver_and_the_energy_goes()
    {
        // With regained energy ruled out, the loss measured below is exactly the cost.
        Game.World.Roles["20035"].CalEnergyTime = StopServerClock();
        _h.Enter("calmhero1");
        var role = HubRig.Role;
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var row = Mgrs.TableMgr.Get<ExploreTemplate>(1)!;
        // Both ends count: InRange includes i1 and i2.
        var range = RoleModel.GameTemp!.ExploreFailGolds[0];
        var cost = RoleModel.GameTemp.ExploreTakeEnergy;
        _h.WalkTo(new Vector2(16, 4));
        _h.Until(() => MapManager.CurrExplore?.UID == 630, "the hero in the circle");

        (int Items, int Gold, int Energy) Explore()
        {
            var sent = _h.Peer.Frames.Count(f => f.MsgId == C2s_MapExplore.Id);
            // The tuple takes the name Gold from the property, but calls give no names, hence
            // Item1 and Item3 below.
            var before = (bag.GetItemNum(row.ItemId), role.Gold, role.GetEnergy());
            Ui.Click(Hub, UIMain.IdExplore);
            _h.Until(() => _h.Peer.Frames.Count(f => f.MsgId == C2s_MapExplore.Id) > sent, "the explore request");
            // The change in energy marks the reply. This works because an exploration costs energy
            // and the stopped clock returns none.
            _h.Until(() => role.GetEnergy() != before.Item3, "the explore reply");
            return (bag.GetItemNum(row.ItemId) - before.Item1, role.Gold - before.Gold, role.GetEnergy() - before.Item3);
        }

        var first = Explore();
        Assert.Equal((row.ItemNum, 0, -cost), first);
        // The server lists the circle as explored under map 1, which is why the second attempt
        // yields silver.
        Assert.Contains(Game.World.Roles["20035"].Explores[1].list, uid => uid == 630);
        var again = Explore();
        Assert.Equal((0, -cost), (again.Items, again.Energy));
        Assert.InRange(again.Gold, range.i1, range.i2);
        Assert.Equal(Game.World.Roles["20035"].Gold, role.Gold);
    }

    /// <summary>
    /// Unlike the fixed circle, which can be explored again, a random one disappears from the
    /// client's map and from the server's record once it is used.
    /// </summary>
    [Fact]
    public void Exploring_one_of_the_days_random_circles_takes_it_off_the_map()
    {
        _h.Enter();
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var row = Mgrs.TableMgr.Get<ExploreTemplate>(600)!;
        var had = bag.GetItemNum(row.ItemId);
        _h.WalkTo(new Vector2(19.5f, 4));
        _h.Until(() => MapManager.CurrExplore?.UID == 631, "the hero in the random circle");
        // Fetched to look at the list of circles on the map, which the hub does not show.
        var map = (MapManager)MsgCenter.Instance.GetManager(nameof(MapManager))!;
        Ui.Click(Hub, UIMain.IdExplore);
        _h.Until(() => bag.GetItemNum(row.ItemId) == had + row.ItemNum, "the circle's items");
        Assert.DoesNotContain(map.RandomExplorers, e => e.UID == 631);
        Assert.False(Game.World.Roles["20001"].RandExplores[1].randItems.ContainsKey(631));
    }

    /// <summary>
    /// Walks the guide's chain 3501, 3502, 3503 and 3504 by pressing the highlighted buttons. A
    /// step advances on its own button, and its finger shows only while that button can be used.
    /// </summary>
    [Fact]
    public void The_guide_leads_from_the_bag_to_the_village_head_then_to_a_rest()
    {
        _h.Enter("pupilman1");
        var mask = Ui.Screen<UIMask>();
        Assert.Equal(3501, mask.Current?.ID);
        Assert.True(mask.Finger!.ActiveSelf);
        // The veil keeps presses off the other buttons.
        Assert.Throws<InvalidOperationException>(() => Ui.Click(Hub, UIMain.IdCharacter));

        Ui.Click(Hub, UIMain.IdBag);
        // The step advances on the click itself, without waiting for a reply.
        Assert.Equal(3502, mask.Current?.ID);
        Ui.Click(Ui.Screen<UIBag>(), UIBag.IdClose);
        _h.Until(() => Hub.Owner.ActiveSelf, "the hub back");
        // Away from the village head the step waits, without a veil.
        Assert.False(mask.Finger.ActiveSelf);

        _h.WalkTo(new Vector2(12, 12.5f));
        _h.Until(() => Hub.TriggerItem is MapItemNpc { Ntemplate.ID: 1 } && mask.Finger.ActiveSelf, "the guide on the village head's button");
        Assert.Equal("点击这里与村长交谈", mask.TipText!.Text);
        Ui.Click(Hub, UIMain.IdMapTrigger);
        Assert.Same(Hub.TriggerItem, Ui.Screen<UITalk>().Item);
        Assert.Equal(3503, mask.Current?.ID);
        Ui.Click(Ui.Screen<UITalk>(), UITalk.IdClose);

        // The next step shows when the hub shows again.
        Ui.Click(Hub, UIMain.IdCharacter);
        Ui.Click(Ui.Screen<UICharacter>(), UICharacter.IdClose);
        _h.Until(() => Hub.Owner.ActiveSelf && mask.Finger.ActiveSelf, "the lantern's step");
        // The lantern opens the panel that holds the sit button, the target of the next step.
        Ui.Click(Hub, UIMain.IdLatern);
        _h.Until(() => mask.Current?.ID == 3504 && mask.Finger.ActiveSelf, "the sit button's step");
        Ui.Click(Hub, UIMain.IdSit);
        // The first heal ends the step and closes the overlay; the chain starts over while the task is held.
        _h.Until(() => !mask.Owner.ActiveSelf, "the overlay closed on the first heal");
        // The main task is still held, so the chain is back at its first row although the overlay
        // is closed.
        Assert.Equal(3501, mask.Current?.ID);
        // Closing the overlay does not interrupt the rest, which goes on until full health.
        _h.Until(() => HeroModel.MainHero!.IsMaxHp(), "the rest to full");
    }

    [Fact]
    public void The_guide_of_main_task_3520_leads_over_the_character_then_the_workshop_button()
    {
        // No sample role holds that task: the rows are played as if one did.
        UIMask.MainTaskId = _ => 3520;
        // The hook above has to be set first, because the guide picks its row during the login.
        _h.Enter("calmhero1");
        var mask = Ui.Screen<UIMask>();
        Assert.True(mask.Current?.ID == 3520 && mask.Finger!.ActiveSelf);
        Assert.Equal("点击这里查看人物", mask.TipText!.Text);
        // The workshop belongs to the next step, and its button stays blocked until then.
        Assert.Throws<InvalidOperationException>(() => Ui.Click(Hub, UIMain.IdWorkshop));

        Ui.Click(Hub, UIMain.IdCharacter);
        Assert.Equal(3521, mask.Current?.ID);
        Ui.Click(Ui.Screen<UICharacter>(), UICharacter.IdClose);
        _h.Until(() => Hub.Owner.ActiveSelf && mask.Finger.ActiveSelf, "the workshop's step");
        Assert.Equal("点击这里打开工坊", mask.TipText.Text);
        Ui.Click(Hub, UIMain.IdWorkshop);
        // The last row has no successor, so the guide has no current step left.
        Assert.Null(mask.Current);
        Assert.True(HubRig.Shown<UIWorkshop>());
    }
}

/// <summary>The hub's lines that follow table rows: the realm and its bar, the task bar inside a raid.</summary>
[Collection(Collections.World)]
public sealed class HubRowsTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;
    private static UIMain Hub => HubRig.Hub;

    /// <summary>
    /// Level, experience, expected name and expected fill. At level 1, 50 experience fills half the
    /// bar, so that realm's step is 100.
    /// </summary>
    public static TheoryData<int, int, string, float> Realms => new()
    {
        { 1, 50, "后天一重", 0.5f },
        { 4, 1500, "宗师", 1f },
        // The last realm has no next step: its bar stays full whatever the experience.
        { 5, 0, "化境", 1f },
        // No row: logged, an empty name and an empty bar.
        { 9, 50, "", 0f },
    };

    /// <summary>
    /// Level and experience are written to the stored role before the login, so the hub draws them
    /// from the login data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Realms))]
    public void The_realm_row_names_the_realm_and_fills_the_experience_bar(int lv, int exp, string name, float fill)
    {
        var stored = _h.W.Services.Game.World.Roles["20035"];
        (stored.Lv, stored.Exp) = (lv, exp);
        _h.Enter("calmhero1");
        Assert.Equal(name, UiDriver.Text(Ui.Find(Hub, UIMain.IdJingjie)));
        Assert.Equal(fill, Ui.Find(Hub, UIMain.IdExpBar).GetComponent<UiImage>()!.FillAmount, 3);
        // Comparing two booleans checks both directions: level 9 has to log the line, and the
        // other levels must not.
        Assert.Equal(lv == 9, _h.W.T.Log.Lines.Any(l => l.Text.Contains("no realm row for level 9", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Raid id, progress and expected text. Null means a hidden bar, while an empty string means a
    /// visible bar without text. The count is red at 0/1 and green at 1/1.
    /// </summary>
    public static TheoryData<int, int, string?> RaidLines => new()
    {
        { 0, 0, null },
        { 1, 0, "<color=#00ff00>副本目标：</color>攻入山贼营寨，击败山贼头领<color=#ff0000>(0/1)</color>" },
        { 1, 1, "<color=#00ff00>副本目标：</color>攻入山贼营寨，击败山贼头领<color=#00ff00>(1/1)</color>" },
        // An escort raid names its goal without a count.
        { 202, 0, "<color=#00ff00>副本目标：</color>目标：门派弟子的试炼副本" },
        { 9999, 0, "" },
    };

    /// <summary>
    /// Sets the raid in the client's model without entering it, since the bar's text depends on the
    /// model and the table row.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaidLines))]
    public void Inside_a_raid_the_task_bar_shows_the_raid_goal(int raidId, int done, string? line)
    {
        _h.Enter("calmhero1");
        var raid = Mgrs.ModelMgr.GetModel<RaidModel>()!;
        (raid.RaidId, raid.RaidProccess) = (raidId, done);
        // A screen that hid the hub brings it back redrawn.
        Ui.Click(Hub, UIMain.IdQuest);
        // Closing the quest screen shows the hub again, and that redraw picks up the raid set
        // above.
        Ui.Click(Ui.Screen<UIQuest>(), UIQuest.IdClose);
        var bar = Ui.Find(Hub, UIMain.IdTaskBar);
        Assert.Equal(line, bar.ActiveSelf ? bar.GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_task")!.Text : null);
    }
}
