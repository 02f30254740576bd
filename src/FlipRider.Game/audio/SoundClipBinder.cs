using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Content;

namespace FlipRider.Game.Audio;

/// <summary>
/// Hands the synthesized clips to the named sounds once they are made, so making them never delays
/// the start; a sound asked to play before then starts as soon as its clip arrives. The levels'
/// music comes a little after the rest.
/// </summary>
public sealed class SoundClipBinder : Component
{
    public GameContent? content;
    public AudioManager? manager;

    private bool bound;

    protected override void OnFrameStep()
    {
        if (content == null || manager == null || !content.SoundsReady)
        {
            return;
        }

        if (!bound)
        {
            // The music entry is left to the manager's choice, so a level started before its music
            // is made does not play the menu's meanwhile; the later cues come with the levels' music.
            Bind(later: false);

            manager.music = new AudioClip?[1 + SoundSynth.ThemeCount];
            manager.music[0] = content.Sound(SoundSynth.MenuMusicName);
            manager.ApplyMusic();
            bound = true;
        }

        if (!content.MusicReady)
        {
            return;
        }

        Bind(later: true);
        for (var i = 0; i < SoundSynth.ThemeCount; i++)
        {
            manager.music[i + 1] = content.Sound(SoundSynth.MusicName(i));
        }

        manager.ApplyMusic();
        Enabled = false;
    }

    private void Bind(bool later)
    {
        foreach (var sound in manager!.sounds)
        {
            if (sound.name != SoundSynth.MenuMusicName && SoundSynth.LaterNames.Contains(sound.name) == later)
            {
                sound.clip = content!.Sound(sound.name);
                if (sound.events != null)
                {
                    sound.events.Clip = sound.clip;
                }
            }
        }
    }
}
