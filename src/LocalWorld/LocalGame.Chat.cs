using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Chat: a line (2801) is charged by its channel's cost from the game row, answered with the new money and relayed
/// as 2803 to every other open connection, never back to its sender; the clips of voice lines are kept by their id
/// and given on request (2802).
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>The most voice clips kept; the oldest go first.</summary>
    public const int ClipLimit = 1000;

    private readonly Dictionary<string, byte[]> _clips = new(StringComparer.Ordinal);
    private readonly Queue<string> _clipAge = new();

    private void AddChatAnswers()
    {
        Server.Answer<C2s_ChatSend>(C2s_ChatSend.Id, ChatSend);
        Server.Answer<C2s_ChatPlayVoice>(C2s_ChatPlayVoice.Id, PlayVoice);
    }

    private GameTemplate? GameRow => Tables.Get<GameTemplate>(1) ?? Tables.All<GameTemplate>().FirstOrDefault();

    private StreamMsg ChatSend(C2s_ChatSend request)
    {
        var reply = new S2c_ChatSend { Channel = request.channel };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null)
            {
                Log.Info("local game: a chat line from user " + request._userId.ToString(CultureInfo.InvariantCulture) + " who plays no role");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            var row = GameRow;
            if (!request.isVoice && request.channel == (int)EChatChannel.world) role.Gold -= Math.Min(role.Gold, row?.ChatWorldTakeGold ?? 0);
            if (!request.isVoice && request.channel == (int)EChatChannel.chuanyin) role.Stone -= Math.Min(role.Stone, row?.ChatChuanyinTakeStone ?? 0);
            reply.CurrGold = role.Gold;
            reply.CurrStone = role.Stone;
            if (request.isVoice && request.content.Length > 0)
            {
                if (!_clips.ContainsKey(request.content)) _clipAge.Enqueue(request.content);
                _clips[request.content] = request.voice;
                while (_clipAge.Count > ClipLimit) _clips.Remove(_clipAge.Dequeue());
            }
        }
        var line = new Msg_Chat { chat = ChatModel.LineOf(request) };
        // The sender's own connection carries its user id; the line goes to everyone else.
        foreach (var c in Server.Connections)
        {
            if (c.SawEnd) continue;
            var frames = c.Frames;
            if (frames.Any(f => f.UserId == request._userId) || !frames.Any(f => f.UserId != 0)) continue;
            c.Push(line);
        }
        return reply;
    }

    private StreamMsg PlayVoice(C2s_ChatPlayVoice request)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(request.VoiceUid, out var clip)) return new S2c_ChatPlayVoice { VoiceUid = request.VoiceUid, Voice = clip };
        }
        Log.Info("local game: no clip " + Quote(request.VoiceUid));
        return new S2c_ChatPlayVoice { VoiceUid = request.VoiceUid };
    }
}
