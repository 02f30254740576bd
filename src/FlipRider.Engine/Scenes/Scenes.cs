namespace FlipRider.Engine;

/// <summary>Scene loading of the current runtime.</summary>
public static class Scenes
{
    public static int ActiveBuildIndex => Runtime.Current.Scenes.ActiveBuildIndex;

    public static SceneLoad LoadAsync(int buildIndex) => Runtime.Current.Scenes.LoadAsync(buildIndex);
}
