using System.Net.NetworkInformation;

namespace KelFramework;

/// <summary>A ping with a time-out; its owner calls <see cref="Update(float)"/> once per frame.</summary>
public sealed class PingHelper
{
    private readonly Func<string, int, Task<long>> _pinger;
    private Task<long>? m_ping;
    public Action<int>? PingCallBack;
    private bool m_isping;
    /// <summary>Seconds before a ping without answer reports <c>TimeOut × 1000</c>.</summary>
    public int TimeOut = 2;
    private float m_changeTime;

    public PingHelper() : this(SystemPing) { }

    /// <param name="pinger">Pings an address within a time-out in milliseconds; the round trip in milliseconds, or −1 without answer.</param>
    public PingHelper(Func<string, int, Task<long>> pinger) => _pinger = pinger;

    public bool IsPinging => m_isping;

    public void PinpAddress(string address, Action<int> callback)
    {
        PingCallBack = callback;
        m_changeTime = 0;
        m_isping = true;
        try
        {
            m_ping = _pinger(address, TimeOut * 1000);
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException)
        {
            Log.Warn("ping failed to start: " + e.Message);
            m_ping = Task.FromResult(-1L);
        }
    }

    /// <summary>The per-frame step, with the frame's elapsed seconds.</summary>
    public void Update(float deltaTime)
    {
        if (!m_isping) return;
        m_changeTime += deltaTime;
        var ping = m_ping;
        if (ping is { IsCompletedSuccessfully: true } && ping.Result >= 0)
        {
            Done((int)Math.Min(ping.Result, int.MaxValue));
        }
        else if (m_changeTime >= TimeOut)
        {
            Done(TimeOut * 1000);
        }
    }

    private void Done(int backtime)
    {
        m_isping = false;
        m_ping = null;
        PingCallBack?.Invoke(backtime);
    }

    private static async Task<long> SystemPing(string address, int timeoutMs)
    {
        using var ping = new Ping();
        try
        {
            var reply = await ping.SendPingAsync(address, timeoutMs).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : -1;
        }
        catch (PingException)
        {
            return -1;
        }
    }
}
