namespace Engine;

public sealed partial class World
{
    /// <summary>Destroys one component at once (its disable and destroy hooks run now); the object stays.</summary>
    public void DestroyImmediate(Component? c)
    {
        if (c == null || !c.Alive || c.World != this) return;
        DestroyComponentNow(c);
    }
}
