/*
 * Checks scene loading, object lookup, transforms, template copies and the release of physics
 * bodies against a real runtime stepped by hand. Each test makes its runtime before any object,
 * because objects are created and found without naming a runtime. A load is asked for with
 * LoadAsync and takes effect only in a later frame, so tests look at the state before and after a
 * Frame call; LoadNow puts the first scene in place without one. Recorder components and scripted
 * routines write into a journal, whose order is then compared. SceneReleaseTests compares body
 * counts taken from Diagnostics instead.
 */
using System.Collections;
using System.Numerics;
using FlipRider.Engine;

namespace FlipRider.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Registers scene 0 with "a" and a keeper that outlives it, and scene 1 with "b". The returned
    /// journal starts unconnected: a test that wants the recorders' own entries must assign it to
    /// them after the load, since they do not exist before.
    /// </summary>
    private static (Runtime Runtime, List<string> Journal) TwoScenes()
    {
        var runtime = Fixture.NewRuntime();
        var journal = new List<string>();
        runtime.Scenes.Register(0, new DelegateScene("A", _ =>
        {
            new GameObject("a").AddComponent<Recorder>().Label = "a";
            var keep = new GameObject("keeper");
            keep.AddComponent<Recorder>().Label = "k";
            GameObject.DontDestroyOnLoad(keep);
        }));
        runtime.Scenes.Register(1, new DelegateScene("B", _ => new GameObject("b").AddComponent<Recorder>().Label = "b"));
        return (runtime, journal);
    }

    /// <summary>
    /// Scene 0 is loaded at once so that only the second load goes through the pending state under
    /// test.
    /// </summary>
    [Fact(DisplayName = "A scene load switches in at the next frame: the old scene is disabled and destroyed, the new one created, and survivors stay")]
    public void LoadSwitchesIn()
    {
        var (runtime, journal) = TwoScenes();
        runtime.Scenes.LoadNow(0);
        foreach (var r in new[] { GameObject.Find("a")!, GameObject.Find("keeper")! })
        {
            r.GetComponent<Recorder>()!.Journal = journal;
        }

        runtime.Frame(Fixture.Frame);
        var load = runtime.Scenes.LoadAsync(1);
        // Asking for a load changes nothing by itself: until the next frame it is unfinished, its
        // progress stands at 0.9 and scene 0 stays active.
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal(0, runtime.Scenes.ActiveBuildIndex);

        // Clearing here leaves only what the switching frame writes.
        journal.Clear();
        runtime.Frame(Fixture.Frame);
        Assert.True(load.IsDone);
        Assert.Equal(1, runtime.Scenes.ActiveBuildIndex);
        // The whole list of "a." entries is compared, so anything else logged by "a" in the
        // switching frame, or the two in the other order, fails the test.
        Assert.Equal(["a.disable", "a.destroy"], journal.Where(e => e.StartsWith("a.")).ToList());
        Assert.DoesNotContain(journal, e => e.StartsWith("k.") && e is "k.disable" or "k.destroy");
        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("b"));
    }

    /// <summary>
    /// Same instance is not enough: the root count after the frame shows that scene 1 was also
    /// built just once.
    /// </summary>
    [Fact(DisplayName = "A second load asked for while one is pending returns the pending load: one press, one scene")]
    public void OneLoadAtATime()
    {
        var (runtime, _) = TwoScenes();
        runtime.Scenes.LoadNow(0);
        var first = runtime.Scenes.LoadAsync(1);
        var second = runtime.Scenes.LoadAsync(1);
        Assert.Same(first, second);
        runtime.Frame(Fixture.Frame);
        Assert.Single(runtime.Scenes.Active.Roots, r => r.Name == "b");
    }

    /// <summary>
    /// Both routines wait on the same load and differ only in their object's fate. "a" goes with
    /// scene 0, so "a.done" must be missing, while the keeper survives and gets to "k.done". The
    /// recorders are left without this journal, so it holds the routines' steps alone.
    /// </summary>
    [Fact(DisplayName = "A routine waiting on a load resumes once the load is done; the loading scene's routines die with it")]
    public void RoutineWaitsOnLoad()
    {
        var (runtime, journal) = TwoScenes();
        runtime.Scenes.LoadNow(0);
        var inOld = GameObject.Find("a")!.GetComponent<Recorder>()!;
        var survivor = GameObject.Find("keeper")!.GetComponent<Recorder>()!;
        var load = runtime.Scenes.LoadAsync(1);
        survivor.StartRoutine(Fixture.Steps(journal, ("k.wait", Wait.For(load)), ("k.done", null)));
        inOld.StartRoutine(Fixture.Steps(journal, ("a.wait", Wait.For(load)), ("a.done", null)));
        runtime.RunFrames(2);
        Assert.Equal(["k.wait", "a.wait", "k.done"], journal);
    }

    /// <summary>
    /// Uses a plain Runtime, not the fixture's, so that Prepare runs apart from the frames. The
    /// gate holds Prepare back, which lets the test see frames pass while the load is still open.
    /// </summary>
    [Fact(DisplayName = "Windowed loads prepare off the frame loop and switch in once prepared")]
    public void AsyncPreparation()
    {
        var runtime = new Runtime();
        var gate = new ManualResetEventSlim();
        runtime.Scenes.Register(1, new GatedScene(gate));
        var load = runtime.Scenes.LoadAsync(1);
        // Were Prepare run inside a frame, these calls would block on the closed gate.
        runtime.RunFrames(3);
        Assert.False(load.IsDone);
        gate.Set();
        // The sleep gives the preparing thread real time to finish, because frames alone run
        // faster than it may be scheduled; 5000 tries bound the wait to some seconds.
        Assert.True(runtime.RunUntil(() => { Thread.Sleep(1); return load.IsDone; }, maxFrames: 5000));
        Assert.Equal(1, runtime.Scenes.ActiveBuildIndex);
    }

    private sealed class GatedScene(ManualResetEventSlim gate) : ISceneBuilder
    {
        public string Name => "Gated";

        public object? Prepare(IProgress<float> progress, CancellationToken cancel)
        {
            // The time limit keeps a failed test from leaving a thread blocked for good.
            gate.Wait(TimeSpan.FromSeconds(10));
            return null;
        }

        public void Build(Scene scene, object? prepared) => new GameObject("gated");
    }

    /// <summary>
    /// Order of creation matters here: both children carry the tag, and the test expects the one
    /// made first until it is switched off.
    /// </summary>
    [Fact(DisplayName = "Find by name and by tag sees only active objects; children are reached by index")]
    public void FindActiveOnly()
    {
        _ = Fixture.NewRuntime();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent) { Tag = "Finish" };
        var second = new GameObject("second", parent) { Tag = "Finish" };
        Assert.Same(child, GameObject.FindWithTag("Finish"));
        child.SetActive(false);
        Assert.Same(second, GameObject.FindWithTag("Finish"));
        parent.SetActive(false);
        // "second" was never switched off itself; the inactive parent hides it. GetChild still
        // counts inactive children, so index 1 remains "second" although "child" at 0 is off too.
        Assert.Null(GameObject.Find("second"));
        Assert.Same(second, parent.Transform.GetChild(1).GameObject);
        Assert.False(second.ActiveInHierarchy);
        Assert.True(second.ActiveSelf);
    }

    /// <summary>
    /// Turned by 90 degrees, the local offset (1, 0) becomes (0, 1), which added to (10, 0) gives
    /// (10, 1). Backwards, world (8, 0) lies (-2, 0) from the root, and turning that by -90 degrees
    /// gives (0, 2).
    /// </summary>
    [Fact(DisplayName = "World position and rotation follow the parent chain both ways")]
    public void TransformChain()
    {
        _ = Fixture.NewRuntime();
        var root = new GameObject("root");
        root.Transform.Position = new Vector2(10, 0);
        root.Transform.Rotation = 90;
        var child = new GameObject("child", root);
        child.Transform.LocalPosition = new Vector2(1, 0);
        AssertNear(new Vector2(10, 1), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);
        child.Transform.Position = new Vector2(8, 0);
        AssertNear(new Vector2(0, 2), child.Transform.LocalPosition);
    }

    [Fact(DisplayName = "A template copy is built afresh and placed at the given position")]
    public void TemplateCopies()
    {
        _ = Fixture.NewRuntime();
        var template = new Prefab("spark", parent => new GameObject("spark", parent));
        var a = GameObject.Instantiate(template, new Vector2(3, 4), 30);
        var b = GameObject.Instantiate(template, Vector2.Zero);
        Assert.NotSame(a, b);
        AssertNear(new Vector2(3, 4), a.Transform.Position);
        Assert.Equal(30, a.Transform.Rotation);
    }

    /// <summary>
    /// Compares by distance because rotation through sine and cosine leaves small float errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(Vector2.Distance(expected, actual), 0, 1e-4f);
    }
}

public class SceneReleaseTests
{
    /// <summary>A ridden box and a parked one on an object that never comes alive; reading its mass makes its body early.</summary>
    private static void BuildYard(Scene _)
    {
        PhysicsBed.Ground();
        PhysicsBed.Box(new Vector2(0, 2), name: "ridden");
        var parked = new GameObject("parked");
        // Must come before the box is added, so that the box is under an inactive parent from its
        // first moment.
        parked.SetActive(false);
        var box = PhysicsBed.Box(new Vector2(3, 2), name: "parkedBox", parent: parked);
        // Touching the mass forces the body into being although the object is inactive, which is
        // the case both tests below need.
        box.Mass = 5;
    }

    /// <summary>
    /// Reloads the same scene five times and compares the full diagnostics with those of the first
    /// load, each time after two frames so that the switch is over. The two bodies are the boxes,
    /// the ground adding none; one leaked body per load would end at seven.
    /// </summary>
    [Fact(DisplayName = "Scene loads give back every body, also those of objects that never came alive: the counts stay flat")]
    public void LoadsReleaseBodies()
    {
        var runtime = Fixture.NewRuntime();
        runtime.Scenes.Register(0, new DelegateScene("Yard", BuildYard));
        runtime.Scenes.LoadNow(0);
        runtime.RunFrames(2, Fixture.Frame);
        var first = runtime.Diagnostics();
        Assert.Equal(2, first.Bodies);
        Assert.Equal(1, first.DisabledSimulationBodies);
        for (var i = 0; i < 5; i++)
        {
            runtime.Scenes.LoadAsync(0);
            runtime.RunFrames(2, Fixture.Frame);
        }

        Assert.Equal(first, runtime.Diagnostics());
    }

    [Fact(DisplayName = "Destroying an object that never came alive takes its early-made body out of the world")]
    public void DestroyReleasesEarlyBody()
    {
        var runtime = Fixture.NewRuntime();
        runtime.Scenes.Register(0, new DelegateScene("Yard", BuildYard));
        runtime.Scenes.LoadNow(0);
        runtime.Frame(Fixture.Frame);
        // Looks through the scene's roots because GameObject.Find passes over inactive objects.
        var parked = runtime.Scenes.Active.Roots.Single(r => r.Name == "parked");
        GameObject.Destroy(parked);
        // The body count is read after a further frame, by which the destroy has been carried out.
        runtime.Frame(Fixture.Frame);
        var now = runtime.Diagnostics();
        Assert.Equal(1, now.Bodies);
        Assert.Equal(0, now.DisabledSimulationBodies);
    }
}
