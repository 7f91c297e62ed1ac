/*
 * Checks voice messages from samples to stored files: A-law and zlib coding, recording and
 * playback through VoiceManager, and the files VoiceFile keeps. A payload is one A-law byte per
 * sample, compressed with zlib, so at 4000 samples a second its unpacked size gives its duration.
 * VoiceCodingTests calls only static functions and needs no world. VoiceManagerTests runs in a
 * simulated world, where a fake microphone has to be installed before the manager is first used.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Assets;

public class VoiceCodingTests
{
    [Fact]
    public void A_law_codes_of_silence_and_both_extremes()
    {
        // Input beyond full scale is clamped: 2 gives the same code as 1, and -2 the same as -1.
        var codes = VoiceChatUtils.ALawCompress(new[] { 0f, 1f, -1f, 2f, -2f });
        Assert.Equal(new byte[] { 0xD5, 0xAA, 0x2A, 0xAA, 0x2A }, codes);
        // Silence does not decode to exact zero but to the smallest positive step, 8 of 32767,
        // here doubled by the gain of 2.
        Assert.Equal(8 / 32767f * 2f, VoiceChatUtils.ALawDecompress(new byte[] { 0xD5 }, 2f)[0], 6);
        Assert.Equal(32256, VoiceChatUtils.DecodeSample(0xAA));
        Assert.Equal(-32256, VoiceChatUtils.DecodeSample(0x2A));
    }

    [Fact]
    public void Every_code_survives_decode_and_encode_and_samples_stay_close()
    {
        // The counter is an int because a byte would wrap from 255 to 0 and never end the loop.
        for (var c = 0; c < 256; c++)
            Assert.Equal((byte)c, VoiceChatUtils.EncodeSample(VoiceChatUtils.DecodeSample((byte)c)));
        var wave = Enumerable.Range(0, 4000).Select(i => 0.8f * MathF.Sin(i * 0.05f)).ToArray();
        var back = VoiceChatUtils.ALawDecompress(VoiceChatUtils.ALawCompress(wave), 1f);
        // A-law steps widen with loudness. At the peak of 0.8 a step is 1024, so the error is
        // about 512 of 32767, or 0.016, just inside the tolerance.
        for (var i = 0; i < wave.Length; i++) Assert.InRange(back[i] - wave[i], -0.02f, 0.02f);
    }

    [Fact]
    public void Zlib_at_best_compression_round_trips_and_the_inflate_is_capped()
    {
        var raw = Enumerable.Range(0, 120_000).Select(i => (byte)(i % 7)).ToArray();
        var z = VoiceChatUtils.ZlibCompress(raw);
        // These two bytes are the zlib header for a 32 KB window at best compression.
        Assert.Equal(new byte[] { 0x78, 0xDA }, z[..2]);
        Assert.Equal(raw, VoiceChatUtils.ZlibDecompress(z));
        // The limit applies to the unpacked size and is inclusive: 240,000 zero bytes pass and one
        // more is refused, although both compress to very little.
        Assert.Equal(240_000, VoiceChatUtils.ZlibDecompress(VoiceChatUtils.ZlibCompress(new byte[240_000])).Length);
        Assert.Throws<InvalidDataException>(() => VoiceChatUtils.ZlibDecompress(VoiceChatUtils.ZlibCompress(new byte[240_001])));
        Assert.Throws<InvalidDataException>(() => VoiceChatUtils.ZlibDecompress(Array.Empty<byte>()));
        Assert.Throws<InvalidDataException>(() => VoiceChatUtils.ZlibDecompress(new byte[] { 1, 2, 3, 4 }));
        // a header asking for a preset dictionary
        Assert.Throws<InvalidDataException>(() => VoiceChatUtils.ZlibDecompress(new byte[] { 0x78, 0xbb, 0, 0, 0, 0 }));
    }

    [Fact]
    public void A_cut_off_payload_is_refused_not_played_in_part()
    {
        var raw = new byte[20_000];
        // Random bytes hardly compress, so half of the payload really lacks data. The fixed seed
        // keeps the test repeatable.
        new Random(7).NextBytes(raw);
        var z = VoiceChatUtils.ZlibCompress(raw);
        // A zlib stream ends in a four-byte Adler-32 checksum. The cuts remove half of everything,
        // half of the checksum, and the whole checksum; the last leaves the data complete, yet it
        // must still be refused.
        foreach (var cut in new[] { z.Length / 2, z.Length - 2, z.Length - 4 })
            Assert.Throws<InvalidDataException>(() => VoiceChatUtils.ZlibDecompress(z[..cut]));
        var tampered = (byte[])z.Clone();
        // Flipping one bit of the last byte damages only the checksum. The clone leaves z intact
        // for the final round trip.
        tampered[^1] ^= 1;
        Assert.Throws<InvalidDataException>(() => VoiceChatUtils.ZlibDecompress(tampered));
        Assert.Equal(raw, VoiceChatUtils.ZlibDecompress(z));
    }

    [Fact]
    public void Sample_conversions_reject_short_arrays()
    {
        var shorts = new short[2];
        // Full scale maps to 32767, and -1.5 is clamped to -32768 instead of wrapping round.
        VoiceChatUtils.ToShortArray(new[] { 1f, -1.5f }, shorts);
        Assert.Equal(new short[] { 32767, -32768 }, shorts);
        var e = Assert.Throws<ArgumentException>(() => VoiceChatUtils.ToShortArray(new float[3], shorts));
        Assert.Contains("in: 3, out: 2", e.Message, StringComparison.Ordinal);
        var floats = new float[2];
        // The last argument is the number of samples to convert: 2 fits both arrays, while 3
        // exceeds them and is rejected.
        VoiceChatUtils.ToFloatArray(shorts, floats, 2);
        Assert.Equal(1f, floats[0]);
        Assert.Throws<ArgumentException>(() => VoiceChatUtils.ToFloatArray(shorts, floats, 3));
    }
}

[Collection(Collections.World)]
public class VoiceManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly FakeMicrophone _mic = new();
    public void Dispose() => _t.Dispose();

    private VoiceManager Ready()
    {
        // The microphone has to be set before Mgrs.VoiceMgr is first read, and the frames after
        // that let the manager become ready.
        _t.World.Platform.Microphone = _mic;
        var v = Mgrs.VoiceMgr;
        _t.Frames(2);
        Assert.True(v.IsReady);
        return v;
    }

    /// <summary>Holds the recording for the seconds, feeding the microphone as frames pass.</summary>
    private void Hold(VoiceManager v, float seconds)
    {
        // One pass feeds a thirtieth of a second and runs one frame. The loop also ends when the
        // manager stops recording by itself, so a long hold cannot overrun.
        for (var i = 0; i < Math.Round(seconds * 30) && v.IsRecording; i++)
        {
            _mic.FeedSeconds(1.0 / 30, n => 0.5f * MathF.Sin(n * 0.1f));
            _t.Frame();
        }
    }

    [Fact]
    public void A_short_recording_still_calls_back_with_its_payload_and_length_zero()
    {
        var v = Ready();
        (byte[]? Payload, float Length)? got = null;
        v.StartRecord((p, l) => got = (p, l));
        Assert.Equal((4000, 60), (_mic.LastFrequency, _mic.LastLengthSeconds));
        Hold(v, 0.3f);
        v.StopRecord();
        Assert.NotNull(got);
        Assert.Equal(0f, got!.Value.Length);
        // Nine frames at 4000 samples a second make about 1200 samples of one byte each. The
        // payload is complete even though the reported length is 0.
        Assert.InRange(VoiceChatUtils.ZlibDecompress(got.Value.Payload!).Length, 1150, 1250);
        // A stop with no recording running must do nothing.
        v.StopRecord();
    }

    [Fact]
    public void A_recording_held_too_long_stops_by_itself_at_thirty_seconds()
    {
        var v = Ready();
        // A maximum of 60 does not lift the limit of 30 seconds. The 40 second hold runs past it,
        // and 30 times 4000 gives the upper bound of 120,000 bytes.
        v.MaxRecordTime = 60;
        (byte[]? Payload, float Length)? got = null;
        v.StartRecord((p, l) => got = (p, l));
        Hold(v, 40);
        Assert.False(v.IsRecording);
        Assert.InRange(got!.Value.Length, 29.9f, 30f);
        Assert.InRange(VoiceChatUtils.ZlibDecompress(got.Value.Payload!).Length, 119_500, 120_000);
    }

    [Fact]
    public void A_second_start_drops_the_first_recording_and_only_its_own_callback_runs()
    {
        var v = Ready();
        var calls = new List<string>();
        v.StartRecord((_, _) => calls.Add("first"));
        Hold(v, 1);
        v.StartRecord((_, l) => calls.Add("second " + l));
        Hold(v, 1);
        v.StopRecord();
        // The length is exactly 1, so the second held before the restart is not counted in.
        Assert.Equal(new[] { "second 1" }, calls);
        Assert.Equal(2, _mic.Starts);

        v.StartRecord((_, _) => calls.Add("cancelled"));
        v.CancelRecord();
        v.StopRecord();
        Assert.Single(calls);
    }

    [Fact]
    public void A_payload_plays_for_its_length_and_a_second_one_replaces_its_finish()
    {
        var v = Ready();
        // 8000 samples at 4000 a second last 2 seconds.
        var payload = VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(new float[8000]));
        var finished = new List<string>();
        v.PlayBytes(payload, () => finished.Add("first"));
        Assert.True(v.IsPlaying);
        var src = v.Owner.GetComponent<AudioSource>()!;
        Assert.Equal(("tempClip", 2f), (src.Clip!.Name, src.Clip.Length));
        _t.World.RunFor(1f);
        // The first message would have finished at 2 seconds. Replaced at 1, it has not reported
        // by 2.5, and the second, due at 3, has reported by 3.1.
        v.PlayBytes(payload, () => finished.Add("second"));
        _t.World.RunFor(1.5f);
        Assert.Empty(finished);
        _t.World.RunFor(0.6f);
        Assert.Equal(new[] { "second" }, finished);
        Assert.False(v.IsPlaying);
        _t.World.RunFor(2f);
        Assert.Single(finished);
    }

    [Fact]
    public void A_message_started_from_the_finish_callback_is_playing()
    {
        var v = Ready();
        var payload = VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(new float[4000]));
        var finished = 0;
        v.PlayBytes(payload, () =>
        {
            // The callback starts the next message itself, so the manager must have finished with
            // the old one before calling it; clearing its state afterwards would mark the new
            // message as not playing.
            if (++finished == 1) v.PlayBytes(payload, () => finished++);
        });
        _t.World.RunFor(1.1f);
        Assert.Equal(1, finished);
        Assert.True(v.IsPlaying);
        _t.World.RunFor(1.1f);
        Assert.Equal(2, finished);
        Assert.False(v.IsPlaying);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x78, 0xDA, 0xFF })]
    public void A_payload_that_cannot_be_decoded_is_logged_and_finishes_at_once(byte[] payload)
    {
        var v = Ready();
        var done = 0;
        v.PlayBytes(payload, () => done++);
        // No frame passes before this check, so the finish callback runs inside PlayBytes and a
        // caller waiting on it is not left hanging.
        Assert.Equal(1, done);
        Assert.False(v.IsPlaying);
        Assert.True(_t.Log.Contains(LogLevel.Error, "voice payload not played"));
    }

    [Fact]
    public void Denied_permission_or_no_device_leaves_the_manager_not_ready()
    {
        _t.World.Platform.Microphone = new FakeMicrophone { HasPermission = false, PendingAnswer = false };
        var v = Mgrs.VoiceMgr;
        _t.Frames(2);
        Assert.False(v.IsReady);
        Assert.True(_t.Log.Contains(LogLevel.Error, "Failed to start recording - user has denied microphone access"));
        var ran = false;
        // On a manager that is not ready, starting and stopping are ignored and the callback is
        // not run.
        v.StartRecord((_, _) => ran = true);
        v.StopRecord();
        Assert.False(ran);
    }

    [Fact]
    public void The_host_has_no_microphone()
    {
        // No fake is installed here, so the manager meets the world's own platform, and the
        // missing device is logged as a warning, not an error.
        var v = Mgrs.VoiceMgr;
        _t.Frames(2);
        Assert.False(v.IsReady);
        Assert.True(_t.Log.Contains(LogLevel.Warning, "Failed to find a recording device"));
    }

    /// <summary>
    /// In order: a path, 31 digits, 33 digits, a letter beyond f, a separator inside 32 characters,
    /// and null.
    /// </summary>
    [Theory]
    [InlineData("../../../etc/passwd")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0123456789abcdef/123456789abcdef")]
    [InlineData(null)]
    public void Voice_files_are_only_named_after_32_hex_digit_ids(string? uid)
    {
        Assert.False(VoiceFile.Save(uid, new byte[] { 1 }));
        Assert.Null(VoiceFile.Load(uid));
        // The folder may be missing or empty, but a refused id must leave no entry in it.
        Assert.False(Directory.Exists(VoiceFile.Folder) && Directory.EnumerateFileSystemEntries(VoiceFile.Folder).Any());
        Assert.True(_t.Log.Contains(LogLevel.Error, "bad voice id"));
    }

    [Fact]
    public void A_voice_file_holds_exactly_the_payload()
    {
        // A generated id has to pass the same check that refuses the ids above.
        var uid = VoiceFile.NewUid();
        var payload = VoiceChatUtils.ZlibCompress(new byte[] { 0xD5, 0xAA });
        Assert.True(VoiceFile.Save(uid, payload));
        Assert.Equal(payload, File.ReadAllBytes(_t.DataFolder + "/Voices/" + uid + ".voice"));
        Assert.Equal(payload, VoiceFile.Load(uid));
        Assert.True(VoiceFile.Exists(uid));
    }
}
