namespace FlipRider.Game.Content;

/// <summary>What a marker or prop of a level's "objects" layer is.</summary>
public enum LevelObjectKind
{
    /// <summary>Point where the bike's rear wheel sits at the start; always (0, 0).</summary>
    Start,

    /// <summary>Rectangle that triggers the finish; the finish line is its left edge.</summary>
    Finish,

    /// <summary>Point just above the ground where a revived bike restarts.</summary>
    Checkpoint,

    /// <summary>Rectangle that crashes the bike when it falls in.</summary>
    KillZone,

    /// <summary>Rectangle: a breakable wooden crate, tagged "wood_breakable".</summary>
    Crate,

    /// <summary>Rectangle: deadly spikes, tagged "Obstacle".</summary>
    Obstacle,

    /// <summary>Rectangle: a glass block, tagged "Ground_Glass", "Ground_Glass2" or "Ground_Glass3".</summary>
    Glass,

    /// <summary>Rectangle: a prop that shatters into flying pieces when the bike touches it (look: crate or fence).</summary>
    Shatter,

    /// <summary>Rectangle: a log or bush the bike rides through, which turns half-transparent.</summary>
    RideThrough,

    /// <summary>Point: an ambient sound (wind, birds or water), tagged "PropAudio".</summary>
    Sound,
}
