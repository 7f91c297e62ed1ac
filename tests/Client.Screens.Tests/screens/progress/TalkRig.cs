using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>The hub rig with the dialogue: the item button pressed, the entries read and pressed as a player does.</summary>
public static class TalkRig
{
    public static UITalk Talk => Mgrs.UiMgr.GetUI<UITalk>()!;

    /// <summary>Walks beside the map item and presses the hub's item button.</summary>
    public static UITalk OpenTalk(this HubRig h, System.Numerics.Vector2 at, Func<MapItemBase, bool> item)
    {
        h.WalkTo(at);
        h.Until(() => HubRig.Hub.TriggerItem is { } i && item(i), "the item's button");
        h.Press<UIMain>(UIMain.IdMapTrigger);
        return Talk;
    }

    /// <summary>The labels of the shown entries, in order.</summary>
    public static List<string> Entries(this UITalk talk)
        => talk.Menus.Where(m => m.Owner.ActiveInHierarchy).Select(m => m.GetComponent<UITextFit>()!.Text).ToList();

    /// <summary>Presses the shown entry of that label.</summary>
    public static void Pick(this HubRig h, string label)
    {
        // A player waits for the veil of the last pick's request to go before picking again.
        h.Until(() => !h.W.Dialogs.WaitShown, "the wait over before " + label);
        var entry = Talk.Menus.FirstOrDefault(m => m.Owner.ActiveInHierarchy && m.GetComponent<UITextFit>()!.Text == label)
                    ?? throw new InvalidOperationException("no entry " + label + " in " + string.Join(",", Talk.Entries()));
        h.Ui.Click(entry.Owner);
    }

    public static string Text(int id) => UiDriver.Text(Talk.View!.GetElementById(id)!.Owner);

    public static bool Enabled(int id) => Talk.View!.GetElementById(id)!.GetComponent<UiText>()!.Enabled;

    /// <summary>The requests of one id the client sent on the latest connection, oldest first.</summary>
    public static List<T> Sent<T>(this HubRig h, int id) where T : StreamMsg
        => h.Peer.Frames.Where(f => f.MsgId == id).Select(f => (T)f.ReadRequest()).ToList();
}
