using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>How the loopback game server answers a request with a message class: the message, or none for no answer.</summary>
public delegate StreamMsg? AnswerRule(StreamMsg request);

/// <summary>Scripted answers in message classes: "on 2501 answer this <c>S2c_MapOpenBox</c>".</summary>
public sealed partial class LoopGameServer
{
    private readonly Dictionary<int, (AnswerRule Rule, int Status)> _answers = new();

    /// <summary>Told of every request (heartbeats aside) that no rule answers; on a connection's thread.</summary>
    public Action<PeerFrame>? Unanswered { get; set; }

    /// <summary>
    /// Requests of <paramref name="onId"/> are answered with <paramref name="reply"/>, framed under the reply's own id
    /// (so 1801 can be answered by 1802), with <paramref name="status"/>.
    /// </summary>
    public void Answer(int onId, StreamMsg reply, int status = 0)
    {
        ArgumentNullException.ThrowIfNull(reply);
        Answer(onId, _ => reply, status);
    }

    /// <summary>Requests of <paramref name="onId"/> are read as their request class and answered with what the rule builds.</summary>
    public void Answer<TRequest>(int onId, Func<TRequest, StreamMsg?> rule, int status = 0) where TRequest : StreamMsg
    {
        ArgumentNullException.ThrowIfNull(rule);
        Answer(onId, (AnswerRule)(r =>
        {
            if (r is TRequest t) return rule(t);
            AddProblem($"request {onId} is read as {r.GetType().Name}, not {typeof(TRequest).Name}");
            return null;
        }), status);
    }

    public void Answer(int onId, AnswerRule rule, int status = 0)
    {
        ArgumentNullException.ThrowIfNull(rule);
        lock (_rules)
        {
            _rules.Remove(onId);
            _answers[onId] = (rule, status);
        }
    }

    /// <summary>The rule that answers requests of <paramref name="onId"/> now, or none; a test may wrap it to hold or change answers.</summary>
    public AnswerRule? AnswerOf(int onId)
    {
        lock (_rules) return _answers.TryGetValue(onId, out var a) ? a.Rule : null;
    }

    /// <summary>The whole answer frame for a request, or none.</summary>
    internal byte[]? AnswerFor(PeerFrame request)
    {
        (AnswerRule Rule, int Status) answer;
        ReplyRule? raw;
        lock (_rules)
        {
            _answers.TryGetValue(request.MsgId, out answer);
            raw = answer.Rule == null ? RuleFor(request.MsgId) : null;
        }
        if (answer.Rule == null)
        {
            if (raw == null)
            {
                Unanswered?.Invoke(request);
                return null;
            }
            var (status, body) = raw(request);
            return PeerFrames.Encode(request.MsgId, 0, status, body);
        }
        StreamMsg decoded;
        try { decoded = request.ReadRequest(); }
        catch (Exception e) when (e is InvalidDataException or DecodeException)
        {
            AddProblem(e.Message);
            return null;
        }
        var reply = answer.Rule(decoded);
        if (reply == null) return null;
        reply._userId = 0;
        // A rule may refuse by the reply's own status.
        if (answer.Status != 0) reply._status = answer.Status;
        return reply.Pack();
    }
}

/// <summary>Frames read and written as message classes.</summary>
public static class LoopMessages
{
    /// <summary>
    /// The frame read as the request class of its id. Fails when the id has no request class, when the body is cut
    /// short, or when bytes are left over (the body written again must be the body received).
    /// </summary>
    public static StreamMsg ReadRequest(this PeerFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var msg = MsgCatalog.CreateRequest(frame.MsgId) ?? throw new InvalidDataException($"request {frame.MsgId} has no request class");
        msg.Unpack(MsgPacket.SplitPacket(null, frame.Raw));
        var again = msg.Pack().AsSpan(PeerFrames.HeadLength);
        if (!again.SequenceEqual(frame.Body))
            throw new InvalidDataException($"request {frame.MsgId} body of {frame.Body.Length} bytes reads as {msg.GetType().Name} of {again.Length} bytes");
        return msg;
    }

    public static T ReadRequest<T>(this PeerFrame frame) where T : StreamMsg =>
        frame.ReadRequest() as T ?? throw new InvalidDataException($"request {frame.MsgId} is no {typeof(T).Name}");

    /// <summary>The next request of the connection (heartbeats aside), read as its request class.</summary>
    public static StreamMsg NextRequest(this LoopConnection connection, int? msgId = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return connection.NextFrame(msgId, timeout).ReadRequest();
    }

    /// <summary>Pushes a message under its own id.</summary>
    public static bool Push(this LoopConnection connection, StreamMsg msg, int status = 0)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(msg);
        msg._userId = 0;
        msg._status = status;
        return connection.WriteRaw(msg.Pack());
    }
}
