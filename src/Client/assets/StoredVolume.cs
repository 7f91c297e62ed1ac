namespace KelFramework;

/// <summary>A remembered volume: read from the settings store on first use (1 when missing), written only when it changes.</summary>
public sealed class StoredVolume
{
    private readonly string _key;
    private float _value = 1f;
    private bool _isLoadSaveVolume;

    public StoredVolume(string key)
    {
        _key = key;
        World.AddStaticReset(Reset);
    }

    public string Key => _key;
    public bool Loaded => _isLoadSaveVolume;
    public bool Mute { get; set; }

    public float Value
    {
        get
        {
            Load();
            return _value;
        }
        set
        {
            // Load first, so a value equal to the built-in default still replaces a different stored one.
            Load();
            if (value == _value) return;
            _value = value;
            SaveHelper.SetFloat(_key, value);
        }
    }

    private void Load()
    {
        if (_isLoadSaveVolume) return;
        _value = SaveHelper.GetFloat(_key, 1f);
        _isLoadSaveVolume = true;
    }

    private void Reset()
    {
        _value = 1f;
        _isLoadSaveVolume = false;
        Mute = false;
    }
}
