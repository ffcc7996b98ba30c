namespace Pebblerush.Scenarios.Tests;

/// <summary>Tests that check unloading run alone (see <see cref="Testing.Unloading"/>).</summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class UnloadCheck
{
    public const string Collection = "Unload";
}
