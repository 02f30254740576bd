/*
 * Plays the gameplay scene through a GameFixture and checks what the controller, clock, audio,
 * saved switches and scene loader show after a given number of frames or seconds. A test starts a
 * level, lets time pass, calls a button or sets static state, then reads the result. Build index 2
 * is the gameplay scene and 1 the menu, and a requested load is given two frames before its effect
 * is checked. Level number, checkpoint and revive state live in statics that outlast a scene, so
 * they must be set before the load that reads them.
 */
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public class LevelLifecycleTests
{
    /// <summary>
    /// Looked up again on each use, because a reload puts a new controller in GamePlay.ins. In the
    /// menu ins is null, and the throw then names the cause.
    /// </summary>
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    [Fact(DisplayName = "A level starts behind the loading panel at 100%, with its level and bike active, and rides after one second")]
    public void StartSequence()
    {
        var game = GameFixture.Start(level: 2);
        game.Frames(1);
        Assert.True(Game.Loadingpanel!.ActiveSelf);
        Assert.Equal("100%", Game.ProgressText!.Value);
        // Level numbers start at 1 and child indexes at 0, so level 2 is child 1.
        Assert.True(Game.Levels_gameobj!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(Game.Levels_gameobj!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.NotNull(GameObject.Find("Body"));
        Assert.Equal("loading", RunState.Of(game.Runtime));

        // With the frame already run this passes the one-second loading wait by a few hundredths,
        // which the clock range below has to allow for.
        game.Seconds(1.05);
        Assert.False(Game.Loadingpanel!.ActiveSelf);
        Assert.Equal("0%", Game.ProgressText!.Value);
        Assert.True(StopWatch.Instance!.running);
        Assert.Equal("riding", RunState.Of(game.Runtime));
        game.Seconds(2);
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime, 1.9f, 2.1f);
        Assert.Equal("02:00", Game.gameplayTimerText!.Value);
    }

    /// <summary>
    /// In the first row level 2 is in both the winter and autumn lists, and winter wins with index
    /// 0. In the last row the lists hold only 1, 3 and 4, so the choice falls through to 3.
    /// </summary>
    [Theory(DisplayName = "The theme is the first list holding the level: winter, autumn, desert, else theme 3")]
    [InlineData(new[] { 2 }, new[] { 2 }, new int[0], 2, 0)]
    [InlineData(new int[0], new[] { 2 }, new[] { 2 }, 2, 1)]
    [InlineData(new int[0], new int[0], new[] { 2 }, 2, 2)]
    [InlineData(new[] { 1 }, new[] { 3 }, new[] { 4 }, 2, 3)]
    public void ThemeChoice(int[] winter, int[] autumn, int[] desert, int level, int theme)
    {
        GameFixture.Start(level: 1).Frames(1);
        // Here game is the gameplay controller, not the fixture. The scene has already chosen a
        // theme for level 1, so ShowBg is called by hand to choose again from the replaced lists.
        var game = Game;
        game.winterLevels = [.. winter];
        game.autumnLevels = [.. autumn];
        game.desertLevels = [.. desert];
        MainManager.currentlevel = level;
        game.ShowBg();
        Assert.Equal(theme, MainManager.modeIndex);
        // Checks all four backgrounds, so one left on from the earlier choice would fail the test.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i == theme, game.gameplay_bg[i]!.ActiveSelf);
        }
    }

    /// <summary>
    /// 0.456 gives 45.6 and so 46%, which cutting off the decimals would show as 45%. The bar takes
    /// the unrounded value.
    /// </summary>
    [Theory(DisplayName = "The loading text is the value times 100 with no decimals, rounded")]
    [InlineData(0.456f, "46%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.6f, "60%")]
    public void LoadingText(float value, string text)
    {
        GameFixture.Start(level: 1).Frames(1);
        Game.UpdateLoadProgress(value);
        Assert.Equal(text, Game.ProgressText!.Value);
        Assert.Equal(value, Game.LoadBarSlider!.Value, 4);
    }

    [Fact(DisplayName = "With nothing stored, music plays and effects sound, both icons show 0, and the switches write 1 then 0, muting and unmuting every effect")]
    public void SwitchesFromEmptyStore()
    {
        var game = GameFixture.Start(level: 1);
        game.Frames(1);
        // Entry 0 of the registry is the music and entry 1 an effect. The asserts below depend on
        // that order.
        var theme = AudioManager.Instance!.sounds[0].events!;
        Assert.True(theme.IsPlaying);
        Assert.Same(Game.musicSprite[0], Game.musicImage!.Sprite);
        Assert.Same(Game.soundSprite[0], Game.soundImage!.Sprite);
        Assert.All(Game.audioSource, s => Assert.False(s!.Mute));
        // A stored 0 means on and 1 means off, so a store without the key reads as on.
        Assert.Equal(0, game.Store.GetInt("MusicOn"));

        Game.MusicToggle();
        Game.SoundToggle();
        Assert.Equal(1, game.Store.GetInt("MusicOn"));
        Assert.Equal(1, game.Store.GetInt("SoundOn"));
        // Music is switched off by pausing its source, while effects are muted. That is why entry
        // 0 stays unmuted below even with both switches off.
        Assert.True(theme.IsPaused);
        Assert.All(Game.audioSource, s => Assert.True(s!.Mute));
        Assert.False(AudioManager.Instance.sounds[0].events!.Mute);
        Assert.True(AudioManager.Instance.sounds[1].events!.Mute);

        Game.SoundToggle();
        Assert.Equal(0, game.Store.GetInt("SoundOn"));
        Assert.All(Game.audioSource, s => Assert.False(s!.Mute));

        // The registry's effects too: the split beeps and the record sound again in this level.
        Assert.All(AudioManager.Instance.sounds, s => Assert.False(s.events!.Mute));
    }

    [Fact(DisplayName = "Stored switches are applied at start: music off and sound off")]
    public void StoredSwitchesApplied()
    {
        GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["MusicOn"] = 1, ["SoundOn"] = 1 }).Frames(1);
        Assert.Same(Game.musicSprite[1], Game.musicImage!.Sprite);
        // The flag holds the stored 1, so it is true while the music is off.
        Assert.True(Game.isMusicOn);
        Assert.All(Game.audioSource, s => Assert.True(s!.Mute));
    }

    [Theory(DisplayName = "Button names are compared exactly: a name differing in case does nothing")]
    [InlineData("pause")]
    [InlineData("PAUSE")]
    [InlineData("LevelSelection")]
    [InlineData("next")]
    [InlineData("")]
    public void UnknownNamesDoNothing(string name)
    {
        var game = GameFixture.Start(level: 1);
        // Waits until the loading panel has gone, because pausing is refused behind it and the
        // test would then pass for the wrong reason.
        game.Seconds(1.1);
        Game.buttonsArgs(name);
        game.Frames(2);
        Assert.Equal(1f, game.Runtime.Time.Scale);
        Assert.False(Game.Pausepanel!.ActiveSelf);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Null(game.Runtime.Scenes.PendingLoad);
    }

    [Fact(DisplayName = "Pause stops time and the clock; ten seconds paused add nothing; a second pause keeps the first pause start")]
    public void PauseAddsNothing()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(2);
        // About one second of riding is on the clock here, as the first of the two seconds went to
        // loading.
        var before = StopWatch.Instance!.elapsedRunningTime;
        Game.buttonsArgs("Pause");
        Game.buttonsArgs("Pause");
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.Equal("paused", RunState.Of(game.Runtime));
        // Frames keep running at time scale 0, so a clock that ignored the pause would gain ten
        // seconds here.
        game.Seconds(10);
        Game.buttonsArgs("Resume");
        Assert.Equal(1f, game.Runtime.Time.Scale);
        Assert.Equal(0.75f, AudioListener.Volume);
        // One frame lets the clock work out its time after the resume. The 0.05 s allowance covers
        // that frame and little more.
        game.Frames(1);
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime - before, 0f, 0.05f);
    }

    [Fact(DisplayName = "Resume without a pause leaves the clock alone and still sets the time scale to 1")]
    public void ResumeWithoutPause()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.5);
        // A scale other than 1 shows that Resume sets it even when nothing was paused.
        game.Runtime.Time.Scale = 0.5f;
        Game.buttonsArgs("Resume");
        Assert.Equal(1f, game.Runtime.Time.Scale);
        Assert.True(StopWatch.Instance!.running);
    }

    [Fact(DisplayName = "Next in level mode loads the next level, and on the last level the menu with the number past the count")]
    public void NextInLevelMode()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.1);
        Game.buttonsArgs("Next");
        // The second press comes before the load has run and must not count: the number goes from
        // 1 to 2, not to 3.
        Game.buttonsArgs("Next");
        Assert.Equal(2, MainManager.currentlevel);
        Assert.True(GamePlay.isNextGarage);
        game.Frames(2);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(Game.Levels_gameobj!.Transform.GetChild(1).GameObject.ActiveSelf);

        var count = Game.LevelCount;
        // Jumps straight to the last level. The number still rises to count + 1, but the menu is
        // loaded instead of a level that does not exist.
        MainManager.currentlevel = count;
        Game.buttonsArgs("Next");
        game.Frames(2);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(count + 1, MainManager.currentlevel);
    }

    [Fact(DisplayName = "Home clears the revive, skip and checkpoint state and loads the menu; level selection sets the escape flag")]
    public void LeaveButtons()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(1.1);
        // Fills the statics with leftovers, so the asserts below can tell clearing from never
        // having been set.
        GamePlay.failCount = 2;
        GamePlay.isReviveVideo = true;
        Checkpoint.isCheckpointReached = true;
        // Leaving from a paused ride shows that Home also puts the time scale back to 1.
        Game.buttonsArgs("Pause");
        Game.buttonsArgs("Home");
        Assert.Equal(1f, game.Runtime.Time.Scale);
        Assert.Equal(0, GamePlay.failCount);
        Assert.False(GamePlay.isReviveVideo);
        Assert.False(Checkpoint.isCheckpointReached);
        Assert.True(GamePlay.isStartGame);
        game.Frames(2);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Null(GamePlay.ins);

        // The first game is in the menu and has no controller left, so the second button needs a
        // new start.
        var again = GameFixture.Start(level: 1);
        again.Seconds(1.1);
        Checkpoint.isCheckpointReached = true;
        Game.buttonsArgs("levelselection");
        Assert.True(MainManager.keycodeEscape);
        Assert.False(Checkpoint.isCheckpointReached);
        again.Frames(2);
        Assert.Equal(1, again.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact(DisplayName = "Restart reloads the same level with a fresh clock")]
    public void Restart()
    {
        var game = GameFixture.Start(level: 3);
        game.Seconds(3);
        Game.buttonsArgs("Restart");
        game.Frames(2);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(3, MainManager.currentlevel);
        game.Seconds(1.5);
        // About 1.53 s have passed since the restart and one second of that is loading, which
        // leaves roughly 0.5 s. A clock carried over would show more than 2 s.
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime, 0.3f, 0.7f);
    }

    [Fact(DisplayName = "The timer records each gameplay load's start and survives into the menu; a new load replaces it instead of piling up")]
    public void TimerSurvivesOnce()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(2);
        var first = Gameplay.Timer.ins!;
        Game.buttonsArgs("Restart");
        game.Frames(2);
        var second = Gameplay.Timer.ins!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The restart came two seconds after the first load, so the two start times lie about that
        // far apart.
        Assert.InRange(second.startTime - first.startTime, 1.9f, 2.2f);

        Game.buttonsArgs("Home");
        game.Frames(2);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Same(second, Gameplay.Timer.ins);
        Assert.False(second.IsDestroyed);
    }

    [Fact(DisplayName = "A revived load keeps the clock running from where it stood, the reload time included")]
    public void RevivedClockGoesOn()
    {
        var game = GameFixture.Start(level: 1);
        game.Seconds(4);
        var shown = StopWatch.Instance!.elapsedRunningTime;
        // False marks the coming load as a revive. It must be set before LoadAsync, since the new
        // scene reads it to decide whether the clock starts afresh.
        GamePlay.isStartGame = false;
        game.Runtime.Scenes.LoadAsync(2);
        game.Seconds(1.5);
        // The whole 1.5 s counts, loading second included. A fresh clock would show only about 0.5
        // s.
        Assert.InRange(StopWatch.Instance!.elapsedRunningTime, shown + 1.4f, shown + 1.6f);
    }

    /// <summary>
    /// The -1 stands for the last level, whose number is known only once the scene is there.
    /// </summary>
    [Theory(DisplayName = "A level number outside the level count rides the nearest level and is kept as it was asked")]
    [InlineData(0, 1)]
    [InlineData(99, -1)]
    public void LevelOutsideTheCount(int asked, int ridden)
    {
        var game = GameFixture.Start(level: 1);
        var count = Game.LevelCount;
        MainManager.currentlevel = asked;
        game.Runtime.Scenes.LoadAsync(2);
        game.Frames(2);
        var expected = ridden < 0 ? count : ridden;
        Assert.True(Game.Levels_gameobj!.Transform.GetChild(expected - 1).GameObject.ActiveSelf);
        Assert.Equal(asked, MainManager.currentlevel);
    }

    [Fact(DisplayName = "The bike is placed at the last checkpoint when one was reached")]
    public void CheckpointSpawn()
    {
        var game = GameFixture.Start(level: 1);
        // Both statics are set before the reload, because the bike is placed during it.
        Checkpoint.isCheckpointReached = true;
        Checkpoint.lastPoint = new System.Numerics.Vector2(40, 2);
        game.Runtime.Scenes.LoadAsync(2);
        game.Frames(2);
        Assert.Equal(new System.Numerics.Vector2(40, 2), Game.ActiveBike!.Transform.Position);
    }

    /// <summary>
    /// The climb is 0.6 in 2.4 s, or 0.25 per second, so 1.2 s adds 0.3 to reach 0.8. The fall
    /// covers the same 0.6 at 2 per second.
    /// </summary>
    [Theory(DisplayName = "Engine pitch climbs from 0.5 to 1.1 in 2.4 s of throttle and falls back in 0.3 s")]
    [InlineData(true, 2.4, 1.1f)]
    [InlineData(true, 1.2, 0.8f)]
    [InlineData(false, 0.3, 0.5f)]
    public void EnginePitch(bool accelerate, double seconds, float expected)
    {
        var game = GameFixture.Start(level: 1);
        game.Frames(1);

        // Parked, so the bike's own drive does not also step the engine sound.
        Game.ActiveBike!.SetActive(false);
        Game.pitch = accelerate ? 0.5f : 1.1f;
        // Counts frames at 60 per second, rounded first because the cast alone would drop a frame
        // from a product just below a whole number.
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            game.Frames(1);
            Game.BikeSound(accelerate);
        }

        Assert.Equal(expected, Game.pitch, 2);
        Assert.Equal(accelerate ? 0.3f : 0.1f, Game.bike_engine_sound!.Volume);
    }

    [Fact(DisplayName = "Escape pauses and resumes the ride, but not behind the loading panel")]
    public void EscapeTogglesPause()
    {
        var game = GameFixture.Start(level: 1);
        game.Frames(1);
        // Only one frame has run, so the loading panel is still up.
        Press(game, Engine.Input.Key.Escape);
        Assert.False(Game.Pausepanel!.ActiveSelf);

        game.Seconds(1.1);
        Press(game, Engine.Input.Key.Escape);
        Assert.True(Game.Pausepanel!.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Time.Scale);
        // P works the same toggle as Escape, so here it resumes.
        Press(game, Engine.Input.Key.P);
        Assert.False(Game.Pausepanel!.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.Scale);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that a following Press counts
    /// as a new one. It also works while paused, as frames run at time scale 0.
    /// </summary>
    private static void Press(GameFixture game, Engine.Input.Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frames(1);
        game.Runtime.Input.SetKey(key, false);
        game.Frames(1);
    }
}
