/*
 * Pins the byte layout and the text forms of the message records. Expected bytes are composed by
 * hand with WireCodec, or given as hex, and compared with what Written gets from a record's own Sn
 * method; two tests also run Usn on composed bytes to check the reading side. Because the layout
 * has no field names, a reordered field shows up here as a byte difference. The remaining tests
 * cover status texts and formatting under other cultures.
 */
using KelFramework;
using MsgDefine;
using TestKit;

namespace Client.Tests.net;

public class RecordWireTests
{
    /// <summary>
    /// Returns the record's bytes alone, with no packet header. GetMsg is evaluated before the
    /// using declaration disposes the writer.
    /// </summary>
    private static byte[] Written(ISn rec)
    {
        using var sn = new MsgSn();
        rec.Sn(sn);
        return sn.GetMsg();
    }

    [Fact]
    public void Vector_bytes_text_and_arithmetic()
    {
        var v = new _Vector2(1.5f, -2);
        // Two little-endian floats, x then y: 1.5 is 3FC00000, stored as 0000C03F, and -2 is
        // C0000000, stored as 000000C0.
        Assert.Equal(Convert.FromHexString("0000C03F000000C0"), Written(v));
        Assert.Equal("x:1.5,y:-2", v.ToString());
        var w = new _Vector2(3, 4);
        // 3 * 3 + 4 * 4 = 25, whose root is 5; dividing both parts by 5 gives the 0.6 and 0.8
        // expected next.
        Assert.Equal((5f, 25f), (w.Length, w.LengthSquared));
        Assert.Equal(new _Vector2(0.6f, 0.8f), w.Normalized);
        Assert.Equal(new _Vector2(4.5f, 2), v + w);
        Assert.Equal(new _Vector2(-1.5f, 2), -v);
        Assert.Equal(2 * w, w * 2);
        Assert.Equal(new _Vector2(1.5f, 2), w / 2);
        Assert.Equal(5f, _Vector2.Distance(new _Vector2(0, 0), w));
        // A string that matches the vector's own text is still not equal to it.
        Assert.False(v.Equals("x:1.5,y:-2"));
        Assert.Equal(new _Vector2(1.5f, -2).GetHashCode(), v.GetHashCode());
    }

    [Fact]
    public void Vector_text_ignores_the_machine_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting would print 0,5, and that comma would clash with the one between x
            // and y. The finally block restores the culture so that later code on this thread is
            // not affected.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("x:0.5,y:-1.25", new _Vector2(0.5f, -1.25f).ToString());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Other_attr_writes_its_fields_in_order_with_nested_lists_and_map()
    {
        var rec = new S_OtherAttr
        {
            targetRoleId = "r1", nickName = "张三", heacIcon = "h", bornType = 2, sex = 1, lv = 7,
            targetAttrs = { new S_Attr { attrType = 3, baseData = 1.5f, modifyPlusData = 2, modifyMulData = 0.5f } },
            targetSkills = { new S_Skill { id = 10, layerid = 11, lv = 12, useRepair = 13, isCustom = true } },
            currHp = 99.5f,
            inskills = { },
            customSkills =
            {
                [5] = new S_CustomSkill { skillId = 5, name = "剑", animId = 6, customId = 7, attrVal = 1.25f, buffs = { 8, 9 }, fitInSkillId = 10, roleName = "李" },
            },
        };
        // A list is its count followed by its elements, so the empty inskills is a single 0. A map
        // is its count, then key and value: the run 1, 5, 5 is one entry, key 5, then the value's
        // skillId 5. The buffs inside that value carry their own count of 2.
        var expected = new WireCodec().Str("r1").Str("张三").Str("h").I32(2).I32(1).I32(7)
            .I32(1).I32(3).F32(1.5f).F32(2).F32(0.5f)
            .I32(1).Skill(10, 11, 12, 13, true)
            .F32(99.5f)
            .I32(0)
            .I32(1).I32(5).I32(5).Str("剑").I32(6).I32(7).F32(1.25f).I32(2).I32(8).I32(9).I32(10).Str("李");
        Assert.Equal(expected.ToArray(), Written(rec));

        // Reads the composed bytes rather than the record's own output, so a mistake shared by Sn
        // and Usn can't cancel out.
        var back = new S_OtherAttr();
        back.Usn(new MsgUsn(expected.ToArray()));
        Assert.Null(WireFiller.Diff(rec, back, "S_OtherAttr"));
    }

    [Fact]
    public void Player_record_and_other_records_in_wire_order()
    {
        var player = new S_Player
        {
            playerId = 1, role_Id = "r", nick_name = "n", titleId = 2, born_type = 3, sex = 4, pos = new _Vector2(5, 6),
            state = (int)EPlayerState.move, speed = 7.5f, target = new _Vector2(8, 9), lv = 10, shcoolId = 11,
        };
        // Each vector is written in place as two floats without a count, and the move state goes
        // out as the number 1.
        Assert.Equal(new WireCodec().I32(1).Str("r").Str("n").I32(2).I32(3).I32(4).F32(5).F32(6).I32(1).F32(7.5f).F32(8).F32(9).I32(10).I32(11).ToArray(),
            Written(player));

        var t = new DateTime(2024, 5, 6, 7, 8, 9);
        var mail = new S_Mail { Uid = 9, Title = "t", Content = "c", Sender = "s", ExpireTime = t, IsRead = true, IsGet = false, Enclosure = { [1] = 2 } };
        Assert.Equal(new WireCodec().I64(9).Str("t").Str("c").Str("s").Time(t).Bool(true).Bool(false).I32(1).I32(1).I32(2).ToArray(), Written(mail));

        var chat = new S_Chat { senderId = 1, senderRoleId = "system", senderName = "n", content = "c", channel = 3, schoolId = 2, time = t, isVip = true, isVoice = true, lenth = 3 };
        // Here lenth takes one byte, unlike the 4-byte numbers before it.
        Assert.Equal(new WireCodec().I32(1).Str("system").Str("n").Str("c").I32(3).I32(2).Time(t).Bool(true).Bool(true).U8(3).ToArray(), Written(chat));

        var region = new dto_region { Id = 1, RegionName = "一区", RegionStatus = 2, IpV4 = "127.0.0.1", IpV6 = "", Host = "h", Port = 9000, IsRecommend = 1 };
        Assert.Equal(new WireCodec().I32(1).Str("一区").I32(2).Str("127.0.0.1").Str("").Str("h").I32(9000).I32(1).ToArray(), Written(region));

        var rand = new S_MapRand { randTime = t, randItems = { [3] = 4 } };
        Assert.Equal(new WireCodec().Time(t).I32(1).I32(3).I32(4).ToArray(), Written(rand));
    }

    [Fact]
    public void Equip_read_with_no_random_attributes_keeps_an_empty_list()
    {
        // Code that walks randAttrs after a read can rely on a list being there, even when no
        // attributes were sent.
        var e = new S_Equip();
        e.Usn(new MsgUsn(new WireCodec().Equip(1, 2, 3, true).ToArray()));
        Assert.NotNull(e.randAttrs);
        Assert.Empty(e.randAttrs);
        Assert.True(e.use);
    }

    /// <summary>
    /// The codes -1 and 63 are the ends of the known range; -2, 64 and int.MinValue lie outside it
    /// and get the undefined text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "成功")]
    [InlineData(-1, "异常状态")]
    [InlineData(9, "元宝不足")]
    [InlineData(29, "未加入门派")]
    [InlineData(30, "已加入门派")]
    [InlineData(63, "学点不足")]
    [InlineData(64, "未定义")]
    [InlineData(-2, "未定义")]
    [InlineData(int.MinValue, "未定义")]
    public void Status_texts(int code, string text) => Assert.Equal(text, ErrorInfo.GetErrorInfo(code));

    [Fact]
    public void Every_status_from_minus_one_to_63_has_its_own_text()
    {
        // The second argument is a count, so this runs from -1 to 63, which is 65 codes. A new
        // status needs a text of its own, an enum member and new numbers here.
        var texts = Enumerable.Range(-1, 65).Select(ErrorInfo.GetErrorInfo).ToList();
        Assert.DoesNotContain(ErrorInfo.Undefined, texts);
        Assert.Equal(65, texts.Distinct().Count());
        Assert.Equal(65, Enum.GetValues<ErrorType>().Length);
    }
}

/// <summary>
/// Checks texts built from record values: the hour 15 tells a 24-hour clock from a 12-hour one,
/// which would give 03, and single digits must be padded. The price is formatted under French
/// culture, where the decimal sign would otherwise be a comma.
/// </summary>
public class RecordTextTests
{
    [Fact]
    public void Mail_expiry_uses_the_24_hour_clock_and_price_text_is_invariant()
    {
        var mail = new S_Mail { ExpireTime = new DateTime(2024, 3, 5, 15, 4, 9) };
        Assert.Equal("2024年03月05日15点04分09秒", mail.ExpireText);
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            Assert.Equal("6.5", new S2C_Shop_Pay { payMoney = 6.5f }.PriceText);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
