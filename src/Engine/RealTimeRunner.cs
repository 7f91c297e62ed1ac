using System.Diagnostics;

namespace Engine;

/// <summary>Runs a world against the real clock at the application's requested frame rate.</summary>
public static class RealTimeRunner
{
    /// <summary>Runs frames at the app's rate until stopped; <paramref name="frameDone"/> hears each frame's working time.</summary>
    public static void Run(World world, CancellationToken stop, Action<TimeSpan>? frameDone = null)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        while (!stop.IsCancellationRequested && !world.Platform.App.QuitRequested && !world.Quitted)
        {
            var fps = world.Platform.App.TargetFps > 0 ? world.Platform.App.TargetFps : 30;
            var frameLength = TimeSpan.FromSeconds(1.0 / fps);
            var now = watch.Elapsed;
            world.Frame((float)(now - last).TotalSeconds);
            last = now;
            frameDone?.Invoke(watch.Elapsed - now);
            var wait = frameLength - (watch.Elapsed - now);
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        world.Quit();
    }
}
