/*
 * Compares RowIndex with LINQ's ToLookup, which keeps rows in source order, over tables of several
 * sizes and key types. Agrees builds the index and checks present keys, then absent ones.
 */
using KelFramework;

namespace Tests.Core;

public class RowKeysTests
{
    // a key whose hashes nearly all collide, so each look-up walks a long chain
    private readonly record struct Clash(int V)
    {
        /// <summary>
        /// Leaves just two hash values, so 700 keys share two chains.
        /// </summary>
        public override int GetHashCode() => V & 1;
    }

    private static List<ShopTemplate> Shop(int n)
    {
        // Seeding with n makes each table the same on every run.
        var rnd = new Random(n);
        return Enumerable.Range(1, n)
            .Select(i => new ShopTemplate { ID = i, shop_type = rnd.Next(4), GoodsType = rnd.Next(3), Name = "n" + rnd.Next(n / 3 + 1) })
            .ToList();
    }

    private static void Agrees<K>(List<ShopTemplate> rows, Func<ShopTemplate, K> of, params K[] absent) where K : notnull, IEquatable<K>
    {
        var index = new RowIndex<ShopTemplate, K>(rows, of);
        foreach (var group in rows.ToLookup(of))
        {
            Assert.Same(group.First(), index.First(group.Key));
            Assert.Equal(group, index.All(group.Key).ToArray());
        }
        // Absent keys give null and an empty span; with zero rows these are the only checks that
        // run.
        foreach (var key in absent)
        {
            Assert.Null(index.First(key));
            Assert.True(index.All(key).IsEmpty);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5000)]
    public void An_index_gives_each_key_its_rows_in_table_order(int n)
    {
        var rows = Shop(n);
        Agrees(rows, r => (r.shop_type, r.GoodsType), (4, 0), (-1, -1));
        Agrees(rows, r => r.ID, 0, n + 1);
        Agrees(rows, r => r.ID << 12, 1, (n + 1) << 12); // identity hashes that differ only in high bits
        Agrees(rows, r => 7, 8);
        // -2 hashes to 0 and 701 to 1, so each chain is searched to its end for a missing key.
        Agrees(rows, r => new Clash(r.ID % 700), new Clash(-2), new Clash(701));
        Agrees(rows, r => r.Name, "", "m1");
    }
}
