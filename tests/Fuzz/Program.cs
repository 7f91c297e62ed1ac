using System.Diagnostics;
using System.Globalization;
using Fuzz;

// Seeded mutation over every decoder of outside input. Usage:
//   dotnet run -c Release --project tests/Fuzz -- [--seconds N | --minutes N] [--seed S] [--only NAME] [--out DIR]
//   dotnet run -c Release --project tests/Fuzz -- --only NAME --replay HEX     (judges one input)
// Exit code 0 when nothing failed, 1 when something did, 2 on a usage error.

var seconds = 5.0;
var seed = 20261218;
string? only = null;
string? outDir = null;
string? replay = null;
var inputLimit = TimeSpan.FromSeconds(1);
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
    double Number(string v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0
        ? d : throw new ArgumentException("not a positive number: " + v);
    try
    {
        switch (args[i])
        {
            case "--seconds": seconds = Number(Value()); break;
            case "--minutes": seconds = Number(Value()) * 60; break;
            case "--seed": seed = int.Parse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture); break;
            case "--only": only = Value(); break;
            case "--out": outDir = Value(); break;
            case "--replay": replay = Value(); break;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("usage: Fuzz [--seconds N | --minutes N] [--seed S] [--only NAME] [--out DIR] | --only NAME --replay HEX");
        return 2;
    }
}

var rng = new Random(seed);
var targets = Targets.All(rng).Where(t => only == null || t.Name == only || t.Group == only).ToList();
if (targets.Count == 0)
{
    Console.Error.WriteLine("no target named " + only);
    return 2;
}
if (replay != null)
{
    byte[] input;
    try { input = Convert.FromHexString(File.Exists(replay) ? File.ReadLines(replay).First().Trim() : replay); }
    catch (FormatException) { Console.Error.WriteLine("not hexadecimal: " + replay); return 2; }
    var bad = 0;
    foreach (var t in targets)
    {
        var judged = new Runner(inputLimit);
        foreach (var s in t.Seeds) judged.Check(t, s);
        var f = judged.Check(t, input);
        Console.WriteLine(f == null ? $"ok {t.Name}" : $"FAIL {t.Name} {f.Kind}: {f.Detail}");
        if (f != null) bad++;
    }
    return bad == 0 ? 0 : 1;
}

var groups = targets.GroupBy(t => t.Group).Select(g => g.ToList()).ToList();
var runner = new Runner(inputLimit);
var faults = new Dictionary<(string Target, string Kind), (Fault Fault, byte[] Input)>();
var inputs = 0L;

// An input that never ends cannot be judged after it returns: the watchdog reports it and stops the run.
byte[] current = [];
string currentTarget = "";
var watchdog = new Thread(() =>
{
    while (true)
    {
        Thread.Sleep(500);
        var started = runner.StartedAt;
        if (started == 0 || Stopwatch.GetElapsedTime(started) < inputLimit * 10) continue;
        Console.WriteLine($"FAIL {currentTarget} hang: no end after {inputLimit.TotalSeconds * 10} s");
        Console.WriteLine("input " + Convert.ToHexString(current));
        Environment.Exit(1);
    }
}) { IsBackground = true };
watchdog.Start();

// Seeds must pass as they are; they also warm every decoder up before allocations are counted.
foreach (var t in targets)
    foreach (var s in t.Seeds)
    {
        (current, currentTarget) = (s, t.Name);
        runner.Check(t, s);
        if (runner.Check(t, s) is { } f) faults.TryAdd((t.Name, "seed " + f.Kind), (f, s));
    }

var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < seconds)
{
    var group = groups[rng.Next(groups.Count)];
    var t = group[rng.Next(group.Count)];
    var input = Mutator.Mutate(rng, t.Seeds[rng.Next(t.Seeds.Count)], t.Seeds);
    (current, currentTarget) = (input, t.Name);
    inputs++;
    if (runner.Check(t, input) is not { } fault || faults.ContainsKey((t.Name, fault.Kind))) continue;
    var small = Minimizer.Shrink(input, c => runner.Check(t, c)?.Kind == fault.Kind, TimeSpan.FromSeconds(20));
    faults[(t.Name, fault.Kind)] = (runner.Check(t, small) ?? fault, small);
}

foreach (var ((target, kind), (fault, input)) in faults)
{
    Console.WriteLine($"FAIL {target} {kind}: {fault.Detail}");
    Console.WriteLine("input " + Convert.ToHexString(input));
    if (outDir == null) continue;
    Directory.CreateDirectory(outDir);
    File.WriteAllText(Path.Combine(outDir, $"{target}-{kind.Replace(' ', '-')}.hex"), Convert.ToHexString(input) + "\n" + fault.Detail + "\n");
}
Console.WriteLine($"fuzz: {inputs} inputs over {targets.Count} decoders in {clock.Elapsed.TotalSeconds:F0} s (seed {seed}), {faults.Count} failures");
return faults.Count == 0 ? 0 : 1;
