using System.Globalization;
using Engine;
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

    private static readonly System.Numerics.Vector2 VillageHeadAt = new(12, 12.5f);

    /// <summary>The table id of the character whose dialogue the screen is opened from, if any.</summary>
    private static int? CharacterAt(string screen) => screen switch
    {
        nameof(UITalk) => 1,
        nameof(UIWuLinDaHui) => 3900,
        _ => null,
    };

    /// <summary>Opens a screen over the hub as a player does; none for the hub alone.</summary>
    private UIBase? Open(string screen)
    {
        switch (screen)
        {
            case nameof(UITalk):
                return _h.OpenTalk(VillageHeadAt, i => i is MapItemNpc { Ntemplate.ID: 1 });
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
        _h.Peer.Push(_h.LoginData("20001"));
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
        // The hero stands where it was, and the button of the character it stands at is up again.
        if (CharacterAt(screen) is { } id)
        {
            _h.Until(() => HubRig.Hub.TriggerItem is MapItemNpc { Alive: true } npc && npc.Ntemplate!.ID == id, "the character's button");
            Assert.True(Ui.Find(HubRig.Hub, UIMain.IdMapTrigger).ActiveInHierarchy);
        }
        var again = Open(screen);
        Assert.True(again == null || again.Owner.ActiveSelf);
        if (again is UISkillStudy study)
            Assert.Equal("学点：" + stored.StudyPoint.ToString(CultureInfo.InvariantCulture), UiDriver.Text(Ui.Find(study, UISkillStudy.IdStudyPoint)));
        Assert.Empty(_h.W.T.Errors);
    }

    [Fact]
    public void Standing_at_a_character_the_hero_finds_its_button_after_the_login_data_and_talks_from_it()
    {
        _h.Enter();
        _h.WalkTo(VillageHeadAt);
        _h.Until(() => HubRig.Hub.TriggerItem is MapItemNpc { Ntemplate.ID: 1 }, "the village head's button");
        var before = HubRig.Hub.TriggerItem!;
        var gold = Game.World.Roles["20001"].Gold += 5;
        _h.Peer.Push(_h.LoginData("20001"));
        _h.Until(() => HubRig.Role.Gold == gold, "the new login data taken");
        _h.UntilHub();

        // The map was built again under the hero, which has not moved: the new village head's button is up.
        _h.Until(() => HubRig.Hub.TriggerItem is MapItemNpc { Alive: true, Ntemplate.ID: 1 }, "the new village head's button");
        var npc = HubRig.Hub.TriggerItem!;
        Assert.NotSame(before, npc);
        var button = Ui.Find(HubRig.Hub, UIMain.IdMapTrigger);
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal("村长", button.GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_npc")!.Text);
        Ui.Click(HubRig.Hub, UIMain.IdMapTrigger);
        var talk = Ui.Screen<UITalk>();
        Assert.True(talk.Owner.ActiveSelf);
        Assert.Same(npc, talk.Item);
        Assert.Empty(_h.W.T.Errors);
    }

    private string HubText(int id) => UiDriver.Text(Ui.Find(HubRig.Hub, id));
}
