using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

[Collection(Collections.World)]
public class EquipAttrsTests : IDisposable
{
    private readonly ModelWorld _w = new(null, BagModelTests.ItemTables);
    public void Dispose() => _w.Dispose();

    private static (int, int, float)[] Cells(List<T_i2_f1> list) => list.Select(c => (c.i1, c.i2, c.f1)).ToArray();

    [Fact]
    public void Base_sums_scale_plain_amounts_by_every_percentage_of_their_type()
    {
        // 10 × (1 + 0.2 + 0.3); a type with percentages only is 0
        Assert.Equal(new[] { (3, 0, 15f), (4, 0, 0f) }, Cells(new EquipEntity(30).GetBaseAttr()));
        // (4 + 2 + 1); 8 × max(1 − 1 − 0.5, 0)
        Assert.Equal(new[] { (5, 0, 7f), (6, 0, 0f) }, Cells(new EquipEntity(31).GetBaseAttr()));
        // no level row: the base row alone
        Assert.Equal(new[] { (3, 0, 12f), (4, 0, 0f) }, Cells(new EquipEntity(BagModelTests.Equip(1, 30, lv: 7)).GetBaseAttr()));
    }

    [Fact]
    public void All_attributes_list_level_extras_then_random_extras_then_the_base()
    {
        var piece = new EquipEntity(BagModelTests.Equip(1, 30, 1, false, (2, 0.25f), (1, 6f)));
        Assert.Equal(new[] { (7, 0, 1f), (3, 1, 0.25f), (8, 0, 6f), (3, 0, 15f), (4, 0, 0f) }, Cells(piece.GetAttrs()));
        Assert.Equal(new[] { (7, 0, 1f), (3, 0, 15f), (4, 0, 0f) }, Cells(new EquipEntity(BagModelTests.Equip(2, 30)).GetAttrs()));
    }
}
