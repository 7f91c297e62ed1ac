using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Hub;

/// <summary>Settings, help and renaming, played through their widgets against the local game.</summary>
[Collection(Collections.World)]
public sealed class SmallScreensTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private UiDriver Ui => _h.Ui;

    private const long RenameItem = 1008;

    private T OpenFromHub<T>(object? model = null) where T : UIBase
    {
        HubRig.Hub.CloseWindow();
        return Ui.Open<T>(model);
    }

    private int Sent(int msgId) => _h.Peer.Frames.Count(f => f.MsgId == msgId);

    [Fact]
    public void A_rename_checks_the_name_sends_the_item_use_and_closes_only_on_the_rename_push()
    {
        _h.Enter();
        var dialog = Ui.Open<UIChangeName>(RenameItem);
        var field = _h.Element<UIChangeName>(UIChangeName.IdName);
        Assert.Equal("", field.GetComponent<InputField>()!.Text);

        // The field drops what the rules never accept; each refusal keeps the dialog and sends nothing.
        Assert.Equal("李", Ui.Type(field, "李 é"));
        foreach (var (name, toast) in new[] { ("李", "昵称不符合规格"), ("天下第一刀客天下第一刀客", "昵称过长"), ("侠客\u9FB0", "昵称包含非法字符") })
        {
            Ui.Type(field, name);
            _h.Press<UIChangeName>(UIChangeName.IdConfirm);
            Assert.Equal((toast, Color.red), _h.Toasts[^1]);
        }
        _h.W.T.Frames(5);
        Assert.Equal(0, Sent(C2s_BagUse.Id));

        // A name another role holds is refused by the server: the dialog stays open with it.
        Ui.Type(field, "阿奴");
        _h.Press<UIChangeName>(UIChangeName.IdConfirm);
        _h.Until(() => _h.Toasts[^1].Text == ErrorInfo.GetErrorInfo((int)ErrorType.NICKNAME_REPEAT), "the refusal");
        Assert.True(HubRig.Shown<UIChangeName>());
        Assert.Equal("阿奴", field.GetComponent<InputField>()!.Text);

        // Accepted: the rename push closes the dialog and renames the role; the item is used up.
        Ui.Type(field, "新名字");
        _h.Press<UIChangeName>(UIChangeName.IdConfirm);
        _h.Until(() => !HubRig.Shown<UIChangeName>(), "the dialog closed");
        Assert.Equal(("改名成功", Color.green), _h.Toasts[^1]);
        var use = _h.Peer.Frames.Last(f => f.MsgId == C2s_BagUse.Id).ReadRequest<C2s_BagUse>();
        Assert.Equal((RenameItem, "新名字"), (use.bagId, use.ex));
        Assert.Equal("新名字", HubRig.Role.NickName);
        _h.Until(() => Mgrs.ModelMgr.GetModel<BagModel>()!.Bags.All(b => b.id != RenameItem), "the item used");
        Assert.Equal(2, Sent(C2s_BagUse.Id));
    }
}
