/*
 * Drives role choice through its widgets: a test boots a client, enters a server and reads the
 * slots back by part name. Roles builds a scripted enter-game reply, EnterServer brings it to the
 * screen, and Slot, Part and Highlighted read what is then shown. Boot has to run once before
 * EnterServer, while a second login in the same client calls EnterServer alone. What the client
 * sent is judged from the frames recorded on the newest server connection.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Entry;

/// <summary>Role choice's six slots, played through its widgets after entering a server of the local world.</summary>
[Collection(Collections.World)]
public sealed class RoleChoiceTests : IDisposable
{
    private readonly LoginRig _r = new();
    public void Dispose() => _r.Dispose();

    private LocalGame Game => _r.W.Services.Game;

    /// <summary>
    /// Ids are the text "2000" followed by i + 3, so Roles(2, ...) holds 20003 and 20004, and
    /// Roles(7, ...) ends with 20009, named 侠6.
    /// </summary>
    private static S2c_EnterGame Roles(int count, string lastRoleId, int powerState = 2, string headIcon = "head_2")
    {
        var reply = new S2c_EnterGame { lastRoleId = lastRoleId };
        for (var i = 0; i < count; i++)
            reply.roles.Add(new dto_role { roleId = "2000" + (i + 3), nickName = "侠" + i, headIcon = headIcon, powerState = powerState });
        return reply;
    }

    /// <summary>Logs in, enters the current server and waits for role choice or creation.</summary>
    private void EnterServer(S2c_EnterGame? scripted = null)
    {
        // Set before the login so that the reply is in place when the enter button sends its
        // request; with null the local game answers from its own data.
        if (scripted != null) Game.Server.Answer(C2s_EnterGame.Id, scripted);
        _r.LogInToServers();
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        // An empty role list opens creation in place of choice, so the wait ends on either screen.
        _r.Until(() => LoginRig.Shown<UISelect>() || LoginRig.Shown<UICreate>(), "role choice or creation");
    }

    /// <summary>
    /// Slot widgets have consecutive ids from IdFirstSlot, with i running from 0 to 5.
    /// </summary>
    private UIParams Slot(int i) => _r.Element(_r.Select, UISelect.IdFirstSlot + i).GetComponent<UIParams>()!;
    private SceneObject Part(int slot, string name) => Slot(slot).GetComponentFromList(name)!;
    private bool ShownPart(int slot, string name) => Part(slot, name).ActiveSelf;
    /// <summary>
    /// Looks at all six slots, so a result of one index also proves that the other five are dark.
    /// </summary>
    private int[] Highlighted() => Enumerable.Range(0, 6).Where(i => ShownPart(i, "img_edge")).ToArray();
    /// <summary>
    /// Reads the newest connection only, so requests from before another login do not count.
    /// </summary>
    private string[] SentRoles() => Game.Server.Connections[^1].Frames.Where(f => f.MsgId == C2s_GameData.Id).Select(f => f.ReadRequest<C2s_GameData>().roleId).ToArray();

    private void PressEnter() => _r.Ui.Click(_r.Element(_r.Select, UISelect.IdEnter));

    [Fact]
    public void An_account_without_roles_goes_to_role_creation_without_its_way_back()
    {
        _r.Boot();
        EnterServer(Roles(0, ""));
        Assert.True(LoginRig.Shown<UICreate>());
        Assert.False(Mgrs.UiMgr.GetUI<UICreate>()!.CanGoBack);
        Assert.False(LoginRig.Shown<UILogin>());
    }

    [Fact]
    public void Two_roles_fill_two_slots_with_the_last_one_chosen_and_only_the_first_empty_slot_offers_creation()
    {
        _r.Boot();
        EnterServer();
        Assert.Equal(new[] { "王小虎", "阿奴" }, new[] { 0, 1 }.Select(i => UiDriver.Text(Part(i, "txt_name"))));
        Assert.Equal(new[] { "后天一重", "先天" }, new[] { 0, 1 }.Select(i => UiDriver.Text(Part(i, "txt_power"))));
        Assert.Equal(new[] { "head_1", "head_2" }, new[] { 0, 1 }.Select(i => Part(i, "img_head").GetComponent<UiImage>()!.Sprite?.Name));
        foreach (var i in new[] { 0, 1 })
            Assert.Equal((true, true, true, false, false), (ShownPart(i, "img_head"), ShownPart(i, "img_bg"), ShownPart(i, "tog_select"), ShownPart(i, "img_hide"), ShownPart(i, "btn_add")));
        // Slots 2 to 5 all show the add button; whether it can be pressed is separate state,
        // checked next, and only slot 2 allows it.
        foreach (var i in new[] { 2, 3, 4, 5 })
            Assert.Equal((false, false, false, true, true, false), (ShownPart(i, "img_head"), ShownPart(i, "img_bg"), ShownPart(i, "tog_select"), ShownPart(i, "img_hide"), ShownPart(i, "btn_add"), ShownPart(i, "txt_power")));
        Assert.Equal(new[] { true, false, false, false }, new[] { 2, 3, 4, 5 }.Select(i => Part(i, "btn_add").GetComponent<Selectable>()!.Interactable));
        // The driver throws on a button that cannot be pressed, so slot 3 refuses the click
        // although its button is visible.
        Assert.Throws<InvalidOperationException>(() => _r.Ui.Click(Part(3, "btn_add")));

        Assert.Equal("20004", _r.Select.curSelect!.roleId);
        Assert.Equal(new[] { 1 }, Highlighted());
        // The chosen role and the highlight are separate state, so both are checked after the move
        // from index 1 to index 0.
        _r.Ui.Click(Part(0, "tog_select"));
        Assert.Equal("20003", _r.Select.curSelect!.roleId);
        Assert.Equal(new[] { 0 }, Highlighted());

        // Creation and back: the slots and the choice as they were.
        _r.Ui.Click(Part(2, "btn_add"));
        Assert.False(LoginRig.Shown<UISelect>());
        Assert.True(Mgrs.UiMgr.GetUI<UICreate>()!.CanGoBack);
        Mgrs.UiMgr.GetUI<UICreate>()!.CloseWindow();
        // Null hands over no new role list, so the slots and the choice must survive from the
        // first showing.
        _r.Select.OpenWindow(null);
        Assert.Equal("20003", _r.Select.curSelect!.roleId);
        Assert.Equal(new[] { 0 }, Highlighted());
        Assert.Equal("王小虎", UiDriver.Text(Part(0, "txt_name")));
    }

    [Fact]
    public void Six_roles_offer_no_creation_and_a_seventh_is_not_shown()
    {
        _r.Boot();
        // 20008 is the sixth role and sits in slot 5; the seventh, 20009, finds no slot left.
        EnterServer(Roles(7, "20008"));
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(ShownPart(i, "btn_add")));
        Assert.Equal(new[] { 5 }, Highlighted());
        Assert.DoesNotContain(Enumerable.Range(0, 6), i => UiDriver.Text(Part(i, "txt_name")) == "侠6");
    }

    [Fact]
    public void A_last_role_that_matches_none_leaves_no_choice_and_enter_does_nothing_until_a_slot_is_picked()
    {
        _r.Boot();
        // The ids are 20003 and 20004, so this last id matches neither and nothing is preselected.
        EnterServer(Roles(2, "nobody"));
        Assert.Null(_r.Select.curSelect);
        Assert.Empty(Highlighted());
        Assert.All(new[] { 0, 1 }, i => Assert.False(Part(i, "tog_select").GetComponent<Switch>()!.IsOn));
        PressEnter();
        // An absent request could still be on its way; once the server has read everything sent,
        // the empty result below is conclusive.
        _r.W.UntilHeard(Game.Server.Connections[^1]);
        Assert.Empty(SentRoles());

        _r.Ui.Click(Part(1, "tog_select"));
        // Raised by hand, so the last assertion passes only if entering with an existing role
        // lowers it.
        GameGlobal.isCreate = true;
        PressEnter();
        _r.Until(() => SentRoles().Length > 0, "the enter request");
        Assert.Equal(new[] { "20004" }, SentRoles());
        Assert.False(GameGlobal.isCreate);
    }

    [Fact]
    public void A_new_role_list_after_another_login_keeps_no_earlier_choice_or_name()
    {
        _r.Boot();
        EnterServer();
        Assert.Equal("20004", _r.Select.curSelect!.roleId);
        // Logs out within the same client, with no new Boot, so anything the screen kept from the
        // first list could still show.
        Mgrs.SdkMgr.Sdk!.Logout();
        _r.Until(() => LoginRig.Shown<UILogin>(), "the login");

        // An empty last id matches no role, so curSelect has to go from 20004 back to null.
        EnterServer(Roles(1, "", powerState: 77, headIcon: "no_such_icon"));
        Assert.Null(_r.Select.curSelect);
        Assert.Empty(Highlighted());
        // Slot 1 held 阿奴 before the second login, so a name left over would show up here.
        Assert.All(Enumerable.Range(1, 5), i => Assert.Equal("", UiDriver.Text(Part(i, "txt_name"))));
        // A realm without a row reads empty, a missing portrait shows an empty image.
        Assert.Equal("", UiDriver.Text(Part(0, "txt_power")));
        Assert.True(_r.T.Log.Contains(LogLevel.Warning, "PowerStateTemplate id not found id=77"));
        Assert.Null(Part(0, "img_head").GetComponent<UiImage>()!.Sprite);
        PressEnter();
        _r.W.UntilHeard(Game.Server.Connections[^1]);
        Assert.Empty(SentRoles());
    }
}
