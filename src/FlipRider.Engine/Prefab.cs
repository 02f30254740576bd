namespace FlipRider.Engine;

/// <summary>
/// A template that can be copied into the running scene. Templates are code: each copy is
/// built afresh by the factory, so copies never share mutable state.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject?, GameObject> factory;

    public Prefab(string name, Func<GameObject?, GameObject> factory)
    {
        Name = name;
        this.factory = factory;
    }

    public string Name { get; }

    /// <summary>Builds one copy under <paramref name="parent"/> (or at the root).</summary>
    public GameObject Build(GameObject? parent = null) => factory(parent);
}
