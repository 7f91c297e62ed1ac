/*
 * Sends the requests that change the hero's skills, equipment and title, each behind the waiting
 * indicator. Nothing is changed locally: the methods only fill a message, so the hero's data is
 * the same after the call as before.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void SkillLvup(int skillid) => SendNetMsg(new C2s_SkillLvup { skillId = skillid }, true);

    public void InSkillLvup(int inskillid) => SendNetMsg(new C2s_InSkillLvup { inskillId = inskillid }, true);

    /// <summary>Puts a skill into a loadout slot, or takes it out.</summary>
    public void LoadSkill(int skillid, int quality, int index)
        => SendNetMsg(new C2s_LoadSkill { skillid = skillid, quality = quality, index = index }, true);

    /// <summary>
    /// The type goes out as useItemType, as it does in FogetInSkill.
    /// </summary>
    public void FogetSkill(int skillid, int type) => SendNetMsg(new C2s_ForgetSkill { skillid = skillid, useItemType = type }, true);

    public void KnowlegeLvup(int knowlegeId) => SendNetMsg(new C2s_HeartLvup { heartid = knowlegeId }, true);

    public void ChangeTitle(int titleId) => SendNetMsg(new C2s_ChangeTitle { targetTitleId = titleId }, true);

    public void LoadEquip(long itemId) => SendNetMsg(new C2s_LoadEquip { equipid = itemId }, true);

    public void DropEquip(long itemId, int pos) => SendNetMsg(new C2s_UnloadEquip { equipid = itemId, pos = pos }, true);

    public void Rest() => SendNetMsg(new C2s_HeroHeal(), true);

    public void FogetInSkill(int inskillid, int type)
        => SendNetMsg(new C2s_ForgetInSkill { inskillid = inskillid, useItemType = type }, true);

    /// <summary>
    /// The list is not copied here and is packed before SendNetMsg returns, so it must be complete
    /// at the call.
    /// </summary>
    public void LearnPoint(List<long> uids) => SendNetMsg(new C2s_StudyPoint { bookUids = uids }, true);

    /// <summary>
    /// Order matters: id1 becomes animBookId and id2 qualiyBookId, and swapped arguments would
    /// still compile.
    /// </summary>
    public void MakeSkill(long id1, long id2, string name)
        => SendNetMsg(new C2s_CustomSkill { animBookId = id1, qualiyBookId = id2, skillName = name }, true);
}
