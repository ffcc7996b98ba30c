/*
 * Checks that a laying skill plays alike on every client's copy of one character. Laying builds a
 * match with one skill per client, each holding a StandInBomb whose records the tests read, or a
 * real dice bomb on request. Each test calls Use on every copy, sends "Lay" with a die through one
 * copy's view, and runs the match for some milliseconds before it compares the copies. Those runs
 * have to outlast the link's 30 ms latency and 12 ms jitter, and the longer ones the fuse too.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Character.Vehicle;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>A stand-in time bomb: it records what the laying skill does to it and explodes by its fuse or at once.</summary>
public sealed class StandInBomb : Behaviour, ILaidBomb
{
    /// <summary>
    /// Infinity means that no fuse is running: the comparison in OnUpdate is then false on every
    /// frame, so no separate flag is needed there.
    /// </summary>
    private float _explodeAt = float.PositiveInfinity;

    public event Action<ILaidBomb>? OnLaidBombEnd;

    /// <summary>
    /// Has to be set before Use, which copies it into ArmedSeconds and computes the deadline from
    /// it; a later change moves neither.
    /// </summary>
    public float Seconds { get; set; }

    public int Face { get; private set; }

    public bool IsKinematic { get; private set; }

    public bool IsArmed { get; private set; }

    public int Explosions { get; private set; }

    /// <summary>The fuse the bomb was armed with.</summary>
    public float ArmedSeconds { get; private set; }

    public void PlaceAt(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    /// <summary>
    /// The look-at point is ignored, so tests can check which face was shown but not where it
    /// points.
    /// </summary>
    public void ShowFace(Vector3 lookAt, int num) => Face = num;

    /// <summary>
    /// Turns the fuse into an absolute deadline: with Seconds at 1.5 and GameTime at 10, the bomb
    /// goes off in the first update at 11.5 or later.
    /// </summary>
    public void Use()
    {
        IsArmed = true;
        ArmedSeconds = Seconds;
        _explodeAt = Time.GameTime + Seconds;
    }

    public void SetKinematic(bool kinematic) => IsKinematic = kinematic;

    /// <summary>
    /// Reached from OnUpdate when the fuse runs out, or by a direct call. A bomb that is not armed
    /// ignores it, so Explosions counts one blast per Use however often this is called.
    /// </summary>
    public void Explode()
    {
        if (!IsArmed)
        {
            return;
        }

        // Disarmed before the event is raised, so a handler that calls Explode again returns at
        // the check above.
        IsArmed = false;
        _explodeAt = float.PositiveInfinity;
        Explosions++;
        OnLaidBombEnd?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        if (Time.GameTime >= _explodeAt)
        {
            Explode();
        }
    }
}

/// <summary>The laying skill on a character of two or three clients, with a stand-in bomb on each copy.</summary>
[Collection(EngineCollection.Name)]
public sealed class LayingSkillTests : CharacterTest
{
    private const int Player = 11;
    private const int SkillViewId = 7001;

    public LayingSkillTests()
        : base(withSkills: true)
    {
        Layers.SetName(LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0, where the
        // characters spawn.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>
    /// Returns the skills in the order of match.Copies, one per client. With realBomb the skills
    /// hold dice bombs, and BombOf must not be used on them because its cast to StandInBomb would
    /// fail.
    /// </summary>
    private static (CharacterMatch Match, List<LayingSkill> Skills) Laying(int clients, bool realBomb = false)
    {
        var diceTemplate = realBomb ? DiceTemplate() : null;
        var match = new CharacterMatch(clients, new LinkConditions(LatencyMs: 30, JitterMs: 12, LossRate: 0), seed: 9);
        match.Spawn((Player, 1, CharacterType.Doctor, Vector3.Zero), (21, 2, CharacterType.Indian, new Vector3(0f, 0f, 8f)));
        var skills = new List<LayingSkill>();
        foreach (var (_, characters) in match.Copies)
        {
            var character = characters[Player];
            var holder = new SceneObject("Laying");
            // Stays inactive until the view, target, bomb and timings are set, so the skill is
            // first activated with its whole setup in place.
            holder.SetActive(false);
            holder.Transform.SetParent(character.Transform, false);
            var view = holder.AddComponent<NetworkView>();
            view.Client = character.View!.Client;
            // The id and the owner, actor 1 who plays Player, are the same on each client, so a
            // call sent through one copy's view finds its counterparts on the others.
            view.ViewId = SkillViewId;
            view.OwnerActorNumber = 1;
            view.Synchronization = ViewSynchronization.Off;
            var target = new SceneObject("TargetTr").Transform;
            target.SetParent(holder.Transform, false);
            target.LocalPosition = new Vector3(0f, 0.3f, 0.8f);
            var skill = holder.AddComponent<LayingSkill>();
            skill.TargetTr = target;
            if (diceTemplate is null)
            {
                skill.DiceBomb = new SceneObject("Bomb").AddComponent<StandInBomb>();
            }
            else
            {
                var dice = diceTemplate.Instantiate(holder.Transform)!;
                var bombViews = dice.GetComponentsInChildren<NetworkView>(includeInactive: true);
                for (var i = 0; i < bombViews.Length; i++)
                {
                    bombViews[i].Client = view.Client;
                    // Ids follow on from the skill's 7001: the first bomb view gets 7002, the next
                    // 7003. All copies come from one template, so the same index gives the same id
                    // on each client.
                    bombViews[i].ViewId = SkillViewId + 1 + i;
                    bombViews[i].OwnerActorNumber = 1;
                }

                skill.DiceBomb = dice.GetComponent<DiceBomb>();
            }

            // The fuse is the base plus the added seconds per pip: 1 + 0.5 x 1 = 1.5 s for a one
            // and 1 + 0.5 x 6 = 4 s for a six, which are the values the tests expect.
            skill.BaseSeconds = 1f;
            skill.AddSeconds = 0.5f;
            holder.SetActive(true);
            skills.Add(skill);
        }

        match.Run(300);
        return (match, skills);
    }

    private static StandInBomb BombOf(LayingSkill skill) => (StandInBomb)skill.Bomb!;

    /// <summary>The starter dice bomb body with the laying skill's hold on it.</summary>
    private static Template DiceTemplate()
    {
        var node = Pebblerush.Content.ObjectNode.Root("DiceBomb");
        Pebblerush.Content.Characters.BombContent.DiceBombBody(node);
        node.Add<LaidDiceBomb>();
        return Template.FromObject(node.Object);
    }

    /// <summary>
    /// A six gives a 4 s fuse. The checks 200 ms and 1200 ms after the call fall before the blast,
    /// and the last ones, at 4700 ms, after it.
    /// </summary>
    [Fact]
    public void RealDiceBomb_IsLaidWithTheRolledFaceStaysWhereItWasLaid_AndEndsTheSkillEverywhere()
    {
        var (match, skills) = Laying(2, realBomb: true);
        foreach (var skill in skills)
        {
            skill.Use();
        }

        OwnerOf(skills).View!.RPC_Now("Lay", CallTarget.All, 6);
        match.Run(200);
        var bombs = skills.Select(skill => ((LaidDiceBomb)skill.Bomb!).DiceBomb!).ToList();
        var laidAt = bombs[0].Transform.Position;
        Assert.All(bombs, bomb =>
        {
            Assert.Equal(4f, bomb.Seconds);
            Assert.Equal(6, bomb.DiceModel!.Num);
            Assert.True(bomb.IsCountingDown);
            Assert.True(Vector3.Distance(laidAt, bomb.Transform.Position) < 0.01f);
        });

        // The user walks away; the bomb stays.
        match.Owner(Player).Teleport(new Vector3(5f, 0f, -5f), Quaternion.Identity);
        match.Run(1000);
        Assert.All(bombs, bomb => Assert.True(Vector3.Distance(laidAt, bomb.Transform.Position) < 0.05f, "the laid bomb moved"));
        Assert.All(skills, skill => Assert.True(skill.IsWorking));

        match.Run(3500);
        Assert.All(skills, skill => Assert.False(skill.IsWorking));
        Assert.All(bombs, bomb => Assert.False(bomb.IsCountingDown));
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    /// <summary>
    /// Throws unless exactly one copy reports its view as its own, so a wrong ownership setup shows
    /// up here.
    /// </summary>
    private static LayingSkill OwnerOf(List<LayingSkill> skills) => skills.Single(skill => skill.View!.IsMine);

    [Theory]
    [InlineData(2, 1, 1.5f)]
    [InlineData(3, 6, 4f)]
    public void RolledDie_SetsTheFuseAndTheFaceOnEveryCopy_AndTheSkillEndsAfterTheBlast(int clients, int die, float fuse)
    {
        var (match, skills) = Laying(clients);
        // Counted per copy, so a copy that raises its end twice fails just like one that never
        // raises it.
        var ends = skills.ToDictionary(skill => skill, _ => 0);
        foreach (var skill in skills)
        {
            skill.OnEndSkillUseCall += () => ends[skill]++;
            skill.Use();
        }

        OwnerOf(skills).View!.RPC_Now("Lay", CallTarget.All, die);
        match.Run(200);

        Assert.All(skills, skill =>
        {
            Assert.Equal(LayingSkill.State.RemoteControlReady, skill.m_state);
            Assert.Equal(fuse, BombOf(skill).ArmedSeconds);
            Assert.Equal(die, BombOf(skill).Face);
            Assert.True(BombOf(skill).IsKinematic);
            Assert.True(skill.IsWorking);
            Assert.Equal(CharacterBasicStateEnum.Move, skill.CharCore!.CharBasicStateEnum);
        });

        // With the 200 ms already run, this reaches 500 ms past the fuse as counted from the call,
        // which leaves room for late delivery on the slower clients.
        match.Run((int)(fuse * 1000) + 300);

        Assert.All(skills, skill =>
        {
            Assert.Equal(1, BombOf(skill).Explosions);
            Assert.False(skill.IsWorking);
            Assert.Equal(1, ends[skill]);
        });
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    /// <summary>
    /// The rows take the nearest values on both sides of 1 to 6 and one negative. Each client
    /// judges the die for itself, so the refusal is expected once per client, the sender included.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void DieOutsideItsFaces_IsRefusedEverywhere(int die)
    {
        var (match, skills) = Laying(2);
        foreach (var skill in skills)
        {
            skill.Use();
        }

        OwnerOf(skills).View!.RPC_Now("Lay", CallTarget.All, die);
        match.Run(200);

        Assert.All(skills, skill =>
        {
            Assert.Equal(LayingSkill.State.None, skill.m_state);
            Assert.False(BombOf(skill).IsArmed);
        });
        Assert.All(match.Clients, client => Assert.Equal(1, client.Refusals.CountOf(LayingSkill.DieOutOfRange)));
    }

    /// <summary>
    /// The six gives a 4 s fuse and the last check comes 716 ms after the call, so the single
    /// explosion found there is the button's doing and not the fuse's.
    /// </summary>
    [Fact]
    public void ButtonWhileLaying_DoesNothing_WhileWalking_DetonatesEverywhere()
    {
        var (match, skills) = Laying(2);
        var owner = OwnerOf(skills);
        var input = owner.CharCore!.SceneObject.AddComponent<ScriptedInput>();
        owner.CharCore.InputSource = input;
        foreach (var skill in skills)
        {
            skill.Use();
        }

        input.Down = true;
        match.Run(32);
        input.Down = false;
        Assert.All(skills, skill => Assert.Equal(0, BombOf(skill).Explosions));

        owner.View!.RPC_Now("Lay", CallTarget.All, 6);
        match.Run(200);
        input.Down = true;
        match.Run(16);
        input.Down = false;
        match.Run(200);
        // The press alone only takes the skill to None; the bomb is still whole until the owner's
        // animation event arrives.
        Assert.All(skills, skill => Assert.Equal(LayingSkill.State.None, skill.m_state));
        Assert.All(skills, skill => Assert.Equal(0, BombOf(skill).Explosions));

        // The detonation animation's event.
        owner.OnAnimEvent("Button");
        match.Run(300);

        Assert.All(skills, skill =>
        {
            Assert.Equal(1, BombOf(skill).Explosions);
            Assert.False(skill.IsWorking);
        });
    }

    /// <summary>
    /// Three is a valid die, so the sender is the only reason left for no copy to arm its bomb.
    /// </summary>
    [Fact]
    public void LayFromANonOwner_IsDropped()
    {
        var (match, skills) = Laying(2);
        foreach (var skill in skills)
        {
            skill.Use();
        }

        skills.Single(skill => !skill.View!.IsMine).View!.RPC_Now("Lay", CallTarget.All, 3);
        match.Run(200);

        Assert.All(skills, skill => Assert.False(BombOf(skill).IsArmed));
    }
}
