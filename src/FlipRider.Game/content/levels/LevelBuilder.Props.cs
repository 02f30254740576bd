using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Content;

/// <summary>The props that react to the bike: shattering props, ride-through obstacles, ambient sounds, delays, flags.</summary>
public static partial class LevelBuilder
{
    /// <summary>kg of one piece of a shattered prop: light enough to fly off at about the bike's speed.</summary>
    public const float PieceMass = 1.2f;

    /// <summary>The volume of an ambient loop, below the bike's engine.</summary>
    public const float AmbientVolume = 0.35f;

    /// <summary>
    /// A prop that shatters when the bike touches it: a light body (so the bike barely feels it) whose
    /// pieces fly off with the bike's speed. Never tagged "Obstacle": it does not crash. The pieces are built
    /// here, asleep beside the prop, so the break only places and wakes them.
    /// </summary>
    private static GameObject Shatter(LevelObject obj, GameObject level, Func<string, AudioClip?>? sounds)
    {
        var fence = Look(obj, "crate") == "fence";
        var prop = new GameObject(obj.Name.Length > 0 ? obj.Name : $"Shatter{obj.Id}", level);
        prop.Transform.Position = obj.Position;
        Sprite(prop, Art.Prop(fence ? "fence" : "crate", obj.Size.X, obj.Size.Y), PropOrder);
        var body = prop.AddComponent<RigidBody>();
        body.Mass = CrateMassPerSquareMetre * obj.Size.X * obj.Size.Y;
        var box = prop.AddComponent<BoxCollider>();
        box.Size = obj.Size;
        box.Friction = 0.6f;
        var shatter = prop.AddComponent<shaterObjects>();
        shatter.audioClip = sounds?.Invoke("break");
        shatter.pieces = fence ? Pieces("FencePieces", obj.Size, pickets: true, level) : Pieces("CratePieces", obj.Size, pickets: false, level);
        return prop;
    }

    /// <summary>
    /// The pieces of a broken prop, laid out round their root: planks across a crate, pickets along a fence.
    /// They keep clear of the bike (its collision group) and of each other, and fly off by <see cref="adforce"/>.
    /// The root is inactive from the start, so nothing of them is alive (no body, no step) before the break.
    /// </summary>
    private static GameObject Pieces(string name, Vector2 size, bool pickets, GameObject level)
    {
        var root = new GameObject(name, level);
        root.SetActive(false);
        var count = pickets ? Math.Clamp((int)MathF.Round(size.X / 0.4f), 2, 12) : Math.Clamp((int)MathF.Round(size.Y / 0.25f), 2, 8);
        var pieceSize = pickets ? new Vector2(size.X / count * 0.6f, size.Y) : new Vector2(size.X, size.Y / count * 0.8f);
        var sprite = pickets ? Art.Prop("picket", pieceSize.X, pieceSize.Y) : Art.Prop("plank", pieceSize.X, pieceSize.Y);
        for (var i = 0; i < count; i++)
        {
            var piece = new GameObject($"{name}{i}", root);
            piece.Transform.LocalPosition = pickets
                ? new Vector2(-size.X / 2 + ((i + 0.5f) * size.X / count), 0)
                : new Vector2(0, -size.Y / 2 + ((i + 0.5f) * size.Y / count));
            Sprite(piece, sprite, PropOrder);
            var body = piece.AddComponent<RigidBody>();
            body.Mass = PieceMass;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = pieceSize;
            box.CollisionGroup = BikeBuilder.CollisionGroup;
            box.BuildAhead();
            piece.AddComponent<adforce>();
        }

        return root;
    }

    /// <summary>A log or a bush the bike rides through: a trigger, so it never stops the bike, that turns half-transparent.</summary>
    private static GameObject RideThrough(LevelObject obj, GameObject level)
    {
        var look = Look(obj, "log");
        var prop = new GameObject(obj.Name.Length > 0 ? obj.Name : $"RideThrough{obj.Id}", level);
        prop.Transform.Position = obj.Position;

        // Drawn over the bike, so passing through it is seen and its fade shows the bike behind it.
        Sprite(prop, Art.Prop(look, obj.Size.X, obj.Size.Y), BikeBuilder.BikeOrder + 9);
        var trigger = prop.AddComponent<BoxCollider>();
        trigger.Size = obj.Size;
        trigger.IsTrigger = true;
        var fade = prop.AddComponent<TreeLogTrasperent>();
        if (obj.Properties.TryGetValue("color", out var text) && TiledMapReader.ParseColor(text) is { } rgb)
        {
            fade.col = new Color(rgb.R, rgb.G, rgb.B);
        }

        return prop;
    }

    /// <summary>An ambient loop where the map puts it, tagged "PropAudio" so the sound switch reaches it.</summary>
    private static void Ambient(LevelObject obj, GameObject level, Func<string, AudioClip?>? sounds)
    {
        var ambient = new GameObject(obj.Name.Length > 0 ? obj.Name : $"Sound{obj.Id}", level) { Tag = "PropAudio" };
        ambient.Transform.Position = obj.Position;
        var source = ambient.AddComponent<AudioSource>();
        source.Clip = sounds?.Invoke(obj.Properties["sound"].Trim().ToLowerInvariant());
        source.Loop = true;
        source.Volume = AmbientVolume;
        source.PlayOnEnable = true;
        ambient.AddComponent<PropAudioSwitch>();
    }

    /// <summary>Hides <paramref name="prop"/> at the start and shows it after <paramref name="seconds"/>; the timer sits beside it, so hiding the prop does not stop it.</summary>
    private static void Delay(GameObject prop, int seconds, GameObject level)
    {
        var delay = new GameObject($"{prop.Name}Delay", level).AddComponent<DelayComponent>();
        delay.delayTime = seconds;
        delay.comp = prop;
    }

    /// <summary>The passed flag waves once the bike has gone by: a sensor below it starts its animation.</summary>
    private static void FlagWave(GameObject passedFlag)
    {
        var wave = passedFlag.AddComponent<CheckpointFlagWave>();
        wave.Enabled = false;
        var sensor = new GameObject("WaveSensor", passedFlag);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(1f, 3f);
        trigger.Offset = new Vector2(0, 1.5f);
        trigger.IsTrigger = true;
        sensor.AddComponent<PlayAnimationOnCheckPoint>();
    }

    private static string Look(LevelObject obj, string fallback) =>
        obj.Properties.TryGetValue("look", out var look) ? look.Trim().ToLowerInvariant() : fallback;
}
