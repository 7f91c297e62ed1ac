/*
 * Pins down what RoleModel's change operations store and announce, and how regained energy is
 * worked out when it is read. The constructor feeds login data through a ReplyRig whose clock
 * starts at T0, takes the model from it and clears the trace. Run then performs one operation and
 * returns the steps it left, which the theory compares with a written list. The other tests read
 * the model, the hero or the log directly. A later feed fills the same RoleModel instance, so
 * _role stays usable after it.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The role model's operations: what each sets, toasts and tells, in order; energy regained on the server's clock.</summary>
[Collection(Collections.World)]
public sealed class RoleModelTests : IDisposable
{
    /// <summary>
    /// Wall start, server time and CalEnergyTime all begin here, so server and device clocks agree
    /// until a test feeds another ServerTime.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 9, 0, 0);
    private readonly ReplyRig _rig = new(wallStart: T0);
    private readonly RoleModel _role;

    public RoleModelTests()
    {
        _rig.Feed(new S2c_GameData { ServerTime = T0, Lv = 3, Repair = 40, Energy = 10, CalEnergyTime = T0, CityId = 1 });
        _role = _rig.Model<RoleModel>();
        // Reading the getter builds and caches the hero now, so its calculation steps fall before
        // the Clear below.
        _ = HeroModel.MainHero;
        _rig.Trace.Clear();
    }

    public void Dispose() => _rig.Dispose();

    private IReadOnlyList<string> Run(Action<RoleModel> op)
    {
        _rig.Trace.Clear();
        op(_role);
        // Recomputing the hero traces steps of its own; these and message 104 are dropped so that
        // the lists hold the role's steps alone. ToList runs the filter at once, before the trace
        // can change again.
        return _rig.Trace.Steps.Where(s => !s.StartsWith("op HeroAttr", StringComparison.Ordinal) && !s.Contains(" 104 ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The first argument is the new total, the second the amount gained: ChangeGold(500, 20)
    /// stores 500 and toasts 20, while a gain of 0 toasts nothing. An energy change of -5 toasts as
    /// 5 spent. From Lv 3, AddRepair(900, 50, 5, 2) runs LevelUp first, so bus 105 and the sdk call
    /// precede the cultivation toast and 103, which already carries state 5. State 9 has no row,
    /// which leaves only bus 105.
    /// </summary>
    public static TheoryData<string, Action<RoleModel>, string[]> Operations => new()
    {
        { "gold, no gain", r => r.ChangeGold(500, 0), new[] { "op RoleModel.ChangeGold(500, 0)", "post UIManager 101 [500, 0]" } },
        {
            "gold gained", r => r.ChangeGold(500, 20),
            new[] { "op RoleModel.ChangeGold(500, 20)", "toast white 获得<color=#00ff00>20</color>银两", "post UIManager 101 [500, 0]" }
        },
        {
            "stone gained", r => r.ChangeStone(9, 3),
            new[] { "op RoleModel.ChangeStone(9, 3)", "toast white 获得<color=#00ff00>3</color>元宝", "post UIManager 102 [9, 0]" }
        },
        { "cultivation set", r => r.ChangeRepair(77), new[] { "op RoleModel.ChangeRepair(77)", "post UIManager 103 [77, 3]" } },
        { "energy unchanged", r => r.ChangeEnergy(30, 0, T0), new[] { "op RoleModel.ChangeEnergy(30, 0, 2026-03-01 09:00:00)" } },
        {
            "energy spent", r => r.ChangeEnergy(30, -5, T0),
            new[] { "op RoleModel.ChangeEnergy(30, -5, 2026-03-01 09:00:00)", "toast white 消耗<color=#00ff00>5</color>点精力" }
        },
        {
            "energy gained", r => r.ChangeEnergy(30, 4, T0),
            new[] { "op RoleModel.ChangeEnergy(30, 4, 2026-03-01 09:00:00)", "toast white 获得<color=#00ff00>4</color>精力" }
        },
        {
            "school credit", r => r.ChangeSchoolCredit(60, 6),
            new[] { "op RoleModel.ChangeSchoolCredit(60, 6)", "toast white 获得<color=#00ff00>6</color>师门贡献" }
        },
        { "justice", r => r.ChangeJustice(-4), new[] { "op RoleModel.ChangeJustice(-4)", "bus 110 [-4, 0]" } },
        {
            "rise of two states", r => r.AddRepair(900, 50, 5, 2),
            new[]
            {
                "op RoleModel.AddRepair(900, 50, 5, 2)", "op RoleModel.LevelUp(5)", "toast white 恭喜您境界提升至<color=#00ff00>化境</color>",
                "bus 105 [5, 0]", "sdk SetRoleData(LevelUp)", "toast white 获得<color=#00ff00>50</color>修为", "post UIManager 103 [900, 5]",
            }
        },
        {
            "same state", r => r.AddRepair(90, 0, 3, 8),
            new[] { "op RoleModel.AddRepair(90, 0, 3, 8)", "post UIManager 103 [90, 3]" }
        },
        {
            "state without a row", r => r.LevelUp(9),
            new[] { "op RoleModel.LevelUp(9)", "bus 105 [9, 0]" }
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_sets_toasts_and_tells_in_order(string what, Action<RoleModel> op, string[] expected)
    {
        Assert.Equal(expected, Run(op));
        _ = what;
    }

    /// <summary>
    /// Each value is different, so an operation that wrote to the wrong field would show in the
    /// tuple.
    /// </summary>
    [Fact]
    public void Every_operation_sets_its_field()
    {
        _role.ChangeGold(1, 0);
        _role.ChangeStone(2, 0);
        _role.AddRepair(3, 0, 4, 5);
        _role.ChangeLayer(6);
        _role.ChangeSchoolCredit(7, 0);
        _role.ChangeJustice(8);
        _role.ChangeSchool(9);
        _role.ChangeEnemySchoolId(10);
        _role.ChangeNickName("新名");
        _role.ChangeEnergy(11, 0, T0.AddHours(1));
        Assert.Equal((1, 2, 3, 4, 5, 6, 7, 8, 9, 10, "新名", 11, T0.AddHours(1)),
            (_role.Gold, _role.Stone, _role.Repair, _role.Lv, _role.Exp, _role.LevelId, _role.SchoolCredit, _role.Justice, _role.SchoolId,
                _role.EnemySchoolId, _role.NickName, _role.Energy, _role.CalEnergyTime));
    }

    [Fact]
    public void A_level_up_recomputes_the_hero_before_anyone_hears_105()
    {
        var hero = HeroModel.MainHero!;
        Assert.Equal(198, hero.GetAttr(EAttrType.hp).Val);
        // Stays at -1 if message 105 is never sent, which fails the comparison with 330.
        float seen = -1;
        CallTrace.Observer += (kind, _, values) =>
        {
            if (kind == "bus" && values[0] is SimpleMsg { MsgId: 105 }) seen = HeroModel.MainHero!.GetAttr(EAttrType.hp).Val;
        };
        _role.AddRepair(900, 0, 5, 0);
        Assert.Equal(330, seen);
        // Checked before LevelUp(9), so the warning found afterwards can only come from that call.
        Assert.False(_rig.Log.Contains(Engine.LogLevel.Warning, "PowerStateTemplate id not found id=9"));
        _role.LevelUp(9);
        Assert.True(_rig.Log.Contains(Engine.LogLevel.Warning, "PowerStateTemplate id not found id=9"));
    }

    /// <summary>
    /// One point returns per full 120 seconds: 359 seconds give 2 points (10 + 2 = 12), 360 give 3,
    /// and 100000 would give 833 but stop at 200.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(359, 12)]
    [InlineData(360, 13)]
    [InlineData(100000, 200)]
    public void Energy_is_regained_on_the_servers_clock_up_to_the_maximum(int secondsAgo, int expected)
    {
        // The server's clock runs an hour ahead of the device's.
        var server = T0.AddHours(1);
        _rig.Feed(new S2c_GameData { ServerTime = server, Energy = 10, CalEnergyTime = server.AddSeconds(-secondsAgo), Lv = 3 });
        _role.GetEnergy(out var curr, out var max);
        Assert.Equal((expected, 200), (curr, max));
        Assert.Equal(expected, _role.GetEnergy());
        // Regain is computed on reading; the stored value stays 10.
        Assert.Equal(10, _role.Energy);
    }

    [Fact]
    public void Stored_energy_at_or_above_the_maximum_stays_and_regain_moves_with_time()
    {
        // A whole day has passed, yet 250 is neither raised nor cut down to 200.
        _role.ChangeEnergy(250, 0, T0.AddDays(-1));
        Assert.Equal(250, _role.GetEnergy());
        _role.ChangeEnergy(199, 0, T0);
        _rig.World.Wall.Advance(TimeSpan.FromSeconds(120));
        Assert.Equal(200, _role.GetEnergy());
        // The start time moves along with the clock, so only the next 240 seconds count: 240 / 120
        // = 2.
        _role.ChangeEnergy(0, 0, T0.AddSeconds(120));
        _rig.World.Wall.Advance(TimeSpan.FromSeconds(240));
        Assert.Equal(2, _role.GetEnergy());
    }
}
