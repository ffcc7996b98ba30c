/*
 * Checks that hiding and reappearing allocates nothing for a remote copy, even the first time,
 * once another copy has hidden before it.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class HidingAllocationTests : CharacterTest
{
    [Fact]
    public void CopysFirstHides_AllocateNothing()
    {
        var manager = Manager(OfflineClient());
        var first = manager.CreateCharacter(Puppet(21, 0, CharacterType.Diro), new Vector3(-2f, 0f, 0f), Quaternion.Identity)!;
        var second = manager.CreateCharacter(Puppet(22, 0, CharacterType.Diro), new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
        RunFrames(5, 0.02);

        // Another copy's hides come first, so only the second one's own first hides are measured.
        first.EnterHIdeArea();
        first.ExitHideArea();
        // With no warmup, the second copy's first hide is measured too. Each pass leaves the area
        // again, so all ten start unhidden.
        Allocations.AssertSteadyState(() =>
        {
            second.EnterHIdeArea();
            second.ExitHideArea();
        }, warmup: 0, measured: 10);

        Assert.False(second.IsHiding);
    }
}
