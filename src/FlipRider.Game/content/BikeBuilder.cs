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
    public const float WheelRadius = 0.38f;
    public const int BikeOrder = 10;

    /// <summary>Axles relative to the chassis centre, in metres.</summary>
    public static readonly Vector2 RearAxle = new(-0.74f, -0.22f);
    public static readonly Vector2 FrontAxle = new(0.74f, -0.22f);

    public static GameObject Build(BikeLook look, int index, GameObject container)
    {
        var root = new GameObject($"Bike{index}", container);
        root.SetActive(false);
        var bodyCentre = new Vector2(0, WheelRadius) - RearAxle;

        var body = new GameObject("Body", root) { Tag = "Player" };
        body.Transform.LocalPosition = bodyCentre;
        Sprite(body, Art.Bike(look.Frame, 2.2f, 1.2f), BikeOrder + 1);

        var rear = new GameObject("RearWheel", root) { Tag = "Player" };
        rear.Transform.LocalPosition = bodyCentre + RearAxle;
        Sprite(rear, Art.Bike("wheel", WheelRadius * 2, WheelRadius * 2), BikeOrder);

        var front = new GameObject("FrontWheel", root) { Tag = "Player" };
        front.Transform.LocalPosition = bodyCentre + FrontAxle;
        Sprite(front, Art.Bike("wheel", WheelRadius * 2, WheelRadius * 2), BikeOrder);

        var rider = new GameObject("Rider", body) { Tag = "Player" };
        rider.Transform.LocalPosition = new Vector2(-0.15f, 0.55f);
        var torso = new GameObject("Torso", rider) { Tag = "Player" };
        torso.Transform.LocalRotation = -12;
        Sprite(torso, Art.Bike("rider_torso", 0.5f, 0.8f), BikeOrder + 2);
        var head = new GameObject("Head", rider) { Tag = "Player" };
        head.Transform.LocalPosition = new Vector2(0.12f, 0.55f);
        Sprite(head, Art.Bike("rider_head", 0.5f, 0.5f), BikeOrder + 3);
        return root;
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
