/*
 * Turns a scene name into JSON root nodes, taken from a bundle entry or a packaged file, and
 * passes either to Build, which reads the object trees and resolves their asset references through
 * AssetResolver.
 */
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>
/// The scenes stored as assets: a scene of an open bundle (first opened wins), else a scene packaged with the
/// application ("{data}/Scenes/{name}.scene").
/// </summary>
internal sealed class AssetSceneSource : ISceneSource
{
    public static AssetSceneSource Instance { get; } = new();

    public bool TryBuild(string name, Scene scene)
    {
        if (BundleArchive.TryFindScene(name, out var bundle, out var roots))
        {
            return Build(roots, bundle.Name + "/" + name);
        }

        // TryResolve keeps a rejected name out of the log: "../x" yields null here and ends as a
        // plain false, just like a missing file.
        var file = AssetPath.TryResolve(PackagedResources.ScenesPath, name + PackagedResources.SceneExtension, out var path, out _) ? path : null;
        if (file is null || !File.Exists(file))
        {
            return false;
        }

        try
        {
            // The root elements read from this document's memory, so Build must finish before the
            // using disposes it.
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            return Build(AssetEntries.SceneRoots(document.RootElement), "scene " + name);
        }
        catch (Exception exception) when (exception is JsonException or IOException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("The packaged scene '" + name + "' is damaged: " + exception.Message);
            return false;
        }
    }

    /// <summary>
    /// Each call gets its own empty Locals, so nothing in it carries over between scenes.
    /// </summary>
    private static bool Build(JsonElement roots, string label) =>
        ObjectTreeReader.BuildRoots(roots, new ReadContext(label, AssetResolver.Resolve) { Locals = [] });
}
