/*
 * Checks a scene prop's life cycle: losing HP, dying, dropping an item, respawning, returning
 * after a fall, and being thrown and stopped. Most tests call the prop's event methods directly on
 * this client, then run the match where a timer, physics or a message is involved. Crate and
 * PropRig build the props under fixed view ids, and the peers use those ids to send calls such as
 * "OnFall" and "Stop". Whether such a call is obeyed, ignored as late or refused depends on who
 * owns the view and on whose throw is running.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Props;

[Collection(EngineCollection.Name)]
public sealed class ScenePropTests : CharacterTest
{
    private const int CrateViewId = 75;
    private const int HitBoxViewId = 76;

    private readonly ArenaClaimRig _rig;

    public ScenePropTests() => _rig = new ArenaClaimRig();

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    [Fact]
    public void CrateOfThreeHp_DiesOnTheThirdHitWhateverTheDamage_AndIgnoresFurtherHits()
    {
        var crate = Crate(spawnItem: false);

        // Each hit takes one HP, whatever values it carries: 3 to 2, 2 to 1, then 1 to 0 with a
        // hit of all zeros. The fourth hit finds a dead prop and must not push HP below 0.
        crate.OnDamageUnityEvent(1, 50, 0);
        crate.OnDamageUnityEvent(3, 1, 0);
        Assert.False(crate.IsDead);
        crate.OnDamageUnityEvent(0, 0, 0);
        Assert.True(crate.IsDead);
        crate.OnDamageUnityEvent(1, 1, 0);

        Assert.Equal(0, crate.HP);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        Assert.True(crate.Rb!.IsKinematic);
    }

    [Fact]
    public void NoDamageProp_NeverDiesButKeepsItsTouchHistory()
    {
        var ball = PropRig.Prop(CrateViewId, new Vector3(0f, 1f, 0f), static (_, p) => p.IsNoDamage = true);
        // Registers a hit box for participant 1, so that hits carrying HitBoxViewId can be traced
        // back to a character.
        HitBoxOf(ArenaClaimRig.Id(1));

        ball.OnGrabbed(ArenaClaimRig.Id(0));
        ball.OnGrabbed(ArenaClaimRig.Id(1));
        // The second grab moves participant 0 from current to previous. The hits below all come
        // from participant 1, so the same shift then leaves 1 in both places.
        Assert.Equal((ArenaClaimRig.Id(1), ArenaClaimRig.Id(0)), (ball.CurTouchPuppetId, ball.PrevTouchPuppetId));

        for (var i = 0; i < 5; i++)
        {
            ball.OnDamageUnityEvent(1, 1, HitBoxViewId);
        }

        Assert.False(ball.IsDead);
        Assert.Equal((ArenaClaimRig.Id(1), ArenaClaimRig.Id(1)), (ball.CurTouchPuppetId, ball.PrevTouchPuppetId));
    }

    [Fact]
    public void DeathDropsTheItemOfThePropsOwnSeededDraw_AndEachLaterDeathAdvancesIt()
    {
        var crate = Crate(spawnItem: true);
        // Repeats the prop's draw outside the prop: the seed comes from its view id, and the state
        // passed by ref advances with each draw. The second value therefore matches only if the
        // crate continues its own sequence after ResetProp instead of seeding again.
        var state = SeededRandom.Seed(SeededRandom.SeedFor(CrateViewId));
        var expected = new[] { SeededRandom.Range(ref state, 2, 8), SeededRandom.Range(ref state, 2, 8) };

        Kill(crate);
        var first = crate.LastDroppedEffect;
        // Draws from the shared generator between the two deaths, to show that it has no influence
        // on the crate's sequence.
        SharedRandom.Range(0, 10);
        crate.ResetProp();
        Kill(crate);

        Assert.Equal(expected, new[] { (int)first, (int)crate.LastDroppedEffect });
    }

    [Fact]
    public void CrateWithADrop_RespawnsOnlyTheIntervalAfterThePickUp()
    {
        var crate = Crate(spawnItem: true);
        Kill(crate);
        // This wait is longer than the whole respawn interval measured below, so a timer started
        // by the death itself would already have revived the crate.
        _rig.Match.Run(12_000);
        Assert.True(crate.IsDead);

        var item = Dropped(crate);
        // The request carries the item's current version along with the participant who takes it.
        _rig.Match.Peers[0].Call(item.View!.ViewId, "OnRequest", CallTarget.AllViaServer, item.Version, (byte)ArenaClaimRig.Id(0));
        _rig.Match.RunUntil(() => item.IsTaken);
        // Counted from the pick-up, the crate is still dead after 9,500 and alive after 10,300, so
        // the interval must end between the two.
        _rig.Match.Run(9_500);
        Assert.True(crate.IsDead);
        _rig.Match.Run(800);

        Assert.False(crate.IsDead);
        Assert.Equal(3, crate.HP);
        Assert.True(crate.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void PropBelowTheFallLine_ReturnsToItsOriginAtRest_AndOwnerCallsFromOthersAreRefused()
    {
        var crate = Crate(spawnItem: false);
        _rig.Match.Step();
        // Puts the crate far below the arena and still falling, so both its pose and its motion
        // have to be reset.
        crate.Motor!.Teleport(new Vector3(0f, -25f, 0f), Quaternion.Identity);
        crate.Rb!.Velocity = new Vector3(0f, -3f, 0f);
        _rig.Match.Run(200);

        Assert.InRange(Vector3.Distance(crate.Transform.Position, new Vector3(0f, 1f, 0f)), 0f, 0.1f);
        Assert.Single(_rig.Match.Peers[0].CallsOf(CrateViewId, "OnFall"));

        // The crate still belongs to this client's side, so peer 0 has no say over it; each of the
        // three calls must add one refusal under its own name.
        foreach (var call in new[] { "OnFall", "RPC_QueueRespawn", "Stop" })
        {
            _rig.Match.Peers[0].Call(CrateViewId, call, CallTarget.All);
        }

        _rig.Match.Run(200);
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("OnFall", ViewAuthority.NonOwner));
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("RPC_QueueRespawn", ViewAuthority.NonOwner));
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("Stop", ViewAuthority.NonOwner));
    }

    [Fact]
    public void KickedStarterFootball_EndsItsThrowForEveryoneOnceItsKickBoxConfirmsAPush()
    {
        ArenaClaimRig.Floor();
        var node = ObjectNode.Root("Football");
        node.Add<NetworkView>(static view => view.ViewId = CrateViewId);
        ArenaPropContent.BuildFootball(node, view: static box => box.Add<NetworkView>(static view => view.ViewId = HitBoxViewId));
        var bot = _rig.Character(ArenaClaimRig.BotId);
        // The ball is placed just in front of the bot at body height, so the kick box can reach
        // the bot and confirm a push.
        var ball = Template.FromObject(node.Object).Instantiate(bot.Transform.Position + new Vector3(0f, 0.5f, 0.6f), Quaternion.Identity)!.GetComponent<SceneProp>()!;
        _rig.Match.Step();

        // The bot's client owns the ball too (the master's), so it confirms the push and ends the throw.
        ball.OnThrown(isShoot: false);
        _rig.Match.RunUntil(() => !ball.IsThrown);
        _rig.Match.Run(200);

        Assert.False(ball.ThrowAffectorContainer!.SceneObject.GetComponentInChildren<PushAffector>()!.IsWorking);
        Assert.Single(_rig.Match.Peers[0].CallsOf(CrateViewId, "Stop"));
    }

    /// <summary>
    /// The rows cover a throw seen here with "Stop" arriving before the grab, the same with the
    /// grab first, and a client that missed the throw. A grab without a throw seen here is not
    /// among the cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void StopFromTheBallsOwnerBeforeAClaimMovedIt_IsLateNotForeign_AndEndsOnlyItsOwnThrow(bool thrownHere, bool grabArrivedFirst)
    {
        var ball = PropRig.Prop(CrateViewId, new Vector3(0f, 1f, 0f), static (_, p) => p.IsNoDamage = true);
        _rig.Match.Step();
        var (thrower, taker) = (_rig.Match.Peers[0], _rig.Match.Peers[1]);
        ball.View!.OwnerActorNumber = thrower.ActorNumber;

        // This client's copy of the thrower may have missed the kick itself (it came before the copy's grab).
        if (thrownHere)
        {
            ball.OnThrown(isShoot: false);
        }

        // Another player's claim is put before the thrower's "Stop" in the server's order; its grab may reach this
        // client before the "Stop" or after it.
        taker.Call(CrateViewId, "Request_GetOwnership_RPC", CallTarget.AllViaServer, (byte)ArenaClaimRig.Id(1));
        // Waits until the view has moved to the taker, so the thrower's "Stop" really does arrive
        // from a former owner.
        _rig.Match.RunUntil(() => ball.View.OwnerActorNumber == taker.ActorNumber);
        if (grabArrivedFirst)
        {
            ball.OnGrabbed(ArenaClaimRig.Id(1));
        }

        thrower.Call(CrateViewId, "Stop", CallTarget.All);
        _rig.Match.Run(200);
        Assert.False(ball.IsThrown);
        // Where the throw was seen, the motor is left idle; where it was missed, the late "Stop"
        // has nothing to end and the motor keeps working.
        Assert.NotEqual(thrownHere, ball.Motor!.IsWorking);

        // Once the new holder throws, the former owner's "Stop" ends nothing; the holder's own does.
        ball.OnThrown(isShoot: false);
        thrower.Call(CrateViewId, "Stop", CallTarget.All);
        _rig.Match.Run(200);
        Assert.True(ball.IsThrown);
        taker.Call(CrateViewId, "Stop", CallTarget.All);
        _rig.Match.Run(200);
        Assert.False(ball.IsThrown);
        // Late calls from the former owner are dropped quietly, without being counted as refusals.
        Assert.Equal(0, _rig.Match.Game.Refusals.Total);
    }

    /// <summary>
    /// Hits the prop until it dies, so it suits any HP. The prop must be able to take damage: with
    /// IsNoDamage set, the loop would not end.
    /// </summary>
    private static void Kill(SceneProp prop)
    {
        while (!prop.IsDead)
        {
            prop.OnDamageUnityEvent(1, 1, 0);
        }
    }

    /// <summary>
    /// Finds the drop by its active object. Single throws unless exactly one of the six is active,
    /// which relies on Crate switching them all off first.
    /// </summary>
    private static SceneItem Dropped(SceneProp crate) =>
        new[] { crate.NoDamageItem, crate.DoubleDamageItem, crate.SpeedUpItem, crate.HealItem, crate.StaminaFullItem, crate.ChargingUpItem }
            .Single(item => item!.SceneObject.ActiveSelf)!;

    private void HitBoxOf(int puppetId) => ArenaClaimRig.OnSceneView<HPAffector>(HitBoxViewId).CharCore = _rig.Character(puppetId);

    private static SceneProp Crate(bool spawnItem) =>
        PropRig.Prop(CrateViewId, new Vector3(0f, 1f, 0f), (obj, crate) =>
        {
            crate.HP = 3;
            crate.IsSpawnItem = spawnItem;
            if (!spawnItem)
            {
                return;
            }

            // The order matters: each kind is matched by index to a crate field in the assignment
            // at the end, so items[0] becomes NoDamageItem and items[5] ChargingUpItem.
            var kinds = new[] { ItemEnum.Invincibility, ItemEnum.PowerUp, ItemEnum.SpeedUp, ItemEnum.HpUp, ItemEnum.MpFull, ItemEnum.SteamPack };
            // The items take view ids 85 to 90, clear of the crate's 75 and the hit box's 76.
            var items = kinds.Select((kind, i) => ArenaClaimRig.OnSceneView<SceneItem>(CrateViewId + 10 + i, (itemObj, item) =>
            {
                item.ItemEnum = kind;
                itemObj.AddComponent<SphereCollider>().IsTrigger = true;
                itemObj.Transform.SetParent(obj.Transform, keepWorldPose: false);
            })).ToArray();
            foreach (var item in items)
            {
                item.SceneObject.SetActive(false);
            }

            (crate.NoDamageItem, crate.DoubleDamageItem, crate.SpeedUpItem, crate.HealItem, crate.StaminaFullItem, crate.ChargingUpItem) =
                (items[0], items[1], items[2], items[3], items[4], items[5]);
        }, tag: "Untagged");
}
