using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>The loadout smith's character screen with the loadout sub-tab of its skill tab in view, and its skill chooser.</summary>
public sealed class LoadoutRig : IDisposable
{
    /// <summary>The loadout's index among the skill tab's sub-tabs, and the skill tab's among the character screen's.</summary>
    public const int LoadoutIndex = 3, SkillToggle = 1, LearningToggle = 3;

    public SmithRig S { get; } = new();
    public UiDriver Ui => S.Ui;
    public UICharacter Character => Ui.Screen<UICharacter>();
    public static UIChooseSkill Chooser => Mgrs.UiMgr.GetUI<UIChooseSkill>()!;
    public static HeroModel Hero => Mgrs.ModelMgr.GetModel<HeroModel>()!;
    public IReadOnlyList<(string Text, Color Color)> Toasts => S.Toasts;

    public UICharacter Open()
    {
        S.Enter("smith4350");
        Ui.Click(HubRig.Hub, UIMain.IdCharacter);
        return Character;
    }

    /// <summary>The character screen's skill tab, then the skill tab's loadout toggle.</summary>
    public UIEquipSkillPanel OpenLoadout()
    {
        var c = Open();
        S.Tab(c, SkillToggle);
        var strip = Ui.Find(c, UISkillPanel.IdToggles);
        var toggle = strip.Children.First(t => t.GetComponent<UIToggle>() != null && t.GetComponent<UIParams>()?.IntParam == LoadoutIndex);
        Ui.Click(toggle);
        var tab = c.Owner.GetComponentsInChildren<UIEquipSkillPanel>(true).Single();
        Assert.True(tab.Owner.ActiveInHierarchy, "the loadout sub-tab shows");
        return tab;
    }

    /// <summary>The skill tab's count label.</summary>
    public SceneObject CountLabel => Ui.Find(Character, UISkillPanel.IdCount);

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
