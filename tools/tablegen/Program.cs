/*
 * Generates table sources in memory, compares them with the repository, then either lists stale
 * files or writes. Exit code 1 means stale files under --check or a RowsException; 2 means bad
 * usage.
 */
using TableGen;

// TableGen [--check]: writes src/Client/tables/**/*.g.cs from tools/tablegen/rows.txt; --check only reports stale files.
var check = args.Length == 1 && args[0] == "--check";
// A lone "--check" gives 1 > 1 and passes; any other single argument gives 1 > 0 and exits.
if (args.Length > (check ? 1 : 0))
{
    Console.Error.WriteLine("usage: TableGen [--check]");
    return 2;
}
try
{
    var root = TableGenerator.FindRoot(AppContext.BaseDirectory) ?? TableGenerator.FindRoot(Environment.CurrentDirectory)
        ?? throw new RowsException("repository root not found");
    var output = TableGenerator.Generate(File.ReadAllText(Path.Combine(root, TableGenerator.RowsPath)));
    // Must run before Write, because the closing message reports this count as files changed.
    var stale = TableGenerator.Stale(root, output);
    if (check)
    {
        foreach (var s in stale) Console.Error.WriteLine("stale: " + s);
        return stale.Count == 0 ? 0 : 1;
    }
    TableGenerator.Write(root, output);
    Console.WriteLine($"{output.Rows} row types, {output.Fields} fields, {stale.Count} files changed");
    return 0;
}
catch (RowsException e)
{
    Console.Error.WriteLine("tablegen: " + e.Message);
    return 1;
}
