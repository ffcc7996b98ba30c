using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Bench;

/// <summary>
/// A busy fight of twelve starter characters in an offline room: Ruv's shots and Vova's thrown cores are all in
/// the air (kept flying for the run, slowly, so they stay in the arena), every hit box and pool live. One engine
/// frame of 0.02 s once warm. Goal: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class LaunchSkillBenchmarks
{
    private static readonly CharacterType[] Roster =
    [
        CharacterType.Ruv, CharacterType.Vova, CharacterType.Diro, CharacterType.Topo, CharacterType.Ruv, CharacterType.Vova,
        CharacterType.Shadow, CharacterType.Choi, CharacterType.Ruv, CharacterType.Vova, CharacterType.Indian, CharacterType.Wingstar,
    ];

    private BenchMatch? _match;

    [GlobalSetup]
    public void Setup()
    {
        _match = new BenchMatch();
        var characters = new List<PlayerManager>();
        for (var i = 0; i < Roster.Length; i++)
        {
            var angle = i * MathF.Tau / Roster.Length;
            var id = (i < 6 ? 11 : 21) + (i % 6);
            characters.Add(_match.Spawn(id, 0, Roster[i], new Vector3(MathF.Cos(angle) * 8f, 0f, MathF.Sin(angle) * 8f), isLocal: false));
        }

        for (var i = 0; i < 3; i++)
        {
            EngineRuntime.Frame(Time.FixedDeltaTime);
        }

        foreach (var character in characters)
        {
            foreach (var core in character.SceneObject.GetComponentsInChildren<ShotThrowCore>(includeInactive: true))
            {
                core.Duration = 1e6f;
                core.Speed = 0.05f;
            }

            Fire<ShotSkill>(character, CharacterStateEnum.Skill_2);
            Fire<HitAndDashAttackSkill>(character, CharacterStateEnum.Skill_1);
        }

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var flying = new List<ShotThrowCore>();
        Scenes.FindAllOfType(flying);
        // Three Ruvs with three cores each, three Vovas with two.
        if (flying.Count(core => core.IsWorking) < 15)
        {
            throw new InvalidOperationException("the fight's cores are not in the air");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _match?.Dispose();

    [Benchmark]
    public void Frame() => EngineRuntime.Frame(Time.FixedDeltaTime);

    private static void Fire<T>(PlayerManager character, CharacterStateEnum slot)
        where T : class, ISkill
    {
        if (character.GetSkill(slot) is not T skill)
        {
            return;
        }

        character.Mp = character.MpRuv;
        character.Local_CheckAndSendCommand(slot);
        skill.OnAnimEvent("Shoot");
    }
}
