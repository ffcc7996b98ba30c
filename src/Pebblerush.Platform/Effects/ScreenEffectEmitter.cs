using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Effects;

/// <summary>One burst of a <see cref="ScreenEffectEmitter"/>: the kind, where on the screen plane, and the game time.</summary>
public readonly record struct ScreenEffect(int Kind, Vector2 Position, float GameTime);

/// <summary>
/// A 2D screen-effect emitter: emits a burst of a numbered kind (which kinds exist is the template's) at a point of the
/// screen plane. Nothing is drawn; the emitter keeps its last burst and a count, and announces each one.
/// </summary>
public sealed class ScreenEffectEmitter : Behaviour
{
    /// <summary>Raised for every burst, after it is recorded.</summary>
    public event Action<ScreenEffect>? Emitted;

    /// <summary>How many bursts this emitter has emitted.</summary>
    public int EmitCount { get; private set; }

    /// <summary>The latest burst; none before the first.</summary>
    public ScreenEffect? LastEffect { get; private set; }

    /// <summary>Emits a burst of <paramref name="kind"/> at <paramref name="position"/>; an inactive or disabled emitter emits nothing.</summary>
    public void Emit(int kind, Vector2 position)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var effect = new ScreenEffect(kind, position, Time.GameTime);
        EmitCount++;
        LastEffect = effect;
        Emitted?.Invoke(effect);
    }
}
