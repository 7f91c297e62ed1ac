namespace Engine;

/// <summary>The device's microphone: permission, devices, and recording into a clip.</summary>
public interface IMicrophone
{
    bool HasPermission { get; }
    /// <summary>Asks the user for permission; the wait ends when they answered.</summary>
    CustomWait RequestPermission();
    IReadOnlyList<string> Devices { get; }
    /// <summary>Starts recording into a new clip of <paramref name="lengthSeconds"/>; none when the device cannot record.</summary>
    AudioClip? Start(string device, bool loop, int lengthSeconds, int frequency);
    /// <summary>Samples recorded so far into the current clip.</summary>
    int GetPosition(string device);
    bool IsRecording(string device);
    void End(string device);
}

/// <summary>A machine without a microphone, as the Host is: permission is granted, no device is listed.</summary>
public sealed class NoMicrophone : IMicrophone
{
    private sealed class Done : CustomWait { public override bool KeepWaiting => false; }
    public bool HasPermission => true;
    public CustomWait RequestPermission() => new Done();
    public IReadOnlyList<string> Devices => Array.Empty<string>();
    public AudioClip? Start(string device, bool loop, int lengthSeconds, int frequency) => null;
    public int GetPosition(string device) => 0;
    public bool IsRecording(string device) => false;
    public void End(string device) { }
}

/// <summary>A microphone that tests feed with samples and whose permission answer they script.</summary>
public sealed class FakeMicrophone : IMicrophone
{
    private sealed class Answer(FakeMicrophone mic) : CustomWait
    {
        public override bool KeepWaiting => mic.PendingAnswer == null;
    }

    private AudioClip? _clip;
    private bool _loop;
    private int _position;
    private string? _device;
    private bool _recording;
    private double _carry;

    public List<string> DeviceList { get; } = new() { "Fake Microphone" };
    public bool HasPermission { get; set; } = true;
    /// <summary>What the user answers when asked; none keeps the question open.</summary>
    public bool? PendingAnswer { get; set; } = true;
    public int PermissionRequests { get; private set; }
    public int Starts { get; private set; }
    public int LastFrequency { get; private set; }
    public int LastLengthSeconds { get; private set; }
    public AudioClip? Clip => _clip;

    public IReadOnlyList<string> Devices => DeviceList;

    public CustomWait RequestPermission()
    {
        PermissionRequests++;
        if (PendingAnswer is bool b) HasPermission = b;
        return new Answer(this);
    }

    /// <summary>Gives the user's answer to an open permission question.</summary>
    public void AnswerPermission(bool granted)
    {
        PendingAnswer = granted;
        HasPermission = granted;
    }

    public AudioClip? Start(string device, bool loop, int lengthSeconds, int frequency)
    {
        if (!DeviceList.Contains(device) || !HasPermission) return null;
        Starts++;
        LastFrequency = frequency;
        LastLengthSeconds = lengthSeconds;
        _device = device;
        _recording = true;
        _loop = loop;
        _position = 0;
        _carry = 0;
        _clip = AudioClip.Create("Microphone", Math.Max(1, lengthSeconds * frequency), 1, frequency);
        return _clip;
    }

    public int GetPosition(string device) => device == _device ? _position : 0;
    public bool IsRecording(string device) => device == _device && _recording;

    public void End(string device)
    {
        if (device == _device) _recording = false;
    }

    /// <summary>Appends samples to the running recording; a non-looping clip stops taking them when full.</summary>
    public void Feed(ReadOnlySpan<float> samples)
    {
        if (_clip == null || !_recording) return;
        foreach (var s in samples)
        {
            if (_position >= _clip.Samples)
            {
                if (!_loop) { _recording = false; return; }
                _position = 0;
            }
            _clip.SetData(new[] { s }, _position++);
        }
    }

    /// <summary>Feeds the samples of <paramref name="seconds"/> at the recording's rate, from <paramref name="wave"/> (sample index to value) or silence.</summary>
    public void FeedSeconds(double seconds, Func<int, float>? wave = null)
    {
        if (_clip == null || !_recording) return;
        _carry += seconds * LastFrequency;
        var n = (int)Math.Floor(_carry + 1e-9);
        _carry -= n;
        var buf = new float[n];
        for (var i = 0; i < n; i++) buf[i] = wave?.Invoke(_position + i) ?? 0f;
        Feed(buf);
    }
}
