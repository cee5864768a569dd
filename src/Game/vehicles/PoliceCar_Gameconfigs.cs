using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>Game-wide settings that the remote configuration and the exit page read and write.</summary>
public static class PoliceCar_Gameconfigs
{
    public static int FrameRateFor_LOW { get => S.FrameRateFor_LOW; set => S.FrameRateFor_LOW = value; }
    public static int FrameRateFor_MED { get => S.FrameRateFor_MED; set => S.FrameRateFor_MED = value; }
    /// <summary>How often the player went into a mission (read by the exit page).</summary>
    public static int inGameWentCounter { get => S.inGameWentCounter; set => S.inGameWentCounter = value; }
    public static float myfixedDeltaTime { get => S.myfixedDeltaTime; set => S.myfixedDeltaTime = value; }
    public static int mytargetFrameRate { get => S.mytargetFrameRate; set => S.mytargetFrameRate = value; }
    public static bool requireSkidMarks { get => S.requireSkidMarks; set => S.requireSkidMarks = value; }

    static Values S => GameSession.Of<Values>();

    public sealed class Values
    {
        public int FrameRateFor_LOW = 20;
        public int FrameRateFor_MED = 25;
        public int inGameWentCounter;
        public float myfixedDeltaTime = 0.02f;
        public int mytargetFrameRate = 60;
        public bool requireSkidMarks = true;
    }
}
