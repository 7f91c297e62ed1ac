namespace KelFramework;

/// <summary>
/// The reply and push handlers of the game, one factory per handler class, grouped by domain. Every dispatch makes
/// one instance of each when it is created; the first handler of an id wins.
/// </summary>
public static class NetActionList
{
    public static readonly Func<INetAction>[] Factories =
    {
        // sign-in and role entry
        () => new Act_EnterGame(),
        () => new Act_Nosession(),
        () => new Act_Relogin(),
        () => new Act_CreateRole(),
        () => new Act_EnterMainScene(),
        () => new Act_Lamp(),
        () => new Act_DayChange(),
    };
}
