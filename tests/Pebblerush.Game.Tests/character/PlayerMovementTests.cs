/*
 * Checks friction arithmetic, the respawn after a fall, and forces on a character owned by the
 * local client. The friction tests call static functions with a step of 0.02 s and need no scene.
 * The other tests create their own client, manager and character, and the fall test also builds a
 * floor. Forces take effect inside AddForce, so those tests compare velocity and the OnForced
 * count without running a frame.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class PlayerMovementTests : CharacterTest
{
    /// <summary>
    /// The first case loses a tenth: 4 * (1 - 5 * 0.02) = 3.6. The second would drop to 0.045,
    /// under the threshold, and is cut to 0. In the third the loss would be twice the speed, and
    /// the result stops at 0 instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f, 0.05f, 3.6f)]
    [InlineData(0.05f, 5f, 0.05f, 0f)]
    [InlineData(4f, 100f, 0.05f, 0f)]
    public void SpeedFriction_DecaysAndCutsOff(float speed, float friction, float threshold, float expected) =>
        Assert.Equal(expected, PlayerManager.ApplyFrictionToSpeed(speed, friction, threshold, 0.02f), 4);

    [Theory]
    [InlineData(4f, 0f, 3.6f)]
    [InlineData(0.05f, 0f, 0f)]
    public void VelocityFriction_TouchesOnlyTheHorizontalPart(float x, float z, float expectedX)
    {
        // The threshold is 0.1 here, so a speed of 0.05 is cut to 0, while the falling speed of -3
        // passes through untouched.
        var result = PlayerManager.ApplyFrictionToVelocity(new Vector3(x, -3f, z), 5f, 0.1f, 0.02f);

        Assert.Equal(expectedX, result.X, 4);
        Assert.Equal(-3f, result.Y);
    }

    [Fact]
    public void FallBelowTheThreshold_RespawnsAboveTheLastFloorAndCostsTwoHp()
    {
        LayerContent.Settings().Apply();
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // The box is 1 high and centred at -0.5, so its top is at 0; it reaches 10 units from the
        // origin, and x = 30 is well off it.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var client = OfflineClient();
        var character = Manager(client).CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), new Vector3(1f, 0f, 1f), Quaternion.Identity)!;
        // The character must have stood on the floor at (1, 0, 1) before the teleport, since that
        // is where the respawn is expected.
        RunFrames(20, 0.02);
        var hp = character.Hp;

        character.Teleport(new Vector3(30f, -19.9f, 0f), Quaternion.Identity);
        // Without gravity the frame cannot carry -19.9 down to -20, so the unchanged Hp shows that
        // the threshold has not been reached.
        character._useGravity = false;
        RunFrames(1, 0.02);
        Assert.Equal(hp, character.Hp);

        character.Teleport(new Vector3(30f, -20f, 0f), Quaternion.Identity);
        RunFrames(1, 0.02);

        Assert.Equal(hp - 2, character.Hp);
        // The respawn point is 1.1 above the spot where the character last stood; the tolerance
        // allows for movement within the frame.
        Assert.InRange(Vector3.Distance(new Vector3(1f, 1.1f, 1f), character.Transform.Position), 0f, 0.15f);
        Assert.True(character.CharacterEffector!.IsWorking);
    }

    [Fact]
    public void ImpulseOnTheOwner_ChangesVelocityByForceOverMass()
    {
        var client = OfflineClient();
        var character = Manager(client).CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;
        character.GetComponent<RigidBody>()!.Mass = 2f;
        var forced = 0;
        character.OnForced += _ => forced++;

        character.AddForce(1, new Vector3(0f, 10f, 0f), impulse: true);

        // Force 10 over mass 2 gives a change of 5, applied at once.
        Assert.Equal(5f, character.Velocity.Y, 4);
        Assert.Equal(1, forced);
    }

    [Fact]
    public void ForceWhileForcesAreOff_IsIgnoredWithoutAnEvent()
    {
        var client = OfflineClient();
        var character = Manager(client).CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;
        var forced = 0;
        character.OnForced += _ => forced++;
        // Death has to come first: it switches forces off, so the same impulse then neither
        // changes the velocity upward nor raises OnForced.
        character.Local_CheckAndSendCommand(CharacterStateEnum.Dead);

        character.AddForce(1, new Vector3(0f, 10f, 0f), impulse: true);

        Assert.Equal(0, forced);
        Assert.True(character.Velocity.Y <= 0f);
    }
}
