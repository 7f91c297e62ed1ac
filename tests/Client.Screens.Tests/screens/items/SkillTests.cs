/*
 * Plays the skill tab of the character screen from login to reply: Open brings up the tab, OpenTip
 * or OpenInnerTip picks a skill, and the tip leads on to learning, advancing or forgetting.
 * Results are read from the screens, the hero and bag models, the toasts and the frames the peer
 * received. Requests are answered some frames later, so a test waits for a visible change before
 * it compares the rest. Some tests script a refusal, alter a table row or enlarge the stored role
 * first, and this has to happen before the screen or reply that reads it.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>
/// The character screen's skill tab, its lists, the skill tips and the forget window, played as the smith against
/// the local game: five martial skills of five qualities (one created), three inner and two light skills, 150
/// cultivation, the next-layer items of 天山六阳掌 and one forgetting medicine each for qualities 2 and 3.
/// </summary>
[Collection(Collections.World)]
public sealed class SkillTests : IDisposable
{
    /// <summary>
    /// Martial skills are looked up by SkillId, inner ones by their template's ID. The same numbers
    /// also serve as item ids: forgetting a skill puts an item with its id into the bag. The fifth
    /// martial skill, id 1, has no constant.
    /// </summary>
    private const int Six = 4310, Two = 4311, Fist = 4312, Created = 4313, Inner = 4320, FixedInner = 4321, Light = 4330;

    private readonly SmithRig _s = new();
    public void Dispose() => _s.Dispose();

    private UiDriver Ui => _s.Ui;
    /// <summary>
    /// Looked up through the character screen on each read, so it works only once that screen
    /// exists. Panel 1 is the skill tab; its own panels are martial, inner, light and loadout, in
    /// toggle order.
    /// </summary>
    private UISkillPanel Panel => (UISkillPanel)Ui.Screen<UICharacter>().panels[1]!;
    private UIWugongPanel Martial => (UIWugongPanel)Panel.panels[0]!;
    private UINeigongPanel Inners => (UINeigongPanel)Panel.panels[1]!;
    private static UISkillTip Tip => Mgrs.UiMgr.GetUI<UISkillTip>()!;
    private static UISkillForget ForgetWindow => Mgrs.UiMgr.GetUI<UISkillForget>()!;
    private static BagModel Bag => SmithRig.Bag;

    /// <summary>
    /// Logs in as well as opening the tab. A test that must change the stored role before the lists
    /// are drawn calls Enter and the clicks itself.
    /// </summary>
    private UISkillPanel Open()
    {
        _s.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        _s.Tab(Ui.Screen<UICharacter>(), 1);
        return Panel;
    }

    private string Count => UiDriver.Text(Ui.Find(Ui.Screen<UICharacter>(), UISkillPanel.IdCount));

    /// <summary>
    /// ActiveInHierarchy also turns false when a parent is hidden, so this tells whether a player
    /// could see the count, not just whether its own flag is set.
    /// </summary>
    private bool CountShown => Ui.Find(Ui.Screen<UICharacter>(), UISkillPanel.IdCount).ActiveInHierarchy;

    private string TipText(int id) => _s.Text(Tip, id);

    private bool TipShows(int id) => Ui.Find(Tip, id).ActiveInHierarchy;

    /// <summary>
    /// A list may hold inactive rows besides the ones in use; counting without this filter would
    /// include them.
    /// </summary>
    private static List<UIParams> Shown(List<UIParams> rows) => rows.Where(r => r.Owner.ActiveSelf).ToList();

    private static string Part(UIParams row, int at) => UiDriver.Text(row.ListParam[at]);

    /// <summary>
    /// Searches the martial list alone and throws when the skill is absent. Since it looks the row
    /// up again, it also finds the right one after a reply has redrawn the list.
    /// </summary>
    private UIParams Row(int skillId) => Shown(Martial.skillParams).Single(r => ((SkillAttrBase)r.ObjectParam!).SkillId == skillId);

    private void OpenTip(int skillId) => Ui.Click(Row(skillId).ListParam[UIWugongPanel.TouchAt]);

    /// <summary>
    /// Switches to the inner list first, so the martial list is out of view afterwards and Count
    /// refers to the inner skills.
    /// </summary>
    private void OpenInnerTip(int id)
    {
        Ui.Click(Panel._toggles[1].Owner);
        // The layout group places the rows on the next frame, before a player sees them.
        Ui.Frames(1);
        Ui.Click(Shown(Inners.skillParams).Single(r => ((InSkillAttr)r.ObjectParam!).Template!.ID == id).ListParam[UINeigongPanel.TouchAt]);
    }

    private int Sent(int msgId) => _s.H.Peer.Frames.Count(f => f.MsgId == msgId);

    /// <summary>
    /// Waits for a first request of this id and reads the latest one. If a test sends the same id
    /// twice, the wait is already met by the first, so the second would need a wait of its own.
    /// </summary>
    private T Request<T>(int msgId) where T : StreamMsg
    {
        _s.H.Until(() => Sent(msgId) > 0, "request " + msgId);
        return _s.H.Peer.Frames.Last(f => f.MsgId == msgId).ReadRequest<T>();
    }

    [Fact]
    public void The_skill_tab_opens_on_the_martial_list_sorted_by_quality_with_its_count()
    {
        var tab = Open();
        Assert.Equal(0, tab.curIndex);
        Assert.Equal(new[] { true, false, false, false }, tab.panels.Select(p => p!.Owner.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false }, tab._toggles.Select(t => t.GetComponent<UIParams>()!.GameObjectParam!.ActiveSelf));
        Assert.Equal("150", _s.Text(Ui.Screen<UICharacter>(), UISkillPanel.IdRepair));
        // Five martial skills against a cap of 6. The count is green while there is room and red
        // once the cap is reached, as the cases of the count test show.
        Assert.Equal("<color=#00ff00>5/6</color>", Count);

        var rows = Shown(Martial.skillParams);
        // Highest quality first, so the order follows neither the ids nor the levels: the levels
        // read 9, 3, 2, 5, 2.
        Assert.Equal(new[] { Created, Six, Two, Fist, 1 }, rows.Select(r => ((SkillAttrBase)r.ObjectParam!).SkillId));
        Assert.Equal(new[] { "9级", "3级", "2级", "5级", "2级" }, rows.Select(r => Part(r, UIWugongPanel.LevelAt)));
        Assert.Equal(new[] { "第三层", "第一层", "第一层", "第二层", "第一层" }, rows.Select(r => Part(r, UIWugongPanel.LayerAt)));
        // Two icons of the attack types whatever the count; the created skill's name stands on its icon.
        Assert.Equal(new[] { true, true, true, true, true, false },
            new[] { Six, Two, Fist }.SelectMany(id => Row(id).ListParam[UIWugongPanel.TypesAt].GetComponentsInChildren<UiImage>(true).Select(i => i.Owner.ActiveSelf)));
        // The icon's first child carries the name of a created skill, broken after its first
        // character. On the next row, a skill that was not created, the same child is hidden.
        var icon = rows[0].GameObjectParam!;
        Assert.Equal("<color=#ff9900>逍\n遥</color>", UiDriver.Text(icon.GetChild(0)!));
        Assert.False(rows[1].GameObjectParam!.GetChild(0)!.ActiveSelf);

        // Every showing of the tab starts on the martial list again.
        Ui.Click(tab._toggles[2].Owner);
        _s.Tab(Ui.Screen<UICharacter>(), 0);
        _s.Tab(Ui.Screen<UICharacter>(), 1);
        Assert.Equal(0, tab.curIndex);
        Assert.Equal(new[] { true, false, false, false }, tab.panels.Select(p => p!.Owner.ActiveSelf));
        Assert.Equal("<color=#00ff00>5/6</color>", Count);
    }

    /// <summary>
    /// The role has 5 martial, 3 inner and 2 light skills. At level 5 the caps are 6 and 3; level 4
    /// lowers the martial cap to 5 and level 3 the inner cap to 2, so a count may exceed its cap.
    /// Light skills have no cap and show a bare number. Level 77 has no realm row: the cap becomes
    /// 0 and the lookup is logged.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "<color=#00ff00>5/6</color>")]
    [InlineData(0, 4, "<color=#ff0000>5/5</color>")]
    [InlineData(1, 5, "<color=#ff0000>3/3</color>")]
    [InlineData(1, 3, "<color=#ff0000>3/2</color>")]
    [InlineData(2, 5, "<color=#00ff00>2</color>")]
    [InlineData(0, 77, "<color=#ff0000>5/0</color>")]
    public void The_count_reads_the_list_in_view_against_its_realm_cap(int toggle, int lv, string text)
    {
        var tab = Open();
        HubRig.Role.Lv = lv;
        // Pressing the toggle already in view changes nothing, so the test goes to the loadout
        // first. Without that detour the martial cases would still show the count drawn before Lv
        // was set.
        Ui.Click(tab._toggles[3].Owner);
        Ui.Click(tab._toggles[toggle].Owner);
        Assert.Equal(text, Count);
        if (lv == 77) Assert.Contains(Ui.Log, l => l.Text.Contains("PowerStateTemplate id not found id=77", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loadout_hides_the_count_and_a_list_shown_again_counts_and_the_sub_tab_in_view_stays_as_it_is()
    {
        var tab = Open();
        Ui.Click(tab._toggles[3].Owner);
        Assert.Equal(3, tab.curIndex);
        // The loadout tells the tab while it draws.
        MsgCenter.Instance.PostMsg(new SimpleMsg((int)EClientMsg.disableSkillCount));
        Assert.False(CountShown);
        Ui.Click(tab._toggles[1].Owner);
        Assert.True(CountShown);
        Assert.Equal("<color=#ff0000>3/3</color>", Count);
        Assert.Equal(new[] { false, true, false, false }, tab.panels.Select(p => p!.Owner.ActiveSelf));

        // A scroll position set by hand serves as the witness: pressing the toggle of the list in
        // view must not show it afresh and move it.
        Inners.rect!.VerticalPosition = 0.3f;
        Ui.Click(tab._toggles[1].Owner);
        Assert.Equal(0.3f, Inners.rect.VerticalPosition);

        Ui.Click(tab._toggles[2].Owner);
        var light = (UIQinggongPanel)tab.panels[2]!;
        var row = Shown(light.skillParams)[0];
        Assert.Equal(("凌波微步", "地阶"), (Part(row, 0), Part(row, 1)));
        // As with the inner list, the rows get their places on the next frame, and the click needs
        // them in place.
        Ui.Frames(1);
        Ui.Click(row.ListParam[UIQinggongPanel.TouchAt]);
        var tip = Ui.Screen<UILightSkillTip>();
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal(("凌波微步", "品阶：地阶"), (_s.Text(tip, UILightSkillTip.IdName), _s.Text(tip, UILightSkillTip.IdQuality)));
        Assert.Equal("步法玄妙\n\n身法<color=#00ff00>+8</color>\n暴击率<color=#00ff00>+5%</color>\n", _s.Text(tip, UILightSkillTip.IdContent));
        Ui.Click(tip, UILightSkillTip.IdClose);
        Assert.False(tip.Owner.ActiveSelf);
    }

    [Fact]
    public void A_light_skill_whose_crit_bonus_is_not_a_number_still_opens_its_tip()
    {
        var tab = Open();
        var cells = Mgrs.TableMgr.Get<LightSkillTemplate>(Light)!.BaseAttrs;
        var at = cells.FindIndex(a => a.i1 == (int)EAttrType.critRate);
        // The with expression yields a changed copy, so it has to be written back into the list
        // for the tip to read it. This comes before the light list is opened.
        cells[at] = cells[at] with { f1 = float.NaN };
        Ui.Click(tab._toggles[2].Owner);
        Ui.Frames(1);
        Ui.Click(Shown(((UIQinggongPanel)tab.panels[2]!).skillParams)[0].ListParam[UIQinggongPanel.TouchAt]);
        var tip = Ui.Screen<UILightSkillTip>();
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal("步法玄妙\n\n身法<color=#00ff00>+8</color>\n暴击率<color=#00ff00>+NaN%</color>\n", _s.Text(tip, UILightSkillTip.IdContent));
    }

    /// <summary>
    /// The columns are skill id, martial or inner, level line, cost line, learn button, advance
    /// button, item line and forget button. A null item means the line is hidden. Learn and advance
    /// are never offered together, and at the top of the last layer neither is.
    /// </summary>
    public static TheoryData<int, bool, string, string, bool, bool, string?, bool> TipStates => new()
    {
        // inside a layer
        { Two, true, "当前等级：2", "下级修为：60", true, false, null, true },
        // top of a layer: the crossing with its item
        { Six, true, "当前等级：3", "下级修为：120", false, true, "参悟道具：六阳心诀x2", true },
        // top of the last layer
        { Created, true, "当前等级：9", "已达到最大等级", false, false, null, true },
        // a step dearer than the role's cultivation; a skill that may not be forgotten
        { Fist, true, "当前等级：5", "下级修为：200", true, false, null, false },
        { Inner, false, "当前等级：2", "下级修为：60", true, false, null, true },
        { FixedInner, false, "当前等级：1", "下级修为：15", true, false, null, false },
    };

    [Theory]
    [MemberData(nameof(TipStates))]
    public void The_tip_shows_the_step_the_skill_stands_at(int id, bool martial, string level, string cost, bool learn, bool upgrade, string? item, bool forget)
    {
        Open();
        // The two kinds need different helpers because they stand in different lists and their
        // rows carry different objects.
        if (martial) OpenTip(id);
        else OpenInnerTip(id);
        Assert.True(Tip.Owner.ActiveSelf);
        Assert.Equal((level, cost), (TipText(UISkillTip.IdLevel), TipText(UISkillTip.IdCost)));
        Assert.Equal((learn, upgrade, forget), (TipShows(UISkillTip.IdLearn), TipShows(UISkillTip.IdUpgrade), TipShows(UISkillTip.IdForget)));
        Assert.Equal(item != null, TipShows(UISkillTip.IdItem));
        if (item != null) Assert.Equal(item, TipText(UISkillTip.IdItem));
        Assert.Equal(martial, Ui.Find(Tip, UISkillTip.IdTypes).ActiveInHierarchy);

        // Fist's next step costs 200 and the role has 150. The learn button is shown all the same;
        // the press is what refuses, with a toast and no request.
        if (id == Fist)
        {
            Ui.Click(Tip, UISkillTip.IdLearn);
            Assert.Equal(("修为不足", Color.red), _s.Toasts[^1]);
            _s.H.Heard();
            Assert.Equal(0, Sent(C2s_SkillLvup.Id));
        }
    }

    [Fact]
    public void The_tip_lists_bonuses_at_the_skill_level_with_attack_types_buffs_and_the_fitting_inner_skill()
    {
        Open();
        OpenTip(Six);
        Assert.Equal(("天山六阳掌", "品阶：天阶", "当前层数：第一层"), (TipText(UISkillTip.IdName), TipText(UISkillTip.IdQuality), TipText(UISkillTip.IdLayer)));
        // Level 3: 6 x 3 plain, and the crit rate x 3 as a percentage.
        Assert.Equal("六种劲力流转不息的掌法\n\n无性攻击<color=#00ff00>+18</color>\n暴击率<color=#00ff00>+15%</color>\n"
                     + "\n力道提升\n每回合损失血量\n\n契合内功：<color=#00ff00>紫霞神功</color>", TipText(UISkillTip.IdContent));
        // Taken once and read again after the tip is reopened for another skill, which works
        // because the tip reuses the same icons and just switches them on and off.
        var icons = Ui.Find(Tip, UISkillTip.IdTypes).GetComponent<UIParams>()!.ListParam;
        Assert.All(icons, i => Assert.True(i.ActiveSelf));
        Ui.Click(Tip, UISkillTip.IdClose);

        // Two attack types show two of the six icons; an inner skill hides the attack-type row.
        OpenTip(Two);
        Assert.Equal(new[] { true, true, false, false, false, false }, icons.Select(i => i.ActiveSelf));
        // This skill has neither buffs nor a fitting inner skill, so the text ends after the
        // bonuses, without the empty lines those sections would bring.
        Assert.Equal("阴阳相济的剑法\n\n阳性攻击<color=#00ff00>+9</color>\n", TipText(UISkillTip.IdContent));
        Ui.Click(Tip, UISkillTip.IdClose);
        OpenInnerTip(Inner);
        Assert.False(Ui.Find(Tip, UISkillTip.IdTypes).ActiveInHierarchy);
        Assert.Equal("绵绵不绝的内功\n\n内力<color=#00ff00>+12</color>\n", TipText(UISkillTip.IdContent));
    }

    [Fact]
    public void Learning_once_raises_the_level_the_tip_redraws_from_the_rebuilt_skill_and_the_list_keeps_its_scroll()
    {
        var tab = Open();
        // A vertical position of 1 is the top of the list and 0 the bottom, so any value below 1
        // means the drag has moved it. The exact value is kept and compared after the reply.
        Ui.Drag(Martial.rect!.Owner, new Vector2(0, 120));
        var scrolled = Martial.rect.VerticalPosition;
        Assert.True(scrolled < 1f, "the list scrolled down");
        OpenTip(Two);
        // The skill object is kept to show that the reply puts a new one in its place. The tip has
        // to take up that new object, or it would go on showing the old level.
        var before = Tip.skill;
        Ui.Click(Tip, UISkillTip.IdLearn);
        Assert.Equal(Two, Request<C2s_SkillLvup>(C2s_SkillLvup.Id).skillId);
        _s.H.Until(() => TipText(UISkillTip.IdLevel) == "当前等级：3", "the tip redrawn");
        Assert.Equal(("武功提到<color=#00ff00>3</color>级", Color.white), _s.Toasts[^1]);
        Assert.NotSame(before, Tip.skill);
        // Level 3 is the top of the layer: the crossing is offered now.
        Assert.Equal((false, true, "下级修为：120"), (TipShows(UISkillTip.IdLearn), TipShows(UISkillTip.IdUpgrade), TipText(UISkillTip.IdCost)));
        Assert.Equal("3级", Part(Row(Two), UIWugongPanel.LevelAt));
        Assert.Equal(scrolled, Martial.rect.VerticalPosition);
        // The step from level 2 to 3 costs 60: 150 becomes 90, in the model and on the tab.
        Assert.Equal(90, HubRig.Role.Repair);
        Assert.Equal("90", _s.Text(Ui.Screen<UICharacter>(), UISkillPanel.IdRepair));
        Assert.Equal(0, tab.curIndex);
    }

    [Fact]
    public void A_long_martial_list_shows_its_first_rows_at_once_then_the_rest_and_its_last_row_opens_its_own_tip()
    {
        const int Long = 300;
        _s.Enter();
        var stored = _s.H.W.Services.Game.World.Roles[RoleModel.RoleId];
        // Written into the game's own stored role, with levels running from 1 to 9 in turn. The
        // client learns of them through the login data pushed next, which therefore has to come
        // after this loop.
        for (var i = 0; i < Long; i++) stored.Skills[5000 + i] = new S_Skill { id = 5000 + i, layerid = 1, lv = 1 + i % 9 };
        _s.H.Peer.Push(_s.H.LoginData(RoleModel.RoleId));
        // With the role's own five skills the hero ends up with 305, so a count above 300 can only
        // come from the new data.
        _s.H.Until(() => HeroModel.MainHero?.GetSkills().Count > Long, "the new login data taken");
        _s.H.UntilHub();
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        _s.Tab(Ui.Screen<UICharacter>(), 1);
        var layout = Martial.skillRoot!;
        // The list is built over several frames. Right after the tab opens it must still be under
        // way, with at least one row shown but no more than one frame's share.
        Assert.True(UIList.Building(layout));
        Assert.InRange(Shown(Martial.skillParams).Count, 1, UIList.RowsPerFrame);

        _s.H.Until(() => !UIList.Building(layout), "the list built");
        var rows = Shown(Martial.skillParams);
        var skills = rows.Select(r => (SkillAttrBase)r.ObjectParam!).ToList();
        // Both sides are sorted by id, so this proves that no skill is lost or doubled while the
        // list is built in portions. The order by quality is checked separately below.
        Assert.Equal(HeroModel.MainHero!.GetSkills().Select(s => s.SkillId).Order(), skills.Select(s => s.SkillId).Order());
        Assert.Equal(skills.Select(s => s.Quality).OrderByDescending(q => q), skills.Select(s => s.Quality));
        // Compares each row's level text with the skill attached to that row, which would differ
        // if a later portion were drawn into the wrong rows.
        Assert.Equal(skills.Select(s => s.SkillLv + "级"), rows.Select(r => Part(r, UIWugongPanel.LevelAt)));

        // Scrolled to the bottom, the last row opens the tip of its own skill.
        Ui.Drag(Martial.rect!.Owner, new Vector2(0, 100_000));
        Assert.Equal(0f, Martial.rect.VerticalPosition);
        Ui.Click(rows[^1].ListParam[UIWugongPanel.TouchAt]);
        Assert.True(Tip.Owner.ActiveSelf);
        Assert.Equal(skills[^1].SkillId, Tip.skill!.SkillId);
    }

    [Fact]
    public void A_level_up_reply_draws_again_only_the_row_of_the_skill_it_raised()
    {
        Open();
        var rows = Shown(Martial.skillParams);
        // Overwrites the names with a marker. Drawing a row writes its name again, so a marker
        // that survives the reply shows that the row was left alone.
        foreach (var row in rows) UiDriver.MarkText(row.ListParam[UIWugongPanel.NameAt]);
        OpenTip(Two);
        Ui.Click(Tip, UISkillTip.IdLearn);
        _s.H.Until(() => Part(Row(Two), UIWugongPanel.LevelAt) == "3级", "the row redrawn");
        // The raised skill's row has its real name back, so it was drawn again as a whole and not
        // just given a new level text.
        Assert.Equal(((SkillAttrBase)Row(Two).ObjectParam!).Name, Part(Row(Two), UIWugongPanel.NameAt));
        Assert.All(rows.Where(r => r != Row(Two)), r => Assert.Equal(UiDriver.Mark, Part(r, UIWugongPanel.NameAt)));
    }

    [Fact]
    public void Advancing_at_the_top_of_a_layer_crosses_into_the_next_with_its_items_taken()
    {
        Open();
        OpenTip(Six);
        Assert.Equal(2, Bag.GetItemNum(4340));
        Ui.Click(Tip, UISkillTip.IdUpgrade);
        _s.H.Until(() => TipText(UISkillTip.IdLayer) == "当前层数：第二层", "the tip on the next layer");
        Assert.Equal(("武功提到<color=#00ff00>2</color>层", Color.white), _s.Toasts[^1]);
        Assert.Equal(("当前等级：4", "下级修为：100"), (TipText(UISkillTip.IdLevel), TipText(UISkillTip.IdCost)));
        Assert.Equal(0, Bag.GetItemNum(4340));
        Assert.Equal(30, HubRig.Role.Repair);
        Assert.Equal(("4级", "第二层"), (Part(Row(Six), UIWugongPanel.LevelAt), Part(Row(Six), UIWugongPanel.LayerAt)));
        // The skill had taken 90 cultivation so far and the crossing adds 120, which makes 210.
        // The role is left with 150 - 120 = 30.
        Assert.Equal(210, HeroModel.MainHero!.GetSkillByID(Six)!.AllRepair);

        // Now 100 is dearer than what is left: the press only toasts.
        Ui.Click(Tip, UISkillTip.IdLearn);
        Assert.Equal(("修为不足", Color.red), _s.Toasts[^1]);
    }

    [Fact]
    public void The_forget_window_tells_the_shares_and_the_medicines_held_and_a_missing_medicine_only_toasts()
    {
        Open();
        OpenTip(Two);
        Ui.Click(Tip, UISkillTip.IdForget);
        var w = ForgetWindow;
        Assert.True(w.Owner.ActiveSelf && Tip.Owner.ActiveSelf);
        // Shorthand for the texts of the forget window; the tip stays open beneath it.
        string T(int id) => _s.Text(w, id);
        Assert.Equal("您将废除两仪剑法，如果为非自创武学废除后返还该秘籍。\n您在该武学上投入修为点共计：<color=#00ff00>30</color>", T(UISkillForget.IdDescription));
        Assert.Equal("无消耗，返还<color=#00ff00>50%</color>的修为", T(UISkillForget.IdFreeText));
        // The shares are 50% without a medicine, 70% with the first and 90% with the second. One
        // of the first is held and none of the second, so the second button is the one that must
        // refuse.
        Assert.Equal(("使用一颗地阶忘忧丹废除，返还<color=#00ff00>70%</color>的修为", "拥有地阶忘忧丹数量：<color=#00ff00>1</color>"), (T(UISkillForget.IdMed1), T(UISkillForget.IdMedNum1)));
        Assert.Equal(("使用一颗地阶洗髓丹废除，返还<color=#00ff00>90%</color>的修为", "拥有地阶洗髓丹数量：<color=#00ff00>0</color>"), (T(UISkillForget.IdMed2), T(UISkillForget.IdMedNum2)));
        Ui.Click(w, UISkillForget.IdForget2);
        Assert.Equal(("道具不足", Color.red), _s.Toasts[^1]);
        _s.H.Heard();
        Assert.Equal(0, Sent(C2s_ForgetSkill.Id));
        Ui.Click(w, UISkillForget.IdClose);
        Assert.False(w.Owner.ActiveSelf);
        Assert.True(Tip.Owner.ActiveSelf);
    }

    /// <summary>
    /// The columns are skill, button, kind sent, medicine used and cultivation returned. Two took
    /// 30, of which 70% is 21; Six took 90, of which 90% is 81; Inner took 30, of which half is 15.
    /// The free way sends kind 0 and uses no medicine, so its medicine id is 0.
    /// </summary>
    [Theory]
    [InlineData(Two, UISkillForget.IdForget1, 1, 4304, 21)]
    [InlineData(Six, UISkillForget.IdForget2, 2, 4307, 81)]
    [InlineData(Inner, UISkillForget.IdFree, 0, 0, 15)]
    public void Forgetting_sends_the_kind_chosen_closes_the_window_and_the_tip_and_the_list_loses_the_row(int id, int button, int kind, int medicine, int back)
    {
        var tab = Open();
        var martial = id != Inner;
        if (martial) OpenTip(id);
        else OpenInnerTip(id);
        // Counted before the forget window opens, so that the list can be seen to lose exactly one
        // row.
        var rows = Shown(martial ? Martial.skillParams : Inners.skillParams).Count;
        Ui.Click(Tip, UISkillTip.IdForget);
        Ui.Click(ForgetWindow, button);
        // The name has to be read before any more frames run: once the reply is handled the hero
        // no longer has the skill, and the lookup would find nothing.
        var name = martial ? HeroModel.MainHero!.GetSkillByID(id)!.Name : HeroModel.MainHero!.GetInSkillByTempID(id)!.Template!.Name;
        if (martial)
        {
            var r = Request<C2s_ForgetSkill>(C2s_ForgetSkill.Id);
            Assert.Equal((id, kind), (r.skillid, r.useItemType));
        }
        else
        {
            var r = Request<C2s_ForgetInSkill>(C2s_ForgetInSkill.Id);
            Assert.Equal((id, kind), (r.inskillid, r.useItemType));
        }
        _s.H.Until(() => !Tip.Owner.ActiveSelf && !ForgetWindow.Owner.ActiveSelf, "the window and the tip closed");
        Assert.Equal(rows - 1, Shown(martial ? Martial.skillParams : Inners.skillParams).Count);
        Assert.Contains(("<color=#00ff00>【" + name + "】</color>已废除", Color.white), _s.Toasts);
        Assert.Contains(("返还<color=#00ff00>" + back + "</color>修为", Color.white), _s.Toasts);
        Assert.Equal(150 + back, HubRig.Role.Repair);
        // The skill's book comes back as an item under the skill's own id.
        Assert.Equal(1, Bag.GetItemNum(id));
        if (medicine != 0) Assert.Equal(0, Bag.GetItemNum(medicine));
        // One skill fewer leaves room under either cap, so both counts are green, though the inner
        // one stood at a red 3/3 before.
        Assert.Equal(martial ? "<color=#00ff00>4/6</color>" : "<color=#00ff00>2/3</color>", Count);
        Assert.True(tab.Owner.ActiveSelf);
    }

    [Fact]
    public void A_refused_reply_leaves_the_tip_the_forget_window_and_the_list_as_they_were()
    {
        Open();
        OpenTip(Two);
        var shown = Tip.skill;
        // ToList fixes the texts now. Left as a lazy query, it would be read again at the
        // comparison and match itself.
        var rows = Shown(Martial.skillParams).Select(r => Part(r, UIWugongPanel.LevelAt)).ToList();
        // The scripted refusals must be in place before the buttons are pressed, or the game would
        // answer with its own result.
        _s.Server.Answer(C2s_SkillLvup.Id, new S2c_SkillLvup(), (int)ErrorType.MAX_LV);
        _s.Server.Answer(C2s_ForgetSkill.Id, new S2c_ForgetSkill(), (int)ErrorType.ITEM_NOT_ENOUGH);

        Ui.Click(Tip, UISkillTip.IdLearn);
        // The first wait may run while there is no toast yet, and indexing the last of an empty
        // list throws. The later wait needs no such check, since the first refusal's toast is
        // there by then.
        _s.H.Until(() => _s.Toasts.Count > 0 && _s.Toasts[^1].Equals((ErrorInfo.GetErrorInfo(19), Color.red)), "the refusal's toast");
        Ui.Click(Tip, UISkillTip.IdForget);
        Ui.Click(ForgetWindow, UISkillForget.IdFree);
        _s.H.Until(() => _s.Toasts[^1].Equals((ErrorInfo.GetErrorInfo(20), Color.red)), "the second refusal's toast");

        Assert.True(Tip.Owner.ActiveSelf && ForgetWindow.Owner.ActiveSelf);
        Assert.Same(shown, Tip.skill);
        Assert.Equal(("当前等级：2", "下级修为：60"), (TipText(UISkillTip.IdLevel), TipText(UISkillTip.IdCost)));
        Assert.Equal(rows, Shown(Martial.skillParams).Select(r => Part(r, UIWugongPanel.LevelAt)));
        Assert.Equal(150, HubRig.Role.Repair);
        Assert.Equal("<color=#00ff00>5/6</color>", Count);
    }

    [Fact]
    public void A_refused_inner_reply_is_not_applied_and_leaves_the_inner_tip_the_forget_window_and_the_list_as_they_were()
    {
        Open();
        OpenInnerTip(Inner);
        var shown = Tip.inSkill;
        var rows = Shown(Inners.skillParams).Select(r => (Part(r, UINeigongPanel.LevelAt), Part(r, UINeigongPanel.LayerAt))).ToList();
        // Refusals that carry a whole body: nothing of it may reach the hero, the bag or the cultivation.
        _s.Server.Answer(C2s_InSkillLvup.Id, new S2c_InSkillLvup
        {
            inskillId = Inner, layerId = 4301, currLv = 4, currRepair = 0, useRepair = 150,
            updateItems = { new S_BagItem { id = 4302, tempId = 4340, num = 0 } },
        }, (int)ErrorType.MAX_LV);
        // The second body is consistent in itself: 15 returned on top of 150 makes 165, the book
        // is added and the medicine is used up. If it were applied, the checks below on
        // cultivation and bag would show it.
        _s.Server.Answer(C2s_ForgetInSkill.Id, new S2c_ForgetInSkill
        {
            inskillid = Inner, backRepair = 15, currRepair = 165,
            addItems = { new S_BagItem { id = 4399, tempId = Inner, num = 1 } },
            updateItems = { new S_BagItem { id = 4301, tempId = 4304, num = 0 } },
        }, (int)ErrorType.ITEM_NOT_ENOUGH);

        Ui.Click(Tip, UISkillTip.IdLearn);
        Assert.Equal(Inner, Request<C2s_InSkillLvup>(C2s_InSkillLvup.Id).inskillId);
        _s.H.Until(() => _s.Toasts.Count > 0 && _s.Toasts[^1].Equals((ErrorInfo.GetErrorInfo((int)ErrorType.MAX_LV), Color.red)), "the refusal's toast");
        Ui.Click(Tip, UISkillTip.IdForget);
        Ui.Click(ForgetWindow, UISkillForget.IdFree);
        Assert.Equal(Inner, Request<C2s_ForgetInSkill>(C2s_ForgetInSkill.Id).inskillid);
        _s.H.Until(() => _s.Toasts[^1].Equals((ErrorInfo.GetErrorInfo((int)ErrorType.ITEM_NOT_ENOUGH), Color.red)), "the second refusal's toast");
        // Gives a change that arrives some frames after the toast time to appear before the state
        // is declared untouched.
        Ui.Frames(5);

        Assert.True(Tip.Owner.ActiveSelf && ForgetWindow.Owner.ActiveSelf);
        Assert.Same(shown, Tip.inSkill);
        // The same object in the tip and in the hero shows that the skill was not rebuilt, which
        // equal texts alone would not prove.
        Assert.Same(shown, HeroModel.MainHero!.GetInSkillByTempID(Inner));
        Assert.Equal(("当前等级：2", "当前层数：第一层", "下级修为：60"), (TipText(UISkillTip.IdLevel), TipText(UISkillTip.IdLayer), TipText(UISkillTip.IdCost)));
        Assert.True(TipShows(UISkillTip.IdLearn));
        Assert.Equal(rows, Shown(Inners.skillParams).Select(r => (Part(r, UINeigongPanel.LevelAt), Part(r, UINeigongPanel.LayerAt))));
        Assert.DoesNotContain(_s.Toasts, t => t.Text.Contains("已废除", StringComparison.Ordinal) || t.Text.StartsWith("内功提到", StringComparison.Ordinal));
        Assert.Equal(150, HubRig.Role.Repair);
        Assert.Equal("150", _s.Text(Ui.Screen<UICharacter>(), UISkillPanel.IdRepair));
        // Had the two bodies been applied, these counts would be 0, 0 and 1.
        Assert.Equal((2, 1, 0), (Bag.GetItemNum(4340), Bag.GetItemNum(4304), Bag.GetItemNum(Inner)));
        Assert.Equal("<color=#ff0000>3/3</color>", Count);
    }

    [Fact]
    public void A_step_the_layer_does_not_price_shows_no_button_and_a_medicine_without_its_row_only_toasts()
    {
        Open();
        // Entry 1 is the price of the step from level 2, the level Two stands at. The table is
        // changed before the tip opens, because the tip reads the price as it is drawn.
        Mgrs.TableMgr.Get<LayerTemplate>(4300)!.LvUpRepair.RemoveAt(1);
        // With another type the item no longer counts as the first medicine of quality 2, though
        // one of it is still in the bag. The window leaves both of its lines empty and logs the
        // gap.
        Mgrs.TableMgr.Get<ItemTemplate>(4304)!.Type = 0;
        OpenTip(Two);
        Assert.False(TipShows(UISkillTip.IdLearn) || TipShows(UISkillTip.IdUpgrade));
        Assert.Equal(("当前等级：2", ""), (TipText(UISkillTip.IdLevel), TipText(UISkillTip.IdCost)));
        Assert.Contains(Ui.Log, l => l.Text.Contains("layer 4300 prices no step from level 2", StringComparison.Ordinal));

        Ui.Click(Tip, UISkillTip.IdForget);
        Assert.Equal(("", ""), (_s.Text(ForgetWindow, UISkillForget.IdMed1), _s.Text(ForgetWindow, UISkillForget.IdMedNum1)));
        Assert.Contains(Ui.Log, l => l.Text.Contains("no medicine 0 of quality 2", StringComparison.Ordinal));
        // The button can still be pressed without a medicine behind it. It must end in the same
        // toast as a medicine that has run out, and no request may leave the client.
        Ui.Click(ForgetWindow, UISkillForget.IdForget1);
        Assert.Equal(("道具不足", Color.red), _s.Toasts[^1]);
        _s.H.Heard();
        Assert.Equal(0, Sent(C2s_ForgetSkill.Id));
    }
}
