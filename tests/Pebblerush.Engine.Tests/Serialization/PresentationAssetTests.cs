/*
 * Checks that sprites, clips, animator controllers, materials and the components using them
 * survive being written to a bundle and read back. Both tests author objects in memory, collect
 * them in a BundleWriter, write the bundle into the folder owned by the test and open that file
 * with BundleArchive. One test loads the assets themselves, including a texture kept in a second
 * bundle. The other loads a template, instantiates it and compares its components' references with
 * what the bundle hands out.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Serialization;

/// <summary>The presentation layer's assets and components go through the serializer with no special case.</summary>
[Collection(EngineCollection.Name)]
public sealed class PresentationAssetTests : EngineTest
{
    private readonly AssetFolders _folders;

    /// <summary>
    /// xunit creates a new instance of the class for a test, so the two tests do not share a bundle
    /// folder.
    /// </summary>
    public PresentationAssetTests() => _folders = new AssetFolders();

    public override void Dispose()
    {
        // The base class is disposed while the bundle folder is still there; the folder goes last.
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void SpritesClipsControllersAndMaterials_RoundTripWithReferences()
    {
        var textures = new BundleWriter("textures");
        var atlas = textures.Add("Atlas", new Texture { Name = "Atlas", Width = 256, Height = 128 });
        var ui = new BundleWriter("ui");
        // The sprite gets no name of its own here. The assertion below expects "Atlas", the name
        // of its texture.
        ui.Add("Star", Sprite.Create(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0f)));
        ui.Add("Click", new AudioClip { Name = "Click", Length = 0.25f });
        var controller = new AnimatorController { Name = "Hero" }.AddParameter("Run", AnimatorParameterKind.Bool);
        var layer = new AnimatorLayer();
        // AddState hands back the new state, so the event is attached to Idle and not to the
        // layer.
        layer.AddState("Idle", 1f, loop: true).Events.Add(new AnimationEvent { Time = 0.5f, FunctionName = "OnStep", StringParameter = "left" });
        layer.AddState("Run", 0.6f, loop: true);
        layer.Transitions.Add(new AnimatorTransition { From = "Idle", To = "Run", Conditions = [new AnimatorCondition { Parameter = "Run", Mode = AnimatorConditionMode.If }] });
        controller.Layers.Add(layer);
        ui.Add("HeroController", controller);
        var material = new Material("Toon") { Name = "Skin", MainTexture = atlas, Color = new Color(1, 0.5f, 0.25f, 1) };
        material.EnableKeyword("_RIM");
        ui.Add("Skin", material);
        // The ui bundle refers to the atlas, so the textures bundle must also be on disk, although
        // the test opens only ui.
        textures.WriteTo(_folders.BundleFolder);
        var path = ui.WriteTo(_folders.BundleFolder);
        // The reset stands between writing and opening, so the loaded references have to be
        // resolved from the written files and not from addresses noted while authoring.
        AssetAddresses.Reset();

        var bundle = BundleArchive.Open(path)!;

        var star = bundle.LoadAsset<Sprite>("Star")!;
        Assert.Equal(("Atlas", new Rect(0, 0, 64, 64), new Vector2(0.5f, 0f)), (star.Name, star.Rect, star.Pivot));
        // The size 256 by 128 is stored only with the atlas in the other bundle, so reading it
        // proves that the reference was followed across bundles.
        Assert.Equal((256, 128), (star.Texture!.Width, star.Texture.Height));
        Assert.Equal(0.25f, bundle.LoadAsset<AudioClip>("Click")!.Length);
        var loadedController = bundle.LoadAsset<AnimatorController>("HeroController")!;
        Assert.Equal(AnimatorParameterKind.Bool, Assert.Single(loadedController.Parameters).Kind);
        var idle = loadedController.Layers[0].States[0];
        Assert.Equal(("Idle", true, "OnStep", "left"), (idle.Name, idle.Loop, idle.Events[0].FunctionName, idle.Events[0].StringParameter));
        Assert.Equal(AnimatorConditionMode.If, loadedController.Layers[0].Transitions[0].Conditions[0].Mode);
        var skin = bundle.LoadAsset<Material>("Skin")!;
        Assert.Equal(("Toon", new Color(1, 0.5f, 0.25f, 1), 256), (skin.ShaderName, skin.Color, skin.MainTexture!.Width));
        Assert.True(skin.IsKeywordEnabled("_RIM"));
        Logs.AssertNoErrors();
        // A value that was skipped with a mere warning would pass the error check, so warnings
        // have to be absent too.
        Assert.Empty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void TemplateWithPresentationComponents_KeepsTheirAssetReferences()
    {
        var assets = new BundleWriter("ui");
        var clip = assets.Add("Click", new AudioClip { Name = "Click", Length = 0.25f });
        var controller = assets.Add("HeroController", new AnimatorController { Name = "HeroController" }.AddParameter("Run", AnimatorParameterKind.Trigger));
        var material = assets.Add("Skin", new Material { Name = "Skin" });
        var root = AuthoringObjects.Create("Hero");
        var source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        root.AddComponent<Animator>().Controller = controller;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        assets.AddTemplate("Hero", root);
        var path = assets.WriteTo(_folders.BundleFolder);
        AssetAddresses.Reset();

        var bundle = BundleArchive.Open(path)!;
        var instance = bundle.LoadAsset<Template>("Hero")!.Instantiate()!;

        // Identity is compared, not content: the component must hold the very object that the
        // bundle returns for that name, not a copy made for the instance.
        Assert.Same(bundle.LoadAsset("Click"), instance.GetComponent<AudioSource>()!.Clip);
        Assert.True(instance.GetComponent<AudioSource>()!.Loop);
        // The parameter is asked of the animator, so this passes only when the loaded controller
        // has reached the component.
        Assert.True(instance.GetComponent<Animator>()!.HasParameter("Run"));
        Assert.Same(bundle.LoadAsset("Skin"), instance.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The authored renderer must still hold the authored material after the template was
        // written, loaded and instantiated.
        Assert.Same(material, renderer.SharedMaterial);
        Logs.AssertNoErrors();
    }
}
