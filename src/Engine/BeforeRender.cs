namespace Engine;

/// <summary>A component on a camera's object that runs just before that camera renders.</summary>
public interface IBeforeRender
{
    void OnBeforeRender();
}

public static class RenderHooks
{
    /// <summary>What a camera does as it starts to render: the before-render hooks of the live components on its object.</summary>
    public static void BeforeRender(SceneObject camera)
    {
        var cs = camera.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not IBeforeRender hook || !cs[i].IsActiveAndEnabled) continue;
            try { hook.OnBeforeRender(); }
            catch (Exception e) { camera.World.LogException($"{cs[i].GetType().Name}.OnBeforeRender on {camera.Name}", e); }
        }
    }
}

public sealed partial class World
{
    /// <summary>Only the main camera draws here, so only its hooks run, once a frame.</summary>
    private void RenderMainCamera()
    {
        if (MainCamera is { } main) RenderHooks.BeforeRender(main.Owner);
    }
}
