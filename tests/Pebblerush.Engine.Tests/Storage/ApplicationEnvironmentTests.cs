/*
 * Checks how the application's folder settings are normalised and how they return to their
 * defaults. The settings are static, so they are reset before and after a test to keep one test's
 * paths from reaching the next.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Storage;

[Collection(EngineCollection.Name)]
public sealed class ApplicationEnvironmentTests : IDisposable
{
    public ApplicationEnvironmentTests() => ApplicationEnvironment.Reset();

    public void Dispose() => ApplicationEnvironment.Reset();

    [Fact]
    public void SetPaths_AreKeptAsFullPathsWithoutTrailingSeparator()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pebblerush-env");

        ApplicationEnvironment.PersistentDataPath = folder + Path.DirectorySeparatorChar;
        // The ".." step must be resolved: folder/data/../app becomes folder/app.
        ApplicationEnvironment.DataPath = Path.Combine(folder, "data", "..", "app");
        // A relative path is completed from the current directory, as Path.GetFullPath does.
        ApplicationEnvironment.StreamingAssetsPath = "relative";

        Assert.Equal(folder, ApplicationEnvironment.PersistentDataPath);
        Assert.Equal(Path.Combine(folder, "app"), ApplicationEnvironment.DataPath);
        Assert.Equal(Path.GetFullPath("relative"), ApplicationEnvironment.StreamingAssetsPath);
        // A blank path is refused with an exception.
        Assert.Throws<ArgumentException>(() => ApplicationEnvironment.DataPath = " ");
    }

    [Fact]
    public void Reset_RestoresTheDefaultFoldersAndAReleaseBuild()
    {
        // The constructor has just reset the settings, so these values are the defaults.
        var defaults = (ApplicationEnvironment.PersistentDataPath, ApplicationEnvironment.DataPath, ApplicationEnvironment.StreamingAssetsPath);
        ApplicationEnvironment.PersistentDataPath = Path.GetTempPath();
        ApplicationEnvironment.DataPath = Path.GetTempPath();
        ApplicationEnvironment.StreamingAssetsPath = Path.GetTempPath();
        ApplicationEnvironment.IsDevelopmentBuild = true;

        ApplicationEnvironment.Reset();

        Assert.Equal(defaults, (ApplicationEnvironment.PersistentDataPath, ApplicationEnvironment.DataPath, ApplicationEnvironment.StreamingAssetsPath));
        Assert.False(ApplicationEnvironment.IsDevelopmentBuild);
        // The base directory can end in a separator while the stored paths have none, so it is
        // trimmed before the comparison.
        Assert.StartsWith(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), ApplicationEnvironment.PersistentDataPath, StringComparison.Ordinal);
    }
}
