using System.Reflection;

namespace Salvage.Platform;

/// <summary>
/// Where a system runs within each phase of the frame. Every phase calls the systems in this order,
/// whichever was added first, so the UI is drawn over the scene because it is declared later, not
/// because it happened to be touched later. Systems of the same order run in the order they were added.
/// </summary>
public enum SystemOrder
{
    /// <summary>Content and services that have no per-frame work.</summary>
    Content = 0,
    /// <summary>Pointer devices and the back ends that feed them.</summary>
    Input = 100,
    Physics = 200,
    Navigation = 300,
    Animation = 400,
    Tweens = 500,
    Audio = 600,
    /// <summary>Canvas buttons and other UI logic.</summary>
    Ui = 700,
    /// <summary>The 3-D scene.</summary>
    Rendering = 800,
    /// <summary>Canvases, drawn over the scene.</summary>
    UiRendering = 900,
}

/// <summary>
/// A piece of the engine driven by the frame loop (physics, input, tweens, rendering...). A system that
/// is also IDisposable is disposed when the engine shuts down, after every scene is destroyed.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Its place in every phase of the frame.</summary>
    SystemOrder Order { get; }

    /// <summary>Start of the frame: input devices are polled here.</summary>
    void EarlyUpdate() { }

    /// <summary>One fixed step, after the components' FixedUpdate (physics and its callbacks).</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>After Update and the routines due this frame, before LateUpdate.</summary>
    void AfterUpdate() { }

    /// <summary>After LateUpdate and the after-the-updates routines (tweens).</summary>
    void AfterLateUpdate() { }

    /// <summary>End of the frame.</summary>
    void Render() { }
}

public sealed class EngineOptions
{
    public string DataPath { get; set; }

    /// <summary>Length of one fixed (physics) step.</summary>
    public TimeSpan FixedStep { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>A longer frame is counted as this long, so a stall does not explode physics.</summary>
    public TimeSpan MaxDelta { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Write the log to salvage.log in the data folder.</summary>
    public bool LogToFile { get; set; } = true;
}

/// <summary>
/// One running game: scenes, time, the frame loop and its routines. There is one current engine per
/// process (tests create and dispose one each); static facades such as <see cref="Time"/> read it.
/// Frame order: systems' early update (input) -> Start of new components -> fixed steps (FixedUpdate, physics, routines waiting for
/// the physics step) -> Start of components added since, Update -> routines due this frame -> LateUpdate and
/// after-the-updates routines -> systems' after-late update (tweens) -> render. In each of the systems'
/// phases the systems run in their declared <see cref="SystemOrder"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine _threadCurrent;
    private static Engine _current;

    private readonly PhaseList _update = new(static c => ref c.UpdateSlot, FramePhase.Update);
    private readonly PhaseList _lateUpdate = new(static c => ref c.LateUpdateSlot, FramePhase.LateUpdate);
    private readonly PhaseList _fixedUpdate = new(static c => ref c.FixedUpdateSlot, FramePhase.FixedUpdate);
    private readonly List<Component> _pendingStarts = new(), _startsRunning = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly FrameLoopSynchronizationContext _syncContext;
    private readonly SynchronizationContext _previousContext;
    private readonly FileLogSink _fileLog;
    private long _fixedAccumulator;
    private bool _disposed, _shutDown;
    private volatile bool _quitRequested;

    public Engine(EngineOptions options = null)
    {
        Options = options ?? new EngineOptions();
        Options.DataPath ??= DataFolder.Default();
        MainThread = Environment.CurrentManagedThreadId;
        _current = this;
        _threadCurrent = this;
        Clock = new FrameClock(Options.FixedStep);
        Routines = new RoutineScheduler(this);
        _syncContext = new FrameLoopSynchronizationContext(Routines);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        Scenes = new SceneManager();
        if (Options.LogToFile)
        {
            try
            {
                _fileLog = new FileLogSink(System.IO.Path.Combine(Options.DataPath, "salvage.log"));
                Log.AddSink(_fileLog);
            }
            catch (Exception error)
            {
                Log.Warning($"The log file in '{Options.DataPath}' cannot be opened: {error.Message}");
            }
        }
    }

    /// <summary>The engine of this thread, else the last one created.</summary>
    public static Engine Current => _threadCurrent ?? _current;

    public EngineOptions Options { get; }

    public SceneManager Scenes { get; }

    public FrameClock Clock { get; }

    internal RoutineScheduler Routines { get; }

    internal int MainThread { get; private set; }

    /// <summary>
    /// Makes the calling thread the one that runs the frame loop from now on: a host that runs the first
    /// frames on a worker while its window opens hands the loop back to the window's thread. The threads
    /// take turns, never both at once; the hand-over is the only point where the loop changes thread.
    /// </summary>
    public void RunOnCurrentThread()
    {
        MainThread = Environment.CurrentManagedThreadId;
        _threadCurrent = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
    }

    public SynchronizationContext SynchronizationContext => _syncContext;

    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested => _quitRequested;

    public bool IsPaused { get; private set; }

    public bool IsShutDown => _shutDown;

    /// <summary>Why salvage.log stopped being written (a full disk), or null; known for sure once the engine is disposed.</summary>
    public string LogFileFailure => _fileLog?.Failure;

    /// <summary>Raised once when the application quits, before saves are flushed.</summary>
    public event Action OnQuitting;

    /// <summary>Raised after <see cref="OnQuitting"/>: the last chance to write what is pending.</summary>
    public event Action OnShutdown;

    /// <summary>Raised when the application is paused (true) or resumed (false): window focus lost/regained.</summary>
    public event Action<bool> OnPauseChanged;

    /// <summary>
    /// Measures the pieces of each frame (systems, component hooks, routine continuations) when set; a
    /// benchmark sets one to see where a frame goes. Unset, it costs a null test per piece.
    /// </summary>
    public IFrameProfiler Profiler { get; set; }

    /// <summary>The systems in the order every phase runs them.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Adds a system at its declared place: after every system of its order or an earlier one.</summary>
    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        var index = _systems.Count;
        while (index > 0 && _systems[index - 1].Order > system.Order) index--;
        _systems.Insert(index, system);
        return system;
    }

    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    public T GetSystem<T>() where T : class
    {
        for (var i = 0; i < _systems.Count; i++)
            if (_systems[i] is T match) return match;
        return null;
    }

    /// <summary>
    /// The engine's system of the class, made and added at its declared place on first use. A shut-down
    /// engine adds nothing: it gives the system it had, or null.
    /// </summary>
    public T GetOrAddSystem<T>() where T : class, IEngineSystem, new() => GetOrAddSystem(static () => new T());

    /// <inheritdoc cref="GetOrAddSystem{T}()"/>
    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        var system = GetSystem<T>();
        if (system != null || _shutDown) return system;
        return AddSystem(create());
    }

    /// <summary>Asks the frame loop to end after the frame under way. Safe from any thread (a signal handler).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Called by the host when the window loses (paused) or regains focus.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        RaiseSafely(OnPauseChanged, paused);
    }

    /// <summary>Runs one whole frame that took the given real time.</summary>
    public void Frame(TimeSpan unscaledDelta)
    {
        if (_shutDown) throw new InvalidOperationException("the engine has shut down");
        var previousContext = SynchronizationContext.Current;
        if (previousContext != _syncContext) SynchronizationContext.SetSynchronizationContext(_syncContext);
        _threadCurrent = this;
        try
        {
            RunFrame(unscaledDelta);
        }
        finally
        {
            if (previousContext != _syncContext) SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunFrame(TimeSpan unscaledDelta)
    {
        if (unscaledDelta < TimeSpan.Zero) unscaledDelta = TimeSpan.Zero;
        if (unscaledDelta > Options.MaxDelta) unscaledDelta = Options.MaxDelta;
        Clock.Advance(unscaledDelta.Ticks);

        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 0);

        RunPendingStarts();
        _fixedAccumulator += Clock.ScaledDeltaTicks;
        var fixedTicks = Clock.FixedDeltaTicks;
        while (_fixedAccumulator >= fixedTicks && fixedTicks > 0)
        {
            _fixedAccumulator -= fixedTicks;
            Clock.InFixedStep = true;
            _fixedUpdate.Run(static c => c.FixedUpdate(), Profiler);
            for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 1);
            Clock.InFixedStep = false;
            Routines.RunFixedStep();
        }

        RunPendingStarts();
        _update.Run(static c => c.Update(), Profiler);
        Routines.RunFrame();
        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 2);
        _lateUpdate.Run(static c => c.LateUpdate(), Profiler);
        Routines.RunAfterUpdates();
        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 3);
        for (var i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], 4);
        Routines.SweepForgotten();
        Clock.FrameCount++;
    }

    private void SafeSystem(IEngineSystem system, int phase)
    {
        var profiler = Profiler;
        profiler?.Begin(system, phase switch { 0 => FramePhase.EarlyUpdate, 1 => FramePhase.FixedStep, 2 => FramePhase.AfterUpdate, 3 => FramePhase.AfterLateUpdate, _ => FramePhase.Render });
        try
        {
            switch (phase)
            {
                case 0: system.EarlyUpdate(); break;
                case 1: system.FixedStep((float)Clock.FixedDeltaTime); break;
                case 2: system.AfterUpdate(); break;
                case 3: system.AfterLateUpdate(); break;
                default: system.Render(); break;
            }
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
        profiler?.End();
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        _startsRunning.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        for (var i = 0; i < _startsRunning.Count; i++)
        {
            var component = _startsRunning[i];
            component.StartQueued = false;
            if (component.Started || !component.IsEnabledInEngine) continue;
            component.Started = true;
            Profiler?.Begin(component, FramePhase.Start);
            Safely(component, static c => c.Start());
            Profiler?.End();
        }
        _startsRunning.Clear();
    }

    internal void Register(Component component)
    {
        var hooks = Hooks.Of(component.GetType());
        if (hooks.Update) _update.Add(component);
        if (hooks.LateUpdate) _lateUpdate.Add(component);
        if (hooks.FixedUpdate) _fixedUpdate.Add(component);
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStarts.Add(component);
        }
    }

    internal void Unregister(Component component)
    {
        _update.Remove(component);
        _lateUpdate.Remove(component);
        _fixedUpdate.Remove(component);
    }

    /// <summary>Calls a component hook; an exception is logged and the frame goes on.</summary>
    internal static void Safely(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    private static void RaiseSafely<T>(Action<T> handlers, T argument)
    {
        if (handlers == null) return;
        foreach (Action<T> handler in handlers.GetInvocationList())
        {
            try { handler(argument); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    private static void RaiseSafely(Action handlers)
    {
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    /// <summary>
    /// Ends the game: the quit event, then the shutdown event (pending saves are written), then every
    /// scene is destroyed. Safe to call more than once.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _quitRequested = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            RaiseSafely(OnQuitting);
            RaiseSafely(OnShutdown);
            Scenes.DestroyEverything();
            DisposeSystems();
            Routines.SweepForgotten();
        }
        finally
        {
            _shutDown = true;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    // After the scenes are gone: systems holding native memory (the physics world) release it here.
    private void DisposeSystems()
    {
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            if (_systems[i] is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception error) { Log.Exception(error); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Shutdown();
        _disposed = true;
        if (_fileLog != null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
            if (_fileLog.Failure != null) Log.Error($"The log file '{_fileLog.Path}' could not be written: {_fileLog.Failure}");
        }
        if (SynchronizationContext.Current == _syncContext) SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_threadCurrent == this) _threadCurrent = null;
        if (_current == this) _current = null;
    }

    /// <summary>Which per-frame hooks a component class overrides (found once per class).</summary>
    private readonly struct Hooks
    {
        private static readonly Dictionary<Type, Hooks> _cache = new();
        public readonly bool Update, LateUpdate, FixedUpdate;

        private Hooks(Type type)
        {
            Update = Overrides(type, nameof(Component.Update));
            LateUpdate = Overrides(type, nameof(Component.LateUpdate));
            FixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        }

        public static Hooks Of(Type type)
        {
            lock (_cache)
            {
                if (!_cache.TryGetValue(type, out var hooks)) _cache[type] = hooks = new Hooks(type);
                return hooks;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
        }
    }

    private delegate ref int SlotOf(Component component);

    /// <summary>
    /// Components of one phase. Removal during the run leaves a hole that is closed after the run, so
    /// iteration never skips or repeats a component; components added during the run wait for the next.
    /// Each component keeps its index in the list, so removal costs nothing to find.
    /// </summary>
    private sealed class PhaseList
    {
        private readonly List<Component> _items = new();
        private readonly SlotOf _slotOf;
        private readonly FramePhase _phase;
        private int _holes;
        private bool _running;

        public PhaseList(SlotOf slotOf, FramePhase phase)
        {
            _slotOf = slotOf;
            _phase = phase;
        }

        public int Count => _items.Count - _holes;

        public void Add(Component component)
        {
            ref var slot = ref _slotOf(component);
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(component);
        }

        public void Remove(Component component)
        {
            ref var slot = ref _slotOf(component);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
            // the next pass closes the holes: compacting on every removal made each disabled component
            // (a shot landing, a unit dying) cost as much as every component in the scene
            if (!_running && _holes > _items.Count / 2) Compact();
        }

        public void Run(Action<Component> hook, IFrameProfiler profiler)
        {
            _running = true;
            var count = _items.Count;
            var phase = _phase;
            for (var i = 0; i < count; i++)
            {
                var component = _items[i];
                if (component == null) continue;
                profiler?.Begin(component, phase);
                try { hook(component); }
                catch (Exception error) { Log.Exception(error); }
                profiler?.End();
            }
            _running = false;
            if (_holes > 0) Compact();
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var component = _items[read];
                if (component == null) continue;
                _items[write] = component;
                _slotOf(component) = write;
                write++;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}
