using System.Collections;
using System.Numerics;
using System.Reflection;
using R3;
using Vantrel.Engine.Analytics;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Haptics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Storage;
using Vantrel.Engine.Timing;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using InputState = Vantrel.Engine.Input.Input;

namespace Vantrel.Engine.Scene;

/// <summary>
/// One world owns the scene, the clock, physics, tweens, the broker and the time and frame providers.
/// Hosts create it, make it current and call <see cref="Step"/> once per frame.
/// </summary>
public sealed class World : IDisposable
{
    // Per thread: each thread that runs a world (the program's one, or test classes side by side) has its own.
    [ThreadStatic]
    private static World? current;

    private readonly InputSnapshot inputSnapshot = new();

    // One delegate for the frame's error callbacks: a lambda per call would allocate every frame.
    private readonly Action<Exception> reportError;
    private List<(Component Owner, Action<Component> Callback)> afterFixedStep = new();
    private List<(Component Owner, Action<Component> Callback)> afterFixedStepNow = new();
    private SettingsStore? settings;
    private Preferences? preferences;
    private readonly List<Action<StateHasher>> stateHashParts = new();

    static World()
    {
        // R3 captures the handler when a subscription is made, so it is registered before anything
        // can subscribe, and it routes to whichever world is current; so do its default providers.
        AmbientProviders.Install();
        ObservableSystem.RegisterUnhandledExceptionHandler(ex =>
        {
            if (current != null)
            {
                current.ReportException(ex);
            }
            else
            {
                Console.Error.WriteLine($"Unhandled exception outside a world: {ex}");
            }
        });
    }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (options.Preferences is { } given && !Path.GetFullPath(given.Store.Path).Equals(Path.GetFullPath(Path.Combine(options.DataFolder, SettingsStore.FileName)), StringComparison.Ordinal))
        {
            throw new ArgumentException($"The preferences given are read from {given.Store.Path}, not from the world's data folder {options.DataFolder}", nameof(options));
        }

        reportError = ex => ReportException(ex);
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Clock = new Clock();
        Log = new Log(() => Clock.FrameCount);
        ExceptionDigest = new ExceptionDigest(Log, () => Clock.RealTime);
        Broker = new MessageBroker();
        Random = new RandomSource(options.Seed);
        GameTime = new ManualTimeProvider();
        RealTime = new ManualTimeProvider();
        FrameProvider = new EngineFrameProvider(() => Clock.FrameCount);
        Screen = new Screen();
        Input = new InputState(Screen);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        CameraRig = new CameraRig();
        Audio = options.Audio ?? new SilentAudioBackend();
        DataFolder = options.DataFolder;
        // One store per folder: a second would write over the first's changes on save.
        settings = options.Preferences?.Store;
        preferences = options.Preferences;
        GameAssemblies = new[] { typeof(World).Assembly }.Concat(options.GameAssemblies).Distinct().ToArray();
        Haptics = options.Haptics ?? new CameraShake(Clock, () => preferences is { ReducedMotion: true });
        Analytics = options.Analytics ?? new JsonLinesAnalytics(DataFolder, Log, Clock, Writes);
        UIEvents = new UIEventSystem(this);
        Touch = new TouchInput(this);
        Drag = new FingerDrag(Touch);
    }

    /// <summary>
    /// The world the host made current on this thread; the game's few static entry points (and R3's default
    /// providers) reach it through here. Components use their own <see cref="Component.World"/>.
    /// </summary>
    public static World? Current => current;

    public Clock Clock { get; }

    public Log Log { get; }

    /// <summary>Every exception the loop caught goes through here: logged in full once per place, then counted.</summary>
    public ExceptionDigest ExceptionDigest { get; }

    public MessageBroker Broker { get; }

    public RandomSource Random { get; }

    /// <summary>Game time for R3 timers and delays: scaled by the time scale, fired on the main thread in the timers phase.</summary>
    public ManualTimeProvider GameTime { get; }

    /// <summary>Real time for R3 timers and delays, unaffected by the time scale.</summary>
    public ManualTimeProvider RealTime { get; }

    public EngineFrameProvider FrameProvider { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public CameraRig CameraRig { get; }

    public RenderSettings RenderSettings { get; } = new();

    public IAudioBackend Audio { get; }

    public string DataFolder { get; }

    /// <summary>Files replaced off the main thread (the saved game); their outcomes are reported at the end of each frame.</summary>
    public WriteBehindFiles Writes { get; } = new();

    /// <summary>The engine's assembly and the game's: the ones whose types content may name.</summary>
    public IReadOnlyList<Assembly> GameAssemblies { get; }

    public IHaptics Haptics { get; }

    /// <summary>The key-value settings store in the data folder, opened on first use.</summary>
    public SettingsStore Settings => settings ??= new SettingsStore(DataFolder, Log);

    /// <summary>The player's settings of the window, interface, motion, colours and keys, read from <see cref="Settings"/> on first use.</summary>
    public Preferences Preferences => preferences ??= new Preferences(Settings, Log);

    /// <summary>The preferences if something has read them, else null: what runs every frame does not open the store.</summary>
    public Preferences? LoadedPreferences => preferences;

    public IAnalytics Analytics { get; }

    /// <summary>The component whose hook is running, if any: the context of exceptions and log lines.</summary>
    public object? CurrentContext { get; internal set; }

    /// <summary>Raised for every exception the loop or R3 caught; a test host records them.</summary>
    public event Action<Exception, object?>? ExceptionReported;

    /// <summary>The canvases' pointer handling; its pass runs at the head of the frame-stream phase.</summary>
    public UIEventSystem UIEvents { get; }

    /// <summary>The touch model; its pass runs right after the canvas pass.</summary>
    public TouchInput Touch { get; }

    /// <summary>The drag of the finger updated last, fed by <see cref="Touch"/>: what steering reads.</summary>
    public FingerDrag Drag { get; }

    public IReadOnlyList<Transform> RootTransforms => Roots;

    internal ComponentLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>State kept outside the scene (the game's own random source), fed to every state hash after the world's own.</summary>
    public IReadOnlyList<Action<StateHasher>> StateHashParts => stateHashParts;

    internal List<Transform> Roots { get; } = new();

    /// <summary>
    /// Whether an object was copied into the scene as a root (a level just loaded) since the last start phase: its
    /// components have not started, so it shows its templates' defaults (numbers, colours, gauges, units not yet
    /// placed), not its own look.
    /// </summary>
    public bool RootAwaitingStart { get; internal set; }

    /// <summary>Counts objects given another parent: the trigger broad phase trusts a still child's pairs only while it stands.</summary>
    internal long HierarchyChanges { get; set; }

    internal List<Transform> TemplateRoots { get; } = new();

    /// <summary>The current world, or a clear error when no host has made one.</summary>
    public static World RequireCurrent() =>
        current ?? throw new InvalidOperationException("No current world: create a host (HeadlessHost.Create or the desktop host) first.");

    /// <summary>Makes this the ambient world of the calling thread, for the static entry points and R3's default providers.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Adds state of the game's own to the world's state hash; parts are hashed in the order added.</summary>
    public void AddStateHashPart(Action<StateHasher> part)
    {
        ArgumentNullException.ThrowIfNull(part);
        stateHashParts.Add(part);
    }

    /// <summary>Feeds the host's input for the next frame.</summary>
    public void SetInput(InputSnapshot snapshot) => inputSnapshot.CopyFrom(snapshot);

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        // 1. Clock, and the providers' time with it, so a timer armed anywhere in this frame counts from now.
        Clock.Advance(realDelta);
        GameTime.AdvanceTime(Clock.DeltaTime);
        RealTime.AdvanceTime(Clock.RealDeltaTime);

        // 2. Input: the host's snapshot becomes this frame's input, with edges.
        Input.Apply(inputSnapshot, preferences?.Keys);

        // 3. Start: components that became live since the last frame, in creation order.
        Lifecycle.RunStarts();

        // 4. Fixed steps: OnFixedStep, the physics step with its contacts, then fixed-step waits.
        RunFixedSteps();

        // 5. Timers: game time first, then real time.
        GameTime.FireDue(reportError);
        RealTime.FireDue(reportError);

        // 6. Frame stream: first the pointer pass (canvas hit test, presses and drags, then fingers), so every
        //    subscriber and update sees this frame's over-UI flag; then per-frame subscriptions and watched values,
        //    in registration order.
        RunPointerPass();
        FrameProvider.Tick(reportError);

        // 7. Updates in creation order, then routines waiting for a frame or for seconds.
        Lifecycle.RunUpdates();
        Routines.Resume(RoutineWait.NextFrame, RoutineWait.GameSeconds, RoutineWait.RealSeconds);

        // 8. Tweens.
        Tweens.Advance(Clock.DeltaTime, Clock.RealDeltaTime);

        // 9. Late updates, then the camera rig follows the active virtual camera.
        Lifecycle.RunAfterUpdates();
        CameraRig.Update(Clock.RealDeltaTime);

        // 10. End of frame: end-of-frame waits, queued destroys, audio voices, the outcomes of finished file writes.
        Routines.Resume(RoutineWait.EndOfFrame, RoutineWait.EndOfFrame, RoutineWait.EndOfFrame);
        Lifecycle.RunDestroys();
        Audio.Update(Clock.RealDeltaTime);
        Writes.Pump();
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, inScene: true);
        if (parent != null)
        {
            obj.Transform.Reparent(parent.Transform, keepWorldPose: false);
        }

        Lifecycle.RefreshActivation(obj);
        return obj;
    }

    /// <summary>An object kept outside the scene, to be copied with <see cref="Instantiate"/>; it gets no hooks.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        if (parent != null && parent.InScene)
        {
            throw new InvalidOperationException("CreateTemplate: a template's parent must be a template too.");
        }

        var obj = new SceneObject(this, name, inScene: false);
        if (parent != null)
        {
            obj.Transform.Reparent(parent.Transform, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>The first live component of type T in the scene, depth first over the roots.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var root in Roots)
        {
            var found = root.SceneObject.FindComponentBelow<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of type T in the scene.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var root in Roots)
        {
            result.AddRange(root.SceneObject.FindComponentsBelow<T>());
        }

        return result;
    }

    /// <summary>Destroys the object and everything below it at the end of this frame, or after that many seconds of game time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        Lifecycle.QueueDestroy(target, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform)
        {
            throw new InvalidOperationException("Destroy: a transform cannot be removed from its object; destroy the object instead.");
        }

        Lifecycle.QueueDestroy(target);
    }

    /// <summary>
    /// Copies a template or a live object with everything below it into the scene. Hooks of the copy's
    /// active components run inside this call.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Instantiate: '{template.Name}' has been destroyed.");
        }

        template.BuildIfPending();
        return SceneEntry.Instantiate(this, template, parent, position, rotation);
    }

    /// <summary>Starts a copy of <paramref name="template"/> to be made ahead, in steps, and instantiated later.</summary>
    public PreparedCopy PrepareCopy(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"PrepareCopy: '{template.Name}' has been destroyed.");
        }

        return new PreparedCopy(this, template);
    }

    /// <summary>Instantiates a copy made ahead, finishing what is left of it; the same as instantiating its template now.</summary>
    public SceneObject Instantiate(PreparedCopy prepared, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Template.IsDestroyed)
        {
            prepared.Discard();
            throw new InvalidOperationException($"Instantiate: '{prepared.Template.Name}' has been destroyed.");
        }

        return SceneEntry.Instantiate(this, prepared, parent, position, rotation);
    }

    public T Instantiate<T>(T template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.SceneObject;
        var index = SceneEntry.IndexOfComponent(source, template, out var path);
        var copy = Instantiate(source, parent, position, rotation);
        return (T)SceneEntry.ComponentAt(copy, path, index);
    }

    /// <summary>
    /// Logs an exception with the context's path and, if given, what was running (repeats counted, see
    /// <see cref="ExceptionDigest"/>) and tells the host; the frame goes on.
    /// </summary>
    public void ReportException(Exception exception, object? context = null, string? during = null)
    {
        context ??= CurrentContext;
        ExceptionDigest.Report(exception, context, during);
        ExceptionReported?.Invoke(exception, context);
    }

    public void Dispose()
    {
        foreach (var root in Roots.ToArray())
        {
            Lifecycle.DestroyNow(root.SceneObject);
        }

        // What was saved in the last frames reaches the disk before the world is gone.
        Writes.Dispose();
        ExceptionDigest.WriteSummary();

        Broker.Dispose();
        Physics.Dispose();
        Audio.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>Moves freshly built template trees (a loaded scene) into the scene as they are; see <see cref="SceneEntry.Adopt"/>.</summary>
    internal void AdoptIntoScene(IReadOnlyList<SceneObject> roots) => SceneEntry.Adopt(this, roots);

    /// <summary>Drops a template tree that never entered the scene (a load that failed): no hooks run.</summary>
    internal void DiscardTemplate(SceneObject root) => SceneEntry.Discard(root);

    // Isolated like a frame-stream item: a throwing handler is reported and the frame goes on.
    private void RunPointerPass()
    {
        try
        {
            UIEvents.Update();
            Touch.Update();
        }
        catch (Exception ex)
        {
            reportError(ex);
        }
    }

    /// <summary>Runs a contact hook with the same isolation as the other hooks; physics delivers through here.</summary>
    internal void CallContact<TArg>(Component c, Action<Component, TArg> hook, TArg arg)
    {
        var previous = CurrentContext;
        CurrentContext = c;
        try
        {
            hook(c, arg);
        }
        catch (Exception ex)
        {
            ReportException(ex, c);
        }
        finally
        {
            CurrentContext = previous;
        }
    }

    /// <summary>
    /// Calls back once after the next physics step, where a routine waiting for the fixed step resumes, unless the
    /// component is destroyed, disabled or inactive by then: that wait without a routine, for what happens many times a second.
    /// </summary>
    public void AfterNextFixedStep(Component owner, Action<Component> callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        afterFixedStep.Add((owner, callback));
    }

    private void RunAfterFixedStep()
    {
        if (afterFixedStep.Count == 0)
        {
            return;
        }

        // Those asked for during the calls wait for the next step.
        (afterFixedStep, afterFixedStepNow) = (afterFixedStepNow, afterFixedStep);
        var previous = CurrentContext;
        foreach (var (owner, callback) in afterFixedStepNow)
        {
            if (!owner.IsActiveAndEnabled)
            {
                continue;
            }

            CurrentContext = owner;
            try
            {
                callback(owner);
            }
            catch (Exception ex)
            {
                ReportException(ex, owner);
            }
        }

        CurrentContext = previous;
        afterFixedStepNow.Clear();
    }

    private void RunFixedSteps()
    {
        var dt = Clock.FixedDeltaTime;
        Clock.FixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (Clock.FixedAccumulator >= dt - 1e-9)
        {
            if (steps == Clock.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog instead of spiralling.
                Clock.FixedAccumulator = 0;
                break;
            }

            Clock.FixedAccumulator -= dt;
            Clock.FixedTime += dt;
            Lifecycle.RunFixedSteps();
            Physics.Step(dt);
            Routines.Resume(RoutineWait.FixedStep, RoutineWait.FixedStep, RoutineWait.FixedStep);
            RunAfterFixedStep();
            steps++;
        }
    }
}
