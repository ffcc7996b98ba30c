using System.Collections;
using Pebblerush.Engine;

namespace Tinderwick.Backend;

/// <summary>
/// Runs the backend client's timed routines (the retry waits) on one object kept across scene loads, so a
/// pending retry survives a scene change.
/// </summary>
public sealed class BackEndCoroutiner : Behaviour
{
    /// <summary>The name of the runner's scene object.</summary>
    public const string ObjectName = "BackendCoroutiner";

    private static BackEndCoroutiner? instance;

    /// <summary>Drops the runner reference; for <see cref="Com.Quillhaven.Pebblerush.GameStatics.Reset"/>.</summary>
    internal static void ForgetInstance() => instance = null;

    /// <summary>The runner; created on first use, and again after its object was destroyed.</summary>
    public static BackEndCoroutiner Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var host = new SceneObject(ObjectName);
                Scenes.KeepAcrossLoads(host);
                instance = host.AddComponent<BackEndCoroutiner>();
            }

            return instance;
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the runner and returns its handle.</summary>
    public static Routine Start(IEnumerator routine) => Instance.StartRoutine(routine);
}
