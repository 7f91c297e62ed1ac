namespace Tests;

// The Host's runs share the console and the environment: one at a time.
[CollectionDefinition(TestKit.Collections.World, DisableParallelization = true)]
public sealed class WorldCollection { }
