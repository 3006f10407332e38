namespace Brazenwings.Content.Models;

/// <summary>
/// Names of the children every aircraft model carries (found by name below the aircraft).
/// Hinged surfaces (flaps, ailerons, slats, tail planes, hook, nozzles) carry a half turn about their
/// local Y, so that a positive local X angle moves their trailing end down: set their X angle keeping
/// the other two (as the flap command does). Rudders swing about local Y (their Y follows the fin's
/// lean), propellers spin about local Z, the lift fan about local Y, the F35's lift-fan doors about
/// local Z, the swing wings about local Y (negative sweeps them back). The air brake has no half
/// turn: a positive X raises its rear edge.
/// </summary>
public static class AircraftParts
{
    public const string Model = "Model";
    public const string ModelDestroyed = "ModelDestroyed";
    public const string Body = "Body";
    public const string Canopy = "Canopy";
    public const string CockpitCamera = "CockpitCamera";
    public const string LandingLights = "LandingLights";
    public const string Weapons = "Weapons";
    public const string Pylons = "Pylons";
    public const string MachineGun = "MachineGun";
    public const string Flares = "Flares";
    public const string FuseCollider = "FuseCollider";
    public const string Hook = "Hook";
    public const string RefuelProbe = "RefuelProbe";
    public const string WheelFront = "WheelFront";
    public const string WheelLeft = "WheelLeft";
    public const string WheelRight = "WheelRight";
    public const string WheelMeshFront = "WheelMeshFront";
    /// <summary>Further wheels (outriggers, extra main wheels): "WheelAux0", "WheelAux1", ...</summary>
    public const string WheelAuxPrefix = "WheelAux";
    /// <summary>Struts and wheel meshes shown only with the gear out.</summary>
    public const string GearStruts = "GearStruts";
    /// <summary>Closed gear doors, shown only with the gear in.</summary>
    public const string GearDoors = "GearDoors";
    public const string AileronLeft = "AileronLeft";
    public const string AileronRight = "AileronRight";
    public const string FlapLeft = "FlapLeft";
    public const string FlapRight = "FlapRight";
    public const string SlatLeft = "SlatLeft";
    public const string SlatRight = "SlatRight";
    public const string Rudder = "Rudder";
    public const string Rudderb = "Rudderb";
    public const string RudderV = "RudderV";
    public const string RudderVb = "RudderVb";
    public const string AirBrake = "AirBrake";
    public const string WingSx = "WingSx";
    public const string WingDx = "WingDx";
    public const string WingTipSx = "WingTipSx";
    public const string WingTipDx = "WingTipDx";
    public const string BurnSx = "BurnSx";
    public const string BurnDx = "BurnDx";
    /// <summary>Engine glows: "Engine0", "Engine1", ...; their material's "_TintColor" alpha carries the throttle.</summary>
    public const string EnginePrefix = "Engine";
    public const string LiftFan = "LiftFan";
    public const string LidSx = "LidSx";
    public const string LidDx = "LidDx";
    public const string VerticalEngine = "VerticalEngine";
    public const string VerticalEngine1 = "VerticalEngine1";
    public const string VerticalEngine2 = "VerticalEngine2";
    public const string PropellerDx = "Elica_dx";
    public const string PropellerSx = "Elica_sx";
    public const string PropellerDx1 = "Elica_dx1";
    public const string PropellerSx1 = "Elica_sx1";

    /// <summary>Heavy pylon N ("p1_N").</summary>
    public static string HeavyPylon(int n) => $"p1_{n}";

    /// <summary>Light pylon N ("p2_N").</summary>
    public static string LightPylon(int n) => $"p2_{n}";
}
