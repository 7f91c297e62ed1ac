/*
 * Tests UIManager: collecting and initialising the screens below its root, passing messages to
 * them, and the stack behind BackUI. ScreenA and ScreenB record what they receive, and a hook lets
 * a test act in the middle of a message pass. The constructor builds two screens of different
 * classes, one under a hidden group, and a duplicate of the first, then runs InitUIs. Messages
 * come in through MsgCenter or straight through ReceiveMsg.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

public class ScreenA : UIBase
{
    public readonly List<string> Seen = new();
    public int Inits;
    public Action<IMsg>? OnMsg;
    public override void InitElements() => Inits++;
    /// <summary>
    /// Notes the value of k at the moment of opening, or a dash if there is none, which shows
    /// whether an earlier opening left values behind.
    /// </summary>
    public override void PreShowWindow() => Seen.Add("preshow:" + (ViewData.ContainsKey("k") ? ViewData["k"] : "-"));

    /// <summary>
    /// The entry is written before the hook runs, so a message counts as received even if the hook
    /// throws or passes on another one.
    /// </summary>
    public override void Receive(IMsg msg)
    {
        Seen.Add(Owner.Name + ":" + msg.MsgId);
        OnMsg?.Invoke(msg);
    }
}

/// <summary>
/// Derives from ScreenA, yet must be registered under its own class and not be taken for a second
/// ScreenA.
/// </summary>
public class ScreenB : ScreenA
{
}

[Collection(Collections.World)]
public class UIManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UIManager _mgr;
    private readonly ScreenA _a;
    private readonly ScreenB _b;
    private readonly ScreenA _dup;
    private readonly SceneObject _hiddenParent;

    /// <summary>
    /// The nodes have to exist before InitUIs gathers them. AddManager is what connects the manager
    /// to MsgCenter.PostMsg.
    /// </summary>
    public UIManagerTests()
    {
        var root = SceneObject.Create("root");
        _mgr = root.AddComponent<UIManager>();
        _a = root.Node("a").With<UIView>().With<ScreenA>().GetComponent<ScreenA>()!;
        _hiddenParent = root.Node("group").Hidden();
        _b = _hiddenParent.Node("b").With<UIView>().With<ScreenB>().GetComponent<ScreenB>()!;
        _dup = root.Node("a2").With<UIView>().With<ScreenA>().GetComponent<ScreenA>()!;
        MsgCenter.Instance.AddManager(_mgr);
        _mgr.InitUIs();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The duplicate is initialised, hidden and counted in the log like the others, but is left out
    /// of Screens and cannot be had from GetUI. Asking for a class with no screen gives null.
    /// </summary>
    [Fact]
    public void Every_screen_is_initialised_once_and_hidden_the_first_of_a_class_wins_and_the_count_includes_duplicates()
    {
        Assert.Equal(new UIBase[] { _a, _b }, _mgr.Screens);
        Assert.All(new[] { _a, _b, _dup }, s => Assert.Equal(1, s.Inits));
        Assert.All(new[] { _a, _b, _dup }, s => Assert.False(s.Owner.ActiveSelf));
        Assert.Same(_a, _mgr.GetUI<ScreenA>());
        Assert.Same(_b, _mgr.GetUI<ScreenB>());
        Assert.Null(_mgr.GetUI<UIMessageBox>());
        Assert.True(_t.Log.Contains(LogLevel.Info, "ui init success,ui count=3"));
    }

    /// <summary>
    /// Closed screens get nothing. Once open, b is still not visible because its group is hidden,
    /// but its own flag is enough. It was opened first and yet comes second, so registration order
    /// decides and not opening order.
    /// </summary>
    [Fact]
    public void Messages_reach_screens_whose_own_flag_is_active_in_registration_order()
    {
        var order = new List<string>();
        _a.OnMsg = _ => order.Add("a");
        _b.OnMsg = _ => order.Add("b");
        MsgCenter.Instance.PostMsg(new SimpleMsg(500));
        Assert.Empty(order);
        _b.OpenWindow(null);
        _a.OpenWindow(null);
        Assert.False(_b.Owner.ActiveInHierarchy);
        MsgCenter.Instance.PostMsg(new SimpleMsg(501));
        Assert.Equal(new[] { "a", "b" }, order);
    }

    /// <summary>
    /// The active flag is read at each screen's turn, not once at the start. So a, which comes
    /// first, can still shut b out of the current message or let it in.
    /// </summary>
    [Fact]
    public void A_screen_is_judged_when_the_fan_out_reaches_it()
    {
        _a.OpenWindow(null);
        _b.OpenWindow(null);
        _a.OnMsg = _ => _b.CloseWindow();
        _mgr.ReceiveMsg(new SimpleMsg(1));
        Assert.DoesNotContain("b:1", _b.Seen);
        _b.CloseWindow();
        _a.OnMsg = _ => _b.OpenWindow(null);
        _mgr.ReceiveMsg(new SimpleMsg(2));
        Assert.Contains("b:2", _b.Seen);
    }

    /// <summary>
    /// The inner pass runs to its end inside a's handler, so b sees 2 before 1. Message 3 then
    /// shows that the manager is in order afterwards. The check for id 1 keeps the handler from
    /// nesting without end.
    /// </summary>
    [Fact]
    public void A_message_passed_while_another_is_passed_reaches_every_screen_and_the_outer_pass_goes_on()
    {
        _a.OpenWindow(null);
        _b.OpenWindow(null);
        _a.OnMsg = m =>
        {
            if (m.MsgId == 1) _mgr.ReceiveMsg(new SimpleMsg(2));
        };
        _mgr.ReceiveMsg(new SimpleMsg(1));
        _mgr.ReceiveMsg(new SimpleMsg(3));
        Assert.Equal(new[] { "a:1", "a:2", "a:3" }, _a.Seen.Where(s => s.StartsWith("a:", StringComparison.Ordinal)));
        Assert.Equal(new[] { "b:2", "b:1", "b:3" }, _b.Seen.Where(s => s.StartsWith("b:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Values may be put into ViewData before opening and are there in PreShowWindow; closing
    /// removes them along with the model.
    /// </summary>
    [Fact]
    public void Closing_clears_the_model_and_named_values_so_a_later_opening_sees_none()
    {
        _a.ViewData["k"] = "v";
        _a.OpenWindow(42);
        Assert.Equal(42, _a.ViewModel);
        _a.CloseWindow();
        Assert.Null(_a.ViewModel);
        Assert.Equal(0, _a.ViewData.Count);
        _a.OpenWindow(null);
        Assert.Equal(new[] { "preshow:v", "preshow:-" }, _a.Seen);
    }

    /// <summary>
    /// With nothing on the stack BackUI leaves even the given screen open. With b pushed it closes
    /// a and opens b instead. HideAll in between must drop the pushed entry as well as close the
    /// screens.
    /// </summary>
    [Fact]
    public void HideAll_empties_the_stack_and_closes_every_screen_and_BackUI_on_an_empty_stack_does_nothing()
    {
        _a.OpenWindow(null);
        _mgr.BackUI(_a);
        Assert.True(_a.Owner.ActiveSelf);
        _mgr.PushUi(_b);
        _mgr.HideAll();
        Assert.Equal(0, _mgr.StackCount);
        Assert.False(_a.Owner.ActiveSelf);
        _mgr.PushUi(_b);
        _a.OpenWindow(null);
        _mgr.BackUI(_a);
        Assert.False(_a.Owner.ActiveSelf);
        Assert.True(_b.Owner.ActiveSelf);
    }

    /// <summary>
    /// The failing screen comes first in the order, so b receiving the message proves that the pass
    /// went on after the exception.
    /// </summary>
    [Fact]
    public void A_screen_failing_on_a_message_is_logged_and_the_screens_after_it_still_get_it()
    {
        _a.OpenWindow(null);
        _b.OpenWindow(null);
        _a.OnMsg = _ => throw new InvalidOperationException("boom");
        MsgCenter.Instance.PostMsg(new SimpleMsg(3));
        Assert.Contains("a:3", _a.Seen);
        Assert.Contains("b:3", _b.Seen);
        Assert.True(_t.Log.Contains(LogLevel.Error, "ScreenA failed on msgid=3: InvalidOperationException: boom"));
    }

    /// <summary>
    /// Loading another scene must neither destroy the root nor make GetUI return a different
    /// instance.
    /// </summary>
    [Fact]
    public void The_root_survives_a_scene_load_with_its_screens()
    {
        _t.World.Scenes.Register("empty", _ => { });
        _t.Frame();
        _t.World.Scenes.Load("empty");
        Assert.True(_a.Alive);
        Assert.Same(_a, _mgr.GetUI<ScreenA>());
    }
}
