using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What one client saw of the arena's props.</summary>
/// <param name="Now">The shared clock now (wrapping milliseconds).</param>
/// <param name="CrateHp">The crate's HP now.</param>
/// <param name="Deaths">Deaths of the crate seen.</param>
/// <param name="DeathAt">The shared clock at the crate's death, 0 before it.</param>
/// <param name="RespawnAt">The shared clock at its respawn, 0 before it.</param>
/// <param name="Dropped">The effect number of the item its death dropped.</param>
/// <param name="LastHitter">The in-match id the crate's touch history names last.</param>
/// <param name="ItemUses">Every item use, as "character effect".</param>
/// <param name="CoinOwner">The coin's collector's in-match id, 0 while free.</param>
/// <param name="CoinPending">Claims of the coin this client has sent and not seen answered.</param>
/// <param name="RideWinners">The actor numbers the ride point was granted to.</param>
/// <param name="BallHolders">Every holder the ball had, in order (0: released).</param>
/// <param name="BallViewOwner">The actor number owning the ball's view.</param>
/// <param name="Sent">The claims this client was seen waiting on: "item" (the drop), "coin".</param>
public sealed record PropFacts(
    int Now,
    int CrateHp,
    int Deaths,
    int DeathAt,
    int RespawnAt,
    int Dropped,
    int LastHitter,
    string[] ItemUses,
    int CoinOwner,
    int CoinPending,
    int[] RideWinners,
    int[] BallHolders,
    int BallViewOwner,
    string[] Sent);

/// <summary>
/// Runs inside a game client in the match: spawns one character per player (ids 11, 12, 13 by actor number), puts a
/// crate, a football and a coin from the packaged prop templates and a ride claim point on scene views, and from the
/// shared moment given to <see cref="Schedule"/> plays the story on every client alike: the weapons of characters 12
/// and 13 strike the crate beside them until it breaks (both stand in its drop), then the coin above it starts working
/// (both touch it) and their owners claim the ball and the ride point in the same step.
/// </summary>
public sealed class ArenaPropsScript : SandboxScript
{
    public const string ProbeName = "props";

    public const int CrateViewId = 900;
    public const int BallViewId = 910;
    public const int CoinViewId = 913;
    public const int RideViewId = 914;
    public const int FirstWeaponViewId = 920;

    /// <summary>Milliseconds after the shared moment: weapons on, weapons off, claims.</summary>
    public const int WeaponsOffMs = 800;
    public const int ClaimMs = 3000;

    public static readonly Vector3 CratePos = new(0f, 0.5f, 2f);
    public static readonly Vector3 CoinPos = new(0f, 1.3f, 2f);
    public static readonly Vector3 BallPos = new(-6f, 0.4f, 2f);

    private static Driver? s_driver;

    /// <summary>Runs inside the client: the story starts at the shared clock given as the only argument.</summary>
    public static void Schedule(string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        (s_driver ?? throw new InvalidOperationException("The props script has not started.")).Start = int.Parse(arguments[0], CultureInfo.InvariantCulture);
    }

    protected override void Start(IReadOnlyList<string> arguments)
    {
        var manager = ScriptedCharacters.Manager();

        var driver = s_driver = new SceneObject("PropDriver").AddComponent<Driver>();
        var actors = RealtimeNetwork.PlayerList.Select(static player => player.ActorNumber).Order().ToList();
        for (var i = 0; i < actors.Count; i++)
        {
            var id = 11 + i;
            var puppet = ScriptedCharacters.Puppet(id, actors[i], CharacterType.Ruv);
            GameManagerBase.PuppetList.Add(puppet);
            GameManagerBase.PlayerInfo_Dic[id] = puppet;

            // Characters 12 and 13 stand on either side of the crate, inside the reach of what it drops.
            var at = i == 0 ? new Vector3(0f, 0f, -3f) : CratePos with { X = i == 1 ? 0.88f : -0.88f, Y = 0f };
            var character = manager.CreateCharacter(puppet, at, Quaternion.Identity)!;
            character.OnCharUseItemCall += (c, data) => driver.ItemUses.Add(c.PuppetId + " " + data.CharacterEffectEnum);
            driver.Characters.Add(character);
        }

        var props = BundleArchive.FindOpen(ArenaPropContent.Bundle) ?? BundleArchive.Open(BundleArchive.PathOf(ArenaPropContent.Bundle.ToLowerInvariant())!)!;
        driver.Crate = Place(props, ArenaPropContent.Crate, CratePos, CrateViewId).GetComponent<SceneProp>()!;
        driver.Ball = Place(props, ArenaPropContent.Football, BallPos, BallViewId).GetComponent<SceneProp>()!;
        driver.Coin = Place(props, ArenaPropContent.Coin, CoinPos, CoinViewId, static coin => coin.GetComponent<SphereCollider>()!.Radius = 0.75f).GetComponent<PUNGainableObject>()!;
        driver.Ride = Ride();
        driver.Ride.OnPickUpCall.AddListener(driver.RideWinners.Add);
        driver.Weapons = [Weapon(driver.Characters[1], 0.6f), Weapon(driver.Characters[2], -0.6f)];
        Probe(ProbeName, driver.Facts);
    }

    // The template under an inactive holder, so its views take their scene ids (in tree order) before they register.
    private static SceneObject Place(BundleArchive bundle, string name, Vector3 at, int firstViewId, Action<SceneObject>? configure = null)
    {
        var holder = new SceneObject(name + "Holder");
        holder.SetActive(false);
        var root = bundle.LoadAsset<Template>(name)!.Instantiate(at, Quaternion.Identity, holder.Transform)!;
        var views = new List<NetworkView>();
        root.GetComponentsInChildren(views, includeInactive: true);
        for (var i = 0; i < views.Count; i++)
        {
            views[i].ViewId = firstViewId + i;
        }

        configure?.Invoke(root);
        holder.SetActive(true);
        return root;
    }

    private static PickUpRequester Ride()
    {
        var obj = new SceneObject("RidePoint");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0.5f, 8f);
        obj.AddComponent<NetworkView>().ViewId = RideViewId;
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        var point = obj.AddComponent<PickUpRequester>();
        obj.SetActive(true);
        return point;
    }

    // A damage hit box of the character's, over the crate's side: every client switches it, the crate's owner takes its hits.
    private static HPAffector Weapon(PlayerManager character, float x)
    {
        var obj = new SceneObject("Weapon" + character.PuppetId);
        obj.SetActive(false);
        obj.Transform.Position = CratePos with { X = x };
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = FirstWeaponViewId + character.PuppetId;
        view.OwnerActorNumber = character.View!.OwnerActorNumber;
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        var weapon = obj.AddComponent<HPAffector>();
        weapon.Damage = 1;
        weapon.Grade = 1;
        weapon.Interval = 0.3f;
        obj.SetActive(true);
        weapon.CharCore = character;
        weapon.AddExcludeObject(character.SceneObject);
        return weapon;
    }

    private sealed class Driver : Behaviour
    {
        private int _phase;
        private bool _wasDead;
        private int _deaths;
        private int _deathAt;
        private int _respawnAt;
        private readonly List<int> _ballHolders = [];
        private readonly SortedSet<string> _sent = new(StringComparer.Ordinal);
        private PlayerInfo? _ballHolder;

        public int? Start { get; set; }

        public List<PlayerManager> Characters { get; } = [];

        public List<string> ItemUses { get; } = [];

        public List<int> RideWinners { get; } = [];

        public SceneProp Crate { get; set; } = null!;

        public SceneProp Ball { get; set; } = null!;

        public PUNGainableObject Coin { get; set; } = null!;

        public PickUpRequester Ride { get; set; } = null!;

        public HPAffector[] Weapons { get; set; } = [];

        public PropFacts Facts() => new(
            RealtimeNetwork.ServerTimestamp,
            Crate.HP,
            _deaths,
            _deathAt,
            _respawnAt,
            (int)Crate.LastDroppedEffect,
            Crate.CurTouchPuppetId,
            [.. ItemUses],
            Coin.OwnerPuppet?.InGameID ?? 0,
            Coin.RequestPuppetList.Count,
            [.. RideWinners],
            [.. _ballHolders],
            Ball.View!.OwnerActorNumber,
            [.. _sent]);

        protected override void OnUpdate()
        {
            Watch();
            if (Start is not { } start)
            {
                return;
            }

            var elapsed = unchecked(RealtimeNetwork.ServerTimestamp - start);

            if (_phase == 0 && elapsed >= 0)
            {
                _phase++;
                Array.ForEach(Weapons, static weapon => weapon.SetIsWorking(true));
            }
            else if (_phase == 1 && elapsed >= WeaponsOffMs)
            {
                _phase++;
                Array.ForEach(Weapons, static weapon => weapon.SetIsWorking(false));
            }
            else if (_phase == 2 && elapsed >= ClaimMs)
            {
                _phase++;
                Coin.Work();
                foreach (var character in Characters.Where(static c => c.IsMine && c.PuppetId != 11))
                {
                    Ride.Request();
                    Ball.Ownership.Request_GetOwnership(character.OwnerPuppet!);
                }
            }
        }

        private void Watch()
        {
            if (Crate.IsDead != _wasDead)
            {
                _wasDead = Crate.IsDead;
                if (_wasDead)
                {
                    _deaths++;
                    _deathAt = RealtimeNetwork.ServerTimestamp;
                }
                else
                {
                    _respawnAt = RealtimeNetwork.ServerTimestamp;
                }
            }

            if (Coin.RequestPuppetList.Count > 0)
            {
                _sent.Add("coin");
            }

            if (new[] { Crate.NoDamageItem, Crate.DoubleDamageItem, Crate.SpeedUpItem, Crate.HealItem, Crate.StaminaFullItem, Crate.ChargingUpItem }.Any(static item => item!.IsSendRequest))
            {
                _sent.Add("item");
            }

            if (Ball.Ownership.OwnerPuppet != _ballHolder)
            {
                _ballHolder = Ball.Ownership.OwnerPuppet;
                _ballHolders.Add(_ballHolder?.InGameID ?? 0);
            }
        }
    }
}
