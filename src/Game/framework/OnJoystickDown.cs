namespace KTGF;

/// <summary>A finger went down on the joystick (outside other controls).</summary>
public delegate void OnJoystickDown(Joystick joystick);
