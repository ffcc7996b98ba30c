namespace Pebblerush.Engine;

/// <summary>Steps every live animator once per frame, after the updates and routines and before the late updates.</summary>
internal sealed class AnimatorSystem : EngineSystem
{
    private static readonly AnimatorSystem s_instance = new();
    private static readonly List<Animator> s_live = [];

    public static void Add(Animator animator)
    {
        EngineRuntime.AddSystem(s_instance);
        s_live.Add(animator);
    }

    public static void Remove(Animator animator) => s_live.Remove(animator);

    public static void Reset() => s_live.Clear();

    public override void OnUpdate()
    {
        float deltaTime = Time.DeltaTime;
        // Backwards, so an event that disables an animator does not make the pass skip another.
        for (int i = s_live.Count - 1; i >= 0; i--)
        {
            if (i < s_live.Count)
            {
                s_live[i].Step(deltaTime);
            }
        }
    }
}
