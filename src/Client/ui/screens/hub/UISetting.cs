/// <summary>Settings: the music and sound volumes, the notices, back to the birth point and the switch of account.</summary>
public sealed class UISetting : UIBase
{
    public const int IdClose = 100, IdMusic = 101, IdSound = 102, IdSwitch = 103, IdNotice = 104, IdBorn = 106, IdScroll = 107;
    public const string SwitchTitle = "警告", SwitchText = "确定切换账号?";

    private Slider? _music, _sound;
    private ScrollView? _rect;

    public override void InitElements()
    {
        _music = Element<Slider>(IdMusic);
        _sound = Element<Slider>(IdSound);
        _rect = Element<ScrollView>(IdScroll);
        // The music slider sets one volume, while the sound slider goes through SoundChanged to
        // set three.
        if (_music != null) _music.Changed += v => AudioMusicVolume.Volume = v;
        if (_sound != null) _sound.Changed += SoundChanged;
        OnClick(IdClose, BackToHub);
        OnClick(IdNotice, () => Mgrs.UiMgr.GetUI<UINotice>()?.OpenWindow(null));
        OnClick(IdBorn, BackToBorn);
        OnClick(IdSwitch, AskSwitch);
    }

    public override void PreShowWindow()
    {
        SetVisible(true);
        // 1 is the top of the list, so each show starts there.
        if (_rect != null) _rect.VerticalPosition = 1f;
        // Quietly: showing must not copy the sound volume into the effect and interface volumes.
        _music?.SetQuiet(AudioMusicVolume.Volume);
        _sound?.SetQuiet(AudioSoundVolume.Volume);
    }

    /// <summary>
    /// Effects and interface sounds follow this slider only when it moves; PreShowWindow reads back
    /// the sound volume alone.
    /// </summary>
    private static void SoundChanged(float v)
    {
        AudioSoundVolume.Volume = v;
        AudioEffectVolume.Volume = v;
        UIPlayerSound.Volume = v;
    }

    /// <summary>
    /// Opening the hub again also brings back the world map, which the hub shows in its
    /// PreShowWindow.
    /// </summary>
    private void BackToHub()
    {
        CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }

    /// <summary>
    /// The hub returns first, so its map is shown before the hero is moved; the fade is started
    /// last. Without a map manager the move is skipped and the rest still runs.
    /// </summary>
    private void BackToBorn()
    {
        BackToHub();
        MapOf()?.BackBornPos();
        UIFade._uifade?.Show(UIFade.EUIFadeType.BW, 0.2f, null);
    }

    /// <summary>
    /// Runs only on confirmation. The game is saved before the logout, while the account is still
    /// signed in.
    /// </summary>
    private static void AskSwitch()
        => UIMessageBox.Show(SwitchTitle, SwitchText, () =>
        {
            MapOf()?.SaveGame();
            Mgrs.SdkMgr.Sdk?.Logout();
        }, null, "确定", "取消");

    /// <summary>
    /// Looked up at each use instead of being kept, so a map manager created or replaced meanwhile
    /// is found; null if there is none.
    /// </summary>
    private static MapManager? MapOf() => MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager;
}
