/*
 * Builds sample messages from constants, loop indexes and a seeded generator, so each call returns
 * a new object with the same content and sizes stay comparable between runs. The samples range
 * from a request with nothing set to a whole role. ToTwin turns such a message into a parallel
 * type by reflection, and it and Convert call each other to go down through nested objects, lists
 * and maps.
 */
using System.Collections;
using System.Reflection;
using MsgDefine;

namespace Bench;

/// <summary>The messages the serialisation benchmarks measure, filled as a playing client would see them.</summary>
public static class WireSamples
{
    /// <summary>
    /// A constant instead of the clock, since a changing time could change the encoded bytes.
    /// </summary>
    private static readonly DateTime Now = new(2024, 6, 1, 20, 15, 0);

    public static C2s_HeroHeal Bodyless() => new();

    public static C2s_MapOpenBox SmallRequest() => new() { mapid = 1203, boxid = 17, _userId = 100234 };

    /// <summary>
    /// The sentence has 18 characters, so five repeats give 90, or 270 bytes in UTF-8, where each
    /// of them takes three.
    /// </summary>
    public static C2s_ChatSend ChineseText() => new()
    {
        senderId = 100234, senderRoleId = "7f3c2a9e5b", senderName = "逍遥剑客", channel = (int)EChatChannel.world, schoolId = 3,
        time = Now, isVip = true,
        content = string.Concat(Enumerable.Repeat("江湖路远，侠骨柔情，一剑霜寒十四州。", 5)),
    };

    public static C2s_ChatSend VoiceLine()
    {
        var voice = new byte[16 * 1024];
        // Random bytes hardly compress, so the 16 KB stay near full size if a compressor is
        // applied; the seed keeps them the same on each call.
        new Random(7).NextBytes(voice);
        return new C2s_ChatSend
        {
            senderId = 100234, senderRoleId = "7f3c2a9e5b", senderName = "逍遥剑客", channel = (int)EChatChannel.map, time = Now,
            content = "5b0e6c1f2d3a4b5c6d7e8f9012345678", isVoice = true, lenth = 12, voice = voice,
        };
    }

    public static S2c_GameInfo ServerList()
    {
        var info = new S2c_GameInfo { lastRegionId = 48 };
        info.gameParams["notice_ver"] = "12";
        info.gameParams["open_pay"] = "1";
        for (int i = 0; i < 3; i++) info.notices.Add(new dto_notice { title = $"公告{i}", content = "本周六晚八点开放新区，欢迎各位少侠前来。", ex = "" });
        // The index varies the entries: every fifth region has a host name (10 of 50) and the
        // others an empty one, the status runs through 0 to 3, and only regions 46 to 50 are
        // recommended.
        for (int i = 1; i <= 50; i++)
            info.regoins.Add(new dto_region
            {
                Id = i, RegionName = $"华山论剑{i}区", RegionStatus = i % 4, IpV4 = $"10.0.{i}.12", IpV6 = "", Host = i % 5 == 0 ? $"s{i}.game.example" : "",
                Port = 7000 + i, IsRecommend = i > 45 ? 1 : 0,
            });
        return info;
    }

    /// <summary>A role some weeks into the game: a full bag, 30 skills, 20 tasks, mail and visited maps.</summary>
    public static S2c_GameData MidGameRole()
    {
        var d = new S2c_GameData
        {
            ServerTime = Now, ServerId = 12, LastGameTime = Now.AddHours(-20), LastRoleId = "7f3c2a9e5b", BornType = 2, PlayerId = "100234",
            Gold = 123456, Stone = 890, NickName = "逍遥剑客", Sex = 1, Energy = 80, CalEnergyTime = Now, SchoolId = 3, SchoolCredit = 4500,
            Justice = 120, Repair = 98000, Lv = 14, Exp = 5600, LevelId = 37, BagCount = 120, ExCount = 2, CityId = 1203, HeroTempId = 1,
            TitleId = 5, Hp = 3420.5f, TotalRecharge = 300, DayRecharge = 0, SignId = 12, RoleId = "7f3c2a9e5b", CreateTime = Now.AddDays(-40),
            LjPoint = 230, StoreCount = 60, StudyPoint = 40, EnemySchoolId = 5, LastTaskTime = Now,
        };
        for (int i = 0; i < 120; i++)
        {
            d.Bags.Add(new S_BagItem { id = 900000 + i, tempId = 1000 + i % 70, num = 1 + i % 20 });
            // Every fourth bag item also gets an equip entry under the same id, 30 in all. Those
            // with i below 24 are in use, which makes six: 900000, 900004 and so on to 900020.
            if (i % 4 == 0)
                d.Equips[900000 + i] = new S_Equip { id = 900000 + i, tempId = 5000 + i, lv = i % 10, use = i < 24, randAttrs = { new S_I1F1 { i1 = 3, f1 = 12.5f }, new S_I1F1 { i1 = 7, f1 = 0.05f } } };
        }
        for (int i = 0; i < 30; i++) d.Skills[200 + i] = new S_Skill { id = 200 + i, layerid = 10 + i, lv = 1 + i % 9, useRepair = 1000 * i };
        for (int i = 0; i < 6; i++) d.InSkills[400 + i] = new S_Skill { id = 400 + i, layerid = 1, lv = 3 };
        for (int i = 0; i < 20; i++)
        {
            // Deals the 20 tasks out in turn: seven main, seven daily and six activity tasks.
            var map = i % 3 == 0 ? d.MainTasks : i % 3 == 1 ? d.DayTasks : d.ActivityTasks;
            map[3000 + i] = new S_Task { id = 3000 + i, c_pro = i % 5, t_pro = 5, time = Now.AddMinutes(-i) };
            d.CompleteMainTasks.Add(2000 + i);
        }
        for (int i = 0; i < 10; i++)
            d.Emails.Add(new S_Mail { Uid = 70000 + i, Title = "系统邮件", Content = "恭喜少侠获得论剑奖励，请查收附件。", Sender = "系统", ExpireTime = Now.AddDays(7), Enclosure = { [1001] = 2 } });
        for (int m = 0; m < 12; m++)
        {
            // Braces without "new" add to the collection the object already holds, so these
            // members must be created by their own class and not be null.
            d.GotBoxes[1200 + m] = new S_MapList { list = { 1, 2, 3, 5, 8 } };
            d.Explores[1200 + m] = new S_MapList { list = { 4, 6 } };
            d.Monsters[1200 + m] = new S_MapUIDTime { dicTimes = { [1] = Now, [2] = Now } };
            d.Collections[1200 + m] = new S_MapCollection { collections = { [1] = new S_Collection { uid = 1, daycount = 2, time = Now } } };
            d.RandBoxes[1200 + m] = new S_MapRand { randTime = Now, randItems = { [1] = 61, [4] = 62 } };
        }
        for (int i = 0; i < 25; i++) d.Npcs[600 + i] = new S_Npc { npcId = 600 + i, deadTime = Now, friend = i * 10 };
        // Both ids of each pair, 200 to 207 and 210 to 217, are keys of the Skills filled above.
        for (int i = 0; i < 8; i++) d.LoadSkills.Add(new S_I1I2 { i1 = 200 + i, i2 = 210 + i });
        for (int i = 0; i < 10; i++) d.Attrs.Add(new S_I1F1 { i1 = i, f1 = i * 1.5f });
        // The same six ids as the equips marked in use above; change the two together.
        for (int i = 0; i < 6; i++) d.HeroEquips.Add(900000 + i * 4);
        for (int i = 0; i < 20; i++) d.Stores.Add(new S_BagItem { id = 800000 + i, tempId = 1000 + i, num = 5 });
        d.Titles[5] = Now.AddDays(30);
        d.Knowledges[1] = 3;
        d.CustomSkills[9001] = new S_CustomSkill { skillId = 9001, name = "逍遥九式", animId = 210, customId = 3, attrVal = 1.2f, buffs = { 1, 4 }, fitInSkillId = 400, roleName = "逍遥剑客" };
        return d;
    }

    /// <summary>Copies a client object into its MessagePack twin, field by field by name.</summary>
    public static object ToTwin(object source, Type twinType)
    {
        var twin = Activator.CreateInstance(twinType)!;
        // The twin's public fields drive the copy: each needs a public field of the same name on
        // the source, or the look-up yields null and the call throws. Source fields that the twin
        // lacks are skipped, and properties are not copied.
        foreach (var f in twinType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = source.GetType().GetField(f.Name)!.GetValue(source);
            f.SetValue(twin, Convert(value, f.FieldType));
        }
        return twin;
    }

    /// <summary>
    /// Gives the value in the target type. Collections are rebuilt even when the type already fits,
    /// while byte arrays and other fitting values are passed on as they are, so source and twin
    /// share those references.
    /// </summary>
    private static object? Convert(object? value, Type target)
    {
        // The byte[] test has to come before the list branch: an array is an IList too, but has no
        // parameterless constructor or generic argument for that branch to use.
        if (value is null || value is byte[] || target.IsInstanceOfType(value) && !(value is IList or IDictionary)) return value;
        if (value is IDictionary map)
        {
            var result = (IDictionary)Activator.CreateInstance(target)!;
            // Key and value types come from the target's generic arguments, so the twin must
            // declare a concrete type such as Dictionary<K, V>, not an interface, which could not
            // be instantiated.
            var (k, v) = (target.GetGenericArguments()[0], target.GetGenericArguments()[1]);
            foreach (DictionaryEntry e in map) result.Add(Convert(e.Key, k)!, Convert(e.Value, v));
            return result;
        }
        if (value is IList list)
        {
            var result = (IList)Activator.CreateInstance(target)!;
            var item = target.GetGenericArguments()[0];
            foreach (var x in list) result.Add(Convert(x, item));
            return result;
        }
        // What is left is a nested message object of another type, copied field by field in the
        // same way.
        return ToTwin(value, target);
    }
}
