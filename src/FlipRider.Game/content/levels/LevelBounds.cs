namespace FlipRider.Game.Content;

/// <summary>The box holding every terrain point and object of a level, in metres, y up.</summary>
public sealed record LevelBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;
}
