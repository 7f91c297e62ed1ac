/// <summary>
/// The app-store channel of the phone's own store: the native side buys and answers with the receipt, which is
/// kept and posted with the current order.
/// </summary>
public sealed class SdkIos : SdkStore
{
    // Set by Pay, taken by the receipt that answers it.
    private bool _hasOrder;

    protected override string Prefix => "___ios_pay_";

    // Receipts are kept until each is delivered: the native side hands over one after another.
    protected override int Slots => 8;

    protected override bool HoldsOrder => _hasOrder;

    public override void Logout() => ForgetLoginTypeAndBack();

    public override void Exit() => ShowQuitBox(SdkAndroid.AskQuitText, "退出游戏", "继续游戏");

    /// <summary>Records the order that the next receipt pays; the native side runs the purchase.</summary>
    public override void Pay(SimpleData data) => _hasOrder = TakeOrder(PayOrder.From(data)) != null;

    /// <summary>
    /// The native answer with the store receipt of a purchase: kept, and posted with the current order, or without
    /// one with the order last loaded.
    /// </summary>
    public override void OnPay(string msg)
    {
        var receipt = msg ?? "";
        if (receipt.Length == 0)
        {
            Log.Warn("store receipt is empty: nothing to keep or post");
            return;
        }
        if (!_hasOrder) Log.Warn("store receipt came without a current order: posted with the order last loaded");
        _hasOrder = false;
        KeepAndPost(CurrentPurchase(receipt));
    }

    /// <summary>The native answer when the store purchase failed: its message as a white toast.</summary>
    private void OnPayFail(string msg) => ShowToast(msg ?? "", Color.white);

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
        ["OnPayFail"] = OnPayFail,
    };
}
