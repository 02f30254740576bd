using System.Globalization;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Content;

/// <summary>
/// Turns a level definition into scene objects under the level container, inactive: the ground as
/// smooth edge chains tagged from the map, the finish trigger under its finish line, kill-zone
/// triggers, and the props with their colliders.
/// </summary>
public static partial class LevelBuilder
{
    public const int TerrainOrder = 0;
    public const int PropOrder = 5;

    /// <summary>Ground grips well; glass is slippery.</summary>
    public const float GroundFriction = 0.9f;
    public const float GlassFriction = 0.25f;

    /// <summary>kg of one crate of a square metre; smaller crates weigh less.</summary>
    public const float CrateMassPerSquareMetre = 6f;

    /// <summary>Builds <paramref name="level"/> as level <paramref name="number"/>; <paramref name="sounds"/> finds the props' clips by name.</summary>
    public static GameObject Build(LevelDefinition level, int number, GameObject container, Func<string, AudioClip?>? sounds = null)
    {
        var root = new GameObject($"Level{number}", container);
        root.SetActive(false);
        var (fill, edge) = Palette.Ground(level.Theme);

        // All pieces of one tag are one collider, held by the first: a wheel rolling over the cut between
        // two pieces stays in one contact, so the rear wheel's grounding (any contact end clears it) holds.
        var surfaces = new Dictionary<string, EdgeCollider>(StringComparer.Ordinal);
        foreach (var shape in level.Terrain)
        {
            var ground = new GameObject(shape.Name.Length > 0 ? shape.Name : $"Ground{shape.Id}", root) { Tag = shape.Tag };
            var renderer = ground.AddComponent<PolygonRenderer>();
            renderer.SetPoints(shape.Points, shape.Closed);
            renderer.FillColor = shape.Tag == "Ground" ? fill : Palette.GroundForTag(shape.Tag, level.Theme);
            renderer.EdgeColor = shape.Tag == "Ground" ? edge : Palette.GroundForTag(shape.Tag, level.Theme);
            renderer.EdgeWidth = shape.Closed ? 0.35f : 0.3f;
            renderer.SortingOrder = TerrainOrder;
            if (shape.Tag == "Ground")
            {
                renderer.OutlineColor = Palette.GroundOutline;
                renderer.FillTexture = Art.GroundFill;
            }

            // A chain has no seams inside one piece, so wheels roll over its vertices without catching.
            if (!surfaces.TryGetValue(shape.Tag, out var surface))
            {
                surfaces[shape.Tag] = surface = ground.AddComponent<EdgeCollider>();
                surface.Friction = GroundFriction;
            }

            surface.AddChain(shape.Points, shape.Closed);
            if (shape.Tag == "Obstacle" && shape.Closed)
            {
                SpikedEdges(ground, shape.Points);
            }
        }

        foreach (var obj in level.Objects)
        {
            if (BuildObject(obj, root, sounds) is { } prop && obj.Properties.TryGetValue("delay", out var delay))
            {
                Delay(prop, int.Parse(delay, CultureInfo.InvariantCulture), root);
            }
        }

        return root;
    }

    /// <summary>
    /// A checkpoint: a tall trigger the bike rides through, the flag (child 0), the passed flag (child 1)
    /// and the restart marker (child 2) on the ground under it, where a revived bike's rear tyre stands.
    /// </summary>
    private static void Checkpoint(LevelObject obj, GameObject level)
    {
        var checkpoint = new GameObject(obj.Name.Length > 0 ? obj.Name : $"Checkpoint{obj.Id}", level);
        checkpoint.Transform.Position = obj.Position;
        var flag = new GameObject("Flag", checkpoint);
        var waiting = flag.AddComponent<SpriteRenderer>();
        waiting.Sprite = Art.Prop("checkpoint_flag", 1.2f, 3f, 0.25f, 0f);
        waiting.SortingOrder = PropOrder;
        var passedFlag = new GameObject("FlagPassed", checkpoint);
        var passed = passedFlag.AddComponent<SpriteRenderer>();
        passed.Sprite = Art.Prop("checkpoint_flag_passed", 1.2f, 3f, 0.25f, 0f);
        passed.SortingOrder = PropOrder;
        passed.Enabled = false;
        FlagWave(passedFlag);
        var restart = new GameObject("RestartPoint", checkpoint);
        restart.Transform.LocalPosition = Vector2.Zero;

        var trigger = checkpoint.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(1.5f, 12f);
        trigger.Offset = new Vector2(0, 5f);
        trigger.IsTrigger = true;
        var animation = checkpoint.AddComponent<CheckpointFlagAnimation>();
        animation.waiting = waiting;
        animation.passed = passed;
        animation.Enabled = false;
        checkpoint.AddComponent<Gameplay.Checkpoint>();
    }

    /// <summary>Builds one object; returns a prop that may be delayed, or null for markers.</summary>
    private static GameObject? BuildObject(LevelObject obj, GameObject level, Func<string, AudioClip?>? sounds)
    {
        switch (obj.Kind)
        {
            case LevelObjectKind.Finish:
                {
                    // The finish line stands at the left edge of the finish area; the area is the trigger,
                    // a child of the line whose first child is the celebration point.
                    var finish = new GameObject("FinishLine", level);
                    finish.Transform.Position = new Vector2(obj.Left, obj.Bottom);
                    var celebration = new GameObject("Celebration", finish) { Tag = "ExplosionParticle" };
                    celebration.Transform.LocalPosition = new Vector2(0, 4);
                    var trigger = new GameObject("FinishTrigger", finish) { Tag = "Finish" };
                    var area = trigger.AddComponent<BoxCollider>();
                    area.Size = obj.Size;
                    area.Offset = obj.Size / 2;
                    area.IsTrigger = true;
                    Sprite(finish, Art.Prop("finish_flag", 4f, 6f, 0.5f, 0f), PropOrder);
                    return null;
                }

            case LevelObjectKind.Checkpoint:
                {
                    Checkpoint(obj, level);
                    return null;
                }

            case LevelObjectKind.Crate:
                return Crate(obj, level);
            case LevelObjectKind.Obstacle:
                {
                    // The teeth stand taller than the strip's collider, whose height is the rail under them,
                    // so a strip low enough for a rear wheel to roll over still reads as spikes.
                    var spikes = Block(obj, level, "Obstacle", null, GroundFriction);
                    SpikeRow(spikes, new Vector2(-obj.Size.X / 2, -obj.Size.Y / 2), obj.Size.X, MathF.Max(SpikeHeight, obj.Size.Y), pointingDown: false);
                    return spikes;
                }

            case LevelObjectKind.Glass:
                return Block(obj, level, obj.Tag, Art.Prop("glass", obj.Size.X, obj.Size.Y), GlassFriction);
            case LevelObjectKind.Shatter:
                return Shatter(obj, level, sounds);
            case LevelObjectKind.RideThrough:
                return RideThrough(obj, level);
            case LevelObjectKind.Sound:
                Ambient(obj, level, sounds);
                return null;
            case LevelObjectKind.KillZone:
                {
                    var zone = new GameObject($"KillZone{obj.Id}", level) { Tag = "KillZone" };
                    zone.Transform.Position = obj.Position;
                    var area = zone.AddComponent<BoxCollider>();
                    area.Size = obj.Size;
                    area.IsTrigger = true;
                    zone.AddComponent<LevelFailed>();
                    return null;
                }

            default:
                return null;
        }
    }

    /// <summary>Height of a row of spikes in metres; the hazard rail under the teeth is its bottom fifth.</summary>
    public const float SpikeHeight = 0.8f;

    /// <summary>
    /// Spikes along <paramref name="width"/> from <paramref name="from"/> (local, the row's left end at the
    /// foot of the teeth), as copies of the picture so each tooth keeps its shape whatever the length.
    /// </summary>
    private static void SpikeRow(GameObject parent, Vector2 from, float width, float height, bool pointingDown)
    {
        var count = Math.Max(1, (int)MathF.Round(width / (2 * height)));
        var tile = width / count;
        var sprite = Art.Prop("spikes", tile, height, 0.5f, 0f);
        for (var i = 0; i < count; i++)
        {
            var row = new GameObject($"Spikes{i}", parent);
            row.Transform.LocalPosition = from + new Vector2(tile * (i + 0.5f), 0);
            if (pointingDown)
            {
                row.Transform.LocalScale = new Vector2(1, -1);
            }

            Sprite(row, sprite, PropOrder);
        }
    }

    /// <summary>A deadly beam drawn in the map: teeth along its top and its underside, their rails over the beam's faces.</summary>
    private static void SpikedEdges(GameObject beam, IReadOnlyList<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var rail = SpikeHeight / 5;
        SpikeRow(beam, new Vector2(min.X, max.Y - rail), max.X - min.X, SpikeHeight, pointingDown: false);
        SpikeRow(beam, new Vector2(min.X, min.Y + rail), max.X - min.X, SpikeHeight, pointingDown: true);
    }

    private static GameObject Block(LevelObject obj, GameObject level, string tag, Sprite? sprite, float friction)
    {
        var block = new GameObject(obj.Name.Length > 0 ? obj.Name : $"{tag}{obj.Id}", level) { Tag = tag };
        block.Transform.Position = obj.Position;
        if (sprite != null)
        {
            Sprite(block, sprite, PropOrder);
        }

        var box = block.AddComponent<BoxCollider>();
        box.Size = obj.Size;
        box.Friction = friction;
        return block;
    }

    /// <summary>A loose wooden crate: a body that can be pushed and piled, which bursts when the rider or the front tyre hits it.</summary>
    private static GameObject Crate(LevelObject obj, GameObject level)
    {
        var sprite = Art.Prop("crate", obj.Size.X, obj.Size.Y);
        var crate = new GameObject(obj.Name.Length > 0 ? obj.Name : $"Crate{obj.Id}", level) { Tag = "wood_breakable" };
        crate.Transform.Position = obj.Position;
        Sprite(crate, sprite, PropOrder);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = CrateMassPerSquareMetre * obj.Size.X * obj.Size.Y;
        var box = crate.AddComponent<BoxCollider>();
        box.Size = obj.Size;
        box.Friction = 0.6f;
        CrateBreakAnimation.Build(crate, sprite, obj.Size);
        return crate;
    }

    private static void Sprite(GameObject obj, Sprite sprite, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }
}
