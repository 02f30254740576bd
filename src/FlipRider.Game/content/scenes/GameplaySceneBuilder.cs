using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Bike;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// The gameplay scene: the controller first (its start hook activates the level and the bike before
/// the minimap's start hook looks for the body, since start hooks run in creation order), then the
/// camera and backgrounds, the level and bike containers (inactive), and the screens. Only the level
/// and the bike this load rides are built; the other children are empty placeholders, so load time
/// and step cost do not grow with the catalogue.
/// </summary>
public sealed class GameplaySceneBuilder(GameContent content) : ISceneBuilder
{
    /// <summary>How each bike of the catalogue looks, by bike index (read from the assets' bike file).</summary>
    public static BikeLook[] Bikes => BikeCatalogue.Loaded.Looks;

    /// <summary>How each bike rides, by bike index (read from the assets' bike file).</summary>
    public static BikeTuning[] Tunings => BikeCatalogue.Loaded.Tunings;

    public string Name => "Gameplay";

    public object? Prepare(IProgress<float> progress, CancellationToken cancel)
    {
        progress.Report(0.2f);
        var levels = content.Levels;
        progress.Report(0.6f);
        _ = content.Sound("engine");
        RunTimeText.Warm();
        var best = RideWatch.Read(content, levels);
        progress.Report(1f);
        return new GameplayLoad(levels, best);
    }

    public void Build(Scene scene, object? prepared)
    {
        var load = prepared as GameplayLoad ?? new GameplayLoad(content.Levels, RideWatch.Read(content, content.Levels));
        var levels = load.Levels.Levels;
        RideWatch.SceneBuilt(content, load.Best);
        var controller = new GameObject("GamePlay");
        var game = controller.AddComponent<GamePlay>();
        game.star_Limit = [35, 45, 60];
        game.winCoins = [300, 200, 100];

        // Next after the controller: its physics step comes before the bike's, so it sees or sets the step's controls first.
        var tape = new GameObject("RideTape").AddComponent<RideTape>();
        tape.Level = levels.Count > 0 ? levels[GamePlay.LevelIndexFor(levels.Count)] : null;
        tape.BikeIndex = GamePlay.BikeIndexFor(Bikes.Length);

        var watch = new GameObject("StopWatch");
        watch.AddComponent<StopWatch>();
        new GameObject("Timer").AddComponent<Gameplay.Timer>();

        BuildCamera(game);
        BuildLevels(game, levels);
        BuildBikes(game);
        GhostRider.Build(game.Bikes!.Transform.GetChild(GamePlay.BikeIndexFor(Bikes.Length)).GameObject, BestRides.Current.Ride);
        BuildSounds(game, controller);
        GameplayScreens.Build(game);
        controller.AddComponent<GameplayKeys>().game = game;
    }

    /// <summary>Half the view's height in world units: 22 m of the ride from top to bottom.</summary>
    public const float CameraSize = 11f;

    /// <summary>
    /// Height of the rig above the bike: below it, so the bike rides in the upper part of the view and
    /// the ground stays above the pedals and lean buttons (the bottom quarter of a wide screen) while the
    /// bike flies up to about 9 m above it, as over the levels' kickers and drops.
    /// </summary>
    public const float CameraHeightAboveBike = -4f;

    /// <summary>The widest screen the backgrounds are tiled for (21:9 with room to spare).</summary>
    public const float WidestAspect = 2.6f;

    private static void BuildCamera(GamePlay game)
    {
        var rig = new GameObject("ParentCamera");
        rig.Transform.Position = new Vector2(CameraFollow2D.LeadAhead, CameraHeightAboveBike);
        var cameraObj = new GameObject("Main Camera", rig);
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.FromHex("#7ec8f0");

        // The height is fixed in world units, so every window shape sees as much of the climb and fall.
        var viewport = cameraObj.AddComponent<ViewportHandler>();
        viewport.constraint = Constraint.Portrait;
        viewport.UnitsSize = 2 * CameraSize;
        cameraObj.AddComponent<Camera_Shake>();

        var follow = rig.AddComponent<CameraFollow2D>();
        follow.cam = rig.Transform;
        follow.camera_orthographic = cameraObj.Transform;
        follow.yoffset_Cam = CameraHeightAboveBike;
        follow.cameraSize = CameraSize;
        game.ParentCamera = rig;

        string[] themes = ["winter", "autumn", "desert", "other"];
        for (var i = 0; i < 4; i++)
        {
            game.gameplay_bg[i] = BuildBackground(themes[i], cameraObj);
        }
    }

    /// <summary>
    /// One theme's background, three layers of the camera standing on the bottom edge of the view: the
    /// sky, one picture that covers the whole view at any window shape and moves with the camera, and
    /// two scenery layers as high as the view, repeated with copies either side, following a share of
    /// the camera's movement.
    /// </summary>
    private static GameObject BuildBackground(string theme, GameObject cameraObj)
    {
        var bg = new GameObject($"Background_{theme}", cameraObj);
        bg.SetActive(false);
        var anchor = bg.AddComponent<CameraAnchor>();
        anchor.anchorType = AnchorType.BottomCenter;
        anchor.anchorOffset = new Vector3(0, -0.5f, 0);
        var camera = cameraObj.GetComponent<Camera>()!;

        // The sky hangs from the top of the view, so a wide window crops its bottom, which the scenery hides.
        var skyHeight = 2 * CameraSize + 1.5f;
        var sky = new GameObject("sky", bg);
        LayerTile(sky, Art.Background(theme, "sky", skyHeight * 16f / 9f, skyHeight) with { PivotY = 1f }, -100);
        var cover = sky.AddComponent<BackdropCover>();
        cover.cam = camera;
        cover.margin = 1.5f;

        // A layer's parallax anchor is its world x at creation; an anchor of 0 keeps the sky centred on the camera.
        sky.Transform.LocalPosition = new Vector2(-cameraObj.Transform.Position.X, skyHeight);
        var skyParallax = sky.AddComponent<Backgrounparallex>();
        skyParallax.cam = cameraObj;
        skyParallax.parallaxEffect = 1f;

        var height = 2 * CameraSize + 1.5f;
        var width = height * 16f / 9f;
        var copies = Backgrounparallex.CopiesEachSide(width, CameraSize * WidestAspect);
        (string Name, float Follow)[] layers = [("far", 0.9f), ("near", 0.7f)];
        for (var l = 0; l < layers.Length; l++)
        {
            var sprite = Art.Background(theme, layers[l].Name, width, height) with { PivotY = 0f };
            var order = -90 + l * 10;
            var layer = new GameObject(layers[l].Name, bg);
            LayerTile(layer, sprite, order);
            for (var k = 1; k <= copies; k++)
            {
                LayerTile(new GameObject($"{layers[l].Name}+{k}", layer), sprite, order).Transform.LocalPosition = new Vector2(k * width, 0);
                LayerTile(new GameObject($"{layers[l].Name}-{k}", layer), sprite, order).Transform.LocalPosition = new Vector2(-k * width, 0);
            }

            var parallax = layer.AddComponent<Backgrounparallex>();
            parallax.cam = cameraObj;
            parallax.parallaxEffect = layers[l].Follow;
        }

        return bg;
    }

    private static GameObject LayerTile(GameObject tile, Sprite sprite, int order)
    {
        var renderer = tile.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return tile;
    }

    private void BuildLevels(GamePlay game, IReadOnlyList<LevelDefinition> levels)
    {
        var container = new GameObject("Levels");
        game.Levels_gameobj = container;
        var ridden = GamePlay.LevelIndexFor(levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            var number = i + 1;
            if (i == ridden)
            {
                LevelBuilder.Build(levels[i], number, container, content.Sound);

                // A level's own star limits and coins replace the shared ones for its runs.
                if (levels[i].StarLimits is { } limits)
                {
                    game.star_Limit = [.. limits];
                }

                if (levels[i].WinCoins is { } coins)
                {
                    game.winCoins = [.. coins];
                }
            }
            else
            {
                Placeholder($"Level{number}", container);
            }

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

    /// <summary>Seconds the finish line's confetti lives before it is cleared away.</summary>
    public const float PartySeconds = 3f;

    private static readonly ParticleSettings Confetti = new()
    {
        Sprite = Art.Bike("spark", 0.6f, 0.6f),
        Count = 80,
        Burst = 80,
        Lifetime = 2.4f,
        SpeedMin = 4,
        SpeedMax = 11,
        Direction = 90,
        Spread = 70,
        Gravity = -6,
        Drag = 0.5f,
        StartSize = 1.2f,
        EndSize = 0.8f,
        SpinMax = 540,
        StartColor = new Color(1f, 0.85f, 0.2f),
        EndColor = new Color(1f, 0.35f, 0.6f, 0.2f),
        SortingOrder = 30,
    };

    private static void BuildBikes(GamePlay game)
    {
        game.Complete_partyParticles = new Prefab("PartyParticles", parent =>
        {
            var party = ParticleEffect.Build(parent, "PartyParticles", Confetti, Vector2.Zero).GameObject;
            GameObject.Destroy(party, PartySeconds);
            return party;
        });

        var container = new GameObject("Bikes");
        game.Bikes = container;
        game.bikeSprites = new Sprite?[Bikes.Length];
        var ridden = GamePlay.BikeIndexFor(Bikes.Length);
        for (var i = 0; i < Bikes.Length; i++)
        {
            if (i == ridden)
            {
                BikeBuilder.Build(Bikes[i], Tunings[i], i, container);
            }
            else
            {
                Placeholder($"Bike{i}", container);
            }

            game.bikeSprites[i] = Art.Bike(Bikes[i].Picture, 2.2f, 1.2f);
        }
    }

    /// <summary>An empty, inactive child that keeps a container's indices for a level or bike this load does not ride.</summary>
    private static void Placeholder(string name, GameObject container) => new GameObject(name, container).SetActive(false);

    private void BuildSounds(GamePlay game, GameObject controller)
    {
        AudioSource Source(string name, string clip, bool loop, float volume)
        {
            var obj = new GameObject(name, controller);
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

        // The one source the props play their breaks on; listed below, so the sound switch mutes it.
        var props = Source("PropEffects", "break", loop: false, 0.8f);
        props.GameObject.Tag = "GenericAudioSource";
        game.audioSource =
        [
            game.bike_engine_sound, game.engine_idlesound, game.explosionSound,
            game.completeclaping, game.checkpoint_sound, game.flip_AudioSource, props,
        ];
    }
}
