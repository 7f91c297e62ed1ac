/// <summary>
/// The mesh fog of a map, as far as the map manager and the scene set-up call it: the calls are recorded until
/// the fog of war itself lands.
/// </summary>
public sealed class FogOfWarMesh : Component
{
    public SceneObject? Viewer;
    public bool isAutoCreate = true;
    public SceneObject? tl, tr, bl, br;

    /// <summary>Every call, oldest first: "CreateFog(path)", "CreateFog()", "SaveFog(folder, name)".</summary>
    public List<string> Calls { get; } = new();

    public void CreateFog(string path)
    {
        CallTrace.Op("FogOfWarMesh.CreateFog", path);
        Calls.Add("CreateFog(" + path + ")");
    }

    public void CreateFog()
    {
        CallTrace.Op("FogOfWarMesh.CreateFog");
        Calls.Add("CreateFog()");
    }

    public void SaveFog(string folder, string name)
    {
        CallTrace.Op("FogOfWarMesh.SaveFog", folder, name);
        Calls.Add("SaveFog(" + folder + ", " + name + ")");
    }
}

/// <summary>The fog that follows the hero and is never saved; its calls are recorded until the fog of war lands.</summary>
public sealed class FogOfWarMeshFollow : Component
{
    public SceneObject? Viewer;

    public List<string> Calls { get; } = new();

    public void CreateFog()
    {
        CallTrace.Op("FogOfWarMeshFollow.CreateFog");
        Calls.Add("CreateFog()");
    }
}
