namespace KelFramework;

/// <summary>The plain dispatch: hands each received packet to the one handler registered for its id.</summary>
public class NetHandle
{
    protected readonly Dictionary<int, INetAction> _actions = new();

    public NetHandle()
    {
        RegisterAction();
    }

    /// <summary>Registers one instance of every handler class of <see cref="NetActionList"/>; the first of an id wins.</summary>
    public virtual void RegisterAction()
    {
        foreach (var make in NetActionList.Factories)
        {
            var action = make();
            _actions.TryAdd(action.MsgId, action);
        }
    }

    public void AddAction(int id, INetAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_actions.TryAdd(id, action)) Log.Error("net aciont has in, id=" + id);
    }

    /// <summary>Puts a handler in place of whatever is registered for <paramref name="id"/>.</summary>
    public void SetAction(int id, INetAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions[id] = action;
    }

    public INetAction? GetAction(int id) => _actions.TryGetValue(id, out var a) ? a : null;

    public virtual void RecevieMsg(IMsg? msg)
    {
        if (msg is not MsgPacket packet) return;
        if (!_actions.TryGetValue(packet.msgId, out var action))
        {
            Log.Warn("action not found,msgid=" + packet.msgId);
            return;
        }
        if (!action.TakeAction(packet)) Log.Warn("net action return false msgid=" + packet.msgId);
    }
}
