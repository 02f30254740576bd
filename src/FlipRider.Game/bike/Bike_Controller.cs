using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Bike;

/// <summary>
/// The rig, on the bike body: the wheels frozen until the first throttle, the body's spin cleared and
/// its centre of mass set, the darkening colour, and the break-up of bike and rider at a crash.
/// </summary>
public sealed class Bike_Controller : Component
{
    /// <summary>The material property the bike's renderer darkens by: 0 normal, 0.5 darkened.</summary>
    public const string DarknessProperty = "_Darkness_Fade_1";

    /// <summary>The object whose components a crash switches off.</summary>
    public GameObject? bike_body;
    public GameObject? front_wheel;
    public GameObject? rearWheel;

    /// <summary>Centre-of-mass marker, a child of the bike body.</summary>
    public GameObject? COM;

    /// <summary>The front tyre touches ground; written by the front tyre, read by flip tracking.</summary>
    public bool isgrounded_fr;

    /// <summary>The joints that hold bike and rider together; switched off at a crash.</summary>
    public Joint2D?[] destroyBikeJoint = [];

    /// <summary>Crash effect, inactive until a crash.</summary>
    public GameObject? destroyParticle;

    /// <summary>Exhaust smoke, switched off at a crash.</summary>
    public GameObject? smokeTrailParticle;

    public RigidBody? rigid_body;

    private Action<RigidBody>? onBlowUp;
    private PhysicsWorld? world;

    /// <summary>The active bike's controller.</summary>
    public static Bike_Controller? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>Sets the darkening of the renderer on this object (its own property, no other renderer's).</summary>
    public void SetBikeColor(float bikeColorValue) => GetComponent<SpriteRenderer>()?.SetFloat(DarknessProperty, bikeColorValue);

    /// <summary>Breaks the bike up: the ride's components go off, the joints let go, the camera shakes and stops.</summary>
    public void DestroyBike()
    {
        if (bike_body != null)
        {
            Disable(bike_body.GetComponent<Bike_Body_script>());
            Disable(bike_body.GetComponent<Bike_Controller>());
            Disable(bike_body.GetComponent<DegreeTracker>());
            Disable(bike_body.GetComponent<WheelPower>());
            Disable(bike_body.GetComponent<ChasisControl>());
        }

        foreach (var joint in destroyBikeJoint)
        {
            Disable(joint);
        }

        destroyParticle?.SetActive(true);
        smokeTrailParticle?.SetActive(false);
        if (Camera_Shake.Instance != null)
        {
            Camera_Shake.Instance.shakeDuration = 1;
        }

        Disable(GamePlay.ins?.ParentCamera?.GetComponent<CameraFollow2D>());
    }

    protected override void OnCreate()
    {
        Instance = this;
        rigid_body = GetComponent<RigidBody>();
    }

    protected override void OnStart()
    {
        ResetBike();

        // A body the simulation could not keep finite has been stopped by the world; the ride ends as a crash.
        world = PhysicsWorld.Current;
        onBlowUp = BodyBlewUp;
        world.BodyBlewUp += onBlowUp;
    }

    /// <summary>
    /// The body never carries spin from one step into the next: it turns only under this step's
    /// torques and contacts. Clearing it at the top of every physics step, not once per drawn frame,
    /// keeps the ride the same at every frame rate.
    /// </summary>
    protected override void OnPhysicsStep() => ClearSpin();

    protected override void OnLateStep() => ClearSpin();

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        if (world != null && onBlowUp != null)
        {
            world.BodyBlewUp -= onBlowUp;
        }
    }

    private void BodyBlewUp(RigidBody body)
    {
        Log.Error($"The ride ends: '{body.Name}' left the simulation.");
        Rider.Active?.Destroy();
    }

    private void ResetBike()
    {
        if (front_wheel?.GetComponent<RigidBody>() is { } front)
        {
            front.Constraints = BodyConstraints.FreezeRotation;
        }

        if (rearWheel?.GetComponent<RigidBody>() is { } rear)
        {
            rear.Constraints = BodyConstraints.FreezeRotation;
        }

        SetBikeColor(0);
    }

    private void ClearSpin()
    {
        if (rigid_body == null)
        {
            return;
        }

        rigid_body.AngularVelocity = 0;
        if (COM != null)
        {
            rigid_body.CenterOfMass = COM.Transform.LocalPosition;
        }
    }

    private static void Disable(Component? component)
    {
        if (component != null)
        {
            component.Enabled = false;
        }
    }

}
