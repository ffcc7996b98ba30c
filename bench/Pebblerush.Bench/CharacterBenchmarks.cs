using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Realtime;

namespace Pebblerush.Bench;

/// <summary>
/// Six in-match characters of the starter templates in an offline room: the local player runs in circles with a
/// charge held, two bots stand, three remote copies follow their (silent) pose buffers. One engine frame of 0.02 s
/// (one physics step, the frame and after-frame steps of all six). Goal: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    private const int LapFrames = 60;

    private BenchMatch? _match;
    private VirtualJoystick _moveStick = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _match = new BenchMatch();
        _moveStick = BenchMatch.Stick(InputSource.MoveStickName);
        var skillStick = BenchMatch.Stick(InputSource.SkillStickName);
        var player = _match.Spawn(11, 1, CharacterType.Ruv, Vector3.Zero, isLocal: true);
        _match.Spawn(12, 0, CharacterType.Vova, new Vector3(3f, 0f, 0f), isLocal: false);
        _match.Spawn(13, 0, CharacterType.Topo, new Vector3(-3f, 0f, 0f), isLocal: false);
        _match.Spawn(21, 2, CharacterType.Diro, new Vector3(0f, 0f, 6f), isLocal: false);
        _match.Spawn(22, 2, CharacterType.Shadow, new Vector3(3f, 0f, 6f), isLocal: false);
        _match.Spawn(23, 2, CharacterType.Choi, new Vector3(-3f, 0f, 6f), isLocal: false);
        var options = GameOptionManager.Instance;
        options.SkillSensitivity = 0.8f;
        options.SkillAutoTargeting = true;
        options.SkillAutoLength = 10f;
        options.SkillAutoAngle = 140f;
        for (var i = 0; i < 3; i++)
        {
            EngineRuntime.Frame(Time.FixedDeltaTime);
        }

        player.CanInput = true;
        player._mpUpSpeed = 0f;
        skillStick.Press(new Vector2(0f, 1f));
        for (var i = 0; i < LapFrames * 3; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _match?.Dispose();

    /// <summary>One frame of the six characters, the runner's stick turned a step along its lap.</summary>
    [Benchmark]
    public void Frame()
    {
        var angle = MathF.Tau * (_frame++ % LapFrames) / LapFrames;
        _moveStick.Press(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        EngineRuntime.Frame(Time.FixedDeltaTime);
    }
}
