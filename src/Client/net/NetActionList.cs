namespace KelFramework;

/// <summary>
/// The reply and push handlers of the game, one factory per handler class. The game-state handlers add
/// theirs here; every dispatch makes one instance of each when it is created.
/// </summary>
public static class NetActionList
{
    public static readonly Func<INetAction>[] Factories = Array.Empty<Func<INetAction>>();
}
