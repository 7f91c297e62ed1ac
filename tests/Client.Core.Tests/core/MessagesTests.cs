/*
 * Pins how SimpleData and SimpleMsg behave when nothing was stored: text reads give an empty
 * string, so ContainsKey is the way to tell an absent key from a stored empty one.
 */
using KelFramework;

namespace Tests.Core;

public class MessagesTests
{
    [Fact]
    public void SimpleData_reads_absent_keys_as_empty_text_and_keeps_the_last_write()
    {
        var d = new SimpleData();
        Assert.Equal("", d["missing"]);
        Assert.Equal(d["missing"], d.Get("missing"));
        Assert.False(d.ContainsKey("missing"));

        // Five billion does not fit an int, so this also shows that a long comes back
        // undiminished.
        d["size"] = 5_000_000_000L;
        Assert.Equal(5_000_000_000L, d.Get("size"));
        d.Set("k", 1);
        d["k"] = 2;
        Assert.Equal(2, d["k"]);
        Assert.True(d.ContainsKey("k"));
        Assert.False(d.ContainsKey("K"));
        d.Clear();
        Assert.False(d.ContainsKey("k"));
        Assert.Equal("", d["k"]);
    }

    [Fact]
    public void A_fresh_SimpleMsg_holds_its_id_and_nothing_else()
    {
        var m = new SimpleMsg(101);
        Assert.Equal(101, m.MsgId);
        Assert.Equal((0, 0, 0f), (m.IntParam, m.IntParam1, m.FloatParam));
        Assert.Equal("", m.Message);
        Assert.Null(m.ObjParam);
        Assert.Null(m.GameObjectParam);
        Assert.Equal(0, m.Count);
    }
}
