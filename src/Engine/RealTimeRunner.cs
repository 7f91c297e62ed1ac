using System.Diagnostics;

namespace Engine;

/// <summary>Runs a world against the real clock at the application's requested frame rate.</summary>
public static class RealTimeRunner
{
    public static void Run(World world, CancellationToken stop)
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
            var wait = frameLength - (watch.Elapsed - now);
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        world.Quit();
    }
}
