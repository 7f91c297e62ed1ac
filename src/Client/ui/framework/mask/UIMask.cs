/*
 * Runs one guide chain at a time through static calls that act on the live instance initialised
 * last and do nothing without one. PreShowWindow loads the rows and clears the step, so it has to
 * run before GuideStart, which picks the first row for the current main task. AddGuide then
 * accepts a button matching that step, and ShowBtn, reached from it or later from ShowGuide,
 * places veil, tip and finger. RemoveGuide hides them and moves to the next row, whose button must
 * be registered in its turn.
 */
using System.Numerics;

/// <summary>
/// The tutorial overlay: a veil with a hole over one button, a finger on it and an optional tip. Screens register
/// their buttons by (type, parameter); the step whose pair matches highlights that button, and pressing it moves
/// the chain on to the step's next row.
/// </summary>
public sealed class UIMask : UIBase
{
    public const int IdMasks = 100, IdTracing = 101, IdFinger = 102, IdTip = 103;
    public const float TipAboveGap = 50, TipBelowGap = 150;

    private UIParams? p_masks;
    private UiRect? p_tip;
    private UiText? txt_tip;
    private SceneObject? e_finger;
    private SceneObject? e_tracing;
    private List<GuideTemplate>? guides;
    private TaskModel? taskModel;
    private GuideTemplate? currTemplate;
    private bool canShow;
    /// <summary>
    /// The button accepted by AddGuide and not drawn yet; ShowBtn clears it once the highlight is
    /// placed.
    /// </summary>
    private UiRect? _btn;
    private static UIMask? _self;
    private UiRect?[] maskRects = Array.Empty<UiRect?>();
    private UiRect? canvasRect;
    private int _traceNpcId;

    /// <summary>Every row of the guide table, in table order.</summary>
    internal static Func<IReadOnlyList<GuideTemplate>> GuideRows = DefaultGuideRows;

    /// <summary>The id of the role's current main task, or none.</summary>
    internal static Func<TaskModel?, int?> MainTaskId = DefaultMainTaskId;

    /// <summary>
    /// The two delegates are restored along with the instance, so a replaced row source or task
    /// look-up does not outlast a reset.
    /// </summary>
    static UIMask() => World.AddStaticReset(() =>
    {
        _self = null;
        GuideRows = DefaultGuideRows;
        MainTaskId = DefaultMainTaskId;
    });

    private static IReadOnlyList<GuideTemplate> DefaultGuideRows() => Mgrs.TableMgr.FindAll<GuideTemplate>(_ => true);

    private static int? DefaultMainTaskId(TaskModel? m) => m?.GetCurrMainTask()?.id;

    internal static UIMask? Instance => _self is { Alive: true } ? _self : null;

    public GuideTemplate? Current => currTemplate;
    public bool CanShow => canShow;
    internal SceneObject? Finger => e_finger;
    internal SceneObject? Tracing => e_tracing;
    internal UiRect? Tip => p_tip;
    internal UiText? TipText => txt_tip;
    internal IReadOnlyList<UiRect?> Panels => maskRects;

    public override void InitElements()
    {
        p_masks = Element<UIParams>(IdMasks);
        p_tip = Element<UiRect>(IdTip);
        txt_tip = p_tip?.GetComponent<UIParams>()?.GetComponentFromGameObject<UiText>();
        e_finger = Element(IdFinger)?.Owner;
        e_tracing = Element(IdTracing)?.Owner;
        _self = this;
        HideParts();
        e_tracing?.SetActive(false);
        canvasRect = UISizeFit.MainCanvas?.Rect ?? Owner.GetComponentInParent<UiCanvas>()?.Rect;
        // Entries that do not resolve stay in the array as null, so each panel keeps its place:
        // ShowBtn passes them to RectMask by position.
        maskRects = p_masks == null ? Array.Empty<UiRect?>() : p_masks.ListParam.Select(o => o?.GetComponent<UiRect>()).ToArray();
    }

    public override void PreShowWindow()
    {
        Owner.SetActive(true);
        // The rows are read at the first opening only; the step and the pending button are cleared
        // at each one.
        if (guides == null)
        {
            guides = LoadGuides();
            taskModel = Mgrs.ModelMgr.GetModel<TaskModel>();
        }
        currTemplate = null;
        canShow = false;
        _btn = null;
        _traceNpcId = 0;
        HideParts();
    }

    private static List<GuideTemplate> LoadGuides()
    {
        // ToList runs the query inside the try, so a row source that fails while being enumerated
        // is caught too. The empty list returned then counts as loaded, and later openings do not
        // read again.
        try { return GuideRows().Where(g => g != null).ToList(); }
        catch (Exception e)
        {
            Log.Error("guide rows not readable: " + e.Message);
            return new List<GuideTemplate>();
        }
    }

    // Closing the screen never deactivates the overlay.
    public override void SetVisible(bool isVisible) { }

    public override void PreHideWindow()
    {
        canShow = false;
        _btn = null;
        HideParts();
    }

    private void HideParts()
    {
        SetMasks(false);
        p_tip?.Owner.SetActive(false);
        e_finger?.SetActive(false);
    }

    private void SetMasks(bool on)
    {
        if (p_masks == null) return;
        foreach (var o in p_masks.ListParam) o?.SetActive(on);
    }

    public static void GuideStart()
    {
        var m = Instance;
        // A chain under way is not restarted, so repeated calls are harmless to it.
        if (m == null || m.currTemplate != null || m.guides == null) return;
        var task = MainTaskId(m.taskModel);
        if (task == null) return;
        m.currTemplate = m.guides.FirstOrDefault(g => g.condition == 0 && g.intParam == task.Value);
    }

    public static void AddGuide(UiRect? btn, int btntype, int intparam, bool show)
    {
        var m = Instance;
        // The step must be set before its button is registered: a button that comes earlier, or
        // belongs to another step, is dropped and not remembered.
        if (m?.currTemplate == null || btn == null || !m.Matches(btntype, intparam)) return;
        m._btn = btn;
        m.canShow = true;
        if (show) m.ShowBtn();
    }

    public static void ShowGuide() => Instance?.ShowBtn();

    public static void RemoveGuide(int btntype, int intParam)
    {
        var m = Instance;
        if (m?.currTemplate == null || !m.Matches(btntype, intParam)) return;
        var next = m.currTemplate.nextGuideId;
        // Id 0 ends the chain, and so does an id that no row has. With no step left, GuideStart
        // may choose a row again.
        m.currTemplate = next == 0 ? null : m.guides?.FirstOrDefault(g => g.ID == next);
        m.HideParts();
        m._btn = null;
    }

    public static void CloseGuide() => Instance?.Owner.SetActive(false);

    public static void ShowTracing(bool isShow, int npcId)
    {
        var m = Instance;
        if (m?.currTemplate == null) return;
        if (isShow)
        {
            // The id is kept so that only the NPC shown last can hide the marker: after showing 7
            // and then 9, hiding 7 changes nothing.
            m._traceNpcId = npcId;
            m.e_tracing?.SetActive(true);
        }
        else if (npcId == m._traceNpcId) m.e_tracing?.SetActive(false);
    }

    /// <summary>
    /// Callers check first that there is a current step.
    /// </summary>
    private bool Matches(int type, int param) => currTemplate!.ButtonType == type && currTemplate.btnTypeIntParam == param;

    private void ShowBtn()
    {
        if (_btn == null || !_btn.Alive || !canShow || currTemplate == null) return;
        SetMasks(true);
        e_finger?.SetActive(true);
        var b = UITools.GetRectTransformBounds(_btn);
        var c = new Vector2(b.Center.X, b.Center.Y);
        var btnWorld = _btn.Position;
        if (currTemplate.haveText == 1 && p_tip != null)
        {
            p_tip.Owner.SetActive(true);
            if (txt_tip != null) txt_tip.Text = currTemplate.Description ?? "";
            p_tip.Position = new Vector3(0, btnWorld.Y, btnWorld.Z);
            var h = _btn.Height;
            var t = p_tip.Height;
            // A button below world height 0 gets the tip above it, any other gets it below. Half
            // of both heights is added so that the gap lies between edges: with h 80, t 100 and
            // c.Y 0 the shift is 40 + 50 + 50 = 140 up, or 40 + 50 + 150 = 240 down.
            var dy = btnWorld.Y < 0 ? c.Y + h / 2 + t / 2 + TipAboveGap : -(h / 2 + t / 2 + TipBelowGap - c.Y);
            p_tip.LocalPosition += new Vector3(0, dy, 0);
        }
        // The hole needs exactly four resolved panels; with any other number they are switched on
        // but not laid out around the button.
        if (canvasRect != null && maskRects.Length == 4 && maskRects.All(r => r != null))
            UITools.RectMask(canvasRect, maskRects[0]!, maskRects[1]!, maskRects[2]!, maskRects[3]!, _btn, 1);
        if (e_finger != null)
        {
            e_finger.Position = btnWorld;
            // The button's position need not be its middle, so the centre of its bounds is added
            // as a local offset.
            e_finger.LocalPosition += new Vector3(c.X, c.Y, 0);
        }
        // One registration draws once: ShowGuide does nothing more until AddGuide accepts a button
        // again, while the parts drawn stay up until HideParts.
        _btn = null;
        canShow = false;
    }
}
