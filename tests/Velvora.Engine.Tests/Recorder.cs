/*
 * Gives the tests a component whose lifecycle calls can be checked in order; recorders handed the
 * same list share one sequence across objects.
 */
using System.Collections;
using Velvora.Engine.Components;
using Velvora.Engine.Timing;

namespace Velvora.Engine.Tests;

/// <summary>Writes its lifecycle calls into a shared log ("name:Hook").</summary>
internal sealed class Recorder : Component
{
    public List<string> Log = new();
    public string Id = "r";
    public Action? OnUpdate;

    protected override void Awake() => Log.Add($"{Id}:Awake");
    protected override void OnEnable() => Log.Add($"{Id}:OnEnable");
    protected override void Start() => Log.Add($"{Id}:Start");
    /// <summary>
    /// The entry is added before the callback runs, so whatever OnUpdate sets off is logged after
    /// it.
    /// </summary>
    protected override void Update() { Log.Add($"{Id}:Update"); OnUpdate?.Invoke(); }
    protected override void LateUpdate() => Log.Add($"{Id}:LateUpdate");
    protected override void OnDisable() => Log.Add($"{Id}:OnDisable");
    protected override void OnDestroy() => Log.Add($"{Id}:OnDestroy");
}
