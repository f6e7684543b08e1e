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

    protected internal override void Awake() => Log.Add($"{Id}:Awake");
    protected internal override void OnEnable() => Log.Add($"{Id}:OnEnable");
    protected internal override void Start() => Log.Add($"{Id}:Start");
    protected internal override void Update() { Log.Add($"{Id}:Update"); OnUpdate?.Invoke(); }
    protected internal override void LateUpdate() => Log.Add($"{Id}:LateUpdate");
    protected internal override void OnDisable() => Log.Add($"{Id}:OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Id}:OnDestroy");
}
