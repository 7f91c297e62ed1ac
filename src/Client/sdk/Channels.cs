/// <summary>A channel whose own SDK runs the login: the login screen opens with no panel.</summary>
public abstract class SdkOwnLogin : SdkBase
{
    public override void ShowLogin() => OpenLogin(OwnLoginType);
}

/// <summary>The Huawei aggregator channel.</summary>
public sealed class SdkAndroidHWIntouch : SdkOwnLogin
{
    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnInit"] = OnInit,
        ["OnLogin"] = OnLogin,
        ["OnLoginFailed"] = _ => { },
        ["OnExit"] = OnExit,
        ["OnPay"] = OnPay,
    };
}

/// <summary>The YiJie aggregator channel.</summary>
public sealed class SdkAndroidYiJie : SdkOwnLogin
{
    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnInit"] = OnInit,
        ["OnLogin"] = OnLogin,
        ["OnExit"] = OnExit,
        ["OnPay"] = OnPay,
    };
}

/// <summary>The FuQianLa payment channel; no sid selects it.</summary>
public sealed class SdkFuQianLa : SdkBase
{
    public override void Logout() => ForgetLoginTypeAndBack();

    protected override IReadOnlyDictionary<string, Action<string>> NativeAnswers() => new Dictionary<string, Action<string>>
    {
        ["OnPay"] = OnPay,
    };
}
