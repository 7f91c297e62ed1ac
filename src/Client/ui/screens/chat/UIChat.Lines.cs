using MsgDefine;

/// <summary>
/// The chat screen, as far as the chat model feeds it so far: one row per line widget, filled from the end,
/// shown while its object is active.
/// </summary>
public sealed partial class UIChat : UIBase
{
    /// <summary>One line widget: its line, and whether it is shown.</summary>
    public sealed class ChatRow
    {
        public S_Chat? Line;
        public bool Visible;
    }

    /// <summary>The channel the screen shows.</summary>
    public ChatChannel? curChannel;

    public List<ChatRow> Rows { get; } = new();

    public bool IsShown => Owner.ActiveInHierarchy;

    /// <summary>Hides every shown line.</summary>
    public void Clear()
    {
        CallTrace.Op("UIChat.Clear");
        foreach (var row in Rows) row.Visible = false;
    }

    /// <summary>Shows the line when the screen is open on its channel: one widget per cached line, the first moved to the end when the oldest went.</summary>
    public void AddChat(S_Chat chat, bool isRemoveFirst)
    {
        if (!IsShown || curChannel == null || curChannel.channelId != chat.channel) return;
        while (Rows.Count < curChannel.chats.Count) Rows.Add(new ChatRow());
        if (Rows.Count == 0) return;
        if (isRemoveFirst)
        {
            var first = Rows[0];
            Rows.RemoveAt(0);
            Rows.Add(first);
        }
        var last = Rows[^1];
        last.Line = chat;
        last.Visible = true;
    }
}
