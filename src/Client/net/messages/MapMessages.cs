/*
 * Describes map and NPC interactions, such as opening boxes, exploring, trading, changing map and
 * reviving, as StreamMsg subclasses numbered from e_map_id. A message gets its id through
 * WriteMsgId, which sets the inherited _msgId, and its body through Sn, which writes fields by
 * position; Usn must read them in exactly that order. Many C2s_ classes share an id with an S2c_
 * class that has a different layout, so a decoder must know which of the two it expects. S2c_
 * classes mostly report resulting amounts together with the change, leaving the receiver to apply
 * them.
 */
namespace MsgDefine;

/// <summary>
/// Values run without gaps from 2500 to 2520 and feed the Id constants below. Reusing or moving a
/// number changes which message an id stands for, so both ends have to change together.
/// </summary>
public enum e_map_id
{
    start = 2500,
    openbox = 2501,
    explore = 2502,
    collection = 2503,
    translate = 2504,
    gifts = 2505,
    talk = 2506,
    relife = 2507,
    baishi = 2508,
    chushi = 2509,
    liangong = 2510,
    dashui = 2511,
    givegold = 2512,
    trade = 2513,
    changemap = 2514,
    carry = 2515,
    outSchool = 2516,
    bossDie = 2517,
    initBoss = 2518,
    randElement = 2519,
    restHp = 2520,
}

public sealed class C2s_MapOpenBox : StreamMsg
{
    public const int Id = (int)e_map_id.openbox;

    public int mapid;
    public int boxid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(boxid);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref boxid);
}

/// <summary>
/// Returns mapid and boxid from the request and adds boxTempId, so the receiver can identify the
/// box from this message alone.
/// </summary>
public sealed class S2c_MapOpenBox : StreamMsg
{
    public const int Id = (int)e_map_id.openbox;

    public int mapid;
    public int boxid;
    public int boxTempId;
    public List<S_BagItem> addItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_Equip> addEquips = new();
    public bool isRandomItem;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Here addItems goes before updateItems, the opposite of S2c_MapTrade. isRandomItem follows
    /// three lists of variable length, so its position in the stream depends on their contents, and
    /// it reads correctly when the lists before it have been consumed in full.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(mapid)
        .Write(boxid)
        .Write(boxTempId)
        .Write(addItems)
        .Write(updateItems)
        .Write(addEquips)
        .Write(isRandomItem);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref mapid)
        .Read(ref boxid)
        .Read(ref boxTempId)
        .Read(addItems)
        .Read(updateItems)
        .Read(addEquips)
        .Read(ref isRandomItem);
}

/// <summary>
/// Sends exploreTempId as well as exploreid, whereas C2s_MapOpenBox sends a single box id and gets
/// boxTempId back in the reply.
/// </summary>
public sealed class C2s_MapExplore : StreamMsg
{
    public const int Id = (int)e_map_id.explore;

    public int mapid;
    public int exploreid;
    public int exploreTempId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(exploreid).Write(exploreTempId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref exploreid).Read(ref exploreTempId);
}

public sealed class S2c_MapExplore : StreamMsg
{
    public const int Id = (int)e_map_id.explore;

    public int mapid;
    public int exploreid;
    public int exploreTempId;
    /// <summary>
    /// An ordinary payload value that does not shorten the message: Sn writes the lists, gold and
    /// energy fields after it even when it is false, and Usn reads them regardless.
    /// </summary>
    public bool success;
    public List<S_BagItem> addItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_Equip> addEquips = new();
    public int addgold;
    public int currgold;
    public bool isMail;
    public int currEnergy;
    public int consumeEnergy;
    public DateTime calEnergyTime;
    public bool isRandom;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Fourteen fields go out in declaration order. If a field is added to this chain but not to
    /// Usn, reads from that point on take the wrong values; a new int after success, for example,
    /// would be taken as the start of addItems.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(mapid)
        .Write(exploreid)
        .Write(exploreTempId)
        .Write(success)
        .Write(addItems)
        .Write(updateItems)
        .Write(addEquips)
        .Write(addgold)
        .Write(currgold)
        .Write(isMail)
        .Write(currEnergy)
        .Write(consumeEnergy)
        .Write(calEnergyTime)
        .Write(isRandom);

    /// <summary>
    /// Scalars, bools and the DateTime are passed by ref so that Read can assign them, while the
    /// three lists are passed as existing objects. Keep the calls in step with Sn one by one.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn
        .Read(ref mapid)
        .Read(ref exploreid)
        .Read(ref exploreTempId)
        .Read(ref success)
        .Read(addItems)
        .Read(updateItems)
        .Read(addEquips)
        .Read(ref addgold)
        .Read(ref currgold)
        .Read(ref isMail)
        .Read(ref currEnergy)
        .Read(ref consumeEnergy)
        .Read(ref calEnergyTime)
        .Read(ref isRandom);
}

public sealed class C2s_MapCollection : StreamMsg
{
    public const int Id = (int)e_map_id.collection;

    public int mapid;
    public int collectionId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(collectionId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref collectionId);
}

/// <summary>
/// Unlike S2c_MapExplore, this puts success last and has no equip list or gold. The energy trio
/// currEnergy, consumeEnergy, calEnergyTime keeps the same order in both classes.
/// </summary>
public sealed class S2c_MapCollection : StreamMsg
{
    public const int Id = (int)e_map_id.collection;

    public int mapid;
    public int collectionId;
    public int collectionTempId;
    public int collectionCount;
    /// <summary>
    /// Starts from a fixed date, while calEnergyTime below starts at DateTime.MinValue, so a
    /// message whose sender sets neither carries two different times.
    /// </summary>
    public DateTime collectionTime = new DateTime(2017, 1, 1);
    public List<S_BagItem> addItems = new();
    public List<S_BagItem> updateItems = new();
    public int currEnergy;
    public int consumeEnergy;
    public DateTime calEnergyTime;
    public bool success;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(mapid)
        .Write(collectionId)
        .Write(collectionTempId)
        .Write(collectionCount)
        .Write(collectionTime)
        .Write(addItems)
        .Write(updateItems)
        .Write(currEnergy)
        .Write(consumeEnergy)
        .Write(calEnergyTime)
        .Write(success);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref mapid)
        .Read(ref collectionId)
        .Read(ref collectionTempId)
        .Read(ref collectionCount)
        .Read(ref collectionTime)
        .Read(addItems)
        .Read(updateItems)
        .Read(ref currEnergy)
        .Read(ref consumeEnergy)
        .Read(ref calEnergyTime)
        .Read(ref success);
}

public sealed class C2s_MapTranslate : StreamMsg
{
    public const int Id = (int)e_map_id.translate;

    public int mapid;
    public int translateId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(translateId);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref translateId);
}

/// <summary>
/// The request names a translateId, and the answer gives the destination as a map and a position,
/// so the receiver need not look the id up to place the character.
/// </summary>
public sealed class S2c_MapTranslate : StreamMsg
{
    public const int Id = (int)e_map_id.translate;

    public int mapid;
    public float posX;
    public float posY;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(posX).Write(posY);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref posX).Read(ref posY);
}

public sealed class C2s_MapGifts : StreamMsg
{
    public const int Id = (int)e_map_id.gifts;

    public int npcid;
    /// <summary>
    /// A long between two ints. The argument type selects the Write and Read overloads, so
    /// narrowing this field could change how many bytes are sent and shift num for an end that was
    /// not updated.
    /// </summary>
    public long itemid;
    public int num;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(itemid).Write(num);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref itemid).Read(ref num);
}

public sealed class S2c_MapGifts : StreamMsg
{
    public const int Id = (int)e_map_id.gifts;

    public int npcid;
    public int friend;
    public int addfriend;
    public List<S_BagItem> updateItems = new();

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// friend is written before addfriend, resulting value first and change second. With 30 after a
    /// gain of 5 the chain writes 30, then 5, and updateItems closes the message.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(friend).Write(addfriend).Write(updateItems);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref friend).Read(ref addfriend).Read(updateItems);
}

public sealed class C2s_MapTalk : StreamMsg
{
    public const int Id = (int)e_map_id.talk;

    public int npcid;
    public int talkid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(talkid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref talkid);
}

public sealed class C2s_MapRelifeNpc : StreamMsg
{
    public const int Id = (int)e_map_id.relife;

    public int npcid;
    public int choiceId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(choiceId);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref choiceId);
}

public sealed class S2c_MapRelifeNpc : StreamMsg
{
    public const int Id = (int)e_map_id.relife;

    public int npcid;
    public int consumeStone;
    public int currstone;
    public DateTime dieTime;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The amount spent goes before the amount left, and both are ints. Spending 20 and keeping 80
    /// is written as 20, 80; reading them the other way round would show a balance of 20.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(consumeStone).Write(currstone).Write(dieTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref consumeStone).Read(ref currstone).Read(ref dieTime);
}

public sealed class C2s_MapBaishi : StreamMsg
{
    public const int Id = (int)e_map_id.baishi;

    public int npcid;
    public int choiceid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(choiceid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref choiceid);
}

public sealed class S2c_MapBaishi : StreamMsg
{
    public const int Id = (int)e_map_id.baishi;

    public int schoolid;
    /// <summary>
    /// Maps one int to another, so a single message can update several entries. It is handed to
    /// Read without ref, so the field must already hold a dictionary, which the initializer
    /// provides.
    /// </summary>
    public OrderedDictionary<int, int> updateNpcsFirend = new();
    public int enemySchoolId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolid).Write(updateNpcsFirend).Write(enemySchoolId);

    /// <summary>
    /// enemySchoolId comes after the dictionary, so it can be read once the entries have been
    /// consumed; moving it requires the same move in Sn.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref schoolid).Read(updateNpcsFirend).Read(ref enemySchoolId);
}

public sealed class C2s_MapChushi : StreamMsg
{
    public const int Id = (int)e_map_id.chushi;

    public int npcid;
    public int choiceid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(choiceid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref choiceid);
}

/// <summary>
/// Resembles S2c_MapBaishi but is laid out differently: schoolCredit comes second, the dictionary
/// is last, and there is no enemySchoolId.
/// </summary>
public sealed class S2c_MapChushi : StreamMsg
{
    public const int Id = (int)e_map_id.chushi;

    public int schoolid;
    public int schoolCredit;
    public OrderedDictionary<int, int> updateNpcsFirend = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(schoolid).Write(schoolCredit).Write(updateNpcsFirend);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolid).Read(ref schoolCredit).Read(updateNpcsFirend);
}

public sealed class C2s_MapLiangong : StreamMsg
{
    public const int Id = (int)e_map_id.liangong;

    public int npcid;
    public int choiceid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(choiceid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref choiceid);
}

/// <summary>
/// Returns npcid without the choiceid that was sent, so a receiver that needs the choice has to
/// remember it from its request.
/// </summary>
public sealed class S2c_MapLiangong : StreamMsg
{
    public const int Id = (int)e_map_id.liangong;

    public int npcid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid);
}

public sealed class C2s_MapDashui : StreamMsg
{
    public const int Id = (int)e_map_id.dashui;

    public int npcid;
    public int choiceid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(choiceid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref choiceid);
}

/// <summary>
/// Adds no fields, while C2s_MapDashui sends two ints under the same id, 2511. Its arrival is the
/// whole signal; decoding it as the C2s_ class would try to read ints that this class does not
/// write.
/// </summary>
public sealed class S2c_MapDashui : StreamMsg
{
    public const int Id = (int)e_map_id.dashui;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class C2s_MapGiveGold : StreamMsg
{
    public const int Id = (int)e_map_id.givegold;

    public int npcid;
    public int choiceid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(npcid).Write(choiceid);

    public override void Usn(MsgUsn usn) => usn.Read(ref npcid).Read(ref choiceid);
}

public sealed class S2c_MapGiveGold : StreamMsg
{
    public const int Id = (int)e_map_id.givegold;

    public int consumeGold;
    public int currGold;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The change goes first and the balance second, unlike S2c_MapRestHp, which writes currgold
    /// before loseGold.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(consumeGold).Write(currGold);

    public override void Usn(MsgUsn usn) => usn.Read(ref consumeGold).Read(ref currGold);
}

/// <summary>
/// Identifies the trade by choiceid and shopId and has no npcid, unlike the other C2s_ messages
/// that carry a choice for an NPC.
/// </summary>
public sealed class C2s_MapTrade : StreamMsg
{
    public const int Id = (int)e_map_id.trade;

    public int choiceid;
    public int shopId;
    public int num;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(choiceid).Write(shopId).Write(num);

    public override void Usn(MsgUsn usn) => usn.Read(ref choiceid).Read(ref shopId).Read(ref num);
}

/// <summary>
/// Reports three balances after the trade, not the price paid, so a receiver can overwrite its own
/// figures; to show the cost it must subtract. With 500 gold before and currGold 380, the cost was
/// 120.
/// </summary>
public sealed class S2c_MapTrade : StreamMsg
{
    public const int Id = (int)e_map_id.trade;

    public int shopId;
    public int currGold;
    public int currStone;
    public int currSchoolCriet;
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addequips = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(shopId)
        .Write(currGold)
        .Write(currStone)
        .Write(currSchoolCriet)
        .Write(updateItems)
        .Write(addItems)
        .Write(addequips);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref shopId)
        .Read(ref currGold)
        .Read(ref currStone)
        .Read(ref currSchoolCriet)
        .Read(updateItems)
        .Read(addItems)
        .Read(addequips);
}

public sealed class C2s_MapChangeMap : StreamMsg
{
    public const int Id = (int)e_map_id.changemap;

    public int targetMapId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetMapId);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetMapId);
}

/// <summary>
/// Returns the target map with the gold left, so the move and the new balance arrive in one message
/// and can be applied together.
/// </summary>
public sealed class S2c_MapChangeMap : StreamMsg
{
    public const int Id = (int)e_map_id.changemap;

    public int targetMapId;
    public int currGold;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(targetMapId).Write(currGold);

    public override void Usn(MsgUsn usn) => usn.Read(ref targetMapId).Read(ref currGold);
}

public sealed class C2s_MapCarry : StreamMsg
{
    public const int Id = (int)e_map_id.carry;

    public int mapid;
    public int posid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(posid);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref posid);
}

public sealed class S2c_MapOutShcool : StreamMsg
{
    public const int Id = (int)e_map_id.outSchool;

    public int schoolid;
    public int schoolCredit;
    public string outRenson = "";
    public OrderedDictionary<int, int> updateNpcsFirend = new();

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Begins like S2c_MapChushi with schoolid and schoolCredit, then puts a string before the
    /// dictionary, so the two bodies are not interchangeable despite the shared start.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(schoolid).Write(schoolCredit).Write(outRenson).Write(updateNpcsFirend);

    public override void Usn(MsgUsn usn) => usn.Read(ref schoolid).Read(ref schoolCredit).Read(ref outRenson).Read(updateNpcsFirend);
}

public sealed class S2c_BossDie : StreamMsg
{
    public const int Id = (int)e_map_id.bossDie;

    public int bossId;
    public DateTime dieTime;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bossId).Write(dieTime);

    public override void Usn(MsgUsn usn) => usn.Read(ref bossId).Read(ref dieTime);
}

/// <summary>
/// Holds many boss ids with a DateTime for each, where S2c_BossDie carries one such pair. Keys are
/// unique in a dictionary, so a boss has at most one time here.
/// </summary>
public sealed class S2c_MapInitBoss : StreamMsg
{
    public const int Id = (int)e_map_id.initBoss;

    public OrderedDictionary<int, DateTime> bosses = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bosses);

    public override void Usn(MsgUsn usn) => usn.Read(bosses);
}

public sealed class C2s_MapRandElements : StreamMsg
{
    public const int Id = (int)e_map_id.randElement;

    public int mapid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid);

    public override void Usn(MsgUsn usn) => usn.Read(ref mapid);
}

public sealed class S2c_MapRandElements : StreamMsg
{
    public const int Id = (int)e_map_id.randElement;

    public int mapid;
    public S_MapRand randExplores = new();
    public S_MapRand randBoxes = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(mapid).Write(randExplores).Write(randBoxes);

    /// <summary>
    /// Both S_MapRand values go by ref, so Read can replace the instances from the initializers.
    /// They have the same type, so swapping them in one chain would compile and exchange explores
    /// with boxes.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref mapid).Read(ref randExplores).Read(ref randBoxes);
}

public sealed class C2s_MapRestHp : StreamMsg
{
    public const int Id = (int)e_map_id.restHp;

    public int choiceId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(choiceId);

    public override void Usn(MsgUsn usn) => usn.Read(ref choiceId);
}

public sealed class S2c_MapRestHp : StreamMsg
{
    public const int Id = (int)e_map_id.restHp;

    public int choiceId;
    public float currhp;
    public int currgold;
    public int loseGold;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// Mixes a float, currhp, among ints, so the order matters for type as well as meaning.
    /// choiceId repeats the request's value and lets the receiver match the result to the option
    /// chosen.
    /// </summary>
    public override void Sn(MsgSn sn) => sn.Write(choiceId).Write(currhp).Write(currgold).Write(loseGold);

    public override void Usn(MsgUsn usn) => usn.Read(ref choiceId).Read(ref currhp).Read(ref currgold).Read(ref loseGold);
}
