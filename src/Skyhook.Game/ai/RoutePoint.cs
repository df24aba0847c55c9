using System.Numerics;

namespace Skyhook.Game.AI;

/// <summary>A sample of an AI path: the point on the curve, the driving direction there, and the interpolated rooms and speed limit.</summary>
public readonly struct RoutePoint
{
    public readonly Vector3 Position;          // world point on the curve
    public readonly Vector3 Direction;         // unit driving direction; zero where it is undefined (the end of an open path)
    public readonly float OvertakeZoneLeft;    // m
    public readonly float OvertakeZoneRight;   // m
    public readonly float SpeedLimit;          // m/s

    public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Position = position;
        Direction = direction;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }
}
