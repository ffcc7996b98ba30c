using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// Base of everything that would draw: an enabled flag and a list of shared materials. Reading
/// <see cref="Material"/> or <see cref="Materials"/> gives the renderer its own copies first, so changing them
/// changes this renderer alone; the shared ones stay as the asset.
/// </summary>
public abstract class Renderer : Behaviour
{
    private readonly List<Material?> _materials = [];
    private readonly List<bool> _instanced = [];
    private readonly MaterialPropertyBlock _overrides = new();

    /// <summary>True while the renderer is enabled on an active object, so it would be drawn.</summary>
    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>The first material slot as shared with other renderers, or null.</summary>
    [JsonIgnore]
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Count == 0)
            {
                _materials.Add(value);
                _instanced.Add(false);
            }
            else
            {
                _materials[0] = value;
                _instanced[0] = false;
            }
        }
    }

    /// <summary>The material slots as they are, shared or instanced. Setting replaces all slots with shared materials.</summary>
    public IReadOnlyList<Material?> SharedMaterials
    {
        get => _materials;
        set
        {
            _materials.Clear();
            _instanced.Clear();
            foreach (Material? material in value)
            {
                _materials.Add(material);
                _instanced.Add(false);
            }
        }
    }

    /// <summary>The first slot's material, made this renderer's own on first use.</summary>
    [JsonIgnore]
    public Material? Material
    {
        get => _materials.Count > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>All slots' materials, each made this renderer's own; the list is new on each read.</summary>
    [JsonIgnore]
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Count];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = Instance(i);
            }

            return result;
        }
    }

    /// <summary>True when a property block with overrides is set.</summary>
    public bool HasPropertyBlock => !_overrides.IsEmpty;

    /// <summary>Sets the renderer's overrides to a copy of <paramref name="block"/>; an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock block) => _overrides.CopyFrom(block);

    /// <summary>Copies the renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CopyFrom(_overrides);
    }

    private Material? Instance(int slot)
    {
        Material? material = _materials[slot];
        if (material is null || _instanced[slot])
        {
            return material;
        }

        var copy = new Material(material) { Name = material.Name + " (Instance)" };
        _materials[slot] = copy;
        _instanced[slot] = true;
        return copy;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>Draws a mesh bent by a skeleton: the bones, in the mesh's bone order, and the root bone.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bones, in the order the mesh's weights refer to them; a slot may be empty.</summary>
    public Transform?[] Bones { get; set; } = [];

    /// <summary>The bone the mesh's bounds follow.</summary>
    public Transform? RootBone { get; set; }
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh asset.</summary>
    public Mesh? SharedMesh { get; set; }
}

/// <summary>Draws a sprite, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn, or null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied into the sprite.</summary>
    public Color Color { get; set; } = Color.White;
}
