/*
 * Records what a channel is asked to do, so that tests can read it back: the overrides only count
 * a login or append to a public list. Run and Values open the inherited ChannelLogin and _sParams
 * to tests. A native "OnPay" answer ends in the same Paid list as a direct OnPay call.
 */
using Engine;
using KelFramework;
using MsgDefine;

namespace Tests.Sdk;

/// <summary>A channel with an outside account service, as the aggregators and WeChat are, reduced to what the shared parts do.</summary>
internal sealed class TestChannel : SdkBase
{
    public const string ObjectName = "__TestChannel";

    public int Logins;
    public readonly List<string> Paid = new();
    public readonly List<IMsg> Received = new();

    public static TestChannel Make() => SceneObject.Create(ObjectName).AddComponent<TestChannel>();

    public IReadOnlyDictionary<string, string> Values => _sParams;

    public Routine Run(string userId, string token, ExchangeWait wait, bool retryBox, Action<S2c_SLogin>? success = null)
        => ChannelLogin(userId, token, wait, retryBox, success);

    public override void Login() => Logins++;

    public override void OnPay(string msg) => Paid.Add(msg);

    public override void Receive(IMsg msg) => Received.Add(msg);

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>> { ["OnPay"] = OnPay };
}
