/*
 * Checks who owns the data folder: a world deletes on quitting the one it made for itself and
 * leaves one it was given.
 */
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class PlatformTests
{
    [Fact]
    public void The_data_folder_a_world_made_for_itself_goes_when_it_quits()
    {
        var world = new World();
        var root = world.Platform.PersistentRoot;
        // With a file inside, the folder can only go if quitting deletes its contents too.
        File.WriteAllText(Path.Combine(root, "settings.json"), "{}");
        world.Quit();
        Assert.False(Directory.Exists(root));

        var given = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var kept = new World(new WorldOptions { Platform = Platform.ForTests(given) });
            kept.Quit();
            Assert.True(Directory.Exists(given));
        }
        finally { Directory.Delete(given, true); }
    }
}
