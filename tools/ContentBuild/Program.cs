/*
 * Turns option pairs into a ContentBuilder.Build call and reports through the exit code: 0 when
 * built, 1 on a ContentException, 2 on bad usage.
 */
using ContentBuild;

// ContentBuild --content <folder> --out <folder> [--folder <platform folder>]
string? content = null, output = null, folder = null;
// Steps by two, name then value, so a repeated option keeps its last value. folder may stay null
// and is passed on that way.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--content": content = args[i + 1]; break;
        case "--out": output = args[i + 1]; break;
        case "--folder": folder = args[i + 1]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
if (content == null || output == null)
{
    Console.Error.WriteLine("usage: ContentBuild --content <folder> --out <folder> [--folder <platform folder>]");
    return 2;
}
try
{
    var result = ContentBuilder.Build(content, output, folder);
    Console.WriteLine($"content: {result.Bundles.Count} bundles, {result.Written} written, {result.Removed} removed -> {result.Root}");
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine("content error: " + e.Message);
    return 1;
}
