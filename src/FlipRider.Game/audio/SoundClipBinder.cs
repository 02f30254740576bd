using FlipRider.Engine;
using FlipRider.Game.Content;

namespace FlipRider.Game.Audio;

/// <summary>
/// Hands the synthesized clips to the named sounds once they are made, so making them never delays
/// the start; a sound asked to play before then starts as soon as its clip arrives.
/// </summary>
public sealed class SoundClipBinder : Component
{
    public GameContent? content;
    public AudioManager? manager;

    protected override void OnFrameStep()
    {
        if (content == null || manager == null || !content.SoundsReady)
        {
            return;
        }

        foreach (var sound in manager.sounds)
        {
            sound.clip = content.Sound(sound.name);
            if (sound.events != null)
            {
                sound.events.Clip = sound.clip;
            }
        }

        manager.music = [content.Sound(SoundSynth.MenuMusicName), .. Enumerable.Range(0, SoundSynth.ThemeCount).Select(i => content.Sound(SoundSynth.MusicName(i)))];
        manager.ApplyMusic();

        Enabled = false;
    }
}
