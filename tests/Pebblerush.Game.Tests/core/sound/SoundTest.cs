using System.Collections;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Game.Tests.Core.Tables;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Sound;

/// <summary>A small sound table with its clips in bundles "Sound/{name}", and the manager set up from it.</summary>
public abstract class SoundTest : GameTest
{
    protected const double Frame = 0.1;

    private readonly TestBundles _bundles;

    protected SoundTest()
    {
        _bundles = new TestBundles();
        TableBundles.WriteAll(_bundles, "SoundTable");
        var table = new SoundTableAsset();
        foreach (var (type, length, volume, loop) in Rows)
        {
            table.m_soundDatas.Add(new SoundData(table.m_soundDatas.Count + 1, "Sound/", type.ToString(), volume, loop) { Type = type });
            _bundles.Write("Sound/" + type, (type.ToString(), new AudioClip { Name = type.ToString(), Length = length }));
        }

        TableBundles.Write(_bundles, "SoundTable", table);
        Host = new SceneObject("host").AddComponent<RoutineHost>();
    }

    /// <summary>The rows: music loops; the effects are short or long.</summary>
    protected static readonly (SoundType Type, float Length, float Volume, bool Loop)[] Rows =
    [
        (SoundType.Lobby_Music, 60f, 0.8f, true),
        (SoundType.bgm_soccer, 60f, 0.6f, true),
        (SoundType.hit_kick, 0.5f, 0.5f, false),
        (SoundType.hit_goal, 0.5f, 1f, false),
        (SoundType.item_get, 5f, 1f, false),
        (SoundType.item_use, 5f, 0.9f, false),
        (SoundType.wing_1, 5f, 0.7f, false),
    ];

    protected RoutineHost Host { get; }

    /// <summary>The file of the sound table's bundle.</summary>
    protected string SoundTableFile => Path.Combine(_bundles.BundleFolder, "tables", "soundtable");

    protected static SoundManager Sound => SoundManager.Instance;

    public override void Dispose()
    {
        base.Dispose();
        _bundles.Dispose();
    }

    /// <summary>Loads the tables and runs the manager's start-up loading to its end.</summary>
    protected void SetUp()
    {
        RunToEnd(TableManager.Instance.Load());
        RunToEnd(Sound.Setup());
    }

    protected void RunToEnd(IEnumerator routine)
    {
        var running = Host.Run(routine);
        for (var i = 0; i < 200 && !running.IsDone; i++)
        {
            EngineRuntime.Frame(Frame);
        }

        Assert.True(running.IsDone);
    }

    /// <summary>The manager's two-dimensional sources.</summary>
    protected static AudioSource[] Sources2D() => Sound.SceneObject.GetComponents<AudioSource>();

    /// <summary>The source playing that clip now, or null.</summary>
    protected static AudioSource? Playing(SoundType type) => AudioMixer.Playing.FirstOrDefault(source => source.Clip?.Name == type.ToString());
}
