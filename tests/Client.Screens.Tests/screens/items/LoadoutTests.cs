/*
 * Drives the loadout tab, its skill chooser and the knowledge tab by clicks against a local
 * server, then compares what the widgets show, which requests went out and what the client's model
 * holds. A test opens a tab through LoadoutRig, acts through Ui, and waits with Until for the
 * reply before reading results, since slots and rows change on the reply and not on the click.
 * Request numbers passed to Sent run on through a test, so the third request is Sent(3) whichever
 * slot it concerns. The two refusal tests replace the server's answer before clicking and check
 * that nothing of the reply's body was applied.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The loadout with its skill chooser, and the knowledge tab, played on the smith's character screen.</summary>
[Collection(Collections.World)]
public sealed class LoadoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts on a fresh rig
    /// and Dispose ends it.
    /// </summary>
    private readonly LoadoutRig _r = new();
    public void Dispose() => _r.Dispose();

    private UiDriver Ui => _r.Ui;

    [Fact]
    public void The_loadout_draws_every_quality_row_and_a_slot_offers_the_other_learned_skills_of_its_quality()
    {
        var tab = _r.OpenLoadout();
        Assert.False(_r.CountLabel.ActiveSelf, "the skill count hides while the loadout shows");
        // Two loadout entries for five quality rows: the rows past them draw empty.
        Assert.Equal(2, LoadoutRig.Hero.LoadSkills.Count);
        // Slots are read row by row, two to a quality: i = 2 gives row 1, slot 0, which holds
        // 太祖长拳, and i = 3 gives the empty slot beside it.
        Assert.Equal(new[] { "基础拳法 等级：2", "+", "太祖长拳 等级：1", "+", "+", "+", "+", "+", "+", "+" },
            Enumerable.Range(0, 10).Select(i => LoadoutRig.Shows(LoadoutRig.Slot(tab, i / 2, i % 2))));

        Ui.Click(LoadoutRig.Slot(tab, 0, 1).Owner);
        var chooser = LoadoutRig.Chooser;
        Assert.True(chooser.Owner.ActiveSelf);
        // The chooser learns which slot was touched from its ViewData: slot 1 of quality row 0.
        // The later request is addressed with the same pair.
        Assert.Equal((1, 0), (chooser.ViewData.GetInt(UIChooseSkill.SkillIndexKey), chooser.ViewData.GetInt(UIChooseSkill.QualityKey)));
        Assert.Equal(new[] { 120, 4350 }, LoadoutRig.Offered());
        Assert.False(Ui.Find(chooser, UIChooseSkill.IdEmpty).ActiveSelf);
        var rows = LoadoutRig.ChooserRows();
        // Entry 1 of a row's ListParam holds the attack-type images read below, so the texts start
        // at entry 2.
        Assert.Equal(new[] { "铁砂掌 黄阶 等级：1", "六合拳 黄阶 等级：3" },
            rows.Select(r => string.Join(" ", r.ListParam.Skip(2).Select(UiDriver.Text))));
        // The attack-type images, hidden ones included: one type shows one, six show all six with their icons' rows.
        bool[] Types(UIParams row) => row.ListParam[1].GetComponentsInChildren<UiImage>(true).Select(i => i.Owner.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, false, false, false, false, false }, Types(rows[0]));
        Assert.Equal(Enumerable.Repeat(true, 6), Types(rows[1]));
        Ui.Click(chooser, UIChooseSkill.IdClose);
        Assert.False(chooser.Owner.ActiveSelf);
        // Closing also drops the slot's index and quality, so no address of a touched slot
        // outlives the showing.
        Assert.Empty(chooser.ViewData.Keys);

        // The skill already in the touched slot is not offered either; with nothing left only the figure shows.
        Ui.Click(LoadoutRig.Slot(tab, 1, 0).Owner);
        Assert.Empty(LoadoutRig.Offered());
        Assert.True(Ui.Find(chooser, UIChooseSkill.IdEmpty).ActiveSelf);
        Ui.Click(chooser, UIChooseSkill.IdClose);
        // Heard comes before the count, so that zero means nothing was sent and not that a request
        // is still on its way.
        _r.S.H.Heard();
        Assert.Equal(0, _r.SentCount(C2s_LoadSkill.Id));

        // Remove on an empty slot still asks, with skill 0.
        Ui.Click(LoadoutRig.Slot(tab, 1, 1).Owner);
        Ui.Click(chooser, UIChooseSkill.IdRemove);
        Assert.False(chooser.Owner.ActiveSelf);
        var sent = _r.Sent(1);
        Assert.Equal((0, 1, 1), (sent.skillid, sent.quality, sent.index));
        // The count is tested first because indexing the last toast of an empty list throws.
        _r.Until(() => _r.Toasts.Count > 0 && _r.Toasts[^1].Text == UIEquipSkillPanel.Removed, "the removal toast");
        Assert.Equal(Color.green, _r.Toasts[^1].Color);
    }

    [Fact]
    public void Equipping_and_removing_through_the_chooser_redraw_the_slot_from_the_reply_with_green_toasts()
    {
        var tab = _r.OpenLoadout();
        var hero = LoadoutRig.Hero;

        Ui.Click(LoadoutRig.Slot(tab, 0, 1).Owner);
        _r.Choose(4350);
        Assert.False(LoadoutRig.Chooser.Owner.ActiveSelf);
        var sent = _r.Sent(1);
        Assert.Equal((4350, 0, 1), (sent.skillid, sent.quality, sent.index));
        // The chooser closes on the choice, but the slot gets its new text from the reply, hence
        // the wait.
        _r.Until(() => LoadoutRig.Shows(LoadoutRig.Slot(tab, 0, 1)) == "六合拳 等级：3", "the slot redrawn");
        Assert.Equal((UIEquipSkillPanel.Equipped, Color.green), _r.Toasts[^1]);
        // One LoadSkills entry is one quality row: i1 is the skill in slot 0 and i2 the skill in
        // slot 1, with 0 for an empty slot.
        Assert.Equal((1, 4350), (hero.LoadSkills[0].i1, hero.LoadSkills[0].i2));
        // The slot must carry the hero's own skill object; an equal copy would fail here.
        Assert.Same(HeroModel.MainHero!.GetSkillByID(4350), LoadoutRig.Slot(tab, 0, 1).ObjectParam);

        // A quality row past the loadout: its slot offers that quality's skills and the reply adds the row.
        Ui.Click(LoadoutRig.Slot(tab, 2, 0).Owner);
        Assert.Equal(new[] { 4400 }, LoadoutRig.Offered());
        _r.Choose(4400);
        _r.Until(() => LoadoutRig.Shows(LoadoutRig.Slot(tab, 2, 0)) == "落英神剑掌 等级：2", "the third row's slot");
        // The loadout began with two entries, so quality 2 lands at list index 2 and the count
        // becomes three.
        Assert.Equal(3, hero.LoadSkills.Count);
        Assert.Equal(4400, hero.LoadSkills[2].i1);

        // Both slots of quality 0 are taken: only the third skill of that quality is offered; remove empties the slot.
        Ui.Click(LoadoutRig.Slot(tab, 0, 0).Owner);
        // Quality 0 has the learned skills 1, 120 and 4350. Slot 0 holds 1 and slot 1 now holds
        // 4350, which leaves 120.
        Assert.Equal(new[] { 120 }, LoadoutRig.Offered());
        Ui.Click(LoadoutRig.Chooser, UIChooseSkill.IdRemove);
        // The third request of this test, after the equips of 4350 and 4400.
        sent = _r.Sent(3);
        Assert.Equal((0, 0, 0), (sent.skillid, sent.quality, sent.index));
        _r.Until(() => LoadoutRig.Shows(LoadoutRig.Slot(tab, 0, 0)) == "+", "the slot emptied");
        Assert.Equal((UIEquipSkillPanel.Removed, Color.green), _r.Toasts[^1]);
        // Removing clears the touched slot alone: i1 falls to 0 while i2 keeps 4350.
        Assert.Equal((0, 4350), (hero.LoadSkills[0].i1, hero.LoadSkills[0].i2));
    }

    [Fact]
    public void A_refused_equip_leaves_the_loadout_and_its_slots_as_they_were()
    {
        var tab = _r.OpenLoadout();
        // The refusal echoes the request just as a success would, so the error status is the one
        // thing that tells the client not to equip skill 120.
        _r.S.Server.Answer<C2s_LoadSkill>(C2s_LoadSkill.Id,
            q => new S2c_LoadSkill { skillid = q.skillid, quality = q.quality, index = q.index }, (int)ErrorType.SKILL_IS_USE);
        Ui.Click(LoadoutRig.Slot(tab, 0, 1).Owner);
        _r.Choose(120);
        _r.Until(() => _r.Toasts.Count > 0 && _r.Toasts[^1].Color == Color.red, "the refusal");
        Assert.Equal(ErrorInfo.GetErrorInfo((int)ErrorType.SKILL_IS_USE), _r.Toasts[^1].Text);
        // A few more frames give a wrongly applied reply time to reach the slot before it is read.
        Ui.Frames(5);
        Assert.Equal("+", LoadoutRig.Shows(LoadoutRig.Slot(tab, 0, 1)));
        Assert.Equal((1, 0), (LoadoutRig.Hero.LoadSkills[0].i1, LoadoutRig.Hero.LoadSkills[0].i2));
        Assert.DoesNotContain(_r.Toasts, t => t.Text == UIEquipSkillPanel.Equipped);
        Assert.False(LoadoutRig.Chooser.Owner.ActiveSelf);
    }

    [Fact]
    public void A_knowledge_level_up_is_asked_whatever_it_costs_and_the_reply_toasts_and_redraws()
    {
        var c = _r.Open();
        _r.S.Tab(c, LoadoutRig.LearningToggle);
        var tab = (UILearningPanel)c.panels[3]!;
        Assert.True(tab.Owner.ActiveSelf);
        // The list keeps the row widgets themselves, so later reads through it see whatever the
        // reply redraws in them.
        var rows = tab.LearningUI.Where(r => r.Owner.ActiveSelf).ToList();
        // A hidden part prints as a dash, which is how the cost line of 易容, already at 1/1, is
        // expected.
        string Line(UIParams r) => string.Join("|", r.ListParam.Select(o => o.ActiveSelf ? UiDriver.Text(o) : "-"));
        Assert.Equal(new[]
        {
            "医术|1/2|通晓药理|升级需求:银两<color=#00ff00>100</color>,修为<color=#00ff00>50</color>,<color=#00ff00>草药x2</color>",
            "经脉|1/3|熟知周身经脉|升级需求:银两<color=#00ff00>100</color>,修为<color=#00ff00>60</color>,<color=#00ff00>经脉图x1</color>",
            "易容|1/1|改换容貌|-",
        }, rows.Select(Line));
        // At its maximum the button cannot be pressed.
        Assert.Contains("not interactable", Ui.Hands.Why(rows[2].GameObjectParam));
        // Why gives the reason a widget cannot be clicked, and null when nothing stands in the
        // way.
        Assert.Null(Ui.Hands.Why(rows[0].GameObjectParam));

        var role = HubRig.Role;
        // Taken before the click, so the checks below measure the price shown in the row: 60
        // cultivation and 100 silver.
        var (repair, gold) = (role.Repair, role.Gold);
        Ui.Click(rows[1].GameObjectParam!);
        Assert.Equal(4350, _r.SentRequest<C2s_HeartLvup>(C2s_HeartLvup.Id, 1).heartid);
        _r.Until(() => UiDriver.Text(rows[1].ListParam[1]) == "2/3", "the row redrawn");
        Assert.Equal((UILearningPanel.Success, Color.green), _r.Toasts[^1]);
        Assert.Equal((repair - 60, gold - 100), (role.Repair, role.Gold));
        Assert.DoesNotContain(SmithRig.Bag.GetItems(), i => i.ItemTemplate?.ID == 4360);
        // The costs stay green although the only 经脉图 has just been used up, so the colour does not
        // tell whether the role can pay.
        Assert.Equal("升级需求:银两<color=#00ff00>200</color>,修为<color=#00ff00>500</color>,<color=#00ff00>经脉图x1</color>", UiDriver.Text(rows[1].ListParam[3]));

        // Too little cultivation, then a missing material: the server's status shows, and the rows stay.
        Ui.Click(rows[1].GameObjectParam!);
        // The last toast is still the green success, so turning red marks the new reply.
        _r.Until(() => _r.Toasts[^1].Color == Color.red, "the cultivation refusal");
        Assert.Equal("修为不足", _r.Toasts[^1].Text);
        Ui.Click(rows[0].GameObjectParam!);
        // The previous refusal left a red toast on top, so waiting for the colour would end at
        // once; the text tells the two refusals apart.
        _r.Until(() => _r.Toasts[^1].Text == "道具不足", "the material refusal");
        // One success and two refusals: the client sends the request without checking the cost
        // itself.
        Assert.Equal(3, _r.SentCount(C2s_HeartLvup.Id));
        Assert.Equal(new[] { "1/2", "2/3", "1/1" }, rows.Select(r => UiDriver.Text(r.ListParam[1])));
        Assert.Equal((repair - 60, gold - 100), (role.Repair, role.Gold));
    }

    [Fact]
    public void A_refused_knowledge_level_up_is_not_applied_and_leaves_the_tab_as_it_was()
    {
        var c = _r.Open();
        _r.S.Tab(c, LoadoutRig.LearningToggle);
        var tab = (UILearningPanel)c.panels[3]!;
        var rows = tab.LearningUI.Where(r => r.Owner.ActiveSelf).ToList();
        // A function and not a stored list, so the same rows can be read once before the click and
        // again after the refusal.
        List<string> Lines() => rows.Select(r => string.Join("|", r.ListParam.Select(o => o.ActiveSelf ? UiDriver.Text(o) : "-"))).ToList();
        var before = Lines();
        var role = HubRig.Role;
        var (repair, gold) = (role.Repair, role.Gold);
        // A refusal with a whole body: its level, cultivation, silver and material may not be taken.
        _r.S.Server.Answer(C2s_HeartLvup.Id, new S2c_HeartLvup
        {
            heartid = 4350, heartLv = 2, currRepair = 0, currGold = 0,
            updateItems = { new S_BagItem { id = 4240, tempId = 4360, num = 0 } },
        }, (int)ErrorType.GOLD_NOT_ENOUGH);

        Ui.Click(rows[1].GameObjectParam!);
        Assert.Equal(4350, _r.SentRequest<C2s_HeartLvup>(C2s_HeartLvup.Id, 1).heartid);
        _r.Until(() => _r.Toasts.Count > 0 && _r.Toasts[^1].Color == Color.red, "the refusal");
        Assert.Equal(ErrorInfo.GetErrorInfo((int)ErrorType.GOLD_NOT_ENOUGH), _r.Toasts[^1].Text);
        Ui.Frames(5);

        Assert.True(tab.Owner.ActiveSelf);
        Assert.Equal(before, Lines());
        Assert.DoesNotContain(_r.Toasts, t => t.Text == UILearningPanel.Success);
        // The refused body claims level 2, no cultivation, no silver and no material left. Level,
        // balances and bag are checked one by one, so applying any part of it fails here.
        Assert.Equal(1, HeroModel.MainHero!.GetKnowledges().Single(k => k.Template?.ID == 4350).KnowledgeLv);
        Assert.Equal((repair, gold), (role.Repair, role.Gold));
        Assert.Equal(1, SmithRig.Bag.GetItemNum(4360));
    }
}
