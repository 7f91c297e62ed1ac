/*
 * Drives the client's audio in a simulated world: background and one-shot music, sound sources
 * taken per target, stored volumes, effect components and interface sounds. Tests that play by
 * name begin with Ready, which ships four one-clip bundles and then readies the world. They act,
 * let frames or simulated seconds pass, and read what sounded through Plays, which filters the
 * world's play records by clip name. Volumes, mutes and the shared interface source are static
 * members, so the class sits in the World collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Assets;

[Collection(Collections.World)]
public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each one gets its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly AssetWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The sample count is seconds times the rate of 100, so the default 2 seconds gives 200
    /// samples in one channel.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 2f) => AudioClip.Create(name, (int)(seconds * 100), 1, 100);

    /// <summary>
    /// The bundles must be in the shipped folder before the world is made ready. Without the ready
    /// step a request by name only logs an error, as the manifest test below shows.
    /// </summary>
    private AudioManager Ready()
    {
        var set = new BundleSet();
        // Bundle and clip share one name, so "dl" serves both as the name to request and as the
        // clip to look for in Plays.
        foreach (var n in new[] { "dl", "battle", "win", "hit" })
            set.Add("sounds", n, new BundleWriter().AddAudio(n, Clip(n)).ToBytes(), n);
        set.WriteTo(_t.Shipped);
        _t.Ready();
        return Mgrs.AudioMgr;
    }

    // Every bundle asked for has loaded and its callback has run.
    private void UntilLoaded() => _t.PumpUntil(() => _t.Mgr.IsIdle, maxFrames: 60, what: "the loads");

    private IEnumerable<AudioPlayRecord> Plays(string clip) => _t.World.Audio.Played.Where(p => p.Clip == clip);

    [Fact]
    public void Background_music_loads_once_loops_and_is_not_restarted()
    {
        var audio = Ready();
        audio.PlayBackMusic("dl");
        // The second request arrives while the first is still loading, and the third below comes
        // when the clip already plays. One play record and one request for the bundle show that
        // neither starts anything anew.
        audio.PlayBackMusic("dl");
        _t.PumpUntil(() => audio.BackMusic!.IsPlaying(), maxFrames: 30);
        Assert.True(audio.BackMusic!.audioSource!.Loop);
        audio.PlayBackMusic("dl");
        _t.Frames(3);
        Assert.Single(Plays("dl"));
        Assert.Equal(1, _t.World.UrlRequests.Count(u => u.EndsWith("sounds/dl", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_slow_load_finishing_after_a_later_request_is_dropped()
    {
        var audio = Ready();
        audio.PlayBackMusic("battle");
        audio.PlayBackMusic("dl");
        // Waiting for idle lets the "battle" load finish as well, so its missing play record means
        // it was dropped and not merely late.
        UntilLoaded();
        Assert.Empty(Plays("battle"));
        Assert.Equal("dl", audio.BackMusic!.audioSource!.Clip!.Name);

        audio.PlayBackMusic("win");
        // A stop counts as the later request too: "win" still loads, but must not start.
        audio.StopBackMusic();
        UntilLoaded();
        Assert.Empty(Plays("win"));
        Assert.False(audio.BackMusic.IsPlaying());
    }

    [Fact]
    public void One_shot_music_pauses_the_background_and_back_music_resumes_it()
    {
        var audio = Ready();
        // A clip handed over directly needs no load, so it plays at once and stands near 1 second
        // when the one-shot interrupts it.
        audio.PlayBackMusic(Clip("bg", 10));
        _t.World.RunFor(1f);
        audio.PlayMusicOnce(Clip("win"));
        var back = audio.BackMusic!.audioSource!;
        Assert.True(back.IsPaused);
        Assert.Equal("AudioMusicVolume", audio.OnceMusic!.Owner.Name);
        Assert.Same(audio.Owner, audio.OnceMusic.Owner.Parent);
        Assert.False(audio.OnceMusic.audioSource!.Loop);

        // The call without a clip ends the one-shot and resumes the background. A position near 1
        // second proves a resume, as a restart would give 0.
        audio.PlayBackMusic();
        Assert.False(audio.OnceMusic.IsPlaying());
        Assert.True(back.IsPlaying);
        Assert.InRange(back.Time, 0.9f, 1.1f);

        audio.PlayMusicOnce(Clip("win"));
        // No frame passes before the check, so the one-shot must stop at the request itself, not
        // when "dl" has loaded.
        audio.PlayBackMusic("dl");
        Assert.False(audio.OnceMusic.IsPlaying());
    }

    [Fact]
    public void Sounds_take_idle_sources_never_the_music_and_add_one_when_all_are_busy()
    {
        var audio = Ready();
        audio.PlayBackMusic(Clip("bg", 10));
        // Both are set before the sound is played, because the play record below must carry them:
        // volume 0.4 and muted.
        AudioSoundVolume.Volume = 0.4f;
        AudioSoundVolume.Mute = true;
        // With no target, the source is created beneath the manager's own object, apart from the
        // music's source.
        audio.PlaySound(null, Clip("hit", 1));
        var music = audio.BackMusic!.audioSource!;
        var created = audio.Owner.Find("AudioSource")!.GetComponent<AudioSource>()!;
        Assert.NotSame(music, created);
        var rec = Plays("hit").Single();
        Assert.Equal((AudioPlayKind.OneShot, 0.4f, true), (rec.Kind, rec.Volume, rec.Mute));
        Assert.Same(created, rec.Source);

        var box = SceneObject.Create("box");
        audio.PlaySound(box, Clip("a", 1));
        // "a" still holds the first source, so "b" adds a second. After 1.1 seconds both 1 second
        // clips have ended, and "c" reuses a source instead of making a third.
        audio.PlaySound(box, Clip("b", 1));
        Assert.Equal(2, box.GetComponentsInChildren<AudioSource>().Count);
        _t.World.RunFor(1.1f);
        audio.PlaySound(box, Clip("c", 1));
        Assert.Equal(2, box.GetComponentsInChildren<AudioSource>().Count);

        // An inactive target keeps its one idle source for every sound (which then sounds nothing).
        var hidden = SceneObject.Create("hidden");
        // This sound creates the source while the target is still active. If the five later ones
        // each added a source, the count would be six.
        audio.PlaySound(hidden, Clip("e", 1));
        hidden.SetActive(false);
        for (var i = 0; i < 5; i++) audio.PlaySound(hidden, Clip("f", 1));
        Assert.Single(hidden.GetComponentsInChildren<AudioSource>(includeInactive: true));
        Assert.Empty(Plays("f"));

        // No bundle is called "none". The request must neither throw nor hold up "hit", whose
        // count of 2 includes the play at the start of this test.
        audio.PlaySound(box, "none");
        audio.PlaySound(box, "hit");
        _t.PumpUntil(() => Plays("hit").Count() == 2, maxFrames: 30);
        SceneObject.Destroy(box);
        _t.Frame();
        // After the frame the target is destroyed, and the sound falls back to the manager's
        // object just as it does for a null target.
        audio.PlaySound(box, Clip("d", 1));
        Assert.Same(audio.Owner, Plays("d").Single().Source.Owner.Parent);
    }

    [Fact]
    public void Music_before_the_manifest_is_logged_not_thrown()
    {
        // This only brings up the asset manager. Ready is not called, so no manifest is there when
        // the music is requested.
        _ = Mgrs.AssetMgr;
        Mgrs.AudioMgr.PlayBackMusic("dl");
        Assert.True(_t.Log.Contains(LogLevel.Error, "manifest not load"));
    }

    [Fact]
    public void Volumes_are_read_once_written_when_changed_and_muting_reaches_playing_effects()
    {
        // The stored 0.3 must be read before the setter compares. A setter comparing with an
        // unread starting value of 1 would see no change and leave 0.3 in the settings.
        _t.Settings.SetFloat("music_volume", 0.3f);
        AudioMusicVolume.Volume = 1f;
        Assert.Equal(1f, _t.Settings.GetFloat("music_volume"));
        AudioSoundVolume.Volume = 0.5f;
        Assert.Equal(0.5f, _t.Settings.Saved["sound_volume"]);
        // Setting the same value again must not save, so the save count stays where it was.
        var saves = _t.Settings.Saves;
        AudioSoundVolume.Volume = 0.5f;
        Assert.Equal(saves, _t.Settings.Saves);
        Assert.Equal(1f, UIPlayerSound.Volume);
        Assert.Equal(1f, AudioEffectVolume.Volume);

        var obj = SceneObject.Create("fire");
        // The object is inactive while the component is added, so playType is in place before it
        // wakes. The audio source is touched only after activation.
        obj.SetActive(false);
        var fx = obj.AddComponent<AudioEffectVolume>();
        fx.playType = AudioEffectVolume.EPlayType.loop;
        var once = SceneObject.Create("drip").AddComponent<AudioEffectVolume>();
        once.audioSource!.Clip = Clip("drip", 5);
        obj.SetActive(true);
        fx.audioSource!.Clip = Clip("fire", 5);
        _t.Frames(2);
        fx.Play();
        once.Play();
        // Both effects are already playing here. The looping one takes the mute over by the next
        // frame, the other only at its next Play.
        AudioEffectVolume.Mute = true;
        _t.Frame();
        Assert.True(fx.audioSource.Mute);
        Assert.True(fx.audioSource.Loop);
        Assert.False(once.audioSource.Mute);
        once.Play();
        Assert.True(once.audioSource.Mute);
    }

    [Fact]
    public void A_random_effect_plays_every_two_to_five_seconds_one_routine_at_a_time()
    {
        var obj = SceneObject.Create("bird");
        obj.SetActive(false);
        var fx = obj.AddComponent<AudioEffectVolume>();
        fx.playType = AudioEffectVolume.EPlayType.random;
        fx.randomInterval = new Vector2(2, 5);
        fx.first = false;
        obj.SetActive(true);
        fx.audioSource!.Clip = Clip("tweet", 0.2f);
        // Scaled evenly over the range of 2 to 5, these draws give 2, just under 5 and 3.5
        // seconds: both ends and the middle.
        _t.World.Random.Script(0.0, 1.0 - 1e-9, 0.5);
        fx.Play();
        // A second routine running beside the first would interleave its plays and push some gaps
        // below 2 seconds.
        fx.Play();
        _t.World.RunFor(20f);
        var times = _t.World.Audio.Played.Where(p => p.Clip == "tweet").Select(p => p.RealTime).ToList();
        Assert.True(times.Count >= 4, $"played {times.Count} times");
        // The bounds are slightly wider than 2 to 5 because plays can only start on a frame.
        for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 1.99, 5.05);
    }

    [Fact]
    public void A_sound_component_plays_after_its_delay()
    {
        var obj = SceneObject.Create("s");
        obj.SetActive(false);
        var src = obj.AddComponent<AudioSource>();
        // With play on awake off, only the component's delay can start the clip. It is silent at
        // 0.4 seconds and heard by 0.6, on either side of the 0.5 second delay.
        src.PlayOnAwake = false;
        src.Clip = Clip("ding", 0.1f);
        obj.AddComponent<AudioSoundVolume>().delayTime = 0.5f;
        obj.SetActive(true);
        _t.World.RunFor(0.4f);
        Assert.Empty(Plays("ding"));
        _t.World.RunFor(0.2f);
        Assert.NotEmpty(Plays("ding"));
    }

    private int _widgets;

    // Each widget on a row of its own, so none covers another.
    private SceneObject Widget(string name)
    {
        // Rows are 200 apart and widgets 40 high, so the first three stand at 0, 200 and 400.
        var y = 200f * _widgets++;
        return SceneObject.Create(name).With<UiRect>(r => { r.Size = new Vector2(100, 40); r.AnchoredPosition = new Vector2(0, y); }).With<UiImage>();
    }

    [Fact]
    public void Interface_sounds_follow_the_players_clicks_and_drags_overlapping_on_one_shared_source()
    {
        _t.Settings.SetFloat("ui_volume", 0.6f);
        var ui = new UiDriver(_t);
        var button = Widget("button");
        var sound = button.AddComponent<UIPlayerSound>();
        sound.clickClip = Clip("click", 0.5f);
        ui.Click(button);
        ui.Click(button);
        var shared = UIPlayerSound.SharedSource!;
        Assert.Equal("__audioSource", shared.Owner.Name);
        Assert.True(shared.Owner.Persistent);
        // Two clicks on a half-second clip must overlap on the one source, the second not cutting
        // off the first.
        Assert.Equal(2, shared.OneShotsSounding);
        Assert.All(Plays("click"), p => Assert.Equal((AudioPlayKind.OneShot, 0.6f), (p.Kind, p.Volume)));

        // A drag sounds at its begin and its end, and is no click.
        var slider = Widget("slider");
        slider.AddComponent<UGUIEventDrag>();
        var slide = slider.AddComponent<UIPlayerSound>();
        slide.clickClip = Clip("tap");
        slide.dragClip = Clip("pick");
        slide.dropClip = Clip("drop");
        ui.Drag(slider, new Vector2(0, 60));
        // Skipping two passes over the earlier clicks. "tap" must not appear although the slider
        // has a click clip.
        Assert.Equal(new[] { "pick", "drop" }, _t.World.Audio.Played.Where(p => p.Source == shared).Skip(2).Select(p => p.Clip));

        var silent = Widget("silent");
        silent.AddComponent<UIPlayerSound>();
        silent.AddComponent<UGUIEventDrag>();
        // This widget has no clips assigned, so neither click nor drag may add a play record.
        var played = _t.World.Audio.Played.Count;
        ui.Click(silent);
        ui.Drag(silent, new Vector2(60, 0));
        Assert.Equal(played, _t.World.Audio.Played.Count);

        // Once the shared source is destroyed, the next click must create another and still be
        // heard, which makes three clicks in all.
        SceneObject.Destroy(shared.Owner);
        _t.Frame();
        ui.Click(button);
        Assert.NotSame(shared, UIPlayerSound.SharedSource);
        Assert.Equal(3, Plays("click").Count());
    }

    private static SceneObject Walker(Vector3 at)
    {
        var o = SceneObject.Create("walker");
        o.Position = at;
        o.AddComponent<MovingBody>();
        o.AddComponent<CircleShape>().Radius = 0.3f;
        return o;
    }

    [Fact]
    public void An_effect_sound_follows_its_first_particle_and_plays_once_when_walkers_enter_its_trigger()
    {
        var obj = SceneObject.Create("fx");
        obj.SetActive(false);
        var trigger = obj.AddComponent<BoxShape>();
        trigger.IsTrigger = true;
        var fx = obj.AddComponent<AudioEffectVolume>();
        fx.first = false;
        var ps = obj.AddComponent<ParticleSystem>();
        var es = obj.AddComponent<EffectSound>();
        es.ps = ps;
        es.isFollow = true;
        obj.SetActive(true);
        fx.audioSource!.Clip = Clip("whoosh", 3);
        ps.Emit(new Vector3(5, 6, 0));
        // The follow step runs on frames whose number is a multiple of 20.
        _t.Frame();
        // The single frame before this ensures that a frame has run since the particle was
        // emitted. The next multiple of 20 is at most 20 frames away, so the limit of 40 is ample.
        _t.World.RunUntil(() => _t.World.Clock.FrameCount % 20 == 0, 40);
        Assert.Equal(new Vector3(5, 6, 0), obj.Position);
        Assert.True(trigger.Enabled);
        ps.Clear();
        // Twenty frames starting from a multiple of 20 reach the next one, so the follow step runs
        // with no particle left and switches the trigger off.
        _t.Frames(20);
        Assert.False(trigger.Enabled);

        // A walker on a switched-off trigger is not heard; once the trigger is back it enters.
        var first = Walker(new Vector3(5.5f, 6, 0));
        _t.Frames(3);
        Assert.Empty(Plays("whoosh"));
        ps.Emit(new Vector3(5, 6, 0));
        // Any 20 frames contain one follow step, which switches the trigger back on around the
        // waiting walker.
        _t.Frames(20);
        Assert.True(trigger.Enabled);
        Assert.Single(Plays("whoosh"));
        // Another walker enters while the first is moved away. Still only one play is recorded.
        Walker(new Vector3(4.6f, 6, 0));
        first.Position = new Vector3(9, 9, 0);
        _t.Frames(2);
        Assert.Single(Plays("whoosh"));
    }
}
