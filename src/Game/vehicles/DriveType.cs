namespace Korvane.Game.Vehicles;

/// <summary>Which wheels the motor turns.</summary>
public enum DriveType
{
    RearWheelDrive = 0,
    FrontWheelDrive = 1,
    AllWheelDrive = 2,
}
