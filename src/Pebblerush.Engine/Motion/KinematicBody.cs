namespace Pebblerush.Engine;

/// <summary>The rigid body a mover drives: the object's own, made kinematic, or a new kinematic one.</summary>
internal static class KinematicBody
{
    public static RigidBody On(SceneObject obj)
    {
        var body = obj.GetComponent<RigidBody>() ?? obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }
}
