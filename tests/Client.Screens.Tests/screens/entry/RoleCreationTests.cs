/*
 * Plays role creation through its widgets: drawing or typing a name, switching sex and origin,
 * sending the request and going back. EnterServer logs in with an account, whose roles decide
 * whether creation opens at once or is reached from role choice. Name draws are made repeatable by
 * scripting the world's random source just before the click that uses it. Requests are read back
 * from the frames of the newest connection.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Entry;

/// <summary>Role creation played through its widgets against the local world.</summary>
[Collection(Collections.World)]
public sealed class RoleCreationTests : IDisposable
{
    private readonly LoginRig _r = new();
    public void Dispose() => _r.Dispose();

    private static UICreate Create => Mgrs.UiMgr.GetUI<UICreate>()!;
    private LocalGame Game => _r.W.Services.Game;
    private SceneObject Widget(int id) => _r.Element(Create, id);
    private string NameField => Widget(UICreate.IdName).GetComponent<InputField>()!.Text;
    private C2s_CreateRole[] Sent() => Game.Server.Connections[^1].Frames.Where(f => f.MsgId == C2s_CreateRole.Id).Select(f => f.ReadRequest<C2s_CreateRole>()).ToArray();

    private void EnterServer(string account, string password)
    {
        _r.Boot();
        _r.LogInToServers(account, password);
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        _r.Until(() => LoginRig.Shown<UISelect>() || LoginRig.Shown<UICreate>(), "role choice or creation");
    }

    /// <summary>
    /// Pairs each shown row's BornType with its switch in display order, so one comparison covers
    /// the set, the order and the selection.
    /// </summary>
    private (int BornType, bool Shown)[] Origins()
        => UIList.ShownRows(Widget(UICreate.IdOrigins)).Select(i => (((RoleTemplate)i.ObjectParam!).BornType, i.GetComponent<Switch>()!.IsOn)).ToArray();

    [Fact]
    public void A_new_account_draws_a_name_types_over_it_is_refused_once_then_enters_as_the_new_role()
    {
        EnterServer("newhero1", "start123");
        Assert.True(LoginRig.Shown<UICreate>());
        Assert.False(Widget(UICreate.IdBack).ActiveInHierarchy);
        // The opening name comes from an unscripted draw, so only its length can be checked.
        Assert.InRange(NameField.Length, 3, 4);
        Assert.Equal(new[] { (1, true), (3, false), (2, false) }, Origins());

        // Scripted after the screen has opened, because the opening name is drawn too and would
        // use up these values.
        _r.T.World.Random.Script(0, 0.9999, 0.9999);
        _r.Ui.Click(Widget(UICreate.IdRandom));
        Assert.Equal("司马尘空", NameField);

        // The field accepts a single character and the create button refuses it, so the length
        // rule applies on sending and not while typing.
        Assert.Equal("侠", _r.Ui.Type(Widget(UICreate.IdName), "侠"));
        _r.Ui.Click(Widget(UICreate.IdCreate));
        Assert.Equal(("昵称不符合规格", Color.red), _r.Toasts[^1]);
        // The refusal is made by the client: even after the server has read everything, no create
        // request may have arrived.
        _r.W.UntilHeard(Game.Server.Connections[^1]);
        Assert.Empty(Sent());

        // The filter drops the space, which leaves four characters that the create button accepts.
        _r.Ui.Type(Widget(UICreate.IdName), "新侠 客!");
        Assert.Equal("新侠客!", NameField);
        _r.Ui.Click(Widget(UICreate.IdCreate));
        _r.Until(() => LoginRig.Shown<UIStart>(), "the opening text");
        // Single also proves that the refused press before it sent nothing late.
        var sent = Assert.Single(Sent());
        Assert.Equal((1, 0, "新侠客!"), (sent.bornType, sent.sex, sent.nickName));
        // Creation is followed by an ordinary enter request, which carries the id the server gave
        // the new role.
        var entered = Game.Server.Connections[^1].Frames.Last(f => f.MsgId == C2s_GameData.Id).ReadRequest<C2s_GameData>();
        Assert.Equal("30001", entered.roleId);
        Assert.False(GameGlobal.isCreate);   // taken by the map load, which showed the opening text for it
        Assert.NotNull(MapManager.Template);
        Assert.False(LoginRig.Shown<UICreate>());
    }

    [Fact]
    public void The_woman_toggle_replaces_the_origins_and_keeps_the_name_and_the_next_draw_takes_her_tables()
    {
        EnterServer("newhero1", "start123");
        _r.Ui.Type(Widget(UICreate.IdName), "阿青");
        // The man's rows read 1, 3, 2 with 1 chosen and the woman's 2, 1, 3 with 2 chosen, so the
        // toggle changes both order and default.
        _r.Ui.Click(Widget(UICreate.IdWoman));
        Assert.Equal(new[] { (2, true), (1, false), (3, false) }, Origins());
        Assert.Equal("阿青", NameField);
        _r.T.World.Random.Script(0.9999, 0, 0.9999);
        _r.Ui.Click(Widget(UICreate.IdRandom));
        Assert.Equal("荆思夜", NameField);

        // A later origin is the one sent.
        _r.Ui.Click(UIList.ShownRows(Widget(UICreate.IdOrigins))[2].Owner);
        _r.Ui.Click(Widget(UICreate.IdCreate));
        _r.Until(() => Sent().Length == 1, "the create request");
        // The row at index 2 of the woman's order 2, 1, 3 has born type 3; sex is sent as 1 for
        // her and 0 for the man.
        Assert.Equal((3, 1), (Sent()[0].bornType, Sent()[0].sex));
    }

    [Fact]
    public void From_role_choice_the_back_button_returns_to_the_same_slots_and_a_refusal_keeps_the_screen()
    {
        EnterServer("twohero1", "return123");
        var select = _r.Select;
        var chosen = select.curSelect;
        // Slots count from 0, so index roles.Count is the first empty one: with two roles that is
        // slot 2.
        var add = _r.Element(select, UISelect.IdFirstSlot + select.roles.Count).GetComponent<UIParams>()!.GetComponentFromList("btn_add")!;
        _r.Ui.Click(add);
        Assert.True(Widget(UICreate.IdBack).ActiveInHierarchy);
        _r.Ui.Click(Widget(UICreate.IdWoman));
        _r.Ui.Type(Widget(UICreate.IdName), "旧名");
        _r.Ui.Click(Widget(UICreate.IdBack));
        Assert.True(LoginRig.Shown<UISelect>());
        Assert.False(LoginRig.Shown<UICreate>());
        // Compares the reference, so going back must keep the very role object that was chosen.
        Assert.Same(chosen, select.curSelect);

        // The button found before the detour is pressed again, which works only while going back
        // leaves the slots in place.
        _r.Ui.Click(add);
        // Each showing starts again from the man, his first origin and a new name.
        Assert.Equal((UICreate.Man, (1, true)), (Create.sex, Origins()[0]));
        Assert.NotEqual("旧名", NameField);
        // Status 5 makes this empty reply a refusal, after which the screen and the typed name
        // must stay for another try.
        Game.Server.Answer(C2s_CreateRole.Id, new S2c_CreateRole(), status: 5);
        _r.Ui.Type(Widget(UICreate.IdName), "多余");
        _r.Ui.Click(Widget(UICreate.IdCreate));
        _r.UntilAnswered();
        _r.Until(() => _r.Toasts.Count > 0 && _r.Toasts[^1].Text == "角色数量已经达到上限", "the refusal");
        Assert.True(LoginRig.Shown<UICreate>());
        Assert.Equal("多余", NameField);
    }

    [Fact]
    public void The_name_field_drops_what_its_filter_refuses()
    {
        EnterServer("newhero1", "start123");
        Assert.Equal("李Ab9_\u9FA6", _r.Ui.Type(Widget(UICreate.IdName), "李 Ab9_\u3000\u9FA6é"));
    }
}
