using FlipRider.Engine.Audio;
using FlipRider.Engine.Input;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Services;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine;

/// <summary>
/// One running game: its scenes, clocks, routines, input and services, and the frame that drives them.
/// Creating a runtime makes it <see cref="Current"/>; the static look-ups of the engine go through it.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? current;

    private readonly List<Component> startQueue = new();

    // The start hooks being run; a start hook may queue more, for the next round of the same step.
    private readonly List<Component> startBatch = new();
    private readonly List<Component> frameSteps = new();
    private readonly List<Component> physicsSteps = new();
    private readonly List<Component> lateSteps = new();
    private readonly List<Component> visibilityWatchers = new();
    private readonly List<Component> quitWatchers = new();
    private readonly List<(GameObject Obj, double DueAt)> pendingDestroys = new(32);
    private readonly List<GameObject> destroyScratch = new(32);
    private readonly List<Component> destroyingComponents = new(64);
    private long creationCounter;
    private bool stepListsDirty;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        current = this;
        Log.DebugEnabled = true;
        AudioListener.Reset();
        Time = new TimeState();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
    }

    /// <summary>The runtime the engine's static look-ups use: the one made last.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created.");

    public static bool HasCurrent => current != null;

    public RuntimeOptions Options { get; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    public IPhysicsWorld? Physics { get; set; }

    public IClock Clock { get; set; } = new SystemClock();

    public IRandomSource Random { get; set; } = new SeededRandom();

    public IBrowser Browser { get; set; } = new RecordingBrowser();

    public INetworkReachability Network { get; set; } = new FixedReachability(true);

    public IApplicationService Application { get; set; } = new ApplicationService("com.fliprider.game");

    /// <summary>Where play events go; in memory until the host gives it a data folder.</summary>
    public IAnalyticsService Analytics { get; set; } = new MemoryAnalyticsService();

    /// <summary>Rewarded videos; a local service with default settings, no data folder and so no privacy dialog, until the host gives another.</summary>
    public IAdService Ads { get; set; } = new LocalAdService();

    /// <summary>The player's saved values; an in-memory store until the host opens the real one.</summary>
    public Storage.ISaveStore Store { get; set; } = new Storage.MemorySaveStore();

    /// <summary>Screen size in pixels, set by the host; tests keep the default.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float ScreenAspect => ScreenSize.Y <= 0 ? 16f / 9f : ScreenSize.X / ScreenSize.Y;

    public long FrameCount { get; private set; }

    public bool HasQuit { get; private set; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    internal List<Renderer> Renderers { get; } = new();

    internal List<Camera> Cameras { get; } = new();

    internal List<AudioSource> AudioSources { get; } = new();

    public IReadOnlyList<Renderer> AllRenderers => Renderers;

    public IReadOnlyList<AudioSource> AllAudioSources => AudioSources;

    /// <summary>Routines currently waiting, for diagnostics and tests.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>
    /// One frame, in the order every component relies on:
    /// <list type="number">
    /// <item>input is sampled (devices, then the script or test);</item>
    /// <item>a finished scene load is switched in: the old scene's objects get disable and destroy,
    /// the new scene's creation and enable;</item>
    /// <item>start hooks of components enabled since the last frame, in creation order (a start hook
    /// that enables more components gets their start hooks in the same step);</item>
    /// <item>physics steps: while the scaled-time accumulator holds a fixed step, a step-timed host's
    /// controls for that step (<see cref="IStepInput"/>), every component's physics step, one simulation
    /// step, then that step's contact and trigger callbacks;</item>
    /// <item>frame steps: the UI's pointer and key events first, then every component's frame step;</item>
    /// <item>routines waiting a frame, scaled seconds or an operation; then delayed calls that are due;</item>
    /// <item>late steps;</item>
    /// <item>visibility callbacks, then drawing;</item>
    /// <item>routines waiting for the end of the frame; delayed destructions; sound positions move on.</item>
    /// </list>
    /// </summary>
    public void Frame(double unscaledSeconds, IHost? host = null)
    {
        if (HasQuit)
        {
            return;
        }

        current = this;
        FrameCount++;
        Time.BeginFrame(unscaledSeconds);

        // 1. Input first, so every step of this frame sees the same controls.
        host?.SampleInput(Input);
        Input.Sample();

        // 2. The new scene must be in place before anything starts or steps.
        Scenes.SwitchIfReady();

        // 3. Start hooks before the first step of anything enabled since the last frame.
        RunStartHooks();

        // 4. Fixed steps: the simulation never depends on the frame rate.
        RunPhysicsSteps(host as IStepInput);

        // 5. The UI reacts to the pointer before components read the controls.
        Ui.ProcessEvents();
        RunSteps(frameSteps, CallbackMask.FrameStep);

        // 6. Routines resume after frame steps, so they see this frame's state; delayed calls after them.
        Routines.ResumeDue();
        DelayedCalls.RunDue();

        // 7. Late steps follow everything that moved things (camera follow).
        RunSteps(lateSteps, CallbackMask.LateStep);

        // 8. Visibility is known before the picture is made; the host draws a finished model.
        RunVisibility();
        Physics?.Interpolate((float)(Time.Accumulator / TimeState.FixedStepSeconds));
        host?.Present(this);
        Physics?.RestorePoses();

        // 9. End-of-frame work sees the drawn frame; destructions happen where no list is walked.
        Routines.ResumeEndOfFrame();
        RunPendingDestroys();
        AdvanceAudio();
        CompactStepLists();

        if (Application.QuitRequested)
        {
            Shutdown();
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each (tests, headless).</summary>
    public void RunFrames(int count, double seconds = 1.0 / 60.0, IHost? host = null)
    {
        for (var i = 0; i < count && !HasQuit; i++)
        {
            Frame(seconds, host);
        }
    }

    /// <summary>Runs frames until the condition holds or the frame budget is used up; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, double seconds = 1.0 / 60.0, IHost? host = null)
    {
        for (var i = 0; i < maxFrames && !HasQuit; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(seconds, host);
        }

        return condition();
    }

    /// <summary>Quit hooks of every live component, then every scene is torn down.</summary>
    public void Shutdown()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        foreach (var c in quitWatchers.ToArray())
        {
            if (c.IsCreated && !c.IsDestroyed)
            {
                Safely(c, static c => c.OnQuit());
            }
        }

        UnloadScene(Scenes.Active);
        UnloadScene(Scenes.Persistent);
    }

    private void RunStartHooks()
    {
        while (startQueue.Count > 0)
        {
            startQueue.Sort(ByCreationOrder);
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.InStartQueue = false;
                if (c.IsStarted || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                c.IsStarted = true;
                Safely(c, static c => c.OnStart());
                AddToStepLists(c);
            }

            startBatch.Clear();
        }
    }

    private static readonly Comparison<Component> ByCreationOrder = (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);

    private void RunPhysicsSteps(IStepInput? stepInput)
    {
        var steps = 0;

        // Unscaled minus scaled time, fixed for the frame: maps a step's scaled start onto the clock.
        var clockOffset = Time.UnscaledTimeExact - Time.ScaledTimeExact;
        while (Time.TryTakeFixedStep())
        {
            stepInput?.BeforePhysicsStep(Input, Time.FixedTimeExact - TimeState.FixedStepExact + clockOffset);
            Time.InPhysicsStep = true;
            RunSteps(physicsSteps, CallbackMask.PhysicsStep);
            if (Physics != null)
            {
                Physics.Step(TimeState.FixedStepSeconds);
                Physics.DispatchCallbacks();
            }

            Time.InPhysicsStep = false;
            if (++steps >= Options.MaxPhysicsStepsPerFrame)
            {
                Time.DropBacklog();
                break;
            }
        }
    }

    private void RunSteps(List<Component> list, CallbackMask which)
    {
        // Components added during the walk are appended and get their step in the same walk.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.CanStep)
            {
                continue;
            }

            try
            {
                switch (which)
                {
                    case CallbackMask.FrameStep:
                        c.OnFrameStep();
                        break;
                    case CallbackMask.PhysicsStep:
                        c.OnPhysicsStep();
                        break;
                    case CallbackMask.LateStep:
                        c.OnLateStep();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{which} of {c} failed: {e}");
            }
        }
    }

    private void RunVisibility()
    {
        var camera = Camera.Main;
        if (camera == null || visibilityWatchers.Count == 0)
        {
            return;
        }

        var (viewMin, viewMax) = camera.ViewBounds;
        for (var i = 0; i < visibilityWatchers.Count; i++)
        {
            var c = visibilityWatchers[i];
            if (!c.CanWatchVisibility)
            {
                continue;
            }

            var renderer = c.GameObject.GetComponent<Renderer>();
            if (renderer == null)
            {
                continue;
            }

            var (min, max) = renderer.Bounds;
            var visible = renderer.IsActiveAndEnabled && min.X <= viewMax.X && max.X >= viewMin.X && min.Y <= viewMax.Y && max.Y >= viewMin.Y;
            if (visible == renderer.WasVisible)
            {
                continue;
            }

            renderer.WasVisible = visible;
            if (visible)
            {
                Safely(c, static c => c.OnBecameVisible());
            }
            else
            {
                Safely(c, static c => c.OnBecameInvisible());
            }
        }
    }

    private void AdvanceAudio()
    {
        var dt = Time.UnscaledFrameDuration;
        for (var i = 0; i < AudioSources.Count; i++)
        {
            AudioSources[i].Advance(dt);
        }
    }

    private void RunPendingDestroys()
    {
        if (pendingDestroys.Count == 0)
        {
            return;
        }

        var now = Time.ScaledTimeExact;
        destroyScratch.Clear();
        for (var i = pendingDestroys.Count - 1; i >= 0; i--)
        {
            if (pendingDestroys[i].DueAt <= now)
            {
                destroyScratch.Add(pendingDestroys[i].Obj);
                pendingDestroys.RemoveAt(i);
            }
        }

        foreach (var obj in destroyScratch)
        {
            DestroyNow(obj);
        }

        destroyScratch.Clear();
    }

    private void CompactStepLists()
    {
        if (!stepListsDirty)
        {
            return;
        }

        stepListsDirty = false;
        Compact(frameSteps);
        Compact(physicsSteps);
        Compact(lateSteps);
        Compact(visibilityWatchers);
        Compact(quitWatchers);
    }

    private static void Compact(List<Component> list)
    {
        var keep = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
            {
                list[keep++] = list[i];
            }
        }

        list.RemoveRange(keep, list.Count - keep);
    }

    private void AddToStepLists(Component c)
    {
        if (c.InStepLists)
        {
            return;
        }

        c.InStepLists = true;

        var mask = c.Callbacks;
        if ((mask & CallbackMask.FrameStep) != 0)
        {
            frameSteps.Add(c);
        }

        if ((mask & CallbackMask.PhysicsStep) != 0)
        {
            physicsSteps.Add(c);
        }

        if ((mask & CallbackMask.LateStep) != 0)
        {
            lateSteps.Add(c);
        }

        if ((mask & CallbackMask.Visibility) != 0)
        {
            visibilityWatchers.Add(c);
        }
    }

    internal static void Safely(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed: {e}");
        }
    }
}
