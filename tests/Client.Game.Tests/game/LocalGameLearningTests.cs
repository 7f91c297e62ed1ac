using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Net;

namespace Tests.Game;

/// <summary>The sample game's loadout requests, sent as the chooser sends them, for the loadout smith (role 24350).</summary>
[Collection(Collections.World)]
public sealed class LocalGameLearningTests : IDisposable
{
    private const int UserId = 14350;

    private readonly LocalGameRig _local = new(UserId);

    public LocalGameLearningTests()
    {
        _local.Net.EnterMainScene("24350");
        _local.World.PumpUntil(() => Hero.Skills.Count > 0, what: "the login data");
    }

    public void Dispose() => _local.Dispose();

    private static HeroModel Hero => Mgrs.ModelMgr.GetModel<HeroModel>()!;

    [Theory]
    [InlineData(9999, 0, 1, ErrorType.ERROR_COMM)] // not learned
    [InlineData(2, 0, 1, ErrorType.ERROR_COMM)] // a skill of quality 1 in a slot of quality 0
    [InlineData(120, 0, 2, ErrorType.ERROR_COMM)] // no third slot
    [InlineData(0, 7, 0, ErrorType.ERROR_COMM)] // no quality row 7
    [InlineData(1, 0, 1, ErrorType.SKILL_IS_USE)] // already in the quality's other slot
    public void A_slot_the_skill_cannot_take_is_refused_and_the_loadout_stays(int skill, int quality, int index, ErrorType status)
    {
        _local.Net.LoadSkill(skill, quality, index);
        var text = ErrorInfo.GetErrorInfo((int)status);
        _local.World.PumpUntil(() => _local.Rig.Dialogs.Toasts.Contains((text, Color.red)), what: "the refusal");
        Assert.Equal(new[] { (1, 0), (2, 0) }, Hero.LoadSkills.Select(p => (p.i1, p.i2)));
    }

    [Fact]
    public void The_loadout_is_kept_for_the_run_and_comes_back_at_the_next_entry()
    {
        _local.Net.LoadSkill(4400, 2, 1);
        _local.World.PumpUntil(() => Hero.LoadSkills.Count == 3, what: "the third row");
        Hero.LoadSkills = new();
        _local.Net.EnterMainScene("24350");
        _local.World.PumpUntil(() => Hero.LoadSkills.Count > 0, what: "the second entry");
        Assert.Equal(new[] { (1, 0), (2, 0), (0, 4400) }, Hero.LoadSkills.Select(p => (p.i1, p.i2)));
    }
}
