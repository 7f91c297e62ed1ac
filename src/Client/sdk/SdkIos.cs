/// <summary>
/// The app-store channel of the phone's own store: the native side buys and answers with the receipt, which is
/// kept and posted with the current order.
/// </summary>
public sealed class SdkIos : SdkStore
{
    // Set by Pay, taken by the receipt that answers it.
    private bool _hasOrder;

    protected override string Prefix => "___ios_pay_";

    public override void Logout() => ForgetLoginTypeAndBack();

    public override void Exit() => ShowQuitBox(SdkAndroid.AskQuitText, "退出游戏", "继续游戏");

    /// <summary>Records the order that the next receipt pays; the native side runs the purchase.</summary>
    public override void Pay(SimpleData data) => _hasOrder = TakeOrder(PayOrder.From(data));

    /// <summary>The native answer with the store receipt of a purchase.</summary>
    public override void OnPay(string msg)
    {
        var receipt = msg ?? "";
        if (!_hasOrder)
        {
            // The receipt is kept where it loses nothing; without an order it cannot be posted.
            Log.Error("store receipt came without a current order: nothing is posted");
            if (receipt.Length > 0 && !HasPending) StorePending(new Purchase("", "", "", receipt));
            return;
        }
        _hasOrder = false;
        var p = CurrentPurchase(receipt);
        if (HasPending) Log.Warn("store receipt came while another purchase is pending: posted without replacing it");
        else StorePending(p);
        StartRoutine(GoPay(p));
    }

    /// <summary>The native answer when the store purchase failed: its message as a white toast.</summary>
    private void OnPayFail(string msg) => ShowToast(msg ?? "", Color.white);

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
        ["OnPayFail"] = OnPayFail,
    };
}
