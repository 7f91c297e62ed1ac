using System.Numerics;

/// <summary>The move messages of the other players; every per-id operation ignores an id it does not hold.</summary>
public sealed partial class PlayersManager
{
    /// <summary>Places or moves each player's avatar and fills it; before the pool exists the adds wait for it.</summary>
    public void OnAddPlayers(List<S_Player> players)
    {
        CallTrace.Op("PlayersManager.OnAddPlayers", string.Join(",", players.Select(p => p.playerId)));
        if (playerPool == null)
        {
            if (_loadFailed)
            {
                Log.Warn("other players not shown: no avatar template (" + players.Count + ")");
                return;
            }
            _pendingAdds.AddRange(players);
            LoadTemplate();
            return;
        }
        AddPlayers(players);
    }

    private void AddPlayers(List<S_Player> players)
    {
        foreach (var data in players)
        {
            if (!Finite(data.pos) || !Finite(data.target) || !float.IsFinite(data.speed))
            {
                Log.Warn("player " + data.playerId + " not shown: position or speed is not a number");
                continue;
            }
            var at = new Vector3(data.pos.x, data.pos.y, 0);
            if (otherPlayers.TryGetValue(data.playerId, out var avatar)) avatar.Owner.Position = at;
            else
            {
                var obj = playerPool!.Get(at, Quaternion.Identity);
                avatar = obj?.GetComponent<OtherCtrl>();
                if (avatar == null)
                {
                    Log.Error("other player pool gave no avatar");
                    return;
                }
                otherPlayers[data.playerId] = avatar;
            }
            avatar.Init(data, this);
        }
    }

    public void OnPlayerLeaveMap(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerLeaveMap", playerId);
        if (otherPlayers.Remove(playerId, out var avatar)) Return(avatar);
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
        if (!otherPlayers.TryGetValue(playerId, out var avatar) || !Finite(targetPos, playerId)) return;
        avatar.TranslatePos(V(targetPos));
    }

    public void OnPlayerStartMove(int playerId, float speed, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerStartMove", playerId, speed, targetPos);
        if (!otherPlayers.TryGetValue(playerId, out var avatar) || !Finite(targetPos, playerId)) return;
        if (!float.IsFinite(speed))
        {
            Log.Warn("player " + playerId + " move ignored: speed is not a number");
            return;
        }
        avatar.State = EPlayerState.move;
        avatar.StartMove(V(targetPos), speed);
    }

    /// <summary>Only a walking avatar stops; an idle or fighting one keeps its state and place.</summary>
    public void OnPlayerStopMove(int playerId, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerStopMove", playerId, targetPos);
        if (!otherPlayers.TryGetValue(playerId, out var avatar) || avatar.State != EPlayerState.move || !Finite(targetPos, playerId)) return;
        avatar.State = EPlayerState.idle;
        avatar.StopMove(V(targetPos));
    }

    public void OnChangeTitle(int playerId, int titleId)
    {
        CallTrace.Op("PlayersManager.OnChangeTitle", playerId, titleId);
        if (otherPlayers.TryGetValue(playerId, out var avatar)) avatar.TitleId = titleId;
    }

    private static Vector2 V(_Vector2 v) => new(v.x, v.y);

    private static bool Finite(_Vector2 v) => float.IsFinite(v.x) && float.IsFinite(v.y);

    private static bool Finite(_Vector2 v, int playerId)
    {
        if (Finite(v)) return true;
        Log.Warn("player " + playerId + " move ignored: position is not a number");
        return false;
    }
}
