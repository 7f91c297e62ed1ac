/*
 * Checks that generated table code matches the rows it is built from. Both tests generate from the
 * repository's rows through FromRepo. One compares that output with the checked-in files, the
 * other with a temporary folder that it writes, damages and repairs.
 */
using TableGen;
using TestKit;

namespace Tests.Tables;

public class TableGenTests
{
    private static GeneratedTables FromRepo()
        => TableGenerator.Generate(File.ReadAllText(Path.Combine(Repo.Root(), TableGenerator.RowsPath)));

    [Fact]
    public void The_checked_in_table_code_is_what_rows_txt_generates()
    {
        var stale = TableGenerator.Stale(Repo.Root(), FromRepo());
        Assert.True(stale.Count == 0,
            "stale generated table code (run: dotnet run --project tools/tablegen): " + string.Join(", ", stale));
    }

    [Fact]
    public void A_changed_missing_or_leftover_file_is_stale()
    {
        // The GUID gives the run a folder of its own, so files from another run cannot show up as
        // stale.
        var root = Path.Combine(Path.GetTempPath(), "tablegen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = FromRepo();
            TableGenerator.Write(root, output);
            Assert.Empty(TableGenerator.Stale(root, output));

            var (changed, _) = output.Files[0];
            var (missing, _) = output.Files[1];
            File.AppendAllText(Path.Combine(root, changed), "// edited\n");
            File.Delete(Path.Combine(root, missing));
            File.WriteAllText(Path.Combine(root, TableGenerator.TablesPath, "rows", "Gone.g.cs"), "");

            var stale = TableGenerator.Stale(root, output);
            // The order counts: output files come first, in their own order, then the leftover.
            Assert.Equal([changed, missing, TableGenerator.TablesPath + "/rows/Gone.g.cs"], stale);

            // A second write has to delete Gone.g.cs as well as restore the two files, or the
            // leftover would still be listed.
            TableGenerator.Write(root, output);
            Assert.Empty(TableGenerator.Stale(root, output));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
