/// <summary>What the result screens read of an end reply.</summary>
public sealed record BattleResult(bool Success, int Gold, int Repair, IDictionary<int, int> Items, int LjPoint, int Honor, int Contribute)
{
    /// <summary>
    /// Matches on the reply's runtime type and fills the values a reply does not carry with 0 or an
    /// empty dictionary: ljPoint comes only from pvp, honor from TiGuan, contribute from school
    /// war. A type without an arm, or null, ends in the last one and so reads as a defeat with no
    /// rewards. The last three arguments are all ints matched by position, so swapping two of them
    /// still compiles.
    /// </summary>
    public static BattleResult Of(StreamMsg msg) => msg switch
    {
        S2c_BattleNpcEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleKillNpcEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleLevelEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleTaskEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleMonsterEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleRaidEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleMulRaidEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattlePvpEnd m => new(m.success, m.awardGold, m.awardRepair, new Dictionary<int, int>(), m.awardLjPoint, 0, 0),
        S2c_BattleHateEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, 0, 0),
        S2c_BattleTiGuanEnd m => new(m.success, m.awardGold, m.awardRepair, m.awardItems, 0, m.awardHonor, 0),
        S2c_BattleSchoolWarEnd m => new(m.success, m.awardGold, m.awardRepair, new Dictionary<int, int>(), 0, 0, m.awardSchoolCriet),
        _ => new(false, 0, 0, new Dictionary<int, int>(), 0, 0, 0),
    };
}

public abstract partial class BattleManagerBase
{
    /// <summary>Opens the victory or defeat screen with the reply's values and leaves; the fight screen stays beneath.</summary>
    protected void ShowResult(BattleResult r)
    {
        // The outcome is the one in the reply, not the local HeroWon that went into the end
        // request.
        if (r.Success)
        {
            var ui = Mgrs.UiMgr.GetUI<UIVictory>();
            if (ui != null)
            {
                var data = ui.ViewData;
                data["gold"] = r.Gold;
                data["repair"] = r.Repair;
                data["ljPoint"] = r.LjPoint;
                data["items"] = r.Items;
                data["copy"] = CopyTemp;
                // A battle against a table character leaves the honor entry untouched; one against
                // another player writes it, 0 included.
                if (this is BattleWithOther) data["honor"] = r.Honor;
                data["contribute"] = r.Contribute;
                ui.OpenWindow(BattleType);
            }
        }
        else
        {
            var ui = Mgrs.UiMgr.GetUI<UIFailure>();
            if (ui != null)
            {
                ui.ViewData["type"] = (int)UIFailure.EUIFailureType.failure;
                ui.ViewData["ljPoint"] = r.LjPoint;
                ui.OpenWindow(BattleType);
            }
        }
        // Runs for both outcomes, even when the window was not found; OnDestroy then takes the
        // battle out of the registry if it still holds the name.
        SceneObject.Destroy(Owner);
    }
}
