using System.Globalization;
using Pebblerush.Engine;

namespace Pebblerush.Content;

/// <summary>The content builder: <c>build &lt;folder&gt;</c> writes the starter content into a data folder.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args is not ["build", var folder])
        {
            Console.Error.WriteLine("usage: Pebblerush.Content build <folder>");
            return 2;
        }

        var result = Build(folder);
        foreach (var problem in result.Problems)
        {
            Console.Error.WriteLine(problem);
        }

        Console.WriteLine("Pebblerush content: wrote " + result.Files.Count.ToString(CultureInfo.InvariantCulture) + " files to " + Path.GetFullPath(folder));
        return result.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Builds the starter content into <paramref name="folder"/>. Every warning or error logged meanwhile (a reference
    /// that leaves its tree, an unsafe name) is a content bug and comes back as a problem.
    /// </summary>
    public static ContentBuildResult Build(string folder)
    {
        // Content is assembled from engine objects, so the builder runs its own quiet engine.
        EngineRuntime.Reset();
        var problems = new List<string>();
        Log.MessageLogged += (text, _, type) =>
        {
            if (type != LogType.Log)
            {
                problems.Add(type + ": " + text);
            }
        };

        try
        {
            var content = new ContentSet();
            StarterContent.Define(content);
            return new ContentBuildResult(content.WriteTo(folder), problems);
        }
        finally
        {
            EngineRuntime.Reset();
        }
    }
}

/// <summary>What a content build wrote (relative '/'-separated paths) and the problems it logged.</summary>
public sealed record ContentBuildResult(IReadOnlyList<string> Files, IReadOnlyList<string> Problems);
