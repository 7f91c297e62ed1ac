/*
 * Sends what the player does on a map, to its objects and to its npcs, as requests behind the
 * waiting indicator. Each method copies its arguments into one message and leaves the map and the
 * hero as they are. Nearly all arguments are plain ints, so the compiler does not catch ids passed
 * in the wrong order.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void MapOpenBox(int mapId, int boxId) => SendNetMsg(new C2s_MapOpenBox { mapid = mapId, boxid = boxId }, true);

    /// <summary>
    /// Needs two different ids for the explore point, both ints: exploreId goes to exploreid and
    /// exploreTempId to the field of its own name.
    /// </summary>
    public void MapExplore(int mapid, int exploreId, int exploreTempId)
        => SendNetMsg(new C2s_MapExplore { mapid = mapid, exploreid = exploreId, exploreTempId = exploreTempId }, true);

    public void MapCollection(int mapid, int collectionid)
        => SendNetMsg(new C2s_MapCollection { mapid = mapid, collectionId = collectionid }, true);

    /// <summary>
    /// Names the translation by id and waits, unlike PlayerTranslateMap, which sends a target
    /// position without the indicator.
    /// </summary>
    public void MapTraslate(int mapid, int translateId)
        => SendNetMsg(new C2s_MapTranslate { mapid = mapid, translateId = translateId }, true);

    public void MapGifts(int npcid, long itemid, int num) => SendNetMsg(new C2s_MapGifts { npcid = npcid, itemid = itemid, num = num }, true);

    public void MapTalk(int npcid, int talkid) => SendNetMsg(new C2s_MapTalk { npcid = npcid, talkid = talkid }, true);

    /// <summary>
    /// This and the next five requests, down to MapGiveGold, carry the same pair of npc and choice
    /// id; the message type alone selects the action.
    /// </summary>
    public void MapRelifeNpc(int npcid, int choiceId) => SendNetMsg(new C2s_MapRelifeNpc { npcid = npcid, choiceId = choiceId }, true);

    public void MapBaiShi(int npcid, int choiceid) => SendNetMsg(new C2s_MapBaishi { npcid = npcid, choiceid = choiceid }, true);

    public void MapChushi(int npcid, int choiceid) => SendNetMsg(new C2s_MapChushi { npcid = npcid, choiceid = choiceid }, true);

    public void MapLianGong(int npcid, int choiceid) => SendNetMsg(new C2s_MapLiangong { npcid = npcid, choiceid = choiceid }, true);

    public void MapDashui(int npcid, int choiceid) => SendNetMsg(new C2s_MapDashui { npcid = npcid, choiceid = choiceid }, true);

    public void MapGiveGold(int npcid, int choiceid) => SendNetMsg(new C2s_MapGiveGold { npcid = npcid, choiceid = choiceid }, true);

    /// <summary>
    /// The choice id comes first here and no npc id is sent, unlike the npc requests above.
    /// </summary>
    public void MapTrade(int choiceid, int shopid, int num) => SendNetMsg(new C2s_MapTrade { choiceid = choiceid, shopId = shopid, num = num }, true);

    public void MapChangeMap(int targetid) => SendNetMsg(new C2s_MapChangeMap { targetMapId = targetid }, true);

    public void MapCarry(int mapid, int posid) => SendNetMsg(new C2s_MapCarry { mapid = mapid, posid = posid }, true);

    public void GetRandomMapItems(int mapId) => SendNetMsg(new C2s_MapRandElements { mapid = mapId }, true);

    public void MapRestHp(int choiceId) => SendNetMsg(new C2s_MapRestHp { choiceId = choiceId }, true);
}
