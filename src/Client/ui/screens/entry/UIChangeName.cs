using MsgDefine;

/// <summary>Renaming with a rename item of the bag: the name rules of role creation, sent as a use of the item; closed by the rename push.</summary>
public sealed class UIChangeName : UIBase
{
    public const int IdConfirm = 100, IdCancel = 101, IdName = 102;
    public const string Done = "改名成功";

    public long id;
    private InputField? _name;

    public override void InitElements()
    {
        _name = Element<InputField>(IdName);
        if (_name != null) _name.OnValidateInput = NameRules.Filter;
        OnClick(IdConfirm, Confirm);
        OnClick(IdCancel, CloseWindow);
    }

    public override void PreShowWindow()
    {
        id = ViewModel switch
        {
            long l => l,
            int i => i,
            _ => 0,
        };
        if (id == 0) Log.Warn("UIChangeName opened without a bag item id");
        _name?.Clear();
    }

    private void Confirm()
    {
        var name = _name?.Text ?? "";
        var refused = NameRules.Check(name);
        if (refused != null)
        {
            UIToast.CreateHUD(refused, Color.red);
            return;
        }
        GameGlobal.GameNet.ChangeName(id, name);
    }

    public override void Receive(IMsg msg)
    {
        if (msg is not S2c_ChangeNickName) return;
        UIToast.CreateHUD(Done, Color.green);
        CloseWindow();
    }
}
