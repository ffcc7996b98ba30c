/*
 * Runs a real character into a real football under physics, to check that claiming wins over
 * shoving. The constructor applies the content's layers, lays a floor, writes the prop bundles to
 * disk and opens the one holding the ball. Each test places a ball and a character, holds the move
 * stick forward and advances the engine in 16 ms frames. Ownership, the grab state and positions
 * then tell whether the ball was claimed.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

/// <summary>
/// A character built from its content template runs at the football of the props bundle, on the content's layers:
/// it claims the ball before its body shoves it away, then carries it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FootballClaimTests : CharacterTest
{
    private const int BallViewId = 90;
    private const int Id = 11;

    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;
    private readonly BundleArchive _props;
    private readonly VirtualJoystick _moveStick;

    public FootballClaimTests()
    {
        // The layers decide what collides with what, so they are applied before any collider is
        // made.
        LayerContent.Settings().Apply();
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // A box 1 high centred at -0.5 puts the floor's surface at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        var content = new ContentSet();
        ArenaPropContent.Define(content);
        // The bundles have to be on disk before the archive is opened below, because it is looked
        // up by path.
        foreach (var bundle in content.Bundles)
        {
            bundle.WriteTo(Path.Combine(ApplicationEnvironment.PersistentDataPath, BundleArchive.FolderName));
        }

        _props = BundleArchive.Open(BundleArchive.PathOf(ArenaPropContent.Bundle.ToLowerInvariant())!)!;
        _client = OfflineClient();
        _manager = Manager(_client);
        _moveStick = Stick(InputSource.MoveStickName);
    }

    public override void Dispose()
    {
        // The archive is released before the base class does its own cleanup.
        _props.Unload(true);
        base.Dispose();
    }

    [Theory]
    [InlineData(CharacterType.Ruv)]
    [InlineData(CharacterType.Wingstar)]
    public void CharacterRunningAtTheResting_Football_ClaimsAndCarriesIt(CharacterType type)
    {
        var ball = Football(new Vector3(0f, 0.4f, 0f));
        var character = Spawn(type, new Vector3(0f, 0f, -4f));
        // Lets both bodies settle. The ball must be exactly at rest, so that any speed measured
        // later comes from the character.
        Run(500);
        Assert.Equal(Vector3.Zero, ball.Rb!.Velocity);

        _moveStick.Press(new Vector2(0f, 1f));
        var fastest = 0f;
        // Gives up after 2 s, or 125 frames. Going one frame at a time catches the ball's peak
        // speed up to the claim, which a single long run would miss.
        for (var elapsed = 0; elapsed < 2000 && ball.Ownership.OwnerPuppet is null; elapsed += 16)
        {
            Run(16);
            fastest = MathF.Max(fastest, ball.Rb.Velocity.LengthSquared());
        }

        Assert.Same(character.OwnerPuppet, ball.Ownership.OwnerPuppet);
        Assert.Same(ball, character.TargetProp);
        Assert.Equal(CharacterStateEnum.GrabFor, character.CharStateEnum);
        // Both sides are squared speeds. A body that shoved the ball before the claim would push
        // the peak over the limit.
        Assert.InRange(fastest, 0f, character.GrabTargetRuvVelocitySqrMagnitude);

        // Carried while the character keeps running: the ball stays at the grab point.
        Run(800);
        _moveStick.Release();
        Run(300);
        var grab = character.SceneObject.GetComponentInChildren<GrabForState>(includeInactive: true)!;
        Assert.Equal(GrabForState.StateEnum.GrabMove, grab.State);
        Assert.Same(ball, grab.Target);
        // The start was z = -4, so passing 1 shows that it kept running beyond the ball's old
        // place at 0.
        Assert.True(character.Transform.Position.Z > 1f, "ran to " + character.Transform.Position);
        Assert.InRange(Vector3.Distance(grab.GrabPoint_Tr!.Position, ball.Transform.Position), 0f, 0.05f);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void HiddenFootball_CannotBeClaimed()
    {
        var ball = Football(new Vector3(0f, 0.4f, 0f));
        ball.SetVisible(false);
        var character = Spawn(CharacterType.Ruv, new Vector3(0f, 0f, -2f));

        _moveStick.Press(new Vector2(0f, 1f));
        Run(1500);

        Assert.Null(ball.Ownership.OwnerPuppet);
        Assert.Null(character.TargetProp);
        // Proves that the character crossed the ball's place, so the missing claim is not due to
        // stopping short.
        Assert.True(character.Transform.Position.Z > 1f, "ran to " + character.Transform.Position);
    }

    /// <summary>
    /// The puppet goes into both shared registries before its character is created, so that code
    /// looking it up by id finds it from the start. Input is allowed last.
    /// </summary>
    private PlayerManager Spawn(CharacterType type, Vector3 at)
    {
        var puppet = Puppet(Id, 1, type, isLocal: true);
        GameManagerBase.PuppetList.Add(puppet);
        GameManagerBase.PlayerInfo_Dic[Id] = puppet;
        var character = _manager.CreateCharacter(puppet, at, Quaternion.Identity)!;
        character.CanInput = true;
        return character;
    }

    // The template as a map places it: under its scene view, then woken with the view in place.
    private SceneProp Football(Vector3 at)
    {
        var holder = new SceneObject("Holder");
        // Under an inactive holder the new ball does not wake. That leaves time to give its view
        // an id and a client; leaving the holder and being activated then wakes it.
        holder.SetActive(false);
        var ball = _props.LoadAsset<Template>(ArenaPropContent.Football)!.Instantiate(at, Quaternion.Identity, holder.Transform)!;
        var view = ball.GetComponent<NetworkView>() ?? ball.AddComponent<NetworkView>();
        view.ViewId = BallViewId;
        view.Client = _client;
        ball.Transform.SetParent(null, keepWorldPose: true);
        ball.SetActive(true);
        return ball.GetComponent<SceneProp>()!;
    }

    /// <summary>
    /// Rounds up to whole frames: 500 ms runs 32 frames, which is 512 ms.
    /// </summary>
    private static void Run(int milliseconds)
    {
        for (var elapsed = 0; elapsed < milliseconds; elapsed += 16)
        {
            EngineRuntime.Frame(0.016);
        }
    }
}
