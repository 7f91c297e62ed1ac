/// <summary>
/// What the registry holds when an end reply comes with no battle running: it takes the reply and does nothing,
/// until the next battle replaces it.
/// </summary>
public sealed class BareBattleManager : BattleManagerBase
{
    /// <summary>The registered battle manager, a bare one registered when there is none.</summary>
    public static BattleManagerBase Get()
    {
        var center = MsgCenter.Instance;
        if (center.GetManager(RegistryName) is BattleManagerBase mgr) return mgr;
        var obj = SceneObject.Create("__" + RegistryName);
        var bare = obj.AddComponent<BareBattleManager>();
        bare.gameOver = true;
        center.AddManager(bare);
        return bare;
    }
}
