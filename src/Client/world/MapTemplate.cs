/// <summary>A map's table row, as far as the game connection reads it.</summary>
public sealed partial class MapTemplate
{
    public int ID;
    /// <summary>1 on maps where moves are synchronised with the server.</summary>
    public int NeedSyncMove;
}
