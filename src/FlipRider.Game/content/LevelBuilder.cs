/*
 * Builds a level's scene tree in two passes: one polygon object for each terrain shape, then the
 * placed objects, which BuildObject sorts by kind. Crates, obstacles and glass share Block, while
 * the other kinds are set up in their own cases. The tags put on here matter beyond this class,
 * because contact code such as the front tyre's compares them as exact strings.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Game.Content.Scenes;

namespace FlipRider.Game.Content;

/// <summary>Turns a level definition into scene objects under the level container, inactive.</summary>
public static class LevelBuilder
{
    public const int TerrainOrder = 0;
    /// <summary>
    /// Lies between the terrain at 0 and BikeBuilder.BikeOrder at 10, whose exhaust smoke uses 9;
    /// keep it inside that gap.
    /// </summary>
    public const int PropOrder = 5;

    public static GameObject Build(LevelDefinition level, int number, GameObject container)
    {
        var root = new GameObject($"Level{number}", container);
        // Switched off before any child exists, so the whole tree is assembled under an inactive
        // root; the caller has to activate it.
        root.SetActive(false);
        var (fill, edge) = Palette.Ground(level.Theme);
        foreach (var shape in level.Terrain)
        {
            var ground = new GameObject(shape.Name.Length > 0 ? shape.Name : $"Ground{shape.Id}", root) { Tag = shape.Tag };
            var renderer = ground.AddComponent<PolygonRenderer>();
            renderer.SetPoints(shape.Points, shape.Closed);
            // Only the exact tag "Ground" gets separate fill and edge colours; any other tag, such
            // as "Semiground", uses one colour for both.
            renderer.FillColor = shape.Tag == "Ground" ? fill : Palette.GroundForTag(shape.Tag, level.Theme);
            renderer.EdgeColor = shape.Tag == "Ground" ? edge : Palette.GroundForTag(shape.Tag, level.Theme);
            renderer.EdgeWidth = shape.Closed ? 0.35f : 0.3f;
            renderer.SortingOrder = TerrainOrder;
        }

        foreach (var obj in level.Objects)
        {
            BuildObject(obj, root);
        }

        return root;
    }

    private static void BuildObject(LevelObject obj, GameObject level)
    {
        switch (obj.Kind)
        {
            case LevelObjectKind.Finish:
                {
                    // The finish line stands at the left edge of the finish area; the area is the trigger.
                    var finish = new GameObject("FinishLine", level) { Tag = "Finish" };
                    // The flag's pivot is its bottom centre, so with Left at 50 the 4-wide picture
                    // spans 48 to 52 and stands on Bottom.
                    finish.Transform.Position = new Vector2(obj.Left, obj.Bottom);
                    var celebration = new GameObject("Celebration", finish) { Tag = "ExplosionParticle" };
                    celebration.Transform.LocalPosition = new Vector2(0, 4);
                    Sprite(finish, Art.Prop("finish_flag", 4f, 6f, 0.5f, 0f), PropOrder);
                    break;
                }

            case LevelObjectKind.Checkpoint:
                {
                    var checkpoint = new GameObject(obj.Name.Length > 0 ? obj.Name : $"Checkpoint{obj.Id}", level);
                    checkpoint.Transform.Position = obj.Position;
                    // Pivot 0.25 of a 1.2 width puts the checkpoint's position 0.3 in from the
                    // picture's left edge, at its foot.
                    Sprite(checkpoint, Art.Prop("checkpoint_flag", 1.2f, 3f, 0.25f, 0f), PropOrder);
                    break;
                }

            case LevelObjectKind.Crate:
                Block(obj, level, "wood_breakable", Art.Prop("crate", obj.Size.X, obj.Size.Y));
                break;
            case LevelObjectKind.Obstacle:
                Block(obj, level, "Obstacle", Art.Prop("spikes", obj.Size.X, obj.Size.Y));
                break;
            case LevelObjectKind.Glass:
                // Glass keeps the level's own tag, since the front tyre accepts three variants;
                // crates and obstacles get fixed ones.
                Block(obj, level, obj.Tag, Art.Prop("glass", obj.Size.X, obj.Size.Y));
                break;
            case LevelObjectKind.KillZone:
                {
                    var zone = new GameObject($"KillZone{obj.Id}", level) { Tag = "KillZone" };
                    zone.Transform.Position = obj.Position;
                    break;
                }

            case LevelObjectKind.Start:
                break;
        }
    }

    private static void Block(LevelObject obj, GameObject level, string tag, Sprite sprite)
    {
        // An unnamed obstacle with Id 12 becomes "Obstacle12".
        var block = new GameObject(obj.Name.Length > 0 ? obj.Name : $"{tag}{obj.Id}", level) { Tag = tag };
        block.Transform.Position = obj.Position;
        Sprite(block, sprite, PropOrder);
    }

    private static void Sprite(GameObject obj, Sprite sprite, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }
}
