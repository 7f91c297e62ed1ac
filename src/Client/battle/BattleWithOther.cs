/// <summary>A battle against another player's snapshot.</summary>
public sealed class BattleWithOther : BattleManagerBase
{
    /// <summary>
    /// ReadyBattle checks _other right after this call, so returning without setting it ends in
    /// CannotStart instead of a fight.
    /// </summary>
    protected override void ReadyOther()
    {
        var snapshot = Snapshot(_battleMsg);
        if (snapshot == null)
        {
            Log.Error("battle start without a player: " + _battleMsg?.GetType().Name);
            return;
        }
        _other = new OtherBattle(this, snapshot, _uicombat?.rightPlayer);
    }

    /// <summary>
    /// Only the four start types listed yield a snapshot; another type, a null message or a null
    /// targetPlayer gives null, which ReadyOther logs.
    /// </summary>
    private static S_OtherAttr? Snapshot(StreamMsg? msg) => msg switch
    {
        S2c_BattlePvpStart m => m.targetPlayer,
        S2c_BattleHateStart m => m.targetPlayer,
        S2c_BattleTiGuanStart m => m.targetPlayer,
        S2c_BattleSchoolWarStart m => m.targetPlayer,
        _ => null,
    };

    public override void Gameover()
    {
        int copyId = CopyTemp?.ID ?? 0;
        bool won = HeroWon;
        // A copy of its own, since the static list is cleared when the next battle is set up.
        var record = new List<S_Battle>(BattleRecord);
        // Used by the pvp request alone; the other three take targetRoleId from the start message.
        var target = (_other as OtherBattle)?.RoleID ?? "";
        // The request follows the type of the start message, not BattleType. Only the school war
        // one reports the hero's hit points.
        StreamMsg? end = _battleMsg switch
        {
            S2c_BattlePvpStart => new C2s_BattlePvpEnd { copyId = copyId, success = won, battleToken = BattleToken, targetRoleId = target, record = record },
            S2c_BattleHateStart m => new C2s_BattleHateEnd { copyId = copyId, success = won, battleToken = BattleToken, targetRoleId = m.targetPlayer.targetRoleId, hateType = m.hateType, record = record },
            S2c_BattleTiGuanStart m => new C2s_BattleTiguanEnd { copyId = copyId, success = won, battleToken = BattleToken, targetRoleId = m.targetPlayer.targetRoleId, schoolId = m.schoolId, record = record },
            S2c_BattleSchoolWarStart m => new C2s_BattleSchoolWarEnd { copyId = copyId, success = won, battleToken = BattleToken, targetRoleId = m.targetPlayer.targetRoleId, currHp = HeroHp, record = record },
            _ => null,
        };
        if (end == null)
        {
            Log.Error("battle end: no request for " + BattleType + " with start " + _battleMsg?.GetType().Name);
            return;
        }
        SendEnd(end);
    }

    public override void Account(StreamMsg msg) => ShowResult(BattleResult.Of(msg));
}
