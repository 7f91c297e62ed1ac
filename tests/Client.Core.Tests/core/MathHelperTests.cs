/*
 * Exercises MathHelper: time conversion, level-up sums, vector and texture helpers, timed regain,
 * area tests and random points. The first class passes plain values and needs no world. The second
 * builds a TestWorld for each test and disposes it afterwards, because its cases depend on a fixed
 * wall clock, a captured log or SceneObjects. It joins the World collection, whose classes xUnit
 * does not run in parallel, so worlds reached through static members do not overlap.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

public class MathHelperTests
{
    [Fact]
    public void Protocol_time_is_eight_hours_behind_the_clock_reading()
    {
        // Zero corresponds to 08:00 on 1 January 1970, so the conversion takes eight hours off the
        // reading whatever time zone the machine is in.
        Assert.Equal(0, MathHelper.DateTimeToTime_t(new DateTime(1970, 1, 1, 8, 0, 0)));
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), MathHelper.Time_tToDateTime(0));
        var t = new DateTime(2026, 5, 1, 12, 34, 56);
        Assert.Equal(t, MathHelper.Time_tToDateTime(MathHelper.DateTimeToTime_t(t)));
        // One second before the zero point gives -1, so earlier readings count backwards and are
        // not clamped at zero.
        Assert.Equal(-1, MathHelper.DateTimeToTime_t(new DateTime(1970, 1, 1, 7, 59, 59)));
        // One tick short of a full second still gives 0: fractions of a second are dropped, not
        // rounded up.
        Assert.Equal(0, MathHelper.DateTimeToTime_t(new DateTime(1970, 1, 1, 8, 0, 0).AddTicks(9_999_999)));
    }

    [Fact]
    public void LevelUp_carries_surplus_over_levels_and_records_each_step()
    {
        var exps = new[] { 100, 200, 300 };
        var steps = new List<LvUpEffect>();
        // 50 held plus 200 gained is 250. Level 1 needs exps[0] = 100, which leaves 150 at level
        // 2, short of its 200. Each recorded step holds the amount added, the amount reached, the
        // need and the level.
        MathHelper.LevelUp(200, 1, 50, 0, exps, out var lv, out var exp, steps);
        Assert.Equal((2, 150), (lv, exp));
        Assert.Equal(new[] { new LvUpEffect(50, 100, 100, 1), new LvUpEffect(150, 150, 200, 2) }, steps);

        steps.Clear();
        // 50 + 250 = 300 pays for levels 1 and 2 exactly, so the last step records level 3 with
        // nothing added.
        MathHelper.LevelUp(250, 1, 50, 0, exps, out lv, out exp, steps);
        Assert.Equal((3, 0), (lv, exp));
        Assert.Equal(new LvUpEffect(0, 0, 300, 3), steps[^1]);
        Assert.Equal(3, steps.Count);

        // The fourth argument caps the level at 2 here; the surplus is cut to that level's need of
        // 200. Passing null for the list skips the recording.
        MathHelper.LevelUp(1000, 2, 0, 2, exps, out lv, out exp, null);
        Assert.Equal((2, 200), (lv, exp));
    }

    [Fact]
    public void LevelUpFromLv0_reads_the_need_of_level_L_at_L_and_stops_at_the_last_entry()
    {
        var exps = new[] { 100, 200, 300 };
        // Level 0 reads exps[0], so 150 - 100 leaves 50 at level 1. LevelUp, in contrast, reads
        // exps[0] for level 1.
        MathHelper.LevelUpFromLv0(150, 0, 0, 0, exps, out var lv, out var exp, null);
        Assert.Equal((1, 50), (lv, exp));
        // The array ends at index 2, so the level stops there and the amount is held at that
        // entry's 300.
        MathHelper.LevelUpFromLv0(10_000, 0, 0, 0, exps, out lv, out exp, null);
        Assert.Equal((2, 300), (lv, exp));
        // Meeting the need exactly is enough, but not once the level equals the maximum.
        Assert.True(MathHelper.IsLevelUp(100, 100, 1, 2));
        Assert.False(MathHelper.IsLevelUp(100, 100, 2, 2));
    }

    [Fact]
    public void RotationDirByAngle_turns_in_the_ground_plane()
    {
        // A quarter turn takes +X to +Z, and the height of 5 is dropped. X and Z get a tolerance
        // because the sine and cosine are rounded; Y must be exactly zero.
        var r = MathHelper.RotationDirByAngle(90, new Vector3(1, 5, 0));
        Assert.Equal(0, r.X, 1e-5f);
        Assert.Equal(0, r.Y);
        Assert.Equal(1, r.Z, 1e-5f);
    }

    [Fact]
    public void TextureGrey_makes_a_grey_copy_and_leaves_the_source()
    {
        var src = new PixelTexture(2, 1);
        src.SetPixel(0, 0, new Rgba32(255, 255, 255, 255));
        src.SetPixel(1, 0, new Rgba32(100, 150, 200, 7));
        var grey = MathHelper.TextureGrey(src);
        Assert.Equal((2, 1, 1), (grey.Width, grey.Height, grey.Uploads));
        Assert.Equal(new Rgba32(255, 255, 255, 255), grey.GetPixel(0, 0));
        // The weighted sum is 29.9 + 88.05 + 22.8 = 140.75, which the cast truncates to 140. Alpha
        // stays 7, since only the colour channels are mixed.
        var y = (byte)(0.299f * 100 + 0.587f * 150 + 0.114f * 200);
        Assert.Equal(new Rgba32(y, y, y, 7), grey.GetPixel(1, 0));
        Assert.Equal(new Rgba32(100, 150, 200, 7), src.GetPixel(1, 0));
        Assert.Equal(0, src.Uploads);
    }
}

[Collection(Collections.World)]
public class MathHelperWorldTests : IDisposable
{
    private readonly TestWorld _t = new(wallStart: new DateTime(2026, 5, 1, 12, 0, 0));
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Repeats the world's start time from the field above; the two must be changed together or the
    /// elapsed seconds in the rows go wrong.
    /// </summary>
    private static DateTime Ago(double seconds) => new DateTime(2026, 5, 1, 12, 0, 0).AddSeconds(-seconds);

    /// <summary>
    /// 600 seconds at 120 per point give 5 points, so 40 becomes 45, while 119 seconds give none.
    /// An interval of zero or less leaves the value alone. The last row would overflow an int if
    /// the gain were added before being limited.
    /// </summary>
    [Theory]
    [InlineData(120, 100, 40, 600, 45)]
    [InlineData(120, 100, 100, 99999, 100)]
    [InlineData(120, 100, 40, 119, 40)]
    [InlineData(120, 100, 40, -600, 40)]       // last calculation in the future
    [InlineData(0, 100, 40, 600, 40)]
    [InlineData(-5, 100, 40, 600, 40)]
    [InlineData(1, int.MaxValue, int.MaxValue - 10, 600, int.MaxValue)]
    public void SpiritCal_regains_whole_intervals_up_to_the_maximum(int per, int max, int curr, double agoSeconds, int expected)
        => Assert.Equal(expected, MathHelper.SpiritCal(per, max, curr, Ago(agoSeconds)));

    [Fact]
    public void SpiritCal_reads_the_server_adjusted_clock()
    {
        // The time since DateTime.MinValue is over 60 billion seconds, more than an int holds, yet
        // the result must still stop at 100.
        Assert.Equal(100, MathHelper.SpiritCal(1, 100, 40, DateTime.MinValue));
        // The wall clock still starts at 12:00, so the five points regained can come only from the
        // ten minutes set here.
        DayWatcher.SetStarTime(new DateTime(2026, 5, 1, 12, 10, 0));
        Assert.Equal(45, MathHelper.SpiritCal(120, 100, 40, new DateTime(2026, 5, 1, 12, 0, 0)));
    }

    [Fact]
    public void A_protocol_time_outside_the_calendar_is_clamped_and_logged()
    {
        Assert.Equal(DateTime.MaxValue, MathHelper.Time_tToDateTime(long.MaxValue));
        Assert.Equal(DateTime.MinValue, MathHelper.Time_tToDateTime(long.MinValue));
        Assert.Equal(2, _t.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    private static SceneObject FacingZ() => SceneObject.Create("self");

    /// <summary>
    /// With a 90 degree sector the limit is 45 degrees either side: (4, 6) lies about 34 degrees
    /// off the axis, (6, 4) about 56. The radius is inclusive, and the point's height of 3 is
    /// ignored, or (0, 10) would be too far. The object's own position counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(4, 6, true)]
    [InlineData(6, 4, false)]
    [InlineData(0, 11, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 10, true)]
    [InlineData(0, -5, false)]
    public void The_sector_ahead_holds_points_within_half_the_angle(float x, float z, bool inside)
        => Assert.Equal(inside, MathHelper.IsInFowardSectorArea(FacingZ(), 10, 90, new Vector3(x, 3, z)));

    [Fact]
    public void The_sector_test_survives_rounding_on_its_axis()
    {
        var self = SceneObject.Create("self");
        self.LocalPosition = new Vector3(0.1f, 0, 0.3f);
        self.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // The point is exactly on the axis apart from float rounding. A cosine pushed just above 1
        // would turn an arc cosine into NaN, and the tiny angle leaves almost no slack to hide
        // such an error.
        var ahead = self.Position + Vector3.Transform(Vector3.UnitZ, self.WorldRotation) * 3.3f;
        Assert.True(MathHelper.IsInFowardSectorArea(self, 10, 0.0001f, ahead));
    }

    /// <summary>
    /// A width of 2 allows 1 to either side, edge included, and the length runs from 0 to 10 ahead.
    /// At 45 degrees (3, 3) is about 4.24 straight ahead, while (-3, 3) is the same distance
    /// sideways. At 90 degrees forward is +X.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, true)]
    [InlineData(0, 0, 1, 5, true)]
    [InlineData(0, 0, 1.1f, 5, false)]
    [InlineData(0, 0, 0, 10.5f, false)]
    [InlineData(0, 0, 0, -0.5f, false)]
    [InlineData(45, 0, 3, 3, true)]
    [InlineData(45, 0, -3, 3, false)]
    [InlineData(90, 0, 5, 0.5f, true)]
    public void The_rectangle_ahead_holds_points_within_half_its_width(float yawDeg, float ox, float px, float pz, bool inside)
    {
        var self = SceneObject.Create("self");
        self.LocalPosition = new Vector3(ox, 0, 0);
        self.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180);
        Assert.Equal(inside, MathHelper.IsInFowardRectArea(self, 10, 2, new Vector3(px, 0, pz)));
    }

    [Fact]
    public void Random_points_lie_on_their_circles_and_within_the_forward_arc()
    {
        var target = SceneObject.Create("target");
        target.LocalPosition = new Vector3(1, 0, 1);
        var self = SceneObject.Create("self");
        self.LocalPosition = new Vector3(1, 0, 11);
        // The points are random, so each property is tried on 50 draws.
        for (var i = 0; i < 50; i++)
        {
            var p = MathHelper.GetObjRoundRandPoint(target, 3);
            Assert.Equal(3, Vector3.Distance(p, target.Position), 1e-4f);
            var q = MathHelper.GetObjCircularRoundRand(target, 2, 4);
            Assert.InRange(Vector3.Distance(q, target.Position), 2 - 1e-4f, 4 + 1e-4f);
            var f = MathHelper.GetObjFowardRoundRandPoint(target, self, 5, 60);
            Assert.Equal(5, Vector3.Distance(f, target.Position), 1e-4f);
            // Slightly wider than the requested radius 5 and angle 60, so rounding at the rim
            // cannot fail the test. The target is unrotated and self stands straight along its +Z,
            // so the arc is centred on that side.
            Assert.True(MathHelper.IsInFowardSectorArea(target, 5.01f, 61, f));
        }
    }
}
