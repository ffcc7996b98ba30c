using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A confirmed hit of a thrown weapon: the victim's view id and the seconds since the throw.</summary>
public sealed class ThrowHitEvent : AuthoredEvent<int, float>
{
}
