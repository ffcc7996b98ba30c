using Pebblerush.Engine;

namespace Common;

/// <summary>Material and shader utilities for models and dialogs loaded from bundles.</summary>
public static class ShaderHelper
{
    private const string EmissionKeyword = "_EMISSION";
    private const string EmissionColorProperty = "_EmissionColor";

    /// <summary>One property block shared by every emission call.</summary>
    public static readonly MaterialPropertyBlock emissionPropertyBlock = new();

    private static readonly List<Renderer> s_renderers = [];
    private static readonly List<SkinnedMeshRenderer> s_skinned = [];

    /// <summary>
    /// Rebinds every shared material under <paramref name="go"/> (inactive renderers included) to the shader the
    /// engine has under the same name, so a bundle's materials use the application's own shaders.
    /// </summary>
    public static void SetupShader(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.GetComponentsInChildren(s_renderers, includeInactive: true);
        foreach (var renderer in s_renderers)
        {
            foreach (var material in renderer.SharedMaterials)
            {
                // Shaders are addressed by name alone here, so looking one up by its name binds the same one.
                if (material.IsAlive() && !string.IsNullOrEmpty(material.ShaderName))
                {
                    material.ShaderName = material.ShaderName;
                }
            }
        }

        s_renderers.Clear();
    }

    /// <summary>Turns emission on for the own materials of every skinned renderer under <paramref name="go"/>.</summary>
    public static void SetupEmission(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.GetComponentsInChildren(s_skinned);
        foreach (var renderer in s_skinned)
        {
            foreach (var material in renderer.Materials)
            {
                if (material.IsAlive())
                {
                    material.GlobalIllumination = MaterialGlobalIllumination.None;
                    material.EnableKeyword(EmissionKeyword);
                }
            }
        }

        s_skinned.Clear();
    }

    /// <summary>Sets the emission colour of every skinned renderer under <paramref name="go"/> through the shared block.</summary>
    public static void SetEmission(SceneObject go, Color color)
    {
        emissionPropertyBlock.Clear();
        emissionPropertyBlock.SetColor(EmissionColorProperty, color);
        ApplyBlock(go);
    }

    /// <summary>Removes the emission overrides of every skinned renderer under <paramref name="go"/>.</summary>
    public static void ResetEmission(SceneObject go)
    {
        emissionPropertyBlock.Clear();
        ApplyBlock(go);
    }

    /// <summary>The distinct own material instances of the active <typeparamref name="T"/> renderers under <paramref name="tm"/>.</summary>
    public static List<Material> GetMaterials<T>(Transform tm)
        where T : Renderer => Collect<T>(tm, static renderer => renderer.Materials);

    /// <summary>The distinct shared materials of the active <typeparamref name="T"/> renderers under <paramref name="tm"/>.</summary>
    public static List<Material> GetSharedMaterials<T>(Transform tm)
        where T : Renderer => Collect<T>(tm, static renderer => renderer.SharedMaterials);

    private static List<Material> Collect<T>(Transform tm, Func<T, IEnumerable<Material?>> materialsOf)
        where T : Renderer
    {
        ArgumentNullException.ThrowIfNull(tm);
        var result = new List<Material>();
        foreach (var renderer in tm.SceneObject.GetComponentsInChildren<T>())
        {
            foreach (var material in materialsOf(renderer))
            {
                if (material.IsAlive() && !result.Contains(material))
                {
                    result.Add(material);
                }
            }
        }

        return result;
    }

    private static void ApplyBlock(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.GetComponentsInChildren(s_skinned);
        foreach (var renderer in s_skinned)
        {
            renderer.SetPropertyBlock(emissionPropertyBlock);
        }

        s_skinned.Clear();
    }
}
