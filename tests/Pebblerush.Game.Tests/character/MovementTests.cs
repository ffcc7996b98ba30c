/*
 * Checks falling, friction, impulses and platform turning of PlayerManager by stepping the engine
 * a fixed number of frames and reading the character back. The three fall tests and the test just
 * above the threshold share StillAt, which lets the character stand on the floor first and then
 * parks it far away at a chosen height and Hp. The frames that follow let the fall check run
 * against that prepared state. The friction test needs no scene at all, since it calls a static
 * function with its own time step.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class MovementTests : CharacterInputTest
{
    /// <summary>The character held still at <paramref name="y"/> without gravity, after the floor probe saw the floor.</summary>
    private PlayerManager StillAt(float y, int hp)
    {
        var character = Local();
        // Keeps Hp from rising during the frames, so the tests can compare it exactly.
        character._hpUpSpeed = 0f;
        // These frames have to come before the teleport: a respawn goes back to the floor seen
        // here, near the origin, and not to (30, 30).
        RunFrames(15, Step);
        character._useGravity = false;
        character.Hp = hp;
        character.Teleport(new Vector3(30f, y, 30f), Quaternion.Identity);
        // With gravity off and no speed left, the height stays what the test asked for, so -19.9
        // cannot drift over the threshold.
        character.ResetAllVelocity();
        return character;
    }

    [Fact]
    public void AboveTheThreshold_NoFall()
    {
        var character = StillAt(-19.9f, 10);

        RunFrames(2, Step);

        Assert.Equal(-19.9f, character.Transform.Position.Y, 3);
        Assert.Equal(10, character.Hp);
    }

    /// <summary>
    /// The threshold itself counts as a fall: -20 triggers it, while -19.9 in the test before does
    /// not.
    /// </summary>
    [Fact]
    public void AtTheThreshold_RespawnsAboveTheLastFloorWithFallDamage()
    {
        var character = StillAt(-20f, 10);

        RunFrames(1, Step);

        Assert.InRange(character.Transform.Position.Y, 1.05f, 1.15f);
        // The character was about 42 units from the origin, so a distance under 0.5 shows that it
        // was moved back to the last floor and not just lifted.
        Assert.InRange(new Vector2(character.Transform.Position.X, character.Transform.Position.Z).Length(), 0f, 0.5f);
        Assert.Equal(8, character.Hp);
        Assert.True(character.IsNoDamage);
        Assert.False(character._canReceiveForce);
    }

    /// <summary>
    /// The fall costs 2 Hp, so 3 leaves 1 and the character survives, knocked down and protected.
    /// After 80 more frames the protection has run out.
    /// </summary>
    [Fact]
    public void FallWithThreeHp_IsProtectedAndKnockedDown()
    {
        var character = StillAt(-20f, 3);

        RunFrames(1, Step);

        Assert.Equal(1, character.Hp);
        Assert.True(character.IsNoDamage);
        Assert.Equal(CharacterStateEnum.KnockedOut, character.CharStateEnum);
        RunFrames(80, Step);
        Assert.False(character.IsNoDamage);
    }

    /// <summary>
    /// Here the same cost of 2 leaves 0, which counts as a death for the owning puppet and brings
    /// no protection.
    /// </summary>
    [Fact]
    public void FallWithTwoHp_IsUnprotectedAndKills()
    {
        var character = StillAt(-20f, 2);

        RunFrames(1, Step);

        Assert.Equal(0, character.Hp);
        Assert.False(character.IsNoDamage);
        Assert.Equal(1, character.OwnerPuppet!.DeadCount);
    }

    [Theory]
    [InlineData(4f, 3.6f)]
    [InlineData(0.04f, 0f)]
    public void GroundFriction_SlowsTheHorizontalPartOnly(float speed, float expected)
    {
        // Friction 5 over 0.02 s removes a tenth: 4 - 4 * 5 * 0.02 = 3.6. A speed of 0.04 is under
        // the threshold of 0.05 and becomes 0.
        var v = PlayerManager.ApplyFrictionToVelocity(new Vector3(speed, 2f, 0f), 5f, 0.05f, 0.02f);

        Assert.Equal(expected, v.X, 4);
        Assert.Equal(2f, v.Y);
    }

    [Fact]
    public void Impulse_AddsForceOverMassOnTheOwnerAndTheDecompressedVectorOnACopy()
    {
        var character = Local();
        character.GetComponent<RigidBody>()!.Mass = 2f;
        var copy = Other(21, new Vector3(3f, 0f, 0f));

        character.AddForce(0, new Vector3(0f, 10f, 0f), impulse: true);
        // The copy takes the sent vector as its change of velocity. The looser precision below
        // allows for the compression of the packed vector.
        copy.AddForce_RPC(Util.PackToLongWithCompression(0, 0, new Vector3(1f, 5f, 0f)), Util.ConvertStandUpMovementToLongBytePack(copy.Transform.Position, Quaternion.Identity), From(Client, copy, 2));

        Assert.Equal(5f, character.Velocity.Y, 3);
        Assert.Equal(5f, copy.Velocity.Y, 1);
        Assert.Equal(1f, copy.Velocity.X, 1);
        RunFrames(1, Step);
        Assert.False(character.IsGrounded);
    }

    [Fact]
    public void OnATurningPlatform_TheFacingTurnsWithIt()
    {
        // With the usual floor off, the platform is what the character stands on; its top lies at
        // -0.5 + 0.5 = 0.
        Floor.SetActive(false);
        var platform = new SceneObject("Platform") { Layer = Pebblerush.Content.Arena.LayerContent.Floor };
        platform.Transform.Position = new Vector3(0f, -0.5f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var body = platform.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var character = Local();
        RunFrames(5, Step);
        var before = character._dir;

        // A kinematic body's spin lasts one step.
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
        RunFrames(1, Step);

        // The clamp keeps rounding from pushing the dot product past 1, where Acos gives NaN. The
        // expected range fits a turn of 1 rad/s for 0.02 s, which is 0.02 rad or about 1.146
        // degrees.
        var degrees = MathF.Acos(Math.Clamp(Vector3.Dot(before, character._dir), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, 1.1f, 1.2f);
    }
}
