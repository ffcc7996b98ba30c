/*
 * Checks that a trigger reports objects of the chosen layers by event, once on entering and once
 * on leaving. Two bodies start inside the trigger, and only the one whose layer is in the mask may
 * be heard.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena;

[Collection(EngineCollection.Name)]
public sealed class HitObjectSenderTests : GameTest
{
    [Fact]
    public void ObjectsOfTheMaskedLayers_AreReportedEnteringAndLeaving()
    {
        var sender = new SceneObject("Gather");
        sender.AddComponent<SphereCollider>().IsTrigger = true;
        var gather = sender.AddComponent<HitObjectSender>();
        // The mask holds one bit per layer: bit 11 lets the character through and leaves out the
        // prop on layer 10.
        gather.m_targetMask = 1 << 11;
        var entered = new List<string>();
        var left = new List<string>();
        gather.EnterHitObjectEvent += obj => entered.Add(obj.Name);
        gather.ExitHitObjectEvent += obj => left.Add(obj.Name);
        var character = Body("Character", layer: 11);
        Body("Prop", layer: 10);

        RunFrames(2, 0.02);
        // Moved well outside the trigger; the frames after it let physics notice the exit.
        character.Transform.Position = new Vector3(10f, 0f, 0f);
        RunFrames(2, 0.02);

        Assert.Equal(["Character"], entered);
        Assert.Equal(["Character"], left);
    }

    private static SceneObject Body(string name, int layer)
    {
        var body = new SceneObject(name) { Layer = layer };
        body.AddComponent<SphereCollider>();
        body.AddComponent<RigidBody>().IsKinematic = true;
        return body;
    }
}
