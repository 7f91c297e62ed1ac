/*
 * Checks how EquipEntity turns its template row, level row and random extras into cells of type,
 * kind and amount. The first two tests compare with hand-worked numbers from the shared item
 * tables; the last puts random rows into a piece and compares with a plain sum over Attr. A piece
 * is made from a bare template id, so the world in the fixture field has to exist first.
 */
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
        // The random extra of 0.25 on type 3 stays a cell of its own: folded into the base it
        // would give 10 × 1.75 = 17.5 instead of 15.
        Assert.Equal(new[] { (7, 0, 1f), (3, 1, 0.25f), (8, 0, 6f), (3, 0, 15f), (4, 0, 0f) }, Cells(piece.GetAttrs()));
        Assert.Equal(new[] { (7, 0, 1f), (3, 0, 15f), (4, 0, 0f) }, Cells(new EquipEntity(BagModelTests.Equip(2, 30)).GetAttrs()));
    }

    [Fact]
    public void Base_sums_match_attribute_sums_to_the_bit_on_random_rows()
    {
        var rng = new Random(53);
        // Values that expose a changed order of additions: next to 1e30 a term like 0.1 is lost,
        // and -0 differs from 0 in its bits alone.
        float[] odd = { 0f, -0f, 1e-7f, -1f, 1f, 0.1f, -0.35f, 1e30f, -1e30f, float.Epsilon };
        List<T_i2_f1> Row(int n)
        {
            var cells = new List<T_i2_f1>();
            for (var i = 0; i < n; i++)
            {
                var f = rng.Next(3) == 0 ? odd[rng.Next(odd.Length)] : (float)(rng.NextDouble() * 40 - 20);
                cells.Add(new T_i2_f1(rng.Next(6), rng.Next(3) == 0 ? 1 : 0, f));
            }
            return cells;
        }
        for (var round = 0; round < 2_000; round++)
        {
            var piece = new EquipEntity(30);
            piece.EquipTemp = new EquipTemplate { ID = 30, ChangeAttrs = Row(rng.Next(round % 50 == 0 ? 40 : 8)) };
            piece.LvTemplate = rng.Next(4) == 0 ? null : new EquipStrongTemplate { ChangeAttrs = Row(rng.Next(round % 50 == 1 ? 40 : 8)) };

            // First appearance decides the order of the result, base row before level row, so
            // insertion order must be kept.
            var sums = new OrderedDictionary<int, Attr>();
            foreach (var c in piece.EquipTemp.ChangeAttrs.Concat(piece.LvTemplate?.ChangeAttrs ?? []))
            {
                // The entry is changed after it is added, so the sums count on Attr being a
                // reference type and DefaultAttr giving a new object at each read.
                if (!sums.TryGetValue(c.i1, out var a)) sums.Add(c.i1, a = Attr.DefaultAttr);
                if (c.i2 == 0) a.ModifyPlusData += c.f1;
                else a.ModifyMulData += c.f1;
            }
            var expected = sums.Select(e => (e.Key, 0, BitConverter.SingleToInt32Bits(e.Value.Val))).ToArray();
            static (int, int, int)[] Bits(List<T_i2_f1> l) => l.Select(c => (c.i1, c.i2, BitConverter.SingleToInt32Bits(c.f1))).ToArray();
            Assert.Equal(expected, Bits(piece.GetBaseAttr()));
            Assert.Equal(expected, Bits(piece.GetAttrs())[^expected.Length..]);
        }
    }
}
