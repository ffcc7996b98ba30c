using System.Globalization;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Animation-event handling that several skills share.</summary>
public static class SkillEvents
{
    private static readonly List<ParticleSystem> s_effects = [];

    /// <summary>
    /// A numbered event: "…Affector…Start…_N" / "…Affector…End…_N" switch group N on or off, "…Vfx…_N" replays
    /// effect N. Other names, and numbers past the lists, do nothing.
    /// </summary>
    public static void Numbered(string str, List<AffectorContainer> groups, List<ParticleSystem> effects)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(groups);
        ArgumentNullException.ThrowIfNull(effects);
        var cut = str.LastIndexOf('_');
        if (cut < 0 || !int.TryParse(str.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return;
        }

        if (str.Contains("Affector", StringComparison.Ordinal))
        {
            if (index >= groups.Count || !groups[index].IsAlive())
            {
                return;
            }

            if (str.Contains("Start", StringComparison.Ordinal))
            {
                groups[index].SetIsWorking(true);
            }
            else if (str.Contains("End", StringComparison.Ordinal))
            {
                groups[index].SetIsWorking(false);
            }
        }
        else if (str.Contains("Vfx", StringComparison.Ordinal) && index < effects.Count && effects[index].IsAlive())
        {
            Replay(effects[index].SceneObject);
        }
    }

    /// <summary>Stops and plays again every effect on <paramref name="root"/> and below it, the object first, then depth first.</summary>
    public static void Replay(SceneObject? root)
    {
        if (!root.IsAlive())
        {
            return;
        }

        root.GetComponentsInChildren(s_effects, includeInactive: true);
        foreach (var vfx in s_effects)
        {
            vfx.Stop();
            vfx.Play();
        }

        s_effects.Clear();
    }

    /// <summary>Plays the named sound as a 3D sound following <paramref name="target"/>; nothing for an empty name or without the sound manager.</summary>
    public static void PlayFollowing(string name, Transform target)
    {
        if (!string.IsNullOrEmpty(name) && SoundManager.isAlive)
        {
            SoundManager.Instance.PlaySound3DFollowTransformAndForget(name, target);
        }
    }
}
