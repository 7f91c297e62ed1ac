/// <summary>The chat lines of each channel, oldest first, at most 25 a channel.</summary>
public partial class ChatModel : ModelBase
{
    public const int MaxLines = 25;

    private readonly Dictionary<int, ChatChannel> _channels = new();

    /// <summary>Adds one line to its channel, dropping the channel's oldest line when it is full.</summary>
    public void AddCache(S_Chat chat)
    {
        CallTrace.Op("ChatModel.AddCache", chat.channel, chat.senderRoleId, chat.content);
        if (!_channels.TryGetValue(chat.channel, out var channel))
            _channels[chat.channel] = channel = new ChatChannel { channelId = chat.channel };
        if (channel.chats.Count >= MaxLines) channel.chats.RemoveAt(0);
        channel.chats.Add(chat);
    }

    public ChatChannel? GetChannel(int channel) => _channels.TryGetValue(channel, out var c) ? c : null;

    public void Clear() => _channels.Clear();
}

/// <summary>One chat channel's lines, oldest first.</summary>
public sealed class ChatChannel
{
    public List<S_Chat> chats = new();
    public int channelId;
}
