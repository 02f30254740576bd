namespace FlipRider.Game.Content;

/// <summary>A level's look; the numbers are the theme index the gameplay scene uses.</summary>
public enum LevelTheme
{
    Winter = 0,
    Autumn = 1,
    Desert = 2,
    Other = 3,
}
