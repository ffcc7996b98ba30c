using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A player's script for one client: actions (keys, the movement stick, taps and typing on UI elements by name)
/// and waits (a scene, a shown element, a probe's answer, a log line, a bus message, a condition, a stretch of
/// time), run in order by the driver just before the client's frames. An action runs at once and the next step
/// follows; a wait holds the script until it is met, and fails it when its time limit passes first.
/// </summary>
public sealed class ClientScript
{
    /// <summary>How long a wait holds before it fails, in seconds of world time, unless told otherwise.</summary>
    public const double DefaultTimeoutSeconds = 30;

    private readonly List<Step> _steps = [];
    private readonly Dictionary<string, int> _busWaits = new(StringComparer.Ordinal);
    private int _current;
    private double _stepStarted = double.NaN;

    public ClientScript(ClientSandbox client) => Client = client ?? throw new ArgumentNullException(nameof(client));

    public ClientSandbox Client { get; }

    /// <summary>True once every step ran.</summary>
    public bool IsDone => _current >= _steps.Count && Failure is null;

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step the script is at, for progress displays.</summary>
    public string CurrentStep => Failure is not null ? "failed" : _current < _steps.Count ? _steps[_current].Description : "done";

    /// <summary>True while the script waits for other clients (<see cref="WaitForOthers"/>): it is held, not stuck.</summary>
    public bool IsWaitingForOthers => Failure is null && _current < _steps.Count && _steps[_current].ForOthers;

    public ClientScript PressKey(Key key) => Act("press " + key, client => client.Input.PressKey(key));

    public ClientScript ReleaseKey(Key key) => Act("release " + key, client => client.Input.ReleaseKey(key));

    /// <summary>Sets the movement axes, each in [-1, 1].</summary>
    public ClientScript MoveAxes(float x, float y) =>
        Act("axes " + Pair(x, y), client => client.Input.MoveAxes(x, y));

    /// <summary>Holds an on-screen stick at (x, y); the script fails when the client shows no such stick.</summary>
    public ClientScript HoldStick(string stickName, float x, float y) =>
        Check("hold " + stickName + " " + Pair(x, y), client => client.Input.HoldStick(stickName, x, y), "no stick " + stickName);

    public ClientScript ReleaseStick(string stickName) =>
        Check("release " + stickName, client => client.Input.ReleaseStick(stickName), "no stick " + stickName);

    /// <summary>Taps a UI element; the script fails when the element is missing or something else takes the tap.</summary>
    public ClientScript Tap(string nameOrPath) =>
        Check("tap " + nameOrPath, client => client.Input.Tap(nameOrPath), "could not tap " + nameOrPath);

    /// <summary>Types into an element's input field and submits; the script fails when the field cannot be focused.</summary>
    public ClientScript Type(string nameOrPath, string text) =>
        Check("type into " + nameOrPath, client => client.Input.Type(nameOrPath, text), "could not type into " + nameOrPath);

    /// <summary>Sets a slider as a player would; the script fails when it is missing or something covers it.</summary>
    public ClientScript Slide(string nameOrPath, float value) =>
        Check("slide " + nameOrPath + " to " + value.ToString(CultureInfo.InvariantCulture), client => client.Input.Slide(nameOrPath, value), "could not slide " + nameOrPath);

    public ClientScript WaitForScene(string scene, double timeoutSeconds = DefaultTimeoutSeconds) =>
        WaitUntil("scene " + scene, client => client.Scene == scene, timeoutSeconds);

    /// <summary>Waits until the element (a dialog, a button) is active and visible.</summary>
    public ClientScript WaitForShown(string nameOrPath, double timeoutSeconds = DefaultTimeoutSeconds) =>
        WaitUntil("shown " + nameOrPath, client => client.Input.IsShown(nameOrPath), timeoutSeconds);

    /// <summary>Waits until a line containing <paramref name="text"/> was logged (since the client started).</summary>
    public ClientScript WaitForLog(string text, double timeoutSeconds = DefaultTimeoutSeconds) =>
        WaitUntil("log \"" + text + "\"", client => client.HasLogged(text), timeoutSeconds);

    /// <summary>
    /// Waits for a message of that class on the client's bus. Counting starts when the script is written, and the
    /// n-th wait for a class waits for its n-th message, so a message that comes early is not missed.
    /// </summary>
    public ClientScript WaitForBusMessage(string className, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        Client.WatchBus(className);
        var count = _busWaits[className] = _busWaits.GetValueOrDefault(className) + 1;
        return WaitUntil("bus " + className, client => client.BusCount(className) >= count, timeoutSeconds);
    }

    /// <summary>Waits until the client's probe <paramref name="name"/> (read with <paramref name="argument"/>) answers a record that meets <paramref name="condition"/>.</summary>
    public ClientScript WaitForProbe<T>(string name, Func<T, bool> condition, string? argument = null, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil("probe " + name + (argument is null ? string.Empty : " " + argument), client => condition(client.Probe<T>(name, argument)), timeoutSeconds);
    }

    public ClientScript WaitUntil(string description, Func<ClientSandbox, bool> condition, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(description, (client, _) => condition(client), timeoutSeconds);
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds; it gets the seconds waited so far, so a step that answers
    /// the client over several frames (a dialog, then its popup) can keep its own schedule. An
    /// <see cref="InvalidOperationException"/> from it fails the script with its message.
    /// </summary>
    public ClientScript WaitUntil(string description, Func<ClientSandbox, double, bool> condition, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _steps.Add(new Step("wait for " + description, condition, timeoutSeconds));
        return this;
    }

    /// <summary>
    /// Waits, without a time limit of its own, until <paramref name="condition"/> says the other clients it waits for
    /// have caught up. The others have their own limits and stuck watches, so a wait for them never hangs unnoticed.
    /// </summary>
    public ClientScript WaitForOthers(string description, Func<ClientSandbox, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _steps.Add(new Step("wait for " + description, (client, _) => condition(client), double.PositiveInfinity) { ForOthers = true });
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of world time.</summary>
    public ClientScript Wait(double seconds)
    {
        _steps.Add(new Step("wait " + seconds.ToString(CultureInfo.InvariantCulture) + " s", (_, waited) => waited >= seconds, double.PositiveInfinity));
        return this;
    }

    /// <summary>Runs every step that can run now; called by the driver before the client's frame.</summary>
    internal void Advance(double now)
    {
        while (Failure is null && _current < _steps.Count)
        {
            var step = _steps[_current];
            if (double.IsNaN(_stepStarted))
            {
                _stepStarted = now;
            }

            bool met;
            try
            {
                met = step.IsMet(Client, now - _stepStarted);
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                Failure = step.Description + ": " + exception.Message;
                return;
            }

            if (!met)
            {
                if (now - _stepStarted >= step.TimeoutSeconds)
                {
                    Failure = step.FailureText ?? step.Description + " timed out after " + step.TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                }

                return;
            }

            _current++;
            _stepStarted = double.NaN;
        }
    }

    private ClientScript Act(string description, Action<ClientSandbox> action)
    {
        _steps.Add(new Step(description, (client, _) =>
        {
            action(client);
            return true;
        }, 0));
        return this;
    }

    /// <summary>An action that reports success; a false result fails the script at once.</summary>
    private ClientScript Check(string description, Func<ClientSandbox, bool> action, string failure)
    {
        _steps.Add(new Step(description, (client, _) => action(client), 0, failure));
        return this;
    }

    private static string Pair(float x, float y) => x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);

    private sealed record Step(string Description, Func<ClientSandbox, double, bool> IsMet, double TimeoutSeconds, string? FailureText = null)
    {
        public bool ForOthers { get; init; }
    }
}
