using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The blob shadow under a character or vehicle, put on the ground below its parent after each frame's updates.
/// Over a gap it stays where it was, keeping its last offset from the parent that carries it.
/// </summary>
public class PlayerShadow : Behaviour
{
    private int _collisionMask;

    protected override void OnCreate() => _collisionMask = Util.GroundMarkMask();

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is not null && Util.TryGroundBelow(parent.Position, _collisionMask, out var ground))
        {
            Transform.Position = ground;
        }
    }
}
