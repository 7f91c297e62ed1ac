/*
 * Checks the bundle format by writing archives with BundleWriter and reading them back with
 * BundleArchive.Read. Archives the writer would not make are built by hand: Zip packs arbitrary
 * entries, and LyingZip falsifies a declared size. Each bad archive must end in an
 * InvalidDataException whose message begins with the bundle's name. The manifest's dependency walk
 * is checked on its own at the end.
 */
using System.IO.Compression;
using System.Numerics;
using Engine;

namespace Tests;

public class BundleArchiveTests
{
    private static AudioClip Ramp(int n)
    {
        var c = AudioClip.Create("ramp", n, 1, 8000);
        // Values rise from −0.5 in equal steps and stay below 0.5; with n = 10 the last is 0.4.
        c.SetData(Enumerable.Range(0, n).Select(i => i / (float)n - 0.5f).ToArray(), 0);
        return c;
    }

    [Fact]
    public void Every_kind_reads_back_as_written_in_order()
    {
        var manifest = new AssetBundleManifest(new[] { new KeyValuePair<string, string[]>("uis/a", new[] { "atlas/x" }) });
        var template = new ObjectTemplate
        {
            Name = "root", Position = new Vector3(1, 2, 3), Values = new Dictionary<string, string> { ["sound"] = "hit" },
            Children = new[] { new ObjectTemplate { Name = "child", Active = false } },
        };
        var bytes = new BundleWriter()
            .AddText("string", "[string]\nk=v")
            .AddBytes("blob", new byte[] { 0, 1, 2, 255 })
            .AddAudio("ramp", Ramp(100))
            .AddSprite("Head_1", new Sprite { Texture = "icons", X = 4, Width = 96, Height = 48, Pivot = new Vector2(0, 1) })
            .AddTemplate("fx", template)
            .AddScene("map_1")
            .AddManifest(manifest)
            .ToBytes();

        var b = BundleArchive.Read("test", bytes);

        Assert.Equal(new[] { "string", "blob", "ramp", "Head_1", "fx", "map_1", "AssetBundleManifest" }, b.GetAllAssetNames());
        Assert.Equal("[string]\nk=v", b.LoadAsset<TextAsset>("string")!.Text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, b.LoadAsset<BinaryAsset>("blob")!.Bytes);
        var clip = b.LoadAsset<AudioClip>("ramp")!;
        Assert.Equal((100, 1, 8000), (clip.Samples, clip.Channels, clip.Frequency));
        var samples = new float[100];
        clip.GetData(samples, 0);
        // Audio is compared to three decimals only, unlike the other kinds, which must match
        // exactly.
        Assert.Equal(-0.5f, samples[0], 3);
        // The asset was written as "Head_1": lookup by name ignores case, as the manifest lookup
        // of "UIS/A" does further down.
        var sprite = b.LoadAsset<Sprite>("head_1")!;
        Assert.Equal(("icons", 4f, 96f, 48f, new Vector2(0, 1)), (sprite.Texture, sprite.X, sprite.Width, sprite.Height, sprite.Pivot));
        var fx = b.LoadAsset<ObjectTemplate>("fx")!;
        Assert.Equal(("root", new Vector3(1, 2, 3), "hit"), (fx.Name, fx.Position, fx.Values["sound"]));
        Assert.False(fx.Children[0].Active);
        Assert.Equal("map_1", b.SceneName);
        Assert.Equal(new[] { "atlas/x" }, b.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!.GetAllDependencies("UIS/A"));
        // The name exists but holds text, so asking for another type gives null and does not
        // throw.
        Assert.Null(b.LoadAsset<Sprite>("string"));
    }

    [Fact]
    public void Same_assets_give_the_same_bytes()
    {
        // Zip entries carry a modification time, so equal bytes also mean that the writer lets no
        // clock reading into the archive.
        byte[] Make() => new BundleWriter().AddText("a", "x").AddAudio("r", Ramp(10)).ToBytes();
        Assert.Equal(Make(), Make());
    }

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray;
        // the last argument keeps the stream open past that.
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (n, d) in entries)
            {
                using var s = z.CreateEntry(n).Open();
                s.Write(d);
            }
        return ms.ToArray();
    }

    /// <summary>
    /// An entry is named kind/name. The cases cover a file that is no archive, a kind that is not
    /// known, a name with no kind, and known kinds whose content does not parse. The manifest case
    /// has a number where a dependency name belongs.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not a zip", "hello"u8.ToArray() },
        { "unknown kind", Zip(("code/Evil.dll", new byte[] { 1 })) },
        { "entry without kind", Zip(("loose", new byte[] { 1 })) },
        { "bad audio", Zip(("audio/x", "RIFFxxxx"u8.ToArray())) },
        { "bad sprite", Zip(("sprite/x", "{"u8.ToArray())) },
        { "bad manifest", Zip(("manifest/AssetBundleManifest", "{\"bundles\":{\"a\":[1]}}"u8.ToArray())) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_foreign_bundles_are_refused(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => BundleArchive.Read("uis/x", bytes));
        Assert.StartsWith("bundle uis/x: ", e.Message, StringComparison.Ordinal);
        // The label only names the case in the test list; this line gives the parameter a use.
        Assert.NotNull(what);
    }

    // A stored entry of one byte whose directory entry claims another inflated size.
    private static byte[] LyingZip(uint declared)
    {
        using var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using var s = z.CreateEntry("text/a", CompressionLevel.NoCompression).Open();
            s.WriteByte((byte)'x');
        }
        var b = ms.ToArray();
        // These four bytes open a central directory record, where the inflated size is a
        // little-endian 32-bit field at offset 24. The local header before the data keeps the true
        // size of 1.
        var central = b.AsSpan().IndexOf("PK\u0001\u0002"u8);
        BitConverter.GetBytes(declared).CopyTo(b, central + 24);
        return b;
    }

    [Fact]
    public void A_declared_length_costs_nothing_before_the_bytes_arrive()
    {
        // 60 MiB is within the default cap, so the size alone does not refuse the entry. The
        // reader has to notice that only one byte arrives, and the allocation check shows that it
        // reserved no buffer of the declared size first.
        var bytes = LyingZip(60u * 1024 * 1024);
        Assert.True(bytes.Length < 200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => BundleArchive.Read("uis/x", bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.StartsWith("bundle uis/x: entry text/a is short", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entry_inflating_past_the_cap_is_refused_naming_bundle_and_entry()
    {
        // A megabyte of zeros packs into under 8 KiB. The harmless entry in front shows that the
        // message names the entry at fault and not simply the first.
        var bomb = new BundleWriter().AddText("ok", "x").AddBytes("zeros", new byte[1024 * 1024]).ToBytes();
        Assert.True(bomb.Length < 8 * 1024);
        var e = Assert.Throws<InvalidDataException>(() => BundleArchive.Read("uis/x", bomb, maxEntryBytes: 512 * 1024));
        Assert.Equal("bundle uis/x: entry bytes/zeros is larger than 524288 bytes", e.Message);
        // Here the declared size is already above the default cap, so the refusal says "larger"
        // and not "short".
        e = Assert.Throws<InvalidDataException>(() => BundleArchive.Read("uis/x", LyingZip(uint.MaxValue)));
        Assert.StartsWith("bundle uis/x: entry text/a is larger than ", e.Message, StringComparison.Ordinal);
        // Under the default cap the same archive loads whole, so it was the lowered cap that
        // refused it.
        Assert.Equal(1024 * 1024, BundleArchive.Read("uis/x", bomb).LoadAsset<BinaryAsset>("zeros")!.Bytes.Length);
    }

    [Fact]
    public void Writer_refuses_names_that_climb_or_repeat()
    {
        var w = new BundleWriter().AddText("a", "1");
        // Names are compared without case, in line with the lookup; otherwise "a" and "A" would
        // both answer to one name.
        Assert.Throws<ArgumentException>(() => w.AddText("A", "2"));
        Assert.Throws<ArgumentException>(() => w.AddText("../x", "2"));
        Assert.Throws<ArgumentException>(() => w.AddText("a\\b", "2"));
        w.AddBytes("a", new byte[1]); // another kind may share the name
    }

    [Fact]
    public void Manifest_gives_all_dependencies_once_and_survives_cycles()
    {
        // The three bundles form a ring: main needs common, common needs t, and t needs main
        // again.
        var m = new AssetBundleManifest(new Dictionary<string, string[]>
        {
            ["uis/main"] = new[] { "atlas/common", "fonts/main" },
            ["atlas/common"] = new[] { "textures/t", "fonts/main" },
            ["textures/t"] = new[] { "uis/main" },
        });
        // Direct dependencies come before the more distant one, fonts/main is listed once though
        // two bundles need it, and the bundle asked about is left out of its own list.
        Assert.Equal(new[] { "atlas/common", "fonts/main", "textures/t" }, m.GetAllDependencies("uis/main"));
        Assert.Empty(m.GetAllDependencies("sounds/none"));
    }
}
