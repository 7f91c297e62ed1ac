/*
 * Plays a second player over a TCP socket to the local game. The constructor connects, starts a
 * background reader thread and returns once the role's login data has arrived; Send and Say then
 * write requests. The reader appends incoming frames to a list that Until polls from the test
 * thread, both under the same lock.
 */
using System.Net.Sockets;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Chat;

/// <summary>Another player's client on its own connection to the sample game: frames written by hand, pushes read back.</summary>
public sealed class ChatPeer : IDisposable
{
    private readonly TcpClient _tcp = new();
    private readonly NetworkStream _stream;
    private readonly List<PeerFrame> _got = new();
    private readonly int _userId;
    private readonly Thread _reader;

    public ChatPeer(LocalGame game, int userId, string roleId)
    {
        _userId = userId;
        // Set before connecting, so the game already holds this user id when the connection comes
        // in.
        game.LoggedInUserId = userId;
        _tcp.Connect("127.0.0.1", game.Port);
        _stream = _tcp.GetStream();
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
        Send(new C2s_GameData { roleId = roleId });
        Until(f => f.MsgId == S2c_GameData.Id, "the other role's login data");
    }

    /// <summary>
    /// Returns a copy, so callers can enumerate it while the reader thread goes on adding.
    /// </summary>
    public IReadOnlyList<PeerFrame> Got { get { lock (_got) return _got.ToArray(); } }

    /// <summary>The chat lines pushed to this connection.</summary>
    public List<S_Chat> Lines => Got.Where(f => f.MsgId == Msg_Chat.Id).Select(f =>
    {
        var m = new Msg_Chat();
        m.Unpack(new MsgPacket(f.MsgId, f.UserId, f.Status, f.Body));
        return m.chat;
    }).ToList();

    public void Send(StreamMsg msg)
    {
        msg._userId = _userId;
        var bytes = msg.Pack();
        _stream.Write(bytes);
    }

    /// <summary>Sends a line as the other player's client does and waits for its reply.</summary>
    public void Say(C2s_ChatSend line)
    {
        // Counted before sending, so an earlier reply cannot end the wait: with two already in, it
        // waits for a third.
        var replies = Got.Count(f => f.MsgId == S2c_ChatSend.Id);
        Send(line);
        Until(f => f.MsgId == S2c_ChatSend.Id, "the reply to the line", replies + 1);
    }

    public void Until(Func<PeerFrame, bool> match, string what, int count = 1) => Waits.Until(() => Got.Count(match) >= count, what);

    private void Read()
    {
        var reader = new PeerFrameReader();
        var buffer = new byte[8192];
        try
        {
            int n;
            while ((n = _stream.Read(buffer)) > 0)
            {
                reader.Append(buffer.AsSpan(0, n));
                PeerFrame? f;
                // One read may bring several frames or only part of one, so whole frames are
                // drained before reading again.
                while ((f = reader.Next(TimeSpan.Zero)) != null)
                    lock (_got) _got.Add(f);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Closing the socket first makes the blocked read end, which lets the join finish.
        _tcp.Dispose();
        _reader.Join(1000);
    }
}
