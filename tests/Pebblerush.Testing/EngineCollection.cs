namespace Pebblerush.Testing;

/// <summary>
/// Tests that touch the engine's static services share this collection, so they never run in parallel
/// with each other.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>Name to put in <c>[Collection(EngineCollection.Name)]</c>.</summary>
    public const string Name = "Engine";
}
