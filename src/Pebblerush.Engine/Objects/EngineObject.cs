using System.Diagnostics.CodeAnalysis;

namespace Pebblerush.Engine;

/// <summary>Base of scene objects and components: an instance id, a name and the destroy operations.</summary>
public abstract class EngineObject
{
    private static int s_lastInstanceId;

    protected EngineObject()
    {
        InstanceId = ++s_lastInstanceId;
    }

    /// <summary>Small increasing number, unique within one engine run.</summary>
    public int InstanceId { get; }

    /// <summary>The object's name (a component shares its scene object's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed; it then counts as empty (see <see cref="EngineObjectExtensions.IsAlive"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyPending { get; set; }

    /// <summary>Destroys the object at the end of the current frame (or once <paramref name="delaySeconds"/> of game time passed); an object's children go with it.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f) => Destruction.Defer(target, delaySeconds);

    /// <summary>Destroys the object at once, children included, running its disable and destroy steps now.</summary>
    public static void DestroyImmediate(EngineObject? target) => Destruction.Immediate(target);

    public override string ToString() => Name + " (" + GetType().Name + ")";

    internal static void ResetInstanceIds() => s_lastInstanceId = 0;
}

/// <summary>The "destroyed counts as empty" test.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for a destroyed object or component.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? target) => target is not null && !target.IsDestroyed;
}
