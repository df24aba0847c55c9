using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.AI;

/// <summary>One waypoint of an AI path: its scene point, the room beside the route line and the speed limit there.</summary>
[Serializable]
public struct WaypointData
{
    public SceneNode? Point;         // the waypoint's scene object
    public float OvertakeZoneLeft;   // m of room to the left of the route line
    public float OvertakeZoneRight;  // m of room to the right
    public float SpeedLimit;         // m/s

    public WaypointData(SceneNode? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
    {
        Point = point;
        OvertakeZoneLeft = overtakeZoneLeft;
        OvertakeZoneRight = overtakeZoneRight;
        SpeedLimit = speedLimit;
    }

    /// <summary>World position of the point; the origin when its object is missing.</summary>
    public readonly Vector3 position => Point is { } p && p.Object.Exists() ? p.Position : Vector3.Zero;

    /// <summary>Local position of the point; zero when its object is missing.</summary>
    public readonly Vector3 localPosition => Point is { } p && p.Object.Exists() ? p.LocalPosition : Vector3.Zero;
}
