/*
 * Runs the fuzzer from the command line. It reads the options, picks the targets, then either
 * judges one given input or mutates seeds until the time is up. Each input goes through
 * Runner.Check, and the first failure of each kind per target is shrunk and kept for the report at
 * the end. A watchdog thread reads the runner's start time and the current input, so both must be
 * set before a check begins. The random source is created before the targets, which draw from it
 * too.
 */
using System.Diagnostics;
using System.Globalization;
using Fuzz;

const string Usage = """
    usage: Fuzz [--seconds N | --minutes N] [--seed S] [--only NAME] [--out DIR]
           Fuzz --only NAME --replay HEX
    Seeded mutation over every decoder of outside input; each input must end in nothing or its decoder's own error,
    within a bound of allocation and a second.
      --seconds N, --minutes N  how long to run (5 seconds)
      --seed S                  the seed to replay; without it one is drawn, and printed first
      --only NAME               one decoder: frames, bodies, tables, bundle, voice, answers or a name
      --out DIR                 write each failure's smallest input there
      --replay HEX              judge one input (hexadecimal, or a file whose first line is) and end
      -h, --help, -?            print this text
    A value follows its option as --seed 5 or --seed=5.
    Exit codes: 0 nothing failed, 1 something did, 2 a usage error.
    """;

var seconds = 5.0;
int? chosenSeed = null;
string? only = null;
string? outDir = null;
string? replay = null;
// Each Runner is given this limit, and the watchdog waits ten times as long before it calls an
// input hung.
var inputLimit = TimeSpan.FromSeconds(1);
for (var i = 0; i < args.Length; i++)
{
    // --name=value is --name value.
    var name = args[i];
    string? inline = null;
    // The "=" must come after at least one letter of the name: "--seed=5" splits at 6, while
    // "--=5" stays whole and ends as an unknown option.
    if (name.StartsWith("--", StringComparison.Ordinal) && name.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq)
    {
        inline = name[(eq + 1)..];
        name = name[..eq];
    }
    // Taking the next argument moves i on, so an option may call this only once.
    string Value() => inline ?? (i + 1 < args.Length ? args[++i] : throw new ArgumentException(name + " needs a value"));
    // Zero, negative, infinite and NaN values are refused, and the decimal sign is a point
    // whatever the system's culture.
    double Number(string v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0
        ? d : throw new ArgumentException(name + " needs a positive number, not " + v);
    try
    {
        switch (name)
        {
            case "--help" or "-h" or "-?" when inline == null:
                Console.WriteLine(Usage);
                return 0;
            case "--seconds": seconds = Number(Value()); break;
            case "--minutes": seconds = Number(Value()) * 60; break;
            case "--seed":
                var text = Value();
                chosenSeed = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
                    ? s : throw new ArgumentException("--seed needs a whole number, not " + text);
                break;
            case "--only": only = Value(); break;
            case "--out": outDir = Value(); break;
            case "--replay": replay = Value(); break;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine("fuzz: " + e.Message + " (see --help)");
        return 2;
    }
}

// A run without --seed meets new inputs; its seed, printed first, replays it.
var seed = chosenSeed ?? Random.Shared.Next();
Console.WriteLine($"fuzz: seed {seed}{(chosenSeed == null ? $" (replay with --seed {seed})" : "")}");

// Readers warn of bad input; with no world their lines would flood the console.
Engine.Log.WithoutWorld = _ => { };
var rng = new Random(seed);
// The targets are built before they are filtered, but the later draws depend on how many are left.
// A seed therefore replays the same inputs only with the same --only.
var targets = Targets.All(rng).Where(t => only == null || t.Name == only || t.Group == only).ToList();
if (targets.Count == 0)
{
    Console.Error.WriteLine("no target named " + only);
    return 2;
}
if (replay != null)
{
    byte[] input;
    // Only the first line of a file is read, because the files that --out writes carry the
    // failure's detail below it.
    try { input = Convert.FromHexString(File.Exists(replay) ? File.ReadLines(replay).First().Trim() : replay); }
    catch (FormatException) { Console.Error.WriteLine("not hexadecimal: " + replay); return 2; }
    var bad = 0;
    foreach (var t in targets)
    {
        var judged = new Runner(inputLimit);
        // The seeds run first to warm the decoder up, as in a full run, and their results are
        // ignored.
        foreach (var s in t.Seeds) judged.Check(t, s);
        var f = judged.Check(t, input);
        Console.WriteLine(f == null ? $"ok {t.Name}" : $"FAIL {t.Name} {f.Kind}: {f.Detail}");
        if (f != null) bad++;
    }
    return bad == 0 ? 0 : 1;
}

// Drawing a group first and then a target in it gives groups equal shares: beside a group of one,
// each target in a group of four gets an eighth of the inputs.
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
        // Read once, so that both tests below see the same value. Zero means that there is nothing
        // to time.
        var started = runner.StartedAt;
        if (started == 0 || Stopwatch.GetElapsedTime(started) < inputLimit * 10) continue;
        Console.WriteLine($"FAIL {currentTarget} hang: no end after {inputLimit.TotalSeconds * 10} s");
        Console.WriteLine("input " + Convert.ToHexString(current));
        // The main thread is stuck in the decoder, so the process has to be ended from here.
        Environment.Exit(1);
    }
})
{ IsBackground = true };
watchdog.Start();

// Seeds must pass as they are; they also warm every decoder up before allocations are counted.
foreach (var t in targets)
    foreach (var s in t.Seeds)
    {
        (current, currentTarget) = (s, t.Name);
        runner.Check(t, s);
        // The "seed " prefix keeps these apart from failures of mutated inputs, so the same kind
        // can still be found and shrunk later.
        if (runner.Check(t, s) is { } f) faults.TryAdd((t.Name, "seed " + f.Kind), (f, s));
    }

// Started after the seeds, so their time is not counted. Time spent shrinking is.
var clock = Stopwatch.StartNew();
var progressEvery = TimeSpan.FromSeconds(3);
var nextProgress = progressEvery;
while (clock.Elapsed.TotalSeconds < seconds)
{
    if (clock.Elapsed >= nextProgress)
    {
        // Counted from now and not from the last due time, so a long shrink is followed by one
        // progress line and not several.
        nextProgress = clock.Elapsed + progressEvery;
        Console.WriteLine($"fuzz: {clock.Elapsed.TotalSeconds:F0} s of {seconds:F0}: {Count(inputs, "input")} over {Count(targets.Count, "decoder")}, {Count(faults.Count, "failure")}");
    }
    var group = groups[rng.Next(groups.Count)];
    var t = group[rng.Next(group.Count)];
    var input = Mutator.Mutate(rng, t.Seeds[rng.Next(t.Seeds.Count)], t.Seeds);
    (current, currentTarget) = (input, t.Name);
    inputs++;
    // A kind already known for this target is skipped, which saves shrinking it again.
    if (runner.Check(t, input) is not { } fault || faults.ContainsKey((t.Name, fault.Kind))) continue;
    // Only the same kind counts as still failing; otherwise the shrinking could drift to another
    // fault.
    var small = Minimizer.Shrink(input, c => runner.Check(t, c)?.Kind == fault.Kind, TimeSpan.FromSeconds(20));
    // Checked again so that the detail fits the small input. If it passes this time, the first
    // fault is kept.
    faults[(t.Name, fault.Kind)] = (runner.Check(t, small) ?? fault, small);
}

foreach (var ((target, kind), (fault, input)) in faults)
{
    Console.WriteLine($"FAIL {target} {kind}: {fault.Detail}");
    Console.WriteLine("input " + Convert.ToHexString(input));
    if (outDir == null) continue;
    Directory.CreateDirectory(outDir);
    // The hexadecimal goes on the first line, where --replay looks for it.
    File.WriteAllText(Path.Combine(outDir, $"{target}-{kind.Replace(' ', '-')}.hex"), Convert.ToHexString(input) + "\n" + fault.Detail + "\n");
}
Console.WriteLine($"fuzz: {Count(inputs, "input")} over {Count(targets.Count, "decoder")} in {clock.Elapsed.TotalSeconds:F0} s (seed {seed}), {Count(faults.Count, "failure")}");
return faults.Count == 0 ? 0 : 1;

static string Count(long n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
