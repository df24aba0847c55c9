using System.Numerics;

namespace Skyhook.Game.Damage;

/// <summary>
/// One hinge layout of a detachable part: where it hangs, how far it swings, the spring that
/// holds it, and for parts that react to speed, how driving fast pushes it and tears it off.
/// </summary>
[Serializable]
public struct PartJoint
{
    public Vector3 hingeAnchor; // part's local space, m
    public Vector3 hingeAxis; // part's local space
    public bool useLimits;
    public float minLimit; // degrees
    public float maxLimit; // degrees
    public float bounciness; // 0..1 kept at the limits
    public bool useSpring;
    public float springTargetPosition; // degrees
    public float springForce; // N m per radian
    public float springDamper; // N m s per radian

    // Used only with UseDetachSpeed.
    public bool UseDetachSpeed; // the hinge reacts to the car's speed and tears off when driven too fast
    public float springTargetPositionMaxSpeed; // degrees the spring aims at unless the car moves against carDirection
    public float springForceMaxSpeed; // N m per radian at maxDetachSpeed
    public float maxDetachSpeed; // m/s above which the detach timer runs
    public int carDirection; // 1 forward, -1 backward: the travel that pushes the part
    public float DetachTime; // s above maxDetachSpeed after which the part falls off
}
