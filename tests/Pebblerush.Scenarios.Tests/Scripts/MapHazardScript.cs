using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What one client found of the loaded map.</summary>
/// <param name="Scene">The active engine scene.</param>
/// <param name="Anchors">Every anchor of the map as "name x y z", spawn points first, then the hazards with their view ids.</param>
/// <param name="Paths">Spawn-point pairs between which the navigation found a complete path.</param>
/// <param name="Pairs">Spawn-point pairs asked.</param>
public sealed record MapFacts(string Scene, string[] Anchors, int Paths, int Pairs);

/// <summary>One pass of a car.</summary>
/// <param name="Car">The car's view id.</param>
/// <param name="Model">The model shown.</param>
/// <param name="Duration">Travel time in seconds.</param>
/// <param name="Push">The push of its hit boxes.</param>
/// <param name="At">The shared clock at the start of the pass.</param>
public sealed record CarPass(int Car, string Model, float Duration, float Push, int At);

/// <summary>What one client saw of the hazards since they started.</summary>
/// <param name="Passes">Every car pass, in order.</param>
/// <param name="Strikes">Every strike of a warning zone, as (view id, shared clock).</param>
public sealed record HazardFacts(CarPass[] Passes, (int Zone, int At)[] Strikes);

/// <summary>
/// Runs inside a client in the match: reads the map's anchors and asks the navigation for a path between every pair
/// of spawn points; with the argument "start" it also starts every car, warning zone and turret, as play start does,
/// and records each pass and strike on the shared clock.
/// </summary>
public sealed class MapHazardScript : SandboxScript
{
    public const string MapProbeName = "map";
    public const string HazardProbeName = "hazards";

    protected override void Start(IReadOnlyList<string> arguments)
    {
        var main = MapMain.Instance ?? throw new InvalidOperationException("No map is loaded.");
        Probe(MapProbeName, () => Facts(main));
        if (arguments.Count == 0 || arguments[0] != "start")
        {
            return;
        }

        var watcher = new SceneObject("HazardWatcher").AddComponent<Watcher>();
        watcher.Main = main;
        main.SceneCar_List.ForEach(static car => car.Work());
        main._turretGimmick_List.ForEach(static turret => turret.Work());
        foreach (var zone in main._warningGimmick_List)
        {
            // Zones a turret drives are started by the turret.
            if (!main._turretGimmick_List.Exists(turret => turret._warningGimmicks_List.Contains(zone)))
            {
                zone.Work();
            }
        }

        Probe(HazardProbeName, () => new HazardFacts([.. watcher.Passes], [.. watcher.Strikes]));
    }

    private static MapFacts Facts(MapMain main)
    {
        var anchors = new List<string>();
        void Add(string name, Vector3 position) => anchors.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {position.X:0.00} {position.Y:0.00} {position.Z:0.00}"));
        var spawns = main.SpawnATrs.Concat(main.SpawnBTrs).Concat(main.BattleRoyaleSpawnTrs).ToList();
        spawns.ForEach(spawn => Add(spawn.SceneObject.Name, spawn.Position));
        main.BombPos_Trs.ToList().ForEach(spot => Add(spot.SceneObject.Name, spot.Position));
        main.SceneCar_List.ForEach(car => Add("car " + car.View!.ViewId, car.Start_Tr!.Position));
        main._warningGimmick_List.ForEach(zone => Add("zone " + zone.View!.ViewId, zone.Transform.Position));
        main._turretGimmick_List.ForEach(turret => Add("turret " + turret.View!.ViewId, turret.Transform.Position));
        if (main.Ball is { } ball)
        {
            Add("ball " + ball.View!.ViewId, ball.Transform.Position);
        }

        var path = new NavPath();
        var found = 0;
        var pairs = 0;
        foreach (var from in spawns)
        {
            foreach (var to in spawns)
            {
                if (from == to)
                {
                    continue;
                }

                pairs++;
                if (Navigation.CalculatePath(from.Position, to.Position, Navigation.AllAreas, path) && path.Status == NavPathStatus.Complete)
                {
                    found++;
                }
            }
        }

        return new MapFacts(Scenes.ActiveScene?.Name ?? string.Empty, [.. anchors], found, pairs);
    }

    private sealed class Watcher : Behaviour
    {
        private readonly Dictionary<SceneCar, float> _lastStart = [];
        private readonly Dictionary<WarningGimmick, int> _lastStrikes = [];

        public MapMain? Main { get; set; }

        public List<CarPass> Passes { get; } = [];

        public List<(int, int)> Strikes { get; } = [];

        protected override void OnPhysicsStep()
        {
            if (Main is null)
            {
                return;
            }

            foreach (var car in Main.SceneCar_List)
            {
                if (car.CarRb is { } body && (!_lastStart.TryGetValue(car, out var last) || last != car.PrevStartTime))
                {
                    _lastStart[car] = car.PrevStartTime;
                    Passes.Add(new CarPass(car.View!.ViewId, body.SceneObject.Name, car.ArriveDuration, car.m_forceAffector_List[0].Force, RealtimeNetwork.ServerTimestamp));
                }
            }

            foreach (var zone in Main._warningGimmick_List)
            {
                if (_lastStrikes.GetValueOrDefault(zone) != zone.StrikeCount)
                {
                    _lastStrikes[zone] = zone.StrikeCount;
                    Strikes.Add((zone.View!.ViewId, RealtimeNetwork.ServerTimestamp));
                }
            }
        }
    }
}
