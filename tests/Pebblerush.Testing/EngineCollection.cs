namespace Pebblerush.Testing;

/// <summary>
/// Tests that touch the engine's static services share this collection, so they never run in parallel
/// with each other, nor with any other class of their assembly (<c>EngineCollectionDefinition</c>, compiled
/// into each test assembly, says so).
/// </summary>
public static class EngineCollection
{
    /// <summary>Name to put in <c>[Collection(EngineCollection.Name)]</c>.</summary>
    public const string Name = "Engine";
}
