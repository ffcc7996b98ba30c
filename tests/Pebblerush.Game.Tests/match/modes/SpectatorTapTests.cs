/*
 * Tests how a touch on the screen moves the spectator camera from the local player's character to
 * another one. The constructor builds a claim rig with one peer, takes the bot as local player and
 * points the camera at its model. Tap then turns a world position into a touch, and the tests
 * compare the camera's target for different match and character states.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Match.Camera;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Match.Modes;

[Collection(EngineCollection.Name)]
public sealed class SpectatorTapTests : CharacterTest
{
    private readonly ArenaClaimRig _rig;
    private readonly GameCamera _camera;
    /// <summary>
    /// Gives each tap an id of its own, so that a new touch is not taken for a continued one.
    /// </summary>
    private int _finger;

    public SpectatorTapTests()
    {
        LayerContent.Settings().Apply();
        _rig = new ArenaClaimRig(peers: 1);
        _camera = GameCameraTests.Rig();
        GameManagerBase.LocalPlayerInfo = GameManagerBase.PlayerInfo_Dic[ArenaClaimRig.BotId];
        _camera.ChangeStateToFollowTarget(Local.ModelTr!);
        // Lets the rig and the camera settle on the local character before the first tap is
        // projected.
        _rig.Match.Run(100);
    }

    private PlayerManager Local => _rig.Character(ArenaClaimRig.BotId);

    private PlayerManager Other => _rig.Character(ArenaClaimRig.Id(0));

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Aims through the camera's current view, so the point hit follows from where the camera
    /// stands. The touch begins and ends in separate steps, so that the game sees both phases.
    /// </summary>
    private void Tap(Vector3 world)
    {
        var screen = _camera.Camera!.WorldToScreenPoint(world);
        var id = _finger++;
        Input.BeginTouch(id, new Vector2(screen.X, screen.Y));
        _rig.Match.Step();
        Input.EndTouch(id);
        _rig.Match.Step();
    }

    /// <summary>
    /// Raised by 0.8 above the character's position, to aim at the body and not at the ground it
    /// stands on.
    /// </summary>
    private Vector3 Centre(PlayerManager character) => character.Transform.Position + new Vector3(0f, 0.8f, 0f);

    [Fact]
    public void TapOnALivingCharacterWhileDeadInPlay_FollowsIt_OtherTapsDoNothing()
    {
        _rig.Manager._gameState = GameState.Play;

        // Alive: nothing.
        Tap(Centre(Other));
        Assert.Equal(Local.ModelTr, _camera.targetT);

        // From here on the local player is dead, the first condition for spectating. The following
        // taps then vary one remaining condition at a time.
        Local.SetCharacterState(CharacterStateEnum.Dead);
        _rig.Match.Run(100);

        // Not in Play: nothing.
        _rig.Manager._gameState = GameState.Ready;
        Tap(Centre(Other));
        Assert.Equal(Local.ModelTr, _camera.targetT);

        // Nothing under the finger: nothing.
        _rig.Manager._gameState = GameState.Play;
        Tap(Centre(Other) + new Vector3(0f, 30f, 0f));
        Assert.Equal(Local.ModelTr, _camera.targetT);

        Tap(Centre(Other));
        Assert.Equal(Other.ModelTr, _camera.targetT);
    }

    /// <summary>
    /// The local player is dead and the match in play, so the state of the tapped character is what
    /// keeps the camera in place.
    /// </summary>
    [Fact]
    public void TapOnADeadCharacter_LeavesTheCamera()
    {
        _rig.Manager._gameState = GameState.Play;
        Local.SetCharacterState(CharacterStateEnum.Dead);
        _rig.Match.Run(100);
        Other.SetCharacterState(CharacterStateEnum.Dead);
        _rig.Match.Run(100);

        Tap(Centre(Other));

        Assert.Equal(Local.ModelTr, _camera.targetT);
    }
}
