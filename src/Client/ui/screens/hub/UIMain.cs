/// <summary>The hub screen, as far as the battle and the map open it: the map comes back when it shows and goes when it hides.</summary>
public sealed partial class UIMain : UIBase
{
    public override void PreShowWindow()
    {
        World.Clock.Scale = 1f;
        MapManager.IsLockMonsterBattle = false;
        AudioEffectVolume.Mute = false;
        (MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager)?.ShowMap(true);
    }

    public override void PreHideWindow()
    {
        (MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager)?.ShowMap(false);
        base.PreHideWindow();
    }
}
