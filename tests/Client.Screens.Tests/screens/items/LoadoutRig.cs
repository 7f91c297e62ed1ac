using System.Collections.Concurrent;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The smith's character screen with the loadout sub-tab of its skill tab in view, and its skill chooser.</summary>
public sealed class LoadoutRig : IDisposable
{
    /// <summary>The skill tab's sub-tab toggles and the loadout sub-tab's index among them.</summary>
    public const int IdSubTabs = 130, IdLoadoutTab = 131, IdSkillCount = 122, LoadoutIndex = 3, SkillToggle = 1, LearningToggle = 3;

    public SmithRig S { get; } = new();
    public UiDriver Ui => S.Ui;
    public UICharacter Character => Ui.Screen<UICharacter>();
    public static UIChooseSkill Chooser => Mgrs.UiMgr.GetUI<UIChooseSkill>()!;
    public static HeroModel Hero => Mgrs.ModelMgr.GetModel<HeroModel>()!;
    public IReadOnlyList<(string Text, Color Color)> Toasts => S.Toasts;

    public UICharacter Open()
    {
        S.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        return Character;
    }

    /// <summary>The character screen's skill tab, then the skill tab's loadout toggle.</summary>
    public UIEquipSkillPanel OpenLoadout()
    {
        var c = Open();
        S.Tab(c, SkillToggle);
        var strip = Elements(c).FirstOrDefault(e => e.eId == IdSubTabs)?.Owner;
        if (strip == null) return StandInHost(c);
        var toggle = strip.Children.First(t => t.GetComponent<UIToggle>() != null && t.GetComponent<UIParams>()?.IntParam == LoadoutIndex);
        Ui.Click(toggle);
        var tab = c.Owner.GetComponentsInChildren<UIEquipSkillPanel>(true).Single();
        Assert.True(tab.Owner.ActiveInHierarchy, "the loadout sub-tab shows");
        return tab;
    }

    /// <summary>The skill tab's count label, once the skill tab lays it out.</summary>
    public SceneObject? CountLabel => Elements(Character).FirstOrDefault(e => e.eId == IdSkillCount)?.Owner;

    private static IEnumerable<UIElement> Elements(UIBase screen) => screen.Owner.GetComponentsInChildren<UIElement>(true);

    /// <summary>
    /// Until the skill tab hosts its sub-tabs: the loadout on a node of the skill tab, shown as its toggle would show
    /// it, and the loadout replies passed on as the skill tab will pass them, once the client has applied them.
    /// </summary>
    private UIEquipSkillPanel StandInHost(UICharacter c)
    {
        var skillTab = Elements(c).First(e => e.eId == UICharacter.IdSkill).Owner;
        var node = skillTab.Node("loadout", 1800, 800, 0, -40).Id(IdLoadoutTab).Hidden();
        ItemScreens.LoadoutTab(node);
        var tab = node.AddComponent<UIEquipSkillPanel>();
        tab.InitPanel(c, c.View);
        tab.ShowCanvas();
        var replies = new ConcurrentQueue<S2c_LoadSkill>();
        var inner = S.Server.AnswerOf(S2c_LoadSkill.Id)!;
        S.Server.Answer(S2c_LoadSkill.Id, r =>
        {
            var reply = inner(r);
            if (reply is S2c_LoadSkill { _status: 0 } ok) replies.Enqueue(ok);
            return reply;
        });
        node.AddComponent<Relay>().Pass = () =>
        {
            if (!replies.TryPeek(out var r) || !Applied(r)) return;
            replies.TryDequeue(out _);
            if (tab.Owner.ActiveInHierarchy) tab.PostMsg(r);
        };
        return tab;
    }

    private static bool Applied(S2c_LoadSkill r)
        => r.quality < Hero.LoadSkills.Count && (r.index == 0 ? Hero.LoadSkills[r.quality].i1 : Hero.LoadSkills[r.quality].i2) == r.skillid;

    private sealed class Relay : Component
    {
        public Action? Pass;

        protected override void OnLateUpdate() => Pass?.Invoke();
    }

    /// <summary>The slot of a quality row.</summary>
    public static UIParams Slot(UIEquipSkillPanel tab, int quality, int slot)
        => tab.equipLayout!.ListParam[quality].GetComponent<UIParams>()!.ListParam[slot].GetComponent<UIParams>()!;

    /// <summary>What a slot shows: the skill name, or "+" when it is empty.</summary>
    public static string Shows(UIParams slot)
    {
        if (SmithRig.Shows(slot, "img_plus")) return SmithRig.Shows(slot, "img_icon") || SmithRig.Shows(slot, "txt_name") ? "both" : "+";
        return SmithRig.Part(slot, "txt_name") + " " + SmithRig.Part(slot, "txt_level");
    }

    public static List<UIParams> ChooserRows() => Chooser.skillParams.Where(r => r.Owner.ActiveSelf).ToList();

    public static IEnumerable<int> Offered() => ChooserRows().Select(r => ((SkillAttrBase)r.ObjectParam!).SkillId);

    public void Choose(int skillId) => Ui.Click(ChooserRows().Single(r => ((SkillAttrBase)r.ObjectParam!).SkillId == skillId).Owner);

    public C2s_LoadSkill Sent(int nth) => SentRequest<C2s_LoadSkill>(C2s_LoadSkill.Id, nth);

    public T SentRequest<T>(int msgId, int nth) where T : StreamMsg
    {
        S.H.Until(() => S.H.Peer.Frames.Count(f => f.MsgId == msgId) >= nth, "request " + msgId);
        return S.H.Peer.Frames.Where(f => f.MsgId == msgId).ElementAt(nth - 1).ReadRequest<T>();
    }

    public int SentCount(int msgId) => S.H.Peer.Frames.Count(f => f.MsgId == msgId);

    public void Until(Func<bool> done, string what) => S.H.Until(done, what);

    public void Dispose() => S.Dispose();
}
