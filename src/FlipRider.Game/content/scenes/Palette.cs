using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The colours of the game's screens and grounds.</summary>
public static class Palette
{
    public static readonly Color Dim = new(0.02f, 0.04f, 0.1f, 0.72f);
    public static readonly Color Loading = new(0.05f, 0.09f, 0.2f, 1f);
    public static readonly Color PanelBlue = new(0.1f, 0.17f, 0.35f, 0.95f);
    public static readonly Color Text = new(1f, 1f, 1f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.5f);

    /// <summary>The rim of labels drawn straight over the scenery: the art's own outline ink.</summary>
    public static readonly Color TextRim = Color.FromHex("#1c2233");

    /// <summary>The plate under help text that sits over the dimmed HUD.</summary>
    public static readonly Color Plate = new(0.03f, 0.06f, 0.14f, 0.7f);
    public static readonly Color Gold = Color.FromHex("#ffd23f");
    public static readonly Color BarBack = new(0f, 0f, 0f, 0.45f);
    public static readonly Color BarFill = Color.FromHex("#46d160");

    /// <summary>
    /// Fill and top-edge colours of the ground per theme: deep, saturated fills under a bright surface,
    /// darker and stronger than any background layer, so the riding surface is never mistaken for scenery.
    /// </summary>
    public static (Color Fill, Color Edge) Ground(LevelTheme theme) => theme switch
    {
        LevelTheme.Winter => (Color.FromHex("#3f5f96"), Color.FromHex("#f7fbff")),
        LevelTheme.Autumn => (Color.FromHex("#7a3413"), Color.FromHex("#f28a1e")),
        LevelTheme.Desert => (Color.FromHex("#b04a1c"), Color.FromHex("#ffd166")),
        _ => (Color.FromHex("#6a3a17"), Color.FromHex("#47c23a")),
    };

    /// <summary>The dark line along both sides of the ground's top edge, as the art's outlines.</summary>
    public static readonly Color GroundOutline = Color.FromHex("#1c2233");

    public static Color GroundForTag(string tag, LevelTheme theme) => tag switch
    {
        "Obstacle" => Color.FromHex("#3a3a44"),
        "Semiground" => Color.FromHex("#8a6a44"),
        "Ground_Glass" or "Ground_Glass2" or "Ground_Glass3" => new Color(0.7f, 0.9f, 1f, 0.55f),
        _ => Ground(theme).Fill,
    };
}
