namespace Pebblerush.Engine;

/// <summary>The ears of the scene: positional sources are heard from this object's position. One is used at a time.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> s_enabled = [];

    /// <summary>The listener in use: the first enabled one, or null when none is.</summary>
    public static AudioListener? Active => s_enabled.Count > 0 ? s_enabled[0] : null;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void OnEnabled()
    {
        s_enabled.Add(this);
        if (s_enabled.Count > 1)
        {
            Log.Warning("There are 2 audio listeners in the scene; only the first one is heard.");
        }
    }

    protected internal override void OnDisabled() => s_enabled.Remove(this);
}
