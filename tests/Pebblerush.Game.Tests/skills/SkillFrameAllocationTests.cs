using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>The per-frame work of running skills (steering, curve and dig drives, looping hit-box events) allocates nothing once warm.</summary>
[Collection(EngineCollection.Name)]
public sealed class SkillFrameAllocationTests : CharacterTest
{
    public SkillFrameAllocationTests()
        : base(withSkills: true)
    {
        Layers.SetName(LayerContent.Floor, "Floor");
        Layers.SetName(LayerContent.GhostCharacter, "GhostCharacter");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    [Fact]
    public void FramesOfRunningSkills_AllocateNothingOnceWarm()
    {
        var manager = Manager(OfflineClient());
        PlayerManager Spawn(int id, CharacterType type, float x) =>
            manager.CreateCharacter(Puppet(id, 1, type, isLocal: id == 11), new Vector3(x, 0f, 0f), Quaternion.Identity)!;

        // The skills crawl: a body that keeps reaching new broadphase cells fills them for the first time, which
        // is the world warming up, not the skills' frame.
        var walker = Spawn(11, CharacterType.Diro, 0f);
        var digger = Spawn(12, CharacterType.Topo, 20f);
        var dasher = Spawn(13, CharacterType.Diro, -20f);
        EngineRuntime.Frame(0.016);

        // Full MP throughout: what the regeneration does is the character's own frame, guarded with it.
        foreach (var character in new[] { walker, digger, dasher })
        {
            character.NoUseStamina = true;
        }

        var moving = (MovingAttackSkill)walker.GetSkill(CharacterStateEnum.Skill_0)!;
        moving.Duration = 1000f;
        moving.MoveSpeed = 0.01f;
        walker.Local_CheckAndSendCommand(CharacterStateEnum.Skill_0);

        var dig = (DigSkill)digger.GetSkill(CharacterStateEnum.Skill_2)!;
        dig.Duration = 1000f;
        dig.DigDuration = 1000f;
        dig.DigSpeed = 0.5f;
        digger.Local_CheckAndSendCommand(CharacterStateEnum.Skill_2);

        var dash = (DashAttackTimeBaseSkill)dasher.GetSkill(CharacterStateEnum.Skill_1)!;
        dash.Duration = 1000f;
        dash.DashDuration = 1000f;
        dash.DashSpeed = 0.5f;
        dasher.Local_CheckAndSendCommand(CharacterStateEnum.Skill_1);

        Action frame = static () => EngineRuntime.Frame(0.016);
        Allocations.AssertSteadyState(frame, warmup: 60, measured: 150);

        Assert.True(moving.IsWorking);
        Assert.True(dig.IsDigging);
        Assert.True(dash.IsDashing);
    }
}
