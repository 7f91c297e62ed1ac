using System.Numerics;

namespace DidozevIzavev;

/// <summary>A copy kept by a pool.</summary>
public sealed class GameObjectPoolEntity
{
    public SceneObject Entiy = null!;
    public bool IsUse;
    public PoolDestroy? AutoDestroy;
    internal int Index;   // its place in the pool's creation order
}

/// <summary>
/// Keeps ready-made inactive copies of one template. Free copies sit inactive under the pool's object and get no
/// frame calls; the pool grows by about half its size when it runs dry and never destroys copies one by one.
/// The pool makes at most <see cref="GrowAtOnce"/> copies a frame: a growth larger than that goes on in the frames
/// after, and a <see cref="Get()"/> that finds no copy free once this frame's copies are made gives none.
/// </summary>
public sealed class GameObjectPool : Component
{
    public const int GrowAtOnce = 64;

    private static long GO_ID = 10;

    static GameObjectPool() => World.AddStaticReset(() => GO_ID = 10);

    private string m_poolName = "none";
    private SceneObject? m_prefab;
    private readonly Dictionary<string, GameObjectPoolEntity> m_pool = new(StringComparer.Ordinal);
    private readonly List<GameObjectPoolEntity> m_order = new();
    private int m_poolCount;

    // The free copies by their place in creation order, the first one on top: a hand-out takes no scan.
    private readonly PriorityQueue<int, int> _free = new();
    private int _growLeft;
    private int _grewFrame = -1;
    private int _grewInFrame;

    public string PoolName => m_poolName;
    public int FreeCount => m_poolCount;
    public int Count => m_order.Count;

    /// <summary>Copies of the growth under way that are still to be made.</summary>
    public int GrowthLeft => _growLeft;

    /// <summary>Whether <see cref="Get()"/> gives a copy now: one is free, or this frame may still make one.</summary>
    public bool CanGive => m_poolCount > 0 || m_order.Count > 0 && GrowRoom > 0;

    private int GrowRoom
    {
        get
        {
            var frame = World.Clock.FrameCount;
            if (frame != _grewFrame) (_grewFrame, _grewInFrame) = (frame, 0);
            return GrowAtOnce - _grewInFrame;
        }
    }

    public void Init(SceneObject template, int initNum)
    {
        m_prefab = template;
        m_poolName = template.Name;
        for (var i = 0; i < initNum; i++) Add(template);
    }

    /// <summary>Adds one free copy of <paramref name="template"/>.</summary>
    public void Add(SceneObject template)
    {
        m_prefab ??= template;
        m_poolCount++;
        // Cloned under an inactive holder, so the copy's components wake only when it is handed out. The holder is
        // a root: taking it off the pool's object would search that object's children, one per copy.
        var holder = SceneObject.Create("__pool_holder", null);
        holder.SetActive(false);
        var copy = SceneObject.Clone(template, holder);
        copy.SetActive(false);
        copy.SetParent(Owner, keepWorld: false);
        SceneObject.DestroyImmediate(holder);

        copy.Name = template.Name + "#" + GO_ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GO_ID++;
        copy.LocalPosition = template.LocalPosition;
        copy.LocalScale = template.LocalScale;
        SetWorldRotation(copy, template.WorldRotation);

        var entity = new GameObjectPoolEntity { Entiy = copy, IsUse = false, AutoDestroy = copy.GetComponent<PoolDestroy>(), Index = m_order.Count };
        m_pool[copy.Name] = entity;
        _free.Enqueue(m_order.Count, m_order.Count);
        m_order.Add(entity);
    }

    /// <summary>
    /// Hands out a free copy, growing the pool when none is free; none when the pool holds no copies, or when none
    /// is free and this frame has made its copies.
    /// </summary>
    public SceneObject? Get()
    {
        if (m_poolCount <= 0)
        {
            if (_growLeft == 0) _growLeft = (int)((m_order.Count + 1) * 0.5);
            Grow();
        }
        // The first free copy in creation order; one destroyed from outside is passed over.
        while (_free.TryDequeue(out var index, out _))
        {
            var e = m_order[index];
            if (e.IsUse || !e.Entiy.Alive) continue;
            e.IsUse = true;
            m_poolCount--;
            e.Entiy.SetActive(true);
            e.AutoDestroy?.PoolRelease();
            return e.Entiy;
        }
        return null;
    }

    /// <summary>The next part of the growth under way.</summary>
    private void Grow()
    {
        var n = Math.Min(_growLeft, GrowRoom);
        _growLeft -= n;
        _grewInFrame += n;
        for (var i = 0; i < n; i++) Add(m_prefab!);
    }

    protected override void OnUpdate()
    {
        if (_growLeft > 0) Grow();
    }

    public SceneObject? Get(Vector3 position, Quaternion rotation)
    {
        var obj = Get();
        if (obj == null) return null;
        obj.Position = position;
        SetWorldRotation(obj, rotation);
        return obj;
    }

    /// <summary>Takes a handed-out copy back; a copy already free is left alone.</summary>
    public void Set(SceneObject? obj)
    {
        if (obj == null || !m_pool.TryGetValue(obj.Name, out var e) || e.Entiy != obj)
        {
            Log.Info(m_poolName + ":" + (obj?.Name ?? "null") + "not in pool");
            return;
        }
        if (!e.IsUse) return;
        obj.SetParent(Owner);
        obj.SetActive(false);
        e.IsUse = false;
        m_poolCount++;
        _free.Enqueue(e.Index, e.Index);
    }

    public void ClearPool()
    {
        foreach (var e in m_order) SceneObject.Destroy(e.Entiy);
        m_order.Clear();
        m_pool.Clear();
        _free.Clear();
        _growLeft = 0;
        m_poolCount = 0;
    }

    public void HidePool()
    {
        _free.Clear();
        for (var i = 0; i < m_order.Count; i++)
        {
            var e = m_order[i];
            e.Entiy.SetActive(false);
            e.IsUse = false;
            _free.Enqueue(i, i);
        }
        m_poolCount = m_order.Count;
    }

    /// <summary>The template name of a copy: its name up to the first "#".</summary>
    public static string GetPoolNameByObj(SceneObject? obj)
    {
        if (obj == null)
        {
            Log.Error("object is null;");
            return "";
        }
        var i = obj.Name.IndexOf('#', StringComparison.Ordinal);
        if (i < 0)
        {
            Log.Error("name has no '#';" + obj.Name);
            return obj.Name;
        }
        return obj.Name[..i];
    }

    protected override void OnDestroy() => ClearPool();

    private static void SetWorldRotation(SceneObject o, Quaternion world)
        => o.LocalRotation = o.Parent == null ? world : Quaternion.Inverse(o.Parent.WorldRotation) * world;
}
