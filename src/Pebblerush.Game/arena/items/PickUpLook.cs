using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>How a claimable object looks when offered and when taken: its model and its trigger go together.</summary>
public static class PickUpLook
{
    /// <summary>Model and trigger on (offered) or off (taken); a taken object also plays its catch effect.</summary>
    public static void Set(bool offered, SceneObject? model, Collider? trigger, ParticleSystem? catchEffect = null)
    {
        if (model.IsAlive())
        {
            model.SetActive(offered);
        }

        if (trigger.IsAlive())
        {
            trigger.Enabled = offered;
        }

        if (!offered && catchEffect.IsAlive())
        {
            catchEffect.Play();
        }
    }
}
