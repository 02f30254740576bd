using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Bike;

/// <summary>
/// Keeps the camera rig ahead of the bike body and eases the camera's zoom towards
/// <see cref="cameraSize"/>. A crash or the finish line disables it, which freezes the rig where it is.
/// </summary>
public sealed class CameraFollow2D : Component
{
    /// <summary>How far the rig's centre sits ahead of the bike, in world units: the view looks where the bike goes.</summary>
    public const float LeadAhead = 7f;

    /// <summary>What the camera follows; replaced at start by the active bike body.</summary>
    public Transform? target;

    /// <summary>The rig that is moved.</summary>
    public Transform? cam;

    /// <summary>The object carrying the orthographic camera.</summary>
    public Transform? camera_orthographic;

    /// <summary>Height of the rig above the bike, in world units.</summary>
    public float yoffset_Cam;

    /// <summary>Orthographic size (half the view's height, world units) the camera eases towards.</summary>
    public float cameraSize = 15f;

    public Camera? camGO;

    private RigidBody? targetBody;

    protected override void OnStart()
    {
        target = GameObject.Find("Body")?.Transform;
        targetBody = target?.GameObject.GetComponent<RigidBody>();
        camGO = camera_orthographic?.GameObject.GetComponent<Camera>();
    }

    protected override void OnLateStep()
    {
        if (target != null && cam != null)
        {
            // The pose the body is drawn at this frame: following the last physics pose instead
            // would shake the bike on screen whenever a frame ends between two steps.
            var t = targetBody != null && targetBody.GameObject == target.GameObject ? targetBody.InterpolatedPosition : target.Position;
            cam.Position = new Vector2(t.X + LeadAhead, t.Y + yoffset_Cam);
            cam.Rotation = 0;
        }

        if (camGO != null)
        {
            var size = camGO.OrthographicSize;
            camGO.OrthographicSize = size + (cameraSize - size) * Math.Clamp(GameTime.FrameDuration, 0f, 1f);
        }
    }
}
