namespace KelFramework;

/// <summary>The base of the game-state models.</summary>
public class ModelBase : IMsgPost
{
    public virtual void PostMsg(IMsg msg) => Recevie(msg);

    public virtual void Recevie(IMsg msg) { }
}

/// <summary>The registry of the models: one instance of each, keyed by class name.</summary>
public sealed class ModelManager : ManagerBase
{
    // Every class whose direct base is ModelBase, in alphabetical order.
    internal static readonly Type[] ModelTypes =
    {
        typeof(BagModel), typeof(ChannelModel), typeof(ChatModel), typeof(EmailModel), typeof(GameModel),
        typeof(HateModel), typeof(HeroModel), typeof(MapModel), typeof(NpcModel), typeof(RaidModel),
        typeof(RankModel), typeof(RoleModel), typeof(ShopModel), typeof(SignModel), typeof(StoreModel),
        typeof(TaskModel), typeof(TitleModel), typeof(TravelModel),
    };

    private readonly List<KeyValuePair<string, ModelBase>> _models = new();
    private readonly Dictionary<string, ModelBase> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<ModelBase> Models => _models.ConvertAll(p => p.Value);

    public void Init()
    {
        foreach (var t in ModelTypes)
        {
            if (_byName.ContainsKey(t.Name)) continue;
            Add(t.Name, (ModelBase)Activator.CreateInstance(t)!);
        }
    }

    private void Add(string name, ModelBase model)
    {
        _byName[name] = model;
        _models.Add(new KeyValuePair<string, ModelBase>(name, model));
    }

    public T? GetModel<T>() where T : ModelBase
        => _byName.TryGetValue(typeof(T).Name, out var m) ? m as T : null;

    public T AddModel<T>() where T : ModelBase, new()
    {
        if (_byName.TryGetValue(typeof(T).Name, out var m) && m is T t) return t;
        var created = new T();
        Add(typeof(T).Name, created);
        return created;
    }

    public void RemoveModel<T>() where T : ModelBase
    {
        if (_byName.Remove(typeof(T).Name)) _models.RemoveAll(p => p.Key == typeof(T).Name);
    }

    public override void ReceiveMsg(IMsg msg)
    {
        var n = _models.Count;
        // A model added while a message is passed on receives from the next one.
        for (var i = 0; i < n && i < _models.Count; i++) _models[i].Value.Recevie(msg);
    }
}
