/*
 * Tests how one driver runs several sandboxed clients on a shared world clock while each gets
 * frames at its own pace. Add creates a client with its own persistent folder, and the tests then
 * compare frame counts after a known stretch of world time. PaceProbe and QuitProbe are called by
 * name inside a client's sandbox, with string arguments, to change the engine state there.
 */
using System.Globalization;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Driving;

public sealed class DriverTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Driver _driver = new(new WorldOptions());

    [Fact]
    public void Clients_RunFramesOfTheirOwnLength()
    {
        var fast = Add("fast", 1.0 / 60.0);
        var slow = Add("slow", 0.1);

        // One second holds 60 frames of 1/60 s and 10 frames of 0.1 s.
        _driver.Run(1.0);

        Assert.Equal(60, fast.FrameCount);
        Assert.Equal(10, slow.FrameCount);
        Assert.Equal(1.0, _driver.ElapsedSeconds, 6);
    }

    /// <summary>
    /// A vertical sync count above 0 divides 60 and overrides the target rate: 2 with a target of
    /// 60 gives 30, and 3 gives 20. With a count of 0 the target decides, so 24 gives 24, and -1
    /// leaves the pace at 60.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 60)]
    [InlineData(2, 60, 30)]
    [InlineData(1, -1, 60)]
    [InlineData(3, -1, 20)]
    [InlineData(0, 24, 24)]
    public void ClientWithoutAFixedLength_IsPacedByItsOwnFrameSettings(int vSyncCount, int targetFrameRate, int framesPerSecond)
    {
        var client = Add("paced", frameSeconds: null);
        _driver.Run(0.5);
        // Before any setting the pace is 60 frames a second, so half a second gives 30.
        Assert.Equal(30, client.FrameCount);

        // The frame already due keeps its time; the ones after it follow the new pace.
        client.Call(typeof(PaceProbe).FullName!, nameof(PaceProbe.Set), vSyncCount.ToString(CultureInfo.InvariantCulture), targetFrameRate.ToString(CultureInfo.InvariantCulture));
        _driver.Run(1.0 / 60.0);
        Assert.Equal(31, client.FrameCount);
        _driver.Run(1.0);

        Assert.Equal(31 + framesPerSecond, client.FrameCount);
    }

    [Fact]
    public void RunUntil_StopsAtTheConditionOrTheLimit()
    {
        var client = Add("a", 0.1);

        Assert.True(_driver.RunUntil(() => client.FrameCount >= 3, 10));
        Assert.Equal(3, client.FrameCount);
        // The limit counts from this call: 0.5 s adds 5 frames of 0.1 s to the 3 already run,
        // which makes 8.
        Assert.False(_driver.RunUntil(() => false, 0.5));
        Assert.Equal(8, client.FrameCount);
    }

    [Fact]
    public void RemoveClient_LeavesTheOthersRunning()
    {
        var a = Add("a", 0.1);
        var b = Add("b", 0.1);

        _driver.Run(0.2);
        // Removing a client also closes it. The other one gets 2 frames before and 2 after, 4 in
        // all.
        _driver.RemoveClient(a);
        _driver.Run(0.2);

        Assert.False(a.IsOpen);
        Assert.Equal(4, b.FrameCount);
        Assert.Equal([b], _driver.Clients);
    }

    [Fact]
    public void ClientThatQuit_GetsNoMoreFrames()
    {
        var quits = Add("quits", 0.1);
        var stays = Add("stays", 0.1);
        // The client quits during its third frame, which still counts, while the other runs all
        // 10; AllQuit stays false as long as one client has not quit.
        quits.Call(typeof(QuitProbe).FullName!, nameof(QuitProbe.QuitAfter), "3");

        _driver.Run(1);

        Assert.Equal(3, quits.FrameCount);
        Assert.Equal(10, stays.FrameCount);
        Assert.False(_driver.AllQuit);
    }

    public void Dispose()
    {
        // The driver goes first, because its clients have their data paths inside the folder that
        // is deleted next.
        _driver.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A null frameSeconds leaves the pace to the client's own engine settings. The script assembly
    /// is the one holding the probes, so that calls by type name find them in the sandbox.
    /// </summary>
    private ClientSandbox Add(string name, double? frameSeconds) => _driver.AddClient(new SandboxOptions
    {
        Name = name,
        PersistentDataPath = _folder.Combine(name),
        DataPath = _folder.Combine("data"),
        DeviceId = new string('b', 32),
        FrameSeconds = frameSeconds,
        ScriptAssemblies = [typeof(QuitProbe).Assembly.Location],
    });
}

/// <summary>Runs inside a sandbox: sets the engine's frame pacing, as the game's frame-rate option does.</summary>
public static class PaceProbe
{
    public static void Set(string[] arguments)
    {
        Engine.EngineRuntime.VSyncCount = int.Parse(arguments[0], CultureInfo.InvariantCulture);
        Engine.EngineRuntime.TargetFrameRate = int.Parse(arguments[1], CultureInfo.InvariantCulture);
    }
}

/// <summary>Runs inside a sandbox: quits the engine from a behaviour after some frames, as the game's quit button would.</summary>
public static class QuitProbe
{
    /// <summary>
    /// Frames is set in the same call that adds the component; an update that still saw the default
    /// of 0 would quit at once.
    /// </summary>
    public static void QuitAfter(string[] arguments) =>
        new Engine.SceneObject("Quitter").AddComponent<Quitter>().Frames = int.Parse(arguments[0], CultureInfo.InvariantCulture);

    private sealed class Quitter : Engine.Behaviour
    {
        public int Frames { get; set; }

        protected override void OnUpdate()
        {
            // At or past the count, so a client that has already run more frames quits on its next
            // update.
            if (Engine.Time.FrameCount >= Frames)
            {
                Engine.EngineRuntime.Quit();
            }
        }
    }
}
