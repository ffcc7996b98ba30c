using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A drag rotation that glides: a drag adds to the turn still to be applied, and every frame a share of that turn
/// (1 - e^(-Dampening x frame time)) is applied, so the model keeps turning for a moment after the finger stops.
/// </summary>
public sealed class ManualRotate2DSmooth : ManualRotate2D
{
    public float Dampening = 10f;

    public Quaternion remainingDelta = Quaternion.Identity;

    /// <summary>Adds the turn of <paramref name="delta"/> to the remaining turn instead of turning at once.</summary>
    public override void Rotate(Vector2 delta)
    {
        var before = Transform.LocalRotation;
        base.Rotate(delta);
        var after = Transform.LocalRotation;
        remainingDelta *= Quaternion.Inverse(before) * after;
        Transform.LocalRotation = before;
    }

    /// <summary>Drops the turn still to be applied.</summary>
    public void ClearDelta() => remainingDelta = Quaternion.Identity;

    protected override void OnUpdate()
    {
        var factor = Dampening < 0f ? 1f : 1f - MathF.Exp(-Dampening * Time.DeltaTime);
        var next = Quaternion.Slerp(remainingDelta, Quaternion.Identity, factor);
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.Inverse(next) * remainingDelta;
        remainingDelta = next;
    }
}
