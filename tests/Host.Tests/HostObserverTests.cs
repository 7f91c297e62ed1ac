using Engine;
using Host;
using TestKit;
using Tests.Startup;

namespace Tests;

[Collection(Collections.World)]
public class HostObserverTests
{
    [Fact]
    public void Steps_set_before_the_observer_first_looks_are_each_printed_once_in_order()
    {
        using var w = new StartupWorld();
        w.Boot();
        // The observer comes only once the start-up has left its first steps behind.
        w.Until(() => w.Start.Steps.Count >= 3, "three steps set");
        var stdout = Console.Out;
        using var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            var observer = SceneObject.Create("HostObserver").AddComponent<HostObserver>();
            w.Until(() => observer.Step == "login", "the observer at the login");
        }
        finally { Console.SetOut(stdout); }

        var headers = output.ToString().Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("== ", StringComparison.Ordinal));
        Assert.Equal(GameStart.ConfigStep, w.Start.Steps[0].Step);
        Assert.Equal(w.Start.Steps.Select(s => "== " + s.Step), headers);
    }
}
