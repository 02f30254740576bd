using System.Numerics;
using FlipRider.Engine;

namespace FlipRider.Game.Bike;

/// <summary>Shakes the camera about its rest position while <see cref="shakeDuration"/> runs down (a crash sets it to 1).</summary>
public sealed class Camera_Shake : Component
{
    /// <summary>The transform shaken (its local position); its own when unset.</summary>
    public Transform? camTransform;

    /// <summary>Remaining shake, counted down by frame time × <see cref="decreaseFactor"/>.</summary>
    public float shakeDuration;

    /// <summary>Radius of the shake offset, in world units.</summary>
    public float shakeAmount = 0.7f;

    public float decreaseFactor = 1f;

    /// <summary>The rest local position, taken when enabled.</summary>
    public Vector3 originalPos;

    public static Camera_Shake? Instance { get; private set; }

    public void shake_value_level1() => shakeDuration = 1f;

    public void Shake_value_level2() => shakeDuration = 0.2f;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        Instance = this;
        camTransform ??= Transform;
    }

    protected override void OnEnabled()
    {
        var p = camTransform!.LocalPosition;
        originalPos = new Vector3(p.X, p.Y, 0);
    }

    protected override void OnFrameStep()
    {
        var rest = new Vector2(originalPos.X, originalPos.Y);
        if (shakeDuration > 0)
        {
            var offset = InsideUnitSphere() * shakeAmount;
            camTransform!.LocalPosition = rest + new Vector2(offset.X, offset.Y);
            shakeDuration -= GameTime.FrameDuration * decreaseFactor;
        }
        else
        {
            shakeDuration = 0;
            camTransform!.LocalPosition = rest;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A uniform point inside the unit sphere, by rejection from the cube around it.</summary>
    private static Vector3 InsideUnitSphere()
    {
        var random = Runtime.Current.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
