using System.Numerics;
using MsgDefine;

/// <summary>
/// The chat window's voice lines: hold the voice button to record, slide away to cancel, release to send; a tap on a
/// bubble plays the clip from its file or asks the server for it. Capture and playback are the voice manager's.
/// </summary>
public sealed partial class UIChat : UIBase
{
    public const string SlideToCancel = "上划取消发送", ReleaseToCancel = "松开即可取消发送",
        TooShort = "您的消息时间过短，请重试", BadVoice = "无效的语音，请重新发送";

    /// <summary>A slide this far (squared screen pixels) from the press drops the recording.</summary>
    public const float CancelDistanceSquared = 6000f;

    public UIParams? soundTip;
    public Vector3 beginPos, endPos;
    public bool canSendSound;
    public bool isPress;
    public float pressTimer;
    public UIParams? playParam;

    public static string voicePath => VoiceFile.Folder;

    /// <summary>Whether a voice line is playing.</summary>
    public bool IsPlayingVoice { get; private set; }

    private static VoiceManager Voice => Mgrs.VoiceMgr;

    private void BindVoice()
    {
        soundTip = Element<UIParams>(IdSoundTip);
        try { Directory.CreateDirectory(voicePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("voice folder not made: " + e.Message); }
        if (btnSound == null) return;
        var press = btnSound.GetComponent<UGUIEventLongPress>() ?? btnSound.AddComponent<UGUIEventLongPress>();
        press.OnPointerPressEvent += (data, down) =>
        {
            if (down) PressVoice(data);
            else ReleaseVoice();
        };
        var drag = btnSound.GetComponent<UGUIEventDrag>() ?? btnSound.AddComponent<UGUIEventDrag>();
        drag.OnPointerDragEvent += (data, moving) =>
        {
            if (moving) Slide(data);
        };
    }

    private void UpdateVoice()
    {
        if (isPress) pressTimer += World.Clock.Delta;
    }

    private static void Mute(bool mute)
    {
        AudioMusicVolume.Mute = mute;
        AudioEffectVolume.Mute = mute;
    }

    private void SetTip(string text)
    {
        if (soundTip?.ObjectParam is UiText t) t.Text = text;
        else if (soundTip?.GetComponentFromGameObject<UiText>() is { } g) g.Text = text;
    }

    private void PressVoice(PointerData data)
    {
        if (timer < 2f)
        {
            UIToast.CreateHUD(TooOften, Color.red);
            return;
        }
        beginPos = new Vector3(data.PressPosition, 0);
        Mute(true);
        Voice.StartRecord(OnRecorded);
        SetTip(SlideToCancel);
        soundTip?.Owner.SetActive(true);
        isPress = true;
        pressTimer = 0;
        canSendSound = true;
    }

    private void Slide(PointerData data)
    {
        if (!isPress) return;
        endPos = new Vector3(data.Position, 0);
        if (Vector3.DistanceSquared(beginPos, endPos) < CancelDistanceSquared) return;
        SetTip(ReleaseToCancel);
        canSendSound = false;
    }

    private void ReleaseVoice()
    {
        // A press the cooldown refused started nothing: only the tip goes.
        if (!isPress)
        {
            soundTip?.Owner.SetActive(false);
            return;
        }
        isPress = false;
        Mute(false);
        soundTip?.Owner.SetActive(false);
        if (pressTimer > 0.5f) Voice.StopRecord();
        else
        {
            UIToast.CreateHUD(TooShort, Color.red);
            Voice.CancelRecord();
        }
    }

    private void OnRecorded(byte[]? bytes, float seconds)
    {
        if (!canSendSound) return;
        if (seconds <= 0.5f || bytes == null)
        {
            UIToast.CreateHUD(BadVoice, Color.red);
            return;
        }
        timer = 0;
        var uid = VoiceFile.NewUid();
        var request = NewLine(curChannel?.channelId ?? (int)eCurChannel, uid);
        request.isVoice = true;
        request.voice = bytes;
        request.lenth = (byte)Math.Min(byte.MaxValue, Math.Ceiling(seconds));
        chatModel?.AddCache(request);
        if (inputField != null) inputField.Text = "";
        if (isEmojiOpen) SetEmojiOpen(false);
        GameGlobal.GameNet.SendChat(request);
        VoiceFile.Save(uid, bytes);
    }

    private void PlayVoice(UIParams row)
    {
        if (playParam != null) SetPlaying(playParam, false);
        playParam = row;
        if (row.ObjectParam is not S_Chat line) return;
        if (!VoiceFile.Exists(line.content))
        {
            GameGlobal.GameNet.PlayVoice(line.content);
            return;
        }
        StartPlaying(VoiceFile.Load(line.content));
    }

    /// <summary>
    /// The server's clip of a voice line: kept as its file when the id is a voice id, and played. Any other id plays
    /// from memory only.
    /// </summary>
    public void PlayNetVoice(string uid, byte[] voice)
    {
        CallTrace.Op("UIChat.PlayNetVoice", uid, voice.Length);
        if (SafePath.IsVoiceUid(uid)) VoiceFile.Save(uid, voice);
        StartPlaying(voice);
    }

    private void StartPlaying(byte[]? clip)
    {
        if (playParam != null) SetPlaying(playParam, true);
        IsPlayingVoice = true;
        Mute(true);
        if (clip == null)
        {
            PlayVoiceFinish();
            return;
        }
        Voice.PlayBytes(clip, PlayVoiceFinish);
    }

    public void PlayVoiceFinish()
    {
        if (playParam != null) SetPlaying(playParam, false);
        IsPlayingVoice = false;
        Mute(false);
    }
}
