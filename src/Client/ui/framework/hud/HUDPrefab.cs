/*
 * Add takes an entry from the pool or clones a new label, fills it and sorts the list by the time
 * its movement starts. From then on OnUpdate drives the entry: a first pass sets offset, alpha and
 * scale from the curves and retires what has run out, and a second pass places the labels from
 * newest to oldest. An entry is in mList while shown and in mUnused while pooled, and Delete moves
 * it between them. Add does nothing while the component is inactive, so a text sent then is lost.
 */
using System.Numerics;

/// <summary>
/// Short texts that pop up, rise, fade and go, stacked so that they do not overlap. Labels are cloned from a
/// template and pooled, last in first out; their motion follows three curves of time. With <see cref="isEditor"/>
/// set, the test button at the screen's top left adds <see cref="defaultText"/> at each press.
/// </summary>
public sealed class HUDPrefab : Component, IImmediateGui
{
    public sealed class Entry
    {
        public float time;
        public float stay;
        public float offset;
        public float val;
        public UiText? label;
        public CanvasGroup? group;

        /// <summary>
        /// The rise and the fade count from here, while the scale counts from time, so a label
        /// grows at once and then holds for stay seconds.
        /// </summary>
        public float movementStart => time + stay;
    }

    public const float MinScale = 0.001f;
    public const string TestButton = "go";

    public UiText? prefab;
    public float space;
    public bool isEditor;
    public string defaultText = "这是一段话";
    public Curve offsetCurve = new((0, 0), (3, 40));
    public Curve alphaCurve = new((1, 1), (3, 0));
    public Curve scaleCurve = new((0, 0), (0.25f, 1));
    private List<Entry> mList = new();
    private List<Entry> mUnused = new();
    private int counter;

    public bool isVisible => mList.Count > 0;
    public IReadOnlyList<Entry> Shown => mList;
    public IReadOnlyList<Entry> Pooled => mUnused;
    public int Counter => counter;

    private float Now => (float)World.Clock.Time;

    public void Add(string text, Color c, float stayDuration)
    {
        if (!IsActiveAndEnabled) return;
        var ent = Create();
        if (ent == null) return;
        ent.stay = stayDuration;
        ent.label!.Color = c;
        // Keeps the label invisible until the next update has given it a scale and a place in the
        // stack.
        ent.group!.Alpha = 0;
        ent.label.Text = text;
        var fitter = ent.label.Owner.GetComponent<ContentSizeFitter>();
        if (fitter != null)
        {
            fitter.Enabled = false;
            fitter.Enabled = true;
        }
        Sort();
    }

    public void Add(string text, float stayDuration)
    {
        if (!IsActiveAndEnabled) return;
        var ent = Create();
        if (ent == null) return;
        ent.stay = stayDuration;
        ent.group!.Alpha = 0;
        ent.label!.Text = text;
        Sort();
    }

    /// <summary>
    /// Ascending, so the label that starts moving last is at the end: one added at 10 with a stay
    /// of 2 sorts after one added at 11 with none.
    /// </summary>
    private void Sort() => mList.Sort((a, b) => a.movementStart.CompareTo(b.movementStart));

    /// <summary>
    /// The entry returned is already in mList, but its stay may be left from an earlier use. The
    /// caller has to set stay, alpha and text and then call Sort, as the order depends on stay.
    /// </summary>
    private Entry? Create()
    {
        // A label destroyed from outside is dropped rather than reused.
        mUnused.RemoveAll(e => e.label == null || !e.label.Alive);
        if (mUnused.Count > 0)
        {
            var reused = mUnused[^1];
            mUnused.RemoveAt(mUnused.Count - 1);
            reused.time = Now;
            reused.label!.Owner.SetActive(true);
            reused.offset = 0;
            mList.Add(reused);
            return reused;
        }
        if (prefab == null)
        {
            Log.Error("hud has no label template on " + Owner.Name);
            return null;
        }
        var go = SceneObject.Clone(prefab.Owner, Owner);
        go.LocalPosition = Vector3.Zero;
        go.LocalRotation = Quaternion.Identity;
        var ent = new Entry { time = Now, label = go.GetComponent<UiText>() };
        go.SetActive(true);
        ent.group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        go.LocalScale = Vector3.One;
        mList.Add(ent);
        // Counts labels cloned, not texts shown; a reused label leaves it unchanged.
        counter++;
        return ent;
    }

    public void Delete(Entry ent)
    {
        mList.Remove(ent);
        mUnused.Add(ent);
        // The label is switched off, not destroyed, so that Create can hand it out again.
        ent.label?.Owner.SetActive(false);
    }

    protected override void OnEnable() => World.Gui.Attach(this);

    protected override void OnDisable()
    {
        World.Gui.Detach(this);
        for (var i = mList.Count - 1; i >= 0; i--)
        {
            var e = mList[i];
            // Living labels keep their entries and are only disabled. The next update enables them
            // again, or retires those whose time has run out.
            if (e.label != null && e.label.Alive) e.label.Enabled = false;
            else mList.RemoveAt(i);
        }
    }

    protected override void OnUpdate()
    {
        if (mList.Count == 0) return;
        var now = Now;
        // The longest curve decides when a label goes. With the default curves that is 3 seconds
        // after movementStart, so a stay of 1 gives 4 seconds in all.
        var end = Math.Max(offsetCurve.LastTime, Math.Max(alphaCurve.LastTime, scaleCurve.LastTime));
        mList.RemoveAll(e => e.label == null || !e.label.Alive);
        // Runs backwards because Delete removes the current entry from the list.
        for (var i = mList.Count - 1; i >= 0; i--)
        {
            var ent = mList[i];
            var t = now - ent.movementStart;
            ent.offset = offsetCurve.Evaluate(t);
            ent.group!.Alpha = alphaCurve.Evaluate(t);
            var s = Math.Max(MinScale, scaleCurve.Evaluate(now - ent.time));
            ent.label!.Owner.LocalScale = new Vector3(s, s, s);
            if (t > end) Delete(ent);
            else ent.label.Enabled = true;
        }
        var sum = 0f;
        for (var i = mList.Count - 1; i >= 0; i--)
        {
            var ent = mList[i];
            // Each label takes its own offset or the top of the newer one below it, whichever is
            // higher. With heights of 20 and offsets 0, 10 and 50 from newest to oldest, the
            // positions are 0, 20 and 50.
            sum = Math.Max(sum, ent.offset);
            var label = ent.label!;
            label.Owner.LocalPosition = new Vector3(0, sum, 0);
            // The height follows the current scale, so older labels are pushed up gradually while
            // a new one grows.
            sum += MathF.Round(label.Owner.LocalScale.Y * (label.FontSize + space), MidpointRounding.ToEven);
        }
    }

    void IImmediateGui.OnImmediateGui(ImmediateGui gui)
    {
        if (isEditor && gui.Button(0, 0, 100, 100, TestButton)) Add(defaultText, 0);
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var h = (HUDPrefab)copy;
        // The copy gets empty lists of its own, so two stacks do not move or retire each other's
        // labels.
        h.mList = new List<Entry>();
        h.mUnused = new List<Entry>();
        h.counter = 0;
    }
}
