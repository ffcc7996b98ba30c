/*
 * Records engine callbacks so that tests can compare their order. All recorders append to one
 * static journal, so lines from several objects stand in the order the calls came. Tests can hang
 * actions on creation, physics steps and updates to do work inside those callbacks.
 */
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests;

/// <summary>A behaviour that writes each life-cycle call it gets into a shared journal as "name.Call".</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = [];

    public Action<Recorder>? OnCreateAction { get; set; }

    public Action<Recorder>? OnPhysicsStepAction { get; set; }

    public Action<Recorder>? OnUpdateAction { get; set; }

    protected internal override void OnCreate()
    {
        // The line is written before the action runs, so whatever the action causes to be
        // journalled comes after it. The step and update callbacks keep the same order.
        Write("Create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnabled() => Write("Enabled");

    protected internal override void OnStart() => Write("Start");

    protected internal override void OnPhysicsStep()
    {
        Write("Step");
        OnPhysicsStepAction?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        Write("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Write("Late");

    protected internal override void OnDisabled() => Write("Disabled");

    protected internal override void OnDestroyed() => Write("Destroyed");

    protected internal override void OnApplicationQuit() => Write("Quit");

    protected internal override void OnTriggerEntered(Collider other) => Write("TriggerEntered");

    /// <summary>
    /// Name is read at each call, so a renamed object journals under its new name from then on.
    /// </summary>
    protected void Write(string call) => Journal.Add(Name + "." + call);
}

/// <summary>A behaviour that overrides nothing.</summary>
public sealed class Plain : Behaviour
{
}
