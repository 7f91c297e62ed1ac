/*
 * Checks tweens, delayed calls, tween animations and curves against the world's clock. A frame
 * lasts a thirtieth of a second, so the frame counts here are durations times 30. Tests start a
 * tween through Tweens or a TweenAnimation, run frames, and then read the changed property and the
 * completion callbacks. The curve test needs no frames, as it evaluates a Curve directly.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class TweenTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Back_out_scale_overshoots_then_settles_exactly_and_completes_once()
    {
        var o = SceneObject.Create("frame");
        o.LocalScale = Vector3.Zero;
        var done = 0;
        var tw = Tweens.ScaleTo(o, Vector3.One, 0.2f, Ease.OutBack).OnComplete(() => done++);
        var max = 0f;
        // Six frames are exactly the 0.2 seconds of the tween, so the last one must land on the
        // end value. The largest scale is kept along the way because the overshoot is gone by
        // then.
        for (var i = 0; i < 6; i++)
        {
            _t.Frame();
            max = Math.Max(max, o.LocalScale.X);
        }
        Assert.True(max > 1.05f, $"no overshoot: {max}");
        Assert.Equal(Vector3.One, o.LocalScale);
        Assert.Equal(1, done);
        Assert.False(tw.Playing);
        _t.Frames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Real_time_fades_ignore_the_time_scale_and_scaled_ones_follow_it()
    {
        var a = SceneObject.Create("a").AddComponent<UiImage>();
        var b = SceneObject.Create("b").AddComponent<UiImage>();
        Tweens.FadeTo(a, 0, 1f, real: true);
        Tweens.FadeTo(b, 0, 1f);
        _t.World.Clock.Scale = 0.5f;
        // One frame more than a second, so the real-time fade is surely finished. At half speed
        // the other has run for about 0.52 seconds and is near the middle.
        _t.World.RunFor(1f + 1f / 30);
        Assert.Equal(0, a.Alpha);
        Assert.InRange(b.Alpha, 0.45f, 0.55f);
    }

    [Fact]
    public void Kill_stops_without_completing_unless_asked_and_destroying_the_owner_stops_it()
    {
        var img = SceneObject.Create("a").AddComponent<UiImage>();
        var done = 0;
        var t1 = Tweens.FadeTo(img, 0, 1).OnComplete(() => done++);
        _t.Frames(5);
        t1.Kill();
        var alpha = img.Alpha;
        // Longer than the 30 frames the fade needed, so a tween still running would have reached
        // its end and called back.
        _t.Frames(40);
        Assert.Equal(alpha, img.Alpha);
        Assert.Equal(0, done);
        var t2 = Tweens.FadeTo(img, 0.25f, 1).OnComplete(() => done++);
        // Completing on kill jumps to the end value and runs the callback at once, without another
        // frame.
        t2.Kill(complete: true);
        Assert.Equal(0.25f, img.Alpha);
        Assert.Equal(1, done);
        var o = SceneObject.Create("b");
        var t3 = Tweens.ScaleTo(o, Vector3.Zero, 1);
        SceneObject.Destroy(o);
        _t.Frames(2);
        Assert.True(t3.Killed);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time()
    {
        var runs = new List<int>();
        Tweens.Delay(0.5f, () => runs.Add(_t.World.Clock.FrameCount));
        _t.Frames(30);
        Assert.Equal(new[] { 15 }, runs);
    }

    [Fact]
    public void A_restarted_animation_starts_again_from_its_first_value()
    {
        var img = SceneObject.Create("img").AddComponent<UiImage>();
        var anim = img.Owner.AddComponent<TweenAnimation>();
        anim.Target = img;
        anim.From = 0;
        anim.Steps.Add(new TweenStep(1, 0.2f));
        anim.Steps.Add(new TweenStep(0, 0.2f));
        anim.Restart();
        Assert.Equal(0, img.Alpha);
        // Six frames finish the first step at its value 1. The restart then interrupts the second
        // step and writes From immediately, before any frame runs.
        _t.Frames(6);
        Assert.Equal(1, img.Alpha);
        anim.Restart();
        Assert.Equal(0, img.Alpha);
        _t.Frames(20);
        Assert.Equal(0, img.Alpha);
        Assert.False(anim.IsPlaying);
        // Counts the calls to Restart, including the first one that started the animation.
        Assert.Equal(2, anim.Restarts);
    }

    /// <summary>
    /// Outside the keys the curve holds the end values. Between them it follows 3u² - 2u³: t 0.75
    /// is u 0.25, which gives 0.15625, and times 40 that is 6.25.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(0.75, 6.25)]
    [InlineData(1.5, 20)]
    [InlineData(3, 40)]
    [InlineData(9, 40)]
    public void Curves_ease_between_flat_keys(float t, float expected)
        => Assert.Equal(expected, new Curve((0, 0), (3, 40)).Evaluate(t), 3);
}
