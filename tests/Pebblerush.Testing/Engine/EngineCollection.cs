using Xunit;

namespace Pebblerush.Testing;

/// <summary>
/// Every test class that touches the engine's statics joins this collection, so that those classes never run in
/// parallel with each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>The collection name for <c>[Collection(EngineCollection.Name)]</c>.</summary>
    public const string Name = "Engine";
}
