/*
 * Turns the map manager's transports, NPCs and monsters into rows, and sends the hero to the one
 * chosen. Each opening empties Shown, refills it with new records and hands them to UIList, which
 * draws every row from its RowLook and offers it to the tutorial guide. A click is traced from the
 * clicked object up to the row's record, whose RealPos becomes the path target of the hero's
 * controller. InitElements has to run before the first opening, since it finds the grid and hooks
 * the close button.
 */
using System.Numerics;

/// <summary>
/// What the hero can walk to on the current map: transports, the NPCs shown (those with tasks, raids or titles
/// first) and the monsters shown (by id, highest first); a row's find button walks the hero there.
/// </summary>
public sealed class UITrace : UIBase
{
    public const int IdLayout = 100, IdClose = 110;
    public const string TransportColor = "#003DCC", NpcColor = "#175E00", MonsterColor = "#A51100";

    /// <summary>One row's record, rebuilt on every opening.</summary>
    public sealed class Trace
    {
        /// <summary>
        /// Template id, 0 when the item has no template row; it orders the monsters and is half of
        /// the key of the tutorial guide.
        /// </summary>
        public int npcId;
        public string Name = "";
        public string Title = "";
        public string Pos = "";
        /// <summary>
        /// World position with z at 0, used as the walk target; Pos is only its coloured text in
        /// tiles.
        /// </summary>
        public Vector3 RealPos;
        public bool haveTask;
        public bool haveRaid;
        public bool isTransport;
    }

    private UIGrid? layout;
    private ScrollView? rect;

    /// <summary>The records shown, in order.</summary>
    public List<Trace> Shown { get; } = new();

    public override void InitElements()
    {
        layout = Element<UIGrid>(IdLayout);
        rect = layout?.Owner.Parent?.GetComponent<ScrollView>();
        if (layout?.Owner.GetChild(0)?.GetComponent<UIParams>() is { } item) Bind(item);
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += Close;
    }

    private void Bind(UIParams row)
    {
        // Find is added with +=, so binding the same row twice would run it twice for one click.
        if (row.GetComponentFromList("btn_find") is { } find)
            (find.GetComponent<UGUIEventClick>() ?? find.AddComponent<UGUIEventClick>()).OnPointerClickEvent += Find;
    }

    public void Close(PointerData _) => CloseWindow();

    public override void PreShowWindow()
    {
        // Cleared before the manager is looked up, so without one the list is drawn empty instead
        // of with the last opening's records.
        Shown.Clear();
        if (MsgCenter.Instance.GetManager<MapManager>() is { } map)
        {
            foreach (var t in map.GetTransports())
                Shown.Add(Record(t, t.Ttemplate?.ID ?? 0, TransportColor, r => r.isTransport = true));
            // Record runs the callback before it returns, so the flags and title are set when
            // Score reads them. The sort is stable: NPCs of equal score keep the manager's order.
            var npcs = map.GetNPCs().Where(n => n.IsShow).Select(n => Record(n, n.Ntemplate?.ID ?? 0, NpcColor, r =>
            {
                r.haveTask = n.HaveTask();
                r.haveRaid = n.HaveRaid();
                var title = n.Ntemplate?.Title ?? "";
                // An empty title stays uncoloured, because the colour tags alone would make it
                // non-empty and Score would count it.
                r.Title = title.Length == 0 ? "" : Colored(NpcColor, "<" + title + ">");
            })).OrderByDescending(Score);
            Shown.AddRange(npcs);
            var monsters = map.GetMonsters().Where(m => m.IsShow)
                .Select(m => Record(m, m is MapItemMonster { Ntemplate: { } row } ? row.ID : 0, MonsterColor, null))
                .OrderByDescending(r => r.npcId);
            Shown.AddRange(monsters);
        }
        Fill();
        layout?.RepositionNow();
        if (rect != null)
        {
            rect.Apply();
            var main = Mgrs.ModelMgr.GetModel<TaskModel>()?.GetCurrMainTask();
            // Set last, once the rows are laid out. Only main task 1 gives 0; another task, or
            // none, gives 1.
            rect.VerticalPosition = main is { id: 1 } ? 0 : 1;
        }
        UIMask.ShowGuide();
    }

    /// <summary>
    /// Each weight exceeds the sum of those below it: a task alone (4) outranks a raid with a title
    /// (2 + 1 = 3).
    /// </summary>
    private static int Score(Trace r) => (r.haveTask ? 4 : 0) + (r.haveRaid ? 2 : 0) + (r.Title.Length > 0 ? 1 : 0);

    private static string Colored(string color, string text) => "<color=" + color + ">" + text + "</color>";

    private static Trace Record(MapItemBase item, int id, string color, Action<Trace>? more)
    {
        var p = item.Owner.Position;
        var r = new Trace
        {
            npcId = id,
            RealPos = new Vector3(p.X, p.Y, 0),
            Pos = Colored(color, "(" + Tile(p.X) + "," + Tile(p.Y) + ")"),
            Name = Colored(color, item.ElementName),
        };
        more?.Invoke(r);
        return r;
    }

    private static string Tile(float v) => Whole.Text(v / MapItemBase.TileSize);

    /// <summary>
    /// True only while UIList.Build runs inside Fill. Rows offered then wait for the ShowGuide that
    /// ends PreShowWindow.
    /// </summary>
    private bool _opening;

    // A long list is built over frames; a row filled after the opening shows the tutorial's hole over it at once.
    private void Fill()
    {
        if (layout == null) return;
        _opening = true;
        // The finally resets the flag even if the build throws; otherwise later rows would not
        // show their hole at once.
        try { UIList.Build(layout.Owner, Shown, r => new RowLook(r.Name, r.Pos, r.Title, r.haveTask, r.haveRaid, r.isTransport), Draw, Bind, Offer); }
        finally { _opening = false; }
    }

    private void Offer(UIParams row, int _)
    {
        // The pair 2 and npcId must match what Find passes to RemoveGuide, or the guide would
        // outlast the click.
        if (row.ObjectParam is Trace r) UIMask.AddGuide(row.GetComponentFromList<UiRect>("btn_find"), 2, r.npcId, !_opening);
    }

    /// <summary>What a row shows of its record; records are made anew at each opening, so they are told apart by this.</summary>
    private readonly record struct RowLook(string Name, string Pos, string Title, bool Task, bool Raid, bool Transport);

    private static void Draw(UIParams row, RowLook look)
    {
        Text(row, "txt_name", look.Name);
        Text(row, "txt_coord", look.Pos);
        Text(row, "txt_title", look.Title);
        row.GetComponentFromList("img_quest")?.SetActive(look.Task);
        row.GetComponentFromList("img_raid")?.SetActive(look.Raid);
        row.GetComponentFromList("img_transport")?.SetActive(look.Transport);
    }

    private static void Text(UIParams row, string name, string text)
    {
        if (row.GetComponentFromList<UiText>(name) is { } t) t.Text = text;
    }

    public void Find(PointerData data)
    {
        Trace? record = null;
        // The click may land on a child of the row, so the parents are climbed; a UIParams that
        // holds something other than a Trace is passed over.
        for (var o = data.Target; o != null && record == null; o = o.Parent) record = o.GetComponent<UIParams>()?.ObjectParam as Trace;
        if (record is { } r && MapManager.MainHero is { Alive: true } hero && hero.Ctrl != null)
        {
            // Only asks for a path: walking starts when the answer arrives, and a failed search is
            // just logged.
            hero.Ctrl.MoveTarget(r.RealPos);
            UIMask.RemoveGuide(2, r.npcId);
            UIMask.ShowTracing(true, r.npcId);
            Mgrs.UiMgr.GetUI<UIMain>()?.GuideTrigger();
        }
        CloseWindow();
    }
}
