using System.Collections;
using System.Globalization;

/// <summary>Loading, the action gauge, turns, death, the end request and leaving.</summary>
public abstract partial class BattleManagerBase
{
    public const float GameOverWait = 2f;

    /// <summary>Loads and shows the battle, then starts the gauge a second after the fight screen opens.</summary>
    protected IEnumerator ReadyBattle()
    {
        if (CopyTemp == null)
        {
            Log.Error("copy not found id=" + _copyId);
            CannotStart();
            yield break;
        }
        var bgName = MapManager.Template?.BackGroundImage;
        if (string.IsNullOrEmpty(bgName)) Log.Warn("battle background: no map row");
        else
        {
            var bg = Load(EAssetGroup.textures, bgName);
            if (bg != null)
            {
                while (!bg.IsDone) yield return null;
                _uicombat?.SetCombatBG(bg.Object);
            }
        }

        var heroAttr = HeroModel.BattleHero;
        if (heroAttr == null)
        {
            Log.Error("hero not found");
            CannotStart();
            yield break;
        }
        var player = new PlayerBattle(this, heroAttr, _uicombat?.leftPlayer, BattleType == EBattleType.pvp);
        _player = player;
        if (!player.IsReady || Mgrs.ModelMgr.GetModel<RoleModel>()?.GetPowerState() == null)
        {
            if (player.IsReady) Log.Error("PowerStateTemplate id not found id=" + Mgrs.ModelMgr.GetModel<RoleModel>()?.Lv);
            CannotStart();
            yield break;
        }
        player.LoadModel();
        var slots = player.GetEquipSkills();
        if (!Finite(player, slots))
        {
            CannotStart();
            yield break;
        }
        _uicombat?.SetEquipSkills(slots);

        ReadyOther();
        if (_other == null || !_other.IsReady || !Finite(_other, (_other as OtherBattle)?.Skills))
        {
            CannotStart();
            yield break;
        }
        _other.LoadModel();

        AudioEffectVolume.Mute = true;
        AudioClip? clip = null;
        if (CopyTemp.Bgms.Count == 0) Log.Warn("copy bgms empty id=" + CopyTemp.ID + ", no battle music");
        else
        {
            var name = CopyTemp.Bgms[World.Random.Int(0, CopyTemp.Bgms.Count)];
            var music = Load(EAssetGroup.sounds, name);
            if (music != null)
            {
                while (!music.IsDone) yield return null;
                clip = music.Object as AudioClip;
            }
        }

        UIQuickLoad.Hide();
        _uicombat?.OpenWindow(null);
        _uicombat?.SetBattleText("<color=#00ff00>您</color>与<color=#ff0000>" + PlayerText.Sanitize(_other.NickName) + "</color>的战斗即将开始。");
        if (clip != null) Mgrs.AudioMgr.PlayBackMusic(clip);
        yield return Wait.Seconds(1f);
        GoBattle();
    }

    private static AssetLoader? Load(EAssetGroup group, string name)
    {
        try { return Mgrs.AssetMgr.LoadAsset(group, name, null); }
        catch (InvalidOperationException e)
        {
            Log.Error("battle load " + group + "/" + name + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Whether a battler's hit points and attributes, its skills' included, are finite numbers: with one that is
    /// not, no turn comes or nobody dies. The first such value is logged.
    /// </summary>
    private static bool Finite(BattleBase battler, IEnumerable<Skill?>? skills)
    {
        string? bad = null;
        if (!float.IsFinite(battler.Hp)) bad = "hp " + battler.Hp.ToString(CultureInfo.InvariantCulture);
        else if (battler.Attr.NotFinite() is { } type) bad = "attr " + type;
        else
        {
            foreach (var skill in skills ?? [])
                if (skill?.NotFinite() is { } t)
                {
                    bad = "skill " + skill.Attr.SkillId.ToString(CultureInfo.InvariantCulture) + " attr " + t;
                    break;
                }
        }
        if (bad == null) return true;
        Log.Error("battle not started: " + battler.Camp + " value not finite, " + bad);
        return false;
    }

    /// <summary>
    /// A row the battle needs is missing or a value is not finite: it leaves as a run-away does (the server's
    /// battle stays open, no end request), frees the map's monsters and brings the map back.
    /// </summary>
    private void CannotStart()
    {
        MapManager.IsLockMonsterBattle = false;
        RunAway();
        UIQuickLoad.Hide();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }

    /// <summary>Starts the gauge again with the speeds of now; nothing once the battle is over.</summary>
    public void CalSpeed()
    {
        if (gameOver || _player == null || _other == null) return;
        _playerSpeed = _player.Attr.GetAttr(EAttrType.shenfa).Val;
        _otherSpeed = _other.Attr.GetAttr(EAttrType.shenfa).Val;
        if (_playerSpeed > _otherSpeed)
        {
            if (_playerSpeed / _otherSpeed > 2f) _otherSpeed = _playerSpeed / 2f;
            _maxDistance = _playerSpeed;
        }
        else
        {
            if (_otherSpeed / _playerSpeed > 2f) _playerSpeed = _otherSpeed / 2f;
            _maxDistance = _otherSpeed;
        }
        _isMove = true;
    }

    protected override void OnUpdate()
    {
        if (!_isMove || gameOver || _player == null || _other == null) return;
        float dt = World.Clock.Delta;
        _playerDistance += dt * _playerSpeed;
        _otherDistance += dt * _otherSpeed;
        if (_playerDistance >= _maxDistance || _otherDistance >= _maxDistance)
        {
            var acting = _playerDistance >= _otherDistance ? _player : _other;
            if (acting == _player) _playerDistance -= _maxDistance;
            else _otherDistance -= _maxDistance;
            _isMove = false;
            acting.ReadySkill();
        }
        Log.Info(CultureInfo.InvariantCulture, "player speed={0},currDistance={1},maxdistance={2}", _playerSpeed, _playerDistance, _maxDistance);
        Log.Info(CultureInfo.InvariantCulture, "other speed={0},currDistance={1},maxdistance={2}", _otherSpeed, _otherDistance, _maxDistance);
        _player.BattleUI?.SetMove(_playerDistance / _maxDistance);
        _other.BattleUI?.SetMove(_otherDistance / _maxDistance);
    }

    /// <summary>A battler's turn is done: its buffs count the turn, then the gauge runs again.</summary>
    public void ReleaseSkillFinish(BattleBase battler)
    {
        battler.RoundLoop();
        CalSpeed();
    }

    /// <summary>A battler died: the fight stops and the end request goes out after <paramref name="timer"/> seconds of battle time.</summary>
    public void BattlerDie(BattleBase battler, int timer)
    {
        gameOver = true;
        _isMove = false;
        StopAllRoutines();
        StartRoutine(WaitGameOver(timer));
    }

    public IEnumerator WaitGameOver(int timer)
    {
        yield return Wait.Seconds(timer);
        if (IsSyncMap) GameGlobal.GameNet.PlayerLeaveBattle();
        World.Clock.Scale = 1f;
        Gameover();
    }

    /// <summary>Leaves without an end request.</summary>
    public void RunAway()
    {
        World.Clock.Scale = 1f;
        if (IsSyncMap) GameGlobal.GameNet.PlayerLeaveBattle();
        StopAllRoutines();
        _isMove = false;
        gameOver = true;
        SceneObject.Destroy(Owner);
        if (BattleType is EBattleType.monster or EBattleType.raid) (MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager)?.BackBornPos();
    }

    /// <summary>Sends an end request with the waiting indicator; the token stays out of the log.</summary>
    protected static void SendEnd(StreamMsg msg)
    {
        var bytes = msg.Pack();
        Log.Info("battle end msgid=" + msg.MsgId + ",length=" + bytes.Length);
        GameNetManager.SendNetMsg(msg, true);
    }

    /// <summary>The hero's hit points now, for the end request.</summary>
    protected float HeroHp => _player?.Hp ?? 0f;

    protected bool HeroWon => _player is { IsDead: false };
}
