/*
 * Checks that the small dialogs reached from the hub change game state, send the right requests
 * and give the hub back when they close. Each test first enters the world through the HubRig, then
 * works widgets through its UiDriver. Results are read from widget text, from static game state
 * such as the volumes and the role, and from the frames the peer recorded. Effects that depend on
 * a server reply are awaited with Until, while local ones are asserted straight after the press.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Hub;

/// <summary>Settings, help and renaming, played through their widgets against the local game.</summary>
[Collection(Collections.World)]
public sealed class SmallScreensTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;

    private const long RenameItem = 1008;

    /// <summary>
    /// The hub is closed before the screen opens, so a later check that UIMain is shown proves the
    /// screen brought it back.
    /// </summary>
    private T OpenFromHub<T>(object? model = null) where T : UIBase
    {
        HubRig.Hub.CloseWindow();
        return Ui.Open<T>(model);
    }

    /// <summary>
    /// Counts over the peer's whole frame list, so the numbers add up through a test instead of
    /// starting again at each step.
    /// </summary>
    private int Sent(int msgId) => _h.Peer.Frames.Count(f => f.MsgId == msgId);

    [Fact]
    public void A_rename_checks_the_name_sends_the_item_use_and_closes_only_on_the_rename_push()
    {
        _h.Enter();
        var dialog = Ui.Open<UIChangeName>(RenameItem);
        var field = _h.Element<UIChangeName>(UIChangeName.IdName);
        Assert.Equal("", field.GetComponent<InputField>()!.Text);

        // The field drops what the rules never accept; each refusal keeps the dialog and sends nothing.
        Assert.Equal("李", Ui.Type(field, "李 é"));
        // One character is too short and twelve are too long. The third name has three characters,
        // the same length as the name accepted below, so only its last character can cause the
        // refusal.
        foreach (var (name, toast) in new[] { ("李", "昵称不符合规格"), ("天下第一刀客天下第一刀客", "昵称过长"), ("侠客\u9FB0", "昵称包含非法字符") })
        {
            Ui.Type(field, name);
            _h.Press<UIChangeName>(UIChangeName.IdConfirm);
            Assert.Equal((toast, Color.red), _h.Toasts[^1]);
        }
        _h.Heard();
        Assert.Equal(0, Sent(C2s_BagUse.Id));

        // A name another role holds is refused by the server: the dialog stays open with it.
        Ui.Type(field, "阿奴");
        _h.Press<UIChangeName>(UIChangeName.IdConfirm);
        // The earlier refusals have already left toasts, so the last entry can be read without
        // checking for an empty list.
        _h.Until(() => _h.Toasts[^1].Text == ErrorInfo.GetErrorInfo((int)ErrorType.NICKNAME_REPEAT), "the refusal");
        Assert.True(HubRig.Shown<UIChangeName>());
        Assert.Equal("阿奴", field.GetComponent<InputField>()!.Text);

        // Accepted: the rename push closes the dialog and renames the role; the item is used up.
        Ui.Type(field, "新名字");
        _h.Press<UIChangeName>(UIChangeName.IdConfirm);
        _h.Until(() => !HubRig.Shown<UIChangeName>(), "the dialog closed");
        Assert.Equal(("改名成功", Color.green), _h.Toasts[^1]);
        // Last is needed because the refused name was sent in a C2s_BagUse frame too.
        var use = _h.Peer.Frames.Last(f => f.MsgId == C2s_BagUse.Id).ReadRequest<C2s_BagUse>();
        Assert.Equal((RenameItem, "新名字"), (use.bagId, use.ex));
        Assert.Equal("新名字", HubRig.Role.NickName);
        // Awaited on its own, so the test does not depend on the bag update arriving together with
        // the rename.
        _h.Until(() => Mgrs.ModelMgr.GetModel<BagModel>()!.Bags.All(b => b.id != RenameItem), "the item used");
        // One frame for the name the server refused and one for the accepted name; the three names
        // refused locally add none.
        Assert.Equal(2, Sent(C2s_BagUse.Id));
    }

    [Fact]
    public void A_refused_item_use_keeps_the_dialog_the_name_and_the_item()
    {
        _h.Enter();
        var name = HubRig.Role.NickName;
        // Scripts an error status for the use, so the refusal comes even though the bag does hold
        // the item, as the last assertion confirms.
        _h.W.Services.Game.Server.Answer(C2s_BagUse.Id, new S2c_BagUse { bagId = RenameItem }, (int)ErrorType.ITEM_NOT_ENOUGH);
        Ui.Open<UIChangeName>(RenameItem);
        Ui.Type(_h.Element<UIChangeName>(UIChangeName.IdName), "新名字");
        _h.Press<UIChangeName>(UIChangeName.IdConfirm);
        // No toast is certain to exist yet in this test, so the count is checked before the last
        // entry is read.
        _h.Until(() => _h.Toasts.Count > 0 && _h.Toasts[^1].Text == ErrorInfo.GetErrorInfo((int)ErrorType.ITEM_NOT_ENOUGH), "the refusal");
        // Ten more frames give a late close or rename the chance to show before the state is
        // checked.
        _h.W.T.Frames(10);
        Assert.True(HubRig.Shown<UIChangeName>());
        Assert.Equal(name, HubRig.Role.NickName);
        Assert.Contains(Mgrs.ModelMgr.GetModel<BagModel>()!.Bags, b => b.id == RenameItem && b.num > 0);
    }

    [Fact]
    public void The_sliders_set_the_volumes_and_showing_them_copies_nothing()
    {
        _h.Enter();
        // Four different values, so that any copying from one volume to another when the screen
        // opens would be noticed.
        AudioMusicVolume.Volume = 0.8f;
        AudioSoundVolume.Volume = 0.5f;
        AudioEffectVolume.Volume = 0.2f;
        UIPlayerSound.Volume = 0.1f;
        OpenFromHub<UISetting>();
        var music = _h.Element<UISetting>(UISetting.IdMusic);
        var sound = _h.Element<UISetting>(UISetting.IdSound);
        Assert.Equal((0.8f, 0.5f), (music.GetComponent<Slider>()!.Value, sound.GetComponent<Slider>()!.Value));
        Assert.Equal((0.2f, 0.1f), (AudioEffectVolume.Volume, UIPlayerSound.Volume));

        Ui.Slide(music, 0.3f);
        // Compared to two decimals because the value comes from sliding the widget. The music
        // slider must leave the sound and effect volumes as they were.
        Assert.Equal(0.3f, AudioMusicVolume.Volume, 2);
        Assert.Equal((0.5f, 0.2f), (AudioSoundVolume.Volume, AudioEffectVolume.Volume));
        Ui.Slide(sound, 0.9f);
        // The sound slider drives three volumes at once, whose earlier values of 0.5, 0.2 and 0.1
        // all become 0.9.
        Assert.All(new[] { AudioSoundVolume.Volume, AudioEffectVolume.Volume, UIPlayerSound.Volume }, v => Assert.Equal(0.9f, v, 2));
        Assert.Equal(0.3f, AudioMusicVolume.Volume, 2);

        _h.Press<UISetting>(UISetting.IdClose);
        Assert.True(HubRig.Shown<UIMain>() && !HubRig.Shown<UISetting>());
        Assert.True(MapManager.MainHero!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_birth_point_button_moves_the_hero_back_and_fades_over_the_hub()
    {
        _h.Enter();
        var hero = MapManager.MainHero!;
        var born = MapManager.Template!.Configs.bron;
        // Moves the hero 3 and 2 units off the birth point, so that the return is a real change;
        // the depth is kept.
        hero.Owner.Position = new Vector3(born.x + 3, born.y + 2, hero.Owner.Position.Z);
        OpenFromHub<UISetting>();
        _h.Press<UISetting>(UISetting.IdBorn);
        _h.Until(() => HubRig.Shown<UIMain>() && !HubRig.Shown<UISetting>(), "the hub again");
        Assert.Equal(new Vector2(born.x, born.y), new Vector2(hero.Owner.Position.X, hero.Owner.Position.Y));
        // The hub is already back while the fade is still shown, which is what fading over it
        // means here.
        Assert.True(HubRig.Shown<UIFade>());
    }

    [Fact]
    public void The_account_switch_asks_then_saves_the_position_before_the_logout_and_ends_at_the_login()
    {
        _h.Enter();
        var map = (MapManager)MsgCenter.Instance.GetManager(nameof(MapManager))!;
        OpenFromHub<UISetting>();
        _h.Press<UISetting>(UISetting.IdSwitch);
        Assert.Equal(("警告", "确定切换账号?"), (_h.W.Dialogs.LastBox!.Title, _h.W.Dialogs.LastBox.Content));
        _h.W.Dialogs.Press("取消");
        Assert.True(HubRig.Shown<UISetting>());
        Assert.DoesNotContain("sdk Logout()", _h.R.Trace.Steps);

        // With the stored position removed, a value found at logout must have been written after
        // this point, by the switch itself.
        SaveHelper.DeleteKey(map.POS_KEY);
        string? savedAtLogout = null;
        // Reads the store at the moment of the logout call, because a look after the login appears
        // could not tell which came first. The null check keeps the first logout's reading; if
        // none happens the variable stays null and the final assertion fails.
        CallTrace.Observer += (kind, op, _) =>
        {
            if (kind == "sdk" && op == "Logout" && savedAtLogout == null) savedAtLogout = SaveHelper.GetString(map.POS_KEY, "");
        };
        _h.Press<UISetting>(UISetting.IdSwitch);
        _h.W.Dialogs.Press("确定");
        _h.Until(() => HubRig.Shown<UILogin>(), "the login");
        Assert.False(string.IsNullOrEmpty(savedAtLogout));
    }

    [Fact]
    public void Help_shows_one_tab_per_row_with_its_text_and_returns_to_the_hub()
    {
        _h.Enter();
        var help = Ui.Open<UIHelp>();
        // Entries that are not active are left out, so the comparison covers only the tabs a
        // player sees, in their order.
        var tabs = help.Helps.Where(t => t.Owner.ActiveSelf).ToList();
        Assert.Equal(new[] { "新手指引", "精力", "传送" }, tabs.Select(t => t.GetComponentFromGameObject<UiText>()!.Text));
        var text = _h.Element<UIHelp>(UIHelp.IdText).GetComponent<UiText>()!;
        Assert.Equal("点击地面行走，靠近人物可以对话。", text.Text);
        Ui.Click(tabs[2].Owner);
        Assert.Equal("打开地图选择目的地。\n传送需要花费银两。", text.Text);
        Assert.Equal(1f, _h.Element<UIHelp>(UIHelp.IdScroll).GetComponent<ScrollView>()!.VerticalPosition);

        // Shown again: the first tab anew.
        _h.Press<UIHelp>(UIHelp.IdClose);
        Assert.True(HubRig.Shown<UIMain>() && !HubRig.Shown<UIHelp>());
        Ui.Open<UIHelp>();
        // The third tab was chosen before closing, so the first tab's text shows that reopening
        // resets the choice. The text and tab objects found earlier still serve the reopened
        // screen.
        Assert.Equal("点击地面行走，靠近人物可以对话。", text.Text);
        Assert.True(tabs[0].GetComponent<Switch>()!.IsOn);
    }
}
