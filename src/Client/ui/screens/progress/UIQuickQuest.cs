/*
 * Draws the held tasks into a scrollable drawer and slides that drawer between a closed and an
 * open x position. The two halves are independent: Redraw runs at each showing and for the
 * messages listed in Redraws, while Slide runs on a click of the handle and alone changes
 * questState after InitElements. PreShowWindow leaves the position untouched, which is how the
 * drawer stays open across hiding and showing.
 */
using System.Numerics;
using MsgDefine;

/// <summary>
/// The hub's task drawer: a handle slides it out or in, and it lists every held task with its progress. It keeps
/// its open state while the hub hides and shows.
/// </summary>
public sealed class UIQuickQuest : UIBase
{
    public const int IdPanel = 100, IdHandle = 101, IdLayout = 102, IdNone = 103, IdScroll = 104;
    public const float questFalsePoxX = -270f, questTruePoxX = -42f, SlideSeconds = 0.5f;

    /// <summary>
    /// Receive redraws only for these ids, so a new message that changes the held tasks must be
    /// added here to show up before the next opening.
    /// </summary>
    private static readonly int[] Redraws =
    {
        (int)e_player_id.daychange, S2c_GiveUpDayTask.Id, S2c_MapAcceptTask.Id, S2c_MapUpdateTaskPro.Id, S2c_MapFinishTask.Id, S2c_MapGiveUpTask.Id,
    };

    private UiRect? questPanel;
    private SceneObject? btnQuickQuest, btnQQTransform;
    private SceneObject? questLayout, questItem;
    private readonly List<UIParams> questUI = new();
    private SceneObject? noneObj;
    private ScrollView? scroll;
    private TaskModel? taskModel;

    public bool questState { get; private set; }

    public override void InitElements()
    {
        questPanel = Element<UiRect>(IdPanel);
        btnQuickQuest = OnClick(IdHandle, Slide);
        btnQQTransform = btnQuickQuest?.GetChild(0);
        questLayout = Element(IdLayout)?.Owner;
        questItem = questLayout?.GetChild(0);
        if (questItem != null) questUI.Add(questItem.GetComponent<UIParams>() ?? questItem.AddComponent<UIParams>());
        noneObj = Element(IdNone)?.Owner;
        scroll = Element<ScrollView>(IdScroll);
        // State, position and arrow are set together, because Slide works out its next move from
        // questState alone.
        questState = false;
        SetX(questFalsePoxX);
        Arrow(-1);
    }

    private void SetX(float x)
    {
        if (questPanel != null) questPanel.AnchoredPosition = new Vector2(x, questPanel.AnchoredPosition.Y);
    }

    private void Arrow(float x)
    {
        // A negative x scale mirrors the arrow: -1 while closed, 1 while open.
        if (btnQQTransform != null) btnQQTransform.LocalScale = new Vector3(x, 1, 1);
    }

    private void Slide()
    {
        if (questPanel == null) return;
        // Target and arrow are chosen from the state before the flip: closed at -270 heads for
        // -42, and open heads back. The state flips at once rather than when the tween ends, so a
        // second click within the half second picks the opposite target.
        var to = questState ? questFalsePoxX : questTruePoxX;
        Tweens.To(() => questPanel.AnchoredPosition.X, SetX, to, SlideSeconds, Ease.Linear, owner: Owner);
        Arrow(questState ? -1 : 1);
        questState = !questState;
    }

    public override void PreShowWindow()
    {
        taskModel = Mgrs.ModelMgr.GetModel<TaskModel>();
        Redraw();
    }

    public override void Receive(IMsg msg)
    {
        if (Array.IndexOf(Redraws, msg.MsgId) >= 0) Redraw();
    }

    private void Redraw()
    {
        // Before the task model exists the list is empty, and the notice for no tasks shows.
        var tasks = taskModel?.GetAllTasks() ?? new List<S_Task>();
        noneObj?.SetActive(tasks.Count == 0);
        if (questLayout != null)
        {
            UIList.Fill(questLayout, tasks, (row, task, _) =>
            {
                if (row.GetComponentFromGameObject<UiText>() is { } text) text.Text = TaskLines.Of(task, markMain: true);
            }, cloned: questUI.Add);
            questLayout.GetComponent<UIGrid>()?.RepositionNow();
        }
        if (scroll == null) return;
        scroll.Apply();
        // Every redraw ends at the top, so a progress message also resets the player's scrolling.
        scroll.ScrollToTop();
    }
}
