using System.Numerics;

namespace Pebblerush.Engine.Tests;

/// <summary>Seeded random transform trees and changes to them, for tests that compare kept values with fresh ones.</summary>
internal static class RandomTrees
{
    /// <summary><paramref name="count"/> transforms, each under a random earlier one or (a quarter of them) a root.</summary>
    public static List<Transform> Build(System.Random random, int count)
    {
        var transforms = new List<Transform>();
        for (var i = 0; i < count; i++)
        {
            var transform = new SceneObject("t" + i).Transform;
            if (i > 0 && random.Next(4) != 0)
            {
                transform.SetParent(transforms[random.Next(i)], keepWorldPose: false);
            }

            transform.LocalPosition = new Vector3(i, 0.5f * i, -i);
            transforms.Add(transform);
        }

        return transforms;
    }

    /// <summary>Moves <paramref name="target"/> under a random transform of the tree, or to the roots where that would be below itself.</summary>
    public static void Reparent(System.Random random, List<Transform> transforms, Transform target)
    {
        var parent = transforms[random.Next(transforms.Count)];
        target.SetParent(parent.IsChildOf(target) ? null : parent, keepWorldPose: random.Next(2) == 0);
    }
}
