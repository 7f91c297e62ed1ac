namespace KelFramework;

public sealed partial class NetManager
{
    private Thread? _thread;
    private volatile bool _threadRun;
    private DateTime _lastTime;
    private long _heartPasses;

    /// <summary>Passes the heartbeat thread has made; tests wait on it.</summary>
    public long HeartPasses => Interlocked.Read(ref _heartPasses);

    public bool HeartbeatRunning => _thread is { IsAlive: true };

    public void Init()
    {
        if (_thread is { IsAlive: true }) return;
        _lastTime = NetSettings.Clock.Now;
        _threadRun = true;
        _thread = new Thread(HeartLoop) { IsBackground = true, Name = "NetManager heartbeat" };
        _thread.Start();
    }

    private void HeartLoop()
    {
        while (_threadRun)
        {
            var pass = NetSettings.HeartPass;
            var now = NetSettings.Clock.Now;
            // A clock set back (or swapped) restarts the wait instead of stopping the heartbeat.
            if (now < _lastTime) _lastTime = now;
            if (now - _lastTime > pass)
            {
                try
                {
                    foreach (var client in ClientsCopy()) client.ThreadHeartMsg();
                }
                catch (Exception e)
                {
                    Log.Info("heartbeat pass failed: " + e.Message);
                }
                _lastTime = NetSettings.Clock.Now;
                Interlocked.Increment(ref _heartPasses);
            }
            Thread.Sleep(CheckSleep(pass));
        }
    }

    // Short enough that passes stay about one pass apart, long enough not to spin.
    private static TimeSpan CheckSleep(TimeSpan pass)
    {
        var ms = Math.Clamp(pass.TotalMilliseconds / 20, 1, 10);
        return TimeSpan.FromMilliseconds(ms);
    }

    private void StopHeartbeat()
    {
        _threadRun = false;
        var t = _thread;
        if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(1));
    }
}
