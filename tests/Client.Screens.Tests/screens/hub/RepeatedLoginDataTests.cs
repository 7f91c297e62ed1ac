using System.Globalization;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Progress;

namespace Tests.Hub;

/// <summary>The role's own login data pushed again while the hub, or a screen over it, is up.</summary>
[Collection(Collections.World)]
public sealed class RepeatedLoginDataTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private LocalGame Game => _h.W.Services.Game;
    private UiDriver Ui => _h.Ui;

    /// <summary>The login data the local game answers for the role now.</summary>
    private S2c_GameData LoginData(string roleId)
    {
        var request = new C2s_GameData { roleId = roleId, _userId = GameModel.UserId };
        return (S2c_GameData)Game.Server.AnswerOf(C2s_GameData.Id)!(request)!;
    }

    /// <summary>Opens a screen over the hub as a player does; none for the hub alone.</summary>
    private UIBase? Open(string screen)
    {
        switch (screen)
        {
            case nameof(UITalk):
                return _h.OpenTalk(new System.Numerics.Vector2(12, 12.5f), i => i is MapItemNpc { Ntemplate.ID: 1 });
            case nameof(UIWuLinDaHui):
                _h.OpenTalk(ChoiceActionTests.MasterAt, i => i is MapItemNpc { Ntemplate.ID: 3900 });
                _h.Pick("镖局差事");
                _h.Pick("其五");
                _h.Pick("武林大会");
                return Ui.Screen<UIWuLinDaHui>();
            case nameof(UITrace):
                Ui.Click(HubRig.Hub, UIMain.IdTrace);
                return Ui.Screen<UITrace>();
            case nameof(UIChat):
                Ui.Click(HubRig.Hub, UIMain.IdChat);
                return Ui.Screen<UIChat>();
            case nameof(UIHelp):
                Ui.Click(HubRig.Hub, UIMain.IdHelp);
                return Ui.Screen<UIHelp>();
            case nameof(UISkillStudy):
                Ui.Click(HubRig.Hub, UIMain.IdCreate);
                return Ui.Screen<UISkillStudy>();
            default:
                return null;
        }
    }

    [Theory]
    [InlineData(nameof(UIMain))]
    [InlineData(nameof(UITalk))]
    [InlineData(nameof(UITrace))]
    [InlineData(nameof(UIChat))]
    [InlineData(nameof(UIHelp))]
    [InlineData(nameof(UISkillStudy))]
    [InlineData(nameof(UIWuLinDaHui))]
    public void A_repeated_login_data_replaces_what_the_hub_and_the_screen_over_it_show(string screen)
    {
        _h.Enter();
        var over = Open(screen);
        Assert.True(over == null || over.Owner.ActiveSelf);
        var power = HeroModel.MainHero!.GetPower();
        var stored = Game.World.Roles["20001"];
        stored.Gold += 1234;
        stored.Hp = 50;
        stored.StudyPoint += 7;
        stored.Attrs.Add(new S_I1F1 { i1 = (int)EAttrType.lidao, f1 = 40 });
        _h.Peer.Push(LoginData("20001"));
        _h.Until(() => HubRig.Role.Gold == stored.Gold, "the new login data taken");
        _h.UntilHub();

        var hero = HeroModel.MainHero!;
        Assert.True(hero.GetPower() > power);
        Assert.Equal(50f, hero.GetAttr(EAttrType.currHp).Val);
        var max = hero.GetAttr(EAttrType.hp).Val;
        Assert.Equal(
            (stored.Gold.ToString(CultureInfo.InvariantCulture), "50/" + Whole.Text(max), Whole.Text(hero.GetPower())),
            (HubText(UIMain.IdMoney), HubText(UIMain.IdQixue), HubText(UIMain.IdGongli)));
        // The map's load hid every screen and brought the hub back; opened again, the screen reads the new state.
        Assert.True(over == null || !over.Owner.ActiveSelf);
        // The hero stands where it was: it steps off the character, whose button shows on walking up to it.
        if (screen is nameof(UITalk) or nameof(UIWuLinDaHui))
        {
            var at = MapManager.MainHero!.Owner.Position;
            _h.WalkTo(new System.Numerics.Vector2(at.X - 3, at.Y));
        }
        var again = Open(screen);
        Assert.True(again == null || again.Owner.ActiveSelf);
        if (again is UISkillStudy study)
            Assert.Equal("学点：" + stored.StudyPoint.ToString(CultureInfo.InvariantCulture), UiDriver.Text(Ui.Find(study, UISkillStudy.IdStudyPoint)));
        Assert.Empty(_h.W.T.Errors);
    }

    private string HubText(int id) => UiDriver.Text(Ui.Find(HubRig.Hub, id));
}
