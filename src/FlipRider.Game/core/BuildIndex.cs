namespace FlipRider.Game.Core;

/// <summary>The scenes by build index.</summary>
public static class BuildIndex
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Gameplay = 2;
}
