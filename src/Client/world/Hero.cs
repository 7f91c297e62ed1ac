using System.Globalization;
using System.Numerics;

/// <summary>
/// The hero avatar on the world map: dresses it (body, name, title, floating texts), forwards the stop to its
/// controller and runs the hero's timed actions, each a progress bar that sends its request when it completes.
/// </summary>
public sealed class Hero : Component, IMsgPost
{
    public const string SeatText = "打坐中...";
    public const string ExploreText = "探索中...";
    public const string CollectText = "采集中...";
    public const string OpenBoxText = "正在打开宝箱...";
    public const string RestedText = "您休息了一晚，生命已经恢复满了！";
    public const float ActionSeconds = 3f;
    // Clips of the preloaded sounds bundle that loop under the bars.
    public const string SeatClip = "sd_sit";
    public const string ExploreClip = "sd_explorer";
    public const string OpenBoxClip = "sd_openchest";

    public HUDPrefab? hud;
    public RoleModel? roleModel;
    public TitleModel? titleModel;
    public HeroCtrl? Ctrl;
    private UIParams? _uiParam;

    public UiText? NameText => _uiParam?.GetComponentFromList<UiText>("txt_name");
    public UiText? TitleText => _uiParam?.GetComponentFromList<UiText>("txt_title");

    public void Init(Vector2 pos)
    {
        Ctrl = GetComponent<HeroCtrl>();
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        titleModel = Mgrs.ModelMgr.GetModel<TitleModel>();
        SetSprite();
        Owner.Position = new Vector3(pos.X, pos.Y, 0);
        _uiParam = GetComponent<UIParams>();
        if (NameText != null) NameText.Text = roleModel?.NickName ?? "";
        hud = _uiParam?.GetComponentFromList<HUDPrefab>("Hurt");
        SetTitle(titleModel?.TitleId ?? 0);
    }

    public void SetSprite()
    {
        CallTrace.Op("Hero.SetSprite");
        var view = GetComponent<SpriteView>();
        var body = roleModel?.RoleTemp?.Body;
        if (view == null || string.IsNullOrEmpty(body) || !AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon)) return;
        view.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, body);
    }

    public void SetTitle(int titleId)
    {
        CallTrace.Op("Hero.SetTitle", titleId);
        if (TitleText != null) TitleText.Text = TitleLine(titleId);
    }

    /// <summary>The title line over an avatar: "&lt;name&gt;" of the title row, empty without one.</summary>
    public static string TitleLine(int titleId)
    {
        var row = titleId == 0 ? null : Mgrs.TableMgr.Get<TitleTemplate>(titleId);
        return row == null ? "" : string.Format(CultureInfo.InvariantCulture, "<{0}>", row.Name);
    }

    public void ChangeName(string name)
    {
        CallTrace.Op("Hero.ChangeName", name);
        if (NameText != null) NameText.Text = name;
    }

    public void PlayKillEffect(float hp)
    {
        CallTrace.Op("Hero.PlayKillEffect", hp);
        var shown = hp < 1 ? -1 : -hp;
        hud?.Add(shown.ToString("f0", CultureInfo.InvariantCulture), 0);
        if (_uiParam?.ObjectParam is ObjectTemplate effect)
        {
            var o = effect.Instantiate(Owner);
            o.LocalPosition = Vector3.Zero;
            o.LocalScale = Vector3.One;
        }
    }

    public void StopMove()
    {
        CallTrace.Op("Hero.StopMove");
        Ctrl?.StopMove();
    }

    public void PostMsg(IMsg msg) { }

    // ---- timed actions: they act on the current avatar ----

    private static Hero? Current(string action)
    {
        var hero = MapManager.MainHero;
        if (hero is { Alive: true }) return hero;
        Log.Warn(action + ": no hero on the map");
        return null;
    }

    /// <summary>The timed rest: the heal request when the bar completes.</summary>
    public static void Seat()
    {
        CallTrace.Op("Hero.Seat");
        var hero = Current("seat");
        if (hero == null) return;
        hero.StopMove();
        var seconds = RoleModel.GameTemp?.HealingTakeTime ?? 0;
        UIProcessAction.ShowAction(SeatText, seconds, () => GameGlobal.GameNet.Rest(), SeatClip);
    }

    /// <summary>The timed exploration of the circle the hero stands in when the bar completes.</summary>
    public static void Explore()
    {
        CallTrace.Op("Hero.Explore");
        var hero = Current("explore");
        if (hero == null) return;
        hero.StopMove();
        UIProcessAction.ShowAction(ExploreText, ActionSeconds, () =>
        {
            var explore = MapManager.CurrExplore;
            var uid = explore != null ? explore.UID : 0;
            var eid = explore?.Etemplate?.ID ?? 0;
            GameGlobal.GameNet.MapExplore(MapModel.CityId, uid, eid);
        }, ExploreClip);
    }

    public static void Collection(int collectUid, CollectionTemplate collectId)
    {
        CallTrace.Op("Hero.Collection", collectUid);
        if (Current("collection") == null) return;
        UIProcessAction.ShowAction(CollectText, ActionSeconds, () => GameGlobal.GameNet.MapCollection(MapModel.CityId, collectUid), collectId?.CollectionSound);
    }

    public static void OpenBox(int boxUId)
    {
        CallTrace.Op("Hero.OpenBox", boxUId);
        if (Current("open box") == null) return;
        UIProcessAction.ShowAction(OpenBoxText, ActionSeconds, () => GameGlobal.GameNet.MapOpenBox(MapModel.CityId, boxUId), OpenBoxClip);
    }

    /// <summary>The fade and toast after a night's rest; it needs no avatar.</summary>
    public static void ResetHp()
    {
        CallTrace.Op("Hero.ResetHp");
        var fade = UIFade._uifade;
        if (fade == null)
        {
            UIToast.CreateHUD(RestedText, new Color(0, 1, 0, 1));
            return;
        }
        fade.Show(UIFade.EUIFadeType.WBWLong, 1f, () => UIToast.CreateHUD(RestedText, new Color(0, 1, 0, 1)));
    }
}
