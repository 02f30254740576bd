using FlipRider.Engine;

namespace FlipRider.Game.Menu;

/// <summary>
/// The menu controller. The run state it owns (<see cref="currentlevel"/>, <see cref="modeIndex"/>,
/// <see cref="keycodeEscape"/>) lives for the whole application, and its shared reference stays
/// readable after the menu is gone, since the gameplay scene reads the level count through it.
/// </summary>
public sealed partial class MainManager : Component
{
    /// <summary>1-based number of the level or daily challenge to play.</summary>
    public static int currentlevel = 1;

    /// <summary>Mode chosen in the menu; the gameplay scene sets it again from the level's theme.</summary>
    public static int modeIndex;

    /// <summary>Set when the player leaves a level for level selection: the menu opens there.</summary>
    public static bool keycodeEscape;

    /// <summary>Lock overlays, one per level; its length is the level count.</summary>
    public List<GameObject> levelLock = new();

    public static MainManager? Instance { get; private set; }

    public int GetLevelLength() => levelLock.Count;

    protected override void OnCreate() => Instance = this;

    internal static void ResetStatics()
    {
        currentlevel = 1;
        modeIndex = 0;
        keycodeEscape = false;
        Instance = null;
    }
}
