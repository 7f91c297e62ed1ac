/*
 * Builds the skill preview scene, plays a skill with the space key and reloads with R, checking
 * models, hit points and messages on the fight screen.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Battle;

[Collection(Collections.World)]
public sealed class BattlePreviewTests
{
    [Fact]
    public void The_preview_plays_a_skill_with_space_at_its_timing_and_r_reloads_the_row()
    {
        using var b = new BattleRig();
        BattlePreviewScene.Build(b.R.World);
        b.Frame();
        var preview = b.R.World.FindComponent<BattleTest>()!;
        var combat = b.Combat;
        Assert.True(combat.Owner.ActiveSelf);
        Assert.Equal(("male", "idle"), (combat.leftPlayer!.Model, combat.leftPlayer.anim!.CurrentState));
        Assert.Equal("100/100", combat.rightPlayer!.HpText);

        b.R.World.Input.TapKey(Key.Space);
        var row = preview.Row!;
        var frames = b.Until(() => b.R.Ui.Screen<UIToast>().Recent.Any(t => t.text == BattleTest.Finished), what: "the finish toast");
        Assert.Equal(new UIToast.Toast(BattleTest.Finished, Color.green), b.R.Ui.Screen<UIToast>().Recent[^1]);
        // Only a lower bound: the toast must not come before release, hit and finish times have
        // all passed, with one step of slack for counting whole frames.
        Assert.True(frames * BattleRig.Step >= row.ReleaseTime + row.HitTime + row.FinishTime - BattleRig.Step);
        Assert.Equal(row.SkillAnim, combat.leftPlayer.anim.CurrentState);
        Assert.Equal(["-100"], combat.rightPlayer.Floats);
        Assert.Equal("0/100", combat.rightPlayer.HpText);

        // Both fields are changed before a single reload. The id has no row, which logs an error,
        // yet the left model must still switch from male to female.
        preview.SkillID = 9999;
        preview.左男 = false;
        b.R.World.Input.TapKey(Key.R);
        b.Frame();
        Assert.Equal("female", combat.leftPlayer.Model);
        Assert.True(b.R.Log.Contains(LogLevel.Error, "skill not found"));
    }
}
