using Pebblerush.Engine;

namespace Pebblerush.Platform.Tweening;

/// <summary>Steps the tweens in the engine's update point of every frame, after the behaviours' updates and routines.</summary>
internal sealed class TweenSystem : EngineSystem
{
    public static readonly TweenSystem Instance = new();

    public override void OnUpdate() => Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
