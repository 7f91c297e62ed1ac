namespace KelFramework;

/// <summary>A bag of values on a widget or list row: typed values, the datum it shows and its named parts.</summary>
public sealed class UIParams : Component
{
    public int IntParam;
    public float FloatParam;
    public string StringParam = "";
    public object? ObjectParam;
    public SceneObject? GameObjectParam;
    public List<SceneObject> ListParam = new();

    public SceneObject? GetComponentFromList(string name)
    {
        foreach (var o in ListParam)
            if (o != null && o.Alive && o.Name == name) return o;
        return null;
    }

    public T? GetComponentFromList<T>(string name) where T : class => GetComponentFromList(name)?.GetComponent<T>();

    public T? GetComponentFromGameObject<T>() where T : class
        => GameObjectParam != null && GameObjectParam.Alive ? GameObjectParam.GetComponent<T>() : null;
}
