using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Content;

/// <summary>The pictures of the game by asset path, sized in world units (world art) or canvas units (UI).</summary>
public static class Art
{
    public static Sprite Ui(string name, float size = 128) => new($"art/ui/{name}.svg", size, size);

    public static Sprite UiSized(string name, float width, float height) => new($"art/ui/{name}.svg", width, height);

    /// <summary>Light soil and pebbles repeated over the ground every 4 m, tinted by the ground's colour.</summary>
    public static readonly Sprite GroundFill = new("art/ground/soil.svg", 4f, 4f);

    public static Sprite Background(string theme, string layer, float width, float height) =>
        new($"art/bg/{theme}/{layer}.svg", width, height);

    public static Sprite Prop(string name, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new($"art/props/{name}.svg", width, height, pivotX, pivotY);

    public static Sprite Bike(string name, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new($"art/bike/{name}.svg", width, height, pivotX, pivotY);

    public static string ThemeFolder(LevelTheme theme) => theme switch
    {
        LevelTheme.Winter => "winter",
        LevelTheme.Autumn => "autumn",
        LevelTheme.Desert => "desert",
        _ => "other",
    };
}
