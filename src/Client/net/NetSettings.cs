using System.Net;

namespace KelFramework;

/// <summary>Looks a host name up to its addresses.</summary>
public interface IHostResolver
{
    IPAddress[] GetHostAddresses(string host);
}

/// <summary>The system's DNS.</summary>
public sealed class DnsResolver : IHostResolver
{
    public static readonly DnsResolver Instance = new();
    public IPAddress[] GetHostAddresses(string host) => Dns.GetHostAddresses(host);
}

/// <summary>The clock the heartbeat reads; any thread may read it.</summary>
public interface INetClock
{
    DateTime Now { get; }
}

public sealed class SystemNetClock : INetClock
{
    public static readonly SystemNetClock Instance = new();
    public DateTime Now => DateTime.UtcNow;
}

/// <summary>
/// Transport settings that tests may change: heartbeat timing, host look-up, the largest frame accepted, the
/// received packets that may wait to be handed on and the longest a send may block. Reset to the defaults whenever a world quits.
/// </summary>
public static class NetSettings
{
    public static readonly TimeSpan DefaultHeartInterval = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultHeartPass = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan DefaultSendTimeout = TimeSpan.FromSeconds(5);
    public const int DefaultMaxFrameLength = 4 * 1024 * 1024;
    public const int DefaultMaxQueuedPackets = 20_000;
    public const long DefaultMaxQueuedBytes = 64L * 1024 * 1024;
    /// <summary>The configuration and channel-information replies are a few hundred bytes; bulk downloads have their own cap.</summary>
    public const long MaxStartReplyBytes = 256 * 1024;

    private static volatile IHostResolver _resolver = DnsResolver.Instance;
    private static volatile INetClock _clock = SystemNetClock.Instance;
    private static long _heartIntervalTicks = DefaultHeartInterval.Ticks;
    private static long _heartPassTicks = DefaultHeartPass.Ticks;
    private static long _sendTimeoutTicks = DefaultSendTimeout.Ticks;
    private static int _maxFrameLength = DefaultMaxFrameLength;
    private static int _maxQueuedPackets = DefaultMaxQueuedPackets;
    private static long _maxQueuedBytes = DefaultMaxQueuedBytes;

    static NetSettings() => World.AddStaticReset(Reset);

    public static IHostResolver Resolver { get => _resolver; set => _resolver = value ?? DnsResolver.Instance; }

    public static INetClock Clock { get => _clock; set => _clock = value ?? SystemNetClock.Instance; }

    /// <summary>How long a client waits between heartbeats.</summary>
    public static TimeSpan HeartInterval
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _heartIntervalTicks));
        set => Interlocked.Exchange(ref _heartIntervalTicks, value.Ticks);
    }

    /// <summary>How long the heartbeat thread waits between passes over the clients.</summary>
    public static TimeSpan HeartPass
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _heartPassTicks));
        set => Interlocked.Exchange(ref _heartPassTicks, value.Ticks);
    }

    /// <summary>A send that the socket cannot take within this time closes the connection.</summary>
    public static TimeSpan SendTimeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _sendTimeoutTicks));
        set => Interlocked.Exchange(ref _sendTimeoutTicks, value.Ticks);
    }

    /// <summary>A received frame announcing more bytes than this is a framing error.</summary>
    public static int MaxFrameLength
    {
        get => Volatile.Read(ref _maxFrameLength);
        set => Volatile.Write(ref _maxFrameLength, Math.Max(16, value));
    }

    /// <summary>Received packets waiting to be handed on past this count close their connection.</summary>
    public static int MaxQueuedPackets
    {
        get => Volatile.Read(ref _maxQueuedPackets);
        set => Volatile.Write(ref _maxQueuedPackets, Math.Max(1, value));
    }

    /// <summary>Received frame bytes waiting to be handed on past this total close their connection.</summary>
    public static long MaxQueuedBytes
    {
        get => Interlocked.Read(ref _maxQueuedBytes);
        set => Interlocked.Exchange(ref _maxQueuedBytes, Math.Max(MsgPacket.MSG_HEAD_LENTH, value));
    }

    public static void Reset()
    {
        _resolver = DnsResolver.Instance;
        _clock = SystemNetClock.Instance;
        HeartInterval = DefaultHeartInterval;
        HeartPass = DefaultHeartPass;
        SendTimeout = DefaultSendTimeout;
        MaxFrameLength = DefaultMaxFrameLength;
        MaxQueuedPackets = DefaultMaxQueuedPackets;
        MaxQueuedBytes = DefaultMaxQueuedBytes;
    }
}
