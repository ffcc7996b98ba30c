/*
 * Wraps the shared world so that each realtime token passing from the backend to the client is
 * collected, then searches for those exact strings wherever the run left text. TokenWatch replaces
 * the backend transport of the links it creates with Watched, which notes tokens while handing
 * replies on unchanged. The client's log is copied while the driver is alive; its files and the
 * events table are read after the driver is disposed. Two checks come before the search, so that
 * it cannot pass merely because there was nothing to find.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// The realtime token is a password for the room server: a whole start of the game, sign-in, first run and a room
/// joined with a token, writes it to no log line, no file of the device, no server log and no crash report.
/// </summary>
public sealed class TokenSecrecyScenarioTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void RealtimeTokens_AppearInNoLogFileOrReport()
    {
        var tokens = new List<string>();
        var serverLog = new List<string>();
        var database = _folder.Combine("backend.db");
        // The database and the content folder sit beside the "clients" folder, not in it, so the
        // later file scan covers just what the client wrote; events are checked through SQL
        // instead.
        var world = new SharedWorld(new WorldOptions { Seed = 9, ContentRoot = _folder.Combine("content"), DatabasePath = database, ServerLog = serverLog.Add });
        var clientLog = new List<string>();
        using (var driver = new Driver(new TokenWatch(world, tokens), seed: 9))
        {
            var client = driver.AddClient(new SandboxOptions
            {
                Name = "player",
                PersistentDataPath = _folder.Combine("clients", "player"),
                DataPath = WorldOptions.BuildOutput,
                ScriptAssemblies = ScenarioRun.ScriptPaths([typeof(ErrorScript).Assembly]),
            });
            new NicknameAnswer("Pebble", new Random(1), static c => c.SceneRoot is "Tutorial" or "Lobby").AddTo(driver.Script(client));
            Assert.True(driver.RunUntil(() => client.SceneRoot is "Tutorial" or "Lobby", 120));
            client.Start<RoomScript>(RoomScript.Create("secret room", 2));
            Assert.True(driver.RunUntil(() => client.Probe<RoomFacts>(RoomScript.ProbeName).Room == "secret room", 30));

            // A first error makes the game send its crash report, which carries the log line and its stack.
            client.Start<ErrorScript>();
            // Gives the crash report a second of run time to reach the backend; the "token probe"
            // assertion below fails if it did not arrive.
            driver.Run(1);
            clientLog.AddRange(client.Log.Select(line => line.Text));
        }

        // With an empty list the loop below would check nothing and still pass, so this proves
        // that the watch really saw tokens.
        Assert.True(tokens.Count >= 2, "tokens seen: " + tokens.Count);
        var files = Directory.EnumerateFiles(_folder.Combine("clients"), "*", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
        var events = Events(database);
        Assert.Contains(events, body => body.Contains("token probe", StringComparison.Ordinal));
        foreach (var token in tokens)
        {
            Assert.DoesNotContain(clientLog, line => line.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(serverLog, line => line.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(files, text => text.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(events, body => body.Contains(token, StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after use, which on some
        // systems stops the folder from being deleted, so the pools are cleared first.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private static List<string> Events(string database)
    {
        using var db = new SqliteConnection("Data Source=" + database + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        // In SQL, joining text with NULL gives NULL, and GetString would then throw. COALESCE
        // keeps such a row: an event "x" without a body reads as "x ".
        command.CommandText = "SELECT name || ' ' || COALESCE(body, '') FROM events";
        using var reader = command.ExecuteReader();
        var bodies = new List<string>();
        while (reader.Read())
        {
            bodies.Add(reader.GetString(0));
        }

        return bodies;
    }

    /// <summary>The shared world with every realtime token its backend hands out written down on the way.</summary>
    private sealed class TokenWatch(SharedWorld inner, List<string> tokens) : IClientWorld
    {
        public IClockSource Clock => inner.Clock;

        public ClientLinks CreateLinks()
        {
            var links = inner.CreateLinks();
            // Only the backend transport is swapped. The clock and realtime link pass through the
            // constructor, while the content folder and local start time must be copied by hand or
            // the client would lose the inner world's values.
            return new ClientLinks(links.Clock, links.Realtime, new Watched(links.Backend, tokens)) { ContentFolder = links.ContentFolder, LocalTimeStart = links.LocalTimeStart };
        }

        public void Update() => inner.Update();

        public void Flush() => inner.Flush();

        public void Dispose() => inner.Dispose();
    }

    private sealed class Watched(IBackendTransport inner, List<string> tokens) : IBackendTransport
    {
        public void Send(int requestId, string operation, string? session, string bodyJson) => inner.Send(requestId, operation, session, bodyJson);

        public string? Receive()
        {
            // A null reply is returned as it is and records nothing. The object check comes before
            // TryGetProperty, which throws on other JSON kinds. Data of {"Token":"abc"} adds
            // "abc", while a missing, null or empty Token adds nothing.
            var reply = inner.Receive();
            if (reply is not null && ReplyEnvelope.TryRead(reply, out _) is { Data: { ValueKind: JsonValueKind.Object } data }
                && data.TryGetProperty(nameof(RealtimeTokenResult.Token), out var token) && token.GetString() is { Length: > 0 } text)
            {
                tokens.Add(text);
            }

            return reply;
        }
    }
}
