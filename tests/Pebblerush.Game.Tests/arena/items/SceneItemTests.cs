/*
 * Checks items that characters claim over the network, the effects those items give, and the spots
 * that offer them. A claim carries the item's version and a character ID; the first valid one
 * takes the item and raises the version, which makes later claims of the old version stale. The
 * rig supplies two peers with characters 11 and 12 and bot 19, and Match.Run advances the match by
 * milliseconds. Item and Spot build the objects, and Offers records a spot's sequence of items for
 * comparison.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Items;

[Collection(EngineCollection.Name)]
public sealed class SceneItemTests : CharacterTest
{
    private const int ItemViewId = 40;
    private const int SpotViewId = 41;

    private readonly ArenaClaimRig _rig;

    public SceneItemTests() => _rig = new ArenaClaimRig();

    public override void Dispose()
    {
        // The match is taken down before the base class cleans up what it runs on.
        _rig.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TwoClaimsOfOneVersionInOneStep_FirstDeliveredWinsAndUsesTheItem()
    {
        var item = Item(ItemEnum.PowerUp);
        var acquired = 0;
        item.OnAcquireItemCall += () => acquired++;

        // The arguments are the item's version and the claiming character's ID. Both peers name
        // version 0, as both claims are sent before either is delivered.
        _rig.Match.Peers[0].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Peers[1].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)ArenaClaimRig.Id(1));
        _rig.Match.Run(200);

        Assert.True(item.IsTaken);
        // Exactly one step up: the winning claim raised the version, and the losing one, still
        // naming 0, did not.
        Assert.Equal(1, item.Version);
        Assert.Equal(1, acquired);
        // Delivery order picks the winner, so it is read from the calls a peer received and not
        // assumed to be peer 0.
        var first = _rig.Match.Peers[0].CallsOf(ItemViewId, "OnRequest").First().Sender;
        var winner = first == _rig.Match.Peers[0].ActorNumber ? 0 : 1;
        Assert.Equal(CharacterEffectEnum.DoubleDamage, _rig.Character(ArenaClaimRig.Id(winner)).CharacterEffector!.ItemEffect);
        Assert.Equal(CharacterEffectEnum.None, _rig.Character(ArenaClaimRig.Id(1 - winner)).CharacterEffector!.ItemEffect);
        Assert.False(item.Model!.ActiveSelf);
        Assert.False(item.m_collider!.Enabled);
    }

    [Fact]
    public void ClaimForAnotherClientsCharacterOrAnUnknownId_IsRefused()
    {
        var item = Item(ItemEnum.SpeedUp);

        // Peer 1 claims for character 11 of peer 0, for the bot, which is the master's to claim
        // for, and for ID 99, which no participant has. The first two count as another client's
        // participant, the third as unknown.
        _rig.Match.Peers[1].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Peers[1].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)ArenaClaimRig.BotId);
        _rig.Match.Peers[1].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)99);
        _rig.Match.Run(200);

        Assert.False(item.IsTaken);
        Assert.Equal(2, _rig.Match.Game.Refusals.CountOf("OnRequest", PuppetClaim.OtherClientsParticipant));
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("OnRequest", PuppetClaim.UnknownParticipant));
    }

    [Fact]
    public void ClaimOfTheOldVersionAfterAReoffer_IsIgnored()
    {
        var item = Item(ItemEnum.SpeedUp);
        _rig.Match.Peers[0].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)ArenaClaimRig.Id(0));
        _rig.Match.Run(200);
        // Init offers the item again without going back to version 0. If it did, the late claim
        // below would be granted.
        item.Init();

        _rig.Match.Peers[1].Call(ItemViewId, "OnRequest", CallTarget.AllViaServer, (byte)0, (byte)ArenaClaimRig.Id(1));
        _rig.Match.Run(200);

        Assert.False(item.IsTaken);
        Assert.Equal(CharacterEffectEnum.None, _rig.Character(ArenaClaimRig.Id(1)).CharacterEffector!.ItemEffect);
    }

    /// <summary>
    /// A duration of 0 marks an effect that is used up at once, as for HpUp; the other five last 15
    /// s.
    /// </summary>
    [Theory]
    [InlineData(ItemEnum.HpUp, CharacterEffectEnum.Heal, 0f)]
    [InlineData(ItemEnum.Invincibility, CharacterEffectEnum.NoDamage, 15f)]
    [InlineData(ItemEnum.MpFull, CharacterEffectEnum.StaminaFull, 15f)]
    [InlineData(ItemEnum.PowerUp, CharacterEffectEnum.DoubleDamage, 15f)]
    [InlineData(ItemEnum.SpeedUp, CharacterEffectEnum.SpeedUp, 15f)]
    [InlineData(ItemEnum.SteamPack, CharacterEffectEnum.ChargingUp, 15f)]
    public void ItemTable_GivesEachItemItsEffectAndDuration(ItemEnum item, CharacterEffectEnum effect, float duration)
    {
        var data = ItemDataManager.ItemDataDic[item];
        Assert.Equal(effect, data.CharacterEffectEnum);
        Assert.Equal(duration, data.Duration);
    }

    [Fact]
    public void HpUpHealsAtOnce_AndAPowerUpEndsAfterFifteenSeconds()
    {
        var character = _rig.Character(ArenaClaimRig.Id(0));
        var used = new List<ItemData>();
        character.OnCharUseItemCall += (_, data) => used.Add(data);
        // Starts at 1 so that the healing shows as a rise.
        character.Hp = 1;

        character.SetAndUseItem(ItemEnum.HpUp);
        Assert.True(character.Hp > 1);
        // Healing leaves no lasting effect behind, so the effect slot is free again right after
        // use.
        Assert.Equal(CharacterEffectEnum.None, character.CharacterEffector!.ItemEffect);

        character.SetAndUseItem(ItemEnum.PowerUp);
        // The two runs bracket the 15 s duration: the effect is still there at 14.8 s and gone at
        // 15.2 s.
        _rig.Match.Run(14_800);
        Assert.Equal(CharacterEffectEnum.DoubleDamage, character.CharacterEffector.ItemEffect);
        _rig.Match.Run(400);
        Assert.Equal(CharacterEffectEnum.None, character.CharacterEffector.ItemEffect);
        Assert.Equal([CharacterEffectEnum.Heal, CharacterEffectEnum.DoubleDamage], used.Select(static d => d.CharacterEffectEnum));
        Assert.Equal(ItemEnum.None, character.ItemEnum);
    }

    /// <summary>
    /// Both runs use the same view ID, and one of them draws from the shared generator before each
    /// spawn. Equal lists show that the spot's choice does not depend on those draws.
    /// </summary>
    [Fact]
    public void SpotSequence_IsTheSameForOneSeedAndViewId_WhateverElseDraws()
    {
        var first = Offers(otherDraws: false);
        Assert.Equal(first, Offers(otherDraws: true));
        Assert.Equal(8, first.Count);
        // The range matches the six items that Spot hands out, so an offer of None or of an item
        // outside the slots would fail.
        Assert.All(first, static item => Assert.InRange((int)item, 1, 6));
    }

    [Fact]
    public void SpotRespawn_ComesOnlyFromItsOwnerAndOffersTheNextItemAfterTheInterval()
    {
        var spot = Spot();
        // One step lets the spot make its first offer, which the next line reads.
        _rig.Match.Step();
        var firstOffer = spot.OfferedItem!;
        // The spot's view belongs to the room and not to peer 0, so its call must be refused and
        // must not queue a respawn.
        _rig.Match.Peers[0].Call(SpotViewId, "QueueRespawn", CallTarget.All);
        _rig.Match.Run(200);
        Assert.Equal(1, _rig.Match.Game.Refusals.CountOf("QueueRespawn", ViewAuthority.NonOwner));

        // Calls the handler directly with the item's current version, for peer 0's own character,
        // so the claim is valid. Taking the item is what queues the respawn.
        firstOffer.OnRequest(firstOffer.Version, (byte)ArenaClaimRig.Id(0), new MessageInfo(_rig.Match.Peers[0].Client.LocalPlayer, _rig.Match.Peers[0].ActorNumber, _rig.Match.Game.ServerTimestamp, null));
        // The respawn is still pending after 14.5 s and done after 15.5 s, so the interval lies
        // between the two.
        _rig.Match.Run(14_500);
        Assert.True(firstOffer.IsTaken);
        Assert.True(spot.IsInvokePending(nameof(ItemSpawner.Spawn)));
        _rig.Match.Run(1_000);
        Assert.False(spot.IsInvokePending(nameof(ItemSpawner.Spawn)));
        // Looks at the current offer and not at firstOffer, since the next draw may pick another
        // slot.
        Assert.False(spot.OfferedItem!.IsTaken);
    }

    [Fact]
    public void SpawnOfAnEffectWithoutASlot_OffersNothing()
    {
        // Without the start spawn no earlier offer exists, so the null below is the result of this
        // one call.
        var spot = Spot(startSpawn: false);
        spot.Spawn(CharacterEffectEnum.NoForce);
        Assert.Null(spot.OfferedItem);
    }

    private List<ItemEnum> Offers(bool otherDraws)
    {
        var spot = Spot(startSpawn: false);
        var offers = new List<ItemEnum>();
        for (var i = 0; i < 8; i++)
        {
            if (otherDraws)
            {
                // One foreign draw before each offer would shift the sequence if the spot used the
                // shared generator.
                SharedRandom.Range(0, 100);
            }

            spot.Spawn();
            offers.Add(spot.OfferedItem!.ItemEnum);
        }

        // Destroyed at once, so that the next call can build its spot and items on the same view
        // IDs.
        EngineObject.DestroyImmediate(spot.SceneObject);
        return offers;
    }

    /// <summary>
    /// Kind and model are set while the object is still inactive, so the item has them when it is
    /// switched on. The trigger collider is the one that a granted claim disables.
    /// </summary>
    private static SceneItem Item(ItemEnum kind, int viewId = ItemViewId) =>
        ArenaClaimRig.OnSceneView<SceneItem>(viewId, (obj, item) =>
        {
            item.ItemEnum = kind;
            item.Model = new SceneObject("Model");
            item.Model.Transform.SetParent(obj.Transform, keepWorldPose: false);
            var trigger = obj.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
        });

    /// <summary>
    /// Fills all six slots with items of their own, on view IDs 100 to 105 above the spot's: 141 to
    /// 146 for spot 41. Another spot in the same test needs a view ID that keeps these clear of
    /// each other. The start flag is set before the object is switched on, so that the first spawn
    /// respects it.
    /// </summary>
    private static ItemSpawner Spot(bool startSpawn = true, int viewId = SpotViewId) =>
        ArenaClaimRig.OnSceneView<ItemSpawner>(viewId, (obj, spot) =>
        {
            spot.IsOnStartSpawn = startSpawn;
            spot.NoDamageItem = Item(ItemEnum.Invincibility, viewId + 100);
            spot.DoubleDamageItem = Item(ItemEnum.PowerUp, viewId + 101);
            spot.SpeedUpItem = Item(ItemEnum.SpeedUp, viewId + 102);
            spot.HealItem = Item(ItemEnum.HpUp, viewId + 103);
            spot.StaminaFullItem = Item(ItemEnum.MpFull, viewId + 104);
            spot.ChargingUpItem = Item(ItemEnum.SteamPack, viewId + 105);
        });
}
