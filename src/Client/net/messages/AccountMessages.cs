/*
 * Defines the messages for channel settings, registration, login and role selection, as plain
 * field holders that write and read their own bodies. Each class derives from StreamMsg: Pack
 * builds the frame from the id stored by WriteMsgId and the body written by Sn, and Unpack reads
 * the header and then fills the fields through Usn. WriteMsgId must therefore have run before
 * Pack. Bodies are positional, so Sn and Usn have to list the same fields in the same order, and
 * the peer has to agree. A C2s_ and an S2c_ class can share one id, so the id alone does not
 * select the class that decodes a body.
 */
namespace MsgDefine;

/// <summary>
/// The values are written out because they travel in the frame header. Give a new member an unused
/// number rather than shifting the existing ones, or peers built with the old numbers will match
/// bodies to the wrong class.
/// </summary>
public enum e_account_id
{
    start = 1000,
    channel_info = 1001,
    regist = 1002,
    login = 1003,
    slogin = 1004,
    gameinfo = 1005,
    getphonecode = 1006,
    phonepwd = 1007,
    phonelogin = 1008,
}

public sealed class C2s_ChannelInfo : StreamMsg
{
    /// <summary>
    /// Casting an enum member yields a compile-time constant, here 1001, so it can serve as a case
    /// label. Other assemblies copy the value when they are built and need rebuilding if the enum
    /// changes.
    /// </summary>
    public const int Id = (int)e_account_id.channel_info;

    public int channelId;

    /// <summary>
    /// Replaces the base version, which stores 0; without this override Pack would put id 0 in the
    /// header.
    /// </summary>
    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(channelId);

    public override void Usn(MsgUsn usn) => usn.Read(ref channelId);
}

public sealed class S2c_ChannelInfo : StreamMsg
{
    public const int Id = (int)e_account_id.channel_info;

    public string Sname = "";
    public string LoginUrl = "";
    public string PayUrl = "";
    public string PayCallbackUrl = "";
    public string Version = "";
    public int UpdateType;
    public string UpdateUrl = "";
    public int ClosePay;
    public int Close3rdLogin;
    public string Ex = "";

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The first five values are strings, so exchanging two of them still compiles and decodes
    /// without an error, but puts each text in the wrong field. Any reordering must be made here,
    /// in Usn and at the peer together.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(Sname)
        .Write(LoginUrl)
        .Write(PayUrl)
        .Write(PayCallbackUrl)
        .Write(Version)
        .Write(UpdateType)
        .Write(UpdateUrl)
        .Write(ClosePay)
        .Write(Close3rdLogin)
        .Write(Ex);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref Sname)
        .Read(ref LoginUrl)
        .Read(ref PayUrl)
        .Read(ref PayCallbackUrl)
        .Read(ref Version)
        .Read(ref UpdateType)
        .Read(ref UpdateUrl)
        .Read(ref ClosePay)
        .Read(ref Close3rdLogin)
        .Read(ref Ex);
}

public sealed class C2s_Regist : StreamMsg
{
    public const int Id = (int)e_account_id.regist;

    public string userName = "";
    public string password = "";
    public int sid;
    public string os = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(userName).Write(password).Write(sid).Write(os);

    public override void Usn(MsgUsn usn) => usn.Read(ref userName).Read(ref password).Read(ref sid).Read(ref os);
}

/// <summary>
/// Carries no fields: it inherits the empty Sn and Usn of StreamMsg, so receiving the message is
/// itself the whole answer.
/// </summary>
public sealed class S2c_Regist : StreamMsg
{
    public const int Id = (int)e_account_id.regist;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class C2s_Login : StreamMsg
{
    public const int Id = (int)e_account_id.login;

    public string uname = "";
    public string pwd = "";
    public int sid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(uname).Write(pwd).Write(sid);

    public override void Usn(MsgUsn usn) => usn.Read(ref uname).Read(ref pwd).Read(ref sid);
}

public sealed class S2c_Login : StreamMsg
{
    public const int Id = (int)e_account_id.login;

    public int userId;
    public string token = "";
    /// <summary>
    /// A bool here but an int in C2s_PhoneLogin; the field's type selects the Write and Read
    /// overload, so changing it changes the body layout.
    /// </summary>
    public bool isClose;
    public string reason = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(userId).Write(token).Write(isClose).Write(reason);

    public override void Usn(MsgUsn usn) => usn.Read(ref userId).Read(ref token).Read(ref isClose).Read(ref reason);
}

public sealed class C2s_SLogin : StreamMsg
{
    public const int Id = (int)e_account_id.slogin;

    public string sUserId = "";
    public string token = "";
    public int sid;
    public string os = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(sUserId).Write(token).Write(sid).Write(os);

    public override void Usn(MsgUsn usn) => usn.Read(ref sUserId).Read(ref token).Read(ref sid).Read(ref os);
}

/// <summary>
/// Has the fields of S2c_Login with param inserted between token and isClose, so neither class can
/// decode the other's body.
/// </summary>
public sealed class S2c_SLogin : StreamMsg
{
    public const int Id = (int)e_account_id.slogin;

    public int userId;
    public string token = "";
    /// <summary>
    /// Passed to Read without ref, so decoding fills this instance and cannot replace it. The
    /// initializer matters: the reader needs an existing dictionary to fill.
    /// </summary>
    public OrderedDictionary<string, string> param = new();
    public bool isClose;
    public string reason = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(userId)
        .Write(token)
        .Write(param)
        .Write(isClose)
        .Write(reason);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref userId)
        .Read(ref token)
        .Read(param)
        .Read(ref isClose)
        .Read(ref reason);
}

public sealed class C2s_GameInfo : StreamMsg
{
    public const int Id = (int)e_account_id.gameinfo;

    public int playerId;
    public int sid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(playerId).Write(sid);

    public override void Usn(MsgUsn usn) => usn.Read(ref playerId).Read(ref sid);
}

/// <summary>
/// Three collections come before lastRegionId, so its position in the body depends on their
/// contents. If decoding fails inside regoins, gameParams and notices keep what was already read.
/// </summary>
public sealed class S2c_GameInfo : StreamMsg
{
    public const int Id = (int)e_account_id.gameinfo;

    public OrderedDictionary<string, string> gameParams = new();
    public List<dto_notice> notices = new();
    public List<dto_region> regoins = new();
    public int lastRegionId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(gameParams).Write(notices).Write(regoins).Write(lastRegionId);

    public override void Usn(MsgUsn usn) => usn.Read(gameParams).Read(notices).Read(regoins).Read(ref lastRegionId);
}

public sealed class C2s_GetPhoneCode : StreamMsg
{
    public const int Id = (int)e_account_id.getphonecode;

    public string phone = "";
    public int sid;
    public string os = "";

    public override void WriteMsgId() => _msgId = Id;

    // The channel id travels twice; both copies are read so the platform text after them stays in step.
    public override void Sn(MsgSn sn) => sn.Write(phone).Write(sid).Write(sid).Write(os);

    /// <summary>
    /// Both reads target sid, so the second copy overwrites the first: if the body held 5 and then
    /// 7, sid would end as 7.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref phone).Read(ref sid).Read(ref sid).Read(ref os);
}

public sealed class S2c_GetPhoneCode : StreamMsg
{
    public const int Id = (int)e_account_id.getphonecode;

    public override void WriteMsgId() => _msgId = Id;
}

public sealed class C2s_PhonePwd : StreamMsg
{
    public const int Id = (int)e_account_id.phonepwd;

    public string phone = "";
    public string code = "";
    public string pwd = "";
    public int sid;
    public string os = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(phone)
        .Write(code)
        .Write(pwd)
        .Write(sid)
        .Write(os);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref phone)
        .Read(ref code)
        .Read(ref pwd)
        .Read(ref sid)
        .Read(ref os);
}

public sealed class S2c_PhonePwd : StreamMsg
{
    public const int Id = (int)e_account_id.phonepwd;

    public string phone = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(phone);

    public override void Usn(MsgUsn usn) => usn.Read(ref phone);
}

/// <summary>
/// Unlike C2s_Regist and C2s_PhonePwd, the body has no os after sid; isClose and reason follow
/// instead.
/// </summary>
public sealed class C2s_PhoneLogin : StreamMsg
{
    public const int Id = (int)e_account_id.phonelogin;

    public string phone = "";
    public string pwd = "";
    public int sid;
    public int isClose;
    public string reason = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(phone)
        .Write(pwd)
        .Write(sid)
        .Write(isClose)
        .Write(reason);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref phone)
        .Read(ref pwd)
        .Read(ref sid)
        .Read(ref isClose)
        .Read(ref reason);
}

/// <summary>
/// Begins at 1200, clear of the 1000 to 1008 used by e_account_id, so an id from one enum cannot be
/// mistaken for one from the other.
/// </summary>
public enum e_player_id
{
    start = 1200,
    entergame = 1201,
    nosession = 1202,
    otherplayerlogin = 1203,
    createrole = 1204,
    gamedata = 1205,
    lamp = 1206,
    daychange = 1207,
}

public sealed class C2s_EnterGame : StreamMsg
{
    public const int Id = (int)e_player_id.entergame;

    public int serverId;
    public string token = "";
    public int sid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(serverId).Write(token).Write(sid);

    public override void Usn(MsgUsn usn) => usn.Read(ref serverId).Read(ref token).Read(ref sid);
}

/// <summary>
/// The list precedes lastRoleId, which is a string like the roleId fields elsewhere here, whereas
/// lastRegionId in S2c_GameInfo is an int.
/// </summary>
public sealed class S2c_EnterGame : StreamMsg
{
    public const int Id = (int)e_player_id.entergame;

    public List<dto_role> roles = new();
    public string lastRoleId = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(roles).Write(lastRoleId);

    public override void Usn(MsgUsn usn) => usn.Read(roles).Read(ref lastRoleId);
}

public sealed class C2s_CreateRole : StreamMsg
{
    public const int Id = (int)e_player_id.createrole;

    public int bornType;
    public int sex;
    public string nickName = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(bornType).Write(sex).Write(nickName);

    public override void Usn(MsgUsn usn) => usn.Read(ref bornType).Read(ref sex).Read(ref nickName);
}

/// <summary>
/// Returns only roleId, the same single-string body that C2s_GameData sends; the ids 1204 and 1205
/// tell them apart.
/// </summary>
public sealed class S2c_CreateRole : StreamMsg
{
    public const int Id = (int)e_player_id.createrole;

    public string roleId = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(roleId);

    public override void Usn(MsgUsn usn) => usn.Read(ref roleId);
}

public sealed class C2s_GameData : StreamMsg
{
    public const int Id = (int)e_player_id.gamedata;

    public string roleId = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(roleId);

    public override void Usn(MsgUsn usn) => usn.Read(ref roleId);
}

/// <summary>
/// count is written ahead of content as an ordinary int; nothing in this class ties it to the
/// length of the text.
/// </summary>
public sealed class S2c_Lamp : StreamMsg
{
    public const int Id = (int)e_player_id.lamp;

    public int count;
    public string content = "";

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(count).Write(content);

    public override void Usn(MsgUsn usn) => usn.Read(ref count).Read(ref content);
}
