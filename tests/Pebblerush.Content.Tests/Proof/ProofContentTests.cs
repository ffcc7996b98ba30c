/*
 * Builds the content for each test and reads the proof bundles back through the engine: a table, a
 * sprite, a sound clip, an animator controller, a rig, a scene and a plain resource. The
 * constructor builds first and then sets the engine's data paths, which Open and the other loaders
 * rely on. Many checks compare object identity, to show that references between assets, and
 * between bundles, lead to the loaded object itself and not to a copy.
 */
using Pebblerush.Content.Proof;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Proof;

/// <summary>The builder's output, read back by the engine's loader as the game would read it.</summary>
[Collection(EngineCollection.Name)]
public sealed class ProofContentTests : EngineTest
{
    private readonly TempFolder _temp = new();

    public ProofContentTests()
    {
        Assert.Empty(Program.Build(_temp.Path).Problems);

        // The build resets the engine; the game would find these folders after seeding.
        ApplicationEnvironment.DataPath = _temp.Path;
        ApplicationEnvironment.StreamingAssetsPath = Path.Combine(_temp.Path, "StreamingAssets");
        // Persistent and streaming paths are one folder here, so bundles open without being copied
        // first.
        ApplicationEnvironment.PersistentDataPath = ApplicationEnvironment.StreamingAssetsPath;
    }

    public override void Dispose()
    {
        base.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Table_LoadsWithItsRowsIndexed()
    {
        var table = Open(ProofContent.AssetBundle).LoadAsset<ProofTable>(ProofContent.TableName)!;

        Assert.Equal(2, table.Rows.Count);
        // ByName is the lookup by row name, so this shows that it is filled once the table has
        // loaded, not just the row list.
        Assert.Equal(["rig", "animated"], table.ByName[ProofContent.TemplateName].Tags);
        Assert.Equal(ProofKind.Scene, table.ByName["Ground"].Kind);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void SpriteClipAndController_LoadWithTheirReferences()
    {
        var bundle = Open(ProofContent.AssetBundle);

        var sprite = bundle.LoadAsset<Sprite>(ProofContent.SpriteName)!;
        // The sprite's texture must be the same object that the bundle returns for the texture's
        // own name.
        Assert.Same(bundle.LoadAsset(ProofContent.TextureName), sprite.Texture);
        Assert.Equal(64, sprite.Width);
        Assert.Equal(1.5f, bundle.LoadAsset<AudioClip>(ProofContent.ClipName)!.Length);
        Assert.Equal(3, bundle.LoadAsset<AnimatorController>(ProofContent.ControllerName)!.Layers[0].States.Count);
    }

    [Fact]
    public void Rig_InstantiatesWithItsBonesAndAssets()
    {
        var bundle = Open(ProofContent.AssetBundle);

        var rig = bundle.LoadAsset<Template>(ProofContent.TemplateName)!.Instantiate()!;

        var renderer = rig.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The bones must be transforms of this new instance, in order from hips to head;
        // references left on the template would not match.
        Assert.Equal([rig.Transform.Find("Hips"), rig.Transform.Find("Hips/Spine"), rig.Transform.Find("Hips/Spine/Head")], renderer.Bones);
        Assert.Same(rig.Transform.Find("Hips"), renderer.RootBone);
        // Unlike bones, material and clip are shared: the instance uses the bundle's own objects.
        Assert.Same(bundle.LoadAsset(ProofContent.MaterialName), renderer.SharedMaterial);
        Assert.Same(bundle.LoadAsset(ProofContent.ClipName), rig.GetComponent<AudioSource>()!.Clip);
        Assert.True(rig.GetComponent<Animator>()!.HasParameter("Jump"));
        // The weapon is part of the rig but starts inactive, and Find must still reach it.
        Assert.False(rig.Transform.Find("Weapon")!.SceneObject.ActiveSelf);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Scene_LoadsFromItsBundleAndFindsTheRigInTheOther()
    {
        // The scene's spawner refers to the rig template in this bundle, so it is opened before
        // the scene loads.
        var pipeline = Open(ProofContent.AssetBundle);
        // The returned archive is not needed; opening it is what makes the scene loadable by name.
        Open(ProofContent.SceneBundle);

        var scene = Scenes.Load(ProofContent.SceneName)!;

        // Roots keep their order, so GetRoot(1) below is the main camera, which carries both the
        // spawner and the camera.
        Assert.Equal(["Ground", "Main Camera"], scene.GetRootObjects().Select(root => root.Name));
        var spawner = scene.GetRoot(1).GetComponent<ProofSpawner>()!;
        Assert.Same(pipeline.LoadAsset(ProofContent.TemplateName), spawner.Rig);
        Assert.Same(scene.GetRoot(1).Transform, spawner.Anchor);
        Assert.Equal(50f, scene.GetRoot(1).GetComponent<Camera>()!.FieldOfView);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Resource_LoadsFromTheDataFolder()
    {
        Assert.Equal("Proof content " + ContentSet.PackagedVersion, PackagedResources.Load<TextAsset>(ProofContent.ResourcePath)!.Text);
    }

    [Fact]
    public void PackagedBundles_AreListedForSeeding()
    {
        // Paths are relative to the streaming folder, and each bundle is followed by its manifest.
        // The filter leaves out the other bundles of the build.
        Assert.Equal(
            ["AssetBundle/proof/pipeline", "AssetBundle/proof/pipeline.manifest", "AssetBundle/proof/scene", "AssetBundle/proof/scene.manifest"],
            StreamingAssets.List("AssetBundle").Where(static path => path.StartsWith("AssetBundle/proof/", StringComparison.Ordinal)));
    }

    private static BundleArchive Open(string bundleName)
    {
        // Names are lowered to match the files, and a bundle that fails to open stops the test
        // here, before any asset is read.
        var bundle = BundleArchive.Open(BundleArchive.PathOf(bundleName.ToLowerInvariant())!);
        Assert.NotNull(bundle);
        return bundle;
    }
}
