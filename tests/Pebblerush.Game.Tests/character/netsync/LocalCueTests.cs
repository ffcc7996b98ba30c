/*
 * Checks that a Conduct holds locally added cues for their delay and then passes them to OnCue in
 * order of due time. RecordingConduct notes each cue's id with the fixed time of its handling,
 * which the tests compare with the time of adding.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

[Collection(EngineCollection.Name)]
public sealed class LocalCueTests : GameTest
{
    [Fact]
    public void CuesAddedInOneStep_AreHandledAfterTheirDelaysEarliestFirst()
    {
        var conduct = new SceneObject("c").AddComponent<RecordingConduct>();
        RunFrames(1, 0.02);
        var added = Time.FixedTime;
        conduct.Add_Cue(new Cue { Id = "late", Delay = 0.75f });
        conduct.Add_Cue(new Cue { Id = "early", Delay = 0.2f });
        conduct.Add_Cue(new Cue { Id = "same", Delay = 0.2f });

        // 15 frames of 0.02 s make 0.3 s, past the 0.2 s cues but short of 0.75 s; the 30 frames
        // below bring it to 0.9 s. Cues with equal delays keep the order in which they were added.
        RunFrames(15, 0.02);
        Assert.Equal(["early", "same"], conduct.Handled.Select(h => h.Id));
        Assert.InRange(conduct.Handled[0].At - added, 0.2f, 0.25f);

        RunFrames(30, 0.02);
        Assert.Equal(["early", "same", "late"], conduct.Handled.Select(h => h.Id));
        Assert.InRange(conduct.Handled[2].At - added, 0.75f, 0.8f);
    }

    [Fact]
    public void CueWithoutDelay_WaitsForTheNextStep()
    {
        var conduct = new SceneObject("c").AddComponent<RecordingConduct>();
        RunFrames(1, 0.02);
        conduct.Add_Cue(new Cue { Id = "now" });

        Assert.Empty(conduct.Handled);
        RunFrames(1, 0.02);
        Assert.Single(conduct.Handled);
    }

    public sealed class RecordingConduct : Conduct
    {
        public List<(string Id, float At)> Handled { get; } = [];

        protected override void OnCue(Cue cue)
        {
            Handled.Add((cue.Id, Time.FixedTime));
        }
    }
}
