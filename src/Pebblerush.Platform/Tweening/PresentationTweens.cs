using Pebblerush.Engine;

namespace Pebblerush.Platform.Tweening;

/// <summary>Tweens of a camera's field of view and an audio source's volume, targeted at the component.</summary>
public static class PresentationTweens
{
    /// <summary>Changes the field of view to <paramref name="fieldOfView"/> degrees.</summary>
    public static Tween TweenFieldOfView(this Camera camera, float fieldOfView, float duration) =>
        Tweens.To(() => camera.FieldOfView, value => camera.FieldOfView = value, fieldOfView, duration).SetTarget(camera);

    /// <summary>Fades the volume to <paramref name="volume"/>.</summary>
    public static Tween TweenVolume(this AudioSource source, float volume, float duration) =>
        Tweens.To(() => source.Volume, value => source.Volume = value, volume, duration).SetTarget(source);
}
