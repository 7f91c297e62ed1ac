/*
 * Feeds server values the client cannot take (out of range, not finite, unreadable, far too long)
 * through ReplyRig and checks what the models, log and screens hold afterwards. The constructor
 * enters the sample role, and a test then copies the state it watches, feeds a reply and compares.
 * Refusals are recognised by the text of their log lines, so rewording a line in the client breaks
 * the matching test. xUnit builds a new instance for each case, so each starts from its own rig.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>Server values a model cannot hold, pushed through the socket: each is refused with a line and changes nothing.</summary>
[Collection(Collections.World)]
public sealed class HostileValueTests : IDisposable
{
    private readonly ReplyRig _rig = new();

    public HostileValueTests() => _rig.EnterRole();

    public void Dispose() => _rig.Dispose();

    private HeroModel Hero => _rig.Model<HeroModel>();

    /// <summary>
    /// Runs the writer on a fresh codec and returns the bytes. The order of the calls is the order
    /// on the wire, so each caller has to write the fields in the order the message reads them.
    /// </summary>
    private static byte[] Body(Action<WireCodec> write)
    {
        var w = new WireCodec();
        write(w);
        return w.ToArray();
    }

    // skill id, quality, slot index
    public static TheoryData<string, byte[]> RefusedLoadouts => new()
    {
        { "quality int.MaxValue", Convert.FromHexString("2C010000FFFFFF7F00000000") },
        { "quality past the quality table", Body(w => w.I32(300).I32(5).I32(0)) },
        { "negative quality", Body(w => w.I32(300).I32(-1).I32(1)) },
        { "quality int.MinValue", Body(w => w.I32(300).I32(int.MinValue).I32(0)) },
    };

    [Theory]
    [MemberData(nameof(RefusedLoadouts))]
    public void A_loadout_quality_out_of_range_is_refused_and_changes_nothing(string what, byte[] body)
    {
        // Projects the rows into value tuples and a new list, so the copy in before cannot change
        // with the model; calling it again reads the model anew.
        List<(int, int)> Loadout() => Hero.LoadSkills.Select(p => (p.i1, p.i2)).ToList();
        var before = Loadout();

        var steps = _rig.Feed(S2c_LoadSkill.Id, body: body);

        // No post means that no screen was told to refresh for a loadout that did not change.
        Assert.DoesNotContain(steps, s => s.StartsWith("post UIManager", StringComparison.Ordinal));
        // the list did not grow towards the quality
        Assert.True(before.SequenceEqual(Loadout()), what);
        Assert.Single(_rig.Errors, e => e.StartsWith("loadout quality out of range", StringComparison.Ordinal));

        // the loadout still takes a good change
        Assert.Contains("post UIManager 1903 S2c_LoadSkill", _rig.Feed(new S2c_LoadSkill { skillid = 150, quality = 4, index = 1 }));
        // Quality picks the row and index the half of the pair: quality 4 with index 1 lands in
        // row 4, i2. The count stays equal because that row was there before.
        Assert.Equal(150, Hero.LoadSkills[4].i2);
        Assert.Equal(before.Count, Hero.LoadSkills.Count);
    }

    /// <summary>
    /// Attribute bodies hold the type, the gain and the resulting value; hit point bodies hold only
    /// the gain and the result. The rows put the bad number now in the gain, now in the result, so
    /// checking just one of the two fields would let a row through.
    /// </summary>
    public static TheoryData<string, int, byte[]> RefusedGains => new()
    {
        { "speed to +inf", S2c_AddAttr.Id, Convert.FromHexString("05000000000000000000807F") },
        { "attribute to NaN", S2c_AddAttr.Id, Body(w => w.I32(5).F32(1).F32(float.NaN)) },
        { "attribute gain of -inf", S2c_AddAttr.Id, Body(w => w.I32(5).F32(float.NegativeInfinity).F32(10)) },
        { "hit points to NaN", S2c_AddHp.Id, Body(w => w.F32(10).F32(float.NaN)) },
        { "hit points gain of +inf", S2c_AddHp.Id, Body(w => w.F32(float.PositiveInfinity).F32(100)) },
    };

    [Theory]
    [MemberData(nameof(RefusedGains))]
    public void A_gain_that_is_not_finite_is_refused_and_the_attributes_stay(string what, int msgId, byte[] body)
    {
        var hero = HeroModel.MainHero!;
        var attrs = Hero.Attrs.Select(a => (a.i1, a.f1)).ToList();
        // Taken beside the raw attribute list, so a change that reached the hero's own values but
        // not the list would show too.
        var (hp, speed) = (Hero.Hp, hero.GetAttr(EAttrType.shenfa).Val);

        var steps = _rig.Feed(msgId, body: body);

        Assert.Equal(2, steps.Count); // the reply and its refused operation
        Assert.Single(_rig.Errors, e => e.StartsWith("hero ", StringComparison.Ordinal) && e.Contains("change refused, not finite", StringComparison.Ordinal));
        Assert.Equal(attrs, Hero.Attrs.Select(a => (a.i1, a.f1)));
        Assert.Equal(hp, Hero.Hp);
        Assert.Equal(speed, hero.GetAttr(EAttrType.shenfa).Val);
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    /// <summary>
    /// float.MaxValue is itself finite, so a check of the message's own numbers lets it pass; the
    /// refusal comes from hp, which would become infinite through the changed attribute. With held,
    /// an ordinary gain goes in first, so the refusal must also leave an attribute already set as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData(EAttrType.tipo, false)]
    [InlineData(EAttrType.tipo, true)]
    [InlineData(EAttrType.gengu, false)]
    public void A_finite_gain_that_would_make_an_attribute_infinite_is_refused_and_the_attributes_stay(EAttrType type, bool held)
    {
        if (held) _rig.Feed(new S2c_AddAttr { attrType = (int)type, currAttr = 5, addAttr = 3 });
        var hero = HeroModel.MainHero!;
        var attrs = Hero.Attrs.Select(a => (a.i1, a.f1)).ToList();
        var max = hero.GetAttr(EAttrType.hp).Val;

        var steps = _rig.Feed(new S2c_AddAttr { attrType = (int)type, currAttr = float.MaxValue, addAttr = float.MaxValue });

        Assert.Equal($"hero attr {(int)type} change refused, attribute hp would not be finite: 3.4028235E+38 (3.4028235E+38)", Assert.Single(_rig.Errors));
        Assert.DoesNotContain(steps, s => s.StartsWith("toast", StringComparison.Ordinal));
        Assert.Equal(attrs, Hero.Attrs.Select(a => (a.i1, a.f1)));
        Assert.Equal((max, null), (hero.GetAttr(EAttrType.hp).Val, hero.NotFinite()));
    }

    /// <summary>
    /// Takes the sample role's login data and sets only the server time, so the time is what
    /// differs between the two logins of the clock test.
    /// </summary>
    private S2c_GameData LoginData(DateTime serverTime)
    {
        var world = WorldData.Load(Path.Combine(Repo.Content(), LocalServices.WorldFolder));
        var data = world.Roles[ReplyRig.SampleRoleId];
        data.ServerTime = serverTime;
        return data;
    }

    [Theory]
    [InlineData("9999-12-31 23:59:59", false)]
    [InlineData("0001-01-01 00:00:00", false)]
    [InlineData("9850-01-01 00:00:00", true)]
    [InlineData("0200-01-01 00:00:00", true)]
    public void A_server_time_the_clock_cannot_carry_is_refused_and_the_clock_keeps_its_last_good_time(string time, bool carried)
    {
        var serverTime = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture);
        var good = _rig.World.Wall.Now.AddHours(2);
        _rig.Feed(LoginData(good));
        var kept = _rig.Model<RoleModel>().ServerTime;
        // Drops what the first login logged, so the single error expected below can only come from
        // the second.
        _rig.Log.Clear();

        _rig.Feed(LoginData(serverTime));
        var offset = DayWatcher.Now - _rig.World.Wall.Now;

        if (carried)
        {
            Assert.Equal(serverTime, _rig.Model<RoleModel>().ServerTime);
            // good minus two hours is the wall time read at the start, so the difference is the
            // offset the clock should now have. Two seconds allow for time passing in between.
            Assert.True(Math.Abs((offset - (serverTime - good.AddHours(-2))).TotalSeconds) < 2);
            return;
        }
        Assert.Equal("server time refused, the clock cannot carry it: " + time, Assert.Single(_rig.UnexpectedErrors));
        Assert.Equal(kept, _rig.Model<RoleModel>().ServerTime);
        // The offset is still the two hours of the first login, not one derived from the refused
        // time.
        Assert.True(Math.Abs((offset - TimeSpan.FromHours(2)).TotalSeconds) < 2);
        // ten seconds on, every reader of the clock still works
        for (var i = 0; i < 330; i++) _rig.Frame();
        _ = _rig.Model<SignModel>().CanSign();
        // AddDays throws when the result leaves the range of DateTime, as it would on the last day
        // of year 9999.
        _ = DayWatcher.Now.AddDays(1);
        Assert.Single(_rig.UnexpectedErrors);
    }

    /// <summary>
    /// With status 0 the empty body fails to decode and leaves an error line; with status 1 the
    /// server has refused the start, which is no unexpected error. Both must release the lock,
    /// which the test sets by hand beforehand.
    /// </summary>
    [Theory]
    [InlineData(S2c_BattleMonsterStart.Id, 0)]
    [InlineData(S2c_BattleRaidStart.Id, 0)]
    [InlineData(S2c_BattleBossStart.Id, 0)]
    [InlineData(S2c_BattleMulRaidStart.Id, 0)]
    [InlineData(S2c_BattleMonsterStart.Id, 1)]
    [InlineData(S2c_BattleBossStart.Id, 1)]
    public void A_monster_start_that_cannot_be_read_or_is_refused_frees_the_monsters(int msgId, int status)
    {
        MapManager.IsLockMonsterBattle = true;

        _rig.Feed(msgId, status, Array.Empty<byte>());

        Assert.False(MapManager.IsLockMonsterBattle);
        Assert.Null(BattleManagerBase.Current);
        if (status == 0)
            Assert.Single(_rig.Errors, e => e.StartsWith("battle not started msgid=" + msgId + ", the monsters are free again: DecodeException", StringComparison.Ordinal));
        else Assert.Empty(_rig.UnexpectedErrors);
    }

    [Fact]
    public void A_monster_start_without_its_copy_row_frees_the_monsters()
    {
        MapManager.IsLockMonsterBattle = true;

        _rig.Feed(new S2c_BattleMonsterStart { mapId = 1, monsterid = 7, npcTempId = 300, copyId = 399, randSeed = 1, battleToken = "t" });
        // Frames run until no battle is current, so the lock is read only after that.
        _rig.PumpUntil(() => BattleManagerBase.Current == null, what: "the battle gone");

        Assert.False(MapManager.IsLockMonsterBattle);
        Assert.Contains("copy not found id=399", _rig.Errors);
    }

    [Theory]
    [InlineData("toast")]
    [InlineData("top tip")]
    public void A_long_server_text_shows_cut_and_stays_whole_and_escaped_in_the_log(string where)
    {
        // The escape sequence is 5 characters, which with 400,000 more gives the 400005 expected
        // in the log line.
        var text = "\u001b[31m" + new string('长', 400_000);
        UiText label;
        if (where == "toast")
        {
            _rig.Feed(new S2c_MapOutShcool { outRenson = text });
            var hud = _rig.Ui.Screen<UIToast>().Owner.GetComponentInChildren<HUDPrefab>()!;
            _rig.PumpUntil(() => hud.Shown.Any(e => e.label!.Text.StartsWith('\u001b')), what: "the toast shown");
            label = hud.Shown.Single(e => e.label!.Text.StartsWith('\u001b')).label!;
        }
        else
        {
            UITopTip.ShowTip(text, Color.red);
            label = _rig.Ui.Screen<UITopTip>().Label!;
        }

        Assert.Equal(text[..ShownText.MaxChars] + "…", label.Text);
        // The case name doubles as the start of the log line, so it must match the client's
        // wording.
        var line = Assert.Single(_rig.Log.Lines, l => l.Text.StartsWith(where + " cut", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.EndsWith("(400005): \\u001B[31m" + new string('长', 400_000), line.Text);
        Assert.DoesNotContain('\u001b', line.Text);

        // while it shows (and the tip fades) nothing of the long text is laid out again
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 45; i++) _rig.Frame();
        // The limit is 4 MiB. The text alone takes about 800 KB at two bytes a character, so one
        // copy per frame would come to some 36 MB over the 45 frames.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4L << 20);
    }
}

