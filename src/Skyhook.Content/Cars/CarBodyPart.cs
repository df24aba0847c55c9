namespace Skyhook.Content.Cars;

/// <summary>The separate meshes a car body is cut into, so damage can dent, break or detach each one.</summary>
public enum CarBodyPart
{
    Body,
    Hood,
    TrunkLid,
    DoorLeft,
    DoorRight,
    FrontBumper,
    RearBumper,
    Windshield,
    RearWindow,
    SideWindowLeft,
    SideWindowRight,
    HeadLightLeft,
    HeadLightRight,
    BrakeLightLeft,
    BrakeLightRight,
    ReverseLightLeft,
    ReverseLightRight,
    TurnLightFrontLeft,
    TurnLightFrontRight,
    TurnLightRearLeft,
    TurnLightRearRight,
}
