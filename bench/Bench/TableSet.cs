/*
 * Builds the table texts that the load benchmarks read, once per process and from a fixed seed, so
 * that runs compare like with like. The first use of Assets creates an empty form per table name,
 * fills its rows by reflection and writes it out through TableFormat. Load then parses those
 * shared assets into a new manager on each call.
 */
using System.Collections;
using System.Reflection;
using Engine;
using KelFramework;

namespace Bench;

/// <summary>A generated set of the 46 tables with 50,000 rows in all, as the text assets of the bundle "datas".</summary>
internal static class TableSet
{
    public const int TotalRows = 50_000;

    // The big tables of a real game world; every other table gets an even share of the rest.
    private static readonly Dictionary<string, int> BigTables = new()
    {
        ["ItemTable"] = 12_000, ["ShopTable"] = 6_000, ["TaskTable"] = 6_000, ["TalkTable"] = 6_000,
        ["ChoiceTable"] = 6_000, ["NpcTable"] = 4_000,
    };

    private static TextAsset[]? s_assets;

    public static TextAsset[] Assets => s_assets ??= Generate();

    /// <summary>
    /// The six big tables take 40,000 rows, so 10,000 are left; with 46 tables the other 40 get 250
    /// each. Any remainder goes one row apiece to the first small tables in TableNames order.
    /// </summary>
    public static int RowsOf(string table)
    {
        if (BigTables.TryGetValue(table, out var n)) return n;
        var rest = TotalRows - BigTables.Values.Sum();
        var small = TableFormat.TableNames.Count - BigTables.Count;
        var index = TableFormat.TableNames.Where(t => !BigTables.ContainsKey(t)).ToList().IndexOf(table);
        return rest / small + (index < rest % small ? 1 : 0);
    }

    private static TextAsset[] Generate()
    {
        var rnd = new Random(4);
        return TableFormat.TableNames.Select(name =>
        {
            var form = TableFormat.Create(name);
            var rows = (IList)form.GetType().GetField("data")!.GetValue(form)!;
            for (var i = 0; i < RowsOf(name); i++)
            {
                var row = (BaseData)Fill(form.RowType, rnd, 0);
                // Replaces the random ID from Fill, which could repeat, with 1 to n; look-ups
                // above RowsOf therefore miss.
                row.ID = i + 1;
                rows.Add(row);
            }
            return new TextAsset(name, TableFormat.Write(form));
        }).ToArray();
    }

    /// <summary>
    /// Recurses through lists and objects down to the scalar types above, so a class with a field
    /// of its own type would never end. Changing the order of draws changes all later data.
    /// </summary>
    private static object Fill(Type type, Random rnd, int depth)
    {
        if (type == typeof(int)) return rnd.Next(0, 1000);
        if (type == typeof(float)) return (float)Math.Round(rnd.NextDouble() * 100, 2);
        if (type == typeof(bool)) return rnd.Next(2) == 1;
        if (type == typeof(string)) return "名字" + rnd.Next(100_000);
        if (type == typeof(DateTime)) return new DateTime(2026, 1, 1).AddMinutes(rnd.Next(500_000));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var n = rnd.Next(0, 5);
            // Zero to four items, as the upper bound of Next is exclusive.
            for (var i = 0; i < n; i++) list.Add(Fill(type.GetGenericArguments()[0], rnd, depth + 1));
            return list;
        }
        var obj = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            f.SetValue(obj, Fill(f.FieldType, rnd, depth + 1));
        // a row's texts are properties
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(string) && p.CanWrite))
            p.SetValue(obj, Fill(p.PropertyType, rnd, depth + 1));
        return obj;
    }

    /// <summary>Loads every table as the load does, one asset a frame.</summary>
    public static TableManager Load()
    {
        var tm = new TableManager();
        foreach (var asset in Assets) tm.AddTable(asset);
        return tm;
    }
}
