using System.Numerics;

namespace DidozevIzavev;

/// <summary>A copy kept by a pool.</summary>
public sealed class GameObjectPoolEntity
{
    public SceneObject Entiy = null!;
    public bool IsUse;
    public PoolDestroy? AutoDestroy;
}

/// <summary>
/// Keeps ready-made inactive copies of one template. Free copies sit inactive under the pool's object and get no
/// frame calls; the pool grows by about half its size when it runs dry and never destroys copies one by one.
/// </summary>
public sealed class GameObjectPool : Component
{
    private static long GO_ID = 10;

    static GameObjectPool() => World.AddStaticReset(() => GO_ID = 10);

    private string m_poolName = "none";
    private SceneObject? m_prefab;
    private readonly Dictionary<string, GameObjectPoolEntity> m_pool = new(StringComparer.Ordinal);
    private readonly List<GameObjectPoolEntity> m_order = new();
    private int m_poolCount;

    public string PoolName => m_poolName;
    public int FreeCount => m_poolCount;
    public int Count => m_order.Count;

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
        // Cloned under an inactive holder, so the copy's components wake only when it is handed out.
        var holder = SceneObject.Create("__pool_holder", Owner);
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

        var entity = new GameObjectPoolEntity { Entiy = copy, IsUse = false, AutoDestroy = copy.GetComponent<PoolDestroy>() };
        m_pool[copy.Name] = entity;
        m_order.Add(entity);
    }

    /// <summary>Hands out a free copy, growing the pool when none is free; none when the pool holds no copies.</summary>
    public SceneObject? Get()
    {
        if (m_poolCount <= 0)
        {
            var grow = (int)((m_order.Count + 1) * 0.5);
            for (var i = 0; i < grow; i++) Add(m_prefab!);
        }
        foreach (var e in m_order)
        {
            if (e.IsUse || !e.Entiy.Alive) continue;
            e.IsUse = true;
            m_poolCount--;
            e.Entiy.SetActive(true);
            e.AutoDestroy?.PoolRelease();
            return e.Entiy;
        }
        return null;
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
    }

    public void ClearPool()
    {
        foreach (var e in m_order) SceneObject.Destroy(e.Entiy);
        m_order.Clear();
        m_pool.Clear();
        m_poolCount = 0;
    }

    public void HidePool()
    {
        foreach (var e in m_order)
        {
            e.Entiy.SetActive(false);
            e.IsUse = false;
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
