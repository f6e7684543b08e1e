using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Timing;
using Velvora.Engine.Tweens;

namespace Velvora.Engine;

/// <summary>
/// The engine: owns the clocks, the scene manager, the frame's input and draw list, the sequence, tween and
/// deferred-action schedulers and the main-thread queue. Everything except <see cref="MainThread"/>.Post and
/// <see cref="Deferred"/>.Schedule runs on the thread that calls <see cref="RunFrame"/> (the main thread).
/// </summary>
public sealed class GameEngine
{
    private readonly IClock _clock;
    private readonly ComponentRegistry _components = new();
    private Vector2 _rootSize = new(Canvas.Width, Canvas.Height);
    private float _rootScale = 1;

    public GameEngine(Backend backend, IClock clock, ResourceLoader? resources = null)
    {
        Backend = backend;
        _clock = clock;
        Time = new FrameTime();
        Sequences = new SequenceRunner(Time);
        Deferred = new DeferredActions(Time);
        Tweens = new TweenManager(Time);
        Pointer = new PointerSystem(this);
        Scenes = new SceneManager(this);
        Resources = resources ?? new ResourceLoader(backend.Graphics, backend.Audio, AssetRoot.Find());
        Current = this;
    }

    /// <summary>The engine created last in this process; for game code that needs a static entry (deferred actions).</summary>
    public static GameEngine? Current { get; private set; }

    public Backend Backend { get; }
    public FrameTime Time { get; }
    public SequenceRunner Sequences { get; }
    public DeferredActions Deferred { get; }
    public TweenManager Tweens { get; }
    public PointerSystem Pointer { get; }
    public SceneManager Scenes { get; }
    public ResourceLoader Resources { get; }
    public MainThreadQueue MainThread { get; } = new();

    private Net.HttpService? _http;

    /// <summary>HTTP whose completions arrive through <see cref="MainThread"/> (made on first use).</summary>
    public Net.HttpService Http => _http ??= new Net.HttpService(MainThread);

    /// <summary>The picture's shake (vibration on the desktop); applied to drawing only.</summary>
    public Rendering.ScreenShake Shake { get; } = new();

    /// <summary>This frame's input (keys, typed text, pointer), valid from the input phase until the next frame.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>The list built in the last draw phase.</summary>
    // Sized for the busiest screens (a window over the slot scene), so the first window opened does not grow it mid-play.
    public DrawList DrawList { get; } = new(2048);

    /// <summary>Colour the canvas is cleared to each frame.</summary>
    public Color4 ClearColor { get; set; } = Color4.Black;

    /// <summary>When true (default) F11 toggles fullscreen in the input phase.</summary>
    public bool HandleFullscreenKey { get; set; } = true;

    /// <summary>Raised in the input phase after pointer events, for game-wide keys (Escape, Space…).</summary>
    public event Action<InputFrame>? KeysPressed;

    /// <summary>Raised last in every frame, after the end-of-frame sequences (coalesced preference writes). Main thread.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised once by <see cref="Shutdown"/>, before the engine's own services close. Main thread.</summary>
    public event Action? ShuttingDown;

    /// <summary>
    /// Raised when the application goes to the background (true: focus lost, minimised) and when it comes back
    /// (false). Main thread, in the input phase.
    /// </summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>True between a pause and the next resume.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raises <see cref="ApplicationPause"/> when <paramref name="paused"/> differs from the current state.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused) return;
        IsApplicationPaused = paused;
        Log.Debug("engine", paused ? "application paused" : "application resumed");
        ApplicationPause?.Invoke(paused);
    }

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// The root rectangle that root objects lay out in (origin at its centre), in layout units; the canvas scaler
    /// changes it to match the screen's shape.
    /// </summary>
    public RectF RootRect => new(-_rootSize.X * 0.5f, -_rootSize.Y * 0.5f, _rootSize.X, _rootSize.Y);

    /// <summary>
    /// The visible canvas rectangle (canvas pixels, y down) for the window's current shape: the reference
    /// 1920 × 1080 grown on two sides. Updated at the start of every frame.
    /// </summary>
    public RectF View { get; private set; } = Canvas.Reference;

    /// <summary>Root layout space → world (canvas units, y up).</summary>
    public Matrix3x2 RootMatrix => Matrix3x2.CreateScale(_rootScale) * Matrix3x2.CreateTranslation(Canvas.Width * 0.5f, Canvas.Height * 0.5f);

    /// <summary>Sets the root layout size and the factor that maps it onto the canvas (called by the canvas scaler).</summary>
    public void SetRootLayout(Vector2 size, float scale)
    {
        _rootSize = size;
        _rootScale = scale;
    }

    internal void Register(Component c) => _components.Register(c);

    /// <summary>
    /// Runs one frame, always in this order:
    /// 1 clocks advance; 2 input (poll, F11, application pause/resume, pointer events, keyboard target, <see cref="KeysPressed"/>);
    /// 3 main-thread queue; 4 starts of new components; 5 updates, then late updates; 6 sequences;
    /// 7 tweens, then deferred actions (real time); 8 scene loads advance/activate; 9 layout;
    /// 10 draw (list built, rendered, presented); 11 end-of-frame sequences; 12 <see cref="FrameEnded"/>.
    /// </summary>
    public void RunFrame()
    {
        Time.Advance(_clock.Now);
        View = Canvas.ViewFor(Backend.Window.Width, Backend.Window.Height);

        Input.BeginFrame();
        Backend.Input.Poll(Input);
        if (HandleFullscreenKey && Input.WasPressed(Key.F11)) Backend.Window.ToggleFullscreen();
        if (Backend.Window is IWindowActivity activity) SetApplicationPaused(activity.IsInBackground);
        Pointer.Process(Input);
        if (Input.KeysPressed != Key.None || Input.TypedCount > 0) KeysPressed?.Invoke(Input);

        MainThread.RunPending();
        _components.RunStarts();
        _components.RunUpdates();
        _components.RunLateUpdates();
        Sequences.Run();
        Tweens.Update();
        Deferred.Run();
        Scenes.Process();

        for (int s = 0; s < Scenes.DrawCount; s++)
        {
            var roots = Scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) SceneRenderer.Layout(roots[i]);
        }

        DrawList.Clear();
        DrawList.View = View;
        Shake.Update(Time.RealDeltaTime);
        var world = RootMatrix;
        if (Shake.IsShaking) world *= Matrix3x2.CreateTranslation(Shake.Offset);
        var ctx = new DrawContext { List = DrawList, Device = Backend.Graphics, World = world, Alpha = 1 };
        for (int s = 0; s < Scenes.DrawCount; s++)
        {
            var roots = Scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) SceneRenderer.Draw(roots[i], ref ctx);
        }
        Backend.Graphics.Render(DrawList, ClearColor);
        Backend.Window.Present();
        Backend.Audio.Update();

        Sequences.RunEndOfFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Ends the engine on a normal exit, after the last frame (main thread): raises <see cref="ShuttingDown"/> so
    /// pending writes are flushed, then cancels the HTTP requests in flight and disposes the shared client. Requests
    /// sent afterwards fail as network errors. A second call does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        try { ShuttingDown?.Invoke(); }
        catch (Exception e) { Log.Error("engine", $"shutdown listener failed: {e}"); }
        _http?.Dispose();
    }

    /// <summary>Stops game time (time scale 0); real time, deferred actions and real-time tweens go on.</summary>
    public void PauseGame() => Time.TimeScale = 0;

    public void ResumeGame() => Time.TimeScale = 1;
}
