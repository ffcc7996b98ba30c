using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Realtime;

namespace Pebblerush.Game.Tests.Character;

/// <summary>
/// An offline match with the two on-screen sticks and a floor (on the "Floor" layer), the skill options at their
/// start-up values, and the local player's character accepting input.
/// </summary>
public abstract class CharacterInputTest : CharacterTest
{
    protected const double Step = 0.02;

    protected CharacterInputTest()
    {
        Client = OfflineClient();
        Match = Manager(Client);
        MoveStick = new SceneObject("MoveStick").AddComponent<VirtualJoystick>();
        MoveStick.StickName = InputSource.MoveStickName;
        SkillStick = new SceneObject("SkillStick").AddComponent<VirtualJoystick>();
        SkillStick.StickName = InputSource.SkillStickName;
        Layers.SetName(Pebblerush.Content.Arena.LayerContent.Floor, "Floor");
        Floor = new SceneObject("Floor") { Layer = Pebblerush.Content.Arena.LayerContent.Floor };
        Floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var options = GameOptionManager.Instance;
        options.SkillSensitivity = 0.8f;
        options.SkillAutoTargeting = true;
        options.SkillAutoLength = 10f;
        options.SkillAutoAngle = 140f;
    }

    protected RealtimeClient Client { get; }

    protected TestGameManager Match { get; }

    protected VirtualJoystick MoveStick { get; }

    protected VirtualJoystick SkillStick { get; }

    protected SceneObject Floor { get; }

    /// <summary>The local player's character (actor 1, team 1), started and standing on the floor.</summary>
    protected PlayerManager Local(int inGameId = 11, CharacterType type = CharacterType.Ruv)
    {
        var character = Match.CreateCharacter(Puppet(inGameId, 1, type, isLocal: true), Vector3.Zero, Quaternion.Identity)!;
        RunFrames(3, Step);
        character.CanInput = true;
        return character;
    }

    /// <summary>A character of actor 2 (a remote copy here) at a place, facing +z.</summary>
    protected PlayerManager Other(int inGameId, Vector3 at) =>
        Match.CreateCharacter(Puppet(inGameId, 2, CharacterType.Diro), at, Quaternion.Identity)!;

    protected static MessageInfo From(RealtimeClient client, PlayerManager character, int actor) => new(null, actor, client.ServerTimestamp, character.View);

    /// <summary>Holds the skill stick pushed all the way along <paramref name="at"/> for <paramref name="seconds"/>, then lets go.</summary>
    protected void HoldSkill(double seconds, Vector2? at = null)
    {
        SkillStick.Press(at ?? new Vector2(0f, 1f));
        RunFrames((int)Math.Round(seconds / Step) + 1, Step);
        SkillStick.Release();
        RunFrames(2, Step);
    }
}
