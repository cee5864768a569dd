namespace Korvane.Engine;

/// <summary>
/// Frame and physics time of one engine, in seconds. Game time follows the time scale; unscaled time does not.
/// Inside a physics step, <see cref="Delta"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    float _scale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while a physics step runs).</summary>
    public float Delta => InPhysicsStep ? FixedDelta : FrameDelta;
    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDelta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    /// <summary>Seconds between physics steps; default 0.02.</summary>
    public float FixedDelta { get; set; } = 0.02f;
    /// <summary>The longest scaled frame the engine accepts; longer frames are cut (a stall is not a teleport).</summary>
    public float MaxDelta { get; set; } = 1f / 3f;
    /// <summary>At most this many physics steps catch up in one frame.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since start (physics time inside a physics step).</summary>
    public double TimeD => InPhysicsStep ? FixedTime : GameTime;
    public float Time => (float)TimeD;
    public double GameTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeD;
    public double UnscaledTimeD { get; internal set; }
    public int FrameCount { get; internal set; }
    public int PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames per second the host should aim at; -1 lets the display decide.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Unscaled seconds since the host started, read from the host's real clock.</summary>
    public Func<double>? RealTimeSource;
    public double RealTimeSinceStartup => RealTimeSource?.Invoke() ?? UnscaledTimeD;

    /// <summary>The calendar time (UTC) for what goes by the date: notifications, daily rewards, file stamps.
    /// Tests set <see cref="WallClockSource"/> to move it; game code never reads the system clock itself.</summary>
#pragma warning disable RS0030 // the one place the game's calendar time comes from
    public Func<DateTime> WallClockSource = () => DateTime.UtcNow;
#pragma warning restore RS0030
    public DateTime UtcNow => WallClockSource();
    /// <summary>The calendar time in the player's time zone.</summary>
    public DateTime LocalNow => WallClockSource().ToLocalTime();

    /// <summary>The calendar time of the engine current on this thread, or the system's when there is none.</summary>
    public static DateTime CurrentLocalNow => EngineContext.Current?.Clock.LocalNow ?? SystemUtcNow().ToLocalTime();
    /// <summary>As <see cref="CurrentLocalNow"/>, in UTC.</summary>
    public static DateTime CurrentUtcNow => EngineContext.Current?.Clock.UtcNow ?? SystemUtcNow();

#pragma warning disable RS0030
    static DateTime SystemUtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030
}
