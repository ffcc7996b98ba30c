/*
 * Checks that log calls reach the test hook with the right type, text and stack, and that the hook
 * can turn failure lines into a failed test. The tests write through the static Log and read back
 * through Logs. Engine state is static too, so the class joins a collection, whose tests xUnit
 * runs one after another.
 */
using Pebblerush.Testing;
using Xunit.Sdk;

namespace Pebblerush.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LogTests : EngineTest
{
    [Fact]
    public void EveryLevel_ReachesTheHookWithItsType_FailuresCarryAStack()
    {
        Log.Info("info");
        Log.Warning("warn");
        Log.Error("error");
        Log.Assert(true, "holds");
        // The true assertion above adds no line, so this one lands at Lines[3] and the exception
        // at Lines[4].
        Log.Assert(false, "broken");
        Log.Exception(Thrown());

        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Assert, LogType.Exception], Logs.Lines.Select(line => line.Type));
        Assert.Empty(Logs.Lines[0].StackTrace);
        Assert.Contains(nameof(EveryLevel_ReachesTheHookWithItsType_FailuresCarryAStack), Logs.Lines[2].StackTrace, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), Logs.Lines[4].StackTrace, StringComparison.Ordinal);
        Assert.Equal("System.InvalidOperationException: bad", Logs.Lines[4].Text);
    }

    [Theory]
    [InlineData(LogType.Log, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    [InlineData(LogType.Exception, true)]
    public void AssertNoErrors_FailsOnlyOnFailureLines(LogType type, bool fails)
    {
        switch (type)
        {
            case LogType.Log: Log.Info("x"); break;
            case LogType.Warning: Log.Warning("x"); break;
            case LogType.Error: Log.Error("x"); break;
            case LogType.Assert: Log.Assert(false, "x"); break;
            default: Log.Exception(Thrown()); break;
        }

        var failure = Record.Exception(Logs.AssertNoErrors);
        // Record.Exception gives null when nothing is thrown, so plain lines yield false, and an
        // exception of another type does not count as the expected failure.
        Assert.Equal(fails, failure is XunitException);
    }

    [Fact]
    public void Reset_DropsHandlers()
    {
        var seen = 0;
        Log.MessageLogged += (_, _, _) => seen++;
        EngineRuntime.Reset();
        Log.Error("after reset");
        Assert.Equal(0, seen);
    }

    /// <summary>
    /// Throws and catches instead of just constructing, because an exception has no stack trace
    /// until it is thrown.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("bad");
        }
        catch (InvalidOperationException exception)
        {
            return exception;
        }
    }
}
