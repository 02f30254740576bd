namespace FlipRider.Game.Audio;

/// <summary>
/// The named sounds in their order. "Theme" is first, so muting all effects leaves the music to its own switch.
/// </summary>
public static class SoundList
{
    /// <summary>The entries without their clips, which <see cref="SoundClipBinder"/> fills in once synthesized.</summary>
    public static Sound[] Make() =>
    [
        new Sound { name = "Theme", loop = true, volume = 0.5f },
        new Sound { name = "Farword", volume = 0.8f },
        new Sound { name = "Pannel", volume = 0.8f },
        new Sound { name = "Shop", volume = 0.8f },
        new Sound { name = "Reverse", volume = 0.8f },
        new Sound { name = "Clapping", volume = 0.8f },
    ];
}
