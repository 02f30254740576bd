using FlipRider.Engine;
using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

/// <summary>
/// The registry of named sounds: the music and the menu's click sounds. It outlives scene loads,
/// so mute states and paused music carry between the menu and the gameplay scene.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>In authored order; the first entry is the one <see cref="MuteAll"/> leaves alone.</summary>
    public Sound[] sounds = Array.Empty<Sound>();

    /// <summary>
    /// The clips the first entry ("Theme") may play: the menu's music, then one per theme index.
    /// Filled in with the other clips once they are made.
    /// </summary>
    public AudioClip?[] music = Array.Empty<AudioClip?>();

    private int musicChoice = -1;

    /// <summary>The music was paused for the video's tune and goes on when the video closes.</summary>
    private bool musicHeldForClip;

    public static AudioManager? Instance { get; private set; }

    /// <summary>
    /// Picks the music of a place: -1 for the menu, else the level's theme index. New music starts from
    /// its beginning if the music was playing; the same music goes on unbroken, as through a revive.
    /// </summary>
    public void ChooseMusic(int themeIndex)
    {
        musicChoice = themeIndex;
        ApplyMusic();
    }

    /// <summary>Puts the chosen music on the first entry, once its clip is there.</summary>
    public void ApplyMusic()
    {
        var index = musicChoice + 1;
        if (sounds.Length == 0 || index < 0 || index >= music.Length || music[index] is not { } clip)
        {
            return;
        }

        var theme = sounds[0];
        if (theme.clip == clip || theme.events is not { } source)
        {
            return;
        }

        theme.clip = clip;
        source.Clip = clip;
        if (source.IsPlaying)
        {
            source.Play();
        }
        else if (source.IsPaused)
        {
            // Switched-off music would take the new piece up in the middle: start it afresh when switched on.
            source.Stop();
        }
    }

    /// <summary>
    /// Plays the first entry of that name. Paused music goes on where it stood, and a loop that is
    /// already playing keeps going, so the music runs on unbroken from one scene into the next when
    /// both choose the same (a revive, a restart).
    /// </summary>
    public void Play(string name)
    {
        var source = Find(name)?.events;
        if (source == null)
        {
            return;
        }

        if (source.IsPaused)
        {
            source.UnPause();
        }
        else if (!(source.Loop && source.IsPlaying))
        {
            source.Play();
        }
    }

    /// <summary>Pauses, so a later <see cref="Play"/> takes the music up again where it stood.</summary>
    public void Stop(string name) => Find(name)?.events?.Pause();

    public void Mute(string name)
    {
        var s = Find(name);
        if (s?.events != null)
        {
            s.events.Mute = true;
        }
    }

    public void UnMute(string name)
    {
        var s = Find(name);
        if (s?.events != null)
        {
            s.events.Mute = false;
        }
    }

    /// <summary>Mutes every entry from the second to the last.</summary>
    public void MuteAll()
    {
        for (var i = 1; i < sounds.Length; i++)
        {
            if (sounds[i].events != null)
            {
                sounds[i].events!.Mute = true;
            }
        }
    }

    /// <summary>Unmutes every entry from the second to the last.</summary>
    public void UnMuteAll()
    {
        for (var i = 1; i < sounds.Length; i++)
        {
            if (sounds[i].events != null)
            {
                sounds[i].events!.Mute = false;
            }
        }
    }

    /// <summary>
    /// A video shows: its tune takes the music's place. It plays only while the music plays (the music
    /// switch rules it as it rules the music) and, being an effect, the sound switch mutes it; the music
    /// pauses under it.
    /// </summary>
    public void StartClipLoop()
    {
        var clip = Find(SoundList.ClipLoop)?.events;
        if (clip == null || sounds[0].events is not { IsPlaying: true } music)
        {
            return;
        }

        music.Pause();
        musicHeldForClip = true;
        clip.Play();
    }

    /// <summary>The video closed: its tune stops and the music goes on where it stood.</summary>
    public void StopClipLoop()
    {
        Find(SoundList.ClipLoop)?.events?.Stop();
        if (musicHeldForClip)
        {
            musicHeldForClip = false;
            sounds[0].events?.UnPause();
        }
    }

    protected override void OnCreate()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Instance = this;
        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            s.events = source;
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Priority = s.priority;
            source.Loop = s.loop;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
        {
            if (s.name == name)
            {
                // A known name whose clip failed to synthesize plays nothing; the synthesizer logged it.
                return s;
            }
        }

        Log.Debug("Sound not found");
        return null;
    }
}
