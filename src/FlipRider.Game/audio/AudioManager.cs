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

    public static AudioManager? Instance { get; private set; }

    /// <summary>
    /// Plays the first entry of that name. Paused music goes on where it stood, and a loop that is
    /// already playing keeps going, so the theme runs on unbroken from one scene into the next.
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
