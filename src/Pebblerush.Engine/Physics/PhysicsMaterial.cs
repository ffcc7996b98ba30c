namespace Pebblerush.Engine;

/// <summary>
/// Surface properties of a collider. Two touching surfaces use the average of their frictions and the larger of
/// their bouncinesses, so a bouncy ball bounces by its own material on any floor.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material of colliders that have none.</summary>
    public static readonly PhysicsMaterial Default = new();

    /// <summary>Friction coefficient, 0 (ice) and up; 0.6 by default.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Share of the approach speed returned on impact, 0 (dead) to 1 (fully elastic).</summary>
    public float Bounciness { get; set; }

    internal static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) => (a.Friction + b.Friction) * 0.5f;

    internal static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) => Math.Clamp(MathF.Max(a.Bounciness, b.Bounciness), 0f, 1f);
}
