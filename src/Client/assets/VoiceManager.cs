/*
 * Runs voice messages in both directions. Setup asks for microphone permission and picks a device;
 * StartRecord then fills a clip, OnUpdate counts the time, and StopRecord, called from outside or
 * at the limit, measures the recording and hands its payload to the callback. Playback decodes a
 * payload into a clip, plays it on this object's source and runs the finish callback after the
 * clip's length. Recording and playback keep separate state but share the sampling frequency.
 */
using System.Collections;
using System.Globalization;

namespace KelFramework;

/// <summary>Records voice messages from the microphone, codes them into payloads and plays payloads back.</summary>
public sealed partial class VoiceManager : ManagerBase
{
    /// <summary>
    /// The numeric values are samples per second and are cast straight to int for the microphone
    /// and the clips.
    /// </summary>
    public enum EAudioFrequency { 频率4000 = 4000, 频率8000 = 8000, 频率16000 = 16000, 频率44100 = 44100 }

    /// <summary>No recording lasts longer, whatever <see cref="MaxRecordTime"/> says.</summary>
    public const float MaxRecordSeconds = 30f;
    /// <summary>
    /// Length of the clip asked of the microphone; it exceeds MaxRecordSeconds, so the time limit
    /// ends a recording before the clip is full.
    /// </summary>
    private const int ClipSeconds = 60;

    private string _currentDeviceName = "";
    private bool _isReady;
    private AudioClip? _clip;
    /// <summary>
    /// Count of usable samples in the clip, set when recording stops.
    /// </summary>
    private int _readPos;
    private bool _isRecording;
    private float _ct;
    /// <summary>
    /// Seconds of the last stopped recording, 0 when it was under half a second.
    /// </summary>
    private float _audioLength;
    private bool _isPlay;
    private Action<byte[]?, float>? _recordCallback;
    private Action? overCallback;
    private Routine? _finish;

    /// <summary>
    /// Used for playback too, since a payload carries no rate: 8000 samples last 2 seconds at 4000
    /// but 1 second at 8000. Both ends need the same setting.
    /// </summary>
    public EAudioFrequency SamplingFrequency = EAudioFrequency.频率4000;
    public bool IsLocalPlay;
    public float MaxRecordTime = 30f;
    public bool IsTestUI;
    public float Gain = 1f;

    public bool IsReady => _isReady;
    public bool IsRecording => _isRecording;
    public bool IsPlaying => _isPlay;
    public float RecordedSeconds => _ct;
    public float AudioLength => _audioLength;
    public string DeviceName => _currentDeviceName;

    private IMicrophone Mic => World.Platform.Microphone;

    protected override void OnStart()
    {
        MsgCenter.Instance.AddManager(this);
        Owner.KeepAcrossScenes();
        StartRoutine(SetUpMicrophone());
    }

    private IEnumerator SetUpMicrophone()
    {
        var mic = Mic;
        if (!mic.HasPermission) yield return mic.RequestPermission();
        // Asked again because the user's answer is known only after the wait.
        if (!mic.HasPermission)
        {
            Log.Error("Failed to start recording - user has denied microphone access");
            yield break;
        }
        if (mic.Devices.Count > 0)
        {
            _currentDeviceName = mic.Devices[0];
            _isReady = true;
        }
        else Log.Warn("Failed to find a recording device");
    }

    public void StartRecord(Action<byte[]?, float>? recordCallback)
    {
        // Before setup succeeds the call does nothing, and the callback is not run.
        if (!_isReady) return;
        _recordCallback = recordCallback;
        // Starting over drops the running recording; its callback has just been replaced and is
        // not run.
        if (_isRecording) Mic.End(_currentDeviceName);
        _ct = 0;
        _readPos = 0;
        _isRecording = true;
        _clip = Mic.Start(_currentDeviceName, false, ClipSeconds, (int)SamplingFrequency);
        if (_clip != null) return;
        Log.Error("microphone did not start: " + _currentDeviceName);
        _isRecording = false;
        _recordCallback = null;
    }

    /// <summary>
    /// Worked out at each use, so a changed MaxRecordTime counts during a recording: 10 gives 10,
    /// 45 gives 30.
    /// </summary>
    private float RecordLimit => Math.Min(MaxRecordTime, MaxRecordSeconds);

    protected override void OnUpdate()
    {
        if (!_isRecording) return;
        // The limit is on real seconds: a sped-up battle does not shorten a message.
        _ct += World.Clock.RealDelta;
        if (_ct >= RecordLimit) StopRecord();
    }

    public void StopRecord()
    {
        if (!_isRecording) return;
        _isRecording = false;
        var freq = (int)SamplingFrequency;
        // The position is read before the device is ended. It is held within the clip and the
        // limit: 30 seconds at 4000 allow at most 120000 samples, and a missing clip gives 0.
        _readPos = Math.Clamp(Mic.GetPosition(_currentDeviceName), 0, Math.Min(_clip?.Samples ?? 0, (int)(RecordLimit * freq)));
        Mic.End(_currentDeviceName);
        _audioLength = (float)_readPos / freq;
        // 1600 samples at 4000 are 0.4 seconds and are reported as 0. The callback still runs with
        // whatever payload there is, so it has to look at the length to tell a message that is too
        // short.
        if (_audioLength < 0.5f) _audioLength = 0;
        else if (IsLocalPlay) PlayBytes(GetRecordBytes(), null);
        // Taken and cleared before the call, so that a callback which starts the next recording
        // does not lose the one it registers.
        var cb = _recordCallback;
        _recordCallback = null;
        cb?.Invoke(GetRecordBytes(), _audioLength);
    }

    /// <summary>
    /// Ends the recording without running its callback.
    /// </summary>
    public void CancelRecord()
    {
        if (!_isRecording) return;
        Mic.End(_currentDeviceName);
        _isRecording = false;
        _ct = 0;
        _readPos = 0;
    }

    /// <summary>The payload of the last recording, or none when there is none or coding failed.</summary>
    public byte[]? GetRecordBytes()
    {
        if (_clip == null) return null;
        try
        {
            // Only the recorded part is copied; the clip itself has room for the full 60 seconds.
            var samples = new float[_readPos];
            _clip.GetData(samples, 0);
            return VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(samples));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException)
        {
            Log.Error("voice coding failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Decodes and plays a payload; a payload that cannot be decoded is logged and the callback runs at once.</summary>
    public void PlayBytes(byte[]? buffer, Action? finishCallBack)
    {
        AudioClip clip;
        try
        {
            // A null buffer becomes an empty one, which the decoder rejects, so it ends in the
            // same catch as a damaged payload.
            var raw = VoiceChatUtils.ZlibDecompress(buffer ?? Array.Empty<byte>());
            var samples = VoiceChatUtils.ALawDecompress(raw, Gain);
            // One channel, and one sample for each decoded byte.
            clip = AudioClip.Create("tempClip", samples.Length, 1, (int)SamplingFrequency);
            clip.SetData(samples, 0);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            Log.Error("voice payload not played: " + e.Message);
            finishCallBack?.Invoke();
            return;
        }
        // Outside the try, so an error in starting playback is not reported as a bad payload.
        PlayAudioClip(clip, finishCallBack);
    }

    public void PlayAudioClip(AudioClip clip, Action? finishCallBack)
    {
        var src = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        // Voice follows the sound settings, copied once at the start of each clip.
        src.Mute = AudioSoundVolume.Mute;
        src.Volume = AudioSoundVolume.Volume;
        src.Clip = clip;
        src.Play();
        _isPlay = true;
        // The callback of a clip that is replaced while playing is dropped without being run.
        overCallback = finishCallBack;
        // A new clip replaces the one playing, and with it its pending finish.
        StopRoutine(_finish);
        _finish = StartRoutine(FinishAfter(clip.Length));
    }

    private IEnumerator FinishAfter(float seconds)
    {
        // Real seconds, so the game's speed does not move the end of the message.
        yield return Wait.RealSeconds(seconds);
        // Cleared before the callback runs: that callback may start another clip and store a new
        // routine here, which a later clearing would lose.
        _finish = null;
        PlayFinish();
    }

    public void PlayFinish()
    {
        // Cleared first: the callback may start the next message, which must stay playing.
        _isPlay = false;
        overCallback?.Invoke();
    }

    /// <summary>What the diagnostic panel shows when <see cref="IsTestUI"/> is set.</summary>
    public string TestUiText
    {
        get
        {
            // The invariant culture keeps the decimal point the same on every system, 1.5 and not
            // 1,5.
            var rec = _isRecording ? "正在录音：" + _ct.ToString(CultureInfo.InvariantCulture) + "s" : "点击开始录音";
            return _isPlay ? rec + "\n正在播放：" + _audioLength.ToString(CultureInfo.InvariantCulture) + "s" : rec;
        }
    }
}
