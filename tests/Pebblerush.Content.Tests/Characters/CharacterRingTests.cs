/*
 * Checks that a packaged character's ground ring reference resolves to a template that really
 * yields a ring effect.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Characters;

[Collection(EngineCollection.Name)]
public sealed class CharacterRingTests : BuiltContentTest
{
    [Fact]
    public void PackagedCharacter_NamesTheGroundRingOfThePropsBundle()
    {
        // Under an inactive holder: the fields are read, no character starts.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var root = PackagedResources.Load<Template>(nameof(CharacterType.Ruv))!.Instantiate(holder.Transform)!;

        var ring = root.GetComponent<PlayerManager>()!.CircularMark_Pref;
        Assert.NotNull(ring);
        // A reference that is not null could still lead to the wrong template, so it is
        // instantiated and must have the effect component.
        Assert.NotNull(ring.Instantiate()!.GetComponent<CircularMarkEffect>());
    }
}
