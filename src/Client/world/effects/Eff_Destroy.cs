/// <summary>An effect that removes itself after a time, or as soon as it is disabled.</summary>
public sealed class Eff_Destroy : Component
{
    public float destroyTime;

    protected override void OnStart() => SceneObject.Destroy(Owner, destroyTime);

    protected override void OnDisable() => SceneObject.Destroy(Owner);
}
