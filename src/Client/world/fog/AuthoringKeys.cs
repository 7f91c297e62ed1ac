/// <summary>The authoring fog's save key: S, released on the world's keyboard this frame.</summary>
public static class AuthoringKeys
{
    public const Key SaveKey = Key.S;

    public static bool SaveReleased(World world) => world.Input.GetKeyUp(SaveKey);
}
