using System.Numerics;

/// <summary>
/// The move messages of the other players; every per-id operation ignores an id it does not hold, and keeps what
/// it says of a player that waits to be shown for the moment it is.
/// </summary>
public sealed partial class PlayersManager
{
    /// <summary>
    /// Places or moves each player's avatar and fills it; before the pool exists the adds wait for it, and past the
    /// frame's avatars they wait for the next frames.
    /// </summary>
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
            if (otherPlayers.TryGetValue(data.playerId, out var avatar))
            {
                avatar.Owner.Position = At(data);
                avatar.Init(data, this);
            }
            else if (_waiting.TryGetValue(data.playerId, out var waiting))
            {
                // Filled anew in its place; what was said of it before is overwritten by the new fill.
                waiting.Record = data;
                waiting.Then?.Clear();
            }
            else if (_waiting.Count == 0 && CanShow()) Show(data);
            else
            {
                _waiting[data.playerId] = new Waiting(data);
                _waitingOrder.Enqueue(data.playerId);
            }
        }
    }

    private static Vector3 At(S_Player data) => new(data.pos.x, data.pos.y, 0);

    /// <summary>The frame may take one more avatar.</summary>
    private bool CanShow()
    {
        var frame = World.Clock.FrameCount;
        if (frame != _shownFrame) (_shownFrame, _shownInFrame) = (frame, 0);
        return _shownInFrame < AddsPerFrame && playerPool!.CanGive;
    }

    private void Show(S_Player data)
    {
        _shownInFrame++;
        var avatar = playerPool!.Get(At(data), Quaternion.Identity)?.GetComponent<OtherCtrl>();
        if (avatar == null)
        {
            Log.Error("other player pool gave no avatar: player " + data.playerId + " not shown");
            return;
        }
        otherPlayers[data.playerId] = avatar;
        avatar.Init(data, this);
    }

    /// <summary>The waiting players the frame can take, in the order they came, each followed by what was said of it.</summary>
    private void ShowWaiting()
    {
        while (_waitingOrder.Count > 0 && CanShow())
        {
            // An id whose player left while it waited, or that waits again further back, is passed over.
            if (!_waiting.Remove(_waitingOrder.Dequeue(), out var w)) continue;
            Show(w.Record);
            if (w.Then == null) continue;
            foreach (var said in w.Then) Do(w.Record.playerId, said);
        }
        if (_waiting.Count == 0) _waitingOrder.Clear();
    }

    /// <summary>Keeps a per-id message for a player that waits to be shown; false when the player does not wait.</summary>
    private bool Later(int playerId, in Said said)
    {
        if (!_waiting.TryGetValue(playerId, out var w)) return false;
        (w.Then ??= new List<Said>()).Add(said);
        return true;
    }

    private void Do(int playerId, in Said said)
    {
        switch (said.Kind)
        {
            case SaidKind.EnterBattle: EnterBattle(playerId); break;
            case SaidKind.LeaveBattle: LeaveBattle(playerId); break;
            case SaidKind.Translate: TranslatePos(playerId, said.Pos); break;
            case SaidKind.StartMove: StartMove(playerId, said.Speed, said.Pos); break;
            case SaidKind.StopMove: StopMove(playerId, said.Pos); break;
            case SaidKind.Title: ChangeTitle(playerId, said.TitleId); break;
        }
    }

    public void OnPlayerLeaveMap(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerLeaveMap", playerId);
        if (otherPlayers.Remove(playerId, out var avatar)) Return(avatar);
        else _waiting.Remove(playerId);
    }

    public void OnPlayerLeaveMap(List<int> players)
    {
        foreach (var id in players) OnPlayerLeaveMap(id);
    }

    public void OnPlayerEnterBattle(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerEnterBattle", playerId);
        if (!Later(playerId, new Said(SaidKind.EnterBattle))) EnterBattle(playerId);
    }

    private void EnterBattle(int playerId)
    {
        if (otherPlayers.TryGetValue(playerId, out var avatar)) avatar.State = EPlayerState.battle;
    }

    public void OnPlayerLeaveBattle(int playerId)
    {
        CallTrace.Op("PlayersManager.OnPlayerLeaveBattle", playerId);
        if (!Later(playerId, new Said(SaidKind.LeaveBattle))) LeaveBattle(playerId);
    }

    private void LeaveBattle(int playerId)
    {
        if (otherPlayers.TryGetValue(playerId, out var avatar)) avatar.State = EPlayerState.idle;
    }

    public void OnPlayerTranslatePos(int playerId, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerTranslatePos", playerId, targetPos);
        if (!Later(playerId, new Said(SaidKind.Translate, Pos: targetPos))) TranslatePos(playerId, targetPos);
    }

    private void TranslatePos(int playerId, _Vector2 targetPos)
    {
        if (!otherPlayers.TryGetValue(playerId, out var avatar) || !Finite(targetPos, playerId)) return;
        avatar.TranslatePos(V(targetPos));
    }

    public void OnPlayerStartMove(int playerId, float speed, _Vector2 targetPos)
    {
        CallTrace.Op("PlayersManager.OnPlayerStartMove", playerId, speed, targetPos);
        if (!Later(playerId, new Said(SaidKind.StartMove, speed, targetPos))) StartMove(playerId, speed, targetPos);
    }

    private void StartMove(int playerId, float speed, _Vector2 targetPos)
    {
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
        if (!Later(playerId, new Said(SaidKind.StopMove, Pos: targetPos))) StopMove(playerId, targetPos);
    }

    private void StopMove(int playerId, _Vector2 targetPos)
    {
        if (!otherPlayers.TryGetValue(playerId, out var avatar) || avatar.State != EPlayerState.move || !Finite(targetPos, playerId)) return;
        avatar.State = EPlayerState.idle;
        avatar.StopMove(V(targetPos));
    }

    public void OnChangeTitle(int playerId, int titleId)
    {
        CallTrace.Op("PlayersManager.OnChangeTitle", playerId, titleId);
        if (!Later(playerId, new Said(SaidKind.Title, TitleId: titleId))) ChangeTitle(playerId, titleId);
    }

    private void ChangeTitle(int playerId, int titleId)
    {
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

    private sealed class Waiting(S_Player record)
    {
        public S_Player Record = record;
        public List<Said>? Then;
    }

    private enum SaidKind { EnterBattle, LeaveBattle, Translate, StartMove, StopMove, Title }

    /// <summary>A per-id message kept for a player that waits to be shown.</summary>
    private readonly record struct Said(SaidKind Kind, float Speed = 0, _Vector2 Pos = default, int TitleId = 0);

    private readonly Dictionary<int, Waiting> _waiting = new();
    private readonly Queue<int> _waitingOrder = new();
    private int _shownFrame = -1;
    private int _shownInFrame;
}
