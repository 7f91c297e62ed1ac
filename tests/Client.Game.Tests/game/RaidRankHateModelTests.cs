/*
 * Checks the date-bound rules of the raid, ranking and hate models: when a raid is offered, what
 * entering, killing, sweeping and finishing leave behind, and how daily limits lapse. The tests
 * share the setup in the constructor, which prepares the raid index, logs in with empty data and
 * sets the role level. They then move the server clock or pass dated records and read the models
 * back. The last test logs in again with filled data to show which values the models take over.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

[Collection(Collections.World)]
public class RaidRankHateModelTests : IDisposable
{
    // Raid 1: Saturday 20:00 to 21:59, three a day, from level 3. Raid 2: every day, all day.
    private const string Raids =
        "{\"ID\":1,\"NpcId\":5,\"TalkId\":51,\"OpenWeeks\":[6],\"StartHour\":20,\"EndHour\":21,\"EeveryDayCount\":3,\"OpenLv\":3}," +
        "{\"ID\":2,\"NpcId\":5,\"TalkId\":52,\"OpenWeeks\":[0,1,2,3,4,5,6],\"StartHour\":0,\"EndHour\":23,\"EeveryDayCount\":1,\"OpenLv\":0}";

    private static readonly DateTime Saturday = ModelWorld.Noon.Date; // 2026-03-14

    private readonly ModelWorld _w = new(null, ("RaidTable", Raids));
    private RaidModel Raid => _w.Model<RaidModel>();

    public RaidRankHateModelTests()
    {
        RaidModel.InitRaid();
        _w.Login(new S2c_GameData());
        // Level 3 is exactly the opening level of raid 1, so its talk is on offer unless the hour,
        // the weekday or the entry count rules it out.
        _w.Model<RoleModel>().Lv = 3;
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, 21, 30, 3, new[] { 51, 52 })]  // Saturday 21:30: the whole end hour counts
    [InlineData(0, 20, 0, 3, new[] { 51, 52 })]
    [InlineData(0, 22, 0, 3, new[] { 52 })]
    [InlineData(0, 19, 59, 3, new[] { 52 })]
    [InlineData(1, 21, 0, 3, new[] { 52 })]       // Sunday
    [InlineData(0, 21, 0, 2, new[] { 52 })]       // one level below
    public void Raid_talks_by_weekday_hour_and_level(int days, int hour, int minute, int lv, int[] expected)
    {
        _w.Model<RoleModel>().Lv = lv;
        // The offsets count from Saturday midnight: 0 days, 21 hours and 30 minutes is Saturday
        // 21:30, inside raid 1's last hour, while 22:00 is outside it.
        _w.SetServerNow(Saturday.AddDays(days).AddHours(hour).AddMinutes(minute));
        Assert.Equal(expected, Raid.GetRaidTalks(5));
        // An NPC without raids gives an empty result, not null, since Assert.Empty fails on null.
        Assert.Empty(Raid.GetRaidTalks(6));
    }

    [Fact]
    public void Raid_talks_count_todays_entries_only()
    {
        _w.SetServerNow(Saturday.AddHours(21));
        // Three hours before Saturday midnight is Friday 21:00, so these three entries use up
        // nothing of Saturday's allowance.
        Raid.SweepRaid(1, 3, Saturday.AddHours(-3));
        Assert.Equal(new[] { 51, 52 }, Raid.GetRaidTalks(5));
        // The same count dated Saturday 09:00 reaches raid 1's limit of three and removes talk 51.
        // Raid 2 has used 0 of 1 and stays.
        Raid.SweepRaid(1, 3, Saturday.AddHours(9));
        Raid.SweepRaid(2, 0, Saturday.AddHours(9));
        Assert.Equal(new[] { 52 }, Raid.GetRaidTalks(5));
    }

    [Fact]
    public void Enter_kill_finish_and_sweep()
    {
        // No raid has been entered, so neither the kill nor the progress may be recorded.
        Raid.KillRaidMonster(4, 2);
        Raid.SetRaidProccess(5);
        Assert.Empty(Raid.RaidDeadMonsters);
        Assert.Equal(0, Raid.RaidProccess);

        // These leftovers show that entering clears the dead monsters and the last map; the third
        // argument becomes the day count.
        Raid.RaidDeadMonsters.Add(9);
        Raid.LastMapId = 3;
        Raid.EnterRaid(1, 1, 2, Saturday);
        Assert.Equal((1, 1, 0), (Raid.RaidId, Raid.RaidProccess, Raid.LastMapId));
        Assert.Empty(Raid.RaidDeadMonsters);
        Assert.Equal(2, Raid.Raids[1].dayCount);

        Raid.KillRaidMonster(4, 2);
        // Monster 4 is listed once although killed twice, but the progress follows the later call
        // and becomes 3.
        Raid.KillRaidMonster(4, 3);
        Assert.Equal(new[] { 4 }, Raid.RaidDeadMonsters);
        // A sweep updates raid 2's own count and leaves the progress of the current raid 1 alone.
        Raid.SweepRaid(2, 1, Saturday);
        Assert.Equal((1, 3, 1), (Raid.RaidId, Raid.RaidProccess, Raid.RaidDeadMonsters.Count));
        Assert.Equal(1, Raid.Raids[2].dayCount);

        Raid.LastPosX = 2.5f;
        // Finishing resets the raid id and progress but keeps the last position, and finishing
        // raid 1 a second time does not list it again.
        Raid.FinishRaid();
        Raid.EnterRaid(1, 0, 3, Saturday);
        Raid.FinishRaid();
        Assert.Equal(new[] { 1 }, Raid.CompletedRaids);
        Assert.Equal((0, 0, 2.5f), (Raid.RaidId, Raid.RaidProccess, Raid.LastPosX));
    }

    [Fact]
    public void Gate_challenges_are_once_a_server_day()
    {
        var rank = _w.Model<RankModel>();
        Assert.True(rank.CanTiGuan(2));
        // An hour before noon is the same day and blocks gate 2; a record from the day before
        // frees it. A gate without a record is open.
        rank.SetTiGuanRecord(2, ModelWorld.Noon.AddHours(-1));
        Assert.False(rank.CanTiGuan(2));
        rank.SetTiGuanRecord(2, ModelWorld.Noon.AddDays(-1));
        Assert.True(rank.CanTiGuan(2));
        rank.ChangePvpData(4, ModelWorld.Noon);
        Assert.Equal((4, ModelWorld.Noon), (rank.LjDayCount, rank.LjBattleTime));
    }

    [Fact]
    public void Kills_count_for_their_day()
    {
        var hate = _w.Model<HateModel>();
        hate.ChangeKill("a", 1, ModelWorld.Noon);
        // The second call replaces the count with 2 instead of adding up to 3, and the killer
        // stays listed once.
        hate.ChangeKill("a", 2, ModelWorld.Noon);
        Assert.Equal(new[] { "a" }, hate.GetKillPlayers());
        Assert.Equal(2, hate.GetKillCount());

        _w.SetServerNow(ModelWorld.Noon.AddDays(1));
        Assert.Equal(0, hate.GetKillCount());
        // Reading the count on a later day leaves the stored count at 0, but the stored names
        // remain until the next ChangeKill for the new day replaces them.
        Assert.Equal(0, hate.KillCount);
        Assert.Empty(hate.GetKillPlayers());
        Assert.Equal(new[] { "a" }, hate.KillPlayers);
        hate.ChangeKill("b", 1, ModelWorld.Noon.AddDays(1));
        Assert.Equal(new[] { "b" }, hate.KillPlayers);

        hate.AddHatePlayer("c");
        hate.AddHatePlayer("c");
        Assert.Equal(new[] { "c" }, hate.HatePlayers);
    }

    [Fact]
    public void The_login_data_fills_the_raid_rank_and_hate_models()
    {
        var data = new S2c_GameData { RaidId = 1, RaidLastMapId = 4, RaidProccess = 2, LjPoint = 7, HateKillCount = 3, LastPosX = 9 };
        data.TiGuanRecord[1] = ModelWorld.Noon;
        _w.Login(data);
        // The message carries a LastPosX of 9, yet the model reads 0: the position is not taken
        // from the login data, unlike the raid id, map and progress.
        Assert.Equal((1, 4, 2, 0f), (Raid.RaidId, Raid.LastMapId, Raid.RaidProccess, Raid.LastPosX));
        // The collections are taken over by reference, so the model and the login message share
        // them from here on.
        Assert.Same(data.RaidDeadMonsters, Raid.RaidDeadMonsters);
        Assert.Same(data.TiGuanRecord, _w.Model<RankModel>().SchoolTiGuanRecord);
        Assert.Equal(7, _w.Model<RankModel>().LjPoint);
        Assert.Same(data.HateKillPlayers, _w.Model<HateModel>().KillPlayers);
        Assert.Equal(3, _w.Model<HateModel>().KillCount);
    }
}
