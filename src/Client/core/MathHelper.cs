using System.Numerics;

namespace KelFramework;

/// <summary>One step of a level-up, for showing it: experience before and after, the level's need, the level.</summary>
public record struct LvUpEffect(int CExp, int NExp, int MExp, int CLv);

/// <summary>Small stateless helpers: energy, protocol time, level-up, points and areas in the ground plane.</summary>
public static partial class MathHelper
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>
    /// Energy after regaining one point per <paramref name="perSeconds"/> since <paramref name="lastCalTime"/>,
    /// capped at <paramref name="maxSp"/>. A time after now counts as none; an interval of 0 or less regains nothing.
    /// </summary>
    public static int SpiritCal(int perSeconds, int maxSp, int currSp, DateTime lastCalTime)
    {
        if (currSp >= maxSp || perSeconds <= 0) return currSp;
        var elapsed = Math.Max(0.0, (DayWatcher.Now - lastCalTime).TotalSeconds);
        var gained = Math.Truncate(elapsed / perSeconds);
        if (gained >= (double)maxSp - currSp) return maxSp;
        return (int)Math.Min((long)currSp + (long)gained, maxSp);
    }

    // The protocol's time fields count seconds from 1970 in a clock 8 hours behind the local reading.
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);
    private const long ZoneSeconds = 28800;
    private static readonly long MaxTimeT = (DateTime.MaxValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond - ZoneSeconds;
    private static readonly long MinTimeT = -(Epoch.Ticks / TimeSpan.TicksPerSecond) - ZoneSeconds;

    public static long DateTimeToTime_t(DateTime dateTime) => (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond - ZoneSeconds;

    /// <summary>The date and time of a protocol time; one outside the calendar is clamped to its end and logged.</summary>
    public static DateTime Time_tToDateTime(long time_t)
    {
        if (time_t > MaxTimeT || time_t < MinTimeT)
        {
            Log.Warn($"time {time_t} outside the calendar, clamped");
            return time_t > MaxTimeT ? DateTime.MaxValue : DateTime.MinValue;
        }
        return Epoch.AddTicks((time_t + ZoneSeconds) * TimeSpan.TicksPerSecond);
    }

    public static bool IsLevelUp(int needExp, int currExp, int currlv, int maxlv) => currExp >= needExp && currlv < maxlv;

    /// <summary>Levels counted from 1: the need at level L is exps[L - 1]. A limit of 0 means the length of the list.</summary>
    public static void LevelUp(int addExp, int currlv, int currExp, int limitLevel, IReadOnlyList<int> exps,
        out int newLv, out int newExp, List<LvUpEffect>? effects)
    {
        if (limitLevel == 0) limitLevel = exps.Count;
        Run(addExp, currlv, currExp, limitLevel, exps, 1, out newLv, out newExp, effects);
    }

    /// <summary>Levels counted from 0: the need at level L is exps[L]. A limit of 0 means the last level of the list.</summary>
    public static void LevelUpFromLv0(int addExp, int currlv, int currExp, int limitLevel, IReadOnlyList<int> exps,
        out int newLv, out int newExp, List<LvUpEffect>? effects)
    {
        // The last entry is the need of level Count - 1; going past it would read outside the list.
        if (limitLevel == 0) limitLevel = exps.Count - 1;
        Run(addExp, currlv, currExp, limitLevel, exps, 0, out newLv, out newExp, effects);
    }

    private static void Run(int addExp, int currlv, int currExp, int limitLevel, IReadOnlyList<int> exps, int first,
        out int newLv, out int newExp, List<LvUpEffect>? effects)
    {
        newLv = currlv;
        var need = exps[newLv - first];
        newExp = currExp + addExp;
        effects?.Add(new LvUpEffect(currExp, Math.Min(newExp, need), need, currlv));
        while (newExp >= need && newLv < limitLevel)
        {
            newLv++;
            newExp -= need;
            need = exps[newLv - first];
            effects?.Add(new LvUpEffect(newExp, Math.Min(newExp, need), need, newLv));
        }
        newExp = Math.Min(newExp, need);
    }

    /// <summary>Turns a direction in the ground plane by <paramref name="angle"/> degrees; y becomes 0.</summary>
    public static Vector3 RotationDirByAngle(float angle, Vector3 dir)
    {
        var r = angle * Deg2Rad;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3(cos * dir.X - sin * dir.Z, 0, sin * dir.X + cos * dir.Z);
    }

    private static Vector3 Forward(SceneObject o) => Vector3.Transform(Vector3.UnitZ, o.WorldRotation);

    private static Dice Random => World.Require().Random;

    public static Vector3 GetObjRoundRandPoint(SceneObject target, float raduis)
    {
        var d = Vector3.Normalize(RotationDirByAngle(Random.Int(0, 360), Forward(target)));
        return target.Position + d * raduis;
    }

    public static Vector3 GetObjCircularRoundRand(SceneObject target, float minRaduis, float maxRaduis)
    {
        var d = Vector3.Normalize(RotationDirByAngle(Random.Int(0, 360), Forward(target)));
        var distance = minRaduis + Random.Float(0, maxRaduis - minRaduis);
        return target.Position + d * distance;
    }

    public static Vector3 GetObjFowardRoundRandPoint(SceneObject target, SceneObject self, float raduis, int angle)
    {
        var a = Random.Int(angle / -2, angle / 2);
        var d = Vector3.Normalize(RotationDirByAngle(a, self.Position - target.Position));
        return target.Position + d * raduis;
    }
}
