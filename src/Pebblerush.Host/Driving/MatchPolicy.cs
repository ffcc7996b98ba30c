using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A scripted player's hands in a match, as a small seeded policy over what it sees (<see cref="MatchFacts"/>): it
/// holds the movement stick toward the nearest opponent (or the ball in football), turning aside for an item it passes
/// near (and going for one when there is nobody to fight); items take effect as they are picked up. In range of an
/// opponent or the ball it pushes the skill
/// stick toward it, holds the charge a moment and lets go (at the ball: a kick); now and then it taps the jump button
/// when it shows.
/// Everything goes through the HUD's sticks and buttons, as a person's thumbs would.
/// </summary>
public sealed class MatchPolicy
{
    /// <summary>The movement stick's name.</summary>
    public const string MoveStick = InputSource.MoveStickName;

    /// <summary>The skill stick's name: held to charge, let go to cast.</summary>
    public const string SkillStick = InputSource.SkillStickName;

    /// <summary>The HUD's jump button.</summary>
    public const string JumpButton = "m_jumpBtn";

    /// <summary>The mode of the first run's training match.</summary>
    public const string TrainingMode = "Tutorial";

    /// <summary>How near an opponent must be, in metres, before the player starts a skill.</summary>
    public const float SkillRange = 6f;

    /// <summary>How near the ball must be, in metres, before the player charges a kick.</summary>
    public const float KickRange = 2.5f;

    /// <summary>How near an item must be, in metres, for the player to turn aside and take it.</summary>
    public const float ItemDetourRange = 4f;

    private const double MinChargeSeconds = 0.3;
    private const double MaxChargeSeconds = 1.2;
    private const double CooldownSeconds = 0.8;
    private const double JumpChancePerSecond = 0.05;

    private readonly Random _random;
    private bool _moving;
    private bool _charging;
    private double _releaseAt;
    private double _nextSkillAt;
    private double _last = double.NaN;

    /// <param name="seed">Draws the charge times, the aim's jitter and the jumps; the same seed plays the same.</param>
    public MatchPolicy(int seed) => _random = new Random(seed);

    /// <summary>Skills cast so far (let go after a charge).</summary>
    public int Casts { get; private set; }

    /// <summary>One look at the match and the hands that follow; <paramref name="now"/> is world seconds.</summary>
    public void Step(ClientSandbox client, MatchFacts facts, double now)
    {
        ArgumentNullException.ThrowIfNull(facts);
        var item = facts.Item is [var itemX, var itemZ] ? (itemX, itemZ) : ((float, float)?)null;
        var (target, targetX, targetZ) = Aim(facts.Target, facts.X, facts.Z, facts.TargetX, facts.TargetZ, item);
        Step(client, Engaged(facts.InMatch, facts.State, facts.Mode, facts.Dead, target), target, facts.X, facts.Z, targetX, targetZ, now);
    }

    /// <summary>The same look through the slots a player reads in play (<see cref="ClientSandbox.PlayMatch"/>).</summary>
    public void Step(ClientSandbox client, MatchSlots slots, double now)
    {
        var (target, targetX, targetZ) = Aim(slots.Target, slots.X, slots.Z, slots.TargetX, slots.TargetZ, slots.HasItem ? (slots.ItemX, slots.ItemZ) : null);
        Step(client, Engaged(slots.InMatch, slots.State, slots.Mode, slots.Dead, target), target, slots.X, slots.Z, targetX, targetZ, now);
    }

    /// <summary>What to go for: an item within <see cref="ItemDetourRange"/> (or any item with nothing else to go for), else the target.</summary>
    public static (string Target, float X, float Z) Aim(string target, float fromX, float fromZ, float targetX, float targetZ, (float X, float Z)? item)
    {
        if (item is not { } at)
        {
            return (target, targetX, targetZ);
        }

        var dx = at.X - fromX;
        var dz = at.Z - fromZ;
        return target.Length == 0 || target == "item" || ((dx * dx) + (dz * dz)) <= ItemDetourRange * ItemDetourRange
            ? ("item", at.X, at.Z)
            : (target, targetX, targetZ);
    }

    // The training match never enters play: its lessons unlock the sticks instead.
    private static bool Engaged(bool inMatch, string state, string mode, bool dead, string target) =>
        inMatch && (state == "Play" || mode == TrainingMode) && !dead && target.Length != 0;

    private void Step(ClientSandbox client, bool engaged, string target, float fromX, float fromZ, float targetX, float targetZ, double now)
    {
        ArgumentNullException.ThrowIfNull(client);
        var elapsed = double.IsNaN(_last) ? 0 : now - _last;
        _last = now;
        if (!engaged)
        {
            LetGo(client);
            return;
        }

        var dx = targetX - fromX;
        var dz = targetZ - fromZ;
        var distance = MathF.Sqrt((dx * dx) + (dz * dz));
        var (x, y) = distance > 1e-3f ? (dx / distance, dz / distance) : (0f, 1f);
        _moving = client.Input.HoldStick(MoveStick, x, y);

        if (_charging && now >= _releaseAt)
        {
            client.Input.ReleaseStick(SkillStick);
            _charging = false;
            _nextSkillAt = now + CooldownSeconds;
            Casts++;
        }
        else if (!_charging && now >= _nextSkillAt && target != "item" && distance <= (target == "ball" ? KickRange : SkillRange))
        {
            // A thumb is never exact: the aim wanders a little around the target.
            var jitter = (float)((_random.NextDouble() - 0.5) * 0.3);
            _charging = client.Input.HoldStick(SkillStick, x - (y * jitter), y + (x * jitter));
            _releaseAt = now + MinChargeSeconds + (_random.NextDouble() * (MaxChargeSeconds - MinChargeSeconds));
        }

        if (elapsed > 0 && _random.NextDouble() < JumpChancePerSecond * elapsed && client.Input.IsShown(JumpButton))
        {
            client.Input.Tap(JumpButton);
        }
    }

    /// <summary>Lets go of both sticks (outside play, while down, with nothing to go for).</summary>
    public void LetGo(ClientSandbox client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (_moving)
        {
            client.Input.ReleaseStick(MoveStick);
            _moving = false;
        }

        if (_charging)
        {
            client.Input.ReleaseStick(SkillStick);
            _charging = false;
        }
    }
}
