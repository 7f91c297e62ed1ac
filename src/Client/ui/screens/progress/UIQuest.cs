/*
 * Lists the held tasks of one type at a time and lets a daily one be given up after a
 * confirmation. InitElements binds the template row and the tabs, and PreShowWindow fetches the
 * task model that Fill reads. Opening the window, switching a tab, a day change and a give-up
 * message all lead to Fill, which keeps the chosen type in curTask for the next redraw. Giving up
 * only sends a request; the list changes when the message for it arrives.
 */
using System.Globalization;
using MsgDefine;

/// <summary>
/// The task log: the held tasks of one type per tab, newest first, with their progress; daily tasks can be given
/// up, and the daily tab counts them against the day's maximum.
/// </summary>
public sealed class UIQuest : UIBase
{
    public const int IdRoot = 100, IdClose = 104, IdNone = 105, IdToggles = 106, IdRedPoints = 107, IdMission = 108;
    public const int DailyType = 1;
    public const string GiveUpTitle = "提示", GiveUpText = "是否放弃该任务？";
    public const string CountFull = "<color=#ff0000>{0}/{1}</color>", CountOpen = "<color=#00ff00>{0}/{1}</color>";

    private SceneObject? root, questItem;
    /// <summary>
    /// The rows that already carry the give-up handler; Fill checks it before binding a row.
    /// </summary>
    private readonly List<UIParams> questUI = new();
    private readonly List<UIToggle> _toggles = new();
    private UIParams? redPoints;
    private SceneObject? noneObj;
    private UiText? mission;
    private TaskModel? taskModel;

    public int curTask { get; private set; } = DailyType;

    public override void InitElements()
    {
        root = Element(IdRoot)?.Owner;
        questItem = root?.GetChild(0);
        if (questItem?.GetComponent<UIParams>() is { } template) Bind(template);
        if (Element(IdToggles) is { } group)
            foreach (var toggle in group.Owner.Children.Select(c => c.GetComponent<UIToggle>()).OfType<UIToggle>())
            {
                toggle.OnSelectEvent += OnTab;
                _toggles.Add(toggle);
            }
        redPoints = Element<UIParams>(IdRedPoints);
        noneObj = Element(IdNone)?.Owner;
        mission = Element<UiText>(IdMission);
        OnClick(IdClose, Close);
    }

    private void Bind(UIParams row)
    {
        questUI.Add(row);
        if (row.GetComponentFromList("btn_quest") is { } btn)
            (btn.GetComponent<UGUIEventClick>() ?? btn.AddComponent<UGUIEventClick>()).OnPointerClickEvent += GiveUp;
    }

    public override void PreShowWindow()
    {
        Owner.SetActive(true);
        taskModel = Mgrs.ModelMgr.GetModel<TaskModel>();
        curTask = DailyType;
        if (_toggles.Count > 0) _toggles[0].IsOn = true;
        // Called directly rather than left to the toggle's select event, so the daily list is
        // drawn even if the first toggle was already on.
        Fill(DailyType);
        if (redPoints == null || taskModel == null) return;
        // The place of a point in the list is also the task type it stands for: place 1 lights up
        // when a daily task is held.
        for (var i = 0; i < redPoints.ListParam.Count; i++) redPoints.ListParam[i]?.SetActive(taskModel.GetTask(i).Count > 0);
    }

    private void OnTab(SceneObject toggle, bool on)
    {
        // The type comes from the toggle's own IntParam, not from its position; a toggle being
        // switched off is ignored.
        if (on && toggle.GetComponent<UIParams>() is { } p) Fill(p.IntParam);
    }

    /// <summary>Shows the held tasks of a type, newest first.</summary>
    public void Fill(int type)
    {
        curTask = type;
        var tasks = taskModel?.GetTask(type) ?? new List<S_Task>();
        // Puts the model's last task first, working in place on the list GetTask returned.
        tasks.Reverse();
        noneObj?.SetActive(tasks.Count == 0);
        if (root != null)
        {
            UIList.Fill(root, tasks, (row, task, _) =>
            {
                if (row.GetComponentFromList<UiText>("txt_quest") is { } text) text.Text = TaskLines.Of(task, markMain: false);
                row.GetComponentFromList("btn_quest")?.SetActive(type == DailyType);
            });
            // Binds the rows Fill has added. Without the Contains test a reused row would gain
            // another handler on each redraw, and one click would open several confirm boxes.
            foreach (var row in UIList.Rows(root))
                if (!questUI.Contains(row)) Bind(row);
            root.GetComponent<UIGrid>()?.RepositionNow();
        }
        // The count sits in a box of its own, the text's parent, which is hidden as a whole on the
        // other tabs.
        var box = mission?.Owner.Parent;
        box?.SetActive(type == DailyType);
        if (type != DailyType || mission == null) return;
        // Without the game row the maximum is 0, so even an empty list counts as full: 0 >= 0
        // picks CountFull and shows 0/0.
        var max = Mgrs.TableMgr.Get<GameTemplate>(1)?.QuestMaxCount ?? 0;
        // At or above the day's maximum: a count above it is full too.
        mission.Text = string.Format(CultureInfo.InvariantCulture, tasks.Count >= max ? CountFull : CountOpen, tasks.Count, max);
    }

    private void GiveUp(PointerData data)
    {
        S_Task? task = null;
        // Climbs from the clicked object to the nearest ancestor that carries a task, so the click
        // may land on the button or on something inside it. Reaching the top without one does
        // nothing.
        for (var o = data.Target; o != null && task == null; o = o.Parent) task = o.GetComponent<UIParams>()?.ObjectParam as S_Task;
        if (task == null) return;
        // The confirm callback holds this id instead of reading the row again, because a redraw
        // may give the row another task while the box is open.
        var id = task.id;
        UIMessageBox.Show(GiveUpTitle, GiveUpText, () => GameGlobal.GameNet.DayTaskGiveUp(id), null, "确定", "取消");
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId is (int)e_player_id.daychange or S2c_GiveUpDayTask.Id) Fill(curTask);
    }

    public void Close()
    {
        CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }
}
