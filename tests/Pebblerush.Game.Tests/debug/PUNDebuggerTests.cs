/*
 * Checks that debug changes to speed, camera and frame settings travel as room events 6, 7 and 8,
 * and that a receiver applies only what it accepts. A test starts a match, usually through Spawn,
 * raises an event by way of the debugger or directly on the network, and then runs the match so
 * that the event arrives. Effects are read from the spawned characters, the camera rig and the
 * engine's static settings, and the sent content from the events a peer has recorded. Several
 * values in one event are applied in order up to the first bad one.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Debug;

/// <summary>The network debugger in a room of the game client (actor 1, the master) and two bare peers.</summary>
[Collection(EngineCollection.Name)]
public sealed class PUNDebuggerTests : CharacterTest
{
    /// <summary>
    /// These are player ids, the keys of _characters, not actor numbers: 11 belongs to actor 1, 12
    /// to actor 2 and 22 to actor 0.
    /// </summary>
    private const int Local = 11;
    private const int Remote = 12;
    private const int Bot = 22;

    private readonly Dictionary<int, PlayerManager> _characters = [];
    private InProcessMatch? _match;
    private GameCamera? _rig;

    /// <summary>
    /// xUnit builds a new instance for each case, so the flag is on again after a case that
    /// switched it off.
    /// </summary>
    public PUNDebuggerTests() => ApplicationEnvironment.IsDevelopmentBuild = true;

    /// <summary>
    /// The first read starts a match on the default link, so a test that needs other link
    /// conditions must call Start before anything touches this.
    /// </summary>
    private InProcessMatch Match => _match ?? Start();

    private PUNDebugger Debugger => PUNDebugger.Instance;

    public override void Dispose()
    {
        // The match is released before the base tears down the rest; it is null when a test stayed
        // outside a room.
        _match?.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(6, "Speed:Single")]
    [InlineData(7, "Angle:Single Distance:Single Fov:Single")]
    [InlineData(8, "VSyncCount:Int32 TargetFrameRate:Int32")]
    public void Raise_SendsItsKeysInOrderWithTheirTypes(byte code, string expected)
    {
        // The lambdas only prepare the call. It must run after the match has started, because
        // outside a room a raise sends nothing.
        Action raise = code switch
        {
            6 => () => Debugger.ChangeCharacterMoveSpeed(5.5f),
            7 => () => Debugger.ChangeGameCamera(30f, 20f, 50f),
            _ => () => Debugger.ChangeFrameSettings(2, 30),
        };

        _ = Match;
        raise();
        Match.Run(200);

        var received = Assert.Single(Match.Peers[0].Events, e => e.Code == code);
        var table = Assert.IsType<PropertyTable>(received.Content);
        // The text is built in the table's own order with runtime type names, so a moved key fails
        // the test, and so does a float sent as a double (Single turning into Double).
        Assert.Equal(expected, string.Join(' ', table.Select(p => p.Key + ":" + p.Value!.GetType().Name)));
        Assert.Equal(1, received.SenderActorNumber);
    }

    [Fact]
    public void Raise_OnALossyLink_ReachesEveryoneAndTheSenderEveryTime()
    {
        // Start comes before Spawn, which would otherwise open the match on the default link
        // without loss.
        Start(new LinkConditions(30, 10, 0.5));
        Spawn();
        for (var i = 1; i <= 5; i++)
        {
            Debugger.ChangeCharacterMoveSpeed(i);
        }

        Match.Run(3000);

        // Five raises must give exactly five events at each peer, neither lost nor repeated. The
        // local speed ending at 5, the last value raised, shows that the sender also receives its
        // own events.
        Assert.All(Match.Peers, peer => Assert.Equal(5, peer.Events.Count(e => e.Code == 6)));
        Assert.Equal(5f, _characters[Local].MoveSpeed);
    }

    [Fact]
    public void MastersSpeed_SetsEveryCharacter_KeepsTheOriginals_AndTheResetIsLocal()
    {
        Spawn();

        Debugger.ChangeCharacterMoveSpeed(5.5f);
        Match.Run(200);

        Assert.All(_characters.Values, character => Assert.Equal(5.5f, character.MoveSpeed));
        // The originals are listed in spawn order: 4.2 for Local, 4 for Remote and 3.8 for Bot.
        // They must outlive the change, since the reset takes its value from them.
        Assert.Equal([4.2f, 4f, 3.8f], _characters.Values.Select(character => character.Original_MoveSpeed));
        Assert.Equal(5.5f, Debugger.CharacterMoveSpeed);

        Debugger.ResetCharacterMoveSpeed();

        // Only the local character returns to 4.2; the other two stay at 5.5.
        Assert.Equal(_characters[Local].Original_MoveSpeed, _characters[Local].MoveSpeed);
        Assert.Equal((5.5f, 5.5f), (_characters[Remote].MoveSpeed, _characters[Bot].MoveSpeed));
        Assert.DoesNotContain(Match.Peers[0].Events, e => e.Code != 6);
    }

    [Fact]
    public void LocalSpeed_ChangesOnlyTheLocalPlayer()
    {
        Spawn();

        // Assigning the property acts on the local character directly, whereas
        // ChangeCharacterMoveSpeed goes through an event to everyone.
        Debugger.CharacterMoveSpeed = 6f;

        Assert.Equal(6f, _characters[Local].MoveSpeed);
        Assert.Equal((4f, 3.8f), (_characters[Remote].MoveSpeed, _characters[Bot].MoveSpeed));
        Assert.Empty(Match.Peers[0].Events);
    }

    /// <summary>
    /// Each row spoils one condition and leaves the others good: the sender, the build, the type
    /// (5.5 without the suffix is a double), then NaN, infinity, a negative speed and one above the
    /// maximum. Null stands for a table without the Speed key.
    /// </summary>
    public static TheoryData<string, bool, object?> RefusedSpeeds => new()
    {
        { "peer", true, 5.5f },
        { "master", false, 5.5f },
        { "master", true, 5.5 },
        { "master", true, float.NaN },
        { "master", true, float.PositiveInfinity },
        { "master", true, -1f },
        { "master", true, PUNDebugger.MaxMoveSpeed + 1f },
        { "master", true, null },
    };

    [Theory]
    [MemberData(nameof(RefusedSpeeds))]
    public void SpeedFromANonMasterOfAnotherTypeOrOutOfRange_OrInAReleaseBuild_ChangesNothing(string sender, bool developmentBuild, object? speed)
    {
        Spawn();
        // The switch is set after spawning, so only the handling of the event runs under the build
        // being tested.
        ApplicationEnvironment.IsDevelopmentBuild = developmentBuild;
        var content = new PropertyTable();
        if (speed is not null)
        {
            content["Speed"] = speed;
        }

        if (sender == "peer")
        {
            Match.Peers[0].RaiseEvent(6, content, EventReceivers.All);
        }
        else
        {
            RealtimeNetwork.RaiseEvent(6, content, EventReceivers.All);
        }

        Match.Run(200);

        Assert.All(_characters.Values, character => Assert.Equal(character.Original_MoveSpeed, character.MoveSpeed));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Camera_MovesTheRigAtOnce()
    {
        Spawn();

        Debugger.ChangeGameCamera(55f, 25f, 45f);
        Match.Run(100);

        Assert.Equal((55f, 25f, 45f), (_rig!.angle, _rig.distance, _rig.Camera!.FieldOfView));
    }

    [Fact]
    public void Camera_WithADoubleDistance_KeepsTheNewAngleOnly()
    {
        Spawn();

        RealtimeNetwork.RaiseEvent(7, new PropertyTable { ["Angle"] = 55f, ["Distance"] = 25.0, ["Fov"] = 45f }, EventReceivers.All);
        Match.Run(100);

        // The angle comes first and is taken, then the double stops the rest: the distance stays
        // at 38, and the view stays at 60 although its own value was valid.
        Assert.Equal((55f, 38f, 60f), (_rig!.angle, _rig.distance, _rig.Camera!.FieldOfView));
    }

    /// <summary>
    /// The rig starts at 40, 38 and 60, so an untouched value can be told from an applied one. With
    /// 55, -1 and 45 the angle becomes 55, the distance is refused, and the valid 45 is never
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(91f, 25f, 45f, 40f, 38f, 60f)]
    [InlineData(55f, -1f, 45f, 55f, 38f, 60f)]
    [InlineData(55f, 25f, 180f, 55f, 25f, 60f)]
    [InlineData(float.NaN, 25f, 45f, 40f, 38f, 60f)]
    public void Camera_OutOfRange_StopsAtTheBadValue(float angle, float distance, float fov, float endAngle, float endDistance, float endFov)
    {
        Spawn();

        Debugger.ChangeGameCamera(angle, distance, fov);
        Match.Run(100);

        Assert.Equal((endAngle, endDistance, endFov), (_rig!.angle, _rig.distance, _rig.Camera!.FieldOfView));
    }

    [Fact]
    public void BeforeAnyMatch_SpeedAndCameraChangeNothing_FrameSettingsApply()
    {
        // A room is open here but nothing has been spawned, so speed and camera have nothing to
        // act on, while the frame settings belong to the engine and still apply.
        _ = Match;
        Debugger.ChangeCharacterMoveSpeed(5.5f);
        Debugger.ChangeGameCamera(55f, 25f, 45f);
        Debugger.ChangeFrameSettings(2, 30);
        Match.Run(200);

        Assert.Equal((2, 30), (EngineRuntime.VSyncCount, EngineRuntime.TargetFrameRate));
        Assert.Equal(0f, Debugger.CharacterMoveSpeed);
        Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData(2, 30, 2, 30)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(5, 30, 1, 45)]
    [InlineData(-1, 30, 1, 45)]
    [InlineData(2, 61, 2, 45)]
    [InlineData(2, -2, 2, 45)]
    public void FrameSettings_InTheConsolesRanges_ApplyUpToTheFirstBadValue(int vSync, int frameRate, int endVSync, int endFrameRate)
    {
        _ = Match;
        // Starting from 1 and 45, which no row sends, makes a refused value visible. A sync count
        // of 5 is refused and leaves both alone; a rate of 61 is refused after the count of 2 has
        // been applied.
        EngineRuntime.VSyncCount = 1;
        EngineRuntime.TargetFrameRate = 45;

        Debugger.ChangeFrameSettings(vSync, frameRate);
        Match.Run(200);

        Assert.Equal((endVSync, endFrameRate), (EngineRuntime.VSyncCount, EngineRuntime.TargetFrameRate));
    }

    [Fact]
    public void OtherCodes_AreIgnored()
    {
        Spawn();

        // The content would be a valid speed under code 6, so only the code can be the reason that
        // nothing changes.
        RealtimeNetwork.RaiseEvent(9, new PropertyTable { ["Speed"] = 5.5f }, EventReceivers.All);
        Match.Run(200);

        Assert.All(_characters.Values, character => Assert.Equal(character.Original_MoveSpeed, character.MoveSpeed));
        Assert.Equal(0, Match.Game.Refusals.Total);
    }

    [Fact]
    public void OutsideARoom_TheSpeedReadsZero_AndRaisesSendNothing()
    {
        // Match is deliberately not touched, as reading it would open a room. The assigned 7 is
        // not kept, and the frame settings keep the engine's values of 0 and -1.
        Debugger.CharacterMoveSpeed = 7f;
        Debugger.ChangeCharacterMoveSpeed(5.5f);
        Debugger.ChangeGameCamera(1f, 2f, 3f);
        Debugger.ChangeFrameSettings(1, 2);
        RunFrames(3, 0.02);

        Assert.Equal(0f, Debugger.CharacterMoveSpeed);
        Assert.Equal((0, -1), (EngineRuntime.VSyncCount, EngineRuntime.TargetFrameRate));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Instance_IsMadeOnce_OnAnObjectKeptAcrossLoads()
    {
        var first = PUNDebugger.Instance;

        Assert.Same(first, PUNDebugger.Instance);
        Assert.Equal("PUNDebugger", first.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, first.SceneObject.Scene);
    }

    /// <summary>
    /// Call it once per test at most: Dispose releases only the match held in the field.
    /// </summary>
    private InProcessMatch Start(LinkConditions? conditions = null)
    {
        _match = new InProcessMatch(2, conditions: conditions ?? new LinkConditions(20, 0, 0.0));
        // Some tests raise events straight on the network without naming the debugger, so it has
        // to exist from the start to receive them.
        _ = PUNDebugger.Instance;
        return _match;
    }

    private void Spawn()
    {
        var manager = Manager(Match.Game);
        // Actor 1 is the game client, so its puppet alone is local and becomes LocalPlayerInfo,
        // the player that the local speed and the reset act on.
        foreach (var (id, actor, type, x) in new[] { (Local, 1, CharacterType.Ruv, -4f), (Remote, 2, CharacterType.Diro, 0f), (Bot, 0, CharacterType.Topo, 4f) })
        {
            var puppet = Puppet(id, actor, type, isLocal: actor == 1);
            _characters[id] = manager.CreateCharacter(puppet, new Vector3(x, 0f, 0f), Quaternion.Identity)!;
            if (puppet.IsLocal)
            {
                GameManagerBase.LocalPlayerInfo = puppet;
            }
        }

        _rig = TestRig.Make();
        Match.Run(100);
    }
}
