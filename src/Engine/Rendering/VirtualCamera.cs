using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// A camera placement the rig can give to the main camera: it moves to its follow target (plus an
/// offset) with light damping, turns to its look-at target, and lends its field of view. The live one
/// with the highest priority drives the main camera; among equals, the one enabled last.
/// </summary>
public sealed class VirtualCamera : Component
{
    [Serialized]
    private Transform? follow;

    [Serialized]
    private Transform? lookAt;

    [Serialized]
    private float fieldOfView = 60f;

    [Serialized]
    private int priority = 10;

    [Serialized]
    private Vector3 followOffset;

    [Serialized]
    private float damping = 0.1f;

    [Serialized]
    private float blendTime;

    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>Vertical field of view in degrees, given to the main camera while this one drives it.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>Where the camera sits relative to its follow target, in world axes.</summary>
    public Vector3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    /// <summary>Seconds (real time) the follow takes to close about two thirds of the gap; 0 or less: no lag.</summary>
    public float Damping
    {
        get => damping;
        set => damping = value;
    }

    /// <summary>
    /// Seconds (real time) over which the main camera eases from the view it had to this camera's when this one takes
    /// over; 0 or less: a cut.
    /// </summary>
    public float BlendTime
    {
        get => blendTime;
        set => blendTime = value;
    }

    /// <summary>Puts the camera on its target at the rig's next update instead of damping there (a new target far away).</summary>
    public void Warp() => WarpPending = true;

    internal bool WarpPending { get; set; }

    /// <summary>True while the camera can drive the view: enabled on an active object.</summary>
    public bool IsLive => IsActiveAndEnabled;

    internal long EnabledOrder { get; set; }

    protected internal override void OnEnabled() => World.CameraRig.Add(this);

    protected internal override void OnDisabled() => World.CameraRig.Remove(this);
}
