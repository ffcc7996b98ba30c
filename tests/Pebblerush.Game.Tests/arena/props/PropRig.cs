/*
 * Assembles the prop that the tests in this namespace share, handing the construction steps to
 * ArenaClaimRig.OnSceneView, which supplies the object and its view.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;

namespace Pebblerush.Game.Tests.Arena.Props;

/// <summary>Builds a networked prop (body, sphere volume, "Model" child, motor, holder arbitration) on a scene view.</summary>
public static class PropRig
{
    public static SceneProp Prop(int viewId, Vector3 at, Action<SceneObject, SceneProp>? configure = null, string tag = "Ball") =>
        ArenaClaimRig.OnSceneView<SceneProp>(viewId, (obj, prop) =>
        {
            obj.Tag = tag;
            obj.Transform.Position = at;
            var body = obj.AddComponent<RigidBody>();
            // Without gravity the prop stays at its start position even in tests that lay no
            // floor.
            body.UseGravity = false;
            obj.AddComponent<SphereCollider>().Radius = 0.5f;
            new SceneObject("Model").Transform.SetParent(obj.Transform, keepWorldPose: false);
            obj.AddComponent<PhysicalThing>();
            // Runs last, so a caller can override the defaults set above and find the components
            // already present.
            configure?.Invoke(obj, prop);
        });
}
