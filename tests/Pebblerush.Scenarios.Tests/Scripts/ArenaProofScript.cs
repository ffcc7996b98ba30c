using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What one client saw of the proof arena's hazard and dummy.</summary>
/// <param name="OnTimes">The shared clock (wrapping milliseconds) at each start of the hazard's on-phase.</param>
/// <param name="DummyHp">The dummy's HP now.</param>
/// <param name="DamageEvents">Damage events the dummy's HP took on this client.</param>
/// <param name="Confirmations">Confirmed hits this client's copy of the hazard box raised.</param>
public sealed record ArenaFacts(int[] OnTimes, int DummyHp, int DamageEvents, int Confirmations);

/// <summary>
/// Runs inside a client that is in the match room: builds the proof arena from the starter content with its
/// layers, listens on the hazard box as a launcher would, and notes each start of the hazard's on-phase.
/// </summary>
public sealed class ArenaProofScript : SandboxScript
{
    public const string ProbeName = "arena";

    protected override void Start(IReadOnlyList<string> arguments)
    {
        LayerContent.Settings().Apply();
        foreach (var root in ArenaProofContent.Roots())
        {
            Template.FromObject(root.Object).Instantiate();
        }

        var watcher = new SceneObject("ArenaWatcher").AddComponent<Watcher>();
        var box = RealtimeNetwork.FindView(ArenaProofContent.HazardBoxViewId)!.GetComponent<HPAffector>()!;
        var hp = RealtimeNetwork.FindView(ArenaProofContent.DummyViewId)!.GetComponent<HPBody>()!;
        watcher.Box = box;
        box.OnAffect_Call += _ => watcher.Confirmations++;
        hp.OnHPDamagedEvent.AddListener((_, _, _) => watcher.DamageEvents++);
        Probe(ProbeName, () => new ArenaFacts([.. watcher.OnTimes], hp.HP, watcher.DamageEvents, watcher.Confirmations));
    }

    private sealed class Watcher : Behaviour
    {
        private bool _wasOn;

        public HPAffector? Box { get; set; }

        public List<int> OnTimes { get; } = [];

        public int DamageEvents { get; set; }

        public int Confirmations { get; set; }

        protected override void OnUpdate()
        {
            var on = Box is { IsWorking: true };
            if (on && !_wasOn)
            {
                OnTimes.Add(RealtimeNetwork.ServerTimestamp);
            }

            _wasOn = on;
        }
    }
}
