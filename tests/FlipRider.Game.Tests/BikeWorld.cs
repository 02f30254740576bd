using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Services;
using FlipRider.Game.Bike;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;

namespace FlipRider.Game.Tests;

/// <summary>
/// A bare world for the bike's components: one bike of the catalogue on a strip of tagged ground,
/// no game around it, stepped one physics step (1/120 s) at a time.
/// </summary>
internal sealed class BikeWorld
{
    public const double Step = 1.0 / 120.0;

    private BikeWorld(Runtime runtime, GameObject root)
    {
        Runtime = runtime;
        Root = root;
        Body = root.Transform.Find("Body")!.GameObject;
    }

    public Runtime Runtime { get; }

    public GameObject Root { get; }

    public GameObject Body { get; }

    public RigidBody Chassis => Body.GetComponent<RigidBody>()!;

    public WheelPower Drive => Body.GetComponent<WheelPower>()!;

    public ChasisControl Lean => Body.GetComponent<ChasisControl>()!;

    public Bike_Controller Controller => Body.GetComponent<Bike_Controller>()!;

    public RigidBody Rear => Part("RearWheel").GetComponent<RigidBody>()!;

    public RigidBody Front => Part("FrontWheel").GetComponent<RigidBody>()!;

    public GameObject Part(string name) => Root.Transform.Find(name)!.GameObject;

    /// <summary>Bike <paramref name="bike"/> standing at <paramref name="at"/> (its rear tyre's ground point) over ground from x −50 to 400 at y 0.</summary>
    public static BikeWorld Make(int bike = 0, Vector2? at = null, string groundTag = "Ground", BikeTuning? tuning = null)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Random = new SeededRandom(3) };
        Ground(new Vector2(-50, 0), new Vector2(400, 0), groundTag);
        var container = new GameObject("Bikes");
        var root = BikeBuilder.Build(GameplaySceneBuilder.Bikes[bike], tuning ?? GameplaySceneBuilder.Tunings[bike], bike, container);
        root.Transform.Position = at ?? Vector2.Zero;
        root.SetActive(true);
        return new BikeWorld(runtime, root);
    }

    public static GameObject Ground(Vector2 from, Vector2 to, string tag)
    {
        var ground = new GameObject($"{tag}Strip") { Tag = tag };
        ground.AddComponent<EdgeCollider>().SetPoints([from, to]);
        return ground;
    }

    /// <summary>Steps the world <paramref name="steps"/> physics steps, one per frame.</summary>
    public void Steps(int steps) => Runtime.RunFrames(steps, Step);

    public void Seconds(double seconds) => Steps((int)Math.Round(seconds / Step));

    /// <summary>Holds a virtual button from the next step on.</summary>
    public void Hold(string control, bool held = true) => Runtime.Input.SetVirtualButtonNow(control, held);

    /// <summary>Settles the bike on its wheels (it is built with the springs relaxed) and gives one throttle step.</summary>
    public void SettleAndStart()
    {
        Seconds(1);
        Hold("Gas");
        Steps(1);
        Hold("Gas", false);
    }
}
