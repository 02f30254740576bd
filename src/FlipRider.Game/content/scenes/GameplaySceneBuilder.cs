using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// The gameplay scene: the controller first (its start hook activates the level and the bike before
/// the minimap's start hook looks for the body, since start hooks run in creation order), then the
/// camera and backgrounds, every level and bike (inactive), and the screens.
/// </summary>
public sealed class GameplaySceneBuilder(GameContent content) : ISceneBuilder
{
    public static readonly BikeLook[] Bikes =
    [
        new("Red Rocket", "frame_red"),
        new("Blue Comet", "frame_blue"),
        new("Green Hornet", "frame_green"),
    ];

    public string Name => "Gameplay";

    public object? Prepare(IProgress<float> progress, CancellationToken cancel)
    {
        progress.Report(0.2f);
        var levels = content.Levels;
        progress.Report(0.6f);
        _ = content.Sound("engine");
        RunTimeText.Warm();
        progress.Report(1f);
        return levels;
    }

    public void Build(Scene scene, object? prepared)
    {
        var levels = (prepared as LevelCatalogResult ?? content.Levels).Levels;
        var controller = new GameObject("GamePlay");
        var game = controller.AddComponent<GamePlay>();
        game.star_Limit = [35, 45, 60];
        game.winCoins = [300, 200, 100];

        var watch = new GameObject("StopWatch");
        watch.AddComponent<StopWatch>();

        BuildCamera(game);
        BuildLevels(game, levels);
        BuildBikes(game);
        BuildSounds(game, controller);
        GameplayScreens.Build(game);
        controller.AddComponent<GameplayKeys>().game = game;
    }

    private static void BuildCamera(GamePlay game)
    {
        var rig = new GameObject("ParentCamera");
        rig.Transform.Position = new Vector2(6f, 3f);
        var cameraObj = new GameObject("Main Camera", rig);
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = 6.25f;
        camera.BackgroundColor = Color.FromHex("#7ec8f0");
        game.ParentCamera = rig;

        string[] themes = ["winter", "autumn", "desert", "other"];
        for (var i = 0; i < 4; i++)
        {
            var bg = new GameObject($"Background_{themes[i]}", cameraObj);
            bg.SetActive(false);
            string[] layers = ["sky", "far", "near"];
            for (var l = 0; l < layers.Length; l++)
            {
                var layer = new GameObject(layers[l], bg);
                var renderer = layer.AddComponent<SpriteRenderer>();
                renderer.Sprite = Art.Background(themes[i], layers[l], 24f, 13.5f);
                renderer.SortingOrder = -100 + l * 10;
            }

            game.gameplay_bg[i] = bg;
        }
    }

    private static void BuildLevels(GamePlay game, IReadOnlyList<LevelDefinition> levels)
    {
        var container = new GameObject("Levels");
        game.Levels_gameobj = container;
        for (var i = 0; i < levels.Count; i++)
        {
            var number = i + 1;
            LevelBuilder.Build(levels[i], number, container);
            switch (levels[i].Theme)
            {
                case LevelTheme.Winter:
                    game.winterLevels.Add(number);
                    break;
                case LevelTheme.Autumn:
                    game.autumnLevels.Add(number);
                    break;
                case LevelTheme.Desert:
                    game.desertLevels.Add(number);
                    break;
            }
        }
    }

    private static void BuildBikes(GamePlay game)
    {
        var container = new GameObject("Bikes");
        game.Bikes = container;
        game.bikeSprites = new Sprite?[Bikes.Length];
        for (var i = 0; i < Bikes.Length; i++)
        {
            BikeBuilder.Build(Bikes[i], i, container);
            game.bikeSprites[i] = Art.Bike(Bikes[i].Frame, 2.2f, 1.2f);
        }
    }

    private void BuildSounds(GamePlay game, GameObject controller)
    {
        AudioSource Source(string name, string clip, bool loop, float volume)
        {
            var obj = new GameObject(name, controller) { Tag = "GenericAudioSource" };
            var source = obj.AddComponent<AudioSource>();
            source.Clip = content.Sound(clip);
            source.Loop = loop;
            source.Volume = volume;
            return source;
        }

        game.bike_engine_sound = Source("EngineSound", "engine", loop: true, 0.3f);
        game.engine_idlesound = Source("IdleSound", "idle", loop: true, 0.3f);
        game.explosionSound = Source("ExplosionSound", "explosion", loop: false, 0.9f);
        game.completeclaping = Source("Applause", "applause", loop: false, 0.8f);
        game.checkpoint_sound = Source("CheckpointSound", "checkpoint", loop: false, 0.8f);
        game.flip_AudioSource = Source("FlipSource", "flip0", loop: false, 0.9f);
        game.flipSound = [content.Sound("flip0"), content.Sound("flip1"), content.Sound("flip2")];
        game.soundClips = [content.Sound("levelcomplete")];
        game.audioSource =
        [
            game.bike_engine_sound, game.engine_idlesound, game.explosionSound,
            game.completeclaping, game.checkpoint_sound, game.flip_AudioSource,
        ];
    }
}
