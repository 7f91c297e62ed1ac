using System.Reflection;
using Client.Tests.net;
using Engine;
using KelFramework;
using MsgDefine;

namespace Fuzz;

/// <summary>The decoders the fuzzer drives, each with seeds built from valid input.</summary>
internal static class Targets
{
    public const int CutterMaxFrame = 64 * 1024;

    public static List<Target> All(Random rng) =>
        [Frames(rng), .. Bodies(rng), .. Tables(), Bundles(), Voice(), .. Answers()];

    // ---- the frame cutter: a received stream in random pieces ----

    private static Target Frames(Random rng)
    {
        var frames = Messages().Where(t => !t.Name.StartsWith("C2s_", StringComparison.Ordinal)).Take(40)
            .Select(t => Filled(t, rng) is StreamMsg m ? m.Pack() : Array.Empty<byte>()).ToList();
        var heart = new MsgPacket(SystemMsgID.heartId, 0, 0, null).ToPacket();
        var large = new MsgPacket(1205, 0, 0, new byte[20_000]).ToPacket();
        var seeds = new List<byte[]> { heart, large };
        seeds.Add([.. heart, .. large, .. heart]);
        for (var i = 0; i < 8; i++) seeds.Add(Enumerable.Range(0, rng.Next(2, 7)).SelectMany(_ => frames[rng.Next(frames.Count)]).ToArray());
        return new Target
        {
            Name = "frames", Group = "frames", Seeds = seeds, Run = CutStream, DecodeError = typeof(DecodeException),
            // the cutter may hold one announced frame up to its maximum before the frame's bytes are in
            PerByte = 8, Fixed = CutterMaxFrame + 64 * 1024,
        };
    }

    private static void CutStream(byte[] stream)
    {
        var cutter = new FrameCutter(CutterMaxFrame);
        var rng = new Random(stream.Length);
        for (var at = 0; at < stream.Length;)
        {
            var n = Math.Min(stream.Length - at, 1 + rng.Next(rng.Next(2) == 0 ? 16 : 2048));
            cutter.Append(stream.AsSpan(at, n));
            at += n;
            while (true)
            {
                var r = cutter.Next(null, out var p);
                if (r == FrameResult.BadLength) return; // the connection closes here
                if (r != FrameResult.Frame) break;
                if (p == null || p.data.Length != p.lenth - MsgPacket.MSG_HEAD_LENTH || p.lenth > CutterMaxFrame)
                    throw new BrokenPromise("a frame whose body does not match its length");
            }
        }
    }

    // ---- every message and record body of the catalogue ----

    private static readonly Type[] Catalog = typeof(MsgCatalog).Assembly.GetTypes().Where(t => t.Namespace == "MsgDefine").ToArray();

    private static IEnumerable<Type> Messages() => Catalog.Where(t => t.IsSubclassOf(typeof(StreamMsg))).OrderBy(t => t.Name, StringComparer.Ordinal);

    private static IEnumerable<Type> Records() => Catalog
        .Where(t => typeof(ISn).IsAssignableFrom(t) && !t.IsSubclassOf(typeof(StreamMsg)) && !t.IsAbstract && !t.IsInterface)
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    private static ISn Filled(Type t, Random rng)
    {
        var o = (ISn)Activator.CreateInstance(t)!;
        WireFiller.Fill(o, rng);
        return o;
    }

    private static byte[] Body(ISn o)
    {
        using var sn = new MsgSn();
        o.Sn(sn);
        return sn.WrittenSpan.ToArray();
    }

    private static IEnumerable<Target> Bodies(Random rng) => Messages().Concat(Records()).Select(t => new Target
    {
        Name = t.Name, Group = "bodies", DecodeError = typeof(DecodeException),
        Seeds = [Body((ISn)Activator.CreateInstance(t)!), Body(Filled(t, rng)), Body(Filled(t, rng))],
        Run = body =>
        {
            var o = (ISn)Activator.CreateInstance(t)!;
            using var usn = new MsgUsn(body);
            o.Usn(usn);
        },
    });

    // ---- the table loader ----

    private static IEnumerable<Target> Tables()
    {
        var content = Path.Combine(TestKit.Repo.Content(), "tables");
        foreach (var name in TableFormat.TableNames)
        {
            var seeds = new List<byte[]> { TableFormat.Write(OneDefaultRow(name)), "{\"data\":[{\"ID\":1},{\"ID\":2},{\"ID\":3}]}"u8.ToArray() };
            var shipped = Path.Combine(content, name + ".json");
            if (File.Exists(shipped)) seeds.Add(File.ReadAllBytes(shipped));
            yield return new Target
            {
                Name = name, Group = "tables", Seeds = seeds, DecodeError = typeof(TableLoadException),
                // a row of the widest table costs a few hundred bytes and may be written in eight
                PerByte = 128, Fixed = 256 * 1024,
                Run = json => TableFormat.Read(name, json).Init(),
            };
        }
    }

    private static IDataForm OneDefaultRow(string table)
    {
        var form = TableFormat.Create(table);
        var data = (System.Collections.IList)form.GetType().GetField("data", BindingFlags.Public | BindingFlags.Instance)!.GetValue(form)!;
        data.Add(Activator.CreateInstance(form.RowType));
        return form;
    }

    // ---- the bundle reader ----

    private static Target Bundles()
    {
        var clip = AudioClip.Create("tone", 400, 1, 8000);
        clip.SetData(Enumerable.Range(0, 400).Select(i => MathF.Sin(i / 5f) * 0.5f).ToArray(), 0);
        var manifest = new AssetBundleManifest(new[] { new KeyValuePair<string, string[]>("uis/a", new[] { "atlas/x", "fonts/y" }) });
        var template = new ObjectTemplate
        {
            Name = "root", Values = new Dictionary<string, string> { ["k"] = "v" },
            Children = new[] { new ObjectTemplate { Name = "child", Active = false } },
        };
        var seeds = new List<byte[]>
        {
            new BundleWriter().AddText("string", "[string]\nk=v").AddBytes("blob", new byte[] { 1, 2, 3 }).ToBytes(),
            new BundleWriter().AddAudio("tone", clip).AddSprite("head", new Sprite { Texture = "t", Width = 8, Height = 8 }).ToBytes(),
            new BundleWriter().AddTemplate("fx", template).AddScene("map_1").AddManifest(manifest).ToBytes(),
            new BundleWriter().AddText("ItemTable", "{\"data\":[{\"ID\":1,\"Name\":\"剑\"}]}").ToBytes(),
        };
        return new Target
        {
            Name = "bundle", Group = "bundle", Seeds = seeds, DecodeError = typeof(InvalidDataException),
            PerByte = 64, Fixed = 1024 * 1024,
            Run = bytes => BundleArchive.Read("fuzz/bundle", bytes),
        };
    }

    // ---- the voice decoder ----

    private static Target Voice()
    {
        byte[] Clip(int n, float f) => VoiceChatUtils.ZlibCompress(VoiceChatUtils.ALawCompress(
            Enumerable.Range(0, n).Select(i => MathF.Sin(i * f) * 0.6f).ToArray()));
        return new Target
        {
            Name = "voice", Group = "voice", Seeds = [Clip(200, 0.1f), Clip(4000, 0.03f), Clip(16, 1f)],
            DecodeError = typeof(InvalidDataException),
            // the inflate cap and its samples as floats, whatever the payload
            PerByte = 8, Fixed = 8L * VoiceChatUtils.MaxInflatedBytes,
            Run = payload => VoiceChatUtils.ALawDecompress(VoiceChatUtils.ZlibDecompress(payload), 1f),
        };
    }

    // ---- the answers of channels and the native side ----

    // Native answers come as texts: the input's bytes are taken as UTF-16 as they stand, lone surrogates and all.
    private static string Utf16(byte[] bytes) => new(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes.AsSpan(0, bytes.Length & ~1)));

    private static byte[] Utf16Bytes(string text) => System.Text.Encoding.Unicode.GetBytes(text);

    private static readonly string[] WeChatFields = ["errcode", "errmsg", "openid", "access_token", "refresh_token", "nickname", "unionid"];

    private static IEnumerable<Target> Answers()
    {
        // JSON reading keeps a document and every value as text: a few times the input.
        const long perByte = 64;
        yield return new Target
        {
            Name = "wechat-reply", Group = "answers", DecodeError = typeof(NoError), PerByte = perByte,
            Seeds =
            [
                "{\"access_token\":\"AT\",\"expires_in\":7200,\"refresh_token\":\"RT\",\"openid\":\"o1\",\"scope\":\"snsapi_userinfo\"}"u8.ToArray(),
                "{\"errcode\":40029,\"errmsg\":\"invalid code\"}"u8.ToArray(),
                "{\"openid\":\"o1\",\"nickname\":\"江湖少侠\",\"unionid\":\"u1\",\"privilege\":[]}"u8.ToArray(),
            ],
            Run = body =>
            {
                if (JsonAnswer.Parse(body) is not { } reply) return;
                foreach (var f in WeChatFields) _ = (reply.Has(f), reply.Text(f));
            },
        };
        yield return new Target
        {
            Name = "yijie-login", Group = "answers", DecodeError = typeof(NoError), PerByte = perByte,
            Seeds =
            [
                Utf16Bytes("{\"result\":\"1\",\"customParams\":\"Login\",\"userinfo\":{\"id\":\"9000000001\",\"channelid\":\"5001\",\"channeluserid\":\"u\",\"username\":\"侠客\",\"token\":\"t\",\"productcode\":\"p\"}}"),
                Utf16Bytes("{\"result\":\"0\",\"customParams\":\"Logout\"}"),
                Utf16Bytes("{\"result\":\"2\",\"msg\":\"<color=red>x</color>\"}"),
            ],
            Run = bytes =>
            {
                var text = Utf16(bytes);
                if (JsonAnswer.Parse(text) is not { } answer) return;
                _ = (answer.Text("result"), answer.Text("customParams"), SdkAndroidYiJie.UserOf(answer));
                _ = PlayerText.FromNative(text, SdkBase.MaxShownNative);
            },
        };
        yield return new Target
        {
            Name = "yijie-pay", Group = "answers", DecodeError = typeof(NoError), PerByte = perByte,
            Seeds = [Utf16Bytes("{\"result\":\"0\",\"data\":\"ok\"}"), Utf16Bytes("{\"result\":\"1\",\"data\":\"<b>余额不足</b>\"}"), Utf16Bytes("{\"result\":\"true\"}")],
            Run = bytes =>
            {
                if (JsonAnswer.Parse(Utf16(bytes)) is not { } answer) return;
                _ = (answer.Text("result"), PlayerText.FromNative(answer.Text("data"), SdkBase.MaxShownNative));
            },
        };
        // A purchase as the store hands it over: the product id, a tab, the receipt.
        yield return new Target
        {
            Name = "store-purchase", Group = "answers", DecodeError = typeof(NoError), PerByte = perByte,
            Seeds = [Utf16Bytes("iap_google_3\t{\"Store\":\"local\",\"TransactionID\":\"t-1\"}"), Utf16Bytes("iap_google_10\tr"), Utf16Bytes("iap_google_11\t")],
            Run = bytes =>
            {
                var text = Utf16(bytes);
                var tab = text.IndexOf('\t', StringComparison.Ordinal);
                var (id, receipt) = tab < 0 ? (text, "") : (text[..tab], text[(tab + 1)..]);
                var purchase = new StorePurchase(new StoreProduct(id, true), receipt);
                _ = (SdkGoogle.NotDeliverable(purchase), PrintableText.Escape(id));
            },
        };
    }
}
