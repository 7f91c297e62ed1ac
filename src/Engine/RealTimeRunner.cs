using System.Diagnostics;

namespace Engine;

/// <summary>Runs a world against the real clock at the application's requested frame rate.</summary>
public static class RealTimeRunner
{
    /// <summary>
    /// Runs frames at the app's rate until stopped; <paramref name="frameDone"/> hears each frame's working time, and
    /// <paramref name="collections"/>, when given, collects in what is left of each frame before its wait.
    /// </summary>
    public static void Run(World world, CancellationToken stop, Action<TimeSpan>? frameDone = null, IdleCollections? collections = null)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        while (!stop.IsCancellationRequested && !world.Platform.App.QuitRequested && !world.Quitted)
        {
            var fps = world.Platform.App.TargetFps > 0 ? world.Platform.App.TargetFps : 30;
            var frameLength = TimeSpan.FromSeconds(1.0 / fps);
            var now = watch.Elapsed;
            collections?.FrameStarting();
            world.Frame((float)(now - last).TotalSeconds);
            collections?.FrameEnded();
            last = now;
            frameDone?.Invoke(watch.Elapsed - now);
            // The frame's time is taken: a collection now holds no frame's work, and the wait below is shortened by it.
            collections?.Idle(frameLength - (watch.Elapsed - now), frameLength);
            var wait = frameLength - (watch.Elapsed - now);
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        world.Quit();
    }
}
