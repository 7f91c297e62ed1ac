/*
 * Checks audio playback, clip data and the test microphone without any sound device. A TestWorld
 * advances time, and each play leaves a record in the world's Audio.Played, from which the tests
 * read clip, kind, volume and mute. Sources come from one helper and begin silent, so those
 * records stem only from the test's own calls.
 */
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class AudioTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// At 1000 samples a second on one channel, a clip's sample count equals its length in
    /// milliseconds.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private AudioSource Source()
    {
        var s = SceneObject.Create("src").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_real_time_whatever_the_time_scale()
    {
        var s = Source();
        s.Clip = Clip("a", 1f);
        _t.World.Clock.Scale = 0;
        s.Play();
        Assert.True(s.IsPlaying);
        _t.World.RunFor(0.9f);
        Assert.True(s.IsPlaying);
        _t.World.RunFor(0.15f);
        Assert.False(s.IsPlaying);
        var rec = Assert.Single(_t.World.Audio.Played);
        Assert.Equal(("a", AudioPlayKind.Play), (rec.Clip, rec.Kind));
    }

    [Fact]
    public void Loop_pause_resume_and_stop()
    {
        var s = Source();
        s.Clip = Clip("loop", 0.5f);
        s.Loop = true;
        s.Play();
        _t.World.RunFor(1.2f);
        Assert.True(s.IsPlaying);
        // After 1.2 s a loop of 0.5 s has gone round twice and stands near 0.2 s; the range allows
        // for whole frames.
        Assert.InRange(s.Time, 0.15f, 0.25f);
        s.Pause();
        var at = s.Time;
        _t.World.RunFor(1f);
        Assert.Equal(at, s.Time);
        Assert.False(s.IsPlaying);
        // Play after a pause goes on from the kept position and is recorded as Resume, whereas
        // Stop below sets the position back to 0.
        s.Play();
        Assert.Equal(at, s.Time);
        Assert.Equal(AudioPlayKind.Resume, _t.World.Audio.Played[^1].Kind);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_busy_until_the_last_ends()
    {
        var s = Source();
        s.Volume = 0.5f;
        s.Mute = true;
        s.PlayOneShot(Clip("click", 0.3f), 0.5f);
        _t.World.RunFor(0.2f);
        s.PlayOneShot(Clip("click", 0.3f));
        // The first click ends at 0.3 s and the second, begun at 0.2 s, at 0.5 s. So two sound at
        // 0.2 s, one at 0.4 s and none at 0.6 s.
        Assert.Equal(2, s.OneShotsSounding);
        _t.World.RunFor(0.2f);
        Assert.Equal(1, s.OneShotsSounding);
        Assert.True(s.IsPlaying);
        _t.World.RunFor(0.2f);
        Assert.False(s.IsPlaying);
        // The recorded volume is the source's times the shot's: 0.5 × 0.5 = 0.25, then 0.5 × 1 =
        // 0.5. Muting leaves both the volume and the record in place.
        Assert.Equal(new[] { 0.25f, 0.5f }, _t.World.Audio.Played.Select(p => p.Volume));
        Assert.All(_t.World.Audio.Played, p => Assert.True(p.Mute));
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_stops_it()
    {
        var s = Source();
        s.Clip = Clip("a", 5);
        s.Play();
        s.Owner.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play();
        // The refused second play adds a warning but no record.
        Assert.Single(_t.World.Audio.Played);
        Assert.True(_t.Log.Contains(LogLevel.Warning, "disabled audio source"));
    }

    [Fact]
    public void The_play_record_keeps_the_latest_plays_within_its_bound()
    {
        var s = Source();
        var clip = Clip("a", 0.01f);
        // The volume doubles as the play's index. One play beyond the bound drops the oldest half,
        // so the first record left is number MaxRecords / 2.
        for (var i = 0; i <= AudioSystem.MaxRecords; i++) s.PlayOneShot(clip, i);
        var played = _t.World.Audio.Played;
        Assert.Equal(AudioSystem.MaxRecords / 2 + 1, played.Count);
        Assert.Equal(new float[] { AudioSystem.MaxRecords / 2, AudioSystem.MaxRecords }, new[] { played[0].Volume, played[^1].Volume });
    }

    [Fact]
    public void Clip_data_is_bounded()
    {
        var c = AudioClip.Create("c", 4, 1, 8000);
        // Only two of the six values fit behind offset 2; the rest are cut off and the call still
        // succeeds.
        Assert.True(c.SetData(new float[] { 1, 2, 3, 4, 5, 6 }, 2));
        var into = new float[6];
        Assert.True(c.GetData(into, 0));
        Assert.Equal(new float[] { 0, 0, 1, 2, 0, 0 }, into);
        // An offset beyond the four samples fails instead of reading nothing.
        Assert.False(c.GetData(into, 5));
        Assert.Equal(0.0005f, c.Length);
    }

    [Fact]
    public void Fake_microphone_records_what_it_is_fed_until_the_clip_is_full()
    {
        // A null pending answer leaves the request open until AnswerPermission is called.
        var mic = new FakeMicrophone { HasPermission = false, PendingAnswer = null };
        var wait = mic.RequestPermission();
        Assert.True(wait.KeepWaiting);
        mic.AnswerPermission(true);
        Assert.False(wait.KeepWaiting);
        Assert.True(mic.HasPermission);

        // One second at 100 samples a second makes room for 100, so the later two-second feed
        // stops there and ends the recording.
        var clip = mic.Start(mic.Devices[0], false, 1, 100)!;
        mic.FeedSeconds(0.5, i => i / 100f);
        Assert.Equal(50, mic.GetPosition(mic.Devices[0]));
        mic.FeedSeconds(2);
        Assert.Equal(100, mic.GetPosition(mic.Devices[0]));
        Assert.False(mic.IsRecording(mic.Devices[0]));
        var data = new float[2];
        clip.GetData(data, 10);
        Assert.Equal(0.1f, data[0], 4);
        Assert.Null(mic.Start("other", false, 1, 100));
        Assert.Empty(new NoMicrophone().Devices);
    }
}
