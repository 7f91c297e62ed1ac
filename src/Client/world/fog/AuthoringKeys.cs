/// <summary>
/// Tells the authoring fog whether its save key (S) went up this frame. Until the engine's keyboard is joined here
/// it answers what a test scripts, and no key otherwise.
/// </summary>
public static class AuthoringKeys
{
    static AuthoringKeys() => World.AddStaticReset(() => SaveReleased = _ => false);

    public static Func<World, bool> SaveReleased { get; set; } = _ => false;
}
