/*
 * Times packing and unpacking of messages against MessagePack. For each Case, Setup takes a sample
 * through Use, packs it and splits the frame into the packet that Unpack reads; Twin then converts
 * the same message and keeps two delegates over it. The benchmarks run only what Setup left in the
 * fields, so Use has to come before both the packing and Twin.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KelFramework;
using MessagePack;

namespace Bench;

/// <summary>
/// Pack and Unpack of typed messages beside MessagePack-CSharp on a twin object with the same fields in the same order,
/// each pair in its category with MessagePack as the baseline, so the Ratio column is the pair's figure. Unpack starts
/// from a parsed packet, as a reply handler does.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SerialisationBenchmarks
{
    /// <summary>
    /// A new case needs an entry in Params and in both switches: without Use, _msg is null when
    /// Setup packs it, and without Twin the MessagePack delegates stay null.
    /// </summary>
    public enum Sample { Bodyless, SmallRequest, ChineseText, ServerList50, MidGameRole, VoiceLine }

    [Params(Sample.Bodyless, Sample.SmallRequest, Sample.ChineseText, Sample.ServerList50, Sample.MidGameRole, Sample.VoiceLine)]
    public Sample Case { get; set; }

    private StreamMsg _msg = null!;
    private Func<StreamMsg> _create = null!;
    private MsgPacket _packet = null!;
    private Func<byte[]> _mpSerialize = null!;
    private Func<object> _mpDeserialize = null!;

    [GlobalSetup]
    public void Setup()
    {
        switch (Case)
        {
            case Sample.Bodyless: Use(WireSamples.Bodyless()); break;
            case Sample.SmallRequest: Use(WireSamples.SmallRequest()); break;
            case Sample.ChineseText: Use(WireSamples.ChineseText()); break;
            case Sample.ServerList50: Use(WireSamples.ServerList()); break;
            case Sample.MidGameRole: Use(WireSamples.MidGameRole()); break;
            case Sample.VoiceLine: Use(WireSamples.VoiceLine()); break;
        }
        var frame = _msg.Pack();
        _packet = MsgPacket.SplitPacket(null, frame, 0, frame.Length);

        switch (Case)
        {
            case Sample.Bodyless: Twin<MpC2s_HeroHeal>(); break;
            case Sample.SmallRequest: Twin<MpC2s_MapOpenBox>(); break;
            case Sample.ChineseText: case Sample.VoiceLine: Twin<MpC2s_ChatSend>(); break;
            case Sample.ServerList50: Twin<MpS2c_GameInfo>(); break;
            case Sample.MidGameRole: Twin<MpS2c_GameData>(); break;
        }
    }

    private void Use<T>(T msg) where T : StreamMsg, new()
    {
        _msg = msg;
        // The concrete type is known only here, as _msg is declared as StreamMsg; Unpack calls
        // this for a fresh message each time.
        _create = static () => new T();
    }

    private void Twin<T>()
    {
        var twin = (T)WireSamples.ToTwin(_msg, typeof(T));
        // Serialized once up front, so the deserialize delegate times reading alone, while the
        // serialize delegate makes a new array on each call.
        var bytes = MessagePackSerializer.Serialize(twin);
        _mpSerialize = () => MessagePackSerializer.Serialize(twin);
        _mpDeserialize = () => MessagePackSerializer.Deserialize<T>(bytes)!;
    }

    [Benchmark, BenchmarkCategory("pack")]
    public byte[] Pack() => _msg.Pack();

    [Benchmark, BenchmarkCategory("unpack")]
    public StreamMsg Unpack()
    {
        var m = _create();
        m.Unpack(_packet);
        return m;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("pack")]
    public byte[] MessagePackSerialize() => _mpSerialize();

    [Benchmark(Baseline = true), BenchmarkCategory("unpack")]
    public object MessagePackDeserialize() => _mpDeserialize();
}
