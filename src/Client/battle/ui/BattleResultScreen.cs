/// <summary>What the victory and defeat screens share: their close control takes the player back to the map.</summary>
public abstract class BattleResultScreen : UIBase
{
    public const int IdClose = 100, IdText = 101;

    public UiText? awardText;
    public EBattleType type;

    public string AwardText => awardText?.Text ?? "";

    public override void InitElements()
    {
        awardText = Element<UiText>(IdText);
        var close = Element(IdClose);
        if (close != null) close.OnClick.OnPointerClickEvent += _ => Close();
    }

    protected static void PlayOnce(string clip) => Mgrs.AudioMgr.PlayMusicOnce(clip);

    /// <summary>The map's music, the hub (and the tournament after a level), a short fade.</summary>
    public void Close()
    {
        (MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager)?.PlayBGM(false);
        CloseWindow();
        Mgrs.UiMgr.GetUI<UICombat>()?.CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        if (type == EBattleType.level) Mgrs.UiMgr.GetUI<UIWuLinDaHui>()?.OpenWindow(null);
        UIFade._uifade?.Show(UIFade.EUIFadeType.BW, 0.2f, null);
    }
}
