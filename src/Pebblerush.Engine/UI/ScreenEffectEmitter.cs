using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Emits short 2D screen effects of numbered kinds at screen positions. Nothing is drawn; each emission is
/// counted and raised so tests and the host can see it.
/// </summary>
public sealed class ScreenEffectEmitter : Behaviour
{
    /// <summary>Raised with the kind and position of each emission.</summary>
    public event Action<int, Vector2>? Emitted;

    /// <summary>Number of emissions so far.</summary>
    public int EmitCount { get; private set; }

    /// <summary>The kind of the latest emission, -1 before the first.</summary>
    public int LastKind { get; private set; } = -1;

    /// <summary>The position of the latest emission.</summary>
    public Vector2 LastPosition { get; private set; }

    /// <summary>Emits effect <paramref name="kind"/> at <paramref name="position"/>; nothing while disabled or inactive.</summary>
    public void Emit(int kind, Vector2 position)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        EmitCount++;
        LastKind = kind;
        LastPosition = position;
        Emitted?.Invoke(kind, position);
    }
}
