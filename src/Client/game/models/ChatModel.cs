using MsgDefine;

/// <summary>
/// The latest chat lines of each channel, oldest first, at most 25 a channel, and the chat red dot's flag. Channels
/// beyond the four are kept too, at most <see cref="MaxOtherChannels"/> of them.
/// </summary>
public partial class ChatModel : ModelBase
{
    public const int cacheCount = 25;

    /// <summary>The most channels beyond the four held; past it the one heard from longest ago goes.</summary>
    public const int MaxOtherChannels = 8;

    public readonly Dictionary<int, ChatChannel> cache = new();
    /// <summary>False while a line arrived that the chat screen was not showing.</summary>
    public bool isRead = true;
    public UIChat? uichat;

    // The announcements this client cached from lamp pushes: only they show as the system's, whatever a line's sender says.
    private readonly HashSet<S_Chat> _announcements = new(ReferenceEqualityComparer.Instance);

    // The channels beyond the four, heard from longest ago first: a server can name any number of them.
    private readonly List<int> _otherChannels = new();

    /// <summary>Channels 0 to 3 start empty at each login data and the chat screen forgets its lines.</summary>
    public override void Recevie(IMsg msg)
    {
        if (msg.MsgId != S2c_GameData.Id) return;
        Clear();
        isRead = true;
        for (var c = (int)EChatChannel.map; c < (int)EChatChannel.max; c++) cache[c] = new ChatChannel { channelId = c };
        uichat ??= SafeLookup.Screen<UIChat>();
        uichat?.Clear();
    }

    /// <summary>Adds one line to its channel, made when there is none, dropping the channel's oldest line when full.</summary>
    public void AddCache(S_Chat chat)
    {
        CallTrace.Op("ChatModel.AddCache", chat.channel, chat.senderRoleId, chat.content);
        if (!cache.TryGetValue(chat.channel, out var channel))
            cache[chat.channel] = channel = new ChatChannel { channelId = chat.channel };
        if (chat.channel is < (int)EChatChannel.map or >= (int)EChatChannel.max) Heard(chat.channel);
        var isRemoveFirst = false;
        if (channel.chats.Count >= cacheCount)
        {
            _announcements.Remove(channel.chats[0]);
            channel.chats.RemoveAt(0);
            isRemoveFirst = true;
        }
        channel.chats.Add(chat);
        if (uichat == null) return;
        uichat.AddChat(chat, isRemoveFirst);
        isRead = uichat.IsShown && uichat.curChannel?.channelId == chat.channel;
    }

    /// <summary>A server announcement, cached as a line that shows as the system's.</summary>
    public void AddAnnouncement(S_Chat line)
    {
        _announcements.Add(line);
        AddCache(line);
    }

    public bool IsAnnouncement(S_Chat line) => _announcements.Contains(line);

    /// <summary>The player's own line, cached before the server has it.</summary>
    public S_Chat AddCache(C2s_ChatSend chat)
    {
        var line = LineOf(chat);
        AddCache(line);
        return line;
    }

    /// <summary>The line a send makes, as the server relays it.</summary>
    public static S_Chat LineOf(C2s_ChatSend chat) => new()
    {
        channel = chat.channel,
        content = chat.content,
        isVip = chat.isVip,
        isVoice = chat.isVoice,
        lenth = chat.lenth,
        schoolId = chat.schoolId,
        senderId = chat.senderId,
        senderName = chat.senderName,
        senderRoleId = chat.senderRoleId,
        time = chat.time,
    };

    public ChatChannel? GetChannel(int channel) => cache.GetValueOrDefault(channel);

    public void Clear()
    {
        cache.Clear();
        _announcements.Clear();
        _otherChannels.Clear();
    }

    // Moves a channel beyond the four to the newest end, dropping the oldest past the most.
    private void Heard(int channelId)
    {
        _otherChannels.Remove(channelId);
        _otherChannels.Add(channelId);
        if (_otherChannels.Count <= MaxOtherChannels) return;
        var oldest = _otherChannels[0];
        _otherChannels.RemoveAt(0);
        if (cache.Remove(oldest, out var gone)) _announcements.ExceptWith(gone.chats);
    }
}

/// <summary>One chat channel's lines, oldest first.</summary>
public sealed class ChatChannel
{
    public List<S_Chat> chats = new();
    public int channelId;
}
