/*
 * Checks the sound registry through the state of each entry's audio source: playing, paused,
 * muted, position and play count. Most tests call `Registry`, which resets the game's statics,
 * makes a runtime and attaches an `AudioManager` holding the given sounds; the others start the
 * menu or the whole game. A source's position moves on as the runtime's frames run, so the tests
 * step frames by hand and then read the source. The last test walks the live scenes to count
 * registries.
 */
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class AudioManagerTests
{
    /// <summary>
    /// 88,200 samples at a rate of 22,050 make four seconds of one-channel sound, longer than the
    /// frames run in these tests, so no clip reaches its end by itself.
    /// </summary>
    private static readonly AudioClip Tone = new("tone", new float[22050 * 4], 22050);

    [Fact(DisplayName = "Of two entries with the same name only the first is ever played, paused, muted or unmuted")]
    public void DuplicateNames()
    {
        var (manager, runtime) = Registry(new Sound { name = "Pannel", clip = Tone }, new Sound { name = "Pannel", clip = Tone });
        var first = manager.sounds[0].events!;
        var second = manager.sounds[1].events!;
        manager.Play("Pannel");
        manager.Mute("Pannel");
        Assert.True(first.IsPlaying);
        Assert.True(first.Mute);
        runtime.RunFrames(2);
        manager.Stop("Pannel");
        Assert.True(first.IsPaused);
        manager.UnMute("Pannel");
        Assert.False(first.Mute);
        // Both entries share one clip but have their own sources, so a call that reached the
        // second entry as well would show here.
        Assert.False(second.IsPlaying || second.IsPaused || second.Mute);
        Assert.Equal(0, second.PlayCount);
    }

    [Fact(DisplayName = "\"Theme\" played after a stop goes on from where it paused, and a playing theme is not restarted")]
    public void ThemeResumes()
    {
        var (manager, runtime) = Registry(new Sound { name = "Theme", clip = Tone, loop = true });
        var theme = manager.sounds[0].events!;
        manager.Play("Theme");
        runtime.RunFrames(60);
        manager.Stop("Theme");
        var at = theme.Position;
        Assert.InRange(at, 0.9f, 1.1f);
        runtime.RunFrames(60);
        // Compared exactly, since a paused source must not move at all during the 60 frames in
        // between.
        Assert.Equal(at, theme.Position);
        manager.Play("Theme");
        Assert.True(theme.IsPlaying);
        Assert.Equal(at, theme.Position);
        runtime.RunFrames(30);
        // This call finds the theme playing. Thirty frames after the resume the position is half a
        // second further on, and the play count of 1 shows that neither the resume nor this call
        // began a new play.
        manager.Play("Theme");
        Assert.InRange(theme.Position, at + 0.4f, at + 0.6f);
        Assert.Equal(1, theme.PlayCount);
    }

    [Fact(DisplayName = "A one-shot played again starts from the beginning")]
    public void ClickRestarts()
    {
        var (manager, runtime) = Registry(new Sound { name = "Farword", clip = Tone });
        manager.Play("Farword");
        runtime.RunFrames(30);
        manager.Play("Farword");
        // No frame runs between the second `Play` and this read, so the position is exactly zero
        // and not merely near it.
        Assert.Equal(0f, manager.sounds[0].events!.Position);
        Assert.Equal(2, manager.sounds[0].events!.PlayCount);
    }

    [Fact(DisplayName = "MuteAll on a list of one entry mutes nothing")]
    public void MuteAllOfOne()
    {
        var (manager, _) = Registry(new Sound { name = "Theme", clip = Tone, loop = true });
        manager.MuteAll();
        Assert.False(manager.sounds[0].events!.Mute);
    }

    [Fact(DisplayName = "After MuteAll, the menu's sound switch turning sound on unmutes the registry's own effects only")]
    public void MenuUnmutesItsOwn()
    {
        // The stored value 1 is the state with sound off: the toggle below writes 0 and unmutes.
        var game = MenuScreen.Start(new Dictionary<string, int> { ["SoundOn"] = 1 });
        var manager = AudioManager.Instance!;
        var extra = new Sound { name = "Engine" };
        // Added after the menu has started, so this entry gets its source by hand on the next
        // line. It stands for a sound that is not in `SoundList`, which the menu's switch must
        // leave muted.
        manager.sounds = [.. manager.sounds, extra];
        extra.events = manager.GameObject.AddComponent<AudioSource>();
        manager.MuteAll();
        MainManager.Instance!.SoundToggle();
        Assert.Equal(0, game.Store.GetInt("SoundOn"));
        Assert.True(extra.events.Mute);
        Assert.All(manager.sounds.Where(s => s != extra), s => Assert.False(s.events!.Mute));
        Assert.Equal([.. SoundList.Make().Select(s => s.name), "Engine"], manager.sounds.Select(s => s.name));
    }

    [Theory(DisplayName = "A name no entry has, letter case included, logs \"Sound not found\" and changes nothing")]
    [InlineData("reverse")]
    [InlineData("theme")]
    [InlineData("")]
    public void SoundNotFound(string name)
    {
        var (manager, _) = Registry(new Sound { name = "Theme", clip = Tone, loop = true }, new Sound { name = "Reverse", clip = Tone });
        var lines = MenuScreen.Listen(() =>
        {
            manager.Play(name);
            manager.Mute(name);
        });
        // One line for `Play` and one for `Mute`.
        Assert.Equal(["debug: Sound not found", "debug: Sound not found"], lines);
        Assert.All(manager.sounds, s => Assert.False(s.events!.IsPlaying || s.events.Mute));
    }

    [Fact(DisplayName = "A sound whose clip cannot be made stays silent, keeps its states, and is named in the log once")]
    public void MissingClip()
    {
        var content = MenuScreen.Content();
        GameStatics.ResetAll();
        var runtime = new Runtime();
        var obj = new GameObject("Sounds");
        var manager = new AudioManager { sounds = [new Sound { name = "Theme", loop = true }, new Sound { name = "Whistle" }] };
        obj.AddComponent(manager);
        var lines = MenuScreen.Listen(() =>
        {
            obj.AddComponent(new SoundClipBinder { content = content, manager = manager });
            runtime.RunFrames(3);
        });
        // Three frames run with the binder attached, so a note repeated in each frame would fail
        // here.
        Assert.Single(lines, l => l.Contains("'Whistle'", StringComparison.Ordinal));
        Assert.NotNull(manager.sounds[0].events!.Clip);
        Assert.Null(manager.sounds[1].events!.Clip);
        manager.Play("Whistle");
        manager.Mute("Whistle");
        runtime.RunFrames(3);
        // The flags belong to the source and not to the clip: without a clip it still counts as
        // playing and muted three frames later.
        Assert.True(manager.sounds[1].events!.IsPlaying);
        Assert.True(manager.sounds[1].events!.Mute);
    }

    [Theory(DisplayName = "Exactly one registry exists however the game starts, and it survives every scene change")]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(null, 2)]
    public void OneRegistry(int? scene, int? level)
    {
        var game = GameFixture.Start(level: level, scene: scene);
        var first = AudioManager.Instance;
        // Goes to the menu, to gameplay and back, so that both kinds of scene are loaded over a
        // registry that already exists.
        foreach (var next in new[] { BuildIndex.Menu, BuildIndex.Gameplay, BuildIndex.Menu })
        {
            game.Runtime.Scenes.LoadNow(next);
            game.Frames(2);
            Assert.Same(first, AudioManager.Instance);
            // Counted as well as compared, because a second registry could sit in a scene without
            // `Instance` changing.
            Assert.Single(Everything(game.Runtime).OfType<AudioManager>());
        }
    }

    /// <summary>
    /// The statics are reset before the runtime is made, so nothing from an earlier test remains.
    /// Attaching the manager gives the entries their sources at once; callers use `events` without
    /// running a frame.
    /// </summary>
    private static (AudioManager Manager, Runtime Runtime) Registry(params Sound[] sounds)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime();
        var manager = new AudioManager { sounds = sounds };
        new GameObject("Sounds").AddComponent(manager);
        return (manager, runtime);
    }

    /// <summary>
    /// Looks in the active and the persistent scene, inactive objects included, so that a
    /// switched-off copy is counted too.
    /// </summary>
    private static List<Component> Everything(Runtime runtime)
    {
        var all = new List<Component>();
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Persistent })
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
            }
        }

        return all;
    }
}
