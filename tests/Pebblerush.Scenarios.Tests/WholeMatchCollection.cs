namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// The whole-match scenarios run alone, after the others: whole clients unloading on other test threads while
/// these play have crashed the test host inside the runtime (a stale type handle in a cast check).
/// </summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class WholeMatchCollection
{
    public const string Collection = "Whole matches";
}
