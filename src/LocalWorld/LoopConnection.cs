using System.Net.Sockets;

namespace LocalWorld;

/// <summary>One accepted connection of the loopback game server.</summary>
public sealed class LoopConnection
{
    private readonly LoopGameServer _server;
    private readonly Socket _socket;
    private readonly object _gate = new();
    private readonly object _writeGate = new();
    // The most recent frames only (see LoopGameServer.RecordLimit), each marked once a test took it.
    private readonly Recent<Held> _frames = new(h => h.Frame.HeldBytes);
    private readonly Queue<TimeSpan> _heartbeats = new();
    private long _handledBytes, _writtenBytes, _heartbeatsHeard;
    private long _lastHeardTicks;
    private int _idleClosed;
    private volatile bool _closedHere;
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal LoopConnection(LoopGameServer server, Socket socket, int number)
    {
        _server = server;
        _socket = socket;
        Number = number;
        _lastHeardTicks = server.Clock.Elapsed.Ticks;
        Remote = socket.RemoteEndPoint?.ToString() ?? "";
        Local = socket.LocalEndPoint?.ToString() ?? "";
    }

    public string Remote { get; }
    public string Local { get; }

    /// <summary>The connection's place in the order of acceptance, 0 first.</summary>
    public int Number { get; }

    /// <summary>When the client last sent a byte, on the server's clock (the accept, before any).</summary>
    public TimeSpan LastHeard => TimeSpan.FromTicks(Interlocked.Read(ref _lastHeardTicks));

    /// <summary>The bytes read from the client whose frames were handled, answers written.</summary>
    public long HandledBytes => Interlocked.Read(ref _handledBytes);

    /// <summary>The bytes written to the client: answers, pushes and raw writes.</summary>
    public long WrittenBytes => Interlocked.Read(ref _writtenBytes);

    /// <summary>The most recent frames, oldest first: at most <see cref="LoopGameServer.RecordLimit"/> of them and <see cref="LoopGameServer.RecordBytesLimit"/> bytes.</summary>
    public IReadOnlyList<PeerFrame> Frames { get { lock (_gate) return _frames.Items.Select(h => h.Frame).ToArray(); } }

    /// <summary>Every heartbeat read on this connection, however many records were let go since.</summary>
    public long HeartbeatsHeard => Interlocked.Read(ref _heartbeatsHeard);

    /// <summary>Arrival times of the most recent heartbeats, on the server's clock.</summary>
    public IReadOnlyList<TimeSpan> HeartbeatTimes { get { lock (_gate) return _heartbeats.ToArray(); } }

    /// <summary>Completes when the client's side ended (end of stream or a reset).</summary>
    public Task Closed => _closed.Task;

    public bool SawEnd => _closed.Task.IsCompleted;

    internal bool Stalls => _server.Stalls;

    /// <summary>Whether this side closed the connection (or the server stopped).</summary>
    public bool ClosedHere => _closedHere;

    /// <summary>Waits for the client's side to end; false when it did not within the time.</summary>
    public bool WaitClosed(TimeSpan? timeout = null)
    {
        var until = _server.Clock.Elapsed + (timeout ?? LoopGameServer.DefaultWait);
        lock (_gate)
        {
            while (!SawEnd)
            {
                var left = until - _server.Clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    internal void StartReading() => _ = ReadLoop();

    /// <summary>
    /// The oldest frame not taken yet, of <paramref name="msgId"/> (heartbeats only when asked for id 10), waiting for
    /// it; it is then taken.
    /// </summary>
    public PeerFrame NextFrame(int? msgId = null, TimeSpan? timeout = null)
    {
        var until = _server.Clock.Elapsed + (timeout ?? LoopGameServer.DefaultWait);
        lock (_gate)
        {
            while (true)
            {
                foreach (var held in _frames.Items)
                {
                    if (held.Taken) continue;
                    var f = held.Frame;
                    var match = msgId == null ? f.MsgId != 10 : f.MsgId == msgId;
                    if (!match) continue;
                    held.Taken = true;
                    return f;
                }
                var left = until - _server.Clock.Elapsed;
                // Frames are recorded before the end is: after it nothing more can come.
                if (left <= TimeSpan.Zero || SawEnd)
                    throw new TimeoutException($"no frame {(msgId?.ToString() ?? "(any)")} on {Remote}");
                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>Pushes one frame to the client; false when the client had gone.</summary>
    public bool Push(int msgId, int status = 0, byte[]? body = null) => WriteRaw(PeerFrames.Encode(msgId, 0, status, body ?? Array.Empty<byte>()));

    /// <summary>
    /// Writes bytes, split into writes of the given sizes (the rest in one last write), with a short pause between
    /// writes so that they arrive as separate reads. False when the client had gone.
    /// </summary>
    public bool WriteRaw(byte[] bytes, params int[] chunks)
    {
        lock (_writeGate)
        {
            var at = 0;
            foreach (var size in chunks)
            {
                if (at >= bytes.Length) break;
                var n = Math.Min(size, bytes.Length - at);
                if (!SendAll(bytes, at, n)) return false;
                at += n;
                Thread.Sleep(2);
            }
            return at >= bytes.Length || SendAll(bytes, at, bytes.Length - at);
        }
    }

    /// <summary>Writes the bytes in pieces of <paramref name="size"/> bytes, pausing between them.</summary>
    public bool WriteInPieces(byte[] bytes, int size, int pauseEvery = 1)
    {
        lock (_writeGate)
        {
            for (int at = 0, n = 0; at < bytes.Length; at += size, n++)
            {
                if (!SendAll(bytes, at, Math.Min(size, bytes.Length - at))) return false;
                if (n % pauseEvery == 0) Thread.Sleep(1);
            }
            return true;
        }
    }

    /// <summary>A graceful close: end of stream, then close.</summary>
    public void CloseFin()
    {
        _closedHere = true;
        try { _socket.Shutdown(SocketShutdown.Send); } catch (SocketException) { } catch (ObjectDisposedException) { }
        _socket.Close(1);
    }

    /// <summary>An abortive close: the client sees a reset.</summary>
    public void CloseReset()
    {
        _closedHere = true;
        try { _socket.LingerState = new LingerOption(true, 0); } catch (SocketException) { } catch (ObjectDisposedException) { }
        _socket.Close();
    }

    internal void Abort() => CloseReset();

    /// <summary>Closes the connection for being idle; true only the first time.</summary>
    internal bool CloseIdle()
    {
        if (Interlocked.Exchange(ref _idleClosed, 1) != 0) return false;
        CloseFin();
        return true;
    }

    private bool SendAll(byte[] bytes, int offset, int count)
    {
        try
        {
            while (count > 0)
            {
                var n = _socket.Send(bytes, offset, count, SocketFlags.None);
                Interlocked.Add(ref _writtenBytes, n);
                offset += n;
                count -= n;
            }
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    private async Task ReadLoop()
    {
        var reader = new PeerFrameReader();
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var n = await _socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
                if (n == 0) break;
                Interlocked.Exchange(ref _lastHeardTicks, _server.Clock.Elapsed.Ticks);
                reader.Append(buffer.AsSpan(0, n));
                PeerFrame? f;
                while ((f = reader.Next(_server.Clock.Elapsed)) != null) OnFrame(f);
                Interlocked.Add(ref _handledBytes, n);
                if (reader.Problem != null)
                {
                    // As the real server does: a stream whose framing broke cannot be read further, so it is closed.
                    _server.AddProblem(reader.Problem);
                    CloseFin();
                    break;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _closed.TrySetResult();
        lock (_gate) Monitor.PulseAll(_gate);
        _server.OnClosed(this);
    }

    private void OnFrame(PeerFrame f)
    {
        if (f.MsgId == 10)
        {
            if (!f.Raw.AsSpan().SequenceEqual(PeerFrames.Heartbeat))
                _server.AddProblem("heartbeat not exactly 10 00 00 00 0A 00...: " + Convert.ToHexString(f.Raw));
        }
        else
        {
            if (f.Status != 0) _server.AddProblem($"request {f.MsgId} has status {f.Status}");
            var expected = _server.ExpectedUserId();
            if (f.UserId != expected && _server.AcceptsUserId?.Invoke(f.UserId) != true) _server.AddProblem($"request {f.MsgId} has user id {f.UserId}, not {expected}");
        }
        // The echo goes out before the beat is recorded, so whatever a test writes after seeing the beat follows it.
        if (f.MsgId == 10 && _server.EchoHeartbeat) TryWrite(PeerFrames.Heartbeat);
        lock (_gate)
        {
            _frames.Keep(new Held(f));
            if (f.MsgId == 10)
            {
                Recent.Keep(_heartbeats, f.At);
                Interlocked.Increment(ref _heartbeatsHeard);
            }
            Monitor.PulseAll(_gate);
        }
        if (f.MsgId == 10) return;
        var answer = _server.AnswerFor(f);
        if (answer != null) TryWrite(answer);
    }

    private void TryWrite(byte[] bytes) => WriteRaw(bytes);

    private sealed class Held(PeerFrame frame)
    {
        public PeerFrame Frame { get; } = frame;
        public bool Taken { get; set; }
    }
}
