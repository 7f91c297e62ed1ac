using ContentBuild;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>
/// A client entered on the sample role against the loopback server, with the shipped bundles loaded as at start
/// (manifest, head icons, effects, sounds), the hero given a loadout, and frames of 1/32 s, exact in binary.
/// </summary>
public sealed class BattleRig : IDisposable
{
    public const float Step = 1f / 32;

    // Built once for the whole run and removed when the test process ends.
    private static readonly Lazy<string> Shipped = new(() =>
    {
        var root = Path.Combine(Path.GetTempPath(), "client-tests-battle-" + Guid.NewGuid().ToString("N"));
        ContentBuilder.Build(Repo.Content(), root, "None");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return root;
    });

    public ReplyRig R { get; }
    public UICombat Combat => R.Ui.Screen<UICombat>();

    /// <param name="cityId">The role's map: 2 shows other players (2706 and 2707 go out), 3 does not.</param>
    /// <param name="loadout">Skill pairs over the four sample skills 300 to 303 (all learned); none: the pair 300, 301.</param>
    public BattleRig(int cityId = 3, float heroHp = 120, int heroShenfa = 20, S_I1I2[]? loadout = null)
    {
        R = new ReplyRig();
        LoadBundles(R);

        var world = WorldData.Load(Path.Combine(Repo.Content(), LocalServices.WorldFolder));
        var data = world.Roles[ReplyRig.SampleRoleId];
        data.ServerTime = R.World.Wall.Now;
        data.CityId = cityId;
        data.Hp = heroHp;
        data.Attrs = [new S_I1F1 { i1 = (int)EAttrType.lidao, f1 = 2 }, new S_I1F1 { i1 = (int)EAttrType.shenfa, f1 = heroShenfa }];
        data.Skills = new() { [300] = Learned(300), [301] = Learned(301) };
        data.LoadSkills = [new S_I1I2 { i1 = 300, i2 = 301 }];
        if (loadout != null)
        {
            foreach (var id in new[] { 302, 303 }) data.Skills[id] = Learned(id);
            data.LoadSkills = loadout.ToList();
        }
        // A bare hero: level base, attribute points and the final step only, so the figures can be worked out apart.
        data.HeroEquips = Enumerable.Repeat(0L, 12).ToList();
        data.InSkills = new();
        data.LightSkills = [];
        data.Knowledges = new();
        data.CustomSkills = new();
        GameModel.UserId = int.Parse(data.PlayerId, System.Globalization.CultureInfo.InvariantCulture);
        R.Feed(data);
        R.Log.Clear();
    }

    /// <summary>The shipped bundles as at start: manifest, head icons, effects, sounds.</summary>
    public static void LoadBundles(TestWorld w) => ShippedBundles.Preload(w, Shipped.Value);

    public static S_Skill Learned(int id) => new() { id = id, layerid = 1, lv = 1 };

    public HeroModel Hero => R.Model<HeroModel>();

    public BattleManagerBase? Battle => BattleManagerBase.Current;

    /// <summary>On each hero turn, casts the skills of these slots (none: passes).</summary>
    public void CastSlots(params int[] slots)
    {
        Combat.SkillStarted += ui =>
        {
            var skills = slots.Select(i => ui.haveSkill[i]).ToList();
            ui.leftPlayer!.CastSkill(skills);
        };
    }

    public void Frame() => R.World.Frame(Step);

    /// <summary>
    /// Steps frames until the condition holds, as <see cref="TestWorld.PumpUntil"/> does: the peers are given real time
    /// while they are at work, so that the waiting indicator's time-out does not run ahead of a reply. Returns the
    /// frames' count.
    /// </summary>
    public int Until(Func<bool> done, int maxFrames = 4000, string what = "condition") => R.PumpUntil(done, maxFrames, what, Step);

    /// <summary>Frames of that id the client sent to the server, once the server has read all the client sent so far.</summary>
    public List<PeerFrame> Sent(int msgId)
    {
        TestWorld.UntilHeard(R.Client, R.Peer);
        return R.Peer.Frames.Where(f => f.MsgId == msgId).ToList();
    }

    public void Dispose() => R.Dispose();
}
