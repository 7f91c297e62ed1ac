using System.Reflection;
using Engine;
using KelFramework;
using TestKit;
using Tests.Battle;

namespace Tests.Assets;

/// <summary>
/// Every sound the client plays, by a constant or by a name in the sample tables, loads from the shipped bundles the
/// way it is played: a clip of the preloaded "sounds" bundle, or a bundle of its own in the sounds group.
/// </summary>
[Collection(Collections.World)]
public sealed class ShippedSoundsTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _bad = new();

    public ShippedSoundsTests() => BattleRig.LoadBundles(_t);

    public void Dispose() => _t.Dispose();

    private void Clip(string from, string name)
    {
        if (AssetBundleStatic.GetAsset<AudioClip>(StringGlobal.AssetSound, name) == null) _bad.Add($"{from}: no clip {name} in the sounds bundle");
    }

    private void Bundle(string from, string name)
    {
        AssetLoader loader;
        try { loader = Mgrs.AssetMgr.LoadAsset(EAssetGroup.sounds, name, null); }
        catch (InvalidOperationException e)
        {
            _bad.Add($"{from}: {name}: {e.Message}");
            return;
        }
        _t.PumpUntil(() => loader.IsDone, what: "sound bundle " + name);
        if (loader.Object is not AudioClip) _bad.Add($"{from}: no sound bundle {name}");
    }

    /// <summary>
    /// The client's string constants named for a sound: "…Clip" for a clip of the preloaded bundle, "…Sound" and
    /// "…Music" for a bundle of its own.
    /// </summary>
    private static List<(string Field, string Value)> Constants(string suffix)
        => typeof(Hero).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith(suffix, StringComparison.Ordinal))
                .Select(f => (t.Name + "." + f.Name, (string)f.GetRawConstantValue()!)))
            .ToList();

    [Fact]
    public void Every_sound_constant_of_the_client_ships_where_it_is_played_from()
    {
        var clips = Constants("Clip");
        // The preloaded bundle's own name is no sound.
        var bundles = Constants("Sound").Concat(Constants("Music")).Where(c => c.Field != nameof(StringGlobal) + "." + nameof(StringGlobal.AssetSound)).ToList();
        // The bars' clips, the rest's end, the battle results and the login music: the reflection finds them all.
        Assert.Superset(new HashSet<string> { Hero.SeatClip, Hero.ExploreClip, Hero.OpenBoxClip }, clips.Select(c => c.Value).ToHashSet());
        Assert.Superset(new HashSet<string> { Act_HeroHeal.Sound, Act_MapExplore.Sound, MapItemBox.OpenSound, Act_MapLiangong.Sound, Act_MapDashui.Sound, UIVictory.Sound, UIFailure.Sound, GameStart.LoginMusic },
            bundles.Select(c => c.Value).ToHashSet());
        foreach (var (field, name) in clips) Clip(field, name);
        foreach (var (field, name) in bundles) Bundle(field, name);
        Assert.Empty(_bad);
    }

    [Fact]
    public void Every_sound_the_sample_tables_name_ships_where_it_is_played_from()
    {
        var tm = SampleTables.Load(_t);
        foreach (var c in tm.FindAll<CollectionTemplate>())
        {
            Clip("collection " + c.ID, c.CollectionSound);
            Bundle("collection " + c.ID, c.CollectionSuccessSound);
        }
        foreach (var m in tm.FindAll<MapTemplate>())
        {
            Clip("map " + m.ID, m.MoveSound);
            foreach (var music in m.Bgm) Bundle("map " + m.ID, music);
        }
        // A row that names no die sound keeps the table's default, which names none either.
        string npcDefault = new NpcTemplate().DieSound, roleDefault = new RoleTemplate().DieSound;
        foreach (var n in tm.FindAll<NpcTemplate>())
            foreach (var s in n.ReleaseSound.Concat(n.HitSound).Append(n.DieSound).Where(s => s.Length > 0 && s != npcDefault))
                Clip("npc " + n.ID, s);
        foreach (var r in tm.FindAll<RoleTemplate>())
            foreach (var s in r.ReleaseSound.Concat(r.HitSound).Append(r.DieSound).Where(s => s.Length > 0 && s != roleDefault))
                Clip("role " + r.ID, s);
        Assert.Empty(_bad);
    }
}
