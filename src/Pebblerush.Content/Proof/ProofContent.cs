/*
 * Fills a content set with one connected example of several asset kinds, spread over an asset
 * bundle, a scene bundle and the packaged resources. Define creates the assets in order of
 * dependence: the texture feeds the sprite and material, then clip, controller and material feed
 * the rig, and the rig template feeds the scene's spawner. The private builders return finished
 * trees or controllers and store nothing themselves, so registration stays in Define.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Content.Proof;

/// <summary>
/// A small content set that exercises the whole pipeline: a table, a sprite cut from a texture, an audio clip, an
/// animator controller, a material, a rig template with nested children and references inside and outside its
/// tree, an engine scene in its own bundle, and a packaged resource.
/// </summary>
public static class ProofContent
{
    public const string AssetBundle = "Proof/Pipeline";
    public const string SceneBundle = "Proof/Scene";
    public const string TableName = "ProofTable";
    public const string TextureName = "ProofTexture";
    public const string SpriteName = "ProofSprite";
    public const string ClipName = "ProofClip";
    public const string ControllerName = "ProofController";
    public const string MaterialName = "ProofMaterial";
    public const string TemplateName = "ProofRig";
    public const string SceneName = "ProofScene";
    public const string ResourcePath = "Proof/About";

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Add(AssetBundle, TableName, new ProofTable
        {
            Rows =
            [
                new ProofRow { Name = "Ground", Kind = ProofKind.Scene, Count = 1, Offset = new Vector3(0, -0.5f, 0) },
                new ProofRow { Name = TemplateName, Kind = ProofKind.Asset, Count = 4, Tags = ["rig", "animated"] },
            ],
        });

        var texture = content.Add(AssetBundle, TextureName, new Texture { Name = TextureName, Width = 128, Height = 64 });
        // The rectangle takes a 64 by 64 piece from the 128 by 64 texture, half its width at full
        // height. The pivot is a fraction of the piece: halfway along x and at zero on y.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0f));
        // Create is given no name, so the sprite gets the one it is registered under here.
        sprite.Name = SpriteName;
        content.Add(AssetBundle, SpriteName, sprite);
        var clip = content.Add(AssetBundle, ClipName, new AudioClip { Name = ClipName, Length = 1.5f });
        var controller = content.Add(AssetBundle, ControllerName, Controller());
        var material = content.Add(AssetBundle, MaterialName, new Material("Toon") { Name = MaterialName, MainTexture = texture });

        // AddTemplate returns the stored template, which the spawner then refers to from the scene
        // bundle; this gives the set a reference that crosses bundles.
        var rig = content.AddTemplate(AssetBundle, TemplateName, Rig(clip, controller, material));
        content.AddScene(SceneBundle, SceneName, Ground(material), Spawn(rig));
        content.Resources.Add(ResourcePath, new TextAsset("About", "Proof content " + content.Version));
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController { Name = ControllerName }.AddParameter("Run", AnimatorParameterKind.Bool).AddParameter("Jump", AnimatorParameterKind.Trigger);
        var layer = new AnimatorLayer();
        layer.AddState("Idle", 1f, loop: true);
        // The event lies at 0.3 in a state 0.6 long, so it falls halfway through each loop.
        layer.AddState("Run", 0.6f, loop: true).Events.Add(new AnimationEvent { Time = 0.3f, FunctionName = "OnFootstep" });
        layer.AddState("Jump", 0.8f, loop: false);
        // The two Run transitions test the same Bool in opposite ways: set leads from Idle to Run,
        // cleared leads back.
        layer.Transitions.Add(new AnimatorTransition { From = "Idle", To = "Run", Conditions = [new AnimatorCondition { Parameter = "Run", Mode = AnimatorConditionMode.If }] });
        layer.Transitions.Add(new AnimatorTransition { From = "Run", To = "Idle", Conditions = [new AnimatorCondition { Parameter = "Run", Mode = AnimatorConditionMode.IfNot }] });
        // Unlike the two above, this transition sets no From state, and its condition names the
        // Trigger parameter.
        layer.Transitions.Add(new AnimatorTransition { To = "Jump", Conditions = [new AnimatorCondition { Parameter = "Jump", Mode = AnimatorConditionMode.If }] });
        controller.Layers.Add(layer);
        return controller;
    }

    private static ObjectNode Rig(AudioClip clip, AnimatorController controller, Material material)
    {
        var root = ObjectNode.Root(TemplateName);
        root.Add<Animator>(animator => animator.Controller = controller);
        root.Add<AudioSource>(source =>
        {
            source.Clip = clip;
            source.Loop = true;
        });
        // Positions are local to the parent, so the heights add up: hips at 1, spine at 1.3 and
        // head at 1.7 above the root.
        root.Child("Hips", hips => hips.At(new Vector3(0, 1, 0)).Child("Spine", spine => spine.At(new Vector3(0, 0.3f, 0)).Child("Head", head => head.At(new Vector3(0, 0.4f, 0)))));
        var body = root.Child("Body");
        body.Add<SkinnedMeshRenderer>(renderer =>
        {
            renderer.SharedMaterial = material;
            // The bones are found by path below the root, so the hips must be built before this
            // runs; ObjectNode.Find throws on a missing path. These references stay inside the
            // tree, whereas material, clip and controller point outside it.
            renderer.Bones = [root.Find("Hips"), root.Find("Hips/Spine"), root.Find("Hips/Spine/Head")];
            renderer.RootBone = root.Find("Hips");
        });
        root.Child("Weapon").Inactive();
        return root;
    }

    private static ObjectNode Ground(Material material)
    {
        // For a mesh one unit high and centred on its origin, this offset and scale put the top of
        // the ground at y = 0.
        var ground = ObjectNode.Root("Ground").At(new Vector3(0, -0.5f, 0), scale: new Vector3(20, 1, 20));
        ground.Add<MeshFilter>();
        ground.Add<MeshRenderer>(renderer => renderer.SharedMaterial = material);
        return ground;
    }

    /// <summary>
    /// The spawner gets one reference of each sort: the rig is a template from the other bundle,
    /// and the anchor is the transform of the camera object it sits on.
    /// </summary>
    private static ObjectNode Spawn(Template rig)
    {
        var camera = ObjectNode.Root("Main Camera").At(new Vector3(0, 5, -10), new Vector3(20, 0, 0)).Tagged("MainCamera");
        camera.Add<Camera>(view => view.FieldOfView = 50f);
        camera.Add<ProofSpawner>(spawner =>
        {
            spawner.Rig = rig;
            spawner.Anchor = camera.Transform;
        });
        return camera;
    }
}
