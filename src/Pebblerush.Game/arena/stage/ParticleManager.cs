using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>An empty facade kept for callers that name an effect; it plays nothing.</summary>
public static class ParticleManager
{
    public static void Play(string name, Transform container)
    {
    }
}
