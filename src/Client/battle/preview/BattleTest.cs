using System.Collections;

/// <summary>
/// A skill preview on the fight screen, for the preview scene only: a model on each panel, and a skill row played
/// with Space at its own timing (release, hit, finish); R loads the models and the row again.
/// </summary>
public sealed class BattleTest : Component
{
    public const string Finished = "技能释放完毕";
    public const float PreviewHp = 100f;

    public int SkillID = 300;
    /// <summary>The left panel shows "male" when set, else "female".</summary>
    public bool 左男 = true;
    /// <summary>The right panel shows "male" when set, else "female".</summary>
    public bool 右男 = true;
    /// <summary>An animation to play in place of the row's; none: the row's.</summary>
    public string SkillAnim = "";

    private UICombat? _combat;
    private SkillTemplate? _row;

    public SkillTemplate? Row => _row;

    protected override void OnStart()
    {
        _combat = Mgrs.UiMgr.GetUI<UICombat>();
        Mgrs.UiMgr.GetUI<UIToast>()?.OpenWindow(null);
        _combat?.OpenWindow(null);
        Reload();
    }

    public void Reload()
    {
        _combat?.leftPlayer?.SetModel(左男 ? "male" : "female");
        _combat?.rightPlayer?.SetModel(右男 ? "male" : "female");
        _combat?.rightPlayer?.SetHp(PreviewHp, PreviewHp);
        _row = Mgrs.TableMgr.Get<SkillTemplate>(SkillID);
        if (_row == null) Log.Error("skill not found");
    }

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.R)) Reload();
        if (World.Input.GetKeyDown(Key.Space) && _row != null) StartRoutine(Play(_row));
    }

    private IEnumerator Play(SkillTemplate row)
    {
        var left = _combat?.leftPlayer;
        var right = _combat?.rightPlayer;
        left?.PlayAnim(string.IsNullOrEmpty(SkillAnim) ? row.SkillAnim : SkillAnim);
        left?.PlayEffect(row.ReleaseEffect);
        yield return Wait.Seconds(row.ReleaseTime);
        right?.PlayEffect(row.HitEffect);
        yield return Wait.Seconds(row.HitTime);
        right?.Hurt(0f, PreviewHp, PreviewHp, true);
        yield return Wait.Seconds(row.FinishTime);
        UIToast.CreateHUD(Finished, Color.green);
    }
}
