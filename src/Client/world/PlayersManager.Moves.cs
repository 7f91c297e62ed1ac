using MsgDefine;

/// <summary>
/// The other players of a synchronised map, as far as the move replies call it: one avatar per player id with its
/// record, state, place and relationship to the role. Walking, the pool and the interest area come with the map runtime.
/// </summary>
public sealed partial class PlayersManager
{
    public Dictionary<int, OtherCtrl> otherPlayers { get; } = new();

    public List<OtherCtrl> GetPlayersInfo() => otherPlayers.Values.ToList();

    /// <summary>A known id is placed again and filled anew; an unknown one gets an avatar.</summary>
    public void OnAddPlayers(List<S_Player> players)
    {
        CallTrace.Op("PlayersManager.OnAddPlayers", string.Join(",", players.Select(p => p.playerId)));
        foreach (var data in players)
        {
            if (!otherPlayers.TryGetValue(data.playerId, out var avatar))
                otherPlayers[data.playerId] = avatar = SceneObject.Create("otherPlayer", Owner).AddComponent<OtherCtrl>();
            avatar.Init(data, this);
        }
    }

    public void OnPlayerLeaveMap(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerLeaveMap", playerId);
        if (!otherPlayers.Remove(playerId, out var avatar)) return;
        SceneObject.Destroy(avatar.Owner);
    }

    public void OnPlayerLeaveMap(List<int> players)
    {
        foreach (var id in players) OnPlayerLeaveMap(id);
    }

    public void OnPlayerEnterBattle(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerEnterBattle", playerId);
        if (otherPlayers.TryGetValue(playerId, out var avatar)) avatar.State = EPlayerState.battle;
    }

    public void OnPlayerLeaveBattle(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerLeaveBattle", playerId);
        if (otherPlayers.TryGetValue(playerId, out var avatar)) avatar.State = EPlayerState.idle;
    }

    public void OnPlayerTranslatePos(int playerId, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerTranslatePos", playerId, targetPos);
        if (otherPlayers.TryGetValue(playerId, out var avatar)) avatar.Position = targetPos;
    }

    public void OnPlayerStartMove(int playerId, float speed, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerStartMove", playerId, speed, targetPos);
        if (!otherPlayers.TryGetValue(playerId, out var avatar)) return;
        avatar.State = EPlayerState.move;
        avatar.Speed = speed;
        avatar.Target = targetPos;
    }

    /// <summary>Only a walking avatar stops; an idle or fighting one keeps its state.</summary>
    public void OnPlayerStopMove(int playerId, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerStopMove", playerId, targetPos);
        if (!otherPlayers.TryGetValue(playerId, out var avatar) || avatar.State != EPlayerState.move) return;
        avatar.State = EPlayerState.idle;
        avatar.Target = targetPos;
    }

    /// <summary>1 on the role's hate list, 2 in the school at war with the role's, else 0.</summary>
    public int GetRelationship(OtherCtrl other)
    {
        var hate = Mgrs.ModelMgr.GetModel<HateModel>();
        if (hate != null && hate.HatePlayers.Contains(other.Role_Id)) return 1;
        var role = Mgrs.ModelMgr.GetModel<RoleModel>();
        if (role == null || role.SchoolId == 0 || role.EnemySchoolId == 0) return 0;
        return role.EnemySchoolId == other.SchoolId ? 2 : 0;
    }

    /// <summary>Every avatar hears the replies that may change its relationship.</summary>
    public override void ReceiveMsg(IMsg msg)
    {
        foreach (var avatar in otherPlayers.Values.ToList()) avatar.PostMsg(msg);
    }

    private void ForgetPlayers()
    {
        foreach (var avatar in otherPlayers.Values) SceneObject.Destroy(avatar.Owner);
        otherPlayers.Clear();
    }
}
