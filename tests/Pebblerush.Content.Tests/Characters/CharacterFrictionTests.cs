/*
 * Checks that the packaged character carries the friction values of CharacterTemplates, and that
 * changed values survive a copy. The test instantiates the packaged template, edits the fields on
 * the live object, makes a new template of it and instantiates that again.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Characters;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Characters;

[Collection(EngineCollection.Name)]
public sealed class CharacterFrictionTests : BuiltContentTest
{
    [Fact]
    public void PackagedCharacter_CarriesItsFrictionsAndACopyKeepsChangedOnes()
    {
        // Under an inactive holder: the fields are read, no character starts.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var root = PackagedResources.Load<Template>(nameof(CharacterType.Vova))!.Instantiate(holder.Transform)!;
        var pm = root.GetComponent<PlayerManager>()!;
        // Both speed thresholds share the one SpeedCutOff, while the steering and ground frictions
        // are separate constants.
        Assert.Equal(
            (CharacterTemplates.SteeringFriction, CharacterTemplates.SpeedCutOff, CharacterTemplates.GroundFriction, CharacterTemplates.SpeedCutOff),
            (pm._manualfriction, pm._manualSpeedThreshold, pm._friction, pm._velocityThreshold));

        // Six different settings are changed, each number distinct, so a copy that mixes up two
        // fields fails as surely as one that drops a value.
        pm._manualfriction = 3f;
        pm._manualSpeedThreshold = 0.2f;
        pm._friction = 1.5f;
        pm._velocityThreshold = 0.1f;
        pm._useBounce = true;
        pm._bounciness = 0.4f;
        var copy = Template.FromObject(root).Instantiate(holder.Transform)!.GetComponent<PlayerManager>()!;

        Assert.Equal((3f, 0.2f, 1.5f, 0.1f, true, 0.4f), (copy._manualfriction, copy._manualSpeedThreshold, copy._friction, copy._velocityThreshold, copy._useBounce, copy._bounciness));
    }
}
