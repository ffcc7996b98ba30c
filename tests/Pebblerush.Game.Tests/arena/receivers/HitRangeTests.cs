/*
 * Drives damage of -5 and 200 into each kind of receiver, through calls made on the owner and
 * through network-style calls, and checks how much HP goes or how much damage is reported. One
 * theory holds the table of cases, and its switch picks a helper that builds the receiver on an
 * offline client, delivers the hit and returns the loss with the most that could be lost. The
 * table separates two outcomes for 200: an offered hit is capped at Hit.MaxDamage, while a hit
 * that arrives as a call changes nothing. Two further tests pin the reading, packing and capping
 * in Hit itself.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Receivers;

/// <summary>Every receiver of damage, offered or sent a negative and an oversized hit: none heals, none wraps.</summary>
[Collection(EngineCollection.Name)]
public sealed class HitRangeTests : CharacterTest
{
    private const int AttackerView = 1001;

    private readonly RealtimeClient _client;
    private readonly TestGameManager _manager;

    public HitRangeTests()
    {
        _client = OfflineClient();
        _manager = Manager(_client);
    }

    private int Local => _client.LocalPlayer.ActorNumber;

    /// <summary>
    /// The sender is this client's own actor number, the same number Owned gives its views, so a
    /// refusal in these cases comes from the damage value and not from a sender who is not the
    /// owner.
    /// </summary>
    private MessageInfo From(NetworkView view) => new(null, Local, _client.ServerTimestamp, view);

    // (receiver and path, damage, HP lost or damage reported on this client; int.MaxValue: the receiver's own HP limit)
    public static TheoryData<string, int, int> Hits => new()
    {
        { "character offered on its owner", -5, 0 },
        { "character offered on its owner", 200, int.MaxValue },
        { "character copy sent the packed hit", -5, 0 },
        { "character copy sent the packed hit", 200, 0 },
        { "vehicle sent SetDamage", -5, 0 },
        { "vehicle sent SetDamage", 200, 0 },
        { "HPBody bound to a damage event", -5, 0 },
        { "HPBody bound to a damage event", 200, Hit.MaxDamage },
        { "DamageReceivableBody offered", -5, 0 },
        { "DamageReceivableBody offered", 200, Hit.MaxDamage },
        { "DamageReceivableEventSender offered", -5, 0 },
        { "DamageReceivableEventSender offered", 200, Hit.MaxDamage },
        { "PUNDamageEventSender offered", -5, 0 },
        { "PUNDamageEventSender offered", 200, Hit.MaxDamage },
        { "PUNDamageEventSender sent OnDamaged", -5, 0 },
        { "PUNDamageEventSender sent OnDamaged", 200, 0 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void HitOutOfRange_NeitherHealsNorWraps(string receiver, int damage, int lost)
    {
        // The discard arm serves the last pair of rows, "PUNDamageEventSender sent OnDamaged". A
        // new or misspelt label in the table would also land there without an error, so each new
        // receiver needs an arm of its own.
        var (taken, limit) = receiver switch
        {
            "character offered on its owner" => OnCharacter(owned: true, damage),
            "character copy sent the packed hit" => OnCharacter(owned: false, damage),
            "vehicle sent SetDamage" => OnVehicle(damage),
            "HPBody bound to a damage event" => OnHpBody(damage),
            "DamageReceivableBody offered" => Heard<DamageReceivableBody>(damage, static (r, heard) => r.OnDamagedEvent.AddListener((d, _) => heard.Add(d)), static (r, d) => r.OnHitDamage(1, d, AttackerView)),
            "DamageReceivableEventSender offered" => Heard<DamageReceivableEventSender>(damage, static (r, heard) => r.OnDamageReceivableEvent.AddListener((_, d, _) => heard.Add(d)), static (r, d) => r.OnHitDamage(1, d, AttackerView)),
            "PUNDamageEventSender offered" => Heard<PUNDamageEventSender>(damage, static (r, heard) => r.OnDamageUnityEvent.AddListener((_, d, _) => heard.Add(d)), static (r, d) => r.OnHitDamage(1, d, AttackerView)),
            _ => Heard<PUNDamageEventSender>(damage, static (r, heard) => r.OnDamageUnityEvent.AddListener((_, d, _) => heard.Add(d)), (r, d) => r.OnDamaged(1, d, AttackerView, From(r.View!))),
        };

        // int.MaxValue in the table means the loss depends on the receiver's HP: a character with
        // less HP than Hit.MaxDamage can only lose what it has. Other rows compare the loss
        // exactly, so a heal would show as a negative number.
        Assert.Equal(lost == int.MaxValue ? Math.Min(Hit.MaxDamage, limit) : lost, taken);
    }

    [Theory]
    [InlineData(-1, 3, 0)]
    [InlineData(1, -3, 0)]
    [InlineData(1, 3, -7)]
    [InlineData(200, 3, 0)]
    public void HitWithAFieldOutsideTheWireRange_IsRefused(int grade, int damage, int attacker)
    {
        Assert.False(Hit.TryRead(grade, damage, attacker, out _));
        // Grade goes in at index 0, damage at index 1 and the attacker as a short at index 2. The
        // sbyte casts wrap, so a grade of 200 is packed as -56 and has to be refused as a
        // negative.
        Assert.False(Hit.TryUnpack(Util.PackToInt(Util.PackToInt(Util.PackToInt(0, 0, unchecked((sbyte)grade)), 1, unchecked((sbyte)damage)), 2, unchecked((short)attacker)), out _));
    }

    [Fact]
    public void OfferedHit_RoundTripsThroughThePackedForm_AndAnAttackerTooLargeForItIsNone()
    {
        // 300 is over the damage limit and comes back as Hit.MaxDamage. 40,000 does not fit a
        // short, whose largest value is 32,767, so the attacker becomes 0 instead of wrapping to a
        // negative number.
        var hit = Hit.Offered(12, 300, 40_000);

        Assert.Equal(new Hit(12, Hit.MaxDamage, 0), hit);
        Assert.True(Hit.TryUnpack(hit.Pack(), out var read));
        Assert.Equal(hit, read);
    }

    // HP before minus HP after; the limit is the HP there was to lose.
    private (int Taken, int Limit) OnCharacter(bool owned, int damage)
    {
        var character = _manager.CreateCharacter(Puppet(21, owned ? Local : 2, CharacterType.Diro, isLocal: owned), Vector3.Zero, Quaternion.Identity)!;
        RunFrames(2, 0.02);
        // An ordinary hit of 10 goes in before HP is read, so the character need not be at full HP
        // and a heal would not be hidden by a cap there.
        character.SetDamage(0, 10, 0);
        var before = character.Hp;
        if (owned)
        {
            character.OnHitDamage(0, damage, AttackerView);
        }
        else
        {
            // Damage of 200 becomes -56 in its sbyte, so both rows for the copy reach the reader
            // as negative damage. Sender 2 in the call below matches the owner given to the
            // puppet, which leaves the damage as the only thing out of range.
            var pack = Util.PackToInt(Util.PackToInt(Util.PackToInt(0, 0, (sbyte)0), 1, unchecked((sbyte)damage)), 2, (short)AttackerView);
            character.SetDamage_RPC(pack, Util.ConvertStandUpMovementToLongBytePack(Vector3.Zero, Quaternion.Identity), new MessageInfo(null, 2, _client.ServerTimestamp, character.View));
        }

        RunFrames(2, 0.02);
        return (before - character.Hp, before);
    }

    private (int Taken, int Limit) OnVehicle(int damage)
    {
        var vehicle = Owned<VehicleCore>();
        vehicle.HP = 300;

        // Calls the receiving method directly with a sender who owns the vehicle. Both -5 and 200
        // must leave the 300 HP alone, so an oversized hit is dropped here and not capped.
        vehicle.SetDamage(0, damage, AttackerView, From(vehicle.View!));
        return (300 - vehicle.HP, 300);
    }

    private (int Taken, int Limit) OnHpBody(int damage)
    {
        var body = Owned<HPBody>();
        body.HP = 300;
        body.OnDamaged(0, damage, AttackerView);
        return (300 - body.HP, 300);
    }

    /// <summary>
    /// Adds up the damage the receiver's event reports. A hit that is refused raises no event and
    /// sums to 0, and one reported twice would show as double. The limit is int.MaxValue because
    /// such a receiver has no HP of its own to run out.
    /// </summary>
    private (int Taken, int Limit) Heard<T>(int damage, Action<T, List<int>> listen, Action<T, int> hit)
        where T : Behaviour, new()
    {
        var receiver = Owned<T>();
        var heard = new List<int>();
        listen(receiver, heard);
        hit(receiver, damage);
        // A hit may reach the event only after a trip through the client, so the client is
        // serviced and a frame run five times before the sum is taken.
        for (var i = 0; i < 5; i++)
        {
            _client.Service();
            RunFrames(1, 0.02);
        }

        return (heard.Sum(), int.MaxValue);
    }

    private T Owned<T>()
        where T : Behaviour, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        // The object stays inactive while it is put together, so the view has its client, id and
        // owner before the receiver starts working. It is registered last, once it is complete.
        obj.SetActive(false);
        var view = obj.AddComponent<NetworkView>();
        view.Client = _client;
        view.ViewId = 1800;
        view.OwnerActorNumber = Local;
        var receiver = obj.AddComponent<T>();
        obj.SetActive(true);
        view.Register();
        return receiver;
    }
}
