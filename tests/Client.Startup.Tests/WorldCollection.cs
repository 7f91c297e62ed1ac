/*
 * Test classes that join this collection run one after another, and not beside other collections.
 */
namespace Tests;

[CollectionDefinition(TestKit.Collections.World, DisableParallelization = true)]
public sealed class WorldCollection { }
