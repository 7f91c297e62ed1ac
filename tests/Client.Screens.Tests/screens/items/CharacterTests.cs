/*
 * Plays the character screen against a local game: the attribute, equipment and title tabs, and
 * resting to regain health. Each test opens the screen from the hub through a rig, clicks
 * controls, and waits for the server's reply to show before it checks. Several tests write "stale"
 * into a text or change data behind the screen's back, to pin down which events redraw a tab and
 * which do not. Two small rule tests at the end call the text functions directly.
 */
using System.Globalization;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The character screen played from the hub against the local game.</summary>
[Collection(Collections.World)]
public sealed class CharacterTests : IDisposable
{
    private readonly SmithRig _s = new();
    public void Dispose() => _s.Dispose();

    private UiDriver Ui => _s.Ui;

    private UICharacter Open()
    {
        _s.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        return Ui.Screen<UICharacter>();
    }

    private static string F0(float v) => v.ToString("f0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the expected health line from the hero's present attributes, such as "100/100(100%)"
    /// at full health. It has to be called at the moment of comparison, since an earlier result
    /// goes out of date with the next heal.
    /// </summary>
    private static string HpLine()
    {
        var hero = HeroModel.MainHero!;
        var (c, m) = (hero.GetAttr(EAttrType.currHp).Val, hero.GetAttr(EAttrType.hp).Val);
        return F0(c) + "/" + F0(m) + "(" + Percent.Format(c / m) + ")";
    }

    [Fact]
    public void The_role_button_opens_the_attribute_tab_and_every_opening_starts_there_again()
    {
        var c = Open();
        Assert.False(HubRig.Hub.Owner.ActiveSelf);
        Assert.Equal(0, c.curIndex);
        Assert.True(c.panels[0]!.Owner.ActiveSelf);
        Assert.All(c.panels.Skip(1), p => Assert.False(p!.Owner.ActiveSelf));
        // The line ids run on from IdName, so offsets pick a line: 3 is the realm, 5 the title, 6
        // the school, 10 the health and 11 the energy. Reordering those ids would break the
        // offsets used in these tests.
        Assert.Equal(new[] { "欧冶子", "男", RoleModel.RoleId, "化境", "5", "初出茅庐", "少林", "0" },
            Enumerable.Range(UIAttrPanel.IdName, 8).Select(id => _s.Text(c, id)));
        Assert.Equal(HpLine(), _s.Text(c, UIAttrPanel.IdName + 10));
        var attr = (UIAttrPanel)c.panels[0]!;
        Assert.Equal(new[] { "【体魄】", "【根骨】", "【力道】", "【内息】", "【内力】", "【气劲】", "【身法】", "【定力】" },
            attr.attrParams.Select(r => UiDriver.Text(r.GameObjectParam!)));
        Assert.Equal(new[] { "【无性防御】", "【刚性防御】", "【阳性防御】", "【阴性防御】", "【柔性防御】", "【毒性防御】" },
            attr.resParams.Select(r => UiDriver.Text(r.GameObjectParam!)));
        Assert.Equal(F0(HeroModel.MainHero!.GetAttr(EAttrType.lidao).Val), UiDriver.Text(attr.attrParams[2].ListParam[0]));

        // The energy line follows the role every 60th frame.
        var role = HubRig.Role;
        // Energy is worked out from a stored amount and a time, so both are set for the line to
        // read 0. The maximum is asked of the role instead of being written here.
        role.Energy = 0;
        role.CalEnergyTime = DayWatcher.Now;
        role.GetEnergy(out _, out var max);
        // Sixty frames in a row include a 60th one wherever the counter stands; 61 leaves one to
        // spare.
        Ui.Frames(61);
        Assert.Equal("0/" + max + "(0%)", _s.Text(c, UIAttrPanel.IdName + 11));

        _s.Tab(c, 4);
        Assert.Equal(4, c.curIndex);
        Assert.False(c.panels[0]!.Owner.ActiveSelf);
        // A hidden tab misses the health message.
        var hp = Ui.Find(c, UIAttrPanel.IdName + 10).GetComponent<UiText>()!;
        // The hidden text is marked and the message posted by hand; had the hidden tab listened,
        // the mark would be gone. Reopening the screen later replaces it with the true line.
        hp.Text = "stale";
        Mgrs.UiMgr.PostMsg(new SimpleMsg((int)EClientMsg.hp_change));
        Assert.Equal("stale", hp.Text);

        Ui.Click(c, UICharacter.IdClose);
        Assert.False(c.Owner.ActiveSelf);
        Assert.True(HubRig.Hub.Owner.ActiveSelf);
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        Assert.Equal(0, c.curIndex);
        Assert.True(c.panels[0]!.Owner.ActiveSelf && !c.panels[4]!.Owner.ActiveSelf);
        Assert.Equal(HpLine(), hp.Text);

        // No title and a school without its row read empty; a realm below the last shows its progress.
        Mgrs.ModelMgr.GetModel<TitleModel>()!.TitleId = 0;
        // These changes are made on the client only and show once the screen is closed and opened
        // again, as opening redraws the first tab.
        role.SchoolId = 77;
        role.Lv = 2;
        Ui.Click(c, UICharacter.IdClose);
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        Assert.Equal(("", ""), (_s.Text(c, UIAttrPanel.IdName + 5), _s.Text(c, UIAttrPanel.IdName + 6)));
        // The progress is not capped at what the realm needs: 1300 stands against 300.
        Assert.Equal("后天二重  <size=16><color=#FFCE00>(1300/300)</color></size>", _s.Text(c, UIAttrPanel.IdName + 3));
    }

    [Fact]
    public void Rest_meditates_until_the_heal_replies_fill_health_and_the_line_follows_each_one()
    {
        var c = Open();
        var hero = HeroModel.MainHero!;
        var full = hero.GetAttr(EAttrType.hp).Val;
        Assert.False(hero.IsMaxHp());
        var hp = Ui.Find(c, UIAttrPanel.IdName + 10).GetComponent<UiText>()!;
        var heals = 0;
        // Replaces the server's heal reply so that two replies fill health. With a maximum of 1000
        // the first gives 60 + 500 = 560, and the second 1060, cut to 1000. The maximum must be
        // above 120, or the first reply would already fill it.
        _s.Server.Answer<C2s_HeroHeal>(C2s_HeroHeal.Id, _ =>
        {
            heals++;
            return new S2c_HeroHeal { energy = 80, calTime = DayWatcher.Now, currHp = Math.Min(full, 60 + heals * full / 2), addHp = full / 2 };
        });
        Ui.Click(c, UIAttrPanel.IdRest);
        Assert.True(_s.Bar.Running);
        // The counter rises when the server answers, before the client has the reply, so the wait
        // also asks for the redrawn line.
        _s.H.Until(() => heals == 1 && hp.Text == HpLine(), "the first heal on the line");
        Assert.False(hero.IsMaxHp());
        var first = hp.Text;
        _s.H.Until(() => hero.IsMaxHp() && hp.Text == HpLine(), "the second heal filling health");
        Assert.NotEqual(first, hp.Text);
        Assert.EndsWith("(100%)", hp.Text);
        // Runs past another healing interval, to show that meditation ended and no third heal was
        // asked for.
        Ui.Step(2f + RoleModel.GameTemp!.HealingTakeTime);
        Assert.False(_s.Bar.Running);
        Assert.Equal(2, heals);

        Ui.Click(c, UIAttrPanel.IdRest);
        Assert.Equal((UIAttrPanel.FullHp, Color.red), _s.Toasts[^1]);
        Assert.False(_s.Bar.Running);
    }

    [Fact]
    public void The_equipment_tab_shows_the_worn_pieces_and_an_empty_slot_offers_the_bag_pieces_of_its_cell()
    {
        var c = Open();
        _s.Tab(c, 2);
        var tab = (UIEquipPanel)c.panels[2]!;
        var weapon = tab.equipUI[0];
        Assert.True(SmithRig.Shows(weapon, "img_plus"));
        Assert.False(SmithRig.Shows(weapon, "btn_equip") || SmithRig.Shows(weapon, "img_icon"));
        Assert.Equal("", SmithRig.Part(weapon, "txt_equipName"));
        Assert.Equal("玉佩", SmithRig.Part(tab.equipUI[7], "txt_equipName"));
        Assert.True(SmithRig.Shows(tab.equipUI[7], "btn_equip"));
        Assert.Same(HeroModel.MainHero!.GetEquips()[7], tab.equipUI[7].ObjectParam);

        // A worn piece opens its tip.
        Ui.Click(tab.equipUI[7].GameObjectParam!);
        var tip = Ui.Screen<UIItemTip>();
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal((UIItemTip.EItemTipsType.RoleEquip, 4220L), (tip.TipsType, tip.Item!.Id));
        Ui.Click(tip, UIItemTip.IdClose);
        Ui.Click(tab.equipUI[7].ListParam[4]);
        // Both sides are sorted, so only the set of pieces is checked, not the order on screen.
        // Piece 4228 is absent because it belongs to the weapon slot.
        Assert.Equal(new long[] { 4221, 4222, 4226, 4223, 4224, 4225, 4227 }.Order(), _s.Offered(UIChooseItem.EChooseType.Equip).Select(i => i.Id).Order());
        Ui.Click(Ui.Screen<UIChooseItem>(), UIChooseItem.IdClose);

        // The empty weapon slot: the chooser, the tip's equip button, the slot redrawn and the chooser closed.
        Ui.Click(weapon.GameObjectParam!);
        Assert.Equal(new long[] { 4228 }, _s.Offered(UIChooseItem.EChooseType.Equip).Select(i => i.Id));
        _s.Pick(4228);
        // The name appears only after the server's reply, hence a wait and not a direct check.
        _s.H.Until(() => SmithRig.Part(weapon, "txt_equipName") == "精钢刀", "the weapon slot redrawn");
        Assert.True(SmithRig.Shows(weapon, "btn_equip") && !SmithRig.Shows(weapon, "img_plus"));
        Assert.False(Ui.Screen<UIChooseItem>().Owner.ActiveSelf);
        Assert.Equal(4228, ((EquipEntity)weapon.ObjectParam!).Id);

        // Only the equip and take-off replies redraw: the worn jade refined by a reply of its own shows at the next of them.
        var jade = SmithRig.Bag.GetS_Equip(4220)!;
        // Keeps the jade's id and template and leaves it marked as worn, so the hero's slot 7
        // takes level 3 while the tab goes on showing the old name.
        _s.H.Peer.Push(new S2c_EquipLevelUp { success = true, updateEquip = new S_Equip { id = jade.id, tempId = jade.tempId, lv = 3, use = true } });
        _s.H.Until(() => HeroModel.MainHero!.GetEquips()[7]?.Lv == 3, "the jade refined");
        Assert.Equal("玉佩", SmithRig.Part(tab.equipUI[7], "txt_equipName"));
        Ui.Click(weapon.GameObjectParam!);
        Ui.Click(Ui.Screen<UIItemTip>(), UIItemTip.IdDrop);
        _s.H.Until(() => SmithRig.Shows(weapon, "img_plus"), "the weapon taken off");
        // Taking off the weapon redraws the other slots as well, which is when the jade's +3
        // finally appears.
        Assert.Equal(("", "玉佩<color=#00ff00>+3</color>"), (SmithRig.Part(weapon, "txt_equipName"), SmithRig.Part(tab.equipUI[7], "txt_equipName")));
    }

    [Fact]
    public void Wearing_a_title_moves_the_marker_and_closes_the_tip_and_a_lapsed_one_is_refused()
    {
        var c = Open();
        _s.Tab(c, 4);
        var tab = (UINicknamePanel)c.panels[4]!;
        var rows = tab.nickNameUI.Where(r => r.Owner.ActiveSelf).ToList();
        Assert.Equal(new[] { "初出茅庐", "铸剑名家", "逍遥游侠" }, rows.Select(r => UiDriver.Text(r.ListParam[0])));
        // In a title row, entry 0 of ListParam is the name and entry 1 the marker of the title
        // being worn.
        Assert.Equal(new[] { true, false, false }, rows.Select(r => r.ListParam[1].ActiveSelf));

        var tip = Ui.Screen<UINicknameTip>();
        Ui.Click(rows[0].Owner);
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal(("初出茅庐", ""), (_s.Text(tip, UINicknameTip.IdName), _s.Text(tip, UINicknameTip.IdTime)));
        Ui.Click(tip, UINicknameTip.IdClose);

        Ui.Click(rows[1].Owner);
        // Days are rounded from the time left at the moment of opening, so 2 and 3 are both
        // accepted.
        Assert.Matches("^剩余时间：[23]天$", _s.Text(tip, UINicknameTip.IdTime));
        Ui.Click(tip, UINicknameTip.IdWear);
        _s.H.Until(() => !tip.Owner.ActiveSelf, "the tip closed by the reply");
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.ListParam[1].ActiveSelf));
        Assert.Equal(("称号设置成功", Color.green), _s.Toasts[^1]);

        Ui.Click(rows[2].Owner);
        // The lapsed title still reads one day, because the text never goes below one. The tip
        // therefore gives no hint, and the refusal has to come from the server, leaving the tip
        // open and the worn title unchanged.
        Assert.Equal("剩余时间：1天", _s.Text(tip, UINicknameTip.IdTime));
        Ui.Click(tip, UINicknameTip.IdWear);
        _s.H.Until(() => _s.Toasts[^1].Color == Color.red, "the refusal");
        Assert.True(tip.Owner.ActiveSelf);
        Assert.Equal(4200, Mgrs.ModelMgr.GetModel<TitleModel>()!.TitleId);
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.ListParam[1].ActiveSelf));
    }

    /// <summary>
    /// Days are rounded to the nearest: 2.4 gives 2 and 2.6 gives 3. Whatever falls below one is
    /// raised to 1, both 0.3 and a title five days past its end.
    /// </summary>
    [Theory]
    [InlineData(2.4, "剩余时间：2天")]
    [InlineData(2.6, "剩余时间：3天")]
    [InlineData(0.3, "剩余时间：1天")]
    [InlineData(-5, "剩余时间：1天")]
    public void The_time_left_is_whole_days_and_at_least_one(double days, string text)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        Assert.Equal(text, UINicknameTip.TimeText(now.AddDays(days), now));
    }

    /// <summary>
    /// 1 of 3 is 33.3 percent and reads 33%. A maximum of 0 has to be caught before dividing, as 5
    /// / 0 in doubles is infinity and not an error.
    /// </summary>
    [Theory]
    [InlineData(850, 1000, "85%")]
    [InlineData(1, 3, "33%")]
    [InlineData(5, 0, "0%")]
    public void A_share_of_a_maximum_is_a_whole_percent_and_a_maximum_of_0_reads_0(double value, double max, string text)
        => Assert.Equal(text, UIAttrPanel.Share(value, max));
}
