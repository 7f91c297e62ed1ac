namespace KelFramework;

/// <summary>A reply or push handler: one stateless class per message id.</summary>
public interface INetAction
{
    int MsgId { get; }

    /// <summary>Handles one packet on the main thread; true when it used it. A decode failure is raised to the caller.</summary>
    bool TakeAction(MsgPacket msg);
}
