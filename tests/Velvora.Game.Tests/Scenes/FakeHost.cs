/*
 * Stands in for the game's host: it keeps scene builders by name, records loads and unloads in
 * Loaded, and remembers the frame rate and screen request. Direct loads activate a scene at once,
 * while an asynchronous load waits until the test calls Advance on Background.
 */
using Velvora.Game.Scenes;

namespace Velvora.Game.Tests.Scenes;

/// <summary>A host that builds scenes synchronously and lets the test drive the background load.</summary>
internal sealed class FakeHost : IGameHost
{
    public readonly Dictionary<string, Action> Builders = new();
    public readonly List<string> Loaded = new();
    public FakeLoad? Background;
    public int FrameRate;
    public bool ScreenKeptOn;

    public sealed class FakeLoad(FakeHost host, string name) : ISceneLoad
    {
        /// <summary>
        /// The raw value last given to Advance. Progress shows at most 0.9 of it until activation
        /// is allowed: Advance(1) reads as 0.9 while held and as 1 once released.
        /// </summary>
        private float _progress;
        public float Progress => AllowSceneActivation ? _progress : Math.Min(0.9f, _progress);
        public bool IsDone { get; private set; }
        public bool AllowSceneActivation { get; set; }

        /// <summary>Moves the load on; once released and loaded, the scene replaces the active one.</summary>
        public void Advance(float to)
        {
            _progress = to;
            // Allowing activation does not switch scenes by itself; another Advance is needed.
            // IsDone keeps later calls from activating the scene twice.
            if (AllowSceneActivation && _progress >= 0.9f && !IsDone)
            {
                IsDone = true;
                host.Activate(name);
            }
        }
    }

    public void RegisterScene(string name, Action build) => Builders[name] = build;

    public void LoadScene(string name) => Activate(name);

    public ISceneLoad LoadSceneAsync(string name, bool allowActivation)
    {
        Background = new FakeLoad(this, name) { AllowSceneActivation = allowActivation };
        return Background;
    }

    /// <summary>
    /// Additive loads and unloads are only logged, with + or - before the name; no builder runs and
    /// the active scene stays the same.
    /// </summary>
    public void LoadSceneAdditive(string name) => Loaded.Add("+" + name);

    public void UnloadSceneAsync(string name) => Loaded.Add("-" + name);

    public string ActiveSceneName { get; private set; } = "";

    public void SetTargetFrameRate(int fps) => FrameRate = fps;

    public void KeepScreenOn() => ScreenKeptOn = true;

    internal void Activate(string name)
    {
        // Name and log are updated before the builder runs, so a builder that loads another scene
        // is logged after this one. A name without a builder still becomes active.
        ActiveSceneName = name;
        Loaded.Add(name);
        if (Builders.TryGetValue(name, out var b)) b();
    }
}
