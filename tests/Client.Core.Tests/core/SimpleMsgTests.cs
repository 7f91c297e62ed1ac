/*
 * Checks that a new SimpleMsg starts empty, that a missing key reads as empty text, and that
 * writing a key twice keeps the later value.
 */
using KelFramework;

namespace Tests.Core;

public class SimpleMsgTests
{
    [Fact]
    public void A_fresh_message_is_empty_and_missing_keys_read_as_empty_text()
    {
        var m = new SimpleMsg(101);
        Assert.Equal(101, m.MsgId);
        Assert.Equal(0, m.IntParam);
        Assert.Equal("", m.Message);
        Assert.Equal("", m["absent"]);
        Assert.Equal(m["absent"], m.Get("absent"));
        m["size"] = 1572864L;
        m["size"] = 2L;
        Assert.Equal(2L, m.Get("size"));
        Assert.True(m.ContainsKey("size"));
    }
}
