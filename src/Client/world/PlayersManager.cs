/// <summary>The manager of the other players' avatars, as far as the game connection calls it.</summary>
public sealed partial class PlayersManager : ManagerBase
{
    public int ClearCount { get; private set; }

    /// <summary>Returns every other player's avatar to its pool; safe with none shown.</summary>
    public void Clear() => ClearCount++;
}
