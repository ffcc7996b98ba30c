using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>What a sandbox offers the world: frames, probes of the client's facts, scripted input and counted bus messages.</summary>
internal sealed class ClientSession
{
    private static readonly MethodInfo s_watch = typeof(ClientSession).GetMethod(nameof(Watch), BindingFlags.NonPublic | BindingFlags.Instance)!;

    // The scene manager, kept while it lives: another one destroys itself while the first lives, so a live one is
    // the registered one. Its registration, a static of a generic class, costs a class-initialisation check per read.
    private static SceneManager? s_sceneManager;

    private const int AllocationSiteCount = 12;
    private readonly Dictionary<string, int> _busCounts = new(StringComparer.Ordinal);

    // Sticks found by name. A stick's name is set as it is made, and a live stick keeps its place in the sticks'
    // list while later ones join behind it, so the first live stick of a name stays the one a search finds.
    private readonly List<(string Name, VirtualJoystick Stick)> _sticks = [];

    public IReadOnlyDictionary<string, Delegate> Ports() => new Dictionary<string, Delegate>(StringComparer.Ordinal)
    {
        [SandboxPorts.Frame] = (Func<double, bool>)Frame,
        [SandboxPorts.FrameInterval] = static () => EngineRuntime.FrameInterval,
        [SandboxPorts.Probe] = (Func<string, string?, string>)Probes.Read,
        [SandboxPorts.SceneRoot] = (Func<string?>)TopSceneRoot,
        [SandboxPorts.OverlayPanels] = (Func<int>)OverlayPanels,
        [SandboxPorts.Match] = (Action<double[], string?[]>)MatchProbe.Write,
        [SandboxPorts.PlayMatch] = (Action<double[], string?[]>)MatchProbe.WritePlay,
        [SandboxPorts.Key] = (Action<string, bool>)SetKey,
        [SandboxPorts.Axis] = (Action<string, float>)Input.SetAxis,
        [SandboxPorts.Stick] = (Func<string, float, float, bool, bool>)Stick,
        [SandboxPorts.Ui] = (Func<string, string, string?, bool>)Ui,
        [SandboxPorts.Shown] = (Func<string, bool>)Shown,
        [SandboxPorts.WatchBus] = (Action<string>)WatchBus,
        [SandboxPorts.Call] = (Action<string, string, string[]>)Call,
        [SandboxPorts.Close] = (Action)SandboxEntry.Close,
    };

    /// <summary>Loads the content's first engine scene; without one the client runs an empty engine.</summary>
    public void LoadFirstScene(string name)
    {
        var file = Path.Combine(PackagedResources.ScenesPath, name + PackagedResources.SceneExtension);
        if (name.Length == 0 || !File.Exists(file))
        {
            Log.Warning("Host: the content has no first scene '" + name + "'");
            return;
        }

        Scenes.Load(name, SceneLoadMode.Single);
    }

    /// <summary>Registers the facts every client offers (see <see cref="ClientProbes"/>).</summary>
    public void RegisterProbes()
    {
        Probes.Register(ClientProbes.Client, static () => new ClientFacts(
            Scenes.ActiveScene.Name,
            TopSceneRoot(),
            Time.FrameCount,
            Time.RealTimeSinceStartupAsDouble,
            EngineRuntime.IsQuitting,
            BackendClient.IsSignedIn,
            BackendClient.PlayerId,
            RealtimeNetwork.State.ToString(),
            RealtimeNetwork.CurrentRoom?.Name,
            RealtimeNetwork.PlayerList.Length,
            RealtimeNetwork.InRoom ? RealtimeNetwork.LocalPlayer.ActorNumber : 0,
            RealtimeNetwork.NickName,
            AssemblyLoadContext.GetLoadContext(typeof(EngineRuntime).Assembly)?.Name,
            RealtimeNetwork.CurrentRoom?.MaxPlayers ?? 0,
            BackendClient.Trouble));
        Probes.Register(ClientProbes.Children, static (string? nameOrPath) => ActiveChildren(nameOrPath ?? string.Empty));
        Probes.Register(ClientProbes.Element, static (string? nameOrPath) => Element(nameOrPath));
        Probes.Register(ClientProbes.Setting, static (string? key) =>
            new SettingFacts(key is { Length: > 0 } && SettingsStore.HasKey(key) ? SettingText(key) : null));
        Probes.Register(ClientProbes.Allocations, static (string? verb) =>
        {
            if (verb == "start")
            {
                AllocationSites.Clear();
            }

            AllocationSites.Enabled = verb == "start" || (verb != "stop" && AllocationSites.Enabled);
            return new AllocationFacts([.. AllocationSites.Top(AllocationSiteCount).Select(static s => new AllocationSite(s.Site, s.Bytes, s.Calls))]);
        });
        Probes.Register(ClientProbes.Poses, static () => Poses());
        Probes.Register(ClientProbes.Physics, static () => Physics());
        Probes.Register(ClientProbes.Match, MatchProbe.Read);
        Probes.Register(ClientProbes.Refusals, static (string? key) =>
            new RefusalFacts(RealtimeNetwork.Client.Refusals.Total, key is null ? 0 : RealtimeNetwork.Client.Refusals.CountOfKey(key)));
        Probes.Register(ClientProbes.Bus, (string? className) =>
            className is not null && _busCounts.TryGetValue(className, out var count) ? new BusFacts(true, count) : new BusFacts(false, 0));
    }

    /// <summary>
    /// The root the scene manager made the top one. Only a root whose set-up finished is in its shown list, so a
    /// root still loading (or stuck at a gate) is not reported as entered.
    /// </summary>
    private static string? TopSceneRoot()
    {
        return SceneManagerNow() is { TopScene: var top } && top != SceneName.None ? EnumText<SceneName>.Of(top) : null;
    }

    /// <summary>
    /// The boot overlay's panels that show, as bits in the order of <see cref="BootOverlay.Panels"/>. The scene
    /// manager's overlay is read directly, so a client past its start-up (no overlay) answers without a search;
    /// without a scene manager the overlay is looked for by name.
    /// </summary>
    private static int OverlayPanels()
    {
        var dialog = SceneManagerNow() is { } manager ? manager.LoadingDialog?.SceneObject : UiDriver.Find(BootOverlay.DialogName);
        if (dialog is null || !dialog.ActiveInHierarchy)
        {
            return 0;
        }

        var bits = 0;
        var transform = dialog.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.IsAlive() && child.ActiveSelf)
            {
                for (var p = 0; p < BootOverlay.Panels.Count; p++)
                {
                    if (BootOverlay.Panels[p] == child.Name)
                    {
                        bits |= 1 << p;
                    }
                }
            }
        }

        return bits;
    }

    private static SceneManager? SceneManagerNow()
    {
        if (!s_sceneManager.IsAlive())
        {
            s_sceneManager = SceneManager.isAlive ? SceneManager.Instance : null;
        }

        return s_sceneManager;
    }

    private static PhysicsFacts Physics()
    {
        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        Scenes.FindAllOfType(bodies);
        Scenes.FindAllOfType(colliders);
        return new PhysicsFacts(EngineRuntime.PhysicsStepsRun, EngineRuntime.PhysicsStepWallTicks, bodies.Count, colliders.Count);
    }

    private static PoseFacts Poses()
    {
        var characters = new List<Com.Quillhaven.Pebblerush.PlayerManager>();
        Scenes.FindAllOfType(characters);
        var poses = new List<CharacterPose>();
        foreach (var character in characters)
        {
            if (character.View is not { } view)
            {
                continue;
            }

            var shown = character.GetComponentInChildren<Com.Quillhaven.Pebblerush.InterpolationToTransform>()?.Transform ?? character.Transform;
            var samples = character.NetSyncController?.MovementContext_List;
            var latest = samples is { Count: > 0 } ? (samples[0].Pos, samples[0].Rot) : (character.Transform.Position, character.Transform.Rotation);
            poses.Add(new CharacterPose(
                view.ViewId,
                view.IsMine,
                shown.Position.X,
                shown.Position.Z,
                shown.EulerAngles.Y,
                view.IsMine ? character.Transform.Position.X : latest.Item1.X,
                view.IsMine ? character.Transform.Position.Z : latest.Item1.Z,
                view.IsMine ? character.Transform.EulerAngles.Y : Rotations.ToEuler(latest.Item2).Y));
        }

        return new PoseFacts([.. poses]);
    }

    private static ChildrenFacts ActiveChildren(string nameOrPath)
    {
        if (nameOrPath.Length == 0 || UiDriver.Find(nameOrPath) is not { } parent)
        {
            return new ChildrenFacts(false, []);
        }

        var names = new List<string>();
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.IsAlive() && child.ActiveSelf)
            {
                names.Add(child.Name);
            }
        }

        return new ChildrenFacts(true, [.. names]);
    }

    private static bool Frame(double seconds)
    {
        EngineRuntime.Frame(seconds);
        return EngineRuntime.IsQuitting;
    }

    private static void SetKey(string name, bool down)
    {
        var key = Enum.Parse<Key>(name, ignoreCase: true);
        if (down)
        {
            Input.PressKey(key);
        }
        else
        {
            Input.ReleaseKey(key);
        }
    }

    private bool Stick(string name, float x, float y, bool hold)
    {
        if (FindStick(name) is not { } stick)
        {
            return false;
        }

        if (hold)
        {
            stick.Press(new Vector2(x, y));
        }
        else
        {
            stick.Release();
        }

        return true;
    }

    /// <summary>The stick <see cref="VirtualJoystick.Find"/> gives, kept while it lives: the scripted players hold theirs every frame.</summary>
    private VirtualJoystick? FindStick(string name)
    {
        for (var i = 0; i < _sticks.Count; i++)
        {
            var (kept, stick) = _sticks[i];
            if (kept == name)
            {
                if (stick.IsAlive())
                {
                    return stick;
                }

                _sticks.RemoveAt(i);
                break;
            }
        }

        var found = VirtualJoystick.Find(name);
        if (found is not null)
        {
            _sticks.Add((name, found));
        }

        return found;
    }

    private static bool Ui(string verb, string target, string? text) => verb switch
    {
        SandboxPorts.UiVerbs.Press => UiDriver.Find(target) is not null && UiDriver.Press(target),
        SandboxPorts.UiVerbs.Type => UiDriver.Find(target) is not null && UiDriver.Type(target, text ?? string.Empty),
        SandboxPorts.UiVerbs.Slide => UiDriver.Find(target) is not null
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && UiDriver.Slide(target, value),
        _ => throw new ArgumentException("Unknown UI verb '" + verb + "'.", nameof(verb)),
    };

    // A key holds one kind of value; each getter answers its default for the other kinds.
    private static string SettingText(string key)
    {
        const string none = "\0";
        if (SettingsStore.GetString(key, none) is not none and var text)
        {
            return text;
        }

        var number = SettingsStore.GetInt(key, int.MinValue);
        return number != int.MinValue
            ? number.ToString(CultureInfo.InvariantCulture)
            : SettingsStore.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture);
    }

    private static bool Shown(string nameOrPath) => nameOrPath is { Length: > 0 } && UiDriver.IsShown(nameOrPath);

    private static ElementFacts Element(string? nameOrPath) => nameOrPath is not { Length: > 0 } target || UiDriver.Find(target) is null
        ? new ElementFacts(false, false, null)
        : new ElementFacts(true, UiDriver.IsShown(target), UiDriver.ReadText(target));

    /// <summary>Counts messages of a class (found by name in this sandbox's assemblies) from now on.</summary>
    private void WatchBus(string className)
    {
        if (_busCounts.ContainsKey(className))
        {
            return;
        }

        var type = FindMessageType(className) ?? throw new ArgumentException("No bus message class '" + className + "'.", nameof(className));
        _busCounts[className] = 0;
        s_watch.MakeGenericMethod(type).Invoke(this, [className]);
    }

    private void Watch<T>(string className)
        where T : BusMessage =>
        MessageBus.AddListener<T>(_ => _busCounts[className]++);

    private static Type? FindMessageType(string className)
    {
        foreach (var assembly in OwnAssemblies())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.Name == className && typeof(BusMessage).IsAssignableFrom(type) && !type.IsAbstract)
                {
                    return type;
                }
            }
        }

        return null;
    }

    /// <summary>Runs a script of a scenario or the host inside the client: a public static method taking no arguments or a string array.</summary>
    private static void Call(string typeName, string methodName, string[] arguments)
    {
        foreach (var assembly in OwnAssemblies())
        {
            if (assembly.GetType(typeName) is not { } type)
            {
                continue;
            }

            var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, [typeof(string[])])
                ?? type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new ArgumentException("No public static " + typeName + "." + methodName + "().", nameof(methodName));
            // Unwrapped, so a script's own error reaches the test as it was thrown.
            method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, method.GetParameters().Length == 0 ? null : [arguments], null);
            return;
        }

        throw new ArgumentException("No type " + typeName + " in the client.", nameof(typeName));
    }

    private static IEnumerable<Assembly> OwnAssemblies() =>
        (AssemblyLoadContext.GetLoadContext(typeof(ClientSession).Assembly) ?? AssemblyLoadContext.Default).Assemblies;

}
