/*
 * Checks what materials, renderers and property blocks store, and who shares it. Materials are
 * read back through both named properties and their shortcuts. Renderer tests follow ownership: a
 * shared material stays common to its renderers, Material gives a renderer its own copy, and a
 * property block is copied when it is set.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void UnsetProperties_ReadAsShaderDefaults()
    {
        var material = new Material("Toon");

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        // Reading the colour above gave the default without storing it, so the property still
        // counts as unset.
        Assert.False(material.HasProperty("_Color"));
    }

    [Fact]
    public void PropertiesAndKeywords_ReadBackWhatWasSet()
    {
        var material = new Material();
        material.SetColor("_Color", Color.Red);
        material.MainTextureOffset = new Vector2(0.25f, 0.5f);
        material.SetFloat("_Outline", 2f);
        material.EnableKeyword("_EMISSION");

        // Values are written one way and read another: the colour by name and then by
        // ColorProperty, the offset by its shortcut and then by texture name. Both ways must reach
        // the same entry.
        Assert.Equal(Color.Red, material.GetColor(Material.ColorProperty));
        Assert.Equal(new Vector2(0.25f, 0.5f), material.GetTextureOffset("_MainTex"));
        Assert.Equal(2f, material.GetFloat("_Outline"));
        Assert.True(material.IsKeywordEnabled("_EMISSION"));
        material.DisableKeyword("_EMISSION");
        Assert.False(material.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void RendererMaterial_IsItsOwnCopy_AndLeavesTheSharedOneAlone()
    {
        var shared = new Material { Name = "Eyes" };
        var first = new SceneObject("a").AddComponent<MeshRenderer>();
        var second = new SceneObject("b").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // The first read makes the renderer's copy and later reads return that same copy, so
        // changes made through it last and never reach the shared material.
        Material own = first.Material!;
        own.MainTextureOffset = new Vector2(0.5f, 0f);

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Contains("Eyes", own.Name, StringComparison.Ordinal);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void PropertyBlock_IsCopiedIntoEachRenderer_AndClearingRemovesIt()
    {
        var block = new MaterialPropertyBlock();
        var first = new SceneObject("a").AddComponent<SkinnedMeshRenderer>();
        var second = new SceneObject("b").AddComponent<SkinnedMeshRenderer>();
        block.SetColor("_EmissionColor", Color.Red);
        first.SetPropertyBlock(block);
        // Clearing the caller's block after setting it shows that the first renderer holds a copy.
        // The second is then given an empty block, which counts as having none.
        block.Clear();
        second.SetPropertyBlock(block);

        var read = new MaterialPropertyBlock();
        // The renderer's values are written into the block passed in.
        first.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_EmissionColor"));
        Assert.True(first.HasPropertyBlock);
        Assert.False(second.HasPropertyBlock);
        first.SetPropertyBlock(new MaterialPropertyBlock());
        Assert.False(first.HasPropertyBlock);
    }

    [Fact]
    public void Visible_NeedsEnabledRendererOnAnActiveObject()
    {
        var renderer = new SceneObject("a").AddComponent<SkinnedMeshRenderer>();
        Assert.True(renderer.IsVisible);

        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);
        renderer.Enabled = true;
        // The renderer is enabled again by now, so only the inactive object can hide it.
        renderer.SceneObject.SetActive(false);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void DestroyedMaterial_CountsAsEmpty()
    {
        var material = new Material();

        EngineObject.DestroyImmediate(material);

        // The C# reference stays non-null after destruction, so IsAlive is what tells a destroyed
        // object from a usable one.
        Assert.False(material.IsAlive());
    }
}
