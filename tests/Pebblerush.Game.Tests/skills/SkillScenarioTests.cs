using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Platform.Joystick;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>
/// A player's script holds and releases the action button in a match of two or three clients over a jittery
/// link: its character fires one skill, every client plays the same phases and ends in None, the enemy in reach
/// is damaged through the hit box on its owner's client and the team mate is not.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SkillScenarioTests : CharacterTest
{
    private const int Player = 11;
    private const int Mate = 12;
    private const int Enemy = 21;

    private readonly VirtualJoystick _skillStick;

    public SkillScenarioTests()
        : base(withSkills: true)
    {
        _skillStick = new SceneObject(InputSource.SkillStickName).AddComponent<VirtualJoystick>();
        _skillStick.StickName = InputSource.SkillStickName;
        GameOptionManager.Instance.SkillSensitivity = 0.8f;
        GameOptionManager.Instance.SkillAutoTargeting = false;
        Layers.SetName(LayerContent.Floor, "Floor");
        Layers.SetName(LayerContent.StaticCollisionObject, "StaticCollisionObject");
        Layers.SetName(LayerContent.DynamicObject, "DynamicObject");
        Layers.SetName(LayerContent.GhostCharacter, "GhostCharacter");
        Layers.SetName(LayerContent.AnotherCharacter, "AnotherCharacter");
        // The match gives each client's bodies a layer of their own (24 and up); the through and ghost layers
        // pass all of them, as they pass "CharacterObject" in the game.
        for (var layer = 24; layer < 27; layer++)
        {
            Physics.IgnoreLayerCollision(LayerContent.AnotherCharacter, layer, true);
            Physics.IgnoreLayerCollision(LayerContent.GhostCharacter, layer, true);
        }

        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    // The enemy stands just ahead, in the skill's reach; or at the end of the shadow rush, where its blow lands.
    public static TheoryData<int, CharacterType, CharacterStateEnum, Type, float> Skills => new()
    {
        { 2, CharacterType.Ruv, CharacterStateEnum.Skill_0, typeof(ForwardAttackSkill), 1.6f },
        { 3, CharacterType.Ruv, CharacterStateEnum.Skill_1, typeof(DashAttackSkill), 1.6f },
        { 2, CharacterType.Shadow, CharacterStateEnum.Skill_1, typeof(MixDashAttackSkill), 1.6f },
        { 3, CharacterType.Diro, CharacterStateEnum.Skill_0, typeof(MovingAttackSkill), 1.6f },
        { 2, CharacterType.Diro, CharacterStateEnum.Skill_1, typeof(DashAttackTimeBaseSkill), 1.6f },
        { 3, CharacterType.Diro, CharacterStateEnum.Skill_2, typeof(LeapAttackSkill), 1.6f },
        { 2, CharacterType.Topo, CharacterStateEnum.Skill_1, typeof(MovingGatherAttackSkill), 1.6f },
        { 3, CharacterType.Topo, CharacterStateEnum.Skill_2, typeof(DigSkill), 1.6f },
        { 2, CharacterType.Shadow, CharacterStateEnum.Skill_2, typeof(ShadowDashAttackSkill), 1.6f },
        { 3, CharacterType.Shadow, CharacterStateEnum.Skill_2, typeof(ShadowDashAttackSkill), 7.6f },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void HeldAndReleasedButton_PlaysTheSameSkillEverywhereAndHitsOnlyTheEnemy(int clients, CharacterType type, CharacterStateEnum slot, Type skillType, float enemyZ)
    {
        using var log = new LogCapture();
        var match = new CharacterMatch(clients, new LinkConditions(LatencyMs: 30, JitterMs: 12, LossRate: 0), seed: 5);
        var mateActor = clients == 3 ? 3 : 2;
        match.Spawn(
            (Player, 1, type, Vector3.Zero),
            (Mate, mateActor, CharacterType.Vova, new Vector3(0.7f, 0f, 0.5f)),
            (Enemy, 2, CharacterType.Indian, new Vector3(0f, 0f, enemyZ)));
        match.Run(500);
        var owner = match.Owner(Player);
        owner.CanInput = true;
        var copies = match.Copies.Select(copy => copy.Characters[Player]).ToList();
        var skills = copies.ToDictionary(copy => copy, copy => (ISkill)copy.GetSkill(slot)!);
        Assert.All(skills.Values, skill => Assert.IsType(skillType, skill));
        var enemyHp = match.Owner(Enemy).Hp;
        var mateHp = match.Owner(Mate).Hp;

        var phases = copies.ToDictionary(copy => copy, _ => new List<string>());
        var sawState = copies.ToDictionary(copy => copy, _ => false);
        void Watch()
        {
            foreach (var copy in copies)
            {
                sawState[copy] |= copy.CharStateEnum == slot;
                var phase = PhaseOf(skills[copy]);
                var seen = phases[copy];
                if (seen.Count == 0 || seen[^1] != phase)
                {
                    seen.Add(phase);
                }
            }
        }

        // Hold for the slot's gauge, let go, and play on until everybody is done.
        var holdMs = slot switch
        {
            CharacterStateEnum.Skill_0 => 300,
            CharacterStateEnum.Skill_1 => 1200,
            _ => 2200,
        };
        _skillStick.Press(new Vector2(0f, 1f));
        match.Run(holdMs, Watch);
        _skillStick.Release();
        var userHit = 0;
        foreach (var copy in copies)
        {
            copy.OnDamaged += _ => userHit++;
        }

        match.Run(5000, Watch);
        Assert.Equal(0, userHit);

        log.AssertNoErrors();
        Assert.All(copies, copy =>
        {
            Assert.True(sawState[copy], copy.SceneObject.Name + " never entered " + slot);
            Assert.Equal(CharacterStateEnum.None, copy.CharStateEnum);
            Assert.False(skills[copy].IsWorking);
        });
        var ownerPhases = phases[owner];
        Assert.Contains("working", string.Join(",", ownerPhases), StringComparison.Ordinal);
        Assert.All(copies, copy => Assert.Equal(ownerPhases, phases[copy]));

        Assert.True(match.Owner(Enemy).Hp < enemyHp, "the enemy was not hit");
        Assert.All(match.Copies, copy => Assert.Equal(match.Owner(Enemy).Hp, copy.Characters[Enemy].Hp));
        Assert.All(match.Copies, copy => Assert.Equal(mateHp, copy.Characters[Mate].Hp));
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OwnersButtonDuringADig_CutsItShortOnEveryClient(bool pressed)
    {
        var match = new CharacterMatch(2, new LinkConditions(LatencyMs: 30, JitterMs: 12, LossRate: 0), seed: 7);
        match.Spawn((Player, 1, CharacterType.Topo, Vector3.Zero), (Enemy, 2, CharacterType.Indian, new Vector3(0f, 0f, 12f)));
        match.Run(500);
        var owner = match.Owner(Player);
        owner.CanInput = true;
        var digs = match.Copies.Select(copy => (DigSkill)copy.Characters[Player].GetSkill(CharacterStateEnum.Skill_2)!).ToList();
        _skillStick.Press(new Vector2(0f, 1f));
        match.Run(2200);
        _skillStick.Release();
        match.RunUntil(() => digs.TrueForAll(static dig => dig.IsDigging), 3000);

        // The dig would last 1.5 s; a press of the owner's button ends it at once.
        if (pressed)
        {
            _skillStick.Press(new Vector2(0f, 1f));
        }

        match.Run(400);
        _skillStick.Release();

        Assert.All(digs, dig => Assert.Equal(!pressed, dig.IsDigging));
        match.Run(3000);
        Assert.All(digs, static dig => Assert.False(dig.IsWorking));
    }

    /// <summary>The phase a probe can see on every copy, from the skill's own state.</summary>
    private static string PhaseOf(ISkill skill) => skill switch
    {
        { IsWorking: false } => "idle",
        LeapAttackSkill leap => "working " + leap.State,
        DashAttackTimeBaseSkill dash => dash.IsDashing ? "working dash" : "working",
        DigSkill dig => dig.IsDigging ? "working dig" : "working",
        _ => "working",
    };
}
