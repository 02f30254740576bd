namespace FlipRider.Engine;

/// <summary>
/// Makes one scene. <see cref="Prepare"/> runs off the frame loop (files, parsing);
/// <see cref="Build"/> runs on the main thread when the scene is switched in and creates its objects.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }

    /// <summary>Loads what the scene needs; reports progress from 0 to 1. Must not touch scene objects.</summary>
    object? Prepare(IProgress<float> progress, CancellationToken cancel);

    void Build(Scene scene, object? prepared);
}
