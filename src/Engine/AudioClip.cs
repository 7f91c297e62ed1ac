namespace Engine;

/// <summary>Sound samples: interleaved floats from -1 to 1, a channel count and a rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        _data = data;
    }

    public string Name { get; set; }
    /// <summary>Samples per channel.</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency <= 0 ? 0 : (float)Samples / Frequency;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, lengthSamples, channels, frequency, new float[checked(lengthSamples * channels)]);
    }

    /// <summary>Copies samples from <paramref name="offsetSamples"/> into <paramref name="into"/>; false when the offset is outside the clip.</summary>
    public bool GetData(Span<float> into, int offsetSamples)
    {
        var start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        var n = (int)Math.Min(into.Length, _data.Length - start);
        _data.AsSpan((int)start, n).CopyTo(into);
        return true;
    }

    /// <summary>Writes samples at <paramref name="offsetSamples"/>; what does not fit is dropped.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        var start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        var n = (int)Math.Min(data.Length, _data.Length - start);
        data[..n].CopyTo(_data.AsSpan((int)start, n));
        return true;
    }

    internal ReadOnlySpan<float> Data => _data;

    public override string ToString() => Name;
}
