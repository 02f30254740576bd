namespace FlipRider.Game.Audio;

/// <summary>
/// The named sounds in their order. "Theme" is first, so muting all effects leaves the music to its own switch.
/// </summary>
public static class SoundList
{
    public const string WheelTick = "WheelTick";
    public const string Prize = "Prize";

    /// <summary>A bike won, however: the wheel, a gift card, the coin bike, a challenge milestone.</summary>
    public const string BikeWon = "BikeWon";

    public const string CardStep = "CardStep";
    public const string SlotOpen = "SlotOpen";
    public const string SplitAhead = "SplitAhead";
    public const string SplitBehind = "SplitBehind";
    public const string Record = "Record";

    /// <summary>The video's tune, looped while a video shows.</summary>
    public const string ClipLoop = "ClipLoop";

    /// <summary>Every entry but the music: what a sound switch mutes.</summary>
    public static readonly string[] Effects = [.. Make().Skip(1).Select(s => s.name)];

    /// <summary>The entries without their clips, which <see cref="SoundClipBinder"/> fills in once synthesized.</summary>
    public static Sound[] Make() =>
    [
        new Sound { name = "Theme", loop = true, volume = 0.5f },
        new Sound { name = "Farword", volume = 0.8f },
        new Sound { name = "Pannel", volume = 0.8f },
        new Sound { name = "Shop", volume = 0.8f },
        new Sound { name = "Reverse", volume = 0.8f },
        new Sound { name = "Clapping", volume = 0.8f },
        new Sound { name = WheelTick, volume = 0.8f },
        new Sound { name = Prize, volume = 0.8f },
        new Sound { name = BikeWon, volume = 0.8f },
        new Sound { name = CardStep, volume = 0.8f },
        new Sound { name = SlotOpen, volume = 0.8f },
        new Sound { name = SplitAhead, volume = 0.8f },
        new Sound { name = SplitBehind, volume = 0.8f },
        new Sound { name = Record, volume = 0.8f },

        // As loud as the music: it stands in for it while a video shows.
        new Sound { name = ClipLoop, loop = true, volume = 0.5f },
    ];
}
