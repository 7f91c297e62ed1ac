using System.Globalization;

/// <summary>
/// The box of the running travel: the route, a countdown refreshed every 30th frame, the quick finish for ingots
/// and, once the time is up, the collection of the reward. Each opening decides its state afresh from the end time.
/// </summary>
public sealed class UITourBox : UIBase
{
    public const int IdTitle = 100, IdRemaining = 101, IdRoute = 102, IdAward = 103, IdQuick = 104, IdClose = 105;
    public const int CountdownFrames = 30;
    public const string RunningTitle = "游历中", FinishedTitle = "游历完成";

    public UiText? txt_title, txt_remaining;
    public UIParams? ui;
    public SceneObject? btn_award, btn_quickTour, btn_close;
    public TravelModel? trModel;
    public ShopModel? shopModel;
    public bool isUpdate;

    public override void InitElements()
    {
        txt_title = Element<UiText>(IdTitle);
        txt_remaining = Element<UiText>(IdRemaining);
        ui = Element<UIParams>(IdRoute);
        btn_award = Element(IdAward)?.Owner;
        btn_quickTour = Element(IdQuick)?.Owner;
        btn_close = Element(IdClose)?.Owner;
        OnClick(IdAward, () => GameGlobal.GameNet.TourAward(trModel?.TravelId ?? 0));
        OnClick(IdQuick, Quick);
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        trModel = Mgrs.ModelMgr.GetModel<TravelModel>();
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        txt_remaining?.Owner.SetActive(false);
        btn_award?.SetActive(false);
        btn_quickTour?.SetActive(false);
        if (trModel == null || DayWatcher.Now > trModel.StopTravelTime) Finished();
        else
        {
            GameGlobal.SetText(txt_title, RunningTitle);
            txt_remaining?.Owner.SetActive(true);
            btn_quickTour?.SetActive(true);
            RefreshTime();
            isUpdate = true;
        }
        SetUI();
    }

    private void Finished()
    {
        GameGlobal.SetText(txt_title, FinishedTitle);
        btn_award?.SetActive(true);
        btn_quickTour?.SetActive(false);
        txt_remaining?.Owner.SetActive(false);
        isUpdate = false;
    }

    /// <summary>The route's texts; a running travel without its row shows none.</summary>
    private void SetUI()
    {
        var route = trModel == null ? null : SafeLookup.Row<TravelTemplate>(trModel.TravelId);
        GameGlobal.SetText(ui?.GetComponentFromList<UiText>("txt_main"), route?.Name ?? "");
        GameGlobal.SetText(ui?.GetComponentFromList<UiText>("txt_des"), route?.Description ?? "");
        GameGlobal.SetText(ui?.GetComponentFromList<UiText>("txt_detail"), route == null ? "" : UITour.DetailText(route, shopModel, true));
    }

    protected override void OnUpdate()
    {
        if (!isUpdate || World.Clock.FrameCount % CountdownFrames != 0) return;
        if (trModel == null || DayWatcher.Now > trModel.StopTravelTime) Finished();
        else RefreshTime();
    }

    private void RefreshTime()
    {
        if (trModel != null) GameGlobal.SetText(txt_remaining, RemainingText(trModel.StopTravelTime - DayWatcher.Now));
    }

    /// <summary>The time left: its whole hours (a span beyond a day keeps its days in them), minutes and seconds.</summary>
    public static string RemainingText(TimeSpan left)
        => string.Format(CultureInfo.InvariantCulture, "剩余时间：{0}小时{1:00}分{2:00}秒", (int)left.TotalHours, left.Minutes, left.Seconds);

    /// <summary>The ingots for the minutes left, at the route's price per minute, truncated; at least one.</summary>
    public static int QuickCost(float perMinute, TimeSpan left) => Math.Max(1, (int)(perMinute * left.TotalMinutes));

    private void Quick()
    {
        if (trModel == null) return;
        var cost = QuickCost(trModel.Template?.QuickTakeStonePerM ?? 0f, trModel.StopTravelTime - DayWatcher.Now);
        var text = string.Format(CultureInfo.InvariantCulture, "是否花费<color=#00ff00>{0}</color>元宝来完成游历", cost);
        UIMessageBox.Show("快速游历", text, () =>
        {
            if ((Mgrs.ModelMgr.GetModel<RoleModel>()?.Stone ?? 0) < cost) UIToast.CreateHUD("元宝不足", Color.red);
            else GameGlobal.GameNet.TourQuick(trModel.TravelId);
        }, null, "确定", "取消");
    }

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case (int)EClientMsg.tour_select:
                SetUI();
                break;
            case S2c_TravelQuick.Id:
                Finished();
                break;
            case S2c_TravelAward.Id:
                CloseWindow();
                break;
        }
    }
}
