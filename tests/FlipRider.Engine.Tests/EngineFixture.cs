/*
 * Shared tools for the engine tests: a component that turns its hooks into journal text, a scene
 * built by a delegate, and helpers that make a runtime and a labelled routine. Tests compare the
 * journal with an expected list, so the order of calls becomes plain data. A component and a
 * routine can write to the same list, which puts both on one time line.
 */
using System.Collections;
using FlipRider.Engine;

namespace FlipRider.Engine.Tests;

/// <summary>A component that writes every hook it gets into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// On an active object, a component added by type writes create and enable to its own list
    /// before the caller can swap in another. Pass a ready instance to AddComponent to catch them
    /// in a shared list.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");

    protected internal override void OnEnabled() => Journal.Add($"{Label}.enable");

    protected internal override void OnStart() => Journal.Add($"{Label}.start");

    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.physics");

    protected internal override void OnFrameStep() => Journal.Add($"{Label}.frame");

    protected internal override void OnLateStep() => Journal.Add($"{Label}.late");

    protected internal override void OnDisabled() => Journal.Add($"{Label}.disable");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroy");

    protected internal override void OnQuit() => Journal.Add($"{Label}.quit");
}

/// <summary>A scene made by a delegate, for load tests.</summary>
internal sealed class DelegateScene(string name, Action<Scene> build) : ISceneBuilder
{
    public string Name => name;

    public int Prepared { get; private set; }

    public object? Prepare(IProgress<float> progress, CancellationToken cancel)
    {
        Prepared++;
        progress.Report(1);
        return null;
    }

    public void Build(Scene scene, object? prepared) => build(scene);
}

internal static class Fixture
{
    public const double Frame = 1.0 / 60.0;

    public static Runtime NewRuntime() => new(new RuntimeOptions { SynchronousSceneLoads = true });

    /// <summary>
    /// An iterator, so no label is written until the routine is first advanced. A label goes in
    /// before its wait is yielded, so the next label shows that the wait has ended.
    /// </summary>
    public static IEnumerator Steps(List<string> journal, params (string Label, Wait? Wait)[] steps)
    {
        foreach (var (label, wait) in steps)
        {
            journal.Add(label);
            yield return wait;
        }
    }
}
