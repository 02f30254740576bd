/*
 * Swaps the active scene for another in two halves joined by the single pending load. LoadAsync
 * runs the builder's Prepare, inline or on a worker task, and SwitchIfReady, called early in each
 * frame, does nothing until that has finished. It then unloads the old scene, runs Build, makes
 * the result active and activates its objects. Objects moved to Persistent stay out of the swap,
 * because only Active is unloaded. The searches at the end walk both scenes' object trees.
 */
namespace FlipRider.Engine;

/// <summary>
/// Scenes by build index, the survivors of scene loads, and the one pending load.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, ISceneBuilder> builders = new();
    private SceneLoad? pending;
    /// <summary>
    /// Roots made persistent while their scene was still being built. They have left that scene's
    /// roots, so SwitchIfReady activates them separately.
    /// </summary>
    private readonly List<GameObject> survivorsToActivate = new();

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene(-1, "Survivors", persistent: true) { IsLive = true };
        Active = new Scene(-1, "Empty") { IsLive = true };
        SceneForNewObjects = Active;
    }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    public Scene Active { get; private set; }

    public int ActiveBuildIndex => Active.BuildIndex;

    public SceneLoad? PendingLoad => pending;

    /// <summary>New objects go here: the scene being built during a switch, else the active scene.</summary>
    internal Scene SceneForNewObjects { get; private set; }

    /// <summary>
    /// Registering an index again replaces its builder.
    /// </summary>
    public void Register(int buildIndex, ISceneBuilder builder) => builders[buildIndex] = builder;

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>
    /// Starts loading a scene. One load runs at a time: asking again while a load is pending
    /// returns that load, so a double press never loads twice.
    /// </summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        if (pending != null)
        {
            // With scene 2 pending, LoadAsync(3) logs the warning and hands back the load of scene
            // 2, so the result's BuildIndex can differ from the one asked for.
            if (pending.BuildIndex != buildIndex)
            {
                Log.Warning($"Scene {buildIndex} asked for while scene {pending.BuildIndex} is loading; the first load goes on.");
            }

            return pending;
        }

        // Checked before pending is set, so an unknown index throws without leaving a load that
        // would block later ones.
        if (!builders.TryGetValue(buildIndex, out var builder))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        }

        var load = new SceneLoad(buildIndex);
        pending = load;
        if (runtime.Options.SynchronousSceneLoads)
        {
            // Preparation stays null here, which IsPrepared counts as ready, so the next
            // SwitchIfReady takes the load.
            load.Prepared = PrepareSafely(builder, load);
        }
        else
        {
            load.Preparation = Task.Run(() => PrepareSafely(builder, load));
        }

        return load;
    }

    /// <summary>Loads and switches in a scene at once (start-up and tests).</summary>
    public void LoadNow(int buildIndex)
    {
        var load = LoadAsync(buildIndex);
        load.Preparation?.Wait();
        SwitchIfReady();
    }

    /// <summary>Step 2 of the frame: a finished load replaces the active scene.</summary>
    internal void SwitchIfReady()
    {
        var load = pending;
        if (load == null || !load.IsPrepared)
        {
            return;
        }

        if (load.Preparation != null)
        {
            // The task has already completed, so Result does not block.
            load.Prepared = load.Preparation.Result;
        }

        // Cleared before any hook or Build runs, so a LoadAsync call made from them starts a new
        // load instead of returning this one.
        pending = null;
        var old = Active;
        runtime.UnloadScene(old);
        (runtime.Physics as Physics.PhysicsWorld)?.RenewIfEmpty();

        var scene = new Scene(load.BuildIndex, builders[load.BuildIndex].Name);
        SceneForNewObjects = scene;
        try
        {
            // If Prepare failed, Prepared is null and Build still runs. If Build throws, the
            // switch goes on with whatever objects it had made.
            builders[load.BuildIndex].Build(scene, load.Prepared);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {load.BuildIndex} failed: {e}");
        }

        Active = scene;
        scene.IsLive = true;
        SceneForNewObjects = scene;
        runtime.ActivateScene(scene);
        // The scene is live by now, so a hook that makes one of its objects persistent does not
        // add to the list being walked.
        foreach (var survivor in survivorsToActivate)
        {
            runtime.ActivateTreeOf(survivor);
        }

        survivorsToActivate.Clear();
        // Set last, so whoever waits on the load finds the new scene active.
        load.IsDone = true;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene == Persistent)
        {
            return;
        }

        // Read before the move, because afterwards root.Scene is Persistent, which is live from
        // the start.
        var wasLive = root.Scene.IsLive;
        root.Scene.RemoveRoot(root);
        SetSceneRecursive(root, Persistent);
        Persistent.AddRoot(root);
        if (!wasLive)
        {
            // Made during a scene build: it comes alive together with that scene.
            survivorsToActivate.Add(root);
        }
    }

    /// <summary>
    /// Unlike MakePersistent, this does not add the object to the target scene's roots; it only
    /// drops it from the old ones and relabels its tree.
    /// </summary>
    internal void MoveToScene(GameObject obj, Scene scene)
    {
        obj.Scene.RemoveRoot(obj);
        SetSceneRecursive(obj, scene);
    }

    /// <summary>The first active object <paramref name="match"/> takes, given <paramref name="state"/>: a static test needs no closure.</summary>
    internal GameObject? FindActive<T>(T state, Func<GameObject, T, bool> match)
    {
        // The active scene is searched first, so its match wins over one among the survivors.
        return FindIn(Active.roots, state, match) ?? FindIn(Persistent.roots, state, match);
    }

    /// <summary>
    /// Appends to the list without clearing it.
    /// </summary>
    internal void CollectActive(Func<GameObject, bool> match, List<GameObject> into)
    {
        CollectIn(Active.roots, match, into);
        CollectIn(Persistent.roots, match, into);
    }

    private static object? PrepareSafely(ISceneBuilder builder, SceneLoad load)
    {
        try
        {
            return builder.Prepare(load, CancellationToken.None);
        }
        catch (Exception e)
        {
            Log.Error($"Preparing scene {load.BuildIndex} failed: {e}");
            return null;
        }
    }

    /// <summary>
    /// Each object holds its own scene reference, so the whole tree is relabelled, inactive
    /// children included.
    /// </summary>
    private static void SetSceneRecursive(GameObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetSceneRecursive(obj.Transform.GetChild(i).GameObject, scene);
        }
    }

    private static GameObject? FindIn<T>(List<GameObject> roots, T state, Func<GameObject, T, bool> match)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], state, match);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn<T>(GameObject obj, T state, Func<GameObject, T, bool> match)
    {
        // An inactive or destroyed object ends the search of its whole branch.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        // A parent is tested before its children, and the first match in that order is returned.
        if (match(obj, state))
        {
            return obj;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).GameObject, state, match);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectIn(List<GameObject> roots, Func<GameObject, bool> match, List<GameObject> into)
    {
        foreach (var root in roots)
        {
            Collect(root, match, into);
        }
    }

    private static void Collect(GameObject obj, Func<GameObject, bool> match, List<GameObject> into)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        // A match does not stop the descent: if a parent and its child both match, both are added,
        // parent first.
        if (match(obj))
        {
            into.Add(obj);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Collect(obj.Transform.GetChild(i).GameObject, match, into);
        }
    }
}
