using System.Collections;
using System.Reflection;

using FlipRider.Engine.Physics;

namespace FlipRider.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below; a component
/// overrides only those it needs, and only overridden steps are ever called.
/// <para>Lifecycle of one component:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is first active in a live scene;</item>
/// <item><see cref="OnEnabled"/> after creation and whenever it becomes enabled and active again;</item>
/// <item><see cref="OnStart"/> once, in step 3 of the frame after it was first enabled;</item>
/// <item>then each frame while enabled and active: <see cref="OnPhysicsStep"/> per fixed step,
/// contact callbacks, <see cref="OnFrameStep"/>, <see cref="OnLateStep"/>, visibility callbacks;</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or destroyed while enabled;</item>
/// <item><see cref="OnDestroyed"/> once, if it was created.</item>
/// </list>
/// <see cref="OnQuit"/> runs for every live component when the application quits, before destruction.
/// The frame order itself is written once, in <see cref="Runtime.Frame"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    internal CallbackMask Callbacks { get; private set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledHookDone { get; set; }

    internal bool InStartQueue { get; set; }

    internal bool InStepLists { get; set; }

    internal long CreationOrder { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no steps and no contact callbacks; its routines stop.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (gameObject != null && !IsDestroyed)
            {
                gameObject.Runtime.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, its object active in the hierarchy, created and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is { ActiveInHierarchy: true } && IsCreated && !IsDestroyed;

    internal bool CanStep => IsStarted && IsActiveAndEnabled;

    /// <summary>Visibility reaches a started component on an active object even while it is disabled, so it can enable itself.</summary>
    internal bool CanWatchVisibility => IsStarted && gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Bind(GameObject owner)
    {
        if (gameObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        gameObject = owner;
        Callbacks = CallbackMaskCache.For(GetType());
    }

    /// <summary>Creation hook: publish shared references here.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Frame step, once per rendered frame.</summary>
    protected internal virtual void OnFrameStep() { }

    /// <summary>Physics step, once per fixed simulation step, before the world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Late step, after every frame step of the frame.</summary>
    protected internal virtual void OnLateStep() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Destruction of a component that was never created (its object never came alive) but may still
    /// hold engine resources, such as a simulation body made when a setting was read or written.
    /// </summary>
    internal virtual void Discard() { }

    protected internal virtual void OnQuit() { }

    protected internal virtual void OnContactBegin(Contact contact) { }

    protected internal virtual void OnContactEnd(Contact contact) { }

    protected internal virtual void OnTriggerEnter(Contact contact) { }

    protected internal virtual void OnBecameVisible() { }

    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.Runtime.Routines.StopAll(this);

    /// <summary>Calls one of this component's own methods after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void CallLater(Action method, float delaySeconds)
    {
        if (method.Target != this)
        {
            throw new ArgumentException("Only a component's own methods can be called later.", nameof(method));
        }

        GameObject.Runtime.DelayedCalls.Add(this, method, delaySeconds);
    }

    /// <summary>
    /// Calls this component's parameterless method named <paramref name="methodName"/> (public or not) after
    /// <paramref name="delaySeconds"/> of scaled time. A name the component has no such method for is logged
    /// as an error, naming the component, and nothing is called.
    /// </summary>
    public void CallLater(string methodName, float delaySeconds)
    {
        if (!NamedMethods.Of(GetType()).TryGetValue(methodName, out var method))
        {
            Log.Error($"{this} has no method {methodName}() to call later.");
            return;
        }

        GameObject.Runtime.DelayedCalls.Add(this, method.CreateDelegate<Action>(this), delaySeconds);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelCalls() => GameObject.Runtime.DelayedCalls.Cancel(this);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "nothing"}";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FrameStep = 1,
    PhysicsStep = 2,
    LateStep = 4,
    Visibility = 8,
    Contacts = 16,
    Quit = 32,
}

/// <summary>Finds out once per type which steps a component overrides.</summary>
internal static class CallbackMaskCache
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();
    private static readonly object Gate = new();

    public static CallbackMask For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = CallbackMask.None;
            if (Overrides(type, nameof(Component.OnFrameStep)))
            {
                mask |= CallbackMask.FrameStep;
            }

            if (Overrides(type, nameof(Component.OnPhysicsStep)))
            {
                mask |= CallbackMask.PhysicsStep;
            }

            if (Overrides(type, nameof(Component.OnLateStep)))
            {
                mask |= CallbackMask.LateStep;
            }

            if (Overrides(type, nameof(Component.OnBecameVisible)) || Overrides(type, nameof(Component.OnBecameInvisible)))
            {
                mask |= CallbackMask.Visibility;
            }

            if (Overrides(type, nameof(Component.OnContactBegin)) || Overrides(type, nameof(Component.OnContactEnd))
                || Overrides(type, nameof(Component.OnTriggerEnter)))
            {
                mask |= CallbackMask.Contacts;
            }

            if (Overrides(type, nameof(Component.OnQuit)))
            {
                mask |= CallbackMask.Quit;
            }

            Cache[type] = mask;

            // Read with the mask, when the type's first component is made (a scene build), so a delayed call
            // by name never searches the type mid-ride.
            NamedMethods.Of(type);
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
