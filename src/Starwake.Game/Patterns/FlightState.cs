using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>What one pattern bullet keeps for one flight.</summary>
internal struct FlightState
{
    public PatternBullet Bullet;
    public Entity Entity;
    public Entity? HomingTarget;
    public AXIS Axis;
    public bool Homing;
    public bool Wave;
    public bool PauseWindow;   // flag set, pause time ≥ 0 and below the resume time
    public float Angle;        // degrees
    public float Speed;        // units per second
    public float AccelSpeed;   // units per second²
    public float AccelTurn;    // degrees per second
    public float HomingAngleSpeed;
    public float WaveSpeed;
    public float WaveRangeSize;
    public float PauseTime;
    public float ResumeTime;
    public float FrameCounter;
    public float TimeCounter;  // seconds of the subsystem clock since the bullet was fired
    public int ShotFrame;      // the frame whose step ran inside Shot
}
