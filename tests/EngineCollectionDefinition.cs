namespace Pebblerush.Testing;

/// <summary>
/// Keeps the engine collection out of the parallel run of this test assembly: its tests run after every other
/// class, one at a time, with nothing else in the process. xunit reads a collection's definition only from the
/// assembly that holds its tests, so this file is compiled into every test assembly (see Directory.Build.props);
/// a definition in the shared library would be ignored, and the engine tests would share their frames, the
/// collector and the process's statics with whatever class ran beside them.
/// </summary>
[CollectionDefinition(EngineCollection.Name, DisableParallelization = true)]
public sealed class EngineCollectionDefinition
{
}
