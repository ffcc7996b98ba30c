/*
 * Takes a small character tree through the whole template path: authored in memory, written to a
 * bundle, opened, loaded and instantiated. BuildCharacter makes the tree, Write stores it and
 * resets the asset state, and LoadTemplate joins both and returns the loaded template. The tests
 * then look at values, references inside the tree, references to other bundles, life-cycle calls
 * and what is reported for broken input. Life-cycle calls are observed through the static
 * Holder.Journal, which the constructor empties before a test.
 */
using System.Numerics;
using System.Text.Json;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Serialization;

/// <summary>
/// Tests of one xunit collection run one after another. The static journal and the engine's static
/// state depend on that.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TemplateRoundTripTests : EngineTest
{
    private readonly AssetFolders _folders;

    public TemplateRoundTripTests()
    {
        _folders = new AssetFolders();
        // The journal is static and outlives a test, and some tests compare it as a whole, so
        // entries from an earlier test would break them.
        Holder.Journal.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void BuiltTemplate_WrittenReadAndInstantiated_GivesTheSameTree()
    {
        var template = LoadTemplate(BuildCharacter, out var authored);

        var instance = template.Instantiate();

        Assert.NotNull(instance);
        // Both trees are captured again as templates and compared as raw JSON text, so a
        // difference in any written value, or in the order of the members, fails the test.
        Assert.Equal(Json(Template.FromObject(authored)), Json(Template.FromObject(instance)));
        Logs.AssertNoErrors();
        Assert.Empty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void Instance_RefersToItsOwnObjectsAndKeepsItsValues()
    {
        var instance = LoadTemplate(BuildCharacter, out _).Instantiate()!;

        var holder = instance.GetComponent<Holder>()!;
        var bone = instance.Transform.Find("Hips/Head")!;
        // The references must point into the new instance. A link back to the authored tree would
        // have the same name but fail the identity check.
        Assert.Same(bone, holder.Target);
        Assert.Same(instance.Transform.Find("Weapon")!.SceneObject, holder.Other);
        Assert.Same(bone.SceneObject.GetComponent<Holder>(), holder.Peer);
        // The list must keep its order as well as its targets: hips first, then head, as
        // BuildCharacter fills it.
        Assert.Equal([instance.Transform.Find("Hips")!, bone], holder.Bones);
        Assert.Equal(("secret", 3, Flavour.Sour, 0.5f), (holder.Secret, holder.Count, holder.Flavour, holder.Settings.Volume));
        Assert.Equal(new Vector3(0, 1, 0), bone.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), bone.LocalScale);
        Assert.False(instance.Transform.Find("Weapon")!.SceneObject.ActiveSelf);
        Assert.Equal(("Bone", 5), (bone.SceneObject.Tag, bone.SceneObject.Layer));
        Assert.False(bone.SceneObject.GetComponent<Holder>()!.Enabled);
        Assert.Equal("left hand", bone.SceneObject.GetComponent<Marker>()!.Note);
    }

    /// <summary>
    /// The entry "Hero.Create count=3 target=Head" can only arise when plain fields and references
    /// inside the tree are set before OnCreate runs. The comparison also fixes the order: Hero is
    /// created and enabled before Head is created.
    /// </summary>
    [Fact]
    public void InstantiatedInAnActiveParent_RunsCreationAtOnceWithFieldsSet()
    {
        var parent = new SceneObject("Stage");
        var template = LoadTemplate(BuildCharacter, out _);

        var instance = template.Instantiate(parent.Transform)!;

        Assert.Same(parent.Transform, instance.Transform.Parent);
        // The disabled head holder is created (its object is active) but not enabled; the inactive weapon waits.
        Assert.Equal(["Hero.Create count=3 target=Head", "Hero.Enabled", "Head.Create count=0 target=null"], Holder.Journal);
    }

    [Fact]
    public void InstantiatedInAnInactiveParent_WaitsForActivation()
    {
        var parent = new SceneObject("Stage");
        // The parent has to be inactive before the template is instantiated, or creation would run
        // at once as in the test above.
        parent.SetActive(false);

        LoadTemplate(BuildCharacter, out _).Instantiate(parent.Transform);
        Assert.Empty(Holder.Journal);

        parent.SetActive(true);
        Assert.Contains("Hero.Create count=3 target=Head", Holder.Journal);
    }

    [Fact]
    public void Read_GivesTheTreesValuesWithoutRunningItAndLeavesNothingBehind()
    {
        var template = LoadTemplate(BuildCharacter, out _);
        // Counted after loading, so the comparison at the end measures only what Read itself
        // leaves in the scene.
        var before = Scenes.ActiveScene.RootCount;

        // Read passes the root of the tree to the callback and returns the callback's result. The
        // values are copied out as a tuple, so the test keeps no object of that tree.
        var read = template.Read(root => (root.GetComponent<Holder>()!.Count, root.Transform.Find("Hips/Head")!.SceneObject.Tag));

        Assert.Equal((3, "Bone"), read);
        Assert.Empty(Holder.Journal);
        Assert.Equal(before, Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void InstantiatedAtAPose_PlacesTheRootInTheWorld()
    {
        var parent = new SceneObject("Stage");
        // The parent is moved so that world and local placement differ: a position of x = 1
        // wrongly taken as local would end at x = 10 + 1 = 11 in the world, while the test demands
        // 1.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var instance = LoadTemplate(BuildCharacter, out _).Instantiate(new Vector3(1, 2, 3), rotation, parent.Transform)!;

        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), instance.Transform.Position) < 1e-4f);
        // A quaternion and its negation describe the same rotation, so the absolute value of the
        // dot product is compared with 1, with room for rounding.
        Assert.True(Math.Abs(Quaternion.Dot(rotation, instance.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void TwoInstances_ShareNoValues()
    {
        var template = LoadTemplate(BuildCharacter, out _);

        var first = template.Instantiate()!.GetComponent<Holder>()!;
        var second = template.Instantiate()!.GetComponent<Holder>()!;
        // Changes a list held directly and a list inside a nested object, so sharing at either
        // depth would show up in the second instance.
        first.Bones.Clear();
        first.Settings.Prices.Add(99);

        Assert.Equal(2, second.Bones.Count);
        Assert.Empty(second.Settings.Prices);
        Assert.NotSame(first.Target, second.Target);
    }

    [Fact]
    public void ReferencesToOtherAssets_ResolveByBundleAndName()
    {
        var icons = new BundleWriter("ui/icons");
        var star = icons.Add("Star", new Picture { Name = "Star", Width = 32 });
        var props = new BundleWriter("props");
        // The template that AddTemplate returns can itself be the target of a reference, as it is
        // for the Prefab field below.
        var crate = props.AddTemplate("Crate", AuthoringObjects.Create("Crate"));
        var root = AuthoringObjects.Create("Hero");
        var holder = root.AddComponent<Holder>();
        holder.Icon = star;
        holder.Prefab = crate;
        var characters = new BundleWriter("characters");
        characters.AddTemplate("Hero", root);
        icons.WriteTo(_folders.BundleFolder);
        props.WriteTo(_folders.BundleFolder);
        var path = characters.WriteTo(_folders.BundleFolder);
        // Closes the archives and resets the addresses once all three bundles are written, so the
        // references must be resolved from disk.
        ResetAssets();

        // Only the character bundle is opened: the icon bundle is opened for the reference and closed again.
        var instance = BundleArchive.Open(path)!.LoadAsset<Template>("Hero")!.Instantiate()!;

        var loaded = instance.GetComponent<Holder>()!;
        Assert.Equal(("Star", 32), (loaded.Icon!.Name, loaded.Icon.Width));
        Assert.Equal("Crate", loaded.Prefab!.Instantiate()!.Name);
        // This comes after the crate was instantiated, so the props bundle must not be left open
        // either.
        Assert.Equal(["characters"], BundleArchive.OpenArchives.Select(bundle => bundle.Name));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ReferenceToAMissingAsset_LeavesTheFieldEmptyAndIsReported()
    {
        var root = AuthoringObjects.Create("Hero");
        // Adding the picture to a writer ties it to the bundle "gone", but that writer is never
        // written, so the reference leads to a file that does not exist.
        root.AddComponent<Holder>().Icon = new BundleWriter("gone").Add("Star", new Picture());
        var path = Write("characters", root);

        var holder = BundleArchive.Open(path)!.LoadAsset<Template>("Hero")!.Instantiate()!.GetComponent<Holder>()!;

        Assert.Null(holder.Icon);
        Assert.True(Logs.Contains(LogType.Error, "gone"));
    }

    [Fact]
    public void UnknownComponentType_IsReportedAndSkipped()
    {
        var json = Json(Template.FromObject(BuildCharacter()));
        // Only the type's full name is replaced. The assembly name behind it stays, which is why
        // the expected warning ends in "Pebblerush.Engine.Tests".
        var broken = json.Replace(typeof(Marker).FullName!, "No.Such.Component", StringComparison.Ordinal);
        using var document = JsonDocument.Parse(broken);
        // The clone does not depend on the JsonDocument, whose memory is given back when the
        // method ends.
        var template = new Template("Hero", document.RootElement.Clone());

        var instance = template.Instantiate()!;

        Assert.Null(instance.Transform.Find("Hips/Head")!.SceneObject.GetComponent<Marker>());
        // The skipped component must not take its neighbours with it: the holder on the same
        // object is still built.
        Assert.NotNull(instance.Transform.Find("Hips/Head")!.SceneObject.GetComponent<Holder>());
        Assert.True(Logs.Contains(LogType.Warning, "unknown component type 'No.Such.Component, Pebblerush.Engine.Tests'"));
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// Builds Hero with the children Hips and Weapon, and Head below Hips. The tests above rely on
    /// these exact names and values, so a change here has to be followed there.
    /// </summary>
    private static SceneObject BuildCharacter()
    {
        var root = AuthoringObjects.Create("Hero");
        var hips = AuthoringObjects.CreateChild(root, "Hips");
        var head = AuthoringObjects.CreateChild(hips, "Head");
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        head.Transform.LocalScale = new Vector3(2, 2, 2);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        head.Tag = "Bone";
        head.Layer = 5;
        var weapon = AuthoringObjects.CreateChild(root, "Weapon");
        // Weapon is an inactive object with an enabled holder, while Head is an active object with
        // a disabled holder. The two cases differ: the first delays OnCreate, the second only
        // keeps OnEnabled from running.
        weapon.SetActive(false);
        weapon.AddComponent<Holder>();

        var holder = root.AddComponent<Holder>();
        var headHolder = head.AddComponent<Holder>();
        headHolder.Enabled = false;
        head.AddComponent<Marker>().Note = "left hand";
        holder.Target = head.Transform;
        holder.Other = weapon;
        holder.Peer = headHolder;
        // The references point both down the tree and to components on other objects, so they can
        // be set only after all objects and holders exist.
        holder.Bones = [hips.Transform, head.Transform];
        holder.Count = 3;
        holder.Flavour = Flavour.Sour;
        holder.Settings = new Row { Volume = 0.5f };
        // The value lands in a private field marked as serialized, which the round trip must carry
        // along with the public ones.
        holder.SetSecret("secret");
        return root;
    }

    /// <summary>
    /// Returns the template as read from disk, and the authored tree through the out parameter for
    /// comparison. Loading by the root's name works because Write stores the template under that
    /// same name. The archive is left open.
    /// </summary>
    private Template LoadTemplate(Func<SceneObject> build, out SceneObject authored)
    {
        authored = build();
        var path = Write("characters", authored);
        var template = BundleArchive.Open(path)!.LoadAsset<Template>(authored.Name);
        Assert.NotNull(template);
        return template;
    }

    /// <summary>
    /// The asset state is reset after writing, so a caller can open the returned path as if nothing
    /// had been loaded before.
    /// </summary>
    private string Write(string bundle, SceneObject root)
    {
        var writer = new BundleWriter(bundle);
        writer.AddTemplate(root.Name, root);
        var path = writer.WriteTo(_folders.BundleFolder);
        ResetAssets();
        return path;
    }

    private static void ResetAssets()
    {
        BundleArchiveTestAccess.CloseAll();
        AssetAddresses.Reset();
    }

    /// <summary>
    /// The raw text is compared or edited as it stands, without being formatted again.
    /// </summary>
    private static string Json(Template template) => template.Root.GetRawText();
}
