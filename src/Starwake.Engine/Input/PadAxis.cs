namespace Starwake.Engine.Input;

/// <summary>Gamepad axes: sticks −1…1 with y up (pushed forward is positive), triggers 0…1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
