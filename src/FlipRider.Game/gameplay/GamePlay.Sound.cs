using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Storage;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Gameplay;

/// <summary>Music and sound switches, the engine sound, one-shot effects and the end of a bike trial.</summary>
public sealed partial class GamePlay
{
    private readonly List<GameObject> propAudioScratch = new();

    /// <summary>Stored "MusicOn" 0 (or absent) means music on, 1 off.</summary>
    public void MusicToggle()
    {
        if (isMusicOn)
        {
            SavedValues.SetInt("MusicOn", 0);
            SetSprite(musicImage, musicSprite, 0);
            AudioManager.Instance?.Play("Theme");
            isMusicOn = false;
        }
        else
        {
            SavedValues.SetInt("MusicOn", 1);
            SetSprite(musicImage, musicSprite, 1);
            AudioManager.Instance?.Stop("Theme");
            isMusicOn = true;
        }
    }

    /// <summary>Stored "SoundOn" 0 (or absent) means effects audible, 1 muted.</summary>
    public void SoundToggle()
    {
        if (isSoundOn)
        {
            SavedValues.SetInt("SoundOn", 0);
            SetSprite(soundImage, soundSprite, 0);
            SetSceneSourcesMuted(false);
            AudioManager.Instance?.UnMuteAll();
            isSoundOn = false;
        }
        else
        {
            SavedValues.SetInt("SoundOn", 1);
            SetSprite(soundImage, soundSprite, 1);
            AudioManager.Instance?.MuteAll();
            SetSceneSourcesMuted(true);
            isSoundOn = true;
        }
    }

    /// <summary>One step of the engine sound; meant to be called once per frame with the throttle state.</summary>
    public void BikeSound(bool isAccelerate)
    {
        if (bike_engine_sound == null)
        {
            return;
        }

        if (isAccelerate)
        {
            engine_idlesound?.Stop();
            bike_engine_sound.Volume = 0.3f;
            pitch = Math.Clamp(pitch + 0.25f * GameTime.FrameDuration, 0.5f, 1.1f);
            bike_engine_sound.Pitch = pitch;
            if (!bike_engine_sound.IsPlaying)
            {
                bike_engine_sound.Play();
            }
        }
        else
        {
            pitch = Math.Clamp(pitch - 2f * GameTime.FrameDuration, 0.5f, 1.1f);
            bike_engine_sound.Pitch = pitch;
            if (engine_idlesound != null && !engine_idlesound.IsPlaying)
            {
                engine_idlesound.Play();
            }

            bike_engine_sound.Volume = 0.1f;
        }
    }

    /// <summary>Plays <c>soundClips[index]</c> once over whatever the flip source plays.</summary>
    public void PlayAudio(int index)
    {
        if (index >= 0 && index < soundClips.Length)
        {
            flip_AudioSource?.PlayOneShot(soundClips[index]);
        }
    }

    public void StopAllSound()
    {
        foreach (var source in audioSource)
        {
            source?.Stop();
        }
    }

    /// <summary>A bike on trial is given up at the first level-mode completion; the choice falls back to bike 0.</summary>
    private void CancelTryBike()
    {
        var prefs = PlayerPrefsManager.Instance!;
        var i = InventoryManager.CurrentBikeIndexWithoutGarage();
        if (prefs.GetBikeTry(i) == 1)
        {
            prefs.SetBikeTry(i, 0);
            prefs.SetLastSelectedBike(0);
        }
    }

    private static void SetSprite(Engine.Ui.Image? image, Engine.Rendering.Sprite?[] sprites, int index)
    {
        if (image != null && index < sprites.Length)
        {
            image.Sprite = sprites[index];
        }
    }

    private void SetSceneSourcesMuted(bool muted)
    {
        foreach (var source in audioSource)
        {
            if (source != null)
            {
                source.Mute = muted;
            }
        }

        propAudioScratch.Clear();
        propAudioScratch.AddRange(GameObject.FindGameObjectsWithTag("PropAudio"));
        foreach (var prop in propAudioScratch)
        {
            var source = prop.GetComponent<AudioSource>();
            if (source != null)
            {
                source.Mute = muted;
            }
        }
    }
}
