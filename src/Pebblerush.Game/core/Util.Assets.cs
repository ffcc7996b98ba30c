using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

/// <summary>Asset utilities: sprites from bundles, the packaged data folder, animator triggers, files and asset names.</summary>
public static partial class Util
{
    private static readonly List<AnimatorParameter> s_triggers = [];

    /// <summary>The sprite of that name in the bundle (a texture is turned into a sprite); null when either is missing.</summary>
    public static Sprite? GetSpriteOnAssetBundle(string path, string imagenane)
    {
        Sprite? result = null;
        AssetBundleLoader.Instance.Load<Sprite>(path, imagenane, asset =>
        {
            result = asset.GetType().Name.Contains("Sprite", StringComparison.Ordinal)
                ? asset as Sprite
                : asset is Texture texture ? ConvertTexture2DToSprite(texture) : null;
        });
        return result;
    }

    /// <summary>The same, delivered through <paramref name="sprite"/>.</summary>
    public static void GetSpriteOnAssetBundle(string path, string imagenane, out Sprite? sprite) =>
        sprite = GetSpriteOnAssetBundle(path, imagenane);

    /// <summary>A sprite covering the whole texture with its pivot at (0, 0).</summary>
    public static Sprite ConvertTexture2DToSprite(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector2.Zero);
    }

    /// <summary>The address of the application's packaged read-only data folder.</summary>
    /// <remarks>Only the desktop form exists here: the engine runs headless, never on a phone.</remarks>
    public static string GetStreamingAssetPath() => ApplicationEnvironment.StreamingAssetsPath;

    /// <summary>Resets every trigger of the animator, then sets <paramref name="name"/>, so no earlier trigger fires with it.</summary>
    public static void ResetOthersAndSetTrigger(Animator animator, string name)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.GetParameters(AnimatorParameterKind.Trigger, s_triggers);
        foreach (var parameter in s_triggers)
        {
            animator.ResetTrigger(parameter.Name);
        }

        s_triggers.Clear();
        animator.SetTrigger(name);
    }

    /// <summary>True when the two files hold the same bytes; a path compared with itself is true unopened.</summary>
    public static bool FileCompare(string file1, string file2)
    {
        if (string.Equals(file1, file2, StringComparison.Ordinal))
        {
            return true;
        }

        using var first = new FileStream(file1, FileMode.Open, FileAccess.Read);
        using var second = new FileStream(file2, FileMode.Open, FileAccess.Read);
        if (first.Length != second.Length)
        {
            return false;
        }

        int a;
        int b;
        do
        {
            a = first.ReadByte();
            b = second.ReadByte();
        }
        while (a == b && a != -1);
        return a == b;
    }

    /// <summary>The file name of a path without directory and extension.</summary>
    public static string GetFileTitle(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>The asset's name, or "" for an empty reference; <paramref name="replaceStr"/> is not used.</summary>
    public static string GetResourceFullPath(object? asset, string replaceStr)
    {
        _ = replaceStr;
        return AssetName(asset);
    }

    /// <summary>The asset's name, or "" for an empty reference; <paramref name="replaceStr"/> is not used.</summary>
    public static string GetResourcePath(object? asset, string replaceStr)
    {
        _ = replaceStr;
        return AssetName(asset);
    }

    /// <summary>The asset's name, or "" for an empty reference.</summary>
    public static string GetResourceBundleTag(object? asset) => AssetName(asset);

    /// <summary>The name of any asset object: engine objects, templates, data assets, controllers.</summary>
    public static string AssetName(object? asset) => asset switch
    {
        EngineObject engineObject when engineObject.IsAlive() => engineObject.Name,
        Template template => template.Name,
        DataAsset dataAsset => dataAsset.Name,
        AnimatorController controller => controller.Name,
        _ => string.Empty,
    };
}
