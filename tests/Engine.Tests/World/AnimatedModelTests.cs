/*
 * Checks that AnimatedModel keeps a current state for each layer and records every accepted Play
 * in its history.
 */
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class AnimatedModelTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Play_switches_the_first_layer_restarts_a_playing_state_and_refuses_unknown_ones()
    {
        var m = SceneObject.Create("male").AddComponent<AnimatedModel>().AddStates("idle", "hurt", "die");
        m.DefaultState = "idle";
        Assert.Equal("idle", m.CurrentState);
        _t.Frame();
        Assert.True(m.Play("hurt"));
        Assert.True(m.Play("hurt"));
        // An unknown state is refused with false and a logged warning naming it. It leaves the
        // current state alone and does not enter the history, whereas playing "hurt" twice is
        // recorded twice.
        Assert.False(m.Play("fly"));
        Assert.True(m.Play("die", layer: 1));
        Assert.Equal("hurt", m.CurrentState);
        Assert.Equal("die", m.StateOf(1));
        Assert.Equal(new[] { new AnimationPlay("hurt", 0, 1), new AnimationPlay("hurt", 0, 1), new AnimationPlay("die", 1, 1) }, m.History);
        Assert.Contains(_t.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"fly\""));
    }
}
