using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The smith role on the hub, with what the character screen and the workshop tests share.</summary>
public sealed class SmithRig : IDisposable
{
    public HubRig H { get; } = new();
    public UiDriver Ui => H.Ui;
    public LoopGameServer Server => H.W.Services.Game.Server;
    public World World => H.W.T.World;
    public static BagModel Bag => Mgrs.ModelMgr.GetModel<BagModel>()!;

    public SmithRig Enter(string account = "smith4200")
    {
        H.Enter(account, "return123");
        return this;
    }

    public string Text(UIBase screen, int id) => UiDriver.Text(Ui.Find(screen, id));

    public static string Part(UIParams p, string name) => UiDriver.Text(p.GetComponentFromList(name)!);

    public static bool Shows(UIParams p, string name) => p.GetComponentFromList(name)!.ActiveSelf;

    public void Tab(UIBase host, int toggle)
    {
        var toggles = host switch
        {
            UICharacter c => c._toggles,
            UIWorkshop w => w._toggles,
            _ => throw new ArgumentException(host.UIName),
        };
        Ui.Click(toggles[toggle].Owner);
    }

    /// <summary>The items the chooser offers, after checking it opened for that purpose.</summary>
    public List<ItemEntity> Offered(UIChooseItem.EChooseType type)
    {
        var chooser = Ui.Screen<UIChooseItem>();
        Assert.True(chooser.Owner.ActiveSelf, "the chooser is open");
        Assert.Equal(type, chooser.ChooseType);
        return chooser.Items;
    }

    /// <summary>Touches the offered item's cell and the button of the tip it opens: choose, or equip for the equipment chooser.</summary>
    public void Pick(long id)
    {
        var chooser = Ui.Screen<UIChooseItem>();
        var type = chooser.ChooseType;
        var cell = chooser.Cells.Single(c => c.Owner.ActiveSelf && c.ObjectParam is ItemEntity i && i.Id == id);
        Ui.Click(cell.Owner);
        var tip = Ui.Screen<UIItemTip>();
        Assert.True(tip.Owner.ActiveSelf, "the tip of the touched cell");
        Ui.Click(tip, type == UIChooseItem.EChooseType.Equip ? UIItemTip.IdEquip : UIItemTip.IdChoose);
    }

    public UIProcessAction Bar => Ui.Screen<UIProcessAction>();

    /// <summary>Runs a progress bar to its end and waits for the reply it leads to.</summary>
    public void AfterBar(Func<bool> replied, string what)
    {
        Assert.True(Bar.Running, "the bar runs; last toast " + (Toasts.Count > 0 ? Toasts[^1].Text : ""));
        H.Until(() => !Bar.Running, "the bar's end");
        H.Until(replied, what);
    }

    public bool PlayedOn(Component tab, string clip)
        => World.Audio.Played.Any(p => p.Clip == clip && p.Source.Owner.Parent == tab.Owner);

    public IReadOnlyList<(string Text, Color Color)> Toasts => H.Toasts;

    public void Dispose() => H.Dispose();
}
