using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

/// <summary>
/// One player's life in a three-client match over a lossy link: it walks, jumps, charges and releases a skill,
/// is knocked out by another client's hit, dies, revives, walks off the floor's edge and respawns; every
/// client ends with the same states, HP, MP and counts.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterLifeScenarioTests : CharacterTest
{
    private const int Player = 11;
    private const int Attacker = 21;
    private const int Third = 22;

    private readonly CharacterMatch _match = new(3, new LinkConditions(LatencyMs: 40, JitterMs: 15, LossRate: 0.05), seed: 11);
    private readonly VirtualJoystick _moveStick;
    private readonly VirtualJoystick _skillStick;

    public CharacterLifeScenarioTests()
    {
        // Every client's sticks are the same sticks here, so only the scripted player's character accepts input.
        _moveStick = Stick(InputSource.MoveStickName);
        _skillStick = Stick(InputSource.SkillStickName);
        var options = GameOptionManager.Instance;
        options.SkillSensitivity = 0.8f;
        options.SkillAutoTargeting = false;

        // A floor whose edge is 6 m east of the player's start.
        Layers.SetName(Pebblerush.Content.Arena.LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = Pebblerush.Content.Arena.LayerContent.Floor };
        floor.Transform.Position = new Vector3(-14f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        _match.Spawn(
            (Player, 1, CharacterType.Ruv, new Vector3(0f, 0f, 0f)),
            (Attacker, 2, CharacterType.Diro, new Vector3(-4f, 0f, -4f)),
            (Third, 3, CharacterType.Vova, new Vector3(-4f, 0f, 4f)));
        foreach (var character in _match.Copies.SelectMany(copy => copy.Characters.Values))
        {
            character.CanRevive = true;
        }

        _match.Run(500);
        _match.Owner(Player).CanInput = true;
    }

    private IEnumerable<PlayerManager> CopiesOf(int id) => _match.Copies.Select(copy => copy.Characters[id]);

    [Fact]
    public void ScriptedLife_EndsAlikeOnEveryClient()
    {
        var owner = _match.Owner(Player);
        var start = owner.Transform.Position;

        // Walk north.
        _moveStick.Press(new Vector2(0f, 1f));
        _match.Run(1000);
        _moveStick.Release();
        _match.Run(500);
        Assert.True(owner.Transform.Position.Z - start.Z > 2f, "walked to " + owner.Transform.Position);

        // Jump: every copy goes through the take-off.
        var rose = CopiesOf(Player).ToDictionary(copy => copy, _ => false);
        MessageBus.Send(new OnJumpBtnClickMsg());
        _match.Run(2500, () =>
        {
            foreach (var copy in CopiesOf(Player))
            {
                rose[copy] |= copy.JumpState!.State == JumpState.JumpStateEnum.Air_Up && copy.Transform.Position.Y > 0.3f;
            }
        });
        Assert.All(rose.Values, Assert.True);
        Assert.All(CopiesOf(Player), copy => Assert.Equal(CharacterBasicStateEnum.Move, copy.CharBasicStateEnum));

        // Charge 1.2 s and release: Skill_1 everywhere, one MP paid everywhere.
        var mpBefore = CopiesOf(Player).Select(copy => copy.Mp).ToList();
        _skillStick.Press(new Vector2(0f, 1f));
        _match.Run(1200);
        _skillStick.Release();
        _match.Run(400);
        Assert.All(CopiesOf(Player), copy =>
        {
            Assert.Equal(CharacterStateEnum.Skill_1, copy.CharStateEnum);
            Assert.Equal(1, SkillOf(copy, "Skill_1").UseCount);
        });
        Assert.Equal(mpBefore.Select(mp => mp - 1), CopiesOf(Player).Select(copy => copy.Mp));
        foreach (var copy in CopiesOf(Player))
        {
            SkillOf(copy, "Skill_1").Finish();
        }

        // Another client's hit box hits the player where it is owned: knocked out without HP, it dies, then revives.
        var attackerView = _match.Copies[0].Characters[Attacker].View!.ViewId;
        Assert.True(owner.OnHitDamage(1, owner.Hp, attackerView));
        var died = CopiesOf(Player).ToDictionary(copy => copy, _ => false);
        _match.Run(12000, () =>
        {
            foreach (var copy in CopiesOf(Player))
            {
                died[copy] |= copy.CharStateEnum == CharacterStateEnum.Dead;
            }
        });
        Assert.All(died.Values, Assert.True);
        Assert.All(CopiesOf(Player), copy =>
        {
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
            Assert.Equal(copy.HpRuv, copy.Hp);
        });

        // Walk east off the edge: the fall respawns the player above the last floor with 2 damage.
        var hpBefore = owner.Hp;
        var respawns = new Dictionary<PlayerManager, Vector3>();
        foreach (var copy in CopiesOf(Player))
        {
            // The fall places the character, then damages it: the pose at that damage is the respawn pose.
            copy.OnDamaged += damaged => respawns.TryAdd(damaged, damaged.Transform.Position);
        }

        _moveStick.Press(new Vector2(1f, 0f));
        var fell = false;
        _match.Run(8000, () =>
        {
            fell |= owner.Transform.Position.Y < -5f;
            if (fell && owner.Hp < hpBefore)
            {
                _moveStick.Release();
            }
        });
        Assert.True(fell);
        _moveStick.Release();
        _match.Run(1000);

        foreach (var copy in CopiesOf(Player))
        {
            Assert.Equal(hpBefore - 2, copy.Hp);
            Assert.InRange(respawns[copy].Y, 1.05f, 1.15f);
            Assert.InRange(respawns[copy].X, 5f, 6.2f);
            Assert.InRange(Vector3.Distance(respawns[owner], respawns[copy]), 0f, 0.02f);
        }

        // Every client agrees on every participant.
        foreach (var id in new[] { Player, Attacker, Third })
        {
            var reference = _match.Owner(id);
            foreach (var copy in CopiesOf(id))
            {
                Assert.Equal(reference.CharStateEnum, copy.CharStateEnum);
                Assert.Equal(reference.Hp, copy.Hp);
                Assert.Equal(reference.Mp, copy.Mp);
                Assert.Equal(
                    (reference.OwnerPuppet!.KillCount, reference.OwnerPuppet.DeadCount, reference.OwnerPuppet.AttackAmount, reference.OwnerPuppet.DamagedAmount),
                    (copy.OwnerPuppet!.KillCount, copy.OwnerPuppet.DeadCount, copy.OwnerPuppet.AttackAmount, copy.OwnerPuppet.DamagedAmount));
            }
        }

        Assert.All(CopiesOf(Player), copy => Assert.Equal(1, copy.OwnerPuppet!.DeadCount));
        Assert.All(CopiesOf(Attacker), copy => Assert.Equal(1, copy.OwnerPuppet!.KillCount));
        Assert.All(_match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }
}
