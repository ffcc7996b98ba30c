/*
 * Runs whole rides of the robot vehicle over a simulated network and checks that the clients'
 * copies agree at each stage. The constructor builds the match, a floor and one vehicle per
 * client, then lets it settle; Vehicle wires each copy by hand. Most tests begin with Drive, which
 * boards client 1's rider, ends the boarding and returns a scripted input. A test then changes
 * that input, the owner's copy or the connection, and advances simulated time with Run, given in
 * milliseconds. Nothing reaches the other copies until time has run, so a Run stands between each
 * action and its assertions.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Vehicle;

/// <summary>A rider's input scripted by the test.</summary>
public sealed class ScriptedInput : InputSource
{
    public Vector3 Dir;
    /// <summary>
    /// Down, Held and Up are plain flags that keep their value until the test changes them. No
    /// frame clears them, so a test must lower Down and Up itself, or the vehicle goes on reading a
    /// fresh press or release.
    /// </summary>
    public bool Down;
    public bool Held;
    public bool Up;
    public bool Stick;
    public Vector3 ShotDir;
    public float ShotDistance = 1f;

    public override bool ActionStickState => Stick;

    public override Vector3 GetDir() => Dir;

    public override Vector3 GetShotDir() => ShotDir;

    public override float GetShotDistance() => ShotDistance;

    public override bool GetActionButtonDown() => Down;

    public override bool GetActionButtonState() => Held;

    public override bool GetActionButtonUp() => Up;
}

/// <summary>Three clients, each with its copy of the robot vehicle (scene views 900 and 901) and of two characters.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleScenarioTests : CharacterTest
{
    /// <summary>
    /// Client i's copy goes on layer 24 + i, so the three copies use layers 24, 25 and 26. The
    /// children take the layer of their root.
    /// </summary>
    private const int FirstClientLayer = 24;
    private readonly CharacterMatch _match;
    private readonly List<VehicleCore> _vehicles = [];

    public VehicleScenarioTests()
    {
        // Latency and jitter keep messages in flight for some tens of milliseconds, while zero
        // loss keeps the outcomes repeatable enough to assert after a fixed Run.
        _match = new CharacterMatch(3, new LinkConditions(LatencyMs: 30, JitterMs: 10, LossRate: 0));
        Layers.SetName(Pebblerush.Content.Arena.LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = Pebblerush.Content.Arena.LayerContent.Floor };
        // The slab is 1 high and centred at -0.5, so its top lies at y = 0, the height the vehicle
        // has to stand on.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        _match.Spawn((12, 2, CharacterType.Ruv, new Vector3(3f, 0f, 0f)), (21, 3, CharacterType.Diro, new Vector3(-3f, 0f, 0f)));
        for (var i = 0; i < 3; i++)
        {
            _vehicles.Add(Vehicle(_match.Clients[i], FirstClientLayer + i));
        }

        // The spawns and the scene views have to settle on each client before a test makes its
        // first claim.
        _match.Run(300);
    }

    /// <summary>
    /// Looked up afresh on each use, because ownership moves when a rider boards. Single throws
    /// unless exactly one copy counts as its client's own, so call it only after the claim has been
    /// settled.
    /// </summary>
    private VehicleCore OwnerCopy => _vehicles.Single(v => v.View!.IsMine);

    [Fact]
    public void TwoClaims_TheFirstBoardsEverywhere_AndEndGetOnDrives()
    {
        // Both claims go out with no time run between them, so they compete in flight. Either
        // actor 2 or actor 3 may win; what matters is that all copies name the same winner.
        Claim(1);
        Claim(2);
        _match.Run(300);

        var owner = _vehicles[0].View!.OwnerActorNumber;
        Assert.Contains(owner, new[] { 2, 3 });
        Assert.All(_vehicles, v =>
        {
            Assert.Equal(owner, v.View!.OwnerActorNumber);
            Assert.Equal(VehicleStateEnum.GetOn, v.VehicleState);
            Assert.Equal(owner, v.Rider!.OwnerPuppet!.ActorNr);
            Assert.True(v.Rider.IsRide);
        });

        // The animation event is raised by hand, on the owner's copy only. The other copies must
        // reach Drive through the network.
        OwnerCopy.OnAnimEvent("End_GetOn");
        _match.Run(300);
        Assert.All(_vehicles, v => Assert.Equal(VehicleStateEnum.Drive, v.VehicleState));
    }

    [Theory]
    [InlineData(0.5, VehicleStateEnum.Skill_0, 6)]
    [InlineData(1.2, VehicleStateEnum.Skill_1, 5)]
    [InlineData(2.5, VehicleStateEnum.Skill_2, 4)]
    public void ChargeAndRelease_FiresTheSkillOfTheHoldEverywhere_AndStaminaComesBack(double held, VehicleStateEnum expected, int stamina)
    {
        // The press is raised for 32 ms, then only the hold continues, so the whole hold lasts the
        // given time. For 1.2 s that is 32 + 1168 = 1200 ms, which fires Skill_1 and leaves 5 of 6
        // stamina.
        var input = Drive();
        input.Down = input.Held = true;
        _match.Run(32);
        input.Down = false;
        _match.Run((int)(held * 1000) - 32);
        input.Held = false;
        input.Up = true;
        _match.Run(16);
        input.Up = false;
        _match.Run(200);

        Assert.All(_vehicles, v =>
        {
            Assert.Equal(expected, v.VehicleState);
            Assert.Equal(stamina, v.Stamina);
        });
        // A use count of one on each copy shows that the skill was neither missed remotely nor
        // played twice on the owner.
        Assert.All(_vehicles, v => Assert.Equal(1, SkillOf(v, expected).UseCount));

        // Long enough for the dearest case to regain its two points, from 4 to 6.
        _match.Run(2200);
        Assert.All(_vehicles, v => Assert.Equal(6, v.Stamina));
    }

    [Fact]
    public void PressAndReleaseInOneFrame_FiresSkill0()
    {
        var input = Drive();
        // Down and Up are true in the same frame and Held never is, so a vehicle that looked only
        // at Held would miss this tap.
        input.Down = input.Up = true;
        _match.Run(16);
        input.Down = input.Up = false;
        _match.Run(200);

        Assert.All(_vehicles, v => Assert.Equal(VehicleStateEnum.Skill_0, v.VehicleState));
    }

    [Fact]
    public void HitInDrive_StunsForASecond_AndACharge_CostsStamina()
    {
        var input = Drive();
        input.Down = input.Held = true;
        _match.Run(32);
        input.Down = false;
        // The button has been held for 1532 ms and Held stays true, so the hit lands on a charge
        // that was never released. The copies must then show 4 stamina, two below full.
        _match.Run(1500);

        Assert.True(OwnerCopy.OnHitDamage(1, 2, 0));
        _match.Run(200);
        Assert.All(_vehicles, v =>
        {
            Assert.Equal(VehicleStateEnum.Damaged, v.VehicleState);
            Assert.Equal(8, v.HP);
            Assert.Equal(4, v.Stamina);
            Assert.False(v.CanControl);
        });

        // Now 1200 ms have passed since the hit, just beyond the one-second stun.
        _match.Run(1000);
        Assert.All(_vehicles, v => Assert.Equal(VehicleStateEnum.Drive, v.VehicleState));
    }

    [Fact]
    public void DeathAtOneHpByThree_ThrowsTheRiderOffAtOneVanishesAtTwoAndReturnsAtTwelve()
    {
        Drive();
        // HP is written on each copy directly, so all of them start from the same value. The hit
        // of 3 then exceeds the 1 HP that is left.
        foreach (var v in _vehicles)
        {
            v.HP = 1;
        }

        var start = _vehicles[0].Transform.Position;
        // The wreck is moved 4 units away from its start, so that the last assertion proves a
        // return and not merely that it never moved.
        OwnerCopy.Transform.Position += new Vector3(4f, 0f, 0f);
        Assert.True(OwnerCopy.OnHitDamage(1, 3, 0));
        _match.Run(200);
        Assert.All(_vehicles, v => Assert.Equal(VehicleStateEnum.Dead, v.VehicleState));
        Assert.All(_vehicles, v => Assert.NotNull(v.Rider!.VehicleCore));

        // The checks fall at 200, 1200, 2200 and 12400 ms after the hit, each a little past its
        // stage: dead with the rider still attached, rider off, model hidden, and ready again with
        // full HP.
        _match.Run(1000);
        Assert.All(_vehicles, v => Assert.Null(v.Rider!.VehicleCore));
        _match.Run(1000);
        Assert.All(_vehicles, v => Assert.False(v.GetComponentInChildren<VisualModel>()!.IsVisible));

        _match.Run(10200);
        Assert.All(_vehicles, v =>
        {
            Assert.Equal(VehicleStateEnum.Ready, v.VehicleState);
            Assert.Equal(v.RuvHP, v.HP);
            Assert.True(v.GetComponentInChildren<VisualModel>()!.IsVisible);
            Assert.Equal(start.X, v.Transform.Position.X, 2);
        });
    }

    [Fact]
    public void KilledWhileDamaged_StaysDead_TheRecoveryDoesNotDriveAgain()
    {
        Drive();
        Assert.True(OwnerCopy.OnHitDamage(1, 2, 0));
        // The second hit comes 300 ms into the stun. The run after it ends 1500 ms after the first
        // hit, past the moment when the first hit's recovery falls due, so a recovery that ignored
        // the death would show up as Drive.
        _match.Run(300);
        Assert.True(OwnerCopy.OnHitDamage(1, 20, 0));
        _match.Run(1200);

        Assert.All(_vehicles, v => Assert.Equal(VehicleStateEnum.Dead, v.VehicleState));
    }

    [Fact]
    public void StateFromANonOwner_OrOutsideTheStates_IsRefused()
    {
        Drive();
        // Client 1 holds the vehicle after Drive, so client 2 sends a valid state without owning
        // it, while the owner sends 42, which is no state. Both calls target all clients, so the
        // senders' own copies must refuse them too.
        var stranger = _vehicles[2];
        stranger.View!.Call("SetVehicleState", CallTarget.All, (int)VehicleStateEnum.Dead);
        OwnerCopy.View!.Call("SetVehicleState", CallTarget.All, 42);
        _match.Run(300);

        Assert.All(_vehicles, v => Assert.Equal(VehicleStateEnum.Drive, v.VehicleState));
    }

    [Fact]
    public void RiderLeaving_HandsTheVehicleToTheMasterUnridden()
    {
        Drive();
        _match.Clients[1].Disconnect();
        // Waits for client 0 to notice the departure instead of assuming a delay. The loop gives
        // up after 200 rounds of 16 ms, or 3.2 s, and the count assertion below then fails.
        for (var i = 0; i < 200 && _match.Clients[0].PlayerList.Length != 2; i++)
        {
            _match.Run(16);
        }

        _match.Run(100);
        Assert.Equal(2, _match.Clients[2].PlayerList.Length);

        // The copy of the disconnected client is left out, since it no longer receives anything.
        // Ownership must have passed to actor 1.
        foreach (var v in new[] { _vehicles[0], _vehicles[2] })
        {
            Assert.Equal(VehicleStateEnum.GetOff, v.VehicleState);
            Assert.Equal(1, v.View!.OwnerActorNumber);
            Assert.Null(v.Rider);
        }
    }

    [Fact]
    public void FallWhileRidden_PutsItBackOnTheFloorForTwoHp()
    {
        Drive();
        _match.Run(500);
        // The owner's copy is put far below the slab, whose underside is at y = -1. The expected
        // height of -1 to 1 allows for settling on the floor again.
        OwnerCopy.Transform.Position = new Vector3(0f, -25f, 0f);
        _match.Run(300);

        Assert.All(_vehicles, v =>
        {
            Assert.Equal(v.RuvHP - 2, v.HP);
            Assert.InRange(v.Transform.Position.Y, -1f, 1f);
        });
    }

    /// <summary>
    /// Finds the skill by the state's name, so the children built in Vehicle must be named exactly
    /// like the enum members.
    /// </summary>
    private static TestSkill SkillOf(VehicleCore vehicle, VehicleStateEnum state) =>
        vehicle.Transform.Find(state.ToString())!.SceneObject.GetComponent<TestSkill>()!;

    private void Claim(int client) => _vehicles[client].PickUpRequester!.Request();

    /// <summary>
    /// Claims for client 1, ends the boarding on the owner's copy and only then attaches the input,
    /// because the owner is not known before the claim has travelled. The input starts with no
    /// button pressed.
    /// </summary>
    private ScriptedInput Drive()
    {
        Claim(1);
        _match.Run(300);
        OwnerCopy.OnAnimEvent("End_GetOn");
        _match.Run(300);
        var input = OwnerCopy.SceneObject.AddComponent<ScriptedInput>();
        OwnerCopy.InputSource = input;
        return input;
    }

    private static VehicleCore Vehicle(RealtimeClient client, int layer)
    {
        var root = new SceneObject("Vehicle") { Layer = layer };
        // The root stays inactive while components are added and linked, and is activated last, so
        // that nothing starting on activation meets a view without its client or a missing skill.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 0.1f, 5f);
        var view = root.AddComponent<NetworkView>();
        view.Client = client;
        view.ViewId = 900;
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = 0.8f;
        controller.Height = 2.2f;
        controller.Center = new Vector3(0f, 1.1f, 0f);
        root.AddComponent<CharacterAnimatorController>();
        root.AddComponent<ModelColorFlicker>();
        var core = root.AddComponent<VehicleCore>();
        var pickUp = new SceneObject("PickUp") { Layer = layer };
        pickUp.Transform.SetParent(root.Transform, false);
        var pickUpView = pickUp.AddComponent<NetworkView>();
        pickUpView.Client = client;
        pickUpView.ViewId = 902;
        var capsule = pickUp.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        var requester = pickUp.AddComponent<PickUpRequester>();
        requester.m_collider = capsule;
        requester.VehicleCore = core;
        // This listener links a pick-up request to boarding; without it Claim would never seat a
        // rider.
        requester.OnPickUpCall.AddListener(core.GetOn);
        Child(root, "Move").AddComponent<VehicleMoveState>();
        Child(root, "Model").AddComponent<VisualModel>();
        Child(root, "Arrow").AddComponent<PlayerDirArrow>();
        var turret = Child(root, "Turret");
        core.Turret_Tr = turret.Transform;
        core.Skill_0 = Child(root, "Skill_0");
        core.Skill_0.AddComponent<TestSkill>();
        core.Skill_1 = Child(root, "Skill_1");
        core.Skill_1.AddComponent<TestSkill>();
        core.Skill_2 = Child(root, "Skill_2");
        core.Skill_2.AddComponent<TestSkill>();
        var aim = Child(root, "Aim");
        var aimView = aim.AddComponent<NetworkView>();
        aimView.Client = client;
        aimView.ViewId = 901;
        // The vehicle core is observed by the view on the Aim child, not by the root's view, which
        // the tests use for ownership and calls.
        aimView.ObservedComponents.Add(core);
        root.SetActive(true);
        return core;
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name) { Layer = root.Layer };
        child.Transform.SetParent(root.Transform, false);
        return child;
    }
}
