/// <summary>A battle against a non-player character of the tables.</summary>
public sealed class BattleWithNpc : BattleManagerBase
{
    /// <summary>
    /// Runs inside ReadyBattle once the hero is set up; leaving _other null makes ReadyBattle give
    /// the battle up through CannotStart.
    /// </summary>
    protected override void ReadyOther()
    {
        if (CopyTemp == null) return;
        var ui = _uicombat?.rightPlayer;
        // The start message decides who is fought: a boss also hands over its bossHp, the npc,
        // monster and raid starts name an npcTempId, and the rest, such as level and task starts,
        // fall back to the NpcId of the copy row.
        _other = _battleMsg switch
        {
            S2c_BattleBossStart boss => new NpcBattle(this, CopyTemp, boss.bossId, ui, boss.bossHp),
            S2c_BattleNpcStart m => new NpcBattle(this, CopyTemp, m.npcTempId, ui),
            S2c_BattleKillNpcStart m => new NpcBattle(this, CopyTemp, m.npcTempId, ui),
            S2c_BattleMonsterStart m => new NpcBattle(this, CopyTemp, m.npcTempId, ui),
            S2c_BattleRaidStart m => new NpcBattle(this, CopyTemp, m.npcTempId, ui),
            S2c_BattleMulRaidStart m => new NpcBattle(this, CopyTemp, m.npcTempId, ui),
            _ => new NpcBattle(this, CopyTemp, CopyTemp.NpcId, ui),
        };
    }

    public override void Gameover()
    {
        Mgrs.AudioMgr.StopBackMusic();
        int copyId = CopyTemp?.ID ?? 0;
        // Hurt sets hit points below 1 to 0, so a fallen hero reports exactly 0.
        float hp = HeroHp;
        bool won = HeroWon;
        // Copied because BattleRecord is static and InitBattle clears it for the next battle,
        // which would empty the list inside this request.
        var record = new List<S_Battle>(BattleRecord);
        // Each request repeats ids of its own start message. The boss one sends damage instead of
        // success: with a bossHp of 5000 in the start message and 1200 left on the opponent,
        // hurtHp is 3800.
        StreamMsg? end = _battleMsg switch
        {
            S2c_BattleNpcStart m => new C2s_BattleNpcEnd { copyId = copyId, npcTempId = m.npcTempId, currHp = hp, success = won, battleToken = BattleToken, record = record },
            S2c_BattleKillNpcStart m => new C2s_BattleKillNpcEnd { copyId = copyId, npctempid = m.npcTempId, currHp = hp, success = won, battleToken = BattleToken, record = record },
            S2c_BattleLevelStart m => new C2s_BattleLevelEnd { levelId = m.levelId, currHp = hp, success = won, battleToken = BattleToken, record = record },
            S2c_BattleTaskStart => new C2s_BattleTaskEnd { copyId = copyId, currHp = hp, success = won, battleToken = BattleToken, record = record },
            S2c_BattleMonsterStart m => new C2s_BattleMonsterEnd { mapId = m.mapId, monsterid = m.monsterid, currHp = hp, success = won, battleToken = BattleToken, record = record },
            S2c_BattleRaidStart m => new C2s_BattleRaidEnd { monsterid = m.monsterid, currHp = hp, success = won, battleToken = BattleToken, record = record },
            S2c_BattleBossStart m => new C2s_BattleBossEnd { bossId = m.bossId, hurtHp = m.bossHp - (_other?.Hp ?? 0f), battleToken = BattleToken, currHp = hp, record = record },
            S2c_BattleMulRaidStart m => new C2s_BattleMulRaidEnd { monsterid = m.monsterid, npcTempId = m.npcTempId, currHp = hp, success = won, battleToken = BattleToken, record = record },
            _ => null,
        };
        if (end == null)
        {
            Log.Error("battle end: no request for " + BattleType + " with start " + _battleMsg?.GetType().Name);
            return;
        }
        SendEnd(end);
    }

    public override void Account(StreamMsg msg)
    {
        // A boss fight shows no victory or defeat screen and BattleResult.Of has no arm for it, so
        // this branch closes the fight screen itself, goes back to the main window and returns
        // before ShowResult.
        if (BattleType == EBattleType.boss)
        {
            (MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager)?.PlayBGM(false);
            _uicombat?.CloseWindow();
            Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
            UIFade._uifade?.Show(UIFade.EUIFadeType.BW, 0.2f, null);
            SceneObject.Destroy(Owner);
            return;
        }
        ShowResult(BattleResult.Of(msg));
    }
}
