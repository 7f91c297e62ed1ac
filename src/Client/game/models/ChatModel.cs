using MsgDefine;

/// <summary>The latest chat lines of each channel, oldest first, at most 25 a channel, and the chat red dot's flag.</summary>
public partial class ChatModel : ModelBase
{
    public const int cacheCount = 25;

    public readonly Dictionary<int, ChatChannel> cache = new();
    /// <summary>False while a line arrived that the chat screen was not showing.</summary>
    public bool isRead = true;
    public UIChat? uichat;

    // The announcements this client cached from lamp pushes: only they show as the system's, whatever a line's sender says.
    private readonly HashSet<S_Chat> _announcements = new(ReferenceEqualityComparer.Instance);

    /// <summary>Channels 0 to 3 start empty at each login data and the chat screen forgets its lines.</summary>
    public override void Recevie(IMsg msg)
    {
        if (msg.MsgId != S2c_GameData.Id) return;
        cache.Clear();
        _announcements.Clear();
        isRead = true;
        for (var c = (int)EChatChannel.map; c < (int)EChatChannel.max; c++) cache[c] = new ChatChannel { channelId = c };
        uichat ??= SafeLookup.Screen<UIChat>();
        uichat?.Clear();
    }

    /// <summary>Whether a line's channel is one of the four; a line of another is logged.</summary>
    public static bool IsChannel(int channel)
    {
        if (channel is >= (int)EChatChannel.map and < (int)EChatChannel.max) return true;
        Log.Warn("chat line of unknown channel " + channel.ToString(System.Globalization.CultureInfo.InvariantCulture) + " dropped");
        return false;
    }

    /// <summary>Adds one line to its channel, dropping the oldest when full; a line of no known channel is dropped.</summary>
    public void AddCache(S_Chat chat)
    {
        CallTrace.Op("ChatModel.AddCache", chat.channel, chat.senderRoleId, chat.content);
        if (!IsChannel(chat.channel)) return;
        if (!cache.TryGetValue(chat.channel, out var channel))
            cache[chat.channel] = channel = new ChatChannel { channelId = chat.channel };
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
    }
}

/// <summary>One chat channel's lines, oldest first.</summary>
public sealed class ChatChannel
{
    public List<S_Chat> chats = new();
    public int channelId;
}
