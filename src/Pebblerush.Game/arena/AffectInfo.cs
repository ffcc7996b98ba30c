using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A hit box's record of one target: the target may be hit again once the game clock is past <see cref="TimeStamp"/>.</summary>
public sealed class AffectInfo
{
    public SceneObject? Target;

    /// <summary>Seconds on the game clock.</summary>
    public float TimeStamp;
}
