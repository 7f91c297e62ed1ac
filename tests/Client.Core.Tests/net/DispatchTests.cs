/*
 * Feeds hand-made packets to NetHandle and NetMsgHandle without a connection and watches what
 * comes out. RecordingAction keeps the packets a handler was given and can be told to refuse them,
 * TestWorld captures the log, and DialogProbe shows the veil and toasts. The plain dispatch passes
 * a packet on whatever its status, while the game's dispatch turns a status other than zero into a
 * toast and keeps the handler from running. The veil and the monster lock are static state, so a
 * test sets them before it sends a packet.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Net;

/// <summary>The plain dispatch and the game's dispatch, fed packets directly.</summary>
[Collection(Collections.World)]
public sealed class DispatchTests
{
    private static MsgPacket Packet(int id, int status = 0) => new(id, 0, status, null);

    // 2506 and 2515 are ids the game never handles, so the test's own handlers are the only ones.
    [Fact]
    public void The_plain_dispatch_runs_handlers_whatever_the_status_and_warns_on_the_rest()
    {
        using var t = new TestWorld();
        var handle = new NetHandle();
        var ok = new RecordingAction(2506);
        var refuses = new RecordingAction(2515, _ => false);
        handle.AddAction(2506, ok);
        handle.AddAction(2515, refuses);
        // A second handler for a taken id is rejected with an error in the log, and the first one
        // stays in place.
        handle.AddAction(2506, new RecordingAction(2506));

        handle.RecevieMsg(Packet(2506, status: 9));
        handle.RecevieMsg(Packet(2515));
        handle.RecevieMsg(Packet(2599));
        // Neither a message that is not a MsgPacket nor a null reaches a handler: the first
        // carries id 2506, yet ok ends up with one packet.
        handle.RecevieMsg(new SimpleMsg(2506));
        handle.RecevieMsg(null);

        Assert.Single(ok.Taken);
        Assert.Single(refuses.Taken);
        Assert.True(t.Log.Contains(LogLevel.Error, "net aciont has in, id=2506"));
        Assert.True(t.Log.Contains(LogLevel.Warning, "net action return false msgid=2515"));
        Assert.True(t.Log.Contains(LogLevel.Warning, "action not found,msgid=2599"));
    }

    [Theory]
    [InlineData(2506, 0, true, true, "")]        // a reply: veil down, handler runs
    [InlineData(2506, 9, true, false, "元宝不足")]  // a status: red toast instead of the handler
    [InlineData(2803, 0, false, true, "")]        // chat push: the veil stays
    [InlineData(2803, 3, false, false, "用户名或密码不正确")]
    [InlineData(2506, 999, true, false, "未定义")]
    public void The_game_dispatch_hides_the_veil_and_turns_a_status_into_a_red_toast(int id, int status, bool hides, bool runs, string toast)
    {
        using var t = new TestWorld();
        var ui = new DialogProbe(t);
        var handle = new NetMsgHandle();
        var action = new RecordingAction(id);
        handle.SetAction(id, action);
        // The veil has to be up beforehand, otherwise the rows expecting it to go down would pass
        // without the dispatch doing anything.
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");

        handle.RecevieMsg(Packet(id, status));

        Assert.Equal(!hides, ui.WaitShown);
        Assert.Equal(runs ? 1 : 0, action.Taken.Count);
        // An empty string in the row means no toast at all; otherwise exactly one red toast with
        // that text is expected.
        if (toast.Length == 0) Assert.Empty(ui.Toasts);
        else Assert.Equal(new[] { (toast, Color.red) }, ui.Toasts);
    }

    [Fact]
    public void The_game_dispatch_logs_errors_for_unknown_ids_and_refusing_handlers()
    {
        using var t = new TestWorld();
        var ui = new DialogProbe(t);
        var handle = new NetMsgHandle();
        handle.AddAction(2515, new RecordingAction(2515, _ => false));
        UIWait.ShowWait(true, UIWait.ETimeOutType.Short, "连接中");

        // With no handler for the id, the missing action is logged and the status 9 raises no
        // toast, but the veil still comes down.
        handle.RecevieMsg(Packet(2599, status: 9));
        Assert.False(ui.WaitShown);
        handle.RecevieMsg(Packet(2515));

        Assert.Empty(ui.Toasts);
        Assert.True(t.Log.Contains(LogLevel.Error, "action not found,msgid=2599"));
        Assert.True(t.Log.Contains(LogLevel.Error, "net action return false msgid=2515"));
        // The comparison includes the order. The chat push 2803, which leaves the veil up in the
        // theory above, is among these ids.
        Assert.Equal([2803, 1701, 2708, 2703, 2704, 2705, 2709, 2706, 2707, 2702, 2901], handle.ignoreMsgs);
    }

    [Theory]
    [InlineData(1605, 9, false)] // the four battle starts of map monsters, refused: they may be touched again
    [InlineData(1613, 9, false)]
    [InlineData(1619, 9, false)]
    [InlineData(1621, 9, false)]
    [InlineData(1605, 0, true)]  // accepted: the battle is on its way
    [InlineData(1606, 9, true)]  // a refused end is no start
    public void A_refused_monster_battle_start_releases_the_monster_lock(int id, int status, bool locked)
    {
        using var t = new TestWorld();
        // Constructed for its effect on the world; nothing is read from it.
        _ = new DialogProbe(t);
        var handle = new NetMsgHandle();
        handle.SetAction(id, new RecordingAction(id));
        // Set before dispatch, so a row expecting false proves that the packet cleared it.
        MapManager.IsLockMonsterBattle = true;

        handle.RecevieMsg(Packet(id, status));

        Assert.Equal(locked, MapManager.IsLockMonsterBattle);
    }
}
