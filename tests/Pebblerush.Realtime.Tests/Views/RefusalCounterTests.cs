/*
 * Checks the counter that records refused messages without flooding the log. Each Count call adds
 * to the tally of a cause, or of a cause together with a subject, and writes a line only when that
 * tally reaches a power of ten. The lines go to the engine log as warnings, or to a delegate given
 * to the constructor, which lets tests read them or throw them away.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

/// <summary>
/// The first test expects an exact number of warnings, so it must not run beside other tests of
/// this collection that log.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RefusalCounterTests
{
    private static readonly RefusalCause Poke = new("Poke");
    private static readonly RefusalCause Shove = new("Shove");

    [Fact]
    public void ManyRefusals_AreCountedButLoggedOncePerPowerOfTen()
    {
        var counter = new RefusalCounter();
        using var log = new LogCapture();

        for (var i = 0; i < 120; i++)
        {
            counter.Count(Poke);
        }

        counter.Count(Shove);

        Assert.Equal(120, counter.CountOf(Poke));
        Assert.Equal(1, counter.CountOf(Shove));
        Assert.Equal(121, counter.Total);
        var warnings = log.Of(LogType.Warning);
        // Poke logs at 1, 10 and 100, and Shove at its own first, which makes four lines for 121
        // refusals.
        Assert.Equal(4, warnings.Count);
        Assert.True(log.Contains(LogType.Warning, "Poke (100 so far)"));
    }

    [Fact]
    public void LinesOfEachForm_ReadAsBefore()
    {
        var lines = new List<string>();
        var counter = new RefusalCounter(lines.Add);

        counter.Count(Poke);
        counter.Count("Stop", ViewAuthority.NonOwner);
        // subjectAfter puts the subject behind the text, where the other causes have it in front.
        counter.Count("gm", new RefusalCause("written by a non-master:", subjectAfter: true));
        counter.Count(null, RealtimeClient.MalformedServerMessage, "the count runs past the message");
        // The detail is only text for the log and no part of the key, so this is the second of the
        // same cause and is counted silently.
        counter.Count(null, RealtimeClient.MalformedServerMessage, "a second error, not logged");

        Assert.Equal(
            ["refused Poke (1 so far)", "refused Stop from a non-owner (1 so far)", "refused written by a non-master: gm (1 so far)", "refused malformed server message: the count runs past the message (1 so far)"],
            lines);
        Assert.Equal(2, counter.CountOf(RealtimeClient.MalformedServerMessage));
    }

    [Fact]
    public void ASharedCause_IsCountedPerSubject_AndEachIsNamedByItsKey()
    {
        var counter = new RefusalCounter(static _ => { });

        counter.Count("Stop", ViewAuthority.NonOwner);
        counter.Count("Stop", ViewAuthority.NonOwner);
        counter.Count("Fall", ViewAuthority.NonOwner);

        // Counts with a subject are not added to the cause alone, which is why the last number is
        // 0.
        Assert.Equal((2, 1, 0), (counter.CountOf("Stop", ViewAuthority.NonOwner), counter.CountOf("Fall", ViewAuthority.NonOwner), counter.CountOf(ViewAuthority.NonOwner)));
        Assert.Equal(2, counter.CountOfKey(ViewAuthority.NonOwner.KeyOf("Stop")));
        // The key holds the cause as well as the subject, so the same method name under another
        // cause is separate.
        Assert.Equal(0, counter.CountOfKey(ViewAuthority.NonMaster.KeyOf("Stop")));
    }

    [Fact]
    public void CausesWithTheSameText_AreStillTwoCauses()
    {
        var counter = new RefusalCounter(static _ => { });

        counter.Count(Poke);

        // Causes are told apart by identity and not by text, so each must be created once and
        // shared, as Poke is above.
        Assert.Equal(0, counter.CountOf(new RefusalCause(Poke.Text)));
    }

    [Fact]
    public void ACallOnAType_IsMadeOncePerPair()
    {
        var subject = RefusalCause.CallOn(typeof(RefusalCounterTests), "Poke");

        Assert.Equal("RefusalCounterTests Poke", subject);
        // The same string instance comes back, so a repeated refusal does not build its text anew.
        Assert.Same(subject, RefusalCause.CallOn(typeof(RefusalCounterTests), "Poke"));
    }
}
