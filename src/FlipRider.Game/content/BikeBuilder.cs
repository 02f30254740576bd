using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Content;

/// <summary>
/// The look of one bike: a chassis named "Body", two wheels and the rider. The bike's origin is
/// where its rear tyre touches the ground, so every level's start marker places it the same way.
/// </summary>
public static class BikeBuilder
{
    public const float WheelRadius = 0.395f;
    public const int BikeOrder = 10;

    /// <summary>Axles relative to the chassis centre, in metres (the frame art is 220x120 at 100 per metre).</summary>
    public static readonly Vector2 RearAxle = new(-0.66f, -0.20f);
    public static readonly Vector2 FrontAxle = new(0.66f, -0.20f);

    public static GameObject Build(BikeLook look, int index, GameObject container)
    {
        var root = new GameObject($"Bike{index}", container);
        root.SetActive(false);
        var bodyCentre = new Vector2(0, WheelRadius) - RearAxle;

        Part(root, "RearWheel", bodyCentre + RearAxle, 0, Art.Bike("wheel", 0.8f, 0.8f), BikeOrder);
        Part(root, "FrontWheel", bodyCentre + FrontAxle, 0, Art.Bike("wheel", 0.8f, 0.8f), BikeOrder);
        var body = Part(root, "Body", bodyCentre, 0, Art.Bike(look.Frame, 2.2f, 1.2f), BikeOrder + 1);

        // The rider's pieces hang at their joints on the frame art (hip, neck, shoulder), in frame pixels / 100.
        var rider = new GameObject("Rider", body) { Tag = "Player" };
        Part(rider, "Torso", FramePoint(86, 24), -20, Art.Bike("rider_torso", 0.5f, 0.8f, 24f / 50, 1 - 70f / 80), BikeOrder + 2);
        Part(rider, "Leg", FramePoint(86, 24), 0, Art.Bike("rider_leg", 0.54f, 0.86f, 15f / 54, 1 - 14f / 86), BikeOrder + 3);
        Part(rider, "Head", FramePoint(113, -34), 0, Art.Bike("rider_head", 0.6f, 0.6f, 26f / 60, 1 - 50f / 60), BikeOrder + 4);
        Part(rider, "Arm", FramePoint(107.7f, -29.8f), 38.7f, Art.Bike("rider_arm", 0.3f, 0.7f, 0.5f, 1 - 12f / 70), BikeOrder + 5);
        return root;
    }

    /// <summary>A point of the 220x120 frame art (y down, origin top left) relative to the frame's centre, in metres.</summary>
    private static Vector2 FramePoint(float x, float y) => new((x - 110) / 100f, (60 - y) / 100f);

    private static GameObject Part(GameObject parent, string name, Vector2 position, float rotation, Sprite sprite, int order)
    {
        var part = new GameObject(name, parent) { Tag = "Player" };
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        Sprite(part, sprite, order);
        return part;
    }

    private static void Sprite(GameObject obj, Sprite sprite, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }
}

/// <summary>How one bike of the catalogue looks.</summary>
public sealed record BikeLook(string Name, string Frame);
