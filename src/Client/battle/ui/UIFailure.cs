/// <summary>The defeat screen: a lost battle (with a duel's points) or a run-away.</summary>
public sealed class UIFailure : BattleResultScreen
{
    public const string NoAward = "未获得奖励";
    public const string Sound = "sd_failure";

    public enum EUIFailureType
    {
        escape = 0,
        failure = 1,
    }

    public override void PreShowWindow()
    {
        // Both forms are tested because a boxed enum does not match int, nor a boxed int the enum.
        // With neither present the screen shows a lost battle.
        var kind = ViewData["type"] is EUIFailureType k ? k : ViewData["type"] is int i ? (EUIFailureType)i : EUIFailureType.failure;
        var text = NoAward;
        if (kind == EUIFailureType.failure)
        {
            if (ViewModel is EBattleType t) type = t;
            int points = ViewData["ljPoint"] is int p ? p : 0;
            // Points appear only for a pvp loss with a non-zero amount; otherwise the no-award
            // text stays.
            if (points != 0 && type == EBattleType.pvp) text = "获得奖励:\n+论剑点:" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (awardText != null) awardText.Text = text;
        PlayOnce(Sound);
    }
}
