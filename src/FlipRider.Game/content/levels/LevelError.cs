namespace FlipRider.Game.Content;

/// <summary>One thing wrong with a level file, in words a level maker can act on.</summary>
/// <param name="File">The file's name, e.g. "level03.tmj".</param>
/// <param name="Object">The object at fault, e.g. "object 12 'ramp'", or null when the problem is the map's.</param>
/// <param name="Problem">What is wrong.</param>
public sealed record LevelError(string File, string? Object, string Problem)
{
    public override string ToString() =>
        Object is null ? $"{File}: {Problem}" : $"{File}: {Object}: {Problem}";
}
