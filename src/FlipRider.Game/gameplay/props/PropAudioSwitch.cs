using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Storage;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// Put beside the audio source of a "PropAudio" object. The scene's sound switch mutes the prop sources
/// that are active when it runs; one that becomes active later (a delayed object, a level shown after the
/// start) takes the stored "SoundOn" state when it is enabled, so it never plays with sound off.
/// </summary>
public sealed class PropAudioSwitch : Component
{
    protected override void OnEnabled()
    {
        if (GetComponent<AudioSource>() is { } source)
        {
            source.Mute = SavedValues.GetInt("SoundOn") == 1;
        }
    }
}
